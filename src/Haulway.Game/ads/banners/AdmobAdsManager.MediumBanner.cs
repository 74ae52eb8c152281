using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The medium banner: a 300 by 250 rectangle at the bottom-left, loaded hidden through the three tiers
// like the standard small banner. A failure puts its state back to NotLoaded (not NoInventory); any
// closed event, and an opening at the High or Low tier, returns the tier to High.
public sealed partial class AdmobAdsManager
{
    public override void LoadMediumBanner()
    {
        if (!isAdmobInitialized
            || !PreferenceManager.GetAdsStatus()
            || IsMediumBannerReady()
            || mediumBannerStatus == AdLoadingStatus.Loading
            || AdTypes == AdType.NoAd
            || isMediumBannerFailed)
        {
            return;
        }

        if (!AdsDevice.IsOnline())
        {
            return;
        }

        var ids = ADMOB_ID!;
        BannerView view;
        if (MediumBanner_High_Ecpm)
        {
            Logging.Log("QV >> Admob:mediumBanner:LoadRequest_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadMediumBanner_H_Ecpm);
            MediumbannerMediumEcpm += LoadMediumBanner;
            // The slot's previous view is not destroyed.
            view = MediumBannerHighEcpm = new BannerView(ids.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, AdSize.MediumRectangle, AdPosition.BottomLeft);
            BindMediumBannerEvents();
        }
        else if (MediumBanner_Medium_Ecpm)
        {
            Logging.Log("QV >> Admob:mediumBanner:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadMediumBanner_M_Ecpm);
            MediumbannerLowEcpm += LoadMediumBanner;
            view = MediumBannerMediumEcpm = new BannerView(ids.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM, AdSize.MediumRectangle, AdPosition.BottomLeft);
            BindMediumBannerEvents2();
        }
        else if (MediumBanner_Low_Ecpm)
        {
            Logging.Log("QV >> Admob:mediumBanner:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadMediumBanner_L_Ecpm);
            view = MediumBannerLowEcpm = new BannerView(ids.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM, AdSize.MediumRectangle, AdPosition.BottomLeft);
            BindMediumBannerEvents3();
        }
        else
        {
            return;
        }

        view.LoadAd(new AdRequest());
        view.Hide();
    }

    public override void ShowMediumBanner(AdPosition position)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd)
            {
                return;
            }

            BannerView? view;
            if (MediumBanner_High_Ecpm)
            {
                Logging.Log("QV >> Admob:mediumBanner:ShowCall_H_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowMediumBanner_H_Ecpm);
                view = MediumBannerHighEcpm;
            }
            else if (MediumBanner_Medium_Ecpm)
            {
                Logging.Log("QV >> Admob:mediumBanner:ShowCall_M_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowMediumBanner_M_Ecpm);
                view = MediumBannerMediumEcpm;
            }
            else if (MediumBanner_Low_Ecpm)
            {
                Logging.Log("QV >> Admob:mediumBanner:ShowCall_L_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowMediumBanner_L_Ecpm);
                view = MediumBannerLowEcpm;
            }
            else
            {
                return;
            }

            if (view != null)
            {
                Logging.Log(MediumBanner_High_Ecpm ? "QV >> Admob:mediumBanner:WillDisplay_H_Ecpm"
                    : MediumBanner_Medium_Ecpm ? "QV >> Admob:mediumBanner:WillDisplay_M_Ecpm"
                    : "QV >> Admob:mediumBanner:WillDisplay_L_Ecpm");
                view.Hide();
                view.Show();
                view.SetPosition(position);
            }
            else if (MediumBanner_Low_Ecpm)
            {
                Logging.Log("QV >> Admob:mediumBanner:AdNotLoaded");
                LoadMediumBanner();
            }
        }
        catch (Exception e)
        {
            Logging.Log("Medium Banner Error: " + e.Message);
        }
    }

    /// <summary>Hides every medium banner view; writes its line even when ads are off.</summary>
    public override void HideMediumBannerEvent()
    {
        Logging.Log("QV >> Admob:mediumBanner:Hide");
        MediumBannerHighEcpm?.Hide();
        MediumBannerMediumEcpm?.Hide();
        MediumBannerLowEcpm?.Hide();
    }

    public override bool IsMediumBannerReady() => isMediumBannerLoaded;

    void BindMediumBannerEvents()
    {
        var view = MediumBannerHighEcpm!;
        view.Loaded += MediumBanner_HandleOnAdLoaded;
        view.FailedToLoad += MediumBanner_HandleOnAdFailedToLoad;
        view.Opening += MediumBanner_HandleOnAdOpened;
        view.Closed += MediumBanner_HandleOnAdClosed;
    }

    void BindMediumBannerEvents2()
    {
        var view = MediumBannerMediumEcpm!;
        view.Loaded += MediumBanner_HandleOnAdLoaded2;
        view.FailedToLoad += MediumBanner_HandleOnAdFailedToLoad2;
        view.Opening += MediumBanner_HandleOnAdOpened2;
        view.Closed += MediumBanner_HandleOnAdClosed2;
    }

    void BindMediumBannerEvents3()
    {
        var view = MediumBannerLowEcpm!;
        view.Loaded += MediumBanner_HandleOnAdLoaded3;
        view.FailedToLoad += MediumBanner_HandleOnAdFailedToLoad3;
        view.Opening += MediumBanner_HandleOnAdOpened3;
        view.Closed += MediumBanner_HandleOnAdClosed3;
    }

    // SDK thread: every handler only hands its job to the frame loop.
    public void MediumBanner_HandleOnAdLoaded() => AdsMainThread.Run(() => MediumBannerLoaded(EcpmTier.High));

    public void MediumBanner_HandleOnAdFailedToLoad(AdError args) => AdsMainThread.Run(() => MediumBannerFailed(EcpmTier.High, args));

    public void MediumBanner_HandleOnAdOpened() => AdsMainThread.Run(() => MediumBannerOpened(EcpmTier.High));

    public void MediumBanner_HandleOnAdClosed() => AdsMainThread.Run(() => MediumBannerClosed(EcpmTier.High));

    public void MediumBanner_HandleOnAdLoaded2() => AdsMainThread.Run(() => MediumBannerLoaded(EcpmTier.Medium));

    public void MediumBanner_HandleOnAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => MediumBannerFailed(EcpmTier.Medium, args));

    public void MediumBanner_HandleOnAdOpened2() => AdsMainThread.Run(() => MediumBannerOpened(EcpmTier.Medium));

    public void MediumBanner_HandleOnAdClosed2() => AdsMainThread.Run(() => MediumBannerClosed(EcpmTier.Medium));

    public void MediumBanner_HandleOnAdLoaded3() => AdsMainThread.Run(() => MediumBannerLoaded(EcpmTier.Low));

    public void MediumBanner_HandleOnAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => MediumBannerFailed(EcpmTier.Low, args));

    public void MediumBanner_HandleOnAdOpened3() => AdsMainThread.Run(() => MediumBannerOpened(EcpmTier.Low));

    public void MediumBanner_HandleOnAdClosed3() => AdsMainThread.Run(() => MediumBannerClosed(EcpmTier.Low));

    // Main thread: the jobs.
    static bool IsMediumBannerTier(EcpmTier tier) => tier switch
    {
        EcpmTier.High => MediumBanner_High_Ecpm,
        EcpmTier.Medium => MediumBanner_Medium_Ecpm,
        _ => MediumBanner_Low_Ecpm,
    };

    static void SetMediumBannerTier(EcpmTier tier)
    {
        MediumBanner_High_Ecpm = tier == EcpmTier.High;
        MediumBanner_Medium_Ecpm = tier == EcpmTier.Medium;
        MediumBanner_Low_Ecpm = tier == EcpmTier.Low;
    }

    void CancelMediumBannerFallback(EcpmTier tier)
    {
        if (tier == EcpmTier.High)
        {
            MediumbannerMediumEcpm -= LoadMediumBanner;
        }
        else if (tier == EcpmTier.Medium)
        {
            MediumbannerLowEcpm -= LoadMediumBanner;
        }
    }

    void MediumBannerLoaded(EcpmTier tier)
    {
        if (!IsMediumBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:mediumBanner:Loaded_" + TierLetter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.MediumBannerLoaded_H_Ecpm, tier));
        mediumBannerStatus = AdLoadingStatus.Loaded;
        if (tier == EcpmTier.Low)
        {
            SetMediumBannerTier(EcpmTier.Low);
            isMediumBannerLoaded = true;
            return;
        }

        CancelMediumBannerFallback(tier);
        isMediumBannerLoaded = true;
        SetMediumBannerTier(tier);
    }

    void MediumBannerFailed(EcpmTier tier, AdError args)
    {
        if (!IsMediumBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:mediumBanner:NoInventory_" + TierLetter(tier) + "_Ecpm :: " + args);
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.MediumBannerNoInventory_H_Ecpm, tier));
        mediumBannerStatus = AdLoadingStatus.NotLoaded;
        switch (tier)
        {
            case EcpmTier.High:
                SetMediumBannerTier(EcpmTier.Medium);
                isMediumBannerLoaded = false;
                Volatile.Read(ref mediumbannerMediumEcpmList)?.Invoke();
                break;
            case EcpmTier.Medium:
                SetMediumBannerTier(EcpmTier.Low);
                isMediumBannerLoaded = false;
                Volatile.Read(ref mediumbannerLowEcpmList)?.Invoke();
                break;
            default:
                SetMediumBannerTier(EcpmTier.High);
                isMediumBannerLoaded = false;
                isMediumBannerFailed = true;
                break;
        }
    }

    void MediumBannerOpened(EcpmTier tier)
    {
        if (!IsMediumBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:mediumBanner:Displayed_" + TierLetter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.MediumBannerDisplayed_H_Ecpm, tier));
        CancelMediumBannerFallback(tier);
        if (tier != EcpmTier.Medium)
        {
            SetMediumBannerTier(EcpmTier.High);
        }
    }

    void MediumBannerClosed(EcpmTier tier)
    {
        if (!IsMediumBannerTier(tier))
        {
            return;
        }

        Logging.Log("QV >> Admob:mediumBanner:Closed");
        AdmobGA_Helper.GA_Log(Tiered(AdmobGAEvents.MediumBannerClosed_H_Ecpm, tier));
        CancelMediumBannerFallback(tier);
        SetMediumBannerTier(EcpmTier.High);
    }
}
