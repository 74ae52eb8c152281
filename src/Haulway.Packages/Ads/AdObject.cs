namespace Haulway.Packages.Ads;

/// <summary>The events an ad object can receive from the network (the names each format gives them differ).</summary>
public enum AdEventKind
{
    /// <summary>A load answered with an ad.</summary>
    Loaded,

    /// <summary>A load failed; carries an <see cref="AdError"/>.</summary>
    FailedToLoad,

    /// <summary>A full-screen ad opened (presented), or a banner opened its overlay after a tap.</summary>
    Opened,

    /// <summary>A full-screen ad closed (dismissed), or a banner's overlay closed.</summary>
    Closed,

    /// <summary>A full-screen ad could not be shown; carries an <see cref="AdError"/>.</summary>
    FailedToShow,

    /// <summary>The user earned the reward of a rewarded format.</summary>
    Rewarded,

    /// <summary>The ad earned revenue; carries an <see cref="AdValue"/>.</summary>
    Paid,

    /// <summary>An app-open ad recorded an impression.</summary>
    Impression,
}

/// <summary>
/// Base of every ad object: its ad unit, its format and the network it talks to. Events are raised on
/// the network's thread; an object that was destroyed receives none.
/// </summary>
public abstract class AdObject
{
    volatile bool loaded;
    volatile bool destroyed;

    private protected AdObject(SimulatedAdNetwork network, AdFormat format, string? adUnitId)
    {
        Network = network;
        Format = format;
        AdUnitId = adUnitId ?? string.Empty;
    }

    public string AdUnitId { get; }

    public AdFormat Format { get; }

    /// <summary>True once <see cref="Destroy"/> was called.</summary>
    public bool IsDestroyed => destroyed;

    internal SimulatedAdNetwork Network { get; }

    /// <summary>True while the object holds an ad that has not been shown yet.</summary>
    private protected bool HasAd
    {
        get => loaded;
        set => loaded = value;
    }

    internal bool Holds => loaded;

    /// <summary>Releases the object: it gets no more events, and a shown banner disappears.</summary>
    public virtual void Destroy()
    {
        destroyed = true;
        loaded = false;
        Network.Forget(this);
    }

    /// <summary>Raises one event on the calling thread (the network's). Destroyed objects ignore it.</summary>
    internal void Raise(AdEventKind kind, AdError? error = null, AdValue value = default, Reward reward = default)
    {
        if (destroyed)
        {
            return;
        }

        switch (kind)
        {
            case AdEventKind.Loaded:
                loaded = true;
                break;
            case AdEventKind.FailedToLoad:
                loaded = false;
                break;
            case AdEventKind.Opened when Format != AdFormat.Banner:
                loaded = false;
                break;
        }

        if (!Deliver(kind, error ?? new AdError(AdErrorCode.InternalError, "unknown error"), value, reward))
        {
            throw new ArgumentException($"a {Format} ad has no {kind} event", nameof(kind));
        }
    }

    /// <summary>Calls the subscribers of <paramref name="kind"/>; false when the format has no such event.</summary>
    private protected abstract bool Deliver(AdEventKind kind, AdError error, AdValue value, Reward reward);
}

/// <summary>Base of the formats that cover the screen when shown.</summary>
public abstract class FullScreenAd : AdObject
{
    private protected FullScreenAd(SimulatedAdNetwork network, AdFormat format, string? adUnitId)
        : base(network, format, adUnitId)
    {
    }

    /// <summary>The reward callback handed to the show call of a rewarded interstitial.</summary>
    internal Action<Reward>? ShowRewardCallback { get; private protected set; }
}
