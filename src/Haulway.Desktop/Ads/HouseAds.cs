using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Scenes;

namespace Haulway.Desktop.Ads;

/// <summary>What a house ad promotes, which decides its picture.</summary>
public enum HouseAdTheme
{
    NightMode,
    Levels,
    Vehicle,
}

/// <summary>The shape an ad is drawn in.</summary>
public enum CreativeShape
{
    /// <summary>A wide strip: picture at the left, text, a button at the right.</summary>
    Strip,

    /// <summary>A box: picture above, text and a button below.</summary>
    Box,
}

/// <summary>One house ad: a theme for its picture, its three texts and the colour of the truck it draws.</summary>
public sealed record HouseAd(HouseAdTheme Theme, string Headline, string Line, string Action, Color? Paint = null);

/// <summary>
/// The creatives the simulated network's ads show: our own game's night mode, its levels and its
/// vehicles, drawn in code from rectangles and lines. An ad unit keeps the same creative for the run.
/// Drawing allocates nothing: every text is made when the set is built.
/// </summary>
public sealed class HouseAds
{
    static readonly Color Badge = Color.FromHex("#F2C94CFF");
    static readonly Color Ink = Color.FromHex("#1B2430FF");
    static readonly Color Paper = Color.FromHex("#FFFFFFFF");
    static readonly Color ActionColor = Color.FromHex("#27AE60FF");

    static readonly Color Hex0F1A33FF = Color.FromHex("#0F1A33FF");
    static readonly Color Hex1C2C52FF = Color.FromHex("#1C2C52FF");
    static readonly Color HexF5EBC4FF = Color.FromHex("#F5EBC4FF");
    static readonly Color HexDDE6FFCC = Color.FromHex("#DDE6FFCC");
    static readonly Color Hex2A2F38FF = Color.FromHex("#2A2F38FF");
    static readonly Color HexC9C27A99 = Color.FromHex("#C9C27A99");
    static readonly Color HexFFE8A166 = Color.FromHex("#FFE8A166");
    static readonly Color Hex3B6FD6FF = Color.FromHex("#3B6FD6FF");
    static readonly Color Hex8FD3F4FF = Color.FromHex("#8FD3F4FF");
    static readonly Color Hex6FA84AFF = Color.FromHex("#6FA84AFF");
    static readonly Color Hex5B9440FF = Color.FromHex("#5B9440FF");
    static readonly Color Hex4A4F58FF = Color.FromHex("#4A4F58FF");
    static readonly Color HexEB5757FF = Color.FromHex("#EB5757FF");
    static readonly Color HexF2994AFF = Color.FromHex("#F2994AFF");
    static readonly Color HexF6E7C8FF = Color.FromHex("#F6E7C8FF");
    static readonly Color HexE7D3ABFF = Color.FromHex("#E7D3ABFF");
    static readonly Color HexC9B48AFF = Color.FromHex("#C9B48AFF");
    static readonly Color HexD64541FF = Color.FromHex("#D64541FF");
    static readonly Color HexECEFF3FF = Color.FromHex("#ECEFF3FF");
    static readonly Color HexBFE3F7FF = Color.FromHex("#BFE3F7FF");
    static readonly Color HexFFF3B0FF = Color.FromHex("#FFF3B0FF");
    static readonly Color Hex22252BFF = Color.FromHex("#22252BFF");
    static readonly float[] WheelSpots = [0.12f, 0.4f, 0.82f];

    readonly Lazy<HouseAd[]> set;

    public HouseAds(IReadOnlyList<HouseAd> ads)
    {
        if (ads.Count == 0)
        {
            throw new ArgumentException("a house ad set needs at least one ad", nameof(ads));
        }

        var copy = ads.ToArray();
        set = new Lazy<HouseAd[]>(copy);
    }

    HouseAds(Func<HouseAd[]> make) => set = new Lazy<HouseAd[]>(make, LazyThreadSafetyMode.None);

    HouseAd[] All => set.Value;

    public int Count => All.Length;

    public HouseAd this[int index] => All[index];

    /// <summary>
    /// The set for the game's content: night mode, the levels and a few vehicles (generic texts where the
    /// content cannot be read). The texts are made when an ad is first drawn, not at start; the game's
    /// own content folder is read through the scenes' copy of it, so the content is read once.
    /// </summary>
    public static HouseAds FromContent(string? contentRoot) => new(() => Make(contentRoot).ToArray());

