using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The small smart banner: full width at the top, height picked by the SDK. It behaves like the
// adaptive banner except that hiding hides only the current tier's view, some of its lines are worded
// differently, and its High tier's closed and paid handlers write a line on the SDK's thread before
// handing on their job.
public sealed partial class AdmobAdsManager
{
    static readonly SmallBannerKind SmartBanner = new SmallSmartBanner();

    /// <summary>Requests the small smart banner (not part of the facade).</summary>
    public void LoadSmallSmartBanner() => SmartBanner.Load(this);

    public override void ShowSmallSmartBanner(AdPosition position) => SmartBanner.Show(this, position);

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

    public override bool IsSmallSmartBannerReady() => SmartBanner.IsReady(this);

    void BindSmallSmartBannerEvents() => BindBannerHandlers(
        SmallSmartBannerHighEcpm!, SmartBanner_HandleAdLoaded, SmartBanner_HandleAdFailedToLoad, SmartBanner_HandleAdOpened, SmartBanner_HandleAdClosed,
        SmartBanner_HandleAdLeftApplication);

    void BindSmallSmartBannerEvents2() => BindBannerHandlers(
        SmallSmartBannermediumEcpm!, SmartBanner_HandleAdLoaded2, SmartBanner_HandleAdFailedToLoad2, SmartBanner_HandleAdOpened2, SmartBanner_HandleAdClosed2,
        SmartBanner_HandleAdLeftApplication2);

    void BindSmallSmartBannerEvents3() => BindBannerHandlers(
        SmallSmartBannerLowEcpm!, SmartBanner_HandleAdLoaded3, SmartBanner_HandleAdFailedToLoad3, SmartBanner_HandleAdOpened3, SmartBanner_HandleAdClosed3,
        SmartBanner_HandleAdLeftApplication3);

    // SDK thread: every handler hands its job to the frame loop; two of them write a line first.
    public void SmartBanner_HandleAdLoaded() => AdsMainThread.Run(() => SmartBanner.OnLoaded(this, EcpmTier.High));

    public void SmartBanner_HandleAdFailedToLoad(AdError args) => AdsMainThread.Run(() => SmartBanner.OnFailed(this, EcpmTier.High, args));

    public void SmartBanner_HandleAdOpened() => AdsMainThread.Run(() => SmartBanner.OnOpened(this, EcpmTier.High));

    public void SmartBanner_HandleAdClosed()
    {
        Logging.Log("HandleAdClosed event received");
        AdsMainThread.Run(() => SmartBanner.OnClosed(this, EcpmTier.High));
    }

    public void SmartBanner_HandleAdLeftApplication(AdValue value)
    {
        Logging.Log("HandleAdLeftApplication event received");
        AdsMainThread.Run(() => SmartBanner.OnClicked(this, EcpmTier.High));
    }

    public void SmartBanner_HandleAdLoaded2() => AdsMainThread.Run(() => SmartBanner.OnLoaded(this, EcpmTier.Medium));

