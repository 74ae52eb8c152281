using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Packages.Ads;

namespace Haulway.Desktop.Ads;

/// <summary>
/// Where the ad views sit in the window. Ad sizes are density-independent pixels; one of them is two
/// pixels of the UI's 1920 x 1080 reference screen, scaled to the window the way the canvases scale,
/// so a 320 x 50 banner keeps the same share of the screen at any window size.
/// </summary>
public static class AdLayout
{
    /// <summary>Reference pixels per density-independent pixel.</summary>
    public const float ReferencePixelsPerDp = Haulway.Game.Ads.BannerSlots.ReferencePixelsPerDp;

    static readonly Vector2 Reference = new(1920f, 1080f);

    /// <summary>Window pixels per reference pixel (the UI's scale).</summary>
    public static float UiScale(int screenWidth, int screenHeight) => Canvas.ScaleFor(screenWidth, screenHeight, Reference, 0.5f);

    /// <summary>Window pixels per density-independent pixel.</summary>
    public static float PixelsPerDp(int screenWidth, int screenHeight) => UiScale(screenWidth, screenHeight) * ReferencePixelsPerDp;

    /// <summary>The rectangle of a banner of <paramref name="size"/> at <paramref name="position"/>, window pixels from the top-left.</summary>
    public static Rect BannerRect(AdSize size, AdPosition position, int screenWidth, int screenHeight)
    {
        var ppd = PixelsPerDp(screenWidth, screenHeight);
        var (dpWidth, dpHeight) = size.Resolve((int)MathF.Round(screenWidth / ppd), (int)MathF.Round(screenHeight / ppd));
        var width = size.Width == AdSize.FullWidth ? screenWidth : MathF.Min(screenWidth, dpWidth * ppd);
        var height = MathF.Min(screenHeight, dpHeight * ppd);
        var centreX = (screenWidth - width) * 0.5f;
        var bottom = screenHeight - height;
        var (x, y) = position switch
        {
            AdPosition.Top => (centreX, 0f),
            AdPosition.Bottom => (centreX, bottom),
            AdPosition.TopLeft => (0f, 0f),
            AdPosition.TopRight => (screenWidth - width, 0f),
            AdPosition.BottomLeft => (0f, bottom),
            AdPosition.BottomRight => (screenWidth - width, bottom),
            _ => (centreX, (screenHeight - height) * 0.5f),
        };
        return new Rect(MathF.Round(x), MathF.Round(y), MathF.Round(width), MathF.Round(height));
    }
}
