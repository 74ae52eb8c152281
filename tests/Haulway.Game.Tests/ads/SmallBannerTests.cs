/*
 * Runs shared scenarios over the standard, adaptive and smart small banners and pins down where
 * they differ: log lines, replaced views, the remote switch and what follows a Low failure. A Kind
 * maps a name to the manager's operations, so one test body serves all three, with index 0, 1 and
 * 2 standing for High, Medium and Low. Begin leaves a High request pending; Fill and Fail answer
 * one view's load and step the host so the queued job runs. Views belong to the manager, but the
 * tier flags are static, so SetTiers changes them without one.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

/// <summary>The three small banner kinds, each case run for the kinds it concerns.</summary>
public sealed class SmallBannerTests
{
    /// <summary>
    /// Must equal the text that the scripted no-fill error gives, since whole log lines are
    /// compared.
    /// </summary>
    const string NoFillText = "NoFill (code 3): no ad to show";

    /// <summary>One small banner kind: its operations, views, tier flags and log prefix.</summary>
    sealed class Kind
    {
        /// <summary>
        /// Forms the middle of the kind's log lines and also decides IsStandard.
        /// </summary>
        public required string Prefix { get; init; }
        public required Action<AdmobAdsManager> Load { get; init; }
        public required Action<AdmobAdsManager, AdPosition> Show { get; init; }
        public required Action<AdmobAdsManager> Hide { get; init; }
        public required Func<AdmobAdsManager, bool> Ready { get; init; }
        /// <summary>
        /// Reads the slots at each call, ordered High, Medium, Low. A slot that has had no request
        /// is null, and a view held from an earlier call may since have been replaced.
        /// </summary>
        public required Func<AdmobAdsManager, BannerView?[]> Views { get; init; }
        /// <summary>
        /// Takes a tier index: 0 writes High, 1 writes Medium and any other number writes Low. The
        /// implementations assign to a discard because a conditional expression cannot stand alone
        /// as a statement.
        /// </summary>
        public required Action<AdmobAdsManager, int, BannerView?> SetView { get; init; }
        public required Func<(bool, bool, bool)> Tiers { get; init; }
        /// <summary>
        /// Writes all three flags at once without checking them, so the caller passes exactly one
        /// true to make one tier current.
        /// </summary>
        public required Action<bool, bool, bool> SetTiers { get; init; }

        /// <summary>
        /// Derived from the prefix text, so changing that text would also switch which behaviour
        /// the tests expect.
        /// </summary>
        public bool IsStandard => Prefix == "smallBanner";

        /// <summary>
        /// Builds an expected line: for the smart kind, "Hide" gives "QV &gt;&gt;
        /// Admob:smallSmartBanner:Hide".
        /// </summary>
        public string Line(string rest) => "QV >> Admob:" + Prefix + ":" + rest;
    }

    /// <summary>
    /// The keys are the names used in the theory data. ShowCases also walks this table, so a new
    /// entry gains show rows there but needs adding by hand to the other data.
    /// </summary>
    static readonly Dictionary<string, Kind> Kinds = new()
    {
        ["standard"] = new Kind
        {
            Prefix = "smallBanner",
            Load = m => m.LoadSmallBanner(),
            Show = (m, p) => m.ShowSmallBanner(p),
            Hide = m => m.HideSmallBannerEvent(),
            Ready = m => m.IsSmallBannerReady(),
            Views = m => [m.SmallBanner_High_ECPM, m.SmallBanner_Medium_ECPM, m.SmallBanner_Low_ECPM],
            SetView = (m, i, v) => _ = i == 0 ? m.SmallBanner_High_ECPM = v : i == 1 ? m.SmallBanner_Medium_ECPM = v : m.SmallBanner_Low_ECPM = v,
            Tiers = () => (AdmobAdsManager.SmallBanner_High_Ecpm, AdmobAdsManager.SmallBanner_Medium_Ecpm, AdmobAdsManager.SmallBanner_LowEcpm),
            SetTiers = (h, m, l) => (AdmobAdsManager.SmallBanner_High_Ecpm, AdmobAdsManager.SmallBanner_Medium_Ecpm, AdmobAdsManager.SmallBanner_LowEcpm) = (h, m, l),
        },
        ["adaptive"] = new Kind
        {
            Prefix = "smallAdaptiveBanner",
            Load = m => m.LoadSmallAdaptiveBanner(),
            Show = (m, p) => m.ShowSmallAdaptiveBanner(p),
            Hide = m => m.HideSmallAdaptiveBannerEvent(),
            Ready = m => m.IsSmallAdaptiveBannerReady(),
            Views = m => [m.SmallAdaptiveBannerhighEcpm, m.SmallAdaptiveBannerMediumEcpm, m.SmallAdaptiveBannerLowEcpm],
            SetView = (m, i, v) => _ = i == 0 ? m.SmallAdaptiveBannerhighEcpm = v : i == 1 ? m.SmallAdaptiveBannerMediumEcpm = v : m.SmallAdaptiveBannerLowEcpm = v,
            Tiers = () => (AdmobAdsManager.smallAdaptiveBanner_High_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Medium_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Low_Ecpm),
            SetTiers = (h, m, l) => (AdmobAdsManager.smallAdaptiveBanner_High_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Medium_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Low_Ecpm) = (h, m, l),
        },
        ["smart"] = new Kind
        {
            Prefix = "smallSmartBanner",
            Load = m => m.LoadSmallSmartBanner(),
            Show = (m, p) => m.ShowSmallSmartBanner(p),
            Hide = m => m.HideSmallSmartBannerEvent(),
            Ready = m => m.IsSmallSmartBannerReady(),
            Views = m => [m.SmallSmartBannerHighEcpm, m.SmallSmartBannermediumEcpm, m.SmallSmartBannerLowEcpm],
            SetView = (m, i, v) => _ = i == 0 ? m.SmallSmartBannerHighEcpm = v : i == 1 ? m.SmallSmartBannermediumEcpm = v : m.SmallSmartBannerLowEcpm = v,
            Tiers = () => (AdmobAdsManager.SmallSmartBanner_High_Ecpm, AdmobAdsManager.SmallSmartBanner_Medium_Ecpm, AdmobAdsManager.SmallSmartBanner_Low_Ecpm),
            SetTiers = (h, m, l) => (AdmobAdsManager.SmallSmartBanner_High_Ecpm, AdmobAdsManager.SmallSmartBanner_Medium_Ecpm, AdmobAdsManager.SmallSmartBanner_Low_Ecpm) = (h, m, l),
        },
    };

    /// <summary>
    /// Each name must be a key of Kinds, or the lookup in Begin throws.
    /// </summary>
    public static TheoryData<string> AllKinds => new() { "standard", "adaptive", "smart" };

    /// <summary>Starts the ads and has the kind's High view requested (start-up does it for the standard one).</summary>
    static AdsTestBed Begin(string name, out Kind kind, out AdmobAdsManager manager)
    {
        kind = Kinds[name];
        var bed = new AdsTestBed();
        manager = bed.StartUp();
        // Loading the standard kind here as well would make a second High request and replace the
        // view that start-up created.
        if (!kind.IsStandard)
        {
            kind.Load(manager);
        }

        // Drops the start-up and LoadRequest lines, so a test's expected lines start with its own
        // actions.
        bed.ClearLines();
        return bed;
    }

    /// <summary>
    /// Matches by view and not by unit id, because two pending loads can share a unit id. Single
    /// throws unless exactly one load is pending for the view.
    /// </summary>
    static ScriptedCall LoadOf(AdsTestBed bed, BannerView view) => bed.Network.PendingLoads.Single(c => ReferenceEquals(c.Ad, view));

    /// <summary>
    /// The network's answer only queues a job; the step runs it, and until then the log and the
    /// ready state do not change.
    /// </summary>
    static void Fill(AdsTestBed bed, BannerView view)
    {
        bed.Network.Fill(LoadOf(bed, view));
        bed.Host.Step();
    }

    /// <summary>
    /// The step also runs the fallback, which creates the next tier's view. Read Views again
    /// afterwards to get that view.
    /// </summary>
    static void Fail(AdsTestBed bed, BannerView view)
    {
        bed.Network.Fail(LoadOf(bed, view));
        bed.Host.Step();
    }

    static int LoadRequests(AdsTestBed bed, Kind kind) => bed.Lines.Count(l => l.StartsWith(kind.Line("LoadRequest"), StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_view_is_created_hidden_at_the_top_with_the_kind_size_and_shown_only_by_a_show(string name)
    {
        using var bed = Begin(name, out var kind, out var manager);
        var view = kind.Views(manager)[0]!;
        // These sizes are where the three kinds differ at creation; position and visibility start
        // out the same.
        var expectedSize = name switch
        {
            "standard" => AdSize.Banner,
            "adaptive" => AdSize.AnchoredAdaptive(AdSize.FullWidth),
            _ => AdSize.SmartBanner,
        };

        Assert.Equal((expectedSize, AdPosition.Top, false), (view.Size, view.Position, view.IsVisible));
        Fill(bed, view);
        Assert.True(kind.Ready(manager));
        Assert.False(view.IsVisible);

        // Loading left the view hidden at the top. The show moves it and makes it visible within
        // the call, so no step is needed.
        kind.Show(manager, AdPosition.Bottom);
        Assert.Equal((AdPosition.Bottom, true), (view.Position, view.IsVisible));
    }

    /// <summary>
    /// Columns are the kind, the memory in MB and the remove-ads preference. Each kind has one row
    /// with ample memory and ads removed, and one with 1599 MB and ads not removed, so each cause
    /// is tested alone.
    /// </summary>
    public static TheoryData<string, int, int> AdsOffCases => new()
    {
        { "standard", 4096, 1 }, { "standard", 1599, 0 },
        { "adaptive", 4096, 1 }, { "adaptive", 1599, 0 },
        { "smart", 4096, 1 }, { "smart", 1599, 0 },
    };

    [Theory]
    [MemberData(nameof(AdsOffCases))]
    public void With_ads_off_load_and_show_do_nothing_at_all(string name, int memoryMb, int removeAds)
    {
        var kind = Kinds[name];
        using var bed = new AdsTestBed(memoryMb);
        // Has to precede start-up, which would otherwise request the standard banner.
        PreferenceManager.SetIsAdsEnabled(removeAds);
        var manager = bed.StartUp();
        // At the Low tier with an empty slot a show would otherwise ask for a load.
        kind.SetTiers(false, false, true);
        bed.ClearLines();

        kind.Load(manager);
        kind.Show(manager, AdPosition.Top);

        Assert.Empty(bed.Lines);
        Assert.All(kind.Views(manager), Assert.Null);
        // Covers the whole run, start-up included, because clearing the lines does not clear the
        // recorded requests.
        Assert.Empty(bed.RequestedUnitsOf(AdFormat.Banner));
    }

    /// <summary>
    /// Ads are turned off only after the view is on screen. If hiding tested that preference, as
    /// load and show do, the view would stay visible. Only the High slot holds a view here, so the
    /// adaptive kind, which writes a line per hidden view, also writes just one.
    /// </summary>
    [Theory]
    [InlineData("standard", new[] { "QV >> Admob:smallBanner:Hide" })]
    [InlineData("adaptive", new[] { "QV >> Admob:smallAdaptiveBanner:Hide" })]
    [InlineData("smart", new[] { "QV >> Admob:smallSmartBanner:Hide" })]
    public void Hide_still_hides_a_shown_view_when_ads_are_off(string name, string[] expected)
    {
        using var bed = Begin(name, out var kind, out var manager);
        var view = kind.Views(manager)[0]!;
        Fill(bed, view);
        kind.Show(manager, AdPosition.Top);
        PreferenceManager.SetIsAdsEnabled(1);
        bed.ClearLines();

        kind.Hide(manager);

        Assert.Equal(expected, bed.Lines);
        Assert.False(view.IsVisible);
    }

    /// <summary>
    /// Columns are the kind, the lines written by a failure, a show and a hide, and whether the
    /// High view is still visible. The adaptive kind then has a High and a Medium view and hides
    /// both, hence two Hide lines. The smart kind hides only its current Medium view, so High stays
    /// on screen.
    /// </summary>
    public static TheoryData<string, string[], bool> RemoteSwitchCases => new()
    {
        // Switched off, the standard banner neither loads the next tier, shows nor hides.
        { "standard", ["QV >> Admob:smallBanner:NoInventory_H_Ecpm :: " + NoFillText], true },
        {
            "adaptive",
            [
                "QV >> Admob:smallAdaptiveBanner:NoInventory_H_Ecpm :: " + NoFillText,
                "QV >> Admob:smallAdaptiveBanner:LoadRequest_M_Ecpm",
                "QV >> Admob:smallAdaptiveBanner:ShowCall_M_Ecpm",
                "QV >> Admob:smallAdaptiveBanner:WillDisplay_M_Ecpm",
                "QV >> Admob:smallAdaptiveBanner:Hide",
                "QV >> Admob:smallAdaptiveBanner:Hide",
            ],
            false
        },
        {
            "smart",
            [
                "QV >> Admob:smallSmartBanner:NoInventory_H_Ecpm :: " + NoFillText,
                "QV >> Admob:smallSmartBanner:LoadRequest_M_Ecpm",
                "QV >> Admob:smallSmartBanner:ShowCall_M_Ecpm",
                "QV >> Admob:smallSmartBanner:WillDisplay_M_Ecpm",
                "QV >> Admob:smallSmartBanner:Hide",
            ],
            true
        },
    };

    [Theory]
    [MemberData(nameof(RemoteSwitchCases))]
    public void The_remote_switch_0_stops_only_the_standard_banner(string name, string[] expected, bool highViewStillVisible)
    {
        using var bed = Begin(name, out var kind, out var manager);
        var high = kind.Views(manager)[0]!;
        // Shown while the switch is still on, so that the High view is visible when the later hide
        // is judged.
        kind.Show(manager, AdPosition.Top);
        Constants.bannerRemoteStatus = "0";
        bed.ClearLines();

        // High never loaded, so its fallback entry is still in place. The adaptive and smart kinds
        // therefore request Medium, and the next show acts on that tier.
        bed.Network.Emit(high, AdEventKind.FailedToLoad, AdError.NoFill());
        bed.Host.Step();
        kind.Show(manager, AdPosition.Top);
        kind.Hide(manager);

        Assert.Equal(expected, bed.Lines);
        Assert.Equal(highViewStillVisible, high.IsVisible);
    }

    /// <summary>
    /// Columns are the kind, the tier flags after the third failure, the value of
    /// isSmallBannerFailed and the lines that one more load writes.
    /// </summary>
    public static TheoryData<string, (bool, bool, bool), bool, string[]> ThreeFailureCases => new()
    {
        // The standard banner gives up for the run, back at High.
        { "standard", (true, false, false), true, [] },
        // The others stay at Low and ask the Low tier again on the next load, replacing its view.
        { "adaptive", (false, false, true), false, ["QV >> Admob:smallAdaptiveBanner:LoadRequest_L_Ecpm"] },
        { "smart", (false, false, true), false, ["QV >> Admob:smallSmartBanner:LoadRequest_L_Ecpm"] },
    };

    [Theory]
    [MemberData(nameof(ThreeFailureCases))]
    public void Three_failures_in_a_row_walk_the_tiers_with_a_view_each(string name, (bool, bool, bool) tiersAfter, bool failedFlag, string[] loadAgain)
    {
        using var bed = Begin(name, out var kind, out var manager);

        // The order matters: each failure creates the view that the next line fails, so the slots
        // are read again every time.
        Fail(bed, kind.Views(manager)[0]!);
        Fail(bed, kind.Views(manager)[1]!);
        var low = kind.Views(manager)[2]!;
        Fail(bed, low);

        Assert.Equal(
            [
                kind.Line("NoInventory_H_Ecpm :: " + NoFillText),
                kind.Line("LoadRequest_M_Ecpm"),
                kind.Line("NoInventory_M_Ecpm :: " + NoFillText),
                kind.Line("LoadRequest_L_Ecpm"),
                kind.Line("NoInventory_L_Ecpm :: " + NoFillText),
            ],
            bed.Lines);
        Assert.Equal(3, kind.Views(manager).Distinct().Count());
        Assert.Equal(tiersAfter, kind.Tiers());
        Assert.Equal(failedFlag, manager.isSmallBannerFailed);
        // No kind is ready, not even the standard one, whose flags are back at High.
        Assert.False(kind.Ready(manager));

        bed.ClearLines();
        kind.Load(manager);
        Assert.Equal(loadAgain, bed.Lines);
        // One expected line means that the load replaced the Low view, which is destroyed. With no
        // line, as for the standard kind, nothing was requested and the old view stays alive.
        Assert.Equal(loadAgain.Length == 1, low.IsDestroyed);
    }

    /// <summary>
    /// Each High request adds its own fallback entry, even while another is in flight. A single
    /// failure raises both entries, so Medium is requested twice and the second request replaces
    /// the first one's view.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_High_request_made_twice_requests_Medium_twice_and_the_second_view_takes_the_slot(string name)
    {
        using var bed = Begin(name, out var kind, out var manager);
        var firstHigh = kind.Views(manager)[0]!;

        kind.Load(manager);
        var secondHigh = kind.Views(manager)[0]!;
        Assert.NotSame(firstHigh, secondHigh);
        // The standard banner leaves a replaced view alive; the others destroy it first.
        Assert.Equal(!kind.IsStandard, firstHigh.IsDestroyed);

        // Only the second view fails; the first request is left unanswered, so both Medium
        // requests come from this one event.
        Fail(bed, secondHigh);

        Assert.Equal(
            [
                kind.Line(name == "smart" ? "LoadRequest" : "LoadRequest_H_Ecpm"),
                kind.Line("NoInventory_H_Ecpm :: " + NoFillText),
                kind.Line("LoadRequest_M_Ecpm"),
                kind.Line("LoadRequest_M_Ecpm"),
            ],
            bed.Lines);
        var medium = kind.Views(manager)[1]!;
        // Both loads are still pending, even when the first one's view has been destroyed. They
        // are listed in request order, so the last one belongs to the view in the slot.
        var pendingMedium = bed.Network.PendingLoads.Where(c => c.AdUnitId == "banner-medium").ToList();
        Assert.Equal(2, pendingMedium.Count);
        Assert.Same(medium, pendingMedium[1].Ad);
        Assert.Equal(!kind.IsStandard, ((BannerView)pendingMedium[0].Ad!).IsDestroyed);
    }

    /// <summary>
    /// The smart kind's loaded line at High carries no tier suffix, unlike the other two.
    /// </summary>
    public static TheoryData<string, string> LoadedLines => new()
    {
        { "standard", "QV >> Admob:smallBanner:Loaded_H_Ecpm" },
        { "adaptive", "QV >> Admob:smallAdaptiveBanner:Loaded_H_Ecpm" },
        { "smart", "QV >> Admob:smallSmartBanner:Loaded" },
    };

    [Theory]
    [MemberData(nameof(LoadedLines))]
    public void A_failure_after_the_loaded_event_moves_the_tier_without_a_request_and_a_stale_loaded_event_is_dropped(string name, string loadedLine)
    {
        using var bed = Begin(name, out var kind, out var manager);
        var high = kind.Views(manager)[0]!;
        Fill(bed, high);

        // The loaded job cancelled the fallback entry, so the late failure raises an empty event.
        bed.Network.Emit(high, AdEventKind.FailedToLoad, AdError.NoFill());
        bed.Host.Step();
        Assert.Equal([loadedLine, kind.Line("NoInventory_H_Ecpm :: " + NoFillText)], bed.Lines);
        Assert.Equal((false, true, false), kind.Tiers());
        // The tier moved but no request was made, so the Medium slot stays empty until something
        // else loads it.
        Assert.Null(kind.Views(manager)[1]);

        // High is no longer current: its loaded event changes nothing.
        bed.ClearLines();
        // The event comes from a High view while Medium is current. Accepting it would report an
        // ad as ready for a tier that has none.
        bed.Network.Emit(high, AdEventKind.Loaded);
        bed.Host.Step();
        Assert.Empty(bed.Lines);
        Assert.False(kind.Ready(manager));
        Assert.Equal((false, true, false), kind.Tiers());
    }

    /// <summary>
    /// Builds 18 rows: three kinds, three tiers, each with and without a view in the slot. For
    /// example, standard at tier 0 with a view expects ShowCall_H_Ecpm and then WillDisplay.
    /// </summary>
    public static TheoryData<string, int, bool, string[]> ShowCases
    {
        get
        {
            var data = new TheoryData<string, int, bool, string[]>();
            foreach (var (name, kind) in Kinds)
            {
                // The standard kind's High display line has no tier suffix; its other lines and
                // the other kinds' lines do.
                string[] display = kind.IsStandard ? ["WillDisplay", "WillDisplay_M_Ecpm", "WillDisplay_L_Ecpm"] : ["WillDisplay_H_Ecpm", "WillDisplay_M_Ecpm", "WillDisplay_L_Ecpm"];
                string[] tiers = ["H", "M", "L"];
                for (var t = 0; t < 3; t++)
                {
                    var call = kind.Line($"ShowCall_{tiers[t]}_Ecpm");
                    data.Add(name, t, true, [call, kind.Line(display[t])]);
                    // With an empty slot, High and Medium write the call line only. Low also
                    // requests a load, and the adaptive and smart kinds first write a not-loaded
                    // line, each with its own wording.
                    string[] empty = t < 2
                        ? [call]
                        : name switch
                        {
                            "standard" => [call, kind.Line("LoadRequest_L_Ecpm")],
                            "adaptive" => [call, kind.Line("AdNotLoaded_L_Ecpm"), kind.Line("LoadRequest_L_Ecpm")],
                            _ => [call, kind.Line("AdNotLoaded"), kind.Line("LoadRequest_L_Ecpm")],
                        };
                    data.Add(name, t, false, empty);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void Show_displays_the_tier_view_or_with_an_empty_slot_loads_only_at_Low(string name, int tier, bool hasView, string[] expected)
    {
        using var bed = Begin(name, out var kind, out var manager);
        // Begin left a view in the High slot. Emptying all three makes the row's own view the only
        // one that a show can find.
        for (var i = 0; i < 3; i++)
        {
            kind.SetView(manager, i, null);
        }

        // A view that holds no ad is shown all the same: show does not look at the loaded flag.
        var view = hasView ? new BannerView("placed", AdSize.Banner, AdPosition.Top) : null;
        // Hidden first, so that the visibility checked below can only come from the show.
        view?.Hide();
        kind.SetView(manager, tier, view);
        // Makes just the row's tier current: tier 1 gives (false, true, false).
        kind.SetTiers(tier == 0, tier == 1, tier == 2);

        // This position differs from the Top given to the placed view, so the later check proves
        // that the show moved it.
        kind.Show(manager, AdPosition.BottomRight);

        Assert.Equal(expected, bed.Lines);
        if (view != null)
        {
            Assert.Equal((true, AdPosition.BottomRight), (view.IsVisible, view.Position));
        }
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_show_that_fails_is_caught_and_logged_with_the_kind_prefix(string name)
    {
        using var bed = Begin(name, out var kind, out var manager);
        // With empty slots and Low current, the show has to create a view, which is the step that
        // fails here.
        for (var i = 0; i < 3; i++)
        {
            kind.SetView(manager, i, null);
        }

        kind.SetTiers(false, false, true);
        // With the ad network gone, creating the Low view fails inside the show.
        AdsSdk.UseNetwork(null);

        // The show must handle the exception itself; one that escaped would end the test here.
        kind.Show(manager, AdPosition.Top);

        var prefix = name switch
        {
            "standard" => "Small Banner Error: ",
            "adaptive" => "Small Adaptive Banner Error: ",
            _ => "Small Smart Banner Error: ",
        };
        Assert.Contains(bed.AllLines, l => l.Text == prefix + "the ads SDK has no ad network: call AdsSdk.UseNetwork first");
    }

    /// <summary>
    /// Columns are the kind, whether Medium is shown, the lines from the tap to the close, the
    /// lines written on the SDK's thread and the tier flags at the end.
    /// </summary>
    public static TheoryData<string, bool, string[], string[], (bool, bool, bool)> OverlayCases => new()
    {
        // A Medium standard banner's closed overlay sends the tier back to High.
        { "standard", true, ["QV >> Admob:smallBanner:Displayed_M_Ecpm", "QV >> Admob:smallBanner:Closed_M_Ecpm"], [], (true, false, false) },
        { "standard", false, ["QV >> Admob:smallBanner:Displayed_H_Ecpm", "QV >> Admob:smallBanner:Closed_H_Ecpm"], [], (true, false, false) },
        // The adaptive Medium opening reports without a line; its paid event counts as a click.
        { "adaptive", true, ["QV >> Admob:smallAdaptiveBanner:Clicked", "QV >> Admob:smallAdaptiveBanner:Closed"], [], (false, true, false) },
        {
            "adaptive", false,
            ["QV >> Admob:smallAdaptiveBanner:Displayed_H_Ecpm", "QV >> Admob:smallAdaptiveBanner:Clicked", "QV >> Admob:smallAdaptiveBanner:Closed"],
            [], (true, false, false)
        },
        {
            "smart", true,
            ["QV >> Admob:smallSmartBanner:Displayed_M_Ecpm", "QV >> Admob:smallSmartBanner:Clicked", "QV >> Admob:smallSmartBanner:Closed"],
            [], (false, true, false)
        },
        // The smart High handlers of paid and closed also write a line on the SDK's thread.
        {
            "smart", false,
            ["QV >> Admob:smallSmartBanner:Displayed", "QV >> Admob:smallSmartBanner:Clicked", "QV >> Admob:smallSmartBanner:Closed"],
            ["HandleAdLeftApplication event received", "HandleAdClosed event received"], (true, false, false)
        },
    };

    [Theory]
    [MemberData(nameof(OverlayCases))]
    public void Tapping_a_shown_banner_and_closing_its_overlay(string name, bool atMedium, string[] expected, string[] sdkThreadLines, (bool, bool, bool) tiersAfter)
    {
        using var bed = Begin(name, out var kind, out var manager);
        var high = kind.Views(manager)[0]!;
        if (atMedium)
        {
            // Failing High makes Medium current and creates its view, which the next line can then
            // fill.
            Fail(bed, high);
            Fill(bed, kind.Views(manager)[1]!);
        }
        else
        {
            Fill(bed, high);
        }

        var shown = kind.Views(manager)[atMedium ? 1 : 0]!;
        kind.Show(manager, AdPosition.Top);
        bed.ClearLines();

        bed.Network.TapBanner(shown);
        // Stepping between the tap and the close lets the opening's jobs write their lines before
        // the closed job is queued.
        bed.Host.Step();
        Assert.True(shown.IsOverlayOpen);
        bed.Network.CloseBannerOverlay(shown);
        bed.Host.Step();

        Assert.Equal(expected, bed.Lines);
        // AllLines also holds the lines that Lines leaves out. The filter keeps the two handler
        // texts, in order, and an empty array demands that there are none.
        Assert.Equal(sdkThreadLines, bed.AllLines.Select(l => l.Text).Where(t => t.StartsWith("Handle", StringComparison.Ordinal)));
        Assert.Equal(tiersAfter, kind.Tiers());
        Assert.False(shown.IsOverlayOpen);

        // The closed overlay returned this kind to High, whose view failed to load earlier but
        // still sits in its slot.
        if (kind.IsStandard && atMedium)
        {
            // The next show displays the High tier's view, which holds no ad.
            bed.ClearLines();
            kind.Show(manager, AdPosition.Top);
            Assert.Equal(["QV >> Admob:smallBanner:ShowCall_H_Ecpm", "QV >> Admob:smallBanner:WillDisplay"], bed.Lines);
            Assert.True(high.IsVisible);
        }
    }

    /// <summary>
    /// Columns are the kind, the number of Hide lines and which of the High, Medium and Low views
    /// end up hidden. The standard kind writes one line for all three views, the adaptive kind one
    /// line per view.
    /// </summary>
    [Theory]
    [InlineData("standard", 1, new[] { true, true, true })]
    [InlineData("adaptive", 3, new[] { true, true, true })]
    [InlineData("smart", 1, new[] { false, true, false })]
    public void Hide_hides_every_view_or_for_the_smart_banner_the_current_one(string name, int lines, bool[] hidden)
    {
        using var bed = Begin(name, out var kind, out var manager);
        var views = new BannerView[3];
        for (var i = 0; i < 3; i++)
        {
            // A newly built view starts visible. The smart row relies on that, expecting views 0
            // and 2 to remain visible.
            views[i] = new BannerView("placed-" + i, AdSize.Banner, AdPosition.Top);
            kind.SetView(manager, i, views[i]);
        }

        // Medium is made current, so the smart kind hides index 1 and leaves the others.
        kind.SetTiers(false, true, false);

        kind.Hide(manager);

        Assert.Equal(lines, bed.Lines.Count);
        Assert.All(bed.Lines, l => Assert.Equal(kind.Line("Hide"), l));
        Assert.Equal(hidden, views.Select(v => !v.IsVisible));
    }
}
