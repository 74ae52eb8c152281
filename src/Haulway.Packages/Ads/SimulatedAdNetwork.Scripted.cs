using Haulway.Engine;

namespace Haulway.Packages.Ads;

/// <summary>What a scripted call waits for.</summary>
public enum ScriptedCallKind
{
    Load,
    Show,
}

/// <summary>A load or show call a scripted network holds until the test answers it.</summary>
public sealed class ScriptedCall
{
    internal ScriptedCall(NetworkRequest request, ScriptedCallKind kind, AdObject? ad, Action<AdError?>? answer)
    {
        Request = request;
        Kind = kind;
        Ad = ad;
        Answer = answer;
    }

    public NetworkRequest Request { get; }

    public ScriptedCallKind Kind { get; }

    public AdFormat Format => Request.Format;

    public string AdUnitId => Request.AdUnitId;

    /// <summary>The ad object the call is for; null for a one-shot load.</summary>
    public AdObject? Ad { get; }

    /// <summary>True once answered (a show call: once closed or failed).</summary>
    public bool IsAnswered { get; internal set; }

    internal Action<AdError?>? Answer { get; }

    public override string ToString() => $"{Kind} #{Request.Sequence} {Format} '{AdUnitId}'";
}

public sealed partial class SimulatedAdNetwork
{
    readonly List<ScriptedCall> calls = new();
    readonly List<Action<InitializationStatus>> pendingInits = new();

    /// <summary>The load calls not answered yet, oldest first.</summary>
    public IReadOnlyList<ScriptedCall> PendingLoads => Pending(ScriptedCallKind.Load);

    /// <summary>The show calls not closed or failed yet, oldest first.</summary>
    public IReadOnlyList<ScriptedCall> PendingShows => Pending(ScriptedCallKind.Show);

    /// <summary>The oldest unanswered load, for <paramref name="adUnitId"/> when given; fails with the pending list when there is none.</summary>
    public ScriptedCall NextLoad(string? adUnitId = null) => Next(ScriptedCallKind.Load, adUnitId);

    /// <summary>The oldest show call not closed or failed; fails when there is none.</summary>
    public ScriptedCall NextShow() => Next(ScriptedCallKind.Show, null);

    /// <summary>Answers every start-up call so far with the adapter map, on the network's thread.</summary>
    public void CompleteInitialization()
    {
        Action<InitializationStatus>[] waiting;
        lock (gate)
        {
            RequireScripted();
            if (pendingInits.Count == 0)
            {
                throw new InvalidOperationException("nobody asked the ad network to start up");
            }

            waiting = pendingInits.ToArray();
            pendingInits.Clear();
        }

        foreach (var callback in waiting)
        {
            thread.RunNow(() => callback(BuildStatus()), WaitLimit);
        }
    }

    /// <summary>Answers a load with an ad, on the network's thread.</summary>
    public void Fill(ScriptedCall load) => AnswerLoad(load, null);

    /// <summary>Answers a load with a failure (no fill unless given), on the network's thread.</summary>
    public void Fail(ScriptedCall load, AdError? error = null) => AnswerLoad(load, error ?? AdError.NoFill());

    /// <summary>Puts the ad of a show call on screen: its opened event, on the network's thread.</summary>
    public void Present(ScriptedCall show)
    {
        var ad = ShowTarget(show);
        thread.RunNow(() =>
        {
            lock (gate)
            {
                onScreen = ad;
                showToken++;
            }

            ad.Raise(AdEventKind.Opened);
        }, WaitLimit);
    }

    /// <summary>Grants the reward of a shown rewarded format, on the network's thread.</summary>
    public void EarnReward(ScriptedCall show, Reward? reward = null)
    {
        var ad = ShowTarget(show);
        thread.RunNow(() => ad.Raise(AdEventKind.Rewarded, reward: reward ?? StandardReward), WaitLimit);
    }

