using Haulway;
using Haulway.Desktop;
using Haulway.Desktop.Ads;
#if AUTHORING
using Haulway.Authoring;
#endif
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Scenes;
using Haulway.Packages.Ads;

// Before any worker thread starts (see NativeHeap).
NativeHeap.Configure();
return App.Run(args);

namespace Haulway
{
    /// <summary>The executable: reads the command line and composes the engine, the game and a host.</summary>
    internal static class App
    {
        public static int Run(string[] args) => Run(args, addScenes: null);

        /// <summary>Runs the game; <paramref name="addScenes"/> adds scenes after the game's own (tests add their own there).</summary>
        internal static int Run(string[] args, Action<BuildList>? addScenes)
        {
            // SQLite loads on a worker while the command line is read and the log opens.
            SettingsStore.LoadSqliteAhead();
            var line = CommandLine.Parse(args, out var error);
            if (line == null)
            {
                Console.Error.WriteLine($"haulway: {error}");
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }

            if (line.ShowHelp)
            {
                Console.Out.WriteLine(CommandLine.Usage);
                return 0;
            }

            if (line.ShowVersion)
            {
                Console.Out.WriteLine($"haulway {AppVersion.Text}");
                return 0;
            }

            if (line.RenderIconFolder != null)
            {
                return RenderIcon(line.RenderIconFolder);
            }

            // The console shows what needs attention; the log file keeps every line.
            Debug.ConsoleLevel = line.Verbose ? LogLevel.Info : LogLevel.Warning;
            var dataDir = DataFolderCheck.Resolve(line.DataDir ?? DeviceFacts.DefaultDataFolder(), line.DataDir != null ? "--data-dir" : "the data folder", out var folderError);
            if (dataDir == null)
            {
                Console.Error.WriteLine($"haulway: {folderError}");
                return 2;
            }

            if (line.SettingsArgs != null)
            {
                return SettingsCommand.Run(line.SettingsArgs, dataDir, Console.Out, Console.Error);
            }

            if (line.RecordsArgs != null)
            {
                return RecordsCommand.Run(line.RecordsArgs, dataDir, Console.Out, Console.Error);
            }

            RunRecord? replay = null;
            if (line.ReplayPath != null)
            {
                replay = RecordsCommand.ReadRunFile(line.ReplayPath, out var problem);
                if (replay == null)
                {
                    Console.Error.WriteLine($"haulway: {problem}");
                    return 2;
                }

                if (line.Autopilot || line.Scene != null)
                {
                    Console.Error.WriteLine("haulway: --replay drives the recorded run: leave out --autopilot and --scene");
                    return 2;
                }
            }

#if AUTHORING
            // The development tools: drivers on every vehicle, the development scenes in the build list.
            AuthoringTools.Install();
#else
            if (line.Autopilot)
            {
                Console.Error.WriteLine("haulway: this build has no development tools: --autopilot is not available");
                return 2;
            }
#endif

            Debug.OpenFile(dataDir);
            Debug.Log($"haulway {AppVersion.Text} starting: {string.Join(' ', args)}");
            using var crash = new CrashReport(dataDir, Console.Error);
            try
            {
                return crash.Guard(() => RunGame(line, dataDir, addScenes, replay));
            }
            finally
            {
                Debug.CloseFile();
            }
        }

        /// <summary>Who drives this run: the autopilot, the keyboard driver or the player. The choice lasts as long as the run's runtime.</summary>
        static void SetDrivers(CommandLine line)
        {
#if AUTHORING
            Autopilot.EnabledForRun = line.Autopilot && !line.AutopilotKeys;
            KeyboardDriver.EnabledForRun = line.AutopilotKeys;
#endif
        }

        static int RunGame(CommandLine line, string dataDir, Action<BuildList>? addScenes, RunRecord? replay)
        {
            if (line.AutopilotKeys && !line.Headless)
            {
                Console.Error.WriteLine("haulway: --autopilot keys drives headless only: add --headless");
                return 2;
            }

            if (line.Fps != null && !line.Headless)
            {
                Console.Error.WriteLine("haulway: --fps sets the headless frame length: add --headless");
                return 2;
            }

            var device = CreateDevice(line, dataDir);
            var adsConfig = AdsWiring.LoadConfig(line.AdsConfig, out var adsError);
            if (adsConfig == null)
            {
                Console.Error.WriteLine($"haulway: {adsError}");
                return 2;
            }

            var settings = SettingsStore.Open(Path.Combine(dataDir, SettingsStore.FileName));
            if (replay != null)
            {
                // A replay runs on a copy of the settings: it chooses the run's level and vehicle, and must not save them.
                var copy = SettingsStore.InMemory();
                copy.SetMany(settings.List().ToArray());
                settings.Dispose();
                settings = copy;
                return line.Headless ? ReplayHeadless(line, device, settings, replay) : RunWindow(line, device, settings, adsConfig, addScenes, replay);
            }

            return line.Headless ? RunHeadless(line, device, settings, adsConfig, addScenes) : RunWindow(line, device, settings, adsConfig, addScenes);
        }

