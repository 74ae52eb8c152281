using System.Buffers.Binary;
using Raylib_cs;

namespace Haulway.Desktop;

/// <summary>
/// The glyphs of the bundled fonts rasterised into atlas pictures in memory: everything of loading a font
/// but the texture upload. It needs no window or GL context, so the host makes it on a worker while the
/// window opens; <see cref="FontSet"/> then only uploads the atlases. The result is what raylib's own
/// font loader makes of the same file, size and characters (glyph metrics, atlas packing and pixels).
/// An atlas is white throughout with the glyphs' coverage as alpha, so only the coverage is kept (one
/// byte a pixel, half of raylib's grey-and-alpha picture): a size text has not used yet may wait for the
/// whole run, and the texture made of it samples as the grey-and-alpha one would.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    /// <summary>The padding raylib's font loader leaves around each glyph in its atlas.</summary>
    const int GlyphPadding = 4;

    /// <summary>One font at one size: its glyphs' metrics, their places in the atlas and the atlas picture.</summary>
    struct Sized
    {
        public int BaseSize;
        public int GlyphCount;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;

        /// <summary>The atlas's coverage, one byte a pixel (format grayscale).</summary>
        public Image Atlas;
    }

    readonly Sized[][] sized;
    readonly string?[] problems;

    FontRaster(string[] files, Sized[][] sized, string?[] problems)
    {
        Files = files;
        this.sized = sized;
        this.problems = problems;
    }

    /// <summary>The font file of each style (regular, bold).</summary>
    public string[] Files { get; }

    /// <summary>Why the style's file could not be used ("it is missing", ...), or null when every size was rasterised.</summary>
    public string? Problem(int style) => problems[style];

    /// <summary>The sizes the style was rasterised at, in the order asked for (none when <see cref="Problem"/> is set).</summary>
    public int[] BaseSizes(int style) => Array.ConvertAll(sized[style], s => s.BaseSize);

    /// <summary>
    /// Reads <paramref name="files"/> (one per style) and rasterises each at every size of <paramref name="sizes"/>
    /// for <paramref name="codepoints"/>. Any thread; never throws for a missing or unreadable file (its problem is kept).
    /// </summary>
    public static FontRaster Rasterise(string[] files, int[] sizes, int[] codepoints)
    {
        var sized = new Sized[files.Length][];
        var problems = new string?[files.Length];
        for (var style = 0; style < files.Length; style++)
        {
            sized[style] = Array.Empty<Sized>();
            if (!File.Exists(files[style]))
            {
                problems[style] = "it is missing";
                continue;
            }

            byte[] data;
            try
            {
                data = File.ReadAllBytes(files[style]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems[style] = $"it cannot be read: {e.Message}";
                continue;
            }

            var set = new Sized[sizes.Length];
            var made = 0;
            var isFont = IsFontFile(data);
            while (isFont && made < sizes.Length && TryRasterise(data, sizes[made], codepoints, out set[made]))
            {
                made++;
            }

            if (made == sizes.Length)
            {
                sized[style] = set;
                continue;
            }

            problems[style] = "it is not a font raylib can read";
            for (var i = 0; i < made; i++)
            {
                Free(set[i]);
            }
        }

        return new FontRaster(files, sized, problems);
    }

    /// <summary>
    /// True when <paramref name="data"/> starts as a TrueType or OpenType font does and its table directory
    /// lies within the file. raylib reads a font's tables where the file says they are, unchecked, so a file
    /// that is not a font (text, a cut-off download) must not reach it: it could crash the game.
    /// </summary>
    internal static bool IsFontFile(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return false;
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
        {
            // Neither 1.0 (TrueType), "true" nor "OTTO" (OpenType).
            return false;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + (tables * 16) > data.Length)
        {
            return false;
        }

        for (var t = 0; t < tables; t++)
        {
            var record = data.Slice(12 + (t * 16), 16);
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Rasterises one size the way raylib's font loader does; false (and nothing kept) when the data is not a font.</summary>
    static bool TryRasterise(byte[] data, int size, int[] codepoints, out Sized result)
    {
        result = default;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return false;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

            // Text is drawn from the atlas alone: the glyphs' own pictures go now.
            for (var g = 0; g < codepoints.Length; g++)
            {
                Raylib.UnloadImage(glyphs[g].Image);
                glyphs[g].Image.Data = null;
            }

            result = new Sized { BaseSize = size, GlyphCount = codepoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas };
            if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Free(result);
                result = default;
                return false;
            }

            result.Atlas = Coverage(atlas);
            Raylib.UnloadImage(atlas);
            return true;
        }
    }

    /// <summary>The alpha of a grey-and-alpha picture, as a grayscale one.</summary>
    internal static Image Coverage(Image grayAlpha)
    {
        var pixels = grayAlpha.Width * grayAlpha.Height;
        var source = (byte*)grayAlpha.Data;
        var alpha = (byte*)Raylib.MemAlloc((uint)pixels);
        for (var i = 0; i < pixels; i++)
        {
            alpha[i] = source[(i * 2) + 1];
        }

        return new Image { Data = alpha, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>A white grey-and-alpha picture with <paramref name="coverage"/> as its alpha (raylib's own atlas form).</summary>
    internal static Image WhiteWithAlpha(Image coverage)
    {
        var pixels = coverage.Width * coverage.Height;
        var source = (byte*)coverage.Data;
        var grayAlpha = (byte*)Raylib.MemAlloc((uint)(pixels * 2));
        for (var i = 0; i < pixels; i++)
        {
            grayAlpha[i * 2] = 255;
            grayAlpha[(i * 2) + 1] = source[i];
        }

        return new Image { Data = grayAlpha, Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>
    /// Hands over the style's font at <paramref name="index"/> without its texture (<c>Texture.Id</c> 0): its glyph
    /// metrics and atlas rectangles, owned by the font from then on (unloading it frees them). The atlas picture
    /// stays here until <see cref="UploadAtlas"/>.
    /// </summary>
    public Font TakeFont(int style, int index)
    {
        ref var s = ref sized[style][index];
        var font = new Font { BaseSize = s.BaseSize, GlyphCount = s.GlyphCount, GlyphPadding = GlyphPadding, Recs = s.Recs, Glyphs = s.Glyphs };
        s.Glyphs = null;
        s.Recs = null;
        return font;
    }

    /// <summary>Uploads the atlas of the style's font at <paramref name="index"/> as a bilinear-filtered texture and frees the picture (needs the window's GL context).</summary>
    public Texture2D UploadAtlas(int style, int index)
    {
        ref var s = ref sized[style][index];
        if (s.Atlas.Data == null)
        {
            // Uploaded already (or it failed once): nothing is tried again every frame.
            return default;
        }

        // One channel on the GPU too, read as white with that channel as alpha; where the GL cannot be
        // told so, the grey-and-alpha picture is made for the upload.
        var texture = Raylib.LoadTextureFromImage(s.Atlas);
        if (!Interop.SampleAsWhiteWithAlpha(texture.Id))
        {
            Raylib.UnloadTexture(texture);
            var grayAlpha = WhiteWithAlpha(s.Atlas);
            texture = Raylib.LoadTextureFromImage(grayAlpha);
            Raylib.UnloadImage(grayAlpha);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(s.Atlas);
        s.Atlas = default;
        return texture;
    }

    /// <summary>Frees what was not uploaded (a window that did not open, a style given up on).</summary>
    public void Dispose()
    {
        foreach (var set in sized)
        {
            for (var i = 0; i < set.Length; i++)
            {
                Free(set[i]);
                set[i] = default;
            }
        }
    }

    static void Free(Sized s)
    {
        if (s.Glyphs != null)
        {
            Raylib.MemFree(s.Glyphs);
        }

        if (s.Recs != null)
        {
            Raylib.MemFree(s.Recs);
        }

        if (s.Atlas.Data != null)
        {
            Raylib.UnloadImage(s.Atlas);
        }
    }
}
