namespace Haulway.Game.Ads;

/// <summary>The loading state of one ad format, kept class-wide by <see cref="MediationHandler"/>.</summary>
public enum AdLoadingStatus
{
    /// <summary>Idle: nothing requested, or the last ad was opened, closed or failed to show.</summary>
    NotLoaded = 0,

    /// <summary>A request of the current tier is in flight; loads refuse to start another.</summary>
    Loading = 1,

    /// <summary>The current tier's ad has loaded.</summary>
    Loaded = 2,

    /// <summary>The last request of the current tier failed (any load failure, not only a lack of fill).</summary>
    NoInventory = 3,
}

/// <summary>The price tiers every format walks, in this order, when a request fails.</summary>
public enum EcpmTier
{
    High,
    Medium,
    Low,
}

/// <summary>Whether ads run at all (<see cref="MediationHandler.adsStatus"/>).</summary>
public enum AdType
{
    NOAds = 0,
    Ads = 1,
}
