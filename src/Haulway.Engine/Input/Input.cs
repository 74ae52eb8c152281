using System.Numerics;

namespace Haulway.Engine;

/// <summary>
/// The player's input for the current frame: keys, mouse, wheel, touches, gamepads and named axes.
/// Positions are pixels from the bottom-left of the window. On a desktop the mouse is the single
/// touch while its left button is held. Read on the main thread; the state changes once per frame,
/// before the frame updates. With no backend set every query reads as idle.
/// </summary>
public static class Input
{
    const float AxisSensitivity = 3f;
    const float AxisGravity = 3f;
    const float StickDeadZone = 0.15f;
    const float MouseAxisScale = 0.1f;
    const float WheelAxisScale = 0.1f;

    internal sealed class State
    {
        public IInputBackend? Backend;
        public readonly RawInputState Raw = new();
        public readonly bool[] Keys = new bool[(int)KeyCode.Mouse4 + 1];
        public readonly bool[] PreviousKeys = new bool[(int)KeyCode.Mouse4 + 1];
        public readonly bool[][] Pads = { new bool[17], new bool[17], new bool[17], new bool[17] };
        public readonly bool[][] PreviousPads = { new bool[17], new bool[17], new bool[17], new bool[17] };
        public Vector2 MousePosition;
        public Vector2 PreviousMousePosition;
        public Vector2 MouseDelta;
        public bool HasMousePosition;
        public Touch[] Touches = new Touch[10];
        public int TouchCount;
        public readonly List<(int Id, Vector2 Position, float Since)> PreviousTouches = new();
        public readonly List<(int Id, Vector2 Position, float Since)> CurrentTouches = new();
        public float Horizontal;
        public float Vertical;
        public string InputString = string.Empty;
        public readonly char[] CharBuffer = new char[64];
        public bool Suppressed;
        public long Frame = -1;
    }

    static readonly PerRuntime<State> Current = new();

    internal static State S => Current.Value;

    /// <summary>The backend in use, or null.</summary>
    public static IInputBackend? Backend => S.Backend;

    /// <summary>Sets where input comes from (the host at start-up, tests with <see cref="ScriptedInput"/>) and joins the input to the frame loop.</summary>
    public static void SetBackend(IInputBackend? backend)
    {
        S.Backend = backend;
        InputSystem.EnsureInstalled();
    }

    /// <summary>True when the device has a touch screen (false on a desktop without one).</summary>
    public static bool TouchSupported => S.Backend?.TouchSupported ?? false;

    /// <summary>True: a desktop always has a mouse.</summary>
    public static bool MousePresent => true;

    /// <summary>
    /// True while a full-screen overlay (such as an ad) holds the input: every query then reads as
    /// idle to the game and its UI.
    /// </summary>
    public static bool IsSuppressed => S.Suppressed;

    /// <summary>The mouse position, pixels from the bottom-left (z is 0).</summary>
    public static Vector3 MousePosition => new(S.MousePosition, 0f);

    /// <summary>Mouse movement this frame in pixels (up positive).</summary>
    public static Vector2 MouseDelta => S.Suppressed ? Vector2.Zero : S.MouseDelta;

    /// <summary>Wheel notches this frame (y: up positive).</summary>
    public static Vector2 MouseScrollDelta => S.Suppressed ? Vector2.Zero : S.Raw.Wheel;

    public static int TouchCount => S.Suppressed ? 0 : S.TouchCount;

    public static Touch GetTouch(int index)
    {
        var s = S;
        if (s.Suppressed || (uint)index >= (uint)s.TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {TouchCount} touches");
        }

        return s.Touches[index];
    }

    /// <summary>Characters typed this frame (empty when none).</summary>
    public static string InputString => S.Suppressed ? string.Empty : S.InputString;

    public static bool GetKey(KeyCode key) => !S.Suppressed && Held(S, key);

    public static bool GetKeyDown(KeyCode key) => !S.Suppressed && Down(S, key);

    public static bool GetKeyUp(KeyCode key) => !S.Suppressed && Up(S, key);

