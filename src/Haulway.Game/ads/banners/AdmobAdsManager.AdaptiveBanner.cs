/*
 * Runs the small adaptive banner through the shared BannerKind steps, with one view slot per price
 * tier on the manager. The public load, show and ready calls go to one SmallAdaptiveBanner object,
 * which supplies the size, slots, loaded flag and handlers. Load creates and binds the current
 * tier's view, and the view's SDK events return through that tier's five Handle methods, which
 * queue the matching step on the main thread. A failure at High or Medium moves the class-wide
 * waterfall down and raises the fallback event that runs the load again.
 */
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The small adaptive banner: full screen width at the top. It has only the shared guards, destroys a
// slot's old view before replacing it, counts its paid event as a click, and only failures move its
// tier: once at Low it stays there and every later load asks the Low tier again.
public sealed partial class AdmobAdsManager
{
    static readonly BannerKind AdaptiveBanner = new SmallAdaptiveBanner();

    public override void LoadSmallAdaptiveBanner() => AdaptiveBanner.Load(this);

    public override void ShowSmallAdaptiveBanner(AdPosition position) => AdaptiveBanner.Show(this, position);

    /// <summary>Hides every tier's view that exists, with a line for each; no guard.</summary>
    public override void HideSmallAdaptiveBannerEvent()
    {
        // All three slots are hidden, not just the current tier's, because a failure moves the
        // tier on but leaves the older view in its slot. Neither the tier nor the loaded flag
        // changes.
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

    // SDK thread: every handler only hands its job to the frame loop.
    public void HandleAdLoaded() => AdsMainThread.Run(() => AdaptiveBanner.OnLoaded(this, EcpmTier.High));

    /// <summary>
    /// With High current, this failure sets NoInventory, clears the loaded flag, makes Medium
    /// current and raises the Medium fallback event, so the load runs again with the Medium unit
    /// id. If the tier has already left High, the job does nothing.
    /// </summary>
    public void HandleAdFailedToLoad(AdError args) => AdsMainThread.Run(() => AdaptiveBanner.OnFailed(this, EcpmTier.High, args));

    public void HandleAdOpened() => AdsMainThread.Run(() => AdaptiveBanner.OnOpened(this, EcpmTier.High));

    public void HandleAdClosed() => AdsMainThread.Run(() => AdaptiveBanner.OnClosed(this, EcpmTier.High));

    /// <summary>
    /// Bind passes this as the paid handler, so it runs on the view's Paid event, whatever its name
    /// says; the value is not used.
    /// </summary>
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

    sealed class SmallAdaptiveBanner : BannerKind
    {
        protected override TierWaterfall Tiers => SmallAdaptiveBannerTiers;

        protected override AdSize Size => AdSize.AnchoredAdaptive(AdSize.FullWidth);

        /// <summary>
        /// Load overwrites the slot, so without this the manager could no longer hide or destroy
        /// the old view. It matters when Low is asked again after failing, as its slot still holds
        /// the failed view.
        /// </summary>
        protected override bool DestroysReplacedView => true;

        protected override string ShowErrorPrefix => "Small Adaptive Banner Error: ";

        protected override ref bool LoadedFlag(AdmobAdsManager m) => ref m.isSmallAdaptiveBannerLoaded;

        /// <summary>
        /// Returned by reference because Load assigns the new view through it; a copy would leave
        /// the manager's field unchanged.
        /// </summary>
        protected override ref BannerView? Slot(AdmobAdsManager m, EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref m.SmallAdaptiveBannerhighEcpm
            : ref tier == EcpmTier.Medium ? ref m.SmallAdaptiveBannerMediumEcpm
            : ref m.SmallAdaptiveBannerLowEcpm;

        /// <summary>
        /// The handler chosen here is what tells a job which tier its event belongs to, and the
        /// job's stale-event test relies on that. Load binds before it calls LoadAd, so the
        /// handlers are in place when the answer comes.
        /// </summary>
        protected override void Bind(AdmobAdsManager m, EcpmTier tier, BannerView view)
        {
            switch (tier)
            {
                case EcpmTier.High:
                    BindBannerHandlers(view, m.HandleAdLoaded, m.HandleAdFailedToLoad, m.HandleAdOpened, m.HandleAdClosed, m.HandleAdLeftApplication);
                    break;
                case EcpmTier.Medium:
                    BindBannerHandlers(view, m.HandleAdLoaded2, m.HandleAdFailedToLoad2, m.HandleAdOpened2, m.HandleAdClosed2, m.HandleAdLeftApplication2);
                    break;
                default:
                    BindBannerHandlers(view, m.HandleAdLoaded3, m.HandleAdFailedToLoad3, m.HandleAdOpened3, m.HandleAdClosed3, m.HandleAdLeftApplication3);
                    break;
            }
        }
    }

    /// <summary>
    /// Steps without an odd line get a built one: a Medium request passes "LoadRequest_M_Ecpm" to
    /// Description.Line. HasFailed stays unset, so State gives null for Failed.
    /// </summary>
    static AdFormatDescription SmallAdaptiveBannerFormat() => new()
    {
        Code = "smallAdaptiveBanner",
        UnitIds = SmallBannerUnitIds,
        Reports = new(LoadRequest: AdmobGAEvents.LoadSmallAdaptiveBanner_H_Ecpm, ShowCall: AdmobGAEvents.ShowSmallAdaptiveBanner_H_Ecpm, Loaded: AdmobGAEvents.SmallAdaptiveBannerLoaded_H_Ecpm,
            NoInventory: AdmobGAEvents.SmallAdaptiveBannerNoInventory_H_Ecpm, Displayed: AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm, Closed: AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm),
        Clicked = AdmobGAEvents.SmallAdaptiveBannerClicked,
        // The Medium tier's opening reports without a line; the closed line names no tier.
        OddLines = AdFormatDescription.Lines(
            AdFormatDescription.At(WaterfallStep.Displayed, null, EcpmTier.Medium),
            AdFormatDescription.At(WaterfallStep.Closed, "QV >> Admob:smallAdaptiveBanner:Closed", EcpmTier.High, EcpmTier.Medium, EcpmTier.Low)),
        IsReady = static m => m.IsSmallAdaptiveBannerReady(),
    };
}
