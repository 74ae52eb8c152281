/*
 * Exercises the app-open ad manager through its High, Medium and Low load chain, its four-hour
 * expiry and its showing and dismissal, with the test playing the part of the ad network. Bed sets
 * up the manager; a test then starts a load and settles it by calling Fill or Fail on the pending
 * request. Handlers run as soon as the network call is made, but a load they start goes out only
 * when Host.Step runs the main thread's work. Request lists are therefore read after a step, while
 * log lines and State can be read straight away.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

public sealed class AppOpenAdTests
{
    const string High = "open-high";
    const string Medium = "open-medium";
    const string Low = "open-low";
    static readonly DateTime LoadedAt = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The clock is fixed at LoadedAt before the manager is obtained, so a filled ad's load time is
    /// known exactly and its age changes only when a test advances the clock. The default of 4096
    /// MB lies well above the 1600 MB that the ads gate asks for. The caller disposes the returned
    /// bed.
    /// </summary>
    static AdsTestBed Bed(out AppOpenAdManager manager, int memoryMb = 4096)
    {
        var bed = new AdsTestBed(memoryMb);
        bed.Host.Runtime.Clock.Fixed = LoadedAt;
        AppOpenAdManager.AD_UNIT_ID = High;
        AppOpenAdManager.AD_Unit_ID_M = Medium;
        AppOpenAdManager.AD_Unit_ID_L = Low;
        manager = AppOpenAdManager.Instance;
        return bed;
    }

    static List<string> Requests(AdsTestBed bed) => bed.RequestedUnitsOf(AdFormat.AppOpen);

    static List<string> Texts(AdsTestBed bed) => bed.AllLines.Select(l => l.Text).ToList();

    [Fact]
    public void The_instance_is_made_once_and_starts_at_High()
    {
        using var bed = Bed(out var manager);

        Assert.Same(manager, AppOpenAdManager.Instance);
        Assert.Equal(new AppOpenState(EcpmTier.High, false, false, false, null), manager.State);
    }

    /// <summary>
    /// The limit is exclusive: at 3.99 hours the ad still shows, and at exactly 4.0 hours it is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(3.99, true)]
    [InlineData(4.0, false)]
    [InlineData(30.0, false)]
    public void An_ad_is_shown_only_while_younger_than_four_hours(double hours, bool shown)
    {
        using var bed = Bed(out var manager);
        manager.LoadAd_H();
        bed.Network.Fill(bed.Network.NextLoad(High));
        // Counted after the fill, so the comparison at the end catches only a request caused by
        // the show call.
        var requests = bed.Network.Requests.Count;
        Assert.Equal(LoadedAt, manager.State.LoadedAt);

        bed.Host.Runtime.Clock.Advance(TimeSpan.FromHours(hours));
        manager.ShowAdIfAvailable();

        Assert.Equal(shown ? 1 : 0, bed.Network.Shows.Count);
        Assert.Equal(shown, manager.State.IsFresh);
        // An expired ad is not replaced by itself.
        bed.Host.Step();
        Assert.Equal(requests, bed.Network.Requests.Count);
    }

    [Fact]
    public void Shown_twice_before_it_presented_it_binds_twice_and_asks_twice_then_refuses_while_on_screen()
    {
        using var bed = Bed(out var manager);
        manager.LoadAd_H();
        bed.Network.Fill(bed.Network.NextLoad(High));

        // IsShowing turns true only when the network presents the ad, so the second call is not
        // refused and binds its own set of handlers.
        manager.ShowAdIfAvailable();
        manager.ShowAdIfAvailable();
        Assert.Equal(2, bed.Network.Shows.Count);

        var show = bed.Network.NextShow();
        bed.Network.Present(show);
        Assert.True(manager.State.IsShowing);
        manager.ShowAdIfAvailable();
        Assert.Equal(2, bed.Network.Shows.Count);

        // Each bound dismissal handler clears the ad and starts a High load.
        bed.Network.Dismiss(show);
        bed.Host.Step();
        Assert.False(manager.State.IsShowing);
        Assert.False(manager.State.HoldsAd);
        // One request from the first load plus one from each of the two dismissal handlers makes
        // three.
        Assert.Equal([High, High, High], Requests(bed));
    }

    [Fact]
    public void High_fails_then_Medium_loads_and_the_show_uses_the_Medium_handlers()
    {
        using var bed = Bed(out var manager);
        manager.LoadAd_H();

        bed.Network.Fail(bed.Network.NextLoad(High));
        // Contains on a list compares whole elements, so the logged line must match in full. The
        // line and the tier change come from the handler itself and are there before a step.
        Assert.Contains("QV >> AppOpoen_High_Ecpm failed to load. (reason: no ad to show)", Texts(bed));
        Assert.Equal(EcpmTier.Medium, manager.State.Tier);
        // The handler ran on the network's thread; the load it started runs on the main thread.
        Assert.Equal([High], Requests(bed));
        bed.Host.Step();
        Assert.Equal([High, Medium], Requests(bed));

        bed.Network.Fill(bed.Network.NextLoad(Medium));
        Assert.True(manager.State.IsFresh);
        Assert.Equal(EcpmTier.Medium, manager.State.Tier);
        manager.ShowAdIfAvailable();
        var show = bed.Network.NextShow();
        var ad = (AppOpenAd)show.Ad!;
        Assert.Equal(Medium, ad.AdUnitId);
        Assert.Equal(AdOrientation.LandscapeLeft, ad.Orientation);

        bed.Network.Present(show);
        bed.Network.Emit(ad, AdEventKind.Paid, value: new AdValue("USD", 3000));
        bed.Network.Dismiss(show);
        bed.Host.Step();

        Assert.Contains(" QV >> Received paid event. (currency: USD, value: 3000", Texts(bed));
        // Dismissing a Medium ad asks for High again, yet Tier still reads Medium: starting the
        // new load does not move it.
        Assert.Equal([High, Medium, High], Requests(bed));
        Assert.Equal(EcpmTier.Medium, manager.State.Tier);
    }

    [Fact]
    public void A_Medium_failure_to_present_clears_the_ad_and_loads_Medium_again()
    {
        using var bed = Bed(out var manager);
        manager.LoadAd_H();
        bed.Network.Fail(bed.Network.NextLoad(High));
        bed.Host.Step();
        bed.Network.Fill(bed.Network.NextLoad(Medium));
        manager.ShowAdIfAvailable();

        bed.Network.FailToShow(bed.Network.NextShow(), new AdError(AdErrorCode.InternalError, "the ad could not be shown"));
        bed.Host.Step();

        // The error's message is appended directly to the log text, with no separator.
        Assert.Contains("QV >>Closed app open adthe ad could not be shown", Texts(bed));
        Assert.False(manager.State.HoldsAd);
        Assert.False(manager.State.IsShowing);
        // Unlike a dismissal, which goes back to High, a failure to present repeats the tier that
        // failed.
        Assert.Equal([High, Medium, Medium], Requests(bed));
    }

    [Fact]
    public void All_three_failing_leave_no_ad_the_tier_at_High_and_nothing_pending()
    {
        using var bed = Bed(out var manager);
        manager.LoadAd_H();
        bed.Network.Fail(bed.Network.NextLoad(High));
        bed.Host.Step();
        bed.Network.Fail(bed.Network.NextLoad(Medium));
        bed.Host.Step();
        bed.Network.Fail(bed.Network.NextLoad(Low));
        // Three steps rather than one give a further load the chance to appear; the chain ends at
        // Low.
        bed.Host.Step(3);

        Assert.Equal(
            [
                "QV >> AppOpoen_High_Ecpm failed to load. (reason: no ad to show)",
                "QV >> AppOpoen_Medium_Ecpm failed to load. (reason: no ad to show)",
                "QV >> AppOpoen_Low_Ecpm Failed to load. (reason: no ad to show)",
            ],
            bed.Lines);
        // The state equals that of a new manager, so the tier has gone from Low back to High
        // without a High request being made.
        Assert.Equal(new AppOpenState(EcpmTier.High, false, false, false, null), manager.State);
        Assert.Empty(bed.Network.PendingLoads);
        Assert.Equal([High, Medium, Low], Requests(bed));
    }

    /// <summary>
    /// Each case closes one half of the gate: the first has enough memory but RemoveAds set, the
    /// second has RemoveAds clear but is 1 MB short.
    /// </summary>
    [Theory]
    [InlineData(4096, 1)]
    [InlineData(1599, 0)]
    public void With_ads_off_loads_and_shows_do_nothing(int memoryMb, int removeAds)
    {
        using var bed = Bed(out var manager, memoryMb);
        // The gate is opened first so that an ad is really loaded. When it closes below, the show
        // is refused with an ad at hand, not for lack of one.
        PreferenceManager.SetIsAdsEnabled(0);
        bed.Device.TotalMemoryMb = 4096;
        manager.LoadAd_H();
        bed.Network.Fill(bed.Network.NextLoad(High));
        bed.Device.TotalMemoryMb = memoryMb;
        PreferenceManager.SetIsAdsEnabled(removeAds);

        manager.ShowAdIfAvailable();
        manager.LoadAd_M();
        bed.Host.Step();

        Assert.Empty(bed.Network.Shows);
        // The only request is the one made while ads were on; LoadAd_M added nothing.
        Assert.Equal([High], Requests(bed));
    }
}
