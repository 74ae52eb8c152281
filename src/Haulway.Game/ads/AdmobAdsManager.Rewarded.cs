using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The rewarded video on its waterfall: the interstitial's steps with its own gates (the ad-free flag does
// not stop it), a show that asks for a load when nothing is ready, and a reward job that calls the
// caller's callback and requests the next ad at once.
public sealed partial class AdmobAdsManager
{
    ref RewardedAd? RewardedSlot(EcpmTier tier) =>
        ref tier == EcpmTier.High ? ref rewardBasedVideoHighEcpm : ref tier == EcpmTier.Medium ? ref rewardBasedVideoMediumEcpm : ref rewardBasedVideoLowEcpm;

    public override void LoadRewardedVideo()
    {
        if (!isAdmobInitialized
            || IsRewardedAdReady()
            || rAdStatus == AdLoadingStatus.Loading
            || Constantss.adsRemoteConfigStatus == "0"
            || AdTypes == AdType.NoAd
            || isRewardedAdFailed
            || !AdsDevice.IsOnline()
            || RewardedVideoTiers.Current is not { } tier)
        {
            return;
        }

        RewardedVideoTiers.Request(this, tier);
        BindRewardedEvents(tier);
        RewardedSlot(tier)!.LoadAd(new AdRequest());
        rAdStatus = AdLoadingStatus.Loading;
    }

    public override void ShowRewardedVideo(RewardUserDelegate reward)
    {
        if (!isAdmobInitialized || AdTypes == AdType.NoAd || RewardedVideoTiers.Current is not { } tier)
        {
            return;
        }

        RewardedVideoTiers.Log(WaterfallStep.ShowCall, tier);
        NotifyReward = reward;
        RewardedVideoTiers.Report(WaterfallStep.ShowCall, tier);
        var ad = RewardedSlot(tier);
        if (ad != null && ad.IsLoaded())
        {
            RewardedVideoTiers.Log(WaterfallStep.WillDisplay, tier);
            ad.Show();
            return;
        }

        // Nothing ready: ask for one; the callback stays stored for a later reward.
        LoadRewardedVideo();
    }

    public override bool IsRewardedAdReady()
    {
        var ad = RewardedSlot(RewardedVideoTiers.ReadyTier);
        return ad != null && ad.IsLoaded();
    }

    /// <summary>For a scene button; it does nothing.</summary>
    public void ShowRewardedVideoBtnEvent()
    {
    }

    // Like the interstitial's, binding adds the handlers each time the tier is requested.
    void BindRewardedEvents(EcpmTier tier)
    {
        var ad = RewardedSlot(tier)!;
        switch (tier)
        {
            case EcpmTier.High:
                BindRewardedHandlers(ad, HandleRewardBasedVideoLoaded, HandleRewardBasedVideoFailedToLoad, HandleRewardBasedVideoOpened,
                    HandleRewardedAdFailedToShow, HandleRewardBasedVideoRewarded, HandleRewardBasedVideoClosed);
                break;
            case EcpmTier.Medium:
                BindRewardedHandlers(ad, HandleRewardBasedVideoLoaded2, HandleRewardBasedVideoFailedToLoad2, HandleRewardBasedVideoOpened2,
                    HandleRewardedAdFailedToShow2, HandleRewardBasedVideoRewarded2, HandleRewardBasedVideoClosed2);
                break;
            default:
                BindRewardedHandlers(ad, HandleRewardBasedVideoLoaded3, HandleRewardBasedVideoFailedToLoad3, HandleRewardBasedVideoOpened3,
                    HandleRewardedAdFailedToShow3, HandleRewardBasedVideoRewarded3, HandleRewardBasedVideoClosed3);
                break;
        }
    }

    static void BindRewardedHandlers(RewardedAd ad, Action loaded, Action<AdError> failedToLoad, Action opened, Action<AdError> failedToShow,
        Action<Reward> rewarded, Action closed)
    {
        ad.Loaded += loaded;
        ad.FailedToLoad += failedToLoad;
        ad.Opening += opened;
        ad.FailedToShow += failedToShow;
        ad.UserEarnedReward += rewarded;
        ad.Closed += closed;
    }

