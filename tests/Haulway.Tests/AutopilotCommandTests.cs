/*
 * Runs the game scene headless through App.Run with one of two automatic drivers and checks the
 * exit code and the message about how the run ended. One run is too short to finish the level, the
 * other has to finish it with the keyboard driver. Both redirect a console stream and silence
 * debug output, which are process-wide, and restore them before asserting.
 */
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Tests.Fixtures;

namespace Haulway.Tests;

/// <summary>The command line's headless autopilot run, in process.</summary>
[Collection(InProcessGame.Name)]
public sealed class AutopilotCommandTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "haulway-autopilot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_run_that_does_not_complete_the_level_in_its_frames_exits_non_zero_and_says_where_it_stopped()
    {
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        int exit;
        try
        {
            exit = App.Run(["--headless", "--scene", SceneNames.GameScene, "--autopilot", "--frames", "5", "--data-dir", dataDir]);
        }
        finally
        {
            Console.SetError(error);
            Debug.WriteToConsole = quiet;
        }

        Assert.NotEqual(0, exit);
        Assert.Contains("did not complete the level within 5 frames", captured.ToString());
        // The flag is static, so if it stayed set, a later run in this process would start with
        // the autopilot on.
        Assert.False(Autopilot.EnabledForRun, "the run's autopilot flag must not outlive the run");
    }

    [Fact]
    public void The_keyboard_driver_completes_the_first_level_at_twenty_frames_a_second()
    {
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        var output = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        int exit;
        try
        {
            // At 20 frames a second, 3000 frames give the driver 150 seconds of game time to
            // complete the level.
            exit = App.Run(["--headless", "--scene", SceneNames.GameScene, "--autopilot", "keys", "--fps", "20", "--frames", "3000", "--data-dir", dataDir]);
        }
        finally
        {
            Console.SetOut(output);
            Debug.WriteToConsole = quiet;
        }

        Assert.Equal(0, exit);
        Assert.Contains("keyboard driver: level completed after", captured.ToString());
        Assert.False(KeyboardDriver.EnabledForRun, "the run's driver flag must not outlive the run");
        // The keys are static as well and must be let go, or simulated input would carry over into
        // later runs.
        Assert.Null(KeyboardDriver.Keys);
    }
}
