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
    /// <summary>"start GAME [--runs N]": GAME is the game's executable (the shipped build to judge).</summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("start benchmark: give the game's executable (a shipped build) as the first argument");
            return 2;
        }

        var game = Path.GetFullPath(args[0]);
        var runs = args.Length > 2 && args[1] == "--runs" ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
        var playerMs = new List<double>();
        var menuMs = new List<double>();
        var helloMs = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            playerMs.Add(TimeGame(game, null));
            menuMs.Add(TimeGame(game, "Main_Scene"));
            helloMs.Add(TimeHello());
        }

        Print("game, as started:  ", playerMs);
        Print("game, into menu:   ", menuMs);
        Print("hello window:      ", helloMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio {Median(playerMs) / Median(helloMs):0.00} as started, {Median(menuMs) / Median(helloMs):0.00} into the menu; load {File.ReadAllText("/proc/loadavg").Trim()}"));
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
