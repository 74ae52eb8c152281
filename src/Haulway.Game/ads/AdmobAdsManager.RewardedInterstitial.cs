using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The rewarded interstitial on its waterfall: each load is a one-shot request whose answer hands back a
// new ad object; readiness lives in per-tier loaded flags, and the caller's reward runs when the ad is
// dismissed.
//
// The SDK answers a load on its own thread. A failure writes its line there at once and hands its job
// on; a success is handed to the main thread too, where it stores the ad, binds the handlers, logs and
// sets the loaded flag in that order, so the fields the ready test and the show read are only ever
// written on the main thread.
public sealed partial class AdmobAdsManager
{
    ref RewardedInterstitialAd? RewardedInterstitialSlot(EcpmTier tier) =>
        ref tier == EcpmTier.High ? ref rewardedInterstitialAdHighECPM
        : ref tier == EcpmTier.Medium ? ref rewardedInterstitialAdMediumECPM
        : ref rewardedInterstitialAdLowECPM;

    ref bool RewardedInterstitialLoadedFlag(EcpmTier tier) =>
        ref tier == EcpmTier.High ? ref rewardedInterstitialHighECPMLoaded
        : ref tier == EcpmTier.Medium ? ref rewardedInterstitialMediumECPMLoaded
        : ref rewardedInterstitialLowECPMLoaded;

    public override void LoadRewardedInterstitial()
    {
        if (!isAdmobInitialized
            || IsRewardedInterstitialAdReady()
            || riAdStatus == AdLoadingStatus.Loading
            || Constantss.adsRemoteConfigStatus == "0"
            || !AdsDevice.IsOnline())
        {
            return;
        }

        // Each tier whose flag is set makes its request: the flags are tested one after another.
        foreach (var tier in Enum.GetValues<EcpmTier>())
        {
            if (!RewardedInterstitialTiers.IsCurrent(tier))
            {
                continue;
            }

            RewardedInterstitialTiers.Request(this, tier);
            RewardedInterstitialAd.Load(RewardedInterstitialTiers.Description.UnitId(ADMOB_ID!, tier), new AdRequest(), tier switch
            {
                EcpmTier.High => adLoadCallbackHighECPM,
                EcpmTier.Medium => adLoadCallbackMediumECPM,
                _ => adLoadCallbackLowECPM,
            });
            riAdStatus = AdLoadingStatus.Loading;
        }
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate reward)
    {
        if (RewardedInterstitialTiers.Current is not { } tier)
        {
            return;
        }

        RewardedInterstitialTiers.Log(WaterfallStep.ShowCall, tier);
        NotifyReward = reward;
        RewardedInterstitialTiers.Report(WaterfallStep.ShowCall, tier);
        var ad = RewardedInterstitialSlot(tier);
        if (ad == null || !RewardedInterstitialLoadedFlag(tier))
        {
            return;
        }

        RewardedInterstitialTiers.Log(WaterfallStep.WillDisplay, tier);
        ad.Show(userEarnedRewardCallback);
    }

    /// <summary>True when any tier holds an ad object with its loaded flag set, whatever the tier flags say.</summary>
    public override bool IsRewardedInterstitialAdReady() =>
        (rewardedInterstitialAdHighECPM != null && rewardedInterstitialHighECPMLoaded)
        || (rewardedInterstitialAdMediumECPM != null && rewardedInterstitialMediumECPMLoaded)
        || (rewardedInterstitialAdLowECPM != null && rewardedInterstitialLowECPMLoaded);

    /// <summary>The SDK's reward callback of a shown ad: the reward reaches the caller on dismissal instead.</summary>
    public void userEarnedRewardCallback(Reward reward)
    {
    }

    // SDK thread: the load answers.
    public void adLoadCallbackHighECPM(RewardedInterstitialAd? ad, AdError? error) => OnRewardedInterstitialLoad(EcpmTier.High, ad, error);

    public void adLoadCallbackMediumECPM(RewardedInterstitialAd? ad, AdError? error) => OnRewardedInterstitialLoad(EcpmTier.Medium, ad, error);

    public void adLoadCallbackLowECPM(RewardedInterstitialAd? ad, AdError? error) => OnRewardedInterstitialLoad(EcpmTier.Low, ad, error);

    void OnRewardedInterstitialLoad(EcpmTier tier, RewardedInterstitialAd? ad, AdError? error)
    {
        if (error != null || ad == null)
        {
            var failure = error ?? new AdError(AdErrorCode.InternalError, "the load answered without an ad");
            Logging.Log(string.Format("Failed to load the ad. (reason: {0})", failure.Message));
            AdsMainThread.Run(() => RewardedInterstitialFailedToLoad(tier, failure));
            return;
        }

        AdsMainThread.Run(() => RewardedInterstitialLoaded(tier, ad));
    }

