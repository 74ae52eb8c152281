using Haulway.Engine;

namespace Haulway.Game.Ads;

// The waterfall of every tiered format, one set per run of the game, with the two fallback events each one raises. The
// events keep their own callback types; each is declared with its list and the waterfall that owns it.
public sealed partial class AdmobAdsManager
{
    /// <summary>Callback type of the fallback event of the interstitial, Medium tier.</summary>
    public delegate void MediumECPM();

    /// <summary>Callback type of the fallback event of the interstitial, Low tier.</summary>
    public delegate void LowECPM();

    /// <summary>Callback type of the fallback event of the video interstitial (never used), Medium tier.</summary>
    public delegate void VideoMediumECPM();

    /// <summary>Callback type of the fallback event of the video interstitial (never used), Low tier.</summary>
    public delegate void VideoLowECPM();

    /// <summary>Callback type of the fallback event of the small banner, Medium tier.</summary>
    public delegate void SmallBannerMediumEcpm();

    /// <summary>Callback type of the fallback event of the small banner, Low tier.</summary>
    public delegate void SmallBannerLowECPM();

    /// <summary>Callback type of the fallback event of the small adaptive banner, Medium tier.</summary>
    public delegate void SmallAdaptiveBannerMediumECPM();

    /// <summary>Callback type of the fallback event of the small adaptive banner, Low tier.</summary>
    public delegate void SmallAdaptiveBannerLowECPM();

    /// <summary>Callback type of the fallback event of the small smart banner, Medium tier.</summary>
    public delegate void SmallSmartBannerMediumECPM();

    /// <summary>Callback type of the fallback event of the small smart banner, Low tier.</summary>
    public delegate void SmallSmartBannerLowECPM();

    /// <summary>Callback type of the fallback event of the medium banner, Medium tier.</summary>
    public delegate void MediumBannerMediumECPM();

    /// <summary>Callback type of the fallback event of the medium banner, Low tier.</summary>
    public delegate void MediumBannerLowECPM();

    /// <summary>Callback type of the fallback event of the rewarded video, Medium tier.</summary>
    public delegate void RewardVideoMediumEcpm();

    /// <summary>Callback type of the fallback event of the rewarded video, Low tier.</summary>
    public delegate void RewardVideoLowEcpm();

    /// <summary>Callback type of the fallback event of the rewarded interstitial, Medium tier.</summary>
    public delegate void RewardInterstitialMediumEcpm();

    /// <summary>Callback type of the fallback event of the rewarded interstitial, Low tier.</summary>
    public delegate void RewardInterstitialLowEcpm();

    // The waterfalls and their fallback events, one set per run of the game.
    static readonly PerRuntime<RunWaterfalls> ThisRun = new();

    static FallbackEvent<MediumECPM> InterstitialToMedium => ThisRun.Value.InterstitialToMedium;

    static FallbackEvent<LowECPM> InterstitialToLow => ThisRun.Value.InterstitialToLow;

    static FallbackEvent<VideoMediumECPM> VideoToMedium => ThisRun.Value.VideoToMedium;

    static FallbackEvent<VideoLowECPM> VideoToLow => ThisRun.Value.VideoToLow;

    static FallbackEvent<SmallBannerMediumEcpm> SmallBannerToMedium => ThisRun.Value.SmallBannerToMedium;

    static FallbackEvent<SmallBannerLowECPM> SmallBannerToLow => ThisRun.Value.SmallBannerToLow;

    static FallbackEvent<SmallAdaptiveBannerMediumECPM> SmallAdaptiveBannerToMedium => ThisRun.Value.SmallAdaptiveBannerToMedium;

    static FallbackEvent<SmallAdaptiveBannerLowECPM> SmallAdaptiveBannerToLow => ThisRun.Value.SmallAdaptiveBannerToLow;

    static FallbackEvent<SmallSmartBannerMediumECPM> SmallSmartBannerToMedium => ThisRun.Value.SmallSmartBannerToMedium;

    static FallbackEvent<SmallSmartBannerLowECPM> SmallSmartBannerToLow => ThisRun.Value.SmallSmartBannerToLow;

    static FallbackEvent<MediumBannerMediumECPM> MediumBannerToMedium => ThisRun.Value.MediumBannerToMedium;

    static FallbackEvent<MediumBannerLowECPM> MediumBannerToLow => ThisRun.Value.MediumBannerToLow;

    static FallbackEvent<RewardVideoMediumEcpm> RewardedVideoToMedium => ThisRun.Value.RewardedVideoToMedium;

