/*
 * Sets up an isolated world for one driving test and cleans up after it. The constructor resets
 * the static settings and the shared player input before creating the host, and Dispose resets
 * them again after the host is gone, so no test inherits another's choices. Trucks built here read
 * their input from Script, so a test sets Script and then calls Step to drive them.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

/// <summary>A headless host stepping one physics step per frame, a flat ground, and builders for the test tractor and trailer.</summary>
internal sealed class DriveFixture : IDisposable
{
    public DriveFixture()
    {
        VehicleSettings.ResetForTests();
        PlayerDrivingInput.Shared.Reset();
        Host = new HeadlessHost { FrameSeconds = Time.FixedDeltaTime };
    }

    public HeadlessHost Host { get; }

    public ScriptedVehicleInput Script { get; } = new();

    public void Step(int steps = 1) => Host.Step(steps);

    public GameObject Ground(float size = 3000f)
    {
        var ground = new GameObject("Ground");
        // The box is 1 high and centred at -0.5, which puts the driving surface at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public VehicleController Truck(Vector3 position, float yawDegrees = 0f, VehicleProfile? profile = null)
    {
        var root = EngineObject.Instantiate(VehicleRigs.VehicleTemplate(profile ?? VehicleRigs.Tractor), position, Yaw(yawDegrees));
        var controller = root.GetComponent<VehicleController>()!;
        controller.Input = Script;
        return controller;
    }

    public Trailer Trailer(Vector3 position, float yawDegrees = 0f) =>
        EngineObject.Instantiate(VehicleRigs.TrailerTemplate(VehicleRigs.BoxTrailer), position, Yaw(yawDegrees)).GetComponent<Trailer>()!;

    /// <summary>A trailer placed where its kingpin meets the truck's hitch, straight behind.</summary>
    public Trailer TrailerBehind(VehicleController truck)
    {
        var hitch = truck.GetComponent<TrailerHitch>()!;
        var rotation = truck.Transform.Rotation;
        // Subtracting the rotated kingpin offset makes the kingpin land on the hitch. Unrotated, a
        // hitch at (0, 1, 3) and a kingpin at (0, 1, -4) place the trailer at (0, 0, 7).
        var position = hitch.HitchPosition - Vector3.Transform(VehicleRigs.BoxTrailer.KingpinPoint, rotation);
        return EngineObject.Instantiate(VehicleRigs.TrailerTemplate(VehicleRigs.BoxTrailer), position, rotation).GetComponent<Trailer>()!;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public void Dispose()
    {
        Host.Dispose();
        VehicleSettings.ResetForTests();
        PlayerDrivingInput.Shared.Reset();
        // The input backend is static too, so a test that swaps it must not leave its replacement
        // behind.
        DrivingInputSystem.Backend = EngineDrivingInput.Instance;
    }
}
