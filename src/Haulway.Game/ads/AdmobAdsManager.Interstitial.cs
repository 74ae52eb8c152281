using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The interstitial on its waterfall. A load asks the current tier; a failure job moves the tier down and
// raises the next tier's fallback event, to which the load added itself, so the load runs again for that
// tier. After the Low tier fails the format stops for the run. A shown ad is used up: its closed job puts
// a fresh object in its place and the format goes back to High, without asking for a new ad.
public sealed partial class AdmobAdsManager
{
    ref InterstitialAd? InterstitialSlot(EcpmTier tier) =>
        ref tier == EcpmTier.High ? ref interstitial : ref tier == EcpmTier.Medium ? ref interstitial2 : ref interstitial3;

    public override void LoadInterstitial()
    {
        if (!isAdmobInitialized
            || IsInterstitialAdReady()
            || iAdStatus == AdLoadingStatus.Loading
            || !PreferenceManager.GetAdsStatus()
            || Constantss.adsRemoteConfigStatus == "0"
            || AdTypes == AdType.NoAd
            || isInterstitialADFailed
            || !AdsDevice.IsOnline()
            || InterstitialTiers.Current is not { } tier)
        {
            return;
        }

        InterstitialTiers.Request(this, tier);
        BindInterstitialEvents(tier);
        InterstitialSlot(tier)!.LoadAd(new AdRequest());
        iAdStatus = AdLoadingStatus.Loading;
    }

    public override void ShowInterstitial()
    {
        if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd || InterstitialTiers.Current is not { } tier)
        {
            return;
        }

