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
    static readonly int[] Sizes = { 18, 28, 44, 72 };

    readonly Font[][] fonts = new Font[2][];
    readonly float[][] advances = new float[2][];
    readonly Dictionary<int, float>[] extraAdvances = { new(), new() };
    readonly int[] codepoints;

    // Per style: true when its file could not be used and the built-in font (which must not be unloaded) stands in.
    readonly bool[] fallback = new bool[2];

    /// <summary>Where drawn glyphs are recorded, or null (the usual case).</summary>
    public FrameRecording? Recording { get; set; }

    public FontSet(string fontFolder)
    {
        codepoints = BuildCodepoints();
        var files = new[] { Path.Combine(fontFolder, "DejaVuSans.ttf"), Path.Combine(fontFolder, "DejaVuSans-Bold.ttf") };
        for (var style = 0; style < 2; style++)
        {
            fonts[style] = new Font[Sizes.Length];
            var problem = File.Exists(files[style]) ? null : "it is missing";
            // raylib warns about every glyph taller than the nominal size (accented capitals); those are expected.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            for (var i = 0; i < Sizes.Length && problem == null; i++)
            {
                var f = Raylib.LoadFontEx(files[style], Sizes[i], codepoints, codepoints.Length);

                // A file raylib cannot read gives back its built-in pixel font (or no texture at all).
                if (f.Texture.Id == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
                {
                    problem = "it is not a font raylib can read";
                    break;
                }

                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                DropGlyphImages(f);
                fonts[style][i] = f;
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (problem != null)
            {
                Debug.LogWarning($"the font file {files[style]} cannot be used ({problem}); text is drawn in the built-in pixel font");
                for (var i = 0; i < Sizes.Length; i++)
                {
                    if (fonts[style][i].Texture.Id != 0)
                    {
                        Raylib.UnloadFont(fonts[style][i]);
                    }

                    fonts[style][i] = Raylib.GetFontDefault();
                }

                fallback[style] = true;
            }

            advances[style] = new float[0x300];
            var largest = fonts[style][Sizes.Length - 1];
            foreach (var cp in codepoints)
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

    /// <summary>
    /// Frees the glyph pictures raylib keeps beside the atlas it drew them into: text is drawn from the
    /// atlas texture alone. Their pointers are cleared, so unloading the font later frees nothing twice.
    /// </summary>
    static unsafe void DropGlyphImages(Font font)
    {
        for (var g = 0; g < font.GlyphCount; g++)
        {
            Raylib.MemFree(font.Glyphs[g].Image.Data);
            font.Glyphs[g].Image.Data = null;
        }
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
        var set = fonts[style == EFontStyle.Bold ? 1 : 0];
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.9f)
            {
                return set[i];
            }
        }

        return set[Sizes.Length - 1];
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
        var set = fonts[bold ? 1 : 0];
        foreach (var f in set)
        {
            if (f.BaseSize == baseSize)
            {
                return f;
            }
        }

        return set[Sizes.Length - 1];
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
    }
}
