/*
 * Plays the two gameplay scenes with the banners and the High interstitial already loaded, and
 * checks which ad calls the end-of-level panels make and in what order. PlayScene starts the ads,
 * loads the scene and hands over the GamePlayhandler; a test then ends the level through it and
 * leaves the panel by its button. The ads manager outlives the scene reload, so the same banner
 * objects are checked before and after it. Log lines are cleared between stages, so each list
 * covers one stage.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Scenes;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

/// <summary>The medium-banner hosts on the gameplay scenes' completed and failed panels, with the run's ads started.</summary>
public sealed class GameplayAdsTests
{
    /// <summary>
    /// The ads are filled before the scene loads, so the panels find them ready; the rewarded
    /// request is left pending. The steps after LoadScene let the scene come up before
    /// GamePlayhandler.Instance is read, and clearing last drops the start-up and scene lines.
    /// </summary>
    static AdsTestBed PlayScene(string scene, out AdmobAdsManager manager, out GamePlayhandler controller)
    {
        var bed = new AdsTestBed();
        manager = bed.StartUp();
        bed.Fill("banner-high");
        bed.Fill("mrec-high");
        bed.Fill(AdsTestBed.IntHigh);
        GameBuildList.Register(bed.Host.Runtime.Scenes.BuildList);
        bed.Host.LoadScene(scene);
        bed.Host.Step(3);
        controller = GamePlayhandler.Instance!;
        bed.ClearLines();
        return bed;
    }

    [Theory]
    [InlineData(SceneNames.GameScene)]
    [InlineData(SceneNames.GamePlayNight)]
    public void The_completed_panel_shows_the_medium_banner_and_an_interstitial_and_next_brings_back_the_small_banner(string scene)
    {
        using var bed = PlayScene(scene, out var manager, out var controller);
        var panel = controller.completedPanel!;

        controller.LevelCompleted();
        // The completed panel opens some time after LevelCompleted, so the test steps until it is
        // active, for at most 60 * 30 = 1800 steps. The failed panel needs a single step.
        bed.Host.StepUntil(() => panel.ActiveSelf, 60 * 30, "the completed panel");

        Assert.Equal(
            [
                "QV >> Admob:mediumBanner:ShowCall_H_Ecpm", "QV >> Admob:mediumBanner:WillDisplay_H_Ecpm",
                "QV >> Admob:iad:ShowCall_H_Ecpm", "QV >> Admob:iad:WillDisplay",
            ],
            bed.Lines);
        var mrec = manager.MediumBannerHighEcpm!;
        Assert.Equal((true, AdPosition.BottomLeft), (mrec.IsVisible, mrec.Position));
        var show = bed.Network.NextShow();
        Assert.Same(manager.interstitial, show.Ad);
        // Presenting and dismissing uses up the interstitial, which is why the lines after Next
        // end with a new High request.
        bed.Network.Present(show);
        bed.Network.Dismiss(show);
        bed.Host.Step();
        bed.ClearLines();

        controller.OnClickNext();
        bed.Host.Step(3);

        Assert.Equal(
            [
                "QV >> Admob:mediumBanner:Hide",
                "QV >> Admob:smallBanner:ShowCall_H_Ecpm", "QV >> Admob:smallBanner:WillDisplay",
                "QV >> Admob:iad:LoadRequest_H_Ecpm",
            ],
            bed.Lines);
        Assert.False(mrec.IsVisible);
        // The banner belongs to the kept manager: it stays at the top of the reloaded scene.
        var small = manager.SmallBanner_High_ECPM!;
        Assert.Equal((true, AdPosition.Top), (small.IsVisible, small.Position));
        // Next loads the same scene again, so the active name does not change.
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
    }

    [Theory]
    [InlineData(SceneNames.GameScene)]
    [InlineData(SceneNames.GamePlayNight)]
    public void The_failed_panel_shows_the_medium_banner_alone_and_retry_brings_back_the_small_banner(string scene)
    {
        using var bed = PlayScene(scene, out var manager, out var controller);

        controller.LevelFailed();
        bed.Host.Step();
        Assert.Equal(["QV >> Admob:mediumBanner:ShowCall_H_Ecpm", "QV >> Admob:mediumBanner:WillDisplay_H_Ecpm"], bed.Lines);
        Assert.Empty(bed.Network.Shows);

        bed.ClearLines();
        controller.OnClickRetry();
        bed.Host.Step();

        // The interstitial loaded at start-up is still ready, so none is requested.
        Assert.Equal(["QV >> Admob:mediumBanner:Hide", "QV >> Admob:smallBanner:ShowCall_H_Ecpm", "QV >> Admob:smallBanner:WillDisplay"], bed.Lines);
        Assert.True(manager.SmallBanner_High_ECPM!.IsVisible);
        Assert.False(manager.MediumBannerHighEcpm!.IsVisible);
    }
}