    // SDK thread: every handler only hands its job to the frame loop. The suffix names the tier (none: High).
    public void HandleRewardBasedVideoLoaded() => AdsMainThread.Run(() => RewardedLoaded(EcpmTier.High));

    public void HandleRewardBasedVideoLoaded2() => AdsMainThread.Run(() => RewardedLoaded(EcpmTier.Medium));

    public void HandleRewardBasedVideoLoaded3() => AdsMainThread.Run(() => RewardedLoaded(EcpmTier.Low));

    public void HandleRewardBasedVideoFailedToLoad(AdError args) => AdsMainThread.Run(() => RewardedFailedToLoad(EcpmTier.High, args));

    public void HandleRewardBasedVideoFailedToLoad2(AdError args) => AdsMainThread.Run(() => RewardedFailedToLoad(EcpmTier.Medium, args));

    public void HandleRewardBasedVideoFailedToLoad3(AdError args) => AdsMainThread.Run(() => RewardedFailedToLoad(EcpmTier.Low, args));

    public void HandleRewardBasedVideoOpened() => AdsMainThread.Run(() => RewardedOpened(EcpmTier.High));

    public void HandleRewardBasedVideoOpened2() => AdsMainThread.Run(() => RewardedOpened(EcpmTier.Medium));

    public void HandleRewardBasedVideoOpened3() => AdsMainThread.Run(() => RewardedOpened(EcpmTier.Low));

    public void HandleRewardedAdFailedToShow(AdError args) => AdsMainThread.Run(() => RewardedFailedToShow(EcpmTier.High));

    public void HandleRewardedAdFailedToShow2(AdError args) => AdsMainThread.Run(() => RewardedFailedToShow(EcpmTier.Medium));

    public void HandleRewardedAdFailedToShow3(AdError args) => AdsMainThread.Run(() => RewardedFailedToShow(EcpmTier.Low));

    public void HandleRewardBasedVideoRewarded(Reward reward) => AdsMainThread.Run(() => RewardedReward(EcpmTier.High));

    public void HandleRewardBasedVideoRewarded2(Reward reward) => AdsMainThread.Run(() => RewardedReward(EcpmTier.Medium));

    public void HandleRewardBasedVideoRewarded3(Reward reward) => AdsMainThread.Run(() => RewardedReward(EcpmTier.Low));

    public void HandleRewardBasedVideoClosed() => AdsMainThread.Run(() => RewardedClosed(EcpmTier.High));

    public void HandleRewardBasedVideoClosed2() => AdsMainThread.Run(() => RewardedClosed(EcpmTier.Medium));

    public void HandleRewardBasedVideoClosed3() => AdsMainThread.Run(() => RewardedClosed(EcpmTier.Low));

    // Main thread: the jobs. Each does nothing at all unless its own tier is current.
    void RewardedLoaded(EcpmTier tier)
    {
        if (!RewardedVideoTiers.IsCurrent(tier))
        {
            return;
        }

        RewardedVideoTiers.Cancel(this, tier);
        rAdStatus = AdLoadingStatus.Loaded;
        RewardedVideoTiers.LogAndReport(WaterfallStep.Loaded, tier);
        RewardedVideoTiers.SetTier(tier);
    }

    // The flags move before the next tier's event is raised, so the load that runs again requests that tier.
    void RewardedFailedToLoad(EcpmTier tier, AdError args)
    {
        if (!RewardedVideoTiers.IsCurrent(tier))
        {
            return;
        }

        rAdStatus = AdLoadingStatus.NoInventory;
        RewardedVideoTiers.Log(WaterfallStep.NoInventory, tier, " :: " + args);
        RewardedVideoTiers.Report(WaterfallStep.NoInventory, tier);
        if (tier != EcpmTier.Low)
        {
            RewardedVideoTiers.FallFrom(tier);
            return;
        }

        RenewRewarded(tier);
        RewardedVideoTiers.SetTier(EcpmTier.High);
        isRewardedAdFailed = true;
    }

