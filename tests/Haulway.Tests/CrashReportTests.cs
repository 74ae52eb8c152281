/*
 * Provokes an unhandled exception inside a running game and checks what is left behind.
 * AddCrashScene registers an extra scene whose single component fills the log in Awake, registers
 * itself as an engine system in OnEnable and throws while input is polled. The test then compares
 * the exit code, the error stream, the crash file and the ordinary log, all from the same run.
 */
using Haulway.Engine;
using Haulway.Tests.Fixtures;

namespace Haulway.Tests;

/// <summary>An exception that escapes the game leaves a report and a failed exit behind.</summary>
[Collection(InProcessGame.Name)]
public sealed class CrashReportTests : IDisposable
{
    const string SceneName = "CrashTest";

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "haulway-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Logs numbered lines when created, then throws from input polling, a pass nothing catches.</summary>
    sealed class ThrowsFromInputPolling : Component, IEngineSystem
    {
        int polls;

        public override void Awake()
        {
            // More lines than the report keeps, so the test can tell that the oldest are dropped.
            for (var i = 1; i <= 250; i++)
            {
                Debug.Log($"filler line {i}");
            }
        }

        /// <summary>
        /// PollInput is called only on systems known to the runtime, so without this the scene
        /// would run through without a crash.
        /// </summary>
        public override void OnEnable() => Runtime.Current!.AddSystem(this);

        public void PollInput()
        {
            // Throws on the third poll, when the game is already running frames and well before
            // the 30 requested are over.
            if (++polls == 3)
            {
                throw new InvalidOperationException("the test scene broke on purpose");
            }
        }
    }

    static void AddCrashScene(BuildList list) =>
        list.Add(SceneName, _ => new GameObject("thrower").AddComponent<ThrowsFromInputPolling>());

    [Fact]
    public void An_exception_escaping_a_frame_writes_a_crash_file_logs_the_stack_and_exits_non_zero()
    {
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        var stderr = new StringWriter();
        var old = Console.Error;
        Console.SetError(stderr);
        int exit;
        try
        {
            exit = App.Run(["--headless", "--frames", "30", "--scene", SceneName, "--data-dir", dataDir], AddCrashScene);
        }
        finally
        {
            Console.SetError(old);
            Debug.WriteToConsole = quiet;
        }

        Assert.Equal(CrashReport.ExitCode, exit);
        // Exactly one file is allowed, so a crash reported twice would fail here.
        var crash = Assert.Single(Directory.GetFiles(dataDir, "crash-*.txt"));
        Assert.Matches(@"crash-\d{8}T\d{6}Z\.txt$", crash);

        // One line on stderr, naming the file.
        var errorLines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(errorLines, l => l.Contains(crash) && l.Contains("the test scene broke on purpose"));

        var report = File.ReadAllText(crash);
        Assert.Contains($"version: {AppVersion.Text}", report);
        Assert.Contains($"scene: {SceneName}", report);
        Assert.Contains("InvalidOperationException: the test scene broke on purpose", report);
        Assert.Contains(nameof(ThrowsFromInputPolling.PollInput), report);
        // The last 200 lines: the ones the crash itself logged and, before them, the filler's last.
        var tail = report[report.IndexOf("log lines:", StringComparison.Ordinal)..];
        var filler = tail.Split('\n').Where(l => l.Contains("filler line ")).ToList();
        // The report's lines are shared between filler and whatever was logged around the crash.
        // The range requires 1 to 5 such other lines; with 200 kept, that means 195 to 199 filler
        // lines.
        Assert.InRange(filler.Count, Debug.RecentLineCount - 5, Debug.RecentLineCount - 1);
        Assert.EndsWith("filler line 250", filler[^1].TrimEnd());
        // Filler numbers end at 250, so the first one follows from the count: with 197 lines it
        // must be 251 - 197 = 54.
        Assert.EndsWith($"filler line {251 - filler.Count}", filler[0].TrimEnd());

        var log = File.ReadAllText(Path.Combine(dataDir, "logs", "haulway.log"));
        Assert.Contains($"haulway {AppVersion.Text} starting", log.Split('\n')[0]);
        Assert.Contains("unhandled exception: System.InvalidOperationException: the test scene broke on purpose", log);
        Assert.Contains("   at ", log);
    }
}
