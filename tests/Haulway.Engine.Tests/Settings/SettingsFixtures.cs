using Microsoft.Data.Sqlite;

namespace Haulway.Engine.Tests.Settings;

/// <summary>A fresh folder under the temp folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("haulway-settings-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Db => File(SettingsStore.FileName);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be letting go of the folder; the temp folder is cleaned up later.
        }
    }
}

/// <summary>Collects the warnings and errors of the debug log and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    readonly bool console;
    readonly List<string> lines = new();

    public LogCapture()
    {
        console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.LineLogged += OnLine;
    }

    public IReadOnlyList<string> Warnings
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    void OnLine(LogLevel level, string line)
    {
        if (level != LogLevel.Info)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
    }

    public void Dispose()
    {
        Debug.LineLogged -= OnLine;
        Debug.WriteToConsole = console;
    }
}

/// <summary>Direct access to a settings file, as another program would have it.</summary>
public static class RawDb
{
    public static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static object? Scalar(string path, string sql)
    {
        using var c = Connect(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>A store as a crash leaves it: "Coins" 500 in the file, then two commits ("Coins" 900, then "PlayerName" "Zed") only in its -wal.</summary>
public static class CrashedStore
{
    public static void Make(string db)
    {
        using (var store = SettingsStore.Open(db))
        {
            store.SetInt("Coins", 500);
        }

        var work = Directory.CreateTempSubdirectory("haulway-crash-").FullName;
        try
        {
            var copy = System.IO.Path.Combine(work, SettingsStore.FileName);
            File.Copy(db, copy);
            using (var c = RawDb.Connect(copy))
            {
                RawDb.Execute(c, "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0;");
                RawDb.Execute(c, "UPDATE settings SET value = 900 WHERE key = 'Coins';");
                RawDb.Execute(c, "INSERT INTO settings VALUES('PlayerName', 'Zed');");

                // Taken while the connection is open, so the commits are in the -wal and not yet in the file.
                File.Copy(copy, db, overwrite: true);
                File.Copy(copy + "-wal", db + "-wal", overwrite: true);
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
