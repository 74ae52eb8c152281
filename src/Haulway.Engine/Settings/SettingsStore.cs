using System.Data.Common;

namespace Haulway.Engine;

/// <summary>The type a saved value was stored as.</summary>
public enum SettingType
{
    Int,
    Float,
    String,
}

/// <summary>One saved value: an <see cref="int"/>, a <see cref="float"/> or a <see cref="string"/> in <see cref="Value"/>.</summary>
public readonly record struct SettingEntry(string Key, SettingType Type, object Value)
{
    public static SettingEntry Int(string key, int value) => new(key, SettingType.Int, value);

    public static SettingEntry Float(string key, float value) => new(key, SettingType.Float, value);

    public static SettingEntry String(string key, string value) => new(key, SettingType.String, value ?? string.Empty);
}

/// <summary>
/// The saved key-value store of 32-bit ints, 32-bit floats and strings. Reads come from memory;
/// writes go through to the backing store before the call returns. A missing key, or a key stored
/// under another type than the one asked for, reads as the caller's default.
/// </summary>
/// <remarks>
/// Not thread-safe: one thread uses a store (the main thread in the game; other threads hand their
/// changes to it through the runtime's job queue). A write through SQLite costs a disk sync, a few
/// hundred microseconds; a read is a dictionary lookup. A write the file refuses (disk full, file
/// locked by another program for longer than the busy timeout) is logged as a warning and kept in
/// memory for this run, and <see cref="LastWriteError"/> says why; writing the same value again retries it.
/// </remarks>
public sealed partial class SettingsStore : IDisposable
{
    readonly Dictionary<string, SettingEntry> values = new(StringComparer.Ordinal);

    // Keys whose value in memory did not reach the file: an equal write must not be skipped for them.
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    readonly ISettingsBackend? backend;

    // A delete-all the file refused: the file may still hold any key, so deletes must reach it.
    bool deleteAllUnsaved;

    SettingsStore(ISettingsBackend? backend, IEnumerable<SettingEntry> initial)
    {
        this.backend = backend;
        foreach (var e in initial)
        {
            values[e.Key] = e;
        }
    }

    /// <summary>The settings of the running runtime.</summary>
    public static SettingsStore Current => Runtime.Require().Settings;

    /// <summary>A store that keeps its values in memory only (tests, or a run with saving switched off).</summary>
    public static SettingsStore InMemory() => new(null, Array.Empty<SettingEntry>());

    /// <summary>A store over any backend, starting with <paramref name="initial"/> (tests of the write path).</summary>
    internal static SettingsStore WithBackend(ISettingsBackend backend, IEnumerable<SettingEntry> initial) => new(backend, initial);

    /// <summary>The file the store writes through to, or null for an in-memory store.</summary>
    public string? FilePath => backend?.FilePath;

    /// <summary>Why the latest write or delete did not reach the file, or null when it did.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>
    /// Raised on the store's thread after a value changed in memory (a write of a new value or a delete):
    /// the key, or null when every value was deleted. Labels that show a saved value listen to it.
    /// </summary>
    public event Action<string?>? Changed;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Type == SettingType.Int ? (int)e.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Type == SettingType.Float ? (float)e.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Type == SettingType.String ? (string)e.Value : defaultValue;

    public void SetInt(string key, int value) => Write(new SettingEntry(key, SettingType.Int, value));

    public void SetFloat(string key, float value) => Write(new SettingEntry(key, SettingType.Float, value));

    public void SetString(string key, string value) => Write(new SettingEntry(key, SettingType.String, value ?? string.Empty));

