using Haulway.Engine;
using Haulway.Game.LevelPlay;

namespace Haulway.Authoring;

/// <summary>The end of a headless autopilot run.</summary>
/// <param name="Completed">True when the level's completion panel opened within the frame limit.</param>
/// <param name="Frames">Frames run.</param>
/// <param name="Where">Where the driven vehicle was at the end, or why no vehicle drove.</param>
public readonly record struct AutopilotResult(bool Completed, int Frames, string Where);

/// <summary>
/// Runs a gameplay scene headless with the autopilot driving until the level is completed or a
/// frame limit passes (<c>haulway --headless --scene Game_Scene --autopilot --frames N</c>). The level is
/// completed when the level controller opens a completion panel (<see cref="GamePlayhandler.CompletionsShown"/>
/// moves) or something reports it through <see cref="ReportLevelCompleted"/>.
/// </summary>
public static class AutopilotRun
{
    /// <summary>Frames a run gets when the command line gives none: 20,000 frames of 1/60 s, over five minutes of driving.</summary>
    public const int DefaultFrameLimit = 20_000;

    /// <summary>True once the level controller has opened the completion panel since the run began.</summary>
    public static bool LevelCompleted { get => ThisRun.Value.LevelCompleted; private set => ThisRun.Value.LevelCompleted = value; }

    /// <summary>Marks the level completed for the run in progress.</summary>
    public static void ReportLevelCompleted() => LevelCompleted = true;

    /// <summary>Steps <paramref name="host"/> until the level is completed or <paramref name="maxFrames"/> frames have run.</summary>
    public static AutopilotResult Run(HeadlessHost host, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        LevelCompleted = false;
        var completions = GamePlayhandler.CompletionsShown;
        var frames = 0;
        while (!LevelCompleted && frames < maxFrames)
        {
            host.Step();
            frames++;
            if (GamePlayhandler.CompletionsShown != completions)
            {
                LevelCompleted = true;
            }
        }

        var driver = Autopilot.Current;
        var where = driver == null || !EngineObject.IsAlive(driver)
            ? "no vehicle was driven by the autopilot (the scene spawned none, or none found a route)"
            : driver.Describe();
        return new AutopilotResult(LevelCompleted, frames, where);
    }

    /// <summary>The command line's run: 0 when the level was completed, 1 when the frames ran out, with a line saying where the vehicle was; <paramref name="driver"/> names who drove.</summary>
    public static int RunToCompletion(HeadlessHost host, int maxFrames, TextWriter output, TextWriter error, string driver = "autopilot")
    {
        var result = Run(host, maxFrames);
        if (result.Completed)
        {
            output.WriteLine($"{driver}: level completed after {result.Frames} frames; {result.Where}");
            return 0;
        }

        error.WriteLine($"haulway: the {driver} did not complete the level within {maxFrames} frames: {result.Where}");
        return 1;
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public bool LevelCompleted;
    }
}
