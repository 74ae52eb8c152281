using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

/// <summary>
/// The three price tiers of one ad format, kept class-wide for the process: which tier is current, the
/// format's loading state, and the two fallback events that carry a failed request down to the Medium
/// and the Low tier. It writes the format's lines and reports from its <see cref="AdFormatDescription"/>,
/// so a format's own code says only the order of its steps.
/// <para>
/// The tiers: a load asks the current one, High first. A failure moves the flag one tier down and raises
/// that tier's fallback event, to which the request had added the format's load, so the load runs again
/// for the next tier. What happens after the Low tier fails, and which events bring the format back to
/// High, is up to the format. Main thread only, apart from the fallback events' add and remove.
/// </para>
/// </summary>
internal sealed class TierWaterfall
{
    readonly bool[] flags = [true, false, false];
    readonly FallbackEvent? toMedium;
    readonly FallbackEvent? toLow;

    /// <summary>The format's loading state.</summary>
    public AdLoadingStatus Status;

    public TierWaterfall(AdFormatDescription description, FallbackEvent? toMedium = null, FallbackEvent? toLow = null)
    {
        Description = description;
        this.toMedium = toMedium;
        this.toLow = toLow;
    }

    public AdFormatDescription Description { get; }

    /// <summary>The flag that marks <paramref name="tier"/> current; in normal flow exactly one of the three is set.</summary>
    public ref bool Flag(EcpmTier tier) => ref flags[(int)tier];

    public bool IsCurrent(EcpmTier tier) => flags[(int)tier];

    /// <summary>The first tier whose flag is set, High first; null only if none is.</summary>
    public EcpmTier? Current =>
        flags[0] ? EcpmTier.High : flags[1] ? EcpmTier.Medium : flags[2] ? EcpmTier.Low : null;

    /// <summary>The tier a ready test looks at: the current one, Low when no flag is set.</summary>
    public EcpmTier ReadyTier => Current ?? EcpmTier.Low;

    public void SetTier(EcpmTier tier)
    {
        flags[0] = tier == EcpmTier.High;
        flags[1] = tier == EcpmTier.Medium;
        flags[2] = tier == EcpmTier.Low;
    }

    /// <summary>
    /// A request of <paramref name="tier"/>: its line, the format's load added to the fallback event that a
    /// failure of this tier raises, and its report.
    /// </summary>
    public void Request(AdmobAdsManager manager, EcpmTier tier)
    {
        Log(WaterfallStep.LoadRequest, tier);
        AddFallback(manager, tier);
        if (Description.RequestMovesFallback)
        {
            // A High request also takes one entry off the Low event, a Medium request one off the Medium event.
            (tier == EcpmTier.High ? toLow : tier == EcpmTier.Medium ? toMedium : null)?.RemoveOwnLoad(manager);
        }

        Report(WaterfallStep.LoadRequest, tier);
    }

    /// <summary>Adds the format's load to the fallback event that a failure of <paramref name="tier"/> raises (none for Low).</summary>
    public void AddFallback(AdmobAdsManager manager, EcpmTier tier) => FallbackBelow(tier)?.AddOwnLoad(manager);

    /// <summary>Takes one entry of the format's load off the fallback event a failure of <paramref name="tier"/> would raise.</summary>
    public void Cancel(AdmobAdsManager manager, EcpmTier tier) => FallbackBelow(tier)?.RemoveOwnLoad(manager);

    /// <summary>
    /// After <paramref name="failed"/> (High or Medium) failed: the next tier becomes current, then its
    /// fallback event is raised, so the load that runs again requests that tier.
    /// </summary>
    public void FallFrom(EcpmTier failed)
    {
        SetTier(failed + 1);
        FallbackBelow(failed)?.Raise();
    }

    FallbackEvent? FallbackBelow(EcpmTier tier) => tier switch
    {
        EcpmTier.High => toMedium,
        EcpmTier.Medium => toLow,
        _ => null,
    };

    /// <summary>The line of a step at a tier; null when the format writes none there.</summary>
    public string? Line(WaterfallStep step, EcpmTier tier)
    {
        if (Description.OddLines.TryGetValue((step, tier), out var odd))
        {
            return odd;
        }

        return step == WaterfallStep.Reward
            ? "QV >> give reward to user after watching " + Description.RewardedName + "_" + Letter(tier) + "_Ecpm"
            : Description.Line(step + "_" + Letter(tier) + "_Ecpm");
    }

    /// <summary>Writes the step's line (if the format has one there), with <paramref name="detail"/> after it.</summary>
    public void Log(WaterfallStep step, EcpmTier tier, string? detail = null)
    {
        if (Line(step, tier) is { } line)
        {
            AdmobAdsManager.Logging.Log(detail == null ? line : line + detail);
        }
    }

    /// <summary>Reports the step's event at the tier.</summary>
    public void Report(WaterfallStep step, EcpmTier tier) =>
        AdmobGA_Helper.GA_Log(Description.Reports.At(step, tier));

    /// <summary>Writes the step's line, then reports its event.</summary>
    public void LogAndReport(WaterfallStep step, EcpmTier tier)
    {
        Log(step, tier);
        Report(step, tier);
    }

    /// <summary>A fresh ad object for the tier's unit id in place of <paramref name="old"/>, which is destroyed if the format says so.</summary>
    public TAd Renew<TAd>(TAd? old, EcpmTier tier, AdmobId ids, Func<string, TAd> create) where TAd : AdObject
    {
        if (Description.RenewDestroysOld)
        {
            old?.Destroy();
        }

        return create(Description.UnitId(ids, tier));
    }

    /// <summary>The format's state as the manager <paramref name="manager"/> sees it.</summary>
    public TierWaterfallState State(AdmobAdsManager manager) =>
        new(Current, Status, Description.IsReady(manager), Description.HasFailed?.Invoke(manager));

    public static string Letter(EcpmTier tier) => tier switch
    {
        EcpmTier.High => "H",
        EcpmTier.Medium => "M",
        _ => "L",
    };
}
