using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.Scenes;

namespace Haulway.Desktop.Tests;

/// <summary>The real game window, run as a player runs it, on a real or virtual X display.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowDisplay display)
{
    // How long the game may take to answer before it counts as hung. Only a hang waits this long; a busy
    // machine makes each wait longer, never the answer different.
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    string Shot(string name) => Path.Combine(Path.GetTempPath(), $"haulway-test-{Environment.ProcessId}-{name}.png");

    static string DataDir() => Directory.CreateTempSubdirectory("haulway-window-test").FullName;

    int RunToScreenshot(string path, params string[] extra)
    {
        var args = new List<string> { "--scene", SceneNames.UiTest, "--data-dir", DataDir(), "--screenshot", path };
        args.AddRange(extra);
        using var game = GameProcess.Start(args, display.Environment);
        var exit = game.WaitForExit(Patience);
        Assert.True(exit == 0, $"the game exited with {exit}.\nstdout:\n{game.Output}\nstderr:\n{game.Errors}");
        Assert.Contains("screenshot saved", game.Output);
        return exit;
    }

    [WindowFact]
    public void The_test_scene_draws_lit_shapes_and_ui_and_the_ui_scales_with_the_window()
    {
        var small = Shot("1280");
        var large = Shot("1920");
        RunToScreenshot(small);
        RunToScreenshot(large, "--window-size", "1920x1080");

        var a = Picture.Load(small);
        var b = Picture.Load(large);
        Assert.Equal((1280, 720), (a.Width, a.Height));
        Assert.Equal((1920, 1080), (b.Width, b.Height));
        foreach (var p in new[] { a, b })
        {
            Assert.True(p.DistinctColours() > 300, $"only {p.DistinctColours()} colours: not a real picture");
            Assert.True(p.LargestColourShare() < 0.35f, "one colour covers most of the picture");
            var (r, _, bl) = p[p.Width * 3 / 4, 2];
            Assert.True(bl > r + 40, "the sky at the top is not blue");
            Assert.True(p.Luminance(0.2f, 0.9f) < 0.25f, "the dark UI panel is missing at the lower left");
        }

        // The panel ends at the same share of the width at both sizes: the UI scaled, it did not shrink.
        var edgeA = a.DarkEdge(0.93f, 0.05f);
        var edgeB = b.DarkEdge(0.93f, 0.05f);
        Assert.InRange(edgeA, 0.30f, 0.40f);
        Assert.InRange(edgeB, edgeA - 0.015f, edgeA + 0.015f);
    }

    /// <summary>
    /// The game's own scenes in the real window: the notice, the menu yard and a level by day and by
    /// night each draw a full picture; the levels under a blue day sky or a dark night sky.
    /// </summary>
    [WindowTheory]
    [InlineData(SceneNames.Privacy, null)]
    [InlineData(SceneNames.MainScene, null)]
    [InlineData(SceneNames.GameScene, "day")]
    [InlineData(SceneNames.GamePlayNight, "night")]
    public void The_game_s_own_scenes_draw_a_full_picture(string scene, string? sky)
    {
        var path = Shot(scene);
        using var game = GameProcess.Start(new[] { "--scene", scene, "--data-dir", DataDir(), "--screenshot", path, "--frames", "150" }, display.Environment);
        var exit = game.WaitForExit(Patience);
        Assert.True(exit == 0, $"the game exited with {exit}.\nstdout:\n{game.Output}\nstderr:\n{game.Errors}");

        var p = Picture.Load(path);
        Assert.Equal((1280, 720), (p.Width, p.Height));
        Assert.True(p.DistinctColours() > 150, $"only {p.DistinctColours()} colours: not a real picture");
        Assert.True(p.LargestColourShare() < 0.6f, $"one colour covers {p.LargestColourShare():P0} of the picture");
        var (r, g, b) = p[p.Width / 2, p.Height / 30];
        if (sky == "day")
        {
            Assert.True(b > r + 30 && b > 150, $"the sky at the top is not a day blue: {(r, g, b)}");
        }
        else if (sky == "night")
        {
            Assert.True(r + g + b < 150, $"the sky at the top is not dark: {(r, g, b)}");
        }
    }

    /// <summary>
    /// A level by day and by night and the menu, played in the real window, allocate nothing per frame
    /// once they have settled: the level built, the countdown over, the truck standing on its wheels
    /// with the physics, the HUD, the minimap and the banner running every frame; and the first level
    /// driven along its route by the autopilot, the odometer counting, coins picked up with their sparkle,
    /// the rig meeting new stretches of road. The window counts the second half of a run of fixed 1/60 s
    /// frames, so each run goes through the same frames however busy the machine is, and leaves out the
    /// frames in which work from the ad network's own thread arrived (its timing follows that thread's
    /// clock, not the frames) and those that saved a setting (the database driver's own allocation).
    /// </summary>
    [WindowTheory]
    [InlineData("Game_Scene", false)]
    [InlineData("GamePlayNight", false)]
    [InlineData("Main_Scene", false)]
    [InlineData("Game_Scene", true)]
    public void A_settled_scene_in_the_window_allocates_nothing_per_frame(string scene, bool driven)
    {
        var data = DataDir();
        var args = new List<string> { "--scene", scene, "--data-dir", data, "--screenshot", Shot("steady-" + scene + (driven ? "-driven" : "")), "--frames", "600" };
        if (driven)
        {
            args.Add("--autopilot");
        }

        using var game = GameProcess.Start(args.ToArray(), display.Environment);
        var exit = game.WaitForExit(Patience);
        Assert.True(exit == 0, $"the game exited with {exit}.\nstdout:\n{game.Output}\nstderr:\n{game.Errors}");

        var line = File.ReadLines(Path.Combine(data, "logs", "haulway.log")).LastOrDefault(l => l.Contains("window: steady frames allocated", StringComparison.Ordinal));
        Assert.NotNull(line);
        var measured = int.Parse(line.Split(" over ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(measured >= 200, $"too few frames were measured: {line}");
        Assert.Contains("allocated 0 managed bytes each on average", line);
        if (driven)
        {
            // The rig really drove: the odometer saved when the level closed holds tens of metres at least.
            var odometer = File.ReadLines(Path.Combine(data, "logs", "haulway.log")).Last(l => l.Contains("Total distance travelled:", StringComparison.Ordinal));
            var km = double.Parse(odometer.Split("Total distance travelled:")[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(km > 0.03, $"the autopilot did not drive the rig: {odometer}");
        }
    }

    /// <summary>Where the test scene's controls sit in a 1280 x 720 window, from the engine's own layout.</summary>
    static (Vector2 Button, Vector2 Field) ControlPositions()
    {
        using var host = new HeadlessHost();
        Haulway.Engine.Debug.WriteToConsole = false;
        try
        {
            Screen.SetSize(1280, 720);
            host.Runtime.Scenes.BuildList.Add(SceneNames.UiTest, UiTestSceneBuilder.Build);
            host.LoadScene(SceneNames.UiTest);
            host.Step();
            var button = GameObject.Find("Button")!.GetComponent<RectTransform>()!;
            var field = GameObject.Find("Name")!.GetComponent<RectTransform>()!;
            return (ScriptedInput.CenterOf(button), ScriptedInput.CenterOf(field));
        }
        finally
        {
            Haulway.Engine.Debug.WriteToConsole = true;
        }
    }

    /// <summary>Runs xdotool on the test display and returns what it printed.</summary>
    string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo(Tools.Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display.Name;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var printed = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }

        return printed.GetAwaiter().GetResult();
    }

    /// <summary>The game's window, once the test scene has said it is ready.</summary>
    string WaitForWindow(GameProcess game)
    {
        // The window opens before the scene's first frame, so once the scene is ready the window is there.
        game.WaitForLine("UiTestScene: ready", Patience);
        var id = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Haulway$").Trim();
        Assert.True(id.Length > 0, "xdotool found no game window");
        return id.Split('\n')[0];
    }

    /// <summary>
    /// Clicks at <paramref name="at"/>: the button goes down, stays down until the game has read the press
    /// (its <paramref name="n"/>th), and only then comes up. The window reads the mouse once per frame, so a
    /// press shorter than a frame would be lost; waiting for the game's word holds it as long as a slow
    /// frame needs, however slow.
    /// </summary>
    void Click(GameProcess game, string window, Vector2 at, int n)
    {
        Xdotool("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString(), "mousedown", "1");
        game.WaitForLine($"UiTestScene: mouse down ({n})", Patience);
        Xdotool("mouseup", "1");
        game.WaitForLine($"UiTestScene: mouse up ({n})", Patience);
    }

    [WindowFact(needsXdotool: true)]
    public void Clicking_a_button_and_typing_into_a_text_field_in_the_real_window_reach_the_game()
    {
        var (button, field) = ControlPositions();
        using var game = GameProcess.Start(new[] { "--scene", SceneNames.UiTest, "--data-dir", DataDir(), "--verbose" }, display.Environment);
        var window = WaitForWindow(game);
        Click(game, window, button, 1);
        Click(game, window, button, 2);
        Click(game, window, field, 3);
        // Typed characters queue up in the window, so none is lost however many arrive in one frame.
        Xdotool("type", "--delay", "120", "Ada");
        game.WaitForLine("UiTestScene: text changed to 'Ada'", Patience);
        game.Stop();

        var output = game.Output;
        Assert.True(output.Contains("UiTestScene: button clicked (2)") && !output.Contains("UiTestScene: button clicked (3)"),
            $"the two clicks at {button} did not arrive as two clicks:\n{output}");
    }

    /// <summary>Holds <paramref name="keys"/> (pressed in order) until the game has written <paramref name="answer"/>, then lets them go; returns the game's line.</summary>
    string PressUntil(GameProcess game, string window, string keys, string answer, int occurrence = 1)
    {
        var parts = keys.Split('+');
        var down = new List<string>();
        foreach (var key in parts)
        {
            down.AddRange(new[] { "keydown", "--window", window, key });
        }

        Xdotool(down.ToArray());
        var line = game.WaitForLine(answer, Patience, occurrence);
        var up = new List<string>();
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            up.AddRange(new[] { "keyup", "--window", window, parts[i] });
        }

        Xdotool(up.ToArray());
        return line;
    }

    [WindowTheory(needsXdotool: true)]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void F11_and_Alt_Enter_switch_the_window_to_borderless_full_screen(string keys)
    {
        using var game = GameProcess.Start(new[] { "--scene", SceneNames.UiTest, "--data-dir", DataDir(), "--verbose" }, display.Environment);
        var window = WaitForWindow(game);
        Xdotool("windowactivate", "--sync", window);
        // Held until the game says it switched, so a slow frame cannot miss the press.
        PressUntil(game, window, keys, "window: full screen on");

        // The window takes its new size a frame or two after the switch and says so; the frame after that
        // line is laid out at the new size, and F2 saves the frame just drawn with the size it was laid out at.
        var resized = game.WaitForLine(
            l => l.StartsWith("window: resized to ", StringComparison.Ordinal) && !l.EndsWith(" 1280 x 720", StringComparison.Ordinal),
            "the window's new size", Patience);
        var saved = PressUntil(game, window, "F2", "screenshot saved: ");
        var m = Regex.Match(saved, @"screenshot saved: (.+) \(drawn at (\d+) x (\d+)\)$");
        Assert.True(m.Success, $"not a screenshot line: {saved}");
        var p = Picture.Load(m.Groups[1].Value);
        var drawnAt = (int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
        Assert.EndsWith($"{drawnAt.Item1} x {drawnAt.Item2}", resized);
        game.Stop();
        Assert.NotEqual((1280, 720), drawnAt);
        Assert.Equal(drawnAt, (p.Width, p.Height));

        // The whole screen is drawn at its new size: sky at the top right, the panel at its usual share.
        var (r, _, b) = p[p.Width * 3 / 4, 2];
        Assert.True(b > r + 40, "the sky at the top is not blue: part of the screen was not drawn");
        Assert.InRange(p.DarkEdge(0.93f, 0.05f), 0.33f, 0.38f);
    }

    [WindowFact]
    public void The_window_opens_at_the_size_it_had_when_the_last_run_ended()
    {
        var dataDir = DataDir();
        using (var first = GameProcess.Start(new[] { "--scene", SceneNames.UiTest, "--data-dir", dataDir, "--frames", "20", "--window-size", "960x600" }, display.Environment))
        {
            Assert.Equal(0, first.WaitForExit(Patience));
        }

        using var second = GameProcess.Start(new[] { "--scene", SceneNames.UiTest, "--data-dir", dataDir, "--frames", "20", "--verbose" }, display.Environment);
        Assert.Equal(0, second.WaitForExit(Patience));
        Assert.Contains("window: 960 x 600 at ", second.Output);
        Assert.Contains("full screen off", second.Output);
    }
}

/// <summary>The executable's answers when it cannot have a window.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(new[] { "--scene", SceneNames.UiTest }, 3, "cannot open the game window")]
    [InlineData(new[] { "--scene", SceneNames.UiTest, "--screenshot", "x.png" }, 3, "--headless")]
    [InlineData(new[] { "--headless", "--frames", "3", "--scene", SceneNames.UiTest, "--verbose" }, 0, "without a window")]
    [InlineData(new[] { "--window-size", "10x10" }, 2, "--window-size needs WIDTHxHEIGHT")]
    public void Without_a_display_the_window_says_so_and_headless_runs_still_work(string[] args, int exit, string message)
    {
        var all = new List<string>(args) { "--data-dir", Directory.CreateTempSubdirectory("haulway-no-display").FullName };
        using var game = GameProcess.Start(all, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(exit, game.WaitForExit(TimeSpan.FromMinutes(5)));
        Assert.Contains(message, game.Output + game.Errors);
    }
}
