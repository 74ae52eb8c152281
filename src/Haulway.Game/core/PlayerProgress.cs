using System.Runtime.CompilerServices;
using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>What completing a level did: whether it opened the next level, and the coin balance after the pay.</summary>
public readonly record struct LevelCompletion(bool OpenedNextLevel, int Coins);

/// <summary>
/// The player's progress and wallet: the saved values of <see cref="SavedKeys"/> read and written
/// through the rules of the game (which level to play, paying and opening levels, buying vehicles and
/// rims, fitting rims, paint, the vehicle to drive). One per engine runtime (<see cref="Current"/>),
/// over that runtime's settings store; every value lives in the store, so scenes and runs share it.
/// </summary>
/// <remarks>
/// Main thread only, like the store. Balances saturate: a pay or a pickup that would pass the int limit
/// leaves the value at the limit and logs a warning, instead of wrapping round to a large negative.
/// A change that touches several values (a completion's pay and unlock, a purchase's price and item) is
/// written in one store transaction, so a process killed in between keeps all of it or none.
/// </remarks>
public sealed class PlayerProgress
{
    /// <summary>Coins paid for every completed level, whatever the level.</summary>
    public const int LevelReward = 500;

    static readonly ConditionalWeakTable<Runtime, PlayerProgress> PerRuntime = new();

    readonly SettingsStore store;

    // The last damaged "UnlockedLevel" reported, so a value read on every panel opening warns once.
    int? reportedUnlocked;

    /// <summary>The progress over <paramref name="store"/> (tests; the game uses <see cref="Current"/>).</summary>
    public PlayerProgress(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
        store.Changed += key => Changed?.Invoke(key);
    }

