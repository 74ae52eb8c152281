using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>When the on-screen driving controls show in a level.</summary>
public enum OnScreenControlsMode
{
    /// <summary>Hidden until a mouse button or a touch goes down; hidden again at the next driving key or gamepad input.</summary>
    Auto = 0,

    /// <summary>Always shown.</summary>
    On = 1,

    /// <summary>Never shown (the keyboard and a gamepad drive).</summary>
    Off = 2,
}

/// <summary>
/// The saved "OnScreenControls" setting (int, default 0 Auto; 1 On, 2 Off) and the saved flag
/// "KeyHintSeen" (int, 1 once the player has dismissed the key hint of the first level).
/// </summary>
public static class OnScreenControlsSetting
{
    public static string Key => SavedKeys.OnScreenControls.Key;

    public static string KeyHintSeenKey => SavedKeys.KeyHintSeen.Key;

    /// <summary>The choices in the settings' order, as shown there.</summary>
    public static readonly string[] Names = { "Auto", "On", "Off" };

    /// <summary>The saved mode; a value outside the three is logged and read as Auto.</summary>
    public static OnScreenControlsMode Read()
    {
        var saved = SavedKeys.OnScreenControls.Read(SettingsStore.Current);
        if (saved is >= 0 and <= 2)
        {
            return (OnScreenControlsMode)saved;
        }

        Debug.LogWarning($"saved \"{Key}\" = {saved} is outside 0 to 2; using Auto");
        return OnScreenControlsMode.Auto;
    }

    /// <summary>Saves the mode by its index; any other index changes nothing and returns false.</summary>
    public static bool TrySave(int index)
    {
        if (index is < 0 or > 2)
        {
            return false;
        }

        SettingsStore.Current.SetInt(Key, index);
        return true;
    }
}
