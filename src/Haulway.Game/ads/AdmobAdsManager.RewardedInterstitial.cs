using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The rewarded interstitial: each load is a one-shot request whose answer hands back a new ad object;
// readiness lives in per-tier loaded flags, and the caller's reward runs when the ad is dismissed.
//
// The SDK answers a load on its own thread. A failure writes its line there at once and hands its job
// on; a success is handed to the main thread too, where it stores the ad, binds the handlers, logs and
// sets the loaded flag in that order, so the fields the ready test and the show read are only ever
// written on the main thread.
public sealed partial class AdmobAdsManager
{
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
        var ids = ADMOB_ID!;
        if (RewardInterstitial_High_ECPM)
        {
            RewardInterstitialMediumECPM += LoadRewardedInterstitial;
            RewardInterstitialLowECPM -= LoadRewardedInterstitial;
            Logging.Log("QV >> Admob:riad:LoadRequest_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_H_ECPM);
            RewardedInterstitialAd.Load(ids.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM, new AdRequest(), adLoadCallbackHighECPM);
            riAdStatus = AdLoadingStatus.Loading;
        }

        if (RewardInterstitial_Medium_Ecpm)
        {
            RewardInterstitialMediumECPM -= LoadRewardedInterstitial;
            RewardInterstitialLowECPM += LoadRewardedInterstitial;
            Logging.Log("QV >> Admob:riad:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_M_ECPM);
            RewardedInterstitialAd.Load(ids.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM, new AdRequest(), adLoadCallbackMediumECPM);
            riAdStatus = AdLoadingStatus.Loading;
        }

        if (RewardInterstitial_Low_Ecpm)
        {
            Logging.Log("QV >> Admob:riad:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_L_ECPM);
            RewardedInterstitialAd.Load(ids.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM, new AdRequest(), adLoadCallbackLowECPM);
            riAdStatus = AdLoadingStatus.Loading;
        }
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate reward)
    {
        RewardedInterstitialAd? ad;
        bool loaded;
        string displayLine;
        if (RewardInterstitial_High_ECPM)
        {
            Logging.Log("QV >> Admob:riad:ShowCall_H_ECPM");
            NotifyReward = reward;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedInterstitialAd_H_ECPM);
            (ad, loaded, displayLine) = (rewardedInterstitialAdHighECPM, rewardedInterstitialHighECPMLoaded, "QV >> Admob:riad:WillDisplay_H_ECPM");
        }
        else if (RewardInterstitial_Medium_Ecpm)
        {
            Logging.Log("QV >> Admob:riad:ShowCall_M_ECPM");
            NotifyReward = reward;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedInterstitialAd_M_ECPM);
            (ad, loaded, displayLine) = (rewardedInterstitialAdMediumECPM, rewardedInterstitialMediumECPMLoaded, "QV >> Admob:riad:WillDisplay_M_ECPM");
        }
        else if (RewardInterstitial_Low_Ecpm)
        {
            Logging.Log("QV >> Admob:riad:ShowCall_L_ECPM");
            NotifyReward = reward;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedInterstitialAd_L_ECPM);
            (ad, loaded, displayLine) = (rewardedInterstitialAdLowECPM, rewardedInterstitialLowECPMLoaded, "QV >> Admob:riad:WillDisplay_L_ECPM");
        }
        else
        {
            return;
        }

        if (ad == null || !loaded)
        {
            return;
        }

