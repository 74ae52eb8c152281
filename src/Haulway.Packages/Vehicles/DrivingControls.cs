using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

/// <summary>A rectangle in screen pixels (origin top left, y down).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
}

/// <summary>One finger on the screen (on a desktop the mouse is the one finger): where it is and whether it presses.</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Down);

/// <summary>
/// Where the on-screen driving controls sit for a screen size, laid out on a 1920x1080 reference
/// and scaled with the screen's height: the steering wheel or the left and right buttons at the
/// bottom left, the gas pedal, the brake pedal and the handbrake at the bottom right.
/// </summary>
public readonly struct OnScreenLayout
{
    public OnScreenLayout(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        var s = screenSize.Y / 1080f;
        var w = screenSize.X;
        var h = screenSize.Y;
        WheelCenter = new Vector2(300f * s, h - 300f * s);
        WheelRadius = 210f * s;
        Left = new ScreenRect(70f * s, h - 290f * s, 200f * s, 200f * s);
        Right = new ScreenRect(320f * s, h - 290f * s, 200f * s, 200f * s);
        Gas = new ScreenRect(w - 270f * s, h - 390f * s, 200f * s, 300f * s);
        Brake = new ScreenRect(w - 520f * s, h - 290f * s, 200f * s, 200f * s);
        Handbrake = new ScreenRect(w - 520f * s, h - 540f * s, 200f * s, 200f * s);
    }

    public Vector2 ScreenSize { get; }

    public Vector2 WheelCenter { get; }

    public float WheelRadius { get; }

    public ScreenRect Left { get; }

    public ScreenRect Right { get; }

    public ScreenRect Gas { get; }

    public ScreenRect Brake { get; }

    public ScreenRect Handbrake { get; }

    /// <summary>True when the point lies on one of the pedals or the handbrake.</summary>
    public bool OnPedal(Vector2 p) => Gas.Contains(p) || Brake.Contains(p) || Handbrake.Contains(p);
}

/// <summary>
/// The raw driving input of one frame, filled by an input backend (or a test): the keys, a gamepad,
/// and the pointers on the screen. Reused from frame to frame; nothing in it allocates.
/// </summary>
public sealed class DrivingRawInput
{
    public const int MaxPointers = 5;

    readonly PointerState[] pointers = new PointerState[MaxPointers];

    // Keyboard: arrows or WASD, space for the handbrake.
    public bool KeyLeft { get; set; }

    public bool KeyRight { get; set; }

    public bool KeyThrottle { get; set; }

    public bool KeyBrake { get; set; }

    public bool KeyHandbrake { get; set; }

    /// <summary>Gamepad left stick, -1 left to 1 right.</summary>
    public float PadSteer { get; set; }

    /// <summary>Gamepad right trigger, 0 to 1.</summary>
    public float PadThrottle { get; set; }

    /// <summary>Gamepad left trigger, 0 to 1.</summary>
    public float PadBrake { get; set; }

    public bool PadHandbrake { get; set; }

    /// <summary>Gamepad right stick (x right, y up), -1 to 1: orbits the chase camera.</summary>
    public Vector2 PadLook { get; set; }

    /// <summary>How far the pointer was dragged this frame with its button held, in pixels (x right, y down): orbits the chase camera.</summary>
    public Vector2 PointerDrag { get; set; }

    /// <summary>
    /// True while the held mouse button went down over the interface (a HUD button, a panel): that
    /// press belongs to the button, so moving the mouse before letting go does not orbit the camera.
    /// </summary>
    public bool PressBeganOverInterface { get; set; }

    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>The pointer's position even when nothing presses (the mouse), for tilt steering on a desktop; null when unknown.</summary>
    public Vector2? Hover { get; set; }

    public int PointerCount { get; private set; }

    public ReadOnlySpan<PointerState> Pointers => pointers.AsSpan(0, PointerCount);

    public void ClearPointers() => PointerCount = 0;

    public void AddPointer(PointerState pointer)
    {
        if (PointerCount < MaxPointers)
        {
            pointers[PointerCount++] = pointer;
        }
    }

    /// <summary>Everything released and centred.</summary>
    public void Clear()
    {
        KeyLeft = KeyRight = KeyThrottle = KeyBrake = KeyHandbrake = false;
        PadSteer = PadThrottle = PadBrake = 0f;
        PadHandbrake = false;
        PadLook = Vector2.Zero;
        PointerDrag = Vector2.Zero;
        PressBeganOverInterface = false;
        Hover = null;
        PointerCount = 0;
    }
}

