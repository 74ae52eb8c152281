using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;
using Xunit.Abstractions;

namespace Haulway.Game.Tests.Authoring;

/// <summary>
/// The headless autopilot run of the real day and night scenes, level by level: the level is completed
/// within the frame limit with the tanker still coupled at the goal, and the saved coins, unlocked level
/// and odometer move as a player's completion moves them.
/// </summary>
public sealed class AutopilotLevelTests(ITestOutputHelper output)
{
    const int StartingCoins = 1_234;

    /// <summary>
    /// Notes whether the trailer was coupled up to the frame the goal was reached: the vehicle's
    /// own monitor switches the goal off as it enters, so the last frame with the goal on counts.
    /// </summary>
    sealed class GoalWatch : Component
    {
        public GameObject? Goal { get; set; }

        public bool Reached => !Goal!.ActiveSelf;

        public bool CoupledAtGoal { get; private set; }

        public override void FixedUpdate()
        {
            if (!Reached)
            {
                CoupledAtGoal = GetComponent<TrailerHitch>()!.IsCoupled;
            }
        }
    }

    public static TheoryData<string, int> Runs()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in new[] { SceneNames.GameScene, SceneNames.GamePlayNight })
        {
            for (var level = 0; level < 12; level++)
            {
                data.Add(scene, level);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_autopilot_completes_the_level_pays_unlocks_and_counts_the_distance(string scene, int level)
    {
        var console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        using var game = new GameHost();
        try
        {
            var store = game.Settings;
            store.SetInt(PlayerPrefKeys.SelectedLevelKey, level);
            store.SetInt(PlayerPrefKeys.UnlockedLevelKey, level);
            store.SetInt(PlayerPrefKeys.CoinsKey, StartingCoins);
            store.SetFloat(PlayerTruckManager.TotalTraveledKey, 10f);
            Autopilot.EnabledForRun = true;
            game.Host.LoadScene(scene);
            game.Host.Step();
            var vehicle = GamePlayhandler.Instance!.playerVehicle!;
            var watch = vehicle.AddComponent<GoalWatch>();
            watch.Goal = GameObject.FindWithTag(ContentTags.Goal);
            var routeKm = GamePlayhandler.Instance.level!.GetComponent<LevelRoute>()!.Length / 1000f;

            var result = AutopilotRun.Run(game.Host, AutopilotRun.DefaultFrameLimit);

            Assert.True(result.Completed, $"{scene} level {level}: {result.Where}");
            Assert.True(watch.Reached);
            Assert.True(watch.CoupledAtGoal, $"{scene} level {level}: the trailer was not coupled at the goal");
            Assert.Equal(StartingCoins + 500, store.GetInt(PlayerPrefKeys.CoinsKey));
            Assert.Equal(level + 1, store.GetInt(PlayerPrefKeys.UnlockedLevelKey));
            var driven = store.GetFloat(PlayerTruckManager.TotalTraveledKey, 0f) - 10f;
            Assert.InRange(driven, routeKm * 0.8f, routeKm * 1.2f);
            output.WriteLine($"{scene} level {level}: completed after {result.Frames} frames, {driven:0.000} km of a {routeKm:0.000} km route");
        }
        finally
        {
            Autopilot.EnabledForRun = false;
            Debug.WriteToConsole = console;
        }
    }

    [Fact]
    public void A_repeat_completion_pays_again_and_unlocks_nothing()
    {
        var console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        using var game = new GameHost();
        try
        {
            var store = game.Settings;
            store.SetInt(PlayerPrefKeys.SelectedLevelKey, 0);
            store.SetInt(PlayerPrefKeys.UnlockedLevelKey, 5);
            Autopilot.EnabledForRun = true;
            game.Host.LoadScene(SceneNames.GameScene);

            var result = AutopilotRun.Run(game.Host, AutopilotRun.DefaultFrameLimit);

            Assert.True(result.Completed, result.Where);
            Assert.Equal(500, store.GetInt(PlayerPrefKeys.CoinsKey));
            Assert.Equal(5, store.GetInt(PlayerPrefKeys.UnlockedLevelKey));
        }
        finally
        {
            Autopilot.EnabledForRun = false;
            Debug.WriteToConsole = console;
        }
    }
}
