using System.Diagnostics;
using System.Globalization;
using Haulway.Authoring;
using Haulway.Desktop;
using Haulway.Desktop.Ads;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Scenes;
using Raylib_cs;

namespace Haulway.Bench;

/// <summary>
/// The real scenes against a bare raylib loop drawing the same work. Each scene (day and night levels
/// driven by the autopilot, the menu, the garage) runs in its own process at a quality level, settles,
/// and records one frame's draws (meshes with their transforms and tints, the UI's shapes, glyphs and
/// textures); a second process replays that recording with raylib's default shader in a window of the
/// same size and multisampling. Rounds alternate game and bare, so load on the machine falls on both
/// alike; the figures are medians over rounds of the per-round median frame time. A counting round
/// under Mesa's HUD (primitives in, fragments shaded) shows both sides draw the same amount. Both
/// processes set the C allocator up as the shipped game does: left to its defaults, a process whose heap
/// top is the rasteriser's binned frame gives it back and faults it in again every frame, which is the
/// history of that heap, not the cost of the draws.
/// </summary>
public static class SceneBench
{
    public const int Width = 1280;
    public const int Height = 720;

    sealed record SceneCase(string Name, string Scene, bool Autopilot, bool OpenGarage);

    static readonly SceneCase[] Cases =
    {
        new("day", SceneNames.GameScene, true, false),
        new("night", SceneNames.GamePlayNight, true, false),
        new("menu", SceneNames.MainScene, false, false),
        new("garage", SceneNames.MainScene, false, true),
    };

    /// <summary>
    /// One process's answer: median and mean frame time, managed bytes per frame, peak resident memory,
    /// and the processor time of all its threads per frame (the software rasteriser's workers
    /// included), and its slowest frame. Processor time is the work done, which other programs on the
    /// machine change far less than they change the time a frame takes.
    /// </summary>
    readonly record struct Sample(double MedianMs, double MeanMs, double BytesPerFrame, double PeakRssMb, double CpuMs, double WorstMs);

