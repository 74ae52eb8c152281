using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Haulway.Engine;

public sealed partial class SettingsStore
{
    /// <summary>The file name of the store in the data folder.</summary>
    public const string FileName = "settings.db";

    // SQLite's own files beside a database in WAL mode.
    static readonly string[] Companions = { "-wal", "-shm" };

    /// <summary>
    /// Opens (or creates) the SQLite store at <paramref name="path"/> and reads every value into memory.
    /// Never throws for a bad file: a file SQLite cannot open or read, or one holding a value no setting
    /// has, is renamed to <c>PATH.corrupt-yyyyMMddTHHmmssZ</c> (UTC, with its -wal and -shm), a warning names
    /// both files, and the store starts empty on a fresh file. A zero-length file is an empty database and
    /// is used as it is. When no file can be used at all (a read-only folder, or the file is locked by
    /// another program), the store keeps its values in memory only, with a warning, and
    /// <see cref="FilePath"/> is null.
    /// </summary>
    public static SettingsStore Open(string path) => Open(path, WallClock.CurrentUtcNow);

    /// <summary><see cref="Open(string)"/> with the time stamp a bad file is moved aside under.</summary>
    internal static SettingsStore Open(string path, DateTime utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemoryBecause($"cannot create the folder of {full}: {e.Message}");
        }

        // SQLite deletes the -wal and -shm of a file it gave up on when it lets go of it, so copies of them
        // are taken first: if the file turns out unreadable, the copies go aside with it.
        var copies = CopyCompanions(full);
        if (TryOpen(full, out var store, out var error))
        {
            DeleteCopies(copies);
            return store;
        }

        if (error is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED })
        {
            DeleteCopies(copies);
            // Another program holds the file; it is not damaged, so it stays where it is.
            return InMemoryBecause($"{full} is locked by another program ({error.Message})");
        }

        if (!File.Exists(full) && !Directory.Exists(full))
        {
            DeleteCopies(copies);
            return InMemoryBecause($"cannot create {full}: {error.Message}");
        }

        string aside;
        try
        {
            aside = MoveAside(full, utcNow, copies);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteCopies(copies);
            return InMemoryBecause($"cannot read {full} ({error.Message}) nor move it aside ({e.Message})");
        }

        Debug.LogWarning($"the settings file {full} could not be read ({error.Message}); moved it to {aside} and starting on defaults");
        return TryOpen(full, out store, out var freshError)
            ? store
            : InMemoryBecause($"cannot create a fresh {full}: {freshError.Message}");
    }

    static bool TryOpen(string full, out SettingsStore store, out Exception error)
    {
        try
        {
            var backend = SqliteSettingsBackend.Open(full, out var entries);
            store = new SettingsStore(backend, entries);
            error = null!;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            store = null!;
            error = e;
            return false;
        }
    }

    static SettingsStore InMemoryBecause(string reason)
    {
        Debug.LogWarning($"{reason}; settings are kept in memory for this run only");
        return InMemory();
    }

    // Renames the file and its companions (their copies from before the open, when SQLite has since
    // deleted or changed them) to one free name stamped with the time; returns that name. No companion
    // stays behind: SQLite would replay an old -wal into the fresh file.
    static string MoveAside(string full, DateTime utcNow, List<(string Suffix, string Copy)> copies)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{full}.corrupt-{stamp}";
        for (var n = 2; Taken(aside); n++)
        {
            aside = $"{full}.corrupt-{stamp}-{n}";
        }

        Move(full, aside);
        foreach (var suffix in Companions)
        {
            var copy = copies.Find(c => c.Suffix == suffix).Copy;
            if (copy != null)
            {
                File.Move(copy, aside + suffix);
                File.Delete(full + suffix);
            }
            else if (File.Exists(full + suffix))
            {
                File.Move(full + suffix, aside + suffix);
            }
        }

        return aside;
    }

    const string CopySuffix = ".before-open";

    static List<(string Suffix, string Copy)> CopyCompanions(string full)
    {
        var copies = new List<(string, string)>();
        foreach (var suffix in Companions)
        {
            var copy = full + suffix + CopySuffix;
            try
            {
                if (File.Exists(full + suffix))
                {
                    File.Copy(full + suffix, copy, overwrite: true);
                    copies.Add((suffix, copy));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without a copy the file still opens; only a damaged file would lose this companion.
            }
        }

        return copies;
    }

    static void DeleteCopies(List<(string Suffix, string Copy)> copies)
    {
        foreach (var (_, copy) in copies)
        {
            try
            {
                File.Delete(copy);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"cannot delete {copy}: {e.Message}");
            }
        }
    }

    static bool Taken(string name)
    {
        foreach (var suffix in Companions)
        {
            if (File.Exists(name + suffix))
            {
                return true;
            }
        }

        return File.Exists(name) || Directory.Exists(name);
    }

    static void Move(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to);
        }
    }
}
