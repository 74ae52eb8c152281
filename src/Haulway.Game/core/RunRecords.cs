using System.Runtime.CompilerServices;
using Haulway.Engine;
using Microsoft.Data.Sqlite;

namespace Haulway.Game.Core;

/// <summary>
/// The player's completed runs, kept in the settings file in tables of their own:
/// <c>records_schema(version)</c> and <c>runs(id, level, scene, steps, seconds, vehicle, distance, damage,
/// date, data)</c>, where <c>data</c> is the run in the form of <see cref="RunRecordFile"/>. Per level
/// and scene the best run and the <see cref="KeptLatest"/> latest are kept; older ones are dropped.
/// </summary>
/// <remarks>
/// Reads come from memory (every kept run is read when the records open). <see cref="Save"/> updates
/// memory at once and hands the row to a writer thread with its own connection, which commits it in one
/// transaction with <c>synchronous=FULL</c>: a process killed while a run is written loses that run and
/// nothing else. A file that cannot be opened, or whose records were written by a newer schema, leaves the
/// records in memory for this run with a warning (a newer game's rows are never touched); a row that cannot
/// be read is skipped with a warning and left in the file. Every member but <see cref="Flush"/> belongs to
/// the thread that opened the records (the main thread in the game).
/// </remarks>
public sealed class RunRecords : IEngineSystem, IDisposable
{
    /// <summary>The schema of the records tables this game writes.</summary>
    public const int SchemaVersion = 1;

    /// <summary>How many of the latest runs of a level and scene are kept besides the best.</summary>
    public const int KeptLatest = 5;

    /// <summary>
    /// For the test that kills the game while it saves a run: when this environment variable names a
    /// file, the writer stops inside its first run's transaction, after the row is written and before
    /// the commit, creates that file to say so, and waits there for the process to be killed.
    /// </summary>
    public const string HoldWriteVariable = "HAULWAY_TEST_HOLD_RUN_WRITE";

    const string Schema = """
        CREATE TABLE IF NOT EXISTS records_schema(version INTEGER NOT NULL) STRICT;
        CREATE TABLE IF NOT EXISTS runs(
            id INTEGER PRIMARY KEY, level INTEGER NOT NULL, scene TEXT NOT NULL, steps INTEGER NOT NULL,
            seconds REAL NOT NULL, vehicle INTEGER NOT NULL, distance REAL NOT NULL, damage REAL NOT NULL,
            date TEXT NOT NULL, data BLOB NOT NULL) STRICT;
        CREATE INDEX IF NOT EXISTS runs_by_level ON runs(level, scene, steps);
        """;

    static readonly ConditionalWeakTable<Runtime, RunRecords> PerRuntime = new();

    readonly List<RunRecord> runs = new();
    readonly Queue<RunRecord> pending = new();
    readonly object gate = new();
    readonly SqliteConnection? connection;
    readonly string? holdWriteFile = Environment.GetEnvironmentVariable(HoldWriteVariable) is { Length: > 0 } hold ? hold : null;
    Thread? writer;
    bool closing;
    bool writing;

    RunRecords(SqliteConnection? connection, string? filePath)
    {
        this.connection = connection;
        FilePath = filePath;
    }

