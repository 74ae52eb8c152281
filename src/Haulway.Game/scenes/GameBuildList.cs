using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.Scenes;

/// <summary>Fills the engine's build list with the game's scenes, in build order.</summary>
public static class GameBuildList
{
    public static void Register(BuildList list)
    {
        list.Add(SceneNames.Privacy, PrivacySceneBuilder.Build);
        list.Add(SceneNames.Loading, LoadingSceneBuilder.Build);
        list.Add(SceneNames.MainScene, MainSceneBuilder.Build);
        list.Add(SceneNames.GameScene, GameplaySceneBuilder.BuildDay);
        list.Add(SceneNames.GamePlayNight, GameplaySceneBuilder.BuildNight);

        // Development scenes, when the tools are installed, come after the game's own.
        DevelopmentTools.Installed?.AddScenes(list);
    }
}
