using System.Numerics;

namespace Haulway.Game.Core;

/// <summary>Where the recorded vehicle's body was at the start of a physics step, for checking a replay.</summary>
/// <param name="Step">Physics steps since the recording began.</param>
public readonly record struct RunCheckpoint(int Step, Vector3 Position, Quaternion Rotation);

/// <summary>
/// One completed delivery as it was driven: what was driven where, how it went, and the inputs of
/// every physics step (<see cref="Inputs"/>) with the vehicle's pose every second
/// (<see cref="Checkpoints"/>), from which the drive replays exactly.
/// </summary>
public sealed record RunRecord
{
    /// <summary>The level's index in level-selection order (0 for the first).</summary>
    public required int Level { get; init; }

    /// <summary>The gameplay scene: <see cref="RunScene.Day"/> or <see cref="RunScene.Night"/>.</summary>
    public required string Scene { get; init; }

    /// <summary>The vehicle's index in garage order.</summary>
    public required int Vehicle { get; init; }

    /// <summary>The rim fitted to it.</summary>
    public required int Rim { get; init; }

    /// <summary>Its paint as saved ("#RRGGBB"), or empty for the vehicle's own colour.</summary>
    public required string Paint { get; init; }

    /// <summary>Physics steps from the start of the recording to the goal.</summary>
    public required int Steps { get; init; }

    /// <summary>The length of one physics step the run was driven at, in seconds.</summary>
    public required float StepSeconds { get; init; }

    /// <summary>Metres driven.</summary>
    public required float Distance { get; init; }

    /// <summary>Damage taken, 0 (none) to 1 (wrecked).</summary>
    public required float Damage { get; init; }

    /// <summary>When the run was completed (UTC).</summary>
    public required DateTime DateUtc { get; init; }

    public required RunInputTrack Inputs { get; init; }

    public required IReadOnlyList<RunCheckpoint> Checkpoints { get; init; }

    /// <summary>The time from the start to the goal in seconds.</summary>
    public double Seconds => Steps * (double)StepSeconds;

    /// <summary>A time as m:ss.cc ("1:05.40").</summary>
    public static string FormatTime(double seconds)
    {
        var hundredths = (long)Math.Round(Math.Max(seconds, 0.0) * 100.0);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}

/// <summary>The scene names a record keeps.</summary>
public static class RunScene
{
    public const string Day = "day";
    public const string Night = "night";

    public static bool IsKnown(string scene) => scene is Day or Night;
}
