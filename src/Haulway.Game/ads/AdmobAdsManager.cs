using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

/// <summary>
/// The ads manager: one per run, created with the first scene and kept across loads. It holds every ad
/// format in three price tiers and falls from one tier to the next when a request fails.
/// <para>
/// Creation applies the memory gate and picks the id record; nothing is requested until <see cref="Init"/>.
/// The ads SDK answers on its own thread: every handler only hands a job to the frame loop, and all
/// state changes, log lines and fallback events happen in those jobs, on the main thread.
/// </para>
/// </summary>
public sealed partial class AdmobAdsManager : MediationHandler
{
    /// <summary>The result of the memory gate.</summary>
    public enum AdType
    {
        NoAd = 0,
        Ad = 1,
    }

    /// <summary>The debug log of the ads code.</summary>
    public static class Logging
    {
        /// <summary>Writes the message's text form to the debug log (any thread).</summary>
        public static void Log(object? message) => Debug.Log(message?.ToString() ?? "null");
    }

    /// <summary>Devices with at most this much memory get no ads at all and the lowest quality level.</summary>
    public const int LowMemoryMb = 1024;

    /// <summary>The name the second mediated network's adapter carries in the start-up map.</summary>
    public const string MediatedNetworkName = "Milepost";

    /// <summary>Setting: use the test id record instead of the Android one.</summary>
    public bool enableTestAds;

    /// <summary>No operation reads it.</summary>
    public bool rewardedInterstitialLoaded;

    /// <summary>The reward callback stored by the last rewarded show call.</summary>
    public static RewardUserDelegate? NotifyReward { get => ThisRunFlags.Value.NotifyReward; set => ThisRunFlags.Value.NotifyReward = value; }

    /// <summary>Setting: also write the level analytics events to the debug log.</summary>
    public bool LogTest;

    /// <summary>Setting; no operation reads it.</summary>
    public bool IsBanner;

    /// <summary>Settings: the id records for Android, iOS and test ads (the iOS record is never selected).</summary>
    public AdmobId AndroidAdmob_ID = new();
    public AdmobId IosAndroid_ID = new();
    public AdmobId TestAdmob_ID = new();

    /// <summary>The record in use, chosen when the manager is created.</summary>
    public AdmobId? ADMOB_ID;

    public InterstitialAd? interstitial;
    public InterstitialAd? interstitial2;
    public InterstitialAd? interstitial3;

    /// <summary>Video interstitial objects per tier; never created.</summary>
    public InterstitialAd? videoAd;
    public InterstitialAd? videoAd2;
    public InterstitialAd? videoAd3;

    public BannerView? SmallBanner_High_ECPM;
    public BannerView? SmallBanner_Medium_ECPM;
    public BannerView? SmallBanner_Low_ECPM;

    public BannerView? SmallAdaptiveBannerhighEcpm;
    public BannerView? SmallAdaptiveBannerMediumEcpm;
    public BannerView? SmallAdaptiveBannerLowEcpm;

    public BannerView? SmallSmartBannerHighEcpm;
    public BannerView? SmallSmartBannermediumEcpm;
    public BannerView? SmallSmartBannerLowEcpm;

    public BannerView? MediumBannerHighEcpm;
    public BannerView? MediumBannerMediumEcpm;
    public BannerView? MediumBannerLowEcpm;

    public RewardedAd? rewardBasedVideoHighEcpm;
    public RewardedAd? rewardBasedVideoMediumEcpm;
    public RewardedAd? rewardBasedVideoLowEcpm;

    public RewardedInterstitialAd? rewardedInterstitialAdHighECPM;
    public RewardedInterstitialAd? rewardedInterstitialAdMediumECPM;
    public RewardedInterstitialAd? rewardedInterstitialAdLowECPM;
    public bool rewardedInterstitialHighECPMLoaded;
    public bool rewardedInterstitialMediumECPMLoaded;
    public bool rewardedInterstitialLowECPMLoaded;

