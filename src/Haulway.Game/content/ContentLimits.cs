namespace Haulway.Game.Content;

/// <summary>
/// The most a content file may hold. The shipped files use a small part of each; a file past a limit is
/// refused with a message naming the limit, so a runaway file cannot fill the memory or stall the first frame.
/// </summary>
public static class ContentLimits
{
    /// <summary>The largest content file read, in bytes (1 MiB; the shipped levels are under 40 KB).</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The most objects one level may place: props, coins, failure zones and water areas together.</summary>
    public const int MaxObjectsPerLevel = 2000;

    /// <summary>The most points a level's route may have.</summary>
    public const int MaxRoutePoints = 2000;

    /// <summary>The most roads in one level.</summary>
    public const int MaxRoads = 32;

    /// <summary>The most pieces one road may be laid from.</summary>
    public const int MaxPiecesPerRoad = 200;

    /// <summary>The longest straight piece and the widest curve radius, in metres.</summary>
    public const float MaxPieceSize = 2000f;

    /// <summary>How far from the origin any coordinate or size may reach, in metres.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>The most vehicles in the garage.</summary>
    public const int MaxVehicles = 100;

    /// <summary>The most parts or wheels one vehicle model may have.</summary>
    public const int MaxModelParts = 500;
}
