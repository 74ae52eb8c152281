/*
 * Covers loading, showing, rewarding and failing of the rewarded interstitial across its High,
 * Medium and Low tiers. Start-up does not request this format, so each test calls
 * LoadRewardedInterstitial first, answers the request and then shows the ad with a callback that
 * counts rewards. Network events act in two stages: a plain log line is written at once, while the
 * state change and its QV line wait for the next host step. Where a test places its steps
 * therefore decides what it sees.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

public sealed class RewardedInterstitialTests
{
    const string NoFillText = "NoFill (code 3): no ad to show";
    const string High = "rint-high";
    const string Medium = "rint-medium";
    const string Low = "rint-low";

    /// <summary>
    /// The flags in High, Medium, Low order; (false, true, false) means High has failed and Medium
    /// is current.
    /// </summary>
    static (bool, bool, bool) Tiers => (AdmobAdsManager.RewardInterstitial_High_ECPM, AdmobAdsManager.RewardInterstitial_Medium_Ecpm, AdmobAdsManager.RewardInterstitial_Low_Ecpm);

    static List<string> Requests(AdsTestBed bed) => bed.RequestedUnitsOf(AdFormat.RewardedInterstitial);

    static AdsTestBed StartedBed(out AdmobAdsManager manager, int memoryMb = 4096)
    {
        var bed = new AdsTestBed(memoryMb);
        manager = bed.StartUp();
        bed.ClearLines();
        return bed;
    }

    /// <summary>
    /// Picks the lines without the QV prefix, in logged order. ClearLines empties this list as
    /// well: in the paid-event test the earlier load failure no longer appears after the clear.
    /// </summary>
    static List<string> Plain(AdsTestBed bed) => bed.AllLines.Select(l => l.Text).Where(t => !t.StartsWith("QV >> ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void High_fails_and_Medium_succeeds_and_the_success_lands_on_the_main_thread()
    {
        using var bed = StartedBed(out var manager);
        manager.LoadRewardedInterstitial();
        Assert.Equal(["QV >> Admob:riad:LoadRequest_H_Ecpm"], bed.Lines);
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.riAdStatus);

        // The failure's own line is written on the SDK's thread at once; its job waits for the frame.
        bed.Network.Fail(bed.Network.NextLoad(High));
        Assert.Equal(["Failed to load the ad. (reason: no ad to show)"], Plain(bed));
        // Still only the request line: the NoInventory line and the move to Medium belong to the
        // queued job and appear after the step.
        Assert.Single(bed.Lines);
        bed.Host.Step();
        Assert.Equal((false, true, false), Tiers);

        bed.Network.Fill(bed.Network.NextLoad(Medium));
        // Before the step the filled ad is not yet visible to the manager, so it must not be
        // reported ready; the same checks turn round once the frame has run.
        Assert.Null(manager.rewardedInterstitialAdMediumECPM);
        Assert.False(manager.IsRewardedInterstitialAdReady());
        bed.Host.Step();

        Assert.Equal(
            [
                "QV >> Admob:riad:LoadRequest_H_Ecpm",
                "QV >> Admob:riad:NoInventory_H_Ecpm :: " + NoFillText,
                "QV >> Admob:riad:LoadRequest_M_Ecpm",
                "QV >> Admob:riad:Loaded_M_ECPM",
            ],
            bed.Lines);
        Assert.NotNull(manager.rewardedInterstitialAdMediumECPM);
        Assert.True(manager.rewardedInterstitialMediumECPMLoaded);
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.riAdStatus);
        Assert.Equal((false, true, false), Tiers);
        Assert.True(manager.IsRewardedInterstitialAdReady());
        // The Medium request took back the High request's fallback entry and added its own.
        Assert.Null(AdmobAdsManager.rewardInterstitialMediumECPMList);
        // One entry means that the fallback from Medium to Low is registered exactly once; a
        // second would request Low twice on a single failure.
        Assert.Single(AdmobAdsManager.rewardInterstitialLowECPMList!.GetInvocationList());

        bed.ClearLines();
        // With a Medium ad ready, another load must do nothing: no line is written and the request
        // list stays at High, Medium.
        manager.LoadRewardedInterstitial();
        Assert.Empty(bed.Lines);
        Assert.Equal([High, Medium], Requests(bed));
    }

    [Fact]
    public void All_three_tiers_failing_walk_back_to_High_and_the_next_load_starts_there()
    {
        using var bed = StartedBed(out var manager);
        manager.LoadRewardedInterstitial();
        // Each failure triggers the request for the next tier, so the three answers must come in
        // this order.
        bed.Fail(High);
        bed.Fail(Medium);
        bed.Fail(Low);

        Assert.Equal([High, Medium, Low], Requests(bed));
        // The Low failure resets the tier to High but requests nothing by itself. The High request
        // comes only with the explicit load below, which makes the fourth entry.
        Assert.Equal((true, false, false), Tiers);
        Assert.Equal(AdLoadingStatus.NoInventory, MediationHandler.riAdStatus);
        Assert.Equal("QV >> Admob:riad:NoInventory_L_Ecpm :: " + NoFillText, bed.Lines[^1]);
        Assert.Equal(3, Plain(bed).Count(l => l == "Failed to load the ad. (reason: no ad to show)"));

        manager.LoadRewardedInterstitial();
        Assert.Equal([High, Medium, Low, High], Requests(bed));
    }

    [Fact]
    public void A_dismissed_High_ad_rewards_once_and_requests_High_again()
    {
        using var bed = StartedBed(out var manager);
        manager.LoadRewardedInterstitial();
        bed.Fill(High);
        var rewards = 0;
        bed.ClearLines();
        manager.ShowRewardedInterstitialAd(() => rewards++);
        var show = bed.Network.NextShow();
        // The pending show must hold the very object the manager keeps in its High slot.
        Assert.Same(manager.rewardedInterstitialAdHighECPM, show.Ad);

        bed.Network.Present(show);
        // A frame after each event lets the presentation be handled before the dismissal is
        // raised, unlike the paid-event test below, where all events share one frame.
        bed.Host.Step();
        bed.Network.Dismiss(show);
        bed.Host.Step();

        Assert.Equal(1, rewards);
        Assert.False(manager.rewardedInterstitialHighECPMLoaded);
        // The second High is requested by the dismissal itself, as the test calls load only once.
        Assert.Equal([High, High], Requests(bed));
        Assert.Equal(
            [
                "QV >> Admob:riad:ShowCall_H_ECPM",
                "QV >> Admob:riad:WillDisplay_H_ECPM",
                "QV >> Admob:riad:Displayed_H_Ecpm",
                "QV >> Admob:riad:Closed_H_Ecpm",
                "QV >> Admob:riad:LoadRequest_H_Ecpm",
            ],
            bed.Lines);
        Assert.Equal(["Rewarded interstitial ad has presented.", "Rewarded interstitial ad has dismissed presentation."], Plain(bed));
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.riAdStatus);
    }

    [Fact]
    public void A_paid_job_before_the_dismissal_of_a_Medium_ad_leaves_no_reward_and_no_request()
    {
        using var bed = StartedBed(out var manager);
        manager.LoadRewardedInterstitial();
        bed.Fail(High);
        bed.Fill(Medium);
        var rewards = 0;
        manager.ShowRewardedInterstitialAd(() => rewards++);
        var show = bed.Network.NextShow();
        // Drops the load and show lines, so the lists below hold only what the three events write.
        bed.ClearLines();

        bed.Network.Present(show);
        // The paid event falls between presentation and dismissal with no step in between, so the
        // jobs of all three events are waiting when the single step runs.
        bed.Network.Emit(show.Ad!, AdEventKind.Paid, value: new AdValue("USD", 4000));
        bed.Network.Dismiss(show);
        bed.Host.Step();

        Assert.Equal(0, rewards);
        // No further entry after Medium shows that the dismissal made no new request, in contrast
        // to the High ad above, which was requested again.
        Assert.Equal([High, Medium], Requests(bed));
        Assert.True(manager.IsRewardedInterstitialAdReady());
        Assert.True(manager.rewardedInterstitialMediumECPMLoaded);
        Assert.Equal((true, false, false), Tiers);
        Assert.Equal(["QV >> Admob:riad:Displayed_M_Ecpm", "QV >> give reward to user after watching riAd_M_Ecpm"], bed.Lines);
        Assert.Equal(
            ["Rewarded interstitial ad has presented.", "Rewarded interstitial ad has received a paid event.", "Rewarded interstitial ad has dismissed presentation."],
            Plain(bed));
    }

    /// <summary>
    /// Low memory and the ads-off preference stop the banners, but neither stops this format from
    /// loading or showing. Both 1024 and 1599 lie below the 1600 at which banners are allowed.
    /// </summary>
    [Theory]
    [InlineData(1024, 0)]
    [InlineData(1599, 0)]
    [InlineData(4096, 1)]
    public void Show_with_ads_off_still_shows_a_loaded_ad(int memoryMb, int removeAds)
    {
        using var bed = new AdsTestBed(memoryMb);
        PreferenceManager.SetIsAdsEnabled(removeAds);
        var manager = bed.StartUp();
        manager.LoadRewardedInterstitial();
        bed.Fill(High);
        bed.ClearLines();

        // The callback is empty because the test ends before any dismissal, so no reward is due.
        manager.ShowRewardedInterstitialAd(() => { });

        Assert.Equal(["QV >> Admob:riad:ShowCall_H_ECPM", "QV >> Admob:riad:WillDisplay_H_ECPM"], bed.Lines);
        Assert.Same(manager.rewardedInterstitialAdHighECPM, bed.Network.NextShow().Ad);
    }

    [Fact]
    public void A_failure_to_present_keeps_the_ad_ready_and_requests_nothing()
    {
        using var bed = StartedBed(out var manager);
        manager.LoadRewardedInterstitial();
        bed.Fail(High);
        bed.Fill(Medium);
        var rewards = 0;
        manager.ShowRewardedInterstitialAd(() => rewards++);
        bed.ClearLines();

        // The show is refused before presentation, so no dismissal follows. The ad therefore stays
        // in its slot, no reward is given and no new request is sent.
        bed.Network.FailToShow(bed.Network.NextShow());
        bed.Host.Step();

        Assert.Equal(["QV >> Admob:riad:FailedToShow:MECPM"], bed.Lines);
        Assert.Equal(["Rewarded interstitial ad has failed to present."], Plain(bed));
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.riAdStatus);
        Assert.True(manager.IsRewardedInterstitialAdReady());
        Assert.Equal(0, rewards);
        Assert.Equal([High, Medium], Requests(bed));
    }
}