    /// <summary>The settings file the runs are written to, or null when they live in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Why the latest write did not reach the file, or null. Any thread may read it.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>The records of the running runtime, over its settings file (opened on first use and closed with the runtime).</summary>
    public static RunRecords Current
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("no engine runtime is running: the records live in its settings file");
            return PerRuntime.GetValue(runtime, static r =>
            {
                var records = Open(r.Settings.FilePath);
                r.AddSystem(records);
                return records;
            });
        }
    }

    /// <summary>Records that live in memory only (tests, a replay that must not touch the saves).</summary>
    public static RunRecords InMemory() => new(null, null);

    /// <summary>Opens the records in the SQLite file at <paramref name="path"/> (the settings file); null keeps them in memory. Never throws for a bad file.</summary>
    public static RunRecords Open(string? path)
    {
        if (path == null)
        {
            return InMemory();
        }

        SqliteConnection? connection = null;
        try
        {
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 2,
            }.ToString());
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout=2000; PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;");
            Execute(connection, Schema);
            var version = ReadOrSetVersion(connection);
            if (version != SchemaVersion)
            {
                connection.Dispose();
                Debug.LogWarning($"the records in {path} were written by a newer version of the game (schema {version}, this one knows {SchemaVersion}); they are left as they are and this run's records are kept in memory only");
                return InMemory();
            }

            var records = new RunRecords(connection, path);
            records.ReadAll();

            // The writer waits from the start, so a save only queues its run.
            records.writer = new Thread(records.WriteLoop) { IsBackground = true, Name = "run records writer" };
            records.writer.Start();
            return records;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            connection?.Dispose();
            Debug.LogWarning($"the records in {path} could not be opened ({e.Message}); this run's records are kept in memory only");
            return InMemory();
        }
    }

    /// <summary>Every kept run, oldest first.</summary>
    public IReadOnlyList<RunRecord> All => runs;

    /// <summary>The fastest run of <paramref name="level"/> in <paramref name="scene"/> (either scene when null), or null.</summary>
    public RunRecord? Best(int level, string? scene = null)
    {
        RunRecord? best = null;
        foreach (var run in runs)
        {
            if (run.Level == level && (scene == null || run.Scene == scene) && (best == null || run.Seconds < best.Seconds))
            {
                best = run;
            }
        }

        return best;
    }

    /// <summary>
    /// Keeps <paramref name="record"/>: in memory at once, in the file by the writer thread, which also
    /// encodes it (a record never changes once made), so the caller's thread does next to nothing.
    /// </summary>
    public void Save(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        runs.Add(record);
        Prune(record.Level, record.Scene);
        if (connection == null)
        {
            return;
        }

        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closing, this);
            pending.Enqueue(record);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Returns once every saved run has been written (or refused). Any thread; the game calls it on closing.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (pending.Count > 0 || writing)
            {
                Monitor.Wait(gate);
            }
        }
    }

    public void Dispose()
    {
        Flush();
        Thread? thread;
        lock (gate)
        {
            closing = true;
            thread = writer;
            Monitor.PulseAll(gate);
        }

        thread?.Join();
        connection?.Dispose();
    }

    // Drops the runs of a level and scene that are neither the best nor among the latest, as the file does.
    void Prune(int level, string scene)
    {
        var best = Best(level, scene);
        var seen = 0;
        for (var i = runs.Count - 1; i >= 0; i--)
        {
            var run = runs[i];
            if (run.Level != level || run.Scene != scene)
            {
                continue;
            }

            seen++;
            if (seen > KeptLatest && !ReferenceEquals(run, best))
            {
                runs.RemoveAt(i);
            }
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            RunRecord next;
            lock (gate)
            {
                while (pending.Count == 0 && !closing)
                {
                    Monitor.Wait(gate);
                }

                if (pending.Count == 0)
                {
                    return;
                }

                next = pending.Dequeue();
                writing = true;
            }

            try
            {
                WriteRow(next, RunRecordFile.Write(next));
                LastWriteError = null;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                LastWriteError = e.Message;
                Debug.LogWarning($"could not save the run of level {next.Level + 1} in {FilePath}: {e.Message}; it is kept for this run only");
            }
            finally
            {
                lock (gate)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    void WriteRow(RunRecord r, byte[] data)
    {
        using var transaction = connection!.BeginTransaction();
        using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO runs(level, scene, steps, seconds, vehicle, distance, damage, date, data) VALUES($level, $scene, $steps, $seconds, $vehicle, $distance, $damage, $date, $data);";
            insert.Parameters.AddWithValue("$level", r.Level);
            insert.Parameters.AddWithValue("$scene", r.Scene);
            insert.Parameters.AddWithValue("$steps", r.Steps);
            insert.Parameters.AddWithValue("$seconds", r.Seconds);
            insert.Parameters.AddWithValue("$vehicle", r.Vehicle);
            insert.Parameters.AddWithValue("$distance", (double)r.Distance);
            insert.Parameters.AddWithValue("$damage", (double)r.Damage);
            insert.Parameters.AddWithValue("$date", r.DateUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            insert.Parameters.AddWithValue("$data", data);
            insert.ExecuteNonQuery();
        }

        using (var prune = connection.CreateCommand())
        {
            prune.Transaction = transaction;
            prune.CommandText = """
                DELETE FROM runs WHERE level = $level AND scene = $scene
                  AND id NOT IN (SELECT id FROM runs WHERE level = $level AND scene = $scene ORDER BY id DESC LIMIT $kept)
                  AND id <> (SELECT id FROM runs WHERE level = $level AND scene = $scene ORDER BY seconds, id LIMIT 1);
                """;
            prune.Parameters.AddWithValue("$level", r.Level);
            prune.Parameters.AddWithValue("$scene", r.Scene);
            prune.Parameters.AddWithValue("$kept", KeptLatest);
            prune.ExecuteNonQuery();
        }

        if (holdWriteFile != null)
        {
            HoldForKill(holdWriteFile);
        }

        transaction.Commit();
    }

    // The kill test's hold: the file appears whole (written aside, then moved), and the writer never goes on.
    static void HoldForKill(string file)
    {
        File.WriteAllText(file + ".part", "holding the run's transaction open");
        File.Move(file + ".part", file, overwrite: true);
        using var never = new ManualResetEventSlim();
        never.Wait();
    }

    void ReadAll()
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT id, data FROM runs ORDER BY id;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var id = reader.GetInt64(0);
            try
            {
                if (reader.GetValue(1) is not byte[] data)
                {
                    throw new InvalidDataException("its data is not a blob");
                }

                runs.Add(RunRecordFile.Read(data));
            }
            catch (InvalidDataException e)
            {
                Debug.LogWarning($"the run {id} in {FilePath} could not be read ({e.Message}); it is skipped");
            }
        }
    }

    static int ReadOrSetVersion(SqliteConnection connection)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT max(version) FROM records_schema;";
        if (read.ExecuteScalar() is long version)
        {
            return (int)Math.Min(version, int.MaxValue);
        }

        Execute(connection, $"INSERT INTO records_schema(version) VALUES({SchemaVersion});");
        return SchemaVersion;
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
