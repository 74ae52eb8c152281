/*
 * Each test drives a level with the autopilot, takes the run as saved bytes and replays it in a
 * second game. Record owns the first game and disposes it before returning, so the bytes are what
 * passes from one game to the other. ReplayRun then feeds the recorded inputs step by step and
 * reports whether the drive was followed and how many steps it took. The autopilot switch and
 * console flag are static, so they outlive a game and have to be put back by the tests.
 */
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>
/// An autopilot run recorded in one game and replayed from its saved bytes in a fresh one reaches every
/// checkpoint within a millimetre and the goal at the recorded step. Each run takes a few seconds, so CI
/// replays a spread of levels and scenes; the whole table of 12 levels in both scenes runs with
/// <c>HAULWAY_ALL_REPLAYS=1 dotnet test tests/Haulway.Game.Tests --filter ReplayDeterminismTests</c>.
/// </summary>
public sealed class ReplayDeterminismTests(ITestOutputHelper output)
{
    /// <summary>
    /// Levels count from zero here, while the test messages print level + 1. An entry must match a
    /// pair built in Runs exactly, or it silently adds no row.
    /// </summary>
    static readonly (string Scene, int Level)[] CiRuns =
    {
        (SceneNames.GameScene, 0),
        (SceneNames.GamePlayNight, 4),
        (SceneNames.GameScene, 11),
    };

    public static TheoryData<string, int> Runs()
    {
        var all = Environment.GetEnvironmentVariable("HAULWAY_ALL_REPLAYS") == "1";
        var data = new TheoryData<string, int>();
        foreach (var scene in new[] { SceneNames.GameScene, SceneNames.GamePlayNight })
        {
            for (var level = 0; level < 12; level++)
            {
                // IndexOf compares the tuples by value, scene and level together. The default
                // table has 3 rows and the full one 2 x 12 = 24.
                if (all || Array.IndexOf(CiRuns, (scene, level)) >= 0)
                {
                    data.Add(scene, level);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_autopilot_run_replays_to_the_same_goal_step(string scene, int level)
    {
        var console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            var bytes = Record(scene, level);
            var run = RunRecordFile.Read(bytes);
            Assert.Equal(level, run.Level);
            Assert.Equal(scene == SceneNames.GamePlayNight ? RunScene.Night : RunScene.Day, run.Scene);

            // No level is selected in this fresh game, so level and scene have to come from the
            // record.
            using var game = new GameHost();
            var result = ReplayRun.Run(game.Host, run);

            Assert.True(result.Followed, $"{scene} level {level + 1}: {result.Message}");
            Assert.Equal(run.Steps, result.Steps);
            output.WriteLine($"{scene} level {level + 1}: {run.Steps} steps, {bytes.Length} bytes ({bytes.Length * 60.0 / run.Seconds / 1024:0.0} KB a minute); {result.Message}");
        }
        finally
        {
            Autopilot.EnabledForRun = false;
            Debug.WriteToConsole = console;
        }
    }

    [Fact]
    public void A_replay_at_another_frame_rate_follows_the_recording()
    {
        var console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            var run = RunRecordFile.Read(Record(SceneNames.GameScene, 1));
            using var game = new GameHost();
            // At 0.02 s a step, a frame of 1/23 s spans about 2.2 steps, so a frame runs two or
            // three of them instead of at most one at 60 frames a second.
            game.Host.FrameSeconds = 1f / 23f;

            var result = ReplayRun.Run(game.Host, run);

            Assert.True(result.Followed, result.Message);
        }
        finally
        {
            Debug.WriteToConsole = console;
        }
    }

    [Fact]
    public void A_replay_whose_inputs_differ_says_where_it_left_the_recording()
    {
        var console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            var run = RunRecordFile.Read(Record(SceneNames.GameScene, 0));

            // The same drive with the wheel turned a little further for one second from step 300.
            var changed = new RunInputTrack.Builder();
            for (var step = 0; step < run.Steps; step++)
            {
                var input = run.Inputs.At(step);
                // Only steps 300 to 349 change. The altered input is quantized again so that it
                // has the form a recorded one has.
                changed.Add(step, step is >= 300 and < 350 ? RunInputTrack.Quantize(input with { Steer = input.Steer + 0.2f }) : input);
            }

            using var game = new GameHost();
            var result = ReplayRun.Run(game.Host, run with { Inputs = changed.Build() });

            Assert.False(result.Followed);
            Assert.Contains("left the recorded drive: checkpoint 8 at step 350 (7.00 s)", result.Message, StringComparison.Ordinal);
            // Steps count from zero, so a replay that stops at step 350 has run 351 of them.
            Assert.Equal(351, result.Steps);
        }
        finally
        {
            Debug.WriteToConsole = console;
        }
    }

    static byte[] Record(string scene, int level)
    {
        using var game = new GameHost();
        game.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, level);
        game.Settings.SetInt(PlayerPrefKeys.UnlockedLevelKey, level);
        Autopilot.EnabledForRun = true;
        game.Host.LoadScene(scene);
        var result = AutopilotRun.Run(game.Host, AutopilotRun.DefaultFrameLimit);
        // Switched off before the assert below, so a run that misses the goal does not leave the
        // autopilot on.
        Autopilot.EnabledForRun = false;
        Assert.True(result.Completed, result.Where);
        var saved = RunRecords.Current.Best(level);
        Assert.NotNull(saved);
        return RunRecordFile.Write(saved);
    }
}
