using System.Diagnostics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Frontend;
using Haulway.Packages.AndroidBridge;
using Raylib_cs;

namespace Haulway.Desktop;

/// <summary>How the game window is opened and run.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public string Title { get; set; } = "Haulway";

    /// <summary>Frames per second the loop is held to (0: as fast as it goes).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Waits for the display's refresh before showing a frame, where the display offers it (a virtual
    /// X server does not: there the frame cap alone holds the rate).</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Stop after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; set; }

    /// <summary>Save a PNG here after the last frame (with <see cref="Frames"/>, default 120).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Folder where F2 saves a screenshot of the window (null: F2 does nothing). F2, since raylib itself
    /// answers F12 with a screenshot in the working directory.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Each frame advances the game by exactly 1/60 s, whatever the real time (reproducible screenshots).</summary>
    public bool FixedFrameTime { get; set; }

    /// <summary>
    /// Opens the window with four-sample multisampling (for comparisons). By default it is not: the
    /// quality level's edge smoothing is a screen-space pass, four times cheaper on a software
    /// rasteriser and switched with the level at once.
    /// </summary>
    public bool Multisampling { get; set; }

    /// <summary>The folder with fonts/ (null: found next to the program or above it).</summary>
    public string? ContentFolder { get; set; }

    /// <summary>Opens the sound device (the game runs silently when none is there).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>
    /// Where the window's size, position and full-screen state are kept between runs (null: the window opens
    /// at <see cref="Width"/> x <see cref="Height"/> and nothing is kept). With <see cref="SizeGiven"/> the
    /// size asked for wins over the saved one.
    /// </summary>
    public SettingsStore? PlacementStore { get; set; }

    /// <summary>True when <see cref="Width"/> and <see cref="Height"/> were asked for (the command line's --window-size).</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Folder of a gamecontrollerdb.txt with SDL gamepad mappings, if any.</summary>
    public string? GamepadMappingsFolder { get; set; }
}

/// <summary>
/// The native window: opens it (title "Haulway", 1280 x 720, resizable), joins the renderer, input and
/// audio to the engine, and runs one engine frame per drawn frame until the window is closed (or the
/// frame count is reached). F11 and Alt+Enter switch borderless full screen; Esc is left to the game.
/// Without a display it says so and returns a non-zero exit code instead of letting the window library
/// kill the process.
/// </summary>
public static class WindowHost
{
    public const int ExitNoDisplay = 3;
    public const int ExitFailed = 1;

