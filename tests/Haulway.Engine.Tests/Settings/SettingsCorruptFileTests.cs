/*
 * Puts unreadable data where a settings store belongs, opens the store, and checks what it falls
 * back to and what it leaves on disk. In the main theory, Make builds the damage and Snapshot
 * records it before the open. The kept copies are then compared byte for byte, and a second open
 * proves that the fresh file really holds the new value. The other tests cover two bad files with
 * one timestamp, and a path where no folder can be made.
 */
using System.Text;

namespace Haulway.Engine.Tests.Settings;

public sealed class SettingsCorruptFileTests
{
    static readonly DateTime MovedAt = new(2026, 12, 22, 19, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// MovedAt in the form yyyyMMddTHHmmssZ, so 19:00:00 on 2026-12-22 gives 20261222T190000Z.
    /// Change both together, or the tests look for kept files under the wrong name.
    /// </summary>
    const string Stamp = ".corrupt-20261222T190000Z";

    /// <summary>A bad file to put where the store is, and whether it holds anything worth keeping aside. (One bad row in a good file costs that row only: see the row damage tests.)</summary>
    public static TheoryData<string, bool> BadFiles => new()
    {
        { "zero-length file", false },
        { "random bytes", true },
        { "random bytes with a -wal and -shm beside it", true },
        { "the database header and then random bytes", true },
        { "truncated inside the header", true },
        { "truncated to half", true },
        { "truncated by one byte short of a page", true },
        { "a folder where the file should be", true },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_starts_the_store_on_defaults_and_anything_unreadable_is_kept_aside(string bad, bool keptAside)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        Make(bad, dir.Db);
        // Must be read before the open, which moves these files away and puts a fresh one at the
        // same path.
        var before = Snapshot(dir.Db);

        using (var store = SettingsStore.Open(dir.Db, MovedAt))
        {
            Assert.Equal(dir.Db, store.FilePath);
            Assert.Empty(store.List());
            Assert.Equal(-1, store.GetInt("Coins", -1));
            store.SetInt("Coins", 77); // the fresh file takes writes
        }

        var aside = dir.Db + Stamp;
        if (keptAside)
        {
            // The trailing space matters: the kept name also starts with the store's path, so
            // without it a warning naming only the copy would pass both checks.
            Assert.Contains(log.Warnings, w => w.Contains(dir.Db + " ", StringComparison.Ordinal) && w.Contains(aside, StringComparison.Ordinal));
            // The suffix goes after the stamp, so the old -wal is looked for at the store's path +
            // Stamp + "-wal".
            foreach (var (suffix, content) in before)
            {
                if (content == null)
                {
                    Assert.True(Directory.Exists(aside + suffix), $"{aside + suffix} is missing");
                }
                else
                {
                    Assert.Equal(content, File.ReadAllBytes(aside + suffix));
                }
            }
        }
        else
        {
            // An empty file holds nothing to lose, so it must be replaced without a warning or a
            // copy.
            Assert.Empty(log.Warnings);
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*corrupt*"));
        }

        using var reopened = SettingsStore.Open(dir.Db, MovedAt);
        Assert.Equal(77, reopened.GetInt("Coins", -1));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_is_kept_aside_under_its_own_name()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // The two seeds give different bytes, which shows that the second move did not overwrite
        // the first. MovedAt is the same for both opens, so only the "-2" keeps the names apart.
        File.WriteAllBytes(dir.Db, Random(4096, seed: 1));
        SettingsStore.Open(dir.Db, MovedAt).Dispose();
        File.WriteAllBytes(dir.Db, Random(4096, seed: 2));
        SettingsStore.Open(dir.Db, MovedAt).Dispose();

        Assert.Equal(Random(4096, seed: 1), File.ReadAllBytes(dir.Db + Stamp));
        Assert.Equal(Random(4096, seed: 2), File.ReadAllBytes(dir.Db + Stamp + "-2"));
    }

    [Fact]
    public void A_store_whose_folder_cannot_be_created_runs_in_memory_with_a_warning()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // A regular file used as a parent folder makes folder creation fail for any user, root
        // included, which file modes would not.
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var path = Path.Combine(blocker, SettingsStore.FileName);

        using var store = SettingsStore.Open(path, MovedAt);
        Assert.Null(store.FilePath);
        store.SetString("Name", "kept for this run");
        Assert.Equal("kept for this run", store.GetString("Name"));
        Assert.Contains(log.Warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("memory", StringComparison.Ordinal));
    }

    static void Make(string bad, string db)
    {
        // The labels must match those in BadFiles exactly; a label without a case throws instead
        // of testing an undamaged path.
        switch (bad)
        {
            case "zero-length file":
                File.WriteAllBytes(db, Array.Empty<byte>());
                break;
            case "random bytes":
                File.WriteAllBytes(db, Random(8192, seed: 1));
                break;
            case "random bytes with a -wal and -shm beside it":
                File.WriteAllBytes(db, Random(8192, seed: 1));
                File.WriteAllBytes(db + "-wal", Random(5000, seed: 2));
                File.WriteAllBytes(db + "-shm", Random(32768, seed: 3));
                break;
            case "the database header and then random bytes":
                // The header text is 16 bytes with its final zero, so 8176 random bytes follow to
                // make 8192.
                var header = Encoding.ASCII.GetBytes("SQLite format 3\0");
                File.WriteAllBytes(db, header.Concat(Random(8192 - header.Length, seed: 4)).ToArray());
                break;
            case "truncated inside the header":
                // SQLite's file header is 100 bytes long, so 50 bytes end halfway through it.
                Truncate(db, _ => 50);
                break;
            case "truncated to half":
                Truncate(db, length => length / 2);
                break;
            case "truncated by one byte short of a page":
                // Drops one whole page and one byte more: 81920 bytes would become 77823, which is
                // 18 full pages and 4095 bytes of the next.
                Truncate(db, length => length - 4096 - 1);
                break;
            case "a folder where the file should be":
                // Creates the folder at the store's path and a child in it, so the folder is not
                // empty.
                Directory.CreateDirectory(Path.Combine(db, "inside"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(bad), bad, null);
        }
    }

    // A good store of several pages (so a cut lands inside its data), closed cleanly, then cut short.
    static void Truncate(string db, Func<long, long> keep)
    {
        using (var store = SettingsStore.Open(db))
        {
            for (var i = 0; i < 200; i++)
            {
                // The values come to 60,000 characters, less than the 65,536 bytes demanded below;
                // keys and page overhead make up the rest, so a smaller count or length can fail
                // that check.
                store.SetString($"key{i:D3}", new string((char)('a' + i % 26), 300));
            }
        }

        using var file = new FileStream(db, FileMode.Open, FileAccess.Write);
        Assert.True(file.Length > 16 * 4096, "the fixture store should span many pages");
        file.SetLength(keep(file.Length));
    }

    // Each of the store's files that exists, with its bytes (null for a folder).
    static List<(string Suffix, byte[]? Content)> Snapshot(string db)
    {
        var files = new List<(string, byte[]?)>();
        // The empty suffix stands for the main file. A name that does not exist gets no entry, so
        // no copy of it is expected later.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(db + suffix))
            {
                files.Add((suffix, File.ReadAllBytes(db + suffix)));
            }
            else if (Directory.Exists(db + suffix))
            {
                files.Add((suffix, null));
            }
        }

        return files;
    }

    /// <summary>
    /// The same seed gives the same bytes within a run, so a test can build its expected content
    /// again instead of keeping it.
    /// </summary>
    static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
