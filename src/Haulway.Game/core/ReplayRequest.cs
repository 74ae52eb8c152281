using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>
/// How a replay carries on after its scene is loaded again (a seek back to an earlier step starts the
/// level afresh and steps forward): the step to seek to, the speed, whether it was paused and whether
/// the camera orbited.
/// </summary>
public readonly record struct ReplayResume(int SeekStep, int SpeedIndex, bool Paused, bool Orbit);

/// <summary>
/// The run the next gameplay scene replays instead of being driven: set before loading the scene
/// (the replay command, the Replay buttons of the completion card and the level selection), taken by
/// the level controller when it spawns the vehicle.
/// </summary>
public static class ReplayRequest
{
    /// <summary>The run waiting to be replayed, or null.</summary>
    public static RunRecord? Pending { get => ThisRun.Value.pending; set => ThisRun.Value.pending = value; }

    /// <summary>How the pending replay carries on, or null to start it from the beginning at normal speed.</summary>
    public static ReplayResume? Resume { get => ThisRun.Value.resume; set => ThisRun.Value.resume = value; }

    /// <summary>The pending run, cleared so the next load of the scene is driven again.</summary>
    public static RunRecord? Take()
    {
        var run = Pending;
        Pending = null;
        return run;
    }

    /// <summary>The gameplay scene a run was driven in.</summary>
    public static string SceneOf(RunRecord run)
    {
        ArgumentNullException.ThrowIfNull(run);
        return run.Scene == RunScene.Night ? SceneNames.GamePlayNight : SceneNames.GameScene;
    }

    /// <summary>The pending resume, cleared with it.</summary>
    public static ReplayResume? TakeResume()
    {
        var resume = Resume;
        Resume = null;
        return resume;
    }

    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public RunRecord? pending;
        public ReplayResume? resume;
    }
}