    /// <summary>Saves the window's last frame as the next free "haulway-NNNN.png" in <paramref name="folder"/>.</summary>
    static void SaveNumberedScreenshot(string folder, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var n = 1;
            string path;
            do
            {
                path = Path.Combine(folder, $"haulway-{n++:0000}.png");
            }
            while (File.Exists(path));

            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok)
            {
                // The size the frame was laid out at: for a frame or two after the window changes size, the
                // picture already has the new size while what is in it was drawn for the old one.
                Console.Out.WriteLine($"screenshot saved: {path} (drawn at {Screen.Width} x {Screen.Height})");
            }
            else
            {
                errors.WriteLine($"haulway: could not write the screenshot {path}");
            }
        }
        catch (IOException e)
        {
            errors.WriteLine($"haulway: could not save a screenshot in {folder}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            errors.WriteLine($"haulway: could not save a screenshot in {folder}: {e.Message}");
        }
    }

    /// <summary>
    /// The game's content folder, from the one locator (<see cref="ContentPaths.FindContentRoot()"/>: next to the
    /// program first), or null when there is none. It is known by its vehicles.json, not by a font, so a missing
    /// or damaged font is reported as that font, not as a missing folder.
    /// </summary>
    public static string? FindContentFolder() => ContentPaths.TryFindContentRoot();

    /// <summary>Runs <paramref name="runtime"/> in a window; returns the process exit code.</summary>
    public static int Run(Runtime runtime, WindowOptions options, TextWriter errors, Action<RaylibRenderer>? onFrame = null)
    {
        var problem = Interop.OpenDisplay(out var heldDisplay);
        if (problem != null)
        {
            errors.WriteLine($"haulway: cannot open the game window: {problem}. Run with --headless to play without a window.");
            return ExitNoDisplay;
        }

        try
        {
            return RunOpen(runtime, options, errors, onFrame);
        }
        finally
        {
            Interop.CloseDisplay(heldDisplay);
        }
    }

    static int RunOpen(Runtime runtime, WindowOptions options, TextWriter errors, Action<RaylibRenderer>? onFrame)
    {
        var content = options.ContentFolder ?? FindContentFolder();
        if (content == null)
        {
            errors.WriteLine("haulway: the content folder (content/vehicles.json) was not found next to the program");
            return ExitFailed;
        }

        var frames = options.Frames ?? (options.ScreenshotPath != null ? 120 : (int?)null);
        string? shot = null;
        if (options.ScreenshotPath != null)
        {
            shot = Path.GetFullPath(options.ScreenshotPath);
            var folder = Path.GetDirectoryName(shot);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        var placement = options.PlacementStore == null ? (WindowPlacement?)null : WindowPlacement.Load(options.PlacementStore, options.Width, options.Height);
        var (width, height) = placement is { } saved && !options.SizeGiven ? (saved.Width, saved.Height) : (options.Width, options.Height);

        // The fonts' glyphs are rasterised on a worker while the window opens (it takes about as long);
        // only their upload waits for the window. raylib stays quiet meanwhile (see FontSet.Rasterise).
        var fontFolder = Path.Combine(content, "fonts");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var fonts = WorkerStart.Of(() => FontSet.Rasterise(fontFolder));
        Raylib.InitWindow(width, height, options.Title);
        var raster = fonts.Value;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady())
        {
            raster.Dispose();
            errors.WriteLine("haulway: the game window could not be opened (no OpenGL 3.3 context?)");
            return ExitFailed;
        }

        if (placement is { } restore)
        {
            Restore(restore);
        }

        RaylibRenderer? renderer = null;
        RaylibAudio? audio = null;

        // The sound device opens on a worker while the renderer is made; the engine gets it before the first frame.
        var opening = options.Audio ? WorkerStart.Of(() => new RaylibAudio()) : null;

        var previousOpener = Application.UrlOpener;
        var previousShareTarget = ShareTargets.Current;
        try
        {
            // Links open in the user's browser; a text share goes on the clipboard with a short message.
            Application.UrlOpener = new SystemUrlOpener();
            ShareTargets.Current = new ClipboardShareTarget();
            Raylib.SetWindowMinSize(640, 360);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(options.TargetFps);
            var mappings = Path.Combine(options.GamepadMappingsFolder ?? content, "gamecontrollerdb.txt");
            RaylibInput.LoadMappings(mappings);

            renderer = new RaylibRenderer(raster) { Multisampled = options.Multisampling };
            if (opening is { } device)
            {
                // Taken here only: a device that failed to open fails this run once, not again on the way out.
                opening = null;
                audio = device.Value;
                AudioSystem.SetBackend(audio);
                if (!audio.IsAvailable)
                {
                    Haulway.Engine.Debug.LogWarning("no sound device: the game runs silently");
                }
            }

            Input.SetBackend(new RaylibInput());
            runtime.AddSystem(renderer);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);

            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var count = 0;
            var hadFocus = false;
            var meter = frames.HasValue ? new FrameAllocationMeter(frames.Value, runtime.Jobs, runtime.Settings) : null;
            using var collector = new AfterLoadCollector(runtime.Scenes, renderer.ReleaseScene);
            renderer.StaticMerged = collector.AfterStaticMerge;
            while (!Raylib.WindowShouldClose() && !Haulway.Engine.Application.QuitRequested)
            {
                meter?.BeforeFrame(count);
                HandleFullScreenKeys();
                ReportFocus(options, ref hadFocus);
                FollowWindowSize();
                var now = clock.Elapsed.TotalSeconds;
                var dt = options.FixedFrameTime ? 1f / 60f : (float)(now - last);
                last = now;
                runtime.Frame(dt);
                meter?.AfterFrame(count);
                collector.AfterFrame();
                if (count == 0)
                {
                    // Tools time the start-up by this line's timestamp.
                    Haulway.Engine.Debug.Log("window: first frame drawn");
                }
                onFrame?.Invoke(renderer);
                if (options.ScreenshotFolder != null && Raylib.IsKeyPressed(KeyboardKey.F2))
                {
                    SaveNumberedScreenshot(options.ScreenshotFolder, errors);
                }

                count++;
                if (frames.HasValue && count >= frames.Value)
                {
                    break;
                }
            }

            if (meter != null)
            {
                Haulway.Engine.Debug.Log(meter.Report());
            }


            if (shot != null)
            {
                var image = Raylib.LoadImageFromScreen();
                var ok = Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
                if (!ok)
                {
                    errors.WriteLine($"haulway: could not write the screenshot {shot}");
                    return ExitFailed;
                }

                Console.Out.WriteLine($"screenshot saved: {shot} ({Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, {count} frames)");
            }

            return 0;
        }
        finally
        {
            if (options.PlacementStore != null)
            {
                CurrentPlacement().Save(options.PlacementStore);
            }

            if (renderer != null)
            {
                runtime.RemoveSystem(renderer);
                renderer.Dispose();
            }

            if (Input.Backend is RaylibInput)
            {
                Input.SetBackend(null);
            }

            if (audio != null)
            {
                AudioSystem.SetBackend(null);
                audio.Dispose();
            }
            else if (opening != null)
            {
                // The run ended before the device was handed to the engine: it is closed all the same.
                opening.Value.Dispose();
            }

            Application.UrlOpener = previousOpener;
            ShareTargets.Current = previousShareTarget;
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Tells the game when the window loses or regains the focus. Only a window that had the focus can lose
    /// it (a virtual display without a window manager never gives it), and a screenshot run, drawn for a
    /// reproducible picture, reports nothing.
    /// </summary>
    static void ReportFocus(WindowOptions options, ref bool hadFocus)
    {
        if (options.ScreenshotPath != null)
        {
            return;
        }

        var focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        if (hadFocus)
        {
            Application.SetFocused(focused);
        }
    }

    /// <summary>Puts the window where it was last time: at its position when a monitor still shows it, and in full screen if it was.</summary>
    static void Restore(WindowPlacement placement)
    {
        var monitors = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        if (placement.PositionIsOn(monitors))
        {
            Raylib.SetWindowPosition(placement.X!.Value, placement.Y!.Value);
        }

        if (placement.FullScreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        var position = Raylib.GetWindowPosition();
        Haulway.Engine.Debug.Log($"window: {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} at {(int)position.X},{(int)position.Y}, full screen {(placement.FullScreen ? "on" : "off")}");
    }

    /// <summary>The window's placement now; in full screen the size and position are the screen's, so only the flag is meant.</summary>
    static WindowPlacement CurrentPlacement()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y,
            Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
    }

    /// <summary>Gives the engine the window's size for the coming frame, and says so when it has changed.</summary>
    static void FollowWindowSize()
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (width != Screen.Width || height != Screen.Height)
        {
            Haulway.Engine.Debug.Log($"window: resized to {width} x {height}");
        }

        Screen.SetSize(width, height, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
    }

    static void HandleFullScreenKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)) || Screen.TakeFullScreenRequest())
        {
            Raylib.ToggleBorderlessWindowed();
            Haulway.Engine.Debug.Log($"window: full screen {(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off")}");
        }
    }
}
