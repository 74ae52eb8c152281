using Raylib_cs;

namespace Haulway.Desktop.Tests;

/// <summary>A PNG read back for checking: its size and RGB pixels, row 0 at the top.</summary>
internal sealed class Picture
{
    readonly byte[] rgb;

    Picture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a picture raylib can read");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 3];
            var src = (byte*)image.Data;
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                bytes[i * 3] = src[i * 4];
                bytes[i * 3 + 1] = src[i * 4 + 1];
                bytes[i * 3 + 2] = src[i * 4 + 2];
            }

            return new Picture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>Brightness 0 to 1 at a point given as shares of the width and height.</summary>
    public float Luminance(float u, float v)
    {
        var (r, g, b) = this[(int)(u * (Width - 1)), (int)(v * (Height - 1))];
        return (0.2126f * r + 0.7152f * g + 0.0722f * b) / 255f;
    }

    /// <summary>Distinct colours after dropping the low 3 bits of each channel (so noise does not count).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgb.Length; i += 3)
        {
            seen.Add(((rgb[i] >> 3) << 10) | ((rgb[i + 1] >> 3) << 5) | (rgb[i + 2] >> 3));
        }

        return seen.Count;
    }

    /// <summary>The share of the pixels that have the most common colour.</summary>
    public float LargestColourShare()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < rgb.Length; i += 3)
        {
            var key = (rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        return (float)counts.Values.Max() / (Width * Height);
    }

    /// <summary>Along row <paramref name="v"/> (share of the height), the first share of the width from <paramref name="fromU"/> where a dark stretch gives way to a bright one.</summary>
    public float DarkEdge(float v, float fromU, float darkBelow = 0.22f, float brightAbove = 0.3f)
    {
        var y = (int)(v * (Height - 1));
        var x0 = (int)(fromU * (Width - 1));
        var dark = false;
        for (var x = x0; x < Width; x++)
        {
            var (r, g, b) = this[x, y];
            var l = (0.2126f * r + 0.7152f * g + 0.0722f * b) / 255f;
            if (l < darkBelow)
            {
                dark = true;
            }
            else if (dark && l > brightAbove)
            {
                return (float)x / Width;
            }
        }

        return float.NaN;
    }
}
