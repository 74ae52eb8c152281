using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The rewarded video, the rewarded interstitial and the small and medium banners are built on this frame
// by the ad formats work; until then their facade operations do nothing and report nothing ready.
public sealed partial class AdmobAdsManager
{
    public override bool IsRewardedAdReady() => false;

    public override bool IsRewardedInterstitialAdReady() => false;

    public override bool IsMediumBannerReady() => false;

    public override bool IsSmallBannerReady() => false;

    public override bool IsSmallAdaptiveBannerReady() => false;

    public override bool IsSmallSmartBannerReady() => false;

    public override void LoadSmallBanner()
    {
    }

    public override void LoadMediumBanner()
    {
    }

    public override void LoadSmallAdaptiveBanner()
    {
    }

    /// <summary>Requests the small smart banner (not part of the facade).</summary>
    public void LoadSmallSmartBanner()
    {
    }

    public override void LoadRewardedVideo()
    {
    }

    public override void LoadRewardedInterstitial()
    {
    }

    public override void ShowSmallBanner(AdPosition position)
    {
    }

    public override void ShowSmallAdaptiveBanner(AdPosition position)
    {
    }

    public override void ShowSmallSmartBanner(AdPosition position)
    {
    }

    public override void ShowMediumBanner(AdPosition position)
    {
    }

    public override void HideSmallBannerEvent()
    {
    }

    public override void HideSmallAdaptiveBannerEvent()
    {
    }

    public override void HideSmallSmartBannerEvent()
    {
    }

    public override void HideMediumBannerEvent()
    {
    }

    public override void ShowRewardedVideo(RewardUserDelegate reward)
    {
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate reward)
    {
    }

    /// <summary>For a scene button; it does nothing.</summary>
    public void ShowRewardedVideoBtnEvent()
    {
    }
}
