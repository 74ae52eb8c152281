using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Ads;

namespace Haulway.Desktop.Ads;

/// <summary>
/// Draws what the ad network has on screen, over the whole game: every visible, loaded banner view at
/// its position and size; the full-screen ad, with a close control after <see cref="CloseDelaySeconds"/>
/// and, for the rewarded formats, a countdown to the reward; and the overlay a tapped banner opens.
/// Clicking a banner taps it (the network sends its opening event); the overlay's close control and
/// the full-screen close control close them (the closed events), and so does Escape. While a full-screen ad or a banner
/// overlay is up, it holds all input, so the game and its UI read idle input. Time scale and audio are
/// left alone. Main thread only; drawing allocates nothing.
/// </summary>
public sealed class AdViewsOverlay : ScreenOverlay
{
    /// <summary>Seconds a full-screen ad is up before its close control appears.</summary>
    public const float CloseDelaySeconds = 2f;

    const int MaxCountdown = 120;

    static readonly Color Backdrop = Color.FromHex("#05080DE6");
    static readonly Color CloseFill = Color.FromHex("#000000B3");
    static readonly Color CloseInk = Color.FromHex("#FFFFFFFF");
    static readonly Color BarFill = Color.FromHex("#1B2430E6");
    static readonly Color RewardInk = Color.FromHex("#F2C94CFF");
    static readonly string[] RewardIn = BuildCountdown("Reward in {0} s");
    static readonly string[] CloseIn = BuildCountdown("{0}");

    readonly SimulatedAdNetwork network;
    readonly HouseAds creatives;
    readonly List<BannerView> views = new();
    FullScreenAd? shown;
    double shownAt;
    int width = 1280;
    int height = 720;

    public AdViewsOverlay(SimulatedAdNetwork network, HouseAds creatives)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        this.creatives = creatives ?? throw new ArgumentNullException(nameof(creatives));
        Order = 1000;
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAd? FullScreen
    {
        get
        {
            Refresh();
            return shown;
        }
    }

    /// <summary>True once the full-screen ad's close control is showing.</summary>
    public bool CloseControlShown => FullScreen != null && Elapsed >= CloseDelaySeconds;

    /// <summary>The banner whose overlay (opened by a tap) is up, or null.</summary>
    public BannerView? OpenOverlay
    {
        get
        {
            Refresh();
            return FindOverlay();
        }
    }

    public override bool CapturesAllInput => FullScreen != null || OpenOverlay != null;

    float Elapsed => (float)(Time.UnscaledTimeSinceStart - shownAt);

    /// <summary>Where a banner view is drawn in the current window.</summary>
    public Rect RectOf(BannerView view) => AdLayout.BannerRect(view.Size, view.Position, Screen.Width, Screen.Height);

    /// <summary>The full-screen close control, window pixels from the top-left.</summary>
    public Rect CloseRect
    {
        get
        {
            var size = 26f * AdLayout.PixelsPerDp(Screen.Width, Screen.Height);
            return new Rect(Screen.Width - size * 1.4f, size * 0.4f, size, size);
        }
    }

    /// <summary>The close control of a banner's overlay.</summary>
    public Rect OverlayCloseRect
    {
        get
        {
            var card = OverlayCard;
            var size = 24f * AdLayout.PixelsPerDp(Screen.Width, Screen.Height);
            return new Rect(card.XMax - size * 1.25f, card.Y + size * 0.25f, size, size);
        }
    }

    Rect OverlayCard => Card(Screen.Width, Screen.Height, 0.7f);

    public override bool HitTest(Vector2 point)
    {
        Refresh();
        return FindOverlay() != null || shown != null || BannerAt(point) != null;
    }

    public override void OnPointerClick(Vector2 point)
    {
        Refresh();
        var overlay = FindOverlay();
        if (overlay != null)
        {
            if (OverlayCloseRect.Contains(point))
            {
                network.CloseBannerOverlay(overlay);
            }

            return;
        }

        if (shown != null)
        {
            if (Elapsed >= CloseDelaySeconds && CloseRect.Contains(point))
            {
                network.CloseFullScreen();
            }

            return;
        }

        var banner = BannerAt(point);
        if (banner != null)
        {
            network.TapBanner(banner);
        }
    }

    /// <summary>Escape closes a banner's overlay, or the full-screen ad once its close control shows; before that it does nothing.</summary>
    public override void OnCancel()
    {
        Refresh();
        var overlay = FindOverlay();
        if (overlay != null)
        {
            network.CloseBannerOverlay(overlay);
        }
        else if (shown != null && Elapsed >= CloseDelaySeconds)
        {
            network.CloseFullScreen();
        }
    }

    public override void Draw(GuiCommandList painter)
    {
        Refresh();
        width = Screen.Width;
        height = Screen.Height;
        var ppd = AdLayout.PixelsPerDp(width, height);
        for (var i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v.IsVisible && v.IsLoaded)
            {
                var r = AdLayout.BannerRect(v.Size, v.Position, width, height);
                creatives.Draw(painter, r, creatives.Pick(v.AdUnitId), r.Width > r.Height * 2.5f ? CreativeShape.Strip : CreativeShape.Box, ppd);
            }
        }

