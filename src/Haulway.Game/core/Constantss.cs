using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>Flags of the ads code, kept for the life of a run.</summary>
public static class Constantss
{
    public static string adsRemoteConfigStatus { get => ThisRun.Value.adsRemoteConfigStatus; set => ThisRun.Value.adsRemoteConfigStatus = value; }
    public static bool isGamePaused { get => ThisRun.Value.isGamePaused; set => ThisRun.Value.isGamePaused = value; }
    public static bool isAdPlaying { get => ThisRun.Value.isAdPlaying; set => ThisRun.Value.isAdPlaying = value; }
    public static bool showInterstitial { get => ThisRun.Value.showInterstitial; set => ThisRun.Value.showInterstitial = value; }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public string adsRemoteConfigStatus = "1";
        public bool isGamePaused;
        public bool isAdPlaying;
        public bool showInterstitial = true;
    }
}
