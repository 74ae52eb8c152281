using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The small adaptive banner: full screen width at the top. It shares the small banner's ad units but
// has fewer load guards, replaces (destroys) a slot's old view, counts its paid event as a click, and
// only failures move its tier: once at Low it stays there and every later load asks the Low tier again.
public sealed partial class AdmobAdsManager
{
    public override void LoadSmallAdaptiveBanner()
    {
        if (!PreferenceManager.GetAdsStatus()
            || IsSmallAdaptiveBannerReady()
            || smallAdaptiveBannerStatus == AdLoadingStatus.Loading
            || AdTypes == AdType.NoAd
            || !AdsDevice.IsOnline())
        {
            return;
        }

        var ids = ADMOB_ID!;
        var size = AdSize.AnchoredAdaptive(AdSize.FullWidth);
        BannerView view;
        if (smallAdaptiveBanner_High_Ecpm)
        {
            Logging.Log("QV >> Admob:smallAdaptiveBanner:LoadRequest_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadSmallAdaptiveBanner_H_Ecpm);
            SmallAdaptivebannerMediumEcpm += LoadSmallAdaptiveBanner;
            SmallAdaptiveBannerhighEcpm?.Destroy();
            view = SmallAdaptiveBannerhighEcpm = new BannerView(ids.ADMOB_BANNER_AD_ID_HIGH__ECPM, size, AdPosition.Top);
            BindSmallAdaptiveBannerEvents();
        }
        else if (SmallAdaptiveBanner_Medium_Ecpm)
        {
            Logging.Log("QV >> Admob:smallAdaptiveBanner:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadSmallAdaptiveBanner_M_Ecpm);
            SmallAdaptivebannerLowEcpm += LoadSmallAdaptiveBanner;
            SmallAdaptiveBannerMediumEcpm?.Destroy();
            view = SmallAdaptiveBannerMediumEcpm = new BannerView(ids.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, size, AdPosition.Top);
            BindSmallAdaptiveBannerEvents2();
        }
        else if (SmallAdaptiveBanner_Low_Ecpm)
        {
            Logging.Log("QV >> Admob:smallAdaptiveBanner:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadSmallAdaptiveBanner_L_Ecpm);
            SmallAdaptiveBannerLowEcpm?.Destroy();
            view = SmallAdaptiveBannerLowEcpm = new BannerView(ids.ADMOB_BANNER_AD_ID_LOW__ECPM, size, AdPosition.Top);
            BindSmallAdaptiveBannerEvents3();
        }
        else
        {
            return;
        }

        view.LoadAd(new AdRequest());
        view.Hide();
    }

    public override void ShowSmallAdaptiveBanner(AdPosition position)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd)
            {
                return;
            }

            BannerView? view;
            string displayLine;
            if (smallAdaptiveBanner_High_Ecpm)
            {
                Logging.Log("QV >> Admob:smallAdaptiveBanner:ShowCall_H_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowSmallAdaptiveBanner_H_Ecpm);
                (view, displayLine) = (SmallAdaptiveBannerhighEcpm, "QV >> Admob:smallAdaptiveBanner:WillDisplay_H_Ecpm");
            }
            else if (SmallAdaptiveBanner_Medium_Ecpm)
            {
                Logging.Log("QV >> Admob:smallAdaptiveBanner:ShowCall_M_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowSmallAdaptiveBanner_M_Ecpm);
                (view, displayLine) = (SmallAdaptiveBannerMediumEcpm, "QV >> Admob:smallAdaptiveBanner:WillDisplay_M_Ecpm");
            }
            else if (SmallAdaptiveBanner_Low_Ecpm)
            {
                Logging.Log("QV >> Admob:smallAdaptiveBanner:ShowCall_L_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowSmallAdaptiveBanner_L_Ecpm);
                (view, displayLine) = (SmallAdaptiveBannerLowEcpm, "QV >> Admob:smallAdaptiveBanner:WillDisplay_L_Ecpm");
            }
            else
            {
                return;
            }

            if (view != null)
            {
                Logging.Log(displayLine);
                view.Hide();
                view.Show();
                view.SetPosition(position);
            }
            else if (SmallAdaptiveBanner_Low_Ecpm)
            {
                Logging.Log("QV >> Admob:smallAdaptiveBanner:AdNotLoaded_L_Ecpm");
                LoadSmallAdaptiveBanner();
            }
        }
        catch (Exception e)
        {
            Logging.Log("Small Adaptive Banner Error: " + e.Message);
        }
    }

    public override void HideSmallAdaptiveBannerEvent()
    {
        HideAdaptive(SmallAdaptiveBannerhighEcpm);
        HideAdaptive(SmallAdaptiveBannerMediumEcpm);
        HideAdaptive(SmallAdaptiveBannerLowEcpm);
    }

    static void HideAdaptive(BannerView? view)
    {
        if (view != null)
        {
            Logging.Log("QV >> Admob:smallAdaptiveBanner:Hide");
            view.Hide();
        }
    }

    public override bool IsSmallAdaptiveBannerReady() => isSmallAdaptiveBannerLoaded;

    void BindSmallAdaptiveBannerEvents()
    {
        var view = SmallAdaptiveBannerhighEcpm!;
        view.Loaded += HandleAdLoaded;
        view.FailedToLoad += HandleAdFailedToLoad;
        view.Opening += HandleAdOpened;
        view.Closed += HandleAdClosed;
        view.Paid += HandleAdLeftApplication;
    }

    void BindSmallAdaptiveBannerEvents2()
    {
        var view = SmallAdaptiveBannerMediumEcpm!;
        view.Loaded += HandleAdLoaded2;
        view.FailedToLoad += HandleAdFailedToLoad2;
        view.Opening += HandleAdOpened2;
        view.Closed += HandleAdClosed2;
        view.Paid += HandleAdLeftApplication2;
    }

    void BindSmallAdaptiveBannerEvents3()
    {
        var view = SmallAdaptiveBannerLowEcpm!;
        view.Loaded += HandleAdLoaded3;
        view.FailedToLoad += HandleAdFailedToLoad3;
        view.Opening += HandleAdOpened3;
        view.Closed += HandleAdClosed3;
        view.Paid += HandleAdLeftApplication3;
    }

    // SDK thread: every handler only hands its job to the frame loop.
    public void HandleAdLoaded() => AdsMainThread.Run(() => AdaptiveBannerLoaded(EcpmTier.High));

    public void HandleAdFailedToLoad(AdError args) => AdsMainThread.Run(() => AdaptiveBannerFailed(EcpmTier.High, args));

    public void HandleAdOpened() => AdsMainThread.Run(() => AdaptiveBannerOpened(EcpmTier.High));

    public void HandleAdClosed() => AdsMainThread.Run(() => AdaptiveBannerClosed(EcpmTier.High));

    public void HandleAdLeftApplication(AdValue value) => AdsMainThread.Run(() => AdaptiveBannerClicked(EcpmTier.High));

    public void HandleAdLoaded2() => AdsMainThread.Run(() => AdaptiveBannerLoaded(EcpmTier.Medium));

    public void HandleAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => AdaptiveBannerFailed(EcpmTier.Medium, args));

    public void HandleAdOpened2() => AdsMainThread.Run(() => AdaptiveBannerOpened(EcpmTier.Medium));

    public void HandleAdClosed2() => AdsMainThread.Run(() => AdaptiveBannerClosed(EcpmTier.Medium));

    public void HandleAdLeftApplication2(AdValue value) => AdsMainThread.Run(() => AdaptiveBannerClicked(EcpmTier.Medium));

    public void HandleAdLoaded3() => AdsMainThread.Run(() => AdaptiveBannerLoaded(EcpmTier.Low));

    public void HandleAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => AdaptiveBannerFailed(EcpmTier.Low, args));

    public void HandleAdOpened3() => AdsMainThread.Run(() => AdaptiveBannerOpened(EcpmTier.Low));

    public void HandleAdClosed3() => AdsMainThread.Run(() => AdaptiveBannerClosed(EcpmTier.Low));

    public void HandleAdLeftApplication3(AdValue value) => AdsMainThread.Run(() => AdaptiveBannerClicked(EcpmTier.Low));

    // Main thread: the jobs.
    static bool IsAdaptiveBannerTier(EcpmTier tier) => tier switch
    {
        EcpmTier.High => smallAdaptiveBanner_High_Ecpm,
        EcpmTier.Medium => SmallAdaptiveBanner_Medium_Ecpm,
        _ => SmallAdaptiveBanner_Low_Ecpm,
    };

    // Opening, closed and paid jobs of the High and Medium tiers cancel the entry their tier's request added.
    void CancelAdaptiveFallback(EcpmTier tier)
    {
        if (tier == EcpmTier.High)
        {
            SmallAdaptivebannerMediumEcpm -= LoadSmallAdaptiveBanner;
        }
        else if (tier == EcpmTier.Medium)
        {
            SmallAdaptivebannerLowEcpm -= LoadSmallAdaptiveBanner;
        }
    }

    void AdaptiveBannerLoaded(EcpmTier tier)
    {
        if (!IsAdaptiveBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallAdaptiveBanner:Loaded_" + TierLetter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallAdaptiveBannerLoaded_H_Ecpm, tier));
        smallAdaptiveBannerStatus = AdLoadingStatus.Loaded;
        isSmallAdaptiveBannerLoaded = true;
        CancelAdaptiveFallback(tier);
    }

    void AdaptiveBannerFailed(EcpmTier tier, AdError args)
    {
        if (!IsAdaptiveBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallAdaptiveBanner:NoInventory_" + TierLetter(tier) + "_Ecpm :: " + args);
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallAdaptiveBannerNoInventory_H_Ecpm, tier));
        smallAdaptiveBannerStatus = AdLoadingStatus.NoInventory;
        isSmallAdaptiveBannerLoaded = false;
        switch (tier)
        {
            case EcpmTier.High:
                smallAdaptiveBanner_High_Ecpm = false;
                SmallAdaptiveBanner_Medium_Ecpm = true;
                SmallAdaptiveBanner_Low_Ecpm = false;
                Volatile.Read(ref smallAdaptivebannerMediumEcpmList)?.Invoke();
                break;
            case EcpmTier.Medium:
                smallAdaptiveBanner_High_Ecpm = false;
                SmallAdaptiveBanner_Medium_Ecpm = false;
                SmallAdaptiveBanner_Low_Ecpm = true;
                Volatile.Read(ref smallAdaptivebannerLowEcpmList)?.Invoke();
                break;
        }
    }

    void AdaptiveBannerOpened(EcpmTier tier)
    {
        if (!IsAdaptiveBannerTier(tier))
        {
            return;
        }

        // The Medium tier's opening reports without a line.
        if (tier != EcpmTier.Medium)
        {
            Logging.Log("QV >> Admob:smallAdaptiveBanner:Displayed_" + TierLetter(tier) + "_Ecpm");
        }

        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm, tier));
        CancelAdaptiveFallback(tier);
    }

    void AdaptiveBannerClosed(EcpmTier tier)
    {
        if (!IsAdaptiveBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallAdaptiveBanner:Closed");
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm, tier));
        CancelAdaptiveFallback(tier);
    }

    void AdaptiveBannerClicked(EcpmTier tier)
    {
        if (!IsAdaptiveBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallAdaptiveBanner:Clicked");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.SmallAdaptiveBannerClicked);
        CancelAdaptiveFallback(tier);
    }
}
