using BenchmarkDotNet.Attributes;
using Haulway.Engine;

namespace Haulway.Bench;

/// <summary>
/// The saved settings: a write goes through SQLite (WAL, synchronous FULL, one upsert, synced to the disk
/// of a temp folder) before it returns; a read comes from the store's memory.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SettingsBench
{
    string folder = "";
    SettingsStore store = null!;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("haulway-bench-").FullName;
        store = SettingsStore.Open(Path.Combine(folder, SettingsStore.FileName));
        store.SetInt("Coins", 0);
        store.SetFloat("Volume", 0.5f);
        store.SetString("Name", "bench");
        if (store.FilePath == null)
        {
            throw new InvalidOperationException("the store fell back to memory; the write figure would mean nothing");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>One int write; the value changes every time, so none is skipped as unchanged.</summary>
    [Benchmark]
    public void WriteInt() => store.SetInt("Coins", ++next);

    [Benchmark]
    public int ReadInt() => store.GetInt("Coins");
}
