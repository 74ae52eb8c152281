using System.Collections;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;

namespace Haulway.Game.Menus;

/// <summary>
/// The garage on the menu's garage panel: one vehicle on show at a time with its figures, browsing,
/// buying a locked vehicle with coins, choosing an owned one for play (then the level selection), the
/// garage camera's views, the rim shop and the paint. The vehicle number is the index in
/// <see cref="vehicles"/>, the same numbering as the gameplay scene's vehicles.
/// </summary>
public sealed class VehiclesSelection : Component
{
    /// <summary>Seconds between choosing a vehicle and the level selection opening.</summary>
    public const float SelectDelaySeconds = 7f;

    /// <summary>Seconds the not-enough-coins and purchase messages of the vehicle shop stay.</summary>
    public const float VehicleMessageSeconds = 1f;

    /// <summary>Seconds the rim shop's not-enough-coins message stays.</summary>
    public const float RimMessageSeconds = 3f;

    /// <summary>The field of view the close view returns to: the widest that the zoom allows.</summary>
    public const float GarageFieldOfView = 14f;

    public const string IsGarageParameter = "IsGarage";
    public const string CarViewParameter = "CarView";
    public const string RimViewParameter = "RimView";

    /// <summary>The badge text of an owned vehicle's thumbnail, and the rim label of an owned rim.</summary>
    public const string OwnedText = "OWNED";

    /// <summary>The rim label of the rim fitted to the vehicle on show.</summary>
    public const string FittedText = "FITTED";

    readonly List<GameObject?> _spawnedVehicles = new();

    public VehicleComponents[] vehicles = Array.Empty<VehicleComponents>();

    /// <summary>The tuning panel.</summary>
    public GameObject? customizationPanel;

    public Label? carNameDisplay;
    public Label? carIndexDisplay;
    public Label? carType;
    public Label? wheelType;
    public Label? carWeight;
    public Label? carPower;
    public Label? topSpeed;
    public Label? nametext;
    public Label? typetext;
    public Slider? speed;
    public Slider? brake;
    public Slider? handling;

    /// <summary>The garage camera: an animator with "IsGarage", "CarView" and "RimView", the camera, <see cref="CameraZoom"/> and <see cref="CameraRotate"/>.</summary>
    public GameObject? camera;

    public CanvasGroup? mainmenubtns;
    public CanvasGroup? carselecctionbtns;

    /// <summary>Not read.</summary>
    public Transform? spawnPosition;

    /// <summary>The vehicle on show; 0 at launch, kept across scene loads.</summary>
    public static int selectedIndex { get => ThisRun.Value.selectedIndex; set => ThisRun.Value.selectedIndex = value; }

    public AudioSource? clickSound;
    public GameObject? selectbtn;
    public GameObject? purchaseBtn;
    public GameObject? purchasedSuccessfulyText;
    public GameObject? LowCashText;
    public GameObject? LockImage;

    /// <summary>The coin beside the price: shown with the price only, so an owned vehicle shows no lone coin.</summary>
    public GameObject? PriceCoin;
    public Label? totalCash;
    public Label? cashRequired;
    public GameObject? levelSelectionPanel;

    /// <summary>One thumbnail per vehicle.</summary>
    public GameObject[] carSelectionBtns = Array.Empty<GameObject>();

    /// <summary>One "OWNED" badge per vehicle (on its thumbnail), shown while the vehicle is owned.</summary>
    public GameObject[] ownedBadges = Array.Empty<GameObject>();

    float currentweight;
    float currentpower;
    float currentspeed;

    /// <summary>One button per rim (child 0 the lock badge, child 1 the selection marker).</summary>
    public GameObject[] rimsBtn = Array.Empty<GameObject>();

    /// <summary>Label of each rim button: "FITTED" on the fitted rim, "OWNED" on another owned one, else the price.</summary>
    public Label[] priceText = Array.Empty<Label>();

    /// <summary>Price of each rim in coins.</summary>
    public int[] rimPrice = Array.Empty<int>();

    /// <summary>The rim shop's not-enough-coins message.</summary>
    public GameObject? lowpricetext;

    /// <summary>Confirmation panel for buying the tapped rim.</summary>
    public GameObject? msgPanel;

    /// <summary>The rim tapped last; 0 at launch.</summary>
    public static int rim_No { get => ThisRun.Value.rim_No; set => ThisRun.Value.rim_No = value; }

    int lockedrim;

