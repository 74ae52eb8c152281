using System.Diagnostics;
using System.Globalization;
using Haulway.Game.Core;

namespace Haulway.Bench;

/// <summary>
/// Resident memory of a game build against the bare replay of the same scene. Each side is started as a
/// fresh process, left to run for a while (the game in the menu yard as a returning player starts it,
/// and driving the first level under the autopilot; the bare replay drawing the recorded frame of each),
/// and read from /proc before it is stopped: its peak (VmHWM) and current (VmRSS) resident size, and
/// where the resident pages sit, summed by mapping. Rounds alternate the four; the figures are medians.
/// </summary>
public static class MemoryBench
{
    /// <summary>The kinds of mapping the resident pages are summed by, in the order they are printed.</summary>
    static readonly string[] Kinds =
    {
        "libLLVM", "Mesa driver", "other .so", "executable image", "managed assemblies", "managed GC", "JIT code", "native heap", "X shared images", "other anon", "other files",
    };

    /// <summary>
    /// "memory GAME [GAME ...] [--rounds N] [--seconds S]": each GAME is a game executable (a shipped build to
    /// judge, or a script that starts one); several are measured in the same alternating rounds, so builds
    /// can be told apart on a machine whose load moves.
    /// </summary>
    public static int Run(string[] args)
    {
        var games = Games(args);
        if (games.Count == 0 || games.Any(g => !File.Exists(g)))
        {
            Console.Error.WriteLine("memory benchmark: give the game's executable (a shipped build), or several, as the first arguments");
            return 2;
        }

        var problem = Haulway.Desktop.Interop.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"memory benchmark: {problem}; run it under xvfb-run");
            return 3;
        }

        var rounds = Option(args, "--rounds", 3);
        var seconds = Option(args, "--seconds", 60);
        var work = Directory.CreateTempSubdirectory("haulway-memory").FullName;
        // The bare sides replay the menu's frame and the day level's, recorded once by the scene
        // benchmark's game side (which drives level 1 under the autopilot).
        var menuRecording = Path.Combine(work, "menu-recording");
        var levelRecording = Path.Combine(work, "level-recording");
        Run(Self("scene-game", "menu", "--frames", "5", "--export", menuRecording), TimeSpan.Zero);
        Run(Self("scene-game", "day", "--frames", "5", "--export", levelRecording), TimeSpan.Zero);

        var names = Labels(games);
        var starts = new List<(string Side, Func<ProcessStartInfo> Start)>();
        foreach (var level in new[] { false, true })
        {
            var scene = level ? "level 1" : "menu";
            for (var g = 0; g < games.Count; g++)
            {
                var game = games[g];
                starts.Add((games.Count == 1 ? scene : $"{scene} {names[g]}", () => GameStart(game, work, level)));
            }

            var recording = level ? levelRecording : menuRecording;
            starts.Add(($"bare {scene}", () => Bare(recording)));
        }

        var sides = starts.Select(s => s.Side).ToArray();
        var samples = sides.ToDictionary(s => s, _ => new List<Sample>());
        Console.WriteLine($"memory benchmark: {string.Join(", ", games.Select((g, i) => $"{names[i]} = {g}"))}; {seconds} s a process, {rounds} alternating rounds, {Environment.ProcessorCount} cores, load {SceneBench.LoadAverage()}");
        for (var r = 0; r < rounds; r++)
        {
            Console.WriteLine($"round {r + 1} of {rounds}, load {SceneBench.LoadAverage()}");
            foreach (var (side, start) in starts)
            {
                samples[side].Add(Run(start(), TimeSpan.FromSeconds(seconds)));
            }
        }

        Console.WriteLine();
        Console.WriteLine($"| MB (median of {rounds}) | {string.Join(" | ", sides)} |");
        Console.WriteLine($"| --- |{string.Concat(sides.Select(_ => " --- |"))}");
        Row("peak RSS (VmHWM)", sides.Select(s => samples[s].Select(x => x.PeakMb)));
        Row("RSS (VmRSS)", sides.Select(s => samples[s].Select(x => x.RssMb)));
        foreach (var kind in Kinds)
        {
            Row($"  {kind}", sides.Select(s => samples[s].Select(x => x.ByKind.GetValueOrDefault(kind))));
        }

        Console.WriteLine($"peak RSS per round: {string.Join(", ", sides.Select(s => $"{s} {string.Join(" ", samples[s].Select(x => x.PeakMb.ToString("0", CultureInfo.InvariantCulture)))}"))}; load {SceneBench.LoadAverage()}");
        // The recordings and the runs' data folders go with the run.
        Directory.Delete(work, recursive: true);
        return 0;
    }

    /// <summary>The leading arguments before the first option, as full paths.</summary>
    static List<string> Games(string[] args) =>
        args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(Path.GetFullPath).ToList();

    /// <summary>A short name for each build: the name of the folder it sits in, or of the file where the folders are alike.</summary>
    static string[] Labels(IReadOnlyList<string> games)
    {
        var folders = games.Select(g => Path.GetFileName(Path.GetDirectoryName(g)) ?? g).ToArray();
        var files = games.Select(Path.GetFileName).ToArray();
        var byFolder = folders.Distinct().Count() == games.Count;
        var byFile = files.Distinct().Count() == games.Count;
        return games.Select((g, i) => byFolder ? folders[i] : byFile ? files[i]! : $"#{i + 1}").ToArray();
    }

    sealed record Sample(double PeakMb, double RssMb, Dictionary<string, double> ByKind);

    static void Row(string name, IEnumerable<IEnumerable<double>> values) =>
        Console.WriteLine($"| {name} | {string.Join(" | ", values.Select(v => SceneBench.Median(v).ToString("0.0", CultureInfo.InvariantCulture)))} |");

    /// <summary>The game from a fresh data folder of a returning player: privacy accepted and the key hint seen, so the first frames are those of every later start.</summary>
    static ProcessStartInfo GameStart(string game, string work, bool level)
    {
        var data = Directory.CreateDirectory(Path.Combine(work, $"data-{Guid.NewGuid():N}")).FullName;
        foreach (var key in new[] { SavedKeys.PrivacyAcceptedKey, SavedKeys.KeyHintSeen.Key })
        {
            Run(new ProcessStartInfo(game) { ArgumentList = { "settings", "set", key, "1", "--int", "--data-dir", data } }, TimeSpan.Zero);
        }

        var info = new ProcessStartInfo(game) { ArgumentList = { "--data-dir", data } };
        if (level)
        {
            info.ArgumentList.Add("--scene");
            info.ArgumentList.Add(SceneNames.GameScene);
            info.ArgumentList.Add("--autopilot");
        }

        return info;
    }

    /// <summary>The bare replay of a recorded frame, drawn until it is stopped.</summary>
    static ProcessStartInfo Bare(string recording) => Self("scene-bare", recording, "--msaa", "0", "--frames", "100000000");

    /// <summary>This benchmark's own executable with <paramref name="args"/>.</summary>
    static ProcessStartInfo Self(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self);
        if (!self.EndsWith("Haulway.Bench", StringComparison.Ordinal))
        {
            info.ArgumentList.Add(typeof(MemoryBench).Assembly.Location);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return info;
    }

    /// <summary>Runs a process; with a time, reads its memory once that time has passed and stops it, else waits for it to end.</summary>
    static Sample Run(ProcessStartInfo info, TimeSpan time)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (time == TimeSpan.Zero)
        {
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException($"{info.FileName} {string.Join(' ', info.ArgumentList)} failed ({p.ExitCode}): {output.Result}\n{errors.Result}");
            }

            return new Sample(0, 0, new Dictionary<string, double>());
        }

        if (p.WaitForExit(time))
        {
            throw new InvalidOperationException($"{info.FileName} {string.Join(' ', info.ArgumentList)} ended early ({p.ExitCode}): {output.Result}\n{errors.Result}");
        }

        // The process's own executable, not the file it was started from: a script that starts the game
        // hands its process over to it.
        var sample = Read(p.Id, new FileInfo($"/proc/{p.Id}/exe").LinkTarget ?? info.FileName);
        p.Kill();
        p.WaitForExit();
        return sample;
    }

    static Sample Read(int pid, string executable)
    {
        double peak = 0;
        double rss = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                peak = Kb(line) / 1024.0;
            }
            else if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = Kb(line) / 1024.0;
            }
        }

        return new Sample(peak, rss, ByKind(File.ReadAllLines($"/proc/{pid}/smaps"), executable));
    }

    /// <summary>
    /// Resident MB per kind of mapping. Anonymous memory is told apart by the reservation it sits in: the
    /// garbage collector reserves one range of many gigabytes for its regions, malloc's arenas are 64 MB
    /// reservations (and the brk heap), the runtime maps its generated code through a memory file.
    /// </summary>
    internal static Dictionary<string, double> ByKind(IReadOnlyList<string> smaps, string executable)
    {
        var mappings = new List<(ulong Start, ulong End, string Path, double RssKb)>();
        foreach (var line in smaps)
        {
            // A mapping's header starts with its address range ("start-end perms ..."); its fields with "Name:".
            var space = line.IndexOf(' ');
            if (space > 0 && line[..space].All(c => c == '-' || char.IsAsciiHexDigit(c)))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                var range = parts[0].Split('-');
                mappings.Add((ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture), ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture), parts.Length > 5 ? parts[5].Trim() : "", 0));
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal) && mappings.Count > 0)
            {
                var m = mappings[^1];
                mappings[^1] = m with { RssKb = Kb(line) };
            }
        }

        // Runs of adjacent anonymous mappings form one reservation.
        var reservation = new ulong[mappings.Count];
        for (var i = 0; i < mappings.Count;)
        {
            var j = i;
            while (j + 1 < mappings.Count && mappings[j + 1].Path.Length == 0 && mappings[j].Path.Length == 0 && mappings[j + 1].Start == mappings[j].End)
            {
                j++;
            }

            for (var k = i; k <= j; k++)
            {
                reservation[k] = mappings[j].End - mappings[i].Start;
            }

            i = j + 1;
        }

        var result = Kinds.ToDictionary(k => k, _ => 0.0);
        for (var i = 0; i < mappings.Count; i++)
        {
            var (_, _, path, kb) = mappings[i];
            result[Kind(path, reservation[i], executable)] += kb / 1024.0;
        }

        return result;
    }

    static string Kind(string path, ulong reservation, string executable)
    {
        const ulong Mb = 1024 * 1024;
        if (path.Contains("libLLVM", StringComparison.Ordinal))
        {
            return "libLLVM";
        }

        if (path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libgallium", StringComparison.Ordinal) || path.Contains("mesa", StringComparison.OrdinalIgnoreCase) || path.Contains("libGL", StringComparison.Ordinal))
        {
            return "Mesa driver";
        }

        if (path.Contains(".so", StringComparison.Ordinal))
        {
            return "other .so";
        }

        if (path == executable)
        {
            return "executable image";
        }

        if (path.EndsWith(".dll", StringComparison.Ordinal))
        {
            return "managed assemblies";
        }

        if (path.Contains("doublemapper", StringComparison.Ordinal))
        {
            return "JIT code";
        }

        if (path.StartsWith("/SYSV", StringComparison.Ordinal) || path.StartsWith("/dev/shm", StringComparison.Ordinal) || path.StartsWith("/memfd:", StringComparison.Ordinal))
        {
            return "X shared images";
        }

        if (path == "[heap]")
        {
            return "native heap";
        }

        if (path.Length == 0)
        {
            return reservation >= 1024 * Mb ? "managed GC" : reservation % (64 * Mb) == 0 ? "native heap" : "other anon";
        }

        return path.StartsWith('[') ? "other anon" : "other files";
    }

    static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
