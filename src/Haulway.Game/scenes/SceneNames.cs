namespace Haulway.Game.Scenes;

/// <summary>The scenes of the build list, in build order.</summary>
public static class SceneNames
{
    public const string Privacy = "Privacy";
    public const string Loading = "Loading";
    public const string MainScene = "Main_Scene";
    public const string GameScene = "Game_Scene";
    public const string GamePlayNight = "GamePlayNight";
}
