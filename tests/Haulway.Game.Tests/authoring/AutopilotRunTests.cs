/*
 * Tests how a headless run ends, through RunToCompletion, which gives an exit code and writes to
 * one of two writers, and through Run, which returns a result. A stub component in the world
 * reports the completion on a chosen frame. The run ends at whichever comes first, that frame or
 * the limit.
 */
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.World;

namespace Haulway.Game.Tests.Authoring;

/// <summary>The headless autopilot run: it ends when the level controller reports the completion, or fails at the frame limit saying where the vehicle is.</summary>
public sealed class AutopilotRunTests
{
    /// <summary>Stands in for the level controller: reports the completion after a number of frames.</summary>
    sealed class CompletesAfter : Component
    {
        public int Frames { get; set; }

        int seen;

        public override void Update()
        {
            if (++seen == Frames)
            {
                AutopilotRun.ReportLevelCompleted();
            }
        }
    }

    /// <summary>
    /// Completion on frame 30 beats the limit of 100 and gives exit code 0; completion on frame 150
    /// comes too late, so the run stops at 100 with code 1.
    /// </summary>
    [Theory]
    [InlineData(30, 100, 0, 30)]
    [InlineData(150, 100, 1, 100)]
    public void The_run_exits_zero_when_the_level_is_completed_in_time_and_one_with_the_vehicle_s_place_when_not(int completesAt, int limit, int exit, int frames)
    {
        using var world = new WorldFixture();
        world.SpawnLevel(ShippedContent.Levels[0]);
        world.SpawnRig(0);
        // Engaging gives the timed-out case a driven vehicle, whose place along the route the
        // error text must name.
        world.Vehicle!.GetComponent<Autopilot>()!.Engage(world.Level!.GetComponent<Haulway.Game.World.LevelRoute>()!);
        new GameObject("Controller").AddComponent<CompletesAfter>().Frames = completesAt;
        var output = new StringWriter();
        var error = new StringWriter();

        var code = AutopilotRun.RunToCompletion(world.Host, limit, output, error);

        Assert.Equal(exit, code);
        if (exit == 0)
        {
            Assert.Contains($"level completed after {frames} frames", output.ToString());
            Assert.Empty(error.ToString());
        }
        else
        {
            Assert.Contains($"did not complete the level within {frames} frames", error.ToString());
            Assert.Contains("m along the 316.2 m route at (", error.ToString());
        }
    }

    [Fact]
    public void A_run_with_no_vehicle_driving_says_so()
    {
        // No level or rig is spawned, so the run uses up its 10 frames with no place to report.
        using var world = new WorldFixture();
        var result = AutopilotRun.Run(world.Host, 10);
        Assert.False(result.Completed);
        Assert.Equal(10, result.Frames);
        Assert.Contains("no vehicle was driven by the autopilot", result.Where);
    }
}
