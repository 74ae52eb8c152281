/*
 * Builds the gameplay interface in code and wires it to the level controller. Build lays out the
 * HUD canvas first, then hands over to builders for the key hint, replay bar, minimap, modal
 * panels and fade overlay, which store what they make in the controller's fields or return it to
 * Build. The order matters: the coins pill, the key hint and the left column's clearance component
 * must exist before the builders that take them as arguments. Small helpers at the end set the
 * shared look and placement. Once built, the controller and the attached components drive the
 * interface.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;
using Haulway.Game.LevelPlay;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The gameplay HUD and its panels, on canvases of the 1920 x 1080 reference: level label, coin
/// balance, "Cash" pickups, odometer, countdown, speedometer, the button bars, the pause, completed and
/// failed panels, the fade overlay, the minimap and the on-screen driving controls. Buttons are bound
/// to the level controller's operations.
/// </summary>
public static class GameplayHud
{
    public const string PointsHint = "Deliver the tanker to the depot";

    /// <summary>
    /// The hex digits run red, green, blue, alpha. The last pair here, D9, is 217 of 255, about
    /// 0.85, so a little of the scene shows through the panels; a pair of FF is opaque.
    /// </summary>
    static readonly Color Glass = Color.FromHex("#141B26D9");
    static readonly Color Gold = Color.FromHex("#FFC83DFF");
    static readonly Color Danger = Color.FromHex("#E5484DFF");
    static readonly Color Calm = Color.FromHex("#3E4C63F2");
    static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.6f);

    /// <summary>
    /// How far below the top edge the top-centre widgets start, in canvas units: the small banner's
    /// 50 points, drawn at the UI's scale, take the first 100.
    /// </summary>
    const float BannerClearance = 118f;

    /// <summary>Builds everything and fills the controller's HUD references and the coin counter's label.</summary>
    public static void Build(GamePlayhandler controller, CoinManagerScript counter, bool night, Vector3[][] routes)
    {
        // Both controller and counter are written through as the widgets appear, so neither may be
        // null; a null would throw with the HUD half built.
        var hud = UiFactory.CreateCanvas("HUD", 10);
        hud.GameObject.AddComponent<HudDuringCutscene>().controller = controller;
        var root = hud.Transform;

        // Left column: the level card, then the three counters.
        var topLeft = TopGroup(root, "Top Left");
        var card = Panel(topLeft, "Level Card", new Vector2(0f, 1f), new Vector2(32f, -32f), new Vector2(480f, 150f));
        // With their insets the two lines split the card's 150 units into rows of 74 (150 - 62 -
        // 14) and 50 (150 - 14 - 86). Change one pair of insets and the other has to follow, or
        // the texts run into each other.
        controller.displayLevelNo = Text(card.Transform, "Level No", "Level No 1", 54f, FontStyle.Bold, UiTheme.Text);
        controller.displayLevelNo.RectTransform.Stretch(30f, 62f, 24f, 14f);
        // The object's name comes from PlayerTruckManager's own constant, so code that uses that
        // constant keeps matching this label if the name changes.
        var points = Text(card.Transform, PlayerTruckManager.PointsTextName, PointsHint, 28f, FontStyle.Normal, UiTheme.TextDim);
        points.RectTransform.Stretch(30f, 14f, 24f, 86f);
        controller.objectiveText = points;

        // The pill itself is kept here, unlike the two below, because the completed panel uses it
        // as the place the reward coins fly to. The three pills sit 92 units apart (-200, -292,
        // -384), which leaves 12 between pills 80 high.
        var coins = Counter(topLeft, "Coins", "COINS", Gold, -200f, out var coinValue);
        controller.displaycoins = coinValue;
        coinValue.Text = "0";
        // "Cash" counts the coin pickups collected on the track over every drive.
        Counter(topLeft, "Cash", "PICKUPS", UiTheme.Text, -292f, out var cashValue);
        counter.coinText = cashValue;
        Counter(topLeft, "Odometer", "ODO", UiTheme.Text, -384f, out var odometer);
        controller.traveledDistance = odometer;
        odometer.Text = "0.00 Km";
        // The clearance component sits on the group, with the card, its topmost widget, as the
        // probe. It is kept in a variable because the minimap is on a canvas of its own, outside
        // this group, and so needs a reference to the column beside it.
        var column = topLeft.GameObject.AddComponent<TopBannerClearance>();
        column.Probes = new[] { card.RectTransform };

        // Top centre, under the small banner that stays on from the menu: the countdown.
        var timer = Panel(root, "Timer", new Vector2(0.5f, 1f), new Vector2(0f, -BannerClearance), new Vector2(330f, 112f));
        var timeCaption = Text(timer.Transform, "Caption", "TIME LEFT", 22f, FontStyle.Bold, UiTheme.TextDim, TextAnchor.UpperCenter);
        timeCaption.RectTransform.Stretch(10f, 0f, 10f, 10f);
        var timeLabel = Text(timer.Transform, "Time", "0:00:00", 52f, FontStyle.Bold, UiTheme.Text, TextAnchor.LowerCenter);
        timeLabel.RectTransform.Stretch(10f, 10f, 10f, 30f);
        // The countdown component sits on the panel itself, so the one reference in
        // controller.timer reaches both the widget and the clock behind it.
        var countdown = timer.GameObject.AddComponent<TimeScript>();
        countdown.timeDisplayText = timeLabel;
        controller.timer = timer.GameObject;

        // Top right: pause, restart, home.
        var topRight = TopGroup(root, "Top Right");
        var pause = Button(topRight, "Pause Button", "Pause", UiTheme.Accent, new Vector2(1f, 1f), new Vector2(-32f, -32f), new Vector2(170f, 92f));
        // Listeners are bound by method name; nameof makes a rename in the controller show up at
        // compile time instead of leaving a dead button. The same OnClickPause serves both
        // directions: true from here, false from the Resume button.
        pause.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickPause), true);
        var restart = Button(topRight, "Restart Button", "Restart", UiTheme.Button, new Vector2(1f, 1f), new Vector2(-218f, -32f), new Vector2(170f, 92f));
        restart.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickRestart));
        var home = Button(topRight, "Home Button", "Home", UiTheme.Button, new Vector2(1f, 1f), new Vector2(-404f, -32f), new Vector2(170f, 92f));
        home.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickHome));
        // The three buttons lie side by side at the same height, 186 units apart (170 wide plus a
        // gap of 16), and all three are probes, so the row is judged over its full width.
        topRight.GameObject.AddComponent<TopBannerClearance>().Probes = new[] { RectOf(pause), RectOf(restart), RectOf(home) };

        // A replay hides what drives or changes the drive: the timeline has its own pause.
        var drivingOnly = new List<GameObject?> { pause.GameObject };

        // Right edge, under the top row: the driving helpers, clear of the on-screen pedals below them.
        var y = 344f;
        // The array's order is the order on screen, top to bottom. Starting from 344 and dropping
        // 104 a button (92 high plus a gap of 12), the four land at 344, 240, 136 and 32, and y
        // leaves the loop at -72, which is where the day and night button goes. A further entry
        // pushes that button down by another 104.
        foreach (var (name, caption, method) in new[]
        {
            ("Reset Button", "Reset", nameof(GamePlayhandler.OnClickResetCar)),
            ("Repair Button", "Repair", nameof(GamePlayhandler.OnClickRepairCar)),
            ("Camera Button", "Camera", nameof(GamePlayhandler.ChangeCamera)),
            ("Leave Button", "Free Drive", nameof(GamePlayhandler.LeaveChallange)),
        })
        {
            var b = Button(root, name, caption, Calm, new Vector2(1f, 0.5f), new Vector2(-32f, y), new Vector2(250f, 92f));
            b.OnClick.AddPersistentListener(controller, method);
            // The camera button is left out of the list, so it stays available while a replay
            // runs.
            if (method != nameof(GamePlayhandler.ChangeCamera))
            {
                drivingOnly.Add(b.GameObject);
            }

            y -= 104f;
        }

        // The caption names the mode a press leads to, not the present one: a night drive shows
        // "Day" on gold, a day drive shows "Night" on dark blue.
        var dayNight = Button(root, "Day Night Button", night ? "Day" : "Night", night ? Gold : Color.FromHex("#3A3F8FFF"),
            new Vector2(1f, 0.5f), new Vector2(-32f, y), new Vector2(250f, 92f));
        if (night)
        {
            // The night drive's button is gold, and a light caption would be hard to read on it.
            dayNight.SetCaptionColor(Color.FromHex("#1A1A1AFF"));
        }

        // The argument is fixed when the HUD is built, as the opposite of the current mode: a
        // night drive passes false, a day drive true.
        dayNight.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.NightMode), !night);
        drivingOnly.Add(dayNight.GameObject);

        // Bottom centre, between the on-screen steering and pedals: the speedometer.
        var speedPanel = Panel(root, "Speedometer Panel", new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(340f, 120f));
        var speed = Text(speedPanel.Transform, "Speedometer", "0 km/h", 60f, FontStyle.Bold, UiTheme.Text, TextAnchor.MiddleCenter);
        speed.RectTransform.Stretch(10f, 8f, 10f, 8f);
        speed.GameObject.AddComponent<Speedometer>();

        // The on-screen controls of the scheme chosen in the settings; the keyboard and a gamepad drive too.
        var onScreen = new GameObject("On-screen Controls", root);
        // The three control components share one object, so a single entry in drivingOnly covers
        // the whole set of on-screen controls.
        onScreen.AddComponent<OnScreenControlsView>();
        onScreen.AddComponent<CommonOnScreenControl>();
        onScreen.AddComponent<Swtich_Controllers>();
        drivingOnly.Add(onScreen);

        var hint = BuildKeyHint(root);
        drivingOnly.Add(hint);
        // ToArray takes a copy, so whatever belongs to the driving-only set has to be in the list
        // before this line; adding to the list later would not reach the controller.
        controller.drivingOnly = drivingOnly.ToArray();
        BuildReplayBar(controller, root);
        BuildMinimap(controller, routes, hint, column);
        BuildPanels(controller, coins.Transform);
        BuildFade(controller);
    }

    /// <summary>The keys, for a player's first level: under the countdown, clear of the side columns at 4:3, gone at the first key press.</summary>
    static GameObject BuildKeyHint(Transform root)
    {
        // The countdown starts 118 below the top edge and is 112 high, so it ends at 230; starting
        // at 250 leaves a gap of 20 under it.
        var panel = Panel(root, "Key Hint", new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(560f, 356f));
        var title = Text(panel.Transform, "Title", "KEYS", 30f, FontStyle.Bold, Gold);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36f, -22f), new Vector2(488f, 44f));
        // Rows are 40 high and 46 apart, so the five of them start at -74, -120, -166, -212 and
        // -258 and the last ends at -298. The dismiss line at the bottom begins at -304 (356 - 16
        // - 36), so a sixth row would land on it unless the panel grows by 46.
        var y = -74f;
        foreach (var (keys, action) in KeyHintLines)
        {
            var key = Text(panel.Transform, "Keys", keys, 28f, FontStyle.Bold, UiTheme.Text);
            key.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36f, y), new Vector2(250f, 40f));
            var what = Text(panel.Transform, "Action", action, 28f, FontStyle.Normal, UiTheme.TextDim);
            what.RectTransform.Place(new Vector2(0f, 1f), new Vector2(296f, y), new Vector2(234f, 40f));
            y -= 46f;
        }

        var dismiss = Text(panel.Transform, "Dismiss", "Press any key to start", 24f, FontStyle.Normal, UiTheme.TextDim, TextAnchor.MiddleCenter);
        dismiss.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(488f, 36f));
        panel.GameObject.AddComponent<KeyHint>();
        return panel.GameObject;
    }

    /// <summary>The key hint's rows: the keys, then what they do.</summary>
    public static readonly (string Keys, string Action)[] KeyHintLines =
    {
        ("W A S D / arrows", "drive and brake"),
        ("Space", "handbrake"),
        ("C or mouse drag", "camera"),
        ("Esc", "pause"),
        ("F11", "full screen"),
    };

    static void BuildMinimap(GamePlayhandler controller, Vector3[][] routes, GameObject keyHint, TopBannerClearance column)
    {
        var canvas = UiFactory.CreateCanvas("Minimap", 11);
        // The map starts out of sight. Both the map view and the controller get this canvas below,
        // and showing it is left to them.
        canvas.Enabled = false;
        // During a delivery beside the left column of counters; in free drive top centre, under the
        // small banner (free drive hides the countdown). The bottom corners belong to the on-screen controls.
        var frame = Panel(canvas.Transform, "Minimap Frame", new Vector2(0f, 1f), MinimapView.DeliveryPosition, new Vector2(MinimapView.DeliverySize));
        // The component is added before the picture and marker exist, and its fields are filled at
        // the end of this method; until then they are null, so it can't rely on them while it is
        // being added.
        var map = frame.GameObject.AddComponent<MinimapView>();
        var picture = UiFactory.CreateRect("Map", frame.Transform);
        // The inset of 13 on each side keeps the picture inside the frame's rounded border.
        picture.Stretch(13f, 13f, 13f, 13f);
        var raw = picture.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        // The disc is drawn white so that the image colour alone decides its tint. It is a child
        // of the picture, so its position is relative to the map and not to the frame.
        var marker = UiFactory.CreateImage(picture.Transform, "Vehicle Marker", Sprite.Create(ProceduralTextures.Disc(64, Color.White)), UiTheme.Accent);
        marker.RaycastTarget = false;
        marker.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        // The pivot has to be the marker's centre, so that the position given to it is the middle
        // of the disc and not a corner.
        marker.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        map.canvas = canvas;
        map.map = raw;
        map.marker = marker.RectTransform;
        map.routes = routes;
        map.frame = frame.RectTransform;
        map.keyHint = keyHint;
        map.column = column;
        controller.mapCanvas = canvas;
    }

    static void BuildPanels(GamePlayhandler controller, Transform coinBalance)
    {
        var canvas = UiFactory.CreateCanvas("Panels", 20);
        var root = canvas.Transform;

        // Paused.
        var pause = Modal(root, "Pause Panel", "Paused", "Take a breather.", UiTheme.Text, 540f, out var pauseCard);
        // Resume is 480 wide to line up with the pair below it: two buttons of 230, centred 125 to
        // either side, with 20 between them.
        var resume = Button(pauseCard, "Resume Button", "Resume", UiTheme.Accent, new Vector2(0.5f, 0f), new Vector2(0f, 196f), new Vector2(480f, 100f));
        resume.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickPause), false);
        var pauseRestart = Button(pauseCard, "Restart Button", "Restart", UiTheme.Button, new Vector2(0.5f, 0f), new Vector2(-125f, 66f), new Vector2(230f, 96f));
        pauseRestart.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickRestart));
        var pauseHome = Button(pauseCard, "Home Button", "Home", UiTheme.Button, new Vector2(0.5f, 0f), new Vector2(125f, 66f), new Vector2(230f, 96f));
        pauseHome.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickHome));
        controller.pausePanel = pause;

        // Completed: the reward, with coins flying from it to the balance.
        var completed = Modal(root, "Completed Panel", GamePlayhandler.CompletedTitle, GamePlayhandler.CompletedLine, Gold, 640f, out var doneCard);
        // Modal names these two children "Title" and "Line", and the lookup depends on those exact
        // names; renaming them there would make Find return nothing and this line throw. The
        // controller keeps the labels so it can change the wording, for instance for a replay.
        controller.completedTitle = doneCard.Find("Title")!.GameObject.GetComponent<Label>();
        controller.completedLine = doneCard.Find("Line")!.GameObject.GetComponent<Label>();

        // The reward: its caption, coin and amount, in a group a replay's card hides.
        var reward = UiFactory.CreateRect("Reward", doneCard);
        // The group covers the whole card, so its children are placed from the same top centre as
        // the texts put directly on the card.
        reward.Stretch();
        controller.rewardParts = reward.GameObject;
        var rewardCaption = Text(reward.Transform, "Reward Caption", "REWARD", 26f, FontStyle.Bold, UiTheme.TextDim, TextAnchor.MiddleCenter);
        rewardCaption.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(400f, 40f));
        var coinSprite = Sprite.Create(ProceduralTextures.Disc(96, Color.White, 0.08f));
        var icon = UiFactory.CreateImage(reward.Transform, "Coin Icon", coinSprite, Gold);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-120f, -298f), new Vector2(76f, 76f));
        icon.GameObject.AddComponent<CanvasPoint>();
        controller.rewardCountText = Text(reward.Transform, "Reward", "500", 84f, FontStyle.Bold, Gold, TextAnchor.MiddleLeft);
        controller.rewardCountText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-60f, -284f), new Vector2(260f, 104f));
        // Set after Place, this makes the box's top-left corner its reference point: the amount
        // starts 60 units left of the centre, next to the coin, and longer numbers extend to the
        // right, up to 200 right of the centre.
        controller.rewardCountText.RectTransform.Pivot = new Vector2(0f, 1f);
        // The delivery's time against the best, and the medal it earned: between the reward and the buttons.
        controller.runTimeText = Text(doneCard, "Run Time", string.Empty, 30f, FontStyle.Bold, UiTheme.Text, TextAnchor.MiddleCenter);
        controller.runTimeText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -376f), new Vector2(780f, 36f));
        controller.runMedalText = Text(doneCard, "Run Medal", string.Empty, 28f, FontStyle.Bold, Gold, TextAnchor.MiddleCenter);
        // This row ends 450 below the card's top (414 + 36), and the buttons begin at 456 (640 -
        // 80 - 104). Those 6 units are the spare room: another row here needs a taller card.
        controller.runMedalText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -414f), new Vector2(780f, 36f));
        var replay = Button(doneCard, "Replay Button", "Replay", Calm, new Vector2(0.5f, 0f), new Vector2(-265f, 80f), new Vector2(230f, 104f));
        replay.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickReplay));
        controller.replayButton = replay.GameObject;
        // The three buttons are centred at -265, 0 and 265; with widths of 230, 270 and 230 they
        // stay 15 apart and reach 380 to either side, inside the card's 430.
        var next = Button(doneCard, "Next Button", "Next Level", UiTheme.Accent, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(270f, 104f));
        next.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickNext));
        var doneHome = Button(doneCard, "Home Button", "Home", UiTheme.Button, new Vector2(0.5f, 0f), new Vector2(265f, 80f), new Vector2(230f, 104f));
        doneHome.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickHome));
        // The burst's two ends live on different canvases, the coin on the panels' and the balance
        // on the HUD's, so both carry a CanvasPoint; this is the one with mirror set.
        coinBalance.GameObject.AddComponent<CanvasPoint>().mirror = true;
        // Modal has already hidden the panel, so the burst, its sound and its trigger are fully
        // connected before the panel is first shown.
        var burst = completed.AddComponent<CoinsSpawnAnimation>();
        burst.coins = icon.Transform;
        burst.target = coinBalance;
        var jingle = completed.AddComponent<AudioSource>();
        jingle.Clip = GameplaySounds.Jingle;
        jingle.Loop = true;
        burst.coinsSound = jingle;
        completed.AddComponent<CoinBurstOnShow>().burst = burst;
        // While open: the medium banner at the bottom-left and an interstitial over it.
        completed.AddComponent<MediumBannerHandler>();
        doneCard.GameObject.AddComponent<MediumBannerClearance>();
        controller.completedPanel = completed;

        // Failed: the countdown ran out.
        var failed = Modal(root, "Failed Panel", "Time's Up!", "The delivery ran out of time.", Danger, 500f, out var failCard);
        // The four buttons form a grid: columns centred 135 to either side leave 20 between widths
        // of 250, and rows at 176 and 60 leave 20 between heights of 96.
        var retry = Button(failCard, "Retry Button", "Retry", UiTheme.Accent, new Vector2(0.5f, 0f), new Vector2(-135f, 176f), new Vector2(250f, 96f));
        retry.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickRetry));
        var failRestart = Button(failCard, "Restart Button", "Restart", UiTheme.Button, new Vector2(0.5f, 0f), new Vector2(135f, 176f), new Vector2(250f, 96f));
        failRestart.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickRestart));
        var failHome = Button(failCard, "Home Button", "Home", UiTheme.Button, new Vector2(0.5f, 0f), new Vector2(-135f, 60f), new Vector2(250f, 96f));
        failHome.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.OnClickHome));
        var leave = Button(failCard, "Leave Button", "Free Drive", Calm, new Vector2(0.5f, 0f), new Vector2(135f, 60f), new Vector2(250f, 96f));
        leave.OnClick.AddPersistentListener(controller, nameof(GamePlayhandler.LeaveChallange));
        // While open: the medium banner only.
        failed.AddComponent<MediumBannerHandler>().instoff = true;
        failCard.GameObject.AddComponent<MediumBannerClearance>();
        controller.failedPanel = failed;
    }

    /// <summary>
    /// The replay's timeline, above the speedometer: the bar to click or drag, the time against the
    /// run's and the state on the top row; pause and the five speeds with the keys on the bottom row.
    /// Hidden until the level replays a run.
    /// </summary>
    static void BuildReplayBar(GamePlayhandler controller, Transform root)
    {
        // The speedometer below reaches 152 from the bottom edge (32 + 120), so starting at 168
        // leaves 16 between them.
        var panel = Panel(root, "Replay Bar", new Vector2(0.5f, 0f), new Vector2(0f, 168f), new Vector2(1300f, 176f));
        // The bar runs from 0 to 1, so its value is a share of the run and the range stays the
        // same however long the recording is.
        var bar = UiFactory.CreateSlider(panel.Transform, "Timeline", 0f, 1f, 0f);
        bar.RectTransform.Place(new Vector2(0f, 1f), new Vector2(28f, -16f), new Vector2(880f, 64f));
        var view = bar.GameObject.AddComponent<ReplayTimelineView>();
        view.bar = bar;
        view.timeText = Text(panel.Transform, "Time", string.Empty, 34f, FontStyle.Bold, UiTheme.Text, TextAnchor.MiddleRight);
        view.timeText.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-150f, -16f), new Vector2(250f, 64f));
        view.stateText = Text(panel.Transform, "State", string.Empty, 30f, FontStyle.Bold, Gold, TextAnchor.MiddleRight);
        view.stateText.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-28f, -16f), new Vector2(118f, 64f));

        var pause = Button(panel.Transform, "Replay Pause Button", ReplayTimelineView.PauseCaption, UiTheme.Accent, new Vector2(0f, 0f), new Vector2(28f, 16f), new Vector2(170f, 76f));
        // Unlike the HUD's other buttons, the pause and speed buttons call the timeline view
        // directly and do not go through the controller.
        pause.OnClick.AddListener(view.OnClickPause);
        // Child 0 of a button is its caption label; the view gets it so that the text can change
        // with the state.
        view.pauseCaption = pause.Transform.GetChild(0).GameObject.GetComponent<Label>();
        // The array is sized from the captions, so index i means the same speed in the captions,
        // in speedButtons and in the click handler.
        var speeds = new Image?[ReplayTimelineView.SpeedCaptions.Length];
        for (var i = 0; i < speeds.Length; i++)
        {
            // A for loop has one variable shared by its passes, so a lambda holding i itself would
            // see its final value, the array's length, on a later click. The copy gives each
            // button its own index.
            var index = i;
            // The first speed starts at 222, which is 24 past the pause button's end (28 + 170),
            // and the rest follow every 132 for a width of 120. With five speeds the last ends at
            // 870, short of the key text that starts at 902 (1300 - 28 - 370); a sixth would run
            // into it.
            var speed = Button(panel.Transform, "Speed " + ReplayTimelineView.SpeedCaptions[i], ReplayTimelineView.SpeedCaptions[i], Calm,
                new Vector2(0f, 0f), new Vector2(222f + i * 132f, 16f), new Vector2(120f, 76f));
            speed.Transform.GetChild(0).GameObject.GetComponent<Label>()!.FontSize = 32f;
            speed.OnClick.AddListener(() => view.OnClickSpeed(index));
            speeds[i] = speed.GetComponent<Image>();
        }

        view.speedButtons = speeds;
        view.speedColor = Calm;
        view.chosenSpeedColor = UiTheme.Accent;
        var keys = Text(panel.Transform, "Keys", "Space pause   1-5 speed   arrows \u00B15 s", 22f, FontStyle.Normal, UiTheme.TextDim, TextAnchor.MiddleRight);
        keys.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-28f, 16f), new Vector2(370f, 76f));
        // Hidden last, once its parts are connected; the controller shows it through replayBar.
        panel.GameObject.SetActive(false);
        controller.replayBar = panel.GameObject;
    }

    static void BuildFade(GamePlayhandler controller)
    {
        var canvas = UiFactory.CreateCanvas("Fade", 30);
        var overlay = UiFactory.CreateImage(canvas.Transform, "Fade Overlay", null, Color.Black);
        // The overlay covers the screen, so if it were a raycast target it would swallow clicks
        // meant for the buttons beneath while a fade runs.
        overlay.RaycastTarget = false;
        overlay.RectTransform.Stretch();
        var fade = overlay.GameObject.AddComponent<FadeOverlay>();
        fade.image = overlay;
        overlay.GameObject.SetActive(false);
        // The controller gets the overlay object and not the canvas: it is the overlay that is
        // inactive and has to be switched on for a fade.
        controller.fadeInOutPanel = overlay.GameObject;
    }

    /// <summary>A hidden full-screen panel: a dim backdrop that takes every click, and a centred card with a title and a line.</summary>
    static GameObject Modal(Transform parent, string name, string title, string line, Color titleColor, float height, out Transform card)
    {
        var backdrop = UiFactory.CreateImage(parent, name, null, Backdrop);
        backdrop.RectTransform.Stretch();
        var panel = UiFactory.CreatePanel(backdrop.Transform, "Card", Glass, 36f);
        // The card is 860 wide and the texts 780, which leaves 40 on either side. The title and
        // line take the top 196 units (146 + 50), so a caller's own content belongs below that,
        // and height must leave room for it.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, height));
        panel.OutlineColor = new Color(1f, 1f, 1f, 0.16f);
        panel.OutlineWidth = 3f;
        var heading = Text(panel.Transform, "Title", title, 72f, FontStyle.Bold, titleColor, TextAnchor.MiddleCenter);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(780f, 100f));
        var sub = Text(panel.Transform, "Line", line, 32f, FontStyle.Normal, UiTheme.TextDim, TextAnchor.MiddleCenter);
        sub.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -146f), new Vector2(780f, 50f));
        backdrop.GameObject.SetActive(false);
        card = panel.Transform;
        // The backdrop is the handle for the whole panel, since the card is its child and is shown
        // and hidden with it. The card goes out separately so that callers can fill it while the
        // panel is inactive.
        return backdrop.GameObject;
    }

    /// <summary>A rect over the whole canvas holding widgets of the top edge, moved down as one when the small banner needs the room.</summary>
    static Transform TopGroup(Transform parent, string name)
    {
        var group = UiFactory.CreateRect(name, parent);
        // Covering the whole canvas means children anchored to a corner get the same coordinates
        // as if they sat on the canvas itself, so a group can be moved without touching their
        // positions.
        group.Stretch();
        return group.Transform;
    }

    static RectTransform RectOf(Button button) => button.GetComponent<RectTransform>()!;

    /// <summary>
    /// Makes a glass panel measured from the given anchor point. It ignores raycasts, so clicks on
    /// the panel's own surface are not caught by it, while buttons are targets of their own. Modal
    /// creates its card without this helper.
    /// </summary>
    static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = UiFactory.CreatePanel(parent, name, Glass, 26f);
        panel.RectTransform.Place(anchor, position, size);
        panel.RaycastTarget = false;
        return panel;
    }

    /// <summary>A counter pill of the left column: a small caption and a value.</summary>
    static Image Counter(Transform parent, string name, string caption, Color valueColor, float y, out Label value)
    {
        var pill = Panel(parent, name, new Vector2(0f, 1f), new Vector2(32f, y), new Vector2(340f, 80f));
        var c = Text(pill.Transform, "Caption", caption, 24f, FontStyle.Bold, UiTheme.TextDim);
        // The right inset of 200 keeps the caption to the left 114 units of the pill (340 - 26 -
        // 200); the value is right-aligned in the remaining space, where its box may overlap the
        // caption's.
        c.RectTransform.Stretch(26f, 0f, 200f, 0f);
        value = Text(pill.Transform, "Value", string.Empty, 40f, FontStyle.Bold, valueColor, TextAnchor.MiddleRight);
        value.RectTransform.Stretch(110f, 0f, 26f, 0f);
        return pill;
    }

    /// <summary>
    /// Makes a single-line label that shrinks when its text is too long, down to 60% of the given
    /// size: a 54 label can go to 32.4. The caller still has to place it, with Stretch or Place.
    /// </summary>
    static Label Text(Transform parent, string name, string text, float size, FontStyle style, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = UiFactory.CreateLabel(parent, name, text, size, alignment, color);
        label.FontStyle = style;
        label.WordWrap = false;
        label.BestFit = true;
        label.MinFontSize = size * 0.6f;
        return label;
    }

    /// <summary>
    /// Creates a button, places it from the anchor and sets its caption to size 38. It relies on
    /// the factory putting the caption label first among the button's children; the speed buttons
    /// lower the size to 32 afterwards.
    /// </summary>
    static Button Button(Transform parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = UiFactory.CreateButton(parent, name, caption, null, color);
        button.GetComponent<RectTransform>()!.Place(anchor, position, size);
        var label = button.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
        label.FontSize = 38f;
        return button;
    }

    /// <summary>
    /// Reaches the caption the same way as Button does, as child 0, so a change in how the factory
    /// builds buttons has to be followed here too.
    /// </summary>
    static void SetCaptionColor(this Button button, Color color) =>
        button.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Color = color;
}
