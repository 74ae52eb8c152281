namespace Haulway.Engine;

/// <summary>
/// The current UTC time as the game sees it. The engine's only wall-clock read; tests set
/// <see cref="Fixed"/> to freeze or move it.
/// </summary>
public sealed class WallClock
{
    /// <summary>When set, <see cref="UtcNow"/> returns this instead of the system time.</summary>
    public DateTime? Fixed { get; set; }

    public DateTime UtcNow => Fixed ?? DateTime.UtcNow;

    /// <summary>Moves a fixed clock forward (fixing it at the current time first).</summary>
    public void Advance(TimeSpan by) => Fixed = UtcNow + by;
}
