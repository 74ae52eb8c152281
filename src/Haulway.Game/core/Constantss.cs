namespace Haulway.Game.Core;

/// <summary>Flags of the ads code, kept for the life of a run.</summary>
public static class Constantss
{
    public static string adsRemoteConfigStatus { get => PerRun<ClassWide>.Value.adsRemoteConfigStatus; set => PerRun<ClassWide>.Value.adsRemoteConfigStatus = value; }
    public static bool isGamePaused { get => PerRun<ClassWide>.Value.isGamePaused; set => PerRun<ClassWide>.Value.isGamePaused = value; }
    public static bool isAdPlaying { get => PerRun<ClassWide>.Value.isAdPlaying; set => PerRun<ClassWide>.Value.isAdPlaying = value; }
    public static bool showInterstitial { get => PerRun<ClassWide>.Value.showInterstitial; set => PerRun<ClassWide>.Value.showInterstitial = value; }

    // The class-wide values of this type, one set per run of the game (see PerRun).
    sealed class ClassWide
    {
        public string adsRemoteConfigStatus = "1";
        public bool isGamePaused;
        public bool isAdPlaying;
        public bool showInterstitial = true;
    }
}
