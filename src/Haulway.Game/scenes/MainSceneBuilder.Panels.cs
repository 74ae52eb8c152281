/*
 * Builds the menu scene's top bar and its main, modes, garage, exit and profile panels in code.
 * Each panel builder makes a full panel, fills it by anchor, offset and size, and returns a
 * PanelParts holding the panel and one of its controls; buttons move between panels through
 * ui.Panels.Show. BuildTopBar has to run before BuildProfilePanel, which takes the Badge it
 * returns and ties it to the profile form. Some builders also store labels and buttons in the
 * MainMenuHandler passed to them, which is how that handler reaches them. Saved settings and
 * SceneContent are read while building, so both must be ready beforehand.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.Frontend;
using Haulway.Game.Menus;

namespace Haulway.Game.Scenes;

public static partial class MainSceneBuilder
{
    /// <summary>The badge of the top bar: the player's picture, monogram and name.</summary>
    readonly record struct Badge(Image Picture, Label Monogram, Label Name);

    /// <summary>
    /// Anchors are fractions of the parent with y growing upward, so an offset from a top anchor is
    /// negative to move down, and one from a right anchor is negative to move left.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 BottomLeft = new(0f, 0f);
    static readonly Vector2 BottomRight = new(1f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    static Badge BuildTopBar(Ui ui, MainMenuHandler menu)
    {
        var bar = UiFactory.CreateRect("TopBar", ui.Root);
        // The bar fills the root, so the corner anchors used inside it are the corners of the
        // whole UI area.
        bar.Stretch();

        // The badge opens the profile; the small banner ad sits between it and the coins.
        var badge = UiFactory.CreateButton(bar.Transform, "ProfileBadge", string.Empty, null, CardColor);
        badge.RectTransform.Place(TopLeft, new Vector2(36f, -28f), new Vector2(470f, 132f));
        badge.GetComponent<Image>()!.CornerRadius = 66f;
        // The caption is built from separate labels below, so the button's own first child is
        // switched off.
        badge.Transform.GetChild(0).GameObject.SetActive(false);
        badge.OnClick.AddListener(ui.Click.Play);
        badge.OnClick.AddListener(() => ui.Panels.Show(ProfilePanel));
        var picture = UiFactory.CreateImage(badge.Transform, "BadgePicture", MenuArt.ProfilePictures[0]);
        // The picture lies over the button and must not catch the pointer, or clicks on it would
        // not reach the badge. The chip below is set the same way.
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(112f, 112f));
        var chip = UiFactory.CreateImage(badge.Transform, "MonogramChip", null, UiTheme.Accent);
        chip.CornerRadius = 26f;
        chip.RaycastTarget = false;
        chip.RectTransform.Place(new Vector2(0f, 0f), new Vector2(84f, 4f), new Vector2(64f, 52f));
        var monogram = Text(chip.Transform, "Monogram", "PL", 28f, Centre, Vector2.Zero, new Vector2(64f, 52f), TextAnchor.MiddleCenter, UiTheme.Field, bold: true);
        var name = Text(badge.Transform, "BadgeName", string.Empty, 40f, new Vector2(0f, 0.5f), new Vector2(168f, 18f), new Vector2(282f, 56f), bold: true);
        // A long name shrinks to fit the 282 by 56 box on a single line instead of wrapping into
        // the caption below it.
        name.BestFit = true;
        name.WordWrap = false;
        Text(badge.Transform, "BadgeCaption", "Driver profile", 26f, new Vector2(0f, 0.5f), new Vector2(168f, -30f), new Vector2(282f, 40f), color: UiTheme.TextDim);

        var coins = Card(bar.Transform, "CoinBalance", TopRight, new Vector2(-36f, -28f), new Vector2(330f, 100f));
        coins.CornerRadius = 50f;
        var coinIcon = UiFactory.CreateImage(coins.Transform, "CoinIcon", MenuArt.Coin);
        coinIcon.RaycastTarget = false;
        coinIcon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(76f, 76f));
        var coinsText = Text(coins.Transform, "Coins", "0", 44f, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(210f, 60f), TextAnchor.MiddleRight, bold: true);
        coins.GameObject.AddComponent<CoinBalance>().label = coinsText;

        // Shown only when a reward is ready (nothing in the game makes one ready).
        var reward = MenuButton(ui, bar.Transform, "RewardButton", string.Empty, UiTheme.Accent, TopRight, new Vector2(-36f, -146f), new Vector2(330f, 84f));
        // The listener is given as a target and a method name, not as a lambda, so the name has to
        // match a method of the handler; nameof turns a rename into a compile error.
        reward.OnClick.AddPersistentListener(menu, nameof(MainMenuHandler.CheckReward));
        menu.rewardButton = reward.GameObject;

        // These three controls go to BuildProfilePanel, whose handler needs them to show the
        // chosen name and picture in the bar.
        return new Badge(picture, monogram, name);
    }

    static PanelParts BuildMainPanel(Ui ui, MainMenuHandler menu)
    {
        var panel = FullPanel(ui, PanelNames[MainPanel]);
        var t = panel.Transform;

        // Added before the title and buttons so that it is drawn behind them.
        SideShade(t);

        Text(t, "Title", "HAULWAY", 124f, TopLeft, new Vector2(84f, -200f), new Vector2(900f, 150f), color: UiTheme.Accent, bold: true);
        Text(t, "Subtitle", "Truck and trailer deliveries", 36f, TopLeft, new Vector2(90f, -340f), new Vector2(900f, 50f), color: UiTheme.TextDim);

        // Left edge shared by the button column. The four lower buttons are 96 high and step down
        // by 114, leaving gaps of 18; the last one ends at -1004, just above the content notice at
        // -1020. Adding a button means moving that notice.
        var x = 90f;
        var play = MenuButton(ui, t, "PlayButton", "PLAY", UiTheme.Accent, TopLeft, new Vector2(x, -420f), new Vector2(500f, 124f), () => ui.Panels.Show(ModesPanel), fontSize: 56f);
        // Replaces the label colour MenuButton gave. Child 0 must carry a Label, otherwise this
        // line throws.
        play.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Color = UiTheme.Field;
        MenuButton(ui, t, "GarageButton", "GARAGE", UiTheme.Button, TopLeft, new Vector2(x, -566f), new Vector2(500f, 96f), () => ui.Panels.Show(GaragePanel));
        MenuButton(ui, t, "ProfileButton", "PROFILE", UiTheme.Button, TopLeft, new Vector2(x, -680f), new Vector2(500f, 96f), () => ui.Panels.Show(ProfilePanel));
        MenuButton(ui, t, "SettingsButton", "SETTINGS", UiTheme.Button, TopLeft, new Vector2(x, -794f), new Vector2(500f, 96f), () => ui.Panels.Show(SettingsPanel));
        var exit = MenuButton(ui, t, "ExitButton", "EXIT", Danger, TopLeft, new Vector2(x, -908f), new Vector2(500f, 96f), () => ui.Panels.Show(ExitPanel));

        var odometer = BuildOdometerCard(t, menu);
        var vehicle = BuildVehicleCard(t);
        // The clearance component works on both cards, so it is added only when a vehicle card was
        // built; without one the odometer card stays where it was placed.
        if (vehicle != null)
        {
            var clearance = panel.GameObject.AddComponent<MenuCardsClearance>();
            clearance.OdometerCard = odometer;
            clearance.VehicleCard = vehicle;
            // The exit button is the lowest of the column, so its rectangle marks how far down the
            // buttons reach.
            clearance.ButtonColumn = RectTransform.Of(exit.GameObject);
        }

        BuildContentNotice(t);
        BuildLinkButtons(ui, t);
        return new PanelParts(panel.GameObject, play);
    }

    /// <summary>The rate, more-games, privacy and share buttons: a column at the right, under the coins.</summary>
    static void BuildLinkButtons(Ui ui, Transform parent)
    {
        // Heights of 76 at steps of 90 leave gaps of 14. The first button starts at -250, below
        // the reward button of the top bar, which covers -146 to -230 at the same right margin, so
        // the two layouts must be changed together.
        var size = new Vector2(300f, 76f);
        var rate = MenuButton(ui, parent, "RateButton", "RATE US", Secondary, TopRight, new Vector2(-36f, -250f), size, fontSize: 34f);
        // No click action is passed to these four buttons; the component added to each object
        // carries its behaviour, and two of them also need their link set.
        rate.GameObject.AddComponent<RateUs>();
        var more = MenuButton(ui, parent, "MoreGamesButton", "MORE GAMES", Secondary, TopRight, new Vector2(-36f, -340f), size, fontSize: 34f);
        more.GameObject.AddComponent<MoreGames>().link = StoreLinks.MoreGamesLink;
        var privacy = MenuButton(ui, parent, "PrivacyButton", "PRIVACY", Secondary, TopRight, new Vector2(-36f, -430f), size, fontSize: 34f);
        privacy.GameObject.AddComponent<PrivacyPolicy>().link = StoreLinks.PrivacyLink;
        var share = MenuButton(ui, parent, "ShareButton", "SHARE", Secondary, TopRight, new Vector2(-36f, -520f), size, fontSize: 34f);
        share.GameObject.AddComponent<ShareGame>();
    }

    /// <summary>A line under the buttons saying how many levels and vehicles could not be loaded; none when all loaded.</summary>
    static void BuildContentNotice(Transform parent)
    {
        // Read once during the build, so the content must have been loaded by then for the notice
        // to be right.
        var summary = SceneContent.ProblemSummary;
        if (summary.Length > 0)
        {
            Text(parent, "ContentNotice", summary, 30f, TopLeft, new Vector2(90f, -1020f), new Vector2(900f, 46f), color: Danger, bold: true);
        }
    }

    static RectTransform BuildOdometerCard(Transform parent, MainMenuHandler menu)
    {
        var card = Card(parent, "OdometerCard", BottomRight, new Vector2(-680f, 40f), new Vector2(560f, 300f));
        var t = card.Transform;
        Text(t, "Heading", "ODOMETER GOALS", 30f, TopLeft, new Vector2(30f, -16f), new Vector2(500f, 50f), color: UiTheme.TextDim, bold: true);
        // A missing key counts as zero distance, which gives empty bars.
        var traveled = SettingsStore.Current.GetFloat("TotalTraveled", 0f);
        var labels = new Label[3];
        for (var i = 0; i < labels.Length; i++)
        {
            // Goals are one, two and three times OdometerGoalKm, each measured from zero and not
            // from the goal before. With 1.5 times that distance travelled, the bars show 1, 0.75
            // and 0.5; the clamp keeps a passed goal at a full bar.
            var goal = MainMenuHandler.OdometerGoalKm * (i + 1);
            // Rows start at -84, -154 and -224. The bar sits 14 lower and is 20 high, so its
            // middle is 24 down, half of the 48 high label beside it. A fourth row would start at
            // -294 and run out of the 300 high card.
            var y = -84f - i * 70f;
            labels[i] = Text(t, "Goal" + (i + 1), MainMenuHandler.OdometerText(traveled, i), 32f, TopLeft, new Vector2(30f, y), new Vector2(250f, 48f), bold: true);
            Bar(t, "GoalBar" + (i + 1), TopLeft, new Vector2(290f, y - 14f), new Vector2(240f, 20f), Math.Clamp(traveled / goal, 0f, 1f), UiTheme.Accent, 0.7f);
        }

        // The handler receives the labels but not the bars, whose fill comes from the distance
        // read above.
        menu.travelText = labels;
        return RectTransform.Of(card.GameObject);
    }

    /// <summary>
    /// Returns null when there are no vehicles or the selected slot is empty, and the caller must
    /// then do without the card.
    /// </summary>
    static RectTransform? BuildVehicleCard(Transform parent)
    {
        var vehicles = SceneContent.Vehicles;
        if (vehicles.Count == 0)
        {
            return null;
        }

        // The saved index may point past the current list: 7 with four vehicles becomes 3. The
        // empty check above has to come first, because Math.Clamp throws when its upper bound,
        // here -1, is below the lower.
        var index = Math.Clamp(SettingsStore.Current.GetInt(PlayerPrefKeys.SelectedVehicleKey, 0), 0, vehicles.Count - 1);
        // A slot in the list can be null, so being in range is not enough.
        if (vehicles[index] is not { } vehicle)
        {
            return null;
        }

        var card = Card(parent, "VehicleCard", BottomRight, new Vector2(-40f, 40f), new Vector2(600f, 300f));
        var t = card.Transform;
        Text(t, "VehicleName", vehicle.Name, 40f, TopLeft, new Vector2(30f, -16f), new Vector2(540f, 56f), bold: true).BestFit = true;
        Text(t, "VehicleType", vehicle.Type + "  ·  " + vehicle.HorsePower + " HP", 28f, TopLeft, new Vector2(30f, -70f), new Vector2(540f, 40f), color: UiTheme.TextDim);

        var names = new[] { "Speed", "Brake", "Handling" };
        // Values are matched to the names by position, so Attributes must yield at least three in
        // the order speed, brake, handling; fewer would end in an index error in the loop.
        var values = vehicle.Attributes.ToArray();
        var stats = new ItemStats[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var y = -130f - i * 54f;
            // The heading starts blank and the bar at zero; name and value are stored beside them
            // for the Init call below.
            stats[i] = new ItemStats
            {
                statName = names[i],
                statValue = values[i],
                statHeadingTxt = Text(t, "Stat" + names[i], string.Empty, 30f, TopLeft, new Vector2(30f, y), new Vector2(180f, 44f)),
                statFillerImage = Bar(t, "StatBar" + names[i], TopLeft, new Vector2(210f, y - 12f), new Vector2(350f, 20f), 0f, UiTheme.Button, 0.8f),
            };
        }

        // Takes the clamped index, not the saved one, so it agrees with the vehicle shown. Init
        // comes last because the stats, name and price must already be in place.
        var item = new ItemAttributes { itemName = vehicle.Name, itemIndex = index, itemsstats = stats, itemPrice = new PriceAttributes { cashValue = vehicle.Price } };
        item.Init();
        return RectTransform.Of(card.GameObject);
    }

    static PanelParts BuildModesPanel(Ui ui, MainMenuHandler menu)
    {
        var panel = FullPanel(ui, PanelNames[ModesPanel]);
        var t = panel.Transform;
        SideShade(t);
        Text(t, "Title", "CHOOSE A MODE", 72f, TopLeft, new Vector2(84f, -200f), new Vector2(1000f, 100f), bold: true);

        // The game has one mode, the delivery career; "UnlockedMode" opens modes above it, and none exist.
        var career = UiFactory.CreateButton(t, "Mode1Button", string.Empty, null, CardColor);
        career.RectTransform.Place(TopLeft, new Vector2(84f, -330f), new Vector2(640f, 420f));
        // The card starts non-interactable, and this method does not switch it on; the handler
        // gets hold of it through modesBtn.
        career.Interactable = false;
        career.Transform.GetChild(0).GameObject.SetActive(false);
        career.OnClick.AddListener(() => ui.Panels.Show(LevelsPanel));
        var art = UiFactory.CreateImage(career.Transform, "Art", MenuArt.ProfilePictures[0]);
        art.RaycastTarget = false;
        art.RectTransform.Place(Top, new Vector2(0f, -30f), new Vector2(190f, 190f));
        Text(career.Transform, "Name", "CAREER", 56f, Bottom, new Vector2(0f, 110f), new Vector2(600f, 70f), TextAnchor.MiddleCenter, UiTheme.Accent, bold: true);
        var levelCount = SceneContent.Levels.Count;
        Text(career.Transform, "About", levelCount + " deliveries, by day or by night", 30f, Bottom, new Vector2(0f, 50f), new Vector2(600f, 50f), TextAnchor.MiddleCenter, UiTheme.TextDim);

        // The array position stands for the mode, so the single career card is entry 0.
        menu.modesBtn = new[] { career };
        BackButton(ui, t, MainPanel);
        return new PanelParts(panel.GameObject, career);
    }

    /// <summary>
    /// Adds only a title and a back button over the left shade, leaving the rest of the view free.
    /// The back button is also the control returned, being the only one here.
    /// </summary>
    static PanelParts BuildGaragePanel(Ui ui)
    {
        var panel = FullPanel(ui, PanelNames[GaragePanel]);
        SideShade(panel.Transform);
        Text(panel.Transform, "Title", "GARAGE", 72f, TopLeft, new Vector2(84f, -200f), new Vector2(1000f, 100f), bold: true);
        var back = BackButton(ui, panel.Transform, MainPanel);
        return new PanelParts(panel.GameObject, back);
    }

    static PanelParts BuildExitPanel(Ui ui, MainMenuHandler menu)
    {
        var panel = FullPanel(ui, PanelNames[ExitPanel]);
        // Covers the whole panel, unlike SideShade, and is created before the card so that the
        // card is drawn on top.
        var shade = UiFactory.CreateImage(panel.Transform, "Shade", null, Color.FromHex("#0B0F1499"));
        shade.RectTransform.Stretch();
        var card = Card(panel.Transform, "Card", Centre, Vector2.Zero, new Vector2(820f, 420f));
        var t = card.Transform;
        Text(t, "Question", "Leave the yard?", 60f, Top, new Vector2(0f, -50f), new Vector2(760f, 90f), TextAnchor.MiddleCenter, bold: true);
        Text(t, "Note", "Your progress is saved.", 32f, Top, new Vector2(0f, -140f), new Vector2(760f, 50f), TextAnchor.MiddleCenter, UiTheme.TextDim);
        // Both buttons are 320 wide and sit 180 either side of the centre, which leaves 40 between
        // them. This one, not the quit button, is returned as the panel's control.
        var stay = MenuButton(ui, t, "StayButton", "STAY", UiTheme.Button, Bottom, new Vector2(-180f, 50f), new Vector2(320f, 100f), () => ui.Panels.Show(MainPanel));
        var quit = MenuButton(ui, t, "QuitButton", "QUIT", Danger, Bottom, new Vector2(180f, 50f), new Vector2(320f, 100f));
        quit.OnClick.AddPersistentListener(menu, nameof(MainMenuHandler.OnExit));
        return new PanelParts(panel.GameObject, stay);
    }

    static PanelParts BuildProfilePanel(Ui ui, Badge badge, AudioSource click)
    {
        var panel = FullPanel(ui, PanelNames[ProfilePanel]);
        var card = Card(panel.Transform, "Card", Centre, new Vector2(0f, -40f), new Vector2(1180f, 760f));
        var t = card.Transform;
        Text(t, "Title", "PROFILE", 64f, TopLeft, new Vector2(50f, -30f), new Vector2(800f, 90f), bold: true);

        var picture = UiFactory.CreateImage(t, "ProfilePicture", MenuArt.ProfilePictures[0]);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(TopLeft, new Vector2(60f, -150f), new Vector2(300f, 300f));
        // A child of the picture, stretched over it, so it follows the picture's place and size.
        var flash = UiFactory.CreateImage(picture.Transform, "Flash", MenuArt.PictureFlash, Color.White.WithAlpha(0.85f));
        flash.RaycastTarget = false;
        flash.RectTransform.Stretch();
        var fade = flash.GameObject.AddComponent<AlphaReducing>();
        fade.type = AlphaReducing.Type.FadeOut;
        fade.alphaReduce = 2.5f;
        // Stays off until a picture button is clicked, so opening the panel shows no flash.
        flash.GameObject.SetActive(false);

        Text(t, "NameHeading", "NAME", 30f, TopLeft, new Vector2(420f, -150f), new Vector2(400f, 44f), color: UiTheme.TextDim, bold: true);
        var field = UiFactory.CreateInputField(t, "NameField", "Type your name");
        field.RectTransform.Place(TopLeft, new Vector2(420f, -200f), new Vector2(700f, 90f));
        // The limit comes from the constant kept with the saved keys, so the field accepts no
        // longer name than that.
        field.CharacterLimit = SavedKeys.PlayerNameMaxLength;

        Text(t, "PictureHeading", "PICTURE", 30f, TopLeft, new Vector2(420f, -330f), new Vector2(400f, 44f), color: UiTheme.TextDim, bold: true);
        var pictures = MenuArt.ProfilePictures;
        var buttons = new Button[pictures.Count];
        for (var i = 0; i < buttons.Length; i++)
        {
            var rect = UiFactory.CreateRect("Picture" + (i + 1), t);
            // Three to a row: i = 4 gives column 1 and row 1, so x = 660 and y = -560. The second
            // row ends at -710 in a 760 high card, so six pictures fit and a seventh would fall
            // outside it.
            rect.Place(TopLeft, new Vector2(420f + (i % 3) * 240f, -390f - (i / 3) * 170f), new Vector2(150f, 150f));
            // Gets no sprite here; the handler is given the buttons and the sprites as two arrays
            // in which the same index means the same picture.
            var image = rect.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            var button = rect.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            // Only replays the flash and does not change the picture. Switching off first makes
            // the switch on a real change even if an earlier flash is still active, so the fade
            // can start over on quick clicks.
            button.OnClick.AddListener(() =>
            {
                flash.GameObject.SetActive(false);
                flash.GameObject.SetActive(true);
            });
            buttons[i] = button;
        }

        // On an object of its own that is always active, so the badge is filled before the panel first opens.
        var handlerObject = new GameObject("Profile");
        // The fields are filled after the component is added, so nothing it does while being added
        // can rely on them. They join the badge in the top bar to the form in this panel, so one
        // handler serves both.
        var handler = handlerObject.AddComponent<Profile_Handler>();
        handler.displayLetters = badge.Monogram;
        handler.displayName1 = badge.Name;
        handler.displayprofilePic1 = badge.Picture;
        handler.displayName = field;
        handler.displayprofilePic = picture;
        handler.clickSound = click;
        handler.imageButtons = buttons;
        handler.imagesSprites = ToArray(pictures);

        // The parent is the card and not the full panel, hence an offset of its own.
        BackButton(ui, t, MainPanel, new Vector2(50f, 40f));
        return new PanelParts(panel.GameObject, field);
    }

    /// <summary>A shade behind a panel's left side that keeps its title and buttons readable over the yard.</summary>
    static void SideShade(Transform panel)
    {
        var shade = UiFactory.CreateImage(panel, "Shade", MenuArt.SideShade);
        shade.RaycastTarget = false;
        // Anchored from the bottom left corner to the middle of the top edge, so it covers the
        // left half at full height whatever the panel's size.
        shade.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1f));
    }

    /// <summary>
    /// Copies the references in order, so indexes still match the picture buttons; an empty list
    /// gives an empty array.
    /// </summary>
    static Sprite[] ToArray(IReadOnlyList<Sprite> list)
    {
        var array = new Sprite[list.Count];
        for (var i = 0; i < array.Length; i++)
        {
            array[i] = list[i];
        }

        return array;
    }
}
