namespace Haulway.Game.Ads;

/// <summary>The steps of a format's waterfall that write a line and report an event.</summary>
internal enum WaterfallStep
{
    LoadRequest,
    ShowCall,
    WillDisplay,
    Loaded,
    NoInventory,
    Displayed,
    Closed,
    Reward,
    FailedToShow,
    AdNotLoaded,
}

/// <summary>
/// What tells one ad format's waterfall from another's: the code its log lines carry, the report of
/// each step at the High tier (the Medium and Low reports follow it in <see cref="AdmobGAEvents"/>), the
/// lines that break the common pattern, and where the format's ready and failed answers come from.
/// <para>
/// A step's line is "QV >> Admob:" + code + ":" + step + "_" + tier letter + "_Ecpm" unless
/// <see cref="OddLines"/> gives another text for that step and tier, or null for no line at all.
/// </para>
/// </summary>
internal sealed class AdFormatDescription
{
    /// <summary>The format's code in its log lines, as in "QV >> Admob:iad:Loaded_H_Ecpm".</summary>
    public required string Code { get; init; }

    /// <summary>The ad unit ids of the three tiers in an id record.</summary>
    public required Func<AdmobId, (string High, string Medium, string Low)> UnitIds { get; init; }

    /// <summary>The High tier's report of each step that reports one.</summary>
    public required StepReports Reports { get; init; }

    /// <summary>The lines, per step and tier, that do not follow the common pattern; a null text writes nothing.</summary>
    public IReadOnlyDictionary<(WaterfallStep Step, EcpmTier Tier), string?> OddLines { get; init; } = new Dictionary<(WaterfallStep, EcpmTier), string?>();

    /// <summary>The report of a banner's paid event, which counts as a click (one value for every tier); null for none.</summary>
    public AdmobGAEvents? Clicked { get; init; }

    /// <summary>The name a reward line gives the format's ad, as in "QV >> give reward to user after watching rAd_H_Ecpm".</summary>
    public string RewardedName { get; init; } = string.Empty;

    /// <summary>Whether a request adds the load to its own fallback event and also takes it off the other one.</summary>
    public bool RequestMovesFallback { get; init; }

    /// <summary>Whether the old ad object is destroyed when a fresh one takes its place.</summary>
    public bool RenewDestroysOld { get; init; }

    /// <summary>The manager's ready test of the format.</summary>
    public required Func<AdmobAdsManager, bool> IsReady { get; init; }

    /// <summary>Whether the format gave up for the run; null for a format that never gives up.</summary>
    public Func<AdmobAdsManager, bool>? HasFailed { get; init; }

    /// <summary>The ad unit id of <paramref name="tier"/> in an id record.</summary>
    public string UnitId(AdmobId ids, EcpmTier tier)
    {
        var (high, medium, low) = UnitIds(ids);
        return tier switch
        {
            EcpmTier.High => high,
            EcpmTier.Medium => medium,
            _ => low,
        };
    }

    /// <summary>The untiered lines a format writes: "QV >> Admob:" + code + ":" + what.</summary>
    public string Line(string what) => "QV >> Admob:" + Code + ":" + what;

    /// <summary>Odd lines of one step at every tier, made from the tier letter.</summary>
    public static IEnumerable<KeyValuePair<(WaterfallStep, EcpmTier), string?>> EveryTier(WaterfallStep step, Func<string, string?> line) =>
        Enum.GetValues<EcpmTier>().Select(t => KeyValuePair.Create((step, t), line(TierWaterfall.Letter(t))));

    /// <summary>Odd lines of one step at the given tiers.</summary>
    public static IEnumerable<KeyValuePair<(WaterfallStep, EcpmTier), string?>> At(WaterfallStep step, string? line, params EcpmTier[] tiers) =>
        tiers.Select(t => KeyValuePair.Create((step, t), line));

    /// <summary>One table of odd lines from several groups.</summary>
    public static IReadOnlyDictionary<(WaterfallStep Step, EcpmTier Tier), string?> Lines(params IEnumerable<KeyValuePair<(WaterfallStep, EcpmTier), string?>>[] groups) =>
        groups.SelectMany(g => g).ToDictionary();
}

/// <summary>The High tier's report of each step a format reports; the Medium and Low reports follow it in <see cref="AdmobGAEvents"/>.</summary>
internal sealed record StepReports(
    AdmobGAEvents? LoadRequest = null,
    AdmobGAEvents? ShowCall = null,
    AdmobGAEvents? WillDisplay = null,
    AdmobGAEvents? Loaded = null,
    AdmobGAEvents? NoInventory = null,
    AdmobGAEvents? Displayed = null,
    AdmobGAEvents? Reward = null,
    AdmobGAEvents? Closed = null)
{
    /// <summary>The report of <paramref name="step"/> at <paramref name="tier"/>.</summary>
    public AdmobGAEvents At(WaterfallStep step, EcpmTier tier)
    {
        var high = step switch
        {
            WaterfallStep.LoadRequest => LoadRequest,
            WaterfallStep.ShowCall => ShowCall,
            WaterfallStep.WillDisplay => WillDisplay,
            WaterfallStep.Loaded => Loaded,
            WaterfallStep.NoInventory => NoInventory,
            WaterfallStep.Displayed => Displayed,
            WaterfallStep.Reward => Reward,
            WaterfallStep.Closed => Closed,
            _ => null,
        };
        return high is { } first
            ? (AdmobGAEvents)((int)first + (int)tier)
            : throw new InvalidOperationException("the format reports nothing at " + step);
    }
}
