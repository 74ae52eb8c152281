namespace Haulway.Packages.Ads;

/// <summary>
/// A long-lived interstitial: load it, ask whether it is loaded, show it, and load it again after it
/// closed. Every event arrives on the network's thread.
/// </summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string? adUnitId)
        : base(AdsSdk.Network, AdFormat.Interstitial, adUnitId)
    {
    }

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    public event Action<AdError>? FailedToShow;

    public event Action<AdValue>? Paid;

    /// <summary>Asks the network for an ad; the answer is <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.RequestLoad(this);
    }

    /// <summary>True while an ad is loaded and not yet shown.</summary>
    public bool IsLoaded() => HasAd && !IsDestroyed;

    /// <summary>Shows the loaded ad: <see cref="Opening"/>, then <see cref="Closed"/> when the player closes it.</summary>
    public void Show() => Network.RequestShow(this);

    private protected override bool Deliver(AdEventKind kind, AdError error, AdValue value, Reward reward)
    {
        switch (kind)
        {
            case AdEventKind.Loaded: Loaded?.Invoke(); return true;
            case AdEventKind.FailedToLoad: FailedToLoad?.Invoke(error); return true;
            case AdEventKind.Opened: Opening?.Invoke(); return true;
            case AdEventKind.Closed: Closed?.Invoke(); return true;
            case AdEventKind.FailedToShow: FailedToShow?.Invoke(error); return true;
            case AdEventKind.Paid: Paid?.Invoke(value); return true;
            default: return false;
        }
    }
}
