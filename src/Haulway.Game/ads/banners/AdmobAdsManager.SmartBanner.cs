using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The small smart banner: full width at the top, height picked by the SDK. It behaves like the
// adaptive banner except that hiding hides only the current tier's view, and its High tier's closed
// and paid handlers write a line on the SDK's thread before handing on their job.
public sealed partial class AdmobAdsManager
{
    /// <summary>Requests the small smart banner (not part of the facade).</summary>
    public void LoadSmallSmartBanner()
    {
        if (!PreferenceManager.GetAdsStatus()
            || IsSmallSmartBannerReady()
            || smallSmartBannerStatus == AdLoadingStatus.Loading
            || AdTypes == AdType.NoAd
            || !AdsDevice.IsOnline())
        {
            return;
        }

        var ids = ADMOB_ID!;
        BannerView view;
        if (SmallSmartBanner_High_Ecpm)
        {
            Logging.Log("QV >> Admob:smallSmartBanner:LoadRequest");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadSmallSmartBanner_H_Ecpm);
            SmallsmartBannermediumEcpm += LoadSmallSmartBanner;
            SmallSmartBannerHighEcpm?.Destroy();
            view = SmallSmartBannerHighEcpm = new BannerView(ids.ADMOB_BANNER_AD_ID_HIGH__ECPM, AdSize.SmartBanner, AdPosition.Top);
            BindSmallSmartBannerEvents();
        }
        else if (SmallSmartBanner_Medium_Ecpm)
        {
            Logging.Log("QV >> Admob:smallSmartBanner:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadSmallSmartBanner_M_Ecpm);
            SmallsmartBannerLowEcpm += LoadSmallSmartBanner;
            SmallSmartBannermediumEcpm?.Destroy();
            view = SmallSmartBannermediumEcpm = new BannerView(ids.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, AdSize.SmartBanner, AdPosition.Top);
            BindSmallSmartBannerEvents2();
        }
        else if (SmallSmartBanner_Low_Ecpm)
        {
            Logging.Log("QV >> Admob:smallSmartBanner:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadSmallSmartBanner_L_Ecpm);
            SmallSmartBannerLowEcpm?.Destroy();
            view = SmallSmartBannerLowEcpm = new BannerView(ids.ADMOB_BANNER_AD_ID_LOW__ECPM, AdSize.SmartBanner, AdPosition.Top);
            BindSmallSmartBannerEvents3();
        }
        else
        {
            return;
        }

        view.LoadAd(new AdRequest());
        view.Hide();
    }

    public override void ShowSmallSmartBanner(AdPosition position)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd)
            {
                return;
            }

