/*
 * Starts runs through GameStart.Begin inside a GameHost, then steps the host so the effects of the
 * start can be seen. One test walks through further scene loads and counts the surviving run
 * objects; the other reads the captured warnings to learn whether the ads were started. The host
 * must exist before Begin and stay alive until the asserts are done.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.Core;

public sealed class GameStartTests
{
    [Theory]
    [InlineData(SceneNames.Privacy)]
    [InlineData(SceneNames.MainScene)]
    [InlineData(SceneNames.GameScene)]
    public void Every_start_scene_has_the_run_objects_once_and_they_outlive_the_next_load(string start)
    {
        using var game = new GameHost();
        // The flag is static, so the finally block puts the old value back even when a step
        // throws.
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            GameStart.Begin(start);
            game.Host.Step(2);
            SceneManager.LoadScene(SceneNames.Privacy);
            game.Host.Step(2);
            SceneManager.LoadScene(SceneNames.MainScene);
            game.Host.Step(2);
        }
        finally
        {
            Debug.WriteToConsole = quiet;
        }

        Assert.Single(EngineObject.FindObjectsOfType<PlayerPrefKeys>());
        Assert.Single(EngineObject.FindObjectsOfType<AdmobAdsManager>());
        Assert.Single(EngineObject.FindObjectsOfType<AnalyticsStartup>());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_start_past_the_notice_starts_the_ads_only_when_the_notice_was_accepted_before(bool accepted, int adsStarts)
    {
        using var game = new GameHost();
        using var log = new Haulway.Game.Tests.Menus.LogCapture();
        if (accepted)
        {
            game.Settings.SetInt(Haulway.Game.Frontend.Privacy_Policy.AcceptedKey, 1);
        }

        GameStart.Begin(SceneNames.MainScene);
        game.Host.Step(3);

        // One of the two warnings is expected, not both: 1 and 0 after acceptance, 0 and 1 without
        // it.
        Assert.Equal(adsStarts, log.Warnings.Count(w => w == "ads: no ad network is set up; no ads this run"));
        Assert.Equal(1 - adsStarts, log.Warnings.Count(w => w.Contains("privacy notice has not been accepted")));
    }
}
