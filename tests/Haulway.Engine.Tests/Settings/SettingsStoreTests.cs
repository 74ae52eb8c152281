/*
 * Checks SettingsStore through its public calls and, where the file itself matters, through a raw
 * SQLite connection from RawDb. A typical test opens a store on a database in its own TempFolder,
 * writes, disposes the store and opens another on the same path, so what the second one reads must
 * have come from the file and not from memory. Set and AssertHolds turn a boxed theory value into
 * the typed call for its SettingType, and AssertAbsent checks the opposite case, a key with no
 * value. Tests that expect a warning start a LogCapture before the call that logs it.
 */
using System.Globalization;

namespace Haulway.Engine.Tests.Settings;

public sealed class SettingsStoreTests
{
    /// <summary>
    /// Rows sit at the edges where a round trip could lose something: both ends of the numeric
    /// ranges, negative zero, NaN, an embedded NUL, mixed line endings, text that would break SQL
    /// built by concatenation, and a string of exactly MaxStringLength. Values are boxed so that
    /// one theory covers three types. The box must match the SettingType exactly, because Set
    /// unboxes it: a Float row needs 1.5f, not 1.5.
    /// </summary>
    public static TheoryData<SettingType, object> Values => new()
    {
        { SettingType.Int, 0 },
        { SettingType.Int, 1234 },
        { SettingType.Int, -1 },
        { SettingType.Int, int.MinValue },
        { SettingType.Int, int.MaxValue },
        { SettingType.Float, 1.5f },
        { SettingType.Float, 0.1f },
        { SettingType.Float, -0f },
        { SettingType.Float, float.MinValue },
        { SettingType.Float, float.MaxValue },
        { SettingType.Float, float.Epsilon },
        { SettingType.Float, float.PositiveInfinity },
        { SettingType.Float, float.NegativeInfinity },
        { SettingType.Float, float.NaN },
        { SettingType.String, "" },
        { SettingType.String, " " },
        { SettingType.String, "Grüße aus Köln, 日本語, 🚚" },
        { SettingType.String, "a\0b" },
        { SettingType.String, "line one\nline two\r\n" },
        { SettingType.String, "'); DROP TABLE settings; --" },
        { SettingType.String, new string('x', SettingsStore.MaxStringLength) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_back_the_same_with_its_type_before_and_after_reopening(SettingType type, object value)
    {
        using var dir = new TempFolder();
        using (var store = SettingsStore.Open(dir.Db))
        {
            Set(store, "k", type, value);
            AssertHolds(store, "k", type, value);
        }

        // The first store is disposed by now, so this read cannot be answered from its memory.
        using var reopened = SettingsStore.Open(dir.Db);
        AssertHolds(reopened, "k", type, value);
    }

    /// <summary>
    /// A number held in a string converts when it fits the asked type: "12" gives 12, while "1.5"
    /// is no int and "99999999999" is beyond int.MaxValue (2147483647). An int widens to float, but
    /// a float with a fraction does not become an int, and numbers are not turned into text.
    /// </summary>
    public static TheoryData<SettingType, object, SettingType, bool> WrongTypeReads => new()
    {
        // stored | value | asked | read as it (a lossless conversion), else the caller's default
        { SettingType.Int, 7, SettingType.Float, true },
        { SettingType.Int, 7, SettingType.String, false },
        { SettingType.Float, 2.5f, SettingType.Int, false },
        { SettingType.Float, 2.5f, SettingType.String, false },
        { SettingType.String, "12", SettingType.Int, true },
        { SettingType.String, "1.5", SettingType.Float, true },
        { SettingType.String, "1.5", SettingType.Int, false },
        { SettingType.String, "99999999999", SettingType.Int, false },
    };

    [Theory]
    [MemberData(nameof(WrongTypeReads))]
    public void A_value_read_as_another_type_reads_as_it_when_it_converts_else_as_the_callers_default(SettingType stored, object value, SettingType asked, bool converts)
    {
        using var dir = new TempFolder();
        using (var store = SettingsStore.Open(dir.Db))
        {
            Set(store, "k", stored, value);
        }

        using var log = new LogCapture();
        using var reopened = SettingsStore.Open(dir.Db);
        switch (asked)
        {
            case SettingType.Int:
                // The expected number is worked out from the stored value under the invariant
                // culture, so "1.5" means one and a half on any machine. The defaults -99 and -9.5
                // occur in no row, so a default cannot pass for a conversion.
                Assert.Equal(converts ? Convert.ToInt32(value, CultureInfo.InvariantCulture) : -99, reopened.GetInt("k", -99));
                break;
            case SettingType.Float:
                Assert.Equal(converts ? Convert.ToSingle(value, CultureInfo.InvariantCulture) : -9.5f, reopened.GetFloat("k", -9.5f));
                break;
            // No row converts to a string, so the default is expected here without looking at
            // converts.
            default:
                Assert.Equal("fallback", reopened.GetString("k", "fallback"));
                break;
        }

        // Reading under the wrong type leaves the key in place and logs exactly one warning that
        // quotes it, even when the conversion succeeds.
        Assert.True(reopened.HasKey("k"));
        Assert.Contains("'k'", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }

    public static TheoryData<string> WaysToBeAbsent => new() { "never set", "deleted", "all deleted" };

    [Theory]
    [MemberData(nameof(WaysToBeAbsent))]
    public void An_absent_key_reads_as_the_callers_default_before_and_after_reopening(string how)
    {
        using var dir = new TempFolder();
        using (var store = SettingsStore.Open(dir.Db))
        {
            store.SetInt("other", 1);
            if (how != "never set")
            {
                // The key is written under two types in turn, so the deletion that follows must
                // leave neither value behind.
                store.SetInt("k", 5);
                store.SetFloat("k", 5f);
                if (how == "deleted")
                {
                    store.DeleteKey("k");
                }
                else
                {
                    store.DeleteAll();
                }
            }

            AssertAbsent(store, "k");
        }

        using var reopened = SettingsStore.Open(dir.Db);
        AssertAbsent(reopened, "k");
        // The bystander key tells the two deletions apart: DeleteKey leaves its 1, DeleteAll
        // removes it and the default 0 comes back.
        Assert.Equal(how == "all deleted" ? 0 : 1, reopened.GetInt("other", 0));
    }

    [Fact]
    public void A_key_written_under_a_new_type_keeps_only_the_new_one_after_reopening()
    {
        using var dir = new TempFolder();
        using (var store = SettingsStore.Open(dir.Db))
        {
            store.SetInt("k", 5);
            store.SetString("k", "five");
        }

        using var reopened = SettingsStore.Open(dir.Db);
        // "five" does not convert to an int, so -1 shows that the earlier 5 is gone. A surviving
        // int row would read as 5 here and could also add a second entry to List.
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal("five", reopened.GetString("k", "none"));
        Assert.Equal(new[] { "k" }, reopened.List().Select(e => e.Key));
    }

    [Fact]
    public void The_file_is_in_wal_mode_and_holds_each_type_as_its_sqlite_type()
    {
        using var dir = new TempFolder();
        using (var store = SettingsStore.Open(dir.Db))
        {
            store.SetInt("i", 3);
            store.SetFloat("f", 0.1f);
            store.SetString("s", "3");
        }

        // WAL mode is recorded in the database file itself, so a fresh raw connection reports it
        // after the store has closed.
        Assert.Equal("wal", RawDb.Scalar(dir.Db, "PRAGMA journal_mode;"));
        Assert.Equal("integer", RawDb.Scalar(dir.Db, "SELECT typeof(value) FROM settings WHERE key = 'i';"));
        Assert.Equal("real", RawDb.Scalar(dir.Db, "SELECT typeof(value) FROM settings WHERE key = 'f';"));
        // The stored text is "3" on purpose: a column with numeric affinity would turn it into an
        // integer, and typeof would show that.
        Assert.Equal("text", RawDb.Scalar(dir.Db, "SELECT typeof(value) FROM settings WHERE key = 's';"));

        // The float is stored as exactly that float, not as its decimal text.
        Assert.Equal((double)0.1f, RawDb.Scalar(dir.Db, "SELECT value FROM settings WHERE key = 'f';"));
    }

    [Fact]
    public void A_write_refused_by_a_locked_file_is_kept_for_the_run_reported_and_saved_when_written_again()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        using var store = SettingsStore.Open(dir.Db);
        // Puts 10 in the file first, so a lost write of 20 would read back later as 10 and fail
        // the last assertion.
        store.SetInt("Coins", 10);

        using (var other = RawDb.Connect(dir.Db))
        {
            // On a WAL file this takes the only write lock, so the store's next write is refused
            // until the ROLLBACK below.
            RawDb.Execute(other, "BEGIN EXCLUSIVE;");
            var waited = System.Diagnostics.Stopwatch.StartNew();
            store.SetInt("Coins", 20); // waits out the busy timeout, then gives up without throwing
            // At least the 2 s busy timeout, and far short of the half-minute default a missing timeout
            // would wait: a busy machine stretches the wait but cannot bring it near that.
            Assert.InRange(waited.Elapsed.TotalSeconds, 1.5, 20);
            // Memory already has 20 while the file still holds 10. LastWriteError and the warning,
            // which names both key and file, are how a caller learns of the difference.
            Assert.Equal(20, store.GetInt("Coins"));
            Assert.NotNull(store.LastWriteError);
            Assert.Contains(log.Warnings, w => w.Contains("Coins", StringComparison.Ordinal) && w.Contains(dir.Db, StringComparison.Ordinal));
            RawDb.Execute(other, "ROLLBACK;");
        }

        store.SetInt("Coins", 20); // the same value again: must not be skipped as unchanged
        Assert.Null(store.LastWriteError);
        // Opened while the first store is still alive, so the 20 must have reached the file
        // without waiting for a Dispose.
        using var second = SettingsStore.Open(dir.Db);
        Assert.Equal(20, second.GetInt("Coins"));
    }

    [Fact]
    public void Values_written_together_reach_the_file_together_and_a_refused_batch_leaves_none_of_them()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        using (var store = SettingsStore.Open(dir.Db))
        {
            store.SetMany(SettingEntry.Int("Unlocked", 1), SettingEntry.Int("Paid", 500), SettingEntry.String("Name", "a"));
            // This connection closes before the batch is written, so it is the trigger that
            // refuses the row and not a lock. The trigger fires on UPDATE, which works because the
            // first SetMany already created the rows.
            using (var other = RawDb.Connect(dir.Db))
            {
                // The file refuses the batch's second row, after its first row went in.
                RawDb.Execute(other, "CREATE TRIGGER refuse BEFORE UPDATE ON settings WHEN NEW.key = 'Paid' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
            }

            // RAISE(ABORT) undoes only the statement that failed, so the row for 'Unlocked' stays
            // pending unless the whole transaction is rolled back. The key appears twice to show
            // that the last value in a batch wins: memory ends at 3, not 2.
            store.SetMany(SettingEntry.Int("Unlocked", 2), SettingEntry.Int("Paid", 1000), SettingEntry.Int("Unlocked", 3));
            Assert.Equal(3, store.GetInt("Unlocked"));
            Assert.Equal(1000, store.GetInt("Paid"));
            Assert.NotNull(store.LastWriteError);
            Assert.Contains(log.Warnings, w => w.Contains("'Unlocked'", StringComparison.Ordinal) && w.Contains("'Paid'", StringComparison.Ordinal));
        }

        // The file still holds the first batch whole, 1 with 500, and disposing the store did not
        // push the refused values out. The expected integers are long because SQLite integers are
        // read back as 64-bit.
        Assert.Equal(1L, RawDb.Scalar(dir.Db, "SELECT value FROM settings WHERE key = 'Unlocked';"));
        Assert.Equal(500L, RawDb.Scalar(dir.Db, "SELECT value FROM settings WHERE key = 'Paid';"));
        Assert.Equal("a", RawDb.Scalar(dir.Db, "SELECT value FROM settings WHERE key = 'Name';"));
    }

    [Fact]
    public void A_file_locked_by_another_program_at_open_is_left_alone_and_the_run_keeps_settings_in_memory()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        using (var other = RawDb.Connect(dir.Db))
        {
            // The table is made by hand and not by a store, so the file keeps SQLite's default
            // rollback journal. In WAL mode readers would get past the exclusive lock and the open
            // would not be refused.
            RawDb.Execute(other, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID;");
            RawDb.Execute(other, "INSERT INTO settings VALUES('Coins', 5);");
            RawDb.Execute(other, "BEGIN EXCLUSIVE;"); // a rollback-journal file: the lock keeps every reader out

            using var store = SettingsStore.Open(dir.Db);
            // A null FilePath marks a store with no file behind it. The 5 in the locked file is
            // out of its reach, so the default comes back.
            Assert.Null(store.FilePath);
            Assert.Equal(-1, store.GetInt("Coins", -1));
            store.SetInt("Coins", 6);
            Assert.Equal(6, store.GetInt("Coins"));
            Assert.Contains(log.Warnings, w => w.Contains(dir.Db, StringComparison.Ordinal) && w.Contains("locked", StringComparison.Ordinal));
            RawDb.Execute(other, "ROLLBACK;");
        }

        // A lock is not damage, so the file must not have been set aside under a corrupt name. The
        // 6 lived in memory only, and the next open finds the 5 again.
        Assert.Empty(Directory.GetFiles(dir.Path, "*corrupt*"));
        using var later = SettingsStore.Open(dir.Db);
        Assert.Equal(5, later.GetInt("Coins", -1));
    }

    /// <summary>
    /// Writes a boxed value through the setter for its type. The casts unbox, so a value whose
    /// runtime type differs from the one named throws InvalidCastException; any type other than Int
    /// or Float is taken as a string.
    /// </summary>
    internal static void Set(SettingsStore store, string key, SettingType type, object value)
    {
        switch (type)
        {
            case SettingType.Int:
                store.SetInt(key, (int)value);
                break;
            case SettingType.Float:
                store.SetFloat(key, (float)value);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }

    static void AssertHolds(SettingsStore store, string key, SettingType type, object value)
    {
        // The stored type is checked through TryGet first, because the typed getters convert: an
        // int that came back as a float could otherwise go unnoticed. The defaults passed below
        // occur in no row, so a missing value cannot look like a match.
        Assert.True(store.TryGet(key, out var entry));
        Assert.Equal(type, entry.Type);
        switch (type)
        {
            case SettingType.Int:
                Assert.Equal((int)value, store.GetInt(key, 42));
                break;
            case SettingType.Float:
                // Bit for bit: -0 stays -0, NaN stays NaN.
                Assert.Equal(BitConverter.SingleToInt32Bits((float)value), BitConverter.SingleToInt32Bits(store.GetFloat(key, 42f)));
                break;
            default:
                Assert.Equal((string)value, store.GetString(key, "default"));
                break;
        }
    }

    /// <summary>
    /// Asks through every typed getter as well as HasKey and TryGet, since a value left behind
    /// under one type might show in only one of them.
    /// </summary>
    static void AssertAbsent(SettingsStore store, string key)
    {
        Assert.False(store.HasKey(key));
        Assert.False(store.TryGet(key, out _));
        Assert.Equal(7, store.GetInt(key, 7));
        Assert.Equal(2.5f, store.GetFloat(key, 2.5f));
        Assert.Equal("dflt", store.GetString(key, "dflt"));
    }
}