    /// <summary>The palette of the paint view; its picks paint the vehicle on show.</summary>
    public ColorPicker? paintPicker;

    /// <summary>Panels of the rim, paint and close views, closed when the player leaves the garage.</summary>
    public GameObject[] viewPanels = Array.Empty<GameObject>();

    /// <summary>The garage's own buttons, shown again when the player leaves the garage from a view that hid them.</summary>
    public GameObject? garageButtons;

    // Whether the paint on show differs from the saved one (saved when a pick ends).
    bool paintChanged;

    /// <summary>The models in record order.</summary>
    public IReadOnlyList<GameObject?> SpawnedVehicles => _spawnedVehicles;

    /// <summary>The running values of the weight, power and speed counters.</summary>
    public (float Weight, float Power, float Speed) Counters => (currentweight, currentpower, currentspeed);

    /// <summary>The rim the confirmation panel buys.</summary>
    public int LockedRim => lockedrim;

    public override void Awake()
    {
        if (paintPicker != null)
        {
            paintPicker.ColorPicked += PaintVehicle;
            paintPicker.PickFinished += SavePaint;
        }
    }

    public override void Start()
    {
        CreateVehicleList();
        RefreshDisplay();
    }

    /// <summary>
    /// Leaving the garage any way (the back button, Escape, a chosen vehicle) puts the camera back in the
    /// menu view with the buttons shown, so the menu is never left faded or with the orbit on.
    /// </summary>
    public override void OnDisable()
    {
        if (camera != null && !camera.IsDestroyed)
        {
            SetView(CarViewParameter, false);
            OnBackMainMenu();
            SetEnabled(camera.GetComponent<Animator>(), true);
            SetEnabled(camera.GetComponent<CameraZoom>(), false);
            SetEnabled(camera.GetComponent<CameraRotate>(), false);
        }

        Lock(mainmenubtns, true);
        Lock(carselecctionbtns, true);
        SetAlpha(1f);
        foreach (var view in viewPanels)
        {
            view?.SetActive(false);
        }

        garageButtons?.SetActive(true);
        if (paintPicker != null)
        {
            paintPicker.showPicker = false;
        }
    }

    void SetAlpha(float alpha)
    {
        if (mainmenubtns != null)
        {
            mainmenubtns.Alpha = alpha;
        }

        if (carselecctionbtns != null)
        {
            carselecctionbtns.Alpha = alpha;
        }
    }

    public override void OnDestroy()
    {
        if (paintPicker != null)
        {
            paintPicker.ColorPicked -= PaintVehicle;
            paintPicker.PickFinished -= SavePaint;
        }
    }

    // ---- browsing -------------------------------------------------------------------------------

    public void NextVehicle()
    {
        selectedIndex++;
        if (selectedIndex >= vehicles.Length)
        {
            selectedIndex = 0;
        }

        ShowSelectedVehicle();
        Play();
    }

    public void PreviousVehicle()
    {
        selectedIndex--;
        if (selectedIndex < 0)
        {
            selectedIndex = Math.Max(vehicles.Length - 1, 0);
        }

        ShowSelectedVehicle();
        Play();
    }

    public void OnClickVehicleBtn(int index)
    {
        selectedIndex = index;
        ShowSelectedVehicle();
        for (var i = 0; i < carSelectionBtns.Length; i++)
        {
            SetThumbnail(carSelectionBtns[i], masked: true, 250f);
        }

        if (selectedIndex >= 0 && selectedIndex < carSelectionBtns.Length)
        {
            SetThumbnail(carSelectionBtns[selectedIndex], masked: false, 290f);
        }

        Play();
    }

    void CreateVehicleList()
    {
        _spawnedVehicles.Clear();
        foreach (var record in vehicles)
        {
            record?.vehicleModels?.SetActive(false);
            _spawnedVehicles.Add(record?.vehicleModels);
        }

        ShowSelectedVehicle();
    }

    void ShowSelectedVehicle()
    {
        CheckSelectedIndex();
        for (var i = 0; i < _spawnedVehicles.Count; i++)
        {
            _spawnedVehicles[i]?.SetActive(false);
        }

        if (selectedIndex < _spawnedVehicles.Count && _spawnedVehicles[selectedIndex] is { } model)
        {
            model.SetActive(true);

            // The model shows the rim and paint saved for it.
            VehicleLook.Apply(model, selectedIndex);
        }

        CheckLockState();
        RefreshDisplay();
    }

