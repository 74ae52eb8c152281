using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The interstitial and its tier waterfall. A load goes to the tier the flags name, High first; a failure
// job moves the flags down and raises the next tier's fallback event, to which the load subscribed
// itself, so the load runs again for that tier. After the Low tier fails the format stops for the run.
public sealed partial class AdmobAdsManager
{
    public override void LoadInterstitial()
    {
        if (!isAdmobInitialized
            || IsInterstitialAdReady()
            || iAdStatus == AdLoadingStatus.Loading
            || !PreferenceManager.GetAdsStatus()
            || Constantss.adsRemoteConfigStatus == "0"
            || AdTypes == AdType.NoAd
            || isInterstitialADFailed
            || !AdsDevice.IsOnline())
        {
            return;
        }

        InterstitialAd? ad;
        if (Interstitial_High)
        {
            Logging.Log("QV >> Admob:iad:LoadRequest_H_Ecpm");
            mediumECPM += LoadInterstitial;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialHighAd);
            BindIntertitialEvents();
            ad = interstitial;
        }
        else if (Interstitial_Medium)
        {
            Logging.Log("QV >> Admob:iad:LoadRequest_M_Ecpm");
            lowEcpm += LoadInterstitial;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialMediumAd);
            BindIntertitial2Events();
            ad = interstitial2;
        }
        else if (Interstitial_Low)
        {
            Logging.Log("QV >> Admob:iad:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialLowAd);
            BindIntertitial3Events();
            ad = interstitial3;
        }
        else
        {
            return;
        }

        ad!.LoadAd(new AdRequest());
        iAdStatus = AdLoadingStatus.Loading;
    }

    public override void ShowInterstitial()
    {
        if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd)
        {
            return;
        }

        InterstitialAd? ad;
        string displayLine;
        if (Interstitial_High)
        {
            ShowCall("QV >> Admob:iad:ShowCall_H_Ecpm", AdmobGAEvents.ShowInterstitialAdHigh);
            ad = interstitial;
            displayLine = "QV >> Admob:iad:WillDisplay";
        }
        else if (Interstitial_Medium)
        {
            ShowCall("QV >> Admob:iad:ShowCall_M_Ecmp", AdmobGAEvents.ShowInterstitialAdMedium);
            ad = interstitial2;
            displayLine = "QV >> Admob:iad:WillDisplay_M_Ecpm";
        }
        else if (Interstitial_Low)
        {
            ShowCall("QV >> Admob:iad:ShowCall_L_Ecmp", AdmobGAEvents.ShowInterstitialAdLow);
            ad = interstitial3;
            displayLine = "QV >> Admob:iad:WillDisplay";
        }
        else
        {
            return;
        }

        if (ad != null && ad.IsLoaded())
        {
            Logging.Log(displayLine);
            ad.Show();
        }
    }

    static void ShowCall(string onlineLine, AdmobGAEvents onlineEvent)
    {
        if (AdsDevice.IsOnline())
        {
            Logging.Log(onlineLine);
            AdmobGA_Helper.GA_Log(onlineEvent);
        }
        else
        {
            Logging.Log("QV >> Admob:iad:ShowCall:Offline");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstialOffline);
        }
    }

    public override bool IsInterstitialAdReady()
    {
        var ad = Interstitial_High ? interstitial : Interstitial_Medium ? interstitial2 : interstitial3;
        return ad != null && ad.IsLoaded();
    }

    // Binding adds the four handlers every time a tier is requested: an object requested twice carries them twice.
    void BindIntertitialEvents()
    {
        interstitial!.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpened;
        interstitial.Closed += HandleOnAdClosed;
    }

    void BindIntertitial2Events()
    {
        interstitial2!.Loaded += HandleOnAdLoaded2;
        interstitial2.FailedToLoad += HandleOnAdFailedToLoad2;
        interstitial2.Opening += HandleOnAdOpened2;
        interstitial2.Closed += HandleOnAdClosed2;
    }

    void BindIntertitial3Events()
    {
        interstitial3!.Loaded += HandleOnAdLoaded3;
        interstitial3.FailedToLoad += HandleOnAdFailedToLoad3;
        interstitial3.Opening += HandleOnAdOpened3;
        interstitial3.Closed += HandleOnAdClosed3;
    }

    // SDK thread: every handler only hands its job to the frame loop.
    public void HandleOnAdLoaded() => AdsMainThread.Run(InterstitialLoadedHigh);

    public void HandleOnAdFailedToLoad(AdError args) => AdsMainThread.Run(() => InterstitialFailedHigh(args));

    public void HandleOnAdOpened() => AdsMainThread.Run(InterstitialOpenedHigh);

    public void HandleOnAdClosed() => AdsMainThread.Run(InterstitialClosedHigh);

    public void HandleOnAdLoaded2() => AdsMainThread.Run(InterstitialLoadedMedium);

    public void HandleOnAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => InterstitialFailedMedium(args));

    public void HandleOnAdOpened2() => AdsMainThread.Run(InterstitialOpenedMedium);

    public void HandleOnAdClosed2() => AdsMainThread.Run(InterstitialClosedMedium);

    public void HandleOnAdLoaded3() => AdsMainThread.Run(InterstitialLoadedLow);

    public void HandleOnAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => InterstitialFailedLow(args));

    public void HandleOnAdOpened3() => AdsMainThread.Run(InterstitialOpenedLow);

    public void HandleOnAdClosed3() => AdsMainThread.Run(InterstitialClosedLow);

    // Main thread: the jobs.
    void InterstitialLoadedHigh()
    {
        if (!Interstitial_High)
        {
            return;
        }

        iAdStatus = AdLoadingStatus.Loaded;
        Logging.Log("QV >> Admob:iad:Loaded_H_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdLoadedHigh);
        mediumECPM -= LoadInterstitial;
        SetInterstitialTier(true, false, false);
    }

    void InterstitialLoadedMedium()
    {
        if (!Interstitial_Medium)
        {
            return;
        }

        iAdStatus = AdLoadingStatus.Loaded;
        Logging.Log("QV >> Admob:iad:Loaded_M_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdLoadedMedium);
        lowEcpm -= LoadInterstitial;
        SetInterstitialTier(false, true, false);
    }

    void InterstitialLoadedLow()
    {
        if (!Interstitial_Low)
        {
            return;
        }

        iAdStatus = AdLoadingStatus.Loaded;
        Logging.Log("QV >> Admob:iad:Loaded_L_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdLoadedLow);
        SetInterstitialTier(false, false, true);
    }

    // A failure moves the flags before it raises the next tier's event, so the load that runs again
    // finds the next tier current and not loading.
    void InterstitialFailedHigh(AdError args)
    {
        if (!Interstitial_High)
        {
            return;
        }

        iAdStatus = AdLoadingStatus.NoInventory;
        Logging.Log("QV >> Admob:iad:NoInventory_H_Ecpm :: " + args);
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdNoInventoryHigh);
        Interstitial_High = false;
        Interstitial_Medium = true;
        Volatile.Read(ref mediumECPMList)?.Invoke();
    }

    void InterstitialFailedMedium(AdError args)
    {
        if (!Interstitial_Medium)
        {
            return;
        }

        iAdStatus = AdLoadingStatus.NoInventory;
        Logging.Log("QV >> Admob:iad:NoInventory_M_Ecpm :: " + args);
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdNoInventoryMedium);
        SetInterstitialTier(false, false, true);
        Volatile.Read(ref lowEcpmList)?.Invoke();
    }

    void InterstitialFailedLow(AdError args)
    {
        if (!Interstitial_Low)
        {
            return;
        }

        iAdStatus = AdLoadingStatus.NoInventory;
        Logging.Log("QV >> Admob:iad:NoInventory_L_Ecpm :: " + args);
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdNoInventorylow);
        SetInterstitialTier(true, false, false);
        isInterstitialADFailed = true;
    }

    void InterstitialOpenedHigh()
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        Constantss.isAdPlaying = true;
        if (!Interstitial_High)
        {
            return;
        }

        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdDisplayedHigh);
        Logging.Log("QV >> Admob:iad:Displayed_H_Ecpm");
        mediumECPM -= LoadInterstitial;
    }

    void InterstitialOpenedMedium()
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        Constantss.isAdPlaying = true;
        if (!Interstitial_Medium)
        {
            return;
        }

        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdDisplayedMedium);
        Logging.Log("QV >> Admob:iad:Displayed_M_Ecpm");
        lowEcpm -= LoadInterstitial;
    }

    void InterstitialOpenedLow()
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        Constantss.isAdPlaying = true;
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdDisplayedLow);
        Logging.Log("QV >> Admob:iad:Displayed_L_Ecpm");
    }

    void InterstitialClosedHigh()
    {
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdClosed_High_ECPM);
        Constantss.isAdPlaying = false;
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (!Interstitial_High)
        {
            return;
        }

        interstitial = RenewInterstitial(interstitial, ADMOB_ID!.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM);
        mediumECPM -= LoadInterstitial;
        SetInterstitialTier(true, false, false);
        Logging.Log("QV >> Admob:iad:Closed_H_Ecpm");
    }

    void InterstitialClosedMedium()
    {
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdClosed_Medium_ECPM);
        Constantss.isAdPlaying = false;
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (!Interstitial_Medium)
        {
            return;
        }

        lowEcpm -= LoadInterstitial;
        interstitial2 = RenewInterstitial(interstitial2, ADMOB_ID!.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM);
        SetInterstitialTier(true, false, false);
        Logging.Log("QV >> Admob:iad:Closed_M_Ecpm");
    }

    void InterstitialClosedLow()
    {
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdClosed_Low_ECPM);
        Constantss.isAdPlaying = false;
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (!Interstitial_Low)
        {
            return;
        }

        interstitial3 = RenewInterstitial(interstitial3, ADMOB_ID!.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM);
        SetInterstitialTier(true, false, false);
        Logging.Log("QV >> Admob:iad:Closed_L_Ecpm");
    }

    // A shown ad is used up: destroy the object and put a fresh one, with no handlers yet, in its place.
    static InterstitialAd RenewInterstitial(InterstitialAd? old, string adUnitId)
    {
        old?.Destroy();
        return new InterstitialAd(adUnitId);
    }

    static void SetInterstitialTier(bool high, bool medium, bool low)
    {
        Interstitial_High = high;
        Interstitial_Medium = medium;
        Interstitial_Low = low;
    }

    // The video interstitial: the manager offers no video objects, so these only report.
    public override void LoadVideo() =>
        throw new NotSupportedException("the video interstitial is not offered: the ads manager creates no video ad objects");

    public override bool IsVideoAdReady()
    {
        var ad = Video_High_Ecpm ? videoAd : Video_Medium_Ecpm ? videoAd2 : videoAd3;
        return ad != null && ad.IsLoaded();
    }

    public override void ShowVideo()
    {
        if (AdTypes == AdType.NoAd)
        {
            return;
        }

        InterstitialAd? ad;
        string displayLine;
        AdmobGAEvents displayEvent;
        if (Video_High_Ecpm)
        {
            Logging.Log("QV >> Admob:vad:ShowCall_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowVideoAd_H_ECPM);
            (ad, displayLine, displayEvent) = (videoAd, "QV >> Admob:vad:WillDisplay", AdmobGAEvents.VideoAdWillDisplay_H_ECPM);
        }
        else if (Video_Medium_Ecpm)
        {
            Logging.Log("QV >> Admob:vad:ShowCall_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowVideoAd_M_ECPM);
            (ad, displayLine, displayEvent) = (videoAd2, "QV >> Admob:vad:WillDisplay_M_Ecpm", AdmobGAEvents.VideoAdWillDisplay_M_ECPM);
        }
        else if (Video_Low_Ecpm)
        {
            Logging.Log("QV >> Admob:vad:ShowCall_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowVideoAd_L_ECPM);
            (ad, displayLine, displayEvent) = (videoAd3, "QV >> Admob:vad:WillDisplay_L_Ecpm", AdmobGAEvents.VideoAdWillDisplay_L_ECPM);
        }
        else
        {
            return;
        }

        if (ad != null && ad.IsLoaded())
        {
            Logging.Log(displayLine);
            AdmobGA_Helper.GA_Log(displayEvent);
            ad.Show();
        }
    }
}
