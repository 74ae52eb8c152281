using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The rewarded video: the interstitial's waterfall with its own gates (the ad-free flag does not stop
// it), a show that asks for a load when nothing is ready, and a reward job that calls the caller's
// callback and requests the next ad at once.
public sealed partial class AdmobAdsManager
{
    public override void LoadRewardedVideo()
    {
        if (!isAdmobInitialized
            || IsRewardedAdReady()
            || rAdStatus == AdLoadingStatus.Loading
            || Constantss.adsRemoteConfigStatus == "0"
            || AdTypes == AdType.NoAd
            || isRewardedAdFailed
            || !AdsDevice.IsOnline())
        {
            return;
        }

        RewardedAd? ad;
        if (RewardVideo_High_ECPM)
        {
            RewardVideoMediumECPM += LoadRewardedVideo;
            RewardVideoLowECPM -= LoadRewardedVideo;
            Logging.Log("QV >> Admob:rad:LoadRequest_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedAd_H_Ecpm);
            BindRewardedEvents();
            ad = rewardBasedVideoHighEcpm;
        }
        else if (RewardVideo_Medium_Ecpm)
        {
            RewardVideoMediumECPM -= LoadRewardedVideo;
            RewardVideoLowECPM += LoadRewardedVideo;
            Logging.Log("QV >> Admob:rad:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedAd_M_Ecpm);
            BindRewardedEvents2();
            ad = rewardBasedVideoMediumEcpm;
        }
        else if (RewardVideo_Low_Ecpm)
        {
            Logging.Log("QV >> Admob:rad:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedAd_L_Ecpm);
            BindRewardedEvents3();
            ad = rewardBasedVideoLowEcpm;
        }
        else
        {
            return;
        }

        ad!.LoadAd(new AdRequest());
        rAdStatus = AdLoadingStatus.Loading;
    }

    public override void ShowRewardedVideo(RewardUserDelegate reward)
    {
        if (!isAdmobInitialized || AdTypes == AdType.NoAd)
        {
            return;
        }

        RewardedAd? ad;
        string displayLine;
        if (RewardVideo_High_ECPM)
        {
            Logging.Log("QV >> Admob:rad:ShowCall_H_Ecpm");
            NotifyReward = reward;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedAd_H_Ecpm);
            (ad, displayLine) = (rewardBasedVideoHighEcpm, "QV >> Admob:rad:WillDisplay_H_Ecpm");
        }
        else if (RewardVideo_Medium_Ecpm)
        {
            Logging.Log("QV >> Admob:rad:ShowCall_M_Ecpm");
            NotifyReward = reward;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedAd_M_Ecpm);
            (ad, displayLine) = (rewardBasedVideoMediumEcpm, "QV >> Admob:rad:WillDisplay_M_Ecpm");
        }
        else if (RewardVideo_Low_Ecpm)
        {
            Logging.Log("QV >> Admob:rad:ShowCall_L_Ecpm");
            NotifyReward = reward;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedAd_L_Ecpm);
            (ad, displayLine) = (rewardBasedVideoLowEcpm, "QV >> Admob:rad:WillDisplay_L_Ecpm");
        }
        else
        {
            return;
        }

        if (ad != null && ad.IsLoaded())
        {
            Logging.Log(displayLine);
            ad.Show();
            return;
        }

        // Nothing ready: ask for one; the callback stays stored for a later reward.
        LoadRewardedVideo();
    }

    public override bool IsRewardedAdReady()
    {
        var ad = RewardVideo_High_ECPM ? rewardBasedVideoHighEcpm : RewardVideo_Medium_Ecpm ? rewardBasedVideoMediumEcpm : rewardBasedVideoLowEcpm;
        return ad != null && ad.IsLoaded();
    }

    /// <summary>For a scene button; it does nothing.</summary>
    public void ShowRewardedVideoBtnEvent()
    {
    }

    // Like the interstitial's, binding adds the handlers each time the tier is requested.
    void BindRewardedEvents()
    {
        var ad = rewardBasedVideoHighEcpm!;
        ad.Loaded += HandleRewardBasedVideoLoaded;
        ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        ad.Opening += HandleRewardBasedVideoOpened;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        ad.UserEarnedReward += HandleRewardBasedVideoRewarded;
        ad.Closed += HandleRewardBasedVideoClosed;
    }

    void BindRewardedEvents2()
    {
        var ad = rewardBasedVideoMediumEcpm!;
        ad.Loaded += HandleRewardBasedVideoLoaded2;
        ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad2;
        ad.Opening += HandleRewardBasedVideoOpened2;
        ad.FailedToShow += HandleRewardedAdFailedToShow2;
        ad.UserEarnedReward += HandleRewardBasedVideoRewarded2;
        ad.Closed += HandleRewardBasedVideoClosed2;
    }

