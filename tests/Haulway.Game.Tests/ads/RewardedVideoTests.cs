/*
 * Follows the rewarded video through its High, Medium and Low tiers against a scripted ad network,
 * checking requests, log lines, callbacks, tier flags and load status. A test starts the manager
 * on a test bed, which leaves one High request in flight, then scripts fills, failures and show
 * events. Network events only queue work, so the host must step before their effects can be read.
 * The tier flags, the stored callback and the load status are static, while the ad objects belong
 * to the manager.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

public sealed class RewardedVideoTests
{
    /// <summary>
    /// Ends each NoInventory line after " :: ", so it has to match the text of the scripted failure
    /// exactly.
    /// </summary>
    const string NoFillText = "NoFill (code 3): no ad to show";
    const string High = "rewarded-high";
    const string Medium = "rewarded-medium";
    const string Low = "rewarded-low";

    /// <summary>
    /// Reads the static flags afresh at each call, in the order High, Medium, Low: (true, false,
    /// false) means that High is current.
    /// </summary>
    static (bool, bool, bool) Tiers => (AdmobAdsManager.RewardVideo_High_ECPM, AdmobAdsManager.RewardVideo_Medium_Ecpm, AdmobAdsManager.RewardVideo_Low_Ecpm);

    /// <summary>
    /// Lists the requested units oldest first, including the High request made by start-up, so a
    /// started bed already counts one.
    /// </summary>
    static List<string> Requests(AdsTestBed bed) => bed.RequestedUnitsOf(AdFormat.Rewarded);

    /// <summary>
    /// The caller owns the bed and must dispose it. Clearing the lines drops the start-up log but
    /// not the recorded requests.
    /// </summary>
    static AdsTestBed StartedBed(out AdmobAdsManager manager, int memoryMb = 4096)
    {
        var bed = new AdsTestBed(memoryMb);
        manager = bed.StartUp();
        bed.ClearLines();
        return bed;
    }

    /// <summary>Puts the show call on screen, then earns its reward, running each job's frame.</summary>
    static void PresentAndReward(AdsTestBed bed, ScriptedCall show)
    {
        // The step between the two events makes the Displayed job run, and write its line, before
        // the reward job.
        bed.Network.Present(show);
        bed.Host.Step();
        bed.Network.EarnReward(show);
        bed.Host.Step();
    }

    [Fact]
    public void RemoveAds_on_a_2048_MB_device_still_requests_and_shows_the_rewarded_video()
    {
        using var bed = new AdsTestBed(2048);
        // Set before start-up, because start-up itself makes the requests that the preference
        // would stop.
        PreferenceManager.SetIsAdsEnabled(1);
        var manager = bed.StartUp();

        // The banners and the interstitial stop at the ad-free gate; the rewarded video does not test it.
        Assert.Equal([High], bed.RequestedUnits);
        bed.Fill(High);
        bed.ClearLines();
        manager.ShowRewardedVideo(() => { });

        // Both lines come from the show call itself: the host is not stepped between the call and
        // this check.
        Assert.Equal(["QV >> Admob:rad:ShowCall_H_Ecpm", "QV >> Admob:rad:WillDisplay_H_Ecpm"], bed.Lines);
        Assert.Same(manager.rewardBasedVideoHighEcpm, bed.Network.NextShow().Ad);
    }

    /// <summary>
    /// Start-up accounts for the first request. With it still in flight the show adds none and the
    /// count stays 1; after the failure to show, the show makes a second one. Either way the status
    /// ends at Loading.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "QV >> Admob:rad:ShowCall_H_Ecpm" }, 1)]
    [InlineData(false, new[] { "QV >> Admob:rad:ShowCall_H_Ecpm", "QV >> Admob:rad:LoadRequest_H_Ecpm" }, 2)]
    public void Show_before_any_ad_loaded_stores_the_callback_and_asks_for_a_load_unless_one_is_in_flight(bool inFlight, string[] expected, int requests)
    {
        using var bed = StartedBed(out var manager);
        if (!inFlight)
        {
            // A failure to show puts the state back to NotLoaded with nothing loaded.
            bed.Network.Emit(manager.rewardBasedVideoHighEcpm!, AdEventKind.FailedToShow);
            bed.Host.Step();
            bed.ClearLines();
        }

        MediationHandler.RewardUserDelegate callback = () => { };
        manager.ShowRewardedVideo(callback);

        Assert.Equal(expected, bed.Lines);
        // The callback is stored even though no show reached the network, and it must be the same
        // delegate instance.
        Assert.Same(callback, AdmobAdsManager.NotifyReward);
        Assert.Equal(requests, Requests(bed).Count);
        Assert.Empty(bed.Network.Shows);
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.rAdStatus);
    }

    /// <summary>
    /// The callback lives in one static field, so the second show overwrites the first callback
    /// before any reward is earned. Neither show has been presented by then, so the loaded ad
    /// accepts both and the network records two.
    /// </summary>
    [Fact]
    public void Two_shows_then_one_reward_call_only_the_second_callback()
    {
        using var bed = StartedBed(out var manager);
        bed.Fill(High);
        var calls = new List<string>();
        manager.ShowRewardedVideo(() => calls.Add("first"));
        manager.ShowRewardedVideo(() => calls.Add("second"));
        Assert.Equal(2, bed.Network.Shows.Count);

        PresentAndReward(bed, bed.Network.NextShow());

        Assert.Equal(["second"], calls);
    }

    /// <summary>
    /// Each row holds whether the shown ad is Medium, the lines from presenting to dismissing, and
    /// whether the shown tier's field holds a new object afterwards.
    /// </summary>
    public static TheoryData<bool, string[], bool> RewardCases => new()
    {
        // A High ad: the reward asks for the next High ad at once, on the shown object, which binds its
        // handlers a second time; both closed jobs then run, each renewing the High object.
        {
            false,
            [
                "QV >> Admob:rad:Displayed_H_Ecpm",
                "QV >> give reward to user after watching rAd_H_Ecpm",
                "QV >> Admob:rad:LoadRequest_H_Ecpm",
                "QV >> Admob:rad:Closed_H_Ecpm",
                "QV >> Admob:rad:Closed_H_Ecpm",
            ],
            true
        },
        // A Medium ad: the reward returns the flags to High, so the Medium closed job does nothing.
        {
            true,
            [
                "QV >> Admob:rad:Displayed_M_Ecpm",
                "QV >> give reward to user after watching rAd_M_Ecpm",
                "QV >> Admob:rad:LoadRequest_H_Ecpm",
            ],
            false
        },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void A_watched_ad_rewards_then_requests_High_before_its_closed_job(bool atMedium, string[] expected, bool shownObjectRenewed)
    {
        using var bed = StartedBed(out var manager);
        if (atMedium)
        {
            // The High failure makes the manager request Medium, so only after it is there a
            // Medium load to fill.
            bed.Fail(High);
            bed.Fill(Medium);
        }
        else
        {
            bed.Fill(High);
        }

        // Taken before the show, because the closed jobs of a High ad put another object in the
        // field.
        var shown = atMedium ? manager.rewardBasedVideoMediumEcpm! : manager.rewardBasedVideoHighEcpm!;
        var rewards = 0;
        manager.ShowRewardedVideo(() => rewards++);
        var show = bed.Network.NextShow();
        Assert.Same(shown, show.Ad);
        bed.ClearLines();

        PresentAndReward(bed, show);
        // Checked before the dismissal. The High object's handlers are bound a second time only by
        // the reward job, after the reward was raised, so the callback still runs once while the
        // later closed event runs two jobs.
        Assert.Equal(1, rewards);
        Assert.Equal((true, false, false), Tiers);
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.rAdStatus);
        bed.Network.Dismiss(show);
        bed.Host.Step();

        Assert.Equal(expected, bed.Lines);
        Assert.Equal(High, Requests(bed)[^1]);
        var field = atMedium ? manager.rewardBasedVideoMediumEcpm : manager.rewardBasedVideoHighEcpm;
        Assert.Equal(shownObjectRenewed, !ReferenceEquals(shown, field));
        // A renewed object keeps its unit id, so renewal does not move the field to another tier.
        Assert.Equal(shown.AdUnitId, field!.AdUnitId);
    }

    /// <summary>
    /// Low is reached by failing High and Medium, each of which requests the next tier. The failure
    /// to show then resets flags and status only: the request list stays at three, and the stored
    /// callback is not called.
    /// </summary>
    [Fact]
    public void Failed_to_show_at_Low_returns_the_flags_to_High_without_a_request()
    {
        using var bed = StartedBed(out var manager);
        bed.Fail(High);
        bed.Fail(Medium);
        bed.Fill(Low);
        var rewarded = false;
        manager.ShowRewardedVideo(() => rewarded = true);
        var show = bed.Network.NextShow();
        Assert.Same(manager.rewardBasedVideoLowEcpm, show.Ad);
        bed.ClearLines();

        bed.Network.FailToShow(show);
        bed.Host.Step();

        Assert.Equal(["QV >> Admob:rad:FailedToShow"], bed.Lines);
        Assert.Equal((true, false, false), Tiers);
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.rAdStatus);
        Assert.Equal([High, Medium, Low], Requests(bed));
        Assert.False(rewarded);
    }

    /// <summary>
    /// Start-up binds the handlers once and the explicit load binds them again on the same object,
    /// so one network event queues two jobs. One earned reward therefore calls the callback twice.
    /// </summary>
    [Fact]
    public void Handlers_bound_twice_run_the_reward_job_twice_and_call_the_callback_twice()
    {
        using var bed = StartedBed(out var manager);
        var high = manager.rewardBasedVideoHighEcpm!;
        // A failure to show leaves nothing loaded and nothing in flight, so the next load binds High again.
        bed.Network.Emit(high, AdEventKind.FailedToShow);
        bed.Host.Step();
        manager.LoadRewardedVideo();
        bed.Fill(High);
        Assert.Equal([High, High], Requests(bed));
        var rewards = 0;
        manager.ShowRewardedVideo(() => rewards++);
        bed.ClearLines();

        PresentAndReward(bed, bed.Network.NextShow());

        Assert.Equal(2, rewards);
        // The first reward job requests High again; the second finds that request in flight.
        Assert.Equal(
            [
                "QV >> Admob:rad:Displayed_H_Ecpm",
                "QV >> Admob:rad:Displayed_H_Ecpm",
                "QV >> give reward to user after watching rAd_H_Ecpm",
                "QV >> Admob:rad:LoadRequest_H_Ecpm",
                "QV >> give reward to user after watching rAd_H_Ecpm",
            ],
            bed.Lines);
        // One request each from start-up, the explicit load and the first reward job.
        Assert.Equal([High, High, High], Requests(bed));
    }

    [Fact]
    public void All_three_tiers_failing_renew_the_Low_object_and_stop_the_format()
    {
        using var bed = StartedBed(out var manager);
        var low = manager.rewardBasedVideoLowEcpm;

        bed.Fail(High);
        bed.Fail(Medium);
        bed.Fail(Low);

        Assert.Equal(
            [
                "QV >> Admob:rad:NoInventory_H_Ecpm :: " + NoFillText,
                "QV >> Admob:rad:LoadRequest_M_Ecpm",
                "QV >> Admob:rad:NoInventory_M_Ecpm :: " + NoFillText,
                "QV >> Admob:rad:LoadRequest_L_Ecpm",
                "QV >> Admob:rad:NoInventory_L_Ecpm :: " + NoFillText,
            ],
            bed.Lines);
        // Low has no tier below it, so its failure sets this flag while the tier flags return to
        // High.
        Assert.True(manager.isRewardedAdFailed);
        Assert.Equal((true, false, false), Tiers);
        Assert.NotSame(low, manager.rewardBasedVideoLowEcpm);
        // The Medium request took back the High request's entry; the Low failure raised nothing.
        Assert.Null(AdmobAdsManager.rewardVideoMediumECPMList);
        Assert.Single(AdmobAdsManager.rewardVideoLowECPMList!.GetInvocationList());

        bed.ClearLines();
        // The flag now blocks loading, so the show writes its own line and the request list stays
        // at three.
        manager.ShowRewardedVideo(() => { });
        Assert.Equal(["QV >> Admob:rad:ShowCall_H_Ecpm"], bed.Lines);
        Assert.Equal([High, Medium, Low], Requests(bed));
    }

    /// <summary>
    /// Each action closes one gate and leaves the others open, so a row fails if its own gate stops
    /// working.
    /// </summary>
    public static TheoryData<string, Action<DeviceFacts, AdmobAdsManager>> GateCases => new()
    {
        { "remote switch 0", (_, _) => Constantss.adsRemoteConfigStatus = "0" },
        { "offline", (device, _) => device.Reachability = NetworkReachability.NotReachable },
        { "no ads by memory", (_, m) => m.AdTypes = AdmobAdsManager.AdType.NoAd },
        { "failed for the run", (_, m) => m.isRewardedAdFailed = true },
        { "not initialised", (_, m) => m.isAdmobInitialized = false },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void A_closed_gate_stops_the_load_without_a_line(string gate, Action<DeviceFacts, AdmobAdsManager> close)
    {
        using var bed = StartedBed(out var manager);
        // Ends the start-up request first. A load still in flight would stop the new load by
        // itself, and every row would pass with its gate open.
        bed.Network.Emit(manager.rewardBasedVideoHighEcpm!, AdEventKind.FailedToShow);
        bed.Host.Step();
        close(bed.Device, manager);
        bed.ClearLines();

        manager.LoadRewardedVideo();

        // The one request is start-up's. The gate name is the failure message, which tells the
        // rows apart.
        Assert.True(Requests(bed).Count == 1, gate);
        Assert.Empty(bed.Lines);
    }
}
