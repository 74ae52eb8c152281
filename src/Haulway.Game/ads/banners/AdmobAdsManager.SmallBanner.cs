using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The standard small banner (320 by 50, top centre). A banner always loads hidden and becomes visible
// only through a show call. A failed tier raises the next tier's fallback event, to which the load
// added itself; after the Low tier fails the banner stops for the run. Every event job tests its own
// tier first and drops a stale event without a line.
public sealed partial class AdmobAdsManager
{
    public override void LoadSmallBanner()
    {
        if (!isAdmobInitialized
            || !PreferenceManager.GetAdsStatus()
            || IsSmallBannerReady()
            || smallBannerStatus == AdLoadingStatus.Loading
            || AdTypes == AdType.NoAd
            || isSmallBannerFailed
            || Constants.bannerRemoteStatus == "0")
        {
            return;
        }

        if (!AdsDevice.IsOnline())
        {
            return;
        }

        var ids = ADMOB_ID!;
        BannerView view;
        if (SmallBanner_High_Ecpm)
        {
            Logging.Log("QV >> Admob:smallBanner:LoadRequest_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadSmallBanner_H_Ecpm);
            SmallBannerMediumECPM += LoadSmallBanner;
            // A new view takes the slot; the one it replaces stays alive, unreferenced.
            view = SmallBanner_High_ECPM = new BannerView(ids.ADMOB_BANNER_AD_ID_HIGH__ECPM, AdSize.Banner, AdPosition.Top);
            BindSmallBannerEvents();
        }
        else if (SmallBanner_Medium_Ecpm)
        {
            Logging.Log("QV >> Admob:smallBanner:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadSmallBanner_M_Ecpm);
            SmallBannerLowEcpm += LoadSmallBanner;
            view = SmallBanner_Medium_ECPM = new BannerView(ids.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, AdSize.Banner, AdPosition.Top);
            BindSmallBannerEvents2();
        }
        else if (SmallBanner_LowEcpm)
        {
            Logging.Log("QV >> Admob:smallBanner:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadSmallBanner_L_Ecpm);
            view = SmallBanner_Low_ECPM = new BannerView(ids.ADMOB_BANNER_AD_ID_LOW__ECPM, AdSize.Banner, AdPosition.Top);
            BindSmallBannerEvents3();
        }
        else
        {
            return;
        }

        // The loading state is not set here: only the loaded and failed jobs change it.
        view.LoadAd(new AdRequest());
        view.Hide();
    }

    public override void ShowSmallBanner(AdPosition position)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd || Constants.bannerRemoteStatus == "0")
            {
                return;
            }

            BannerView? view;
            string displayLine;
            if (SmallBanner_High_Ecpm)
            {
                Logging.Log("QV >> Admob:smallBanner:ShowCall_H_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowSmallBanner_H_Ecpm);
                (view, displayLine) = (SmallBanner_High_ECPM, "QV >> Admob:smallBanner:WillDisplay");
            }
            else if (SmallBanner_Medium_Ecpm)
            {
                Logging.Log("QV >> Admob:smallBanner:ShowCall_M_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowSmallBanner_M_Ecpm);
                (view, displayLine) = (SmallBanner_Medium_ECPM, "QV >> Admob:smallBanner:WillDisplay_M_Ecpm");
            }
            else if (SmallBanner_LowEcpm)
            {
                Logging.Log("QV >> Admob:smallBanner:ShowCall_L_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowSmallBanner_L_Ecpm);
                (view, displayLine) = (SmallBanner_Low_ECPM, "QV >> Admob:smallBanner:WillDisplay_L_Ecpm");
            }
            else
            {
                return;
            }

            if (view != null)
            {
                // The loaded flag is not consulted: a view that exists is shown, ad or not.
                Logging.Log(displayLine);
                view.Hide();
                view.Show();
                view.SetPosition(position);
            }
            else if (SmallBanner_LowEcpm)
            {
                LoadSmallBanner();
            }
        }
        catch (Exception e)
        {
            Logging.Log("Small Banner Error: " + e.Message);
        }
    }

    public override void HideSmallBannerEvent()
    {
        if (Constants.bannerRemoteStatus == "0")
        {
            return;
        }

        Logging.Log("QV >> Admob:smallBanner:Hide");
        SmallBanner_High_ECPM?.Hide();
        SmallBanner_Medium_ECPM?.Hide();
        SmallBanner_Low_ECPM?.Hide();
    }

    public override bool IsSmallBannerReady() => isSmallBannerLoaded;

    void BindSmallBannerEvents()
    {
        var view = SmallBanner_High_ECPM!;
        view.Loaded += SmallBanner_HandleOnAdLoaded;
        view.FailedToLoad += SmallBanner_HandleOnAdFailedToLoad;
        view.Opening += SmallBanner_HandleOnAdOpened;
        view.Closed += SmallBanner_HandleOnAdClosed;
    }

    void BindSmallBannerEvents2()
    {
        var view = SmallBanner_Medium_ECPM!;
        view.Loaded += SmallBanner_HandleOnAdLoaded2;
        view.FailedToLoad += SmallBanner_HandleOnAdFailedToLoad2;
        view.Opening += SmallBanner_HandleOnAdOpened2;
        view.Closed += SmallBanner_HandleOnAdClosed2;
    }

    void BindSmallBannerEvents3()
    {
        var view = SmallBanner_Low_ECPM!;
        view.Loaded += SmallBanner_HandleOnAdLoaded3;
        view.FailedToLoad += SmallBanner_HandleOnAdFailedToLoad3;
        view.Opening += SmallBanner_HandleOnAdOpened3;
        view.Closed += SmallBanner_HandleOnAdClosed3;
    }

    // SDK thread: every handler only hands its job to the frame loop.
    public void SmallBanner_HandleOnAdLoaded() => AdsMainThread.Run(() => SmallBannerLoaded(EcpmTier.High));

    public void SmallBanner_HandleOnAdFailedToLoad(AdError args) => AdsMainThread.Run(() => SmallBannerFailed(EcpmTier.High, args));

    public void SmallBanner_HandleOnAdOpened() => AdsMainThread.Run(() => SmallBannerOpened(EcpmTier.High));

    public void SmallBanner_HandleOnAdClosed() => AdsMainThread.Run(() => SmallBannerClosed(EcpmTier.High));

    public void SmallBanner_HandleOnAdLoaded2() => AdsMainThread.Run(() => SmallBannerLoaded(EcpmTier.Medium));

    public void SmallBanner_HandleOnAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => SmallBannerFailed(EcpmTier.Medium, args));

    public void SmallBanner_HandleOnAdOpened2() => AdsMainThread.Run(() => SmallBannerOpened(EcpmTier.Medium));

    public void SmallBanner_HandleOnAdClosed2() => AdsMainThread.Run(() => SmallBannerClosed(EcpmTier.Medium));

    public void SmallBanner_HandleOnAdLoaded3() => AdsMainThread.Run(() => SmallBannerLoaded(EcpmTier.Low));

    public void SmallBanner_HandleOnAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => SmallBannerFailed(EcpmTier.Low, args));

    public void SmallBanner_HandleOnAdOpened3() => AdsMainThread.Run(() => SmallBannerOpened(EcpmTier.Low));

    public void SmallBanner_HandleOnAdClosed3() => AdsMainThread.Run(() => SmallBannerClosed(EcpmTier.Low));

    // Main thread: the jobs.
    static bool IsSmallBannerTier(EcpmTier tier) => tier switch
    {
        EcpmTier.High => SmallBanner_High_Ecpm,
        EcpmTier.Medium => SmallBanner_Medium_Ecpm,
        _ => SmallBanner_LowEcpm,
    };

    static void SetSmallBannerTier(EcpmTier tier)
    {
        SmallBanner_High_Ecpm = tier == EcpmTier.High;
        SmallBanner_Medium_Ecpm = tier == EcpmTier.Medium;
        SmallBanner_LowEcpm = tier == EcpmTier.Low;
    }

    void SmallBannerLoaded(EcpmTier tier)
    {
        if (!IsSmallBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallBanner:Loaded_" + TierLetter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallBannerLoaded_H_Ecpm, tier));
        smallBannerStatus = AdLoadingStatus.Loaded;
        switch (tier)
        {
            case EcpmTier.High:
                SetSmallBannerTier(EcpmTier.High);
                SmallBannerMediumECPM -= LoadSmallBanner;
                isSmallBannerLoaded = true;
                break;
            case EcpmTier.Medium:
                SmallBannerLowEcpm -= LoadSmallBanner;
                isSmallBannerLoaded = true;
                SetSmallBannerTier(EcpmTier.Medium);
                break;
            default:
                SetSmallBannerTier(EcpmTier.Low);
                isSmallBannerLoaded = true;
                break;
        }
    }

    // The loaded flag is cleared and the tier moved before the next tier's event is raised.
    void SmallBannerFailed(EcpmTier tier, AdError args)
    {
        if (!IsSmallBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallBanner:NoInventory_" + TierLetter(tier) + "_Ecpm :: " + args);
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallBannerNoInventory_H_Ecpm, tier));
        smallBannerStatus = AdLoadingStatus.NoInventory;
        isSmallBannerLoaded = false;
        switch (tier)
        {
            case EcpmTier.High:
                SetSmallBannerTier(EcpmTier.Medium);
                Volatile.Read(ref smallBannerMediumECPMList)?.Invoke();
                break;
            case EcpmTier.Medium:
                SetSmallBannerTier(EcpmTier.Low);
                Volatile.Read(ref smallBannerLowEcpmList)?.Invoke();
                break;
            default:
                SetSmallBannerTier(EcpmTier.High);
                isSmallBannerFailed = true;
                break;
        }
    }

    void SmallBannerOpened(EcpmTier tier)
    {
        if (!IsSmallBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallBanner:Displayed_" + TierLetter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallBannerDisplayed_H_Ecpm, tier));
        if (tier == EcpmTier.High)
        {
            SmallBannerMediumECPM -= LoadSmallBanner;
        }
        else if (tier == EcpmTier.Medium)
        {
            SmallBannerLowEcpm -= LoadSmallBanner;
        }
    }

    void SmallBannerClosed(EcpmTier tier)
    {
        if (!IsSmallBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:smallBanner:Closed_" + TierLetter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.SmallBannerClosed_H_Ecpm, tier));
        if (tier == EcpmTier.High)
        {
            SmallBannerMediumECPM -= LoadSmallBanner;
        }
        else if (tier == EcpmTier.Medium)
        {
            SmallBannerLowEcpm -= LoadSmallBanner;
        }

        SetSmallBannerTier(EcpmTier.High);
    }

    /// <summary>The report point of <paramref name="tier"/> in a run of three that starts with the High one.</summary>
    static AdmobGAEvents Tiered(AdmobGAEvents high, EcpmTier tier) => (AdmobGAEvents)((int)high + (int)tier);
}
