/*
 * Reads and writes single saved values by key name through whichever settings store is current at
 * the time of the call. The static accessors hold no state and need no instance of the component;
 * only the scene-load behaviour does. Keys are not checked against the constants, so a misspelt
 * one simply reads as its default.
 */
using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>
/// The registry of saved-setting key names, with typed pass-through accessors to the settings store.
/// The component keeps its object alive across scene loads.
/// </summary>
public sealed class PlayerPrefKeys : Component
{
    /// <summary>
    /// These strings are the names values are saved under, so changing one leaves the value already
    /// saved under the old name unread.
    /// </summary>
    public const string PlayerName = "PlayerName";
    public const string PlayerPic = "PlayerPic";
    public const string GoldKey = "Gold";
    public const string CoinsKey = "Coins";
    public const string GemsKey = "Gems";
    public const string Car = "Car";
    public const string GunKey = "Gun";
    public const string CarRims = "CarRims";
    public const string SelectedItemKey = "SelectedItem";
    public const string XPKey = "XP";
    public const string SelectedLevelKey = "SelectedLevel";
    public const string UnlockedLevelKey = "UnlockedLevel";
    public const string SelectedVehicleKey = "SelectedVehicle";
    public const string UnlockedModeKey = "UnlockedMode";
    public const string SelectedEnvironmentKey = "SelectedEnvironment";
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string ReviewedKey = "Reviewed";
    public const string GiveRewardKey = "Rewarded";
    public const string RemoveAdsKey = "RemoveAds";
    public const string FirstTimePlayedKey = "FirstTimePlayed";

    /// <summary>
    /// Passes the root of the hierarchy, so parents and siblings persist with this object.
    /// </summary>
    public override void Awake() => DontDestroyOnLoad(Transform.Root.GameObject);

    /// <summary>
    /// Writes one key per call; values that must change together go through SetMany, as in
    /// PlayerProgress.
    /// </summary>
    public static void SetIntegerKeyValue(string key, int value) => SettingsStore.Current.SetInt(key, value);

    /// <summary>
    /// An absent key gives 0, the same as a stored 0.
    /// </summary>
    public static int GetIntegerKeyValue(string key) => SettingsStore.Current.GetInt(key, 0);

    public static void SetStringKeyValue(string key, string value) => SettingsStore.Current.SetString(key, value);

    /// <summary>The stored string, or a single space when the key is absent.</summary>
    public static string GetStringKeyValue(string key) => SettingsStore.Current.GetString(key, " ");

    public static void SetFloatKeyValue(string key, float value) => SettingsStore.Current.SetFloat(key, value);

    public static float GetFloatKeyValue(string key) => SettingsStore.Current.GetFloat(key, 0f);
}
