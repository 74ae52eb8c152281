/*
 * Exercises PlayerProgress, which turns stored integers into balances, unlocked levels, vehicles
 * and rims. Most tests seed an in-memory SettingsStore by key name, build a progress object over
 * it, act, and check the result and the stored value. The refused-completion test needs a real
 * file, because a second connection has to interfere with it. The per-runtime test goes through
 * GameHost and PlayerProgress.Current instead.
 */
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.Tests.Fixtures;
using Microsoft.Data.Sqlite;

namespace Haulway.Game.Tests.Core;

public sealed class PlayerProgressTests
{
    /// <summary>
    /// At the limit, int.MaxValue - 499 plus 500 is one too many, so the balance stops at
    /// int.MaxValue with a warning. Cash at int.MaxValue - 1 plus 1 lands exactly on the limit and
    /// gives none. A negative balance is added to as it stands: -300 + 500 = 200.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Balances => new()
    {
        // key, saved value, amount added (a completed level's pay, or pickups), expected value, warned
        { "Coins", 1_000, PlayerProgress.LevelReward, 1_500, false },
        { "Coins", -300, PlayerProgress.LevelReward, 200, false },
        { "Coins", int.MaxValue - 499, PlayerProgress.LevelReward, int.MaxValue, true },
        { "Coins", int.MaxValue, PlayerProgress.LevelReward, int.MaxValue, true },
        { "Cash", 5, 1, 6, false },
        { "Cash", int.MaxValue - 1, 1, int.MaxValue, false },
        { "Cash", int.MaxValue, 1, int.MaxValue, true },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_balance_near_the_int_limit_stays_at_the_limit_with_a_warning_instead_of_wrapping(string key, int saved, int amount, int expected, bool warned)
    {
        using var log = new LogCapture();
        using var store = SettingsStore.InMemory();
        store.SetInt(key, saved);
        var progress = new PlayerProgress(store);

        // Coins rows run a whole level completion and do not pass their amount on, so that column
        // has to match what a completion pays. Cash rows hand the amount to AddCash.
        var result = key == "Coins" ? progress.CompleteLevel().Coins : progress.AddCash(amount);

        Assert.Equal(expected, result);
        Assert.Equal(expected, store.GetInt(key));
        // The warning must quote the key, so a warning about something else does not count.
        Assert.Equal(warned, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\"", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(-1, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    public void A_negative_saved_unlocked_level_reads_as_0_so_level_1_opens_with_one_warning(int? saved, int expected, bool warned)
    {
        using var log = new LogCapture();
        using var store = SettingsStore.InMemory();
        // A null row leaves the key unwritten, which must read as 0 silently, unlike a stored
        // negative.
        if (saved is { } s)
        {
            store.SetInt("UnlockedLevel", s);
        }

        var progress = new PlayerProgress(store);
        Assert.Equal(expected, progress.UnlockedLevel);
        // The second read matters: the count below allows one warning for both, so a warning on
        // every read would fail.
        Assert.Equal(expected, progress.UnlockedLevel);
        Assert.True(progress.IsLevelOpen(0));
        // The stored value is the highest open index, so with 3 saved, index 4 is still closed.
        Assert.False(progress.IsLevelOpen(expected + 1));
        Assert.Equal(warned ? 1 : 0, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("\"UnlockedLevel\"", StringComparison.Ordinal)));

        // Completing level 1 then opens level 2 as on a fresh save.
        if (expected == 0)
        {
            // SelectedLevel was not written and reads as 0, which equals the unlocked value, so
            // this completion opens the next level.
            Assert.True(progress.CompleteLevel().OpenedNextLevel);
            Assert.Equal(1, store.GetInt("UnlockedLevel"));
        }
    }

    /// <summary>
    /// The unlock moves when the selected level equals the unlocked one: 5 and 5 give 6. Replaying
    /// 2 with 5 open leaves 5, and so does a selected 7 beyond it. The pay does not depend on this,
    /// so all four rows go from 100 to 600 coins.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 1)]
    [InlineData(5, 5, true, 6)]
    [InlineData(2, 5, false, 5)]
    [InlineData(7, 5, false, 5)]
    public void Completing_a_level_pays_500_and_opens_the_next_only_when_it_was_the_highest_open(int selected, int unlocked, bool opens, int unlockedAfter)
    {
        using var store = SettingsStore.InMemory();
        store.SetInt("SelectedLevel", selected);
        store.SetInt("UnlockedLevel", unlocked);
        store.SetInt("Coins", 100);

        var done = new PlayerProgress(store).CompleteLevel();

        Assert.Equal(new LevelCompletion(opens, 600), done);
        Assert.Equal(unlockedAfter, store.GetInt("UnlockedLevel"));
        Assert.Equal(600, store.GetInt("Coins"));
    }

    /// <summary>
    /// The unlock and the pay must reach the file together. Refusing one key at a time shows that
    /// the other write is taken back too, whichever of the two was refused.
    /// </summary>
    [Theory]
    [InlineData("Coins")]
    [InlineData("UnlockedLevel")]
    public void A_completion_the_file_refuses_in_part_saves_neither_the_unlock_nor_the_pay(string refusedKey)
    {
        var dir = Directory.CreateTempSubdirectory("haulway-progress-").FullName;
        var db = Path.Combine(dir, SettingsStore.FileName);
        try
        {
            using var log = new LogCapture();
            using (var store = SettingsStore.Open(db))
            {
                store.SetInt("Coins", 100);
                store.SetInt("UnlockedLevel", 0);
                using (var other = Connect(db))
                {
                    // The trigger aborts updates of the one key and lets other keys through. It
                    // reacts to updates, not inserts, so both keys need rows beforehand, which the
                    // two SetInt calls provide.
                    Execute(other, $"CREATE TRIGGER refuse BEFORE UPDATE ON settings WHEN NEW.key = '{refusedKey}' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
                }

                new PlayerProgress(store).CompleteLevel();
                // Once the trigger is gone, nothing in the database would refuse a late write
                // while the store closes; the old values must still be there afterwards.
                using (var other = Connect(db))
                {
                    Execute(other, "DROP TRIGGER refuse;");
                }
            }

            // A fresh store shows what the file holds, not what the first store had in memory.
            using var reopened = SettingsStore.Open(db);
            Assert.Equal(100, reopened.GetInt("Coins"));
            Assert.Equal(0, reopened.GetInt("UnlockedLevel"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The price itself is enough: 3,000 coins buy the vehicle and leave 0, while 2,999 buy nothing
    /// and stay. The rim costs 800, so 1,000 coins leave 200.
    /// </summary>
    public static TheoryData<string, int, bool, int> Purchases => new()
    {
        // what, coins, bought, coins after
        { "vehicle", 2_999, false, 2_999 },
        { "vehicle", 3_000, true, 0 },
        { "rim", 799, false, 799 },
        { "rim", 1_000, true, 200 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_happens_only_when_the_coins_cover_it_and_a_bought_rim_is_fitted_at_once(string what, int coins, bool bought, int coinsAfter)
    {
        using var store = SettingsStore.InMemory();
        store.SetInt("Coins", coins);
        // Rim 2 is fitted beforehand, so a refused purchase, which must leave it, can be told from
        // one that fits rim 7.
        store.SetInt("Car4CarRims", 2);
        var progress = new PlayerProgress(store);

        var done = what == "vehicle" ? progress.BuyVehicle(4, 3_000) : progress.BuyRim(4, 7, 800);

        Assert.Equal(bought, done);
        Assert.Equal(coinsAfter, progress.Coins);
        if (what == "vehicle")
        {
            Assert.Equal(bought, progress.IsVehicleOwned(4));
        }
        else
        {
            Assert.Equal(bought, progress.IsRimOwned(4, 7));
            Assert.Equal(bought ? 7 : 2, progress.FittedRim(4));
        }
    }

    [Fact]
    public void Only_an_owned_rim_of_the_set_can_be_fitted_and_vehicle_0_and_rim_0_are_owned_from_the_start()
    {
        using var store = SettingsStore.InMemory();
        var progress = new PlayerProgress(store);
        Assert.True(progress.IsVehicleOwned(0));
        Assert.False(progress.IsVehicleOwned(1));
        Assert.True(progress.IsRimOwned(3, 0));

        // Rim 4 is in the set but not owned, RimCount is one past the last index, and -1 is below
        // the set even at a price of 0. None of these calls may write the fitted-rim key.
        Assert.False(progress.FitRim(3, 4));
        Assert.False(progress.FitRim(3, SavedKeys.RimCount));
        Assert.False(progress.BuyRim(3, -1, 0));
        Assert.False(store.HasKey("Car3CarRims"));

        // Ownership is a stored flag for each car and rim, so writing it directly grants the rim
        // without coins.
        store.SetInt("Car3UnlockedRim4", 1);
        Assert.True(progress.FitRim(3, 4));
        Assert.Equal(4, progress.FittedRim(3));
    }

    [Fact]
    public void Listeners_hear_each_changed_key_once_and_nothing_for_an_unchanged_write()
    {
        using var store = SettingsStore.InMemory();
        var progress = new PlayerProgress(store);
        var heard = new List<string?>();
        progress.Changed += heard.Add;

        progress.CompleteLevel();
        // The completion has just paid 500 into an empty balance, so this write changes nothing
        // and must stay silent. DeleteAll has no single key to name and is heard as one null.
        store.SetInt("Coins", 500); // the same balance again
        progress.ChooseVehicle(2);
        store.DeleteAll();

        Assert.Equal(new string?[] { "UnlockedLevel", "Coins", "SelectedVehicle", null }, heard);
    }

    [Fact]
    public void Each_runtime_has_its_own_progress_over_its_own_settings()
    {
        PlayerProgress first;
        using (var game = new GameHost())
        {
            first = PlayerProgress.Current;
            Assert.Same(first, PlayerProgress.Current);
            first.CompleteLevel();
            Assert.Equal(500, game.Settings.GetInt("Coins"));
        }

        // Current belongs to the runtime: a second host gives another object, and its balance
        // starts at 0 although the first run ended with 500.
        using var next = new GameHost();
        Assert.NotSame(first, PlayerProgress.Current);
        Assert.Equal(0, PlayerProgress.Current.Coins);
    }

    static SqliteConnection Connect(string path)
    {
        // With pooling off, disposing the connection closes the file; a pooled handle could keep
        // it open and block the deletion of the folder.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
