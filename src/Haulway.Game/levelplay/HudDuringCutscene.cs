using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// Hides the HUD canvas (and the on-screen controls on it) while the level controller plays the
/// completion cutscene, and shows it again once the completion panel is up. Put it on the HUD's
/// canvas object. Main thread.
/// </summary>
public sealed class HudDuringCutscene : Component
{
    public GamePlayhandler? controller;

    Canvas? canvas;

    public override void LateUpdate()
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas == null || controller == null)
        {
            return;
        }

        var shown = !controller.IsCompleting;
        if (canvas.Enabled != shown)
        {
            canvas.Enabled = shown;
        }
    }
}
