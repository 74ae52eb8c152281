using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// Records the drive of the vehicle it sits on, as the vehicle's input tap: the input of every physics
/// step (rounded to the track's grid, which is what the vehicle then drives with) and the body's pose
/// every <see cref="CheckpointSteps"/> steps. Steps count from the first step the vehicle's body is free
/// (the level holds a freshly spawned rig still for a frame). <see cref="Complete"/> turns the drive
/// into a <see cref="RunRecord"/> and saves it. Main thread only; nothing allocates while it records.
/// </summary>
public sealed class RunRecorder : VehicleTapComponent
{
    /// <summary>Physics steps between checkpoints: one second at the fixed step.</summary>
    public const int CheckpointSteps = 50;

    readonly RunInputTrack.Builder inputs = new();
    readonly List<RunCheckpoint> checkpoints = new(1024);
    int step;

    /// <summary>The level's index being driven.</summary>
    public int Level { get; set; }

    /// <summary>The scene it is driven in (<see cref="RunScene"/>).</summary>
    public string Scene { get; set; } = RunScene.Day;

    /// <summary>The vehicle's index in garage order, its fitted rim and its paint ("#RRGGBB" or empty).</summary>
    public int Vehicle { get; set; }

    public int Rim { get; set; }

    public string Paint { get; set; } = string.Empty;

    /// <summary>Physics steps recorded so far.</summary>
    public int Steps => step;

    /// <summary>The run saved by <see cref="Complete"/>, or null before.</summary>
    public RunRecord? Saved { get; private set; }

    public override VehicleInput Pass(VehicleInput input, Rigidbody body)
    {
        if (body.IsKinematic || Saved != null)
        {
            return input;
        }

        if (step % CheckpointSteps == 0)
        {
            checkpoints.Add(new RunCheckpoint(step, body.Position, body.Rotation));
        }

        var rounded = RunInputTrack.Quantize(input);
        inputs.Add(step, rounded);
        step++;
        return rounded;
    }

    /// <summary>The goal was reached: saves the run (once) with the distance and damage given, and returns it; null when nothing was driven.</summary>
    public RunRecord? Complete(float distanceMetres, RunRecords records)
    {
        ArgumentNullException.ThrowIfNull(records);
        if (Saved != null || step == 0)
        {
            return Saved;
        }

        Saved = new RunRecord
        {
            Level = Level,
            Scene = Scene,
            Vehicle = Vehicle,
            Rim = Rim,
            Paint = Paint,
            Steps = step,
            StepSeconds = Time.FixedDeltaTime,
            Distance = distanceMetres,
            Damage = Math.Clamp(Controller?.Damage ?? 0f, 0f, 1f),
            DateUtc = Runtime.Current!.Clock.UtcNow,
            Inputs = inputs.Build(),
            Checkpoints = checkpoints.ToArray(),
        };
        records.Save(Saved);
        return Saved;
    }
}
