/*
 * Builds the smallest set of objects on which a VehiclesSelection can run without the real menu
 * scene. The constructor starts a GameHost, applies the saved values, attaches the controller to
 * an inactive root, and fills in its fields with generated vehicles, labels, buttons, camera and
 * rims. Only then does it activate the root and step one frame. Tests then call the controller
 * through Garage, advance time with Run, and read the outcome from the settings, the camera's
 * animator and the visibility helpers. The bed owns the host and the log capture, so a test must
 * dispose it.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.LevelPlay;
using Haulway.Game.Menus;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.Tests.Menus;
using Haulway.Game.World;
using LogCapture = Haulway.Game.Tests.Menus.LogCapture;

namespace Haulway.Game.Tests.Menus;

/// <summary>
/// A garage controller on its own, headless: a number of vehicle records with models,
/// every label, button and message, a camera with the three view parameters, zoom and orbit, two button
/// groups, and 15 rim buttons with their lock badges and markers. Saved values are set before it starts.
/// </summary>
public sealed class GarageBed : IDisposable
{
    /// <summary>
    /// Each optional array replaces a generated default. A given prices or weights array needs at
    /// least count entries, since it is indexed for every vehicle. Without them vehicle i costs
    /// 1000 * i and weighs 1000 * (i + 1), so vehicle 0 is free and vehicle 3 costs 3000 and weighs
    /// 4000.
    /// </summary>
    public GarageBed(int count = 10, Action<SettingsStore>? saved = null, int[]? prices = null, int[]? weights = null, int[]? rimPrices = null)
    {
        Game = new GameHost();
        saved?.Invoke(Game.Settings);
        Log = new LogCapture();

        // The root stays inactive while the fields are filled, so the controller does not start
        // with null references. Anything it reads at start has to be assigned before the root is
        // activated at the end.
        var root = MenuObjects.Inactive("Garage");
        Garage = root.AddComponent<VehiclesSelection>();
        var canvas = UiFactory.CreateCanvas("Canvas");
        Label L(string name) => UiFactory.CreateLabel(canvas.Transform, name, "?");
        // Objects made here start hidden, so a test that finds one shown knows that the controller
        // showed it.
        GameObject O(string name)
        {
            var o = new GameObject(name, canvas.Transform);
            o.SetActive(false);
            return o;
        }

        Garage.vehicles = new VehicleComponents[count];
        Models = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            Models[i] = new GameObject("Model" + i);
            var wheels = Models[i].AddComponent<WheelsManager>();
            // The 15 rims must match rimCount further down, because a rim button's index also
            // picks the rim on the model.
            wheels.rims = new GameObject[15];
            for (var r = 0; r < 15; r++)
            {
                wheels.rims[r] = new GameObject("Rim" + r, Models[i].Transform);
            }

            wheels.disk = new GameObject("Disk", Models[i].Transform);
            wheels.cliper = new GameObject("Caliper", Models[i].Transform);
            // The paint part is a child with the name given by VehicleLook. Each model gets a
            // material of its own, so a change to one vehicle's material does not colour the
            // others.
            var paint = new GameObject(VehicleLook.PaintObjectName, Models[i].Transform).AddComponent<MeshRenderer>();
            paint.SharedMaterial = new Material(Color.White);
            Garage.vehicles[i] = new VehicleComponents
            {
                vehicleModels = Models[i],
                carName = "Truck " + i,
                carType = "Type " + i,
                driveType = "Rear-Wheel Drive",
                weight = weights?[i] ?? 1000 * (i + 1),
                hoursePower = 100 + i,
                CartopSpeed = 80 + i,
                vehiclesPrice = prices?[i] ?? 1000 * i,
                attributes = new[] { 10 + i, 20 + i, 30 + i },
            };
        }

        Garage.carNameDisplay = L("Name");
        Garage.carIndexDisplay = L("Index");
        Garage.carType = L("Type");
        Garage.wheelType = L("Drive");
        Garage.carWeight = L("Weight");
        Garage.carPower = L("Power");
        Garage.topSpeed = L("Speed");
        Garage.nametext = L("Name2");
        Garage.typetext = L("Type2");
        Garage.totalCash = L("Coins");
        Garage.cashRequired = L("Price");
        Garage.speed = UiFactory.CreateSlider(canvas.Transform, "SpeedBar", 0f, 100f);
        Garage.brake = UiFactory.CreateSlider(canvas.Transform, "BrakeBar", 0f, 100f);
        Garage.handling = UiFactory.CreateSlider(canvas.Transform, "HandlingBar", 0f, 100f);
        Garage.selectbtn = O("Select");
        Garage.purchaseBtn = O("Purchase");
        Garage.purchasedSuccessfulyText = O("Success");
        Garage.LowCashText = O("LowCash");
        Garage.LockImage = O("Lock");
        Garage.PriceCoin = O("PriceCoin");
        Garage.PriceCoin.SetActive(true); // the built scene shows it until the shop says otherwise
        Garage.lowpricetext = O("RimLowCash");
        Garage.msgPanel = O("RimConfirm");
        Garage.levelSelectionPanel = O("Levels");
        Garage.customizationPanel = O("Tuning");
        Garage.mainmenubtns = new GameObject("MenuButtons", canvas.Transform).AddComponent<CanvasGroup>();
        Garage.carselecctionbtns = new GameObject("GarageButtons", canvas.Transform).AddComponent<CanvasGroup>();
        Garage.clickSound = MenuObjects.Source("Click");

        Garage.carSelectionBtns = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var thumb = UiFactory.CreateRect("Thumb" + i, canvas.Transform).GameObject;
            // The picture is the first child of its thumbnail and has an explicit size of 100 by
            // 50.
            UiFactory.CreateImage(thumb.Transform, "Picture").RectTransform.SizeDelta = new System.Numerics.Vector2(100f, 50f);
            Garage.carSelectionBtns[i] = thumb;
        }

        var camera = new GameObject("GarageCamera");
        // Deliberately different from the 14 that GarageViewTests expects after the close view is
        // left, so that the change of field of view can be seen.
        camera.AddComponent<Camera>().FieldOfView = 10f;
        var still = new AnimationClip("Still", 0f, false);
        // Only one clip and three bool parameters are set up, with no transitions. Tests on this
        // bed therefore read the parameters, not the animator's state.
        camera.AddComponent<Animator>().Controller = new AnimatorController("Menu", still)
            .AddBool(VehiclesSelection.IsGarageParameter).AddBool(VehiclesSelection.CarViewParameter).AddBool(VehiclesSelection.RimViewParameter);
        // Zoom and orbit start disabled while the animator is enabled, which is the state the
        // close view has to switch over.
        camera.AddComponent<CameraZoom>().Enabled = false;
        var orbit = camera.AddComponent<CameraRotate>();
        orbit.target = Models[0].Transform;
        orbit.Enabled = false;
        Garage.camera = camera;

        var rimCount = 15;
        // By default rim r costs 100 * r, so rim 0 is free and rim 14 costs 1400. An array passed
        // in is used as it is and should cover all 15 rims.
        Garage.rimPrice = rimPrices ?? Enumerable.Range(0, rimCount).Select(r => r * 100).ToArray();
        Garage.rimsBtn = new GameObject[rimCount];
        Garage.priceText = new Label[rimCount];
        RimPanel = new GameObject("RimPanel", canvas.Transform);
        // The panel is hidden before its buttons are made, so each RimsUnlock has its rimno before
        // the panel is first shown.
        RimPanel.SetActive(false);
        for (var r = 0; r < rimCount; r++)
        {
            var button = new GameObject("RimButton" + r, RimPanel.Transform);
            // The order of the children matters: LockShown reads child 0 and MarkerShown child 1,
            // so the price label has to be added after both.
            new GameObject("Lock", button.Transform);
            new GameObject("Marker", button.Transform);
            button.AddComponent<RimsUnlock>().rimno = r;
            Garage.rimsBtn[r] = button;
            Garage.priceText[r] = UiFactory.CreateLabel(button.Transform, "Price", "?");
        }

        // Everything is wired by now. Activation lets the controller start, and one frame is run
        // so that a test meets it after its first update.
        root.SetActive(true);
        Host.Step();
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public SettingsStore Settings => Game.Settings;

    public LogCapture Log { get; }

    public VehiclesSelection Garage { get; }

    public GameObject[] Models { get; }

    public GameObject RimPanel { get; }

    public Animator CameraAnimator => Garage.camera!.GetComponent<Animator>()!;

    public bool Shown(GameObject? o) => o != null && o.ActiveSelf;

    /// <summary>
    /// Reads the lock's own flag and not its visibility on screen, so the answer does not depend on
    /// whether RimPanel is shown.
    /// </summary>
    public bool LockShown(int rim) => Garage.rimsBtn[rim].Transform.GetChild(0).GameObject.ActiveSelf;

    public bool MarkerShown(int rim) => Garage.rimsBtn[rim].Transform.GetChild(1).GameObject.ActiveSelf;

    /// <summary>Runs the frames of <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Released in the reverse order of creation, the log capture before the host.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}
