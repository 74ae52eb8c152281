/*
 * Supplies the medium rectangle's own rules to the shared BannerKind steps and exposes them as the
 * manager's load, show, hide and ready calls. Load binds four handlers to the current tier's view;
 * each queues a job that acts only while its tier is still current. Those jobs drive the
 * class-wide waterfall, and the overrides in MediumBanner decide where the tier goes after a load,
 * an opening, a closing or the last failure. The views and the failed mark belong to one manager,
 * while the tier flags and the loaded flag are static.
 */
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The medium banner: a 300 by 250 rectangle at the bottom-left, loaded hidden through the three tiers
// like the standard small banner. A failure puts its state back to NotLoaded (not NoInventory); any
// closed event, and an opening at the High or Low tier, returns the tier to High; after the Low tier
// fails it goes back to High and stops for the run.
public sealed partial class AdmobAdsManager
{
    static readonly BannerKind MediumRectangle = new MediumBanner();

    public override void LoadMediumBanner() => MediumRectangle.Load(this);

    public override void ShowMediumBanner(AdPosition position) => MediumRectangle.Show(this, position);

    /// <summary>Hides every medium banner view; writes its line even when ads are off.</summary>
    public override void HideMediumBannerEvent()
    {
        Logging.Log("QV >> Admob:mediumBanner:Hide");
        // Only views still held in a slot are reached, and an empty slot is skipped. The views are
        // kept, and the tier and loaded flag stay as they are.
        MediumBannerHighEcpm?.Hide();
        MediumBannerMediumEcpm?.Hide();
        MediumBannerLowEcpm?.Hide();
    }

    public override bool IsMediumBannerReady() => MediumRectangle.IsReady(this);

    // SDK thread: every handler only hands its job to the frame loop. The paid event is not handled.
    public void MediumBanner_HandleOnAdLoaded() => AdsMainThread.Run(() => MediumRectangle.OnLoaded(this, EcpmTier.High));

    public void MediumBanner_HandleOnAdFailedToLoad(AdError args) => AdsMainThread.Run(() => MediumRectangle.OnFailed(this, EcpmTier.High, args));

    public void MediumBanner_HandleOnAdOpened() => AdsMainThread.Run(() => MediumRectangle.OnOpened(this, EcpmTier.High));

    public void MediumBanner_HandleOnAdClosed() => AdsMainThread.Run(() => MediumRectangle.OnClosed(this, EcpmTier.High));

    public void MediumBanner_HandleOnAdLoaded2() => AdsMainThread.Run(() => MediumRectangle.OnLoaded(this, EcpmTier.Medium));

    public void MediumBanner_HandleOnAdFailedToLoad2(AdError args) => AdsMainThread.Run(() => MediumRectangle.OnFailed(this, EcpmTier.Medium, args));

    public void MediumBanner_HandleOnAdOpened2() => AdsMainThread.Run(() => MediumRectangle.OnOpened(this, EcpmTier.Medium));

    public void MediumBanner_HandleOnAdClosed2() => AdsMainThread.Run(() => MediumRectangle.OnClosed(this, EcpmTier.Medium));

    public void MediumBanner_HandleOnAdLoaded3() => AdsMainThread.Run(() => MediumRectangle.OnLoaded(this, EcpmTier.Low));

    /// <summary>
    /// The last step of a full miss: High fails and Medium is requested, Medium fails and Low is
    /// requested, then this job ends in OnLowTierFailed, which raises no event, so no further load
    /// follows.
    /// </summary>
    public void MediumBanner_HandleOnAdFailedToLoad3(AdError args) => AdsMainThread.Run(() => MediumRectangle.OnFailed(this, EcpmTier.Low, args));

    public void MediumBanner_HandleOnAdOpened3() => AdsMainThread.Run(() => MediumRectangle.OnOpened(this, EcpmTier.Low));

    public void MediumBanner_HandleOnAdClosed3() => AdsMainThread.Run(() => MediumRectangle.OnClosed(this, EcpmTier.Low));

    sealed class MediumBanner : BannerKind
    {
        protected override TierWaterfall Tiers => MediumBannerTiers;

        protected override AdSize Size => AdSize.MediumRectangle;

        protected override AdPosition Position => AdPosition.BottomLeft;

        /// <summary>
        /// A view replaced in its slot keeps its handlers, so its late events still reach the jobs
        /// and are judged by tier alone.
        /// </summary>
        protected override bool DestroysReplacedView => false;

        protected override string ShowErrorPrefix => "Medium Banner Error: ";

        protected override AdLoadingStatus FailedStatus => AdLoadingStatus.NotLoaded;

