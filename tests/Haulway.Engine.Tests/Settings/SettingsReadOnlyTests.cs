using System.Diagnostics;
using System.Runtime.Versioning;

namespace Haulway.Engine.Tests.Settings;

/// <summary>A store the game may read but not write: its saved values are used and changes last the run, with one warning.</summary>
[UnsupportedOSPlatform("windows")] // file modes and the immutable flag are Unix ones
public sealed class SettingsReadOnlyTests
{
    public static TheoryData<string, bool> Locks => new()
    {
        // what cannot be written | with two commits still in the -wal
        { "the folder", false },
        { "the folder", true },
        { "the file", false },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_store_that_cannot_be_written_gives_its_values_and_keeps_changes_for_the_run(string locked, bool inWal)
    {
        using var dir = new TempFolder();
        if (inWal)
        {
            CrashedStore.Make(dir.Db);
        }
        else
        {
            using var store = SettingsStore.Open(dir.Db);
            store.SetInt("Coins", 900);
            store.SetString("PlayerName", "Zed");
        }

        using var log = new LogCapture();
        using (new WriteLock(locked == "the folder" ? dir.Path : dir.Db))
        {
            using var store = SettingsStore.Open(dir.Db);
            Assert.Equal((900, "Zed"), (store.GetInt("Coins"), store.GetString("PlayerName")));
            store.SetInt("Coins", 1400);
            store.SetMany(SettingEntry.Int("UnlockedLevel", 3), SettingEntry.String("PlayerName", "Ann"));
            Assert.Equal((1400, 3, "Ann"), (store.GetInt("Coins"), store.GetInt("UnlockedLevel"), store.GetString("PlayerName")));
        }

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(dir.Db, warning, StringComparison.Ordinal);
        Assert.Contains("this run only", warning, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*corrupt*"));

        using var reopened = SettingsStore.Open(dir.Db);
        Assert.Equal((900, "Zed"), (reopened.GetInt("Coins"), reopened.GetString("PlayerName")));
    }

    /// <summary>
    /// Makes a file or folder unwritable for this process until disposed: the immutable flag for root (whom
    /// modes do not stop), read-only modes for anyone else.
    /// </summary>
    sealed class WriteLock : IDisposable
    {
        readonly string path;
        readonly UnixFileMode mode;
        readonly bool asRoot = Environment.UserName == "root";

        public WriteLock(string path)
        {
            this.path = path;
            mode = File.GetUnixFileMode(path);
            if (asRoot)
            {
                Chattr("+i");
            }
            else
            {
                File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            }
        }

        public void Dispose()
        {
            if (asRoot)
            {
                Chattr("-i");
            }
            else
            {
                File.SetUnixFileMode(path, mode);
            }
        }

        void Chattr(string flag)
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            var error = chattr.StandardError.ReadToEnd();
            chattr.WaitForExit();
            Assert.True(chattr.ExitCode == 0, $"chattr {flag} {path}: {error}");
        }
    }
}
