using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>Whether the player has accepted the privacy notice, in this run or an earlier one.</summary>
public static class PrivacyConsent
{
    /// <summary>True once the notice was accepted (the saved key holds 1).</summary>
    public static bool IsAccepted => SettingsStore.Current.GetInt(SavedKeys.PrivacyAcceptedKey, 0) == 1;
}
