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
    /// Throws <see cref="SqliteException"/> when SQLite cannot open the file or list its rows, or may only
    /// read it (SQLITE_READONLY); the connection is closed then. A row that cannot be read or holds what this store never writes (a value
    /// of an unknown type, an integer outside the int range, a key that is not text, a damaged overflow page)
    /// is left out of <paramref name="entries"/> and listed in <paramref name="badRows"/>; the caller decides
    /// what to do with the file. When the table is not the strict key-value table this store creates (a
    /// table written by something else), <paramref name="oldLayout"/> is true, the values are still read,
    /// and null is returned: the store cannot write that table, so the caller rebuilds the file first.
    /// </summary>
    public static SqliteSettingsBackend? Open(string filePath, out List<SettingEntry> entries, out List<BadSettingRow> badRows, out bool oldLayout)
    {
        var connection = Connect(filePath, SqliteOpenMode.ReadWriteCreate);
        try
        {
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=FULL;");
            Execute(connection, Schema);
            oldLayout = !IsStrictLayout(connection);
            entries = ReadAll(connection, out badRows);

            // SQLite opens a file it may not write read-only without a word; every write would fail later.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new SqliteException($"{filePath} may be read but not written", SQLitePCL.raw.SQLITE_READONLY);
            }

            if (oldLayout)
            {
                connection.Dispose();
                return null;
            }

            return new SqliteSettingsBackend(filePath, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads every value of the database at <paramref name="filePath"/> without writing to it, row by row,
    /// as far as the file allows: used for a file SQLite calls damaged as a whole (cut short, say) and for a
    /// copy of a store in a folder that cannot be written. SQLite refuses a file shorter than its header says;
    /// with <c>writable_schema</c> on it reads the pages that are there, so only the rows on missing pages
    /// fail, and they are listed in <paramref name="badRows"/>. Throws <see cref="SqliteException"/> when
    /// not even the keys can be listed.
    /// </summary>
    public static List<SettingEntry> Salvage(string filePath, out List<BadSettingRow> badRows)
    {
        using var connection = Connect(filePath, SqliteOpenMode.ReadOnly);
        Execute(connection, "PRAGMA writable_schema=ON;");
        return ReadAll(connection, out badRows);
    }

    /// <summary>Creates the database at <paramref name="filePath"/> holding exactly <paramref name="entries"/>, committed and synced.</summary>
    public static void Create(string filePath, IReadOnlyList<SettingEntry> entries)
    {
        using var backend = Open(filePath, out _, out _, out _)
            ?? throw new InvalidDataException($"{filePath} already holds a settings table of another layout");
        backend.DeleteAll();
        backend.WriteAll(entries);
    }

    /// <summary>
    /// Loads the native SQLite library and readies the provider with a throwaway in-memory database, so the
    /// first real open finds them loaded. Any thread; every failure is left for the real open to report.
    /// </summary>
    public static void LoadLibrary()
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
            connection.Open();
            Execute(connection, Schema);
        }
        catch (Exception)
        {
            // Whatever it is (a missing or foreign library, a provider that cannot start), the store's own open
            // meets it again on the main thread, where it is reported; thrown here, on a worker that starts
            // before the crash report is in place, it would end the process with no report.
        }
    }

    static SqliteConnection Connect(string filePath, SqliteOpenMode mode)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = mode,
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
            return connection;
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

    // The table this store creates is strict (values keep the type they were written with) and keyed by text.
    static bool IsStrictLayout(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT strict, wr FROM pragma_table_list WHERE name = 'settings' AND schema = 'main';";
        using var reader = command.ExecuteReader();
        return reader.Read() && reader.GetInt64(0) == 1 && reader.GetInt64(1) == 1;
    }

    // Reads every row in one pass. A row SQLite cannot read at all (a damaged overflow page) ends a pass, so
    // then the rows are read again one at a time, each by its place in key order: stepping past a row does
    // not read its value, and a lookup by key would (SQLite compares whole keys of rows that spill over).
    static List<SettingEntry> ReadAll(SqliteConnection connection, out List<BadSettingRow> badRows)
    {
        var entries = new List<SettingEntry>();
        badRows = new List<BadSettingRow>();
        try
        {
            using var scan = connection.CreateCommand();
            scan.CommandText = "SELECT key, value FROM settings;";
            using var reader = scan.ExecuteReader();
            while (reader.Read())
            {
                Add(reader.GetValue(0), reader.GetValue(1), entries, badRows);
            }

            return entries;
        }
        catch (SqliteException)
        {
            entries.Clear();
            badRows.Clear();
        }

        var keys = new List<object>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT key FROM settings;";
            using var reader = list.ExecuteReader();
            while (reader.Read())
            {
                keys.Add(reader.GetValue(0));
            }
        }

        using var one = connection.CreateCommand();
        one.CommandText = "SELECT value FROM settings LIMIT 1 OFFSET $at;";
        var at = one.Parameters.Add("$at", SqliteType.Integer);
        for (var i = 0; i < keys.Count; i++)
        {
            at.Value = i;
            try
            {
                Add(keys[i], one.ExecuteScalar(), entries, badRows);
            }
            catch (SqliteException e)
            {
                badRows.Add(new BadSettingRow(KeyText(keys[i]), e.Message));
            }
        }

        return entries;
    }

    // One row as a setting, or as a bad row when it holds what this store never writes.
    static void Add(object rawKey, object? value, List<SettingEntry> entries, List<BadSettingRow> badRows)
    {
        var key = KeyText(rawKey);
        try
        {
            if (rawKey is not string)
            {
                throw new InvalidDataException($"its key is stored as {TypeName(rawKey)}, not as text");
            }

            // GetValue reports the type each value is actually stored as; the typed getters would convert
            // (GetInt32 on TEXT gives 0), which is how a damaged value would pass for a real one.
            entries.Add(value switch
            {
                long n when n is >= int.MinValue and <= int.MaxValue => new SettingEntry(key, SettingType.Int, (int)n),
                long n => throw new InvalidDataException($"it holds {n}, outside the range of an int"),
                double d => new SettingEntry(key, SettingType.Float, (float)d),
                DBNull or null => new SettingEntry(key, SettingType.Float, float.NaN),
                string text => new SettingEntry(key, SettingType.String, text),
                var other => throw new InvalidDataException($"it holds {TypeName(other)}, which no setting has"),
            });
        }
        catch (InvalidDataException e)
        {
            badRows.Add(new BadSettingRow(key, e.Message));
        }
    }

    static string KeyText(object rawKey) => Convert.ToString(rawKey, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;

    static string TypeName(object? value) => value switch
    {
        long => "an INTEGER",
        double => "a REAL",
        string => "TEXT",
        byte[] => "a BLOB",
        _ => "NULL",
    };
}

/// <summary>A row of the settings file that could not be read as a setting: its key (as text) and why.</summary>
internal readonly record struct BadSettingRow(string Key, string Problem);
