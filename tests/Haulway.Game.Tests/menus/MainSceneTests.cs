/*
 * Drives the built menu scene with simulated pointer, keyboard and gamepad input and checks the
 * current panel, the focused control, the sounds and the backdrop. A typical test builds a
 * MenuScene, opens a panel directly with Show or by pressing through to it, sends input, and reads
 * Panels.Current or the event system's selection. Focus carries over from one press to the next,
 * so the order of key presses within a test matters. The last test measures memory use over a long
 * run of idle frames.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.TestSupport;

namespace Haulway.Game.Tests.Menus;

/// <summary>The menu scene as the player meets it: panels, pointer, keyboard and gamepad, music and frame cost.</summary>
public sealed class MainSceneTests
{
    [Theory]
    [InlineData("PlayButton", MainSceneBuilder.ModesPanel)]
    [InlineData("GarageButton", MainSceneBuilder.GaragePanel)]
    [InlineData("ProfileButton", MainSceneBuilder.ProfilePanel)]
    [InlineData("SettingsButton", MainSceneBuilder.SettingsPanel)]
    [InlineData("ExitButton", MainSceneBuilder.ExitPanel)]
    [InlineData("ProfileBadge", MainSceneBuilder.ProfilePanel)]
    public void Each_main_button_opens_its_panel_alone_and_the_panel_leads_back(string button, int panel)
    {
        using var menu = new MenuScene();
        Assert.Equal(MainSceneBuilder.MainPanel, menu.Panels.Current);

        menu.PointerClick(menu.Find<RectTransform>(button));

        Assert.Equal(panel, menu.Panels.Current);
        // The current index alone would not reveal an old panel left visible beneath the new one,
        // so the active panels are counted too.
        Assert.Equal(1, menu.Panels.panels.Count(p => p.ActiveSelf));
        var back = panel == MainSceneBuilder.ExitPanel ? "StayButton" : "BackButton";
        // Several panels have a child called BackButton, so the search stays inside the opened
        // panel. Single also fails when a panel has no such button or two of them. The exit
        // panel's way back is named StayButton.
        var backButton = menu.Panel(panel).GetComponentsInChildren<Button>().Single(b => b.Name == back);
        menu.PointerClick(backButton.RectTransform);
        Assert.Equal(MainSceneBuilder.MainPanel, menu.Panels.Current);
    }

    [Fact]
    public void Play_leads_through_the_mode_to_the_levels_and_back_again()
    {
        using var menu = new MenuScene();

        menu.PointerClick(menu.Find<RectTransform>("PlayButton"));
        menu.PointerClick(menu.Find<RectTransform>("Mode1Button"));

        Assert.Equal(MainSceneBuilder.LevelsPanel, menu.Panels.Current);
        // The button name counts from 1 and the stored mode from 0, so Mode1Button selects mode 0.
        Assert.Equal(0, MainMenuHandler.selectedMode);
        Assert.Contains(" Mode 1 Selected", menu.Log.Info);

        // Back from the levels leads to the mode choice, one step up, and not straight to the main
        // panel.
        menu.PointerClick(menu.Panel(MainSceneBuilder.LevelsPanel).GetComponentsInChildren<Button>().Single(b => b.Name == "BackButton").RectTransform);
        Assert.Equal(MainSceneBuilder.ModesPanel, menu.Panels.Current);
    }

    [Fact]
    public void The_play_button_s_caption_names_the_level_and_the_time_of_day()
    {
        // Level 3 has to be unlocked before it can be chosen. Its name is looked up at index 2
        // below because the content list counts from 0.
        using var menu = new MenuScene(saved: s => s.SetInt("UnlockedLevel", 3));
        menu.Show(MainSceneBuilder.LevelsPanel);
        menu.Click("Level3");

        menu.Click("PlayNightButton");

        Assert.Equal("Level 3  ·  " + SceneContent.Levels[2]!.Name + "  ·  by night", menu.Find<Label>("Caption").Text);
    }

    /// <summary>
    /// Escape climbs one level at a time, from levels to modes to main. On the main panel it opens
    /// the exit question and there it cancels it, so repeated presses alternate between the two and
    /// do not quit.
    /// </summary>
    [Theory]
    [InlineData(MainSceneBuilder.LevelsPanel, MainSceneBuilder.ModesPanel)]
    [InlineData(MainSceneBuilder.ModesPanel, MainSceneBuilder.MainPanel)]
    [InlineData(MainSceneBuilder.SettingsPanel, MainSceneBuilder.MainPanel)]
    [InlineData(MainSceneBuilder.GaragePanel, MainSceneBuilder.MainPanel)]
    [InlineData(MainSceneBuilder.MainPanel, MainSceneBuilder.ExitPanel)]
    [InlineData(MainSceneBuilder.ExitPanel, MainSceneBuilder.MainPanel)]
    public void Escape_goes_back_a_panel(int from, int to)
    {
        using var menu = new MenuScene();
        menu.Show(from);

        menu.Tap(KeyCode.Escape);

        Assert.Equal(to, menu.Panels.Current);
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_level_and_starts_it()
    {
        using var menu = new MenuScene();

        // The first arrow press puts the focus on the panel's first control; Enter activates it.
        menu.Tap(KeyCode.DownArrow);
        Assert.Same(menu.Find("PlayButton"), EventSystem.Current.CurrentSelectedGameObject);
        menu.Tap(KeyCode.Return);
        Assert.Equal(MainSceneBuilder.ModesPanel, menu.Panels.Current);
        // A panel opened from the keyboard already has its first control focused, so the next
        // Enter works without another arrow press.
        Assert.Same(menu.Find("Mode1Button"), EventSystem.Current.CurrentSelectedGameObject);
        menu.Tap(KeyCode.Return);
        Assert.Equal(MainSceneBuilder.LevelsPanel, menu.Panels.Current);
        Assert.Same(menu.Find("Level1"), EventSystem.Current.CurrentSelectedGameObject);

        // The locked levels below are passed over: down reaches the back button, right the day play button.
        menu.Tap(KeyCode.DownArrow);
        var selected = EventSystem.Current.CurrentSelectedGameObject!;
        Assert.Equal("BackButton", selected.Name);
        // The name BackButton is shared between panels, so the parent check proves that focus
        // stayed on the levels panel.
        Assert.True(selected.Transform.IsChildOf(menu.Panel(MainSceneBuilder.LevelsPanel).Transform));
        menu.Tap(KeyCode.RightArrow);
        Assert.Same(menu.Find("PlayDayButton"), EventSystem.Current.CurrentSelectedGameObject);
        menu.Tap(KeyCode.Return);
        Assert.True(menu.Menu.IsLoading);
    }

    [Fact]
    public void Arrows_move_the_focus_between_the_main_buttons()
    {
        using var menu = new MenuScene();
        // With nothing focused yet, this press merely lands on PlayButton. The next one is the
        // first real move and reaches GarageButton.
        menu.Tap(KeyCode.DownArrow);

        menu.Tap(KeyCode.DownArrow);
        Assert.Same(menu.Find("GarageButton"), EventSystem.Current.CurrentSelectedGameObject);
        menu.Tap(KeyCode.DownArrow);
        Assert.Same(menu.Find("ProfileButton"), EventSystem.Current.CurrentSelectedGameObject);
        menu.Tap(KeyCode.UpArrow);
        Assert.Same(menu.Find("GarageButton"), EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void The_gamepad_s_A_activates_and_B_goes_back()
    {
        using var menu = new MenuScene();
        var pad = menu.Input!.Gamepad;
        pad.Connected = true;

        // Holding the button for one frame and releasing it for another makes each call a separate
        // press. Without the released frame, four D-pad calls in a row would look like one long
        // hold.
        void Press(GamepadButton button)
        {
            pad.Buttons[(int)button] = true;
            menu.Host.Step();
            pad.Buttons[(int)button] = false;
            menu.Host.Step();
        }

        // The first press focuses PlayButton, and the other three move through GarageButton and
        // ProfileButton to SettingsButton.
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.DpadDown);
        Assert.Same(menu.Find("SettingsButton"), EventSystem.Current.CurrentSelectedGameObject);
        Press(GamepadButton.South);
        Assert.Equal(MainSceneBuilder.SettingsPanel, menu.Panels.Current);

        Press(GamepadButton.East);

        Assert.Equal(MainSceneBuilder.MainPanel, menu.Panels.Current);
        // Coming back puts the focus on the main panel's first control, not on the settings button
        // that opened the panel.
        Assert.Same(menu.Find("PlayButton"), EventSystem.Current.CurrentSelectedGameObject);
    }

    /// <summary>
    /// One Escape must do one thing: the open list takes the first press and the panel gets the
    /// second. If both reacted to the same press, the player would be thrown out of the settings
    /// while just closing a list.
    /// </summary>
    [Fact]
    public void Escape_with_the_unit_list_open_closes_only_the_list()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.SettingsPanel);
        var units = menu.Menu.units!;
        menu.PointerClick(units.RectTransform);
        Assert.True(units.IsExpanded);

        menu.Tap(KeyCode.Escape);
        Assert.False(units.IsExpanded);
        Assert.Equal(MainSceneBuilder.SettingsPanel, menu.Panels.Current);

        menu.Tap(KeyCode.Escape);
        Assert.Equal(MainSceneBuilder.MainPanel, menu.Panels.Current);
    }

    [Fact]
    public void Nothing_goes_back_while_a_scene_loads()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.LevelsPanel);
        menu.Click("PlayDayButton");

        // Without a load running, Escape here would lead to the modes panel.
        menu.Tap(KeyCode.Escape);

        Assert.Equal(MainSceneBuilder.LevelsPanel, menu.Panels.Current);
        Assert.True(menu.Menu.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void Every_panel_switch_replays_the_curtain()
    {
        using var menu = new MenuScene();
        var curtain = menu.Find("Curtain");
        // The curtain shown at start-up has to finish first, otherwise finding it active after the
        // switch would prove nothing.
        menu.Host.StepSeconds(1);
        Assert.False(curtain.ActiveSelf);

        menu.Show(MainSceneBuilder.SettingsPanel);

        Assert.True(curtain.ActiveSelf);
        // The curtain covers the panel while it plays, so it must not be a raycast target, or it
        // would swallow clicks meant for the buttons below.
        Assert.False(curtain.GetComponent<Image>()!.RaycastTarget);
        menu.Host.StepSeconds(1);
        Assert.False(curtain.ActiveSelf);
    }

    [Fact]
    public void Restoring_the_saved_settings_is_silent_and_the_player_s_own_change_clicks()
    {
        // Settling is turned off because a click wrongly started by the restored toggles could
        // fall silent during extra frames and go unnoticed.
        using var menu = new MenuScene(saved: s =>
        {
            s.SetInt("FirstTimePlayed", 1);
            s.SetInt("Graphics", 3);
            s.SetInt("Controls", 1);
            s.SetInt("Units", 1);
        }, settleFrames: 0);

        // The first frame has run the menu's start; a click started there would still sound.
        var click = menu.Find<AudioSource>("ClickSound");
        Assert.False(click.IsPlaying);

        menu.Show(MainSceneBuilder.SettingsPanel);
        menu.PointerClick(menu.Find<RectTransform>("Controls2"));

        Assert.True(click.IsPlaying);
        Assert.Equal(2, menu.Settings.GetInt("Controls"));
    }

    [Theory]
    [InlineData(null, 0, 2)]
    [InlineData(2, 2, 1)]
    [InlineData(7, 0, 2)] // a damaged value reads as Auto
    public void The_on_screen_controls_setting_shows_the_saved_choice_and_saves_a_new_one(int? saved, int shown, int chosen)
    {
        using var menu = new MenuScene(saved: s =>
        {
            if (saved is { } v)
            {
                s.SetInt(OnScreenControlsSetting.Key, v);
            }
        });

        var show = menu.Menu.onScreenControls!;
        Assert.Equal(new[] { "Auto", "On", "Off" }, show.Options.Select(o => o.Text));
        Assert.Equal(shown, show.Value);

        // Each row picks a value other than the one shown, 0 to 2 or 2 to 1, so the assignment is
        // a real change and has to be saved.
        show.Value = chosen;
        Assert.Equal(chosen, menu.Settings.GetInt(OnScreenControlsSetting.Key));
    }

    /// <summary>
    /// The stored number reads as a mute: 1 keeps the music silent, and a missing key lets it play.
    /// Clip and looping are expected to be set up in both rows.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, false)]
    public void The_menu_plays_its_music_while_music_is_on(int? music, bool plays)
    {
        using var menu = new MenuScene(saved: s =>
        {
            if (music is { } m)
            {
                s.SetInt("Music", m);
            }
        });

        var source = menu.Find<AudioSource>("Music");
        Assert.Equal(plays, source.IsPlaying);
        Assert.Same(GameSounds.Music, source.Clip);
        Assert.True(source.Loop);
    }

    [Fact]
    public void The_backdrop_shows_the_chosen_vehicle_on_the_turntable_under_a_main_camera()
    {
        using var menu = new MenuScene(saved: s => s.SetInt("SelectedVehicle", 3));

        // The mesh sits on a child called Body below the numbered vehicle, and that number is also
        // the index into the vehicle list.
        var truck = menu.Find("Vehicle3").Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(SceneContent.Vehicles[3]!.Name, truck.Mesh!.Name);
        Assert.True(truck.GameObject.ActiveInHierarchy);
        Assert.False(menu.Find("Vehicle0").ActiveSelf);
        Assert.True(truck.CastShadows);
        Assert.NotNull(Camera.Main);
        Assert.Equal(SceneContent.Vehicles[3]!.Name, menu.Find<Label>("VehicleName").Text);

        var pivot = menu.Find("Pivot").Transform;
        // The turntable is compared with its own earlier rotation, so the test demands movement
        // but leaves speed and direction open.
        var before = pivot.LocalRotation;
        menu.Host.StepSeconds(1);
        Assert.NotEqual(before, pivot.LocalRotation);
    }

    [Fact]
    public void A_steady_menu_frame_allocates_nothing()
    {
        using var menu = new MenuScene();
        // Three seconds let the curtain finish and one-time start-up work pass, so the 300 frames
        // measured afterwards are idle ones. An allocation repeated per frame would show up in the
        // total.
        menu.Host.StepSeconds(3);

        Assert.Equal(0, SteadyAllocation.Of(() => menu.Host.Step(300)));
    }
}
