using System.Globalization;

namespace Haulway.Packages.Ads;

/// <summary>The kinds of ad the network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>The screen orientation an app-open ad is made for.</summary>
public enum AdOrientation
{
    Portrait,
    LandscapeLeft,
    LandscapeRight,
    PortraitUpsideDown,
}

/// <summary>
/// The size of a banner view in density-independent pixels. Fixed sizes carry their width and height;
/// the full-width kinds carry <see cref="FullWidth"/> as their width and are laid out against the
/// screen by <see cref="Resolve"/>.
/// </summary>
public readonly record struct AdSize(int Width, int Height, AdSizeKind Kind)
{
    /// <summary>The width of a size that spans the whole screen.</summary>
    public const int FullWidth = -1;

    /// <summary>The standard banner, 320 by 50.</summary>
    public static readonly AdSize Banner = new(320, 50, AdSizeKind.Fixed);

    /// <summary>The medium rectangle, 300 by 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250, AdSizeKind.Fixed);

    /// <summary>A full-width banner whose height the network picks from the screen height.</summary>
    public static readonly AdSize SmartBanner = new(FullWidth, 0, AdSizeKind.Smart);

    /// <summary>
    /// The anchored adaptive size for the current orientation at <paramref name="width"/>
    /// (<see cref="FullWidth"/> for the whole screen width): the height follows the width.
    /// </summary>
    public static AdSize AnchoredAdaptive(int width)
    {
        if (width != FullWidth && width <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "an adaptive banner needs a positive width or AdSize.FullWidth");
        }

        return new AdSize(width, 0, AdSizeKind.AnchoredAdaptive);
    }

    /// <summary>The size in pixels on a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/>.</summary>
    public (int Width, int Height) Resolve(int screenWidth, int screenHeight)
    {
        var width = Width == FullWidth ? screenWidth : Width;
        return Kind switch
        {
            // Adaptive banners keep roughly the standard 320x50 shape, within 50 and 90 high.
            AdSizeKind.AnchoredAdaptive => (width, Math.Clamp(width * 50 / 320, 50, 90)),
            // Smart banners are 32 high on short screens, 50 on ordinary ones and 90 on tall ones.
            AdSizeKind.Smart => (width, screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90),
            _ => (width, Height),
        };
    }

    public override string ToString() => Kind switch
    {
        AdSizeKind.Smart => "smart banner",
        AdSizeKind.AnchoredAdaptive => Width == FullWidth ? "anchored adaptive at full width" : $"anchored adaptive at {Width} wide",
        _ => $"{Width}x{Height}",
    };
}

/// <summary>How a banner size is laid out.</summary>
public enum AdSizeKind
{
    Fixed,
    AnchoredAdaptive,
    Smart,
}

/// <summary>An ad request. The game sends only empty ones.</summary>
public sealed class AdRequest
{
    /// <summary>An empty request: no keywords, no targeting.</summary>
    public AdRequest()
    {
    }
}

/// <summary>Why a request or a show failed.</summary>
public enum AdErrorCode
{
    InternalError = 0,
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,
    NotReady = 4,
    AlreadyShowing = 5,
}

/// <summary>
/// The failure object of a failed load or show. Its text form names the error, for example
/// <c>NoFill (code 3): no ad to show</c>.
/// </summary>
public sealed class AdError
{
    public AdError(AdErrorCode code, string message)
    {
        Code = code;
        Message = message ?? string.Empty;
    }

    public AdErrorCode Code { get; }

    public string Message { get; }

    public static AdError NoFill() => new(AdErrorCode.NoFill, "no ad to show");

    public static AdError Offline() => new(AdErrorCode.NetworkError, "the device is offline");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Code} (code {(int)Code}): {Message}");
}

/// <summary>The revenue of one paid event: <see cref="ValueMicros"/> millionths of the currency unit.</summary>
public readonly record struct AdValue(string CurrencyCode, long ValueMicros);

/// <summary>The reward a rewarded format grants.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>The state of a mediation adapter after start-up; 0 and 1 are the two the network reports.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

/// <summary>One adapter of the start-up map.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description);

/// <summary>What start-up hands to the completion callback: the adapter status map, in the network's order.</summary>
public sealed class InitializationStatus
{
    readonly KeyValuePair<string, AdapterStatus>[] adapters;

    public InitializationStatus(IEnumerable<KeyValuePair<string, AdapterStatus>> adapters)
    {
        this.adapters = adapters.ToArray();
    }

    /// <summary>Adapter class name to status, in the order the network lists them.</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> GetAdapterStatusMap() => adapters;
}
