using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>Reaching the goal: the completion sequence, its waits, the reward and the unlock rule, and the next-level button.</summary>
public sealed class CompletionTests
{
    const double Frame = 1.0 / 60.0;

    [Theory]
    [InlineData(0, 3.0f, 2.2)] // first level: the cutscene's length minus 0.8 s
    [InlineData(0, 5.5f, 4.7)]
    [InlineData(0, 0.5f, 0.0)] // a cutscene shorter than 0.8 s: the wait is over at the next frame
    [InlineData(1, 3.0f, 0.25)] // every other level: 0.25 s, whatever the cutscene
    [InlineData(2, 9.0f, 0.25)]
    public void The_completion_routine_waits_before_the_particles_and_then_1_5_s_before_the_panel(int level, float cutscene, double firstWait)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { CutsceneSeconds = cutscene });
        f.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, level);
        f.Settings.SetInt(PlayerPrefKeys.UnlockedLevelKey, level);
        f.Load();

        f.PlaceVehicle(LevelPlayFixture.GoalCentre);
        var c = f.Controller;
        Assert.True(c.IsCompleting);
        var toParticles = f.SecondsUntil(() => c.levelCompleteParticles!.ActiveSelf, "the particles");
        Assert.False(c.completedPanel!.ActiveSelf);
        var toPanel = f.SecondsUntil(() => c.completedPanel!.ActiveSelf, "the completion panel");

        // The goal was seen during the physics step of a frame whose routines run later in that frame,
        // so each wait ends within one frame after its due time.
        Assert.InRange(toParticles, firstWait - 1e-6, Math.Max(firstWait, 0) + Frame + 1e-6);
        Assert.InRange(toPanel, 1.5 - 1e-6, 1.5 + Frame + 1e-6);
    }

    [Fact]
    public void Reaching_the_goal_hides_vehicle_and_goal_stops_the_chase_camera_and_the_countdown_and_shows_the_cutscene()
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { TimeLimits = new[] { 90f } });
        f.Load();
        var c = f.Controller;
        Assert.True(TimeScript.TimerOn);
        var goal = f.Find("Goal")!;

        f.PlaceVehicle(LevelPlayFixture.GoalCentre);

        Assert.False(f.Vehicle.ActiveSelf);
        Assert.False(goal.ActiveSelf);
        Assert.False(c.cam!.Enabled);
        Assert.True(c.cutScenesCam!.ActiveSelf);
        Assert.True(c.cutScenesObj!.ActiveSelf);
        Assert.True(c.fadeInOutPanel!.ActiveSelf);
        Assert.False(c.timer!.ActiveSelf);
        Assert.False(TimeScript.TimerOn);
        Assert.False(c.completedPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 500)] // the highest open level opens the next
    [InlineData(3, 3, 1200, 4, 1700)]
    [InlineData(1, 5, 40, 5, 540)] // a level beaten before pays again and unlocks nothing
    [InlineData(0, 2, 0, 2, 500)]
    public void The_completion_pays_500_coins_and_unlocks_the_next_level_only_from_the_highest_open_one(
        int selected, int unlocked, int coins, int unlockedAfter, int coinsAfter)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { Levels = 6 });
        f.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, selected);
        f.Settings.SetInt(PlayerPrefKeys.UnlockedLevelKey, unlocked);
        f.Settings.SetInt(PlayerPrefKeys.CoinsKey, coins);
        f.Load();
        var c = f.Controller;
        Assert.Equal(coins.ToString(), c.displaycoins!.Text);

        f.PlaceVehicle(LevelPlayFixture.GoalCentre);
        Assert.Equal(coins, f.Settings.GetInt(PlayerPrefKeys.CoinsKey)); // nothing is paid before the panel opens
        f.SecondsUntil(() => c.completedPanel!.ActiveSelf, "the completion panel");

        Assert.Equal(unlockedAfter, f.Settings.GetInt(PlayerPrefKeys.UnlockedLevelKey));
        Assert.Equal(coinsAfter, f.Settings.GetInt(PlayerPrefKeys.CoinsKey));
        Assert.Equal(coinsAfter.ToString(), c.displaycoins.Text);
        Assert.Equal("500", c.rewardCountText!.Text);
    }

    [Fact]
    public void Completing_the_same_level_twice_pays_twice_and_unlocks_once()
    {
        using var f = new LevelPlayFixture();
        for (var round = 1; round <= 2; round++)
        {
            f.Load();
            f.PlaceVehicle(LevelPlayFixture.GoalCentre);
            f.SecondsUntil(() => f.Controller.completedPanel!.ActiveSelf, "the completion panel");
            Assert.Equal(500 * round, f.Settings.GetInt(PlayerPrefKeys.CoinsKey));
            Assert.Equal(1, f.Settings.GetInt(PlayerPrefKeys.UnlockedLevelKey));
        }
    }

    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(1, 3, 2)]
    [InlineData(2, 3, 0)] // after the last level the next button starts again at the first
    [InlineData(11, 12, 0)]
    public void The_next_button_reloads_the_scene_with_the_following_level(int selected, int levels, int expected)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { Levels = levels });
        f.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, selected);
        f.Load();
        var before = f.Controller;
        var oldLevel = before.level!;
        f.PlaceVehicle(LevelPlayFixture.GoalCentre);
        f.SecondsUntil(() => before.completedPanel!.ActiveSelf, "the completion panel");

        before.OnClickNext();
        Assert.False(before.completedPanel!.ActiveSelf);
        Assert.False(before.levelCompleteParticles!.ActiveSelf);
        Assert.Equal(expected, f.Settings.GetInt(PlayerPrefKeys.SelectedLevelKey));
        f.Host.Step(2);

        Assert.True(oldLevel.IsDestroyed);
        var after = f.Controller;
        Assert.NotSame(before, after);
        Assert.Equal(LevelPlayFixture.SceneName, SceneManager.GetActiveScene().Name);
        Assert.Equal(expected, GamePlayhandler.selectedLevel);
        Assert.Equal($"Level {expected}", after.level!.Name);
        Assert.Equal("Level No " + (expected + 1), after.displayLevelNo!.Text);
        Assert.DoesNotContain(f.Log, l => l.Level == LogLevel.Error);
    }
}
