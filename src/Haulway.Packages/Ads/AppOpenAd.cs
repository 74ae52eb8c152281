namespace Haulway.Packages.Ads;

/// <summary>
/// An app-open ad, loaded by the one-shot <see cref="Load"/> for a screen orientation; each successful
/// load hands back a new ad object, shown once. Every callback and event arrives on the network's thread.
/// </summary>
public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(SimulatedAdNetwork network, string adUnitId, AdOrientation orientation)
        : base(network, AdFormat.AppOpen, adUnitId)
    {
        Orientation = orientation;
        HasAd = true;
    }

    public AdOrientation Orientation { get; }

    public event Action? Dismissed;

    public event Action<AdError>? FailedToPresent;

    public event Action? Presented;

    public event Action? ImpressionRecorded;

    public event Action<AdValue>? Paid;

    /// <summary>
    /// Requests an ad for <paramref name="orientation"/>; <paramref name="onLoaded"/> receives either the
    /// new ad (and a null error) or a null ad and the failure.
    /// </summary>
    public static void Load(string? adUnitId, AdOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        AdsSdk.Network.RequestOneShotLoad(AdFormat.AppOpen, adUnitId ?? string.Empty, orientation, (ad, error) => onLoaded((AppOpenAd?)ad, error));
    }

    /// <summary>True while the ad has not been shown.</summary>
    public bool CanShowAd() => HasAd && !IsDestroyed;

    public void Show() => Network.RequestShow(this);

    private protected override bool Deliver(AdEventKind kind, AdError error, AdValue value, Reward reward)
    {
        switch (kind)
        {
            case AdEventKind.Closed: Dismissed?.Invoke(); return true;
            case AdEventKind.FailedToShow: FailedToPresent?.Invoke(error); return true;
            case AdEventKind.Opened: Presented?.Invoke(); return true;
            case AdEventKind.Impression: ImpressionRecorded?.Invoke(); return true;
            case AdEventKind.Paid: Paid?.Invoke(value); return true;
            default: return false;
        }
    }
}
