/*
 * Builds three panels of the main menu: level selection, settings and loading. Build calls
 * BuildLevelsPanel first and hands its LevelsParts to BuildLoadingPanel, which hangs a caption
 * update on the day and night buttons made earlier. The builders create and place their controls
 * in code, then pass references to the components that run them, such as MainMenuHandler,
 * LevelSelectionManager and SettingPanel. Several lookups go by child index, so the order in which
 * children are created is part of the contract.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.Menus;

namespace Haulway.Game.Scenes;

public static partial class MainSceneBuilder
{
    /// <summary>What the level panel gives the loading panel: the caption it fills in when a play button is pressed.</summary>
    sealed class LevelsParts
    {
        public required GameObject Panel { get; init; }

        /// <summary>
        /// The first level's button, or the day button when there are no levels, so the panel still
        /// has a control to focus.
        /// </summary>
        public required Selectable? First { get; init; }

        public required Button Day { get; init; }

        public required Button NightButton { get; init; }
    }

    /// <summary>
    /// Fills four arrays that share the level index (buttons, availability, record labels, medal
    /// times) and hands them to one LevelSelectionManager. They must keep the same length and
    /// order, because entry i of each describes level i.
    /// </summary>
    static LevelsParts BuildLevelsPanel(Ui ui, MainMenuHandler menu)
    {
        var panel = FullPanel(ui, PanelNames[LevelsPanel]);
        var card = Card(panel.Transform, "Card", Centre, new Vector2(0f, -50f), new Vector2(1640f, 800f));
        var t = card.Transform;
        Text(t, "Title", "SELECT LEVEL", 64f, TopLeft, new Vector2(50f, -26f), new Vector2(800f, 90f), bold: true);

        var levels = SceneContent.Levels;
        var count = levels.Count;
        var progress = Text(t, "Progress", string.Empty, 30f, TopRight, new Vector2(-50f, -30f), new Vector2(600f, 44f), TextAnchor.MiddleRight, UiTheme.TextDim);
        var unlocked = SettingsStore.Current.GetInt(PlayerPrefKeys.UnlockedLevelKey, 0);
        // The saved number is a zero-based index, so one is added to get a count: with 10 levels,
        // an absent key reads 0 and shows 1 of 10, while a saved 12 is held at 10. Math.Max keeps
        // the slider's range from collapsing to 0..0 when there are no levels.
        var track = UiFactory.CreateSlider(t, "CareerProgress", 0f, Math.Max(1, count), Math.Clamp(unlocked + 1, 0, count));
        track.RectTransform.Place(TopRight, new Vector2(-50f, -80f), new Vector2(600f, 36f));
        track.Interactable = false;
        // Goes by the child order that UiFactory.CreateSlider produces; the third child is hidden
        // because this slider only displays progress.
        track.Transform.GetChild(2).GameObject.SetActive(false);
        // The slider's range is counted in levels, so the speed is scaled by the level count as
        // well.
        track.GameObject.AddComponent<FillSlider>().Speed = count * 1.2f;

        var buttons = new GameObject[count];
        var available = new bool[count];
        var records = new Label?[count];
        var medals = new MedalTimes?[count];
        const int columns = 6;
        for (var i = 0; i < count; i++)
        {
            // Six buttons to a row, spaced 258 by 250 around a size of 232 by 220, which leaves
            // gaps of 26 and 30. Level index 7 falls in column 1 of row 1, at x 308 and y -400.
            var x = 50f + (i % columns) * 258f;
            var y = -150f - (i / columns) * 250f;
            available[i] = levels.IsAvailable(i);
            // A level entry can be null; its button is still made, with the unavailable text for a
            // name, so the indexes stay aligned.
            buttons[i] = LevelButton(ui, t, i, levels[i]?.Name ?? LevelSelectionManager.UnavailableText, new Vector2(x, y));
            // Child 4 is the "Record" label, the last child LevelButton creates.
            records[i] = buttons[i].Transform.GetChild(4).GameObject.GetComponent<Label>();
            medals[i] = levels[i]?.Medals;
        }

        var selection = new GameObject("LevelSelection", panel.Transform).AddComponent<LevelSelectionManager>();
        selection.levelsBtn = buttons;
        selection.levelAvailable = available;
        // This index and the next one name children of a level button: 1 is the lock, 2 the chosen
        // frame. Change them together with the creation order in LevelButton.
        selection.lockIndex = 1;
        selection.selectedMarkIndex = 2;
        selection.progressText = progress;
        selection.levelRecordText = records;
        selection.levelMedals = medals;

        BackButton(ui, t, ModesPanel, new Vector2(50f, 40f));
        var day = MenuButton(ui, t, "PlayDayButton", "PLAY BY DAY", UiTheme.Accent, BottomRight, new Vector2(-470f, 40f), new Vector2(400f, 100f), clickSound: false);
        day.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Color = UiTheme.Field;
        Icon(day.Transform, MenuArt.Sun);
        // Attached here, before BuildLoadingPanel adds its caption listener to the same button,
        // since that listener looks at the load this handler starts.
        day.OnClick.AddPersistentListener(menu, nameof(MainMenuHandler.GameStart));
        var night = MenuButton(ui, t, "PlayNightButton", "PLAY BY NIGHT", Night, BottomRight, new Vector2(-50f, 40f), new Vector2(400f, 100f), clickSound: false);
        Icon(night.Transform, MenuArt.Moon);
        night.OnClick.AddPersistentListener(menu, nameof(MainMenuHandler.GameStartNight));
        // Shown by the level selection when the chosen level has a best run to replay.
        var replayBest = MenuButton(ui, t, "ReplayBestButton", "REPLAY BEST", UiTheme.Button, BottomRight, new Vector2(-890f, 40f), new Vector2(340f, 100f), clickSound: false);
        replayBest.OnClick.AddPersistentListener(menu, nameof(MainMenuHandler.ReplayBest));
        replayBest.GameObject.SetActive(false);
        selection.replayBestButton = replayBest.GameObject;

        return new LevelsParts { Panel = panel.GameObject, First = buttons.Length > 0 ? buttons[0].GetComponent<Button>() : day, Day = day, NightButton = night };
    }

    /// <summary>
    /// Makes room for a picture in a button whose child 0 is its label. The picture starts at 22
    /// and is 60 wide, so it ends at 82, just short of the label's new inset of 84. It is added
    /// after the label, which therefore stays child 0, and it ignores the pointer so that clicks
    /// reach the button.
    /// </summary>
    static void Icon(Transform button, Sprite sprite)
    {
        var label = button.GetChild(0).GameObject.GetComponent<Label>()!;
        label.RectTransform.Stretch(84f, 6f, 16f, 6f);
        var icon = UiFactory.CreateImage(button, "Icon", sprite);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(60f, 60f));
    }

    /// <summary>A level button: child 0 its "Level N" label, child 1 the lock, child 2 the chosen-level frame, child 3 the level's name, child 4 its medal and best time.</summary>
    static GameObject LevelButton(Ui ui, Transform parent, int index, string name, Vector2 position)
    {
        // The index is zero-based, while the object name and the visible label count from one.
        var rect = UiFactory.CreateRect("Level" + (index + 1), parent);
        rect.Place(TopLeft, position, new Vector2(232f, 220f));
        var background = rect.GameObject.AddComponent<Image>();
        background.Color = CardInner;
        background.CornerRadius = 18f;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(ui.Click.Play);

        // The order of the five creations from here on fixes the child indexes that
        // BuildLevelsPanel and LevelSelectionManager are given; insert nothing between them
        // without updating those.
        Text(rect.Transform, "Label", "Level " + (index + 1), 40f, Top, new Vector2(0f, -20f), new Vector2(220f, 56f), TextAnchor.MiddleCenter, bold: true);
        var lockIcon = UiFactory.CreateImage(rect.Transform, "Lock", MenuArt.Lock, UiTheme.TextDim);
        lockIcon.RaycastTarget = false;
        lockIcon.RectTransform.Place(Bottom, new Vector2(0f, 20f), new Vector2(76f, 76f));
        // The frame stretches over the whole button, so its raycast target is switched off below;
        // otherwise it could take the pointer in place of the button. It starts hidden.
        var chosen = UiFactory.CreateImage(rect.Transform, "Chosen", null, UiTheme.Accent.WithAlpha(0.16f));
        chosen.OutlineColor = UiTheme.Accent;
        chosen.OutlineWidth = 6f;
        chosen.CornerRadius = 18f;
        chosen.RaycastTarget = false;
        chosen.RectTransform.Stretch();
        chosen.GameObject.SetActive(false);
        var caption = Text(rect.Transform, "Name", name, 26f, Centre, new Vector2(0f, 4f), new Vector2(210f, 70f), TextAnchor.MiddleCenter, UiTheme.TextDim);
        // Long level names shrink to fit the 210 by 70 box, from 26 down to no less than 18.
        caption.BestFit = true;
        caption.MinFontSize = 18f;

        // Where the lock sits on a closed level: a closed level has no record to show.
        Text(rect.Transform, "Record", string.Empty, 28f, Bottom, new Vector2(0f, 22f), new Vector2(210f, 44f), TextAnchor.MiddleCenter, UiTheme.TextDim, bold: true);
        return rect.GameObject;
    }

    /// <summary>
    /// Creates each control with a starting state, attaches its listeners, then hands it to the
    /// component that works with it: MainMenuHandler gets the quality, control scheme, on-screen
    /// and unit controls, SettingPanel the slider, and MenuMusic the music switch.
    /// </summary>
    static PanelParts BuildSettingsPanel(Ui ui, MainMenuHandler menu, MenuMusic music)
    {
        var panel = FullPanel(ui, PanelNames[SettingsPanel]);
        var card = Card(panel.Transform, "Card", Centre, new Vector2(0f, -50f), new Vector2(1560f, 800f));
        var t = card.Transform;
        Text(t, "Title", "SETTINGS", 64f, TopLeft, new Vector2(50f, -26f), new Vector2(800f, 90f), bold: true);
        var settingPanel = card.GameObject.AddComponent<SettingPanel>();

        // Graphics: six saved levels; on a device with little memory only the lower three can be chosen.
        Heading(t, "GraphicsHeading", "GRAPHICS QUALITY", new Vector2(50f, -130f));
        var qualityGroup = card.GameObject.AddComponent<ToggleGroup>();
        var names = QualitySettings.Names;
        var quality = new Toggle[names.Count];
        for (var i = 0; i < quality.Length; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy, each
            // listener would see the final value of i, which is past the end of the array.
            var level = i;
            quality[i] = Switch(t, "Quality" + i, names[i], i == 0, qualityGroup);
            // Fills columns of three from top to bottom: entry 4 goes to column 1, row 1, at x 410
            // and y -274.
            quality[i].RectTransform.Place(TopLeft, new Vector2(50f + (i / 3) * 360f, -190f - (i % 3) * 84f), new Vector2(340f, 72f));
            quality[i].OnValueChanged.AddListener(on =>
            {
                // Turning one toggle on turns another in the group off, and that raises a change
                // as well; reacting to "on" alone applies the choice once.
                if (on)
                {
                    ClickIfPlayer(ui, quality[level]);
                    menu.SetGraphicQualtiy(level);
                }
            });
        }

        menu.graphicsBtn = quality;

        // With no current runtime the memory counts as 0, so the cautious branch is taken and the
        // slider ends at 2, giving levels 0 to 2.
        var lowMemory = (Runtime.Current?.Device.TotalMemoryMb ?? 0) < MainMenuHandler.HighQualityMemoryMb;
        Heading(t, "TryHeading", "TRY A LEVEL NOW (NOT SAVED)", new Vector2(50f, -460f));
        var slider = UiFactory.CreateSlider(t, "QualitySlider", 0f, lowMemory ? 2f : names.Count - 1, QualitySettings.GetQualityLevel());
        slider.RectTransform.Place(TopLeft, new Vector2(50f, -520f), new Vector2(520f, 56f));
        // This listener passes no value, so SettingPanel gets the slider itself through MySLider
        // on the next line.
        slider.OnValueChanged.AddPersistentVoidListener(settingPanel, nameof(SettingPanel.QualityFun));
        settingPanel.MySLider = slider;
        var levelName = Text(t, "QualityName", string.Empty, 34f, TopLeft, new Vector2(590f, -522f), new Vector2(220f, 52f), bold: true, color: UiTheme.Accent);
        // Ties the name label, the saved-level toggles and the trial slider together; the label is
        // created empty.
        var readout = card.GameObject.AddComponent<QualityReadout>();
        readout.levelName = levelName;
        readout.toggles = quality;
        readout.slider = slider;

        // On-screen driving controls.
        Heading(t, "ControlsHeading", "ON-SCREEN CONTROLS", new Vector2(860f, -130f));
        // The card already carries the quality ToggleGroup. The control schemes need a group of
        // their own, or choosing one would switch off the chosen quality.
        var controlsGroup = new GameObject("ControlsGroup", t).AddComponent<ToggleGroup>();
        var schemes = new[] { "Steering wheel", "Buttons", "Tilt" };
        var controls = new Toggle[schemes.Length];
        for (var i = 0; i < controls.Length; i++)
        {
            // Copied for the same reason as the quality level above: the listener needs this
            // pass's index, which is also the number given to SetMobileController.
            var scheme = i;
            controls[i] = Switch(t, "Controls" + i, schemes[i], i == 0, controlsGroup);
            controls[i].RectTransform.Place(TopLeft, new Vector2(860f, -190f - i * 84f), new Vector2(400f, 72f));
            controls[i].OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    ClickIfPlayer(ui, controls[scheme]);
                    menu.SetMobileController(scheme);
                }
            });
        }

        menu.controlsbtn = controls;

        // When they show: Auto (at a click or a touch, gone at a key or a gamepad), On, Off.
        Text(t, "ShowControlsCaption", "SHOW", 28f, TopLeft, new Vector2(1280f, -190f), new Vector2(230f, 44f), color: UiTheme.TextDim, bold: true);
        var show = UiFactory.CreateDropdown(t, "ShowControls", OnScreenControlsSetting.Names);
        show.RectTransform.Place(TopLeft, new Vector2(1280f, -240f), new Vector2(230f, 80f));
        // The handler receives the dropdown's new value, so the order of the names carries meaning
        // and must agree with SetOnScreenControls.
        show.OnValueChanged.AddPersistentListener(menu, nameof(MainMenuHandler.SetOnScreenControls));
        show.OnValueChanged.AddListener(_ => ClickIfPlayer(ui, show));
        menu.onScreenControls = show;

        Heading(t, "UnitsHeading", "SPEED UNIT", new Vector2(860f, -460f));
        var units = UiFactory.CreateDropdown(t, "Units", new[] { "Kilometres per hour (km/h)", "Miles per hour (mph)" });
        units.RectTransform.Place(TopLeft, new Vector2(860f, -520f), new Vector2(560f, 80f));
        units.OnValueChanged.AddPersistentListener(menu, nameof(MainMenuHandler.SetUnits));
        units.OnValueChanged.AddListener(_ => ClickIfPlayer(ui, units));
        menu.units = units;

        Heading(t, "AudioHeading", "AUDIO", new Vector2(860f, -630f));
        var musicSwitch = Switch(t, "MusicSwitch", "Music", true);
        musicSwitch.RectTransform.Place(TopLeft, new Vector2(860f, -680f), new Vector2(260f, 72f));
        // Two listeners share this switch: Musicfun is called without a value, while SetMusicOn
        // receives the new state.
        musicSwitch.OnValueChanged.AddPersistentVoidListener(settingPanel, nameof(SettingPanel.Musicfun));
        musicSwitch.OnValueChanged.AddPersistentListener(music, nameof(MenuMusic.SetMusicOn));
        music.musicToggle = musicSwitch;
        // The flag is inverted: the switch starts on when issound is false and off when it is
        // true.
        var soundSwitch = Switch(t, "SoundSwitch", "Sound", !SettingPanel.issound);
        soundSwitch.RectTransform.Place(TopLeft, new Vector2(1160f, -680f), new Vector2(260f, 72f));
        soundSwitch.OnValueChanged.AddPersistentVoidListener(settingPanel, nameof(SettingPanel.Soundfun));

        // The see-through rig that drives the best run of a level beside the player.
        Heading(t, "GhostsHeading", "GHOST OF YOUR BEST RUN", new Vector2(330f, -630f));
        // Stored as an integer: any value but 0 reads as on, and the listener writes back 1 or 0.
        // The starting state goes in before the listener is attached, so building the panel writes
        // nothing.
        var ghosts = Switch(t, "GhostsSwitch", "Ghosts", SavedKeys.Ghosts.ReadInRange(SettingsStore.Current) != 0);
        ghosts.RectTransform.Place(TopLeft, new Vector2(330f, -680f), new Vector2(260f, 72f));
        ghosts.OnValueChanged.AddListener(on =>
        {
            ClickIfPlayer(ui, ghosts);
            SettingsStore.Current.SetInt(SavedKeys.Ghosts.Key, on ? 1 : 0);
        });

        BackButton(ui, t, MainPanel, new Vector2(50f, 40f));
        // Focus goes to the first quality toggle, so QualitySettings.Names must hold at least one
        // entry.
        return new PanelParts(panel.GameObject, quality[0]);
    }

    /// <summary>A toggle that flips wherever it is clicked, its caption included (the factory's box alone catches the pointer).</summary>
    static Toggle Switch(Transform parent, string name, string caption, bool isOn, ToggleGroup? group = null)
    {
        var toggle = UiFactory.CreateToggle(parent, name, caption, isOn, group);
        var hit = toggle.GameObject.AddComponent<Image>();
        // Invisible, but it still gives the pointer a surface across the toggle's whole rectangle.
        hit.Color = Color.Clear;
        return toggle;
    }

    /// <summary>Clicks for a change the player made (the control is under the pointer or has the focus), not for the menu restoring the saved choice.</summary>
    static void ClickIfPlayer(Ui ui, Selectable control)
    {
        if (control.IsHovered || control.IsSelected)
        {
            ui.Click.Play();
        }
    }

    static void Heading(Transform parent, string name, string text, Vector2 position) =>
        Text(parent, name, text, 28f, TopLeft, position, new Vector2(700f, 44f), color: UiTheme.TextDim, bold: true);

    /// <summary>
    /// Needs the level panel built first, because it adds listeners to that panel's play buttons.
    /// The bar and the percent label are handed to MainMenuHandler.
    /// </summary>
    static GameObject BuildLoadingPanel(Ui ui, MainMenuHandler menu, LevelsParts levels)
    {
        var panel = UiFactory.CreateImage(ui.Root, "LoadingPanel", null, Color.FromHex("#0F151DFF"));
        panel.RectTransform.Stretch();
        var t = panel.Transform;
        var glow = UiFactory.CreateImage(t, "Glow", null, Color.FromHex("#18202BFF"));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(Centre, new Vector2(0f, 60f), new Vector2(1500f, 520f));
        // Half the height of 520, which rounds the ends into a capsule.
        glow.CornerRadius = 260f;
        Text(t, "Title", "LOADING", 96f, Centre, new Vector2(0f, 200f), new Vector2(1200f, 130f), TextAnchor.MiddleCenter, UiTheme.Accent, bold: true);
        var caption = Text(t, "Caption", string.Empty, 40f, Centre, new Vector2(0f, 90f), new Vector2(1400f, 60f), TextAnchor.MiddleCenter, bold: true);

        var bar = LoadingBarArt.Create(t, out _);
        var percent = Text(t, "Percent", LoadingPercent.Text(0f), 44f, Centre, new Vector2(0f, -110f), new Vector2(400f, 60f), TextAnchor.MiddleCenter, bold: true);
        Text(t, "Tip", "Tip: brake early before tight bends, a loaded trailer pushes hard.", 30f, Bottom, new Vector2(0f, 80f), new Vector2(1500f, 50f), TextAnchor.MiddleCenter, UiTheme.TextDim);

        menu.loadingBar = bar;
        menu.loadingText = percent;
        // Runs after the play button's load began; a press that started nothing (a load is under way) leaves the caption.
        levels.Day.OnClick.AddListener(() => ShowCaption(caption, menu, SceneNames.GameScene));
        levels.NightButton.OnClick.AddListener(() => ShowCaption(caption, menu, SceneNames.GamePlayNight));
        // Build's loop hides just the indexed panels, and this one is not among them, so it hides
        // itself.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Writes the caption if the pending load is for the button's own scene. With no pending load
    /// the comparison is against null, fails, and the old text stays.
    /// </summary>
    static void ShowCaption(Label caption, MainMenuHandler menu, string scene)
    {
        if (menu.PendingLoad?.SceneName == scene)
        {
            caption.Text = LoadingCaption(scene == SceneNames.GamePlayNight);
        }
    }

    /// <summary>
    /// Saved index 2 gives "Level 3", then the level's name, then "by night" or "by day". The name
    /// is left out when the level is not available, and that same check guards the non-null
    /// assertion on the level entry.
    /// </summary>
    static string LoadingCaption(bool night)
    {
        var index = SettingsStore.Current.GetInt(PlayerPrefKeys.SelectedLevelKey, 0);
        var levels = SceneContent.Levels;
        var name = levels.IsAvailable(index) ? "  ·  " + levels[index]!.Name : string.Empty;
        return "Level " + (index + 1) + name + (night ? "  ·  by night" : "  ·  by day");
    }
}
