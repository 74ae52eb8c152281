using Haulway.Engine.UI;

namespace Haulway.Engine;

/// <summary>
/// Joins input to the frame loop: each frame, before the frame updates, it reads the backend into
/// <see cref="Input"/>, gives the pointer to the screen overlays (an overlay that holds the input
/// silences the rest), and dispatches pointer and keyboard events to the UI. The engine adds it by
/// itself when a backend is set, a canvas is enabled or an overlay is shown.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>Adds the input system to the running engine if it is not there yet.</summary>
    public static void EnsureInstalled()
    {
        var runtime = Runtime.Current;
        if (runtime == null || runtime.GetSystem<InputSystem>() != null)
        {
            return;
        }


        runtime.AddSystem(new InputSystem());
    }

    public void PollInput()
    {
        Input.Update(Time.UnscaledDeltaTime);
        var overlays = ScreenOverlays.DispatchPointer();
        Input.SetSuppressed(overlays == OverlayInput.Captured);
        if (overlays == OverlayInput.Captured)
        {
            EventSystem.Current.CancelPointer();
        }
        else
        {
            EventSystem.Current.Process(pointerBlocked: overlays == OverlayInput.PointerTaken);
        }
    }
}
