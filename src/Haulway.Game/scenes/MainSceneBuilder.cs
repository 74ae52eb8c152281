using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Menus;

namespace Haulway.Game.Scenes;

/// <summary>
/// Scene "Main_Scene": the menu over a truck yard. One canvas holds a top bar (profile badge, coin
/// balance, reward button) and the panels, one shown at a time: main, mode selection, level
/// selection, garage, settings, profile and the exit question; above them the loading panel and the
/// fade curtain. The menu controller, the level selection, the settings, the profile and the music
/// are wired here to the controls that drive them.
/// </summary>
public static partial class MainSceneBuilder
{
    /// <summary>Indexes of the panels in <see cref="MenuPanels.panels"/>.</summary>
    public const int MainPanel = 0;
    public const int ModesPanel = 1;
    public const int LevelsPanel = 2;
    public const int GaragePanel = 3;
    public const int SettingsPanel = 4;
    public const int ProfilePanel = 5;
    public const int ExitPanel = 6;

    /// <summary>Names of the panel objects, in index order.</summary>
    public static readonly string[] PanelNames = { "MainPanel", "ModeSelectionPanel", "LevelSelectionPanel", "GaragePanel", "SettingsPanel", "ProfilePanel", "ExitPanel" };

    static readonly Color Secondary = Color.FromHex("#3A4656FF");
    static readonly Color Danger = Color.FromHex("#C0392BFF");
    static readonly Color Night = Color.FromHex("#34406BFF");
    static readonly Color CardColor = Color.FromHex("#1E2633E6");
    static readonly Color CardInner = Color.FromHex("#2A3544FF");

    public static void Build(Scene scene)
    {
        var showroom = BuildBackdrop(scene);

        // The controller comes first so that it starts before the controls it sets.
        var controller = new GameObject("MainMenu");
        var menu = controller.AddComponent<MainMenuHandler>();
        var clickSound = AddSource(controller, "ClickSound", GameSounds.Click, 0.8f);
        var backSound = AddSource(controller, "BackSound", GameSounds.Back, 0.8f);
        var musicSource = AddSource(controller, "Music", GameSounds.Music, 0.45f);
        musicSource.Loop = true;
        var music = controller.AddComponent<MenuMusic>();
        music.musicSource = musicSource;
        menu.clickSound = clickSound;
        menu.backSound = backSound;

        var canvas = UiFactory.CreateCanvas("MenuCanvas");
        canvas.GameObject.AddComponent<uGUITools>();
        var root = canvas.Transform;
        var panels = canvas.GameObject.AddComponent<MenuPanels>();
        panels.backSound = backSound;

        var ui = new Ui(root, clickSound, backSound, panels);
        // Drawn in this order: the panels, the top bar over them, then the profile (whose card leaves
        // the bar free), the exit question's shade, the loading panel and the curtain over everything.
        var main = BuildMainPanel(ui, menu);
        var modes = BuildModesPanel(ui, menu);
        var levels = BuildLevelsPanel(ui, menu);
        var garageParts = BuildGaragePanel(ui, showroom);
        var garage = garageParts.Parts;
        var settings = BuildSettingsPanel(ui, menu, music);
        var topBar = BuildTopBar(ui, menu);
        BuildBannerFrame(root);
        var profile = BuildProfilePanel(ui, topBar, clickSound);
        var exit = BuildExitPanel(ui, menu);
        var loading = BuildLoadingPanel(ui, menu, levels);
        var curtain = BuildCurtain(root);

        panels.panels = new[] { main.Panel, modes.Panel, levels.Panel, garage.Panel, settings.Panel, profile.Panel, exit.Panel };
        panels.firstControl = new Selectable?[] { main.First, modes.First, levels.First, garage.First, settings.First, profile.First, exit.First };
        panels.backTo = new[] { ExitPanel, MainPanel, ModesPanel, MainPanel, MainPanel, MainPanel, MainPanel };
        panels.loadingPanel = loading;
        panels.curtain = curtain;
        for (var i = 1; i < panels.panels.Length; i++)
        {
            panels.panels[i].SetActive(false);
        }

        menu.mainPanel = main.Panel;
        menu.modeSelectionPanel = modes.Panel;
        menu.levelsSelectionPanel = levels.Panel;
        menu.carSelectionPanel = garage.Panel;
        menu.settingPanel = settings.Panel;
        menu.exitPanel = exit.Panel;
        menu.loadingPanel = loading;

        // The garage fades the top bar with its own buttons, opens the level selection after a
        // choice, and moves the camera when the main panel's garage button opens it.
        var selection = garageParts.Garage;
        var topBarGroup = root.Find("TopBar")!.GameObject.AddComponent<CanvasGroup>();
        selection.mainmenubtns = topBarGroup;
        selection.levelSelectionPanel = levels.Panel;
        main.Panel.Transform.Find("GarageButton")!.GameObject.GetComponent<Button>()!.OnClick
            .AddPersistentListener(selection, nameof(VehiclesSelection.GoToGarage));
    }

