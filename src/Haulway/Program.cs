using Haulway;
using Haulway.Engine;
using Haulway.Game.Scenes;

return App.Run(args);

namespace Haulway
{
    /// <summary>The executable: reads the command line and composes the engine, the game and a host.</summary>
    internal static class App
    {
        public static int Run(string[] args)
        {
            var line = CommandLine.Parse(args, out var error);
            if (line == null)
            {
                Console.Error.WriteLine($"haulway: {error}");
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }

            var dataDir = Path.GetFullPath(line.DataDir ?? DeviceFacts.DefaultDataFolder());
            if (line.SettingsArgs != null)
            {
                return SettingsCommand.Run(line.SettingsArgs, dataDir, Console.Out, Console.Error);
            }

            Directory.CreateDirectory(dataDir);
            Debug.OpenFile(dataDir);
            try
            {
                var device = CreateDevice(line, dataDir);
                var settings = SettingsStore.Open(Path.Combine(dataDir, SettingsStore.FileName));
                using var host = new HeadlessHost(device, settings);
                GameBuildList.Register(host.Runtime.Scenes.BuildList);
                var start = line.Scene ?? SceneNames.Privacy;
                if (host.Runtime.Scenes.BuildList.IndexOf(start) < 0)
                {
                    Console.Error.WriteLine($"haulway: no scene named '{start}'; the scenes are {string.Join(", ", host.Runtime.Scenes.BuildList.Names)}");
                    return 2;
                }

                if (!line.Headless)
                {
                    Console.Error.WriteLine("haulway: the game window is not built yet; running the start scene without a window for 600 frames");
                }

                SceneManager.LoadScene(start);
                host.Step(line.Frames ?? 600);
                Debug.Log($"ran {Time.FrameCount} frames of '{SceneManager.GetActiveScene().Name}' without a window");
                return 0;
            }
            finally
            {
                Debug.CloseFile();
            }
        }

        static DeviceFacts CreateDevice(CommandLine line, string dataDir) => new()
        {
            DataFolder = dataDir,
            TotalMemoryMb = line.DeviceMemoryMb ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
            Reachability = line.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork,
        };
    }
}
