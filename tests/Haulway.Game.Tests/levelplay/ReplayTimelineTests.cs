using System.Numerics;
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.Tests.Menus;
using Haulway.TestSupport;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>One autopilot delivery of the first level by day, recorded once for the replay tests.</summary>
public sealed class RecordedDelivery
{
    public RecordedDelivery()
    {
        var console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            using var game = new GameHost();
            Autopilot.EnabledForRun = true;
            game.Host.LoadScene(SceneNames.GameScene);
            var result = AutopilotRun.Run(game.Host, AutopilotRun.DefaultFrameLimit);
            Assert.True(result.Completed, result.Where);
            Run = RunRecords.Current.Best(0) ?? throw new InvalidOperationException("the delivery was not recorded");
        }
        finally
        {
            Autopilot.EnabledForRun = false;
            Debug.WriteToConsole = console;
        }
    }

    public RunRecord Run { get; }
}

/// <summary>
/// Replays in the gameplay scene: the Replay buttons of the completion card and of the level
/// selection, the card a replay ends on (it says so and pays nothing), and the timeline's rules on a
/// manual clock: the speed table, a pause that holds its step, and seeks forward and back that land
/// on the very step and pose playing through reaches.
/// </summary>
public sealed class ReplayTimelineTests(RecordedDelivery delivery) : IClassFixture<RecordedDelivery>, IDisposable
{
    readonly bool console = SilenceConsole();

    public void Dispose() => Debug.WriteToConsole = console;

    static bool SilenceConsole()
    {
        var was = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        return was;
    }

    static GamePlayhandler Controller => GamePlayhandler.Instance ?? throw new InvalidOperationException("no level controller is live");

    static ReplayTimeline Timeline => Controller.Replay ?? throw new InvalidOperationException("the level is not replaying");

    static Rigidbody Body => Controller.playerVehicle!.GetComponent<Rigidbody>()!;

    /// <summary>Loads the replay of the recorded delivery and runs until its first step is replayed.</summary>
    void StartReplay(GameHost game)
    {
        ReplayRequest.Pending = delivery.Run;
        game.Host.LoadScene(ReplayRequest.SceneOf(delivery.Run));
        game.Host.StepUntil(() => Controller.Replay is { Step: > 0 }, 600, "the replay's first step");
    }

    [Fact]
    public void The_card_of_a_delivery_offers_its_replay_and_the_replays_card_says_it_was_one_and_pays_nothing()
    {
        using var game = new GameHost();
        game.Settings.SetInt(PlayerPrefKeys.CoinsKey, 1_000);
        RunRecords.Current.Save(delivery.Run);
        game.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, 0);

        // A delivery's card first: the reward is on it.
        Autopilot.EnabledForRun = true;
        game.Host.LoadScene(SceneNames.GameScene);
        Assert.True(AutopilotRun.Run(game.Host, AutopilotRun.DefaultFrameLimit).Completed);
        Autopilot.EnabledForRun = false;
        var driven = Controller;
        Assert.Equal(GamePlayhandler.CompletedTitle, driven.completedTitle!.Text);
        Assert.True(driven.rewardParts!.ActiveInHierarchy);
        Assert.Equal("500", driven.rewardCountText!.Text);
        Assert.True(driven.replayButton!.ActiveInHierarchy);
        var coins = game.Settings.GetInt(PlayerPrefKeys.CoinsKey);
        Assert.Equal(1_500, coins);
        var runs = RunRecords.Current.All.Count;
        var justDriven = driven.LastRun!;
        var pickups = game.Settings.GetInt(SavedKeys.CashKey);
        var odometer = game.Settings.GetFloat(SavedKeys.TotalTraveledKey);
        Assert.True(pickups > 0 && odometer > 0f, "the delivery counted its pickups and distance");

