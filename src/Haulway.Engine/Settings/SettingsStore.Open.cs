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
    /// Starts loading SQLite on a worker (the native library, the provider): the program calls it first
    /// thing, so by the time it opens the store, tens of milliseconds later, that part is done.
    /// </summary>
    public static void LoadSqliteAhead() => ThreadPool.QueueUserWorkItem(static _ => SqliteSettingsBackend.LoadLibrary(), 0, preferLocal: false);

    /// <summary>
    /// Opens (or creates) the SQLite store at <paramref name="path"/> and reads every value into memory.
    /// Never throws for a bad file. Rows that cannot be read (a value no setting has, a damaged page) are
    /// dropped one by one with a warning naming each key: the whole old file is copied to
    /// <c>PATH.corrupt-yyyyMMddTHHmmssZ</c> (UTC) and the rows that read well stay live. A file SQLite cannot
    /// open at all or whose keys cannot be listed is renamed to that name (with its -wal and -shm), a warning
    /// names both files, and the store starts empty on a fresh file. A zero-length file is an empty database
    /// and is used as it is. A -wal holding commits SQLite could not apply gives a warning that recent changes
    /// may have been lost. A file that can be read but not written (a read-only folder) gives its values and
    /// one warning, and changes are kept for the run. When no file can be used at all (a folder that cannot be
    /// created, or the file is locked by another program), the store keeps its values in memory only, with a
    /// warning. An in-memory store has a null <see cref="FilePath"/>.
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
        var walDamage = WriteAheadLogCheck.Damage(full + "-wal");
        if (TryOpen(full, utcNow, copies, out var store, out var error))
        {
            if (walDamage != null)
            {
                ReportWalDamage(full, walDamage, utcNow, copies);
            }

            DeleteCopies(copies);
            return store;
        }

        if (File.Exists(full) && IsNotWritable(error) && ReadCopy(full, error) is { } readOnly)
        {
            DeleteCopies(copies);
            return readOnly;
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
        return TryOpen(full, utcNow, new List<(string, string)>(), out store, out var freshError)
            ? store
            : InMemoryBecause($"cannot create a fresh {full}: {freshError.Message}");
    }

    static bool TryOpen(string full, DateTime utcNow, List<(string Suffix, string Copy)> copies, out SettingsStore store, out Exception error)
    {
        try
        {
            SqliteSettingsBackend? backend;
            List<SettingEntry> entries;
            List<BadSettingRow> badRows;
            bool oldLayout;
            try
            {
                backend = SqliteSettingsBackend.Open(full, out entries, out badRows, out oldLayout);
            }
            catch (SqliteException damaged) when (damaged.SqliteErrorCode == SQLitePCL.raw.SQLITE_CORRUPT)
            {
                // Damaged as a whole to SQLite (cut short, say), yet its rows may mostly read: keep those.
                if (!TrySalvage(full, out entries, out badRows))
                {
                    throw;
                }

                backend = null;
                oldLayout = false;
            }

            if (backend == null || badRows.Count > 0)
            {
                backend?.Dispose();
                Repair(full, entries, badRows, oldLayout, utcNow, copies);
                backend = SqliteSettingsBackend.Open(full, out entries, out _, out _)
                    ?? throw new InvalidDataException($"the rebuilt {full} is not laid out as a settings store");
            }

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

    // The rows of a file SQLite called damaged, when at least its keys can be listed.
    static bool TrySalvage(string full, out List<SettingEntry> entries, out List<BadSettingRow> badRows)
    {
        try
        {
            entries = SqliteSettingsBackend.Salvage(full, out badRows);
            return true;
        }
        catch (SqliteException)
        {
            entries = null!;
            badRows = null!;
            return false;
        }
    }

    /// <summary>
    /// Keeps the rows that read well and drops the bad ones: the whole old file (with its -wal and -shm as
    /// they were before the open) is first copied aside (as <c>PATH.corrupt-STAMP</c>, so nothing is lost),
    /// then a fresh file holding the good rows is written beside it and renamed over the old one, a step a
    /// crash cannot leave half done. One warning per dropped row names its key.
    /// </summary>
    static void Repair(string full, List<SettingEntry> good, List<BadSettingRow> badRows, bool oldLayout, DateTime utcNow, List<(string Suffix, string Copy)> copies)
    {
        var aside = FreeAsideName(full, utcNow);
        File.Copy(full, aside);
        foreach (var (suffix, copy) in copies)
        {
            File.Copy(copy, aside + suffix);
        }

        var rebuilt = full + ".rebuild";
        DeleteWithCompanions(rebuilt);
        SqliteSettingsBackend.Create(rebuilt, good);
        File.Move(rebuilt, full, overwrite: true);
        foreach (var suffix in Companions)
        {
            File.Delete(full + suffix);
        }

        foreach (var bad in badRows)
        {
            Debug.LogWarning($"the setting '{bad.Key}' in {full} could not be read ({bad.Problem}); dropped it and kept the other settings; the whole old file is copied to {aside}");
        }

        if (oldLayout)
        {
            Debug.LogWarning($"the settings table in {full} was not laid out by this store; rebuilt it with its {good.Count} readable values; the old file is copied to {aside}");
        }
    }

    // SQLite's answers when the file is there but may not be written (a read-only folder or file).
    static bool IsNotWritable(Exception error) => error is UnauthorizedAccessException
        || error is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_PERM };

    /// <summary>
    /// The values of a store that cannot be written where it is: its file (and -wal) are copied to a
    /// fresh temporary folder and read there, since SQLite must write beside a file to read it in WAL
    /// mode. Null when the copy cannot be made or read.
    /// </summary>
    static SettingsStore? ReadCopy(string full, Exception why)
    {
        DirectoryInfo? temp = null;
        try
        {
            temp = Directory.CreateTempSubdirectory("haulway-settings-read-");
            var copy = Path.Combine(temp.FullName, FileName);
            File.Copy(full, copy);
            if (File.Exists(full + "-wal"))
            {
                File.Copy(full + "-wal", copy + "-wal");
            }

            var entries = SqliteSettingsBackend.Salvage(copy, out var badRows);
            Debug.LogWarning($"the settings file {full} can be read but not written ({why.Message}); using its {entries.Count} saved values, and changes are kept for this run only");
            foreach (var bad in badRows)
            {
                Debug.LogWarning($"the setting '{bad.Key}' in {full} could not be read ({bad.Problem}); left it out for this run");
            }

            return new SettingsStore(null, entries);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            try
            {
                temp?.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"cannot delete {temp!.FullName}: {e.Message}");
            }
        }
    }

    static void DeleteWithCompanions(string path)
    {
        File.Delete(path);
        foreach (var suffix in Companions)
        {
            File.Delete(path + suffix);
        }
    }

    // The -wal held commits SQLite could not apply: the file opened without them. A copy of the -wal as it
    // was goes aside, so the lost changes can still be looked at.
    static void ReportWalDamage(string full, string damage, DateTime utcNow, List<(string Suffix, string Copy)> copies)
    {
        var kept = string.Empty;
        var copy = copies.Find(c => c.Suffix == "-wal").Copy;
        if (copy != null)
        {
            var aside = FreeAsideName(full, utcNow) + "-wal";
            try
            {
                File.Copy(copy, aside);
                kept = $"; its old content is copied to {aside}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept = $"; cannot keep a copy of it ({e.Message})";
            }
        }

        Debug.LogWarning($"the write-ahead file {full}-wal of the settings is damaged ({damage}); the most recent settings changes may have been lost{kept}");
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
        var aside = FreeAsideName(full, utcNow);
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

    // PATH.corrupt-yyyyMMddTHHmmssZ, with -2, -3, ... when that name (or a companion of it) is taken.
    static string FreeAsideName(string full, DateTime utcNow)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{full}.corrupt-{stamp}";
        for (var n = 2; Taken(aside); n++)
        {
            aside = $"{full}.corrupt-{stamp}-{n}";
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