    /// <summary>Closes the ad of a show call: its closed event, on the network's thread.</summary>
    public void Dismiss(ScriptedCall show)
    {
        var ad = ShowTarget(show);
        Finish(show);
        thread.RunNow(() =>
        {
            lock (gate)
            {
                if (ReferenceEquals(onScreen, ad))
                {
                    onScreen = null;
                }
            }

            ad.Raise(AdEventKind.Closed);
        }, WaitLimit);
    }

    /// <summary>Answers a show call with a failure to show, on the network's thread.</summary>
    public void FailToShow(ScriptedCall show, AdError? error = null)
    {
        var ad = ShowTarget(show);
        Finish(show);
        thread.RunNow(() => ad.Raise(AdEventKind.FailedToShow, error ?? new AdError(AdErrorCode.InternalError, "the ad could not be shown")), WaitLimit);
    }

    /// <summary>Raises any event of <paramref name="ad"/> on the network's thread and waits until its handlers ran.</summary>
    public void Emit(AdObject ad, AdEventKind kind, AdError? error = null, AdValue value = default)
    {
        ArgumentNullException.ThrowIfNull(ad);
        RequireScripted();
        thread.RunNow(() => ad.Raise(kind, error, value, StandardReward), WaitLimit);
    }

    /// <summary>
    /// Raises any event of <paramref name="ad"/> on the calling thread, which stands in for one of the
    /// network's threads (tests that fire events from many threads at once). Refused on the engine's main
    /// thread: ad events never arrive there.
    /// </summary>
    public void EmitOnCurrentThread(AdObject ad, AdEventKind kind, AdError? error = null, AdValue value = default)
    {
        ArgumentNullException.ThrowIfNull(ad);
        RequireScripted();
        if (Runtime.Current is { IsMainThread: true })
        {
            throw new InvalidOperationException("ad events never arrive on the engine's main thread; emit them from another thread");
        }

        ad.Raise(kind, error, value, StandardReward);
    }

    void AnswerLoad(ScriptedCall load, AdError? error)
    {
        ArgumentNullException.ThrowIfNull(load);
        lock (gate)
        {
            RequireScripted();
            if (load.Kind != ScriptedCallKind.Load)
            {
                throw new ArgumentException($"{load} is not a load", nameof(load));
            }

            if (load.IsAnswered)
            {
                throw new InvalidOperationException($"{load} was answered already");
            }

            load.IsAnswered = true;
            calls.Remove(load);
        }

        thread.RunNow(() => load.Answer!(error), WaitLimit);
    }

    FullScreenAd ShowTarget(ScriptedCall show)
    {
        ArgumentNullException.ThrowIfNull(show);
        lock (gate)
        {
            RequireScripted();
            if (show.Kind != ScriptedCallKind.Show || show.Ad is not FullScreenAd ad)
            {
                throw new ArgumentException($"{show} is not a show call", nameof(show));
            }

            if (show.IsAnswered)
            {
                throw new InvalidOperationException($"{show} was closed or failed already");
            }

            return ad;
        }
    }

    void Finish(ScriptedCall show)
    {
        lock (gate)
        {
            show.IsAnswered = true;
            calls.Remove(show);
        }
    }

    ScriptedCall Next(ScriptedCallKind kind, string? adUnitId)
    {
        lock (gate)
        {
            RequireScripted();
            foreach (var c in calls)
            {
                if (c.Kind == kind && !c.IsAnswered && (adUnitId == null || c.AdUnitId == adUnitId))
                {
                    return c;
                }
            }

            var waiting = calls.Count == 0 ? "none" : string.Join(", ", calls.Where(c => !c.IsAnswered));
            throw new InvalidOperationException($"the ad network holds no {kind.ToString().ToLowerInvariant()} call{(adUnitId == null ? "" : $" for '{adUnitId}'")}; waiting: {waiting}");
        }
    }

    IReadOnlyList<ScriptedCall> Pending(ScriptedCallKind kind)
    {
        lock (gate)
        {
            return calls.Where(c => c.Kind == kind && !c.IsAnswered).ToArray();
        }
    }

    void RequireScripted()
    {
        if (!IsScripted)
        {
            throw new InvalidOperationException("only a scripted ad network takes answers from a test");
        }
    }
}
