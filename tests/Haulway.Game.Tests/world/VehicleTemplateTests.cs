/*
 * Spawns vehicles and trailers from VehicleTemplates inside a WorldFixture and checks their state,
 * mostly after some stepped frames. The level test spawns the level first and the rig second,
 * because SpawnRig reads its start points from the spawned level. The driving and parking tests
 * instead lay down a flat box whose top face is at y = 0 and instantiate the template themselves.
 * Where a vehicle has to drive, a scripted input with a constant value replaces the controller's
 * own. Each test disposes its world, while the content catalogues are loaded once and shared
 * through ShippedContent.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;
using VehicleLamps = Haulway.Game.World.VehicleLamps;

namespace Haulway.Game.Tests.World;

/// <summary>The vehicle and trailer templates built from the shipped vehicles: standing, coupling, speed, wheels, lamps and hooks.</summary>
public sealed class VehicleTemplateTests
{
    /// <summary>Every level, each with a different vehicle of the garage, so every vehicle and every start is tried.</summary>
    public static TheoryData<int, int> LevelStarts()
    {
        var data = new TheoryData<int, int>();
        for (var level = 1; level <= 12; level++)
        {
            // The garage has ten vehicles for twelve levels, so the index wraps: level 10 takes
            // vehicle 9, level 11 vehicle 0 and level 12 vehicle 1.
            data.Add(level, (level - 1) % 10);
        }

        // Level 12 gets a second row with vehicle 9, which the loop pairs with level 10 alone.
        data.Add(12, 9);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelStarts))]
    public void A_vehicle_spawned_at_a_level_start_settles_on_the_road_with_its_trailer_coupled(int number, int vehicle)
    {
        using var world = new WorldFixture();
        var level = ShippedContent.Levels[number - 1];
        world.SpawnLevel(level);
        world.SpawnRig(vehicle);
        // 150 frames of 1/60 s are 2.5 s, in which the suspension settles and the hitch couples
        // before anything is measured.
        world.Step(150);

        var truck = world.Vehicle!.Transform;
        // The height is judged against the road nearest to where the truck ended up, so the
        // start's own height plays no part in it.
        var road = level.NearestRoadPoint(truck.Position);
        Assert.Equal(road.SurfaceHeight, truck.Position.Y, 0.25f);
        // A dot product above 0.99 allows a tilt of about 8 degrees in any direction.
        Assert.True(Vector3.Dot(truck.Up, Vector3.UnitY) > 0.99f, "the vehicle leans");
        Assert.True(Vector3.Distance(truck.Position, level.Start.Position) < 0.5f, "the vehicle crept from its start");
        Assert.Equal(world.Controller.Profile.Wheels.Count, world.Controller.GroundedWheels);
        Assert.True(world.Hitch.IsCoupled, "the trailer did not couple");
        Assert.InRange(world.Hitch.Gap, 0f, 0.1f);
        Assert.Equal(road.SurfaceHeight, world.Trailer!.Transform.Position.Y, 0.3f);
    }

    [Theory]
    [MemberData(nameof(ShippedContent.VehicleIndexes), MemberType = typeof(ShippedContent))]
    public void A_vehicle_reaches_the_top_speed_of_its_data_on_flat_ground(int index)
    {
        using var world = new WorldFixture();
        var ground = new GameObject("Ground");
        // The box reaches from z = 50 to z = -2450, since vehicles drive toward -z and need the
        // length for the whole run.
        ground.Transform.Position = new Vector3(0f, -0.5f, -1200f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 2500f);
        var data = ShippedContent.Vehicles[index];
        var truck = EngineObject.Instantiate(VehicleTemplates.Create(data), Vector3.Zero, Quaternion.Identity);
        var controller = truck.GetComponent<VehicleController>()!;
        controller.Input = new ScriptedVehicleInput { Hold = new VehicleInput(0f, 1f, 0f, false) };

        var top = 0f;
        // 2400 frames are 40 s. The highest speed seen is kept, so a dip near the end does not
        // count against the vehicle.
        for (var i = 0; i < 2400; i++)
        {
            world.Step();
            top = MathF.Max(top, controller.SpeedKmh);
        }

        Assert.InRange(top, data.TopSpeedKmh * 0.9f, data.TopSpeedKmh * 1.1f);
        // A vehicle that ran past the edge of the box would be falling, and its speed would then
        // say nothing about driving on flat ground.
        Assert.True(truck.Transform.Position.Y > -0.5f, "the vehicle left the ground");
    }

    [Fact]
    public void The_controller_turns_and_steers_the_wheels_the_model_draws()
    {
        using var world = new WorldFixture();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var data = ShippedContent.Vehicles[4];
        var truck = EngineObject.Instantiate(VehicleTemplates.Create(data), Vector3.Zero, Quaternion.Identity);
        var controller = truck.GetComponent<VehicleController>()!;
        // The visuals must match the mounts in number and order, because the loop below uses one
        // index for both lists.
        Assert.Equal(data.Model.Wheels.Mounts.Count, controller.WheelVisuals.Length);
        controller.Input = new ScriptedVehicleInput { Hold = new VehicleInput(1f, 0.6f, 0f, false) };
        world.Step(60);

        for (var i = 0; i < controller.WheelVisuals.Length; i++)
        {
            var wheel = controller.WheelVisuals[i]!;
            Assert.Same(truck.Transform, wheel.Parent);
            Assert.NotNull(wheel.GameObject.GetComponent<MeshRenderer>());
            Assert.Null(wheel.GameObject.GetComponent<Collider>());
            // Rolling turns a wheel about its axle; steering turns the axle itself, its end swinging back for a right turn.
            var axle = Vector3.Transform(Vector3.UnitX, wheel.LocalRotation);
            // Only steering gives the axle a z part. A right turn of 30 degrees moves its end to z
            // = 0.5, and the arcsine gives back +30. The clamp keeps a value rounded just past 1
            // from turning into NaN.
            var steer = MathF.Asin(Math.Clamp(axle.Z, -1f, 1f)) * 180f / MathF.PI;
            if (data.Model.Wheels.Mounts[i].Steers)
            {
                Assert.True(steer > 5f, $"front wheel {i} is not steered right ({steer:0.0} degrees)");
            }
            else
            {
                Assert.InRange(steer, -0.5f, 0.5f);
            }

            // An unsteered wheel passes the range check even if it never rolled, so its rotation
            // must also differ from identity.
            Assert.NotEqual(Quaternion.Identity, wheel.LocalRotation);
        }

        Assert.True(controller.SpeedKmh > 5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lamps_glow_and_the_headlights_shine_only_when_the_template_lights_them(bool lit)
    {
        using var world = new WorldFixture();
        var truck = EngineObject.Instantiate(VehicleTemplates.Create(ShippedContent.Vehicles[0], lampsOn: lit));
        var trailer = EngineObject.Instantiate(VehicleTemplates.CreateTrailer(ShippedContent.Vehicles.Trailer, lampsOn: lit), new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var lamps = truck.GetComponent<VehicleLamps>()!;
        Assert.Equal(2, lamps.Headlights.Length);
        // No frame is stepped here, so lights and materials must already be in their final state
        // when Instantiate returns.
        Assert.All(lamps.Headlights, l => Assert.Equal(lit, l.IsActiveAndEnabled));
        Assert.Equal(lit, lamps.HeadMaterial!.IsEmissive);
        Assert.Equal(lit, lamps.TailMaterial!.IsEmissive);
        Assert.Equal(lit, trailer.GetComponent<VehicleLamps>()!.TailMaterial!.IsEmissive);
    }

    [Fact]
    public void Every_copy_of_a_vehicle_is_tagged_as_the_player_and_carries_what_the_decorate_hook_adds()
    {
        using var world = new WorldFixture();
        var decorated = new List<GameObject>();
        var template = VehicleTemplates.Create(ShippedContent.Vehicles[2], o =>
        {
            o.AddComponent<Marker>();
            decorated.Add(o);
        });
        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template, new Vector3(20f, 0f, 0f), Quaternion.Identity);

        // Create was called once, yet the list holds both copies in the order they were made: the
        // hook runs for each instantiated copy and not for the template.
        Assert.Equal(new[] { first, second }, decorated);
        foreach (var truck in decorated)
        {
            Assert.Equal(ContentTags.Player, truck.Tag);
            // No frame has run yet, so Awake must have been called on the hook's component during
            // Instantiate.
            Assert.True(truck.GetComponent<Marker>()!.Awoken, "a component the hook adds must start with the vehicle");
            Assert.NotNull(truck.GetComponent<TrailerHitch>());
            Assert.Equal(ShippedContent.Vehicles[2].MassKg, truck.GetComponent<Rigidbody>()!.Mass);
        }
    }

    [Fact]
    public void The_trailer_template_stands_on_its_legs_when_nothing_tows_it()
    {
        using var world = new WorldFixture();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var data = ShippedContent.Vehicles.Trailer;
        var trailer = EngineObject.Instantiate(VehicleTemplates.CreateTrailer(data), Vector3.Zero, Quaternion.Identity);
        world.Step(150);

        var component = trailer.GetComponent<Trailer>()!;
        Assert.False(component.IsCoupled);
        // The trailer was placed at the origin, so the kingpin height in its data is also the
        // expected world height. A trailer that tipped onto its nose would leave the 0.15 band.
        Assert.InRange(component.KingpinPosition.Y, data.Kingpin.Y - 0.15f, data.Kingpin.Y + 0.15f);
        Assert.True(Vector3.Distance(trailer.Transform.Position, Vector3.Zero) < 0.3f, "the parked trailer rolled away");
    }

    sealed class Marker : Component
    {
        public bool Awoken { get; private set; }

        public override void Awake() => Awoken = true;
    }
}
