using System.Text;
using Haulway.Engine;

namespace Haulway;

/// <summary>
/// What the game leaves behind when an exception escapes it: the exception and its stack in the log file,
/// a <c>crash-&lt;UTC time&gt;.txt</c> in the data folder (the exception, the scene, the last log lines and the
/// version) and one line on stderr naming that file. It covers the main thread (through <see cref="Guard"/>)
/// and any other thread (through the process's unhandled-exception event, while installed).
/// </summary>
internal sealed class CrashReport : IDisposable
{
    /// <summary>The exit code of a run that stopped on an unexpected error.</summary>
    public const int ExitCode = 4;

    readonly string dataFolder;
    readonly TextWriter errors;
    int written;

    public CrashReport(string dataFolder, TextWriter errors)
    {
        this.dataFolder = dataFolder;
        this.errors = errors;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>The crash file written, or null.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Runs <paramref name="body"/>; an exception that escapes it is recorded while the game's state is still
    /// there to read (before any cleanup runs), and the run ends with <see cref="ExitCode"/>.
    /// </summary>
    public int Guard(Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e) when (Record(e))
        {
            return ExitCode;
        }
    }

    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

    void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            Record(exception);
        }
    }

    /// <summary>Records <paramref name="e"/> once per run (the first crash is the one that matters) and returns true.</summary>
    bool Record(Exception e)
    {
        if (Interlocked.Exchange(ref written, 1) != 0)
        {
            return true;
        }

        Debug.LogError($"unhandled exception: {e}");
        var now = WallClock.CurrentUtcNow;
        var text = Describe(e, ActiveScene(), AppVersion.Text, now, Debug.RecentLines());
        FilePath = WriteFile(dataFolder, now, text) ?? WriteFile(Path.GetTempPath(), now, text);
        errors.WriteLine(FilePath != null
            ? $"haulway: crashed ({e.GetType().Name}: {e.Message}); the report is in {FilePath}"
            : $"haulway: crashed ({e.GetType().Name}: {e.Message}); no report could be written");
        return true;
    }

    /// <summary>The text of a crash file.</summary>
    public static string Describe(Exception e, string scene, string version, DateTime utc, IReadOnlyList<string> recentLines)
    {
        var text = new StringBuilder();
        text.AppendLine($"Haulway {version} crashed at {utc:yyyy-MM-ddTHH:mm:ss.fffZ}");
        text.AppendLine($"version: {version}");
        text.AppendLine($"scene: {scene}");
        text.AppendLine($"system: {Environment.OSVersion}, .NET {Environment.Version}");
        text.AppendLine();
        text.AppendLine("exception:");
        text.AppendLine(e.ToString());
        text.AppendLine();
        text.AppendLine($"last {recentLines.Count} log lines:");
        foreach (var line in recentLines)
        {
            text.AppendLine(line);
        }

        return text.ToString();
    }

    static string ActiveScene()
    {
        try
        {
            return Runtime.Current == null ? "(no runtime)" : SceneManager.GetActiveScene().Name;
        }
        catch (Exception)
        {
            // The report is written whatever state the game is in.
            return "(unknown)";
        }
    }

    static string? WriteFile(string folder, DateTime utc, string text)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stem = Path.Combine(folder, $"crash-{utc:yyyyMMdd'T'HHmmss'Z'}");
            var path = stem + ".txt";
            for (var n = 2; File.Exists(path); n++)
            {
                path = $"{stem}-{n}.txt";
            }

            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