/// <summary>
/// Turns the pointers on the screen into driving input for each on-screen scheme: the steering
/// wheel follows the finger's angle round its centre, the buttons give the side held (digital
/// steering, which the vehicle ramps), tilt reads the pointer's offset from the screen's centre. The pedals work alike in every
/// scheme. Pure logic with no drawing: the desktop host draws <see cref="WheelRotation"/> and
/// <see cref="Layout"/>.
/// </summary>
public sealed class OnScreenDriving
{
    /// <summary>The steering wheel's rotation at full lock, in degrees either way.</summary>
    public const float MaxWheelRotation = 270f;

    /// <summary>How fast the released wheel turns back to the centre, in degrees per second.</summary>
    public const float WheelReturnRate = 720f;

    /// <summary>Tilt steering reaches full lock at this share of the half screen width.</summary>
    public const float TiltFullLock = 0.6f;

    /// <summary>Tilt steering ignores offsets below this share of the half screen width.</summary>
    public const float TiltDeadZone = 0.04f;

    int grabbedId = -1;
    float grabAngle;
    float tiltSteer;

    /// <summary>The wheel's rotation in degrees, clockwise positive (right).</summary>
    public float WheelRotation { get; private set; }

    public OnScreenLayout Layout { get; private set; } = new(new Vector2(1280f, 720f));

    /// <summary>The driving input from the screen for one frame of <paramref name="dt"/> real seconds.</summary>
    public VehicleInput Update(DrivingRawInput raw, MobileControlScheme scheme, float dt)
    {
        var layout = new OnScreenLayout(raw.ScreenSize);
        Layout = layout;
        var pointers = raw.Pointers;
        var gas = false;
        var brake = false;
        var handbrake = false;
        var left = false;
        var right = false;
        for (var i = 0; i < pointers.Length; i++)
        {
            var p = pointers[i];
            if (!p.Down)
            {
                continue;
            }

            gas |= layout.Gas.Contains(p.Position);
            brake |= layout.Brake.Contains(p.Position);
            handbrake |= layout.Handbrake.Contains(p.Position);
            left |= layout.Left.Contains(p.Position);
            right |= layout.Right.Contains(p.Position);
        }

        var steer = scheme switch
        {
            MobileControlScheme.SteeringWheel => SteerByWheel(pointers, layout, dt),
            MobileControlScheme.TouchButtons => (right ? 1f : 0f) - (left ? 1f : 0f),
            _ => SteerByTilt(raw, pointers, layout),
        };

        if (scheme != MobileControlScheme.SteeringWheel)
        {
            ReleaseWheel(dt);
        }

        return new VehicleInput(steer, gas ? 1f : 0f, brake ? 1f : 0f, handbrake, scheme == MobileControlScheme.TouchButtons);
    }

    /// <summary>True when a pressed pointer lies on one of the scheme's controls.</summary>
    public bool IsOnControl(DrivingRawInput raw, MobileControlScheme scheme)
    {
        var layout = new OnScreenLayout(raw.ScreenSize);
        foreach (var p in raw.Pointers)
        {
            if (!p.Down)
            {
                continue;
            }

            if (layout.OnPedal(p.Position)
                || (scheme == MobileControlScheme.SteeringWheel && Vector2.Distance(p.Position, layout.WheelCenter) <= layout.WheelRadius)
                || (scheme == MobileControlScheme.TouchButtons && (layout.Left.Contains(p.Position) || layout.Right.Contains(p.Position))))
            {
                return true;
            }
        }

        return grabbedId >= 0;
    }

    public void Reset()
    {
        grabbedId = -1;
        WheelRotation = 0f;
        tiltSteer = 0f;
    }

