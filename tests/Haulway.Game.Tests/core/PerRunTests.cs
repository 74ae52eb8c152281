/*
 * Checks that static values are reset between runs, where a run is the lifetime of a GameHost.
 * Each row of Values supplies a reader, a change and the start value. The theory applies the
 * change inside one host, reads with no host alive, then reads inside a second host.
 */
using Haulway.Authoring;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Menus;
using Haulway.Game.Tests.Fixtures;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.Core;

/// <summary>Class-wide values last one run: a scene load keeps them, the next runtime starts them afresh.</summary>
public sealed class PerRunTests
{
    /// <summary>
    /// Delegates let one theory cover members of different types. The values are boxed and the last
    /// check uses object.Equals, so the start value must have the very type that is read. The
    /// change must also move the value off its start, or the NotEqual check fails.
    /// </summary>
    public static TheoryData<string, Func<object>, Action, object> Values => new()
    {
        // value, read, a change made during a run, its start-of-run value
        { "Constantss.showInterstitial", () => Constantss.showInterstitial, () => Constantss.showInterstitial = false, true },
        { "Constantss.isAdPlaying", () => Constantss.isAdPlaying, () => Constantss.isAdPlaying = true, false },
        { "Constants.bannerRemoteStatus", () => Constants.bannerRemoteStatus, () => Constants.bannerRemoteStatus = "0", "1" },
        { "GlobalScripts.levelNo", () => GlobalScripts.levelNo, () => GlobalScripts.levelNo = 4, -1 },
        { "MainMenuHandler.selectedMode", () => MainMenuHandler.selectedMode, () => MainMenuHandler.selectedMode = 2, 0 },
        { "VehiclesSelection.selectedIndex", () => VehiclesSelection.selectedIndex, () => VehiclesSelection.selectedIndex = 6, 0 },
        { "WheelsManager.rimIndex", () => WheelsManager.rimIndex, () => WheelsManager.rimIndex = 9, 0 },
        { "TimeScript.TimerOn", () => TimeScript.TimerOn, () => TimeScript.TimerOn = true, false },
        { "CoinManagerScript.cointCount", () => CoinManagerScript.cointCount, () => CoinManagerScript.cointCount = 12, 0 },
        { "GamePlayhandler.selectedLevel", () => GamePlayhandler.selectedLevel, () => GamePlayhandler.selectedLevel = 3, 0 },
        { "Autopilot.EnabledForRun", () => Autopilot.EnabledForRun, () => Autopilot.EnabledForRun = true, false },
        { "AdmobAdsManager.Interstitial_High", () => AdmobAdsManager.Interstitial_High, () => AdmobAdsManager.Interstitial_High = false, true },
        { "AdmobAdsManager.isSmallBannerLoaded", () => AdmobAdsManager.isSmallBannerLoaded, () => AdmobAdsManager.isSmallBannerLoaded = true, false },
        { "AppOpenAdManager.AD_UNIT_ID", () => AppOpenAdManager.AD_UNIT_ID, () => AppOpenAdManager.AD_UNIT_ID = "unit", string.Empty },
        { "VehicleSettings.SpeedUnit", () => VehicleSettings.SpeedUnit, () => VehicleSettings.SpeedUnit = SpeedUnit.MilesPerHour, SpeedUnit.KilometresPerHour },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_class_wide_value_keeps_its_change_for_the_run_and_starts_afresh_in_the_next(string name, Func<object> read, Action change, object initial)
    {
        object changed;
        using (new GameHost())
        {
            Assert.Equal(initial, read());
            change();
            // Read back rather than assumed, both to prove that the change took hold and to name
            // the leaked value in the failure message.
            changed = read();
            Assert.NotEqual(initial, changed);
            Assert.Equal(changed, read());
        }

        Assert.Equal(initial, read()); // outside a run nothing is kept
        using (new GameHost())
        {
            // Assert.True with a message is used here so that a failure says which row leaked and
            // what it carried over.
            Assert.True(Equals(initial, read()), $"{name} leaked {changed} into the next run");
        }
    }
}
