/*
 * Checks that a vehicle can be created while the physics is reporting a trigger contact. A falling
 * ball enters a trigger zone, whose handler spawns the first vehicle of the world, and the test
 * then looks for the input system and four grounded wheels.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

public sealed class SpawnTests
{
    sealed class SpawnOnEnter : Component
    {
        public VehicleController? Spawned;

        /// <summary>
        /// The assignment runs only while Spawned is null, so later contacts create no second
        /// vehicle. It appears 30 units aside, clear of the zone and the ball.
        /// </summary>
        public override void OnTriggerEnter(Collider other) =>
            Spawned ??= EngineObject.Instantiate(VehicleRigs.VehicleTemplate(VehicleController.DefaultProfile), new Vector3(30, 1, 0), Quaternion.Identity).GetComponent<VehicleController>();
    }

    [Fact]
    public void The_first_vehicle_may_be_made_inside_a_trigger_handler()
    {
        using var f = new DriveFixture();
        f.Ground();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 3, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 1, 4);
        var spawner = zone.AddComponent<SpawnOnEnter>();
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 6, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();

        // The steps must cover the ball's fall from 6 to the zone's top at 3.5, the spawn, and the
        // car's drop onto its wheels.
        f.Step(100);

        Assert.NotNull(spawner.Spawned);
        Assert.NotNull(f.Host.Runtime.GetSystem<DrivingInputSystem>());
        Assert.Equal(4, spawner.Spawned!.GroundedWheels);
    }
}
