using Microsoft.Data.Sqlite;

namespace Haulway.Engine;

/// <summary>
/// Keeps the settings in one SQLite file: table <c>settings(key TEXT PRIMARY KEY, value ANY)</c>, strict and
/// without row ids, in WAL mode with <c>synchronous=FULL</c>. Each write (or batch of writes) is one transaction, committed
/// (and synced to the disk) before <see cref="Write"/> returns, so a process killed right after a write keeps it.
/// </summary>
/// <remarks>
/// Stored types: an int is an INTEGER, a float a REAL holding exactly that float widened to a double, a
/// string TEXT. SQLite keeps no NaN in a REAL, so a NaN float is stored as NULL and read back as NaN.
/// One connection, used from one thread at a time (the store's owner, the main thread in the game).
/// </remarks>
internal sealed class SqliteSettingsBackend : ISettingsBackend
{
    /// <summary>How long a statement waits for another process's lock before it fails, in milliseconds.</summary>
    public const int BusyTimeoutMs = 2000;

    const string Schema = "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID;";

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteParameter upsertKey;
    readonly SqliteParameter upsertValue;
    readonly SqliteCommand delete;
    readonly SqliteParameter deleteKey;
    readonly SqliteCommand deleteAll;
    bool disposed;

    SqliteSettingsBackend(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        this.connection = connection;

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO settings(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key;";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM settings;";
        deleteAll.Prepare();
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="filePath"/> and reads every stored value.
    /// Throws <see cref="SqliteException"/> when SQLite cannot open or read it, and
    /// <see cref="InvalidDataException"/> when it holds a row this store did not write (a value of an
    /// unknown type, or an integer outside the int range); the connection is closed either way.
    /// </summary>
    public static SqliteSettingsBackend Open(string filePath, out List<SettingEntry> entries)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // a pooled connection keeps the file and its -wal/-shm open after Dispose

            // Microsoft.Data.Sqlite retries a locked statement for this many seconds (30 unless set) on top
            // of SQLite's own busy timeout; a game must not hang half a minute on a file another program holds.
            DefaultTimeout = (BusyTimeoutMs + 999) / 1000,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout={BusyTimeoutMs};");
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=FULL;");
            Execute(connection, Schema);
            entries = ReadAll(connection);
            return new SqliteSettingsBackend(filePath, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Upserts one value; committed and synced when this returns.</summary>
    public void Write(SettingEntry entry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Upsert(entry);
    }

    /// <summary>Upserts every value in one transaction; committed and synced when this returns, rolled back on a throw.</summary>
    public void WriteAll(IReadOnlyList<SettingEntry> entries)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var transaction = connection.BeginTransaction();
        upsert.Transaction = transaction;
        try
        {
            foreach (var entry in entries)
            {
                Upsert(entry);
            }

            transaction.Commit();
        }
        finally
        {
            upsert.Transaction = null;
        }
    }

    void Upsert(SettingEntry entry)
    {
        upsertKey.Value = entry.Key;
        switch (entry.Type)
        {
            case SettingType.Int:
                upsertValue.SqliteType = SqliteType.Integer;
                upsertValue.Value = (long)(int)entry.Value;
                break;
            case SettingType.Float:
                var f = (float)entry.Value;
                upsertValue.SqliteType = SqliteType.Real;
                upsertValue.Value = float.IsNaN(f) ? DBNull.Value : (double)f;
                break;
            case SettingType.String:
                upsertValue.SqliteType = SqliteType.Text;
                upsertValue.Value = (string)entry.Value;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(entry), entry.Type, "unknown setting type");
        }

        upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        deleteKey.Value = key;
        delete.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        deleteAll.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static List<SettingEntry> ReadAll(SqliteConnection connection)
    {
        var entries = new List<SettingEntry>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM settings;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // GetValue reports the type each value is actually stored as; the typed getters would convert
            // (GetInt32 on TEXT gives 0), which is how a damaged value would pass for a real one.
            if (reader.GetValue(0) is not string key)
            {
                throw new InvalidDataException($"a key stored as {reader.GetDataTypeName(0)}, not as text");
            }

            entries.Add(reader.GetValue(1) switch
            {
                long n when n is >= int.MinValue and <= int.MaxValue => new SettingEntry(key, SettingType.Int, (int)n),
                long n => throw new InvalidDataException($"'{key}' holds {n}, outside the range of an int"),
                double d => new SettingEntry(key, SettingType.Float, (float)d),
                DBNull => new SettingEntry(key, SettingType.Float, float.NaN),
                string s => new SettingEntry(key, SettingType.String, s),
                var other => throw new InvalidDataException($"'{key}' holds a value of type {other.GetType().Name}, which no setting has"),
            });
        }

        return entries;
    }
}