    void BindRewardedEvents3()
    {
        var ad = rewardBasedVideoLowEcpm!;
        ad.Loaded += HandleRewardBasedVideoLoaded3;
        ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad3;
        ad.Opening += HandleRewardBasedVideoOpened3;
        ad.FailedToShow += HandleRewardedAdFailedToShow3;
        ad.UserEarnedReward += HandleRewardBasedVideoRewarded3;
        ad.Closed += HandleRewardBasedVideoClosed3;
    }

    // SDK thread: every handler only hands its job to the frame loop.
    public void HandleRewardBasedVideoLoaded() => AdsMainThread.Run(() => RewardedLoaded(EcpmTier.High));

    public void HandleRewardBasedVideoFailedToLoad(AdError args) => AdsMainThread.Run(() => RewardedFailedToLoad(EcpmTier.High, args));

    public void HandleRewardBasedVideoOpened() => AdsMainThread.Run(() => RewardedOpened(EcpmTier.High));

    public void HandleRewardedAdFailedToShow(AdError args) => AdsMainThread.Run(() => RewardedFailedToShow(EcpmTier.High));

    public void HandleRewardBasedVideoRewarded(Reward reward) => AdsMainThread.Run(() => RewardedReward(EcpmTier.High));

    public void HandleRewardBasedVideoClosed() => AdsMainThread.Run(() => RewardedClosed(EcpmTier.High));

    public void HandleRewardBasedVideoLoaded2() => AdsMainThread.Run(() => RewardedLoaded(EcpmTier.Medium));

    public void HandleRewardBasedVideoFailedToLoad2(AdError args) => AdsMainThread.Run(() => RewardedFailedToLoad(EcpmTier.Medium, args));

    public void HandleRewardBasedVideoOpened2() => AdsMainThread.Run(() => RewardedOpened(EcpmTier.Medium));

    public void HandleRewardedAdFailedToShow2(AdError args) => AdsMainThread.Run(() => RewardedFailedToShow(EcpmTier.Medium));

    public void HandleRewardBasedVideoRewarded2(Reward reward) => AdsMainThread.Run(() => RewardedReward(EcpmTier.Medium));

    public void HandleRewardBasedVideoClosed2() => AdsMainThread.Run(() => RewardedClosed(EcpmTier.Medium));

    public void HandleRewardBasedVideoLoaded3() => AdsMainThread.Run(() => RewardedLoaded(EcpmTier.Low));

    public void HandleRewardBasedVideoFailedToLoad3(AdError args) => AdsMainThread.Run(() => RewardedFailedToLoad(EcpmTier.Low, args));

    public void HandleRewardBasedVideoOpened3() => AdsMainThread.Run(() => RewardedOpened(EcpmTier.Low));

    public void HandleRewardedAdFailedToShow3(AdError args) => AdsMainThread.Run(() => RewardedFailedToShow(EcpmTier.Low));

    public void HandleRewardBasedVideoRewarded3(Reward reward) => AdsMainThread.Run(() => RewardedReward(EcpmTier.Low));

    public void HandleRewardBasedVideoClosed3() => AdsMainThread.Run(() => RewardedClosed(EcpmTier.Low));

    // Main thread: the jobs. Each does nothing at all unless its own tier is current.
    static bool IsRewardedTier(EcpmTier tier) => tier switch
    {
        EcpmTier.High => RewardVideo_High_ECPM,
        EcpmTier.Medium => RewardVideo_Medium_Ecpm,
        _ => RewardVideo_Low_Ecpm,
    };

    void RewardedLoaded(EcpmTier tier)
    {
        if (!IsRewardedTier(tier))
        {
            return;
        }

        switch (tier)
        {
            case EcpmTier.High:
                RewardVideoMediumECPM -= LoadRewardedVideo;
                rAdStatus = AdLoadingStatus.Loaded;
                Logging.Log("QV >> Admob:rad:Loaded_H_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdLoaded_H_Ecpm);
                SetRewardedTier(true, false, false);
                break;
            case EcpmTier.Medium:
                RewardVideoLowECPM -= LoadRewardedVideo;
                rAdStatus = AdLoadingStatus.Loaded;
                Logging.Log("QV >> Admob:rad:Loaded_M_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdLoaded_M_Ecpm);
                SetRewardedTier(false, true, false);
                break;
            default:
                rAdStatus = AdLoadingStatus.Loaded;
                Logging.Log("QV >> Admob:rad:Loaded_L_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdLoaded_L_Ecpm);
                SetRewardedTier(false, false, true);
                break;
        }
    }

    // The flags move before the next tier's event is raised, so the load that runs again requests that tier.
    void RewardedFailedToLoad(EcpmTier tier, AdError args)
    {
        if (!IsRewardedTier(tier))
        {
            return;
        }

        rAdStatus = AdLoadingStatus.NoInventory;
        switch (tier)
        {
            case EcpmTier.High:
                Logging.Log("QV >> Admob:rad:NoInventory_H_Ecpm :: " + args);
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_H_ECPM);
                RewardVideo_High_ECPM = false;
                RewardVideo_Medium_Ecpm = true;
                Volatile.Read(ref rewardVideoMediumECPMList)?.Invoke();
                break;
            case EcpmTier.Medium:
                Logging.Log("QV >> Admob:rad:NoInventory_M_Ecpm :: " + args);
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_M_ECPM);
                RewardVideo_Medium_Ecpm = false;
                RewardVideo_Low_Ecpm = true;
                Volatile.Read(ref rewardVideoLowECPMList)?.Invoke();
                break;
            default:
                Logging.Log("QV >> Admob:rad:NoInventory_L_Ecpm :: " + args);
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_L_ECPM);
                rewardBasedVideoLowEcpm = new RewardedAd(ADMOB_ID!.ADMOB_REWARDED_AD_ID_Low_ECPM);
                SetRewardedTier(true, false, false);
                isRewardedAdFailed = true;
                break;
        }
    }

