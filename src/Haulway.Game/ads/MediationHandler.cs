using Haulway.Engine;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

/// <summary>
/// The ads facade screens talk to: 27 operations, in slot order, implemented by the ads manager, plus
/// the class-wide loading state of every format. Screens find the manager by type and call these; they
/// never touch the ads SDK.
/// </summary>
public abstract class MediationHandler : Component
{
    /// <summary>A callback without arguments that a caller hands to a rewarded show; it is called to grant the reward.</summary>
    public delegate void RewardUserDelegate();

    // Each format's loading state lives in its waterfall; these name them.
    public static ref AdLoadingStatus iAdStatus => ref AdmobAdsManager.InterstitialTiers.Status;
    public static ref AdLoadingStatus smallBannerStatus => ref AdmobAdsManager.SmallBannerTiers.Status;
    public static ref AdLoadingStatus smallAdaptiveBannerStatus => ref AdmobAdsManager.SmallAdaptiveBannerTiers.Status;
    public static ref AdLoadingStatus smallSmartBannerStatus => ref AdmobAdsManager.SmallSmartBannerTiers.Status;
    public static ref AdLoadingStatus mediumBannerStatus => ref AdmobAdsManager.MediumBannerTiers.Status;
    public static ref AdLoadingStatus vAdStatus => ref AdmobAdsManager.VideoTiers.Status;
    public static ref AdLoadingStatus rAdStatus => ref AdmobAdsManager.RewardedVideoTiers.Status;
    public static ref AdLoadingStatus riAdStatus => ref AdmobAdsManager.RewardedInterstitialTiers.Status;
    public static AdType adsStatus { get => ThisRun.Value.adsStatus; set => ThisRun.Value.adsStatus = value; }

    public abstract bool IsRewardedAdReady();

    public abstract bool IsRewardedInterstitialAdReady();

    public abstract bool IsMediumBannerReady();

    public abstract bool IsSmallBannerReady();

    public abstract bool IsSmallAdaptiveBannerReady();

    public abstract bool IsSmallSmartBannerReady();

    public abstract bool IsVideoAdReady();

    public abstract bool IsInterstitialAdReady();

    public abstract void LoadSmallBanner();

    public abstract void LoadMediumBanner();

    public abstract void LoadSmallAdaptiveBanner();

    public abstract void LoadInterstitial();

    public abstract void LoadVideo();

    public abstract void LoadRewardedVideo();

    public abstract void LoadRewardedInterstitial();

    public abstract void ShowInterstitial();

    public abstract void ShowVideo();

    public abstract void ShowSmallBanner(AdPosition position);

    public abstract void ShowSmallAdaptiveBanner(AdPosition position);

    public abstract void ShowSmallSmartBanner(AdPosition position);

    public abstract void ShowMediumBanner(AdPosition position);

    public abstract void HideSmallBannerEvent();

    public abstract void HideSmallAdaptiveBannerEvent();

    public abstract void HideSmallSmartBannerEvent();

    public abstract void HideMediumBannerEvent();

    public abstract void ShowRewardedVideo(RewardUserDelegate reward);

    public abstract void ShowRewardedInterstitialAd(RewardUserDelegate reward);

    public void ShowSbanner(AdPosition position) => ShowSmallBanner(position);

    public void ShowMbanner(AdPosition position) => ShowMediumBanner(position);

    public void hideSmallBanner() => HideSmallBannerEvent();

    public void HideSmallAdaptiveBanner() => HideSmallAdaptiveBannerEvent();

    public void hideMediumBanner() => HideMediumBannerEvent();

    // The memory gate's result, one per run of the game.
    static readonly PerRuntime<RunState> ThisRun = new();

    sealed class RunState
    {
        public AdType adsStatus;
    }
}