    float SteerByWheel(ReadOnlySpan<PointerState> pointers, OnScreenLayout layout, float dt)
    {
        var held = false;
        for (var i = 0; i < pointers.Length; i++)
        {
            var p = pointers[i];
            if (!p.Down)
            {
                continue;
            }

            if (grabbedId == p.Id)
            {
                var angle = AngleAround(layout.WheelCenter, p.Position);
                var delta = angle - grabAngle;
                // Take the short way round when the finger crosses the angle's seam.
                if (delta > 180f)
                {
                    delta -= 360f;
                }
                else if (delta < -180f)
                {
                    delta += 360f;
                }

                WheelRotation = Math.Clamp(WheelRotation + delta, -MaxWheelRotation, MaxWheelRotation);
                grabAngle = angle;
                held = true;
                break;
            }
        }

        if (!held)
        {
            grabbedId = -1;
            for (var i = 0; i < pointers.Length; i++)
            {
                var p = pointers[i];
                if (p.Down && Vector2.Distance(p.Position, layout.WheelCenter) <= layout.WheelRadius && !layout.OnPedal(p.Position))
                {
                    grabbedId = p.Id;
                    grabAngle = AngleAround(layout.WheelCenter, p.Position);
                    held = true;
                    break;
                }
            }
        }

        if (!held)
        {
            ReleaseWheel(dt);
        }

        return WheelRotation / MaxWheelRotation;
    }

    void ReleaseWheel(float dt)
    {
        grabbedId = -1;
        var step = WheelReturnRate * dt;
        WheelRotation = MathF.Abs(WheelRotation) <= step ? 0f : WheelRotation - MathF.Sign(WheelRotation) * step;
    }

    float SteerByTilt(DrivingRawInput raw, ReadOnlySpan<PointerState> pointers, OnScreenLayout layout)
    {
        // While a pedal is held the pointer is busy there: the tilt keeps its last value.
        for (var i = 0; i < pointers.Length; i++)
        {
            if (pointers[i].Down && layout.OnPedal(pointers[i].Position))
            {
                return tiltSteer;
            }
        }

        if (raw.Hover is not { } at || !(raw.ScreenSize.X > 0f))
        {
            return tiltSteer;
        }

        tiltSteer = TiltSteer(at.X, raw.ScreenSize.X);
        return tiltSteer;
    }

    /// <summary>Steering from a horizontal position on a screen of the given width.</summary>
    public static float TiltSteer(float x, float screenWidth)
    {
        var half = screenWidth / 2f;
        var offset = (x - half) / half;
        var size = MathF.Abs(offset);
        if (size <= TiltDeadZone)
        {
            return 0f;
        }

        return MathF.Sign(offset) * Math.Clamp((size - TiltDeadZone) / (TiltFullLock - TiltDeadZone), 0f, 1f);
    }

    /// <summary>The angle of a point round a centre in degrees, clockwise on screen (y points down).</summary>
    static float AngleAround(Vector2 centre, Vector2 p) => MathF.Atan2(p.Y - centre.Y, p.X - centre.X) * 180f / MathF.PI;
}

/// <summary>What the player last drove or pointed with.</summary>
public enum DrivingDevice
{
    None,

    /// <summary>A mouse button or a touch on the screen.</summary>
    Pointer,

    Keyboard,

    Gamepad,
}

/// <summary>
/// The player's driving input: keyboard and gamepad always, plus the on-screen controls of the
/// chosen scheme while <see cref="VehicleSettings.MobileControls"/> is on. A held steering key or
/// button wins and is passed on as digital steering (the side held); otherwise the analog source
/// turned furthest wins. Pedals take the strongest press. <see cref="Update"/> runs once a
/// frame (the package's input system does it); vehicles <see cref="Read"/> the result each step.
/// </summary>
public sealed class PlayerDrivingInput : IVehicleInputSource, IOrbitInputSource
{
    /// <summary>Camera orbit per pixel of pointer drag, degrees.</summary>
    public const float DragOrbitRate = 0.25f;

    /// <summary>Camera orbit at full right stick, degrees per second.</summary>
    public const float StickOrbitRate = 120f;

    /// <summary>The gamepad stick's dead zone.</summary>
    public const float StickDeadZone = 0.15f;

    // True when the last steering that was not neutral came from a key or button: the centre it returns to is then digital too.
    bool digitalLast;
    bool pointerWasDown;

    /// <summary>The input every player vehicle reads unless it is given its own source.</summary>
    public static PlayerDrivingInput Shared => SharedInput.Value;

    // One shared input per run of the game.
    static readonly PerRuntime<PlayerDrivingInput> SharedInput = new();

    public DrivingRawInput Raw { get; } = new();

    public OnScreenDriving OnScreen { get; } = new();

    public VehicleInput Current { get; private set; }

    public VehicleInput Read() => Current;

    /// <summary>The chase camera's orbit for this frame, degrees (x right, y up).</summary>
    public Vector2 Orbit { get; private set; }

    public Vector2 ReadOrbit() => Orbit;

