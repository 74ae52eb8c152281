using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.Ads;

/// <summary>The ad-free gate and the saved ad-free flag.</summary>
public sealed class PreferenceManager : Component
{
    /// <summary>The settings key of the ad-free flag: 0 shows ads, anything else switches them off.</summary>
    public const string RemoveAds = PlayerPrefKeys.RemoveAdsKey;

    /// <summary>Devices with less memory than this show no ads that test the ad-free gate.</summary>
    public const int MinimumMemoryMb = 1600;

    /// <summary>True when ads may be requested and shown: at least 1600 MB of memory and "RemoveAds" is 0.</summary>
    public static bool GetAdsStatus() =>
        AdsDevice.Facts.TotalMemoryMb >= MinimumMemoryMb && SettingsStore.Current.GetInt(RemoveAds, 0) == 0;

    /// <summary>Saves the ad-free flag.</summary>
    public static void SetIsAdsEnabled(int value) => SettingsStore.Current.SetInt(RemoveAds, value);
}
