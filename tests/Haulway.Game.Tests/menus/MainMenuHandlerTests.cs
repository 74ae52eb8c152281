/*
 * Checks what the main menu controller saves, applies and shows, from first launch to the switch
 * into a gameplay scene. Most tests build a MenuScene, whose optional callback writes settings
 * before the menu starts, and then compare three places that must agree: the saved settings, the
 * static VehicleSettings or QualitySettings, and the widgets. Tests that need a static field, a
 * time scale or another object in place before the load create a GameHost and load the main scene
 * themselves. ModeFixture leaves the scene out and wires a bare controller to five buttons. Time
 * moves just when the host is stepped, so frame counts stand for seconds.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.Menus;

public sealed class MainMenuHandlerTests
{
    /// <summary>
    /// The two rows sit on either side of the memory limit: 2047 MB gives quality 0 and hides the
    /// upper toggles, 2048 MB gives quality 5 and shows all six.
    /// </summary>
    [Theory]
    [InlineData(2047, 0, true)]
    [InlineData(2048, 5, false)]
    public void First_launch_picks_the_quality_by_memory_and_names_the_player(int memoryMb, int graphics, bool topTogglesHidden)
    {
        using var menu = new MenuScene(memoryMb);

        // The fallback -1 matches neither expected level, so a key that was not written fails here
        // instead of passing by its default. The "?" fallback does the same for the name.
        Assert.Equal(graphics, menu.Settings.GetInt("Graphics", -1));
        Assert.Equal("Player", menu.Settings.GetString("PlayerName", "?"));
        Assert.Equal(1, menu.Settings.GetInt("FirstTimePlayed"));
        Assert.Equal(graphics, QualitySettings.GetQualityLevel());
        var toggles = menu.Menu.graphicsBtn;
        Assert.Equal(6, toggles.Length);
        Assert.True(toggles[graphics].IsOn);
        for (var i = 0; i < toggles.Length; i++)
        {
            // In the 2047 row toggles 3, 4 and 5 must be inactive and 0 to 2 active. In the 2048
            // row the condition is false for each index, so all six must be active.
            Assert.Equal(!(topTogglesHidden && i >= 3), toggles[i].GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Setting FirstTimePlayed to 1 marks the launch as a later one, so the stored name and level
    /// have to come back unchanged instead of giving way to the first-launch defaults.
    /// </summary>
    [Theory]
    [InlineData("", 3)]
    [InlineData("Ann", 1)]
    public void A_later_launch_keeps_the_saved_name_and_quality(string name, int graphics)
    {
        using var menu = new MenuScene(saved: s =>
        {
            s.SetInt("FirstTimePlayed", 1);
            s.SetString("PlayerName", name);
            s.SetInt("Graphics", graphics);
        });

        Assert.Equal(name, menu.Settings.GetString("PlayerName", "?"));
        Assert.Equal(graphics, menu.Settings.GetInt("Graphics"));
        Assert.Equal(graphics, QualitySettings.GetQualityLevel());
        Assert.Equal(name, menu.Find<Label>("BadgeName").Text);
    }

    /// <summary>
    /// The saved number serves as the index into controlsbtn and as the value of the applied enum,
    /// so reordering either the toggles or the enum breaks a row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, MobileControlScheme.SteeringWheel, SpeedUnit.KilometresPerHour)]
    [InlineData(1, 1, MobileControlScheme.TouchButtons, SpeedUnit.MilesPerHour)]
    [InlineData(2, 0, MobileControlScheme.Tilt, SpeedUnit.KilometresPerHour)]
    public void The_saved_control_scheme_and_speed_unit_are_applied_and_shown(int controls, int units, MobileControlScheme scheme, SpeedUnit unit)
    {
        using var menu = new MenuScene(saved: s =>
        {
            s.SetInt("FirstTimePlayed", 1);
            s.SetInt("Controls", controls);
            s.SetInt("Units", units);
        });

        Assert.Equal(scheme, VehicleSettings.ControlScheme);
        Assert.Equal(unit, VehicleSettings.SpeedUnit);
        Assert.True(menu.Menu.controlsbtn[controls].IsOn);
        // Counting the lit toggles catches an earlier one left on beside the restored one, which
        // the check of a single index would miss.
        Assert.Equal(1, menu.Menu.controlsbtn.Count(t => t.IsOn));
        Assert.Equal(units, menu.Menu.units!.Value);
    }

    /// <summary>
    /// Quality is pulled to the nearer end of its range, 9 to 5 and -3 to 0, while a bad control
    /// scheme or unit falls back to 0 from either side: 7 and -1 both give 0.
    /// </summary>
    [Theory]
    [InlineData("Controls", 7, 0)]
    [InlineData("Controls", -1, 0)]
    [InlineData("Graphics", 9, 5)]
    [InlineData("Graphics", -3, 0)]
    [InlineData("Units", 5, 0)]
    public void A_saved_choice_outside_its_range_is_warned_about_and_replaced(string key, int saved, int used)
    {
        using var menu = new MenuScene(saved: s =>
        {
            s.SetInt("FirstTimePlayed", 1);
            s.SetInt(key, saved);
        });

        // The warning has to quote the key and the rejected number, for example "Graphics" = 9.
        // The next check shows that the replacement is also written back to the settings.
        Assert.Contains(menu.Log.Warnings, w => w.Contains($"\"{key}\" = {saved}"));
        Assert.Equal(used, menu.Settings.GetInt(key));
        // Each key has its own widget and its own static setting, and both must show the
        // replacement, not the damaged number.
        switch (key)
        {
            case "Controls":
                Assert.True(menu.Menu.controlsbtn[used].IsOn);
                Assert.Equal((MobileControlScheme)used, VehicleSettings.ControlScheme);
                break;
            case "Graphics":
                Assert.True(menu.Menu.graphicsBtn[used].IsOn);
                Assert.Equal(used, QualitySettings.GetQualityLevel());
                break;
            default:
                Assert.Equal(used, menu.Menu.units!.Value);
                Assert.Equal((SpeedUnit)used, VehicleSettings.SpeedUnit);
                break;
        }
    }

    /// <summary>
    /// The widgets are changed directly, as a player's choice would change them, and each change
    /// must reach the saved key and the running setting without a separate apply step.
    /// </summary>
    [Fact]
    public void The_settings_controls_save_and_apply_what_they_show()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.SettingsPanel);

        menu.Find<Toggle>("Controls1").IsOn = true;
        menu.Menu.units!.Value = 1;
        menu.Find<Toggle>("Quality2").IsOn = true;
        // One frame passes before the reads, so the test requires the values to be in place by the
        // end of that frame, not inside the setters.
        menu.Host.Step();

        Assert.Equal(1, menu.Settings.GetInt("Controls"));
        Assert.Equal(MobileControlScheme.TouchButtons, VehicleSettings.ControlScheme);
        Assert.Equal(1, menu.Settings.GetInt("Units"));
        Assert.Equal(SpeedUnit.MilesPerHour, VehicleSettings.SpeedUnit);
        Assert.Equal(2, menu.Settings.GetInt("Graphics"));
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal("Medium", menu.Find<Label>("QualityName").Text);
    }

    /// <summary>A menu controller on its own with five mode buttons the scene left locked.</summary>
    static (MainMenuHandler Menu, Button[] Modes, AudioSource Click) ModeFixture()
    {
        // The object stays inactive until its buttons and sound are assigned, so the controller's
        // start-up code finds them wired. Activating it first would start it with empty fields.
        var o = MenuObjects.Inactive("Menu");
        var menu = o.AddComponent<MainMenuHandler>();
        var modes = new Button[5];
        for (var i = 0; i < modes.Length; i++)
        {
            modes[i] = UiFactory.CreateButton(null!, "Mode" + i, "Mode " + i);
            // Starting locked means that a button found interactable later was opened by the
            // controller.
            modes[i].Interactable = false;
        }

        menu.modesBtn = modes;
        menu.clickSound = MenuObjects.Source("Click");
        o.SetActive(true);
        return (menu, modes, menu.clickSound);
    }

    /// <summary>
    /// With no saved key just mode 0 opens. A saved 2 opens 0, 1 and 2, -1 opens none, and 9 opens
    /// the five that exist and no index beyond them.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 0 })]
    [InlineData(2, new[] { 0, 1, 2 })]
    [InlineData(-1, new int[0])]
    [InlineData(9, new[] { 0, 1, 2, 3, 4 })]
    public void Mode_buttons_open_up_to_the_saved_unlocked_mode(int? unlockedMode, int[] open)
    {
        using var game = new GameHost();
        using var log = new LogCapture();
        // A null row leaves the key unwritten, which is a different case from a saved 0.
        if (unlockedMode is { } saved)
        {
            game.Settings.SetInt("UnlockedMode", saved);
        }

        var (_, modes, _) = ModeFixture();
        game.Host.Step();

        Assert.Equal(open, Enumerable.Range(0, modes.Length).Where(i => modes[i].Interactable).ToArray());
        // Comparing a null int? with >= gives false, so a missing key expects no warning. Of the
        // other rows 9 >= 5 expects one, while 2 and -1 do not.
        Assert.Equal(unlockedMode >= modes.Length, log.Warnings.Any(w => w.Contains("UnlockedMode")));
    }

    /// <summary>
    /// The log text counts modes from 1 while selectedMode counts from 0. Mode 4 is the exception:
    /// its click is recorded and heard but writes no line.
    /// </summary>
    [Theory]
    [InlineData(0, " Mode 1 Selected")]
    [InlineData(1, " Mode 2 Selected")]
    [InlineData(2, " Mode 3 Selected")]
    [InlineData(3, " Mode 4 Selected")]
    [InlineData(4, null)]
    public void A_mode_click_records_the_mode_logs_its_line_and_plays_the_click(int mode, string? line)
    {
        using var game = new GameHost();
        // Unlocking up to 4 makes all five buttons clickable, so the last row can press Mode4.
        game.Settings.SetInt("UnlockedMode", 4);
        var (_, modes, click) = ModeFixture();
        game.Host.Step();
        // Capture begins after the start-up frame, which leaves the click as the source of the
        // lines compared below.
        using var log = new LogCapture();

        modes[mode].Click();

        Assert.Equal(mode, MainMenuHandler.selectedMode);
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, log.Info.Where(l => l.Contains("Selected")).ToArray());
        Assert.True(click.IsPlaying);
    }

    /// <summary>
    /// Follows one press through the whole load: the panel appears within the click, the bar fills
    /// over about 600 frames, and the scene changes one frame after the bar is full.
    /// </summary>
    [Theory]
    [InlineData("PlayDayButton", SceneNames.GameScene)]
    [InlineData("PlayNightButton", SceneNames.GamePlayNight)]
    public void The_play_buttons_load_their_scene_behind_a_ten_second_bar(string button, string scene)
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.LevelsPanel);
        var bar = menu.Menu.loadingBar!;
        var text = menu.Menu.loadingText!;

        menu.Find<Button>(button).Click();
        Assert.True(menu.Menu.loadingPanel!.ActiveSelf);
        Assert.Equal(0f, bar.FillAmount);
        menu.Host.Step();

        // The background load is ready at once, but the scene waits for the bar.
        Assert.Equal("00%", text.Text);
        // A load that is ready but held back reports 0.9, so this value together with the
        // unchanged active scene shows that the switch is being withheld.
        Assert.Equal(0.9f, menu.Menu.PendingLoad!.Progress);
        Assert.Equal(SceneNames.MainScene, SceneManager.GetActiveScene().Name);

        var frames = menu.Host.StepUntil(() => bar.FillAmount >= 1f, 700, "a full bar");
        // The frame stepped before the label check is added back. Ten seconds at 60 frames a
        // second make 600, and one frame either way is allowed for rounding in the summed fill.
        Assert.InRange(frames + 1, 599, 601);
        Assert.Equal("100%", text.Text);
        Assert.Equal(SceneNames.MainScene, SceneManager.GetActiveScene().Name);

        // The full bar is on screen for a frame before the switch, which is why the old scene is
        // still active just above and the new one after this step.
        menu.Host.Step();
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
        Assert.False(menu.Game.Host.Runtime.Scenes.HasPendingLoad);
    }

    /// <summary>
    /// The repeat presses come half a second into the load. An accepted night press could change
    /// the destination, and an accepted day press could leave a second load queued after the
    /// switch, so both are checked at the end.
    /// </summary>
    [Fact]
    public void A_second_play_press_while_loading_queues_nothing()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.LevelsPanel);

        menu.Find<Button>("PlayDayButton").Click();
        menu.Host.Step(30);
        menu.Find<Button>("PlayNightButton").Click();
        menu.Find<Button>("PlayDayButton").Click();
        menu.Host.StepUntil(() => SceneManager.GetActiveScene().Name != SceneNames.MainScene, 700, "the switch");

        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().Name);
        Assert.False(menu.Game.Host.Runtime.Scenes.HasPendingLoad);
    }

    /// <summary>
    /// Calling LoadingThings by itself opens the panel and plays the click but starts no load. Five
    /// seconds would bring a real ten-second bar to half, so a fill still at 0 shows that nothing
    /// drives it.
    /// </summary>
    [Fact]
    public void Loading_things_shows_an_empty_bar_that_does_not_move_and_loads_nothing()
    {
        using var menu = new MenuScene();
        var before = menu.Menu.loadingText!.Text;

        menu.Menu.LoadingThings();
        Assert.True(menu.Menu.clickSound!.IsPlaying);
        menu.Host.StepSeconds(5);

        Assert.True(menu.Menu.loadingPanel!.ActiveSelf);
        Assert.Equal(0f, menu.Menu.loadingBar!.FillAmount);
        Assert.False(menu.Menu.IsLoading);
        Assert.False(menu.Game.Host.Runtime.Scenes.HasPendingLoad);
        Assert.Equal(before, menu.Menu.loadingText.Text);
    }

    /// <summary>
    /// Distances print with two decimals, so 149.999 becomes 150.00. A missing key counts as 0, and
    /// the same distance is set against the goals of 50, 100 and 150.
    /// </summary>
    [Theory]
    [InlineData(null, "0.00/50KM", "0.00/100KM", "0.00/150KM")]
    [InlineData(7.5f, "7.50/50KM", "7.50/100KM", "7.50/150KM")]
    [InlineData(149.999f, "150.00/50KM", "150.00/100KM", "150.00/150KM")]
    public void The_odometer_labels_show_the_distance_against_each_goal(float? traveled, string first, string second, string third)
    {
        using var menu = new MenuScene(saved: s =>
        {
            if (traveled is { } km)
            {
                s.SetFloat("TotalTraveled", km);
            }
        });

        Assert.Equal(new[] { first, second, third }, menu.Menu.travelText.Select(l => l.Text).ToArray());
    }

    /// <summary>
    /// The new distance must show after a single frame without reloading the menu. At 62.5 the
    /// first goal is already passed, and its label still gives the full distance instead of
    /// stopping at 50.
    /// </summary>
    [Fact]
    public void The_odometer_labels_follow_a_distance_saved_while_the_menu_runs()
    {
        using var menu = new MenuScene();

        menu.Settings.SetFloat("TotalTraveled", 62.5f);
        menu.Host.Step();

        Assert.Equal("62.50/50KM", menu.Menu.travelText[0].Text);
        Assert.Equal("62.50/150KM", menu.Menu.travelText[2].Text);
    }

    [Theory]
    [InlineData(false, "", false)]
    [InlineData(true, "Get Reward", true)]
    public void The_reward_button_shows_only_when_a_reward_is_ready(bool ready, string label, bool shown)
    {
        using var game = new GameHost();
        // The flag is static and has to be set before the scene loads, since the menu takes it up
        // while starting. Each row sets it, so neither depends on what the other left behind.
        MainMenuHandler.isRewardready = ready;
        game.Host.LoadScene(SceneNames.MainScene);
        game.Host.Step();

        var button = MainMenuHandler.instance!.rewardButton!;
        // The caption is the button's first child and is read even when the button is hidden, so
        // putting another child before it would break this lookup.
        Assert.Equal(label, button.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text);
        Assert.Equal(shown, button.ActiveSelf);
    }

    [Fact]
    public void The_menu_starts_alike_with_the_run_s_ads_manager_and_without_one()
    {
        using var game = new GameHost();
        using var log = new LogCapture();
        var ads = new GameObject("AdmobAdsManager");
        ads.AddComponent<Haulway.Game.Ads.AdmobAdsManager>();
        // Loading a scene destroys the objects of the one before it, so the manager is marked to
        // survive and is present when the menu starts.
        EngineObject.DontDestroyOnLoad(ads);
        game.Settings.SetInt("FirstTimePlayed", 1);
        game.Settings.SetInt("Controls", 2);

        game.Host.LoadScene(SceneNames.MainScene);
        game.Host.Step();

        Assert.Empty(log.Errors);
        Assert.Equal(MobileControlScheme.Tilt, VehicleSettings.ControlScheme);
        Assert.True(MainMenuHandler.instance!.controlsbtn[2].IsOn);
    }

    /// <summary>
    /// Time scale is global and outlives a scene change, so a pause of 0.001 would leave the menu's
    /// scaled-time effects almost still unless the menu sets it back to 1.
    /// </summary>
    [Fact]
    public void The_menu_undoes_the_pause_a_gameplay_scene_left()
    {
        using var game = new GameHost();
        Time.TimeScale = 0.001f;

        game.Host.LoadScene(SceneNames.MainScene);
        game.Host.Step();

        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_quit_button_asks_the_game_to_end()
    {
        using var menu = new MenuScene();
        // The exit button just opens the confirmation panel, so no quit may be requested until the
        // button inside that panel is pressed.
        menu.Click("ExitButton");
        Assert.False(Application.QuitRequested);

        menu.Click("QuitButton");

        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// A fill of 0.07 is padded to 07%, and 0.004, which is 0.4 percent, still prints 00%. The full
    /// bar is the row that needs three digits.
    /// </summary>
    [Theory]
    [InlineData(0f, "00%")]
    [InlineData(0.004f, "00%")]
    [InlineData(0.07f, "07%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    public void The_loading_label_is_a_whole_percentage_of_at_least_two_digits(float fill, string text)
    {
        Assert.Equal(text, LoadingPercent.Text(fill));
    }
}
