using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// One kind of small banner (standard, adaptive or smart) and the steps all three share: the request
    /// of the current tier, the show, and the jobs of the SDK events. All kinds use the same three banner
    /// ad units. A kind says where its views, tier flags and flags live, what it writes and reports, and
    /// the few rules that are its own; everything else happens here, the same way for every kind.
    /// <para>
    /// A kind holds no state of its own: every step takes the manager whose views it works on. Load,
    /// show and the event jobs run on the main thread.
    /// </para>
    /// </summary>
    abstract class SmallBannerKind
    {
        /// <summary>The High-tier report of each step; the Medium and Low reports follow it in <see cref="AdmobGAEvents"/>.</summary>
        protected readonly record struct TierReports(
            AdmobGAEvents Load,
            AdmobGAEvents Show,
            AdmobGAEvents Loaded,
            AdmobGAEvents NoInventory,
            AdmobGAEvents Displayed,
            AdmobGAEvents Closed);

        /// <summary>The kind's name in its log lines, as in "QV >> Admob:smallBanner:Hide".</summary>
        protected abstract string Name { get; }

        protected abstract AdSize Size { get; }

        /// <summary>Whether a new request destroys the slot's old view first; if not, the old view stays alive, unreferenced.</summary>
        protected abstract bool DestroysReplacedView { get; }

        /// <summary>Written before the error's text when a show fails.</summary>
        protected abstract string ShowErrorPrefix { get; }

        protected abstract TierReports Reports { get; }

        /// <summary>Reported by a paid event, which these banners count as a click (one value for every tier).</summary>
        protected abstract AdmobGAEvents ClickedReport { get; }

        /// <summary>The kind's loading state (class-wide, in <see cref="MediationHandler"/>).</summary>
        protected abstract ref AdLoadingStatus Status { get; }

        /// <summary>The class-wide flag that marks <paramref name="tier"/> current; exactly one of the three is set.</summary>
        protected abstract ref bool TierFlag(EcpmTier tier);

        /// <summary>The kind's loaded flag, read by its ready test.</summary>
        protected abstract ref bool LoadedFlag(AdmobAdsManager m);

        /// <summary>The view slot of <paramref name="tier"/>; empty until that tier is first requested.</summary>
        protected abstract ref BannerView? Slot(AdmobAdsManager m, EcpmTier tier);

        /// <summary>Binds the tier's handlers to the view in its slot.</summary>
        protected abstract void Bind(AdmobAdsManager m, EcpmTier tier);

        /// <summary>Adds one request of this kind to the fallback event that a failure of <paramref name="tier"/> raises (none for Low).</summary>
        protected abstract void AddFallback(AdmobAdsManager m, EcpmTier tier);

        /// <summary>Removes one entry from that event again.</summary>
        protected abstract void CancelFallback(AdmobAdsManager m, EcpmTier tier);

        /// <summary>Raises the fallback event of the tier below the failed <paramref name="tier"/> (High or Medium).</summary>
        protected abstract void RaiseFallback(EcpmTier tier);

        /// <summary>Load guards of this kind on top of the shared ones.</summary>
        protected virtual bool MayLoad(AdmobAdsManager m) => true;

        /// <summary>Show guards of this kind on top of the shared ones.</summary>
        protected virtual bool MayShow() => true;

        /// <summary>After a tier's ad has loaded.</summary>
        protected virtual void OnTierLoaded(EcpmTier tier)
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

        // The log lines whose wording differs between kinds; the rest are the same pattern for all three.
        protected virtual string LoadRequestLine(EcpmTier tier) => TierLine("LoadRequest", tier);

        protected virtual string WillDisplayLine(EcpmTier tier) => TierLine("WillDisplay", tier);

        /// <summary>Written when a show at the Low tier finds the slot empty, before it requests a load; null for none.</summary>
        protected virtual string? NotLoadedLine => null;

        protected virtual string LoadedLine(EcpmTier tier) => TierLine("Loaded", tier);

        /// <summary>Null: the opening is reported without a line.</summary>
        protected virtual string? DisplayedLine(EcpmTier tier) => TierLine("Displayed", tier);

        protected virtual string ClosedLine(EcpmTier tier) => Line("Closed");

        protected string Line(string what) => "QV >> Admob:" + Name + ":" + what;

        protected string TierLine(string what, EcpmTier tier) => Line(what + "_" + TierLetter(tier) + "_Ecpm");

        public bool IsReady(AdmobAdsManager m) => LoadedFlag(m);

        bool IsCurrent(EcpmTier tier) => TierFlag(tier);

        /// <summary>The current tier, High first; null only if no flag is set.</summary>
        EcpmTier? CurrentTier() =>
            IsCurrent(EcpmTier.High) ? EcpmTier.High
            : IsCurrent(EcpmTier.Medium) ? EcpmTier.Medium
            : IsCurrent(EcpmTier.Low) ? EcpmTier.Low
            : null;

        protected void SetTier(EcpmTier tier)
        {
            TierFlag(EcpmTier.High) = tier == EcpmTier.High;
            TierFlag(EcpmTier.Medium) = tier == EcpmTier.Medium;
            TierFlag(EcpmTier.Low) = tier == EcpmTier.Low;
        }

        /// <summary>
        /// Requests the current tier: a new view, loaded hidden. The loading state is not set here (only
        /// the loaded and failed jobs change it), so two requests in a row create two views.
        /// </summary>
        public void Load(AdmobAdsManager m)
        {
            if (!MayLoad(m)
                || !PreferenceManager.GetAdsStatus()
                || IsReady(m)
                || Status == AdLoadingStatus.Loading
                || m.AdTypes == AdType.NoAd
                || !AdsDevice.IsOnline()
                || CurrentTier() is not { } tier)
            {
                return;
            }

            Logging.Log(LoadRequestLine(tier));
            AdmobGA_Helper.GA_Log(Tiered(Reports.Load, tier));
            AddFallback(m, tier);
            ref var slot = ref Slot(m, tier);
            if (DestroysReplacedView)
            {
                slot?.Destroy();
            }

            var view = slot = new BannerView(UnitId(m.ADMOB_ID!, tier), Size, AdPosition.Top);
            Bind(m, tier);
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
                    || CurrentTier() is not { } tier)
                {
                    return;
                }

                Logging.Log(TierLine("ShowCall", tier));
                AdmobGA_Helper.GA_Log(Tiered(Reports.Show, tier));
                var view = Slot(m, tier);
                if (view != null)
                {
                    Logging.Log(WillDisplayLine(tier));
                    view.Hide();
                    view.Show();
                    view.SetPosition(position);
                }
                else if (IsCurrent(EcpmTier.Low))
                {
                    if (NotLoadedLine is { } line)
                    {
                        Logging.Log(line);
                    }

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
            if (!IsCurrent(tier))
            {
                return;
            }

            Logging.Log(LoadedLine(tier));
            AdmobGA_Helper.GA_Log(Tiered(Reports.Loaded, tier));
            Status = AdLoadingStatus.Loaded;
            LoadedFlag(m) = true;
            CancelFallback(m, tier);
            OnTierLoaded(tier);
        }

        /// <summary>The loaded flag is cleared and the tier moved before the next tier's event is raised, so its requests find the kind not ready.</summary>
        public void OnFailed(AdmobAdsManager m, EcpmTier tier, AdError args)
        {
            if (!IsCurrent(tier))
            {
                return;
            }

            Logging.Log(TierLine("NoInventory", tier) + " :: " + args);
            AdmobGA_Helper.GA_Log(Tiered(Reports.NoInventory, tier));
            Status = AdLoadingStatus.NoInventory;
            LoadedFlag(m) = false;
            if (tier == EcpmTier.Low)
            {
                OnLowTierFailed(m);
                return;
            }

            SetTier(tier + 1);
            RaiseFallback(tier);
        }

        public void OnOpened(AdmobAdsManager m, EcpmTier tier)
        {
            if (!IsCurrent(tier))
            {
                return;
            }

            if (DisplayedLine(tier) is { } line)
            {
                Logging.Log(line);
            }

            AdmobGA_Helper.GA_Log(Tiered(Reports.Displayed, tier));
            CancelFallback(m, tier);
        }

        public void OnClosed(AdmobAdsManager m, EcpmTier tier)
        {
            if (!IsCurrent(tier))
            {
                return;
            }

            Logging.Log(ClosedLine(tier));
            AdmobGA_Helper.GA_Log(Tiered(Reports.Closed, tier));
            CancelFallback(m, tier);
            OnOverlayClosed();
        }

        public void OnClicked(AdmobAdsManager m, EcpmTier tier)
        {
            if (!IsCurrent(tier))
            {
                return;
            }

            Logging.Log(Line("Clicked"));
            AdmobGA_Helper.GA_Log(ClickedReport);
            CancelFallback(m, tier);
        }

        static string UnitId(AdmobId ids, EcpmTier tier) => tier switch
        {
            EcpmTier.High => ids.ADMOB_BANNER_AD_ID_HIGH__ECPM,
            EcpmTier.Medium => ids.ADMOB_BANNER_AD_ID_MEDIUM__ECPM,
            _ => ids.ADMOB_BANNER_AD_ID_LOW__ECPM,
        };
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

    /// <summary>The report point of <paramref name="tier"/> in a run of three that starts with the High one.</summary>
    static AdmobGAEvents Tiered(AdmobGAEvents high, EcpmTier tier) => (AdmobGAEvents)((int)high + (int)tier);
}
