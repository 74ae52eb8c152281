using Haulway.Engine;
using Haulway.Game.LevelPlay;

namespace Haulway.Game.Scenes.Gameplay;

/// <summary>Keyboard shortcuts of the gameplay scenes: Esc pauses and resumes, as the pause and resume buttons do.</summary>
public sealed class GameplayKeys : Component
{
    public GamePlayhandler? controller;

    public override void Update()
    {
        if (controller == null || !Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }

        // The completion and failed panels have buttons of their own; Esc leaves them be.
        if (controller.completedPanel is { ActiveSelf: true } || controller.failedPanel is { ActiveSelf: true })
        {
            return;
        }

        controller.OnClickPause(!controller.isPaused);
    }
}
