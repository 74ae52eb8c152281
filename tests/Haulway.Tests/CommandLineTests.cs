/*
 * Covers the command line at two levels. The parsing tests call CommandLine.Parse directly, which
 * returns either a parsed line with a null error or null with a message. The others go through
 * RunCaptured, which runs the whole program in process and hands back its exit code and both
 * console streams. Those streams and the debug switch are process-wide, so each test that replaces
 * them puts them back.
 */
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Tests.Fixtures;

namespace Haulway.Tests;

[Collection(InProcessGame.Name)]
public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--ads-inspector" }, true)]
    [InlineData(new[] { "--scene", SceneNames.GameScene, "--ads-inspector", "--frames", "5" }, true)]
    public void The_ads_inspector_flag_opens_the_inspector_at_start(string[] args, bool open)
    {
        var line = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal(open, line!.AdsInspector);
    }

    [Fact]
    public void The_ads_inspector_flag_takes_no_value()
    {
        // The flag leaves the next word alone, so "yes" is read as an argument of its own and the
        // message names it, not the flag.
        Assert.Null(CommandLine.Parse(["--ads-inspector", "yes"], out var error));
        Assert.Equal("unknown argument 'yes'", error);
    }

    /// <summary>
    /// Null means the option was not given, which has to stay distinct from an explicit 0 or "off".
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--fps-cap", "0" }, 0, null)]
    [InlineData(new[] { "--fps-cap", "144", "--vsync", "off" }, 144, false)]
    [InlineData(new[] { "--vsync", "on", "--scene", SceneNames.GameScene }, null, true)]
    public void The_frame_cap_and_vsync_are_read_and_left_unset_when_not_given(string[] args, int? cap, bool? vsync)
    {
        var line = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal(cap, line!.FpsCap);
        Assert.Equal(vsync, line.VSync);
    }

    /// <summary>
    /// A word starting with two dashes is not taken as a value, so "--vsync --fps-cap 0" reports a
    /// missing value. "-1" is taken as one and then refused for being negative.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps-cap" }, "--fps-cap needs a value")]
    [InlineData(new[] { "--fps-cap", "-1" }, "--fps-cap needs a whole number of 0 or more, not '-1'")]
    [InlineData(new[] { "--fps-cap", "fast" }, "--fps-cap needs a whole number of 0 or more, not 'fast'")]
    [InlineData(new[] { "--vsync", "maybe" }, "--vsync needs on or off, not 'maybe'")]
    [InlineData(new[] { "--vsync", "--fps-cap", "0" }, "--vsync needs a value")]
    public void A_bad_frame_cap_or_vsync_is_refused_with_its_reason(string[] args, string expected)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// The word after --autopilot is optional: "keys" sets both the autopilot and the keyboard
    /// driver, while the bare flag sets only the first. The order relative to --fps makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autopilot" }, true, false, null)]
    [InlineData(new[] { "--autopilot", "keys", "--fps", "20" }, true, true, 20)]
    [InlineData(new[] { "--fps", "60", "--autopilot", "keys" }, true, true, 60)]
    [InlineData(new[] { "--headless", "--fps", "1000" }, false, false, 1000)]
    public void The_driver_and_the_headless_frame_rate_are_read(string[] args, bool autopilot, bool keys, int? fps)
    {
        var line = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal((autopilot, keys, fps), (line!.Autopilot, line.AutopilotKeys, line.Fps));
    }

    /// <summary>
    /// Values are checked in two stages. "fast" fails as a number and gets the general whole-number
    /// message, while 0 and 1001 parse and then fail the range of 1 to 1000. "wheel" is no known
    /// driver, so it is left over as an unknown argument.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps", "0" }, "--fps needs frames per second from 1 to 1000, not 0")]
    [InlineData(new[] { "--fps", "1001" }, "--fps needs frames per second from 1 to 1000, not 1001")]
    [InlineData(new[] { "--fps", "fast" }, "--fps needs a whole number of 0 or more, not 'fast'")]
    [InlineData(new[] { "--fps" }, "--fps needs a value")]
    [InlineData(new[] { "--autopilot", "wheel" }, "unknown argument 'wheel'")]
    public void A_bad_driver_or_frame_rate_is_refused_with_a_message(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// Swaps both console streams for the length of the run and restores them even if it throws.
    /// The texts are read after App.Run returns, because tuple items are evaluated in order.
    /// </summary>
    static (int Exit, string Out, string Err) RunCaptured(params string[] args)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            return (App.Run(args), stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// Help is answered even when other valid options come before it. Requests for information exit
    /// with 0 and refusals with 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage:", "")]
    [InlineData(new[] { "-h" }, 0, "haulway --headless --frames N", "")]
    [InlineData(new[] { "--scene", SceneNames.MainScene, "--help" }, 0, "exit codes:", "")]
    [InlineData(new[] { "--version" }, 0, "haulway 0.", "")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, 2, "", "--screenshot draws the window and cannot be used with --headless")]
    [InlineData(new[] { "--bogus" }, 2, "", "unknown argument '--bogus'")]
    public void Help_version_and_refusals_answer_on_the_right_stream_with_the_right_exit(string[] args, int exit, string stdout, string stderr)
    {
        // The folder is only named here, not created, so finding it afterwards would mean the
        // program had made it.
        var dataDir = Path.Combine(Path.GetTempPath(), "haulway-cli-" + Guid.NewGuid().ToString("N"));
        var run = RunCaptured([.. args, "--data-dir", dataDir]);

        Assert.Equal(exit, run.Exit);
        Assert.Contains(stdout, run.Out);
        Assert.Contains(stderr, run.Err);
        // Answering the command line touches no data folder.
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void The_version_printed_is_the_project_s()
    {
        var run = RunCaptured("--version");
        // The expected text is built from AppVersion, so a new version number needs no change
        // here; the pattern below only demands three numbers with dots.
        Assert.Equal($"haulway {AppVersion.Text}", run.Out.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", AppVersion.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_warnings_and_errors_only_unless_verbose_while_the_log_keeps_every_line(bool verbose)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "haulway-cli-" + Guid.NewGuid().ToString("N"));
        var console = Debug.WriteToConsole;
        // Switched on because other tests in this process turn it off, which would hide the line
        // even with --verbose. The earlier value is put back at the end.
        Debug.WriteToConsole = true;
        try
        {
            string[] args = ["--headless", "--frames", "5", "--data-dir", dataDir, .. verbose ? new[] { "--verbose" } : []];
            var run = RunCaptured(args);

            Assert.Equal(0, run.Exit);
            // The frame count is an ordinary line, not a warning, so it reaches the console only
            // with --verbose but must be in the log file both times.
            Assert.Equal(verbose, run.Out.Contains("ran 5 frames"));
            Assert.Contains("ran 5 frames", File.ReadAllText(Path.Combine(dataDir, "logs", "haulway.log")));
        }
        finally
        {
            Debug.WriteToConsole = console;
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