    static IReadOnlyList<HouseAd> Make(string? contentRoot)
    {
        var list = new List<HouseAd>
        {
            new(HouseAdTheme.NightMode, "Haul by night", "Headlights on: every route waits after dark", "Drive at night"),
        };
        try
        {
            if (contentRoot != null)
            {
                var own = SameFolder(contentRoot, ContentPaths.FindContentRoot());
                var levels = own ? Loaded(SceneContent.Levels) : LevelCatalog.Load(contentRoot).Levels;
                if (levels.Count > 0)
                {
                    var last = levels[^1];
                    list.Add(new HouseAd(HouseAdTheme.Levels, $"{levels.Count} routes to deliver", $"From the first run to \"{last.Name}\"", "Pick a level"));
                }

                var vehicles = own ? Loaded(SceneContent.Vehicles) : VehicleCatalog.Load(contentRoot).Vehicles;
                for (var i = vehicles.Count - 1; i >= 0 && list.Count < 5; i -= Math.Max(1, vehicles.Count / 3))
                {
                    var v = vehicles[i];
                    var paint = v.Model.Paint.Count > 0 ? v.Model.Paint[0] : new Rgb(214, 69, 65);
                    list.Add(new HouseAd(HouseAdTheme.Vehicle, $"Meet the {v.Name}", $"{v.Type}, waiting in the garage", "Open the garage", Color.FromBytes(paint.R, paint.G, paint.B)));
                }
            }
        }
        catch (ContentException e)
        {
            Debug.LogWarning($"house ads: the game content could not be read ({e.Message}); the ads use plain texts");
        }

        if (list.Count == 1)
        {
            list.Add(new HouseAd(HouseAdTheme.Levels, "New routes to deliver", "Open the next level from level select", "Pick a level"));
            list.Add(new HouseAd(HouseAdTheme.Vehicle, "A bigger truck awaits", "Spend your coins in the garage", "Open the garage"));
        }

        return list;
    }

