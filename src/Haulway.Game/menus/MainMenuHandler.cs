using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Packages.Ads;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Menus;

/// <summary>
/// The controller of the menu scene: first-launch defaults, the saved control scheme, graphics
/// quality and speed unit applied, the open game modes, the odometer goal labels, and the start of a
/// gameplay scene behind a loading bar that fills in 10 seconds of menu time. The menu's panels are
/// switched by the scene's button actions; this controller touches only the reward button's label and
/// the loading panel.
/// </summary>
public sealed class MainMenuHandler : Component
{
    /// <summary>Devices with less memory than this start on the lowest quality and cannot pick the top three levels.</summary>
    public const int HighQualityMemoryMb = 2048;

    /// <summary>Seconds of menu time the loading bar takes to fill, whatever the real progress of the load.</summary>
    public const float LoadingSeconds = 10f;

    /// <summary>Kilometres between two odometer goals: 50, 100, 150, ...</summary>
    public const int OdometerGoalKm = 50;

    const string GraphicsKey = SavedKeys.GraphicsKey;
    const string ControlsKey = SavedKeys.ControlsKey;
    const string UnitsKey = SavedKeys.UnitsKey;
    const string TotalTraveledKey = SavedKeys.TotalTraveledKey;

    // "00%" to "100%", made once so the bar's label never builds a string while it fills.
    public GameObject? mainPanel;
    public GameObject? rewardButton;
    public GameObject? modeSelectionPanel;
    public GameObject? levelsSelectionPanel;
    public GameObject? carSelectionPanel;
    public GameObject? settingPanel;
    public GameObject? exitPanel;
    public GameObject? loadingPanel;

    /// <summary>The loading bar (a filled image, 0 to 1).</summary>
    public Image? loadingBar;

    /// <summary>Shows the loading percentage.</summary>
    public Label? loadingText;

    bool isLoading;

    /// <summary>Played on a mode choice and on every start of loading.</summary>
    public AudioSource? clickSound;

    /// <summary>Kept for the scene's back buttons; the controller does not play it.</summary>
    public AudioSource? backSound;

    SceneLoadOperation? asyncOperation;

    /// <summary>One button per game mode, index = mode number.</summary>
    public Button[] modesBtn = Array.Empty<Button>();

    /// <summary>Odometer goal labels: label i shows the distance driven against 50 x (i + 1) km.</summary>
    public Label[] travelText = Array.Empty<Label>();

    /// <summary>Control-scheme toggles, index = saved scheme (0 steering wheel, 1 buttons, 2 tilt).</summary>
    public Toggle[] controlsbtn = Array.Empty<Toggle>();

    /// <summary>Graphics-quality toggles, index = quality level.</summary>
    public Toggle[] graphicsBtn = Array.Empty<Toggle>();

    /// <summary>Speed-unit choice, value = saved unit (0 km/h, 1 mph).</summary>
    public Dropdown? units;

    /// <summary>When the on-screen controls show in a level, value = saved "OnScreenControls" (0 Auto, 1 On, 2 Off).</summary>
    public Dropdown? onScreenControls;

    int unlockedMode;

    /// <summary>The mode chosen last (0-based); 0 at launch, kept across scene loads.</summary>
    public static int selectedMode { get => ThisRun.Value.selectedMode; set => ThisRun.Value.selectedMode = value; }

    /// <summary>Chooses the reward button's label; false at launch and never set by the game, so the button stays hidden.</summary>
    public static bool isRewardready { get => ThisRun.Value.isRewardready; set => ThisRun.Value.isRewardready = value; }

    // The ads manager of the run, kept across loads; a run without one (a test scene) shows no banner.
    AdmobAdsManager? adsManager;

    /// <summary>The live menu controller, or null.</summary>
    public static MainMenuHandler? instance { get => ThisRun.Value.instance; set => ThisRun.Value.instance = value; }

    // The odometer value the labels show, so they are rewritten only when it changes.
    float shownTraveled = float.NaN;

    /// <summary>True while a gameplay scene loads behind the bar.</summary>
    public bool IsLoading => isLoading;

    /// <summary>The gameplay scene being loaded, or null.</summary>
    public SceneLoadOperation? PendingLoad => asyncOperation;

