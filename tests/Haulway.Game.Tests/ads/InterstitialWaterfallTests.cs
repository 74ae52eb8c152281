/*
 * Follows the interstitial through its High, Medium and Low tiers: loading, falling back, showing,
 * closing and being refused. StartedBed leaves one High request pending; a test settles it with
 * Fill or Fail and reads the outcome from the log, the request list and the shared static state.
 * Three static flags mark the current tier, MediationHandler.iAdStatus holds back a load while
 * another is under way, and two static subscription lists carry the fallback. A failure moves the
 * flags and invokes the next tier's list, whose entry calls LoadInterstitial again. Loads
 * subscribe to these lists and loaded handlers unsubscribe, so the number of entries matters as
 * much as the flags.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

public sealed class InterstitialWaterfallTests
{
    const string NoFillText = "NoFill (code 3): no ad to show";
    const string High = AdsTestBed.IntHigh;
    const string Medium = AdsTestBed.IntMedium;
    const string Low = AdsTestBed.IntLow;

    /// <summary>
    /// The flags in the order High, Medium, Low, so (false, true, false) means that Medium is
    /// current.
    /// </summary>
    static (bool, bool, bool) Tiers => (AdmobAdsManager.Interstitial_High, AdmobAdsManager.Interstitial_Medium, AdmobAdsManager.Interstitial_Low);

    /// <summary>
    /// Removing the last entry of a delegate leaves null, so null counts as zero entries.
    /// </summary>
    static int Entries(Delegate? list) => list?.GetInvocationList().Length ?? 0;

    // Start-up also requests the banners and the rewarded video; these tests follow the interstitial.
    static List<string> InterstitialUnits(AdsTestBed bed) => bed.RequestedUnitsOf(AdFormat.Interstitial);

    static AdsTestBed StartedBed(out AdmobAdsManager manager)
    {
        var bed = new AdsTestBed();
        manager = bed.StartUp();
        bed.ClearLines();
        return bed;
    }

    [Fact]
    public void High_fails_and_Medium_loads_then_shows_the_Medium_object()
    {
        using var bed = StartedBed(out var manager);

        bed.Fail(High);
        Assert.Equal(["QV >> Admob:iad:NoInventory_H_Ecpm :: " + NoFillText, "QV >> Admob:iad:LoadRequest_M_Ecpm"], bed.Lines);
        // The status is Loading again because the fallback request has already started by the time
        // Fail returns.
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.iAdStatus);
        Assert.Equal((false, true, false), Tiers);

        bed.ClearLines();
        bed.Fill(Medium);
        Assert.Equal(["QV >> Admob:iad:Loaded_M_Ecpm"], bed.Lines);
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.iAdStatus);
        Assert.Equal((false, true, false), Tiers);
        Assert.True(manager.IsInterstitialAdReady());
        Assert.Equal([High, Medium], InterstitialUnits(bed));
        // The failed High request's subscription stays; the Medium one was cancelled when it loaded.
        Assert.Equal(1, Entries(AdmobAdsManager.mediumECPMList));
        Assert.Equal(0, Entries(AdmobAdsManager.lowEcpmList));

        bed.ClearLines();
        manager.ShowInterstitial();
        Assert.Equal(["QV >> Admob:iad:ShowCall_M_Ecmp", "QV >> Admob:iad:WillDisplay_M_Ecpm"], bed.Lines);
        // Each tier has its own object: interstitial for High, interstitial2 for Medium and
        // interstitial3 for Low.
        Assert.Same(manager.interstitial2, bed.Network.NextShow().Ad);
    }

    [Fact]
    public void All_three_tiers_failing_stop_the_interstitial_for_the_run()
    {
        using var bed = StartedBed(out var manager);

        bed.Fail(High);
        bed.Fail(Medium);
        bed.Fail(Low);

        Assert.Equal(
            [
                "QV >> Admob:iad:NoInventory_H_Ecpm :: " + NoFillText,
                "QV >> Admob:iad:LoadRequest_M_Ecpm",
                "QV >> Admob:iad:NoInventory_M_Ecpm :: " + NoFillText,
                "QV >> Admob:iad:LoadRequest_L_Ecpm",
                "QV >> Admob:iad:NoInventory_L_Ecpm :: " + NoFillText,
            ],
            bed.Lines);
        Assert.Equal([High, Medium, Low], InterstitialUnits(bed));
        Assert.True(manager.isInterstitialADFailed);
        // The flags return to High although no High load follows; isInterstitialADFailed and the
        // NoInventory status record that the run has given up.
        Assert.Equal((true, false, false), Tiers);
        Assert.Equal(AdLoadingStatus.NoInventory, MediationHandler.iAdStatus);

        bed.ClearLines();
        // A direct call is refused silently: no line is written and the count stays at the three
        // earlier requests.
        manager.LoadInterstitial();
        bed.Host.Step();
        Assert.Empty(bed.Lines);
        Assert.Equal(3, InterstitialUnits(bed).Count);

        // The ready test looks at the High object now, not at the Low one.
        bed.Network.Emit(manager.interstitial3!, AdEventKind.Loaded);
        bed.Host.Step();
        Assert.False(manager.IsInterstitialAdReady());
        // No step is needed here: readiness is read from the High object itself and not from work
        // queued for the main thread.
        bed.Network.Emit(manager.interstitial!, AdEventKind.Loaded);
        Assert.True(manager.IsInterstitialAdReady());
    }

    [Fact]
    public void A_closed_Medium_ad_is_renewed_and_the_next_request_goes_to_the_old_High_object_with_its_handlers_bound_twice()
    {
        using var bed = StartedBed(out var manager);
        // Kept for the comparison below: a failure does not replace the High object, whereas
        // closing a shown ad replaces the object that was shown.
        var highObject = manager.interstitial;
        bed.Fail(High);
        bed.Fill(Medium);
        var mediumObject = manager.interstitial2!;
        manager.ShowInterstitial();
        var show = bed.Network.NextShow();
        bed.ClearLines();

        bed.Network.Present(show);
        bed.Host.Step();
        Assert.Equal(["QV >> Admob:iad:Displayed_M_Ecpm"], bed.Lines);
        Assert.True(Constantss.isAdPlaying);
        // Opening already resets the status to NotLoaded, so a later LoadInterstitial can pass the
        // Loading and Loaded gates.
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.iAdStatus);

        bed.Network.Dismiss(show);
        bed.Host.Step();
        Assert.Equal(["QV >> Admob:iad:Displayed_M_Ecpm", "QV >> Admob:iad:Closed_M_Ecpm"], bed.Lines);
        Assert.False(Constantss.isAdPlaying);
        Assert.Equal((true, false, false), Tiers);
        Assert.True(mediumObject.IsDestroyed);
        Assert.NotSame(mediumObject, manager.interstitial2);
        Assert.Equal(Medium, manager.interstitial2!.AdUnitId);
        // Closing creates a new Medium object but does not load it: the two requests are still the
        // first High and the first Medium.
        Assert.Equal(2, InterstitialUnits(bed).Count);

        bed.ClearLines();
        manager.LoadInterstitial();
        var request = bed.Network.NextLoad(High);
        Assert.Same(highObject, request.Ad);
        // One entry is left from the High request that failed and this load adds another. The
        // handlers on the reused High object are doubled in the same way.
        Assert.Equal(2, Entries(AdmobAdsManager.mediumECPMList));
        bed.Fill(High);

        // Both bound copies of the loaded handler run their job; each cancels one subscription.
        Assert.Equal(["QV >> Admob:iad:LoadRequest_H_Ecpm", "QV >> Admob:iad:Loaded_H_Ecpm", "QV >> Admob:iad:Loaded_H_Ecpm"], bed.Lines);
        Assert.Equal(0, Entries(AdmobAdsManager.mediumECPMList));
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.iAdStatus);
        Assert.Equal([High, Medium, High], InterstitialUnits(bed));
    }

    [Fact]
    public void A_High_object_bound_twice_that_fails_requests_the_Medium_tier_once()
    {
        // Brings the High object to its doubly bound state by the route of the test above: High
        // fails, Medium is shown and closed, then High is requested again on the same object.
        using var bed = StartedBed(out var manager);
        bed.Fail(High);
        bed.Fill(Medium);
        manager.ShowInterstitial();
        var show = bed.Network.NextShow();
        bed.Network.Present(show);
        bed.Network.Dismiss(show);
        bed.Host.Step();
        manager.LoadInterstitial();
        bed.ClearLines();

        bed.Fail(High);

        // The second failure copy finds the flags moved; the second fallback entry stops at the Loading gate.
        Assert.Equal(["QV >> Admob:iad:NoInventory_H_Ecpm :: " + NoFillText, "QV >> Admob:iad:LoadRequest_M_Ecpm"], bed.Lines);
        // A fifth entry here would mean that the second fallback had passed the gate and requested
        // Medium twice.
        Assert.Equal([High, Medium, High, Medium], InterstitialUnits(bed));
        Assert.Equal((false, true, false), Tiers);
    }

    [Theory]
    [InlineData(4096, 1)]
    [InlineData(1599, 0)]
    public void Show_with_ads_off_does_nothing_at_all(int memoryMb, int removeAds)
    {
        using var bed = StartedBed(out var manager);
        // An ad is loaded before ads are turned off, so the missing show comes from the gate. Even
        // the show-call line is absent, unlike in the offline cases, which still log.
        bed.Fill(High);
        bed.Device.TotalMemoryMb = memoryMb;
        PreferenceManager.SetIsAdsEnabled(removeAds);
        bed.ClearLines();

        manager.ShowInterstitial();
        bed.Host.Step();

        Assert.Empty(bed.Lines);
        Assert.Empty(bed.Network.Shows);
    }

    /// <summary>
    /// The columns are online, loaded and the expected lines. Being offline changes only the
    /// wording of the show call; whether an ad is loaded decides the show, so a loaded ad is shown
    /// offline too.
    /// </summary>
    public static TheoryData<bool, bool, string[]> ShowCases => new()
    {
        { false, false, ["QV >> Admob:iad:ShowCall:Offline", "QV >> Admob_iad_ShowCall_Offline"] },
        { false, true, ["QV >> Admob:iad:ShowCall:Offline", "QV >> Admob_iad_ShowCall_Offline", "QV >> Admob:iad:WillDisplay"] },
        { true, false, ["QV >> Admob:iad:ShowCall_H_Ecpm"] },
        { true, true, ["QV >> Admob:iad:ShowCall_H_Ecpm", "QV >> Admob:iad:WillDisplay"] },
    };

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void Show_writes_its_lines_and_shows_only_a_loaded_ad(bool online, bool loaded, string[] expected)
    {
        using var bed = StartedBed(out var manager);
        if (loaded)
        {
            bed.Fill(High);
        }

        // Set only after start-up, because a start-up without a connection makes no requests and
        // there would be nothing to fill.
        bed.Device.Reachability = online ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        bed.ClearLines();

        manager.ShowInterstitial();

        Assert.Equal(expected, bed.Lines);
        Assert.Equal(loaded ? 1 : 0, bed.Network.Shows.Count);
        // The single request is the one from start-up: a show that finds no ad does not ask for
        // one.
        Assert.Single(InterstitialUnits(bed));
    }

    [Fact]
    public void A_shown_High_ad_opens_closes_and_leaves_a_fresh_object_without_a_new_request()
    {
        using var bed = StartedBed(out var manager);
        bed.Fill(High);
        var shown = manager.interstitial!;
        manager.ShowInterstitial();
        var show = bed.Network.NextShow();
        bed.ClearLines();

        bed.Network.Present(show);
        bed.Host.Step();
        Assert.True(Constantss.isAdPlaying);
        // Presenting the ad ends its readiness, before it is dismissed.
        Assert.False(manager.IsInterstitialAdReady());
        bed.Network.Dismiss(show);
        bed.Host.Step();

        Assert.Equal(["QV >> Admob:iad:Displayed_H_Ecpm", "QV >> Admob:iad:Closed_H_Ecpm"], bed.Lines);
        Assert.False(Constantss.isAdPlaying);
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.iAdStatus);
        Assert.True(shown.IsDestroyed);
        Assert.NotSame(shown, manager.interstitial);
        Assert.Equal(High, manager.interstitial!.AdUnitId);
        // The fresh object stays unloaded until something calls LoadInterstitial.
        Assert.Single(InterstitialUnits(bed));
        // The loaded handler cancelled the fallback subscription and closing adds none.
        Assert.Equal(0, Entries(AdmobAdsManager.mediumECPMList));
    }

    [Fact]
    public void Opening_jobs_off_their_tier_do_only_their_unconditional_part_except_the_Low_one()
    {
        using var bed = StartedBed(out var manager);
        bed.Fail(High);
        bed.Fail(Medium);
        bed.Fill(Low);
        // Forces High to be current while Medium and Low objects exist, so the opening events
        // below both arrive away from their own tier.
        AdmobAdsManager.Interstitial_Low = false;
        AdmobAdsManager.Interstitial_High = true;
        bed.ClearLines();

        bed.Network.Emit(manager.interstitial2!, AdEventKind.Opened);
        bed.Host.Step();
        Assert.Empty(bed.Lines);
        // Setting isAdPlaying and resetting the status do not depend on the tier; the Displayed
        // line of the Medium job does, and is missing.
        Assert.True(Constantss.isAdPlaying);
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.iAdStatus);

        // Cleared so that the last assertion proves the Low job sets it again by itself.
        Constantss.isAdPlaying = false;
        bed.Network.Emit(manager.interstitial3!, AdEventKind.Opened);
        bed.Host.Step();
        // The Low job writes its Displayed line although its flag is false.
        Assert.Equal(["QV >> Admob:iad:Displayed_L_Ecpm"], bed.Lines);
        Assert.True(Constantss.isAdPlaying);
    }

    [Fact]
    public void A_stale_loaded_job_changes_nothing()
    {
        using var bed = StartedBed(out var manager);
        var highObject = manager.interstitial!;
        bed.Fail(High);
        bed.ClearLines();

        // A late Loaded event from High arrives while Medium is being requested. Without a tier
        // check in the job, the status would read Loaded with the Medium request still open.
        bed.Network.Emit(highObject, AdEventKind.Loaded);
        bed.Host.Step();

        Assert.Empty(bed.Lines);
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.iAdStatus);
        Assert.Equal((false, true, false), Tiers);
    }

    [Fact]
    public void The_video_interstitial_only_reports_its_show()
    {
        using var bed = StartedBed(out var manager);

        // The video ad has no load path: LoadVideo throws and readiness stays false, so ShowVideo
        // logs its call and shows nothing.
        Assert.Throws<NotSupportedException>(manager.LoadVideo);
        Assert.False(manager.IsVideoAdReady());
        manager.ShowVideo();

        Assert.Equal(["QV >> Admob:vad:ShowCall_H_Ecpm"], bed.Lines);
        Assert.Single(InterstitialUnits(bed));
        Assert.Empty(bed.Network.Shows);
    }

    [Fact]
    public void With_no_ads_by_memory_the_video_show_writes_nothing()
    {
        // 1024 MB is on the refusing side of the memory gate, so the manager is created with no
        // ads. Clearing the log removes the line written by that decision.
        using var bed = new AdsTestBed(1024);
        var manager = bed.CreateManager();
        bed.ClearLines();
        manager.ShowVideo();
        Assert.Empty(bed.Lines);
    }

    [Fact]
    public void Fallback_events_remove_the_most_recent_equal_entry_and_ignore_unknown_ones()
    {
        using var bed = new AdsTestBed();
        var calls = new List<string>();
        AdmobAdsManager.MediumECPM a = () => calls.Add("a");
        AdmobAdsManager.MediumECPM b = () => calls.Add("b");
        AdmobAdsManager.MediumECPM never = () => calls.Add("never");

        // Removing from an empty list is harmless and leaves it null.
        AdmobAdsManager.mediumECPM -= never;
        Assert.Null(AdmobAdsManager.mediumECPMList);

        AdmobAdsManager.mediumECPM += a;
        AdmobAdsManager.mediumECPM += b;
        AdmobAdsManager.mediumECPM += a;
        AdmobAdsManager.mediumECPM -= a;
        AdmobAdsManager.mediumECPM -= never;
        // From a, b, a the removal takes the last a and leaves a, b. Taking the first one would
        // leave b, a, so the call order tells the two apart.
        AdmobAdsManager.mediumECPMList!.Invoke();
        Assert.Equal(["a", "b"], calls);

        // A manager's load subscribed twice counts as two equal entries, removed one at a time.
        var manager = bed.CreateManager();
        AdmobAdsManager.lowEcpm += manager.LoadInterstitial;
        AdmobAdsManager.lowEcpm += manager.LoadInterstitial;
        // Each use of the method name makes a new delegate, but delegates with the same target and
        // method are equal, so the removal finds its match.
        AdmobAdsManager.lowEcpm -= manager.LoadInterstitial;
        Assert.Equal(1, Entries(AdmobAdsManager.lowEcpmList));
    }

    [Fact]
    public void A_failure_with_nothing_subscribed_moves_the_tier_and_requests_nothing()
    {
        using var bed = StartedBed(out var manager);
        // Takes away the entry that the start-up High request added. The tier flags still move on
        // failure, but nothing is left to call LoadInterstitial for Medium.
        AdmobAdsManager.mediumECPM -= manager.LoadInterstitial;

        bed.Fail(High);

        Assert.Equal(["QV >> Admob:iad:NoInventory_H_Ecpm :: " + NoFillText], bed.Lines);
        Assert.Equal((false, true, false), Tiers);
        Assert.Single(InterstitialUnits(bed));
    }
}
