using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Packages.Vehicles;
using Xunit.Abstractions;

namespace Haulway.Game.Tests.Authoring;

/// <summary>
/// The keyboard driver (keys only, 0.25 s late, taps of at least 0.1 s) completes every level of the
/// day and the night scene at 20 and at 60 frames a second, inside the countdown where the level has
/// one, with the tanker coupled at the goal and without falling into a failure zone, and earns the
/// level's gold medal (the medal times are judged by this driver).
/// The whole table of 48 drives takes under a minute headless, so every run of the suite drives it; on its own:
///   dotnet test tests/Haulway.Game.Tests --filter "FullyQualifiedName~KeyboardDriverLevelTests"
/// </summary>
public sealed class KeyboardDriverLevelTests(ITestOutputHelper output)
{
    /// <summary>Notes whether the trailer was coupled up to the frame the goal was reached (the goal switches off as the rig enters).</summary>
    sealed class GoalWatch : Component
    {
        public GameObject? Goal { get; set; }

        public bool CoupledAtGoal { get; private set; }

        public override void FixedUpdate()
        {
            if (Goal!.ActiveSelf)
            {
                CoupledAtGoal = GetComponent<TrailerHitch>()!.IsCoupled;
            }
        }
    }

    static readonly Lazy<float?[]> Countdowns = new(() =>
    {
        var levels = LevelCatalog.Load(ContentPaths.FindContentRoot()).Levels;
        var seconds = new float?[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            seconds[i] = levels[i].CountdownSeconds;
        }

        return seconds;
    });

    public static TheoryData<string, int, int> Drives()
    {
        var data = new TheoryData<string, int, int>();
        var scenes = new[] { SceneNames.GameScene, SceneNames.GamePlayNight };
        var rates = new[] { 20, 60 };
        for (var level = 0; level < 12; level++)
        {
            for (var s = 0; s < scenes.Length; s++)
            {
                for (var r = 0; r < rates.Length; r++)
                {
                    data.Add(scenes[s], level, rates[r]);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Drives))]
    public void The_keyboard_driver_completes_the_level(string scene, int level, int fps)
    {
        using var game = new GameHost();
        using var log = new LogCapture();
        try
        {
            game.Host.FrameSeconds = 1f / fps;
            game.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, level);
            game.Settings.SetInt(PlayerPrefKeys.UnlockedLevelKey, level);
            KeyboardDriver.Keys = ScriptedInput.Install();
            KeyboardDriver.EnabledForRun = true;
            game.Host.LoadScene(scene);
            game.Host.Step();
            var vehicle = GamePlayhandler.Instance!.playerVehicle!;
            var watch = vehicle.AddComponent<GoalWatch>();
            watch.Goal = GameObject.FindWithTag(ContentTags.Goal);

            // Five and a half minutes of driving at either rate.
            var result = AutopilotRun.Run(game.Host, 330 * fps);

            var where = $"{scene} level {level + 1} at {fps} fps";
            Assert.True(result.Completed, $"{where}: {result.Where}");
            Assert.False(TimeScript.timeup, $"{where}: the countdown ran out");
            Assert.True(watch.CoupledAtGoal, $"{where}: the trailer was not coupled at the goal");
            Assert.Equal(0, log.Count("Level Failed"));
            Assert.True(vehicle.GetComponent<KeyboardDriver>()!.Presses > 10);
            Assert.False(vehicle.GetComponent<Autopilot>()!.Engaged, "the autopilot must only advise");

            // The medal times are set so a careful driver with only the keys earns gold.
            var controller = GamePlayhandler.Instance!;
            Assert.True(controller.LastMedal == Medal.Gold, $"{where}: {controller.LastRun?.Seconds:0.00} s earns {controller.LastMedal}; gold is {controller.MedalsOf(level)?.Gold} s");
            var limit = Countdowns.Value[level] is { } seconds ? $" of a {seconds} s countdown" : string.Empty;
            output.WriteLine($"{where}: completed after {result.Frames} frames ({result.Frames / (float)fps:0.0} s{limit})");
        }
        finally
        {
            KeyboardDriver.EnabledForRun = false;
            KeyboardDriver.Keys = null;
        }
    }
}
