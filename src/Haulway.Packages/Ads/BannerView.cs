namespace Haulway.Packages.Ads;

/// <summary>
/// A banner view: an ad unit drawn at a screen position in a fixed or full-width size. A new view is
/// visible; it shows its ad once loaded, unless hidden. Load events and overlay events (a tap opens the
/// ad's overlay and earns its click revenue, <see cref="Paid"/>; closing the overlay sends <see cref="Closed"/>) arrive on the network's thread. Visibility and
/// position change at once, on the calling thread.
/// </summary>
public sealed class BannerView : AdObject
{
    volatile bool visible = true;
    volatile bool overlayOpen;
    int position;

    public BannerView(string? adUnitId, AdSize size, AdPosition position)
        : base(AdsSdk.Network, AdFormat.Banner, adUnitId)
    {
        Size = size;
        this.position = (int)position;
        Network.Register(this);
    }

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    /// <summary>The banner opened its overlay after a tap.</summary>
    public event Action? Opening;

    /// <summary>The overlay closed.</summary>
    public event Action? Closed;

    public event Action<AdValue>? Paid;

    public AdSize Size { get; }

    public AdPosition Position => (AdPosition)Volatile.Read(ref position);

    /// <summary>True unless hidden (a view draws only when it is also loaded).</summary>
    public bool IsVisible => visible;

    /// <summary>True once an ad has loaded into the view.</summary>
    public bool IsLoaded => Holds && !IsDestroyed;

    /// <summary>True while the overlay opened by a tap is up.</summary>
    public bool IsOverlayOpen => overlayOpen;

    /// <summary>Asks the network for an ad; the answer is <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.RequestLoad(this);
    }

    public void Show() => visible = true;

    public void Hide() => visible = false;

    public void SetPosition(AdPosition value) => Volatile.Write(ref position, (int)value);

    public override void Destroy()
    {
        visible = false;
        base.Destroy();
    }

    private protected override bool Deliver(AdEventKind kind, AdError error, AdValue value, Reward reward)
    {
        switch (kind)
        {
            case AdEventKind.Loaded: Loaded?.Invoke(); return true;
            case AdEventKind.FailedToLoad: FailedToLoad?.Invoke(error); return true;
            case AdEventKind.Opened: overlayOpen = true; Opening?.Invoke(); return true;
            case AdEventKind.Closed: overlayOpen = false; Closed?.Invoke(); return true;
            case AdEventKind.Paid: Paid?.Invoke(value); return true;
            default: return false;
        }
    }
}
