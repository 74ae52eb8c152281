/*
 * Drives the records and replay commands through App.Run and reads back exit code, output and
 * error text. The Haulway helper swaps the console writers for the length of one call. A test
 * first fills a data folder with a real autopilot drive, or writes run files by hand, then runs
 * further commands on the result. Nothing passes between those commands except files under root,
 * so the order of calls within a test matters.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Packages.Vehicles;
using Haulway.Tests.Fixtures;

namespace Haulway.Tests.Records;

/// <summary>
/// <c>haulway records ...</c> and <c>haulway --replay FILE --headless</c>, in process: a run recorded by a
/// headless drive is listed, exported, replayed and imported elsewhere; bad arguments and files are refused.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class RecordsCommandTests : IDisposable
{
    /// <summary>
    /// The folder exists from construction, but its "data" subfolder is left for the commands to
    /// create.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("haulway-records-").FullName;

    string DataDir => Path.Combine(root, "data");

    public void Dispose() => Directory.Delete(root, recursive: true);

    static (int Code, string Output, string Errors) Haulway(params string[] args)
    {
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        var (output, error) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            // Tuple elements are evaluated left to right, so App.Run has finished before either
            // writer is read. Moving the call later in the tuple would return empty text.
            return (App.Run(args), o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(error);
            Debug.WriteToConsole = quiet;
        }
    }

    [Fact]
    public void A_driven_run_is_listed_exported_replayed_and_imported_into_another_data_folder()
    {
        // No --frames is given, so the drive has to end by itself. The run it saves in DataDir is
        // what the later commands work on.
        Assert.Equal(0, Haulway("--headless", "--scene", "Game_Scene", "--autopilot", "--data-dir", DataDir).Code);

        var list = Haulway("records", "list", "--data-dir", DataDir);
        Assert.Equal(0, list.Code);
        // The leading \n demands a line above the row for level 1, and 0:\d\d\.\d\d accepts any
        // time under a minute, since the exact time is not the point here.
        Assert.Matches(@"\n1\s+day\s+0:\d\d\.\d\d\s+1\s", list.Output);
        var show = Haulway("records", "show", "1", "--data-dir", DataDir);
        Assert.Contains("vehicle 1", show.Output, StringComparison.Ordinal);
        Assert.Contains("best", show.Output, StringComparison.Ordinal);

        var file = Path.Combine(root, "level1.run");
        Assert.Equal(0, Haulway("records", "export", "1", file, "--data-dir", DataDir).Code);
        var replay = Haulway("--replay", file, "--headless", "--data-dir", DataDir);
        Assert.True(replay.Code == 0, replay.Errors);
        Assert.Contains("replay followed the recording", replay.Output, StringComparison.Ordinal);

        // The replay changed nothing: the coins of the one drive, and still one run.
        using (var settings = SettingsStore.Open(Path.Combine(DataDir, SettingsStore.FileName)))
        {
            Assert.Equal(500, settings.GetInt("Coins"));
        }

        Assert.Matches(@"\n1\s+day\s+\S+\s+1\s", Haulway("records", "list", "--data-dir", DataDir).Output);

        var elsewhere = Path.Combine(root, "other");
        Assert.Equal(0, Haulway("records", "import", file, "--data-dir", elsewhere).Code);
        // The whole listing is compared, so whatever the list prints about the run must survive
        // export and import unchanged.
        Assert.Equal(list.Output, Haulway("records", "list", "--data-dir", elsewhere).Output);
    }

    [Fact]
    public void A_replay_that_drifts_exits_1_and_says_where()
    {
        Assert.Equal(0, Haulway("--headless", "--scene", "Game_Scene", "--autopilot", "--data-dir", DataDir).Code);
        RunRecord run;
        using (var records = RunRecords.Open(Path.Combine(DataDir, SettingsStore.FileName)))
        {
            // Levels count from 0 in the records and from 1 on the command line: Best(0) is the
            // run that "records show 1" prints.
            run = records.Best(0)!;
        }

        // The recorded steering held a little to the right for the whole drive.
        var builder = new RunInputTrack.Builder();
        // The track is rebuilt step by step with 0.05 added to the steering. Each changed input
        // goes through Quantize before it is added.
        for (var step = 0; step < run.Steps; step++)
        {
            var input = run.Inputs.At(step);
            builder.Add(step, RunInputTrack.Quantize(input with { Steer = input.Steer + 0.05f }));
        }

        var file = Path.Combine(root, "drift.run");
        // Only Inputs is replaced. The checkpoints are still those of the real drive, so the
        // replay steers differently and misses them.
        File.WriteAllBytes(file, RunRecordFile.Write(run with { Inputs = builder.Build() }));

        var replay = Haulway("--replay", file, "--headless", "--data-dir", DataDir);

        // Exit 1 marks a replay that ran and drifted; a file or command line that is refused gives
        // 2, as the table below shows.
        Assert.Equal(1, replay.Code);
        Assert.Matches(@"left the recorded drive: checkpoint \d+ at step \d+ \(\d+\.\d\d s\): the vehicle is at \(", replay.Errors);
    }

    /// <summary>
    /// Columns: a label for the failure message, the arguments, the exit code and a part of the
    /// error text. Code 2 stands for bad arguments or unusable files, code 1 for a valid request
    /// about a level without a run. Names ending in .run are placed under root by the test, which
    /// writes good, damaged, newer and notes; missing.run must stay absent.
    /// </summary>
    public static TheoryData<string, string[], int, string> Refusals => new()
    {
        { "no subcommand", ["records"], 2, "records needs a subcommand" },
        { "an unknown subcommand", ["records", "best"], 2, "unknown records subcommand 'best'" },
        { "level 0", ["records", "show", "0"], 2, "LEVEL is a level's number" },
        { "a level that is no number", ["records", "export", "one", "x.run"], 2, "not 'one'" },
        { "export without a file", ["records", "export", "1"], 2, "takes 2 arguments, not 1" },
        { "a level with no run", ["records", "show", "7"], 1, "no run of level 7 is recorded" },
        { "export of a level with no run", ["records", "export", "3", "x.run"], 1, "no run of level 3" },
        { "import of a missing file", ["records", "import", "missing.run"], 2, "cannot read" },
        { "import of a damaged file", ["records", "import", "damaged.run"], 2, "damaged.run is damaged" },
        { "replay of a missing file", ["--replay", "missing.run", "--headless"], 2, "cannot read" },
        { "replay of a file of another version", ["--replay", "newer.run", "--headless"], 2, "from another version of the game" },
        { "replay of a text file", ["--replay", "notes.run", "--headless"], 2, "not a Haulway run" },
        { "replay with the autopilot", ["--replay", "good.run", "--headless", "--autopilot"], 2, "leave out --autopilot" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_arguments_and_files_are_refused_with_a_message(string why, string[] args, int code, string message)
    {
        var good = RunRecordFile.Write(Sample());
        File.WriteAllBytes(Path.Combine(root, "good.run"), good);
        var damaged = (byte[])good.Clone();
        // Flips the lowest bit of one byte and leaves the length alone, so the reader has to
        // notice a change in content. The offset needs a sample file of at least 41 bytes.
        damaged[40] ^= 1;
        File.WriteAllBytes(Path.Combine(root, "damaged.run"), damaged);
        var newer = (byte[])good.Clone();
        // Byte 5 is expected to hold the format version. It is the one byte that differs from
        // good.run, and the message must speak of the version, not of damage.
        newer[5] = RunRecordFile.FormatVersion + 1;
        File.WriteAllBytes(Path.Combine(root, "newer.run"), newer);
        File.WriteAllText(Path.Combine(root, "notes.run"), "level 1 in 0:20, honest");

        // Adds --data-dir after the case's own arguments. It does not count as one of them:
        // "export 1" is still reported as 1 argument.
        var full = args.Select(a => a.EndsWith(".run", StringComparison.Ordinal) ? Path.Combine(root, a) : a).Append("--data-dir").Append(DataDir).ToArray();
        var result = Haulway(full);

        // Assert.True is used for its message, which names the case and shows the error text when
        // the code is wrong.
        Assert.True(code == result.Code, $"{why}: exit {result.Code}; {result.Errors}");
        Assert.Contains(message, result.Errors, StringComparison.Ordinal);
        // Matters for the export rows, which name x.run: a refusal must come before the output
        // file is created.
        Assert.False(File.Exists(Path.Combine(root, "x.run")), "a refused export wrote a file");
    }

    /// <summary>
    /// A minimal valid run, 100 steps of 0.02 s or 2 s in all, built without driving.
    /// RunSaveKillTests also uses it, changing Level by a with expression.
    /// </summary>
    internal static RunRecord Sample()
    {
        var inputs = new RunInputTrack.Builder();
        inputs.Add(0, new VehicleInput(0f, 1f, 0f, false));
        return new RunRecord
        {
            Level = 0,
            Scene = RunScene.Day,
            Vehicle = 0,
            Rim = 0,
            Paint = string.Empty,
            Steps = 100,
            StepSeconds = 0.02f,
            Distance = 30f,
            Damage = 0f,
            DateUtc = new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc),
            Inputs = inputs.Build(),
            Checkpoints = new[] { new RunCheckpoint(0, Vector3.Zero, Quaternion.Identity) },
        };
    }
}