    // Main thread: the success path. The status stays Loading; the tier flags and subscriptions are untouched.
    void RewardedInterstitialLoaded(EcpmTier tier, RewardedInterstitialAd ad)
    {
        RewardedInterstitialSlot(tier) = ad;
        switch (tier)
        {
            case EcpmTier.High:
                BindRewardedInterstitialHandlers(ad, RewardedInterstitialHandleAdFailedToPresentHighECPM, RewardedInterstitialHandleAdDidPresentHighECPM,
                    RewardedInterstitialHandleAdDidDismissHighECPM, RewardedInterstitialHandlePaidEventHighECPM);
                break;
            case EcpmTier.Medium:
                BindRewardedInterstitialHandlers(ad, RewardedInterstitialHandleAdFailedToPresentMediumECPM, RewardedInterstitialHandleAdDidPresentMediumECPM,
                    RewardedInterstitialHandleAdDidDismissMediumECPM, RewardedInterstitialHandlePaidEventMediumECPM);
                break;
            default:
                BindRewardedInterstitialHandlers(ad, RewardedInterstitialHandleAdFailedToPresentLowECPM, RewardedInterstitialHandleAdDidPresentLowECPM,
                    RewardedInterstitialHandleAdDidDismissLowECPM, RewardedInterstitialHandlePaidEventLowECPM);
                break;
        }

        RewardedInterstitialTiers.Log(WaterfallStep.Loaded, tier);
        RewardedInterstitialLoadedFlag(tier) = true;
    }

    static void BindRewardedInterstitialHandlers(RewardedInterstitialAd ad, Action<AdError> failedToPresent, Action presented, Action dismissed, Action<AdValue> paid)
    {
        ad.FailedToPresent += failedToPresent;
        ad.Presented += presented;
        ad.Dismissed += dismissed;
        ad.Paid += paid;
    }

    // Main thread: runs whatever the tier flags say. After the Low tier the format is back at High, not blocked.
    void RewardedInterstitialFailedToLoad(EcpmTier tier, AdError args)
    {
        riAdStatus = AdLoadingStatus.NoInventory;
        RewardedInterstitialTiers.Log(WaterfallStep.NoInventory, tier, " :: " + args);
        RewardedInterstitialTiers.Report(WaterfallStep.NoInventory, tier);
        if (tier == EcpmTier.Low)
        {
            RewardedInterstitialTiers.SetTier(EcpmTier.High);
            return;
        }

        RewardedInterstitialTiers.FallFrom(tier);
    }

    // SDK thread: the handlers of a loaded ad write their fixed line at once (the High tier's failure to
    // present writes none), then hand their job on.
    public void RewardedInterstitialHandleAdFailedToPresentHighECPM(AdError error) =>
        AdsMainThread.Run(() => RewardedInterstitialFailedToPresent(EcpmTier.High));

    public void RewardedInterstitialHandleAdFailedToPresentMediumECPM(AdError error) => OnRewardedInterstitialFailedToPresent(EcpmTier.Medium);

    public void RewardedInterstitialHandleAdFailedToPresentLowECPM(AdError error) => OnRewardedInterstitialFailedToPresent(EcpmTier.Low);

    public void RewardedInterstitialHandleAdDidPresentHighECPM() => OnRewardedInterstitialPresented(EcpmTier.High);

    public void RewardedInterstitialHandleAdDidPresentMediumECPM() => OnRewardedInterstitialPresented(EcpmTier.Medium);

    public void RewardedInterstitialHandleAdDidPresentLowECPM() => OnRewardedInterstitialPresented(EcpmTier.Low);

    public void RewardedInterstitialHandleAdDidDismissHighECPM() => OnRewardedInterstitialDismissed(EcpmTier.High);

    public void RewardedInterstitialHandleAdDidDismissMediumECPM() => OnRewardedInterstitialDismissed(EcpmTier.Medium);

    public void RewardedInterstitialHandleAdDidDismissLowECPM() => OnRewardedInterstitialDismissed(EcpmTier.Low);

    public void RewardedInterstitialHandlePaidEventHighECPM(AdValue value) => OnRewardedInterstitialPaid(EcpmTier.High);

    public void RewardedInterstitialHandlePaidEventMediumECPM(AdValue value) => OnRewardedInterstitialPaid(EcpmTier.Medium);

