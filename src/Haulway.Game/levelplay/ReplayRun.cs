using System.Globalization;
using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.LevelPlay;

/// <summary>The end of a headless replay.</summary>
/// <param name="Followed">True when the replay reached the goal at the recorded step with every checkpoint within the tolerance.</param>
/// <param name="Steps">Physics steps replayed.</param>
/// <param name="Message">What happened, for a person: where it ended, or where it left the recorded drive.</param>
public readonly record struct ReplayResult(bool Followed, int Steps, string Message);

/// <summary>
/// Replays a recorded run headless (<c>haulway --replay FILE --headless</c>): the level, vehicle, rim and
/// paint of the run are chosen in the host's settings (give it a store of its own: a replay must not
/// change the player's saves), the run's scene is loaded and stepped until the goal is reached, the
/// replay leaves the recorded drive, or it has run well past the recorded end.
/// </summary>
public static class ReplayRun
{
    // Steps a replay may run past the recorded end before it counts as not reaching the goal.
    const int OverrunSteps = 250;

    /// <summary>Makes the next gameplay scene of <paramref name="store"/>'s runtime replay <paramref name="run"/> with its vehicle and look.</summary>
    public static void Prepare(SettingsStore store, RunRecord run)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(run);
        store.SetMany(
            SavedKeys.SelectedLevel.Entry(run.Level),
            SavedKeys.UnlockedLevel.Entry(Math.Max(run.Level, SavedKeys.UnlockedLevel.Read(store))),
            SavedKeys.SelectedVehicle.Entry(run.Vehicle),
            SavedKeys.Owned(run.Vehicle).Entry(1),
            SavedKeys.UnlockedRim(run.Vehicle, run.Rim).Entry(1),
            SavedKeys.FittedRim(run.Vehicle).Entry(run.Rim));
        if (run.Paint.Length == 0)
        {
            store.DeleteKey(SavedKeys.Paint(run.Vehicle).Key);
        }
        else
        {
            store.SetString(SavedKeys.Paint(run.Vehicle).Key, run.Paint);
        }

        ReplayRequest.Pending = run;
    }

    /// <summary>Prepares, loads and steps the replay of <paramref name="run"/> on <paramref name="host"/>.</summary>
    public static ReplayResult Run(HeadlessHost host, RunRecord run)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(run);
        if (Math.Abs(run.StepSeconds - Time.FixedDeltaTime) > 1e-6f)
        {
            return new ReplayResult(false, 0, string.Create(CultureInfo.InvariantCulture, $"the run was driven at a physics step of {run.StepSeconds} s; this game steps at {Time.FixedDeltaTime} s"));
        }

        Prepare(host.Runtime.Settings, run);
        host.LoadScene(ReplayRequest.SceneOf(run));
        host.Step();
        var replayer = GamePlayhandler.Instance?.playerVehicle?.GetComponent<RunReplayer>();
        if (replayer == null)
        {
            return new ReplayResult(false, 0, $"level {run.Level + 1} spawned no vehicle to replay the run on");
        }

        // Frames are bounded too, in case the vehicle never gets its first free step.
        var frameLimit = (int)((run.Steps + OverrunSteps) * run.StepSeconds / host.FrameSeconds) + 600;
        for (var frame = 0; frame < frameLimit; frame++)
        {
            if (replayer.Drift != null || replayer.Steps > run.Steps + OverrunSteps || replayer.CompletedAtStep >= 0)
            {
                break;
            }

            host.Step();
        }

        if (replayer.Drift != null)
        {
            return new ReplayResult(false, replayer.Steps, $"the replay left the recorded drive: {replayer.Drift}");
        }

        if (replayer.CompletedAtStep < 0)
        {
            return new ReplayResult(false, replayer.Steps, $"the replay did not reach the goal within {replayer.Steps} steps (the recording reached it at step {run.Steps})");
        }

        return new ReplayResult(true, replayer.Steps, string.Create(CultureInfo.InvariantCulture,
            $"replay followed the recording: goal at step {replayer.CompletedAtStep} ({run.Seconds:0.00} s), {replayer.CheckpointsMatched} checkpoints within {RunReplayer.Tolerance * 1000f:0} mm (largest miss {replayer.LargestMiss * 1000f:0.000} mm)"));
    }
}