        if (shown != null)
        {
            DrawFullScreen(painter, shown, ppd);
        }

        var overlay = FindOverlay();
        if (overlay != null)
        {
            DrawOverlay(painter, overlay, ppd);
        }
    }

    void DrawFullScreen(GuiCommandList g, FullScreenAd ad, float ppd)
    {
        g.FillRect(new Rect(0f, 0f, width, height), Backdrop);
        var card = Card(width, height, 0.82f);
        creatives.Draw(g, card, creatives.Pick(ad.AdUnitId, fullScreen: true), CreativeShape.Box, ppd);
        var caption = MathF.Max(HouseAds.MinTextPixels, 11f * ppd);
        g.Text(new Rect(card.X, MathF.Max(0f, card.Y - caption * 1.5f), card.Width, caption * 1.4f), FormatCaption(ad.Format), caption, CloseInk.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        var elapsed = Elapsed;
        var close = CloseRect;
        if (elapsed >= CloseDelaySeconds)
        {
            g.FillRect(close, CloseFill, close.Width * 0.5f);
            var inset = close.Width * 0.3f;
            g.Line(new Vector2(close.X + inset, close.Y + inset), new Vector2(close.XMax - inset, close.YMax - inset), CloseInk, MathF.Max(2f, close.Width * 0.09f));
            g.Line(new Vector2(close.XMax - inset, close.Y + inset), new Vector2(close.X + inset, close.YMax - inset), CloseInk, MathF.Max(2f, close.Width * 0.09f));
        }
        else
        {
            g.StrokeRect(close, CloseInk.WithAlpha(0.5f), 2f, close.Width * 0.5f);
            g.Text(close, CloseIn[Seconds(CloseDelaySeconds - elapsed)], close.Height * 0.5f, CloseInk, TextAnchor.MiddleCenter);
        }

        if (ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial)
        {
            var left = (float)network.Config.RewardAfterSeconds - elapsed;
            var bar = new Rect(card.X, card.YMax + 6f * ppd, card.Width, MathF.Min(22f * ppd, height - card.YMax - 8f * ppd));
            if (bar.Height > 4f)
            {
                g.FillRect(bar, BarFill, bar.Height * 0.3f);
                g.Text(bar, left > 0f ? RewardIn[Seconds(left)] : "Reward earned", bar.Height * 0.55f, RewardInk, TextAnchor.MiddleCenter, style: FontStyle.Bold);
            }
        }
    }

    // The page a tapped banner opens: its creative large, with a close control.
    void DrawOverlay(GuiCommandList g, BannerView view, float ppd)
    {
        g.FillRect(new Rect(0f, 0f, width, height), Backdrop);
        var card = OverlayCard;
        creatives.Draw(g, card, creatives.Pick(view.AdUnitId), CreativeShape.Box, ppd);
        var close = OverlayCloseRect;
        g.FillRect(close, CloseFill, close.Width * 0.5f);
        var inset = close.Width * 0.3f;
        g.Line(new Vector2(close.X + inset, close.Y + inset), new Vector2(close.XMax - inset, close.YMax - inset), CloseInk, MathF.Max(2f, close.Width * 0.09f));
        g.Line(new Vector2(close.XMax - inset, close.Y + inset), new Vector2(close.X + inset, close.YMax - inset), CloseInk, MathF.Max(2f, close.Width * 0.09f));
    }

    static Rect Card(int w, int h, float share)
    {
        var cardHeight = h * share;
        var cardWidth = MathF.Min(w * 0.9f, cardHeight * 1.5f);
        return new Rect((w - cardWidth) * 0.5f, (h - cardHeight) * 0.5f, cardWidth, cardHeight);
    }

    // Reads the network: the banner views and the full-screen ad (noting when it appeared). Cheap and
    // allocation-free, so every query reads it afresh and a close is seen within the same frame.
    void Refresh()
    {
        network.CopyBannerViews(views);
        var now = network.OnScreen;
        if (!ReferenceEquals(now, shown))
        {
            shown = now;
            shownAt = Time.UnscaledTimeSinceStart;
        }
    }

    BannerView? FindOverlay()
    {
        for (var i = views.Count - 1; i >= 0; i--)
        {
            if (views[i].IsOverlayOpen)
            {
                return views[i];
            }
        }

        return null;
    }

    // The topmost (latest created) visible, loaded banner under the point.
    BannerView? BannerAt(Vector2 point)
    {
        for (var i = views.Count - 1; i >= 0; i--)
        {
            var v = views[i];
            if (v.IsVisible && v.IsLoaded && RectOf(v).Contains(point))
            {
                return v;
            }
        }

        return null;
    }

    static string FormatCaption(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "Rewarded video ad",
        AdFormat.RewardedInterstitial => "Rewarded interstitial ad",
        AdFormat.AppOpen => "App-open ad",
        _ => "Interstitial ad",
    };

    static int Seconds(float left) => Math.Clamp((int)MathF.Ceiling(left), 0, MaxCountdown);

    static string[] BuildCountdown(string format)
    {
        var texts = new string[MaxCountdown + 1];
        for (var i = 0; i <= MaxCountdown; i++)
        {
            texts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
        }

        return texts;
    }
}
