namespace Haulway.Game.Core;

/// <summary>Process-wide flags of the ads code.</summary>
public static class Constantss
{
    public static string adsRemoteConfigStatus = "1";
    public static bool isGamePaused;
    public static bool isAdPlaying;
    public static bool showInterstitial = true;

    internal static void ResetForTests()
    {
        adsRemoteConfigStatus = "1";
        isGamePaused = false;
        isAdPlaying = false;
        showInterstitial = true;
    }
}
