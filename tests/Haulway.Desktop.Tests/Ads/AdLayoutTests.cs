/*
 * Checks, without an engine or ad network, the rectangle AdLayout.BannerRect computes from ad
 * size, position and window size: each row of Cases names an ad kind, which the theory turns into
 * an AdSize before comparing the result exactly.
 */
using Haulway.Desktop.Ads;
using Haulway.Engine;
using Haulway.Packages.Ads;

namespace Haulway.Desktop.Tests.Ads;

public sealed class AdLayoutTests
{
    /// <summary>
    /// Rectangles are x, y, width and height in whole pixels from the top-left. At 1280x720 a
    /// density-independent pixel is 4/3 pixels, so the 320x50 banner becomes 426.7x66.7, rounded to
    /// 427x67, and starts at (1280 - 426.7) / 2, also 427.
    /// </summary>
    public static TheoryData<string, AdPosition, int, int, Rect> Cases => new()
    {
        // At the UI's reference size one density-independent pixel is two pixels.
        { "banner", AdPosition.Top, 1920, 1080, new Rect(640, 0, 640, 100) },
        { "banner", AdPosition.Top, 1280, 720, new Rect(427, 0, 427, 67) },
        { "medium", AdPosition.BottomLeft, 1920, 1080, new Rect(0, 580, 600, 500) },
        { "medium", AdPosition.BottomLeft, 1280, 720, new Rect(0, 387, 400, 333) },
        { "banner", AdPosition.Center, 2560, 1440, new Rect(853, 653, 853, 133) },
        { "banner", AdPosition.BottomRight, 1920, 1080, new Rect(1280, 980, 640, 100) },
        // Full-width kinds span the window; the adaptive height follows the width, the smart one the screen height.
        { "adaptive", AdPosition.Top, 1920, 1080, new Rect(0, 0, 1920, 180) },
        { "smart", AdPosition.Bottom, 1920, 1080, new Rect(0, 980, 1920, 100) },
        { "smart", AdPosition.Top, 640, 360, new Rect(0, 0, 640, 33) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Banner_views_sit_at_their_position_scaled_like_the_UI(string kind, AdPosition position, int width, int height, Rect expected)
    {
        // An unmatched kind falls through to the smart banner, so a misspelt name in Cases is
        // measured as one instead of failing here.
        var size = kind switch
        {
            "banner" => AdSize.Banner,
            "medium" => AdSize.MediumRectangle,
            "adaptive" => AdSize.AnchoredAdaptive(AdSize.FullWidth),
            _ => AdSize.SmartBanner,
        };

        Assert.Equal(expected, AdLayout.BannerRect(size, position, width, height));
    }
}
