/*
 * Loads the menu scene after ads start-up and checks that the plate's active state, the log lines
 * and the small banner's view agree on whether ads are on.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Game.Scenes;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

/// <summary>The small banner in the menu scene of a run whose ads have started, and the plate that frames it.</summary>
public sealed class MenuBannerTests
{
    [Theory]
    [InlineData(4096, 0, true)]
    [InlineData(4096, 1, false)]
    [InlineData(1599, 0, false)]
    public void The_menu_shows_the_small_banner_at_the_top_on_a_plate_that_ads_off_switch_off(int memoryMb, int removeAds, bool adsOn)
    {
        using var bed = new AdsTestBed(memoryMb);
        PreferenceManager.SetIsAdsEnabled(removeAds);
        var manager = bed.StartUp();
        // With ads off no banner request exists to be answered, so the fill is made only for the
        // first case.
        if (adsOn)
        {
            bed.Fill("banner-high");
        }

        GameBuildList.Register(bed.Host.Runtime.Scenes.BuildList);
        bed.ClearLines();

        bed.Host.LoadScene(SceneNames.MainScene);
        bed.Host.Step();

        var canvas = EngineObject.FindObjectOfType<Canvas>()!;
        // The plate is reached through its parent canvas because the test must also find it when
        // it is switched off.
        var frame = canvas.Transform.Find("BannerFrame")!.GameObject;
        Assert.NotNull(frame.GetComponent<BannerCanvas>());
        Assert.Equal(adsOn, frame.ActiveSelf);
        Assert.Equal(adsOn ? ["QV >> Admob:smallBanner:ShowCall_H_Ecpm", "QV >> Admob:smallBanner:WillDisplay"] : [], bed.Lines);
        if (adsOn)
        {
            var view = manager.SmallBanner_High_ECPM!;
            Assert.Equal((true, true, AdPosition.Top), (view.IsLoaded, view.IsVisible, view.Position));
        }
    }
}