    // A vehicle number from a thumbnail bound to a missing record, or left over from a larger list,
    // would index past the records: it falls back to the first vehicle.
    void CheckSelectedIndex()
    {
        if (vehicles.Length > 0 && (selectedIndex < 0 || selectedIndex >= vehicles.Length))
        {
            Debug.LogWarning($"vehicle {selectedIndex} is outside the garage's 0 to {vehicles.Length - 1}; showing vehicle 0");
            selectedIndex = 0;
        }
    }

    VehicleComponents? Current => selectedIndex >= 0 && selectedIndex < vehicles.Length ? vehicles[selectedIndex] : null;

    /// <summary>Whether vehicle <paramref name="index"/> is owned: vehicle 0 always, the others once "Car" + index is 1.</summary>
    public static bool IsOwned(int index) => PlayerProgress.Current.IsVehicleOwned(index);

    void CheckLockState()
    {
        ShowOwnedBadges();

        // A vehicle whose content could not be loaded can be neither bought nor chosen.
        var available = Current?.available ?? true;
        var owned = IsOwned(selectedIndex);
        purchaseBtn?.SetActive(available && !owned);
        selectbtn?.SetActive(available && owned);
        LockImage?.SetActive(!available || !owned);
        PriceCoin?.SetActive(available && !owned);
        if (cashRequired != null)
        {
            cashRequired.Text = owned || !available ? string.Empty : PriceText(Current?.vehiclesPrice ?? 0);
        }
    }

    void ShowOwnedBadges()
    {
        var progress = PlayerProgress.Current;
        for (var i = 0; i < ownedBadges.Length; i++)
        {
            ownedBadges[i]?.SetActive(progress.IsVehicleOwned(i));
        }
    }

    /// <summary>A vehicle's price as shown: digits grouped by thousands ("25,000"); 0 gives the empty text.</summary>
    public static string PriceText(int price) => price.ToString("#,###");

