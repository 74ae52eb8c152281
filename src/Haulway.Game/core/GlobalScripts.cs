using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>Values kept for the life of a run for compatibility with older saves and scenes; the game reads none of them.</summary>
public static class GlobalScripts
{
    public static int currentIndex { get => ThisRun.Value.currentIndex; set => ThisRun.Value.currentIndex = value; }
    public static int currentLevelIndex { get => ThisRun.Value.currentLevelIndex; set => ThisRun.Value.currentLevelIndex = value; }
    public static int levelNo { get => ThisRun.Value.levelNo; set => ThisRun.Value.levelNo = value; }
    public static bool timeOver { get => ThisRun.Value.timeOver; set => ThisRun.Value.timeOver = value; }
    public static bool gameStarted { get => ThisRun.Value.gameStarted; set => ThisRun.Value.gameStarted = value; }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public int currentIndex = 1;
        public int currentLevelIndex;
        public int levelNo = -1;
        public bool timeOver;
        public bool gameStarted;
    }
}
