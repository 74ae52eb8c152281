/*
 * Drives a scripted input backend frame by frame and checks what game code reads from the static
 * Input class. Apart from the last test, which installs no backend, the tests take a host and a
 * backend from Start, script the backend, step the host and then read Input. The cursor test runs
 * the other way, from Cursor to the backend. The order of scripting and stepping matters, since
 * readings such as key down, key up and scroll hold for a single frame.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.InputHandling;


/// <summary>
/// The namespace ends in InputHandling because a namespace called Input would hide the Input class
/// from the unqualified calls below.
/// </summary>
public sealed class InputTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// block. The screen size is fixed here because touch positions derived from the mouse depend
    /// on the screen height.
    /// </summary>
    static (HeadlessHost Host, ScriptedInput Input) Start()
    {
        var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        return (host, ScriptedInput.Install());
    }

    [Fact]
    public void The_mouse_is_the_one_touch_from_press_to_release()
    {
        var (host, input) = Start();
        using (host)
        {
            host.Step();
            Assert.Equal(0, Input.TouchCount);
            // The mouse counts y from the top and touches count it from the bottom, so 700 on a
            // 720 high screen reads as 720 - 700 = 20.
            input.MoveMouse(100, 700).PressMouse();
            host.Step();
            Assert.Equal(1, Input.TouchCount);
            Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
            Assert.Equal(new Vector2(100, 20), Input.GetTouch(0).Position);
            host.Step();
            Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
            // Moving up the screen lowers the mouse y by 10 but raises the touch y from 20 to 30,
            // hence the positive delta (30, 10).
            input.MoveMouse(130, 690);
            host.Step();
            Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
            Assert.Equal(new Vector2(30, 10), Input.GetTouch(0).DeltaPosition);
            // The released touch stays readable for one frame as Ended, and only the frame after
            // that drops it from the count.
            input.ReleaseMouse();
            host.Step();
            Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
            host.Step();
            Assert.Equal(0, Input.TouchCount);
            Assert.False(Input.TouchSupported);
        }
    }

    [Fact]
    public void Two_fingers_report_positions_and_deltas_for_a_pinch()
    {
        var (host, input) = Start();
        using (host)
        {
            input.TouchSupported = true;
            input.SetTouches(new RawTouch(1, new Vector2(600, 360)), new RawTouch(2, new Vector2(680, 360)));
            host.Step();
            // The ids 1 and 2 stay the same between frames, so each finger can be matched to its
            // earlier position for its delta.
            input.SetTouches(new RawTouch(1, new Vector2(595, 360)), new RawTouch(2, new Vector2(685, 360)));
            host.Step();
            Assert.Equal(2, Input.TouchCount);
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            // Subtracting the deltas gives back last frame's positions: the fingers were 680 - 600
            // = 80 apart and are now 685 - 595 = 90, so before - now is -10.
            var before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            var now = Vector2.Distance(a.Position, b.Position);
            Assert.Equal(-10f, before - now);
            Assert.True(Input.TouchSupported);
            Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(2));
        }
    }

    [Fact]
    public void A_key_reads_down_held_and_up_across_frames_and_a_quick_tap_is_not_lost()
    {
        var (host, input) = Start();
        using (host)
        {
            input.PressKey(KeyCode.Space);
            host.Step();
            Assert.Equal((true, true, false), (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
            host.Step();
            Assert.Equal((false, true, false), (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
            input.ReleaseKey(KeyCode.Space);
            host.Step();
            Assert.Equal((false, false, true), (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));

            // Press and release both happen before the next poll. The down is reported in the
            // first frame and the up is put off to the second, so neither gets lost.
            input.TapKey(KeyCode.Escape);
            host.Step();
            Assert.True(Input.GetKeyDown(KeyCode.Escape));
            host.Step();
            Assert.True(Input.GetKeyUp(KeyCode.Escape));
        }
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(-2f, -0.2f)]
    [InlineData(0f, 0f)]
    public void The_wheel_is_the_axis_mouse_scrollwheel_at_a_tenth_per_notch(float notches, float axis)
    {
        var (host, input) = Start();
        using (host)
        {
            input.Scroll(notches);
            host.Step();
            Assert.Equal(axis, Input.GetAxis("Mouse ScrollWheel"), 5);
            // Scroll is an amount per frame, not a held state, so a frame without new notches
            // reads zero.
            host.Step();
            Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
        }
    }

    [Fact]
    public void Keyboard_axes_ease_in_and_out_and_the_raw_axis_does_not()
    {
        var (host, input) = Start();
        using (host)
        {
            input.PressKey(KeyCode.D);
            // The eased axis moves 0.05 a frame, so six frames give 0.3 while the raw axis is
            // already at 1.
            host.Step(6);
            Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
            Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
            // Twenty more frames would add another 1.0, so this also shows the value stopping at
            // 1.
            host.Step(20);
            Assert.Equal(1f, Input.GetAxis("Horizontal"));
            // Turning to the opposite key drops the eased value to zero first: one frame later it
            // is -0.05, not 0.95.
            input.ReleaseKey(KeyCode.D).PressKey(KeyCode.LeftArrow);
            host.Step();
            Assert.Equal(-0.05f, Input.GetAxis("Horizontal"), 3);
            input.ReleaseKey(KeyCode.LeftArrow);
            host.Step(30);
            Assert.Equal(0f, Input.GetAxis("Horizontal"));
        }
    }

    [Fact]
    public void A_gamepad_stick_drives_the_axes_past_its_dead_zone()
    {
        var (host, input) = Start();
        using (host)
        {
            input.Gamepad.Connected = true;
            // A deflection of 0.1 lies inside the dead zone and reads as zero, while -0.8 below
            // comes through with its sign and size unchanged.
            input.Gamepad.Axes[(int)GamepadAxis.LeftY] = 0.1f;
            host.Step();
            Assert.Equal(0f, Input.GetAxis("Vertical"));
            input.Gamepad.Axes[(int)GamepadAxis.LeftY] = -0.8f;
            host.Step();
            Assert.Equal(-0.8f, Input.GetAxis("Vertical"), 4);
            Assert.True(Input.IsGamepadConnected());
        }
    }

    [Fact]
    public void Unknown_axes_and_buttons_are_errors()
    {
        var (host, _) = Start();
        using (host)
        {
            var e = Assert.Throws<ArgumentException>(() => Input.GetAxis("Throttle"));
            // The message has to name the axis asked for, so that a misspelt name can be found
            // from the error alone.
            Assert.Contains("Throttle", e.Message);
            Assert.Throws<ArgumentException>(() => Input.GetButtonDown("Boost"));
        }
    }

    [Fact]
    public void Cursor_lock_and_visibility_reach_the_backend()
    {
        var (host, input) = Start();
        using (host)
        {
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
            host.Step();
            Assert.Equal((CursorLockMode.Locked, false), (input.CursorLockState, input.CursorVisible));
            Cursor.LockState = CursorLockMode.None;
            Cursor.Visible = true;
            host.Step();
            Assert.Equal((CursorLockMode.None, true), (input.CursorLockState, input.CursorVisible));
        }
    }

    [Fact]
    public void With_no_backend_everything_reads_idle()
    {
        using var host = new HeadlessHost();
        host.Step();
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(string.Empty, Input.InputString);
    }
}
