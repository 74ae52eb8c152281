namespace Haulway.Engine;

/// <summary>Keyboard keys and mouse buttons (<see cref="Mouse0"/> left, <see cref="Mouse1"/> right, <see cref="Mouse2"/> middle).</summary>
public enum KeyCode
{
    None,
    Backspace,
    Tab,
    Return,
    Escape,
    Space,
    Delete,
    Insert,
    Home,
    End,
    PageUp,
    PageDown,
    UpArrow,
    DownArrow,
    RightArrow,
    LeftArrow,
    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Keypad0,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad5,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
    KeypadPeriod,
    KeypadDivide,
    KeypadMultiply,
    KeypadMinus,
    KeypadPlus,
    KeypadEnter,
    KeypadEquals,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    LeftCommand,
    RightCommand,
    Menu,
    CapsLock,
    Pause,
    Print,
    Minus,
    Equals,
    LeftBracket,
    RightBracket,
    Backslash,
    Semicolon,
    Quote,
    Comma,
    Period,
    Slash,
    BackQuote,
    Mouse0,
    Mouse1,
    Mouse2,
    Mouse3,
    Mouse4,
}

/// <summary>Gamepad buttons by position (South is A on most pads, East is B).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Select,
    Start,
    Guide,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>Gamepad axes: sticks from -1 to 1 (up and right positive), triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>How the mouse cursor is held.</summary>
public enum CursorLockMode
{
    /// <summary>Free.</summary>
    None,

    /// <summary>Held in place and hidden; mouse movement still arrives as deltas (free look).</summary>
    Locked,

    /// <summary>Kept inside the window.</summary>
    Confined,
}

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen (on a desktop: the mouse while its left button is held). Positions are pixels from the bottom-left.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, System.Numerics.Vector2 position, System.Numerics.Vector2 deltaPosition, float deltaTime, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        DeltaTime = deltaTime;
        Phase = phase;
    }

    public int FingerId { get; }

    public System.Numerics.Vector2 Position { get; }

    /// <summary>Movement since the last frame.</summary>
    public System.Numerics.Vector2 DeltaPosition { get; }

    /// <summary>Seconds since the touch last moved or began.</summary>
    public float DeltaTime { get; }

    public TouchPhase Phase { get; }

    public int TapCount => 1;
}
