using System.Data.Common;
using System.Globalization;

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
/// writes go through to the backing store before the call returns. A missing key reads as the caller's
/// default; a key stored under another type than the one asked for is reported once and read as that
/// type when its value converts without loss (the text "500" as an int), else as the default.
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
    readonly Dictionary<string, int> stringLimits = new(StringComparer.Ordinal);
    readonly HashSet<string> mismatchReported = new(StringComparer.Ordinal);

    // A delete-all the file refused: the file may still hold any key, so deletes must reach it.
    bool deleteAllUnsaved;

    SettingsStore(ISettingsBackend? backend, IEnumerable<SettingEntry> initial)
    {
        this.backend = backend;
        foreach (var e in initial)
        {
            values[e.Key] = Cut(e);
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

    /// <summary>Writes and deletes sent to the file so far (each batch counts once).</summary>
    public long FileWrites { get; private set; }

    /// <summary>
    /// Raised on the store's thread after a value changed in memory (a write of a new value or a delete):
    /// the key, or null when every value was deleted. Labels that show a saved value listen to it.
    /// </summary>
    public event Action<string?>? Changed;

    /// <summary>The int under <paramref name="key"/>. A value saved as another type is reported once (key and both types); a text that reads as a whole number is taken as it, anything else reads as <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var e))
        {
            return defaultValue;
        }

        if (e.Type == SettingType.Int)
        {
            return (int)e.Value;
        }

        var n = 0;
        var read = e.Value is string text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
        ReportMismatch(e, SettingType.Int, read);
        return read ? n : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>. A value saved as another type is reported once; an int, or a text that reads as a number, is taken as it, anything else reads as <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var e))
        {
            return defaultValue;
        }

        if (e.Type == SettingType.Float)
        {
            return (float)e.Value;
        }

        var f = 0f;
        bool read;
        if (e.Value is int whole)
        {
            f = whole;
            read = true;
        }
        else
        {
            read = e.Value is string text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        }

        ReportMismatch(e, SettingType.Float, read);
        return read ? f : defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>; a value saved as another type is reported once and reads as <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var e))
        {
            return defaultValue;
        }

        if (e.Type == SettingType.String)
        {
            return (string)e.Value;
        }

        ReportMismatch(e, SettingType.String, read: false);
        return defaultValue;
    }

    public void SetInt(string key, int value) => Write(new SettingEntry(key, SettingType.Int, value));

    public void SetFloat(string key, float value) => Write(new SettingEntry(key, SettingType.Float, value));

    /// <summary>Saves a string; one longer than the key's limit (<see cref="MaxStringLength"/> unless <see cref="LimitLength"/> set one) is refused with a warning and the saved value stays.</summary>
    public void SetString(string key, string value)
    {
        value ??= string.Empty;
        var limit = LengthLimit(key);
        if (value.Length > limit)
        {
            Debug.LogWarning($"refused to save setting '{key}': {value.Length} characters, more than the {limit} it may hold; the saved value stays");
            return;
        }

        Write(new SettingEntry(key, SettingType.String, value));
    }

    /// <summary>The most characters a saved string may have, unless <see cref="LimitLength"/> sets a shorter limit for its key.</summary>
    public const int MaxStringLength = 4096;

    /// <summary>
    /// Gives <paramref name="key"/> its own string length limit (at most <see cref="MaxStringLength"/>). A
    /// longer value already saved is cut to it in memory, with a warning; a longer one written later is refused.
    /// </summary>
    public void LimitLength(string key, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLength);
        stringLimits[key] = Math.Min(maxLength, MaxStringLength);
        if (values.TryGetValue(key, out var e))
        {
            values[key] = Cut(e);
        }
    }

    int LengthLimit(string key) => stringLimits.TryGetValue(key, out var limit) ? limit : MaxStringLength;

    // A saved string over its key's limit is cut on reading it in, with a warning; the file keeps it until the next write.
    SettingEntry Cut(SettingEntry e)
    {
        var limit = LengthLimit(e.Key);
        if (e.Value is not string text || text.Length <= limit)
        {
            return e;
        }

        Debug.LogWarning($"the saved setting '{e.Key}' is {text.Length} characters long, more than the {limit} it may hold; cut it to {limit}");
        return e with { Value = text[..limit] };
    }

    // Once per key: the value is saved as another type than the one asked for.
    void ReportMismatch(SettingEntry e, SettingType wanted, bool read)
    {
        if (!mismatchReported.Add(e.Key))
        {
            return;
        }

        var how = read ? $"reading {Describe(e)} as the {Name(wanted)} it spells" : "reading the default in its place";
        Debug.LogWarning($"setting '{e.Key}' is saved as {Article(e.Type)} {Name(e.Type)} ({Describe(e)}), not as {Article(wanted)} {Name(wanted)}; {how}");
    }

    static string Name(SettingType type) => type switch
    {
        SettingType.Int => "int",
        SettingType.Float => "float",
        _ => "string",
    };

    static string Article(SettingType type) => type == SettingType.Int ? "an" : "a";

    static string Describe(SettingEntry e) => e.Value switch
    {
        string text => "\"" + (text.Length > 40 ? text[..40] + "..." : text) + "\"",
        float f => f.ToString(CultureInfo.InvariantCulture),
        var other => Convert.ToString(other, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    /// <summary>
    /// Writes several values as one change: they reach the file in one transaction, so a process killed
    /// during the call keeps all of them or none (a level's pay and its unlock, say). A refused
    /// transaction keeps every value for the run, as a refused single write does. Values equal to the
    /// stored ones are skipped; a later entry for the same key wins. A string over its key's length limit
    /// refuses the whole batch, with a warning, and every saved value stays.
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

        // The batch is one change: a string over its limit refuses all of it, as a single write refuses that one.
        foreach (var entry in entries)
        {
            if (entry.Value is string text && text.Length > LengthLimit(entry.Key))
            {
                Debug.LogWarning($"refused to save settings {Keys(entries)}: '{entry.Key}' has {text.Length} characters, more than the {LengthLimit(entry.Key)} it may hold; the saved values stay");
                return;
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

    static string Keys(ReadOnlySpan<SettingEntry> entries)
    {
        var keys = new List<string>(entries.Length);
        foreach (var entry in entries)
        {
            keys.Add("'" + entry.Key + "'");
        }

        return string.Join(", ", keys);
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

        FileWrites++;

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

        FileWrites++;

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
