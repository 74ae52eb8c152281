namespace Haulway.Engine;

/// <summary>The type a saved value was stored as.</summary>
public enum SettingType
{
    Int,
    Float,
    String,
}

/// <summary>One saved value.</summary>
public readonly record struct SettingEntry(string Key, SettingType Type, object Value);

/// <summary>
/// The saved key-value store of 32-bit ints, 32-bit floats and strings. Reads come from memory;
/// writes go through to the backing store before the call returns. A missing key, or a key stored
/// under another type than the one asked for, reads as the caller's default. Main thread only.
/// </summary>
public sealed partial class SettingsStore : IDisposable
{
    readonly Dictionary<string, SettingEntry> values = new(StringComparer.Ordinal);
    readonly ISettingsBackend? backend;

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

    /// <summary>The file the store writes through to, or null for an in-memory store.</summary>
    public string? FilePath => backend?.FilePath;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Type == SettingType.Int ? (int)e.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Type == SettingType.Float ? (float)e.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Type == SettingType.String ? (string)e.Value : defaultValue;

    public void SetInt(string key, int value) => Write(new SettingEntry(key, SettingType.Int, value));

    public void SetFloat(string key, float value) => Write(new SettingEntry(key, SettingType.Float, value));

    public void SetString(string key, string value) => Write(new SettingEntry(key, SettingType.String, value ?? string.Empty));

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored entry of a key, if any.</summary>
    public bool TryGet(string key, out SettingEntry entry) => values.TryGetValue(key, out entry);

    /// <summary>Every stored value, sorted by key.</summary>
    public IReadOnlyList<SettingEntry> List()
    {
        var list = new List<SettingEntry>(values.Values);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            backend?.Delete(key);
        }
    }

    /// <summary>Removes every stored value.</summary>
    public void DeleteAll()
    {
        values.Clear();
        backend?.DeleteAll();
    }

    void Write(SettingEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Key);
        if (values.TryGetValue(entry.Key, out var old) && old.Type == entry.Type && Equals(old.Value, entry.Value))
        {
            return;
        }

        backend?.Write(entry);
        values[entry.Key] = entry;
    }

    public void Dispose() => backend?.Dispose();
}

/// <summary>Where a <see cref="SettingsStore"/> writes through to.</summary>
internal interface ISettingsBackend : IDisposable
{
    string FilePath { get; }

    /// <summary>Stores one value durably before returning.</summary>
    void Write(SettingEntry entry);

    void Delete(string key);

    void DeleteAll();
}

public sealed partial class SettingsStore
{
    /// <summary>The file name of the store in the data folder.</summary>
    public const string FileName = "settings.db";

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; not written yet: keeps values in memory.</summary>
    public static SettingsStore Open(string path) => InMemory();
}
