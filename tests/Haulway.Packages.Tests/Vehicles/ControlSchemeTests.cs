/*
 * Checks how keys, gamepad and on-screen controls become driving input. Most tests fill the raw
 * input of a PlayerDrivingInput or an OnScreenDriving by hand, call Update once per simulated
 * frame and read the result; one runs a whole truck from scripted engine keys. Wheel drags,
 * springs and the last device used depend on earlier frames, so a test must feed frames in order
 * to the same object. The chosen scheme and units are process-wide settings, reset before and
 * after each test.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

public sealed class ControlSchemeTests : IDisposable
{
    const float Dt = 1f / 60f;
    static readonly Vector2 Screen = new(1920f, 1080f);
    /// <summary>
    /// Computed for the same screen size that the inputs are given, so a point taken from this
    /// layout hits the control it is meant for.
    /// </summary>
    static readonly OnScreenLayout Layout = new(Screen);

    /// <summary>
    /// Resets before the test as well as after it, so that a test does not depend on what others
    /// left in the static settings.
    /// </summary>
    public ControlSchemeTests() => VehicleSettings.ResetForTests();

    public void Dispose() => VehicleSettings.ResetForTests();

    /// <summary>Runs one scheme's rendition of an intent for two seconds and returns the steering it ends on.</summary>
    static float Steering(MobileControlScheme scheme, float intent)
    {
        VehicleSettings.MobileControls = true;
        VehicleSettings.ControlScheme = scheme;
        // A new input for each run, so the wheel starts centred and no earlier grab is remembered.
        var input = new PlayerDrivingInput();
        input.Raw.ScreenSize = Screen;
        var centre = Layout.WheelCenter;
        // Screen y grows downwards, so the negative offset is the top of the wheel. At 0.8 of the
        // radius the finger is well inside the rim.
        var grab = centre + new Vector2(0f, -Layout.WheelRadius * 0.8f);
        for (var frame = 0; frame < 120; frame++)
        {
            // Pointers are given anew each frame. The unchanged id is what makes successive
            // positions one drag.
            input.Raw.ClearPointers();
            switch (scheme)
            {
                case MobileControlScheme.SteeringWheel:
                    // Grab the top of the wheel and drag it round by intent x 270 degrees over the first second.
                    var turned = MathF.Min(frame / 60f, 1f) * intent * OnScreenDriving.MaxWheelRotation;
                    // -90 degrees is the top, and growing angles run clockwise on screen. For
                    // intent 0.5 the finger travels 135 degrees and stops at 45.
                    var a = (-90f + turned) * MathF.PI / 180f;
                    var r = Layout.WheelRadius * 0.8f;
                    input.Raw.AddPointer(new PointerState(7, frame == 0 ? grab : centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, true));
                    break;
                case MobileControlScheme.TouchButtons:
                    // For intent 0 no button is touched, and the steering must come out as 0.
                    if (intent != 0f)
                    {
                        // A button gives the side held; the vehicle turns its wheels towards it.
                        var button = intent < 0f ? Layout.Left : Layout.Right;
                        input.Raw.AddPointer(new PointerState(3, button.Center, true));
                    }

                    break;
                default:
                    // Works backwards from the wanted steering: intent 0 stays at the centre, 1
                    // lands on the full-lock offset, and 0.5 lands halfway between the edge of the
                    // dead zone and full lock.
                    var offset = intent == 0f ? 0f : MathF.Sign(intent) * (OnScreenDriving.TiltDeadZone + MathF.Abs(intent) * (OnScreenDriving.TiltFullLock - OnScreenDriving.TiltDeadZone));
                    // The offset is a share of half the screen width: 0 puts the pointer at x 960,
                    // and an offset of 0.5 would put it at 1440.
                    input.Raw.Hover = new Vector2(Screen.X / 2f * (1f + offset), Screen.Y / 2f);
                    break;
            }

            input.Update(Dt);
        }

        // The value after two seconds. The wheel's drag takes the first and then holds still, so
        // this is the settled steering.
        return input.Current.Steer;
    }

    /// <summary>
    /// Gives 11 cases: four intents each for wheel and tilt, three for the buttons.
    /// </summary>
    public static TheoryData<MobileControlScheme, float> Intents()
    {
        var data = new TheoryData<MobileControlScheme, float>();
        foreach (var scheme in new[] { MobileControlScheme.SteeringWheel, MobileControlScheme.TouchButtons, MobileControlScheme.Tilt })
        {
            // Buttons know only a side; the analog schemes also hold half a lock.
            foreach (var intent in scheme == MobileControlScheme.TouchButtons ? new[] { -1f, 0f, 1f } : new[] { -1f, 0f, 0.5f, 1f })
            {
                data.Add(scheme, intent);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Intents))]
    public void Each_scheme_turns_the_same_intent_into_the_same_steering(MobileControlScheme scheme, float intent)
    {
        Assert.Equal(intent, Steering(scheme, intent), 2);
    }

    /// <summary>
    /// The last row shows that keys and gamepad do not depend on mobile controls being on.
    /// </summary>
    public static TheoryData<MobileControlScheme, bool> SchemesWithMobileOnAndOff() => new()
    {
        { MobileControlScheme.SteeringWheel, true },
        { MobileControlScheme.TouchButtons, true },
        { MobileControlScheme.Tilt, true },
        { MobileControlScheme.SteeringWheel, false },
    };

    [Theory]
    [MemberData(nameof(SchemesWithMobileOnAndOff))]
    public void Keyboard_and_gamepad_drive_alike_in_every_scheme(MobileControlScheme scheme, bool mobile)
    {
        VehicleSettings.ControlScheme = scheme;
        VehicleSettings.MobileControls = mobile;
        var keys = new PlayerDrivingInput();
        keys.Raw.ScreenSize = Screen;
        keys.Raw.KeyLeft = true;
        keys.Raw.KeyThrottle = true;
        keys.Raw.KeyHandbrake = true;
        var pad = new PlayerDrivingInput();
        pad.Raw.ScreenSize = Screen;
        // Expected to come out as 0.5, which fits a dead zone of 0.15 with the rest stretched to
        // full range: (0.575 - 0.15) / 0.85. The brake value passes through unchanged.
        pad.Raw.PadSteer = 0.575f;
        pad.Raw.PadBrake = 0.8f;

        keys.Update(0.1f);
        // Read after a single update, to show that the steering is at full value from the first
        // one.
        var halfway = keys.Current.Steer;
        for (var i = 0; i < 10; i++)
        {
            keys.Update(0.1f);
            pad.Update(0.1f);
        }

        // Keys pass on the side held at once; the vehicle ramps its wheels.
        Assert.Equal(-1f, halfway);
        // Compares the whole input, including the flag that marks the steering as coming from
        // keys.
        Assert.Equal(new VehicleInput(-1f, 1f, 0f, true, DigitalSteer: true), keys.Current);
        Assert.Equal(0.5f, pad.Current.Steer, 4);
        Assert.Equal(0.8f, pad.Current.Brake, 4);
    }

    [Theory]
    [InlineData(MobileControlScheme.SteeringWheel)]
    [InlineData(MobileControlScheme.TouchButtons)]
    [InlineData(MobileControlScheme.Tilt)]
    public void The_pedals_work_in_every_scheme_and_only_with_mobile_controls_on(MobileControlScheme scheme)
    {
        VehicleSettings.ControlScheme = scheme;
        var input = new PlayerDrivingInput();
        input.Raw.ScreenSize = Screen;
        // Two fingers at once, on gas and handbrake. They are not cleared between the two updates,
        // so only the setting can change the result.
        input.Raw.AddPointer(new PointerState(1, Layout.Gas.Center, true));
        input.Raw.AddPointer(new PointerState(2, Layout.Handbrake.Center, true));

        VehicleSettings.MobileControls = false;
        input.Update(Dt);
        var off = input.Current;
        VehicleSettings.MobileControls = true;
        input.Update(Dt);

        Assert.Equal(VehicleInput.None, off);
        Assert.Equal(1f, input.Current.Throttle);
        Assert.True(input.Current.Handbrake);
        Assert.Equal(0f, input.Current.Brake);
    }

    [Fact]
    public void A_released_wheel_springs_back_and_a_wheel_never_turns_past_its_lock()
    {
        var screen = new OnScreenDriving();
        var raw = new DrivingRawInput { ScreenSize = Screen };
        var centre = Layout.WheelCenter;
        // Inside the rim, so the first touch grabs the wheel.
        var r = Layout.WheelRadius * 0.7f;
        // Two and a half turns clockwise in 10-degree moves.
        for (var deg = -90; deg <= 810; deg += 10)
        {
            var a = deg * MathF.PI / 180f;
            raw.ClearPointers();
            raw.AddPointer(new PointerState(1, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, true));
            screen.Update(raw, MobileControlScheme.SteeringWheel, Dt);
        }

        // The finger has gone round 900 degrees, yet the rotation stops exactly at the limit.
        Assert.Equal(OnScreenDriving.MaxWheelRotation, screen.WheelRotation);

        // No pointer means that the wheel has been let go.
        raw.ClearPointers();
        // Starts at full lock, so the zero below can only come from the updates.
        var steer = 1f;
        for (var i = 0; i < 60; i++)
        {
            // 60 updates make one second, within which the wheel must reach exactly 0 and not just
            // come close.
            steer = screen.Update(raw, MobileControlScheme.SteeringWheel, Dt).Steer;
        }

        Assert.Equal(0f, steer);
    }

    [Fact]
    public void A_touch_that_starts_outside_the_wheel_does_not_turn_it()
    {
        var screen = new OnScreenDriving();
        var raw = new DrivingRawInput { ScreenSize = Screen };
        // The finger lands above the middle of the screen, away from the wheel.
        raw.AddPointer(new PointerState(1, new Vector2(960f, 300f), true));
        screen.Update(raw, MobileControlScheme.SteeringWheel, Dt);
        raw.ClearPointers();
        // The same finger slides onto the wheel at its right side. It takes hold here, and turning
        // counts from this angle, so the way in adds nothing.
        raw.AddPointer(new PointerState(1, Layout.WheelCenter + new Vector2(Layout.WheelRadius * 0.5f, 0f), true));
        screen.Update(raw, MobileControlScheme.SteeringWheel, Dt);
        raw.ClearPointers();
        // From the right side to the bottom is 90 degrees clockwise, the only movement that may
        // count.
        raw.AddPointer(new PointerState(1, Layout.WheelCenter + new Vector2(0f, Layout.WheelRadius * 0.5f), true));

        var input = screen.Update(raw, MobileControlScheme.SteeringWheel, Dt);

        // Grabbed inside on the second frame, then dragged a quarter turn clockwise.
        Assert.Equal(90f / OnScreenDriving.MaxWheelRotation, input.Steer, 3);
    }

    [Fact]
    public void Tilt_keeps_its_value_while_a_pedal_is_held()
    {
        var screen = new OnScreenDriving();
        // A quarter of the width is halfway from the centre to the left edge, which steers clearly
        // to the left.
        var raw = new DrivingRawInput { ScreenSize = Screen, Hover = new Vector2(Screen.X * 0.25f, 500f) };
        var before = screen.Update(raw, MobileControlScheme.Tilt, Dt).Steer;
        raw.AddPointer(new PointerState(1, Layout.Gas.Center, true));
        // The pointer moves to the pedal along with the press. Read as tilt, this position would
        // change the steering, so the earlier value has to be kept.
        raw.Hover = Layout.Gas.Center;

        var during = screen.Update(raw, MobileControlScheme.Tilt, Dt);

        Assert.True(before < -0.5f);
        Assert.Equal(before, during.Steer);
        Assert.Equal(1f, during.Throttle);
    }

    [Theory]
    [InlineData(0, true, MobileControlScheme.SteeringWheel)]
    [InlineData(1, true, MobileControlScheme.TouchButtons)]
    [InlineData(2, true, MobileControlScheme.Tilt)]
    [InlineData(3, false, MobileControlScheme.TouchButtons)]
    [InlineData(-1, false, MobileControlScheme.TouchButtons)]
    public void A_saved_scheme_index_outside_the_table_changes_nothing(int index, bool accepted, MobileControlScheme after)
    {
        // Starts from the middle entry, so a rejected index can be told from one that fell back to
        // the first.
        VehicleSettings.ControlScheme = MobileControlScheme.TouchButtons;
        Assert.Equal(accepted, VehicleSettings.TrySetControlScheme(index));
        Assert.Equal(after, VehicleSettings.ControlScheme);
    }

    [Theory]
    [InlineData(0, true, SpeedUnit.KilometresPerHour)]
    [InlineData(1, true, SpeedUnit.MilesPerHour)]
    [InlineData(2, false, SpeedUnit.MilesPerHour)]
    public void A_saved_unit_index_outside_the_table_changes_nothing(int index, bool accepted, SpeedUnit after)
    {
        // Starts from miles, so index 0 shows a real change and index 2 shows that the old value
        // is kept.
        VehicleSettings.SpeedUnit = SpeedUnit.MilesPerHour;
        Assert.Equal(accepted, VehicleSettings.TrySetSpeedUnit(index));
        Assert.Equal(after, VehicleSettings.SpeedUnit);
    }

    /// <summary>
    /// 27.7778 m/s times 3.6 is 100 km/h, and times 2.23694 is 62.137 mph.
    /// </summary>
    [Theory]
    [InlineData(27.7778f, SpeedUnit.KilometresPerHour, 100f)]
    [InlineData(27.7778f, SpeedUnit.MilesPerHour, 62.137f)]
    [InlineData(0f, SpeedUnit.MilesPerHour, 0f)]
    public void Speeds_convert_to_each_unit(float metresPerSecond, SpeedUnit unit, float expected)
    {
        Assert.Equal(expected, SpeedUnits.FromMetresPerSecond(metresPerSecond, unit), 2);
    }

    [Fact]
    public void The_keyboard_of_the_engine_input_drives_the_players_vehicle()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        // Takes away the fixture's script, so the truck is driven by the player's input from the
        // engine.
        truck.Input = null;
        var keys = ScriptedInput.Install();
        // Lets the truck settle on the ground before a key goes down.
        f.Step(20);
        keys.PressKey(KeyCode.W).PressKey(KeyCode.D);

        f.Step(120);

        Assert.True(truck.ForwardSpeed > 2f);
        Assert.True(truck.SteerAngle > 10f);
        // Throttle and steering keys are let go as the handbrake is pulled, so a throttle that
        // lingered would show up in the last input.
        keys.ReleaseKey(KeyCode.W).ReleaseKey(KeyCode.D).PressKey(KeyCode.Space);
        f.Step(5);
        Assert.True(truck.LastInput.Handbrake);
        Assert.Equal(0f, truck.LastInput.Throttle);
    }

    // Each frame: what the player does, then the device the input names as the last one used.
    public static TheoryData<string, string[], DrivingDevice> DeviceCases => new()
    {
        { "nothing", new[] { "-" }, DrivingDevice.None },
        { "a click", new[] { "press" }, DrivingDevice.Pointer },
        { "a key after a click", new[] { "press", "-", "key" }, DrivingDevice.Keyboard },
        { "a held click does not come back after a key", new[] { "press", "press+key", "press" }, DrivingDevice.Keyboard },
        { "a new click after a key", new[] { "press", "key", "-", "press" }, DrivingDevice.Pointer },
        { "a stick in its dead zone", new[] { "press", "-", "pad-rest" }, DrivingDevice.Pointer },
        { "a stick pushed", new[] { "press", "-", "pad" }, DrivingDevice.Gamepad },
        { "forgotten, with the click still held", new[] { "press", "forget", "press" }, DrivingDevice.None },
        { "a click on a HUD button", new[] { "hud-press" }, DrivingDevice.None },
        { "a click on a HUD button after a key", new[] { "key", "-", "hud-press" }, DrivingDevice.Keyboard },
        { "a click in the world after a HUD click", new[] { "hud-press", "-", "press" }, DrivingDevice.Pointer },
    };

    [Theory]
    [MemberData(nameof(DeviceCases))]
    public void The_last_device_follows_a_new_press_a_driving_key_or_a_gamepad(string what, string[] frames, DrivingDevice expected)
    {
        // One input for all frames of a case: it remembers the previous frame, which is how it
        // tells a new press from a held one.
        var input = new PlayerDrivingInput();
        input.Raw.ScreenSize = Screen;
        foreach (var frame in frames)
        {
            if (frame == "forget")
            {
                // Called before the frame is fed. The click is then given again as still held, and
                // it must not count as a new press.
                input.ForgetLastDevice();
            }

            // Clears keys, stick and pointers of the last frame; the screen size is set again
            // after it.
            input.Raw.Clear();
            input.Raw.ScreenSize = Screen;
            // Matches by part of the name, so "press+key" and "hud-press" press the pointer as
            // well.
            if (frame.Contains("press", StringComparison.Ordinal) || frame == "forget")
            {
                input.Raw.AddPointer(new PointerState(0, Screen / 2f, true));
            }

            // Needs the exact name: this flag alone separates a click on the HUD from one in the
            // world.
            input.Raw.PressBeganOverInterface = frame == "hud-press";
            input.Raw.KeyThrottle = frame.Contains("key", StringComparison.Ordinal);
            // 0.6 is a clear push; 0.05 stays in the dead zone and must not make the gamepad the
            // last device.
            input.Raw.PadSteer = frame == "pad" ? 0.6f : frame == "pad-rest" ? 0.05f : 0f;
            input.Update(1f / 60f);
        }

        // A plain truth check, so that a failure can name the case along with the device found.
        Assert.True(expected == input.LastDevice, $"{what}: {input.LastDevice}");
    }
}
