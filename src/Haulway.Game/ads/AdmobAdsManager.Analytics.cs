using System.Globalization;
using Haulway.Game.Core;
using Haulway.Packages.Analytics;

namespace Haulway.Game.Ads;

// Level and design events for the analytics client. They are sent only once the analytics start-up has
// switched analytics on; earlier ones are dropped, not queued.
public sealed partial class AdmobAdsManager
{
    public void MissionOrLevelStartedEventLog(string GameMode, int LevelNumber) => LevelEvent("LevelStarted_", GameMode, LevelNumber);

    public void MissionOrLevelFailEventLog(string GameMode, int LevelNumber) => LevelEvent("LevelFail_", GameMode, LevelNumber);

    public void MissionOrLevelCompletedEventLog(string GameMode, int LevelNumber) => LevelEvent("LevelComplete_", GameMode, LevelNumber);

    /// <summary>Sends an event named <paramref name="str"/> once analytics is on.</summary>
    public static void DesignEvent(string str)
    {
        if (Constants.firebaseInitialized)
        {
            AnalyticsClient.Current?.LogEvent(str);
        }
    }

    /// <summary>The name of a level event: prefix, mode, "_Level_", and the number in decimal digits.</summary>
    internal static string LevelEventName(string prefix, string? gameMode, int levelNumber) =>
        prefix + gameMode + "_Level_" + levelNumber.ToString(CultureInfo.InvariantCulture);

    void LevelEvent(string prefix, string? gameMode, int levelNumber)
    {
        var name = LevelEventName(prefix, gameMode, levelNumber);
        if (Constants.firebaseInitialized)
        {
            AnalyticsClient.Current?.LogEvent(name);
        }

        if (LogTest)
        {
            Logging.Log(name);
        }
    }
}
