using System.Numerics;
using Haulway.Engine;
using Raylib_cs;
using EFontStyle = Haulway.Engine.FontStyle;
using RColor = Raylib_cs.Color;

namespace Haulway.Desktop;

/// <summary>
/// The bundled DejaVu fonts (regular and bold), each rasterised at a few sizes so text of any size is
/// drawn from a nearby atlas. Also the engine's text measurer, so layout and drawing agree to the pixel.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>The pixel sizes each font is rasterised at.</summary>
    internal static readonly int[] Sizes = { 18, 28, 44, 72 };

    readonly Font[][] fonts = new Font[2][];
    readonly float[][] advances = new float[2][];
    readonly Dictionary<int, float>[] extraAdvances = { new(), new() };

    // The atlases not uploaded yet; each one goes to the GPU when text is first drawn from it.
    readonly FontRaster raster;

    // Per style: true when its file could not be used and the built-in font (which must not be unloaded) stands in.
    readonly bool[] fallback = new bool[2];

    /// <summary>Where drawn glyphs are recorded, or null (the usual case).</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>Loads the fonts of <paramref name="fontFolder"/> here and now (needs the window).</summary>
    public FontSet(string fontFolder)
        : this(RasteriseQuietly(fontFolder))
    {
    }

    /// <summary>
    /// Takes over fonts rasterised beforehand (<see cref="Rasterise"/>, on any thread). Each atlas is uploaded
    /// the first time text is drawn from it, so the first frame waits only for the sizes it shows. Needs the window.
    /// </summary>
    public FontSet(FontRaster raster)
    {
        this.raster = raster;
        var files = raster.Files;
        for (var style = 0; style < 2; style++)
        {
            fonts[style] = new Font[Sizes.Length];
            var problem = raster.Problem(style);
            for (var i = 0; i < Sizes.Length && problem == null; i++)
            {
                fonts[style][i] = raster.TakeFont(style, i);
            }

            if (problem != null)
            {
                Debug.LogWarning($"the font file {files[style]} cannot be used ({problem}); text is drawn in the built-in pixel font");
                for (var i = 0; i < Sizes.Length; i++)
                {
                    fonts[style][i] = Raylib.GetFontDefault();
                }

                fallback[style] = true;
            }

            advances[style] = new float[0x300];
            var largest = fonts[style][Sizes.Length - 1];
            foreach (var cp in Codepoints)
            {
                var a = GlyphAdvance(largest, cp) / largest.BaseSize;
                if (cp < advances[style].Length)
                {
                    advances[style][cp] = a;
                }
                else
                {
                    extraAdvances[style][cp] = a;
                }
            }
        }
    }

    /// <summary>
    /// Rasterises the regular and bold fonts of <paramref name="fontFolder"/> at every size the set draws from,
    /// with no window needed, so it can run on a worker while the window opens. raylib's warnings must be off
    /// (trace level Error) while it runs: it warns about every glyph taller than the nominal size (accented
    /// capitals), which is expected, and its warning for a file that is not a font is not safe to print.
    /// </summary>
    public static FontRaster Rasterise(string fontFolder) =>
        FontRaster.Rasterise(new[] { Path.Combine(fontFolder, "DejaVuSans.ttf"), Path.Combine(fontFolder, "DejaVuSans-Bold.ttf") }, Sizes, Codepoints);

    static FontRaster RasteriseQuietly(string fontFolder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Rasterise(fontFolder);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>The characters the fonts carry.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25BE, 0x25C0, 0x2605, 0x2699 });
        return list.ToArray();
    }

    static unsafe float GlyphAdvance(Font font, int codepoint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    public float Advance(char c, float fontSize, EFontStyle style)
    {
        var s = style == EFontStyle.Bold ? 1 : 0;
        var table = advances[s];
        float a;
        if (c < table.Length)
        {
            a = table[c];
            if (a == 0f && c >= 32)
            {
                a = table['?'];
            }
        }
        else if (!extraAdvances[s].TryGetValue(c, out a))
        {
            a = table['?'];
        }

        return a * fontSize;
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/> text from: the smallest one at least nine tenths as large, or the largest.</summary>
    public Font Pick(float pixelSize, EFontStyle style)
    {
        var s = style == EFontStyle.Bold ? 1 : 0;
        for (var i = 0; i < Sizes.Length - 1; i++)
        {
            if (Sizes[i] >= pixelSize * 0.9f)
            {
                return Drawable(s, i);
            }
        }

        return Drawable(s, Sizes.Length - 1);
    }

    /// <summary>The style's font at <paramref name="index"/>, its atlas uploaded first if this is the first text drawn from it.</summary>
    Font Drawable(int style, int index)
    {
        ref var f = ref fonts[style][index];
        if (f.Texture.Id == 0 && !fallback[style])
        {
            f.Texture = raster.UploadAtlas(style, index);
        }

        return f;
    }

    /// <summary>
    /// Draws one line of text with its top-left at <paramref name="position"/> (window pixels from the
    /// top-left), <paramref name="pixelSize"/> tall, advancing by the same metrics the layout used.
    /// </summary>
    public void DrawRun(ReadOnlySpan<char> text, Vector2 position, float pixelSize, EFontStyle style, RColor color)
    {
        var font = Pick(pixelSize, style);
        var x = position.X;
        foreach (var c in text)
        {
            if (c != ' ')
            {
                var at = new Vector2(MathF.Round(x), MathF.Round(position.Y));
                Raylib.DrawTextCodepoint(font, c, at, pixelSize, color);
                Recording?.Add(new DrawOp { Kind = DrawOpKind.Glyph, A = new Vector4(at, pixelSize, font.BaseSize), Mode = c, Flag = style == EFontStyle.Bold, Color = color });
            }

            x += Advance(c, pixelSize, style);
        }
    }

    /// <summary>The regular or <paramref name="bold"/> atlas rasterised at <paramref name="baseSize"/> pixels (as <see cref="Pick"/> gave it).</summary>
    public Font ByBaseSize(int baseSize, bool bold)
    {
        var s = bold ? 1 : 0;
        for (var i = 0; i < Sizes.Length - 1; i++)
        {
            if (fonts[s][i].BaseSize == baseSize)
            {
                return Drawable(s, i);
            }
        }

        return Drawable(s, Sizes.Length - 1);
    }

    public void Dispose()
    {
        for (var style = 0; style < fonts.Length; style++)
        {
            if (fonts[style] is not { } set || fallback[style])
            {
                continue;
            }

            foreach (var f in set)
            {
                Raylib.UnloadFont(f);
            }
        }

        raster.Dispose();
    }
}
