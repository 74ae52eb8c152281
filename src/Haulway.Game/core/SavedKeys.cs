using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>A saved int: its key, the value it reads as while absent, and the range a valid value lies in.</summary>
public sealed record SavedInt(string Key, int Default, int Min, int Max)
{
    /// <summary>The stored value as it is, or <see cref="Default"/> while absent.</summary>
    public int Read(SettingsStore store) => store.GetInt(Key, Default);

    /// <summary>
    /// The stored value moved into <see cref="Min"/> to <see cref="Max"/>: a value outside (an old or
    /// hand-edited save) is logged as a warning naming the key and read as the nearest end of the range.
    /// </summary>
    public int ReadInRange(SettingsStore store)
    {
        var saved = Read(store);
        if (saved >= Min && saved <= Max)
        {
            return saved;
        }

        var used = Math.Clamp(saved, Min, Max);
        Debug.LogWarning($"saved \"{Key}\" = {saved} is outside {Min} to {Max}; reading it as {used}");
        return used;
    }

    public SettingEntry Entry(int value) => SettingEntry.Int(Key, value);
}

/// <summary>A saved float: its key, the value it reads as while absent, and the range a valid value lies in.</summary>
public sealed record SavedFloat(string Key, float Default, float Min, float Max)
{
    public float Read(SettingsStore store) => store.GetFloat(Key, Default);
}

/// <summary>A saved string: its key, the value it reads as while absent, and the most characters it may hold.</summary>
public sealed record SavedString(string Key, string Default, int MaxLength = SettingsStore.MaxStringLength)
{
    /// <summary>The stored string, or <see cref="Default"/> while absent; a longer one saved earlier is cut to <see cref="MaxLength"/>, with a warning.</summary>
    public string Read(SettingsStore store)
    {
        store.LimitLength(Key, MaxLength);
        return store.GetString(Key, Default);
    }

    /// <summary>Saves <paramref name="value"/>; one longer than <see cref="MaxLength"/> is refused with a warning and the saved one stays.</summary>
    public void Write(SettingsStore store, string value)
    {
        store.LimitLength(Key, MaxLength);
        store.SetString(Key, value);
    }
}

/// <summary>
/// Every value the game saves, each declared once with its type, default and valid range. Key names
/// come from <see cref="PlayerPrefKeys"/> where it names them; the rest are spelled here. Composed keys
/// are the prefix, decimal indexes and suffix joined ("Car" + 3 + "UnlockedRim" + 2).
/// </summary>
public static class SavedKeys
{
    /// <summary>How many rims every vehicle offers.</summary>
    public const int RimCount = 15;

    // Keys the registry of PlayerPrefKeys does not name.
    public const string CashKey = "Cash";
    public const string GraphicsKey = "Graphics";
    public const string ControlsKey = "Controls";
    public const string UnitsKey = "Units";
    public const string TotalTraveledKey = "TotalTraveled";
    public const string PrivacyAcceptedKey = "PrivacyAccepted";

    /// <summary>The coin balance, spent in the garage. No lower bound is enforced; purchases test the balance first.</summary>
    public static readonly SavedInt Coins = new(PlayerPrefKeys.CoinsKey, 0, int.MinValue, int.MaxValue);

    /// <summary>Coin pickups collected on the track, one per pickup; nothing spends them.</summary>
    public static readonly SavedInt Cash = new(CashKey, 0, 0, int.MaxValue);

    /// <summary>The level to play, from 0 (the gameplay scene checks it against its levels).</summary>
    public static readonly SavedInt SelectedLevel = new(PlayerPrefKeys.SelectedLevelKey, 0, 0, int.MaxValue);

    /// <summary>The highest open level, from 0: levels 0 to this value are open.</summary>
    public static readonly SavedInt UnlockedLevel = new(PlayerPrefKeys.UnlockedLevelKey, 0, 0, int.MaxValue);

    /// <summary>The vehicle to drive, from 0 (the gameplay scene checks it against its vehicles).</summary>
    public static readonly SavedInt SelectedVehicle = new(PlayerPrefKeys.SelectedVehicleKey, 0, 0, int.MaxValue);

    /// <summary>The highest open game mode, from 0.</summary>
    public static readonly SavedInt UnlockedMode = new(PlayerPrefKeys.UnlockedModeKey, 0, 0, int.MaxValue);

