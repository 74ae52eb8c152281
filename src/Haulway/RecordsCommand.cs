/*
 * Runs one records subcommand in stages: the argument count, the level number and the run file are
 * checked first, and only then is the run store opened, so a usage error or a bad run file ends
 * the command before this code touches the data folder. While the store is open, the debug log's
 * warnings and errors go to the given stderr, and its earlier console setting is put back
 * afterwards. Levels count from 0 inside and from 1 in what is typed or printed. ReadRunFile also
 * serves the program's replay option, so its problem text carries no command prefix.
 */
using System.Globalization;
using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway;

/// <summary>
/// <c>haulway records list | show LEVEL | export LEVEL FILE | import FILE</c>: the completed runs kept in
/// <c>DATA_DIR/settings.db</c>. LEVEL is the level's number as the level selection shows it (1 for the
/// first); export writes that level's fastest run, day or night. Exit codes: 0 done, 1 nothing to show or
/// the file could not be written, 2 a usage error or a file that is no run of this version.
/// </summary>
internal static class RecordsCommand
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int UsageError = 2;

    public const string Usage = "usage: haulway records list | show LEVEL | export LEVEL FILE | import FILE [--data-dir DIR]";

    public static int Run(IReadOnlyList<string> args, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        // The number of arguments the subcommand takes after its own name, or -1 when there is
        // none or it is unknown.
        var wanted = args.Count == 0 ? -1 : args[0] switch
        {
            "list" => 0,
            "show" => 1,
            "export" => 2,
            "import" => 1,
            "help" or "--help" or "-h" => 0,
            _ => -1,
        };
        if (wanted < 0)
        {
            return Misuse(stderr, args.Count == 0 ? "records needs a subcommand" : $"unknown records subcommand '{args[0]}'");
        }

        // args[0] is the subcommand, so "export 3 FILE" has a count of 3 and 3 - 1 matches the 2
        // wanted. Past this check args[1] and args[2] can be read without a bounds test wherever
        // the subcommand takes them.
        if (args.Count - 1 != wanted)
        {
            return Misuse(stderr, $"records {args[0]} takes {wanted} argument{(wanted == 1 ? "" : "s")}, not {args.Count - 1}");
        }

        if (args[0] is "help" or "--help" or "-h")
        {
            stdout.WriteLine(Usage);
            return Ok;
        }

        var level = -1;
        if (args[0] is "show" or "export")
        {
            // NumberStyles.Integer takes a sign and surrounding spaces, so "+2" is level 2. Text,
            // "0", negative numbers and numbers too large for an int are refused.
            if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out level) || level < 1)
            {
                return Misuse(stderr, $"LEVEL is a level's number, 1 for the first, not '{args[1]}'");
            }

            // Records count levels from 0, so LEVEL 1 looks up level 0; the messages below add the
            // 1 back.
            level--;
        }

        RunRecord? imported = null;
        if (args[0] == "import")
        {
            imported = ReadRunFile(args[1], out var problem);
            if (imported == null)
            {
                stderr.WriteLine($"haulway records: {problem}");
                return UsageError;
            }
        }

        void Relay(LogLevel logLevel, string line)
        {
            if (logLevel != LogLevel.Info)
            {
                stderr.WriteLine($"haulway records: {line}");
            }
        }

        // These debug settings are static and outlive this call, so the old value is kept here and
        // restored in the finally block. With the console on, a warning could show twice, once
        // there and once through Relay.
        var console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.LineLogged += Relay;
        try
        {
            Directory.CreateDirectory(dataDir);
            // Disposed on leaving the try block, before the finally block runs, so lines logged
            // while the store closes still reach Relay.
            using var records = RunRecords.Open(Path.Combine(dataDir, SettingsStore.FileName));
            // Help has returned and unknown names were refused above, so the last arm can only be
            // import, where a null run has already ended the command.
            return args[0] switch
            {
                "list" => List(records, stdout),
                "show" => Show(records, level, stdout, stderr),
                "export" => Export(records, level, args[2], stdout, stderr),
                _ => Import(records, imported!, stdout, stderr),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"haulway records: cannot use the data folder {dataDir}: {e.Message}");
            return Failed;
        }
        finally
        {
            Debug.LineLogged -= Relay;
            Debug.WriteToConsole = console;
        }
    }

    /// <summary>Reads a run file; null with <paramref name="problem"/> saying why (missing, unreadable, damaged, another version).</summary>
    public static RunRecord? ReadRunFile(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            // The size is tested before reading, so an oversized file is never loaded into memory.
            // A missing file skips the test, since Length would throw for it, and gets its message
            // from ReadAllBytes failing below.
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RunRecordFile.MaxBytes)
            {
                problem = $"{path} is {info.Length} bytes, larger than any run";
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read {path}: {e.Message}";
            return null;
        }

        try
        {
            // Set before the read because an out parameter needs a value on the success path too;
            // a damaged file replaces it in the catch below.
            problem = string.Empty;
            return RunRecordFile.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            problem = $"{path} is {e.Message}";
            return null;
        }
    }

    static int List(RunRecords records, TextWriter stdout)
    {
        if (records.All.Count == 0)
        {
            stdout.WriteLine("no runs recorded yet");
            return Ok;
        }

        // Collects each level once, in ascending order, whatever order the runs are kept in.
        var levels = new SortedSet<int>();
        foreach (var run in records.All)
        {
            levels.Add(run.Level);
        }

        stdout.WriteLine("level  scene  best      runs  date");
        foreach (var level in levels)
        {
            // A level gives up to two rows, day before night; a scene with no run gives none.
            foreach (var scene in new[] { RunScene.Day, RunScene.Night })
            {
                var best = records.Best(level, scene);
                if (best == null)
                {
                    continue;
                }

                var count = 0;
                foreach (var run in records.All)
                {
                    // Scans the whole list again for each row, so the count covers just this level
                    // and scene.
                    count += run.Level == level && run.Scene == scene ? 1 : 0;
                }

                // Each padded width plus the space after it matches the header's columns: 7, 7, 10
                // and 6 characters. The invariant culture keeps dates the same on every machine.
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level + 1,-6} {scene,-6} {RunRecord.FormatTime(best.Seconds),-9} {count,-5} {best.DateUtc:yyyy-MM-dd HH:mm}"));
            }
        }

        return Ok;
    }

    static int Show(RunRecords records, int level, TextWriter stdout, TextWriter stderr)
    {
        var any = false;
        foreach (var run in records.All)
        {
            if (run.Level != level)
            {
                continue;
            }

            any = true;
            // Compares objects, not times, so another run with an equal time is not marked as
            // well. Best is asked per scene, so a day run and a night run can both carry the mark.
            var best = ReferenceEquals(run, records.Best(level, run.Scene)) ? "  best" : string.Empty;
            // Vehicle and rim are stored from 0 and shown from 1; damage is a fraction, so 0.25
            // prints as 25%.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run.DateUtc:yyyy-MM-dd HH:mm}  {run.Scene,-5}  {RunRecord.FormatTime(run.Seconds)}  vehicle {run.Vehicle + 1} rim {run.Rim + 1}  {run.Distance:0} m  damage {run.Damage * 100f:0}%  {run.Steps} steps{best}"));
        }

        if (!any)
        {
            stderr.WriteLine($"haulway records: no run of level {level + 1} is recorded");
            return Failed;
        }

        return Ok;
    }

    static int Export(RunRecords records, int level, string file, TextWriter stdout, TextWriter stderr)
    {
        var best = records.Best(level);
        if (best == null)
        {
            stderr.WriteLine($"haulway records: no run of level {level + 1} is recorded");
            return Failed;
        }

        // Written beside the target and moved over it, so a failed export leaves no half file.
        var full = Path.GetFullPath(file);
        // The same folder as the target keeps the move on one volume. A leftover file of this name
        // is overwritten by the next export.
        var temp = full + ".part";
        try
        {
            File.WriteAllBytes(temp, RunRecordFile.Write(best));
            // Overwriting lets a repeated export replace the earlier file; without it the move
            // would fail when the target exists.
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            stderr.WriteLine($"haulway records: cannot write {full}: {e.Message}");
            return Failed;
        }

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"exported the best run of level {level + 1} ({best.Scene}, {RunRecord.FormatTime(best.Seconds)}) to {full}"));
        return Ok;
    }

    static int Import(RunRecords records, RunRecord run, TextWriter stdout, TextWriter stderr)
    {
        records.Save(run);
        // Flushed before LastWriteError is read, so the success line below is not printed ahead of
        // a write that fails.
        records.Flush();
        if (records.LastWriteError != null)
        {
            stderr.WriteLine($"haulway records: the run could not be saved: {records.LastWriteError}");
            return Failed;
        }

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"imported a run of level {run.Level + 1} ({run.Scene}, {RunRecord.FormatTime(run.Seconds)})"));
        return Ok;
    }

    /// <summary>
    /// Called while Export is handling a failure, so an exception here would hide the message about
    /// the real problem. File.Delete is silent when the file is missing, and a missing folder
    /// raises an IOException that is swallowed.
    /// </summary>
    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the error that matters is already reported.
        }
    }

    /// <summary>
    /// Returns the exit code so that a caller can report and leave in one statement.
    /// </summary>
    static int Misuse(TextWriter stderr, string message)
    {
        stderr.WriteLine($"haulway records: {message}");
        stderr.WriteLine(Usage);
        return UsageError;
    }
}
