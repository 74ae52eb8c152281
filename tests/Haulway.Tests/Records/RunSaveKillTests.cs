using System.Diagnostics;
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Tests.Fixtures;
using Microsoft.Data.Sqlite;

namespace Haulway.Tests.Records;

/// <summary>
/// The built game killed with SIGKILL while its writer thread is inside the transaction that saves a
/// delivered run: the settings file opens as it is, the saved settings are all there, and the records
/// hold every earlier run whole and the killed one whole or not at all.
/// </summary>
public sealed class RunSaveKillTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("haulway-kill-").FullName;

    string DataDir => Path.Combine(root, "data");

    string Db => Path.Combine(DataDir, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_kill_while_a_run_is_saved_loses_at_most_that_run_and_never_the_settings()
    {
        Directory.CreateDirectory(DataDir);
        using (var settings = SettingsStore.Open(Db))
        {
            settings.SetString("PlayerName", "Kim");
            settings.SetInt("Coins", 1_234);
            settings.SetFloat("TotalTraveled", 7.5f);
        }

        var earlier = RecordsCommandTests.Sample() with { Level = 3 };
        using (var records = RunRecords.Open(Db))
        {
            records.Save(earlier);
        }

        var ready = Path.Combine(root, "holding");
        KillWhenHolding(ready, "--headless", "--scene", "Game_Scene", "--autopilot", "--data-dir", DataDir);

        using (var settings = SettingsStore.Open(Db))
        {
            Assert.Equal(Db, settings.FilePath);
            Assert.Equal("Kim", settings.GetString("PlayerName"));
            // The delivery adds its distance and pays about when its run is handed to the writer:
            // added or not, paid or not, the saved values are never lost.
            Assert.InRange(settings.GetFloat("TotalTraveled"), 7.5f, 9f);
            Assert.Contains(settings.GetInt("Coins"), new[] { 1_234, 1_734 });
        }

        Assert.Empty(Directory.GetFiles(DataDir, "*corrupt*"));
        int rows;
        using (var raw = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            raw.Open();
            using var count = raw.CreateCommand();
            count.CommandText = "SELECT count(*) FROM runs;";
            rows = (int)(long)count.ExecuteScalar()!;
        }

        using var after = RunRecords.Open(Db);
        Assert.Equal(rows, after.All.Count);
        Assert.Contains(after.All, r => r.Level == 3 && r.Steps == earlier.Steps);
        // The killed transaction never committed: its run is not there, not even in part.
        Assert.DoesNotContain(after.All, r => r.Level == 0);
    }

    // Runs the game with the writer's hold on, and kills it with SIGKILL once it says it holds the
    // transaction open. Waits on the file's creation and on the game's exit, never on a clock.
    static void KillWhenHolding(string ready, params string[] args)
    {
        using var created = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(ready)!, Path.GetFileName(ready));
        watcher.Created += (_, _) => created.Set();
        watcher.Renamed += (_, _) => created.Set();
        watcher.EnableRaisingEvents = true;

        using var game = ProgramProcess.Start(new Dictionary<string, string> { [RunRecords.HoldWriteVariable] = ready }, args);
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        using var exited = new ManualResetEventSlim();
        game.EnableRaisingEvents = true;
        game.Exited += (_, _) => exited.Set();
        try
        {
            // A busy machine may take long to start the game and drive the level: only a hang waits this long.
            var deadline = TimeSpan.FromMinutes(5);
            if (!File.Exists(ready))
            {
                WaitHandle.WaitAny([created.WaitHandle, exited.WaitHandle], deadline);
            }

            Assert.True(File.Exists(ready), game.HasExited
                ? $"the game exited ({game.ExitCode}) without holding a run's save: {errors.Result}{output.Result}"
                : "the game did not reach the run's save within five minutes");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(); // SIGKILL: no finalisers, no rollback, no clean close of the database
            }

            game.WaitForExit();
        }

        Assert.Equal(128 + 9, game.ExitCode);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(ready)!, "data", SettingsStore.FileName + "-wal")), "the killed game leaves its write-ahead log behind");
    }
}
