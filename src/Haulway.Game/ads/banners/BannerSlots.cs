using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

/// <summary>
/// Where the banners the game shows stand on the UI's 1920 x 1080 reference canvas, so the game's
/// panels and HUD can keep clear of them: the small banner at the top centre and the medium
/// rectangle at the bottom-left. One density-independent pixel of an ad is
/// <see cref="ReferencePixelsPerDp"/> reference pixels; the desktop host draws the banners by the
/// same rule, so these slots are where they appear at any window size.
/// </summary>
public static class BannerSlots
{
    /// <summary>Reference pixels per density-independent pixel of an ad.</summary>
    public const float ReferencePixelsPerDp = 2f;

    /// <summary>The room kept between a banner and what stands beside it, reference pixels.</summary>
    public const float Gap = 24f;

    /// <summary>The small banner's size on the reference canvas (640 x 100).</summary>
    public static Vector2 SmallBannerSize => new(AdSize.Banner.Width * ReferencePixelsPerDp, AdSize.Banner.Height * ReferencePixelsPerDp);

    /// <summary>The medium rectangle's size on the reference canvas (600 x 500).</summary>
    public static Vector2 MediumRectangleSize => new(AdSize.MediumRectangle.Width * ReferencePixelsPerDp, AdSize.MediumRectangle.Height * ReferencePixelsPerDp);

    /// <summary>
    /// The small banner's rectangle on a canvas of <paramref name="canvasSize"/> units, y up from the
    /// bottom-left (the canvas's own space).
    /// </summary>
    public static Rect SmallBannerRect(Vector2 canvasSize)
    {
        var size = SmallBannerSize;
        return new Rect((canvasSize.X - size.X) / 2f, canvasSize.Y - size.Y, size.X, size.Y);
    }

    /// <summary>The medium rectangle's rectangle on a canvas of <paramref name="canvasSize"/> units, y up from the bottom-left.</summary>
    public static Rect MediumRectangleRect(Vector2 canvasSize)
    {
        var size = MediumRectangleSize;
        return new Rect(0f, 0f, size.X, size.Y);
    }

    /// <summary>The size of a canvas in its own units for the current window.</summary>
    public static Vector2 CanvasSize(Canvas canvas)
    {
        var scale = MathF.Max(canvas.ScaleFactor, 1e-3f);
        return new Vector2(Screen.Width / scale, Screen.Height / scale);
    }
}