    /// <summary>
    /// The device the player used last: <see cref="DrivingDevice.Pointer"/> from the frame a mouse
    /// button or a touch went down anywhere but on the interface, <see cref="DrivingDevice.Keyboard"/> from a driving key,
    /// <see cref="DrivingDevice.Gamepad"/> from a stick, trigger or the handbrake button.
    /// </summary>
    public DrivingDevice LastDevice { get; private set; }

    /// <summary>Forgets the last device (a new level starts with none), keeping a press that is still held from counting again.</summary>
    public void ForgetLastDevice() => LastDevice = DrivingDevice.None;

    /// <summary>Turns this frame's raw input into driving input; <paramref name="dt"/> is the real frame time.</summary>
    public VehicleInput Update(float dt)
    {
        var raw = Raw;
        NoteDevice(raw);
        var keySide = (raw.KeyRight ? 1f : 0f) - (raw.KeyLeft ? 1f : 0f);
        var analog = Stick(raw.PadSteer);
        var side = keySide;
        var throttle = MathF.Max(raw.KeyThrottle ? 1f : 0f, Clamp01(raw.PadThrottle));
        var brake = MathF.Max(raw.KeyBrake ? 1f : 0f, Clamp01(raw.PadBrake));
        var handbrake = raw.KeyHandbrake || raw.PadHandbrake;

        if (VehicleSettings.MobileControls)
        {
            var screen = OnScreen.Update(raw, VehicleSettings.ControlScheme, dt);
            if (screen.DigitalSteer)
            {
                side = side != 0f ? side : screen.Steer;
            }
            else if (MathF.Abs(screen.Steer) > MathF.Abs(analog))
            {
                analog = screen.Steer;
            }

            throttle = MathF.Max(throttle, screen.Throttle);
            brake = MathF.Max(brake, screen.Brake);
            handbrake |= screen.Handbrake;
        }
        else
        {
            OnScreen.Reset();
        }

        if (side != 0f)
        {
            digitalLast = true;
        }
        else if (analog != 0f)
        {
            digitalLast = false;
        }

        var digital = side != 0f || (analog == 0f && digitalLast);
        Current = new VehicleInput(digital ? side : analog, throttle, brake, handbrake, digital).Clamped();

        // A drag on an on-screen control drives; anywhere else it orbits the camera.
        var drag = raw.PointerDrag;
        if (VehicleSettings.MobileControls && OnScreen.IsOnControl(raw, VehicleSettings.ControlScheme))
        {
            drag = Vector2.Zero;
        }

        var look = raw.PadLook;
        Orbit = new Vector2(drag.X * DragOrbitRate + Stick(look.X) * StickOrbitRate * dt, -drag.Y * DragOrbitRate + Stick(look.Y) * StickOrbitRate * dt);
        return Current;
    }

    void NoteDevice(DrivingRawInput raw)
    {
        var pointerDown = false;
        foreach (var p in raw.Pointers)
        {
            pointerDown |= p.Down;
        }

        // A press on the interface (a HUD button) is a click on that button, not a wish to drive by pointer.
        if (pointerDown && !pointerWasDown && !raw.PressBeganOverInterface)
        {
            LastDevice = DrivingDevice.Pointer;
        }

        pointerWasDown = pointerDown;
        if (raw.KeyLeft || raw.KeyRight || raw.KeyThrottle || raw.KeyBrake || raw.KeyHandbrake)
        {
            LastDevice = DrivingDevice.Keyboard;
        }
        else if (Stick(raw.PadSteer) != 0f || Clamp01(raw.PadThrottle) > StickDeadZone || Clamp01(raw.PadBrake) > StickDeadZone
            || raw.PadHandbrake || Stick(raw.PadLook.X) != 0f || Stick(raw.PadLook.Y) != 0f)
        {
            LastDevice = DrivingDevice.Gamepad;
        }
    }

    /// <summary>Clears the raw input and every ramp (tests, scene changes).</summary>
    public void Reset()
    {
        Raw.Clear();
        digitalLast = false;
        LastDevice = DrivingDevice.None;
        pointerWasDown = false;
        OnScreen.Reset();
        Current = VehicleInput.None;
        Orbit = Vector2.Zero;
    }

    static float Stick(float x)
    {
        if (float.IsNaN(x))
        {
            return 0f;
        }

        var size = MathF.Abs(x);
        return size <= StickDeadZone ? 0f : MathF.Sign(x) * Math.Clamp((size - StickDeadZone) / (1f - StickDeadZone), 0f, 1f);
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