    /// <summary>What building a panel gives back: its object and the control that takes the keyboard focus first.</summary>
    readonly record struct PanelParts(GameObject Panel, Selectable? First);

    /// <summary>The shared pieces every panel builder needs.</summary>
    sealed class Ui
    {
        public Ui(Transform root, AudioSource click, AudioSource back, MenuPanels panels)
        {
            Root = root;
            Click = click;
            Back = back;
            Panels = panels;
        }

        public Transform Root { get; }

        public AudioSource Click { get; }

        public AudioSource Back { get; }

        public MenuPanels Panels { get; }
    }

    static AudioSource AddSource(GameObject owner, string name, AudioClip clip, float volume)
    {
        var source = new GameObject(name, owner.Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }

    // ---- small UI helpers -------------------------------------------------------------------------

    static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiFactory.CreateRect(name, parent).Place(anchor, position, size);

    static Label Text(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        var label = UiFactory.CreateLabel(parent, name, text, size, align, color ?? UiTheme.Text);
        label.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.RectTransform.Place(anchor, position, box);
        return label;
    }

    static Image Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var card = UiFactory.CreatePanel(parent, name, color ?? CardColor);
        card.RectTransform.Place(anchor, position, size);
        return card;
    }

    static Button MenuButton(Ui ui, Transform parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, bool clickSound = true, float fontSize = UiTheme.FontSize)
    {
        var button = UiFactory.CreateButton(parent, name, caption, null, color);
        button.RectTransform.Place(anchor, position, size);
        var label = button.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
        label.FontSize = fontSize;
        if (clickSound)
        {
            button.OnClick.AddListener(ui.Click.Play);
        }

        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    static Button BackButton(Ui ui, Transform parent, int target, Vector2? position = null)
    {
        var button = UiFactory.CreateButton(parent, "BackButton", "BACK", null, Secondary);
        button.RectTransform.Place(new Vector2(0f, 0f), position ?? new Vector2(48f, 40f), new Vector2(240f, 84f));
        button.OnClick.AddListener(ui.Back.Play);
        button.OnClick.AddListener(() => ui.Panels.Show(target));
        return button;
    }

    /// <summary>A full-window panel container (no graphic of its own).</summary>
    static RectTransform FullPanel(Ui ui, string name)
    {
        var rect = UiFactory.CreateRect(name, ui.Root);
        rect.Stretch();
        return rect;
    }

    /// <summary>A bar that fills from the left to <paramref name="fill"/>, animated each time it shows.</summary>
    static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fill, Color color, float speed)
    {
        var track = UiFactory.CreateImage(parent, name, null, UiTheme.Track);
        track.CornerRadius = size.Y * 0.5f;
        track.RaycastTarget = false;
        track.RectTransform.Place(anchor, position, size);
        var bar = UiFactory.CreateImage(track.Transform, "Fill", null, color);
        bar.CornerRadius = size.Y * 0.5f;
        bar.RaycastTarget = false;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = fill;
        bar.RectTransform.Stretch();
        bar.GameObject.AddComponent<FillImage>().Speed = speed;
        return bar;
    }

    static GameObject BuildCurtain(Transform root)
    {
        var curtain = UiFactory.CreateImage(root, "Curtain", null, Color.FromHex("#0B0F14FF"));
        curtain.RaycastTarget = false;
        curtain.RectTransform.Stretch();
        var fade = curtain.GameObject.AddComponent<FadeInOut>();
        fade.type = FadeInOut.Type.FadeIn;
        fade.speed = 3.5f;
        return curtain.GameObject;
    }
}
