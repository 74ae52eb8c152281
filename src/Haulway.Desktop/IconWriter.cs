using Haulway.Game.Scenes;
using Raylib_cs;

namespace Haulway.Desktop;

/// <summary>
/// Writes the game's icon as PNG files in the layout of a freedesktop icon theme:
/// <c>FOLDER/hicolor/NxN/apps/haulway.png</c> for each size of <see cref="Sizes"/>. Needs no window.
/// </summary>
public static class IconWriter
{
    /// <summary>The sizes the desktop's icon theme looks for, in pixels.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 96, 128, 256, 512];

    public const string IconName = "haulway";

    /// <summary>Writes every size under <paramref name="folder"/> and returns the files written.</summary>
    public static List<string> Write(string folder)
    {
        var written = new List<string>();
        foreach (var size in Sizes)
        {
            var dir = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, IconName + ".png");
            WritePng(size, path);
            written.Add(path);
        }

        return written;
    }

    static void WritePng(int size, string path)
    {
        var texture = MenuArt.AppIcon(size);
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        try
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // Textures count rows from the bottom; image files from the top.
                    var c = texture.GetPixel32(x, size - 1 - y);
                    Raylib.ImageDrawPixel(ref image, x, y, new Color(c.R, c.G, c.B, c.A));
                }
            }

            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException($"could not write {path}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
