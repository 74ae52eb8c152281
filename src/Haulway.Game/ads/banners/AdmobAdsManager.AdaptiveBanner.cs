using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The small adaptive banner: full screen width at the top. It has only the shared guards, destroys a
// slot's old view before replacing it, counts its paid event as a click, and only failures move its
// tier: once at Low it stays there and every later load asks the Low tier again.
public sealed partial class AdmobAdsManager
{
    static readonly SmallBannerKind AdaptiveBanner = new SmallAdaptiveBanner();

    public override void LoadSmallAdaptiveBanner() => AdaptiveBanner.Load(this);

    public override void ShowSmallAdaptiveBanner(AdPosition position) => AdaptiveBanner.Show(this, position);

    /// <summary>Hides every tier's view that exists, with a line for each; no guard.</summary>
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

    public override bool IsSmallAdaptiveBannerReady() => AdaptiveBanner.IsReady(this);

    void BindSmallAdaptiveBannerEvents() => BindBannerHandlers(
        SmallAdaptiveBannerhighEcpm!, HandleAdLoaded, HandleAdFailedToLoad, HandleAdOpened, HandleAdClosed, HandleAdLeftApplication);

    void BindSmallAdaptiveBannerEvents2() => BindBannerHandlers(
        SmallAdaptiveBannerMediumEcpm!, HandleAdLoaded2, HandleAdFailedToLoad2, HandleAdOpened2, HandleAdClosed2, HandleAdLeftApplication2);

    void BindSmallAdaptiveBannerEvents3() => BindBannerHandlers(
        SmallAdaptiveBannerLowEcpm!, HandleAdLoaded3, HandleAdFailedToLoad3, HandleAdOpened3, HandleAdClosed3, HandleAdLeftApplication3);

    // SDK thread: every handler only hands its job to the frame loop.
    public void HandleAdLoaded() => AdsMainThread.Run(() => AdaptiveBanner.OnLoaded(this, EcpmTier.High));

    public void HandleAdFailedToLoad(AdError args) => AdsMainThread.Run(() => AdaptiveBanner.OnFailed(this, EcpmTier.High, args));

    public void HandleAdOpened() => AdsMainThread.Run(() => AdaptiveBanner.OnOpened(this, EcpmTier.High));

    public void HandleAdClosed() => AdsMainThread.Run(() => AdaptiveBanner.OnClosed(this, EcpmTier.High));

    public void HandleAdLeftApplication(AdValue value) => AdsMainThread.Run(() => AdaptiveBanner.OnClicked(this, EcpmTier.High));

    public void HandleAdLoaded2() => AdsMainThread.Run(() => AdaptiveBanner.OnLoaded(this, EcpmTier.Medium));

    public void HandleAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => AdaptiveBanner.OnFailed(this, EcpmTier.Medium, args));

    public void HandleAdOpened2() => AdsMainThread.Run(() => AdaptiveBanner.OnOpened(this, EcpmTier.Medium));

    public void HandleAdClosed2() => AdsMainThread.Run(() => AdaptiveBanner.OnClosed(this, EcpmTier.Medium));

    public void HandleAdLeftApplication2(AdValue value) => AdsMainThread.Run(() => AdaptiveBanner.OnClicked(this, EcpmTier.Medium));

    public void HandleAdLoaded3() => AdsMainThread.Run(() => AdaptiveBanner.OnLoaded(this, EcpmTier.Low));

    public void HandleAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => AdaptiveBanner.OnFailed(this, EcpmTier.Low, args));

    public void HandleAdOpened3() => AdsMainThread.Run(() => AdaptiveBanner.OnOpened(this, EcpmTier.Low));

    public void HandleAdClosed3() => AdsMainThread.Run(() => AdaptiveBanner.OnClosed(this, EcpmTier.Low));

    public void HandleAdLeftApplication3(AdValue value) => AdsMainThread.Run(() => AdaptiveBanner.OnClicked(this, EcpmTier.Low));

    sealed class SmallAdaptiveBanner : SmallBannerKind
    {
        protected override string Name => "smallAdaptiveBanner";

        protected override AdSize Size => AdSize.AnchoredAdaptive(AdSize.FullWidth);

        protected override bool DestroysReplacedView => true;

        protected override string ShowErrorPrefix => "Small Adaptive Banner Error: ";

        protected override TierReports Reports { get; } = new(
            Load: AdmobGAEvents.LoadSmallAdaptiveBanner_H_Ecpm,
            Show: AdmobGAEvents.ShowSmallAdaptiveBanner_H_Ecpm,
            Loaded: AdmobGAEvents.SmallAdaptiveBannerLoaded_H_Ecpm,
            NoInventory: AdmobGAEvents.SmallAdaptiveBannerNoInventory_H_Ecpm,
            Displayed: AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm,
            Closed: AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm);

        protected override AdmobGAEvents ClickedReport => AdmobGAEvents.SmallAdaptiveBannerClicked;

        protected override ref AdLoadingStatus Status => ref smallAdaptiveBannerStatus;

        protected override ref bool TierFlag(EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref smallAdaptiveBanner_High_Ecpm
            : ref tier == EcpmTier.Medium ? ref SmallAdaptiveBanner_Medium_Ecpm
            : ref SmallAdaptiveBanner_Low_Ecpm;

        protected override ref bool LoadedFlag(AdmobAdsManager m) => ref m.isSmallAdaptiveBannerLoaded;

        protected override ref BannerView? Slot(AdmobAdsManager m, EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref m.SmallAdaptiveBannerhighEcpm
            : ref tier == EcpmTier.Medium ? ref m.SmallAdaptiveBannerMediumEcpm
            : ref m.SmallAdaptiveBannerLowEcpm;

        protected override void Bind(AdmobAdsManager m, EcpmTier tier)
        {
            switch (tier)
            {
                case EcpmTier.High:
                    m.BindSmallAdaptiveBannerEvents();
                    break;
                case EcpmTier.Medium:
                    m.BindSmallAdaptiveBannerEvents2();
                    break;
                default:
                    m.BindSmallAdaptiveBannerEvents3();
                    break;
            }
        }

        protected override void AddFallback(AdmobAdsManager m, EcpmTier tier)
        {
            if (tier == EcpmTier.High)
            {
                SmallAdaptivebannerMediumEcpm += m.LoadSmallAdaptiveBanner;
            }
            else if (tier == EcpmTier.Medium)
            {
                SmallAdaptivebannerLowEcpm += m.LoadSmallAdaptiveBanner;
            }
        }

        protected override void CancelFallback(AdmobAdsManager m, EcpmTier tier)
        {
            if (tier == EcpmTier.High)
            {
                SmallAdaptivebannerMediumEcpm -= m.LoadSmallAdaptiveBanner;
            }
            else if (tier == EcpmTier.Medium)
            {
                SmallAdaptivebannerLowEcpm -= m.LoadSmallAdaptiveBanner;
            }
        }

        protected override void RaiseFallback(EcpmTier tier)
        {
            if (tier == EcpmTier.High)
            {
                Volatile.Read(ref smallAdaptivebannerMediumEcpmList)?.Invoke();
            }
            else
            {
                Volatile.Read(ref smallAdaptivebannerLowEcpmList)?.Invoke();
            }
        }

        protected override string NotLoadedLine => TierLine("AdNotLoaded", EcpmTier.Low);

        // The Medium tier's opening reports without a line.
        protected override string? DisplayedLine(EcpmTier tier) => tier == EcpmTier.Medium ? null : base.DisplayedLine(tier);
    }
}
