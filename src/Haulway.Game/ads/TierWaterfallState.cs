namespace Haulway.Game.Ads;

/// <summary>The formats of the ads manager that walk the three price tiers.</summary>
public enum TieredFormat
{
    Interstitial,
    RewardedVideo,
    RewardedInterstitial,
    SmallBanner,
    SmallAdaptiveBanner,
    SmallSmartBanner,
    MediumBanner,
}

/// <summary>
/// A snapshot of one format's waterfall: its current tier (null when no tier flag is set), its loading
/// state, whether it is ready to show, and whether it gave up for the run (null: the format never does).
/// </summary>
public readonly record struct TierWaterfallState(EcpmTier? Tier, AdLoadingStatus Status, bool Ready, bool? Failed);