    // The class-wide tier flags of the formats: each names a flag of its format's waterfall.
    public static ref bool Interstitial_High => ref InterstitialTiers.Flag(EcpmTier.High);
    public static ref bool Interstitial_Medium => ref InterstitialTiers.Flag(EcpmTier.Medium);
    public static ref bool Interstitial_Low => ref InterstitialTiers.Flag(EcpmTier.Low);
    public static ref bool Video_High_Ecpm => ref VideoTiers.Flag(EcpmTier.High);
    public static ref bool Video_Medium_Ecpm => ref VideoTiers.Flag(EcpmTier.Medium);
    public static ref bool Video_Low_Ecpm => ref VideoTiers.Flag(EcpmTier.Low);
    public static ref bool SmallBanner_High_Ecpm => ref SmallBannerTiers.Flag(EcpmTier.High);
    public static ref bool SmallBanner_Medium_Ecpm => ref SmallBannerTiers.Flag(EcpmTier.Medium);
    public static ref bool SmallBanner_LowEcpm => ref SmallBannerTiers.Flag(EcpmTier.Low);
    public static ref bool smallAdaptiveBanner_High_Ecpm => ref SmallAdaptiveBannerTiers.Flag(EcpmTier.High);
    public static ref bool SmallAdaptiveBanner_Medium_Ecpm => ref SmallAdaptiveBannerTiers.Flag(EcpmTier.Medium);
    public static ref bool SmallAdaptiveBanner_Low_Ecpm => ref SmallAdaptiveBannerTiers.Flag(EcpmTier.Low);
    public static ref bool SmallSmartBanner_High_Ecpm => ref SmallSmartBannerTiers.Flag(EcpmTier.High);
    public static ref bool SmallSmartBanner_Medium_Ecpm => ref SmallSmartBannerTiers.Flag(EcpmTier.Medium);
    public static ref bool SmallSmartBanner_Low_Ecpm => ref SmallSmartBannerTiers.Flag(EcpmTier.Low);
    public static ref bool MediumBanner_High_Ecpm => ref MediumBannerTiers.Flag(EcpmTier.High);
    public static ref bool MediumBanner_Medium_Ecpm => ref MediumBannerTiers.Flag(EcpmTier.Medium);
    public static ref bool MediumBanner_Low_Ecpm => ref MediumBannerTiers.Flag(EcpmTier.Low);
    public static ref bool RewardVideo_High_ECPM => ref RewardedVideoTiers.Flag(EcpmTier.High);
    public static ref bool RewardVideo_Medium_Ecpm => ref RewardedVideoTiers.Flag(EcpmTier.Medium);
    public static ref bool RewardVideo_Low_Ecpm => ref RewardedVideoTiers.Flag(EcpmTier.Low);
    public static ref bool RewardInterstitial_High_ECPM => ref RewardedInterstitialTiers.Flag(EcpmTier.High);
    public static ref bool RewardInterstitial_Medium_Ecpm => ref RewardedInterstitialTiers.Flag(EcpmTier.Medium);
    public static ref bool RewardInterstitial_Low_Ecpm => ref RewardedInterstitialTiers.Flag(EcpmTier.Low);

    public static ref bool isSmallBannerLoaded => ref ThisRunFlags.Value.isSmallBannerLoaded;
    public bool isSmallAdaptiveBannerLoaded;
    public bool isSmallSmartBannerLoaded;
    public static ref bool isMediumBannerLoaded => ref ThisRunFlags.Value.isMediumBannerLoaded;

    /// <summary>Set once the SDK reports its own adapter ready; every load and most shows require it.</summary>
    public bool isAdmobInitialized;

    /// <summary>Setting; no operation reads it.</summary>
    public bool firstTime;

    public bool isSmallBannerFailed;
    public bool isMediumBannerFailed;
    public bool isInterstitialADFailed;
    public bool isRewardedAdFailed;

    /// <summary>Set by the memory gate when the manager is created.</summary>
    public AdType AdTypes;

    /// <summary>Setting: a loading overlay.</summary>
    public GameObject? LoadingPanel;

