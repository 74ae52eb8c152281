/*
 * Checks two camera components frame by frame in a headless host: CameraFollowRotate, which sits
 * at an offset from its target, and RotateArround, which circles one at a distance. The follower
 * tests cover a missing or destroyed target and the four pairings of offset space and look-at. The
 * orbit tests build their camera with Orbit, usually switch off the idle spin by setting
 * autoRotate to 0, and then check pitch, distance, spin and final pose. Fields are set before the
 * first step, and wheel input is scripted before the frame that reads it.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.LevelPlay;

public sealed class FollowAndOrbitTests
{
    /// <summary>
    /// Compares each component to a number of decimal places, since rotated positions carry float
    /// error.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, int digits = 4)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    [Fact]
    public void The_follower_with_no_target_warns_every_frame_and_stays()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var cam = new GameObject("Cam");
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.AddComponent<CameraFollowRotate>().offsetPosition = new Vector3(0, 5, 5);
        host.Step(7);
        Assert.Equal(7, log.Count(CameraFollowRotate.MissingTargetLine));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
    }

    [Fact]
    public void A_destroyed_target_counts_as_missing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var truck = new GameObject("Truck");
        var follow = new GameObject("Cam").AddComponent<CameraFollowRotate>();
        follow.target = truck.Transform;
        host.Step();
        Assert.Equal(0, log.Count(CameraFollowRotate.MissingTargetLine));
        EngineObject.Destroy(truck);
        host.Step(3);
        // Destroy takes effect at the end of a frame: the first of the three steps still finds the
        // truck, so only the other two warn.
        Assert.Equal(2, log.Count(CameraFollowRotate.MissingTargetLine));
    }

    [Theory]
    [InlineData(Space.Self, true)]
    [InlineData(Space.World, true)]
    [InlineData(Space.Self, false)]
    [InlineData(Space.World, false)]
    public void The_follower_sits_at_its_offset_and_looks_at_or_copies_the_target(Space space, bool lookAt)
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("Truck");
        truck.Transform.Position = new Vector3(10, 0, -20);
        truck.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f); // looking along -X
        truck.Transform.LocalScale = new Vector3(2, 2, 2);
        var follow = new GameObject("Cam").AddComponent<CameraFollowRotate>();
        follow.target = truck.Transform;
        follow.offsetPosition = new Vector3(0, 3, 8); // above and behind, in the truck's axes
        follow.offsetPositionSpace = space;
        follow.lookAt = lookAt;
        host.Step();

        // In the truck's own space the offset (0, 3, 8) is doubled by the scale to (0, 6, 16), and
        // the 90 degree yaw turns its Z part to +X. In world space neither scale nor rotation
        // applies, so it is simply added.
        var expected = space == Space.Self
            ? new Vector3(10 + 16, 6, -20)   // behind a truck that looks along -X is +X; scaled by 2
            : new Vector3(10, 3, -12);
        Near(expected, follow.Transform.Position);
        if (lookAt)
        {
            Near(Vector3.Normalize(truck.Transform.Position - expected), follow.Transform.Forward);
        }
        else
        {
            // Without lookAt the camera takes over the truck's direction, although from its offset
            // it may not face the truck.
            Near(truck.Transform.Forward, follow.Transform.Forward);
        }
    }

    /// <summary>
    /// Current and desired distance start out equal, so the camera has no easing to do until a test
    /// changes one of them.
    /// </summary>
    static RotateArround Orbit(Transform target, float yDeg = -20f, float distance = 8f)
    {
        var orbit = new GameObject("Orbit").AddComponent<RotateArround>();
        orbit.target = target;
        orbit.yDeg = yDeg;
        orbit.currentDistance = distance;
        orbit.desiredDistance = distance;
        return orbit;
    }

    /// <summary>
    /// An angle beyond a full turn is first brought back by 360 and then limited: 420 becomes 60,
    /// while 800 becomes 440 and ends at 80.
    /// </summary>
    [Theory]
    [InlineData(200f, 80f)]
    [InlineData(-200f, -80f)]
    [InlineData(-380f, -20f)]
    [InlineData(420f, 60f)]
    [InlineData(45f, 45f)]
    [InlineData(800f, 80f)]
    public void The_orbit_pitch_stays_within_minus_80_and_80(float yDeg, float expected)
    {
        using var host = new HeadlessHost();
        var orbit = Orbit(new GameObject("Truck").Transform, yDeg);
        orbit.autoRotate = 0f;
        host.Step();
        Assert.Equal(expected, orbit.yDeg, 4);
    }

    /// <summary>
    /// Only one turn is taken off, so -720 becomes -360 and is then held at -80. In the last row
    /// the bounds are reversed and the lower one wins: 30 is below 40, so the result is 40.
    /// </summary>
    [Theory]
    [InlineData(-360f - 10f, -360f, 360f, -10f)]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-720f, -80f, 80f, -80f)]
    [InlineData(30f, 40f, 10f, 40f)]
    public void The_orbit_angle_clamp_folds_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, RotateArround.ClampAngle(angle, min, max), 4);

    /// <summary>
    /// Positive notches bring the camera closer and negative ones take it away, down to 0.6 and up
    /// to 20.
    /// </summary>
    [Theory]
    [InlineData(8f, 30f, 0.6f)]
    [InlineData(8f, -30f, 20f)]
    [InlineData(0f, 0f, 0.6f)]    // a distance of 0 is lifted to the minimum
    [InlineData(25f, 0f, 20f)]
    public void The_orbit_distance_stays_within_its_bounds(float start, float notchesPerFrame, float settled)
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install();
        var orbit = Orbit(new GameObject("Truck").Transform, distance: start);
        orbit.autoRotate = 0f;
        for (var i = 0; i < 200; i++)
        {
            input.Scroll(notchesPerFrame);
            host.Step();
            Assert.InRange(orbit.desiredDistance, 0.6f, 20f);
            var d = Vector3.Distance(orbit.Transform.Position, orbit.target!.Position);
            Assert.InRange(d, MathF.Min(start, 0.6f) - 0.01f, MathF.Max(start, 20f) + 0.01f); // the camera eases from where it began
        }

        Assert.Equal(settled, orbit.desiredDistance, 3);
        // Looser than the line above, because the current distance only approaches the desired
        // one.
        Assert.Equal(settled, orbit.currentDistance, 2);
    }

    [Fact]
    public void The_wheel_cannot_move_a_distance_of_zero_in_its_frame_and_the_clamp_lifts_it()
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install();
        var orbit = Orbit(new GameObject("Truck").Transform, distance: 0f);
        host.Step();
        // The first step has already lifted the distance to the minimum, so it is put back to 0
        // for the frame with the wheel.
        orbit.desiredDistance = 0f;
        input.Scroll(-50);
        host.Step();
        // The wheel's step scales with the distance, so at 0 even 50 notches change nothing. The
        // result is the minimum of 0.6, not the 20 that scrolling outwards would otherwise reach.
        Assert.Equal(0.6f, orbit.desiredDistance, 5);
    }

    [Fact]
    public void With_autoRotate_zero_the_orbit_never_spins_by_itself()
    {
        using var host = new HeadlessHost();
        var orbit = Orbit(new GameObject("Truck").Transform);
        orbit.autoRotate = 0f;
        orbit.xDeg = 30f;
        // Far beyond the fifty idle frames after which the spin would start.
        host.Step(2000);
        Assert.Equal(30f, orbit.xDeg);
        Assert.Equal(0f, orbit.idleSmooth);
    }

    /// <summary>
    /// The delay and the ramp are counted in frames, not seconds, so both rates go through the same
    /// step counts.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void The_idle_spin_starts_after_fifty_frames_and_ramps_to_a_fifth_of_a_degree_per_frame_at_any_frame_rate(int fps)
    {
        using var host = new HeadlessHost { FrameSeconds = 1f / fps };
        var orbit = Orbit(new GameObject("Truck").Transform);
        host.Step(50);
        Assert.Equal(0f, orbit.xDeg, 5);

        host.Step(2);
        Assert.True(orbit.xDeg < 0f, "the yaw decreases once the spin starts");

        host.Step(400); // the ramp takes about 392 frames
        Assert.Equal(1f, orbit.idleSmooth);
        var before = orbit.xDeg;
        host.Step(10);
        // At full speed the yaw falls by 0.2 degrees a frame, which makes -2 over ten frames.
        Assert.Equal(-2f, orbit.xDeg - before, 3);
    }

    [Fact]
    public void The_orbit_looks_at_its_target_from_its_distance_along_its_rotation()
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("Truck");
        truck.Transform.Position = new Vector3(4, 1, -6);
        var orbit = Orbit(truck.Transform, yDeg: -30f, distance: 10f);
        orbit.autoRotate = 0f;
        orbit.xDeg = 90f;
        host.Step(300); // the rotation has settled on the one wanted

        var t = orbit.Transform;
        Assert.Equal(10f, Vector3.Distance(t.Position, truck.Transform.Position), 2);
        Near(Vector3.Normalize(truck.Transform.Position - t.Position), t.Forward, 3);
        // At a distance of 10 and a pitch of -30 the camera stands 10 × sin 30° = 5 above the
        // target; the limit of 4 leaves room for the easing.
        Assert.True(t.Position.Y > truck.Transform.Position.Y + 4f, "a negative pitch looks down from above");
    }
}