        /// <summary>
        /// This flag is static, unlike the view slots, so the manager argument is not used and
        /// every manager sees the same ready state.
        /// </summary>
        protected override ref bool LoadedFlag(AdmobAdsManager m) => ref isMediumBannerLoaded;

        protected override ref BannerView? Slot(AdmobAdsManager m, EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref m.MediumBannerHighEcpm
            : ref tier == EcpmTier.Medium ? ref m.MediumBannerMediumEcpm
            : ref m.MediumBannerLowEcpm;

        /// <summary>
        /// No paid handler is passed, so BindBannerHandlers leaves the Paid event alone and these
        /// views never lead to OnClicked; the description sets no Clicked event to match.
        /// </summary>
        protected override void Bind(AdmobAdsManager m, EcpmTier tier, BannerView view)
        {
            switch (tier)
            {
                case EcpmTier.High:
                    BindBannerHandlers(view, m.MediumBanner_HandleOnAdLoaded, m.MediumBanner_HandleOnAdFailedToLoad, m.MediumBanner_HandleOnAdOpened, m.MediumBanner_HandleOnAdClosed);
                    break;
                case EcpmTier.Medium:
                    BindBannerHandlers(view, m.MediumBanner_HandleOnAdLoaded2, m.MediumBanner_HandleOnAdFailedToLoad2, m.MediumBanner_HandleOnAdOpened2, m.MediumBanner_HandleOnAdClosed2);
                    break;
                default:
                    BindBannerHandlers(view, m.MediumBanner_HandleOnAdLoaded3, m.MediumBanner_HandleOnAdFailedToLoad3, m.MediumBanner_HandleOnAdOpened3, m.MediumBanner_HandleOnAdClosed3);
                    break;
            }
        }

        /// <summary>
        /// Load tests this before its shared guards. Once the failed mark is set, a load returns
        /// here without a line, a report or a new view; Show does not test the mark.
        /// </summary>
        protected override bool MayLoad(AdmobAdsManager m) => m.isAdmobInitialized && !m.isMediumBannerFailed;

        /// <summary>
        /// OnLoaded has already checked that this tier's flag is set, so in normal flow this
        /// changes nothing. It matters if several flags are set: with High and Medium both set, a
        /// Medium load leaves only Medium.
        /// </summary>
        protected override void OnTierLoaded(EcpmTier tier) => Tiers.SetTier(tier);

        // Tapping a Medium-tier rectangle leaves the tier where it is; at High or Low it goes back to High.
        protected override void OnOverlayOpened(EcpmTier tier)
        {
            // With Medium left current, the closed event of the same overlay passes OnClosed's
            // tier test, and OnOverlayClosed then moves the tier to High. After a Low opening the
            // tier is already High, so a Low closed event is dropped.
            if (tier != EcpmTier.Medium)
            {
                Tiers.SetTier(EcpmTier.High);
            }
        }

        protected override void OnOverlayClosed() => Tiers.SetTier(EcpmTier.High);

        protected override void OnLowTierFailed(AdmobAdsManager m)
        {
            // OnFailed has already set NotLoaded and cleared the loaded flag. The reset puts the
            // class-wide flags back to High only, while the mark below stops loads just for this
            // manager.
            Tiers.SetTier(EcpmTier.High);
            m.isMediumBannerFailed = true;
        }
    }

    /// <summary>
    /// The closed line is the same for the three tiers, but its report is still looked up by tier.
    /// HasFailed makes State give false until the Low tier fails, then true.
    /// </summary>
    static AdFormatDescription MediumBannerFormat() => new()
    {
        Code = "mediumBanner",
        UnitIds = static ids => (ids.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, ids.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM, ids.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM),
        Reports = new(LoadRequest: AdmobGAEvents.LoadMediumBanner_H_Ecpm, ShowCall: AdmobGAEvents.ShowMediumBanner_H_Ecpm, Loaded: AdmobGAEvents.MediumBannerLoaded_H_Ecpm,
            NoInventory: AdmobGAEvents.MediumBannerNoInventory_H_Ecpm, Displayed: AdmobGAEvents.MediumBannerDisplayed_H_Ecpm, Closed: AdmobGAEvents.MediumBannerClosed_H_Ecpm),
        OddLines = AdFormatDescription.Lines(
            AdFormatDescription.At(WaterfallStep.Closed, "QV >> Admob:mediumBanner:Closed", EcpmTier.High, EcpmTier.Medium, EcpmTier.Low),
            AdFormatDescription.At(WaterfallStep.AdNotLoaded, "QV >> Admob:mediumBanner:AdNotLoaded", EcpmTier.Low)),
        IsReady = static m => m.IsMediumBannerReady(),
        HasFailed = static m => m.isMediumBannerFailed,
    };
}
