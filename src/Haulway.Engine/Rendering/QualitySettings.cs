namespace Haulway.Engine;

/// <summary>
/// One quality level: what it costs and what it shows; a change applies from the next frame.
/// </summary>
/// <param name="Name">The level's name as shown to players.</param>
/// <param name="AntiAliasing">Edge smoothing: 0 none, 4 smooth edges (the strength four-sample multisampling gives).</param>
/// <param name="DrawDistance">Share of each camera's far clip distance that is drawn (fog follows it).</param>
/// <param name="PixelLightCount">Point and spot lights lighting the scene at once, nearest the camera first.</param>
/// <param name="ParticleBudget">Share of each particle system's particle limit that is used.</param>
/// <param name="LodBias">Multiplier of every level-of-detail height (higher keeps detail farther away).</param>
/// <param name="ShadowMapSize">
/// Side in texels of the map of the sun's shadows by day; 0 draws no map, and every object that casts
/// shadows has a soft shadow on the ground under it instead (as by night at every level).
/// </param>
public readonly record struct QualityLevel(string Name, int AntiAliasing, float DrawDistance, int PixelLightCount, float ParticleBudget, float LodBias, int ShadowMapSize);

/// <summary>
/// The quality levels 0 (lowest) to 5 (highest) and the one in use. Main thread only; the level is
/// reset with each new engine runtime.
/// </summary>
public static class QualitySettings
{
    /// <summary>The level a run starts at unless something sets another.</summary>
    public const int DefaultLevel = 5;

    static readonly QualityLevel[] All =
    {
        new("Very Low", 0, 0.35f, 0, 0.25f, 0.5f, 0),
        new("Low", 0, 0.5f, 1, 0.4f, 0.7f, 0),
        new("Medium", 0, 0.7f, 2, 0.6f, 0.85f, 1024),
        new("High", 0, 0.85f, 4, 0.8f, 1f, 1024),
        new("Very High", 4, 1f, 6, 1f, 1.5f, 2048),
        new("Ultra", 4, 1f, 8, 1f, 2f, 2048),
    };

    static readonly string[] LevelNames = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };

    sealed class State
    {
        public int Level = DefaultLevel;
    }

    static readonly PerRuntime<State> Current0 = new();

    /// <summary>Raised with the new level index after it changed.</summary>
    public static event Action<int>? LevelChanged;

    /// <summary>The levels' names, lowest first.</summary>
    public static IReadOnlyList<string> Names => LevelNames;

    public static IReadOnlyList<QualityLevel> Levels => All;

    public static int LevelCount => All.Length;

    /// <summary>The level in use.</summary>
    public static QualityLevel Current => All[Current0.Value.Level];

    public static int GetQualityLevel() => Current0.Value.Level;

    /// <summary>
    /// Switches to level <paramref name="index"/>; a value outside 0 to 5 is held to the nearest level.
    /// <paramref name="applyExpensiveChanges"/> is accepted for callers that pass it; every change
    /// applies from the next frame.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        var state = Current0.Value;
        var level = Math.Clamp(index, 0, All.Length - 1);
        if (level == state.Level)
        {
            return;
        }

        state.Level = level;
        LevelChanged?.Invoke(level);
    }

    /// <summary>Edge smoothing the current level asks for (0 or 4).</summary>
    public static int AntiAliasing => Current.AntiAliasing;
}
