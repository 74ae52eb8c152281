/*
 * Drives each rig on a flat box of ground and records how far it leans in a full-lock turn.
 * FullLockTurn supplies the controls and also tells the test where the run stands: the test waits
 * for Turning, then samples the lean until TurnedFor reaches the limit. The autopilot is switched
 * off and this input set before the first step, and a tanker is coupled before the run-up is
 * awaited.
 */
using System.Numerics;
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;
using Xunit.Abstractions;

namespace Haulway.Game.Tests.World;

/// <summary>
/// Every garage vehicle, alone and with the tanker coupled, driven into a full-lock turn at 45 km/h
/// on a flat road and held there for 2 s: neither the vehicle nor its trailer may tip over.
/// </summary>
public sealed class RollStabilityTests(ITestOutputHelper output)
{
    /// <summary>
    /// Converts km/h to the m/s of ForwardSpeed: 45 / 3.6 = 12.5.
    /// </summary>
    const float TurnSpeed = 45f / 3.6f;
    const float TurnSeconds = 2f;

    // A rig that leans further than this is on its way over; a sound one leans a few degrees.
    const float MaxLeanDegrees = 12f;

    /// <summary>Runs up to the turn's speed straight ahead, then holds full lock with the throttle keeping the speed.</summary>
    sealed class FullLockTurn(VehicleController vehicle, float side) : IVehicleInputSource
    {
        /// <summary>
        /// Once set it stays set, so losing speed in the turn does not send the vehicle straight
        /// ahead again.
        /// </summary>
        public bool Turning { get; private set; }

        public float TurnedFor { get; private set; }

        public VehicleInput Read()
        {
            var speed = vehicle.ForwardSpeed;
            if (!Turning && speed >= TurnSpeed)
            {
                Turning = true;
            }

            if (!Turning)
            {
                return new VehicleInput(0f, 1f, 0f, false);
            }

            // Adds one fixed step per call, so this is the time turned only while Read is called
            // once in each fixed step.
            TurnedFor += Time.FixedDeltaTime;
            // Half throttle at 12.5 m/s, rising to full at 12 and falling to none at 13.
            var throttle = Math.Clamp(0.5f + (TurnSpeed - speed), 0f, 1f);
            return new VehicleInput(side, throttle, 0f, false);
        }
    }

    public static TheoryData<int, bool> Rigs()
    {
        var data = new TheoryData<int, bool>();
        for (var vehicle = 0; vehicle < 10; vehicle++)
        {
            data.Add(vehicle, true);
            data.Add(vehicle, false);
        }

        return data;
    }

    /// <summary>
    /// The Y of the turned up vector is the cosine of the lean, so heading does not count but pitch
    /// does as well as roll; 0.978 gives about 12 degrees. The clamp keeps a rounding error past 1
    /// from making Acos return NaN.
    /// </summary>
    static float Lean(Transform t) => MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, t.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [MemberData(nameof(Rigs))]
    public void A_full_lock_turn_at_45_kmh_keeps_the_rig_on_its_wheels(int vehicleIndex, bool tanker)
    {
        using var world = new WorldFixture();
        var ground = new GameObject("Ground");
        // The box is 1 m thick, so its top lies at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
        var vehicle = EngineObject.Instantiate(VehicleTemplates.Create(ShippedContent.Vehicles[vehicleIndex]), new Vector3(0f, 0.05f, 1500f), Quaternion.Identity);
        var controller = vehicle.GetComponent<VehicleController>()!;
        vehicle.GetComponent<Haulway.Authoring.Autopilot>()!.Enabled = false;
        var turn = new FullLockTurn(controller, 1f);
        controller.Input = turn;
        Trailer? trailer = null;
        world.Step();
        if (tanker)
        {
            trailer = EngineObject.Instantiate(VehicleTemplates.CreateTrailer(ShippedContent.Vehicles[vehicleIndex].Tanker ?? ShippedContent.Vehicles.Trailer), vehicle.Transform.Position + new Vector3(0f, 0f, 8f), Quaternion.Identity).GetComponent<Trailer>()!;
            world.Step();
            Assert.True(vehicle.GetComponent<TrailerHitch>()!.Couple(trailer));
        }

        world.Host.StepUntil(() => turn.Turning, 60 * 60, $"vehicle {vehicleIndex} reaching 45 km/h");
        var lean = 0f;
        var trailerLean = 0f;
        var speedAtEnd = 0f;
        // The condition also does the measuring: each evaluation keeps the largest lean so far, so
        // a brief tilt counts even if the rig settles again.
        world.Host.StepUntil(() =>
        {
            lean = MathF.Max(lean, Lean(vehicle.Transform));
            if (trailer != null)
            {
                trailerLean = MathF.Max(trailerLean, Lean(trailer.Transform));
            }

            speedAtEnd = controller.SpeedKmh;
            return turn.TurnedFor >= TurnSeconds;
        }, 60 * 10, "the turn");

        output.WriteLine($"vehicle {vehicleIndex}{(tanker ? " + tanker" : string.Empty)}: leans {lean:0.0} degrees, trailer {trailerLean:0.0}, {speedAtEnd:0} km/h after the turn, lock {controller.SteerAngle:0.0}");
        Assert.InRange(lean, 0f, MaxLeanDegrees);
        // Without a tanker this stays 0 and passes.
        Assert.InRange(trailerLean, 0f, MaxLeanDegrees);
        Assert.True(controller.GroundedWheels == controller.Profile.Wheels.Count, $"vehicle {vehicleIndex}: {controller.GroundedWheels} of {controller.Profile.Wheels.Count} wheels on the road after the turn");
    }
}
