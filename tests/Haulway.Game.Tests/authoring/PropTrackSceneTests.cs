/*
 * Plays the prop track as one continuous session: the scene runs for 150 steps, then key taps move
 * the view from the main camera to the spectator, on to the rotating view and back. Each stage
 * starts from the view the last one left, so the taps can't be reordered. The scene and the
 * scripted keys change static input and vehicle settings, which the finally block puts back.
 */
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.Authoring;

public sealed class PropTrackSceneTests
{
    [Fact]
    public void The_prop_track_runs_cleanly_launches_its_crate_and_switches_views_on_F4_and_F5()
    {
        using var game = new GameHost();
        using var log = new LogCapture();
        var input = ScriptedInput.Install();
        try
        {
            game.Host.LoadScene(SceneNames.PropTrack);
            game.Host.Step(150);

            // The capture starts before the scene loads, so a warning or error logged while
            // loading fails this too.
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            Assert.True(log.Count(SpringEffect.LaunchLogLine) >= 1, "the crate on the first pad was launched");
            Assert.False(EngineObject.FindObjectOfType<FrameTimeOverlay>()!.display!.Enabled);

            var views = EngineObject.FindObjectOfType<CameraSwitcher>()!;
            var main = GameObject.Find("Main Camera")!;
            Assert.Same(main, views.Current);

            input.TapKey(KeyCode.F4);
            game.Host.Step(2);
            // Kept in a variable because the F5 stage checks that this same object goes inactive.
            var spectator = EngineObject.FindObjectOfType<SmoothMouseLook>();
            Assert.NotNull(spectator);
            Assert.Same(spectator!.GameObject, views.Current);
            Assert.False(main.ActiveSelf);

            input.TapKey(KeyCode.F5);
            game.Host.Step(2);
            Assert.NotNull(EngineObject.FindObjectOfType<RotateArround>());
            Assert.False(spectator.GameObject.ActiveSelf);

            input.TapKey(KeyCode.F5);
            // The second F5 returns to the main camera, not to the spectator that was showing
            // before the first.
            game.Host.Step(2);
            Assert.Same(main, views.Current);
            Assert.True(main.ActiveSelf);
            Assert.Null(EngineObject.FindObjectOfType<RotateArround>());
        }
        finally
        {
            // The scene put in its own keyboard backend; later tests drive through the engine's input again.
            DrivingInputSystem.Backend = EngineDrivingInput.Instance;
            // Runs even when an assertion above fails, so one failure doesn't carry these settings
            // into other tests.
            VehicleSettings.ResetForTests();
        }
    }
}
