/*
 * Places a follow camera behind a simulated truck and measures where it ends up while the truck
 * stands, drives or turns. The tests build the scene with DriveFixture, feed the truck through the
 * fixture's script and step frames. They then compare the transforms of camera and truck, mostly
 * within ranges given as shares of the camera's own distance and height. Where an error may be
 * brief, a test looks at each frame instead of the last one only.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

public sealed class CameraTests
{
    /// <summary>
    /// Returns the same amount at each read, so a constant PerFrame acts as a steady drag that
    /// lasts as long as the test keeps stepping.
    /// </summary>
    sealed class Orbit : IOrbitInputSource
    {
        public Vector2 PerFrame;

        public Vector2 ReadOrbit() => PerFrame;
    }

    /// <summary>
    /// Sets only the target; the tests read distance and height back from the camera, so their
    /// limits follow its defaults.
    /// </summary>
    static VehicleCamera Camera(VehicleController truck)
    {
        var cam = new GameObject("Main Camera").AddComponent<VehicleCamera>();
        cam.Target = truck.Transform;
        return cam;
    }

    /// <summary>
    /// Points from the truck to the camera in world axes. The tests take dot products with the
    /// truck's axes to get distances behind or beside it.
    /// </summary>
    static Vector3 Offset(VehicleCamera cam, VehicleController truck) => cam.Transform.Position - truck.Transform.Position;

    [Fact]
    public void The_camera_follows_from_behind_and_above_and_looks_at_the_vehicle()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero, 40f);
        var cam = Camera(truck);
        f.Script.Hold = new VehicleInput(0f, 1f, 0f, false);

        f.Step(400);

        var offset = Offset(cam, truck);
        // Negated, so that a camera behind the truck gives a positive distance.
        var behind = -Vector3.Dot(offset, truck.Transform.Forward);
        Assert.InRange(behind, cam.Distance * 0.7f, cam.Distance * 1.4f);
        Assert.InRange(offset.Y, cam.Height * 0.7f, cam.Height * 1.3f);
        Assert.InRange(MathF.Abs(Vector3.Dot(offset, truck.Transform.Right)), 0f, 1f);
        var toLook = Vector3.Normalize(cam.LookPoint - cam.Transform.Position);
        // A dot product of 0.999 between unit vectors allows about 2.5 degrees of aiming error.
        Assert.True(Vector3.Dot(toLook, cam.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void A_wall_behind_the_vehicle_pulls_the_camera_in_front_of_it()
    {
        using var f = new DriveFixture();
        f.Ground();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 5, 10);
        // Centred at z 10 and 1 thick, so the near face is at 9.5. At 40 wide and 10 high from the
        // ground, the wall leaves the camera no view over it or round it.
        wall.AddComponent<BoxCollider>().Size = new Vector3(40, 10, 1);
        var truck = f.Truck(Vector3.Zero);
        var cam = Camera(truck);

        f.Step(60);

        Assert.True(cam.Transform.Position.Z < 9.5f, $"the camera is at z {cam.Transform.Position.Z}, behind the wall's face at 9.5");
    }

    [Fact]
    public void The_camera_stays_above_ground_that_rises_behind_the_vehicle()
    {
        using var f = new DriveFixture();
        f.Ground();
        // A bank rising behind the truck, about 3 m high where the camera wants to be.
        var bank = new GameObject("Bank");
        bank.Transform.Position = new Vector3(0, 0, 9);
        // A negative turn about X lifts the far end: the top climbs with growing z at about 29
        // degrees.
        bank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        bank.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 20);
        var truck = f.Truck(Vector3.Zero);
        var cam = Camera(truck);
        // Set below the height of the bank, so following at this height alone would put the camera
        // into the ground.
        cam.Height = 2.5f;

        var highest = 0f;
        for (var i = 0; i < 100; i++)
        {
            f.Step();
            var p = cam.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            // Cast from 30 m above the camera, so the ray finds the bank's surface even if the
            // camera has sunk below it.
            Assert.True(Engine.Physics.RaycastStatic(p + Vector3.UnitY * 30f, -Vector3.UnitY, out var ground, 60f));
            Assert.True(p.Y >= ground.Point.Y + cam.MinHeightAboveGround - 0.01f, $"frame {i}: camera at {p.Y}, ground at {ground.Point.Y}");
        }

        // Guards the test itself: without a clear lift above 2.5 m the loop would have passed on
        // flat ground.
        Assert.True(highest > cam.Height + 0.5f, $"the bank should have lifted the camera; it stayed at {highest}");
    }

    [Fact]
    public void A_disabled_camera_stays_where_it_is()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        var cam = Camera(truck);
        f.Step(30);
        cam.Enabled = false;
        var parked = cam.Transform.Position;
        f.Script.Hold = new VehicleInput(0f, 1f, 0f, false);

        f.Step(200);

        Assert.Equal(parked, cam.Transform.Position);
        // Proves that the truck did drive off, since a camera beside a parked truck would also
        // stay put.
        Assert.True(Vector3.Distance(parked, truck.Transform.Position) > 40f);
    }

    [Fact]
    public void With_orbit_on_the_camera_circles_the_vehicle_and_with_it_off_it_swings_back_behind()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        var cam = Camera(truck);
        var orbit = new Orbit();
        cam.OrbitInput = orbit;
        f.Step(30);

        // Orbiting is still off in third person, so these 60 frames of input must leave the yaw at
        // 0.
        orbit.PerFrame = new Vector2(1.5f, 0f);
        f.Step(60);
        var ignored = cam.OrbitYaw;
        cam.OrbitInThirdPerson = true;
        // 60 frames at 1.5 degrees make 90, and positive input turns the yaw negative, hence -90
        // below.
        f.Step(60);
        orbit.PerFrame = Vector2.Zero;
        // With no input the yaw is held, and the camera gets time to settle at the side.
        f.Step(60);

        Assert.Equal(0f, ignored);
        Assert.Equal(-90f, cam.OrbitYaw, 1);
        var side = Vector3.Dot(Offset(cam, truck), truck.Transform.Right);
        Assert.True(MathF.Abs(side) > cam.Distance * 0.7f, $"the camera is {side} m to the side");

        cam.OrbitInThirdPerson = false;
        // Switching orbit off must bring the yaw back by itself, with no input from the player.
        f.Step(250);
        Assert.InRange(cam.OrbitYaw, -1f, 1f);
        Assert.True(-Vector3.Dot(Offset(cam, truck), truck.Transform.Forward) > cam.Distance * 0.7f, "back behind");
    }

    /// <summary>The angle between where the camera looks and where the vehicle points, seen from above, degrees.</summary>
    static float BehindHeading(VehicleCamera cam, VehicleController truck) =>
        MathF.Abs(Angles.Wrap(Angles.Heading(cam.Transform.Forward) - Angles.Heading(truck.Transform.Forward)));

    public static TheoryData<string, VehicleInput> Turns() => new()
    {
        { "forwards", new VehicleInput(0.6f, 0.35f, 0f, false) },
        // The brake held from a standstill selects reverse and drives backwards.
        { "reversing", new VehicleInput(0.8f, 0f, 1f, false) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void In_a_steady_turn_the_camera_looks_along_the_vehicle_within_a_few_degrees(string how, VehicleInput turn)
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        var cam = Camera(truck);
        f.Script.Hold = turn;
        // Lets truck and camera settle into the turn, so that only the steady state is measured.
        f.Step(240);
        // Shows that the truck really turned; a camera behind a truck going straight would pass
        // without having been tested.
        var turned = MathF.Abs(Angles.Wrap(Angles.Heading(truck.Transform.Forward)));

        var worst = 0f;
        for (var i = 0; i < 120; i++)
        {
            f.Step();
            worst = MathF.Max(worst, BehindHeading(cam, truck));
        }

        Assert.True(turned > 30f, $"{how}: the truck turned only {turned} degrees");
        Assert.True(worst < 6f, $"{how}: the camera trails the heading by up to {worst} degrees");
    }

    [Fact]
    public void After_a_turn_the_camera_is_back_behind_the_vehicle_within_half_a_second()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        var cam = Camera(truck);
        // 180 frames straight and 90 in the turn add up to the 270 stepped below, after which the
        // held input drives straight on.
        f.Script.Then(new VehicleInput(0f, 0.6f, 0f, false), 180).Then(new VehicleInput(1f, 0.4f, 0f, false), 90);
        f.Script.Hold = new VehicleInput(0f, 0.4f, 0f, false);
        f.Step(270);

        // The wheels take a moment to come straight; from then on the heading holds.
        f.Step(15);
        // Stays -1 if the camera does not come within 2 degrees in 60 frames, and the range check
        // below then fails.
        var settled = -1;
        for (var i = 0; i < 60 && settled < 0; i++)
        {
            f.Step();
            if (BehindHeading(cam, truck) < 2f)
            {
                settled = i;
            }
        }

        // 30 frames are half a second at 60 frames a second.
        Assert.InRange(settled, 0, 30);
    }
}
