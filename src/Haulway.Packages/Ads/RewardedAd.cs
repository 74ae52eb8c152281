namespace Haulway.Packages.Ads;

/// <summary>
/// A long-lived rewarded ad: like an interstitial, plus <see cref="UserEarnedReward"/> when the player
/// watched long enough. Every event arrives on the network's thread.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(string? adUnitId)
        : base(AdsSdk.Network, AdFormat.Rewarded, adUnitId)
    {
    }

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    public event Action? Opening;

    public event Action<AdError>? FailedToShow;

    public event Action<Reward>? UserEarnedReward;

    public event Action? Closed;

    public event Action<AdValue>? Paid;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.RequestLoad(this);
    }

    public bool IsLoaded() => HasAd && !IsDestroyed;

    /// <summary>Shows the loaded ad: <see cref="Opening"/>, <see cref="UserEarnedReward"/> if watched long enough, then <see cref="Closed"/>.</summary>
    public void Show() => Network.RequestShow(this);

    private protected override bool Deliver(AdEventKind kind, AdError error, AdValue value, Reward reward)
    {
        switch (kind)
        {
            case AdEventKind.Loaded: Loaded?.Invoke(); return true;
            case AdEventKind.FailedToLoad: FailedToLoad?.Invoke(error); return true;
            case AdEventKind.Opened: Opening?.Invoke(); return true;
            case AdEventKind.FailedToShow: FailedToShow?.Invoke(error); return true;
            case AdEventKind.Rewarded: UserEarnedReward?.Invoke(reward); return true;
            case AdEventKind.Closed: Closed?.Invoke(); return true;
            case AdEventKind.Paid: Paid?.Invoke(value); return true;
            default: return false;
        }
    }
}
