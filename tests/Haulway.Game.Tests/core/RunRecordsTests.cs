/*
 * Tests RunRecords, which keeps finished runs in the same SQLite file as the settings. Save
 * updates the list in memory at once and the disk follows later, by Flush or Dispose at the
 * latest, so tests reopen the file to see what was stored. Best picks the run of a level with the
 * fewest steps, in one scene if asked, and All lists the runs in the order they were saved. Raw
 * connections plant foreign data or hold the write lock.
 */
using System.Diagnostics;
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.Tests.Content;
using Haulway.Game.Tests.Fixtures;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Haulway.Game.Tests.Core;

/// <summary>The records in the settings file: kept across starts beside the settings, pruned, and safe from foreign or damaged rows.</summary>
public sealed class RunRecordsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Varies just the level, the steps and the scene; fewer steps make a better run.
    /// </summary>
    static RunRecord Run(int level, int steps, string scene = RunScene.Day) => RunRecordFileTests.Sample(level, scene, steps);

    [Fact]
    public void Saved_runs_come_back_after_a_restart_and_the_settings_beside_them_are_untouched()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        using (var settings = SettingsStore.Open(file))
        using (var records = RunRecords.Open(file))
        {
            // Settings are written before and after the saves while both objects have the file
            // open, so neither may block or overwrite the other.
            settings.SetInt("Coins", 900);
            records.Save(Run(0, 700));
            records.Save(Run(0, 650, RunScene.Night));
            records.Save(Run(1, 400));
            settings.SetInt("Coins", 1_400);
        }

        using (var settings = SettingsStore.Open(file))
        using (var records = RunRecords.Open(file))
        {
            Assert.Equal(1_400, settings.GetInt("Coins"));
            // Runs must not turn up as settings keys, although they share the file.
            Assert.DoesNotContain(settings.List(), e => e.Key.Contains("run", StringComparison.OrdinalIgnoreCase));
            Assert.Equal(3, records.All.Count);
            Assert.Equal(650, records.Best(0)!.Steps);
            Assert.Equal(700, records.Best(0, RunScene.Day)!.Steps);
            Assert.Null(records.Best(2));
            // Comparing the written bytes covers the inputs and checkpoints too, which record
            // equality would not compare by content.
            Assert.Equal(RunRecordFile.Write(Run(1, 400)), RunRecordFile.Write(records.Best(1)!));
        }
    }

    [Fact]
    public void Only_the_best_and_the_latest_runs_of_a_level_are_kept_in_memory_and_in_the_file()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        // The expected list is the best run plus the five latest. Of these eight, 700, 600, 650,
        // 750 and 850 are the latest and 500 stays as the best, so 900 and 800 go. The 999 of
        // level 1 is counted apart and pushes nothing out.
        int[] steps = [500, 900, 800, 700, 600, 650, 750, 850];
        using (var records = RunRecords.Open(file))
        {
            foreach (var s in steps)
            {
                records.Save(Run(0, s));
            }

            records.Save(Run(1, 999));
            Assert.Equal(new[] { 500, 700, 600, 650, 750, 850, 999 }, records.All.Select(r => r.Steps));
        }

        // Pruning has to reach the file as well, with the order of saving kept.
        using var again = RunRecords.Open(file);
        Assert.Equal(new[] { 500, 700, 600, 650, 750, 850, 999 }, again.All.Select(r => r.Steps));
    }

    public static TheoryData<string> Foreign => new() { "a newer schema", "an unreadable row", "a file that is no database" };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void Foreign_or_damaged_records_are_left_alone_with_a_warning_and_nothing_is_lost(string bad)
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        using (var records = RunRecords.Open(file))
        {
            records.Save(Run(0, 500));
        }

        switch (bad)
        {
            case "a newer schema":
                // A version above SchemaVersion marks the records as belonging to a newer program,
                // so they must be neither read nor changed.
                Sql(file, $"INSERT INTO records_schema(version) VALUES({RunRecords.SchemaVersion + 1});");
                break;
            case "an unreadable row":
                // The row fits the table, but its two bytes of data are not a run, so the failure
                // comes when the row is decoded, not from SQL.
                Sql(file, "INSERT INTO runs(level, scene, steps, seconds, vehicle, distance, damage, date, data) VALUES(0, 'day', 1, 0.02, 0, 0, 0, '', x'0102');");
                break;
            default:
                File.WriteAllText(file, "this is not a database, but a note a player left here");
                break;
        }

        // Taken after the damage is done and before RunRecords opens the file, so the later
        // comparison covers opening, saving and closing.
        var before = File.ReadAllBytes(file);
        using var log = new LogCapture();
        using (var records = RunRecords.Open(file))
        {
            var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Text;
            Assert.Contains(file, warning, StringComparison.Ordinal);

            // A damaged row is skipped; the good one still reads. Foreign records are not read at all.
            Assert.Equal(bad == "an unreadable row" ? 1 : 0, records.All.Count);
            // Saving must still work in memory when the file cannot be used. In the damaged-row
            // case the stored 500 was read, and 450 beats it.
            records.Save(Run(0, 450));
            Assert.Equal(450, records.Best(0)!.Steps);
        }

        // The damaged-row file is still a usable database and may take the new run, so its bytes
        // are not compared.
        if (bad != "an unreadable row")
        {
            Assert.Equal(before, File.ReadAllBytes(file));
        }
    }

    [Fact]
    public void Saving_returns_before_the_disk_is_written_and_the_run_reaches_it_after()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        using var records = RunRecords.Open(file);
        // The input changes with the step, which makes the track long: 3,000 steps of 0.02 s are
        // one minute of driving.
        var run = RunRecordFileTests.Sample(steps: 3_000, inputs: Enumerable.Range(0, 3_000).Select(s => (s, new Packages.Vehicles.VehicleInput(MathF.Sin(s * 0.05f), 0.5f + 0.5f * MathF.Cos(s * 0.03f), 0f, false))));

        // Another program holds the file's write lock: a save must not wait for it.
        using var other = new SqliteConnection($"Data Source={file};Pooling=False");
        other.Open();
        // A transaction that is not deferred takes the write lock now, not at its first write, so
        // the saves below meet a locked file.
        using var hold = other.BeginTransaction(deferred: false);
        var clock = Stopwatch.StartNew();
        // The lock is held by this same thread, so a Save that waited for the disk could not get
        // it before giving up.
        records.Save(run);
        var first = clock.Elapsed;
        clock.Restart();
        records.Save(run with { Steps = 2_900 });
        var second = clock.Elapsed;
        // The lock is still held, so this answer has to come from memory.
        Assert.Equal(2_900, records.Best(2)!.Steps);
        // The lock must go before Flush, which waits for pending writes that could not finish
        // while it is held.
        hold.Rollback();
        records.Flush();

        // Save has long returned by the time the disk is written, so a failed write would show
        // here.
        Assert.Null(records.LastWriteError);
        using var again = RunRecords.Open(file);
        Assert.Equal(2, again.All.Count);
        Assert.Equal(2_900, again.Best(2)!.Steps);
        var bytes = RunRecordFile.Write(run).Length;
        output.WriteLine($"a minute of analog inputs: {bytes} bytes; saved on the calling thread in {first.TotalMilliseconds:0.000} ms the first time, {second.TotalMilliseconds:0.000} ms the next");
        // The timings are printed and not asserted; the size alone has a limit, 20 KiB.
        Assert.InRange(bytes, 1, 20 * 1024);
    }

    static void Sql(string file, string sql)
    {
        // Without pooling the file is released on disposal, so this connection does not linger
        // when the test reads or reopens the file.
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