        /// <summary>Runs the frames asked for (600 by default) at a fixed 1/60 s (or 1/fps) with no window; with the autopilot, until the level is completed.</summary>
        static int RunHeadless(CommandLine line, DeviceFacts device, SettingsStore settings, AdNetworkConfig adsConfig, Action<BuildList>? addScenes)
        {
            using var host = new HeadlessHost(device, settings);
            SetDrivers(line);
            host.FrameSeconds = 1f / (line.Fps ?? 60);
#if AUTHORING
            if (line.AutopilotKeys)
            {
                // The keyboard the driver presses, read by the game as a player's keys.
                KeyboardDriver.Keys = ScriptedInput.Install();
            }
#endif

            using var ads = AdsWiring.Attach(host.Runtime, adsConfig);
            if (!StartScene(line, host.Runtime, addScenes))
            {
                return 2;
            }

#if AUTHORING
            if (line.Autopilot)
            {
                return AutopilotRun.RunToCompletion(host, line.Frames ?? AutopilotRun.DefaultFrameLimit, Console.Out, Console.Error, line.AutopilotKeys ? "keyboard driver" : "autopilot");
            }
#endif

            host.Step(line.Frames ?? 600);
            Debug.Log($"ran {Time.FrameCount} frames of '{SceneManager.GetActiveScene().Name}' without a window");
            return 0;
        }

        /// <summary>Replays a run with no window: 0 when it follows its recording to the goal, 1 when it does not.</summary>
        static int ReplayHeadless(CommandLine line, DeviceFacts device, SettingsStore settings, RunRecord run)
        {
            using var host = new HeadlessHost(device, settings);
            host.FrameSeconds = 1f / (line.Fps ?? 60);
            GameBuildList.Register(host.Runtime.Scenes.BuildList);
            var result = ReplayRun.Run(host, run);
            if (result.Followed)
            {
                Console.Out.WriteLine(result.Message);
                return 0;
            }

            Console.Error.WriteLine($"haulway: {result.Message}");
            return 1;
        }

        /// <summary>Plays in the window until it is closed (or, with --frames or --screenshot, for that many frames); with a run, replays it.</summary>
        static int RunWindow(CommandLine line, DeviceFacts device, SettingsStore settings, AdNetworkConfig adsConfig, Action<BuildList>? addScenes, RunRecord? replay = null)
        {
            // Not waited for: a scene that needs its results first waits for them itself.
            _ = StartWarmUp.Begin();
            using var runtime = new Runtime(device, settings);
            SetDrivers(line);
            using var ads = AdsWiring.Attach(runtime, adsConfig);
            if (replay != null)
            {
                GameBuildList.Register(runtime.Scenes.BuildList);
                ReplayRun.Prepare(settings, replay);
                GameStart.Begin(ReplayRequest.SceneOf(replay));
            }
            else if (!StartScene(line, runtime, addScenes))
            {
                return 2;
            }

            // The saved quality level applies from the first frame.
            if (settings.TryGet(GraphicsKey, out var graphics) && graphics.Type == SettingType.Int)
            {
                QualitySettings.SetQualityLevel((int)graphics.Value);
            }

            // The ad views the network shows, drawn over the game, and the ads inspector (F9).
            using var display = AdsDisplay.Install(runtime, ads.Network, HouseAds.FromContent(Haulway.Game.Content.ContentPaths.TryFindContentRoot()), line.AdsInspector);
            var options = new WindowOptions
            {
                Width = line.WindowSize?.Width ?? 1280,
                Height = line.WindowSize?.Height ?? 720,
                SizeGiven = line.WindowSize != null,
                // A screenshot is drawn at the size asked for, and leaves the player's window where it was.
                PlacementStore = line.ScreenshotPath == null ? settings : null,
                Frames = line.Frames,
                ScreenshotPath = line.ScreenshotPath,
                FixedFrameTime = line.ScreenshotPath != null,
                TargetFps = line.FpsCap ?? 60,
                VSync = line.VSync ?? true,
                ScreenshotFolder = Path.Combine(device.DataFolder, "screenshots"),
            };
            return WindowHost.Run(runtime, options, Console.Error);
        }

        static int RenderIcon(string folder)
        {
            try
            {
                foreach (var file in IconWriter.Write(Path.GetFullPath(folder)))
                {
                    Console.Out.WriteLine(file);
                }

                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"haulway: cannot write the icon in {folder}: {e.Message}");
                return 1;
            }
        }

        /// <summary>The saved quality level's key.</summary>
        const string GraphicsKey = Haulway.Game.Core.SavedKeys.GraphicsKey;

        static bool StartScene(CommandLine line, Runtime runtime, Action<BuildList>? addScenes)
        {
            GameBuildList.Register(runtime.Scenes.BuildList);
            addScenes?.Invoke(runtime.Scenes.BuildList);
            var start = line.Scene ?? SceneNames.Privacy;
            if (runtime.Scenes.BuildList.IndexOf(start) < 0)
            {
                Console.Error.WriteLine($"haulway: no scene named '{start}'; the scenes are {string.Join(", ", runtime.Scenes.BuildList.Names)}");
                return false;
            }

            GameStart.Begin(start);
            return true;
        }

        static DeviceFacts CreateDevice(CommandLine line, string dataDir) => new()
        {
            DataFolder = dataDir,
            TotalMemoryMb = line.DeviceMemoryMb ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
            Reachability = line.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork,
        };
    }
}
