/*
 * Checks how rigid bodies answer to forces, transform writes, kinematic switching, time scale and
 * child colliders. The tests build bodies with PhysicsFixture, which runs one fixed step of 0.02 s
 * per frame unless a test changes the time scale or frame length. Several set Gravity to zero so
 * that only the effect under test moves the body, and rely on the fixture's Dispose to reset it.
 * Where a test writes a transform, the body takes the new pose in the next step.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(75f)]
    [InlineData(9000f)]
    public void A_velocity_change_adds_exactly_its_vector_whatever_the_mass(float mass)
    {
        using var f = new PhysicsFixture();
        var body = f.Box(new Vector3(0, 10, 0), mass);
        // Falling for three steps gives the body a velocity of its own, so the check shows the
        // change being added to it, not replacing it.
        f.Step(3);
        var before = body.Velocity;

        body.AddForce(new Vector3(0, 10, 10), ForceMode.VelocityChange);

        // No step runs in between: the velocity changes within the call itself, and the equality
        // is exact.
        Assert.Equal(before + new Vector3(0, 10, 10), body.Velocity);
    }

    /// <summary>
    /// With a 0.02 s step, Force gives 20 / 2 * 0.02 = 0.2 and Acceleration 20 * 0.02 = 0.4
    /// whatever the mass. Impulse gives 20 / 4 = 5, with no step length in it.
    /// </summary>
    public static TheoryData<ForceMode, float, Vector3> ForceCases => new()
    {
        // mode, mass, expected velocity change for the vector (0, 0, 20) over one step
        { ForceMode.Force, 2f, new Vector3(0, 0, 20f / 2f * Time.FixedDeltaTime) },
        { ForceMode.Impulse, 4f, new Vector3(0, 0, 5f) },
        { ForceMode.VelocityChange, 4f, new Vector3(0, 0, 20f) },
        { ForceMode.Acceleration, 50f, new Vector3(0, 0, 20f * Time.FixedDeltaTime) },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Each_force_mode_changes_the_velocity_by_its_own_rule(ForceMode mode, float mass, Vector3 expected)
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var body = f.Box(new Vector3(0, 10, 0), mass);
        f.Step();

        body.AddForce(new Vector3(0, 0, 20), mode);
        f.Step();

        Assert.Equal(expected.Z, body.Velocity.Z, 4);
        Assert.Equal(0f, body.Velocity.X, 6);
        // The step moves the body with the velocity it has just gained, so one step covers
        // velocity times step length: 5 * 0.02 = 0.1 for the impulse case.
        Assert.InRange(body.Transform.Position.Z, expected.Z * Time.FixedDeltaTime * 0.99f, expected.Z * Time.FixedDeltaTime * 1.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_off_centre_hit_turns_a_free_body_but_not_one_with_frozen_rotation(bool frozen)
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var target = f.Box(Vector3.Zero, 5f, new Vector3(1, 1, 4), "Target");
        target.FreezeRotation = frozen;
        var bullet = f.Ball(new Vector3(-4, 0, 1.6f), 0.3f, 3f, "Bullet");
        bullet.Velocity = new Vector3(25, 0, 0);
        // The push runs along z, so its turning effect comes from the 0.5 offset in x. It also
        // gives the target 40 / 5 = 8 units per second along z, while the bullet strikes from the
        // side.
        target.AddForceAtPosition(new Vector3(0, 0, 40), new Vector3(0.5f, 0, 1.8f), ForceMode.Impulse);

        f.Step(60);

        // A dot product of 1 means no turn. The absolute value is needed because q and -q are the
        // same rotation, and 0.999 corresponds to a turn of about 5 degrees.
        var turned = Quaternion.Dot(target.Transform.Rotation, Quaternion.Identity);
        if (frozen)
        {
            Assert.Equal(Quaternion.Identity, target.Transform.Rotation);
            Assert.Equal(Vector3.Zero, target.AngularVelocity);
            Assert.True(target.Velocity.Length() > 1f, "the hit still pushes the body along");
        }
        else
        {
            Assert.True(MathF.Abs(turned) < 0.999f, $"the free body should have turned, dot {turned}");
        }
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var body = f.Box(Vector3.Zero);
        body.Velocity = new Vector3(1, 0, 0);
        f.Step(5);

        body.Transform.Position = new Vector3(0, 3, 50);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        f.Step();

        Assert.Equal(50f, body.Transform.Position.Z, 4);
        Assert.Equal(3f, body.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(1, 0, 0).X, body.Velocity.X, 4);
        // The step after the teleport starts from the new position and moves on at the kept speed
        // of 1, so the body ends 0.02 away, and 0.02 / 0.02 = 1.
        Assert.Equal(1f, Vector3.Distance(body.Transform.Position, new Vector3(0, 3, 50)) / Time.FixedDeltaTime, 2);
    }

    [Fact]
    public void A_teleport_is_reported_once_and_the_sleeping_body_wakes_up()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var body = f.Box(new Vector3(0, 0.5f, 0));
        // Waiting for sleep matters, because the test is about waking up. The handler is attached
        // only afterwards, so earlier movement can't be counted.
        f.StepUntil(() => body.IsSleeping, 400, "the box falling asleep");
        var reports = 0;
        body.Teleported += _ => reports++;

        body.Transform.Position = new Vector3(0, 5, 0);
        f.Step(3);

        // The body falls during the three steps, so its transform changes again, but moves made by
        // the simulation must not count as teleports.
        Assert.Equal(1, reports);
        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.Y < 5f, "it falls again");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_ignores_gravity_and_pushes_what_it_meets()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Box(new Vector3(-3, 0.5f, 0), 1f, new Vector3(1, 1, 3), "Pusher");
        pusher.IsKinematic = true;
        var crate = f.Box(new Vector3(0, 0.5f, 0), 2f, null, "Crate");
        f.Step(10);

        for (var i = 0; i < 100; i++)
        {
            // A hundred moves of 0.05 carry the pusher 5 units, from x = -3 to 2. Stepping after
            // each one makes it sweep into the crate instead of jumping past it.
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Step();
        }

        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at 2.5, so a crate pushed ahead has its centre near 3. The
        // bound of 2.4 leaves some slack.
        Assert.True(crate.Transform.Position.X > 2.4f, $"the crate is pushed ahead, at {crate.Transform.Position.X}");
    }

    [Fact]
    public void Switching_kinematic_off_lets_gravity_act_again()
    {
        using var f = new PhysicsFixture();
        var body = f.Box(new Vector3(0, 10, 0));
        body.IsKinematic = true;
        // Twenty steps without moving also check that a body which has stood still this long
        // starts falling once it is released.
        f.Step(20);
        Assert.Equal(10f, body.Transform.Position.Y, 4);

        body.IsKinematic = false;
        f.Step(20);
        Assert.True(body.Transform.Position.Y < 9.5f, $"y {body.Transform.Position.Y} v {body.Velocity} sleeping {body.IsSleeping}");
    }

    [Fact]
    public void The_pause_time_scale_slows_physics_a_thousandfold()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var body = f.Box(Vector3.Zero);
        body.Velocity = new Vector3(0, 0, 1);
        Time.TimeScale = 0.001f;

        // 2000 frames of 0.02 s at a scale of 0.001 make 0.04 s of game time, which is two steps.
        f.Step(2000);

        Assert.Equal(2, f.Steps);
        // Slow time runs fewer steps, not shorter ones: two full steps at speed 1 move the body
        // 0.04.
        Assert.Equal(2 * Time.FixedDeltaTime, body.Transform.Position.Z, 4);
    }

    [Fact]
    public void Colliders_on_children_make_one_body_whose_centre_of_mass_lies_between_them()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var root = new GameObject("Dumbbell");
        var left = new GameObject("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-2, 0, 0);
        left.AddComponent<BoxCollider>();
        var right = new GameObject("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(4, 0, 0);
        right.AddComponent<BoxCollider>();
        var rb = root.AddComponent<Rigidbody>();

        // Two equal boxes at x = -2 and x = 4 balance at (-2 + 4) / 2 = 1. The value is ready
        // before any step has run.
        Assert.Equal(new Vector3(1, 0, 0), rb.CenterOfMass);
        rb.AngularVelocity = new Vector3(0, 1, 0);
        f.Step(50);

        // The body turns about its centre of mass, carrying both children with it.
        Assert.Equal(6f, Vector3.Distance(left.Transform.Position, right.Transform.Position), 3);
        // With equal boxes the midpoint between the children must stay on the centre of mass as
        // the body turns.
        Assert.Equal(rb.WorldCenterOfMass.X, (left.Transform.Position.X + right.Transform.Position.X) / 2f, 3);
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Interpolated_pose_lies_between_the_last_two_steps()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var body = f.Box(Vector3.Zero);
        body.Velocity = new Vector3(0, 0, 10);
        f.Step(2);
        // A quarter-length frame is too short to bring a new step due, so only the blend between
        // the last two steps moves on.
        f.Host.FrameSeconds = Time.FixedDeltaTime / 4f;
        f.Step();

        var z = body.InterpolatedPosition.Z;
        Assert.InRange(z, body.Transform.Position.Z - 10f * Time.FixedDeltaTime, body.Transform.Position.Z);
        // A step covers 10 * 0.02 = 0.2. A quarter of the way from the earlier step to the last
        // one leaves the pose 0.75 * 0.2 = 0.15 behind the body.
        Assert.Equal(body.Transform.Position.Z - 10f * Time.FixedDeltaTime * 0.75f, z, 3);
        Assert.Equal(z, Engine.Physics.GetRenderMatrix(body.Transform).Translation.Z, 4);
    }

    /// <summary>
    /// NaN has its own case because it compares false with every number, so a plain check for zero
    /// or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_of_zero_or_less_is_refused_with_a_message(float mass)
    {
        using var f = new PhysicsFixture();
        var body = f.Box(Vector3.Zero);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        Assert.Contains("mass", e.Message);
    }
}