            BannerView? view;
            string displayLine;
            if (SmallSmartBanner_High_Ecpm)
            {
                Logging.Log("QV >> Admob:smallSmartBanner:ShowCall_H_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowSmallSmartBanner_H_Ecpm);
                (view, displayLine) = (SmallSmartBannerHighEcpm, "QV >> Admob:smallSmartBanner:WillDisplay_H_Ecpm");
            }
            else if (SmallSmartBanner_Medium_Ecpm)
            {
                Logging.Log("QV >> Admob:smallSmartBanner:ShowCall_M_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowSmallSmartBanner_M_Ecpm);
                (view, displayLine) = (SmallSmartBannermediumEcpm, "QV >> Admob:smallSmartBanner:WillDisplay_M_Ecpm");
            }
            else if (SmallSmartBanner_Low_Ecpm)
            {
                Logging.Log("QV >> Admob:smallSmartBanner:ShowCall_L_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowSmallSmartBanner_L_Ecpm);
                (view, displayLine) = (SmallSmartBannerLowEcpm, "QV >> Admob:smallSmartBanner:WillDisplay_L_Ecpm");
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
            else if (SmallSmartBanner_Low_Ecpm)
            {
                Logging.Log("QV >> Admob:smallSmartBanner:AdNotLoaded");
                LoadSmallSmartBanner();
            }
        }
        catch (Exception e)
        {
            Logging.Log("Small Smart Banner Error: " + e.Message);
        }
    }

    /// <summary>Hides the current tier's smart banner only.</summary>
    public override void HideSmallSmartBannerEvent()
    {
        var view = SmallSmartBanner_High_Ecpm ? SmallSmartBannerHighEcpm
            : SmallSmartBanner_Medium_Ecpm ? SmallSmartBannermediumEcpm
            : SmallSmartBanner_Low_Ecpm ? SmallSmartBannerLowEcpm
            : null;
        if (view != null)
        {
            Logging.Log("QV >> Admob:smallSmartBanner:Hide");
            view.Hide();
        }
    }

    public override bool IsSmallSmartBannerReady() => isSmallSmartBannerLoaded;

    void BindSmallSmartBannerEvents()
    {
        var view = SmallSmartBannerHighEcpm!;
        view.Loaded += SmartBanner_HandleAdLoaded;
        view.FailedToLoad += SmartBanner_HandleAdFailedToLoad;
        view.Opening += SmartBanner_HandleAdOpened;
        view.Closed += SmartBanner_HandleAdClosed;
        view.Paid += SmartBanner_HandleAdLeftApplication;
    }

    void BindSmallSmartBannerEvents2()
    {
        var view = SmallSmartBannermediumEcpm!;
        view.Loaded += SmartBanner_HandleAdLoaded2;
        view.FailedToLoad += SmartBanner_HandleAdFailedToLoad2;
        view.Opening += SmartBanner_HandleAdOpened2;
        view.Closed += SmartBanner_HandleAdClosed2;
        view.Paid += SmartBanner_HandleAdLeftApplication2;
    }

    void BindSmallSmartBannerEvents3()
    {
        var view = SmallSmartBannerLowEcpm!;
        view.Loaded += SmartBanner_HandleAdLoaded3;
        view.FailedToLoad += SmartBanner_HandleAdFailedToLoad3;
        view.Opening += SmartBanner_HandleAdOpened3;
        view.Closed += SmartBanner_HandleAdClosed3;
        view.Paid += SmartBanner_HandleAdLeftApplication3;
    }

    // SDK thread: every handler hands its job to the frame loop; two of them write a line first.
    public void SmartBanner_HandleAdLoaded() => AdsMainThread.Run(() => SmartBannerLoaded(EcpmTier.High));

    public void SmartBanner_HandleAdFailedToLoad(AdError args) => AdsMainThread.Run(() => SmartBannerFailed(EcpmTier.High, args));

    public void SmartBanner_HandleAdOpened() => AdsMainThread.Run(() => SmartBannerOpened(EcpmTier.High));

    public void SmartBanner_HandleAdClosed()
    {
        Logging.Log("HandleAdClosed event received");
        AdsMainThread.Run(() => SmartBannerClosed(EcpmTier.High));
    }

    public void SmartBanner_HandleAdLeftApplication(AdValue value)
    {
        Logging.Log("HandleAdLeftApplication event received");
        AdsMainThread.Run(() => SmartBannerClicked(EcpmTier.High));
    }

    public void SmartBanner_HandleAdLoaded2() => AdsMainThread.Run(() => SmartBannerLoaded(EcpmTier.Medium));

    public void SmartBanner_HandleAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => SmartBannerFailed(EcpmTier.Medium, args));

    public void SmartBanner_HandleAdOpened2() => AdsMainThread.Run(() => SmartBannerOpened(EcpmTier.Medium));

    public void SmartBanner_HandleAdClosed2() => AdsMainThread.Run(() => SmartBannerClosed(EcpmTier.Medium));

    public void SmartBanner_HandleAdLeftApplication2(AdValue value) => AdsMainThread.Run(() => SmartBannerClicked(EcpmTier.Medium));

    public void SmartBanner_HandleAdLoaded3() => AdsMainThread.Run(() => SmartBannerLoaded(EcpmTier.Low));

    public void SmartBanner_HandleAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => SmartBannerFailed(EcpmTier.Low, args));

