namespace Haulway.Game.Core;

/// <summary>Process-wide values kept for compatibility with older saves and scenes; the game reads none of them.</summary>
public static class GlobalScripts
{
    public static int currentIndex = 1;
    public static int currentLevelIndex;
    public static int levelNo = -1;
    public static bool timeOver;
    public static bool gameStarted;

    /// <summary>Puts every value back to its start-of-process value (tests).</summary>
    internal static void ResetForTests()
    {
        currentIndex = 1;
        currentLevelIndex = 0;
        levelNo = -1;
        timeOver = false;
        gameStarted = false;
    }
}
