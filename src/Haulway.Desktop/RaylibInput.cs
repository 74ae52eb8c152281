/*
 * Copies raylib's current input into the engine's RawInputState on each Poll, replacing held state
 * and appending the key presses and typed characters queued since the last call. Two static tables
 * built from the same key list serve it: one is walked to ask raylib about each known key, the
 * other turns raylib's queued key codes back into engine keys. Two things are remembered between
 * calls: which gamepad slots were connected, so a pad's arrival and loss are handled once, and the
 * cursor mode last given to SetCursor, which decides whether Poll writes the locked mouse
 * movement.
 */
using System.Numerics;
using Haulway.Engine;
using Raylib_cs;
using EGamepadAxis = Haulway.Engine.GamepadAxis;
using EGamepadButton = Haulway.Engine.GamepadButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;

namespace Haulway.Desktop;

/// <summary>
/// Reads the window's keyboard, mouse, wheel, touch points and gamepads (with SDL-format mappings) into
/// the engine's input each frame, and applies the cursor's lock and visibility.
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    /// <summary>
    /// Indexed by raylib key code. Codes with no engine key keep the enum's zero value, and Poll
    /// skips entries equal to KeyCode.None.
    /// </summary>
    static readonly KeyCode[] FromRaylib = BuildReverse();

    /// <summary>
    /// Raylib names buttons by position: RightFaceDown is the lowest of the four on the right,
    /// Trigger1 is the shoulder button and Trigger2 the trigger below it, taken here as a plain
    /// button beside its analogue axis.
    /// </summary>
    static readonly (EGamepadButton Button, RGamepadButton Raylib)[] PadButtons =
    {
        (EGamepadButton.South, RGamepadButton.RightFaceDown),
        (EGamepadButton.East, RGamepadButton.RightFaceRight),
        (EGamepadButton.West, RGamepadButton.RightFaceLeft),
        (EGamepadButton.North, RGamepadButton.RightFaceUp),
        (EGamepadButton.LeftShoulder, RGamepadButton.LeftTrigger1),
        (EGamepadButton.RightShoulder, RGamepadButton.RightTrigger1),
        (EGamepadButton.LeftTrigger, RGamepadButton.LeftTrigger2),
        (EGamepadButton.RightTrigger, RGamepadButton.RightTrigger2),
        (EGamepadButton.Select, RGamepadButton.MiddleLeft),
        (EGamepadButton.Start, RGamepadButton.MiddleRight),
        (EGamepadButton.Guide, RGamepadButton.Middle),
        (EGamepadButton.LeftStick, RGamepadButton.LeftThumb),
        (EGamepadButton.RightStick, RGamepadButton.RightThumb),
        (EGamepadButton.DpadUp, RGamepadButton.LeftFaceUp),
        (EGamepadButton.DpadDown, RGamepadButton.LeftFaceDown),
        (EGamepadButton.DpadLeft, RGamepadButton.LeftFaceLeft),
        (EGamepadButton.DpadRight, RGamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// Connection state found by the previous Poll, one entry per slot.
    /// </summary>
    readonly bool[] padWasConnected = new bool[RawInputState.GamepadCount];
    CursorLockMode lockMode;

    public bool TouchSupported => false;

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftCommand, KeyboardKey.LeftSuper), (KeyCode.RightCommand, KeyboardKey.RightSuper),
            (KeyCode.Menu, KeyboardKey.KeyboardMenu), (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.BackQuote, KeyboardKey.Grave),
        };
        // The loops rely on both enums numbering these keys consecutively: i = 3 pairs Alpha3 with
        // raylib's Three, and Keypad3 with Kp3.
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }

        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return list.ToArray();
    }

    static KeyCode[] BuildReverse()
    {
        // Raylib's highest keyboard code is 348 (KeyboardMenu), so every listed key fits; the
        // check below drops a larger code instead of throwing.
        var reverse = new KeyCode[400];
        foreach (var (key, rl) in BuildKeys())
        {
            if ((int)rl < reverse.Length)
            {
                reverse[(int)rl] = key;
            }
        }

        return reverse;
    }

    public void Poll(RawInputState state)
    {
        state.MousePosition = Raylib.GetMousePosition();
        var buttons = 0;
        var pressed = 0;
        // Bit b stands for raylib button b (0 left, 1 right, 2 middle, then two side buttons).
        // Left and middle held together give 1 | 4 = 5. The pressed mask has a bit only in the
        // frame its button goes down.
        for (var b = 0; b < 5; b++)
        {
            if (Raylib.IsMouseButtonDown((MouseButton)b))
            {
                buttons |= 1 << b;
            }

            if (Raylib.IsMouseButtonPressed((MouseButton)b))
            {
                pressed |= 1 << b;
            }
        }

        state.MouseButtons = buttons;
        state.MouseButtonsPressed = pressed;
        state.Wheel = Raylib.GetMouseWheelMoveV();
        // Outside Locked mode this method leaves the delta as it was.
        if (lockMode == CursorLockMode.Locked)
        {
            state.LockedMouseDelta = Raylib.GetMouseDelta();
        }

        foreach (var (key, rl) in Keys)
        {
            state.Keys[(int)key] = Raylib.IsKeyDown(rl);
        }

        // Raylib hands out queued presses one at a time and returns 0 once the queue is empty, so
        // this drains it in order. It also catches a key pressed and released between two polls,
        // which IsKeyDown above would miss.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k < FromRaylib.Length && FromRaylib[k] != KeyCode.None)
            {
                state.KeysPressed.Add(FromRaylib[k]);
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // The engine takes single UTF-16 units, so a code point that needs two is dropped:
            // U+00E9 passes, an emoji such as U+1F600 does not.
            if (c <= 0xFFFF && !char.IsSurrogate((char)c))
            {
                state.Chars.Add((char)c);
            }
        }

        state.Touches.Clear();
        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            state.Touches.Add(new RawTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        }

        for (var p = 0; p < RawInputState.GamepadCount; p++)
        {
            var pad = state.Gamepads[p];
            var connected = Raylib.IsGamepadAvailable(p);
            // After a pad goes, nothing here writes to its state again, so the Reset on the first
            // poll that finds it missing is the one chance to drop what it last held.
            if (!connected)
            {
                if (padWasConnected[p])
                {
                    pad.Reset();
                    padWasConnected[p] = false;
                }

                continue;
            }

            if (!padWasConnected[p])
            {
                padWasConnected[p] = true;
                pad.Name = Raylib.GetGamepadName_(p) ?? "Gamepad";
            }

            pad.Connected = true;
            pad.Axes[(int)EGamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(p, RGamepadAxis.LeftX);
            // Raylib reports a stick pushed up as negative; negating makes up positive, so -1
            // becomes 1.
            pad.Axes[(int)EGamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(p, RGamepadAxis.LeftY);
            pad.Axes[(int)EGamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(p, RGamepadAxis.RightX);
            pad.Axes[(int)EGamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(p, RGamepadAxis.RightY);
            // Raylib's triggers run from -1 at rest to 1 fully pressed; this maps them to 0 to 1,
            // so a half pull of 0 becomes 0.5.
            pad.Axes[(int)EGamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(p, RGamepadAxis.LeftTrigger) + 1f) * 0.5f;
            pad.Axes[(int)EGamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(p, RGamepadAxis.RightTrigger) + 1f) * 0.5f;
            foreach (var (button, rl) in PadButtons)
            {
                pad.Buttons[(int)button] = Raylib.IsGamepadButtonDown(p, rl);
            }
        }
    }

    public void SetCursor(CursorLockMode mode, bool visible)
    {
        // The lock is switched only when it changes, so repeating the same mode does not disable
        // or enable the cursor again.
        if (mode == CursorLockMode.Locked && lockMode != CursorLockMode.Locked)
        {
            Raylib.DisableCursor();
        }
        else if (mode != CursorLockMode.Locked && lockMode == CursorLockMode.Locked)
        {
            Raylib.EnableCursor();
        }

        lockMode = mode;
        // Visibility comes after the unlock, because EnableCursor also shows the cursor and a
        // hidden one must be hidden again. While locked, the visible argument is ignored.
        if (mode != CursorLockMode.Locked)
        {
            if (visible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }
    }

    public string GetClipboardText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    /// <summary>Loads SDL-format gamepad mappings from a file, if it exists; returns how many lines were given.</summary>
    public static int LoadMappings(string path)
    {
        if (!File.Exists(path))
        {
            return 0;
        }

        var text = File.ReadAllText(path);
        Raylib.SetGamepadMappings(text);
        // Counts non-empty lines, comment lines included, not the mappings raylib accepted.
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
    }
}
