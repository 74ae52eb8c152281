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

                        Assert.True(InProcessWindow.SamePixels(mine.Texture, theirs.Texture), $"{what}: the atlas pictures differ");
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