    static FallbackEvent<RewardVideoLowEcpm> RewardedVideoToLow => ThisRun.Value.RewardedVideoToLow;

    static FallbackEvent<RewardInterstitialMediumEcpm> RewardedInterstitialToMedium => ThisRun.Value.RewardedInterstitialToMedium;

    static FallbackEvent<RewardInterstitialLowEcpm> RewardedInterstitialToLow => ThisRun.Value.RewardedInterstitialToLow;

    internal static TierWaterfall InterstitialTiers => ThisRun.Value.InterstitialTiers;

    internal static TierWaterfall VideoTiers => ThisRun.Value.VideoTiers;

    internal static TierWaterfall SmallBannerTiers => ThisRun.Value.SmallBannerTiers;

    internal static TierWaterfall SmallAdaptiveBannerTiers => ThisRun.Value.SmallAdaptiveBannerTiers;

    internal static TierWaterfall SmallSmartBannerTiers => ThisRun.Value.SmallSmartBannerTiers;

    internal static TierWaterfall MediumBannerTiers => ThisRun.Value.MediumBannerTiers;

    internal static TierWaterfall RewardedVideoTiers => ThisRun.Value.RewardedVideoTiers;

    internal static TierWaterfall RewardedInterstitialTiers => ThisRun.Value.RewardedInterstitialTiers;

    /// <summary>Fallback event of the interstitial, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event MediumECPM? mediumECPM
    {
        add => InterstitialToMedium.Add(value);
        remove => InterstitialToMedium.Remove(value);
    }

    internal static MediumECPM? mediumECPMList
    {
        get => InterstitialToMedium.List;
        set => InterstitialToMedium.List = value;
    }

    /// <summary>Fallback event of the interstitial, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event LowECPM? lowEcpm
    {
        add => InterstitialToLow.Add(value);
        remove => InterstitialToLow.Remove(value);
    }

    internal static LowECPM? lowEcpmList
    {
        get => InterstitialToLow.List;
        set => InterstitialToLow.List = value;
    }

    /// <summary>Fallback event of the video interstitial (never used), Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event VideoMediumECPM? videomediumEcpm
    {
        add => VideoToMedium.Add(value);
        remove => VideoToMedium.Remove(value);
    }

    internal static VideoMediumECPM? videomediumEcpmList
    {
        get => VideoToMedium.List;
        set => VideoToMedium.List = value;
    }

    /// <summary>Fallback event of the video interstitial (never used), Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event VideoLowECPM? videoLowEcpm
    {
        add => VideoToLow.Add(value);
        remove => VideoToLow.Remove(value);
    }

    internal static VideoLowECPM? videoLowEcpmList
    {
        get => VideoToLow.List;
        set => VideoToLow.List = value;
    }

    /// <summary>Fallback event of the small banner, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallBannerMediumEcpm? SmallBannerMediumECPM
    {
        add => SmallBannerToMedium.Add(value);
        remove => SmallBannerToMedium.Remove(value);
    }

    internal static SmallBannerMediumEcpm? smallBannerMediumECPMList
    {
        get => SmallBannerToMedium.List;
        set => SmallBannerToMedium.List = value;
    }

    /// <summary>Fallback event of the small banner, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallBannerLowECPM? SmallBannerLowEcpm
    {
        add => SmallBannerToLow.Add(value);
        remove => SmallBannerToLow.Remove(value);
    }

    internal static SmallBannerLowECPM? smallBannerLowEcpmList
    {
        get => SmallBannerToLow.List;
        set => SmallBannerToLow.List = value;
    }

    /// <summary>Fallback event of the small adaptive banner, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallAdaptiveBannerMediumECPM? SmallAdaptivebannerMediumEcpm
    {
        add => SmallAdaptiveBannerToMedium.Add(value);
        remove => SmallAdaptiveBannerToMedium.Remove(value);
    }

    internal static SmallAdaptiveBannerMediumECPM? smallAdaptivebannerMediumEcpmList
    {
        get => SmallAdaptiveBannerToMedium.List;
        set => SmallAdaptiveBannerToMedium.List = value;
    }

    /// <summary>Fallback event of the small adaptive banner, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallAdaptiveBannerLowECPM? SmallAdaptivebannerLowEcpm
    {
        add => SmallAdaptiveBannerToLow.Add(value);
        remove => SmallAdaptiveBannerToLow.Remove(value);
    }

