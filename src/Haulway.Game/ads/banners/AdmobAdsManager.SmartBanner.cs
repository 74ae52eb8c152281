/*
 * Connects the smart banner's public calls and its SDK events to one shared kind object, which
 * carries out the steps. Loading, showing and the ready test pass this manager to that object; its
 * Bind subscribes the manager's handlers to a tier's view. When the SDK raises an event, the
 * handler queues a job that calls the kind again with the tier that handler stands for. Views and
 * the loaded flag belong to the manager instance, while the tier state is class-wide, and hiding
 * reads both directly without going through the kind.
 */
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

// The small smart banner: full width at the top, height picked by the SDK. It behaves like the
// adaptive banner except that hiding hides only the current tier's view, some of its lines are worded
// differently, and its High tier's closed and paid handlers write a line on the SDK's thread before
// handing on their job.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// The object has no fields of its own here, so one instance serves any manager; each call must
    /// name the manager whose views it works on.
    /// </summary>
    static readonly BannerKind SmartBanner = new SmallSmartBanner();

    /// <summary>Requests the small smart banner (not part of the facade).</summary>
    public void LoadSmallSmartBanner() => SmartBanner.Load(this);

    public override void ShowSmallSmartBanner(AdPosition position) => SmartBanner.Show(this, position);

    /// <summary>Hides the current tier's smart banner only.</summary>
    public override void HideSmallSmartBannerEvent()
    {
        // The tier is read at the moment of the call. With Medium current, only
        // SmallSmartBannermediumEcpm is picked, and a view in the High slot is left as it is.
        var view = SmallSmartBannerTiers.Current switch
        {
            EcpmTier.High => SmallSmartBannerHighEcpm,
            EcpmTier.Medium => SmallSmartBannermediumEcpm,
            EcpmTier.Low => SmallSmartBannerLowEcpm,
            _ => null,
        };
        // Null means that the current tier's slot has not been filled or that no tier matched;
        // then nothing is hidden and no line is written.
        if (view != null)
        {
            Logging.Log("QV >> Admob:smallSmartBanner:Hide");
            view.Hide();
        }
    }

    public override bool IsSmallSmartBannerReady() => SmartBanner.IsReady(this);

    // SDK thread: every handler hands its job to the frame loop; two of them write a line first.
    public void SmartBanner_HandleAdLoaded() => AdsMainThread.Run(() => SmartBanner.OnLoaded(this, EcpmTier.High));

    public void SmartBanner_HandleAdFailedToLoad(AdError args) => AdsMainThread.Run(() => SmartBanner.OnFailed(this, EcpmTier.High, args));

    public void SmartBanner_HandleAdOpened() => AdsMainThread.Run(() => SmartBanner.OnOpened(this, EcpmTier.High));

    /// <summary>
    /// The line is written before the job is handed over and without a tier test, so it precedes
    /// whatever the job writes.
    /// </summary>
    public void SmartBanner_HandleAdClosed()
    {
        Logging.Log("HandleAdClosed event received");
        AdsMainThread.Run(() => SmartBanner.OnClosed(this, EcpmTier.High));
    }

    /// <summary>
    /// Bound to the view's Paid event, whatever the name suggests: a paid event ends in OnClicked,
    /// and the amount in the value is not read.
    /// </summary>
    public void SmartBanner_HandleAdLeftApplication(AdValue value)
    {
        Logging.Log("HandleAdLeftApplication event received");
        AdsMainThread.Run(() => SmartBanner.OnClicked(this, EcpmTier.High));
    }

    /// <summary>
    /// Suffix 2 stands for Medium, 3 for Low and none for High. The tier is fixed in the handler,
    /// not read from the current state, so a late event from a High view still arrives as High
    /// after the waterfall has moved on.
    /// </summary>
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

    sealed class SmallSmartBanner : BannerKind
    {
        /// <summary>
        /// The same object HideSmallSmartBannerEvent reads, so a tier change made through the kind
        /// also changes which view gets hidden.
        /// </summary>
        protected override TierWaterfall Tiers => SmallSmartBannerTiers;

        protected override AdSize Size => AdSize.SmartBanner;

        protected override bool DestroysReplacedView => true;

        protected override string ShowErrorPrefix => "Small Smart Banner Error: ";

        /// <summary>
        /// Returned by reference so that the flag can be written as well as read through the kind.
        /// </summary>
        protected override ref bool LoadedFlag(AdmobAdsManager m) => ref m.isSmallSmartBannerLoaded;

        /// <summary>
        /// Yields the manager's field itself, not a copy: assigning a view through Slot(m,
        /// EcpmTier.Medium) replaces what hiding finds while Medium is current. Any tier other than
        /// High or Medium lands on the Low field, matching the default case in Bind.
        /// </summary>
        protected override ref BannerView? Slot(AdmobAdsManager m, EcpmTier tier) =>
            ref tier == EcpmTier.High ? ref m.SmallSmartBannerHighEcpm
            : ref tier == EcpmTier.Medium ? ref m.SmallSmartBannermediumEcpm
            : ref m.SmallSmartBannerLowEcpm;

        /// <summary>
        /// Loaded, Opening and Closed carry no argument that tells which view raised them, so each
        /// tier needs its own set of handlers. Handlers are added, not replaced: binding the same
        /// view twice would run each job twice per event.
        /// </summary>
        protected override void Bind(AdmobAdsManager m, EcpmTier tier, BannerView view)
        {
            switch (tier)
            {
                case EcpmTier.High:
                    // The last argument is optional in BindBannerHandlers; without it the Paid
                    // event stays unbound and OnClicked would not be reached.
                    BindBannerHandlers(view, m.SmartBanner_HandleAdLoaded, m.SmartBanner_HandleAdFailedToLoad, m.SmartBanner_HandleAdOpened, m.SmartBanner_HandleAdClosed,
                        m.SmartBanner_HandleAdLeftApplication);
                    break;
                case EcpmTier.Medium:
                    BindBannerHandlers(view, m.SmartBanner_HandleAdLoaded2, m.SmartBanner_HandleAdFailedToLoad2, m.SmartBanner_HandleAdOpened2, m.SmartBanner_HandleAdClosed2,
                        m.SmartBanner_HandleAdLeftApplication2);
                    break;
                default:
                    BindBannerHandlers(view, m.SmartBanner_HandleAdLoaded3, m.SmartBanner_HandleAdFailedToLoad3, m.SmartBanner_HandleAdOpened3, m.SmartBanner_HandleAdClosed3,
                        m.SmartBanner_HandleAdLeftApplication3);
                    break;
            }
        }
    }

    /// <summary>
    /// Reports names only the High member of each step. Tiered gets from such a member to the
    /// Medium and Low ones by adding the tier's number, so those must directly follow it in
    /// AdmobGAEvents, in that order. Clicked is a single value without a tier.
    /// </summary>
    static AdFormatDescription SmallSmartBannerFormat() => new()
    {
        Code = "smallSmartBanner",
        UnitIds = SmallBannerUnitIds,
        Reports = new(LoadRequest: AdmobGAEvents.LoadSmallSmartBanner_H_Ecpm, ShowCall: AdmobGAEvents.ShowSmallSmartBanner_H_Ecpm, Loaded: AdmobGAEvents.SmallSmartBannerLoaded_H_Ecpm,
            NoInventory: AdmobGAEvents.SmallSmartBannerNoInventory_H_Ecpm, Displayed: AdmobGAEvents.SmallSmartBannerDisplayed_H_Ecpm, Closed: AdmobGAEvents.SmallSmartBannerClosed_H_Ecpm),
        Clicked = AdmobGAEvents.SmallSmartBannerClicked,
        // The smart banner's own wording: no tier on its High lines, a closing ")" on its Medium and Low
        // loaded lines. Log readers match these exact texts.
        OddLines = AdFormatDescription.Lines(
            AdFormatDescription.At(WaterfallStep.LoadRequest, "QV >> Admob:smallSmartBanner:LoadRequest", EcpmTier.High),
            AdFormatDescription.At(WaterfallStep.Loaded, "QV >> Admob:smallSmartBanner:Loaded", EcpmTier.High),
            AdFormatDescription.At(WaterfallStep.Loaded, "QV >> Admob:smallSmartBanner:Loaded_M_Ecpm)", EcpmTier.Medium),
            AdFormatDescription.At(WaterfallStep.Loaded, "QV >> Admob:smallSmartBanner:Loaded_L_Ecpm)", EcpmTier.Low),
            AdFormatDescription.At(WaterfallStep.Displayed, "QV >> Admob:smallSmartBanner:Displayed", EcpmTier.High),
            AdFormatDescription.At(WaterfallStep.Closed, "QV >> Admob:smallSmartBanner:Closed", EcpmTier.High, EcpmTier.Medium, EcpmTier.Low),
            AdFormatDescription.At(WaterfallStep.AdNotLoaded, "QV >> Admob:smallSmartBanner:AdNotLoaded", EcpmTier.Low)),
        IsReady = static m => m.IsSmallSmartBannerReady(),
    };
}