    void RewardedFailedToShow(EcpmTier tier)
    {
        if (!IsRewardedTier(tier))
        {
            return;
        }

        if (tier == EcpmTier.Low)
        {
            SetRewardedTier(true, false, false);
        }

        rAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log("QV >> Admob:rad:FailedToShow");
    }

    void RewardedOpened(EcpmTier tier)
    {
        if (!IsRewardedTier(tier))
        {
            return;
        }

        switch (tier)
        {
            case EcpmTier.High:
                RewardVideoMediumECPM -= LoadRewardedVideo;
                rAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("QV >> Admob:rad:Displayed_H_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdDisplayed_H_Ecpm);
                break;
            case EcpmTier.Medium:
                RewardVideoLowECPM -= LoadRewardedVideo;
                rAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("QV >> Admob:rad:Displayed_M_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdDisplayed_M_Ecpm);
                break;
            default:
                rAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("QV >> Admob:rad:Displayed_L_ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdDisplayed_L_Ecpm);
                break;
        }
    }

    // The reward returns the flags to High and asks for the next ad before the closed job runs, so the
    // closed job of a Medium or Low ad finds its flag off and does nothing.
    void RewardedReward(EcpmTier tier)
    {
        if (!IsRewardedTier(tier))
        {
            return;
        }

        switch (tier)
        {
            case EcpmTier.High:
                Logging.Log("QV >> give reward to user after watching rAd_H_Ecpm");
                NotifyReward?.Invoke();
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdReward_H_ECPM);
                RewardVideoMediumECPM -= LoadRewardedVideo;
                break;
            case EcpmTier.Medium:
                RewardVideoLowECPM -= LoadRewardedVideo;
                Logging.Log("QV >> give reward to user after watching rAd_M_Ecpm");
                NotifyReward?.Invoke();
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdReward_M_ECPM);
                break;
            default:
                Logging.Log("QV >> give reward to user after watching rAd_L_Ecpm");
                NotifyReward?.Invoke();
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdReward_L_ECPM);
                break;
        }

        SetRewardedTier(true, false, false);
        LoadRewardedVideo();
    }

    // A shown rewarded object is used up: a fresh one takes the field (the old one is left as it is).
    void RewardedClosed(EcpmTier tier)
    {
        if (!IsRewardedTier(tier))
        {
            return;
        }

        var ids = ADMOB_ID!;
        switch (tier)
        {
            case EcpmTier.High:
                RewardVideoMediumECPM -= LoadRewardedVideo;
                rAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("QV >> Admob:rad:Closed_H_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdClosed_H_ECPM);
                rewardBasedVideoHighEcpm = new RewardedAd(ids.ADMOB_REWARDED_AD_ID_High_ECPM);
                break;
            case EcpmTier.Medium:
                RewardVideoLowECPM -= LoadRewardedVideo;
                rAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("QV >> Admob:rad:Closed");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdClosed_M_ECPM);
                rewardBasedVideoMediumEcpm = new RewardedAd(ids.ADMOB_REWARDED_AD_ID_Medium_ECPM);
                break;
            default:
                rAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("QV >> Admob:rad:Closed_L_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdClosed_L_ECPM);
                rewardBasedVideoLowEcpm = new RewardedAd(ids.ADMOB_REWARDED_AD_ID_Low_ECPM);
                break;
        }
    }

    static void SetRewardedTier(bool high, bool medium, bool low)
    {
        RewardVideo_High_ECPM = high;
        RewardVideo_Medium_Ecpm = medium;
        RewardVideo_Low_Ecpm = low;
    }
}
