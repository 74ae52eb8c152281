/*
 * Starts the program as a separate process with different --data-dir values and checks its exit
 * code and output. Unusable folders are tried with both a headless run and the settings command,
 * so the two must refuse alike. Paths under the scratch folder are built inside the test, because
 * its name is not known when the static case list is made.
 */
using Haulway.Tests.Fixtures;

namespace Haulway.Tests;

/// <summary>A data folder the game cannot use ends the run with one line naming the option, exit 2.</summary>
public sealed class DataFolderOptionTests : IDisposable
{
    readonly string scratch = Directory.CreateTempSubdirectory("haulway-data-dir-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// The 300-letter name is over the 255-byte limit usual for one path component, so creating it
    /// fails, whereas the 100,000-letter one is refused for its length.
    /// </summary>
    public static TheoryData<string, string> Folders => new()
    {
        // the folder given (FILE: a plain file in the scratch folder) | what the line says
        { "FILE", "is a file, not a folder" },
        { "FILE/data", "cannot be created" },
        { "/proc/1/haulway-data", "cannot be created" },
        { "", "needs a folder, not an empty value" },
        { "   ", "needs a folder, not an empty value" },
        { new string('d', 100_000), "is 100000 characters long" },
        { "x/" + new string('d', 300), "cannot be created" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_that_cannot_be_used_gives_one_line_and_exit_2_for_play_and_for_settings(string given, string says)
    {
        var file = Path.Combine(scratch, "FILE");
        File.WriteAllText(file, "not a folder");
        // Turns the placeholders into real paths: "FILE/data" becomes the plain file's path plus
        // "/data", and a value starting with x goes under the scratch folder. The rest are passed
        // unchanged.
        var folder = given.StartsWith("FILE", StringComparison.Ordinal) ? file + given[4..] : given.StartsWith('x') ? Path.Combine(scratch, given) : given;

        foreach (var args in new[] { new[] { "--headless", "--frames", "1" }, new[] { "settings", "list" } })
        {
            var (code, output, errors) = ProgramProcess.Run([.. args, "--data-dir", folder]);

            Assert.True(code == 2, $"exit {code}: {errors}");
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            Assert.StartsWith("haulway: --data-dir ", line, StringComparison.Ordinal);
            Assert.Contains(says, line, StringComparison.Ordinal);
            // Keeps the message from repeating the 100,000-character value in full.
            Assert.True(line.Length < 1000, $"a {line.Length}-character line");
            Assert.Equal("", output);
        }

        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void A_folder_that_does_not_exist_yet_is_created_and_used()
    {
        // Neither "new" nor "data" exists, so the program has to create both levels.
        var folder = Path.Combine(scratch, "new", "data");

        var (code, _, errors) = ProgramProcess.Run("settings", "set", "Coins", "5", "--data-dir", folder);

        Assert.True(code == 0, errors);
        Assert.True(File.Exists(Path.Combine(folder, "settings.db")));
    }
}
