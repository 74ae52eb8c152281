using Raylib_cs;

namespace Haulway.Desktop.Tests;

/// <summary>
/// The fonts rasterised off the window (on a worker, while the window opens) must be what raylib's own
/// loader makes of the same file at the same size: the same atlas pixels, glyph places and metrics, or the
/// game's text would shift or blur. Opens a small window in this process for the loader's textures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class FontRasterTests(WindowDisplay display)
{
    [WindowFact]
    public void Every_font_and_size_matches_what_raylib_s_loader_makes()
    {
        var folder = Path.Combine(FindContent(), "fonts");
        using var raster = FontSet.Rasterise(folder);
        InProcessWindow.Run(display, "font raster test", () =>
        {
            var codepoints = FontSet.Codepoints;
            for (var style = 0; style < 2; style++)
            {
                Assert.Null(raster.Problem(style));
                var sizes = raster.BaseSizes(style);
                Assert.Equal(FontSet.Sizes.Length, sizes.Length);
                for (var i = 0; i < sizes.Length; i++)
                {
                    var size = sizes[i];
                    var what = $"{Path.GetFileName(raster.Files[style])} at {size} px";
                    var mine = raster.TakeFont(style, i);
                    mine.Texture = raster.UploadAtlas(style, i);
                    var theirs = Raylib.LoadFontEx(raster.Files[style], size, codepoints, codepoints.Length);
                    try
                    {
                        Assert.True(mine.BaseSize == theirs.BaseSize && mine.GlyphCount == theirs.GlyphCount && mine.GlyphPadding == theirs.GlyphPadding, $"{what}: size, glyph count or padding differs");
                        for (var g = 0; g < theirs.GlyphCount; g++)
                        {
                            var (a, b) = (mine.Glyphs[g], theirs.Glyphs[g]);
                            Assert.True(a.Value == b.Value && a.OffsetX == b.OffsetX && a.OffsetY == b.OffsetY && a.AdvanceX == b.AdvanceX, $"{what}: glyph {b.Value} has other metrics");
                            Assert.True(mine.Recs[g].Equals(theirs.Recs[g]), $"{what}: glyph {b.Value} sits elsewhere in the atlas");
                        }

                        Assert.True(SameWhenDrawn(mine.Texture, theirs.Texture), $"{what}: the atlases draw differently");
                    }
                    finally
                    {
                        Raylib.UnloadFont(mine);
                        Raylib.UnloadFont(theirs);
                    }
                }
            }
        });
    }

    public static TheoryData<string, int, bool> Files => new()
    {
        // case | bytes of the real regular font kept (-1: all of it; 0: text in its place) | reaches raylib
        { "the real font", -1, true },
        { "text in a .ttf file", 0, false },
        { "cut off inside its table directory", 20, false },
        { "cut off after its table directory", 4096, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_whole_font_file_is_handed_to_raylib(string what, int keep, bool reaches)
    {
        var font = File.ReadAllBytes(Path.Combine(FindContent(), "fonts", "DejaVuSans.ttf"));
        var data = keep switch
        {
            < 0 => font,
            0 => "this is not a font at all, only text standing in a .ttf file"u8.ToArray(),
            _ => font[..keep],
        };
        Assert.True(FontRaster.IsFontFile(data) == reaches, what);
    }

    /// <summary>
    /// True when the two atlases give the same pixels drawn over a clear target, tinted as text is: what the
    /// player sees, whatever form each texture keeps its pixels in.
    /// </summary>
    static bool SameWhenDrawn(Texture2D a, Texture2D b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return false;
        }

        var x = Drawn(a);
        var y = Drawn(b);
        try
        {
            var size = Raylib.GetPixelDataSize(x.Width, x.Height, x.Format);
            return new ReadOnlySpan<byte>(x.Data, size).SequenceEqual(new ReadOnlySpan<byte>(y.Data, size));
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }

    static Image Drawn(Texture2D atlas)
    {
        var target = Raylib.LoadRenderTexture(atlas.Width, atlas.Height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(40, 60, 80, 0));
            Raylib.DrawTexture(atlas, 0, 0, new Color(250, 200, 30, 255));
            Raylib.EndTextureMode();
            return Raylib.LoadImageFromTexture(target.Texture);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "fonts", "DejaVuSans.ttf")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("no content/fonts above the test's folder");
    }
}