    internal static SmallAdaptiveBannerLowECPM? smallAdaptivebannerLowEcpmList
    {
        get => SmallAdaptiveBannerToLow.List;
        set => SmallAdaptiveBannerToLow.List = value;
    }

    /// <summary>Fallback event of the small smart banner, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallSmartBannerMediumECPM? SmallsmartBannermediumEcpm
    {
        add => SmallSmartBannerToMedium.Add(value);
        remove => SmallSmartBannerToMedium.Remove(value);
    }

    internal static SmallSmartBannerMediumECPM? smallsmartBannermediumEcpmList
    {
        get => SmallSmartBannerToMedium.List;
        set => SmallSmartBannerToMedium.List = value;
    }

    /// <summary>Fallback event of the small smart banner, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallSmartBannerLowECPM? SmallsmartBannerLowEcpm
    {
        add => SmallSmartBannerToLow.Add(value);
        remove => SmallSmartBannerToLow.Remove(value);
    }

    internal static SmallSmartBannerLowECPM? smallsmartBannerLowEcpmList
    {
        get => SmallSmartBannerToLow.List;
        set => SmallSmartBannerToLow.List = value;
    }

    /// <summary>Fallback event of the medium banner, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event MediumBannerMediumECPM? MediumbannerMediumEcpm
    {
        add => MediumBannerToMedium.Add(value);
        remove => MediumBannerToMedium.Remove(value);
    }

    internal static MediumBannerMediumECPM? mediumbannerMediumEcpmList
    {
        get => MediumBannerToMedium.List;
        set => MediumBannerToMedium.List = value;
    }

    /// <summary>Fallback event of the medium banner, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event MediumBannerLowECPM? MediumbannerLowEcpm
    {
        add => MediumBannerToLow.Add(value);
        remove => MediumBannerToLow.Remove(value);
    }

    internal static MediumBannerLowECPM? mediumbannerLowEcpmList
    {
        get => MediumBannerToLow.List;
        set => MediumBannerToLow.List = value;
    }

    /// <summary>Fallback event of the rewarded video, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event RewardVideoMediumEcpm? RewardVideoMediumECPM
    {
        add => RewardedVideoToMedium.Add(value);
        remove => RewardedVideoToMedium.Remove(value);
    }

    internal static RewardVideoMediumEcpm? rewardVideoMediumECPMList
    {
        get => RewardedVideoToMedium.List;
        set => RewardedVideoToMedium.List = value;
    }

    /// <summary>Fallback event of the rewarded video, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event RewardVideoLowEcpm? RewardVideoLowECPM
    {
        add => RewardedVideoToLow.Add(value);
        remove => RewardedVideoToLow.Remove(value);
    }

    internal static RewardVideoLowEcpm? rewardVideoLowECPMList
    {
        get => RewardedVideoToLow.List;
        set => RewardedVideoToLow.List = value;
    }

    /// <summary>Fallback event of the rewarded interstitial, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event RewardInterstitialMediumEcpm? RewardInterstitialMediumECPM
    {
        add => RewardedInterstitialToMedium.Add(value);
        remove => RewardedInterstitialToMedium.Remove(value);
    }

    internal static RewardInterstitialMediumEcpm? rewardInterstitialMediumECPMList
    {
        get => RewardedInterstitialToMedium.List;
        set => RewardedInterstitialToMedium.List = value;
    }

    /// <summary>Fallback event of the rewarded interstitial, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event RewardInterstitialLowEcpm? RewardInterstitialLowECPM
    {
        add => RewardedInterstitialToLow.Add(value);
        remove => RewardedInterstitialToLow.Remove(value);
    }

    internal static RewardInterstitialLowEcpm? rewardInterstitialLowECPMList
    {
        get => RewardedInterstitialToLow.List;
        set => RewardedInterstitialToLow.List = value;
    }

    /// <summary>The current tier, loading state, ready and failed answers of a tiered format (the ads inspector shows them).</summary>
    public TierWaterfallState WaterfallState(TieredFormat format) => (format switch
    {
        TieredFormat.Interstitial => InterstitialTiers,
        TieredFormat.RewardedVideo => RewardedVideoTiers,
        TieredFormat.RewardedInterstitial => RewardedInterstitialTiers,
        TieredFormat.SmallBanner => SmallBannerTiers,
        TieredFormat.SmallAdaptiveBanner => SmallAdaptiveBannerTiers,
        TieredFormat.SmallSmartBanner => SmallSmartBannerTiers,
        _ => MediumBannerTiers,
    }).State(this);

