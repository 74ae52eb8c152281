/*
 * Builds the garage: its panel, the rim, paint and close views inside it, and the camera poses
 * they use. BuildGaragePanel creates one VehiclesSelection component and fills its fields with the
 * camera, the vehicle records and the widgets; button clicks call back into that component.
 * BuildRimPanel and BuildPaintPanel add their parts to the same component and hide or restore the
 * garage buttons themselves. Records, thumbnails, badges and showroom models share one index per
 * vehicle, so they must keep the same order. SetUpGarageCamera turns the menu camera into an
 * animated one that blends between four still poses.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.Menus;
using Haulway.Game.World;

namespace Haulway.Game.Scenes;

public static partial class MainSceneBuilder
{
    /// <summary>
    /// Prices of the garage's rims in coins, index = rim number; rim 0 is free. With the vehicle prices of
    /// content/vehicles.json they set the pace of the garage: a level pays 500, the first vehicle to buy
    /// costs three levels, and every vehicle with its cheapest rim takes about a hundred.
    /// </summary>
    public static readonly int[] RimPrices = { 0, 600, 750, 900, 1100, 1300, 1500, 1800, 2100, 2500, 3000, 3500, 4000, 5000, 6000 };

    /// <summary>Size of the paint palette in window pixels.</summary>
    public const int PaletteWidth = 360;
    public const int PaletteHeight = 200;

    // Camera poses of the four views: position and the point looked at. The garage camera keeps a
    // narrow field of view (the zoom works between 7 and 14 degrees), so it stands well back.
    static readonly (Vector3 Position, Vector3 Target) MenuView = (new Vector3(-12.4f, 3.8f, 31.7f), new Vector3(-3.7f, 1.1f, 0f));
    /// <summary>
    /// About 30 units from its target; CloseView stands about 22 away, so the vehicle looks larger
    /// there at the same field of view.
    /// </summary>
    static readonly (Vector3 Position, Vector3 Target) GarageView = (new Vector3(13.5f, 7.5f, 26f), new Vector3(-0.6f, 1.0f, 0.8f));
    static readonly (Vector3 Position, Vector3 Target) CloseView = (new Vector3(11f, 4.8f, 18.5f), new Vector3(0f, 1.3f, 0f));
    /// <summary>
    /// The target lies to the side of the pivot, which puts the vehicle about 3 units left of the
    /// view's centre, away from the rim card anchored at the top right.
    /// </summary>
    static readonly (Vector3 Position, Vector3 Target) RimView = (new Vector3(-4.5f, 1.6f, 14.5f), new Vector3(2.8f, 0.7f, 1.2f));

    // The garage's thumbnail row: it starts right of BACK, and ten cards end inside a 4:3 window's
    // 1663 reference units.
    const float ThumbnailRowLeft = 320f;
    /// <summary>
    /// Cards are 120 wide with a gap of 8. Card i starts at 320 + 128 * i, so the tenth ends at 320
    /// + 1152 + 120 = 1592.
    /// </summary>
    const float ThumbnailPitch = 128f;
    const float ThumbnailWidth = 120f;

    /// <summary>The band's horizontal scale: the chosen card's 290-unit band spans exactly its card.</summary>
    const float ThumbnailBandScale = ThumbnailWidth / 290f;

    /// <summary>What building the garage gives back: its panel parts and its controller, wired to the rest of the menu later.</summary>
    readonly record struct GarageParts(PanelParts Parts, VehiclesSelection Garage);

    /// <summary>
    /// Builds what the garage shows and hands it to the VehiclesSelection component. It needs the
    /// finished Showroom, whose camera it takes over and whose models it lists. The rim, paint and
    /// close views are created hidden, and the caller gets the panel with its select button and the
    /// component for further wiring.
    /// </summary>
    static GarageParts BuildGaragePanel(Ui ui, Showroom showroom)
    {
        var panel = FullPanel(ui, PanelNames[GaragePanel]);
        var t = panel.Transform;
        var garage = panel.GameObject.AddComponent<VehiclesSelection>();
        garage.clickSound = ui.Click;
        garage.camera = SetUpGarageCamera(showroom);

        var content = SceneContent.Vehicles;
        // Sized by the showroom's models, which have one slot per entry of the content list, so
        // content[i] is in range. Without vehicles both are empty and the loops over records do
        // nothing.
        var records = new VehicleComponents[showroom.Models.Length];
        for (var i = 0; i < records.Length; i++)
        {
            if (content[i] is not { } v)
            {
                // A vehicle that could not be loaded still gets a record, so later indices do not
                // shift and its thumbnail can be drawn.
                records[i] = VehicleComponents.Unavailable(i);
                continue;
            }

            // Copies the content's figures into the record that the garage works with; ToArray
            // gives the record an attribute array of its own.
            records[i] = new VehicleComponents
            {
                vehicleModels = showroom.Models[i],
                carName = v.Name,
                carType = v.Type,
                driveType = v.DriveLine,
                weight = v.MassKg,
                hoursePower = v.HorsePower,
                CartopSpeed = v.TopSpeedKmh,
                vehiclesPrice = v.Price,
                attributes = v.Attributes.ToArray(),
            };
        }

        garage.vehicles = records;

        // The garage's own buttons, faded together while the player looks at the vehicle up close.
        var buttons = UiFactory.CreateRect("GarageButtons", t);
        buttons.Stretch();
        garage.carselecctionbtns = buttons.GameObject.AddComponent<CanvasGroup>();
        var b = buttons.Transform;
        SideShade(b);
        Text(b, "Title", "GARAGE", 64f, TopLeft, new Vector2(84f, -190f), new Vector2(600f, 90f), bold: true);

        var card = Card(b, "VehicleInfo", TopLeft, new Vector2(60f, -290f), new Vector2(640f, 560f));
        var c = card.Transform;
        garage.carNameDisplay = Text(c, "CarName", string.Empty, 46f, TopLeft, new Vector2(30f, -20f), new Vector2(440f, 60f), bold: true);
        garage.carNameDisplay.BestFit = true;
        garage.carIndexDisplay = Text(c, "CarIndex", string.Empty, 32f, TopRight, new Vector2(-30f, -24f), new Vector2(150f, 50f), TextAnchor.MiddleRight, UiTheme.Accent, bold: true);
        garage.carType = Text(c, "CarType", string.Empty, 30f, TopLeft, new Vector2(30f, -82f), new Vector2(580f, 44f), color: UiTheme.TextDim);
        garage.wheelType = Text(c, "DriveType", string.Empty, 30f, TopLeft, new Vector2(30f, -128f), new Vector2(580f, 44f), color: UiTheme.TextDim);
        var figures = new[] { ("WEIGHT", "Weight"), ("POWER", "Power"), ("TOP SPEED", "TopSpeed") };
        var values = new Label[3];
        for (var i = 0; i < figures.Length; i++)
        {
            var x = 30f + i * 200f;
            Text(c, figures[i].Item2 + "Heading", figures[i].Item1, 24f, TopLeft, new Vector2(x, -186f), new Vector2(190f, 36f), color: UiTheme.TextDim, bold: true);
            values[i] = Text(c, figures[i].Item2, string.Empty, 38f, TopLeft, new Vector2(x, -224f), new Vector2(190f, 50f), bold: true);
        }

        // The positions follow the order of figures above: weight, power, top speed. Reordering
        // one list means reordering the other; the sliders below depend on the order of bars in
        // the same way.
        garage.carWeight = values[0];
        garage.carPower = values[1];
        garage.topSpeed = values[2];
        var bars = new[] { "Speed", "Brake", "Handling" };
        var sliders = new Slider[3];
        for (var i = 0; i < bars.Length; i++)
        {
            var y = -300f - i * 80f;
            Text(c, bars[i] + "Caption", bars[i].ToUpperInvariant(), 26f, TopLeft, new Vector2(30f, y), new Vector2(170f, 50f), color: UiTheme.TextDim, bold: true);
            var slider = UiFactory.CreateSlider(c, bars[i] + "Bar", 0f, 100f, 0f, wholeNumbers: true);
            slider.RectTransform.Place(TopLeft, new Vector2(200f, y), new Vector2(400f, 50f));
            // The sliders serve as gauges from 0 to 100: no input and no handle.
            slider.Interactable = false;
            slider.HandleRect!.GameObject.SetActive(false);
            sliders[i] = slider;
        }

        garage.speed = sliders[0];
        garage.brake = sliders[1];
        garage.handling = sliders[2];

        // Browsing arrows in front of the turntable, between the figures and the shop at any window width.
        MenuButton(ui, b, "PreviousVehicle", "<", Secondary, Bottom, new Vector2(-140f, 190f), new Vector2(110f, 110f), clickSound: false, fontSize: 64f)
            .OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.PreviousVehicle));
        MenuButton(ui, b, "NextVehicle", ">", Secondary, Bottom, new Vector2(140f, 190f), new Vector2(110f, 110f), clickSound: false, fontSize: 64f)
            .OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.NextVehicle));

        // The thumbnail row, right of BACK; it fits a 4:3 window. The colour band under each name is
        // drawn at ThumbnailBandScale: the garage widens the chosen card's band from 250 to 290, and
        // 290 at this scale is the card's own width, so the chosen band fills its card and no more.
        var thumbs = new GameObject[records.Length];
        var badges = new GameObject[records.Length];
        for (var i = 0; i < records.Length; i++)
        {
            var thumb = PlainButton(b, "Thumbnail" + i, CardColor);
            thumb.RectTransform.Place(BottomLeft, new Vector2(ThumbnailRowLeft + i * ThumbnailPitch, 40f), new Vector2(ThumbnailWidth, 130f));
            // The first paint colour of the model, or the dim text colour for a vehicle that could
            // not be loaded.
            var swatch = UiFactory.CreateImage(thumb.Transform, "Swatch", null, content[i] is { } shown ? VehicleModelMesh.ToColor(shown.Model.Paint[0]) : UiTheme.TextDim);
            swatch.CornerRadius = 6f;
            swatch.RaycastTarget = false;
            // Drawn 250 * 120 / 290 = about 103 wide, which leaves roughly 8 free on each side of
            // the card until it is the chosen one.
            swatch.RectTransform.Place(Top, new Vector2(0f, -10f), new Vector2(250f, 34f));
            swatch.Transform.LocalScale = new Vector3(ThumbnailBandScale, 1f, 1f);
            Text(thumb.Transform, "Name", records[i].carName, 22f, Bottom, new Vector2(0f, 6f), new Vector2(ThumbnailWidth - 10f, 44f), TextAnchor.MiddleCenter, bold: true).BestFit = true;
            // The OWNED badge: a dark pill under the colour band, readable on every paint.
            var badge = UiFactory.CreateImage(thumb.Transform, "Owned", null, Color.FromHex("#0B0F14D9"));
            badge.RaycastTarget = false;
            badge.CornerRadius = 8f;
            badge.RectTransform.Place(Top, new Vector2(0f, -48f), new Vector2(ThumbnailWidth - 16f, 30f));
            Text(badge.Transform, "Label", VehiclesSelection.OwnedText, 22f, Centre, Vector2.Zero, new Vector2(ThumbnailWidth - 16f, 30f), TextAnchor.MiddleCenter, UiTheme.Accent, bold: true).RaycastTarget = false;
            badge.GameObject.SetActive(false);
            badges[i] = badge.GameObject;
            // The mask clips children to the card's shape, and ShowMaskGraphic keeps the card's
            // own background drawn.
            var mask = thumb.GameObject.AddComponent<Mask>();
            mask.ShowMaskGraphic = true;
            // The index travels with the click: thumbnail i must stand for record i and model i.
            thumb.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.OnClickVehicleBtn), i);
            thumbs[i] = thumb.GameObject;
        }

        garage.carSelectionBtns = thumbs;
        garage.ownedBadges = badges;

        // Lock, price, buy and select at the bottom right.
        var shop = Card(b, "Shop", BottomRight, new Vector2(-40f, 300f), new Vector2(560f, 230f));
        var s = shop.Transform;
        var lockIcon = UiFactory.CreateImage(s, "LockIcon", MenuArt.Lock);
        lockIcon.RaycastTarget = false;
        lockIcon.PreserveAspect = true;
        lockIcon.RectTransform.Place(TopLeft, new Vector2(24f, -20f), new Vector2(80f, 80f));
        garage.LockImage = lockIcon.GameObject;
        var coin = UiFactory.CreateImage(s, "PriceCoin", MenuArt.Coin);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(TopLeft, new Vector2(130f, -32f), new Vector2(56f, 56f));
        garage.PriceCoin = coin.GameObject;
        garage.cashRequired = Text(s, "Price", string.Empty, 48f, TopLeft, new Vector2(200f, -24f), new Vector2(220f, 70f), color: UiTheme.Accent, bold: true);
        // BUY and SELECT have the same place and size, so only one of them should be active at a
        // time; the component receives both objects to switch them.
        var purchase = MenuButton(ui, s, "PurchaseButton", "BUY", UiTheme.Accent, Bottom, new Vector2(0f, 24f), new Vector2(500f, 100f), clickSound: false, fontSize: 48f);
        // Relies on MenuButton making the caption its first child. If that order changes,
        // GetComponent finds no Label and this line throws.
        purchase.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Color = UiTheme.Field;
        purchase.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.PurchaseCharacter));
        garage.purchaseBtn = purchase.GameObject;
        var select = MenuButton(ui, s, "SelectButton", "SELECT", UiTheme.Button, Bottom, new Vector2(0f, 24f), new Vector2(500f, 100f), clickSound: false, fontSize: 48f);
        select.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.SelectVehicle));
        garage.selectbtn = select.GameObject;
        // The wallet shows in the coin balance at the top right; the shop card shows the price alone.

        // Rims, paint and a close look.
        var tools = new[] { ("RimsButton", "RIMS"), ("PaintButton", "PAINT"), ("InspectButton", "LOOK") };
        // Later code picks these by position: 0 opens the rims, 1 the paint, 2 the close look.
        var toolButtons = new Button[tools.Length];
        for (var i = 0; i < tools.Length; i++)
        {
            toolButtons[i] = MenuButton(ui, b, tools[i].Item1, tools[i].Item2, UiTheme.Button, BottomRight, new Vector2(-430f + i * 195f - 0f, 550f), new Vector2(180f, 84f), fontSize: 32f);
        }

        toolButtons[2].OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.OnTouchCar));
        var back = MenuButton(ui, b, "BackButton", "BACK", Secondary, BottomLeft, new Vector2(48f, 40f), new Vector2(240f, 84f), clickSound: false);
        back.OnClick.AddListener(ui.Back.Play);
        // Leaving takes two steps: the component is told through OnBackMainMenu, and the panel
        // switch is a separate listener.
        back.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.OnBackMainMenu));
        back.OnClick.AddListener(() => ui.Panels.Show(MainPanel));

        garage.purchasedSuccessfulyText = Message(b, "PurchaseSuccess", "Vehicle bought! It is yours to drive.", UiTheme.Button);
        garage.LowCashText = Message(b, "LowCash", "Not enough coins for this vehicle.", Danger);

        // The close view: only a way back and a hint, outside the faded groups.
        var close = UiFactory.CreateRect("CloseViewPanel", t);
        close.Stretch();
        Hint(close.Transform, "Drag with the mouse or push the right stick to turn; the mouse wheel zooms", 30f, Top, new Vector2(0f, -184f), new Vector2(1200f, 66f));
        var closeBack = MenuButton(ui, close.Transform, "CloseViewBack", "BACK", Secondary, BottomLeft, new Vector2(48f, 40f), new Vector2(240f, 84f), clickSound: false);
        closeBack.OnClick.AddListener(ui.Back.Play);
        closeBack.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.OnBackCarView));
        closeBack.OnClick.AddListener(() => close.GameObject.SetActive(false));
        close.GameObject.SetActive(false);
        // Second listener on LOOK: OnTouchCar, added above, tells the garage, and this one shows
        // the panel. It comes this late because the panel has to exist first.
        toolButtons[2].OnClick.AddListener(() => close.GameObject.SetActive(true));

        var rimPanel = BuildRimPanel(ui, garage, t, buttons.GameObject, toolButtons[0], showroom.Pivot);
        var paintPanel = BuildPaintPanel(ui, garage, t, buttons.GameObject, toolButtons[1]);
        // The component gets the three views in one list; they lie outside garageButtons, so
        // hiding that object leaves them alone.
        garage.viewPanels = new[] { rimPanel, paintPanel, close.GameObject };
        garage.garageButtons = buttons.GameObject;
        return new GarageParts(new PanelParts(panel.GameObject, select), garage);
    }

    /// <summary>
    /// Builds the rim shop: a grid of rim buttons, a confirmation box and a low-coins message, all
    /// under one panel that starts hidden. The opening button and DONE swap this panel with the
    /// garage buttons, and a TurntableHold on the panel receives the turntable and the heading to
    /// stop at.
    /// </summary>
    static GameObject BuildRimPanel(Ui ui, VehiclesSelection garage, Transform panel, GameObject garageButtons, Button open, GameObject pivot)
    {
        // In the rims view the turntable stops with the vehicle's right side, and its wheels, towards the rim camera.
        var turntable = pivot.GetComponent<Turntable>();
        var toCamera = RimView.Position - pivot.Transform.Position;
        // Heading in degrees that points the pivot's +X side at the camera. Turning by yaw about Y
        // sends +X to (cos, 0, -sin), hence the minus on Z. From the pivot the camera is at (-4.5,
        // 14.5) in X and Z, so this is atan2(-14.5, -4.5), about -107 degrees.
        var rimHeading = MathF.Atan2(-toCamera.Z, toCamera.X) * (180f / MathF.PI);
        var rims = UiFactory.CreateRect("RimPanel", panel);
        rims.Stretch();
        var card = Card(rims.Transform, "RimCard", TopRight, new Vector2(-40f, -190f), new Vector2(1000f, 700f));
        var c = card.Transform;
        Text(c, "Title", "RIMS", 52f, TopLeft, new Vector2(36f, -20f), new Vector2(400f, 70f), bold: true);
        Text(c, "Note", "Rims are bought for the vehicle on show. Click a rim you own to fit it.", 26f, TopLeft, new Vector2(36f, -86f), new Vector2(930f, 40f), color: UiTheme.TextDim);
        var count = Menus.VehicleLook.RimCount;
        garage.rimsBtn = new GameObject[count];
        garage.priceText = new Label[count];
        // A copy, so changing the component's prices cannot alter the shared RimPrices array. Its
        // length does not come from count, so a new rim needs a price there as well.
        garage.rimPrice = (int[])RimPrices.Clone();
        for (var i = 0; i < count; i++)
        {
            var button = PlainButton(c, "Rim" + i, CardInner);
            // Five to a row: rim 7 is in column 2 of row 1, at x = 36 + 2 * 188 = 412 and y = -150
            // - 175 = -325. The fifth column ends at 960, inside the 1000 card.
            button.RectTransform.Place(TopLeft, new Vector2(36f + (i % 5) * 188f, -150f - (i / 5) * 175f), new Vector2(172f, 160f));

            var lockBadge = UiFactory.CreateImage(button.Transform, "Lock", MenuArt.Lock);
            lockBadge.RaycastTarget = false;
            lockBadge.PreserveAspect = true;
            lockBadge.RectTransform.Place(TopRight, new Vector2(-6f, -6f), new Vector2(44f, 44f));
            // A translucent layer over the whole button that marks a rim; it starts hidden and
            // does not catch the pointer, so clicks still reach the button.
            var marker = UiFactory.CreateImage(button.Transform, "Selected", null, UiTheme.Accent.WithAlpha(0.35f));
            marker.RaycastTarget = false;
            marker.CornerRadius = 14f;
            marker.RectTransform.Stretch();
            marker.GameObject.SetActive(false);
            var swatch = UiFactory.CreateImage(button.Transform, "Swatch", null, Menus.VehicleLook.RimColour(i));
            swatch.RaycastTarget = false;
            swatch.CornerRadius = 36f;
            swatch.RectTransform.Place(Top, new Vector2(0f, -14f), new Vector2(72f, 72f));
            var hub = UiFactory.CreateImage(swatch.Transform, "Hub", null, Color.FromHex("#1B1F24FF"));
            hub.RaycastTarget = false;
            hub.CornerRadius = 12f;
            hub.RectTransform.Place(Centre, Vector2.Zero, new Vector2(24f, 24f));
            garage.priceText[i] = Text(button.Transform, "RimPrice", string.Empty, 28f, Bottom, new Vector2(0f, 34f), new Vector2(160f, 40f), TextAnchor.MiddleCenter, UiTheme.Accent, bold: true);
            // Captions count from 1, while indices and prices count from 0: the free rim 0 reads
            // RIM 1.
            Text(button.Transform, "RimName", "RIM " + (i + 1), 22f, Bottom, new Vector2(0f, 6f), new Vector2(160f, 30f), TextAnchor.MiddleCenter, UiTheme.TextDim);

            // The same index goes to RimsUnlock, to the click and to the rimsBtn slot, so all
            // three name one rim.
            button.GameObject.AddComponent<RimsUnlock>().rimno = i;
            button.OnClick.AddListener(ui.Click.Play);
            button.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.OnChangeRim), i);
            garage.rimsBtn[i] = button.GameObject;
        }

        var done = MenuButton(ui, rims.Transform, "RimsDone", "DONE", Secondary, BottomLeft, new Vector2(48f, 40f), new Vector2(240f, 84f), clickSound: false);
        done.OnClick.AddListener(ui.Back.Play);
        done.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.OnCloseRims));
        // Reverses what the opening button does; OnCloseRims tells the component, but the panels
        // are swapped here.
        done.OnClick.AddListener(() =>
        {
            rims.GameObject.SetActive(false);
            garageButtons.SetActive(true);
        });

        // The confirmation panel and the rim shop's low-coins message.
        var confirm = UiFactory.CreateRect("RimConfirm", rims.Transform);
        confirm.Stretch();
        // Unlike the decorative images, the shade does not give up its raycast target, so it takes
        // clicks meant for the rims behind while the question is open.
        var shade = UiFactory.CreateImage(confirm.Transform, "Shade", null, Color.FromHex("#0B0F1499"));
        shade.RectTransform.Stretch();
        var box = Card(confirm.Transform, "Card", Centre, Vector2.Zero, new Vector2(760f, 360f));
        Text(box.Transform, "Question", "Buy this rim for the vehicle on show?", 40f, Top, new Vector2(0f, -50f), new Vector2(700f, 120f), TextAnchor.MiddleCenter, bold: true).WordWrap = true;
        var buy = MenuButton(ui, box.Transform, "BuyRim", "BUY", UiTheme.Accent, Bottom, new Vector2(-170f, 40f), new Vector2(300f, 96f));
        buy.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Color = UiTheme.Field;
        // BUY calls the component, which holds this panel as msgPanel; CANCEL hides the panel
        // directly.
        buy.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.Buy_Rim));
        MenuButton(ui, box.Transform, "CancelRim", "CANCEL", Secondary, Bottom, new Vector2(170f, 40f), new Vector2(300f, 96f), () => confirm.GameObject.SetActive(false));
        confirm.GameObject.SetActive(false);
        garage.msgPanel = confirm.GameObject;
        garage.lowpricetext = Message(rims.Transform, "RimLowCash", "Not enough coins for this rim.", Danger);

        // The hold sits on the rim panel itself, so it is active only together with that panel.
        var hold = rims.GameObject.AddComponent<TurntableHold>();
        hold.turntable = turntable;
        hold.yaw = rimHeading;
        rims.GameObject.SetActive(false);
        open.OnClick.AddListener(() =>
        {
            garageButtons.SetActive(false);
            rims.GameObject.SetActive(true);
        });
        open.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.OnClickRims));
        return rims.GameObject;
    }

    /// <summary>
    /// Builds the paint view: a palette, a hint and DONE. The palette is an object of its own
    /// outside the panel, so hiding the panel does not hide it; showPicker has to be switched
    /// together with the panel, both when opening and when closing.
    /// </summary>
    static GameObject BuildPaintPanel(Ui ui, VehiclesSelection garage, Transform panel, GameObject garageButtons, Button open)
    {
        var pickerObject = new GameObject("PaintPalette");
        var picker = pickerObject.AddComponent<ColorPicker>();
        picker.colorPicker = ColorPicker.MakePalette(PaletteWidth, PaletteHeight);
        garage.paintPicker = picker;

        var paint = UiFactory.CreateRect("PaintPanel", panel);
        paint.Stretch();
        Hint(paint.Transform, "Hold the mouse button on the palette to paint. Paint is free.", 30f, BottomRight, new Vector2(-40f, 392f), new Vector2(1000f, 66f));
        var done = MenuButton(ui, paint.Transform, "PaintDone", "DONE", Secondary, BottomLeft, new Vector2(48f, 40f), new Vector2(240f, 84f), clickSound: false);
        done.OnClick.AddListener(ui.Back.Play);
        // DONE leaves through OnBackCarView, the same method the close view's BACK uses, so a
        // change there affects both.
        done.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.OnBackCarView));
        done.OnClick.AddListener(() =>
        {
            picker.showPicker = false;
            paint.GameObject.SetActive(false);
            garageButtons.SetActive(true);
        });
        paint.GameObject.SetActive(false);

        open.OnClick.AddPersistentListener(garage, nameof(VehiclesSelection.OnChangePaints));
        open.OnClick.AddListener(() =>
        {
            garageButtons.SetActive(false);
            paint.GameObject.SetActive(true);
            picker.showPicker = true;
        });
        return paint.GameObject;
    }

    /// <summary>A button with a background and no caption, its children added by the caller.</summary>
    static Button PlainButton(Transform parent, string name, Color color)
    {
        var rect = UiFactory.CreateRect(name, parent);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = UiTheme.ControlRadius;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A hint over the 3D view, on a dark pill so it reads on a bright floor.</summary>
    static void Hint(Transform parent, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var pill = Card(parent, "HintBacking", anchor, position, size, HintBacking);
        pill.RaycastTarget = false;
        // A radius of half the height makes the ends round: 33 for a hint 66 high.
        pill.CornerRadius = size.Y / 2f;
        // The text area is 40 narrower and 10 lower than the pill, 1160 by 56 for a hint of 1200
        // by 66. Longer text is shrunk to fit, but not below 22.
        var label = Text(pill.Transform, "Hint", text, fontSize, Centre, Vector2.Zero, size - new Vector2(40f, 10f), TextAnchor.MiddleCenter, UiTheme.Text, bold: true);
        label.BestFit = true;
        label.MinFontSize = 22f;
    }

    static readonly Color HintBacking = Color.FromHex("#0E141CCC");

    /// <summary>
    /// Builds a message card that starts hidden and is returned for the component to show. Every
    /// message uses the same spot below the top edge of its parent, so two shown at once would
    /// overlap.
    /// </summary>
    static GameObject Message(Transform parent, string name, string text, Color color)
    {
        var card = Card(parent, name, Top, new Vector2(0f, -300f), new Vector2(900f, 110f), color);
        Text(card.Transform, "Text", text, 38f, Centre, Vector2.Zero, new Vector2(860f, 90f), TextAnchor.MiddleCenter, bold: true);
        card.RaycastTarget = false;
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>The menu camera becomes the garage camera: an animator that moves it between the four views, the zoom and the orbit (both off until the close view).</summary>
    static GameObject SetUpGarageCamera(Showroom showroom)
    {
        var cameraObject = showroom.Camera;
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.FieldOfView = VehiclesSelection.GarageFieldOfView;
        // Pose moves the real camera to work out each rotation, so after the four calls it stands
        // in the rim view. The menu pose is kept here and put back further down.
        var menu = Pose(cameraObject, MenuView);
        var controller = new AnimatorController("Menu", Clip("Menu", menu));
        controller.AddState("Garage", Clip("Garage", Pose(cameraObject, GarageView)));
        controller.AddState("Close", Clip("Close", Pose(cameraObject, CloseView)));
        controller.AddState("Rim", Clip("Rim", Pose(cameraObject, RimView)));
        controller.AddBool(VehiclesSelection.IsGarageParameter).AddBool(VehiclesSelection.CarViewParameter).AddBool(VehiclesSelection.RimViewParameter);
        const float blend = 0.8f;
        // From the menu the only way in is through the garage state, which leads to the close and
        // rim views. Leaving the garage from the rim view has a direct transition to the menu;
        // from the close view the path goes back through the garage state first. Each transition
        // blends over the same 0.8.
        controller
            .AddTransition(new AnimatorTransition("Menu", "Garage", VehiclesSelection.IsGarageParameter, true, blend))
            .AddTransition(new AnimatorTransition("Garage", "Rim", VehiclesSelection.RimViewParameter, true, blend))
            .AddTransition(new AnimatorTransition("Garage", "Close", VehiclesSelection.CarViewParameter, true, blend))
            .AddTransition(new AnimatorTransition("Garage", "Menu", VehiclesSelection.IsGarageParameter, false, blend))
            .AddTransition(new AnimatorTransition("Close", "Garage", VehiclesSelection.CarViewParameter, false, blend))
            .AddTransition(new AnimatorTransition("Rim", "Menu", VehiclesSelection.IsGarageParameter, false, blend))
            .AddTransition(new AnimatorTransition("Rim", "Garage", VehiclesSelection.RimViewParameter, false, blend));
        cameraObject.Transform.Position = menu.Position;
        cameraObject.Transform.Rotation = menu.Rotation;
        cameraObject.AddComponent<Animator>().Controller = controller;

        // Both are attached now but switched off, so that they do not move the camera while the
        // animator sets its pose.
        var zoom = cameraObject.AddComponent<CameraZoom>();
        zoom.Enabled = false;
        var orbit = cameraObject.AddComponent<CameraRotate>();
        orbit.target = showroom.Pivot.Transform;
        orbit.Enabled = false;
        return cameraObject;
    }

    /// <summary>
    /// Returns position and rotation of a view by actually placing the camera there and reading
    /// back what LookAt gives. This leaves the camera moved, so the caller must set its final pose
    /// afterwards.
    /// </summary>
    static (Vector3 Position, Quaternion Rotation) Pose(GameObject camera, (Vector3 Position, Vector3 Target) view)
    {
        camera.Transform.Position = view.Position;
        camera.Transform.LookAt(view.Target);
        return (view.Position, camera.Transform.Rotation);
    }

    /// <summary>
    /// Makes a still clip: a single sample at time 0. The movement between views comes from the
    /// transitions' blending.
    /// </summary>
    static AnimationClip Clip(string name, (Vector3 Position, Quaternion Rotation) pose) =>
        new(name, 0f, false, new PoseCurve(string.Empty, PoseSample.At(0f, pose.Position, pose.Rotation)));
}