        Logging.Log(displayLine);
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
        switch (tier)
        {
            case EcpmTier.High:
                rewardedInterstitialAdHighECPM = ad;
                ad.FailedToPresent += RewardedInterstitialHandleAdFailedToPresentHighECPM;
                ad.Presented += RewardedInterstitialHandleAdDidPresentHighECPM;
                ad.Dismissed += RewardedInterstitialHandleAdDidDismissHighECPM;
                ad.Paid += RewardedInterstitialHandlePaidEventHighECPM;
                Logging.Log("QV >> Admob:riad:Loaded_H_ECPM");
                rewardedInterstitialHighECPMLoaded = true;
                break;
            case EcpmTier.Medium:
                rewardedInterstitialAdMediumECPM = ad;
                ad.FailedToPresent += RewardedInterstitialHandleAdFailedToPresentMediumECPM;
                ad.Presented += RewardedInterstitialHandleAdDidPresentMediumECPM;
                ad.Dismissed += RewardedInterstitialHandleAdDidDismissMediumECPM;
                ad.Paid += RewardedInterstitialHandlePaidEventMediumECPM;
                Logging.Log("QV >> Admob:riad:Loaded_M_ECPM");
                rewardedInterstitialMediumECPMLoaded = true;
                break;
            default:
                rewardedInterstitialAdLowECPM = ad;
                ad.FailedToPresent += RewardedInterstitialHandleAdFailedToPresentLowECPM;
                ad.Presented += RewardedInterstitialHandleAdDidPresentLowECPM;
                ad.Dismissed += RewardedInterstitialHandleAdDidDismissLowECPM;
                ad.Paid += RewardedInterstitialHandlePaidEventLowECPM;
                Logging.Log("QV >> Admob:riad:Loaded_L_ECPM");
                rewardedInterstitialLowECPMLoaded = true;
                break;
        }
    }

    // Main thread: runs whatever the tier flags say. After the Low tier the format is back at High, not blocked.
    void RewardedInterstitialFailedToLoad(EcpmTier tier, AdError args)
    {
        riAdStatus = AdLoadingStatus.NoInventory;
        switch (tier)
        {
            case EcpmTier.High:
                Logging.Log("QV >> Admob:riad:NoInventory_H_Ecpm :: " + args);
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialNoInventory_H_ECPM);
                SetRewardedInterstitialTier(false, true, false);
                Volatile.Read(ref rewardInterstitialMediumECPMList)?.Invoke();
                break;
            case EcpmTier.Medium:
                Logging.Log("QV >> Admob:riad:NoInventory_M_Ecpm :: " + args);
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialNoInventory_M_ECPM);
                SetRewardedInterstitialTier(false, false, true);
                Volatile.Read(ref rewardInterstitialLowECPMList)?.Invoke();
                break;
            default:
                Logging.Log("QV >> Admob:riad:NoInventory_L_Ecpm :: " + args);
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialNoInventory_L_ECPM);
                SetRewardedInterstitialTier(true, false, false);
                break;
        }
    }

    // SDK thread: the handlers of a loaded ad write their fixed line at once, then hand their job on.
    public void RewardedInterstitialHandleAdFailedToPresentHighECPM(AdError error) =>
        AdsMainThread.Run(() => RewardedInterstitialFailedToPresent(EcpmTier.High));

    public void RewardedInterstitialHandleAdFailedToPresentMediumECPM(AdError error)
    {
        Logging.Log("Rewarded interstitial ad has failed to present.");
        AdsMainThread.Run(() => RewardedInterstitialFailedToPresent(EcpmTier.Medium));
    }

    public void RewardedInterstitialHandleAdFailedToPresentLowECPM(AdError error)
    {
        Logging.Log("Rewarded interstitial ad has failed to present.");
        AdsMainThread.Run(() => RewardedInterstitialFailedToPresent(EcpmTier.Low));
    }

    public void RewardedInterstitialHandleAdDidPresentHighECPM() => OnRewardedInterstitialPresented(EcpmTier.High);

    public void RewardedInterstitialHandleAdDidPresentMediumECPM() => OnRewardedInterstitialPresented(EcpmTier.Medium);

    public void RewardedInterstitialHandleAdDidPresentLowECPM() => OnRewardedInterstitialPresented(EcpmTier.Low);

    public void RewardedInterstitialHandleAdDidDismissHighECPM() => OnRewardedInterstitialDismissed(EcpmTier.High);

    public void RewardedInterstitialHandleAdDidDismissMediumECPM() => OnRewardedInterstitialDismissed(EcpmTier.Medium);

    public void RewardedInterstitialHandleAdDidDismissLowECPM() => OnRewardedInterstitialDismissed(EcpmTier.Low);

    public void RewardedInterstitialHandlePaidEventHighECPM(AdValue value) => OnRewardedInterstitialPaid(EcpmTier.High);

    public void RewardedInterstitialHandlePaidEventMediumECPM(AdValue value) => OnRewardedInterstitialPaid(EcpmTier.Medium);

    public void RewardedInterstitialHandlePaidEventLowECPM(AdValue value) => OnRewardedInterstitialPaid(EcpmTier.Low);

    void OnRewardedInterstitialPresented(EcpmTier tier)
    {
        Logging.Log("Rewarded interstitial ad has presented.");
        AdsMainThread.Run(() => RewardedInterstitialPresented(tier));
    }

    void OnRewardedInterstitialDismissed(EcpmTier tier)
    {
        Logging.Log("Rewarded interstitial ad has dismissed presentation.");
        AdsMainThread.Run(() => RewardedInterstitialDismissed(tier));
    }

    void OnRewardedInterstitialPaid(EcpmTier tier)
    {
        Logging.Log("Rewarded interstitial ad has received a paid event.");
        AdsMainThread.Run(() => RewardedInterstitialPaid(tier));
    }

    // Main thread: the jobs. Each does nothing at all unless its own tier is current.
    static bool IsRewardedInterstitialTier(EcpmTier tier) => tier switch
    {
        EcpmTier.High => RewardInterstitial_High_ECPM,
        EcpmTier.Medium => RewardInterstitial_Medium_Ecpm,
        _ => RewardInterstitial_Low_Ecpm,
    };

    static string TierLetter(EcpmTier tier) => tier switch
    {
        EcpmTier.High => "H",
        EcpmTier.Medium => "M",
        _ => "L",
    };

    // Present, dismiss and paid each cancel the entry the tier's own request added.
    void CancelRewardedInterstitialFallback(EcpmTier tier)
    {
        if (tier == EcpmTier.High)
        {
            RewardInterstitialMediumECPM -= LoadRewardedInterstitial;
        }
        else if (tier == EcpmTier.Medium)
        {
            RewardInterstitialLowECPM -= LoadRewardedInterstitial;
        }
    }

    void RewardedInterstitialFailedToPresent(EcpmTier tier)
    {
        if (!IsRewardedInterstitialTier(tier))
        {
            return;
        }

        riAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log("QV >> Admob:riad:FailedToShow:" + TierLetter(tier) + "ECPM");
    }

    void RewardedInterstitialPresented(EcpmTier tier)
    {
        if (!IsRewardedInterstitialTier(tier))
        {
            return;
        }

        CancelRewardedInterstitialFallback(tier);
        riAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log("QV >> Admob:riad:Displayed_" + TierLetter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(tier switch
        {
            EcpmTier.High => AdmobGAEvents.RewardedInterstitialAdDisplayed_H_ECPM,
            EcpmTier.Medium => AdmobGAEvents.RewardedInterstitialAdDisplayed_M_ECPM,
            _ => AdmobGAEvents.RewardedInterstitialAdDisplayed_L_ECPM,
        });
    }

    void RewardedInterstitialDismissed(EcpmTier tier)
    {
        if (!IsRewardedInterstitialTier(tier))
        {
            return;
        }

        switch (tier)
        {
            case EcpmTier.High:
                rewardedInterstitialHighECPMLoaded = false;
                break;
            case EcpmTier.Medium:
                rewardedInterstitialMediumECPMLoaded = false;
                break;
            default:
                rewardedInterstitialLowECPMLoaded = false;
                break;
        }

        CancelRewardedInterstitialFallback(tier);
        riAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log("QV >> Admob:riad:Closed_" + TierLetter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(tier switch
        {
            EcpmTier.High => AdmobGAEvents.RewardedInterstitialAdClosed_H_ECPM,
            EcpmTier.Medium => AdmobGAEvents.RewardedInterstitialAdClosed_M_ECPM,
            _ => AdmobGAEvents.RewardedInterstitialAdClosed_L_ECPM,
        });
        NotifyReward?.Invoke();
        SetRewardedInterstitialTier(true, false, false);
        LoadRewardedInterstitial();
    }

    // The paid job returns the flags to High: a dismissal job of a Medium or Low ad that runs after it does nothing.
    void RewardedInterstitialPaid(EcpmTier tier)
    {
        if (!IsRewardedInterstitialTier(tier))
        {
            return;
        }

        CancelRewardedInterstitialFallback(tier);
        Logging.Log("QV >> give reward to user after watching riAd_" + TierLetter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(tier switch
        {
            EcpmTier.High => AdmobGAEvents.RewardedInterstitialAdReward_H_ECPM,
            EcpmTier.Medium => AdmobGAEvents.RewardedInterstitialAdReward_M_ECPM,
            _ => AdmobGAEvents.RewardedInterstitialAdReward_L_ECPM,
        });
        SetRewardedInterstitialTier(true, false, false);
    }

    static void SetRewardedInterstitialTier(bool high, bool medium, bool low)
    {
        RewardInterstitial_High_ECPM = high;
        RewardInterstitial_Medium_Ecpm = medium;
        RewardInterstitial_Low_Ecpm = low;
    }
}
