/*
 * Loads a level scene and presses the controller's spawn and HUD buttons through their handlers,
 * then checks the controller, the saved settings, the static clock and timer flag, and the log.
 * Settings have to be written before Load, because the spawn reads the saved level and vehicle,
 * and the controller is taken from the fixture after it. Flags and panels are checked straight
 * after a handler returns, while scene loads and removed objects are checked only after a further
 * Host.Step. Time.TimeScale and TimeScript.TimerOn are static, so what one handler leaves there
 * carries over to later frames and scenes.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>The controller's spawn and HUD buttons: pause, reset, leave challenge, restart, home, day and night, repair.</summary>
public sealed class ControllerButtonTests
{
    [Theory]
    [InlineData(0, "Level No 1")]
    [InlineData(3, "Level No 4")]
    [InlineData(11, "Level No 12")]
    public void The_HUD_shows_the_level_number_counted_from_one(int selected, string label)
    {
        // Twelve levels make saved index 11 the last valid one. With fewer, the spawn would put a
        // valid index in its place and neither the label nor the level name would match.
        using var f = new LevelPlayFixture(new LevelPlayOptions { Levels = 12 });
        f.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, selected);
        f.Load();
        Assert.Equal(label, f.Controller.displayLevelNo!.Text);
        Assert.Equal($"Level {selected}", f.Controller.level!.Name);
    }

    [Fact]
    public void The_spawn_places_vehicle_and_trailer_at_the_level_points_and_shows_the_fade()
    {
        using var f = new LevelPlayFixture();
        // Index 1 rather than 0, so that the name "Vehicle 1" below can only come from the saved
        // choice.
        f.Settings.SetInt(PlayerPrefKeys.SelectedVehicleKey, 1);
        f.Load();
        var c = f.Controller;
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("Vehicle 1", c.playerVehicle!.Name);
        Assert.Equal(LevelPlayFixture.StartPoint, c.playerVehicle.Transform.Position);
        Assert.Equal(LevelPlayFixture.StartPoint, c.tempPos);
        Assert.Equal(LevelPlayFixture.TrailerPoint, c.trailer!.Transform.Position);
        Assert.True(c.fadeInOutPanel!.ActiveSelf);
        Assert.Same(c, GamePlayhandler.Instance);
    }

    /// <summary>
    /// Levels run from 0 to 3 here and vehicles from 0 to 1. A level past the end becomes the last
    /// one (250 gives 3) and a negative one becomes 0, while a vehicle out of range on either side
    /// becomes 0: a saved 2 gives 0, not 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(4, 0, 3, 0)] // one past the last level
    [InlineData(250, 0, 3, 0)]
    [InlineData(1, 2, 1, 0)] // one past the last vehicle
    [InlineData(1, -2, 1, 0)]
    public void A_saved_level_or_vehicle_outside_the_templates_is_replaced_by_a_valid_one_with_a_warning(int savedLevel, int savedVehicle, int expectedLevel, int expectedVehicle)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { Levels = 4, Vehicles = 2 });
        f.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, savedLevel);
        f.Settings.SetInt(PlayerPrefKeys.SelectedVehicleKey, savedVehicle);
        f.Load();

        var playedLevel = expectedLevel;
        Assert.Equal($"Level {playedLevel}", f.Controller.level!.Name);
        Assert.Equal($"Vehicle {expectedVehicle}", f.Vehicle.Name);
        // The replacements are also written back, so code that reads the keys later sees the level
        // and vehicle that are really in play.
        Assert.Equal(playedLevel, f.Settings.GetInt(PlayerPrefKeys.SelectedLevelKey));
        Assert.Equal(expectedVehicle, f.Settings.GetInt(PlayerPrefKeys.SelectedVehicleKey));
        Assert.Equal("Level No " + (playedLevel + 1), f.Controller.displayLevelNo!.Text);
        Assert.Contains(f.Log, l => l.Level == LogLevel.Warning);
        Assert.DoesNotContain(f.Log, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1024, 200f)]
    [InlineData(2048, 200f)] // exactly 2048 MB counts as small
    [InlineData(2049, 1000f)] // the scene's own value
    [InlineData(8192, 1000f)]
    public void Small_devices_get_a_short_far_clip_plane(int memoryMb, float expected)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { MemoryMb = memoryMb });
        f.Load();
        Assert.Equal(expected, f.Controller.maincam!.FarClipPlane);
    }

    [Fact]
    public void Pause_slows_time_to_a_thousandth_and_resume_restores_it()
    {
        using var f = new LevelPlayFixture();
        f.Load();
        var c = f.Controller;

        c.OnClickPause(true);
        Assert.True(c.isPaused);
        Assert.True(c.pausePanel!.ActiveSelf);
        Assert.Equal(0.001f, Time.TimeScale);
        Assert.Equal(1, f.Count("Game is Paused True"));

        // Game time crawls: a second of frames is a millisecond of game time.
        var before = f.Now;
        f.Host.Step(60);
        // Sixty frames of 1/60 s at a scale of 0.001 add up to 0.001 s; the range allows a tenth
        // of that on either side for rounding.
        Assert.InRange(f.Now - before, 0.0009, 0.0011);

        c.OnClickPause(false);
        Assert.False(c.isPaused);
        Assert.False(c.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, f.Count("Game is Paused False"));
    }

    [Fact]
    public void A_completion_that_runs_while_paused_takes_a_thousand_times_longer()
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { Levels = 3 });
        // Level 1 has the short first wait of 0.25 s of game time. The ten real seconds below
        // amount to only 0.01 s at the paused scale, so the particles must still be off.
        f.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, 1);
        f.Load();
        var c = f.Controller;
        f.PlaceVehicle(LevelPlayFixture.GoalCentre);
        c.OnClickPause(true);
        f.Host.Step(600); // ten real seconds
        Assert.False(c.levelCompleteParticles!.ActiveSelf);
        c.OnClickPause(false);
        // The routine was only slowed, not dropped: once the scale is back at 1 it goes on to the
        // panel without the goal being reached again.
        f.SecondsUntil(() => c.completedPanel!.ActiveSelf, "the completion panel");
    }

    /// <summary>
    /// Poses are Euler angles in degrees. Keeping just the yaw number would not pass: with (180, 0,
    /// 0) the yaw is 0, yet the forward axis points to +Z, so the heading has turned by 180
    /// degrees.
    /// </summary>
    public static TheoryData<Vector3> Tumbles => new()
    {
        new Vector3(0f, 0f, 180f), // on its roof, facing north
        new Vector3(0f, 90f, 180f), // on its roof, facing west
        new Vector3(180f, 0f, 0f), // flipped end over end: now facing south
        new Vector3(30f, 135f, 12f),
        new Vector3(0f, 270f, 0f), // already upright
        new Vector3(-70f, 45f, 90f), // nose down on its side
    };

    [Theory]
    [MemberData(nameof(Tumbles))]
    public void Reset_sets_the_vehicle_upright_keeping_its_heading_three_units_up(Vector3 euler)
    {
        using var f = new LevelPlayFixture();
        f.Load();
        var t = f.Vehicle.Transform;
        var at = new Vector3(5f, 2f, -7f);
        t.SetPositionAndRotation(at, EulerMath.FromEuler(euler));
        // Taken from the forward vector before the reset, because the reset replaces the rotation.
        var headingBefore = Heading(t.Forward);

        f.Controller.OnClickResetCar();

        // The lift is added to the place where the vehicle lies, not to its spawn: a height of 2
        // becomes 5, and X and Z stay.
        Assert.Equal(at + new Vector3(0f, 3f, 0f), t.Position);
        Assert.True(Vector3.Distance(Vector3.UnitY, t.Up) < 1e-4f, $"up is {t.Up}");
        Assert.InRange(AngleBetween(headingBefore, Heading(t.Forward)), 0f, 0.05f);
        Assert.Equal(1, f.Count("Reset Postion"));
    }

    /// <summary>
    /// Yaw in degrees of the horizontal part of a forward vector; its height is ignored. (0, 0, -1)
    /// gives 0 and (-1, 0, 0) gives 90, the same sense as the yaw passed to EulerMath.
    /// </summary>
    static float Heading(Vector3 forward) => MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;

    static float AngleBetween(float a, float b)
    {
        // Measures the short way round. Headings lie between -180 and 180, so 179.99 and -179.99
        // are 359.98 apart by subtraction, which folds to 0.02. Without it the south-facing pose
        // could fail merely on the sign of its 180.
        var d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    public static TheoryData<string> LeaveStates => new() { "driving", "paused", "failed", "completed", "completing" };

    [Theory]
    [MemberData(nameof(LeaveStates))]
    public void Leaving_the_challenge_removes_the_challenge_and_sets_the_vehicle_5_units_along_minus_x_from_its_spawn(string state)
    {
        // A limit of 300 s is far longer than the frames run here, so the level fails only through
        // the explicit LevelFailed call.
        using var f = new LevelPlayFixture(new LevelPlayOptions { TimeLimits = new[] { 300f, 300f, 300f }, Coins = 2 });
        f.Load();
        var c = f.Controller;
        // Kept in a local because leaving clears c.level, and the checks at the end need the same
        // object.
        var level = c.level!;
        var trailerPose = (c.trailer!.Transform.Position, c.trailer.Transform.Rotation);
        var turned = EulerMath.FromEuler(0f, 75f, 0f);
        f.Vehicle.Transform.SetPositionAndRotation(LevelPlayFixture.OpenGround, turned);
        f.Host.Step(3);
        // "driving" matches no case and goes on with the vehicle simply standing on open ground.
        switch (state)
        {
            case "paused":
                c.OnClickPause(true);
                break;
            case "failed":
                c.LevelFailed();
                break;
            case "completed":
            case "completing":
                f.PlaceVehicle(LevelPlayFixture.GoalCentre);
                // Set after the placing, so the vehicle has the same 75 degree turn in these
                // states too.
                f.Vehicle.Transform.Rotation = turned;
                // Only "completed" waits for the panel; "completing" leaves while the completion
                // routine is still in its waits.
                if (state == "completed")
                {
                    f.SecondsUntil(() => c.completedPanel!.ActiveSelf, "the completion panel");
                }

                break;
        }

        var rotation = f.Vehicle.Transform.Rotation;
        c.LeaveChallange();

        Assert.Null(c.level);
        Assert.Equal(LevelPlayFixture.StartPoint - new Vector3(5f, 0f, 0f), f.Vehicle.Transform.Position);
        // Leaving moves the vehicle but does not turn it: the rotation read just before the call
        // must survive.
        Assert.Equal(rotation, f.Vehicle.Transform.Rotation);
        Assert.Equal(trailerPose, (c.trailer.Transform.Position, c.trailer.Transform.Rotation));
        Assert.True(c.mapCanvas!.Enabled);
        Assert.False(TimeScript.TimerOn);
        Assert.False(c.timer!.ActiveSelf);
        Assert.False(c.pausePanel!.ActiveSelf);
        Assert.False(c.failedPanel!.ActiveSelf);
        Assert.False(c.completedPanel!.ActiveSelf);
        Assert.False(c.levelCompleteParticles!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Expected in each state, even when the game was never paused: leaving reports the end of
        // a pause regardless.
        Assert.Equal(1, f.Count("Game is Paused False"));

        // Free drive: something to drive, seen by the chase camera.
        Assert.True(f.Vehicle.ActiveSelf);
        // The completion hides the vehicle, disables this camera and turns on the cutscene one, so
        // leaving has to undo all three.
        Assert.True(c.cam!.Enabled);
        Assert.False(c.cutScenesCam!.ActiveSelf);
        // The challenge goes (goal, failure zone, pickups); the level's world stays to drive in.
        f.Host.Step();
        Assert.False(level.IsDestroyed);
        // The level object passes from c.level to freeDriveWorld; it is the same instance, not a
        // rebuilt world.
        Assert.Same(level, c.freeDriveWorld);
        Assert.NotNull(level.Transform.Find("Ground"));
        foreach (var tag in new[] { ContentTags.Goal, ContentTags.FailureZone, ContentTags.Coin })
        {
            Assert.Null(GameObject.FindWithTag(tag));
        }
    }

    [Theory]
    [InlineData("restart", LevelPlayFixture.SceneName)]
    [InlineData("home", SceneNames.MainScene)]
    [InlineData("night", SceneNames.GamePlayNight)]
    [InlineData("day", SceneNames.GameScene)]
    public void The_scene_buttons_load_their_scene(string button, string scene)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { TimeLimits = new[] { 300f } });
        f.Load();
        var c = f.Controller;
        Assert.True(TimeScript.TimerOn);
        switch (button)
        {
            case "restart":
                c.OnClickRestart();
                break;
            case "home":
                c.OnClickHome();
                break;
            // Day and night share one handler, whose argument is true for night.
            default:
                c.NightMode(button == "night");
                break;
        }

        // Every button but home stops the countdown before the load.
        Assert.Equal(button == "home", TimeScript.TimerOn);
        f.Host.Step();
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
        // For restart the scene name is the same before and after, so the destroyed old controller
        // is what proves a reload.
        Assert.True(c.IsDestroyed);
    }

    [Fact]
    public void The_repair_button_repairs_a_damaged_vehicle()
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { RealVehicle = true });
        f.Load();
        var controller = f.Vehicle.GetComponent<VehicleController>()!;
        controller.ApplyImpact(20f, Vector3.UnitZ);
        // Without this check the final 0 would prove nothing, since an undamaged vehicle passes it
        // as well.
        Assert.True(controller.Damage > 0f);

        f.Controller.OnClickRepairCar();
        f.Host.Step();

        Assert.Equal(0f, controller.Damage);
    }
}
