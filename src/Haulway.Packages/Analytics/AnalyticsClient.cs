using System.Globalization;
using System.Text;
using System.Text.Json;
using Haulway.Engine;

namespace Haulway.Packages.Analytics;

/// <summary>The answer of the dependency check; 0 means the client can be used.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableOther = 6,
}

/// <summary>
/// The analytics client: a dependency check, a collection switch and named events. Collected events are
/// appended to <see cref="FileName"/> in the data folder, one JSON object per line with a UTC time stamp:
/// <c>{"time":"2026-05-01T10:00:00.000Z","name":"LevelStarted_Classic_Level_3"}</c>.
/// Events logged while collection is off are dropped. Safe to call from any thread. Once disposed, the
/// client touches the data folder no more (a dependency check still in flight answers unavailable).
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    /// <summary>The events file in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    static AnalyticsClient? current;

    readonly object fileGate = new();
    readonly WallClock clock;
    readonly Task? answerGate;
    volatile bool collectionEnabled;
    bool closed;

    /// <param name="dataFolder">where <see cref="FileName"/> lives</param>
    /// <param name="clock">the time stamps' clock</param>
    /// <param name="answerGate">when set, the dependency check answers only after this task completes (tests hold the answer with it)</param>
    public AnalyticsClient(string dataFolder, WallClock clock, Task? answerGate = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(clock);
        DataFolder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        this.clock = clock;
        this.answerGate = answerGate;
    }

    /// <summary>The client in use (set by the program with <see cref="Use"/>), or null when none was set.</summary>
    public static AnalyticsClient? Current => Volatile.Read(ref current);

    /// <summary>Sets the client in use (null to clear, as tests do).</summary>
    public static void Use(AnalyticsClient? client) => Volatile.Write(ref current, client);

    public string DataFolder { get; }

    public string FilePath { get; }

    public bool IsCollectionEnabled => collectionEnabled;

    /// <summary>
    /// Checks that events can be stored (the data folder exists or can be made and the events file can be
    /// opened for appending). Answers on a worker thread.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        if (answerGate != null)
        {
            await answerGate.ConfigureAwait(false);
        }

        try
        {
            lock (fileGate)
            {
                if (closed)
                {
                    return DependencyStatus.UnavailableOther;
                }

                Directory.CreateDirectory(DataFolder);
                using var _ = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }

            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning($"analytics: cannot write {FilePath}: {e.Message}");
            return DependencyStatus.UnavailablePermission;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            Debug.LogWarning($"analytics: cannot write {FilePath}: {e.Message}");
            return DependencyStatus.UnavailableOther;
        }
    });

    /// <summary>Switches collection on or off; while off, events are dropped.</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    /// <summary>Logs an event without parameters. Returns true when it was stored.</summary>
    public bool LogEvent(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogWarning("analytics: an event without a name was dropped");
            return false;
        }

        if (!collectionEnabled)
        {
            return false;
        }

        var line = FormatLine(clock.UtcNow, name);
        try
        {
            lock (fileGate)
            {
                if (closed)
                {
                    return false;
                }

                File.AppendAllText(FilePath, line, Utf8);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"analytics: event '{name}' could not be stored in {FilePath}: {e.Message}");
            return false;
        }
    }

    static readonly UTF8Encoding Utf8 = new(false);

    static string FormatLine(DateTime utc, string name)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteEndObject();
        }

        return Utf8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Stops the client: nothing more is written, and a check still running finds it closed.</summary>
    public void Dispose()
    {
        lock (fileGate)
        {
            closed = true;
            collectionEnabled = false;
        }
    }
}
