/*
 * Checks the settings command by its exit code, its printed text and what the settings file holds
 * afterwards. Most tests call SettingsCommand.Run through the Run helper, which hands it string
 * writers, so the console is not redirected. They prepare the file with SettingsStore, close it,
 * run the command, then open the file again to look. The last test starts the built program twice,
 * to show that a value passes from one process to the next.
 */
using Haulway.Engine;
using Haulway.Tests.Fixtures;

namespace Haulway.Tests.Settings;

[Collection(InProcessGame.Name)]
public sealed class SettingsCommandTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("haulway-cli-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    string Db => Path.Combine(dataDir, SettingsStore.FileName);

    /// <summary>What a command must leave in the file.</summary>
    public enum Effect
    {
        /// <summary>
        /// The listing afterwards must equal Prelude exactly.
        /// </summary>
        Unchanged,
        /// <summary>
        /// The line the command printed must be found in the listing afterwards.
        /// </summary>
        StoresPrintedLine,
        Cleared,
    }

    /// <summary>
    /// The three values the table test stores first, as "list" prints them: key, type, value. A
    /// string with a space is printed without quotes. Change this together with the values stored
    /// in that test.
    /// </summary>
    const string Prelude = "Coins int 1234\nName string Bob Smith\nVolume float 0.5\n";

    /// <summary>
    /// The rows also pin how a value gets its type. Without an option, 12 is an int, 1.5 and .25
    /// are floats, and 1.2.3, NaN and Infinity are strings; --float turns NaN into a float. A whole
    /// number too big for an int, such as 99999999999, is refused and not stored as another type,
    /// and so is 1e39, which exceeds the largest float (about 3.4e38). Arguments are split at
    /// spaces, so no row can pass a value containing one.
    /// </summary>
    public static TheoryData<string, int, string, string, Effect> Commands => new()
    {
        // args | exit | stdout | in stderr | what the file holds afterwards
        { "list", 0, Prelude, "", Effect.Unchanged },
        { "get Coins", 0, "Coins int 1234\n", "", Effect.Unchanged },
        { "get Volume", 0, "Volume float 0.5\n", "", Effect.Unchanged },
        { "get Name", 0, "Name string Bob Smith\n", "", Effect.Unchanged },
        { "set Level 12", 0, "Level int 12\n", "", Effect.StoresPrintedLine },
        { "set Coins -5", 0, "Coins int -5\n", "", Effect.StoresPrintedLine },
        { "set Coins 2147483647", 0, "Coins int 2147483647\n", "", Effect.StoresPrintedLine },
        { "set Speed 1.5", 0, "Speed float 1.5\n", "", Effect.StoresPrintedLine },
        { "set Speed 0.1", 0, "Speed float 0.1\n", "", Effect.StoresPrintedLine },
        { "set Speed -2e3", 0, "Speed float -2000\n", "", Effect.StoresPrintedLine },
        { "set Speed .25", 0, "Speed float 0.25\n", "", Effect.StoresPrintedLine },
        { "set Name Alice", 0, "Name string Alice\n", "", Effect.StoresPrintedLine },
        { "set Version 1.2.3", 0, "Version string 1.2.3\n", "", Effect.StoresPrintedLine },
        { "set Word NaN", 0, "Word string NaN\n", "", Effect.StoresPrintedLine },
        { "set Word Infinity", 0, "Word string Infinity\n", "", Effect.StoresPrintedLine },
        { "set Coins 12 --string", 0, "Coins string 12\n", "", Effect.StoresPrintedLine },
        { "set Zip 007 --string", 0, "Zip string 007\n", "", Effect.StoresPrintedLine },
        { "set --int Count +7", 0, "Count int 7\n", "", Effect.StoresPrintedLine },
        { "set Ratio 2 --float", 0, "Ratio float 2\n", "", Effect.StoresPrintedLine },
        { "set Ratio NaN --float", 0, "Ratio float NaN\n", "", Effect.StoresPrintedLine },
        { "set Ratio -Infinity --float", 0, "Ratio float -Infinity\n", "", Effect.StoresPrintedLine },
        { "reset", 0, $"deleted all settings (3) from {{db}}\n", "", Effect.Cleared },
        { "get Missing", 1, "", "no setting named 'Missing'", Effect.Unchanged },
        { "", 2, "", "needs a subcommand", Effect.Unchanged },
        { "frobnicate", 2, "", "unknown settings subcommand 'frobnicate'", Effect.Unchanged },
        { "get", 2, "", "get needs a key", Effect.Unchanged },
        { "get Coins Name", 2, "", "unexpected argument 'Name'", Effect.Unchanged },
        { "list Coins", 2, "", "unexpected argument 'Coins'", Effect.Unchanged },
        { "reset now", 2, "", "unexpected argument 'now'", Effect.Unchanged },
        { "set", 2, "", "set needs a key", Effect.Unchanged },
        { "set Coins", 2, "", "set needs a value", Effect.Unchanged },
        { "set Coins 1 2", 2, "", "unexpected argument '2'", Effect.Unchanged },
        { "set Coins abc --int", 2, "", "'abc' is not a whole number", Effect.Unchanged },
        { "set Coins 1.5 --int", 2, "", "'1.5' is not a whole number", Effect.Unchanged },
        { "set Coins 99999999999", 2, "", "out of the range of an int", Effect.Unchanged },
        { "set Coins 99999999999 --int", 2, "", "out of the range of an int", Effect.Unchanged },
        { "set Volume 1e39", 2, "", "out of the range of a float", Effect.Unchanged },
        { "set Volume loud --float", 2, "", "'loud' is not a number", Effect.Unchanged },
        { "set Coins 1 --int --string", 2, "", "at most one of --int, --float, --string", Effect.Unchanged },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_command_prints_its_lines_exits_with_its_code_and_leaves_the_file_as_it_says(
        string args, int exit, string stdout, string stderrPart, Effect effect)
    {
        // The block closes the store before the command opens the same file.
        using (var store = SettingsStore.Open(Db))
        {
            store.SetInt("Coins", 1234);
            store.SetString("Name", "Bob Smith");
            store.SetFloat("Volume", 0.5f);
        }

        var (code, output, errors) = Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(exit, code);
        // The data folder differs for each test, so the reset row writes {db} where the real path
        // belongs. Its count of 3 is the number of settings stored above.
        Assert.Equal(stdout.Replace("{db}", Db, StringComparison.Ordinal), output);
        Assert.Contains(stderrPart, errors, StringComparison.Ordinal);
        if (exit != 0)
        {
            Assert.NotEqual("", errors);
        }

        using var after = SettingsStore.Open(Db);
        // Uses the command's own formatter, so these lines can be compared directly with what it
        // printed.
        var lines = string.Concat(after.List().Select(e => SettingsCommand.Format(e) + "\n"));
        switch (effect)
        {
            case Effect.Unchanged:
                Assert.Equal(Prelude, lines);
                break;
            case Effect.StoresPrintedLine:
                // The output ends with a newline, which makes the match cover the end of the
                // value: "Coins int 12\n" is not found in "Coins int 1234\n".
                Assert.Contains(output, lines, StringComparison.Ordinal);
                break;
            default:
                Assert.Equal("", lines);
                break;
        }
    }

    /// <summary>
    /// Values that a careless text form would lose: 1/3 has no finite decimal form, -0 has only its
    /// sign, Epsilon and MaxValue sit at the ends of the range, 16777216 is a whole number, and NaN
    /// and infinity are words.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777216f, float.NaN, float.PositiveInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_printed_float_set_back_with_float_gives_the_same_float(float value)
    {
        using (var store = SettingsStore.Open(Db))
        {
            store.SetFloat("F", value);
        }

        var (_, printed, _) = Run(new[] { "get", "F" });
        // The line reads "F float 0.1", so the third piece is the value.
        var text = printed.TrimEnd('\n').Split(' ')[2];
        // --float is needed because the text alone may give another type: a bare NaN is stored as
        // a string.
        var (code, _, errors) = Run(new[] { "set", "G", text, "--float" });

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        using var after = SettingsStore.Open(Db);
        // Compares bits, because -0 and 0 are equal as floats. The default of 42 is not among the
        // tested values, so a missing G cannot pass for a match.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(after.GetFloat("G", 42f)));
    }

    [Fact]
    public void An_unreadable_file_is_reported_on_stderr_and_the_command_runs_on_a_fresh_one()
    {
        // Fixed bytes that wrap at 256 (7, 38, 69 and so on), so every run meets the same
        // unreadable file.
        File.WriteAllBytes(Db, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 + 7)).ToArray());

        var (code, output, errors) = Run(new[] { "list" });

        Assert.Equal(0, code);
        Assert.Equal("", output);
        Assert.Contains(Db + " could not be read", errors, StringComparison.Ordinal);
        Assert.Contains(Db + ".corrupt-", errors, StringComparison.Ordinal);
        // The old file is set aside under one new name, not deleted. The pattern spells out
        // settings.db and must follow SettingsStore.FileName.
        Assert.Single(Directory.GetFiles(dataDir, "settings.db.corrupt-*"));
    }

    [Fact]
    public void Set_fails_with_1_and_says_so_when_the_data_folder_cannot_be_made()
    {
        // A path below an ordinary file cannot become a folder, whatever rights the test runs
        // with.
        var blocker = Path.Combine(dataDir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var errors = new StringWriter();

        // Called directly because the Run helper passes dataDir, which exists.
        var code = SettingsCommand.Run(new[] { "set", "Coins", "5" }, Path.Combine(blocker, "data"), new StringWriter(), errors);

        Assert.Equal(1, code);
        Assert.Contains("cannot create the data folder", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_built_program_saves_a_setting_in_one_run_and_prints_it_in_the_next()
    {
        // Here the program itself reads --data-dir; the other tests hand the folder over as a
        // parameter.
        var set = ProgramProcess.Run("settings", "set", "Coins", "1234", "--data-dir", dataDir);
        Assert.True(set.Code == 0, set.Errors);
        Assert.Equal("Coins int 1234", set.Output.Trim());

        var get = ProgramProcess.Run("settings", "get", "Coins", "--data-dir", dataDir);
        Assert.True(get.Code == 0, get.Errors);
        Assert.Equal(new[] { "Coins", "int", "1234" }, get.Output.Trim().Split(' '));

        var missing = ProgramProcess.Run("settings", "get", "Gems", "--data-dir", dataDir);
        Assert.Equal(1, missing.Code);
        Assert.Contains("Gems", missing.Errors, StringComparison.Ordinal);
    }

    (int Code, string Output, string Errors) Run(string[] args)
    {
        // Expected texts end lines with \n, while a StringWriter follows the platform's newline by
        // default.
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        var code = SettingsCommand.Run(args, dataDir, output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
