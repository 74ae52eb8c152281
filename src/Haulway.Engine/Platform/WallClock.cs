namespace Haulway.Engine;

/// <summary>
/// The current UTC time as the game sees it. The engine's only wall-clock read; tests set
/// <see cref="Fixed"/> to freeze or move it.
/// </summary>
public sealed class WallClock
{
    /// <summary>When set, <see cref="UtcNow"/> returns this instead of the system time.</summary>
    public DateTime? Fixed { get; set; }

    public DateTime UtcNow => Fixed ?? SystemUtcNow;

    /// <summary>The system's UTC time: the one place the engine reads it.</summary>
#pragma warning disable RS0030 // this is the wall clock every other read goes through
    public static DateTime SystemUtcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>The running runtime's clock, or the system time before a runtime exists.</summary>
    public static DateTime CurrentUtcNow => Runtime.Current?.Clock.UtcNow ?? SystemUtcNow;

    /// <summary>Moves a fixed clock forward (fixing it at the current time first).</summary>
    public void Advance(TimeSpan by) => Fixed = UtcNow + by;
}
