namespace Haulway.Game.Core;

/// <summary>
/// The names of the scenes of the build list, in build order: every place that loads, registers or
/// asks for a scene by name uses these.
/// </summary>
public static class SceneNames
{
    public const string Privacy = "Privacy";
    public const string Loading = "Loading";
    public const string MainScene = "Main_Scene";
    public const string GameScene = "Game_Scene";
    public const string GamePlayNight = "GamePlayNight";

    // Development scenes, after the game's own.
    public const string UiTest = "UiTestScene";
    public const string TestTrack = "TestTrack";
    public const string PropTrack = "PropTrack";
}
