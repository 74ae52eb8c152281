using System.Text;

namespace Haulway.Engine;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log: info, warning and error lines to the console and, once <see cref="OpenFile"/> has been
/// called, to a log file. Safe to call from any thread; each line is written whole.
/// Listeners (<see cref="LineLogged"/>) are called on the thread that logged the line.
/// </summary>
public static class Debug
{
    /// <summary>How many of the latest lines <see cref="RecentLines"/> keeps.</summary>
    public const int RecentLineCount = 200;

    static readonly object Gate = new();
    static readonly string[] Recent = new string[RecentLineCount];
    static StreamWriter? file;
    static long lineCount;

    /// <summary>Raised for every line, on the logging thread, after it was written.</summary>
    public static event Action<LogLevel, string>? LineLogged;

    /// <summary>When false, lines go only to the file and the listeners (tests keep the console quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>
    /// The least severe line the console shows (info by default; the game's executable shows warnings and
    /// errors only, while its log file keeps every line).
    /// </summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The log file in use, or null.</summary>
    public static string? FilePath { get; private set; }

    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A line about <paramref name="context"/>: listeners get <paramref name="message"/> as it is; the
    /// console and the file name the object after it, so a line repeated by many objects can be traced.
    /// </summary>
    public static void Log(string message, EngineObject? context) => Write(LogLevel.Info, message, context);

    public static void LogWarning(string message, EngineObject? context) => Write(LogLevel.Warning, message, context);

    public static void LogError(string message, EngineObject? context) => Write(LogLevel.Error, message, context);

    /// <summary>Appends every later line to <c>logs/haulway.log</c> under <paramref name="dataFolder"/>.</summary>
    public static void OpenFile(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, "logs");
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(folder);
                FilePath = Path.Combine(folder, "haulway.log");
                file = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FilePath = null;
                Console.Error.WriteLine($"[warning] cannot open the log file in {folder}: {e.Message}");
            }
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
        FilePath = null;
    }

    /// <summary>
    /// The latest lines (up to <see cref="RecentLineCount"/>, oldest first) as the log file has them, kept
    /// whether or not a file is open: a crash report carries them.
    /// </summary>
    public static string[] RecentLines()
    {
        lock (Gate)
        {
            var count = (int)Math.Min(lineCount, RecentLineCount);
            var lines = new string[count];
            for (var i = 0; i < count; i++)
            {
                lines[i] = Recent[(lineCount - count + i) % RecentLineCount];
            }

            return lines;
        }
    }

    static void Write(LogLevel level, string message, EngineObject? context = null)
    {
        lock (Gate)
        {
            var written = context == null ? message : $"{message} (on {context})";
            if (WriteToConsole && level >= ConsoleLevel)
            {
                var console = level == LogLevel.Info ? Console.Out : Console.Error;
                console.WriteLine(level == LogLevel.Info ? written : $"[{Label(level)}] {written}");
            }

            var line = $"{WallClock.CurrentUtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Label(level)} {written}";
            Recent[lineCount++ % RecentLineCount] = line;
            file?.WriteLine(line);
        }

        LineLogged?.Invoke(level, message);
    }

    static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
