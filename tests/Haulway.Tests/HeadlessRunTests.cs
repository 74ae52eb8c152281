/*
 * Calls App.Run inside the test process and checks the exit code, plus, for one full headless run,
 * the log and settings file it leaves. The calls go through RunQuietly, which mutes the debug log
 * and the error writer for the length of the call. Each one passes the test's own data folder with
 * --data-dir, and Dispose removes that folder afterwards.
 */
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Tests.Fixtures;

namespace Haulway.Tests;

/// <summary>The executable's headless mode and its command line errors, run in process.</summary>
[Collection(InProcessGame.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: a command that is refused may never create the folder, so Dispose
    /// checks before deleting.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "haulway-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    static int RunQuietly(params string[] args)
    {
        // Both settings belong to the whole process, so they are put back in the finally block
        // even when the run throws.
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        var error = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            return App.Run(args);
        }
        finally
        {
            Console.SetError(error);
            Debug.WriteToConsole = quiet;
        }
    }

    [Theory]
    [InlineData("--autopilot", "keys")]
    [InlineData("--fps", "20")]
    public void The_keyboard_driver_and_the_frame_rate_are_refused_outside_a_headless_run(string option, string value)
    {
        Assert.Equal(2, RunQuietly("--scene", SceneNames.GameScene, option, value, "--frames", "1", "--data-dir", dataDir));
    }

    [Fact]
    public void A_headless_run_of_six_hundred_frames_exits_zero_and_logs_to_the_data_folder()
    {
        var exit = RunQuietly("--headless", "--frames", "600", "--data-dir", dataDir);
        Assert.Equal(0, exit);
        var log = File.ReadAllText(Path.Combine(dataDir, "logs", "haulway.log"));
        Assert.Contains("ran 600 frames", log);
        Assert.True(File.Exists(Path.Combine(dataDir, "settings.db")));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-3")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--scene", "NoSuchScene", "--frames", "1")]
    public void A_bad_command_line_exits_non_zero(params string[] args)
    {
        Assert.NotEqual(0, RunQuietly(args.Concat(new[] { "--data-dir", dataDir }).ToArray()));
    }
}