    /// <summary>
    /// Writes several values as one change: they reach the file in one transaction, so a process killed
    /// during the call keeps all of them or none (a level's pay and its unlock, say). A refused
    /// transaction keeps every value for the run, as a refused single write does. Values equal to the
    /// stored ones are skipped; a later entry for the same key wins.
    /// </summary>
    public void SetMany(params ReadOnlySpan<SettingEntry> entries)
    {
        var changed = new List<SettingEntry>(entries.Length);
        foreach (var entry in entries)
        {
            ArgumentNullException.ThrowIfNull(entry.Key);
            if (entry.Type is not (SettingType.Int or SettingType.Float or SettingType.String))
            {
                throw new ArgumentOutOfRangeException(nameof(entries), entry.Type, $"unknown setting type for '{entry.Key}'");
            }
        }

        foreach (var entry in entries)
        {
            if (values.TryGetValue(entry.Key, out var old) && SameValue(old, entry) && !unsaved.Contains(entry.Key))
            {
                continue;
            }

            values[entry.Key] = entry;
            var at = changed.FindIndex(c => c.Key == entry.Key);
            if (at >= 0)
            {
                changed[at] = entry;
            }
            else
            {
                changed.Add(entry);
            }
        }

        if (changed.Count > 0)
        {
            Persist(changed);
            foreach (var entry in changed)
            {
                Changed?.Invoke(entry.Key);
            }
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored entry of a key, if any.</summary>
    public bool TryGet(string key, out SettingEntry entry) => values.TryGetValue(key, out entry);

    /// <summary>Every stored value, sorted by key (ordinal).</summary>
    public IReadOnlyList<SettingEntry> List()
    {
        var list = new List<SettingEntry>(values.Values);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var had = values.Remove(key);
        if (had || unsaved.Contains(key) || deleteAllUnsaved)
        {
            Persist(Change.Delete, new SettingEntry(key, SettingType.String, string.Empty));
        }

        if (had)
        {
            Changed?.Invoke(key);
        }
    }

    /// <summary>Removes every stored value.</summary>
    public void DeleteAll()
    {
        values.Clear();
        unsaved.Clear();
        deleteAllUnsaved = !Persist(Change.DeleteAll, default);
        Changed?.Invoke(null);
    }

    void Write(SettingEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Key);
        if (values.TryGetValue(entry.Key, out var old) && SameValue(old, entry) && !unsaved.Contains(entry.Key))
        {
            return;
        }

        values[entry.Key] = entry;
        Persist(Change.Write, entry);
        Changed?.Invoke(entry.Key);
    }

    enum Change
    {
        Write,
        Delete,
        DeleteAll,
    }

    // Writes a batch in one transaction; a refusal is logged, remembered for every key and survived.
    void Persist(List<SettingEntry> batch)
    {
        if (backend == null)
        {
            return;
        }

        try
        {
            backend.WriteAll(batch);
            foreach (var e in batch)
            {
                unsaved.Remove(e.Key);
            }

            LastWriteError = null;
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
        {
            var keys = new List<string>(batch.Count);
            foreach (var entry in batch)
            {
                unsaved.Add(entry.Key);
                keys.Add("'" + entry.Key + "'");
            }

            LastWriteError = e.Message;
            Debug.LogWarning($"could not save settings {string.Join(", ", keys)} in {backend.FilePath}: {e.Message}; the change holds for this run only");
        }
    }

    // Runs one change against the backend; a failure the file reports is logged, remembered and survived.
    bool Persist(Change change, SettingEntry entry)
    {
        if (backend == null)
        {
            return true;
        }

        try
        {
            switch (change)
            {
                case Change.Write:
                    backend.Write(entry);
                    break;
                case Change.Delete:
                    backend.Delete(entry.Key);
                    break;
                default:
                    backend.DeleteAll();
                    break;
            }

            if (change != Change.DeleteAll)
            {
                unsaved.Remove(entry.Key);
            }

            LastWriteError = null;
            return true;
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
        {
            var what = change switch
            {
                Change.Write => $"save setting '{entry.Key}'",
                Change.Delete => $"delete setting '{entry.Key}'",
                _ => "delete the settings",
            };
            if (change != Change.DeleteAll)
            {
                unsaved.Add(entry.Key);
            }

            LastWriteError = e.Message;
            Debug.LogWarning($"could not {what} in {backend.FilePath}: {e.Message}; the change holds for this run only");
            return false;
        }
    }

    // Floats compare by their bits, so -0 replaces 0 and NaN equals NaN.
    static bool SameValue(SettingEntry a, SettingEntry b) =>
        a.Type == b.Type && (a.Type == SettingType.Float
            ? BitConverter.SingleToInt32Bits((float)a.Value) == BitConverter.SingleToInt32Bits((float)b.Value)
            : Equals(a.Value, b.Value));

    public void Dispose() => backend?.Dispose();
}

/// <summary>Where a <see cref="SettingsStore"/> writes through to. Failures throw (a <see cref="DbException"/> or an <see cref="IOException"/>).</summary>
internal interface ISettingsBackend : IDisposable
{
    string FilePath { get; }

    /// <summary>Stores one value durably before returning.</summary>
    void Write(SettingEntry entry);

    /// <summary>Stores every value in one transaction, durably before returning: all of them or, on a throw, none.</summary>
    void WriteAll(IReadOnlyList<SettingEntry> entries);

    void Delete(string key);

    void DeleteAll();
}
