namespace Haulway.Packages.Ads;

/// <summary>
/// A rewarded interstitial, loaded by the one-shot <see cref="Load"/>: each successful load hands back a
/// new ad object, which is shown once. The reward reaches the callback handed to <see cref="Show"/>.
/// Every callback and event arrives on the network's thread.
/// </summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    internal RewardedInterstitialAd(SimulatedAdNetwork network, string adUnitId)
        : base(network, AdFormat.RewardedInterstitial, adUnitId)
    {
        HasAd = true;
    }

    public event Action<AdError>? FailedToPresent;

    public event Action? Presented;

    public event Action? Dismissed;

    public event Action<AdValue>? Paid;

    /// <summary>
    /// Requests an ad; <paramref name="onLoaded"/> receives either the new ad (and a null error) or a
    /// null ad and the failure.
    /// </summary>
    public static void Load(string? adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        AdsSdk.Network.RequestOneShotLoad(AdFormat.RewardedInterstitial, adUnitId ?? string.Empty, AdOrientation.LandscapeLeft, (ad, error) => onLoaded((RewardedInterstitialAd?)ad, error));
    }

    /// <summary>True while the ad has not been shown.</summary>
    public bool CanShowAd() => HasAd && !IsDestroyed;

    /// <summary>Shows the ad; <paramref name="userEarnedReward"/> is called when the player earned the reward.</summary>
    public void Show(Action<Reward>? userEarnedReward)
    {
        ShowRewardCallback = userEarnedReward;
        Network.RequestShow(this);
    }

    private protected override bool Deliver(AdEventKind kind, AdError error, AdValue value, Reward reward)
    {
        switch (kind)
        {
            case AdEventKind.FailedToShow: FailedToPresent?.Invoke(error); return true;
            case AdEventKind.Opened: Presented?.Invoke(); return true;
            case AdEventKind.Closed: Dismissed?.Invoke(); return true;
            case AdEventKind.Paid: Paid?.Invoke(value); return true;
            case AdEventKind.Rewarded: ShowRewardCallback?.Invoke(reward); return true;
            default: return false;
        }
    }
}
