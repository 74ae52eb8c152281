/*
 * Damages single rows of a settings file through raw SQL, or by cutting the file, and checks what
 * the store returns, warns about and leaves on disk. Each test prepares the file with every other
 * connection closed, starts a LogCapture, and only then opens the store, so the captured warnings
 * come from that open and the calls after it. The cases cover rows that can't be read, values of
 * another type, a table with untyped columns, and strings over their length limit. Several tests
 * open the store again, or query the file directly, to tell what was saved from what was only
 * returned.
 */
using Microsoft.Data.Sqlite;

namespace Haulway.Engine.Tests.Settings;

/// <summary>A settings file with one bad row, made with SQLite itself: only that row is dropped; the rest stay live.</summary>
public sealed class SettingsRowDamageTests
{
    static readonly DateTime At = new(2026, 12, 22, 19, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Must spell the same moment as At, because the copy's name is built from the time passed to
    /// Open.
    /// </summary>
    const string Aside = ".corrupt-20261222T190000Z";

    /// <summary>Writes the good rows through the store, then breaks the file with SQL; returns the bad row's key.</summary>
    public static TheoryData<string, string, string> BadRows => new()
    {
        // case | SQL run on the file (after the good rows) | the bad row's key
        { "a BLOB value", "INSERT INTO settings VALUES('Gems', x'DEADBEEF');", "Gems" },
        { "an int outside the int range", "INSERT INTO settings VALUES('XP', 1099511627776);", "XP" },
        { "a truncated overflow page", "OVERFLOW", "Story" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void Only_the_bad_row_is_dropped_and_the_whole_old_file_is_copied_aside(string damage, string sql, string badKey)
    {
        using var dir = new TempFolder();
        using (var store = SettingsStore.Open(dir.Db))
        {
            store.SetInt("Coins", 500);
            store.SetString("PlayerName", "Bob");
            store.SetFloat("TotalTraveled", 12.5f);
        }

        Break(dir.Db, sql, badKey);
        // Read after the damage, because the copy must equal the broken file and not the good one
        // before it.
        var before = File.ReadAllBytes(dir.Db);

        using var log = new LogCapture();
        using (var store = SettingsStore.Open(dir.Db, At))
        {
            Assert.Equal(dir.Db, store.FilePath);
            Assert.Equal((500, "Bob", 12.5f), (store.GetInt("Coins"), store.GetString("PlayerName"), store.GetFloat("TotalTraveled")));
            Assert.False(store.HasKey(badKey), damage);
            store.SetInt("Coins", 600);
        }

        // One warning has to carry both the key and the copy's path; a second warning fails the
        // test.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains($"'{badKey}'", warning, StringComparison.Ordinal);
        Assert.Contains(dir.Db + Aside, warning, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(dir.Db + Aside));

        // A separate capture, as the first already holds a warning. Its being empty shows that the
        // bad row is gone from the file and not merely skipped on each open.
        using var again = new LogCapture();
        using var reopened = SettingsStore.Open(dir.Db, At);
        Assert.Empty(again.Warnings);
        Assert.Equal(600, reopened.GetInt("Coins"));
    }

    static void Break(string db, string sql, string key)
    {
        // OVERFLOW is a marker, not SQL. The other cases run their statement as it is and don't
        // use the key, which their SQL already contains.
        if (sql != "OVERFLOW")
        {
            using var c = RawDb.Connect(db);
            RawDb.Execute(c, sql);
            return;
        }

        // A text long enough to spill onto overflow pages, written last so they end the file; cut the last page off.
        using (var c = RawDb.Connect(db))
        {
            // Leaves write-ahead mode, so the long row goes into the main file. In a -wal it would
            // escape the cut below.
            RawDb.Execute(c, "PRAGMA journal_mode=DELETE;");
            RawDb.Execute(c, $"INSERT INTO settings VALUES('{key}', '{new string('x', 20_000)}');");
        }

        var pageSize = Convert.ToInt64(RawDb.Scalar(db, "PRAGMA page_size;"));
        // Closes idle pooled connections that could still hold the file before it is cut; RawDb's
        // own are not pooled.
        SqliteConnection.ClearAllPools();
        using var file = new FileStream(db, FileMode.Open);
        file.SetLength(file.Length - pageSize);
    }

    /// <summary>
    /// A string that spells a number is converted, and one that doesn't gives the caller's default,
    /// here 7. An int read as a float gives its value but is still reported, and an int read as a
    /// string gives the default "none".
    /// </summary>
    public static TheoryData<string, string, string, object, string> WrongTypes => new()
    {
        // key | SQL value | read as | expected | the warning says
        { "Coins", "'500'", "int", 500, "setting 'Coins' is saved as a string (\"500\"), not as an int; reading \"500\" as the int it spells" },
        { "Coins", "'lots'", "int", 7, "setting 'Coins' is saved as a string (\"lots\"), not as an int; reading the default in its place" },
        { "TotalTraveled", "'2.5'", "float", 2.5f, "saved as a string (\"2.5\"), not as a float" },
        { "TotalTraveled", "5", "float", 5f, "saved as an int (5), not as a float" },
        { "PlayerName", "3", "string", "none", "setting 'PlayerName' is saved as an int (3), not as a string" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_value_saved_as_another_type_is_reported_once_by_key_and_both_types(string key, string value, string readAs, object expected, string says)
    {
        using var dir = new TempFolder();
        // Opening and closing once creates the file and its table, which the raw insert needs.
        SettingsStore.Open(dir.Db).Dispose();
        using (var c = RawDb.Connect(dir.Db))
        {
            // The value goes into the SQL unquoted, so the quotes in the test data decide its
            // type: '500' is text and 5 is an integer.
            RawDb.Execute(c, $"INSERT INTO settings VALUES('{key}', {value});");
        }

        using var log = new LogCapture();
        using var store = SettingsStore.Open(dir.Db);
        // Reading three times and then allowing a single warning shows that repeated reads don't
        // repeat it.
        for (var i = 0; i < 3; i++)
        {
            // The int, float and string arms share no common type, so each result is boxed as it
            // is. An int stays an int and can equal the boxed int in the test data.
            object read = readAs switch
            {
                "int" => store.GetInt(key, 7),
                "float" => store.GetFloat(key, 7f),
                _ => store.GetString(key, "none"),
            };
            Assert.Equal(expected, read);
        }

        Assert.Contains(says, Assert.Single(log.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void An_untyped_table_is_rebuilt_strict_keeping_its_values_and_takes_writes()
    {
        using var dir = new TempFolder();
        using (var c = RawDb.Connect(dir.Db))
        {
            // Columns without a type convert nothing: '500' stays text, 1 stays an integer, and 42
            // is an integer key. Connect creates the file, so the store has never touched it.
            RawDb.Execute(c, "CREATE TABLE settings(key, value); INSERT INTO settings VALUES('Coins', '500'), ('Sound', 1), (42, 'odd key');");
        }

        using var log = new LogCapture();
        using (var store = SettingsStore.Open(dir.Db, At))
        {
            Assert.Equal(500, store.GetInt("Coins"));
            Assert.Equal(1, store.GetInt("Sound"));
            // The integer key must be dropped, not turned into the text "42".
            Assert.False(store.HasKey("42"));
            store.SetInt("Coins", 900);
        }

        Assert.Contains(log.Warnings, w => w.Contains("'42'", StringComparison.Ordinal) && w.Contains("not as text", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("not laid out by this store", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("setting 'Coins' is saved as a string (\"500\"), not as an int; reading \"500\" as the int it spells", StringComparison.Ordinal));
        using var reopened = SettingsStore.Open(dir.Db);
        Assert.Equal(900, reopened.GetInt("Coins"));
    }

    [Fact]
    public void Strings_past_their_limit_are_refused_on_write_and_cut_on_read_and_the_player_name_has_its_own()
    {
        using var dir = new TempFolder();
        SettingsStore.Open(dir.Db).Dispose();
        using (var c = RawDb.Connect(dir.Db))
        {
            // Written with raw SQL because the store would refuse strings this long.
            RawDb.Execute(c, $"INSERT INTO settings VALUES('Notes', '{new string('n', 10_000)}'), ('PlayerName', '{new string('p', 40)}');");
        }

        using var log = new LogCapture();
        using var store = SettingsStore.Open(dir.Db);
        Assert.Equal(SettingsStore.MaxStringLength, store.GetString("Notes").Length);
        store.LimitLength("PlayerName", 20);
        Assert.Equal(new string('p', 20), store.GetString("PlayerName"));

        store.SetString("Notes", new string('m', 10 * 1024 * 1024));
        // One character over the limit of 20, the smallest length that must be refused.
        store.SetString("PlayerName", new string('q', 21));
        store.SetString("PlayerName", "Ann");
        // Coins is valid by itself, so its absence below shows that one bad entry stops the whole
        // batch.
        store.SetMany(SettingEntry.Int("Coins", 5), SettingEntry.String("PlayerName", new string('r', 21)));

        Assert.Equal(new string('n', SettingsStore.MaxStringLength), store.GetString("Notes"));
        Assert.Equal("Ann", store.GetString("PlayerName"));
        Assert.False(store.HasKey("Coins"), "a batch with a string over its limit is refused whole");
        // Three are the refusals matched below, which leaves one each for the overlong Notes and
        // PlayerName rows; reading Notes a second time must add none.
        Assert.Equal(5, log.Warnings.Count);
        Assert.Contains(log.Warnings, w => w.Contains("refused to save settings 'Coins', 'PlayerName': 'PlayerName' has 21 characters, more than the 20", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("refused to save setting 'Notes': 10485760 characters, more than the 4096", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("refused to save setting 'PlayerName': 21 characters, more than the 20", StringComparison.Ordinal));
        // The file still holds all 10,000 characters: the cut applies to the value returned, and
        // the refused write changed nothing. SQLite integers come back as long, hence the L.
        Assert.Equal(10_000L, RawDb.Scalar(dir.Db, "SELECT length(value) FROM settings WHERE key = 'Notes';"));
    }
}