    public void SmartBanner_HandleAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => SmartBanner.OnFailed(this, EcpmTier.Medium, args));

    public void SmartBanner_HandleAdOpened2() => AdsMainThread.Run(() => SmartBanner.OnOpened(this, EcpmTier.Medium));

    public void SmartBanner_HandleAdClosed2() => AdsMainThread.Run(() => SmartBanner.OnClosed(this, EcpmTier.Medium));

    public void SmartBanner_HandleAdLeftApplication2(AdValue value) => AdsMainThread.Run(() => SmartBanner.OnClicked(this, EcpmTier.Medium));

    public void SmartBanner_HandleAdLoaded3() => AdsMainThread.Run(() => SmartBanner.OnLoaded(this, EcpmTier.Low));

    public void SmartBanner_HandleAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => SmartBanner.OnFailed(this, EcpmTier.Low, args));

    public void SmartBanner_HandleAdOpened3() => AdsMainThread.Run(() => SmartBanner.OnOpened(this, EcpmTier.Low));

    public void SmartBanner_HandleAdClosed3() => AdsMainThread.Run(() => SmartBanner.OnClosed(this, EcpmTier.Low));

    public void SmartBanner_HandleAdLeftApplication3(AdValue value) => AdsMainThread.Run(() => SmartBanner.OnClicked(this, EcpmTier.Low));

    sealed class SmallSmartBanner : SmallBannerKind
    {
        protected override string Name => "smallSmartBanner";

        protected override AdSize Size => AdSize.SmartBanner;

        protected override bool DestroysReplacedView => true;

        protected override string ShowErrorPrefix => "Small Smart Banner Error: ";

        protected override TierReports Reports { get; } = new(
            Load: AdmobGAEvents.LoadSmallSmartBanner_H_Ecpm,
            Show: AdmobGAEvents.ShowSmallSmartBanner_H_Ecpm,
            Loaded: AdmobGAEvents.SmallSmartBannerLoaded_H_Ecpm,
            NoInventory: AdmobGAEvents.SmallSmartBannerNoInventory_H_Ecpm,
            Displayed: AdmobGAEvents.SmallSmartBannerDisplayed_H_Ecpm,
            Closed: AdmobGAEvents.SmallSmartBannerClosed_H_Ecpm);

        protected override AdmobGAEvents ClickedReport => AdmobGAEvents.SmallSmartBannerClicked;

        protected override ref AdLoadingStatus Status => ref smallSmartBannerStatus;

        protected override ref bool TierFlag(EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref SmallSmartBanner_High_Ecpm
            : ref tier == EcpmTier.Medium ? ref SmallSmartBanner_Medium_Ecpm
            : ref SmallSmartBanner_Low_Ecpm;

        protected override ref bool LoadedFlag(AdmobAdsManager m) => ref m.isSmallSmartBannerLoaded;

        protected override ref BannerView? Slot(AdmobAdsManager m, EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref m.SmallSmartBannerHighEcpm
            : ref tier == EcpmTier.Medium ? ref m.SmallSmartBannermediumEcpm
            : ref m.SmallSmartBannerLowEcpm;

        protected override void Bind(AdmobAdsManager m, EcpmTier tier)
        {
            switch (tier)
            {
                case EcpmTier.High:
                    m.BindSmallSmartBannerEvents();
                    break;
                case EcpmTier.Medium:
                    m.BindSmallSmartBannerEvents2();
                    break;
                default:
                    m.BindSmallSmartBannerEvents3();
                    break;
            }
        }

        protected override void AddFallback(AdmobAdsManager m, EcpmTier tier)
        {
            if (tier == EcpmTier.High)
            {
                SmallsmartBannermediumEcpm += m.LoadSmallSmartBanner;
            }
            else if (tier == EcpmTier.Medium)
            {
                SmallsmartBannerLowEcpm += m.LoadSmallSmartBanner;
            }
        }

        protected override void CancelFallback(AdmobAdsManager m, EcpmTier tier)
        {
            if (tier == EcpmTier.High)
            {
                SmallsmartBannermediumEcpm -= m.LoadSmallSmartBanner;
            }
            else if (tier == EcpmTier.Medium)
            {
                SmallsmartBannerLowEcpm -= m.LoadSmallSmartBanner;
            }
        }

        protected override void RaiseFallback(EcpmTier tier)
        {
            if (tier == EcpmTier.High)
            {
                Volatile.Read(ref smallsmartBannermediumEcpmList)?.Invoke();
            }
            else
            {
                Volatile.Read(ref smallsmartBannerLowEcpmList)?.Invoke();
            }
        }

        // The smart banner's own wording: no tier on its High lines, and a closing ")" on its Medium and
        // Low loaded lines. Log readers match these exact texts.
        protected override string LoadRequestLine(EcpmTier tier) =>
            tier == EcpmTier.High ? Line("LoadRequest") : base.LoadRequestLine(tier);

        protected override string LoadedLine(EcpmTier tier) =>
            tier == EcpmTier.High ? Line("Loaded") : base.LoadedLine(tier) + ")";

        protected override string? DisplayedLine(EcpmTier tier) =>
            tier == EcpmTier.High ? Line("Displayed") : base.DisplayedLine(tier);

        protected override string NotLoadedLine => Line("AdNotLoaded");
    }
}
