using System.Numerics;

namespace Haulway.Engine;

/// <summary>A raw touch point from a backend: an id that stays while the finger is down, and a position in pixels from the top-left.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>One gamepad's raw state.</summary>
public sealed class RawGamepad
{
    public bool Connected;
    public string Name = string.Empty;

    /// <summary>Indexed by <see cref="GamepadAxis"/>; sticks -1..1 with up and right positive, triggers 0..1.</summary>
    public readonly float[] Axes = new float[6];

    /// <summary>Indexed by <see cref="GamepadButton"/>.</summary>
    public readonly bool[] Buttons = new bool[17];

    public void Reset()
    {
        Connected = false;
        Name = string.Empty;
        Array.Clear(Axes);
        Array.Clear(Buttons);
    }
}

/// <summary>
/// What a backend reports each frame. Positions are in window pixels from the top-left, as window
/// systems give them; <see cref="Input"/> turns them round to the bottom-left origin game code uses.
/// Press events catch a key or button pressed and released within one frame.
/// </summary>
public sealed class RawInputState
{
    public const int GamepadCount = 4;

    public Vector2 MousePosition;

    /// <summary>Mouse buttons held, one bit per button (bit 0 left, 1 right, 2 middle).</summary>
    public int MouseButtons;

    /// <summary>Mouse buttons pressed this frame, one bit per button, even if already released.</summary>
    public int MouseButtonsPressed;

    /// <summary>Wheel notches this frame (up positive).</summary>
    public Vector2 Wheel;

    /// <summary>Mouse movement this frame when the cursor is locked (position does not move then).</summary>
    public Vector2 LockedMouseDelta;

    /// <summary>Keys held, indexed by <see cref="KeyCode"/>.</summary>
    public readonly bool[] Keys = new bool[(int)KeyCode.Mouse4 + 1];

    /// <summary>Keys pressed this frame, even if already released.</summary>
    public readonly List<KeyCode> KeysPressed = new();

    /// <summary>Characters typed this frame, in order.</summary>
    public readonly List<char> Chars = new();

    /// <summary>Fingers on a touch screen.</summary>
    public readonly List<RawTouch> Touches = new();

    public readonly RawGamepad[] Gamepads = { new(), new(), new(), new() };

    /// <summary>Clears the events of one frame (presses, characters, wheel), keeping what is held.</summary>
    public void ClearEvents()
    {
        MouseButtonsPressed = 0;
        Wheel = Vector2.Zero;
        LockedMouseDelta = Vector2.Zero;
        KeysPressed.Clear();
        Chars.Clear();
    }
}

/// <summary>
/// Where input comes from: the desktop host reads the window; tests use <see cref="ScriptedInput"/>.
/// Called on the main thread once per frame, before the frame update.
/// </summary>
public interface IInputBackend
{
    /// <summary>True on a device with a touch screen.</summary>
    bool TouchSupported { get; }

    /// <summary>Fills <paramref name="state"/> with this frame's input (its events were cleared before the call).</summary>
    void Poll(RawInputState state);

    /// <summary>Applies the cursor's lock and visibility.</summary>
    void SetCursor(CursorLockMode lockMode, bool visible);

    string GetClipboardText();

    void SetClipboardText(string text);
}
