using Haulway.Engine;
using Haulway.Game.LevelPlay;

namespace Haulway.Tests;

/// <summary>The command line's headless autopilot run, in process.</summary>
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
            exit = App.Run(["--headless", "--scene", "Game_Scene", "--autopilot", "--frames", "5", "--data-dir", dataDir]);
        }
        finally
        {
            Console.SetError(error);
            Debug.WriteToConsole = quiet;
        }

        Assert.NotEqual(0, exit);
        Assert.Contains("did not complete the level within 5 frames", captured.ToString());
        Assert.False(Autopilot.EnabledForRun, "the run's autopilot flag must not outlive the run");
    }
}
