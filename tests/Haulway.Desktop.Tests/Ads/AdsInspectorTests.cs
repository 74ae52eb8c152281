/*
 * Checks the ads inspector: its toggle key, the operation behind each button, the state in its
 * rows and the sorting of log lines by format. The tests click real button rectangles through the
 * bed, so a click passes through the same input path as a player's, and then read the captured
 * lines, the network or the row. Rows come from the inspector's Row method and last lines from the
 * display's log book, whose Classify decides which format a line belongs to. That method is static
 * and is tested without a bed.
 */
using Haulway.Desktop.Ads;
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Packages.Ads;

namespace Haulway.Desktop.Tests.Ads;

public sealed class AdsInspectorTests
{
    [Fact]
    public void F9_shows_and_hides_the_inspector()
    {
        using var bed = new AdsDisplayBed();
        var inspector = bed.Display.Inspector;
        Assert.False(inspector.Visible);

        // The first press must show the inspector and the second hide it. The extra frames after
        // each release would reveal a toggle that keeps flipping without a new press.
        foreach (var expected in new[] { true, false })
        {
            bed.Input.PressKey(AdsInspector.ToggleKey);
            bed.Host.Step();
            bed.Input.ReleaseKey(AdsInspector.ToggleKey);
            bed.Host.Step(3);
            Assert.Equal(expected, inspector.Visible);
        }
    }