    public void RewardedInterstitialHandlePaidEventLowECPM(AdValue value) => OnRewardedInterstitialPaid(EcpmTier.Low);

    void OnRewardedInterstitialFailedToPresent(EcpmTier tier) =>
        HandOn("Rewarded interstitial ad has failed to present.", () => RewardedInterstitialFailedToPresent(tier));

    void OnRewardedInterstitialPresented(EcpmTier tier) =>
        HandOn("Rewarded interstitial ad has presented.", () => RewardedInterstitialPresented(tier));

    void OnRewardedInterstitialDismissed(EcpmTier tier) =>
        HandOn("Rewarded interstitial ad has dismissed presentation.", () => RewardedInterstitialDismissed(tier));

    void OnRewardedInterstitialPaid(EcpmTier tier) =>
        HandOn("Rewarded interstitial ad has received a paid event.", () => RewardedInterstitialPaid(tier));

    static void HandOn(string line, Action job)
    {
        Logging.Log(line);
        AdsMainThread.Run(job);
    }

    // Main thread: the jobs. Each does nothing at all unless its own tier is current.
    void RewardedInterstitialFailedToPresent(EcpmTier tier)
    {
        if (!RewardedInterstitialTiers.IsCurrent(tier))
        {
            return;
        }

        riAdStatus = AdLoadingStatus.NotLoaded;
        RewardedInterstitialTiers.Log(WaterfallStep.FailedToShow, tier);
    }

    void RewardedInterstitialPresented(EcpmTier tier)
    {
        if (!RewardedInterstitialTiers.IsCurrent(tier))
        {
            return;
        }

        RewardedInterstitialTiers.Cancel(this, tier);
        riAdStatus = AdLoadingStatus.NotLoaded;
        RewardedInterstitialTiers.LogAndReport(WaterfallStep.Displayed, tier);
    }

    void RewardedInterstitialDismissed(EcpmTier tier)
    {
        if (!RewardedInterstitialTiers.IsCurrent(tier))
        {
            return;
        }

        RewardedInterstitialLoadedFlag(tier) = false;
        RewardedInterstitialTiers.Cancel(this, tier);
        riAdStatus = AdLoadingStatus.NotLoaded;
        RewardedInterstitialTiers.LogAndReport(WaterfallStep.Closed, tier);
        NotifyReward?.Invoke();
        RewardedInterstitialTiers.SetTier(EcpmTier.High);
        LoadRewardedInterstitial();
    }

    // The paid job returns the flags to High: a dismissal job of a Medium or Low ad that runs after it does nothing.
    void RewardedInterstitialPaid(EcpmTier tier)
    {
        if (!RewardedInterstitialTiers.IsCurrent(tier))
        {
            return;
        }

        RewardedInterstitialTiers.Cancel(this, tier);
        RewardedInterstitialTiers.LogAndReport(WaterfallStep.Reward, tier);
        RewardedInterstitialTiers.SetTier(EcpmTier.High);
    }

    static AdFormatDescription RewardedInterstitialFormat() => new()
    {
        Code = "riad",
        UnitIds = static ids => (ids.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM, ids.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM, ids.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM),
        Reports = new(LoadRequest: AdmobGAEvents.LoadRewardedInterstitialAd_H_ECPM, ShowCall: AdmobGAEvents.ShowRewardedInterstitialAd_H_ECPM, NoInventory: AdmobGAEvents.RewardedInterstitialNoInventory_H_ECPM,
            Displayed: AdmobGAEvents.RewardedInterstitialAdDisplayed_H_ECPM, Closed: AdmobGAEvents.RewardedInterstitialAdClosed_H_ECPM, Reward: AdmobGAEvents.RewardedInterstitialAdReward_H_ECPM),
        OddLines = AdFormatDescription.Lines(
            AdFormatDescription.EveryTier(WaterfallStep.ShowCall, t => "QV >> Admob:riad:ShowCall_" + t + "_ECPM"),
            AdFormatDescription.EveryTier(WaterfallStep.WillDisplay, t => "QV >> Admob:riad:WillDisplay_" + t + "_ECPM"),
            AdFormatDescription.EveryTier(WaterfallStep.Loaded, t => "QV >> Admob:riad:Loaded_" + t + "_ECPM"),
            AdFormatDescription.EveryTier(WaterfallStep.FailedToShow, t => "QV >> Admob:riad:FailedToShow:" + t + "ECPM")),
        RewardedName = "riAd",
        RequestMovesFallback = true,
        IsReady = static m => m.IsRewardedInterstitialAdReady(),
    };
}
