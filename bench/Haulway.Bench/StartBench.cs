using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Haulway.Bench;

/// <summary>
/// Start-up of the game against a bare raylib "hello window": each started in turn as a fresh process,
/// timed from the start of the process to its first drawn frame (the game's "window: first frame
/// drawn" log line, the hello window's own report of the same moment); medians of the turns. The game
/// is timed twice: as a player starts it (the privacy notice, or the loading bar once accepted, is its
/// first frame) and started straight into the menu yard (the whole menu built before its first frame).
/// </summary>
public static class StartBench
{
    /// <summary>"start GAME [GAME ...] [--runs N]": each GAME is a game executable (a shipped build to judge); several take their turns in the same runs.</summary>
    public static int Run(string[] args)
    {
        var games = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(Path.GetFullPath).ToList();
        if (games.Count == 0 || games.Any(g => !File.Exists(g)))
        {
            Console.Error.WriteLine("start benchmark: give the game's executable (a shipped build), or several, as the first arguments");
            return 2;
        }

        var at = Array.IndexOf(args, "--runs");
        var runs = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 5;
        var playerMs = games.Select(_ => new List<double>()).ToArray();
        var menuMs = games.Select(_ => new List<double>()).ToArray();
        var helloMs = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            for (var g = 0; g < games.Count; g++)
            {
                playerMs[g].Add(TimeGame(games[g], null));
                menuMs[g].Add(TimeGame(games[g], "Main_Scene"));
            }

            helloMs.Add(TimeHello());
        }

        for (var g = 0; g < games.Count; g++)
        {
            if (games.Count > 1)
            {
                Console.WriteLine(games[g]);
            }

            Print("game, as started:  ", playerMs[g]);
            Print("game, into menu:   ", menuMs[g]);
        }

        Print("hello window:      ", helloMs);
        for (var g = 0; g < games.Count; g++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio {Median(playerMs[g]) / Median(helloMs):0.00} as started, {Median(menuMs[g]) / Median(helloMs):0.00} into the menu{(games.Count > 1 ? $" ({games[g]})" : "")}"));
        }

        Console.WriteLine($"load {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }

    static void Print(string name, List<double> ms) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}{string.Join(" ", ms.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} ms -> median {Median(ms):0} ms"));

    /// <summary>Milliseconds to the first drawn frame of a fresh data folder, started at <paramref name="scene"/> (null: as a player starts it).</summary>
    static double TimeGame(string game, string? scene)
    {
        var data = Directory.CreateTempSubdirectory("haulway-start").FullName;
        var info = new ProcessStartInfo(game) { ArgumentList = { "--data-dir", data, "--frames", "2" }, RedirectStandardOutput = true, RedirectStandardError = true };
        if (scene != null)
        {
            info.ArgumentList.Add("--scene");
            info.ArgumentList.Add(scene);
        }

        var start = DateTime.UtcNow;
        var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = File.ReadLines(Path.Combine(data, "logs", "haulway.log")).First(l => l.Contains("window: first frame drawn", StringComparison.Ordinal));
        var stamp = DateTime.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        return (stamp - start).TotalMilliseconds;
    }

    static double TimeHello()
    {
        var start = DateTime.UtcNow;
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (!self.EndsWith("Haulway.Bench", StringComparison.Ordinal))
        {
            info.ArgumentList.Add(typeof(StartBench).Assembly.Location);
        }

        info.ArgumentList.Add("hello-window");
        var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var ticks = long.Parse(output.Split('\n').First(l => l.StartsWith("first frame ", StringComparison.Ordinal))["first frame ".Length..], CultureInfo.InvariantCulture);
        return (new DateTime(ticks, DateTimeKind.Utc) - start).TotalMilliseconds;
    }

    /// <summary>"hello-window": opens a window, draws one frame with a line of text, says when.</summary>
    public static int Hello()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "hello");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.DrawText("hello", 20, 20, 20, Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine($"first frame {DateTime.UtcNow.Ticks}");
        Raylib.CloseWindow();
        return 0;
    }

    static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
