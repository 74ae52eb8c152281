namespace Haulway.Engine;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>What a texture shows outside 0..1 of its coordinates (and what <see cref="Texture2D.GetPixel"/> reads outside its size).</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA picture held on the CPU. Pixel (0, 0) is the bottom-left corner; rows run upwards. Changes
/// reach the screen after <see cref="Apply"/>, which the drawing backend notices through
/// <see cref="Version"/>. Main thread only.
/// </summary>
public sealed class Texture2D
{
    /// <summary>The largest side a texture may have.</summary>
    public const int MaxSize = 8192;

    readonly Color32[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture is 1 to {MaxSize} pixels on each side, not {width} x {height}");
        }

        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Rises with every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, row by row from the bottom.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    /// <summary>
    /// The pixel at (<paramref name="x"/>, <paramref name="y"/>). Coordinates outside the texture wrap
    /// round (<see cref="TextureWrapMode.Repeat"/>) or stop at the edge (<see cref="TextureWrapMode.Clamp"/>).
    /// </summary>
    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];

    /// <summary>The colour at texture coordinates (<paramref name="u"/>, <paramref name="v"/>) (0..1 spans the texture), blended from the four nearest pixels.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * Width - 0.5f;
        var fy = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    /// <summary>Sets one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            pixels[y * Width + x] = color;
        }
    }

    /// <summary>Replaces every pixel (row by row from the bottom).</summary>
    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length)
        {
            throw new ArgumentException($"texture '{Name}' has {pixels.Length} pixels, not {source.Length}", nameof(source));
        }

        source.CopyTo(pixels);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color) => Array.Fill(pixels, color);

    /// <summary>Makes the changes made so far visible.</summary>
    public void Apply() => Version++;

    int Index(int x, int y)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }

        return y * Width + x;
    }

    public override string ToString() => $"Texture2D '{Name}' ({Width} x {Height})";
}

/// <summary>A rectangle of a texture shown as a picture (UI images, sprite renderers).</summary>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, string name)
    {
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>The part of the texture shown, in pixels from the bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>The same part in texture coordinates (0..1).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>A sprite showing the whole texture.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), name);

    public static Sprite Create(Texture2D texture, Rect rect, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"the sprite's rectangle must lie inside the {texture.Width} x {texture.Height} texture");
        }

        return new Sprite(texture, rect, name ?? texture.Name);
    }

    public override string ToString() => $"Sprite '{Name}'";
}
