using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The run the next gameplay scene replays instead of being driven: set before loading the scene
/// (the replay command, the Replay buttons), taken by the level controller when it spawns the vehicle.
/// </summary>
public static class ReplayRequest
{
    /// <summary>The run waiting to be replayed, or null.</summary>
    public static RunRecord? Pending { get => ThisRun.Value.pending; set => ThisRun.Value.pending = value; }

    /// <summary>The pending run, cleared so the next load of the scene is driven again.</summary>
    public static RunRecord? Take()
    {
        var run = Pending;
        Pending = null;
        return run;
    }

    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public RunRecord? pending;
    }
}
