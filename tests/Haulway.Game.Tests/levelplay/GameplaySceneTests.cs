/*
 * Plays the shipped scenes in a headless game and checks what the player would see and what ends
 * up in the settings. Play does the setup: it stores the settings, loads a scene, steps three
 * frames, collects the log and undoes its global changes on Dispose. Tests then reach the level
 * through GamePlayhandler.Instance, act through button clicks, scripted input or direct calls, and
 * step the host so that the effects show. Settings needed while the scene loads go in through the
 * saved callback. A scene load brings a new controller, so references taken before it must be
 * fetched again.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;
using Haulway.Packages.Vehicles;
using Haulway.TestSupport;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>The real day and night scenes, built from the content: their wiring, buttons, countdown, completion and spawn.</summary>
public sealed class GameplaySceneTests
{
    /// <summary>
    /// One running scene per test. The constructor's order matters: log listener, host, settings,
    /// then the scene, so that load messages are caught and the scene finds its settings in place.
    /// </summary>
    sealed class Play : IDisposable
    {
        /// <summary>
        /// The console switch is shared by the whole process, so its earlier value is kept here and
        /// put back by Dispose.
        /// </summary>
        readonly bool console = Debug.WriteToConsole;

        public Play(string name, int level = 0, float firstFrameSeconds = 1f / 60f, int? vehicle = null, Action<SettingsStore>? saved = null)
        {
            Debug.WriteToConsole = false;
            Debug.LineLogged += OnLine;
            Game = new GameHost();
            // The callback runs before the level and vehicle are stored, so a selected level
            // written by it is replaced by the level argument, which is 0 unless given.
            saved?.Invoke(Game.Settings);
            Game.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, level);
            if (vehicle is { } v)
            {
                Game.Settings.SetInt(PlayerPrefKeys.SelectedVehicleKey, v);
            }

            // This frame length holds for the load and all three frames after it, not just the
            // first; then the steady 1/60 second takes over.
            Game.Host.FrameSeconds = firstFrameSeconds;
            Game.Host.LoadScene(name);
            Game.Host.Step(3);
            Game.Host.FrameSeconds = 1f / 60f;
        }

        public GameHost Game { get; }

        public HeadlessHost Host => Game.Host;

        /// <summary>
        /// Looked up on each use, so after a restart or a scene change it gives the new scene's
        /// controller rather than the old one.
        /// </summary>
        public GamePlayhandler Controller => GamePlayhandler.Instance!;

        public List<(LogLevel Level, string Text)> Log { get; } = new();

        /// <summary>
        /// Finds the one button with this name, below the given transform if there is one. None or
        /// several fail the test, so a name used in more than one place needs the narrower search.
        /// </summary>
        public Button Button(string name, Transform? under = null)
        {
            var found = new List<Button>();
            foreach (var b in EngineObject.FindObjectsOfType<Button>())
            {
                if (b.Name == name && (under == null || b.Transform.IsChildOf(under)))
                {
                    found.Add(b);
                }
            }

            return Assert.Single(found);
        }

        void OnLine(LogLevel level, string text) => Log.Add((level, text));

        /// <summary>
        /// The listener goes first, since the static event would otherwise keep this object alive
        /// and feed it the lines of later tests. The console switch comes back last, so shutting
        /// the game down stays quiet too.
        /// </summary>
        public void Dispose()
        {
            Debug.LineLogged -= OnLine;
            Game.Dispose();
            Debug.WriteToConsole = console;
        }
    }

    [Theory]
    [InlineData(SceneNames.GameScene, false)]
    [InlineData(SceneNames.GamePlayNight, true)]
    public void Both_scenes_spawn_the_saved_level_with_a_tagged_vehicle_and_a_full_HUD(string name, bool night)
    {
        // Levels and vehicles are stored counting from zero, so level 2 must show as "Level No 3".
        using var s = new Play(name, level: 2, vehicle: 4);
        var c = s.Controller;
        Assert.Equal(12, c.levelPrefeb.Length);
        Assert.Equal(10, c.vehicleModels.Length);
        Assert.Equal("Level No 3", c.displayLevelNo!.Text);
        Assert.Equal(SceneContent.Vehicles[4]!.Name, c.playerVehicle!.Name);
        Assert.Equal(ContentTags.Player, c.playerVehicle.Tag);
        Assert.NotNull(c.playerVehicle.GetComponent<PlayerTruckManager>());
        Assert.NotNull(c.playerVehicle.GetComponent<CoinScript>());
        Assert.NotNull(c.playerVehicle.GetComponent<VehicleController>());
        Assert.NotNull(c.trailer!.GetComponent<Trailer>());
        Assert.NotNull(c.playerVehicle.GetComponent<PlayerTruckManager>()!.pointsDisplay);
        Assert.Same(c.cam, c.playerVehicle.GetComponent<PlayerTruckManager>()!.cam);
        Assert.NotNull(GameObject.FindWithTag(ContentTags.Goal));

        foreach (var panel in new[] { c.pausePanel, c.failedPanel, c.completedPanel, c.cutScenesObj, c.levelCompleteParticles })
        {
            Assert.False(panel!.ActiveSelf, panel.Name);
        }

        Assert.False(c.mapCanvas!.Enabled);
        Assert.False(EngineObject.FindObjectOfType<FrameTimeOverlay>()!.display!.Enabled); // F3 shows it
        Assert.False(VehicleSettings.MobileControls); // Auto: hidden until a click or a touch
        Assert.Equal("0", c.displaycoins!.Text);
        Assert.Equal("0", CoinManagerScript.instance!.coinText!.Text);
        Assert.EndsWith(" Km", c.traveledDistance!.Text);
        Assert.InRange(c.cutScenesTimeline!.Duration, 2f, 8f);

        // Only lights that are active and enabled count, so lamps that exist but are switched off
        // by day are not mistaken for lit ones.
        var headlights = c.playerVehicle.GetComponentsInChildren<Light>().Count(l => l.Type == LightType.Spot && l.IsActiveAndEnabled);
        var streetLights = c.level!.GetComponentsInChildren<Light>().Count(l => l.Type == LightType.Point && l.IsActiveAndEnabled);
        // Comparing with night checks both ways: the night scene needs at least two headlights,
        // and the day scene fails if it has two.
        Assert.Equal(night, headlights >= 2);
        Assert.Equal(night, streetLights > 0);
        Assert.Equal(night, RenderSettings.Active.SkyColor.B < 0.2f);
        Assert.Equal(!night, Haulway.Game.Menus.SoundManager.instance!.BGAudioSource!.IsPlaying); // music by day only
        // The log has been collected since before the host was made, so this covers errors during
        // the load as well as in the frames after it.
        Assert.DoesNotContain(s.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_spawned_vehicle_wears_the_paint_and_rim_saved_for_it_in_the_garage()
    {
        const string paint = "#12C4A0";
        using var s = new Play(SceneNames.GameScene, vehicle: 4, saved: store =>
        {
            store.SetString(VehicleLook.PaintKey(4), paint);
            store.SetInt(VehicleLook.AppliedRimKey(4), 7);
        });
        var vehicle = s.Controller.playerVehicle!;

        // The hex colour is (18, 196, 160) in bytes. A vertex colour may differ by up to 24 in
        // each channel, so green from 172 to 220 passes.
        Color32 painted = Color.FromHex(paint);
        // The search stays under Body Panels, so a similar colour elsewhere on the vehicle cannot
        // satisfy the test.
        var colours = vehicle.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Transform.IsChildOf(vehicle.Transform.Find("Body Panels")!))
            .SelectMany(r => r.Mesh!.Colors ?? []);
        Assert.Contains(colours, c => Math.Abs(c.R - painted.R) <= 24 && Math.Abs(c.G - painted.G) <= 24 && Math.Abs(c.B - painted.B) <= 24);
        for (var i = 0; i < SceneContent.Vehicles[4]!.Model.Wheels.Mounts.Count; i++)
        {
            var wheel = vehicle.Transform.Find("Wheel " + i)!;
            Assert.NotNull(wheel.Find("Rim"));
            Assert.NotNull(wheel.Find("Disk")); // rims 6 to 13 carry a brake disc
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)] // the first four levels have no time limit
    [InlineData(4, true)]
    [InlineData(11, true)]
    public void Levels_with_a_time_limit_start_their_countdown_at_spawn(int level, bool runs)
    {
        using var s = new Play(SceneNames.GameScene, level);
        var c = s.Controller;
        Assert.Equal(runs, TimeScript.TimerOn);
        Assert.Equal(runs, c.timer!.ActiveSelf);
        if (runs)
        {
            var limit = SceneContent.Levels[level]!.CountdownSeconds!.Value;
            // Three frames of 1/60 second have passed since the load, about 0.05 seconds, so the
            // time left must lie just under the limit.
            Assert.InRange(c.timer.GetComponent<TimeScript>()!.time, limit - 0.1f, limit);
            Assert.Matches(@"^\d+:\d\d:\d\d\d?$", c.timer.GetComponent<TimeScript>()!.timeDisplayText!.Text);
        }
    }

    /// <summary>
    /// The two counters have separate settings keys, Coins and Cash; different values show up a
    /// counter wired to the wrong one.
    /// </summary>
    [Fact]
    public void Each_HUD_counter_says_what_it_counts_and_shows_its_saved_value()
    {
        using var s = new Play(SceneNames.GameScene, saved: store =>
        {
            store.SetInt("Coins", 1500);
            store.SetInt("Cash", 7);
        });
        s.Host.Step();

        // The caption is a sibling of the value label, so it is found by name through their common
        // parent.
        string Caption(Label value) => value.Transform.Parent!.Find("Caption")!.GameObject.GetComponent<Label>()!.Text;
        var pickups = CoinManagerScript.instance!.coinText!;
        Assert.Equal(("COINS", "1500"), (Caption(s.Controller.displaycoins!), s.Controller.displaycoins!.Text));
        Assert.Equal(("PICKUPS", "7"), (Caption(pickups), pickups.Text));
    }

    /// <summary>
    /// The effect word picks the check in the switch below, so a new row needs a matching case
    /// there.
    /// </summary>
    [Theory]
    [InlineData("Pause Button", "paused")]
    [InlineData("Camera Button", "orbit")]
    [InlineData("Reset Button", "reset")]
    [InlineData("Repair Button", "repair")]
    [InlineData("Leave Button", "free drive")]
    [InlineData("Day Night Button", "other scene")]
    [InlineData("Restart Button", "reloaded")]
    [InlineData("Home Button", "menu")]
    public void Every_HUD_button_works(string button, string effect)
    {
        using var s = new Play(SceneNames.GameScene);
        var c = s.Controller;
        var hud = GameObject.Find("HUD")!.Transform;
        var vehicle = c.playerVehicle!;
        var controller = vehicle.GetComponent<VehicleController>()!;
        // Damage is dealt before the click, so the repair row has something to bring back to zero.
        controller.ApplyImpact(25f, Vector3.UnitZ);
        // Taken before the click, because the reset row measures how far the vehicle was lifted
        // from here.
        var y = vehicle.Transform.Position.Y;

        s.Button(button, hud).Click();
        s.Host.Step();

        switch (effect)
        {
            case "paused":
                Assert.True(c.pausePanel!.ActiveSelf);
                // Pausing slows time to a thousandth instead of stopping it; resuming must bring
                // back exactly 1.
                Assert.Equal(0.001f, Time.TimeScale);
                s.Button("Resume Button").Click();
                Assert.Equal(1f, Time.TimeScale);
                Assert.False(c.pausePanel.ActiveSelf);
                break;
            case "orbit":
                Assert.True(c.cam!.OrbitInThirdPerson);
                break;
            case "reset":
                Assert.Contains(s.Log, l => l.Text == "Reset Postion");
                Assert.True(vehicle.Transform.Position.Y > y + 2f);
                break;
            case "repair":
                Assert.Equal(0f, controller.Damage);
                break;
            case "free drive":
                Assert.Null(c.level);
                Assert.True(c.mapCanvas!.Enabled);
                break;
            case "other scene":
                Assert.Equal(SceneNames.GamePlayNight, SceneManager.GetActiveScene().Name);
                // The new scene gets two frames to come up. Its HUD is then looked up afresh,
                // because the one found above belongs to the scene just left.
                s.Host.Step(2);
                s.Button("Day Night Button", GameObject.Find("HUD")!.Transform).Click();
                s.Host.Step();
                Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().Name);
                break;
            case "reloaded":
                Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().Name);
                // The scene's name is the same after a restart, so a different controller is the
                // proof that it was loaded again.
                Assert.NotSame(c, GamePlayhandler.Instance);
                break;
            case "menu":
                Assert.Equal(SceneNames.MainScene, SceneManager.GetActiveScene().Name);
                break;
        }
    }

    [Theory]
    [InlineData(SceneNames.GameScene, false)]
    [InlineData(SceneNames.GamePlayNight, true)]
    public void Free_drive_keeps_the_levels_world_and_its_lights_and_says_free_drive(string name, bool night)
    {
        using var s = new Play(name, level: 3);
        var c = s.Controller;
        // Held here because leaving the challenge sets the controller's level to null while the
        // world object itself lives on.
        var world = c.level!;
        s.Button("Leave Button", GameObject.Find("HUD")!.Transform).Click();
        s.Host.Step(2);

        Assert.Null(c.level);
        Assert.False(world.IsDestroyed);
        foreach (var part in new[] { "Ground", "Depot", "Scenery", "Props" })
        {
            Assert.NotNull(world.Transform.Find(part));
        }

        Assert.Contains(world.GetComponentsInChildren<MeshCollider>(), m => m.Name.StartsWith("Road ", StringComparison.Ordinal));
        // What made it a challenge has to be gone: a goal, failure zone or coin left behind could
        // still be found by its tag.
        foreach (var tag in new[] { ContentTags.Goal, ContentTags.FailureZone, ContentTags.Coin })
        {
            Assert.Null(GameObject.FindWithTag(tag));
        }

        var streetLights = world.GetComponentsInChildren<Light>().Count(l => l.Type == LightType.Point && l.IsActiveAndEnabled);
        var headlights = c.playerVehicle!.GetComponentsInChildren<Light>().Count(l => l.Type == LightType.Spot && l.IsActiveAndEnabled);
        Assert.Equal(night, streetLights > 0);
        Assert.Equal(night, headlights >= 2);
        Assert.Equal(GamePlayhandler.FreeDriveTitle, c.displayLevelNo!.Text);
        Assert.Equal(GamePlayhandler.FreeDriveLine, c.objectiveText!.Text);
        Assert.False(c.timer!.ActiveSelf);
    }

    // Each step: what the player does, then whether the on-screen controls show and drive.
    public static TheoryData<OnScreenControlsMode, string[], bool[]> OnScreenCases => new()
    {
        { OnScreenControlsMode.Auto, new[] { "start", "click", "key", "click", "pad" }, new[] { false, true, false, true, false } },
        { OnScreenControlsMode.On, new[] { "start", "click", "key", "pad" }, new[] { true, true, true, true } },
        { OnScreenControlsMode.Off, new[] { "start", "click", "key" }, new[] { false, false, false } },
    };

    /// <summary>
    /// The first entry of shown belongs to "start", and the two arrays must be equally long. In
    /// Auto a click brings the controls up and a key or gamepad hides them; On and Off ignore the
    /// device.
    /// </summary>
    [Theory]
    [MemberData(nameof(OnScreenCases))]
    public void The_on_screen_controls_follow_the_saved_setting_and_in_auto_the_device_used_last(OnScreenControlsMode mode, string[] steps, bool[] shown)
    {
        using var s = new Play(SceneNames.GameScene, saved: store => store.SetInt(OnScreenControlsSetting.Key, (int)mode));
        var input = ScriptedInput.Install();
        // The middle of the window is open view, so a press there counts as a touch on the level
        // and not on a HUD button.
        input.MoveMouse(Screen.Width / 2f, Screen.Height / 2f);
        var view = GameObject.Find("On-screen Controls")!.Transform;
        for (var i = 0; i < steps.Length; i++)
        {
            // "start" has no case: it checks the state after one frame without input.
            switch (steps[i])
            {
                case "click":
                    input.PressMouse();
                    s.Host.Step(2);
                    input.ReleaseMouse();
                    break;
                case "key":
                    input.PressKey(KeyCode.W);
                    s.Host.Step(2);
                    input.ReleaseKey(KeyCode.W);
                    break;
                case "pad":
                    input.Gamepad.Connected = true;
                    input.Gamepad.Axes[(int)GamepadAxis.LeftX] = 0.8f;
                    s.Host.Step(2);
                    input.Gamepad.Axes[(int)GamepadAxis.LeftX] = 0f;
                    break;
            }

            // One more frame after the input has ended, so letting go of the button, key or stick
            // must not change the outcome.
            s.Host.Step();
            Assert.True(shown[i] == VehicleSettings.MobileControls, $"{mode} after {steps[i]}: shown {VehicleSettings.MobileControls}");
            Assert.Equal(shown[i], view.Find("Gas")!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_key_hint_shows_in_the_first_level_and_goes_for_good_at_the_first_key_press()
    {
        using var s = new Play(SceneNames.GameScene);
        var input = ScriptedInput.Install();
        var hint = GameObject.Find("Key Hint")!;
        var texts = hint.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        foreach (var key in new[] { "W A S D", "Space", "Esc", "F11", "camera" })
        {
            Assert.Contains(texts, t => t.Contains(key, StringComparison.Ordinal));
        }

        input.MoveMouse(10f, 10f).PressMouse();
        s.Host.Step();
        input.ReleaseMouse();
        s.Host.Step();
        Assert.True(hint.ActiveSelf); // a click leaves it up

        // An arrow key will do, though the hint names W A S D: any of the keys need not be the one
        // pressed.
        input.PressKey(KeyCode.UpArrow);
        s.Host.Step();
        Assert.False(hint.ActiveSelf);
        Assert.Equal(1, s.Game.Settings.GetInt(OnScreenControlsSetting.KeyHintSeenKey));

        // The stored mark has to outlive the level, so the scene is loaded again and must come up
        // without a hint.
        s.Controller.OnClickRestart();
        s.Host.Step(3);
        Assert.Null(GameObject.Find("Key Hint"));
    }

    [Fact]
    public void A_rig_driven_without_a_key_makes_the_hint_give_way_for_this_level_only()
    {
        // A player on the on-screen controls or a gamepad never presses a key; the hint must not stand
        // over the road (and keep the delivery's minimap away) for the whole level.
        using var s = new Play(SceneNames.GameScene);
        var input = ScriptedInput.Install();
        var hint = GameObject.Find("Key Hint")!;
        var rig = s.Controller.playerVehicle!.Transform;
        var start = rig.Position;
        input.Gamepad.Connected = true;
        input.Gamepad.Axes[(int)GamepadAxis.RightTrigger] = 1f;
        // At 1/60 second a frame, 1200 frames allow the rig 20 seconds to get that far.
        s.Host.StepUntil(() => !hint.ActiveSelf, 1200, "the hint to give way");
        // The distance is looked at frame by frame, so the rig may be a little past the threshold
        // when the hint goes; 5 units of slack cover that.
        Assert.InRange(System.Numerics.Vector3.Distance(start, rig.Position), KeyHint.OnItsWayDistance, KeyHint.OnItsWayDistance + 5f);
        Assert.Equal(0, s.Game.Settings.GetInt(OnScreenControlsSetting.KeyHintSeenKey)); // not learnt: it shows next level
    }

    [Theory]
    [InlineData("Camera Button", false)] // a press on a HUD button belongs to the button, even dragged off it
    [InlineData(null, true)] // a press on the open road orbits
    public void A_mouse_drag_orbits_the_camera_only_when_it_began_off_the_interface(string? pressedOn, bool orbits)
    {
        using var s = new Play(SceneNames.GameScene);
        var input = ScriptedInput.Install();
        var cam = s.Controller.cam!;
        cam.OrbitInThirdPerson = true;

        // The scripted mouse counts from the window's top-left, the laid-out rectangles from its bottom-left.
        var at = pressedOn == null
            ? new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height * 0.35f)
            : GameObject.Find(pressedOn)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Turns the height over: in a window 720 high, 0.35 of the height is 252 from the bottom
        // and becomes 468 from the top.
        at.Y = Screen.Height - at.Y;
        input.MoveMouse(at.X, at.Y);
        // A frame with the pointer resting there and no button down, so the hover state is settled
        // before the press.
        s.Host.Step();
        Assert.Equal(pressedOn != null, Haulway.Engine.UI.EventSystem.Current.IsPointerOverGameObject());
        input.PressMouse();
        s.Host.Step();
        // Ten moves of 20 pixels make a drag of 200 pixels to the left, enough to turn an orbiting
        // camera by more than 10 degrees.
        for (var i = 1; i <= 10; i++)
        {
            input.MoveMouse(at.X - (i * 20f), at.Y);
            s.Host.Step();
        }

        input.ReleaseMouse();
        s.Host.Step();
        Assert.True(cam.OrbitInThirdPerson); // the press dragged off the button is no click
        Assert.Equal(orbits, MathF.Abs(cam.OrbitYaw) > 10f);
        // In Auto, a press on the level's view brings up the on-screen controls; one on a HUD button does not.
        Assert.Equal(orbits, VehicleSettings.MobileControls);
    }

    [Fact]
    public void Free_drive_s_minimap_takes_the_key_hint_s_place()
    {
        using var s = new Play(SceneNames.GameScene);
        var hint = GameObject.Find("Key Hint")!;
        // Leaves the challenge by a direct call, so no key press or driving can be what hides the
        // hint.
        s.Controller.LeaveChallange();
        s.Host.Step();
        Assert.False(hint.ActiveSelf);
        Assert.Equal(0, s.Game.Settings.GetInt(OnScreenControlsSetting.KeyHintSeenKey)); // not seen: it shows in the next level
    }

    [Fact]
    public void Escape_pauses_and_resumes_but_not_over_the_completion_panel()
    {
        using var s = new Play(SceneNames.GameScene);
        var c = s.Controller;
        var keys = ScriptedInput.Install();
        // Press and release each get a frame; without the release, the second tap would be the
        // same key still held and not a new press.
        void Tap()
        {
            keys.PressKey(KeyCode.Escape);
            s.Host.Step();
            keys.ReleaseKey(KeyCode.Escape);
            s.Host.Step();
        }

        Tap();
        Assert.True(c.isPaused);
        Assert.True(c.pausePanel!.ActiveSelf);
        Tap();
        Assert.False(c.isPaused);
        Assert.Equal(1f, Time.TimeScale);

        // The panel is opened by hand, which stands for a finished level without having to drive
        // one.
        c.completedPanel!.SetActive(true);
        Tap();
        Assert.False(c.isPaused);
    }

    /// <summary>
    /// A null setting means nothing is stored, and that pauses just as 1 does. Either a stored 0 or
    /// an open completion panel is enough to prevent it.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(1, false, true)]
    [InlineData(0, false, false)]
    [InlineData(null, true, false)]
    public void Losing_the_window_focus_pauses_a_level_unless_turned_off_or_a_panel_is_up(int? setting, bool completed, bool paused)
    {
        using var s = new Play(SceneNames.GameScene);
        var c = s.Controller;
        if (setting is int on)
        {
            // Stored after the scene has loaded, so the row with 0 also shows that the setting is
            // read when the focus goes and not at the load.
            SettingsStore.Current.SetInt(GameplayKeys.PauseOnFocusLossKey, on);
        }

        c.completedPanel!.SetActive(completed);
        s.Host.Step();
        Application.SetFocused(false);
        s.Host.Step();
        Assert.Equal(paused, c.isPaused);
        Assert.Equal(paused, c.pausePanel!.ActiveSelf);

        // Coming back leaves the pause panel up for the player to resume from.
        Application.SetFocused(true);
        s.Host.Step(3);
        Assert.Equal(paused, c.isPaused);
    }

    [Fact]
    public void The_minimap_shows_the_route_north_up_with_the_vehicle_marker_where_the_vehicle_is()
    {
        using var s = new Play(SceneNames.GameScene, level: 5);
        var c = s.Controller;
        c.LeaveChallange();
        s.Host.Step();
        var view = c.mapCanvas!.GetComponentInChildren<MinimapView>()!;
        var texture = view.map!.Texture!;
        var route = SceneContent.Levels[5]!.Route;

        // MapPoint gives fractions of the map from 0 to 1, scaled here to the last pixel index.
        // The width serves both axes, so the texture has to be square.
        Vector2 Pixel(Vector3 world) => view.MapPoint(world) * (texture.Width - 1);
        var start = Pixel(route[0]);
        var goal = Pixel(route[^1]);
        Assert.True(texture.GetPixel((int)MathF.Round(start.X), (int)MathF.Round(start.Y)).G > 0.7f); // the start dot
        Assert.True(texture.GetPixel((int)MathF.Round(goal.X), (int)MathF.Round(goal.Y)).R > 0.8f); // the goal dot
        var north = view.MapPoint(route[0] - new Vector3(0f, 0f, 10f));
        Assert.True(north.Y > view.MapPoint(route[0]).Y); // -z is up on the map

        // The marker is placed during a frame, and the exact comparison below needs the vehicle's
        // position from that same frame, so nothing may step in between.
        s.Host.Step();
        var p = view.MapPoint(c.playerVehicle!.Transform.Position);
        var size = view.map.RectTransform.Size;
        Assert.True(size.X > 200f, $"the map is {size} in free drive");
        // The marker is anchored at the map's centre: a point at (0.75, 0.5) on a map 200 wide
        // sits at (50, 0).
        Assert.Equal(new Vector2((p.X - 0.5f) * size.X, (p.Y - 0.5f) * size.Y), view.marker!.AnchoredPosition);
    }

    [Fact]
    public void Reaching_the_goal_plays_the_cutscene_then_opens_the_panel_pays_and_sends_coins_to_the_balance()
    {
        using var s = new Play(SceneNames.GameScene);
        var c = s.Controller;
        var goal = GameObject.FindWithTag(ContentTags.Goal)!;
        var trailer = c.trailer!;
        var start = Time.TimeSinceStart;
        // Putting the vehicle on the goal replaces the drive; the cutscene has to begin within ten
        // frames.
        c.playerVehicle!.Transform.Position = goal.Transform.Position;
        s.Host.StepUntil(() => c.cutScenesObj!.ActiveSelf, 10, "the cutscene");

        Assert.True(c.cutScenesCam!.GetComponent<Camera>()!.IsActiveAndEnabled);
        Assert.False(c.maincam!.Enabled); // resting while the cutscene camera draws
        Assert.False(trailer.ActiveSelf); // its look-alike rolls in instead
        Assert.True(c.fadeInOutPanel!.ActiveSelf);
        var hud = GameObject.Find("HUD")!.GetComponent<Canvas>()!;
        Assert.False(hud.Enabled); // the HUD and the on-screen controls make way for the cutscene

        // The timeline lasts at most 8 seconds, so the panel is due within 8.7, and 1000 frames,
        // about 16.7 seconds, leave room.
        s.Host.StepUntil(() => c.completedPanel!.ActiveSelf, 1000, "the completion panel");
        var took = Time.TimeSinceStart - start;
        // A timeline of 5 seconds gives 5.7 here. The wait may run over by 0.1 seconds, six
        // frames, but may not be shorter.
        var expected = c.cutScenesTimeline!.Duration - 0.8 + 1.5;
        Assert.InRange(took, expected, expected + 0.1);
        s.Host.Step();
        Assert.True(hud.Enabled);
        Assert.True(trailer.ActiveSelf); // shown again once the cutscene is over
        // The balance started at zero, so 500 is the whole reward, and the stored value, the HUD
        // and the panel must agree on it.
        Assert.Equal(500, s.Game.Settings.GetInt(PlayerPrefKeys.CoinsKey));
        Assert.Equal(1, s.Game.Settings.GetInt(PlayerPrefKeys.UnlockedLevelKey));
        Assert.Equal("500", c.displaycoins!.Text);
        Assert.Equal("500", c.rewardCountText!.Text);

        var burst = c.completedPanel!.GetComponent<CoinsSpawnAnimation>()!;
        s.Host.StepSeconds(0.6);
        Assert.NotNull(burst.temp);

        // Next stores level index 1 and loads the scene again, so the title is read from the new
        // controller and not from c.
        s.Button("Next Button").Click();
        s.Host.Step(3);
        Assert.Equal(1, s.Game.Settings.GetInt(PlayerPrefKeys.SelectedLevelKey));
        Assert.Equal("Level No 2", s.Controller.displayLevelNo!.Text);
    }

    /// <summary>
    /// Three frames of a third of a second make one second of game time in coarse steps, where a
    /// rig could sink, jump or tip over before it settles.
    /// </summary>
    [Fact]
    public void A_long_first_frame_leaves_the_rig_standing_where_it_spawned()
    {
        using var s = new Play(SceneNames.GameScene, firstFrameSeconds: 1f / 3f);
        var c = s.Controller;
        // Two more seconds at the normal rate, so that a slow drift or fall would show as well.
        s.Host.Step(120);
        Assert.True(Vector3.Distance(c.tempPos, c.playerVehicle!.Transform.Position) < 0.5f);
        // A dot product above 0.99 keeps the rig within about 8 degrees of upright.
        Assert.True(Vector3.Dot(c.playerVehicle.Transform.Up, Vector3.UnitY) > 0.99f);
        // Standing still has to be the work of the physics: a kinematic body would pass the checks
        // above without being simulated.
        Assert.False(c.playerVehicle.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(c.trailer!.Transform.Position.Y < 3f);
    }

    [Theory]
    [InlineData(SceneNames.GameScene)]
    [InlineData(SceneNames.GamePlayNight)]
    public void Steady_play_in_a_level_allocates_nothing_per_frame(string name)
    {
        using var s = new Play(name, level: 4);
        s.Host.Step(240); // the rig settles, the fade ends, the countdown's tables fill
        // Level 4 has a time limit, so its countdown is running at this point and has to be
        // stopped for the measurement.
        TimeScript.TimerOn = false; // a running countdown writes a new label every frame
        s.Host.Step(2);
        // The sum over 300 frames must be zero, so even one small allocation in a single frame
        // fails.
        Assert.Equal(0, SteadyAllocation.Of(() => s.Host.Step(300)));
    }

    /// <summary>
    /// The twelve levels have the indexes 0 to 11, so 12 falls back to 11 and -3 to 0. The title
    /// counts from one, and a warning must tell of the change.
    /// </summary>
    [Theory]
    [InlineData(12, 11)]
    [InlineData(-3, 0)]
    public void A_saved_level_outside_the_levels_plays_the_nearest_one(int saved, int played)
    {
        using var s = new Play(SceneNames.GamePlayNight, saved);
        Assert.Equal(played, GamePlayhandler.selectedLevel);
        Assert.Equal($"Level No {played + 1}", s.Controller.displayLevelNo!.Text);
        Assert.Contains(s.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("saved level"));
    }
}