    static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);

    /// <summary>The records of the slots that loaded.</summary>
    static List<T> Loaded<T>(ContentSlots<T> slots)
        where T : class
    {
        var list = new List<T>(slots.Count);
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is { } item)
            {
                list.Add(item);
            }
        }

        return list;
    }

    /// <summary>
    /// The creative of an ad unit: the same one every time (a hash of the id, stable across runs).
    /// Full-screen ads hash from another start, so an interstitial does not repeat the banner below it.
    /// </summary>
    public int Pick(string adUnitId, bool fullScreen = false)
    {
        var hash = fullScreen ? 0x9E3779B9u : 2166136261u;
        foreach (var c in adUnitId)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)(hash % (uint)All.Length);
    }

    /// <summary>Draws creative <paramref name="index"/> over <paramref name="r"/>; <paramref name="ppd"/> is window pixels per density-independent pixel.</summary>
    public void Draw(GuiCommandList g, Rect r, int index, CreativeShape shape, float ppd)
    {
        var ad = All[index];
        g.PushClip(r);
        g.FillRect(r, Paper);
        if (shape == CreativeShape.Strip)
        {
            var art = new Rect(r.X, r.Y, MathF.Min(r.Width * 0.22f, r.Height * 1.35f), r.Height);
            DrawPicture(g, art, ad);
            var pad = r.Height * 0.12f;
            var buttonWidth = MathF.Min(r.Width * 0.21f, r.Height * 2.2f);
            var button = new Rect(r.XMax - buttonWidth - pad, r.Y + r.Height * 0.27f, buttonWidth, r.Height * 0.46f);
            var text = new Rect(art.XMax + pad, r.Y, button.X - pad * 2f - art.XMax, r.Height);
            g.PushClip(text);
            g.Text(new Rect(text.X, r.Y + r.Height * 0.1f, text.Width, r.Height * 0.46f), ad.Headline, Readable(r.Height * 0.27f), Ink, TextAnchor.MiddleLeft, style: FontStyle.Bold);
            g.Text(new Rect(text.X, r.Y + r.Height * 0.54f, text.Width, r.Height * 0.36f), ad.Line, Readable(r.Height * 0.19f), Ink.WithAlpha(0.7f), TextAnchor.MiddleLeft);
            g.PopClip();
            DrawAction(g, button, ad.Action, Readable(r.Height * 0.17f));
            DrawBadge(g, r, MathF.Max(MinTextPixels / 0.7f, r.Height * 0.22f));
        }
        else
        {
            var art = new Rect(r.X, r.Y, r.Width, r.Height * 0.56f);
            DrawPicture(g, art, ad);
            var pad = MathF.Max(4f, r.Width * 0.05f);
            var inner = r.Width - pad * 2f;
            var size = MathF.Min(r.Height * 0.075f, inner * 0.07f);
            g.Text(new Rect(r.X + pad, art.YMax + pad * 0.5f, inner, size * 1.5f), ad.Headline, Readable(size), Ink, TextAnchor.MiddleLeft, style: FontStyle.Bold);
            g.Text(new Rect(r.X + pad, art.YMax + pad * 0.5f + size * 1.6f, inner, size * 2.6f), ad.Line, Readable(size * 0.72f), Ink.WithAlpha(0.7f), TextAnchor.UpperLeft, wordWrap: true);
            var buttonHeight = MathF.Min(r.Height * 0.11f, 40f * ppd);
            DrawAction(g, new Rect(r.X + pad, r.YMax - pad - buttonHeight, inner, buttonHeight), ad.Action, Readable(buttonHeight * 0.45f));
            DrawBadge(g, r, MathF.Max(MinTextPixels / 0.7f, 12f * ppd));
        }

        g.StrokeRect(r, Ink.WithAlpha(0.35f), 1f);
        g.PopClip();
    }

    /// <summary>The smallest text an ad draws, window pixels: small print stays readable in a small banner.</summary>
    public const float MinTextPixels = 14f;

    static float Readable(float fontSize) => MathF.Max(MinTextPixels, fontSize);

    static void DrawAction(GuiCommandList g, Rect r, string text, float fontSize)
    {
        g.FillRect(r, ActionColor, r.Height * 0.3f);
        g.Text(r, text, fontSize, Paper, TextAnchor.MiddleCenter, style: FontStyle.Bold);
    }

    // The small "Ad" mark every ad carries, in its top-left corner.
    static void DrawBadge(GuiCommandList g, Rect r, float height)
    {
        var badge = new Rect(r.X, r.Y, height * 1.5f, height);
        g.FillRect(badge, Badge);
        g.Text(badge, "Ad", height * 0.7f, Ink, TextAnchor.MiddleCenter, style: FontStyle.Bold);
    }

    static void DrawPicture(GuiCommandList g, Rect r, HouseAd ad)
    {
        g.PushClip(r);
        switch (ad.Theme)
        {
            case HouseAdTheme.NightMode:
                DrawNight(g, r);
                break;
            case HouseAdTheme.Levels:
                DrawRoute(g, r);
                break;
            default:
                DrawGarage(g, r, ad.Paint ?? HexD64541FF);
                break;
        }

        g.PopClip();
    }

    // A night road: dark sky, moon and stars, a lit lorry with its beam.
    static void DrawNight(GuiCommandList g, Rect r)
    {
        g.FillRect(r, Hex0F1A33FF);
        g.FillRect(new Rect(r.X, r.Y + r.Height * 0.45f, r.Width, r.Height * 0.2f), Hex1C2C52FF);
        var moon = r.Height * 0.22f;
        g.FillRect(new Rect(r.XMax - moon * 1.9f, r.Y + moon * 0.5f, moon, moon), HexF5EBC4FF, moon * 0.5f);
        for (var i = 0; i < 7; i++)
        {
            var sx = r.X + r.Width * (0.08f + 0.12f * i);
            var sy = r.Y + r.Height * (0.12f + 0.09f * ((i * 5) % 3));
            var s = MathF.Max(1.5f, r.Height * 0.025f);
            g.FillRect(new Rect(sx, sy, s, s), HexDDE6FFCC);
        }

        DrawRoad(g, r, Hex2A2F38FF, HexC9C27A99);
        var truck = TruckRect(r);
        g.Line(new Vector2(truck.XMax, truck.Y + truck.Height * 0.6f), new Vector2(r.XMax, truck.Y + truck.Height * 0.35f), HexFFE8A166, truck.Height * 0.5f);
        DrawTruck(g, truck, Hex3B6FD6FF, true);
    }

    // A route across the hills to a flag.
    static void DrawRoute(GuiCommandList g, Rect r)
    {
        g.FillRect(r, Hex8FD3F4FF);
        g.FillRect(new Rect(r.X - r.Width * 0.1f, r.Y + r.Height * 0.45f, r.Width * 0.7f, r.Height * 0.8f), Hex6FA84AFF, r.Height * 0.4f);
        g.FillRect(new Rect(r.X + r.Width * 0.4f, r.Y + r.Height * 0.5f, r.Width * 0.8f, r.Height * 0.8f), Hex5B9440FF, r.Height * 0.4f);
        var thick = MathF.Max(2f, r.Height * 0.09f);
        var a = new Vector2(r.X + r.Width * 0.05f, r.YMax - r.Height * 0.08f);
        var b = new Vector2(r.X + r.Width * 0.45f, r.Y + r.Height * 0.72f);
        var c = new Vector2(r.X + r.Width * 0.78f, r.Y + r.Height * 0.58f);
        g.Line(a, b, Hex4A4F58FF, thick);
        g.Line(b, c, Hex4A4F58FF, thick);
        g.Line(new Vector2(c.X, c.Y), new Vector2(c.X, r.Y + r.Height * 0.22f), Ink, MathF.Max(1.5f, r.Height * 0.025f));
        g.FillRect(new Rect(c.X, r.Y + r.Height * 0.22f, r.Width * 0.12f, r.Height * 0.12f), HexEB5757FF);
        var truck = new Rect(r.X + r.Width * 0.16f, r.YMax - r.Height * 0.42f, r.Width * 0.3f, r.Height * 0.22f);
        DrawTruck(g, truck, HexF2994AFF, false);
    }

    // A lorry on show in the garage.
    static void DrawGarage(GuiCommandList g, Rect r, Color paint)
    {
        g.FillRect(r, HexF6E7C8FF);
        for (var i = 0; i < 4; i++)
        {
            g.FillRect(new Rect(r.X + r.Width * (0.05f + 0.24f * i), r.Y + r.Height * 0.1f, r.Width * 0.16f, r.Height * 0.3f), HexE7D3ABFF);
        }

        g.FillRect(new Rect(r.X, r.Y + r.Height * 0.72f, r.Width, r.Height * 0.28f), HexC9B48AFF);
        DrawTruck(g, TruckRect(r), paint, false);
    }

    static Rect TruckRect(Rect r) => new(r.X + r.Width * 0.12f, r.Y + r.Height * 0.44f, r.Width * 0.58f, r.Height * 0.34f);

    static void DrawRoad(GuiCommandList g, Rect r, Color road, Color marks)
    {
        var top = r.Y + r.Height * 0.72f;
        g.FillRect(new Rect(r.X, top, r.Width, r.YMax - top), road);
        var dash = r.Width * 0.12f;
        for (var x = r.X + dash * 0.3f; x < r.XMax; x += dash * 2f)
        {
            g.FillRect(new Rect(x, top + (r.YMax - top) * 0.45f, dash, MathF.Max(1f, r.Height * 0.02f)), marks);
        }
    }

    // A box body, a cab with a window, and three wheels.
    static void DrawTruck(GuiCommandList g, Rect t, Color cab, bool lights)
    {
        var body = new Rect(t.X, t.Y, t.Width * 0.64f, t.Height * 0.78f);
        g.FillRect(body, HexECEFF3FF, t.Height * 0.06f);
        var cabRect = new Rect(body.XMax + t.Width * 0.02f, t.Y + t.Height * 0.2f, t.Width * 0.34f, t.Height * 0.58f);
        g.FillRect(cabRect, cab, t.Height * 0.08f);
        g.FillRect(new Rect(cabRect.X + cabRect.Width * 0.45f, cabRect.Y + cabRect.Height * 0.12f, cabRect.Width * 0.42f, cabRect.Height * 0.38f), HexBFE3F7FF);
        if (lights)
        {
            g.FillRect(new Rect(cabRect.XMax - t.Height * 0.08f, cabRect.Y + cabRect.Height * 0.62f, t.Height * 0.1f, t.Height * 0.1f), HexFFF3B0FF);
        }

        var wheel = t.Height * 0.36f;
        foreach (var fx in WheelSpots)
        {
            g.FillRect(new Rect(t.X + t.Width * fx - wheel * 0.5f, t.YMax - wheel, wheel, wheel), Hex22252BFF, wheel * 0.5f);
        }
    }
}
