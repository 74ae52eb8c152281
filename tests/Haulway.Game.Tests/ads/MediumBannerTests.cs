/*
 * Drives the medium banner of the ads manager against a simulated network and compares whole lists
 * of log lines, so an extra, missing or reordered line fails a test. Most tests take a started
 * bed, answer the High request that start-up left in flight with Fill or Fail, clear the log, act,
 * and then read lines, view state and tier flags. The host tests go through a panel instead:
 * opening it shows the ads and closing it hides the banner. Tier flags, loading status and
 * fallback lists are static on the manager's types, so tests read and set them without the
 * instance.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

public sealed class MediumBannerTests
{
    const string NoFillText = "NoFill (code 3): no ad to show";
    const string High = "mrec-high";
    const string Medium = "mrec-medium";
    const string Low = "mrec-low";

    /// <summary>
    /// The flags in High, Medium, Low order, read afresh on each use: (true, false, false) means
    /// High is the current tier, and (false, true, false) means one failure has moved it on to
    /// Medium.
    /// </summary>
    static (bool, bool, bool) Tiers => (AdmobAdsManager.MediumBanner_High_Ecpm, AdmobAdsManager.MediumBanner_Medium_Ecpm, AdmobAdsManager.MediumBanner_Low_Ecpm);

    /// <summary>
    /// Start-up itself requests the medium banner, so tests can answer High without calling a load
    /// first. Its lines are cleared here, which leaves bed.Lines with only what the test causes.
    /// The caller owns the bed and disposes it.
    /// </summary>
    static AdsTestBed StartedBed(out AdmobAdsManager manager, int memoryMb = 4096)
    {
        var bed = new AdsTestBed(memoryMb);
        manager = bed.StartUp();
        bed.ClearLines();
        return bed;
    }

    /// <summary>A closed panel carrying a medium-banner host, as a scene builder makes one.</summary>
    static (GameObject Panel, MediumBannerHandler Host) BuildPanel(AdsTestBed bed, bool instoff)
    {
        // The panel is made inactive and instoff is set before the construction scope ends, so the
        // host already carries its setting when a test opens the panel for the first time.
        using (bed.Host.Runtime.BeginConstruction())
        {
            var panel = new GameObject("Completed panel");
            panel.SetActive(false);
            var host = panel.AddComponent<MediumBannerHandler>();
            host.instoff = instoff;
            return (panel, host);
        }
    }

    /// <summary>
    /// Columns are instoff, whether the interstitial is loaded, the lines on opening, the lines on
    /// closing, and the interstitial requests over the whole run. That last count includes the one
    /// from start-up, so 2 means closing the panel made one new request and 1 means it made none.
    /// </summary>
    public static TheoryData<bool, bool, string[], string[], int> HostCases => new()
    {
        // The completed panel: banner and interstitial; once the interstitial closed, closing the panel asks for the next.
        {
            false, true,
            [
                "QV >> Admob:mediumBanner:ShowCall_H_Ecpm", "QV >> Admob:mediumBanner:WillDisplay_H_Ecpm",
                "QV >> Admob:iad:ShowCall_H_Ecpm", "QV >> Admob:iad:WillDisplay",
            ],
            [
                "QV >> Admob:mediumBanner:Hide",
                "QV >> Admob:smallBanner:ShowCall_H_Ecpm", "QV >> Admob:smallBanner:WillDisplay",
                "QV >> Admob:iad:LoadRequest_H_Ecpm",
            ],
            2
        },
        // With nothing loaded the interstitial show writes its line only; the request still in flight stops the reload.
        {
            false, false,
            ["QV >> Admob:mediumBanner:ShowCall_H_Ecpm", "QV >> Admob:mediumBanner:WillDisplay_H_Ecpm", "QV >> Admob:iad:ShowCall_H_Ecpm"],
            ["QV >> Admob:mediumBanner:Hide", "QV >> Admob:smallBanner:ShowCall_H_Ecpm", "QV >> Admob:smallBanner:WillDisplay"],
            1
        },
        // instoff: only the banner; a ready interstitial is not requested again.
        {
            true, true,
            ["QV >> Admob:mediumBanner:ShowCall_H_Ecpm", "QV >> Admob:mediumBanner:WillDisplay_H_Ecpm"],
            ["QV >> Admob:mediumBanner:Hide", "QV >> Admob:smallBanner:ShowCall_H_Ecpm", "QV >> Admob:smallBanner:WillDisplay"],
            1
        },
    };

    [Theory]
    [MemberData(nameof(HostCases))]
    public void A_host_panel_shows_the_medium_banner_and_interstitial_and_on_close_brings_back_the_small_banner(
        bool instoff, bool interstitialLoaded, string[] enableLines, string[] disableLines, int interstitialRequests)
    {
        using var bed = StartedBed(out var manager);
        bed.Fill(High);
        // The small banner needs a filled ad too, because closing the panel is expected to write
        // its WillDisplay line and leave it visible.
        bed.Fill("banner-high");
        // Left unanswered, the start-up request stays in flight, which is the state the second
        // case needs.
        if (interstitialLoaded)
        {
            bed.Fill(AdsTestBed.IntHigh);
        }

        var (panel, host) = BuildPanel(bed, instoff);
        bed.ClearLines();

        panel.SetActive(true);
        Assert.Same(manager, host.mediationHandler);
        Assert.Equal(enableLines, bed.Lines);
        var mrec = manager.MediumBannerHighEcpm!;
        Assert.Equal((true, AdPosition.BottomLeft), (mrec.IsVisible, mrec.Position));
        // A show reaches the network only for instoff false with a loaded interstitial, the first
        // case. In the second case the ShowCall line is written but nothing is handed to the
        // network.
        Assert.Equal(!instoff && interstitialLoaded ? 1 : 0, bed.Network.Shows.Count);
        // The interstitial has to be presented, dismissed and given a frame before the panel
        // closes, since the expected reload on closing depends on it being over. Its own lines are
        // dropped by the clear that follows.
        if (bed.Network.Shows.Count == 1)
        {
            var show = bed.Network.NextShow();
            bed.Network.Present(show);
            bed.Network.Dismiss(show);
            bed.Host.Step();
        }

        bed.ClearLines();
        panel.SetActive(false);

        Assert.Equal(disableLines, bed.Lines);
        Assert.False(mrec.IsVisible);
        // The small banner was never shown in this scene; closing the panel shows it at the top.
        var small = manager.SmallBanner_High_ECPM!;
        Assert.Equal((true, AdPosition.Top), (small.IsVisible, small.Position));
        Assert.Equal(interstitialRequests, bed.RequestedUnitsOf(AdFormat.Interstitial).Count);
    }

    /// <summary>
    /// Ads are off for two separate reasons here: the preference on a large device, and too little
    /// memory with the preference untouched.
    /// </summary>
    [Theory]
    [InlineData(4096, 1)]
    [InlineData(1599, 0)]
    public void With_ads_off_a_host_only_writes_the_medium_banner_hide_line(int memoryMb, int removeAds)
    {
        using var bed = new AdsTestBed(memoryMb);
        // The value 1 turns ads off and 0 leaves them on, as the canvas cases further down show.
        // It is set before StartUp so that start-up already sees it.
        PreferenceManager.SetIsAdsEnabled(removeAds);
        bed.StartUp();
        var (panel, _) = BuildPanel(bed, instoff: false);
        bed.ClearLines();

        panel.SetActive(true);
        panel.SetActive(false);
        bed.Host.Step();

        Assert.Equal(["QV >> Admob:mediumBanner:Hide"], bed.Lines);
        // Rewarded requests are allowed even with ads off, so the check only rules out the other
        // formats.
        Assert.DoesNotContain(bed.Network.Requests, r => r.Format != AdFormat.Rewarded);
        Assert.Empty(bed.Network.Shows);
    }

    [Fact]
    public void A_host_with_no_ads_manager_does_nothing()
    {
        // StartUp is left out on purpose, so there is no manager for the host to find. Opening and
        // closing must then leave its handler null and log no error.
        using var bed = new AdsTestBed();
        var (panel, host) = BuildPanel(bed, instoff: false);

        panel.SetActive(true);
        panel.SetActive(false);
        bed.Host.Step();

        Assert.Null(host.mediationHandler);
        Assert.Empty(bed.Lines);
        Assert.DoesNotContain(bed.AllLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Three_failures_in_a_row_stop_the_medium_banner_at_High()
    {
        using var bed = StartedBed(out var manager);
        var highView = manager.MediumBannerHighEcpm;

        // Each failure moves the tier on and requests the next one: High to Medium, Medium to Low.
        // After Low there is no further request, the tier returns to High and the failed flag is
        // set.
        bed.Fail(High);
        bed.Fail(Medium);
        bed.Fail(Low);

        Assert.Equal(
            [
                "QV >> Admob:mediumBanner:NoInventory_H_Ecpm :: " + NoFillText,
                "QV >> Admob:mediumBanner:LoadRequest_M_Ecpm",
                "QV >> Admob:mediumBanner:NoInventory_M_Ecpm :: " + NoFillText,
                "QV >> Admob:mediumBanner:LoadRequest_L_Ecpm",
                "QV >> Admob:mediumBanner:NoInventory_L_Ecpm :: " + NoFillText,
            ],
            bed.Lines);
        Assert.True(manager.isMediumBannerFailed);
        Assert.Equal((true, false, false), Tiers);
        // Unlike the small banners, a failure puts the state back to NotLoaded.
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.mediumBannerStatus);

        bed.ClearLines();
        // With the failed flag set, this load writes no line and sends no request, which is why
        // the lines below hold only the show and the unit list still has three entries. The show
        // is not held back by the flag and uses the High view created at start-up.
        manager.LoadMediumBanner();
        manager.ShowMediumBanner(AdPosition.BottomLeft);
        Assert.Equal(["QV >> Admob:mediumBanner:ShowCall_H_Ecpm", "QV >> Admob:mediumBanner:WillDisplay_H_Ecpm"], bed.Lines);
        Assert.Same(highView, manager.MediumBannerHighEcpm);
        Assert.True(highView!.IsVisible);
        // Small and medium banners share AdFormat.Banner, so the unit prefix separates the medium
        // requests from the small banner's own.
        Assert.Equal([High, Medium, Low], bed.RequestedUnitsOf(AdFormat.Banner).Where(u => u.StartsWith("mrec", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Columns are the tier index (0 High, 1 Medium, 2 Low), the line on opening, the flags after
    /// opening, the lines on closing and the flags after closing.
    /// </summary>
    public static TheoryData<int, string, (bool, bool, bool), string[], (bool, bool, bool)> OpeningCases => new()
    {
        // A Medium opening keeps the tier; closing its overlay sends it back to High.
        { 1, "QV >> Admob:mediumBanner:Displayed_M_Ecpm", (false, true, false), ["QV >> Admob:mediumBanner:Closed"], (true, false, false) },
        { 0, "QV >> Admob:mediumBanner:Displayed_H_Ecpm", (true, false, false), ["QV >> Admob:mediumBanner:Closed"], (true, false, false) },
        // A Low opening already returned the tier to High, so the Low closed event is stale and dropped.
        { 2, "QV >> Admob:mediumBanner:Displayed_L_Ecpm", (true, false, false), [], (true, false, false) },
    };

    [Theory]
    [MemberData(nameof(OpeningCases))]
    public void Tapping_a_medium_banner_and_closing_its_overlay(int tier, string openLine, (bool, bool, bool) afterOpen, string[] closeLines, (bool, bool, bool) afterClose)
    {
        using var bed = StartedBed(out var manager);
        string[] units = [High, Medium, Low];
        // Fails every tier above the wanted one so that its request goes out. For tier 2, High and
        // Medium fail and the Low request is the one filled below; for tier 0 the loop does
        // nothing.
        for (var t = 0; t < tier; t++)
        {
            bed.Fail(units[t]);
        }

        bed.Fill(units[tier]);
        manager.ShowMediumBanner(AdPosition.BottomLeft);
        var view = tier == 0 ? manager.MediumBannerHighEcpm! : tier == 1 ? manager.MediumBannerMediumEcpm! : manager.MediumBannerLowEcpm!;
        Assert.True(view.IsVisible);
        bed.ClearLines();

        bed.Network.TapBanner(view);
        // The frame lets the banner's event be handled on the main thread before the lines and
        // flags are read.
        bed.Host.Step();
        Assert.Equal([openLine], bed.Lines);
        Assert.Equal(afterOpen, Tiers);

        bed.ClearLines();
        bed.Network.CloseBannerOverlay(view);
        bed.Host.Step();
        Assert.Equal(closeLines, bed.Lines);
        Assert.Equal(afterClose, Tiers);
    }

    [Fact]
    public void Show_at_Low_with_an_empty_slot_says_so_and_asks_for_a_load()
    {
        using var bed = StartedBed(out var manager);
        // The tier is forced to Low by hand, without any Low request having been made, so the Low
        // slot is empty. The show must then report the empty slot and send the Low request itself.
        AdmobAdsManager.MediumBanner_High_Ecpm = false;
        AdmobAdsManager.MediumBanner_Low_Ecpm = true;

        manager.ShowMediumBanner(AdPosition.BottomLeft);

        Assert.Equal(
            ["QV >> Admob:mediumBanner:ShowCall_L_Ecpm", "QV >> Admob:mediumBanner:AdNotLoaded", "QV >> Admob:mediumBanner:LoadRequest_L_Ecpm"],
            bed.Lines);
        Assert.Equal(Low, bed.Network.Requests[^1].AdUnitId);
    }

    [Theory]
    [InlineData("remote switch 0", false)]
    [InlineData("offline", true)]
    [InlineData("not initialised", true)]
    [InlineData("failed for the run", true)]
    public void Load_gates_of_the_medium_banner(string gate, bool stops)
    {
        using var bed = StartedBed(out var manager);
        // A failure with no fallback entry leaves nothing in flight and nothing loaded.
        AdmobAdsManager.mediumbannerMediumEcpmList = null;
        // The failure still moves the tier to Medium although no fallback entry is left to request
        // it. The load that gets through below therefore names Medium, not High.
        bed.Fail(High);
        bed.ClearLines();
        switch (gate)
        {
            // The only gate that does not stop the load: the medium banner is requested even with
            // this remote switch at 0.
            case "remote switch 0": Constants.bannerRemoteStatus = "0"; break;
            case "offline": bed.Device.Reachability = NetworkReachability.NotReachable; break;
            case "not initialised": manager.isAdmobInitialized = false; break;
            default: manager.isMediumBannerFailed = true; break;
        }

        manager.LoadMediumBanner();

        Assert.Equal(stops ? [] : ["QV >> Admob:mediumBanner:LoadRequest_M_Ecpm"], bed.Lines);
    }

    /// <summary>
    /// The memory limit lies between 1599 and 1600: the first switches the canvas off and the
    /// second keeps it on. The preference value 1 switches it off whatever the memory.
    /// </summary>
    [Theory]
    [InlineData(4096, 0, true)]
    [InlineData(4096, 1, false)]
    [InlineData(1599, 0, false)]
    [InlineData(1600, 0, true)]
    public void A_banner_canvas_is_off_from_the_start_when_ads_are_off_and_keeps_its_state(int memoryMb, int removeAds, bool on)
    {
        using var bed = new AdsTestBed(memoryMb);
        PreferenceManager.SetIsAdsEnabled(removeAds);
        GameObject canvas;
        using (bed.Host.Runtime.BeginConstruction())
        {
            canvas = new GameObject("Banner art");
            canvas.AddComponent<BannerCanvas>();
        }

        Assert.Equal(on, canvas.ActiveSelf);

        // Flips the preference after the canvas has been built. The state must stay as first
        // decided, so changing the setting in mid-run neither hides nor reveals the art.
        PreferenceManager.SetIsAdsEnabled(removeAds == 0 ? 1 : 0);
        bed.Host.Step();
        Assert.Equal(on, canvas.ActiveSelf);
    }
}
