using System.Globalization;

namespace Haulway;

/// <summary>The parsed command line (see README.md for the options).</summary>
internal sealed class CommandLine
{
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int? Frames { get; private set; }
    public bool Headless { get; private set; }
    public bool Autopilot { get; private set; }

    /// <summary>With --autopilot keys: the driver that only presses the player's keys drives, in place of the autopilot.</summary>
    public bool AutopilotKeys { get; private set; }

    /// <summary>Headless frames per second from --fps N (each frame 1/N s), or null for 60.</summary>
    public int? Fps { get; private set; }
    public int? DeviceMemoryMb { get; private set; }
    public bool Offline { get; private set; }
    public string? AdsConfig { get; private set; }

    /// <summary>Open the ads inspector from the start (F9 shows and hides it in any window run).</summary>
    public bool AdsInspector { get; private set; }

    /// <summary>The window's size in pixels from --window-size WxH, or null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>Frames per second the window is held to from --fps-cap N (0: as fast as it draws), or null for 60.</summary>
    public int? FpsCap { get; private set; }

    /// <summary>Wait for the display's refresh from --vsync on|off, or null for on (where the display offers it).</summary>
    public bool? VSync { get; private set; }

    /// <summary>--help or -h: print the usage and exit.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>--version: print the version and exit.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>--render-icon FOLDER: write the game's icon in the icon theme's sizes under FOLDER and exit.</summary>
    public string? RenderIconFolder { get; private set; }

    /// <summary>--verbose: the console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>The arguments after "settings", when the settings subcommand was asked for.</summary>
    public List<string>? SettingsArgs { get; private set; }

    /// <summary>The arguments after "records", when the records subcommand was asked for.</summary>
    public List<string>? RecordsArgs { get; private set; }

    /// <summary>--replay FILE: play back a recorded run (headless: check it against its recording) and exit.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on a bad argument returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var line = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2 && !char.IsDigit(args[i + 1][2]))
                {
                    throw new FormatException($"{a} needs a value");
                }

                return args[++i];
            }

            int IntValue()
            {
                var v = Value();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
                    ? n
                    : throw new FormatException($"{a} needs a whole number of 0 or more, not '{v}'");
            }

            (int, int) Size(string v)
            {
                var parts = v.Split('x', 'X');
                return parts.Length == 2
                    && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
                    && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
                    && w is >= 320 and <= 7680 && h is >= 240 and <= 4320
                    ? (w, h)
                    : throw new FormatException($"{a} needs WIDTHxHEIGHT between 320x240 and 7680x4320, not '{v}'");
            }

            try
            {
                if ((line.SettingsArgs ?? line.RecordsArgs) is { } subcommandArgs)
                {
                    // After "settings" or "records", only --data-dir is ours; the rest belongs to the subcommand.
                    if (a == "--data-dir")
                    {
                        line.DataDir = Value();
                    }
                    else
                    {
                        subcommandArgs.Add(a);
                    }

                    continue;
                }

                switch (a)
                {
                    case "settings":
                        line.SettingsArgs = new List<string>();
                        break;
                    case "records":
                        line.RecordsArgs = new List<string>();
                        break;
                    case "--replay":
                        line.ReplayPath = Value();
                        break;
                    case "--scene":
                        line.Scene = Value();
                        break;
                    case "--data-dir":
                        line.DataDir = Value();
                        break;
                    case "--screenshot":
                        line.ScreenshotPath = Value();
                        break;
                    case "--frames":
                        line.Frames = IntValue();
                        break;
                    case "--headless":
                        line.Headless = true;
                        break;
                    case "--autopilot":
                        line.Autopilot = true;
                        if (i + 1 < args.Count && args[i + 1] == "keys")
                        {
                            line.AutopilotKeys = true;
                            i++;
                        }

                        break;
                    case "--fps":
                        var fps = IntValue();
                        line.Fps = fps is >= 1 and <= 1000 ? fps : throw new FormatException($"--fps needs frames per second from 1 to 1000, not {fps}");
                        break;
                    case "--device-memory-mb":
                        line.DeviceMemoryMb = IntValue();
                        break;
                    case "--offline":
                        line.Offline = true;
                        break;
                    case "--ads-config":
                        line.AdsConfig = Value();
                        break;
                    case "--ads-inspector":
                        line.AdsInspector = true;
                        break;
                    case "--window-size":
                        line.WindowSize = Size(Value());
                        break;
                    case "--fps-cap":
                        line.FpsCap = IntValue();
                        break;
                    case "--vsync":
                        line.VSync = Value() switch
                        {
                            "on" => true,
                            "off" => false,
                            var v => throw new FormatException($"--vsync needs on or off, not '{v}'"),
                        };
                        break;
                    case "--help":
                    case "-h":
                        line.ShowHelp = true;
                        break;
                    case "--version":
                        line.ShowVersion = true;
                        break;
                    case "--verbose":
                        line.Verbose = true;
                        break;
                    case "--render-icon":
                        line.RenderIconFolder = Value();
                        break;
                    default:
                        throw new FormatException($"unknown argument '{a}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }

        if (line.Headless && line.ScreenshotPath != null)
        {
            error = "--screenshot draws the window and cannot be used with --headless";
            return null;
        }

        return line;
    }

    public const string Usage = """
        usage:
          haulway                          play in a window
          haulway --scene NAME             start at a scene of the build list
          haulway --data-dir DIR           keep saves, logs and analytics in DIR
          haulway --screenshot FILE [--frames N]   draw N frames (default 120), save a PNG, exit
          haulway --window-size WxH        open the window at this size (default 1280x720)
          haulway --fps-cap N | --vsync on|off   frames per second the window is held to (default 60,
                                           0: uncapped) and waiting for the display's refresh (default on)
          haulway --headless --frames N    run N frames at a fixed 1/60 s with no window, exit 0
          haulway --autopilot              the vehicle drives the level's route by itself
          haulway --autopilot keys         a driver presses the player's keys along the route
          haulway --headless --fps N       headless frames of 1/N s (default 60)
          haulway --device-memory-mb N | --offline | --ads-config FILE
          haulway --ads-inspector          open the ads inspector at start (F9 toggles it)
          haulway --verbose                print every log line, not only warnings and errors
          haulway --render-icon FOLDER     write the icon as FOLDER/hicolor/NxN/apps/haulway.png
          haulway settings list|get KEY|set KEY VALUE [--int|--float|--string]|reset
          haulway records list|show LEVEL|export LEVEL FILE|import FILE   the recorded runs (LEVEL 1 is the first)
          haulway --replay FILE [--headless]   replay a run file; headless: exit 0 when it follows its
                                           recording to the goal, 1 when it drifts, 2 for a bad file
          haulway --help | -h              this text
          haulway --version                the game's version

        exit codes: 0 done, 1 a command could not do its job, 2 bad arguments, 3 no display,
        4 the game stopped on an unexpected error (a crash report is in the data folder)
        every log line goes to DATA_DIR/logs/haulway.log
        """;
}