    public override void Awake()
    {
        if (!IsAlive(instance))
        {
            instance = this;
        }

        adsManager = FindObjectOfType<AdmobAdsManager>();

        var store = SettingsStore.Current;
        if (store.GetInt(PlayerPrefKeys.FirstTimePlayedKey, 0) == 0)
        {
            store.SetInt(GraphicsKey, HasHighQualityMemory ? 5 : 0);
            SavedKeys.PlayerName.Write(store, "Player");
            store.SetInt(PlayerPrefKeys.FirstTimePlayedKey, 1);
        }
    }

    public override void Start()
    {
        if (IsAlive(adsManager))
        {
            adsManager!.ShowSmallBanner(AdPosition.Top);
        }

        // A gameplay scene may have left the game paused.
        Time.TimeScale = 1f;

        var controls = SavedChoice.Read(ControlsKey, 3, 0);
        SetMobileController(controls);
        SwitchOn(controlsbtn, controls);

        if (onScreenControls != null)
        {
            onScreenControls.Value = (int)OnScreenControlsSetting.Read();
        }

        var quality = SavedChoice.Read(GraphicsKey, QualitySettings.LevelCount, 0, SavedChoice.Fallback.Nearest);
        SetGraphicQualtiy(quality);
        SwitchOn(graphicsBtn, quality);

        var unit = SavedChoice.Read(UnitsKey, 2, 0);
        if (units != null)
        {
            units.Value = unit;
        }

        SetUnits(unit);

        CheckUnlockedModes();

        if (rewardButton != null)
        {
            if (rewardButton.Transform.ChildCount > 0)
            {
                var label = rewardButton.Transform.GetChild(0).GameObject.GetComponent<Label>();
                if (label != null)
                {
                    label.Text = isRewardready ? "Get Reward" : string.Empty;
                }
            }

            // Nothing in the game makes a reward ready, so an empty button is not left on show.
            rewardButton.SetActive(isRewardready);
        }
    }

