using System.Globalization;
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// Drives the vehicle it sits on from a recorded run, as the vehicle's input tap: each physics step
/// gets the recorded input of that step, whatever the player presses, and at each recorded checkpoint
/// the body's pose is compared with the recorded one. The first checkpoint further off than
/// <see cref="Tolerance"/> is kept in <see cref="Drift"/>. Main thread only.
/// </summary>
public sealed class RunReplayer : VehicleTapComponent
{
    /// <summary>How far a checkpoint may be from the recorded one, in metres.</summary>
    public const float Tolerance = 0.001f;

    int step;
    int nextCheckpoint;

    /// <summary>The run replayed; set before the vehicle's first physics step.</summary>
    public RunRecord? Record { get; set; }

    /// <summary>Physics steps replayed so far.</summary>
    public int Steps => step;

    /// <summary>Checkpoints passed within the tolerance.</summary>
    public int CheckpointsMatched { get; private set; }

    /// <summary>The largest distance from a recorded checkpoint so far, in metres.</summary>
    public float LargestMiss { get; private set; }

    /// <summary>Where the replay first left the recorded drive, or null while it follows it.</summary>
    public string? Drift { get; private set; }

    /// <summary>The step the goal was reached at, or -1 before.</summary>
    public int CompletedAtStep { get; private set; } = -1;

    public override VehicleInput Pass(VehicleInput input, Rigidbody body)
    {
        var record = Record;
        if (record == null || body.IsKinematic)
        {
            return VehicleInput.None;
        }

        if (nextCheckpoint < record.Checkpoints.Count && record.Checkpoints[nextCheckpoint].Step == step)
        {
            Check(record.Checkpoints[nextCheckpoint], body.Position);
            nextCheckpoint++;
        }

        var recorded = record.Inputs.At(step);
        step++;
        return recorded;
    }

    /// <summary>The goal was reached: notes the step, and a drift when the recording ended elsewhere.</summary>
    public void Complete()
    {
        if (CompletedAtStep >= 0 || Record == null)
        {
            return;
        }

        CompletedAtStep = step;
        if (Drift == null && step != Record.Steps)
        {
            Drift = $"reached the goal at step {step} ({Seconds(step)}), the recording at step {Record.Steps} ({Seconds(Record.Steps)})";
        }
        else if (Drift == null && CheckpointsMatched != Record.Checkpoints.Count)
        {
            Drift = $"reached the goal after {CheckpointsMatched} of the {Record.Checkpoints.Count} recorded checkpoints";
        }
    }

    void Check(RunCheckpoint checkpoint, Vector3 position)
    {
        var miss = Vector3.Distance(checkpoint.Position, position);
        LargestMiss = MathF.Max(LargestMiss, miss);
        if (miss <= Tolerance)
        {
            CheckpointsMatched++;
            return;
        }

        Drift ??= string.Create(CultureInfo.InvariantCulture,
            $"checkpoint {nextCheckpoint + 1} at step {checkpoint.Step} ({Seconds(checkpoint.Step)}): the vehicle is at ({position.X:0.000}, {position.Y:0.000}, {position.Z:0.000}), {miss:0.000} m from the recorded ({checkpoint.Position.X:0.000}, {checkpoint.Position.Y:0.000}, {checkpoint.Position.Z:0.000})");
    }

    string Seconds(int steps) => ((Record?.StepSeconds ?? Time.FixedDeltaTime) * steps).ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
