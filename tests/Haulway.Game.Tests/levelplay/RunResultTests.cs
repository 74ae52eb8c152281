using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Core;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>
/// A completed delivery is saved as a run and shown on the completion card against the level's best:
/// its time, the best time, the medal, and "new best" only when it beat every earlier run; the pay is
/// the same either way.
/// </summary>
public sealed class RunResultTests
{
    public static TheoryData<string, int?, bool> Earlier => new()
    {
        // No earlier run: the first is a new best.
        { "none", null, true },
        // An earlier, faster run of the night scene: this one is no new best, and the best shown is that one.
        { "faster", 1_000, false },
        // An earlier, slower run: beaten.
        { "slower", 5_000, true },
    };

    [Theory]
    [MemberData(nameof(Earlier))]
    public void The_completion_card_shows_the_time_the_best_and_the_medal(string earlier, int? earlierSteps, bool newBest)
    {
        using var log = new LogCapture();
        using var game = new GameHost();
        try
        {
            game.Settings.SetInt(PlayerPrefKeys.CoinsKey, 100);
            if (earlierSteps is { } steps)
            {
                RunRecords.Current.Save(RunRecordFileTests.Sample(level: 0, scene: RunScene.Night, steps: steps));
            }

            Autopilot.EnabledForRun = true;
            game.Host.LoadScene(SceneNames.GameScene);
            Assert.True(AutopilotRun.Run(game.Host, AutopilotRun.DefaultFrameLimit).Completed);

            var controller = GamePlayhandler.Instance!;
            var run = controller.LastRun!;
            Assert.Same(run, RunRecords.Current.Best(0, RunScene.Day));
            Assert.Equal((0, RunScene.Day, 0), (run.Level, run.Scene, run.Vehicle));
            Assert.InRange(run.Distance, 250f, 400f);
            Assert.True(newBest == controller.IsNewBest, $"an earlier run {earlier}: new best is {controller.IsNewBest}");

            var best = newBest ? run.Seconds : earlierSteps!.Value * 0.02;
            Assert.Equal($"Time {RunRecord.FormatTime(run.Seconds)}   Best {RunRecord.FormatTime(best)}", controller.runTimeText!.Text);
            Assert.Equal(Medal.Gold, controller.LastMedal);
            Assert.Equal(newBest ? "Gold medal  ·  new best" : "Gold medal", controller.runMedalText!.Text);
            Assert.Equal(100 + PlayerProgress.LevelReward, game.Settings.GetInt(PlayerPrefKeys.CoinsKey));
        }
        finally
        {
            Autopilot.EnabledForRun = false;
        }
    }

    public static TheoryData<double, Medal> Times => new()
    {
        { 10.0, Medal.Gold },
        { 34.0, Medal.Gold },
        { 34.01, Medal.Silver },
        { 42.0, Medal.Silver },
        { 50.0, Medal.Bronze },
        { 53.5, Medal.None },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void A_time_earns_the_best_medal_it_is_within(double seconds, Medal medal)
    {
        Assert.Equal(medal, new MedalTimes(34f, 42f, 53f).For(seconds));
    }
}
