using Haulway.Engine;
using Haulway.Game.LevelPlay;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// Keyboard shortcuts of the gameplay scenes: Esc pauses and resumes, as the pause and resume buttons do;
/// C switches the camera, as the camera button does. When the window loses the focus the level pauses
/// (the player comes back to the pause panel), unless the saved setting PauseOnFocusLoss is 0. In a
/// replay Esc and the lost focus pause its timeline instead.
/// </summary>
public sealed class GameplayKeys : Component
{
    /// <summary>The saved setting: 1 (the default, also when absent) pauses a level when the window loses the focus; 0 plays on.</summary>
    public const string PauseOnFocusLossKey = "PauseOnFocusLoss";

    public GamePlayhandler? controller;

    bool wasFocused = true;

    public override void Update()
    {
        if (controller == null)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.C) && !controller.isPaused)
        {
            controller.ChangeCamera();
        }

        var focused = Application.IsFocused;
        var lostFocus = wasFocused && !focused;
        wasFocused = focused;

        // The completion and failed panels have buttons of their own; Esc and the focus leave them be.
        if (controller.completedPanel is { ActiveSelf: true } || controller.failedPanel is { ActiveSelf: true })
        {
            return;
        }

        // A replay pauses on its timeline, which holds its step, and has no pause panel.
        if (controller.Replay is { IsOver: false } replay)
        {
            if (lostFocus && SettingsStore.Current.GetInt(PauseOnFocusLossKey, 1) != 0)
            {
                replay.Pause();
            }
            else if (Input.GetKeyDown(KeyCode.Escape))
            {
                replay.TogglePause();
            }

            return;
        }

        if (lostFocus && !controller.isPaused && SettingsStore.Current.GetInt(PauseOnFocusLossKey, 1) != 0)
        {
            controller.OnClickPause(true);
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            controller.OnClickPause(!controller.isPaused);
        }
    }
}
