/*
 * Checks that a vehicle spec with one unsound value is refused with that field named, and that the
 * shipped specs report nothing. A case name from BadSpecs goes to Bad, which copies the
 * controller's default spec and spoils one part of it. The theory then looks for the field twice:
 * in the list Validate returns, and in the exception thrown when the spec is assigned to a
 * controller.
 */
using System.Numerics;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

public sealed class SpecTests
{
    public static TheoryData<string, string> BadSpecs => new()
    {
        { "mass", nameof(VehicleSpec.MassKg) },
        { "power", nameof(VehicleSpec.HorsePower) },
        { "top speed", nameof(VehicleSpec.TopSpeedKmh) },
        { "two wheels", nameof(VehicleSpec.Wheels) },
        { "no rear axle", nameof(VehicleSpec.Wheels) },
        { "wheel radius", "Wheels[2].Radius" },
        { "steering", nameof(VehicleSpec.SteerAngleAtTopSpeed) },
    };

    static VehicleSpec Bad(string what)
    {
        var good = VehicleController.DefaultSpec;
        // The last arm takes every name not listed above it, so a new case without its own arm
        // would get the steering fault.
        return what switch
        {
            "mass" => good with { MassKg = 0f },
            "power" => good with { HorsePower = float.NaN },
            "top speed" => good with { TopSpeedKmh = -5f },
            "two wheels" => good with { Wheels = good.Wheels.Take(2).ToArray() },
            "no rear axle" => good with { Wheels = good.Wheels.Select(w => w with { Axle = Axle.Front }).ToArray() },
            "wheel radius" => good with { Wheels = good.Wheels.Select((w, i) => i == 2 ? w with { Radius = 0f } : w).ToArray() },
            _ => good with { SteerAngleAtTopSpeed = 50f },
        };
    }

    [Theory]
    [MemberData(nameof(BadSpecs))]
    public void Unsound_vehicle_data_is_refused_with_the_field_named(string what, string field)
    {
        var spec = Bad(what);
        // The colon closes the field name: an entry for "Wheels[2].Radius:" cannot pass for one
        // about "Wheels:".
        Assert.Contains(spec.Validate(), e => e.StartsWith(field + ":"));
        var e = Assert.Throws<ArgumentException>(() => new VehicleController().Spec = spec);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_shipped_specs_are_sound()
    {
        Assert.Empty(VehicleController.DefaultSpec.Validate());
        Assert.Empty(VehicleTemplates.Tractor.Validate());
        Assert.Empty(VehicleTemplates.BoxTrailer.Validate());
    }

    [Fact]
    public void A_trailer_without_wheels_is_refused()
    {
        var spec = VehicleTemplates.BoxTrailer with { Wheels = Array.Empty<WheelSpec>() };
        Assert.Contains(spec.Validate(), e => e.StartsWith("Wheels:"));
    }
}