    void RefreshDisplay()
    {
        var record = Current;
        if (record == null)
        {
            return;
        }

        if (totalCash != null)
        {
            totalCash.Text = PlayerProgress.Current.Coins.ToString();
        }

        var bars = record.attributes ?? Array.Empty<int>();
        SetBar(speed, bars, 0);
        SetBar(brake, bars, 1);
        SetBar(handling, bars, 2);

        SetText(carNameDisplay, record.carName);
        SetText(carType, record.carType);
        SetText(nametext, carNameDisplay?.Text ?? record.carName);
        SetText(typetext, carType?.Text ?? record.carType);
        SetText(carIndexDisplay, IndexText(selectedIndex));
        SetText(wheelType, record.driveType);
        SetText(carWeight, record.weight + "KG");
        SetText(carPower, record.hoursePower + "HP");
        SetText(topSpeed, record.CartopSpeed + " KM/H");

        foreach (var wheels in FindObjectsOfType<WheelsManager>())
        {
            wheels.UpdateRims();
        }

        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(WeightCounter());
            StartCoroutine(PowerCounter());
            StartCoroutine(SpeedCounter());
        }
    }

    /// <summary>The position label: the number of the vehicle followed by the garage's fixed total, " / 10".</summary>
    public static string IndexText(int index) => (index + 1) + " / 10";

    // Each counter adds its own step every frame, so counters begun by an earlier refresh make it count faster.
    IEnumerator WeightCounter()
    {
        currentweight = 0f;
        while (Current is { } record && currentweight < record.weight)
        {
            currentweight = Step(currentweight, record.weight, carWeight);
            yield return null;
        }
    }

    IEnumerator PowerCounter()
    {
        currentpower = 0f;
        while (Current is { } record && currentpower < record.hoursePower)
        {
            currentpower = Step(currentpower, record.hoursePower, carPower);
            yield return null;
        }
    }

    IEnumerator SpeedCounter()
    {
        currentspeed = 0f;
        while (Current is { } record && currentspeed < record.CartopSpeed)
        {
            currentspeed = Step(currentspeed, record.CartopSpeed, topSpeed);
            yield return null;
        }
    }

    static float Step(float value, int target, Label? label)
    {
        value = Math.Clamp(value + Time.DeltaTime * target * 2f, 0f, target);
        if (label != null)
        {
            label.Text = value.ToString("f0");
        }

        return value;
    }

    // ---- buying and choosing --------------------------------------------------------------------

    public void PurchaseCharacter()
    {
        var record = Current;
        if (record is { available: false })
        {
            return;
        }

        var progress = PlayerProgress.Current;
        var price = record?.vehiclesPrice ?? 0;
        if (progress.Coins < price)
        {
            LowCashText?.SetActive(true);
        }
        else if (record != null && progress.BuyVehicle(selectedIndex, price))
        {
            if (totalCash != null)
            {
                totalCash.Text = progress.Coins.ToString();
            }

            purchasedSuccessfulyText?.SetActive(true);
            CheckLockState();
        }

        Invoke(nameof(HideText), VehicleMessageSeconds);
        Play();
    }

    public void HideText()
    {
        Hide(purchasedSuccessfulyText);
        Hide(LowCashText);
        Hide(lowpricetext);
    }

    public void SelectVehicle()
    {
        if (Current is { available: false })
        {
            return;
        }

        PlayerProgress.Current.ChooseVehicle(selectedIndex);
        MainMenuHandler.instance?.LoadingThings();
        Invoke(nameof(aftervehicle), SelectDelaySeconds);
    }

    public void aftervehicle()
    {
        MainMenuHandler.instance?.loadingPanel?.SetActive(false);
        levelSelectionPanel?.SetActive(true);
        GameObject.SetActive(false);
        Play();
    }

    // ---- camera views ---------------------------------------------------------------------------

    public void GoToGarage() => SetView(IsGarageParameter, true);

    public void OnBackMainMenu()
    {
        SetView(IsGarageParameter, false);
        SetView(RimViewParameter, false);
    }

    public void OnClickTuning()
    {
        SetView(IsGarageParameter, true);
        customizationPanel?.SetActive(true);
    }

    public void OnTouchCar()
    {
        SetView(CarViewParameter, true);
        Lock(mainmenubtns, false);
        Lock(carselecctionbtns, false);
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(FadeOut());
        }
    }

    public void OnBackCarView()
    {
        SetView(CarViewParameter, false);
        if (camera != null)
        {
            if (camera.GetComponent<Camera>() is { } cam)
            {
                cam.FieldOfView = GarageFieldOfView;
            }

            SetEnabled(camera.GetComponent<Animator>(), true);
            SetEnabled(camera.GetComponent<CameraZoom>(), false);
            SetEnabled(camera.GetComponent<CameraRotate>(), false);
        }

        Lock(mainmenubtns, true);
        Lock(carselecctionbtns, true);
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(FadeIn());
        }
    }

    IEnumerator FadeOut()
    {
        while (mainmenubtns != null)
        {
            if (mainmenubtns.Alpha == 0f)
            {
                if (camera != null)
                {
                    SetEnabled(camera.GetComponent<Animator>(), false);
                    SetEnabled(camera.GetComponent<CameraZoom>(), true);
                    SetEnabled(camera.GetComponent<CameraRotate>(), true);
                }

                yield break;
            }

            mainmenubtns.Alpha -= 0.1f;
            if (carselecctionbtns != null)
            {
                carselecctionbtns.Alpha = mainmenubtns.Alpha;
            }

            yield return new WaitForSeconds(0.05f);
        }
    }

    IEnumerator FadeIn()
    {
        while (mainmenubtns != null && mainmenubtns.Alpha != 1f)
        {
            mainmenubtns.Alpha += 0.1f;
            if (carselecctionbtns != null)
            {
                carselecctionbtns.Alpha = mainmenubtns.Alpha;
            }

            yield return new WaitForSeconds(0.05f);
        }
    }

    // ---- rims -----------------------------------------------------------------------------------

    public void OnClickRims()
    {
        SetView(RimViewParameter, true);
        RimUnlockCheck();
    }

    /// <summary>Leaves the rim view for the garage view.</summary>
    public void OnCloseRims() => SetView(RimViewParameter, false);

    void RimUnlockCheck()
    {
        var progress = PlayerProgress.Current;
        var fitted = progress.FittedRim(selectedIndex);
        for (var i = 0; i < rimsBtn.Length; i++)
        {
            if (i < priceText.Length && priceText[i] != null)
            {
                priceText[i].Text = i == fitted ? FittedText
                    : progress.IsRimOwned(selectedIndex, i) ? OwnedText
                    : i < rimPrice.Length ? rimPrice[i].ToString() : string.Empty;
            }
        }
    }

    public void OnChangeRim(int index)
    {
        if (index < 0 || index >= rimPrice.Length)
        {
            Debug.LogWarning($"rim {index} is not one of the garage's {rimPrice.Length} rims");
            return;
        }

        rim_No = index;
        lockedrim = index;
        var v = selectedIndex;
        var progress = PlayerProgress.Current;
        if (!progress.IsRimOwned(v, index))
        {
            if (progress.Coins >= rimPrice[index])
            {
                msgPanel?.SetActive(true);
                return;
            }

            lowpricetext?.SetActive(true);
            Invoke(nameof(HideText), RimMessageSeconds);
            return;
        }

        progress.FitRim(v, index);
        ShowFittedRim(index);
    }

    // The refresh shows the rim of WheelsManager.rimIndex: the one just fitted.
    void ShowFittedRim(int rim)
    {
        WheelsManager.rimIndex = rim;
        foreach (var wheels in FindObjectsOfType<WheelsManager>())
        {
            wheels.UpdateRims();
        }

        MarkRim(rim);
        RimUnlockCheck();
    }

    public void Buy_Rim()
    {
        var rim = lockedrim;
        if (rim < 0 || rim >= rimPrice.Length)
        {
            return;
        }

        var progress = PlayerProgress.Current;
        if (!progress.BuyRim(selectedIndex, rim, rimPrice[rim]))
        {
            return;
        }

        if (rim < rimsBtn.Length && rimsBtn[rim] is { } button && button.Transform.ChildCount > 0)
        {
            button.Transform.GetChild(0).GameObject.SetActive(false);
        }

        if (totalCash != null)
        {
            totalCash.Text = progress.Coins.ToString();
        }

        msgPanel?.SetActive(false);

        // A bought rim is fitted at once.
        ShowFittedRim(rim);
    }

    void MarkRim(int rim)
    {
        for (var i = 0; i < rimsBtn.Length; i++)
        {
            if (rimsBtn[i] is { } button && button.Transform.ChildCount > 1)
            {
                button.Transform.GetChild(1).GameObject.SetActive(i == rim);
            }
        }
    }

    // ---- paint ----------------------------------------------------------------------------------

    public void OnChangePaints() => SetView(CarViewParameter, true);

    /// <summary>Paints the vehicle on show (not saved yet: <see cref="SavePaint"/> keeps it). Paint costs no coins.</summary>
    public void PaintVehicle(Color colour)
    {
        // Called every frame the palette is held: the paint renderer is found by name, without a list.
        if (selectedIndex >= 0 && selectedIndex < _spawnedVehicles.Count && _spawnedVehicles[selectedIndex] is { } model
            && model.Transform.Find(VehicleLook.PaintObjectName)?.GameObject.GetComponent<MeshRenderer>() is { SharedMaterial: { } material })
        {
            material.Color = colour;
            paintChanged = true;
        }
    }

    /// <summary>Saves <paramref name="colour"/> as the paint of the vehicle on show, when a pick painted it.</summary>
    public void SavePaint(Color colour)
    {
        if (!paintChanged)
        {
            return;
        }

        paintChanged = false;
        VehicleLook.SavePaint(selectedIndex, colour);
    }

    // ---- helpers --------------------------------------------------------------------------------

    void SetView(string parameter, bool value) => camera?.GetComponent<Animator>()?.SetBool(parameter, value);

    void Play() => clickSound?.Play();

    static void Hide(GameObject? o)
    {
        if (o != null && !o.IsDestroyed && o.ActiveSelf)
        {
            o.SetActive(false);
        }
    }

    static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    static void SetBar(Slider? slider, int[] values, int index)
    {
        if (slider != null && index < values.Length)
        {
            slider.Value = values[index];
        }
    }

    static void Lock(CanvasGroup? group, bool on)
    {
        if (group != null)
        {
            group.Interactable = on;
            group.BlocksRaycasts = on;
        }
    }

    static void SetEnabled(Component? component, bool enabled)
    {
        if (component != null)
        {
            component.Enabled = enabled;
        }
    }

    static void SetThumbnail(GameObject? thumbnail, bool masked, float width)
    {
        if (thumbnail == null || thumbnail.Transform.ChildCount == 0)
        {
            return;
        }

        var child = thumbnail.Transform.GetChild(0).GameObject;
        if (child.GetComponent<Image>() is { } image)
        {
            image.Maskable = masked;
        }

        if (child.GetComponent<RectTransform>() is { } rect)
        {
            rect.SizeDelta = rect.SizeDelta with { X = width };
        }
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public int selectedIndex;
        public int rim_No;
    }
}