    /// <summary>"scenes [--rounds N] [--frames N] [--only NAME] [--quality Q,...]": the whole comparison.</summary>
    public static int Run(string[] args)
    {
        var rounds = Option(args, "--rounds", 3);
        var frames = Option(args, "--frames", 90);
        var only = StringOption(args, "--only");
        var qualities = (StringOption(args, "--quality") ?? $"{QualitySettings.DefaultLevel},0").Split(',').Select(int.Parse).ToArray();
        // With --multisample the game's window is multisampled as the level's smoothing asks (and the
        // bare window alike) instead of the smoothing pass: to compare the two ways of smoothing.
        var multisample = Array.IndexOf(args, "--multisample") >= 0;
        var problem = Interop.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"scene benchmark: {problem}; run it under xvfb-run");
            return 3;
        }

        var work = Directory.CreateTempSubdirectory("haulway-scenes").FullName;
        var cases = Cases.Where(c => only == null || c.Name == only).ToArray();
        var configs = cases.SelectMany(c => qualities.Select(q => (Case: c, Quality: q))).ToArray();
        Console.WriteLine($"scene benchmark: {Width}x{Height}, window {(multisample ? "multisampled as the level asks" : "not multisampled (the game smooths edges in a pass of its own)")}, {frames} timed frames a process, {rounds} alternating rounds, {Environment.ProcessorCount} cores, load {LoadAverage()}");

        var game = configs.ToDictionary(c => c, _ => new List<Sample>());
        var bare = configs.ToDictionary(c => c, _ => new List<Sample>());
        var counts = new Dictionary<(SceneCase, int), (string Game, string Bare)>();
        foreach (var c in configs)
        {
            var folder = Path.Combine(work, $"{c.Case.Name}-q{c.Quality}");
            // The recording pass also warms the file cache for both sides.
            Child(GameArgs(c.Case, c.Quality, frames, folder, multisample), null);
            var g = Counters(GameArgs(c.Case, c.Quality, 30, null, multisample), Path.Combine(folder, "hud-game"));
            var b = Counters(BareArgs(folder, c.Quality, 30, multisample), Path.Combine(folder, "hud-bare"));
            counts[c] = (g, b);
        }

        for (var r = 0; r < rounds; r++)
        {
            Console.WriteLine($"round {r + 1} of {rounds}, load {LoadAverage()}");
            foreach (var c in configs)
            {
                var folder = Path.Combine(work, $"{c.Case.Name}-q{c.Quality}");
                game[c].Add(Child(GameArgs(c.Case, c.Quality, frames, null, multisample), null));
                bare[c].Add(Child(BareArgs(folder, c.Quality, frames, multisample), null));
            }
        }

        Console.WriteLine();
        // A round's game and bare processes run one after the other, so they share that moment's load:
        // the median of the rounds' own ratios is the steadier figure on a busy machine.
        Console.WriteLine("| scene | quality | game ms | bare ms | ratio | ratio of rounds | cpu ms a frame: game / bare | cpu ratio | primitives, fragments: game / bare | peak RSS game / bare MB | worst frame ms: game / bare |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var c in configs)
        {
            var gm = Median(game[c].Select(s => s.MedianMs));
            var bm = Median(bare[c].Select(s => s.MedianMs));
            var paired = Median(game[c].Zip(bare[c], (g, b) => g.MedianMs / b.MedianMs));
            var gc = Median(game[c].Select(s => s.CpuMs));
            var bc = Median(bare[c].Select(s => s.CpuMs));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {c.Case.Name} | {QualitySettings.Names[c.Quality]} | {gm:0.0} | {bm:0.0} | {gm / bm:0.00} | {paired:0.00} | {gc:0.0} / {bc:0.0} | {gc / bc:0.00} | {counts[c].Game} / {counts[c].Bare} | {game[c].Max(s => s.PeakRssMb):0} / {bare[c].Max(s => s.PeakRssMb):0} | {Median(game[c].Select(s => s.WorstMs)):0.0} / {Median(bare[c].Select(s => s.WorstMs)):0.0} |"));
        }

        Console.WriteLine($"rounds per scene: {string.Join(", ", configs.Select(c => $"{c.Case.Name} q{c.Quality} game {string.Join(" ", game[c].Select(s => s.MedianMs.ToString("0.0", CultureInfo.InvariantCulture)))} bare {string.Join(" ", bare[c].Select(s => s.MedianMs.ToString("0.0", CultureInfo.InvariantCulture)))}"))}");
        Console.WriteLine($"recordings kept in {work}");
        return 0;
    }

    static string[] GameArgs(SceneCase c, int quality, int frames, string? export, bool multisample)
    {
        var list = new List<string> { "scene-game", c.Name, "--quality", quality.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        if (multisample && QualitySettings.Levels[quality].AntiAliasing >= 4)
        {
            list.Add("--multisample");
        }

        if (export != null)
        {
            list.Add("--export");
            list.Add(export);
        }

        return list.ToArray();
    }

    /// <summary>The bare window is multisampled exactly when the game's is.</summary>
    static string[] BareArgs(string folder, int quality, int frames, bool multisample) =>
        new[] { "scene-bare", folder, "--msaa", multisample ? QualitySettings.Levels[quality].AntiAliasing.ToString(CultureInfo.InvariantCulture) : "0", "--frames", frames.ToString(CultureInfo.InvariantCulture) };

    /// <summary>Runs a child under Mesa's HUD, dumping its counters; answers "primitives, fragments" per frame, the median of the last samples.</summary>
    static string Counters(string[] args, string dump)
    {
        Directory.CreateDirectory(dump);
        Child(args, new Dictionary<string, string>
        {
            ["GALLIUM_HUD"] = "ia-primitives,ps-invocations",
            ["GALLIUM_HUD_PERIOD"] = "0.1",
            ["GALLIUM_HUD_DUMP_DIR"] = dump,
        });
        return $"{Last(Path.Combine(dump, "ia_primitives"))}, {Last(Path.Combine(dump, "ps_invocations"))}";
    }

    static string Last(string file)
    {
        if (!File.Exists(file))
        {
            return "?";
        }

        var values = File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => double.Parse(l.Split(' ')[^1], CultureInfo.InvariantCulture)).ToArray();
        // The last few samples: the steady frames after the scene settled.
        var tail = values.Skip(Math.Max(0, values.Length - 5)).ToList();
        return tail.Count == 0 ? "?" : Median(tail).ToString("0", CultureInfo.InvariantCulture);
    }

    static Sample Child(string[] args, Dictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (!Environment.ProcessPath!.EndsWith("Haulway.Bench", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(typeof(SceneBench).Assembly.Location);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var pair in environment ?? new Dictionary<string, string>())
        {
            start.Environment[pair.Key] = pair.Value;
        }

        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            throw new InvalidOperationException($"{string.Join(' ', args)} failed ({p.ExitCode}): {output}\n{errors.Result}");
        }

        var v = line.Split(' ').Skip(1).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return new Sample(v[0], v[1], v[2], v[3], v[4], v[5]);
    }

    static void Report(List<double> frameMs, double bytesPerFrame, TimeSpan cpu)
    {
        var cpuMs = cpu.TotalMilliseconds / Math.Max(1, frameMs.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {Median(frameMs):0.000} {frameMs.Average():0.000} {bytesPerFrame:0.0} {PeakRssMb():0.0} {cpuMs:0.000} {frameMs.DefaultIfEmpty(0).Max():0.000}"));
    }

    /// <summary>"scene-game NAME --quality Q --frames N [--export DIR] [--screenshot FILE] [--multisample]": the real scene in the real window, timed after it settles.</summary>
    public static int RunGame(string[] args)
    {
        var c = Cases.Single(x => x.Name == args[0]);
        var quality = Option(args, "--quality", QualitySettings.DefaultLevel);
        var frames = Option(args, "--frames", 90);
        var export = StringOption(args, "--export");
        var shot = StringOption(args, "--screenshot");
        var data = Directory.CreateTempSubdirectory("haulway-scene-data").FullName;
        // The recording of a frame reads the geometry of the meshes it drew back from memory.
        GpuCache.KeepGeometryInMemory = export != null;
        Haulway.Engine.Debug.WriteToConsole = false;
        var device = new DeviceFacts { DataFolder = data, TotalMemoryMb = 8192, Reachability = NetworkReachability.ReachableViaLocalAreaNetwork };
        var settings = SettingsStore.Open(Path.Combine(data, SettingsStore.FileName));
        // The menu applies the saved level when it opens, and a first start saves the highest the
        // device allows: saved here as a later start, the menu and garage run at the level asked for.
        settings.SetInt(Haulway.Game.Core.SavedKeys.GraphicsKey, quality);
        settings.SetInt(Haulway.Game.Core.PlayerPrefKeys.FirstTimePlayedKey, 1);
        Haulway.Game.Core.SavedKeys.PlayerName.Write(settings, "Player");
        using var runtime = new Runtime(device, settings);
        var config = AdsWiring.LoadConfig(null, out var error) ?? throw new InvalidOperationException(error);
        using var ads = AdsWiring.Attach(runtime, config);
        AuthoringTools.Install();
        Autopilot.EnabledForRun = c.Autopilot;
        GameBuildList.Register(runtime.Scenes.BuildList);
        GameStart.Begin(c.Scene);
        QualitySettings.SetQualityLevel(quality);
        using var display = AdsDisplay.Install(runtime, ads.Network, HouseAds.FromContent(Haulway.Game.Content.ContentPaths.FindContentRoot()), false);

        // The scene settles first: the level is built and the autopilot under way, the menu's fades
        // done, the garage's camera at its place.
        var settle = c.OpenGarage ? 240 : 150;
        var times = new List<double>(frames);
        var clock = new Stopwatch();
        long bytesBefore = 0;
        long bytesAfter = 0;
        TimeSpan cpuBefore = default;
        TimeSpan cpuAfter = default;
        var count = 0;
        var options = new WindowOptions
        {
            Width = Width,
            Height = Height,
            FixedFrameTime = true,
            TargetFps = 0,
            VSync = false,
            Audio = false,
            Multisampling = Array.IndexOf(args, "--multisample") >= 0,
            Frames = settle + frames + 1,
        };
        var code = WindowHost.Run(runtime, options, Console.Error, renderer =>
        {
            count++;
            if (c.OpenGarage && count == 30)
            {
                GameObject.Find("GarageButton")!.GetComponent<Button>()!.OnClick.Invoke();
            }

            if (count == settle - 2 && shot != null)
            {
                // The settled frame just drawn, as the player sees it, before the timed frames begin.
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
            }

            if (count == settle - 1 && export != null)
            {
                renderer.RecordNextFrame(recording => recording.Save(export));
            }

            if (count == settle)
            {
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                cpuBefore = Environment.CpuUsage.TotalTime;
                clock.Start();
            }
            else if (count > settle)
            {
                times.Add(clock.Elapsed.TotalMilliseconds);
                clock.Restart();
                bytesAfter = GC.GetAllocatedBytesForCurrentThread();
                cpuAfter = Environment.CpuUsage.TotalTime;
            }
        });
        Autopilot.EnabledForRun = false;
        if (code != 0)
        {
            return code;
        }

        Report(times, (double)(bytesAfter - bytesBefore) / Math.Max(1, times.Count), cpuAfter - cpuBefore);
        return 0;
    }

    /// <summary>"scene-bare DIR --msaa 0|4 --frames N [--screenshot FILE]": a plain raylib loop over a recorded frame, with raylib's default shader.</summary>
    public static int RunBare(string[] args)
    {
        var folder = args[0];
        var msaa = Option(args, "--msaa", 0);
        var frames = Option(args, "--frames", 90);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa >= 4 ? ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.SetTargetFPS(0);
        var content = WindowHost.FindContentFolder()!;
        var times = new List<double>(frames);
        var cpu = TimeSpan.Zero;
        try
        {
            using var replay = new BareReplay(folder, Path.Combine(content, "fonts"));
            foreach (var kind in (StringOption(args, "--skip") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                replay.Skip.Add(Enum.Parse<DrawOpKind>(kind));
            }

            replay.SkipMesh = Option(args, "--skip-mesh", -1);
            if (replay.SkipMesh >= 0)
            {
                replay.Skip.Add(DrawOpKind.ClearDepth);
            }

            if (Array.IndexOf(args, "--list-large") >= 0)
            {
                replay.ListLarge(Console.Out, Width * Height / 4);
            }
            for (var i = 0; i < 30; i++)
            {
                replay.Frame();
            }

            var cpuBefore = Environment.CpuUsage.TotalTime;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                replay.Frame();
                times.Add(clock.Elapsed.TotalMilliseconds);
                clock.Restart();
            }

            cpu = Environment.CpuUsage.TotalTime - cpuBefore;

            var shot = StringOption(args, "--screenshot");
            if (shot != null)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        Report(times, 0, cpu);
        return 0;
    }

    static double PeakRssMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return 0;
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes ("?" where there is no /proc).</summary>
    internal static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    /// <summary>The middle value (the mean of the two middle ones for an even count), NaN for none.</summary>
    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v >= 0 ? v : fallback;
    }

    static string? StringOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