    /// <summary>True while mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public static bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public static bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey
    {
        get
        {
            var s = S;
            if (s.Suppressed)
            {
                return false;
            }

            foreach (var k in s.Keys)
            {
                if (k)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True in the frame any key or mouse button went down.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            var s = S;
            if (s.Suppressed)
            {
                return false;
            }

            for (var i = 0; i < s.Keys.Length; i++)
            {
                if (s.Keys[i] && !s.PreviousKeys[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    public static bool IsGamepadConnected(int pad = 0) => (uint)pad < RawInputState.GamepadCount && S.Raw.Gamepads[pad].Connected;

    public static string GetGamepadName(int pad = 0) => IsGamepadConnected(pad) ? S.Raw.Gamepads[pad].Name : string.Empty;

    public static bool GetGamepadButton(GamepadButton button, int pad = 0) =>
        !S.Suppressed && (uint)pad < RawInputState.GamepadCount && S.Pads[pad][(int)button];

    public static bool GetGamepadButtonDown(GamepadButton button, int pad = 0) =>
        !S.Suppressed && (uint)pad < RawInputState.GamepadCount && S.Pads[pad][(int)button] && !S.PreviousPads[pad][(int)button];

    public static bool GetGamepadButtonUp(GamepadButton button, int pad = 0) =>
        !S.Suppressed && (uint)pad < RawInputState.GamepadCount && !S.Pads[pad][(int)button] && S.PreviousPads[pad][(int)button];

    /// <summary>A gamepad axis with a small dead zone around rest (0 inside it).</summary>
    public static float GetGamepadAxis(GamepadAxis axis, int pad = 0)
    {
        if (S.Suppressed || (uint)pad >= RawInputState.GamepadCount || !S.Raw.Gamepads[pad].Connected)
        {
            return 0f;
        }

        var v = S.Raw.Gamepads[pad].Axes[(int)axis];
        return MathF.Abs(v) < StickDeadZone ? 0f : v;
    }

    /// <summary>
    /// A named axis: "Horizontal" and "Vertical" (arrows and WASD, eased in and out at 3 per second,
    /// or the left stick when it is pushed further), "Mouse X" and "Mouse Y" (mouse movement, 0.1 per
    /// pixel), "Mouse ScrollWheel" (0.1 per wheel notch). An unknown name is an error.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        var s = S;
        switch (axisName)
        {
            case "Horizontal":
                return s.Suppressed ? 0f : WithStick(s.Horizontal, GetGamepadAxis(GamepadAxis.LeftX));
            case "Vertical":
                return s.Suppressed ? 0f : WithStick(s.Vertical, GetGamepadAxis(GamepadAxis.LeftY));
            default:
                return GetAxisRaw(axisName);
        }
    }

    /// <summary>Like <see cref="GetAxis"/> with no easing: keys give -1, 0 or 1 at once.</summary>
    public static float GetAxisRaw(string axisName)
    {
        var s = S;
        switch (axisName)
        {
            case "Horizontal":
                return s.Suppressed ? 0f : WithStick(KeyAxis(s, KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D), GetGamepadAxis(GamepadAxis.LeftX));
            case "Vertical":
                return s.Suppressed ? 0f : WithStick(KeyAxis(s, KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W), GetGamepadAxis(GamepadAxis.LeftY));
            case "Mouse X":
                return MouseDelta.X * MouseAxisScale;
            case "Mouse Y":
                return MouseDelta.Y * MouseAxisScale;
            case "Mouse ScrollWheel":
                return MouseScrollDelta.Y * WheelAxisScale;
            default:
                throw new ArgumentException($"the input axis '{axisName}' is not set up (known: Horizontal, Vertical, Mouse X, Mouse Y, Mouse ScrollWheel)", nameof(axisName));
        }
    }

    /// <summary>
    /// A named button: "Submit" (Enter, gamepad South), "Cancel" (Escape, gamepad East), "Jump"
    /// (Space, gamepad North), "Fire1" (left Ctrl, left mouse button). An unknown name is an error.
    /// </summary>
    public static bool GetButton(string buttonName) => Button(buttonName, 0);

    public static bool GetButtonDown(string buttonName) => Button(buttonName, 1);

    public static bool GetButtonUp(string buttonName) => Button(buttonName, 2);

    static bool Button(string name, int kind)
    {
        (KeyCode a, KeyCode b, GamepadButton pad) = name switch
        {
            "Submit" => (KeyCode.Return, KeyCode.KeypadEnter, GamepadButton.South),
            "Cancel" => (KeyCode.Escape, KeyCode.None, GamepadButton.East),
            "Jump" => (KeyCode.Space, KeyCode.None, GamepadButton.North),
            "Fire1" => (KeyCode.LeftControl, KeyCode.Mouse0, GamepadButton.West),
            _ => throw new ArgumentException($"the input button '{name}' is not set up (known: Submit, Cancel, Jump, Fire1)", nameof(name)),
        };

        return kind switch
        {
            0 => GetKey(a) || GetKey(b) || GetGamepadButton(pad),
            1 => GetKeyDown(a) || GetKeyDown(b) || GetGamepadButtonDown(pad),
            _ => GetKeyUp(a) || GetKeyUp(b) || GetGamepadButtonUp(pad),
        };
    }

    static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        3 => KeyCode.Mouse3,
        4 => KeyCode.Mouse4,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0 to 4"),
    };

    static bool Held(State s, KeyCode key) => (uint)key < (uint)s.Keys.Length && s.Keys[(int)key];

    static bool Down(State s, KeyCode key) => (uint)key < (uint)s.Keys.Length && s.Keys[(int)key] && !s.PreviousKeys[(int)key];

    static bool Up(State s, KeyCode key) => (uint)key < (uint)s.Keys.Length && !s.Keys[(int)key] && s.PreviousKeys[(int)key];

    static float KeyAxis(State s, KeyCode negA, KeyCode negB, KeyCode posA, KeyCode posB)
    {
        var v = 0f;
        if (Held(s, negA) || Held(s, negB))
        {
            v -= 1f;
        }

        if (Held(s, posA) || Held(s, posB))
        {
            v += 1f;
        }

        return v;
    }

    static float WithStick(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;

    static float Ease(float current, float target, float dt)
    {
        if (target == 0f)
        {
            var step = AxisGravity * dt;
            return MathF.Abs(current) <= step ? 0f : current - MathF.Sign(current) * step;
        }

        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f)
        {
            current = 0f;
        }

        var next = current + MathF.Sign(target) * AxisSensitivity * dt;
        return Math.Clamp(next, -1f, 1f);
    }

    /// <summary>Reads the backend and works out this frame's state (the input system calls this once per frame).</summary>
    internal static void Update(float unscaledDt)
    {
        var s = S;
        if (s.Frame == Time.FrameCount)
        {
            return;
        }

        s.Frame = Time.FrameCount;
        var raw = s.Raw;
        raw.ClearEvents();
        s.Backend?.Poll(raw);

        Array.Copy(s.Keys, s.PreviousKeys, s.Keys.Length);
        for (var i = 0; i < s.Keys.Length; i++)
        {
            s.Keys[i] = raw.Keys[i];
        }

        foreach (var k in raw.KeysPressed)
        {
            if ((uint)k < (uint)s.Keys.Length)
            {
                s.Keys[(int)k] = true;
            }
        }

        for (var b = 0; b < 5; b++)
        {
            var bit = 1 << b;
            s.Keys[(int)KeyCode.Mouse0 + b] = (raw.MouseButtons & bit) != 0 || (raw.MouseButtonsPressed & bit) != 0;
        }

        for (var p = 0; p < RawInputState.GamepadCount; p++)
        {
            Array.Copy(s.Pads[p], s.PreviousPads[p], s.Pads[p].Length);
            var pad = raw.Gamepads[p];
            for (var b = 0; b < s.Pads[p].Length; b++)
            {
                s.Pads[p][b] = pad.Connected && pad.Buttons[b];
            }
        }

        var screenHeight = Screen.Height;
        var mouse = new Vector2(raw.MousePosition.X, screenHeight - raw.MousePosition.Y);
        s.PreviousMousePosition = s.HasMousePosition ? s.MousePosition : mouse;
        s.MousePosition = mouse;
        s.HasMousePosition = true;
        s.MouseDelta = raw.LockedMouseDelta != Vector2.Zero
            ? new Vector2(raw.LockedMouseDelta.X, -raw.LockedMouseDelta.Y)
            : mouse - s.PreviousMousePosition;

        UpdateTouches(s, raw, screenHeight, unscaledDt);

        s.Horizontal = Ease(s.Horizontal, KeyAxis(s, KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D), unscaledDt);
        s.Vertical = Ease(s.Vertical, KeyAxis(s, KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W), unscaledDt);

        if (raw.Chars.Count == 0)
        {
            s.InputString = string.Empty;
        }
        else
        {
            var n = Math.Min(raw.Chars.Count, s.CharBuffer.Length);
            for (var i = 0; i < n; i++)
            {
                s.CharBuffer[i] = raw.Chars[i];
            }

            s.InputString = new string(s.CharBuffer, 0, n);
        }

        Cursor.Apply(s.Backend);
    }

    static void UpdateTouches(State s, RawInputState raw, int screenHeight, float dt)
    {
        s.PreviousTouches.Clear();
        s.PreviousTouches.AddRange(s.CurrentTouches);
        s.CurrentTouches.Clear();
        if (raw.Touches.Count > 0)
        {
            foreach (var t in raw.Touches)
            {
                s.CurrentTouches.Add((t.Id, new Vector2(t.Position.X, screenHeight - t.Position.Y), 0f));
            }
        }
        else if (s.Keys[(int)KeyCode.Mouse0])
        {
            // On a desktop the mouse is the one finger while its left button is held.
            s.CurrentTouches.Add((0, s.MousePosition, 0f));
        }

        s.TouchCount = 0;
        foreach (var (id, position, _) in s.CurrentTouches)
        {
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            foreach (var (pid, previous, _) in s.PreviousTouches)
            {
                if (pid == id)
                {
                    delta = position - previous;
                    phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                }
            }

            AddTouch(s, new Touch(id, position, delta, dt, phase));
        }

        foreach (var (pid, previous, _) in s.PreviousTouches)
        {
            var still = false;
            foreach (var (id, _, _) in s.CurrentTouches)
            {
                if (id == pid)
                {
                    still = true;
                    break;
                }
            }

            if (!still)
            {
                var position = raw.Touches.Count == 0 && pid == 0 ? s.MousePosition : previous;
                AddTouch(s, new Touch(pid, position, position - previous, dt, TouchPhase.Ended));
            }
        }
    }

    static void AddTouch(State s, Touch t)
    {
        if (s.TouchCount == s.Touches.Length)
        {
            Array.Resize(ref s.Touches, s.Touches.Length * 2);
        }

        s.Touches[s.TouchCount++] = t;
    }

    /// <summary>Called by the input system while a full-screen overlay holds the input.</summary>
    internal static void SetSuppressed(bool value) => S.Suppressed = value;

    /// <summary>The mouse position whether or not the input is suppressed (for overlays).</summary>
    internal static Vector2 RawMousePosition => S.MousePosition;

    internal static bool RawKey(KeyCode key) => Held(S, key);

    internal static bool RawKeyDown(KeyCode key) => Down(S, key);

    internal static bool RawKeyUp(KeyCode key) => Up(S, key);
}

/// <summary>The mouse cursor's lock and visibility, applied to the window each frame.</summary>
public static class Cursor
{
    sealed class State
    {
        public CursorLockMode LockState = CursorLockMode.None;
        public bool Visible = true;
        public bool Dirty = true;
    }

    static readonly PerRuntime<State> Current = new();

    public static CursorLockMode LockState
    {
        get => Current.Value.LockState;
        set
        {
            var s = Current.Value;
            if (s.LockState != value)
            {
                s.LockState = value;
                s.Dirty = true;
            }
        }
    }

    public static bool Visible
    {
        get => Current.Value.Visible;
        set
        {
            var s = Current.Value;
            if (s.Visible != value)
            {
                s.Visible = value;
                s.Dirty = true;
            }
        }
    }

    internal static void Apply(IInputBackend? backend)
    {
        var s = Current.Value;
        if (s.Dirty && backend != null)
        {
            s.Dirty = false;
            backend.SetCursor(s.LockState, s.Visible);
        }
    }
}

/// <summary>The system clipboard's text (kept in memory when no backend is set).</summary>
public static class Clipboard
{
    sealed class State
    {
        public string Text = string.Empty;
    }

    static readonly PerRuntime<State> Current = new();

    public static string Text
    {
        get => Input.Backend?.GetClipboardText() ?? Current.Value.Text;
        set
        {
            value ??= string.Empty;
            Current.Value.Text = value;
            Input.Backend?.SetClipboardText(value);
        }
    }
}