        // Its Replay button replays that very run, which ends on the card again.
        driven.OnClickReplay();
        game.Host.Step(2);
        Assert.NotSame(driven, Controller);
        Assert.NotNull(Controller.Replay);
        Assert.True(Controller.replayBar!.ActiveInHierarchy);
        Assert.All(Controller.drivingOnly, o => Assert.False(o!.ActiveInHierarchy, o.Name));
        game.Host.StepUntil(() => Controller.completedPanel!.ActiveInHierarchy, 20_000, "the replay's card");

        var replayer = Controller.playerVehicle!.GetComponent<RunReplayer>()!;
        Assert.Null(replayer.Drift);
        Assert.Equal(justDriven.Steps, replayer.CompletedAtStep);
        Assert.Equal(GamePlayhandler.ReplayTitle, Controller.completedTitle!.Text);
        Assert.Equal(GamePlayhandler.ReplayLine, Controller.completedLine!.Text);
        Assert.False(Controller.rewardParts!.ActiveInHierarchy);
        Assert.DoesNotContain("500", Controller.rewardCountText!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("new best", Controller.runMedalText!.Text, StringComparison.Ordinal);
        Assert.True(Controller.replayButton!.ActiveInHierarchy);
        game.Host.StepSeconds(2);
        Assert.Null(EngineObject.FindObjectOfType<CoinsSpawnAnimation>()!.temp);

        // Nothing paid, counted, driven on the odometer or recorded; the card's coins fly nowhere.
        game.Host.StepSeconds(3);
        Controller.OnClickHome();
        game.Host.Step(2);
        Assert.Equal(coins, game.Settings.GetInt(PlayerPrefKeys.CoinsKey));
        Assert.Equal(pickups, game.Settings.GetInt(SavedKeys.CashKey));
        Assert.Equal(odometer, game.Settings.GetFloat(SavedKeys.TotalTraveledKey));
        Assert.Equal(runs, RunRecords.Current.All.Count);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_replay_drives_the_runs_level_vehicle_and_look_and_leaves_the_players_choices_as_they_are()
    {
        using var game = new GameHost();
        game.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, 5);
        // A paint no vehicle comes in, to find on the body.
        var run = delivery.Run with { Vehicle = 2, Rim = 4, Paint = "#12EF34" };
        var before = game.Settings.List().ToArray();

        ReplayRequest.Pending = run;
        game.Host.LoadScene(SceneNames.GamePlayNight);
        game.Host.Step(2);

        Assert.Equal(0, GamePlayhandler.selectedLevel);
        var vehicle = Controller.playerVehicle!;
        Assert.Equal(SceneContent.Vehicles[2]!.Name, vehicle.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim());
        var painted = new Color32(0x12, 0xEF, 0x34, 255);
        Assert.Contains(vehicle.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Mesh?.Colors?.Contains(painted) == true);
        Assert.StartsWith("Replay", Controller.displayLevelNo!.Text, StringComparison.Ordinal);
        Assert.Equal(before, game.Settings.List().ToArray());
    }

    public static TheoryData<int, int> SpeedSteps => new()
    {
        // speed index, physics steps in two seconds of 60 frames a second
        { 0, 25 },
        { 1, 50 },
        { 2, 100 },
        { 3, 200 },
        { 4, 400 },
    };

    [Theory]
    [MemberData(nameof(SpeedSteps))]
    public void Each_speed_runs_its_share_of_the_fixed_steps(int speed, int steps)
    {
        using var game = new GameHost();
        StartReplay(game);
        Timeline.SetSpeed(speed);
        game.Host.Step();
        var from = Timeline.Step;

        game.Host.Step(120);

        Assert.InRange(Timeline.Step - from, steps - 1, steps + 1);
        Assert.Equal(ReplayTimeline.Speeds[speed], Time.TimeScale);
    }

    // The rig moving through the level allocates a little of itself (about 12 KB in two seconds at 1x,
    // replayed or driven by the autopilot alike); a slow or paused stretch shows that the timeline, its
    // bar and the camera allocate nothing.
    [Theory]
    [InlineData(0, false)] // 0.25x: the time text changing five times
    [InlineData(2, true)] // paused, the camera still running
    public void A_frame_of_a_replay_with_its_timeline_allocates_nothing(int speed, bool paused)
    {
        using var game = new GameHost();
        StartReplay(game);
        Timeline.SetSpeed(speed);
        if (paused)
        {
            Timeline.Pause();
        }

        game.Host.Step(60);

        Assert.Equal(0, SteadyAllocation.Of(() => game.Host.Step(120)));
    }

