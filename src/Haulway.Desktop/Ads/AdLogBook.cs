using Haulway.Engine;

namespace Haulway.Desktop.Ads;

/// <summary>The ad formats the inspector lists, in its order.</summary>
public enum InspectedFormat
{
    Interstitial,
    RewardedVideo,
    RewardedInterstitial,
    SmallBanner,
    AdaptiveBanner,
    SmartBanner,
    MediumBanner,
    AppOpen,
}

/// <summary>
/// Keeps the last debug line the ads code wrote about each format. Lines arrive from any thread (the
/// ad network's handlers write some at once); reading the latest line of a format allocates nothing.
/// </summary>
public sealed class AdLogBook : IDisposable
{
    public const int FormatCount = 8;

    // Most specific first: ":riad:" before ":iad:", the banner kinds before each other's prefixes.
    static readonly (string Marker, InspectedFormat Format)[] Markers =
    [
        (":riad:", InspectedFormat.RewardedInterstitial),
        ("riAd_", InspectedFormat.RewardedInterstitial),
        ("Rewarded interstitial ad", InspectedFormat.RewardedInterstitial),
        ("Failed to load the ad.", InspectedFormat.RewardedInterstitial),
        (":iad:", InspectedFormat.Interstitial),
        ("Admob_iad_", InspectedFormat.Interstitial),
        (":rad:", InspectedFormat.RewardedVideo),
        ("rAd_", InspectedFormat.RewardedVideo),
        (":smallAdaptiveBanner:", InspectedFormat.AdaptiveBanner),
        ("Small Adaptive Banner Error", InspectedFormat.AdaptiveBanner),
        (":smallSmartBanner:", InspectedFormat.SmartBanner),
        ("Small Smart Banner Error", InspectedFormat.SmartBanner),
        ("HandleAdClosed event received", InspectedFormat.SmartBanner),
        ("HandleAdLeftApplication event received", InspectedFormat.SmartBanner),
        (":smallBanner:", InspectedFormat.SmallBanner),
        ("Small Banner Error", InspectedFormat.SmallBanner),
        (":mediumBanner:", InspectedFormat.MediumBanner),
        ("Medium Banner Error", InspectedFormat.MediumBanner),
        ("AppOpoen_", InspectedFormat.AppOpen),
        ("app open ad", InspectedFormat.AppOpen),
        ("Received paid event", InspectedFormat.AppOpen),
    ];

    readonly string?[] last = new string?[FormatCount];
    bool disposed;

    public AdLogBook()
    {
        Debug.LineLogged += OnLine;
    }

    /// <summary>The format a debug line is about, or null when it is about none.</summary>
    public static InspectedFormat? Classify(string line)
    {
        foreach (var (marker, format) in Markers)
        {
            if (line.Contains(marker, StringComparison.Ordinal))
            {
                return format;
            }
        }

        return null;
    }

    /// <summary>The last line about <paramref name="format"/>, or null.</summary>
    public string? LastLine(InspectedFormat format) => Volatile.Read(ref last[(int)format]);

    void OnLine(LogLevel level, string text)
    {
        if (Classify(text) is { } format)
        {
            Volatile.Write(ref last[(int)format], text);
        }
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            Debug.LineLogged -= OnLine;
        }
    }
}
