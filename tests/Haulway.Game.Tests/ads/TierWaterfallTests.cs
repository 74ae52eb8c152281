/*
 * Tests the tier logic apart from any real ad format, using a made-up description and fallback
 * events whose loads are plain delegates. The description supplies log lines, report values and
 * unit ids; the waterfall holds the current tier and adds, cancels and raises the fallback
 * entries. An entry in toMedium or toLow is a load to run when the tier above fails.
 */
using Haulway.Game.Ads;

namespace Haulway.Game.Tests.Ads;

public sealed class TierWaterfallTests
{
    // A made-up format: one odd line, one step without a line, and reports at the first of three values.
    static AdFormatDescription Format(bool requestMovesFallback = false) => new()
    {
        Code = "tad",
        UnitIds = static ids => (ids.ADMOB_APP_ID + "-h", ids.ADMOB_APP_ID + "-m", ids.ADMOB_APP_ID + "-l"),
        Reports = new(LoadRequest: AdmobGAEvents.LoadInterstitialHighAd, Closed: AdmobGAEvents.InterstitialAdClosed_High_ECPM),
        OddLines = AdFormatDescription.Lines(
            AdFormatDescription.At(WaterfallStep.ShowCall, "QV >> Admob:tad:ShowCall_M_Ecmp", EcpmTier.Medium),
            AdFormatDescription.At(WaterfallStep.Displayed, null, EcpmTier.Low)),
        RewardedName = "tAd",
        RequestMovesFallback = requestMovesFallback,
        IsReady = static _ => false,
    };

    /// <summary>
    /// The usual line is built from the code, the step and the tier's letter. An odd line replaces
    /// it for its own tier only, and null means that no line is written. Reward lines use
    /// RewardedName in place of the code.
    /// </summary>
    [Theory]
    [InlineData(nameof(WaterfallStep.LoadRequest), EcpmTier.High, "QV >> Admob:tad:LoadRequest_H_Ecpm")]
    [InlineData(nameof(WaterfallStep.ShowCall), EcpmTier.High, "QV >> Admob:tad:ShowCall_H_Ecpm")]
    [InlineData(nameof(WaterfallStep.ShowCall), EcpmTier.Medium, "QV >> Admob:tad:ShowCall_M_Ecmp")]
    [InlineData(nameof(WaterfallStep.Displayed), EcpmTier.Medium, "QV >> Admob:tad:Displayed_M_Ecpm")]
    [InlineData(nameof(WaterfallStep.Displayed), EcpmTier.Low, null)]
    [InlineData(nameof(WaterfallStep.Reward), EcpmTier.Low, "QV >> give reward to user after watching tAd_L_Ecpm")]
    public void Lines_follow_the_pattern_unless_the_description_says_otherwise(string step, EcpmTier tier, string? expected)
    {
        Assert.Equal(expected, new TierWaterfall(Format()).Line(Enum.Parse<WaterfallStep>(step), tier));
    }

    /// <summary>
    /// The description names only the High value of a step; Medium is the next enum value and Low
    /// the one after. A step that has no value, such as Loaded here, throws.
    /// </summary>
    [Fact]
    public void Reports_count_from_the_High_value_and_unit_ids_come_from_the_record()
    {
        var format = Format();
        Assert.Equal(AdmobGAEvents.LoadInterstitialLowAd, format.Reports.At(WaterfallStep.LoadRequest, EcpmTier.Low));
        Assert.Equal(AdmobGAEvents.InterstitialAdClosed_Medium_ECPM, format.Reports.At(WaterfallStep.Closed, EcpmTier.Medium));
        Assert.Throws<InvalidOperationException>(() => format.Reports.At(WaterfallStep.Loaded, EcpmTier.High));
        Assert.Equal("app-m", format.UnitId(new AdmobId { ADMOB_APP_ID = "app" }, EcpmTier.Medium));
    }

    [Fact]
    public void A_failure_moves_to_the_next_tier_before_it_raises_that_tier_s_event_and_Low_has_none()
    {
        using var bed = new AdsTestBed();
        var manager = bed.CreateManager();
        var seen = new List<EcpmTier?>();
        TierWaterfall? tiers = null;
        // Records the tier that is current when the load runs, which shows that the move comes
        // before the raise. The variable is captured, so it may be assigned after this delegate is
        // made.
        Action load = () => seen.Add(tiers!.Current);
        var toMedium = new FallbackEvent<Action>(_ => load, static e => e());
        var toLow = new FallbackEvent<Action>(_ => load, static e => e());
        tiers = new TierWaterfall(Format(), toMedium, toLow);

        // Both High entries go to toMedium, duplicates included. Low has no tier below it, so its
        // call adds nothing.
        tiers.AddFallback(manager, EcpmTier.High);
        tiers.AddFallback(manager, EcpmTier.High);
        tiers.AddFallback(manager, EcpmTier.Low);
        Assert.Equal((2, 0), (toMedium.Count, toLow.Count));

        tiers.FallFrom(EcpmTier.High);
        Assert.Equal([EcpmTier.Medium, EcpmTier.Medium], seen);
        Assert.Equal((false, true, false), (tiers.IsCurrent(EcpmTier.High), tiers.IsCurrent(EcpmTier.Medium), tiers.IsCurrent(EcpmTier.Low)));

        // Raising kept both entries. Cancelling High removes one of the two, and cancelling Medium
        // on the empty toLow does nothing.
        tiers.Cancel(manager, EcpmTier.High);
        tiers.Cancel(manager, EcpmTier.Medium);
        Assert.Equal((1, 0), (toMedium.Count, toLow.Count));

        // With toLow empty, the tier still moves but no load runs, so two recorded calls remain.
        tiers.FallFrom(EcpmTier.Medium);
        Assert.Equal(EcpmTier.Low, tiers.Current);
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Both events start with one entry. A High request makes toMedium 2, and a moving format also
    /// takes toLow from 1 to 0; Medium does the reverse. Low has no event of its own, so both stay
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(false, EcpmTier.High, 2, 1)]
    [InlineData(false, EcpmTier.Medium, 1, 2)]
    [InlineData(true, EcpmTier.High, 2, 0)]
    [InlineData(true, EcpmTier.Medium, 0, 2)]
    [InlineData(true, EcpmTier.Low, 1, 1)]
    public void A_request_adds_to_its_own_event_and_a_moving_format_takes_one_entry_off_the_other(bool moves, EcpmTier tier, int medium, int low)
    {
        using var bed = new AdsTestBed();
        var manager = bed.CreateManager();
        Action load = () => { };
        var toMedium = new FallbackEvent<Action>(_ => load, static e => e());
        var toLow = new FallbackEvent<Action>(_ => load, static e => e());
        var tiers = new TierWaterfall(Format(moves), toMedium, toLow);
        toMedium.Add(load);
        toLow.Add(load);
        bed.ClearLines();

        tiers.Request(manager, tier);

        Assert.Equal((medium, low), (toMedium.Count, toLow.Count));
        Assert.Equal(["QV >> Admob:tad:LoadRequest_" + TierWaterfall.Letter(tier) + "_Ecpm"], bed.Lines);
    }
}