    public void SmartBanner_HandleAdOpened3() => AdsMainThread.Run(() => SmartBannerOpened(EcpmTier.Low));

    public void SmartBanner_HandleAdClosed3() => AdsMainThread.Run(() => SmartBannerClosed(EcpmTier.Low));

    public void SmartBanner_HandleAdLeftApplication3(AdValue value) => AdsMainThread.Run(() => SmartBannerClicked(EcpmTier.Low));

    // Main thread: the jobs.
    static bool IsSmartBannerTier(EcpmTier tier) => tier switch
    {
        EcpmTier.High => SmallSmartBanner_High_Ecpm,
        EcpmTier.Medium => SmallSmartBanner_Medium_Ecpm,
        _ => SmallSmartBanner_Low_Ecpm,
    };

    void CancelSmartFallback(EcpmTier tier)
    {
        if (tier == EcpmTier.High)
        {
            SmallsmartBannermediumEcpm -= LoadSmallSmartBanner;
        }
        else if (tier == EcpmTier.Medium)
        {
            SmallsmartBannerLowEcpm -= LoadSmallSmartBanner;
        }
    }

    void SmartBannerLoaded(EcpmTier tier)
    {
        if (!IsSmartBannerTier(tier))
        {
            return;
        }

        Logging.Log(tier switch
        {
            EcpmTier.High => "QV >> Admob:smallSmartBanner:Loaded",
            EcpmTier.Medium => "QV >> Admob:smallSmartBanner:Loaded_M_Ecpm)",
            _ => "QV >> Admob:smallSmartBanner:Loaded_L_Ecpm)",
        });
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallSmartBannerLoaded_H_Ecpm, tier));
        smallSmartBannerStatus = AdLoadingStatus.Loaded;
        CancelSmartFallback(tier);
        isSmallSmartBannerLoaded = true;
    }

    void SmartBannerFailed(EcpmTier tier, AdError args)
    {
        if (!IsSmartBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallSmartBanner:NoInventory_" + TierLetter(tier) + "_Ecpm :: " + args);
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallSmartBannerNoInventory_H_Ecpm, tier));
        smallSmartBannerStatus = AdLoadingStatus.NoInventory;
        switch (tier)
        {
            case EcpmTier.High:
                SmallSmartBanner_High_Ecpm = false;
                SmallSmartBanner_Medium_Ecpm = true;
                SmallSmartBanner_Low_Ecpm = false;
                isSmallSmartBannerLoaded = false;
                Volatile.Read(ref smallsmartBannermediumEcpmList)?.Invoke();
                break;
            case EcpmTier.Medium:
                SmallSmartBanner_High_Ecpm = false;
                SmallSmartBanner_Medium_Ecpm = false;
                SmallSmartBanner_Low_Ecpm = true;
                isSmallSmartBannerLoaded = false;
                Volatile.Read(ref smallsmartBannerLowEcpmList)?.Invoke();
                break;
            default:
                isSmallSmartBannerLoaded = false;
                break;
        }
    }

    void SmartBannerOpened(EcpmTier tier)
    {
        if (!IsSmartBannerTier(tier))
        {
            return;
        }

        Logging.Log(tier switch
        {
            EcpmTier.High => "QV >> Admob:smallSmartBanner:Displayed",
            EcpmTier.Medium => "QV >> Admob:smallSmartBanner:Displayed_M_Ecpm",
            _ => "QV >> Admob:smallSmartBanner:Displayed_L_Ecpm",
        });
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallSmartBannerDisplayed_H_Ecpm, tier));
        CancelSmartFallback(tier);
    }

    void SmartBannerClosed(EcpmTier tier)
    {
        if (!IsSmartBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallSmartBanner:Closed");
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallSmartBannerClosed_H_Ecpm, tier));
        CancelSmartFallback(tier);
    }

    void SmartBannerClicked(EcpmTier tier)
    {
        if (!IsSmartBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallSmartBanner:Clicked");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.SmallSmartBannerClicked);
        CancelSmartFallback(tier);
    }
}
