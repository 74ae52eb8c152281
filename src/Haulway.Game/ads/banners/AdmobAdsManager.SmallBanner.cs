using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The standard small banner (320 by 50, top centre): the only small banner the game itself drives. On
// top of the shared steps it needs the SDK initialised to load, obeys the remote banner switch, leaves a
// replaced view alive, and its tier follows every event: a load marks the tier that loaded, a closed
// overlay returns it to High, and after the Low tier fails it goes back to High and stops for the run.
public sealed partial class AdmobAdsManager
{
    static readonly BannerKind StandardBanner = new StandardSmallBanner();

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

    sealed class StandardSmallBanner : BannerKind
    {
        protected override TierWaterfall Tiers => SmallBannerTiers;

        protected override AdSize Size => AdSize.Banner;

        protected override bool DestroysReplacedView => false;

        protected override string ShowErrorPrefix => "Small Banner Error: ";

        protected override ref bool LoadedFlag(AdmobAdsManager m) => ref isSmallBannerLoaded;

        protected override ref BannerView? Slot(AdmobAdsManager m, EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref m.SmallBanner_High_ECPM
            : ref tier == EcpmTier.Medium ? ref m.SmallBanner_Medium_ECPM
            : ref m.SmallBanner_Low_ECPM;

        // The paid event is not handled.
        protected override void Bind(AdmobAdsManager m, EcpmTier tier, BannerView view)
        {
            switch (tier)
            {
                case EcpmTier.High:
                    BindBannerHandlers(view, m.SmallBanner_HandleOnAdLoaded, m.SmallBanner_HandleOnAdFailedToLoad, m.SmallBanner_HandleOnAdOpened, m.SmallBanner_HandleOnAdClosed);
                    break;
                case EcpmTier.Medium:
                    BindBannerHandlers(view, m.SmallBanner_HandleOnAdLoaded2, m.SmallBanner_HandleOnAdFailedToLoad2, m.SmallBanner_HandleOnAdOpened2, m.SmallBanner_HandleOnAdClosed2);
                    break;
                default:
                    BindBannerHandlers(view, m.SmallBanner_HandleOnAdLoaded3, m.SmallBanner_HandleOnAdFailedToLoad3, m.SmallBanner_HandleOnAdOpened3, m.SmallBanner_HandleOnAdClosed3);
                    break;
            }
        }

        protected override bool MayLoad(AdmobAdsManager m) =>
            m.isAdmobInitialized && !m.isSmallBannerFailed && Constants.bannerRemoteStatus != "0";

        protected override bool MayShow() => Constants.bannerRemoteStatus != "0";

        protected override void OnTierLoaded(EcpmTier tier) => Tiers.SetTier(tier);

        protected override void OnOverlayClosed() => Tiers.SetTier(EcpmTier.High);

        protected override void OnLowTierFailed(AdmobAdsManager m)
        {
            Tiers.SetTier(EcpmTier.High);
            m.isSmallBannerFailed = true;
        }
    }

    static AdFormatDescription SmallBannerFormat() => new()
    {
        Code = "smallBanner",
        UnitIds = SmallBannerUnitIds,
        Reports = new(LoadRequest: AdmobGAEvents.LoadSmallBanner_H_Ecpm, ShowCall: AdmobGAEvents.ShowSmallBanner_H_Ecpm, Loaded: AdmobGAEvents.SmallBannerLoaded_H_Ecpm,
            NoInventory: AdmobGAEvents.SmallBannerNoInventory_H_Ecpm, Displayed: AdmobGAEvents.SmallBannerDisplayed_H_Ecpm, Closed: AdmobGAEvents.SmallBannerClosed_H_Ecpm),
        OddLines = AdFormatDescription.Lines(
            AdFormatDescription.At(WaterfallStep.WillDisplay, "QV >> Admob:smallBanner:WillDisplay", EcpmTier.High),
            AdFormatDescription.At(WaterfallStep.AdNotLoaded, null, EcpmTier.Low)),
        IsReady = static m => m.IsSmallBannerReady(),
        HasFailed = static m => m.isSmallBannerFailed,
    };
}
