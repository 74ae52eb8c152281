using Haulway.Engine;

namespace Haulway.Game.Content;

/// <summary>How the problems of loaded content are told: one error line each in the log, and a short line for the menu.</summary>
public static class ContentProblems
{
    /// <summary>Logs every problem of <paramref name="levels"/> and <paramref name="vehicles"/> as an error naming its file and field.</summary>
    public static void Log(ContentSlots<LevelData> levels, ContentSlots<VehicleData> vehicles)
    {
        foreach (var problem in levels.Problems)
        {
            Debug.LogError($"a level could not be loaded: {problem.Message}");
        }

        foreach (var problem in vehicles.Problems)
        {
            Debug.LogError($"a vehicle could not be loaded: {problem.Message}");
        }
    }

    /// <summary>
    /// What the menu says of the content that could not be loaded: "1 level could not be loaded",
    /// "2 levels and 1 vehicle could not be loaded"; empty when everything loaded.
    /// </summary>
    public static string Summary(int levels, int vehicles)
    {
        static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

        return (levels, vehicles) switch
        {
            (0, 0) => string.Empty,
            (_, 0) => $"{Count(levels, "level")} could not be loaded",
            (0, _) => $"{Count(vehicles, "vehicle")} could not be loaded",
            _ => $"{Count(levels, "level")} and {Count(vehicles, "vehicle")} could not be loaded",
        };
    }
}
