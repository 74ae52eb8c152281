using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Packages.Vehicles;

/// <summary>
/// The player's driving input from the engine's <see cref="Input"/>: arrows or WASD steer and work
/// the pedals, space is the handbrake; the first gamepad's left stick steers, the right trigger is
/// the throttle, the left trigger the brake, the south button (A) the handbrake and the right stick
/// orbits the camera; touches (the mouse while held, on a desktop) press the on-screen controls, the
/// mouse's position tilts, and a drag with a mouse button held orbits the camera unless the press
/// began on the interface (a HUD button, an overlay such as the ads inspector, keeps its click).
/// </summary>
public sealed class EngineDrivingInput : IDrivingInputBackend
{
    public static EngineDrivingInput Instance { get; } = new();

    public void Fill(DrivingRawInput raw)
    {
        raw.KeyLeft = Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A);
        raw.KeyRight = Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D);
        raw.KeyThrottle = Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W);
        raw.KeyBrake = Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S);
        raw.KeyHandbrake = Input.GetKey(KeyCode.Space);

        if (Input.IsGamepadConnected())
        {
            raw.PadSteer = Input.GetGamepadAxis(GamepadAxis.LeftX);
            raw.PadThrottle = Input.GetGamepadAxis(GamepadAxis.RightTrigger);
            raw.PadBrake = Input.GetGamepadAxis(GamepadAxis.LeftTrigger);
            raw.PadHandbrake = Input.GetGamepadButton(GamepadButton.South);
            raw.PadLook = new Vector2(Input.GetGamepadAxis(GamepadAxis.RightX), Input.GetGamepadAxis(GamepadAxis.RightY));
        }
        else
        {
            raw.PadSteer = raw.PadThrottle = raw.PadBrake = 0f;
            raw.PadHandbrake = false;
            raw.PadLook = Vector2.Zero;
        }

        // The engine counts pixels from the bottom-left; the on-screen layout from the top-left.
        var height = Screen.Height;
        raw.ScreenSize = new Vector2(Screen.Width, height);
        raw.ClearPointers();
        var touches = Input.TouchCount;
        for (var i = 0; i < touches; i++)
        {
            var t = Input.GetTouch(i);
            var down = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            raw.AddPointer(new PointerState(t.FingerId, new Vector2(t.Position.X, height - t.Position.Y), down));
        }

        var mouse = Input.MousePosition;
        raw.Hover = Input.IsSuppressed ? null : new Vector2(mouse.X, height - mouse.Y);
        var dragging = Input.GetMouseButton(0) || Input.GetMouseButton(1);
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1))
        {
            raw.PressBeganOverInterface = EventSystem.Current.IsPointerOverGameObject() || EventSystem.Current.IsPointerOverOverlay;
        }
        else if (!dragging)
        {
            raw.PressBeganOverInterface = false;
        }

        var delta = Input.MouseDelta;
        raw.PointerDrag = dragging && !raw.PressBeganOverInterface ? new Vector2(delta.X, -delta.Y) : Vector2.Zero;
    }
}
