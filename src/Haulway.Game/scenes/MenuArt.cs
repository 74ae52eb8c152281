/*
 * Paints the menu's pictures from distance functions instead of loading image files. A Make or
 * Draw method calls Painter.Paint once per shape, each call blending over the ones before, so call
 * order is layer order; ToTexture then copies the result into a texture. Shapes are combined with
 * MathF.Max, which keeps the overlap of two, and a negated distance cuts one out of another. The
 * sprites sit behind Lazy fields and are made on first use, while AppIcon paints a new texture on
 * each call.
 */
using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.Scenes;

/// <summary>
/// The menu's pictures, drawn in code once per process: the profile pictures, the lock of a closed
/// level, the coin, the yard's warning beacon and the loading screen's backdrop. Shapes are painted
/// from distance functions with a soft one-pixel edge, so they stay smooth when scaled.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// The factories run when Value is first read, not while the class initialises, so they may use
    /// static fields declared further down, such as TruckBlue. Callers share the resulting sprites.
    /// Reading this field paints the whole profile set at once.
    /// </summary>
    static readonly Lazy<Sprite[]> Pictures = new(MakeProfilePictures);
    static readonly Lazy<Sprite> LockSprite = new(static () => Sprite.Create(MakeLock(), "Lock"));
    static readonly Lazy<Sprite> CoinSprite = new(static () => Sprite.Create(MakeCoin(), "Coin"));
    static readonly Lazy<Sprite> BeaconSprite = new(static () => Sprite.Create(MakeBeacon(), "Beacon"));
    static readonly Lazy<Sprite> MoonSprite = new(static () => Sprite.Create(MakeMoon(), "Moon"));
    static readonly Lazy<Sprite> SunSprite = new(static () => Sprite.Create(MakeSun(), "Sun"));
    static readonly Lazy<Sprite> ShadeSprite = new(static () => Sprite.Create(MakeSideShade(), "SideShade"));
    /// <summary>
    /// The 160 matches the size used in MakeProfilePictures, so the flash covers a picture exactly;
    /// keep the two in step.
    /// </summary>
    static readonly Lazy<Sprite> FlashSprite = new(static () => Sprite.Create(ProceduralTextures.Disc(160, Color.White, 0.02f, "PictureFlash"), "PictureFlash"));

    /// <summary>The profile pictures: truck, steering wheel, cone, mountains, star, road.</summary>
    public static IReadOnlyList<Sprite> ProfilePictures => Pictures.Value;

    public static Sprite Lock => LockSprite.Value;

    public static Sprite Coin => CoinSprite.Value;

    /// <summary>An amber beacon lit on its left side: mirrored back and forth it flashes like a turning lamp.</summary>
    public static Sprite Beacon => BeaconSprite.Value;

    /// <summary>The night play button's icon.</summary>
    public static Sprite Moon => MoonSprite.Value;

    /// <summary>The day play button's icon.</summary>
    public static Sprite Sun => SunSprite.Value;

    /// <summary>A dark shade fading out to the right, laid behind the main menu's column.</summary>
    public static Sprite SideShade => ShadeSprite.Value;

    /// <summary>A white disc the size of a profile picture: the flash over a newly chosen picture.</summary>
    public static Sprite PictureFlash => FlashSprite.Value;

    /// <summary>A picture painted from distance functions: each shape's distance (in picture widths, negative inside) at a point of 0..1 coordinates, y up.</summary>
    sealed class Painter
    {
        readonly int size;
        /// <summary>
        /// Row by row from the bottom, at index y * size + x. Entries start fully transparent, and
        /// colours are stored unmultiplied by their alpha.
        /// </summary>
        readonly Color[] pixels;

        public Painter(int size)
        {
            this.size = size;
            pixels = new Color[size * size];
        }

        /// <summary>
        /// Evaluates the distance once for each pixel and blends the colour over what is already
        /// there.
        /// </summary>
        public void Paint(Func<Vector2, float> distance, Color color)
        {
            // One pixel expressed in picture widths, the unit that distances use.
            var edge = 1f / size;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // Samples at pixel centres, hence the half-pixel offset.
                    var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                    // Turns distance into coverage across one pixel: half a pixel inside gives 1,
                    // on the outline 0.5, half a pixel outside 0. At size 160 an outside distance
                    // of 0.0015625 is a quarter of a pixel, so coverage is 0.25.
                    var coverage = Math.Clamp(0.5f - distance(p) / edge, 0f, 1f);
                    if (coverage <= 0f)
                    {
                        continue;
                    }

                    ref var dst = ref pixels[y * size + x];
                    var a = color.A * coverage;
                    // Standard "over" blending: painting with alpha 0.5 on an opaque pixel keeps
                    // alpha at 1 and mixes the colours half and half. On an empty pixel the result
                    // is the new colour with its own alpha.
                    var outA = a + dst.A * (1f - a);
                    // A fully transparent colour over an empty pixel would otherwise divide by
                    // zero below.
                    if (outA <= 0f)
                    {
                        continue;
                    }

                    dst = new Color(
                        (color.R * a + dst.R * dst.A * (1f - a)) / outA,
                        (color.G * a + dst.G * dst.A * (1f - a)) / outA,
                        (color.B * a + dst.B * dst.A * (1f - a)) / outA,
                        outA);
                }
            }
        }

        public Texture2D ToTexture(string name)
        {
            // Clamping keeps filtering at the border from picking up pixels of the opposite side.
            var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp };
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    t.SetPixel(x, y, pixels[y * size + x]);
                }
            }

            t.Apply();
            return t;
        }
    }

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The width is the full thickness, half on each side of r: radius 0.47 with width 0.02 covers
    /// 0.46 to 0.48.
    /// </summary>
    static float Ring(Vector2 p, Vector2 c, float r, float width) => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f;

    /// <summary>
    /// The half extents include the rounded corners: the box is shrunk by the radius and the
    /// distance is then reduced by it again. At the centre of a 0.2 by 0.11 half-size box with
    /// radius 0.02, q is (-0.18, -0.09) and the result is -0.11, the distance to the nearest side.
    /// Keep the radius within the smaller half extent.
    /// </summary>
    static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Clamping t to the ends gives the line round caps that reach half the width past a and b. The
    /// two points must differ, or the division is 0 by 0 and yields NaN.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    }

    /// <summary>Signed distance to a closed polygon (negative inside).</summary>
    static float Polygon(Vector2 p, Vector2[] v)
    {
        // Keeps the smallest squared distance to any edge and takes the root once at the end.
        // Needs at least one vertex, and neighbouring vertices must not coincide, because each
        // edge's squared length is a divisor.
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        // j trails i by one and starts at the last vertex, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge crossed by a horizontal ray from the point; an odd
            // number of crossings means inside. Pairing >= with < counts a vertex level with the
            // point once. Either winding order works.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(d);
    }

    static Vector2 V(float x, float y) => new(x, y);

    static readonly Color TruckBlue = Color.FromHex("#2F80ED");

    /// <summary>
    /// The game's icon at <paramref name="size"/> pixels square: the truck profile picture, painted afresh at
    /// that size so it stays sharp from 16 to 512 pixels. Row 0 is the bottom (y up), as in every texture.
    /// </summary>
    public static Texture2D AppIcon(int size) => PaintPicture("AppIcon", TruckBlue, DrawTruck, size);

    /// <summary>A round picture: a disc of <paramref name="background"/> with a lighter rim, then <paramref name="draw"/> on it.</summary>
    static Texture2D PaintPicture(string name, Color background, Action<Painter> draw, int size)
    {
        var c = V(0.5f, 0.5f);
        var painter = new Painter(size);
        painter.Paint(p => Circle(p, c, 0.49f), background);
        // The rim ends at 0.48 while the disc reaches 0.49, so a thin line of plain background
        // remains outside it.
        painter.Paint(p => Ring(p, c, 0.47f, 0.02f), background * 1.25f);
        draw(painter);
        return painter.ToTexture(name);
    }

    /// <summary>
    /// Shared by the profile picture and AppIcon, so its measures are fractions of the picture, not
    /// pixels. The white box and the orange cab meet at x 0.61; the dark frame goes over their
    /// lower edges, then the wheels, and the hubs last.
    /// </summary>
    static void DrawTruck(Painter p)
    {
        var white = Color.FromHex("#F7F4EC");
        var dark = Color.FromHex("#1E2633");
        p.Paint(q => Box(q, V(0.41f, 0.52f), V(0.2f, 0.11f), 0.02f), white);
        p.Paint(q => Box(q, V(0.7f, 0.48f), V(0.09f, 0.075f), 0.03f), Color.FromHex("#F2A62B"));
        p.Paint(q => Box(q, V(0.73f, 0.515f), V(0.035f, 0.03f), 0.008f), dark);
        p.Paint(q => Box(q, V(0.5f, 0.39f), V(0.31f, 0.025f)), dark);
        p.Paint(q => Circle(q, V(0.3f, 0.35f), 0.07f), dark);
        p.Paint(q => Circle(q, V(0.68f, 0.35f), 0.07f), dark);
        p.Paint(q => Circle(q, V(0.3f, 0.35f), 0.03f), white);
        p.Paint(q => Circle(q, V(0.68f, 0.35f), 0.03f), white);
    }

    static Sprite[] MakeProfilePictures()
    {
        var white = Color.FromHex("#F7F4EC");
        var dark = Color.FromHex("#1E2633");
        var c = V(0.5f, 0.5f);
        var pictures = new List<Sprite>();

        // Fixes the size at 160 and gives the texture and the sprite the same name.
        Sprite Picture(string name, Color background, Action<Painter> draw) =>
            Sprite.Create(PaintPicture(name, background, draw, 160), name);

        pictures.Add(Picture("Truck", TruckBlue, DrawTruck));

        pictures.Add(Picture("Wheel", Color.FromHex("#E0782B"), p =>
        {
            p.Paint(q => Ring(q, c, 0.25f, 0.07f), dark);
            p.Paint(q => Circle(q, c, 0.07f), dark);
            // The side spokes end 0.24 from the centre, within the ring's band of 0.215 to 0.285,
            // so no gap shows.
            p.Paint(q => Segment(q, c, V(0.26f, 0.5f), 0.06f), dark);
            p.Paint(q => Segment(q, c, V(0.74f, 0.5f), 0.06f), dark);
            p.Paint(q => Segment(q, c, V(0.5f, 0.26f), 0.07f), dark);
            p.Paint(q => Circle(q, c, 0.03f), white);
        }));

        pictures.Add(Picture("Cone", Color.FromHex("#1FA39A"), p =>
        {
            var cone = new[] { V(0.5f, 0.8f), V(0.32f, 0.28f), V(0.68f, 0.28f) };
            p.Paint(q => Polygon(q, cone), Color.FromHex("#F26B2B"));
            // MathF.Max keeps just the points inside both shapes, which trims this horizontal band
            // to the cone's slanted sides. It spans y 0.425 to 0.515.
            p.Paint(q => MathF.Max(Polygon(q, cone), MathF.Abs(q.Y - 0.47f) - 0.045f), white);
            p.Paint(q => MathF.Max(Polygon(q, cone), MathF.Abs(q.Y - 0.64f) - 0.035f), white);
            p.Paint(q => Box(q, V(0.5f, 0.26f), V(0.24f, 0.035f), 0.015f), dark);
        }));

        pictures.Add(Picture("Mountains", Color.FromHex("#6C5BD4"), p =>
        {
            // Painted first so that the mountains lie in front of it.
            p.Paint(q => Circle(q, V(0.68f, 0.7f), 0.08f), Color.FromHex("#FFD15C"));
            var back = new[] { V(0.58f, 0.62f), V(0.36f, 0.28f), V(0.84f, 0.28f) };
            var front = new[] { V(0.38f, 0.7f), V(0.14f, 0.28f), V(0.64f, 0.28f) };
            p.Paint(q => Polygon(q, back), Color.FromHex("#3B2F8F"));
            p.Paint(q => Polygon(q, front), dark);
            // The snow is the part of the front mountain above y 0.6; its peak is at 0.7.
            p.Paint(q => MathF.Max(Polygon(q, front), 0.6f - q.Y), white);
            p.Paint(q => Box(q, V(0.5f, 0.26f), V(0.36f, 0.02f)), dark);
        }));

        pictures.Add(Picture("Star", Color.FromHex("#D6455D"), p =>
        {
            var star = new Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                // Starts at the top and steps by 36 degrees, alternating outer radius 0.3 and
                // inner radius 0.13 to give five points.
                var angle = MathF.PI / 2f + i * MathF.PI / 5f;
                var r = i % 2 == 0 ? 0.3f : 0.13f;
                star[i] = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            }

            // Subtracting from a distance grows the shape by that much and rounds its tips.
            p.Paint(q => Polygon(q, star) - 0.01f, Color.FromHex("#FFD15C"));
        }));

        pictures.Add(Picture("Road", Color.FromHex("#3F9B4B"), p =>
        {
            var road = new[] { V(0.45f, 0.76f), V(0.2f, 0.18f), V(0.8f, 0.18f), V(0.55f, 0.76f) };
            // The overlap with the circle holds the road inside the rim.
            p.Paint(q => MathF.Max(Polygon(q, road), Circle(q, c, 0.47f)), dark);
            for (var i = 0; i < 4; i++)
            {
                // Dashes get smaller with height to suggest distance: the first sits at y 0.24
                // with half size 0.02 by 0.045, the fourth at 0.66 with 0.011 by 0.021.
                var y = 0.24f + i * 0.14f;
                var h = 0.045f - i * 0.008f;
                var w = 0.02f - i * 0.003f;
                p.Paint(q => Box(q, V(0.5f, y), V(w, h)), Color.FromHex("#FFD15C"));
            }
        }));

        return pictures.ToArray();
    }

    static Texture2D MakeSideShade()
    {
        var t = new Texture2D(256, 4, "SideShade") { WrapMode = TextureWrapMode.Clamp };
        for (var x = 0; x < t.Width; x++)
        {
            // Dividing by the width less one makes the last column exactly 1, so the shade ends
            // fully transparent.
            var u = (float)x / (t.Width - 1);
            // A smoothstep falloff with no visible start or end: alpha is 0.78 at the left, 0.39
            // halfway and 0 at the right. The colour stays constant and just the alpha changes.
            var alpha = 0.78f * (1f - u * u * (3f - 2f * u));
            for (var y = 0; y < t.Height; y++)
            {
                t.SetPixel(x, y, new Color(0.043f, 0.059f, 0.078f, alpha));
            }
        }

        t.Apply();
        return t;
    }

    static Texture2D MakeLock()
    {
        var p = new Painter(96);
        var body = Color.FromHex("#F4F6FA");
        // The shackle is a ring cut off below y 0.45. The body painted next reaches up to 0.54 and
        // hides the cut ends.
        p.Paint(q => MathF.Max(Ring(q, V(0.5f, 0.56f), 0.16f, 0.08f), 0.45f - q.Y), body);
        p.Paint(q => Box(q, V(0.5f, 0.34f), V(0.27f, 0.2f), 0.05f), body);
        p.Paint(q => Circle(q, V(0.5f, 0.38f), 0.05f), Color.FromHex("#1E2633"));
        // The slot's top at 0.35 overlaps the circle's bottom at 0.33, so the two read as one
        // keyhole.
        p.Paint(q => Box(q, V(0.5f, 0.29f), V(0.018f, 0.06f)), Color.FromHex("#1E2633"));
        return p.ToTexture("Lock");
    }

    static Texture2D MakeCoin()
    {
        var p = new Painter(96);
        var c = V(0.5f, 0.5f);
        p.Paint(q => Circle(q, c, 0.46f), Color.FromHex("#C9801A"));
        // Smaller than the disc beneath by 0.06, which leaves that much showing as the coin's
        // edge.
        p.Paint(q => Circle(q, c, 0.4f), Color.FromHex("#F2B53A"));
        p.Paint(q => Ring(q, c, 0.3f, 0.035f), Color.FromHex("#FFE08A"));
        p.Paint(q => Box(q, c, V(0.045f, 0.17f), 0.02f), Color.FromHex("#C9801A"));
        return p.ToTexture("Coin");
    }

    static Texture2D MakeBeacon()
    {
        var p = new Painter(96);
        // The upper half of a circle, cut flat at y 0.42; the base painted next spans 0.33 to 0.43
        // and covers the cut.
        p.Paint(q => MathF.Max(Circle(q, V(0.5f, 0.42f), 0.34f), 0.42f - q.Y), Color.FromHex("#E07A10"));
        p.Paint(q => Box(q, V(0.5f, 0.38f), V(0.38f, 0.05f), 0.02f), Color.FromHex("#2A2A2A"));
        // The lamp's hot spot on its left side; mirroring moves it across like a turning mirror.
        p.Paint(q => MathF.Max(Circle(q, V(0.34f, 0.58f), 0.14f), Circle(q, V(0.5f, 0.42f), 0.34f)), Color.FromHex("#FFF1B0"));
        // The overlap with the dome's circle trims the highlight, which would otherwise poke
        // slightly past the edge: its far side lies about 0.343 from the dome's centre, against a
        // radius of 0.34.
        p.Paint(q => MathF.Max(Circle(q, V(0.3f, 0.62f), 0.06f), Circle(q, V(0.5f, 0.42f), 0.34f)), Color.White);
        return p.ToTexture("Beacon");
    }

    static Texture2D MakeMoon()
    {
        var p = new Painter(64);
        // The negated circle keeps what lies outside it, so a bite is taken from the upper right
        // and a crescent remains at the lower left.
        p.Paint(q => MathF.Max(Circle(q, V(0.5f, 0.5f), 0.36f), -Circle(q, V(0.66f, 0.62f), 0.3f)), Color.FromHex("#F4F6FA"));
        return p.ToTexture("Moon");
    }

    static Texture2D MakeSun()
    {
        var p = new Painter(64);
        var c = V(0.5f, 0.5f);
        p.Paint(q => Circle(q, c, 0.2f), Color.FromHex("#FFD15C"));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // With round caps of 0.035, each ray spans about 0.255 to 0.455 from the centre, which
            // leaves a gap around the disc of radius 0.2.
            p.Paint(q => Segment(q, c + dir * 0.29f, c + dir * 0.42f, 0.07f), Color.FromHex("#FFD15C"));
        }

        return p.ToTexture("Sun");
    }
}