    /// <summary>1 once the first-start defaults have been written.</summary>
    public static readonly SavedInt FirstTimePlayed = new(PlayerPrefKeys.FirstTimePlayedKey, 0, 0, 1);

    /// <summary>The engine's quality level (checked against the quality levels by its reader).</summary>
    public static readonly SavedInt Graphics = new(GraphicsKey, 0, 0, int.MaxValue);

    /// <summary>The on-screen control scheme: 0 steering wheel, 1 buttons, 2 tilt.</summary>
    public static readonly SavedInt Controls = new(ControlsKey, 0, 0, 2);

    /// <summary>When the on-screen controls show in a level: 0 Auto, 1 On, 2 Off (see <see cref="OnScreenControlsSetting"/>).</summary>
    public static readonly SavedInt OnScreenControls = new("OnScreenControls", 0, 0, 2);

    /// <summary>1 (the default) shows the ghost of the best run of a level while it is driven, 0 hides it.</summary>
    public static readonly SavedInt Ghosts = new("Ghosts", 1, 0, 1);

    /// <summary>1 once the player has dismissed the key hint of the first level.</summary>
    public static readonly SavedInt KeyHintSeen = new("KeyHintSeen", 0, 0, 1);

    /// <summary>The speed unit: 0 km/h, 1 mph.</summary>
    public static readonly SavedInt Units = new(UnitsKey, 0, 0, 1);

    /// <summary>The odometer: kilometres driven over every drive.</summary>
    public static readonly SavedFloat TotalTraveled = new(TotalTraveledKey, 0f, 0f, float.MaxValue);

    /// <summary>The most characters a player name may have: what fits on the badge and the profile panel.</summary>
    public const int PlayerNameMaxLength = 16;

    /// <summary>The player's display name ("Player" from the first start on).</summary>
    public static readonly SavedString PlayerName = new(PlayerPrefKeys.PlayerName, string.Empty, PlayerNameMaxLength);

    /// <summary>The profile picture (checked against the pictures by its reader).</summary>
    public static readonly SavedInt PlayerPic = new(PlayerPrefKeys.PlayerPic, 0, 0, int.MaxValue);

    /// <summary>0 = background music on; any other value = off.</summary>
    public static readonly SavedInt Music = new(PlayerPrefKeys.MusicKey, 0, int.MinValue, int.MaxValue);

    /// <summary>0 = sound effects on; any other value = off.</summary>
    public static readonly SavedInt Sound = new(PlayerPrefKeys.SoundKey, 0, int.MinValue, int.MaxValue);

    /// <summary>The ad-free flag: 0 = ads allowed; any other value switches ads off.</summary>
    public static readonly SavedInt RemoveAds = new(PlayerPrefKeys.RemoveAdsKey, 0, int.MinValue, int.MaxValue);

    /// <summary>1 once the privacy notice has been accepted.</summary>
    public static readonly SavedInt PrivacyAccepted = new(PrivacyAcceptedKey, 0, 0, 1);

    /// <summary>1 when vehicle <paramref name="vehicle"/> has been bought (vehicle 0 is owned without it).</summary>
    public static SavedInt Owned(int vehicle) => new(PlayerPrefKeys.Car + vehicle, 0, 0, 1);

    /// <summary>1 when rim <paramref name="rim"/> has been bought for <paramref name="vehicle"/> (rim 0 is free).</summary>
    public static SavedInt UnlockedRim(int vehicle, int rim) => new(PlayerPrefKeys.Car + vehicle + "UnlockedRim" + rim, 0, 0, 1);

    /// <summary>The rim fitted to <paramref name="vehicle"/>.</summary>
    public static SavedInt FittedRim(int vehicle) => new(PlayerPrefKeys.Car + vehicle + PlayerPrefKeys.CarRims, 0, 0, RimCount - 1);

    /// <summary>The body paint of <paramref name="vehicle"/>, "#RRGGBB"; absent for the factory paint.</summary>
    public static SavedString Paint(int vehicle) => new(PlayerPrefKeys.Car + vehicle + "Paint", string.Empty);

    /// <summary>The per-mode counterpart of "UnlockedLevel"; only printed in a log line.</summary>
    public static SavedInt ModeUnlockedLevel(int mode) => new(mode + PlayerPrefKeys.UnlockedLevelKey, 0, 0, int.MaxValue);
}
