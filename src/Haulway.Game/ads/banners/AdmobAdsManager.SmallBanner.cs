using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The standard small banner (320 by 50, top centre): the only small banner the game itself drives. On
// top of the shared steps it needs the SDK initialised to load, obeys the remote banner switch, leaves a
// replaced view alive, and its tier follows every event: a load marks the tier that loaded, a closed
// overlay returns it to High, and after the Low tier fails it goes back to High and stops for the run.
public sealed partial class AdmobAdsManager
{
    static readonly SmallBannerKind StandardBanner = new StandardSmallBanner();

    public override void LoadSmallBanner() => StandardBanner.Load(this);

    public override void ShowSmallBanner(AdPosition position) => StandardBanner.Show(this, position);

    /// <summary>Hides every tier's view that exists; ignores the ad-free flag and the memory gate, not the remote switch.</summary>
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

    public override bool IsSmallBannerReady() => StandardBanner.IsReady(this);

    void BindSmallBannerEvents() => BindBannerHandlers(
        SmallBanner_High_ECPM!, SmallBanner_HandleOnAdLoaded, SmallBanner_HandleOnAdFailedToLoad, SmallBanner_HandleOnAdOpened, SmallBanner_HandleOnAdClosed);

    void BindSmallBannerEvents2() => BindBannerHandlers(
        SmallBanner_Medium_ECPM!, SmallBanner_HandleOnAdLoaded2, SmallBanner_HandleOnAdFailedToLoad2, SmallBanner_HandleOnAdOpened2, SmallBanner_HandleOnAdClosed2);

    void BindSmallBannerEvents3() => BindBannerHandlers(
        SmallBanner_Low_ECPM!, SmallBanner_HandleOnAdLoaded3, SmallBanner_HandleOnAdFailedToLoad3, SmallBanner_HandleOnAdOpened3, SmallBanner_HandleOnAdClosed3);

    // SDK thread: every handler only hands its job to the frame loop. The paid event is not handled.
    public void SmallBanner_HandleOnAdLoaded() => AdsMainThread.Run(() => StandardBanner.OnLoaded(this, EcpmTier.High));

    public void SmallBanner_HandleOnAdFailedToLoad(AdError args) => AdsMainThread.Run(() => StandardBanner.OnFailed(this, EcpmTier.High, args));

    public void SmallBanner_HandleOnAdOpened() => AdsMainThread.Run(() => StandardBanner.OnOpened(this, EcpmTier.High));

    public void SmallBanner_HandleOnAdClosed() => AdsMainThread.Run(() => StandardBanner.OnClosed(this, EcpmTier.High));

    public void SmallBanner_HandleOnAdLoaded2() => AdsMainThread.Run(() => StandardBanner.OnLoaded(this, EcpmTier.Medium));

    public void SmallBanner_HandleOnAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => StandardBanner.OnFailed(this, EcpmTier.Medium, args));

    public void SmallBanner_HandleOnAdOpened2() => AdsMainThread.Run(() => StandardBanner.OnOpened(this, EcpmTier.Medium));

    public void SmallBanner_HandleOnAdClosed2() => AdsMainThread.Run(() => StandardBanner.OnClosed(this, EcpmTier.Medium));

    public void SmallBanner_HandleOnAdLoaded3() => AdsMainThread.Run(() => StandardBanner.OnLoaded(this, EcpmTier.Low));

    public void SmallBanner_HandleOnAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => StandardBanner.OnFailed(this, EcpmTier.Low, args));

    public void SmallBanner_HandleOnAdOpened3() => AdsMainThread.Run(() => StandardBanner.OnOpened(this, EcpmTier.Low));

    public void SmallBanner_HandleOnAdClosed3() => AdsMainThread.Run(() => StandardBanner.OnClosed(this, EcpmTier.Low));

    sealed class StandardSmallBanner : SmallBannerKind
    {
        protected override string Name => "smallBanner";

        protected override AdSize Size => AdSize.Banner;

        protected override bool DestroysReplacedView => false;

        protected override string ShowErrorPrefix => "Small Banner Error: ";

        protected override TierReports Reports { get; } = new(
            Load: AdmobGAEvents.LoadSmallBanner_H_Ecpm,
            Show: AdmobGAEvents.ShowSmallBanner_H_Ecpm,
            Loaded: AdmobGAEvents.SmallBannerLoaded_H_Ecpm,
            NoInventory: AdmobGAEvents.SmallBannerNoInventory_H_Ecpm,
            Displayed: AdmobGAEvents.SmallBannerDisplayed_H_Ecpm,
            Closed: AdmobGAEvents.SmallBannerClosed_H_Ecpm);

        // Never reported: the standard banner does not handle the paid event.
        protected override AdmobGAEvents ClickedReport => AdmobGAEvents.SmallBannerClicked;

        protected override ref AdLoadingStatus Status => ref smallBannerStatus;

        protected override ref bool TierFlag(EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref SmallBanner_High_Ecpm
            : ref tier == EcpmTier.Medium ? ref SmallBanner_Medium_Ecpm
            : ref SmallBanner_LowEcpm;

        protected override ref bool LoadedFlag(AdmobAdsManager m) => ref isSmallBannerLoaded;

        protected override ref BannerView? Slot(AdmobAdsManager m, EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref m.SmallBanner_High_ECPM
            : ref tier == EcpmTier.Medium ? ref m.SmallBanner_Medium_ECPM
            : ref m.SmallBanner_Low_ECPM;

        protected override void Bind(AdmobAdsManager m, EcpmTier tier)
        {
            switch (tier)
            {
                case EcpmTier.High:
                    m.BindSmallBannerEvents();
                    break;
                case EcpmTier.Medium:
                    m.BindSmallBannerEvents2();
                    break;
                default:
                    m.BindSmallBannerEvents3();
                    break;
            }
        }

        protected override void AddFallback(AdmobAdsManager m, EcpmTier tier)
        {
            if (tier == EcpmTier.High)
            {
                SmallBannerMediumECPM += m.LoadSmallBanner;
            }
            else if (tier == EcpmTier.Medium)
            {
                SmallBannerLowEcpm += m.LoadSmallBanner;
            }
        }

        protected override void CancelFallback(AdmobAdsManager m, EcpmTier tier)
        {
            if (tier == EcpmTier.High)
            {
                SmallBannerMediumECPM -= m.LoadSmallBanner;
            }
            else if (tier == EcpmTier.Medium)
            {
                SmallBannerLowEcpm -= m.LoadSmallBanner;
            }
        }

        protected override void RaiseFallback(EcpmTier tier)
        {
            if (tier == EcpmTier.High)
            {
                Volatile.Read(ref smallBannerMediumECPMList)?.Invoke();
            }
            else
            {
                Volatile.Read(ref smallBannerLowEcpmList)?.Invoke();
            }
        }

        protected override bool MayLoad(AdmobAdsManager m) =>
            m.isAdmobInitialized && !m.isSmallBannerFailed && Constants.bannerRemoteStatus != "0";

        protected override bool MayShow() => Constants.bannerRemoteStatus != "0";

        protected override void OnTierLoaded(EcpmTier tier) => SetTier(tier);

        protected override void OnOverlayClosed() => SetTier(EcpmTier.High);

        protected override void OnLowTierFailed(AdmobAdsManager m)
        {
            SetTier(EcpmTier.High);
            m.isSmallBannerFailed = true;
        }

        protected override string WillDisplayLine(EcpmTier tier) =>
            tier == EcpmTier.High ? Line("WillDisplay") : base.WillDisplayLine(tier);

        protected override string ClosedLine(EcpmTier tier) => TierLine("Closed", tier);
    }
}
