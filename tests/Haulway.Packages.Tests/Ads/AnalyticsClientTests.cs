/*
 * Checks an analytics client that stores events as one JSON object per line in a file inside its
 * data folder. Each test has its own temporary folder, which is not created up front, so a test
 * can decide whether it exists when the client starts work. LogEvent stores an event only while
 * collection is switched on and the client is not disposed, and its return value says whether it
 * did. Stored reads the file back for the assertions.
 */
using System.Text.Json;
using Haulway.Engine;
using Haulway.Packages.Analytics;

namespace Haulway.Packages.Tests.Ads;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test a separate folder
    /// and files never mix.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "haulway-analytics-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A fixed UTC time makes the stamps predictable, down to the 890 milliseconds.
    /// </summary>
    readonly WallClock clock = new() { Fixed = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc) };

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A missing file counts as no events. A line that is not whole JSON makes Parse throw, so a
    /// torn write fails the test that reads it.
    /// </summary>
    List<JsonElement> Stored(AnalyticsClient client) =>
        File.Exists(client.FilePath) ? File.ReadAllLines(client.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];

    [Fact]
    public async Task The_dependency_check_answers_available_on_a_worker_thread_once_the_folder_is_usable()
    {
        // Neither this folder nor its parent exists yet, so the check has to create both.
        var client = new AnalyticsClient(Path.Combine(folder, "nested"), clock);
        var caller = Environment.CurrentManagedThreadId;
        var answeredOn = 0;
        var status = await client.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            answeredOn = Environment.CurrentManagedThreadId;
            return t.Result;
        }, TaskScheduler.Default);

        Assert.Equal(DependencyStatus.Available, status);
        // Pins the numeric value, so reordering the enum fails here.
        Assert.Equal(0, (int)status);
        Assert.NotEqual(caller, answeredOn);
        Assert.True(Directory.Exists(client.DataFolder));
    }

    [Fact]
    public async Task The_dependency_check_waits_for_its_gate_and_reports_a_folder_it_cannot_write()
    {
        // A directory now sits where the event file belongs, so the client cannot open that path
        // for writing.
        Directory.CreateDirectory(Path.Combine(folder, AnalyticsClient.FileName));
        var gate = new TaskCompletionSource();
        var client = new AnalyticsClient(folder, clock, gate.Task);
        Debug.WriteToConsole = false;

        var check = client.CheckAndFixDependenciesAsync();
        // Gives a check that ignored the gate time to finish and be caught.
        await Task.Delay(50);
        Assert.False(check.IsCompleted);
        gate.SetResult();

        Assert.NotEqual(DependencyStatus.Available, await check);
    }

    [Fact]
    public void Events_are_dropped_while_collection_is_off_and_stored_with_a_time_stamp_after()
    {
        Directory.CreateDirectory(folder);
        var client = new AnalyticsClient(folder, clock);

        Assert.False(client.LogEvent("Early"));
        client.SetAnalyticsCollectionEnabled(true);
        Assert.True(client.LogEvent("LevelStarted_Classic_Level_1"));
        // Stored splits the file by lines, so an unescaped newline in a name would break this
        // event in two.
        Assert.True(client.LogEvent("quote \" and\nnewline"));
        client.SetAnalyticsCollectionEnabled(false);
        Assert.False(client.LogEvent("Late"));

        var stored = Stored(client);
        Assert.Equal(["LevelStarted_Classic_Level_1", "quote \" and\nnewline"], stored.Select(e => e.GetProperty("name").GetString()));
        Assert.All(stored, e => Assert.Equal("2026-03-04T05:06:07.890Z", e.GetProperty("time").GetString()));
    }

    [Fact]
    public async Task A_disposed_client_writes_nothing_more_and_a_late_check_answers_unavailable()
    {
        var gate = new TaskCompletionSource();
        var client = new AnalyticsClient(folder, clock, gate.Task);
        var check = client.CheckAndFixDependenciesAsync();
        // With collection on, the refusal below can only come from the disposal.
        client.SetAnalyticsCollectionEnabled(true);

        // Disposal comes before the gate opens, so the check is still waiting and has to notice it
        // afterwards.
        client.Dispose();
        gate.SetResult();

        Assert.Equal(DependencyStatus.UnavailableOther, await check);
        Assert.False(client.LogEvent("AfterTheRun"));
        // The late check would normally create the folder, so its absence shows that nothing
        // touched the disk.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void An_event_without_a_name_is_dropped_with_a_warning()
    {
        Directory.CreateDirectory(folder);
        var client = new AnalyticsClient(folder, clock);
        client.SetAnalyticsCollectionEnabled(true);
        var warnings = new List<string>();
        void Capture(LogLevel level, string text)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(text);
            }
        }

        Debug.WriteToConsole = false;
        Debug.LineLogged += Capture;
        try
        {
            Assert.False(client.LogEvent(""));
        }
        finally
        {
            // LineLogged is static, so a handler left attached would go on collecting lines from
            // later tests.
            Debug.LineLogged -= Capture;
        }

        Assert.Equal(["analytics: an event without a name was dropped"], warnings);
        Assert.Empty(Stored(client));
    }

    [Fact]
    public void Events_logged_from_many_threads_are_each_stored_whole()
    {
        Directory.CreateDirectory(folder);
        var client = new AnalyticsClient(folder, clock);
        client.SetAnalyticsCollectionEnabled(true);

        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 50; i++)
            {
                client.LogEvent($"Event_{t}_{i}");
            }
        });

        var names = Stored(client).Select(e => e.GetProperty("name").GetString()).ToList();
        // 8 loops of 50 events make 400 lines; the distinct count then shows that none was stored
        // twice in place of another.
        Assert.Equal(400, names.Count);
        Assert.Equal(400, names.Distinct().Count());
    }
}
