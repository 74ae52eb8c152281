/*
 * Checks SmoothMouseLook and the InputControl that feeds it by scripting a mouse or stick and
 * stepping a headless host. Rig puts both components on one object with the right button held; the
 * tests of the follow target, the first frame and the raw input build their own objects because
 * they need another start. Angles are read both from the component's fields and from the
 * transform's forward vector, through YawRight and Pitch. The mouse turns the view by 0.4 degrees
 * a pixel here, so 50 pixels in a frame make 20 degrees. Input is set before a step and its effect
 * asserted after it.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;

namespace Haulway.Game.Tests.LevelPlay;

public sealed class FreeLookTests
{
    /// <summary>A free-look camera fed by a scripted mouse held on its right button; smoothing off unless asked.</summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ScriptedInput Input;
        public readonly SmoothMouseLook Look;
        public readonly InputControl Control;
        Vector2 mouse = new(640, 360);

        /// <summary>
        /// setUp runs before the two look components are added, so whatever it puts on the object
        /// is already there when they start.
        /// </summary>
        public Rig(bool smooth = false, Action<GameObject>? setUp = null)
        {
            Input = ScriptedInput.Install();
            var o = new GameObject("Spectator");
            setUp?.Invoke(o);
            Control = o.AddComponent<InputControl>();
            Look = o.AddComponent<SmoothMouseLook>();
            // A move time far in the future counts as "moved just now" in every frame, which turns
            // smoothing off; -1 lies more than a tenth of a second back even at time zero, which
            // leaves it on.
            Look.playerMovedTime = smooth ? -1f : 1e9f;
            Input.MoveMouse(mouse.X, mouse.Y).PressMouse(1);
            // The first frame starts the components and gives the mouse a previous position, so
            // the first Move is measured from (640, 360).
            Host.Step();
        }

        public Transform T => Look.Transform;

        /// <summary>Moves the mouse right by <paramref name="right"/> and up by <paramref name="up"/> pixels in each of <paramref name="frames"/> frames.</summary>
        public void Move(float right, float up, int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // Screen y grows downwards, so moving up subtracts: up = 25 takes y from 360 to
                // 335.
                mouse += new Vector2(right, -up);
                Input.MoveMouse(mouse.X, mouse.Y);
                Host.Step();
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Zero is -Z and right is positive: forward (1, 0, 0) gives Atan2(1, 0), 90 degrees. The
    /// result stays within 180 degrees either way, so longer turns come back wrapped.
    /// </summary>
    static float YawRight(Vector3 forward) => MathF.Atan2(forward.X, -forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// The clamp stops a component rounded just past 1 from making Asin return NaN. A Y of 0.5
    /// gives 30 degrees.
    /// </summary>
    static float Pitch(Vector3 forward) => MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// The pitch runs 40, 80, then 85 and stays there, though ten frames ask for 400 degrees. The
    /// stored angle is bounded as well as the view, so no surplus builds up that would have to be
    /// undone before the view moves back.
    /// </summary>
    [Theory]
    [InlineData(100f, 85f)]
    [InlineData(-100f, -85f)]
    public void The_pitch_stops_at_85_degrees(float upPerFrame, float expected)
    {
        using var rig = new Rig();
        rig.Move(0, upPerFrame, 10); // 40 degrees a frame
        Assert.Equal(expected, rig.Look.rotationY, 4);
        Assert.Equal(expected, Pitch(rig.T.Forward), 2);
    }

    [Fact]
    public void The_yaw_wraps_at_360_and_the_view_turns_on_smoothly()
    {
        using var rig = new Rig();
        // Kept unwrapped as the reference: after 25 frames it is 1000, while rotationX stands at
        // 280.
        var yaw = 0f;
        for (var i = 0; i < 25; i++)
        {
            rig.Move(100, 0); // 40 degrees a frame to the right
            yaw += 40f;
            Assert.InRange(rig.Look.rotationX, -360f, 360f);
            Assert.Equal(yaw % 360f, rig.Look.rotationX, 3);
            Assert.Equal(40f, rig.Look.horizontalDelta, 3);
            // A yaw of 200 reads as -160 from the forward vector; DeltaAngle treats the two as the
            // same direction, where a plain subtraction would give 360.
            Assert.Equal(0f, PropMath.DeltaAngle(yaw, YawRight(rig.T.Forward)), 2);
        }
    }

    /// <summary>
    /// The 400 row fixes the order of the steps: the remainder first gives 40, clamping first would
    /// give 85. The remainder keeps its sign, so -450 becomes -90 and then stops at -85.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(725f, -360f, 360f, 5f)]
    [InlineData(90f, -85f, 85f, 85f)]
    [InlineData(-450f, -85f, 85f, -85f)]
    [InlineData(400f, -85f, 85f, 40f)]
    public void The_free_look_angle_clamp_takes_the_angle_modulo_360_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, SmoothMouseLook.ClampAngle(angle, min, max), 4);

    [Theory]
    [InlineData(50f, 0f, false, 1, 0)]
    [InlineData(-50f, 0f, false, -1, 0)]
    [InlineData(0f, 50f, false, 0, 1)]
    [InlineData(0f, 50f, true, 0, -1)]
    public void The_mouse_turns_the_view_the_way_it_moves(float right, float up, bool invert, int yawSign, int pitchSign)
    {
        using var rig = new Rig();
        rig.Look.invertVerticalLook = invert;
        rig.Move(right, up);
        // Rounding to three places turns float noise into an exact zero with sign 0, so a sideways
        // move must leave the pitch alone and an upward one the yaw.
        Assert.Equal(yawSign, MathF.Sign(MathF.Round(YawRight(rig.T.Forward), 3)));
        Assert.Equal(pitchSign, MathF.Sign(MathF.Round(Pitch(rig.T.Forward), 3)));
        Assert.Equal(0f, rig.T.Right.Y, 4); // never any roll
    }

    /// <summary>
    /// At pitch 0 there are 85 degrees left, so a recoil of 100 goes into rotationY, is clamped and
    /// is cleared. A recoil of 5 fits, so it stays in recoilY, and inputY carries it on top of
    /// rotationY.
    /// </summary>
    [Fact]
    public void Recoil_beyond_the_pitch_left_is_folded_in_at_once_and_a_small_recoil_stays_pending()
    {
        using var rig = new Rig();
        rig.Look.recoilY = 100f;
        rig.Move(0, 0);
        Assert.Equal(0f, rig.Look.recoilY);
        Assert.Equal(85f, rig.Look.rotationY, 4);

        // Back to level first: the part above left the pitch at its limit, where even 5 degrees
        // would not fit.
        rig.Look.rotationY = 0f;
        rig.Look.recoilY = 5f;
        rig.Move(0, 0);
        Assert.Equal(5f, rig.Look.recoilY);
        Assert.Equal(5f, rig.Look.inputY, 4);
        Assert.Equal(5f, Pitch(rig.T.Forward), 2); // the pending recoil shows in the view

        rig.Look.recoilX = 400f; // more than the yaw bound minus this frame's look
        rig.Move(0, 0);
        Assert.Equal(0f, rig.Look.recoilX);
        Assert.Equal(40f, rig.Look.rotationX, 3); // 400 folded in, then wrapped
    }

    /// <summary>
    /// Three frames of 50 and 25 pixels add up to 60 and 30 degrees, while horizontalDelta holds
    /// the last frame's 20 alone.
    /// </summary>
    [Fact]
    public void Third_person_mode_tracks_the_angles_without_turning_the_object()
    {
        using var rig = new Rig();
        rig.Look.thirdPerson = true;
        var before = rig.T.Rotation;
        rig.Move(50, 25, 3);
        Assert.Equal(60f, rig.Look.rotationX, 3);
        Assert.Equal(30f, rig.Look.rotationY, 3);
        Assert.Equal(20f, rig.Look.horizontalDelta, 3);
        Assert.Equal(before, rig.T.Rotation);
    }

    /// <summary>
    /// The same drag would otherwise turn the view by 60 degrees each way. Both stored angles stay
    /// at zero, so nothing builds up while aiming.
    /// </summary>
    [Fact]
    public void While_aiming_the_look_input_is_ignored()
    {
        using var rig = new Rig();
        rig.Look.dzAiming = true;
        rig.Move(50, 50, 3);
        Assert.Equal(0f, rig.Look.rotationX);
        Assert.Equal(0f, rig.Look.rotationY);
    }

    [Fact]
    public void The_look_is_smoothed_unless_the_player_moved_within_a_tenth_of_a_second()
    {
        using var rig = new Rig(smooth: true);
        rig.Host.Step(10);
        rig.Move(50, 0); // wants 20 degrees; a 0.35 share of the way this frame
        Assert.Equal(20f * 0.35f, YawRight(rig.T.Forward), 1);
        // With 0.35 of the gap closed in a frame, 0.65 of it is left each time, so after 60 more
        // frames the rest is far below the tolerance.
        rig.Host.Step(60);
        Assert.Equal(20f, YawRight(rig.T.Forward), 2);

        // Marking the move as happening now makes the next frame go all the way from 20 to 40
        // degrees instead of part of it.
        rig.Look.playerMovedTime = Time.Now;
        rig.Move(50, 0);
        Assert.Equal(40f, YawRight(rig.T.Forward), 2);
    }

    [Fact]
    public void With_time_stopped_it_frees_the_cursor_and_does_not_look()
    {
        using var rig = new Rig();
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
        // Frames still run at a time scale of 0, so the component gets its turn to free the
        // cursor, which was locked and hidden above to make the change visible.
        Time.TimeScale = 0f;
        rig.Move(50, 50, 3);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);
        Assert.Equal(0f, rig.Look.rotationX);
        // The time scale is global, so it goes back to 1 for whatever runs next.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The truck is pitched by 10 degrees as well as turned by 90, so copying its whole rotation
    /// would fail here. A positive Euler yaw turns -Z towards -X, which is why forward.X ends at
    /// -1.
    /// </summary>
    [Fact]
    public void The_base_rotation_is_the_yaw_of_the_follow_target()
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("Truck");
        truck.Transform.Rotation = EulerMath.FromEuler(10f, 90f, 0f);
        var o = new GameObject("Spectator");
        o.AddComponent<smoothFollowPosition>().target = truck.Transform;
        o.AddComponent<InputControl>();
        var look = o.AddComponent<SmoothMouseLook>();
        look.playerMovedTime = 1e9f;
        host.Step();
        Assert.Equal(EulerMath.FromEuler(0f, 90f, 0f), look.originalRotation);
        Assert.Equal(-1f, o.Transform.Forward.X, 4); // looking where the truck looks, level
    }

    [Fact]
    public void Before_the_first_frame_it_takes_its_input_and_freezes_the_rotation_of_its_body()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var parent = new GameObject("Head");
        parent.Transform.Rotation = EulerMath.FromEuler(0f, 45f, 0f);
        var o = new GameObject("Spectator", parent.Transform);
        o.Transform.LocalRotation = EulerMath.FromEuler(20f, 0f, 0f);
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var input = o.AddComponent<InputControl>();
        var look = o.AddComponent<SmoothMouseLook>();
        look.startingRotationNotZero = true;
        look.sensitivity = 2f;
        host.Step();

        Assert.Same(input, look.InputComponent);
        Assert.True(body.FreezeRotation);
        Assert.Equal(2f, look.sensitivityAmt);
        Assert.Equal(20f, look.myLocalEuler.X, 3);
        Assert.Equal(EulerMath.FromEuler(0f, 45f, 0f).Y, look.originalRotation.Y, 4);
        // The X of a quaternion pitched by 20 degrees is sin(10°), about 0.1736, so the starting
        // pitch comes out near 19.8 rather than 20, well inside the clamp.
        var expected = look.myLocalRotation.X * 2f * 57f;
        Assert.Equal(SmoothMouseLook.ClampAngle(expected, -85f, 85f), look.rotationY, 3);

        look.reAng();
        Assert.Contains(log.Lines, l => l.Text == look.myLocalEuler.ToString());
    }

    [Fact]
    public void The_look_input_reads_the_mouse_only_with_its_button_held_and_the_right_stick_always()
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install();
        var control = new GameObject("Look").AddComponent<InputControl>();
        input.MoveMouse(100, 100);
        host.Step();
        input.MoveMouse(130, 80);
        host.Step();
        Assert.Equal((0f, 0f), (control.lookX, control.lookY));

        // From (130, 80) to (160, 60) is 30 pixels right and 20 up, which reads as 3 and 2: a
        // tenth per pixel, counted from the previous frame.
        input.PressMouse(1).MoveMouse(160, 60);
        host.Step();
        Assert.Equal(3f, control.lookX, 4);
        Assert.Equal(2f, control.lookY, 4);

        // With the button up and the mouse still, the stick alone is left. It sets a rate, so full
        // tilt gives stickSpeed times the frame's 1/60 second.
        input.ReleaseMouse(1);
        input.Gamepad.Connected = true;
        input.Gamepad.Axes[(int)GamepadAxis.RightX] = 1f;
        input.Gamepad.Axes[(int)GamepadAxis.RightY] = -0.5f;
        host.Step();
        Assert.Equal(control.stickSpeed / 60f, control.lookX, 4);
        Assert.Equal(-0.5f * control.stickSpeed / 60f, control.lookY, 4);
    }
}