    [Fact]
    public void A_pause_holds_the_step_and_the_pose_until_resumed()
    {
        using var game = new GameHost();
        StartReplay(game);
        game.Host.Step(60);
        Timeline.Pause();
        game.Host.Step();
        var step = Timeline.Step;
        var position = Body.Position;

        game.Host.Step(1_200);

        Assert.Equal(step, Timeline.Step);
        Assert.Equal(position, Body.Position);
        Timeline.TogglePause();
        game.Host.Step(30);
        Assert.InRange(Timeline.Step - step, 24, 26);
    }

    [Fact]
    public void Seeks_forward_and_back_land_on_the_step_and_pose_playing_through_reaches()
    {
        var late = Math.Min(900, delivery.Run.Steps - 10);
        var early = late / 3;
        var poses = new Dictionary<int, (Vector3 Position, Quaternion Rotation)>();
        using (var game = new GameHost())
        {
            // Played through at 1x: a frame of 1/60 s runs at most one step, so every step is seen.
            StartReplay(game);
            game.Host.StepUntil(() =>
            {
                if (Timeline.Step is var s && (s == early || s == late))
                {
                    poses[s] = (Body.Position, Body.Rotation);
                }

                return Timeline.Step >= late;
            }, 2_000, "the late step");
        }

        Assert.Equal(2, poses.Count);
        using (var game = new GameHost())
        {
            StartReplay(game);
            Timeline.Pause();
            Timeline.SeekTo(late);
            game.Host.StepUntil(() => !Timeline.IsSeeking, 100, "the seek forward");
            Assert.Equal(late, Timeline.Step);
            AssertSamePose(poses[late]);

            // Back: the level starts afresh, still paused, and steps forward to the early step.
            var first = Controller;
            Timeline.SeekTo(early);
            game.Host.StepUntil(() => Controller != first && Controller.Replay is { IsSeeking: false, Step: > 0 }, 200, "the seek back");
            Assert.True(Timeline.IsPaused);
            Assert.Equal(early, Timeline.Step);
            AssertSamePose(poses[early]);
            game.Host.Step(30);
            Assert.Equal(early, Timeline.Step);
        }
    }

    // The very pose: the same fixed steps with the same inputs, whether no frames run between them (a
    // seek) or one frame each (playing through).
    static void AssertSamePose((Vector3 Position, Quaternion Rotation) expected) =>
        Assert.Equal(expected, (Body.Position, Body.Rotation));

    [Fact]
    public void The_level_selection_replays_the_chosen_levels_best_and_hides_the_button_without_one()
    {
        using var menu = new MenuScene(saved: s =>
        {
            s.SetInt(PlayerPrefKeys.UnlockedLevelKey, 3);
            s.SetInt(PlayerPrefKeys.SelectedLevelKey, 1);
            RunRecords.Current.Save(delivery.Run);
        });
        menu.Show(MainSceneBuilder.LevelsPanel);
        var levels = menu.FindInPanel<LevelSelectionManager>(MainSceneBuilder.LevelsPanel);
        var button = levels.replayBestButton!;
        Assert.False(button.ActiveInHierarchy);

        levels.OnClickLevel(0);
        Assert.True(button.ActiveInHierarchy);
        button.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Same(delivery.Run, ReplayRequest.Pending);
        Assert.True(menu.Menu.IsLoading);
        menu.Host.StepUntil(() => GamePlayhandler.Instance?.Replay != null, 2_000, "the replay's scene");
        Assert.Same(delivery.Run, Controller.Replay!.Record);
        Assert.Equal(0, menu.Settings.GetInt(PlayerPrefKeys.SelectedLevelKey));
    }
}
