using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.Scenes;

/// <summary>How a run begins: at scene 0, or at a later scene with scene 0's kept objects made first.</summary>
public static class GameStart
{
    /// <summary>
    /// Starts the run at <paramref name="sceneName"/>. Any scene but scene 0 gets the objects scene 0
    /// keeps for the whole run (key registry, ads manager, analytics start-up) before it loads, so
    /// starting a development run in the middle of the game behaves like a run that got there.
    /// </summary>
    public static void Begin(string sceneName)
    {
        if (sceneName != SceneNames.Privacy)
        {
            using (Runtime.Current!.BeginConstruction())
            {
                PrivacySceneBuilder.BuildRunObjects(startAdsAtStart: true);
            }
        }

        SceneManager.LoadScene(sceneName);
    }
}
