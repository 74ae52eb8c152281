/*
 * Checks that unsound vehicle and trailer data is reported by field and that the shipped profiles
 * pass. Bad makes a profile with one fault, which must be found by Validate and also refused by
 * the Profile setter of VehicleController. The names in BadProfiles tie each fault to the field
 * that the error has to name.
 */
using System.Numerics;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

public sealed class ProfileTests
{
    /// <summary>
    /// The second value is the start of the expected error, up to its colon. A fault in one wheel
    /// is named with its index, such as Wheels[2].Radius.
    /// </summary>
    public static TheoryData<string, string> BadProfiles => new()
    {
        { "mass", nameof(VehicleProfile.MassKg) },
        { "power", nameof(VehicleProfile.HorsePower) },
        { "top speed", nameof(VehicleProfile.TopSpeedKmh) },
        { "two wheels", nameof(VehicleProfile.Wheels) },
        { "no rear axle", nameof(VehicleProfile.Wheels) },
        { "wheel radius", "Wheels[2].Radius" },
        { "steering", nameof(VehicleProfile.SteerAngleAtTopSpeed) },
    };

    /// <summary>
    /// Each case starts from the sound default and changes one thing, so an error can only come
    /// from that change. NaN matters for the power because every ordered comparison with it is
    /// false, so a plain "zero or less" test would let it through.
    /// </summary>
    static VehicleProfile Bad(string what)
    {
        var good = VehicleController.DefaultProfile;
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
    [MemberData(nameof(BadProfiles))]
    public void Unsound_vehicle_data_is_refused_with_the_field_named(string what, string field)
    {
        var profile = Bad(what);
        Assert.Contains(profile.Validate(), e => e.StartsWith(field + ":"));
        // The setter must throw by itself, so bad data cannot enter a vehicle even when the caller
        // never ran Validate.
        var e = Assert.Throws<ArgumentException>(() => new VehicleController().Profile = profile);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_shipped_specs_are_sound()
    {
        Assert.Empty(VehicleController.DefaultProfile.Validate());
        Assert.Empty(VehicleRigs.Tractor.Validate());
        Assert.Empty(VehicleRigs.BoxTrailer.Validate());
    }

    [Fact]
    public void A_trailer_without_wheels_is_refused()
    {
        var profile = VehicleRigs.BoxTrailer with { Wheels = Array.Empty<WheelProfile>() };
        Assert.Contains(profile.Validate(), e => e.StartsWith("Wheels:"));
    }
}
