namespace Haulway.Engine;

/// <summary>Textures drawn in code: patterns for road signs, ground and effects, and palettes.</summary>
public static class ProceduralTextures
{
    static readonly object Gate = new();
    static Texture2D? softCircle;
    static Texture2D? white;

    /// <summary>A shared 1 x 1 white texture.</summary>
    public static Texture2D White
    {
        get
        {
            lock (Gate)
            {
                if (white == null)
                {
                    white = new Texture2D(1, 1, "White");
                    white.Fill(Color.White);
                    white.Apply();
                }

                return white;
            }
        }
    }

    /// <summary>A shared 64 x 64 white disc fading to transparent at its rim (particles, blob shadows).</summary>
    public static Texture2D SoftCircle
    {
        get
        {
            lock (Gate)
            {
                return softCircle ??= Disc(64, Color.White, 0.5f, "SoftCircle");
            }
        }
    }

    /// <summary>A checkerboard of <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        var t = new Texture2D(size, size, name);
        var cell = Math.Max(1, size / Math.Max(1, cells));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Vertical stripes: <paramref name="stripes"/> pairs across the width.</summary>
    public static Texture2D Stripes(int width, int height, int stripes, Color a, Color b, string name = "Stripes")
    {
        var t = new Texture2D(width, height, name);
        var period = Math.Max(2, width / Math.Max(1, stripes));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                t.SetPixel(x, y, x % period < period / 2 ? a : b);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Chevrons pointing along +U (to the right of the texture), <paramref name="count"/> across its
    /// width, on <paramref name="background"/>; repeats seamlessly, so scrolling its offset along U makes
    /// them run.
    /// </summary>
    public static Texture2D Arrows(int width, int height, int count, Color arrow, Color background, string name = "Arrows")
    {
        var t = new Texture2D(width, height, name);
        var period = (float)width / Math.Max(1, count);
        var thickness = period * 0.28f;
        for (var y = 0; y < height; y++)
        {
            var fromMiddle = MathF.Abs((y + 0.5f) / height - 0.5f) * 2f;
            for (var x = 0; x < width; x++)
            {
                // Measured from the right of each period, so the tip (the middle row) lies furthest along +U.
                var local = ((width - x - 0.5f) % period) - fromMiddle * period * 0.45f;
                var inside = local > period * 0.2f && local < period * 0.2f + thickness && fromMiddle < 0.85f;
                t.SetPixel(x, y, inside ? arrow : background);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Smooth value noise between <paramref name="a"/> and <paramref name="b"/>; repeats seamlessly.</summary>
    public static Texture2D Noise(int size, int cells, Color a, Color b, int seed = 1, string name = "Noise")
    {
        var t = new Texture2D(size, size, name);
        var random = new Random(seed);
        cells = Math.Max(1, cells);
        var grid = new float[cells * cells];
        for (var i = 0; i < grid.Length; i++)
        {
            grid[i] = (float)random.NextDouble();
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var fx = (float)x / size * cells;
                var fy = (float)y / size * cells;
                var x0 = (int)fx;
                var y0 = (int)fy;
                var tx = Smooth(fx - x0);
                var ty = Smooth(fy - y0);
                float G(int gx, int gy) => grid[(gy % cells) * cells + gx % cells];
                var v = Lerp(Lerp(G(x0, y0), G(x0 + 1, y0), tx), Lerp(G(x0, y0 + 1), G(x0 + 1, y0 + 1), tx), ty);
                var fine = (float)random.NextDouble() * 0.15f;
                t.SetPixel(x, y, Color.Lerp(a, b, v * 0.85f + fine));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture2D Gradient(int width, int height, Color bottom, Color top, string name = "Gradient")
    {
        var t = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, height == 1 ? 0f : (float)y / (height - 1));
            for (var x = 0; x < width; x++)
            {
                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A disc of <paramref name="color"/> on transparent; <paramref name="softness"/> (0 to 1) is the share of the radius that fades.</summary>
    public static Texture2D Disc(int size, Color color, float softness = 0.05f, string name = "Disc")
    {
        var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp };
        var r = size * 0.5f;
        softness = Math.Clamp(softness, 0.001f, 1f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var dy = (y + 0.5f - r) / r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var alpha = Math.Clamp((1f - d) / softness, 0f, 1f);
                t.SetPixel(x, y, color.WithAlpha(color.A * alpha));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A ring of <paramref name="color"/> on transparent, <paramref name="thickness"/> (0 to 1) of the radius wide (loading rings, badges).</summary>
    public static Texture2D Ring(int size, Color color, float thickness = 0.25f, string name = "Ring")
    {
        var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp };
        var r = size * 0.5f;
        var inner = 1f - Math.Clamp(thickness, 0.01f, 1f);
        var edge = 1.5f / r;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var dy = (y + 0.5f - r) / r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var alpha = Math.Clamp((1f - d) / edge, 0f, 1f) * Math.Clamp((d - inner) / edge, 0f, 1f);
                t.SetPixel(x, y, color.WithAlpha(color.A * alpha));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A colour palette: hue across the width, from full colour in the middle row to white at the top and black at the bottom.</summary>
    public static Texture2D Palette(int width, int height, string name = "Palette")
    {
        var t = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
        {
            var v = height == 1 ? 0.5f : (float)y / (height - 1);
            for (var x = 0; x < width; x++)
            {
                var hue = Color.FromHsv((float)x / width, 1f, 1f);
                var c = v < 0.5f ? Color.Lerp(Color.Black, hue, v * 2f) : Color.Lerp(hue, Color.White, (v - 0.5f) * 2f);
                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