        // Offline, the show writes the offline lines instead; a loaded ad is shown all the same.
        if (AdsDevice.IsOnline())
        {
            InterstitialTiers.LogAndReport(WaterfallStep.ShowCall, tier);
        }
        else
        {
            Logging.Log(InterstitialTiers.Description.Line("ShowCall:Offline"));
            AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstialOffline);
        }

        var ad = InterstitialSlot(tier);
        if (ad != null && ad.IsLoaded())
        {
            InterstitialTiers.Log(WaterfallStep.WillDisplay, tier);
            ad.Show();
        }
    }

    public override bool IsInterstitialAdReady()
    {
        var ad = InterstitialSlot(InterstitialTiers.ReadyTier);
        return ad != null && ad.IsLoaded();
    }

    // Binding adds the four handlers every time a tier is requested: an object requested twice carries
    // them twice, and each bound copy runs its job.
    void BindInterstitialEvents(EcpmTier tier)
    {
        var ad = InterstitialSlot(tier)!;
        switch (tier)
        {
            case EcpmTier.High:
                BindFullScreenHandlers(ad, HandleOnAdLoaded, HandleOnAdFailedToLoad, HandleOnAdOpened, HandleOnAdClosed);
                break;
            case EcpmTier.Medium:
                BindFullScreenHandlers(ad, HandleOnAdLoaded2, HandleOnAdFailedToLoad2, HandleOnAdOpened2, HandleOnAdClosed2);
                break;
            default:
                BindFullScreenHandlers(ad, HandleOnAdLoaded3, HandleOnAdFailedToLoad3, HandleOnAdOpened3, HandleOnAdClosed3);
                break;
        }
    }

    static void BindFullScreenHandlers(InterstitialAd ad, Action loaded, Action<AdError> failed, Action opened, Action closed)
    {
        ad.Loaded += loaded;
        ad.FailedToLoad += failed;
        ad.Opening += opened;
        ad.Closed += closed;
    }

    // SDK thread: every handler only hands its job to the frame loop. The suffix names the tier (none: High).
    public void HandleOnAdLoaded() => AdsMainThread.Run(() => InterstitialLoaded(EcpmTier.High));

    public void HandleOnAdLoaded2() => AdsMainThread.Run(() => InterstitialLoaded(EcpmTier.Medium));

    public void HandleOnAdLoaded3() => AdsMainThread.Run(() => InterstitialLoaded(EcpmTier.Low));

    public void HandleOnAdFailedToLoad(AdError args) => AdsMainThread.Run(() => InterstitialFailed(EcpmTier.High, args));

    public void HandleOnAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => InterstitialFailed(EcpmTier.Medium, args));

    public void HandleOnAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => InterstitialFailed(EcpmTier.Low, args));

    public void HandleOnAdOpened() => AdsMainThread.Run(() => InterstitialOpened(EcpmTier.High));

    public void HandleOnAdOpened2() => AdsMainThread.Run(() => InterstitialOpened(EcpmTier.Medium));

    public void HandleOnAdOpened3() => AdsMainThread.Run(() => InterstitialOpened(EcpmTier.Low));

    public void HandleOnAdClosed() => AdsMainThread.Run(() => InterstitialClosed(EcpmTier.High));

    public void HandleOnAdClosed2() => AdsMainThread.Run(() => InterstitialClosed(EcpmTier.Medium));

    public void HandleOnAdClosed3() => AdsMainThread.Run(() => InterstitialClosed(EcpmTier.Low));

    // Main thread: the jobs. Each tests its own tier first and drops a stale event.
    void InterstitialLoaded(EcpmTier tier)
    {
        if (!InterstitialTiers.IsCurrent(tier))
        {
            return;
        }

        iAdStatus = AdLoadingStatus.Loaded;
        InterstitialTiers.LogAndReport(WaterfallStep.Loaded, tier);
        InterstitialTiers.Cancel(this, tier);
        InterstitialTiers.SetTier(tier);
    }

    void InterstitialFailed(EcpmTier tier, AdError args)
    {
        if (!InterstitialTiers.IsCurrent(tier))
        {
            return;
        }

        iAdStatus = AdLoadingStatus.NoInventory;
        InterstitialTiers.Log(WaterfallStep.NoInventory, tier, " :: " + args);
        InterstitialTiers.Report(WaterfallStep.NoInventory, tier);
        if (tier == EcpmTier.Low)
        {
            InterstitialTiers.SetTier(EcpmTier.High);
            isInterstitialADFailed = true;
            return;
        }

        InterstitialTiers.FallFrom(tier);
    }

    // The opening of a Low ad runs its whole body whatever the flags say.
    void InterstitialOpened(EcpmTier tier)
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        Constantss.isAdPlaying = true;
        if (tier != EcpmTier.Low && !InterstitialTiers.IsCurrent(tier))
        {
            return;
        }

        InterstitialTiers.Report(WaterfallStep.Displayed, tier);
        InterstitialTiers.Log(WaterfallStep.Displayed, tier);
        InterstitialTiers.Cancel(this, tier);
    }

    void InterstitialClosed(EcpmTier tier)
    {
        InterstitialTiers.Report(WaterfallStep.Closed, tier);
        Constantss.isAdPlaying = false;
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (!InterstitialTiers.IsCurrent(tier))
        {
            return;
        }

        ref var slot = ref InterstitialSlot(tier);
        slot = InterstitialTiers.Renew(slot, tier, ADMOB_ID!, static id => new InterstitialAd(id));
        InterstitialTiers.Cancel(this, tier);
        InterstitialTiers.SetTier(EcpmTier.High);
        InterstitialTiers.Log(WaterfallStep.Closed, tier);
    }

    // The video interstitial: the manager offers no video objects, so these only report.
    static AdFormatDescription VideoFormat() => new()
    {
        Code = "vad",
        UnitIds = static ids => (ids.ADMOB_VIDEO_AD_ID_HIGH_ECPM, ids.ADMOB_VIDEO_AD_ID_MEDIUM_ECPM, ids.ADMOB_VIDEO_AD_ID_LOW_ECPM),
        Reports = new(ShowCall: AdmobGAEvents.ShowVideoAd_H_ECPM, WillDisplay: AdmobGAEvents.VideoAdWillDisplay_H_ECPM),
        OddLines = AdFormatDescription.Lines(
            AdFormatDescription.At(WaterfallStep.WillDisplay, "QV >> Admob:vad:WillDisplay", EcpmTier.High)),
        IsReady = static m => m.IsVideoAdReady(),
    };

    ref InterstitialAd? VideoSlot(EcpmTier tier) =>
        ref tier == EcpmTier.High ? ref videoAd : ref tier == EcpmTier.Medium ? ref videoAd2 : ref videoAd3;

    public override void LoadVideo() =>
        throw new NotSupportedException("the video interstitial is not offered: the ads manager creates no video ad objects");

    public override bool IsVideoAdReady()
    {
        var ad = VideoSlot(VideoTiers.ReadyTier);
        return ad != null && ad.IsLoaded();
    }

    public override void ShowVideo()
    {
        if (AdTypes == AdType.NoAd || VideoTiers.Current is not { } tier)
        {
            return;
        }

        VideoTiers.LogAndReport(WaterfallStep.ShowCall, tier);
        var ad = VideoSlot(tier);
        if (ad != null && ad.IsLoaded())
        {
            VideoTiers.LogAndReport(WaterfallStep.WillDisplay, tier);
            ad.Show();
        }
    }

    static AdFormatDescription InterstitialFormat() => new()
    {
        Code = "iad",
        UnitIds = static ids => (ids.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, ids.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM, ids.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM),
        Reports = new(LoadRequest: AdmobGAEvents.LoadInterstitialHighAd, ShowCall: AdmobGAEvents.ShowInterstitialAdHigh, Loaded: AdmobGAEvents.InterstitialAdLoadedHigh,
            NoInventory: AdmobGAEvents.InterstitialAdNoInventoryHigh, Displayed: AdmobGAEvents.InterstitialAdDisplayedHigh, Closed: AdmobGAEvents.InterstitialAdClosed_High_ECPM),
        // Log readers match these texts as they are, misspellings included.
        OddLines = AdFormatDescription.Lines(
            AdFormatDescription.At(WaterfallStep.ShowCall, "QV >> Admob:iad:ShowCall_M_Ecmp", EcpmTier.Medium),
            AdFormatDescription.At(WaterfallStep.ShowCall, "QV >> Admob:iad:ShowCall_L_Ecmp", EcpmTier.Low),
            AdFormatDescription.At(WaterfallStep.WillDisplay, "QV >> Admob:iad:WillDisplay", EcpmTier.High, EcpmTier.Low)),
        RenewDestroysOld = true,
        IsReady = static m => m.IsInterstitialAdReady(),
        HasFailed = static m => m.isInterstitialADFailed,
    };
}
