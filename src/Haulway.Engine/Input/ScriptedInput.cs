using System.Numerics;
using Haulway.Engine.UI;

namespace Haulway.Engine;

/// <summary>
/// Input driven by a test: set what is held and queue what happens, then step frames. Positions are
/// window pixels from the top-left (as a window system gives them). Each change shows from the next
/// frame's input poll; queued presses and typed characters are delivered once.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly bool[] keys = new bool[(int)KeyCode.Mouse4 + 1];
    readonly List<KeyCode> pressed = new();
    readonly List<char> chars = new();
    readonly List<RawTouch> touches = new();
    int mouseButtons;
    int mousePressed;
    Vector2 wheel;
    string clipboard = string.Empty;

    /// <summary>Creates a scripted backend and makes it the input of the running engine.</summary>
    public static ScriptedInput Install(bool touchSupported = false)
    {
        var input = new ScriptedInput { TouchSupported = touchSupported };
        Input.SetBackend(input);
        return input;
    }

    public bool TouchSupported { get; set; }

    public Vector2 MousePosition { get; set; }

    /// <summary>The last cursor state the engine applied.</summary>
    public CursorLockMode CursorLockState { get; private set; }

    public bool CursorVisible { get; private set; } = true;

    /// <summary>The first gamepad; set <see cref="RawGamepad.Connected"/> and its axes and buttons.</summary>
    public RawGamepad Gamepad { get; } = new();

    public ScriptedInput MoveMouse(float x, float y)
    {
        MousePosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Holds a mouse button (0 left, 1 right, 2 middle).</summary>
    public ScriptedInput PressMouse(int button = 0)
    {
        mouseButtons |= 1 << button;
        mousePressed |= 1 << button;
        return this;
    }

    public ScriptedInput ReleaseMouse(int button = 0)
    {
        mouseButtons &= ~(1 << button);
        return this;
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> (up positive) in the next frame.</summary>
    public ScriptedInput Scroll(float notches)
    {
        wheel.Y += notches;
        return this;
    }

    public ScriptedInput PressKey(KeyCode key)
    {
        keys[(int)key] = true;
        pressed.Add(key);
        return this;
    }

    public ScriptedInput ReleaseKey(KeyCode key)
    {
        keys[(int)key] = false;
        return this;
    }

    /// <summary>A key pressed and released within one frame: it reads as down for that frame.</summary>
    public ScriptedInput TapKey(KeyCode key)
    {
        pressed.Add(key);
        return this;
    }

    /// <summary>Types characters, all delivered in the next frame.</summary>
    public ScriptedInput Type(string text)
    {
        chars.AddRange(text);
        return this;
    }

    /// <summary>Puts fingers on a touch screen (replacing those down before); an empty call lifts them all.</summary>
    public ScriptedInput SetTouches(params RawTouch[] fingers)
    {
        touches.Clear();
        touches.AddRange(fingers);
        return this;
    }

    /// <summary>The window-pixel centre of a UI element as last laid out (call after a frame has run).</summary>
    public static Vector2 CenterOf(RectTransform rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.Center.X, Screen.Height - r.Center.Y);
    }

    /// <summary>Moves the mouse to the centre of a UI element.</summary>
    public ScriptedInput PointAt(RectTransform rect)
    {
        MousePosition = CenterOf(rect);
        return this;
    }

    void IInputBackend.Poll(RawInputState state)
    {
        state.MousePosition = MousePosition;
        state.MouseButtons = mouseButtons;
        state.MouseButtonsPressed = mousePressed;
        state.Wheel = wheel;
        Array.Copy(keys, state.Keys, keys.Length);
        state.KeysPressed.AddRange(pressed);
        state.Chars.AddRange(chars);
        state.Touches.Clear();
        state.Touches.AddRange(touches);
        var pad = state.Gamepads[0];
        pad.Connected = Gamepad.Connected;
        pad.Name = Gamepad.Name;
        Array.Copy(Gamepad.Axes, pad.Axes, pad.Axes.Length);
        Array.Copy(Gamepad.Buttons, pad.Buttons, pad.Buttons.Length);
        mousePressed = 0;
        wheel = Vector2.Zero;
        pressed.Clear();
        chars.Clear();
    }

    void IInputBackend.SetCursor(CursorLockMode lockMode, bool visible)
    {
        CursorLockState = lockMode;
        CursorVisible = visible;
    }

    string IInputBackend.GetClipboardText() => clipboard;

    void IInputBackend.SetClipboardText(string text) => clipboard = text;
}
