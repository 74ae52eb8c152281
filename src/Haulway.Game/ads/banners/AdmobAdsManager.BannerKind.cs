using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// One kind of banner (the three small kinds and the medium rectangle) and the steps all of them share
    /// on their waterfall: the request of the current tier, the show, and the jobs of the SDK events. A
    /// kind says where its views and loaded flag live, its size and place, and the few rules that are its
    /// own; its lines and reports come from its waterfall's description.
    /// <para>
    /// A kind holds no state of its own: every step takes the manager whose views it works on. Load,
    /// show and the event jobs run on the main thread.
    /// </para>
    /// </summary>
    abstract class BannerKind
    {
        /// <summary>The kind's class-wide waterfall.</summary>
        protected abstract TierWaterfall Tiers { get; }

        protected abstract AdSize Size { get; }

        /// <summary>Where a new view is placed until a show moves it.</summary>
        protected virtual AdPosition Position => AdPosition.Top;

        /// <summary>Whether a new request destroys the slot's old view first; if not, the old view stays alive, unreferenced.</summary>
        protected abstract bool DestroysReplacedView { get; }

        /// <summary>Written before the error's text when a show fails.</summary>
        protected abstract string ShowErrorPrefix { get; }

        /// <summary>The loading state a failed request leaves.</summary>
        protected virtual AdLoadingStatus FailedStatus => AdLoadingStatus.NoInventory;

        /// <summary>The kind's loaded flag, read by its ready test.</summary>
        protected abstract ref bool LoadedFlag(AdmobAdsManager m);

        /// <summary>The view slot of <paramref name="tier"/>; empty until that tier is first requested.</summary>
        protected abstract ref BannerView? Slot(AdmobAdsManager m, EcpmTier tier);

        /// <summary>Binds the tier's handlers to <paramref name="view"/>.</summary>
        protected abstract void Bind(AdmobAdsManager m, EcpmTier tier, BannerView view);

        /// <summary>Load guards of this kind on top of the shared ones.</summary>
        protected virtual bool MayLoad(AdmobAdsManager m) => true;

        /// <summary>Show guards of this kind on top of the shared ones.</summary>
        protected virtual bool MayShow() => true;

        /// <summary>After a tier's ad has loaded.</summary>
        protected virtual void OnTierLoaded(EcpmTier tier)
        {
        }

        /// <summary>After a tier's overlay has opened.</summary>
        protected virtual void OnOverlayOpened(EcpmTier tier)
        {
        }

        /// <summary>After a tier's overlay has closed.</summary>
        protected virtual void OnOverlayClosed()
        {
        }

        /// <summary>After the Low tier failed. By default the tier stays at Low, so the next load asks it again.</summary>
        protected virtual void OnLowTierFailed(AdmobAdsManager m)
        {
        }

        public bool IsReady(AdmobAdsManager m) => LoadedFlag(m);

        /// <summary>
        /// Requests the current tier: a new view, loaded hidden. The loading state is not set here (only
        /// the loaded and failed jobs change it), so two requests in a row create two views.
        /// </summary>
        public void Load(AdmobAdsManager m)
        {
            if (!MayLoad(m)
                || !PreferenceManager.GetAdsStatus()
                || IsReady(m)
                || Tiers.Status == AdLoadingStatus.Loading
                || m.AdTypes == AdType.NoAd
                || !AdsDevice.IsOnline()
                || Tiers.Current is not { } tier)
            {
                return;
            }

            Tiers.Log(WaterfallStep.LoadRequest, tier);
            Tiers.Report(WaterfallStep.LoadRequest, tier);
            Tiers.AddFallback(m, tier);
            ref var slot = ref Slot(m, tier);
            if (DestroysReplacedView)
            {
                slot?.Destroy();
            }

            var view = slot = new BannerView(Tiers.Description.UnitId(m.ADMOB_ID!, tier), Size, Position);
            Bind(m, tier, view);
            view.LoadAd(new AdRequest());
            view.Hide();
        }

        /// <summary>
        /// Shows the current tier's view at <paramref name="position"/>. The loaded flag is not consulted: a
        /// view that exists is shown, ad or not. An empty slot asks for a load only at the Low tier. Errors
        /// are caught and written with the kind's prefix.
        /// </summary>
        public void Show(AdmobAdsManager m, AdPosition position)
        {
            try
            {
                if (!MayShow()
                    || !PreferenceManager.GetAdsStatus()
                    || !m.isAdmobInitialized
                    || m.AdTypes == AdType.NoAd
                    || Tiers.Current is not { } tier)
                {
                    return;
                }

                Tiers.LogAndReport(WaterfallStep.ShowCall, tier);
                var view = Slot(m, tier);
                if (view != null)
                {
                    Tiers.Log(WaterfallStep.WillDisplay, tier);
                    view.Hide();
                    view.Show();
                    view.SetPosition(position);
                }
                else if (Tiers.IsCurrent(EcpmTier.Low))
                {
                    Tiers.Log(WaterfallStep.AdNotLoaded, EcpmTier.Low);
                    Load(m);
                }
            }
            catch (Exception e)
            {
                Logging.Log(ShowErrorPrefix + e.Message);
            }
        }

        // The event jobs. Each first tests its own tier and drops a stale event without a line.
        public void OnLoaded(AdmobAdsManager m, EcpmTier tier)
        {
            if (!Tiers.IsCurrent(tier))
            {
                return;
            }

            Tiers.LogAndReport(WaterfallStep.Loaded, tier);
            Tiers.Status = AdLoadingStatus.Loaded;
            LoadedFlag(m) = true;
            Tiers.Cancel(m, tier);
            OnTierLoaded(tier);
        }

        /// <summary>The loaded flag is cleared before the tier moves and the next tier's event is raised, so its requests find the kind not ready.</summary>
        public void OnFailed(AdmobAdsManager m, EcpmTier tier, AdError args)
        {
            if (!Tiers.IsCurrent(tier))
            {
                return;
            }

            Tiers.Log(WaterfallStep.NoInventory, tier, " :: " + args);
            Tiers.Report(WaterfallStep.NoInventory, tier);
            Tiers.Status = FailedStatus;
            LoadedFlag(m) = false;
            if (tier == EcpmTier.Low)
            {
                OnLowTierFailed(m);
                return;
            }

            Tiers.FallFrom(tier);
        }

        public void OnOpened(AdmobAdsManager m, EcpmTier tier)
        {
            if (!Tiers.IsCurrent(tier))
            {
                return;
            }

            Tiers.LogAndReport(WaterfallStep.Displayed, tier);
            Tiers.Cancel(m, tier);
            OnOverlayOpened(tier);
        }

        public void OnClosed(AdmobAdsManager m, EcpmTier tier)
        {
            if (!Tiers.IsCurrent(tier))
            {
                return;
            }

            Tiers.LogAndReport(WaterfallStep.Closed, tier);
            Tiers.Cancel(m, tier);
            OnOverlayClosed();
        }

        public void OnClicked(AdmobAdsManager m, EcpmTier tier)
        {
            if (!Tiers.IsCurrent(tier))
            {
                return;
            }

            Logging.Log(Tiers.Description.Line("Clicked"));
            if (Tiers.Description.Clicked is { } clicked)
            {
                AdmobGA_Helper.GA_Log(clicked);
            }

            Tiers.Cancel(m, tier);
        }
    }

    /// <summary>Binds a banner view's SDK events to one tier's handlers; <paramref name="paid"/> only for kinds that count it.</summary>
    static void BindBannerHandlers(BannerView view, Action loaded, Action<AdError> failed, Action opened, Action closed, Action<AdValue>? paid = null)
    {
        view.Loaded += loaded;
        view.FailedToLoad += failed;
        view.Opening += opened;
        view.Closed += closed;
        if (paid != null)
        {
            view.Paid += paid;
        }
    }

    /// <summary>The ad unit ids of the small banner tiers: the three small kinds share the banner units.</summary>
    static (string High, string Medium, string Low) SmallBannerUnitIds(AdmobId ids) =>
        (ids.ADMOB_BANNER_AD_ID_HIGH__ECPM, ids.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, ids.ADMOB_BANNER_AD_ID_LOW__ECPM);
}