    void RewardedFailedToShow(EcpmTier tier)
    {
        if (!RewardedVideoTiers.IsCurrent(tier))
        {
            return;
        }

        if (tier == EcpmTier.Low)
        {
            RewardedVideoTiers.SetTier(EcpmTier.High);
        }

        rAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log(RewardedVideoTiers.Description.Line("FailedToShow"));
    }

    void RewardedOpened(EcpmTier tier)
    {
        if (!RewardedVideoTiers.IsCurrent(tier))
        {
            return;
        }

        RewardedVideoTiers.Cancel(this, tier);
        rAdStatus = AdLoadingStatus.NotLoaded;
        RewardedVideoTiers.LogAndReport(WaterfallStep.Displayed, tier);
    }

    // The reward returns the flags to High and asks for the next ad before the closed job runs, so the
    // closed job of a Medium or Low ad finds its flag off and does nothing. The caller's callback runs
    // between the line and the report; the Medium tier cancels its fallback entry before it, the High
    // tier after it.
    void RewardedReward(EcpmTier tier)
    {
        if (!RewardedVideoTiers.IsCurrent(tier))
        {
            return;
        }

        if (tier == EcpmTier.Medium)
        {
            RewardedVideoTiers.Cancel(this, tier);
        }

        RewardedVideoTiers.Log(WaterfallStep.Reward, tier);
        NotifyReward?.Invoke();
        RewardedVideoTiers.Report(WaterfallStep.Reward, tier);
        if (tier == EcpmTier.High)
        {
            RewardedVideoTiers.Cancel(this, tier);
        }

        RewardedVideoTiers.SetTier(EcpmTier.High);
        LoadRewardedVideo();
    }

    void RewardedClosed(EcpmTier tier)
    {
        if (!RewardedVideoTiers.IsCurrent(tier))
        {
            return;
        }

        RewardedVideoTiers.Cancel(this, tier);
        rAdStatus = AdLoadingStatus.NotLoaded;
        RewardedVideoTiers.LogAndReport(WaterfallStep.Closed, tier);
        RenewRewarded(tier);
    }

    // A shown (or finally failed) rewarded object is used up: a fresh one takes the field; the old one is left as it is.
    void RenewRewarded(EcpmTier tier)
    {
        ref var slot = ref RewardedSlot(tier);
        slot = RewardedVideoTiers.Renew(slot, tier, ADMOB_ID!, static id => new RewardedAd(id));
    }

    static AdFormatDescription RewardedVideoFormat() => new()
    {
        Code = "rad",
        UnitIds = static ids => (ids.ADMOB_REWARDED_AD_ID_High_ECPM, ids.ADMOB_REWARDED_AD_ID_Medium_ECPM, ids.ADMOB_REWARDED_AD_ID_Low_ECPM),
        Reports = new(LoadRequest: AdmobGAEvents.LoadRewardedAd_H_Ecpm, ShowCall: AdmobGAEvents.ShowRewardedAd_H_Ecpm, Loaded: AdmobGAEvents.RewardedAdLoaded_H_Ecpm,
            NoInventory: AdmobGAEvents.RewardedAdNoInventory_H_ECPM, Displayed: AdmobGAEvents.RewardedAdDisplayed_H_Ecpm, Reward: AdmobGAEvents.RewardedAdReward_H_ECPM,
            Closed: AdmobGAEvents.RewardedAdClosed_H_ECPM),
        OddLines = AdFormatDescription.Lines(
            AdFormatDescription.At(WaterfallStep.Displayed, "QV >> Admob:rad:Displayed_L_ecpm", EcpmTier.Low),
            AdFormatDescription.At(WaterfallStep.Closed, "QV >> Admob:rad:Closed", EcpmTier.Medium)),
        RewardedName = "rAd",
        RequestMovesFallback = true,
        IsReady = static m => m.IsRewardedAdReady(),
        HasFailed = static m => m.isRewardedAdFailed,
    };
}
