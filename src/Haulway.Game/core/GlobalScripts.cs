namespace Haulway.Game.Core;

/// <summary>Values kept for the life of a run for compatibility with older saves and scenes; the game reads none of them.</summary>
public static class GlobalScripts
{
    public static int currentIndex { get => PerRun<ClassWide>.Value.currentIndex; set => PerRun<ClassWide>.Value.currentIndex = value; }
    public static int currentLevelIndex { get => PerRun<ClassWide>.Value.currentLevelIndex; set => PerRun<ClassWide>.Value.currentLevelIndex = value; }
    public static int levelNo { get => PerRun<ClassWide>.Value.levelNo; set => PerRun<ClassWide>.Value.levelNo = value; }
    public static bool timeOver { get => PerRun<ClassWide>.Value.timeOver; set => PerRun<ClassWide>.Value.timeOver = value; }
    public static bool gameStarted { get => PerRun<ClassWide>.Value.gameStarted; set => PerRun<ClassWide>.Value.gameStarted = value; }

    // The class-wide values of this type, one set per run of the game (see PerRun).
    sealed class ClassWide
    {
        public int currentIndex = 1;
        public int currentLevelIndex;
        public int levelNo = -1;
        public bool timeOver;
        public bool gameStarted;
    }
}