    /// <summary>Every tiered format's waterfall.</summary>
    static IEnumerable<TierWaterfall> AllWaterfalls => [InterstitialTiers, VideoTiers, SmallBannerTiers, SmallAdaptiveBannerTiers, SmallSmartBannerTiers, MediumBannerTiers, RewardedVideoTiers, RewardedInterstitialTiers];

    sealed class RunWaterfalls
    {
        public readonly FallbackEvent<MediumECPM> InterstitialToMedium = new(m => m.LoadInterstitial, static e => e());

        public readonly FallbackEvent<LowECPM> InterstitialToLow = new(m => m.LoadInterstitial, static e => e());

        public readonly FallbackEvent<VideoMediumECPM> VideoToMedium = new(m => m.LoadVideo, static e => e());

        public readonly FallbackEvent<VideoLowECPM> VideoToLow = new(m => m.LoadVideo, static e => e());

        public readonly FallbackEvent<SmallBannerMediumEcpm> SmallBannerToMedium = new(m => m.LoadSmallBanner, static e => e());

        public readonly FallbackEvent<SmallBannerLowECPM> SmallBannerToLow = new(m => m.LoadSmallBanner, static e => e());

        public readonly FallbackEvent<SmallAdaptiveBannerMediumECPM> SmallAdaptiveBannerToMedium = new(m => m.LoadSmallAdaptiveBanner, static e => e());

        public readonly FallbackEvent<SmallAdaptiveBannerLowECPM> SmallAdaptiveBannerToLow = new(m => m.LoadSmallAdaptiveBanner, static e => e());

        public readonly FallbackEvent<SmallSmartBannerMediumECPM> SmallSmartBannerToMedium = new(m => m.LoadSmallSmartBanner, static e => e());

        public readonly FallbackEvent<SmallSmartBannerLowECPM> SmallSmartBannerToLow = new(m => m.LoadSmallSmartBanner, static e => e());

        public readonly FallbackEvent<MediumBannerMediumECPM> MediumBannerToMedium = new(m => m.LoadMediumBanner, static e => e());

        public readonly FallbackEvent<MediumBannerLowECPM> MediumBannerToLow = new(m => m.LoadMediumBanner, static e => e());

        public readonly FallbackEvent<RewardVideoMediumEcpm> RewardedVideoToMedium = new(m => m.LoadRewardedVideo, static e => e());

        public readonly FallbackEvent<RewardVideoLowEcpm> RewardedVideoToLow = new(m => m.LoadRewardedVideo, static e => e());

        public readonly FallbackEvent<RewardInterstitialMediumEcpm> RewardedInterstitialToMedium = new(m => m.LoadRewardedInterstitial, static e => e());

        public readonly FallbackEvent<RewardInterstitialLowEcpm> RewardedInterstitialToLow = new(m => m.LoadRewardedInterstitial, static e => e());

        public readonly TierWaterfall InterstitialTiers;

        public readonly TierWaterfall VideoTiers;

        public readonly TierWaterfall SmallBannerTiers;

        public readonly TierWaterfall SmallAdaptiveBannerTiers;

        public readonly TierWaterfall SmallSmartBannerTiers;

        public readonly TierWaterfall MediumBannerTiers;

        public readonly TierWaterfall RewardedVideoTiers;

        public readonly TierWaterfall RewardedInterstitialTiers;

        public RunWaterfalls()
        {
            InterstitialTiers = new(InterstitialFormat(), InterstitialToMedium, InterstitialToLow);
            VideoTiers = new(VideoFormat(), VideoToMedium, VideoToLow);
            SmallBannerTiers = new(SmallBannerFormat(), SmallBannerToMedium, SmallBannerToLow);
            SmallAdaptiveBannerTiers = new(SmallAdaptiveBannerFormat(), SmallAdaptiveBannerToMedium, SmallAdaptiveBannerToLow);
            SmallSmartBannerTiers = new(SmallSmartBannerFormat(), SmallSmartBannerToMedium, SmallSmartBannerToLow);
            MediumBannerTiers = new(MediumBannerFormat(), MediumBannerToMedium, MediumBannerToLow);
            RewardedVideoTiers = new(RewardedVideoFormat(), RewardedVideoToMedium, RewardedVideoToLow);
            RewardedInterstitialTiers = new(RewardedInterstitialFormat(), RewardedInterstitialToMedium, RewardedInterstitialToLow);
        }
    }
}