    /// <summary>
    /// The third column is the first line logged after the click. No ad has been filled in these
    /// runs, so the Show rows rely on the call being logged before the outcome is known.
    /// </summary>
    public static TheoryData<InspectedFormat, InspectorAction, string> ButtonCases => new()
    {
        { InspectedFormat.Interstitial, InspectorAction.Show, "QV >> Admob:iad:ShowCall_H_Ecpm" },
        { InspectedFormat.RewardedVideo, InspectorAction.Show, "QV >> Admob:rad:ShowCall_H_Ecpm" },
        { InspectedFormat.RewardedInterstitial, InspectorAction.Load, "QV >> Admob:riad:LoadRequest_H_Ecpm" },
        { InspectedFormat.RewardedInterstitial, InspectorAction.Show, "QV >> Admob:riad:ShowCall_H_ECPM" },
        { InspectedFormat.SmallBanner, InspectorAction.Hide, "QV >> Admob:smallBanner:Hide" },
        { InspectedFormat.AdaptiveBanner, InspectorAction.Load, "QV >> Admob:smallAdaptiveBanner:LoadRequest_H_Ecpm" },
        { InspectedFormat.AdaptiveBanner, InspectorAction.Show, "QV >> Admob:smallAdaptiveBanner:ShowCall_H_Ecpm" },
        { InspectedFormat.SmartBanner, InspectorAction.Load, "QV >> Admob:smallSmartBanner:LoadRequest" },
        { InspectedFormat.SmartBanner, InspectorAction.Show, "QV >> Admob:smallSmartBanner:ShowCall_H_Ecpm" },
        { InspectedFormat.MediumBanner, InspectorAction.Show, "QV >> Admob:mediumBanner:ShowCall_H_Ecpm" },
        { InspectedFormat.MediumBanner, InspectorAction.Hide, "QV >> Admob:mediumBanner:Hide" },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void Each_button_runs_its_format_operation(InspectedFormat format, InspectorAction action, string firstLine)
    {
        using var bed = new AdsDisplayBed(inspectorOpen: true);

        bed.Click(bed.Display.Inspector.ButtonRect(format, action).Center);

        // The bed clears its lines after start-up, so the first line comes from the click. If
        // nothing was logged, the null fails the type check.
        Assert.Equal(firstLine, Assert.IsType<string>(bed.Lines.FirstOrDefault()));
    }

    [Fact]
    public void The_app_open_buttons_load_and_show_an_app_open_ad()
    {
        using var bed = new AdsDisplayBed(inspectorOpen: true);
        // Must be set before the Load button is clicked, so that the pending load can be found
        // under this id below.
        AppOpenAdManager.AD_UNIT_ID = "open-high";
        var inspector = bed.Display.Inspector;

        bed.Click(inspector.ButtonRect(InspectedFormat.AppOpen, InspectorAction.Load).Center);
        bed.Network.Fill(bed.Network.NextLoad("open-high"));
        // The load was answered directly on the network, without the frame that the bed's Fill
        // would run, and the row must already report the ad.
        Assert.Equal((EcpmTier.High, "fresh ad", true, null), inspector.Row(InspectedFormat.AppOpen));
        bed.Click(inspector.ButtonRect(InspectedFormat.AppOpen, InspectorAction.Show).Center);

        var show = bed.Network.NextShow();
        Assert.Equal(AdFormat.AppOpen, show.Format);
        bed.Network.Present(show);
        bed.Host.Step();
        // The status changes to "showing" after the network has presented the ad; clicking Show
        // alone merely queues the show taken above.
        Assert.Equal("showing", inspector.Row(InspectedFormat.AppOpen).Status);
    }

    [Fact]
    public void Hide_closes_a_full_screen_ad_only_from_its_own_row_even_while_the_ad_holds_the_input()
    {
        using var bed = new AdsDisplayBed(inspectorOpen: true);
        var inspector = bed.Display.Inspector;
        bed.Fill("int-high");
        bed.Manager.ShowInterstitial();
        bed.Network.Present(bed.Network.NextShow());
        bed.Host.Step();
        // Sets the premise: the ad holds all input away from the game, yet the inspector's buttons
        // must still receive the clicks that follow.
        Assert.True(bed.Display.Views.CapturesAllInput);

        // A Hide button in another format's row must leave the interstitial on screen, which the
        // check on OnScreen confirms before the right row is tried.
        bed.Click(inspector.ButtonRect(InspectedFormat.RewardedVideo, InspectorAction.Hide).Center);
        Assert.NotNull(bed.Network.OnScreen);
        bed.Click(inspector.ButtonRect(InspectedFormat.Interstitial, InspectorAction.Hide).Center);

        Assert.Null(bed.Network.OnScreen);
        Assert.Contains("QV >> Admob:iad:Closed_H_Ecpm", bed.Lines);
    }

    [Fact]
    public void A_row_shows_the_tier_status_flags_and_the_last_line_of_its_format()
    {
        using var bed = new AdsDisplayBed(inspectorOpen: true);
        var inspector = bed.Display.Inspector;
        // The manager has requested this format during start-up, so its row reads "Loading" before
        // any answer has come.
        Assert.Equal((EcpmTier.High, "Loading", false, false), inspector.Row(InspectedFormat.RewardedVideo));

        bed.Fill("rewarded-high");
        bed.Network.Fail(bed.Network.NextLoad("mrec-high"));
        // Fill steps a frame by itself but Fail was called on the network directly, so this frame
        // lets the failure be handled.
        bed.Host.Step();

        Assert.Equal((EcpmTier.High, "Loaded", true, false), inspector.Row(InspectedFormat.RewardedVideo));
        // The failed high-tier load has moved the banner on to the medium tier, which also
        // explains the LoadRequest_M line expected from the log below.
        Assert.Equal((EcpmTier.Medium, "NotLoaded", false, false), inspector.Row(InspectedFormat.MediumBanner));
        // This format is not loaded at start-up, so it still stands at its first tier with nothing
        // requested.
        Assert.Equal((EcpmTier.High, "NotLoaded", false, null), inspector.Row(InspectedFormat.RewardedInterstitial));
        Assert.Equal("QV >> Admob:rad:Loaded_H_Ecpm", bed.Display.Log.LastLine(InspectedFormat.RewardedVideo));
        Assert.Equal("QV >> Admob:mediumBanner:LoadRequest_M_Ecpm", bed.Display.Log.LastLine(InspectedFormat.MediumBanner));
        // Checks the drawn texts too, since Row and LastLine could be right while the panel shows
        // something else.
        var texts = AdsDisplayBed.Texts(AdsDisplayBed.Drawn(inspector));
        Assert.Contains("QV >> Admob:rad:Loaded_H_Ecpm", texts);
        Assert.Contains("Rewarded interstitial", texts);
    }

    /// <summary>
    /// The lines share no single pattern: some carry a tag such as "iad" between colons or
    /// underscores, others name the format in words or have no prefix at all. Near twins need care,
    /// as "rAd" is the rewarded video and "riAd" the rewarded interstitial. Null marks lines about
    /// no format, even when they begin with the Admob tag.
    /// </summary>
    [Theory]
    [InlineData("QV >> Admob:iad:Loaded_H_Ecpm", InspectedFormat.Interstitial)]
    [InlineData("QV >> Admob_iad_ShowCall_Offline", InspectedFormat.Interstitial)]
    [InlineData("QV >> give reward to user after watching rAd_M_Ecpm", InspectedFormat.RewardedVideo)]
    [InlineData("QV >> give reward to user after watching riAd_L_Ecpm", InspectedFormat.RewardedInterstitial)]
    [InlineData("QV >> Admob:riad:FailedToShow:HECPM", InspectedFormat.RewardedInterstitial)]
    [InlineData("Failed to load the ad. (reason: no ad to show)", InspectedFormat.RewardedInterstitial)]
    [InlineData("QV >> Admob:smallBanner:Hide", InspectedFormat.SmallBanner)]
    [InlineData("Small Adaptive Banner Error: boom", InspectedFormat.AdaptiveBanner)]
    [InlineData("HandleAdClosed event received", InspectedFormat.SmartBanner)]
    [InlineData("QV >> Admob:smallSmartBanner:Loaded_M_Ecpm)", InspectedFormat.SmartBanner)]
    [InlineData("QV >> Admob:mediumBanner:AdNotLoaded", InspectedFormat.MediumBanner)]
    [InlineData("QV >> AppOpoen_Low_Ecpm Failed to load. (reason: x)", InspectedFormat.AppOpen)]
    [InlineData(" QV >> Received paid event. (currency: USD, value: 3", InspectedFormat.AppOpen)]
    [InlineData("QV >> Admob:AttemptingInit", null)]
    [InlineData("UiTestScene: button clicked (1)", null)]
    public void Lines_are_filed_under_the_format_they_are_about(string line, InspectedFormat? format)
    {
        Assert.Equal(format, AdLogBook.Classify(line));
    }
}
