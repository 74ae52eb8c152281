using Haulway.Game.Core;

namespace Haulway.Desktop.Tests;

/// <summary>
/// A font file that is missing or cannot be read: the game names the file in a warning, draws its text in the
/// built-in font and goes on. Each case runs a copy of the built game whose content folder has one font damaged.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontFallbackTests(WindowDisplay display)
{
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    public static TheoryData<string, string, string?> Damage => new()
    {
        // case | font file | its new bytes as text (null: deleted)
        { "the regular font is garbage", "DejaVuSans.ttf", "this is not a font at all, only text standing in a .ttf file" },
        { "the regular font is missing", "DejaVuSans.ttf", null },
        { "the bold font is empty", "DejaVuSans-Bold.ttf", "" },
    };

    [WindowTheory]
    [MemberData(nameof(Damage))]
    public void A_damaged_font_is_named_in_a_warning_and_the_text_falls_back_to_the_built_in_font(string damage, string font, string? text)
    {
        var copy = Directory.CreateTempSubdirectory("haulway-font-copy-").FullName;
        var data = Directory.CreateTempSubdirectory("haulway-font-data-").FullName;
        var shot = Path.Combine(data, "shot.png");
        try
        {
            var program = CopyBuild(copy);
            var path = Path.Combine(copy, "content", "fonts", font);
            Assert.True(File.Exists(path), $"the build carries no {path}");
            if (text == null)
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllText(path, text);
            }

            using var game = GameProcess.Start(new[] { "--scene", SceneNames.Privacy, "--data-dir", data, "--screenshot", shot, "--frames", "60" }, display.Environment, program);
            var exit = game.WaitForExit(Patience);

            Assert.True(exit == 0, $"{damage}: the game exited with {exit}.\nstderr:\n{game.Errors}");
            var said = game.Output + game.Errors;
            Assert.Contains($"the font file {path} cannot be used", said, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", said, StringComparison.Ordinal);
            // The notice is dark with a few colours of text; a window that drew nothing would be one colour.
            var p = Picture.Load(shot);
            Assert.True(p.DistinctColours() > 50, $"{damage}: only {p.DistinctColours()} colours: the notice was not drawn");
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
            Directory.Delete(data, recursive: true);
        }
    }

    // The game's own files and its content are copied (it finds its content beside itself); the rest is linked.
    static string CopyBuild(string folder)
    {
        var built = Path.GetDirectoryName(GameProcess.Program)!;
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(folder, name);
            if (name == "content")
            {
                foreach (var file in Directory.GetFiles(entry, "*", SearchOption.AllDirectories))
                {
                    var to = Path.Combine(target, Path.GetRelativePath(entry, file));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(file, to);
                }
            }
            else if (name.StartsWith("haulway.", StringComparison.Ordinal))
            {
                File.Copy(entry, target);
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }

        return Path.Combine(folder, "haulway.dll");
    }
}