    public override void Update()
    {
        if (isLoading)
        {
            var bar = loadingBar;
            var fill = (bar?.FillAmount ?? 0f) + Time.DeltaTime / LoadingSeconds;
            if (bar != null)
            {
                bar.FillAmount = fill;
                fill = bar.FillAmount;
            }

            if (loadingText != null)
            {
                loadingText.Text = LoadingPercent.Text(fill);
            }

            if (fill >= 1f)
            {
                isLoading = false;
                if (asyncOperation != null)
                {
                    asyncOperation.AllowSceneActivation = true;
                }
            }
        }

        var traveled = SettingsStore.Current.GetFloat(TotalTraveledKey, 0f);
        if (traveled != shownTraveled)
        {
            shownTraveled = traveled;
            for (var i = 0; i < travelText.Length; i++)
            {
                if (travelText[i] != null)
                {
                    travelText[i].Text = OdometerText(traveled, i);
                }
            }
        }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Records the chosen mode and plays the click; the mode changes nothing else in the game.</summary>
    public void OnClickModes(int mode)
    {
        selectedMode = mode;
        var line = mode switch
        {
            0 => " Mode 1 Selected",
            1 => " Mode 2 Selected",
            2 => " Mode 3 Selected",
            3 => " Mode 4 Selected",
            _ => null,
        };
        if (line != null)
        {
            Debug.Log(line);
        }

        Play(clickSound);
    }

    /// <summary>Applies and saves a graphics quality level; on a device below 2048 MB the toggles of levels 3 and up are hidden.</summary>
    public void SetGraphicQualtiy(int quality)
    {
        if (!HasHighQualityMemory)
        {
            for (var i = 3; i < graphicsBtn.Length; i++)
            {
                graphicsBtn[i]?.GameObject.SetActive(false);
            }
        }

        SettingsStore.Current.SetInt(GraphicsKey, quality);
        QualitySettings.SetQualityLevel(quality);
    }

    /// <summary>Saves and applies an on-screen control scheme (0 steering wheel, 1 buttons, 2 tilt); any other index changes nothing.</summary>
    public void SetMobileController(int index)
    {
        var store = SettingsStore.Current;
        store.SetInt(ControlsKey, index);
        VehicleSettings.TrySetControlScheme(store.GetInt(ControlsKey, 0));
    }

    /// <summary>Saves when the on-screen controls show in a level (0 Auto, 1 On, 2 Off); any other index changes nothing.</summary>
    public void SetOnScreenControls(int index) => OnScreenControlsSetting.TrySave(index);

    /// <summary>Saves and applies the speed unit (0 km/h, 1 mph); any other index changes nothing.</summary>
    public void SetUnits(int index)
    {
        var store = SettingsStore.Current;
        store.SetInt(UnitsKey, index);
        VehicleSettings.TrySetSpeedUnit(store.GetInt(UnitsKey, 0));
    }

    /// <summary>Loads the day gameplay scene behind the loading bar.</summary>
    public void GameStart() => StartLoading(SceneNames.GameScene);

    /// <summary>Loads the night gameplay scene behind the loading bar.</summary>
    public void GameStartNight() => StartLoading(SceneNames.GamePlayNight);

    /// <summary>
    /// Replays the best run of the chosen level (by day or by night, whichever is faster) behind the
    /// loading bar, in its scene, vehicle and look; nothing the player has saved changes.
    /// </summary>
    public void ReplayBest()
    {
        var best = RunRecords.Current.Best(PlayerProgress.Current.SelectedLevel);
        if (best == null || asyncOperation != null)
        {
            return;
        }

        ReplayRequest.Pending = best;
        ReplayRequest.Resume = null;
        StartLoading(ReplayRequest.SceneOf(best));
    }

    /// <summary>Shows the loading panel with an empty bar that does not move; no scene is loaded.</summary>
    public void LoadingThings()
    {
        if (loadingBar != null)
        {
            loadingBar.FillAmount = 0f;
        }

        loadingPanel?.SetActive(true);
        Play(clickSound);
    }

    /// <summary>Quits the game.</summary>
    public void OnExit() => Application.Quit();

    /// <summary>Bound to the reward button; there is no reward to give.</summary>
    public void CheckReward()
    {
    }

    /// <summary>The odometer label of goal <paramref name="goalIndex"/> (0-based): "7.50/50KM".</summary>
    public static string OdometerText(float traveledKm, int goalIndex) =>
        traveledKm.ToString("F2") + "/" + (OdometerGoalKm * (goalIndex + 1)) + "KM";

    static bool HasHighQualityMemory => (Runtime.Current?.Device.TotalMemoryMb ?? 0) >= HighQualityMemoryMb;

    void StartLoading(string scene)
    {
        // A second press while a scene loads (a double click, Enter on the still-selected button) would
        // queue a second held load that blocks every later scene switch.
        if (asyncOperation != null)
        {
            return;
        }

        if (loadingBar != null)
        {
            loadingBar.FillAmount = 0f;
        }

        if (loadingText != null)
        {
            loadingText.Text = LoadingPercent.Text(0f);
        }

        loadingPanel?.SetActive(true);
        isLoading = true;
        asyncOperation = SceneManager.LoadSceneAsync(scene);
        asyncOperation.AllowSceneActivation = false;
        Play(clickSound);
    }

    void CheckUnlockedModes()
    {
        unlockedMode = SettingsStore.Current.GetInt(PlayerPrefKeys.UnlockedModeKey, 0);
        if (unlockedMode >= modesBtn.Length && modesBtn.Length > 0)
        {
            Debug.LogWarning($"saved \"{PlayerPrefKeys.UnlockedModeKey}\" = {unlockedMode} is past the last of the {modesBtn.Length} modes; opening them all");
            unlockedMode = modesBtn.Length - 1;
        }

        if (unlockedMode >= 0)
        {
            for (var i = 0; i <= unlockedMode; i++)
            {
                if (modesBtn[i] != null)
                {
                    modesBtn[i].Interactable = true;
                }
            }
        }

        for (var i = 0; i < modesBtn.Length; i++)
        {
            var mode = i;
            modesBtn[i]?.OnClick.AddListener(() => OnClickModes(mode));
        }
    }

    static void SwitchOn(Toggle[] toggles, int index)
    {
        if (index >= 0 && index < toggles.Length && toggles[index] != null)
        {
            toggles[index].IsOn = true;
        }
    }

    static void Play(AudioSource? source)
    {
        if (source != null)
        {
            source.Play();
        }
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public MainMenuHandler? instance;
        public int selectedMode;
        public bool isRewardready;
    }
}