    /// <summary>The progress of the running runtime.</summary>
    public static PlayerProgress Current
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("no engine runtime is running: the player's progress lives in its settings");
            return PerRuntime.GetValue(runtime, static r => new PlayerProgress(r.Settings));
        }
    }

    /// <summary>Raised after a saved value changed, with its key (null: every value was deleted). Labels listen to it.</summary>
    public event Action<string?>? Changed;

    public int Coins => SavedKeys.Coins.Read(store);

    /// <summary>The count of coin pickups collected on the track.</summary>
    public int Cash => SavedKeys.Cash.Read(store);

    /// <summary>The saved level to play, as saved (see <see cref="LevelToPlay"/> for the checked one).</summary>
    public int SelectedLevel => SavedKeys.SelectedLevel.Read(store);

    /// <summary>
    /// The highest open level. A negative saved value (a damaged save) would lock every level for good:
    /// it reads as 0, so the first level is open, with a warning.
    /// </summary>
    public int UnlockedLevel
    {
        get
        {
            var saved = SavedKeys.UnlockedLevel.Read(store);
            if (saved >= 0)
            {
                return saved;
            }

            if (reportedUnlocked != saved)
            {
                reportedUnlocked = saved;
                Debug.LogWarning($"saved \"{SavedKeys.UnlockedLevel.Key}\" = {saved} is below 0; reading it as 0, so level 1 is open");
            }

            return 0;
        }
    }

    public int SelectedVehicle => SavedKeys.SelectedVehicle.Read(store);

    /// <summary>Whether level <paramref name="level"/> (from 0) is open.</summary>
    public bool IsLevelOpen(int level) => level >= 0 && level <= UnlockedLevel;

    /// <summary>Whether vehicle <paramref name="vehicle"/> is owned: vehicle 0 always, the others once bought.</summary>
    public bool IsVehicleOwned(int vehicle) => vehicle == 0 || SavedKeys.Owned(vehicle).Read(store) == 1;

    /// <summary>Whether rim <paramref name="rim"/> is owned for <paramref name="vehicle"/>: rim 0 always, the others once bought.</summary>
    public bool IsRimOwned(int vehicle, int rim) => rim == 0 || SavedKeys.UnlockedRim(vehicle, rim).Read(store) == 1;

    /// <summary>The rim fitted to <paramref name="vehicle"/>; a saved rim outside the set is logged and rim 0 is used.</summary>
    public int FittedRim(int vehicle)
    {
        var key = SavedKeys.FittedRim(vehicle);
        return SavedChoice.Check(key.Key, key.Read(store), SavedKeys.RimCount, 0);
    }

    /// <summary>The saved paint text of <paramref name="vehicle"/> ("#RRGGBB" when well formed), or null for the factory paint.</summary>
    public string? PaintText(int vehicle)
    {
        var key = SavedKeys.Paint(vehicle);
        return store.HasKey(key.Key) ? key.Read(store) : null;
    }

    // ---- levels ---------------------------------------------------------------------------------

    /// <summary>Saves <paramref name="level"/> (from 0) as the level to play.</summary>
    public void SelectLevel(int level) => store.SetInt(SavedKeys.SelectedLevel.Key, level);

    /// <summary>
    /// The saved level checked against the <paramref name="levelCount"/> levels of a gameplay scene. A
    /// saved index outside them (an old save, a hand-edited one) is logged and replaced by the nearest
    /// level, which is saved back so the rest of the scene sees the level actually played.
    /// </summary>
    public int LevelToPlay(int levelCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(levelCount);
        var saved = SelectedLevel;
        if (saved >= 0 && saved < levelCount)
        {
            return saved;
        }

        var chosen = Math.Clamp(saved, 0, levelCount - 1);
        Debug.LogWarning($"the saved level {saved} is not one of the {levelCount} levels; playing level {chosen + 1} instead");
        SelectLevel(chosen);
        return chosen;
    }

    /// <summary>Selects the level after the saved one; after the last of <paramref name="levelCount"/> it starts again at the first.</summary>
    public int SelectNextLevel(int levelCount)
    {
        var next = SelectedLevel + 1;
        if (next >= levelCount)
        {
            Debug.Log($"level {next} was the last one; starting again at level 1");
            next = 0;
        }

        SelectLevel(next);
        return next;
    }

    /// <summary>
    /// The selected level is completed: pays <see cref="LevelReward"/> coins and, when it was the highest
    /// open level, opens the next, both in one store transaction.
    /// </summary>
    public LevelCompletion CompleteLevel()
    {
        var unlocked = UnlockedLevel;
        var opens = unlocked == SelectedLevel;
        var coins = Add(SavedKeys.Coins, Coins, LevelReward);
        if (opens)
        {
            store.SetMany(SavedKeys.UnlockedLevel.Entry(unlocked + 1), SavedKeys.Coins.Entry(coins));
        }
        else
        {
            store.SetMany(SavedKeys.Coins.Entry(coins));
        }

        return new LevelCompletion(opens, coins);
    }

    /// <summary>Counts <paramref name="amount"/> coin pickups into "Cash" and gives the new count.</summary>
    public int AddCash(int amount)
    {
        var cash = Add(SavedKeys.Cash, Cash, amount);
        store.SetInt(SavedKeys.Cash.Key, cash);
        return cash;
    }

    // ---- the garage -----------------------------------------------------------------------------

    /// <summary>Saves <paramref name="vehicle"/> as the vehicle to drive.</summary>
    public void ChooseVehicle(int vehicle) => store.SetInt(SavedKeys.SelectedVehicle.Key, vehicle);

    /// <summary>
    /// The saved vehicle checked against the <paramref name="vehicleCount"/> vehicles of a gameplay scene.
    /// A saved index outside them is logged and replaced by vehicle 0, which every player owns, and saved back.
    /// </summary>
    public int VehicleToDrive(int vehicleCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(vehicleCount);
        var saved = SelectedVehicle;
        if (saved >= 0 && saved < vehicleCount)
        {
            return saved;
        }

        Debug.LogWarning($"the saved vehicle {saved} is not one of the {vehicleCount} vehicles; driving vehicle 1 instead");
        ChooseVehicle(0);
        return 0;
    }

    /// <summary>
    /// Buys <paramref name="vehicle"/> for <paramref name="price"/> coins when the balance covers it: the
    /// price and the ownership are saved together. False (nothing changes) when the coins do not cover it.
    /// </summary>
    public bool BuyVehicle(int vehicle, int price)
    {
        var coins = Coins;
        if (price < 0 || coins < price)
        {
            return false;
        }

        store.SetMany(SavedKeys.Coins.Entry(coins - price), SavedKeys.Owned(vehicle).Entry(1));
        return true;
    }

    /// <summary>
    /// Buys rim <paramref name="rim"/> for <paramref name="vehicle"/> for <paramref name="price"/> coins
    /// when the balance covers it, and fits it at once: price, ownership and fitting are saved together.
    /// False (nothing changes) when the coins do not cover it or the rim is not one of the set.
    /// </summary>
    public bool BuyRim(int vehicle, int rim, int price)
    {
        var coins = Coins;
        if (rim < 0 || rim >= SavedKeys.RimCount || price < 0 || coins < price)
        {
            return false;
        }

        store.SetMany(SavedKeys.Coins.Entry(coins - price), SavedKeys.UnlockedRim(vehicle, rim).Entry(1), SavedKeys.FittedRim(vehicle).Entry(rim));
        return true;
    }

    /// <summary>Fits an owned rim to <paramref name="vehicle"/>; false (nothing saved) for a rim not owned or not one of the set.</summary>
    public bool FitRim(int vehicle, int rim)
    {
        if (rim < 0 || rim >= SavedKeys.RimCount || !IsRimOwned(vehicle, rim))
        {
            return false;
        }

        store.SetInt(SavedKeys.FittedRim(vehicle).Key, rim);
        return true;
    }

    /// <summary>Saves <paramref name="rgb"/> ("#RRGGBB") as the paint of <paramref name="vehicle"/>. Paint costs nothing.</summary>
    public void SetPaint(int vehicle, string rgb) => store.SetString(SavedKeys.Paint(vehicle).Key, rgb);

    // value + amount, held at the int limits with a warning instead of wrapping round.
    static int Add(SavedInt key, int value, int amount)
    {
        var sum = (long)value + amount;
        if (sum is >= int.MinValue and <= int.MaxValue)
        {
            return (int)sum;
        }

        var held = sum > int.MaxValue ? int.MaxValue : int.MinValue;
        Debug.LogWarning($"\"{key.Key}\" = {value} + {amount} is past the limit of a saved int; it stays at {held}");
        return held;
    }
}