    /// <summary>Creation: kept across loads, memory gate, id record.</summary>
    public override void Awake()
    {
        DontDestroyOnLoad(this);
        if (AdsDevice.Facts.TotalMemoryMb <= LowMemoryMb)
        {
            Logging.Log("QV >> System Memory is less than or equal to 1024, Not Showing Ads");
            AdTypes = AdType.NoAd;
            QualitySettings.SetQualityLevel(0);
        }
        else
        {
            Logging.Log("QV >> System Memory is greater than 1024, Showing Ads");
            AdTypes = AdType.Ad;
        }

        ADMOB_ID = enableTestAds ? TestAdmob_ID : AndroidAdmob_ID;
    }

    /// <summary>Starts the ads SDK; called once, when the privacy notice has been accepted.</summary>
    public void Init()
    {
        AdmobGA_Helper.GA_Log(AdmobGAEvents.Initializing);
        if (!AdsSdk.HasNetwork)
        {
            Debug.LogWarning("ads: no ad network is set up; no ads this run");
            return;
        }

        AdsSdk.Initialize(HandleInitializationComplete);
    }

    // The SDK calls back on its own thread; the adapter map is handled in a frame-loop job like every SDK event.
    void HandleInitializationComplete(InitializationStatus status) => AdsMainThread.Run(() => OnInitializationComplete(status));

    void OnInitializationComplete(InitializationStatus status)
    {
        Logging.Log("QV >> Admob:AttemptingInit");
        foreach (var (className, adapter) in status.GetAdapterStatusMap())
        {
            switch (adapter.InitializationState)
            {
                case AdapterState.NotReady:
                    Logging.Log("QV >> Adapter: " + adapter.Description + " not ready.Name=" + className);
                    if (AdsDevice.IsOnline())
                    {
                        AdmobGA_Helper.GA_Log(AdmobGAEvents.AdaptersNotInitialized);
                    }

                    break;
                case AdapterState.Ready:
                    if (AdsDevice.IsOnline())
                    {
                        Logging.Log("QV >> Adapter: " + className + " is initialized.");
                        AdmobGA_Helper.GA_Log(AdmobGAEvents.Initialized);
                        SendConsent(className);
                    }

                    break;
            }
        }
    }

    void SendConsent(string className)
    {
        if (className.Contains("MobileAds", StringComparison.Ordinal))
        {
            Logging.Log("QV >> Admob consent is sent");
            isAdmobInitialized = true;
            CreateAdObjects();
            LoadSmallBanner();
            LoadInterstitial();
            LoadMediumBanner();
            LoadRewardedVideo();
        }

        if (className.Contains(MediatedNetworkName, StringComparison.Ordinal))
        {
            Logging.Log("QV >> " + MediatedNetworkName + " consent is sent");
        }
    }

    // Banners and rewarded interstitials are made by their own loads; video interstitials never.
    void CreateAdObjects()
    {
        var ids = ADMOB_ID!;
        interstitial = new InterstitialAd(ids.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM);
        interstitial2 = new InterstitialAd(ids.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM);
        interstitial3 = new InterstitialAd(ids.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM);
        rewardBasedVideoHighEcpm = new RewardedAd(ids.ADMOB_REWARDED_AD_ID_High_ECPM);
        rewardBasedVideoMediumEcpm = new RewardedAd(ids.ADMOB_REWARDED_AD_ID_Medium_ECPM);
        rewardBasedVideoLowEcpm = new RewardedAd(ids.ADMOB_REWARDED_AD_ID_Low_ECPM);
    }

    /// <summary>Shows the loading overlay.</summary>
    void DelayLoading()
    {
        LoadingPanel?.SetActive(true);
    }

    // The class-wide reward callback and banner flags, one set per run of the game.
    static readonly PerRuntime<RunFlags> ThisRunFlags = new();

    sealed class RunFlags
    {
        public RewardUserDelegate? NotifyReward;
        public bool isSmallBannerLoaded;
        public bool isMediumBannerLoaded;
    }
}
