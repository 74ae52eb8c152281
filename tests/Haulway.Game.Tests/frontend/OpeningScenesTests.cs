/*
 * Times the two scenes that come before the menu: the privacy notice, which leads to the loading
 * scene ten seconds after acceptance, and the seven-second loading bar, which leads to the main
 * menu. Opening and LoadingRun each start a host in one of these scenes and look up its component
 * afresh on each access, so a lookup after the scene has gone throws. Time passes only as the
 * tests step frames, at 60 per second, so they can check just before and just after a switch. Ad
 * start-ups are counted through the warning logged when no network is set up.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.Frontend;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.Tests.Menus;
using LogCapture = Haulway.Game.Tests.Menus.LogCapture;

namespace Haulway.Game.Tests.Frontend;

/// <summary>The privacy screen of scene 0 and the loading bar of scene 1, run headless on the frame clock.</summary>
public sealed class OpeningScenesTests
{
    /// <summary>What the ads manager logs when its start-up runs with no ad network set up (as in tests).</summary>
    const string AdsStarted = "ads: no ad network is set up; no ads this run";

    sealed class Opening : IDisposable
    {
        public Opening(bool acceptedBefore)
        {
            Game = new GameHost();
            // Acceptance is saved before the scene loads, because the privacy screen decides at
            // its start whether to show the notice.
            if (acceptedBefore)
            {
                Game.Settings.SetInt(Privacy_Policy.AcceptedKey, 1);
            }

            // Attached before the load, so an ads start during the scene's first frame is counted.
            Log = new LogCapture();
            Game.Host.LoadScene(SceneNames.Privacy);
        }

        public GameHost Game { get; }

        public HeadlessHost Host => Game.Host;

        public LogCapture Log { get; }

        public Privacy_Policy Privacy => EngineObject.FindObjectOfType<Privacy_Policy>() ?? throw new InvalidOperationException("no privacy screen");

        public string Scene => SceneManager.GetActiveScene().Name;

        public int AdsStarts => Log.Warnings.Count(w => w == AdsStarted);

        /// <summary>
        /// Hidden buttons are included, so a button can be fetched whichever panel is showing.
        /// Single throws if the name is missing or used twice.
        /// </summary>
        public Button Button(string name) =>
            Privacy.Privacy_Panel!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

        public void Dispose()
        {
            Log.Dispose();
            Game.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_notice_shows_until_accepted_once_and_scene_1_follows_ten_seconds_later(bool acceptedBefore)
    {
        using var run = new Opening(acceptedBefore);
        run.Host.Step();

        // Before the first drawn frame a later start has already moved on to the loading panel.
        Assert.Equal(!acceptedBefore, run.Privacy.Privacy_Panel!.ActiveSelf);
        Assert.Equal(acceptedBefore, run.Privacy.Loading_Panel!.ActiveSelf);
        Assert.Equal(acceptedBefore ? 1 : 0, run.AdsStarts);

        if (!acceptedBefore)
        {
            // The notice waits for the player as long as it takes; no ads start meanwhile.
            run.Host.StepSeconds(30);
            Assert.Equal(SceneNames.Privacy, run.Scene);
            Assert.True(run.Privacy.Privacy_Panel.ActiveSelf);
            Assert.Equal(0, run.AdsStarts);
            Assert.Equal(0, run.Game.Settings.GetInt(Privacy_Policy.AcceptedKey, 0));

            // A double press accepts once: one ads start, one scene switch.
            run.Button("AcceptButton").Click();
            // The second accept calls the method directly, past the button, so the method itself
            // has to ignore the repeat.
            run.Privacy.Accept();
            Assert.False(run.Privacy.Privacy_Panel.ActiveSelf);
            Assert.True(run.Privacy.Loading_Panel.ActiveSelf);
            Assert.Equal(1, run.Game.Settings.GetInt(Privacy_Policy.AcceptedKey, 0));
            Assert.Equal(1, run.AdsStarts);
        }

        // The two waits close in on the ten-second mark: 9.9 seconds must still show the notice's
        // scene, and 10.1 must be past it. For a returning player the frame run above adds only a
        // sixtieth of a second.
        run.Host.StepSeconds(9.9);
        Assert.Equal(SceneNames.Privacy, run.Scene);
        run.Host.StepSeconds(0.2);
        Assert.Equal(SceneNames.Loading, run.Scene);
        Assert.NotNull(EngineObject.FindObjectOfType<Haulway.Game.Ads.AdmobAdsManager>());
        // Still one start after the scene switch, so entering scene 1 does not start the ads
        // again.
        Assert.Equal(1, run.AdsStarts);
    }

    [Theory]
    [InlineData("PrivacyLinkButton", StoreLinks.DefaultPrivacy)]
    [InlineData("TermsLinkButton", StoreLinks.DefaultTerms)]
    public void The_notice_s_links_open_in_the_browser_and_the_notice_stays(string button, string url)
    {
        using var run = new Opening(acceptedBefore: false);
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;
        run.Host.Step();

        run.Button(button).Click();
        run.Host.Step();

        Assert.Equal(new[] { url }, opener.Opened);
        Assert.True(run.Privacy.Privacy_Panel!.ActiveSelf);
        Assert.Equal(SceneNames.Privacy, run.Scene);
    }

    /// <summary>
    /// A link of blanks counts as empty, just like one with no characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_notice_link_opens_nothing_and_raises_no_error(string url)
    {
        using var run = new Opening(acceptedBefore: false);
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;
        run.Host.Step();

        run.Privacy.Url_Open(url);

        Assert.Empty(opener.Opened);
        Assert.Empty(run.Log.Errors);
    }

    sealed class LoadingRun : IDisposable
    {
        public LoadingRun(float loadSeconds = 0f)
        {
            Game = new GameHost();
            Game.Host.LoadScene(SceneNames.Loading);
            // Set once the loading scene is in, so the delay holds back the menu's load and not
            // the loading scene's own.
            Game.Host.Runtime.Scenes.MinimumLoadSeconds = loadSeconds;
        }

        public GameHost Game { get; }

        public HeadlessHost Host => Game.Host;

        public LoadingScene Loading => EngineObject.FindObjectOfType<LoadingScene>() ?? throw new InvalidOperationException("no loading bar");

        public string Label => Loading.loadingText!.Text;

        public string Scene => SceneManager.GetActiveScene().Name;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>Frames counted from the scene's first (which the load runs), at 60 per second.</summary>
    [Theory]
    [InlineData(1, "00%")]
    [InlineData(210, "50%")]
    [InlineData(420, "100%")]
    public void The_label_follows_the_seven_second_bar(int frames, string label)
    {
        using var run = new LoadingRun();

        // The load has already run frame 1, so one step fewer is needed. Frame 210 is 3.5 of 7
        // seconds, hence 50%, and at frame 420 the bar reads 100% while the loading scene is still
        // active.
        run.Host.Step(frames - 1);

        Assert.Equal(SceneNames.Loading, run.Scene);
        Assert.Equal(label, run.Label);
    }

    [Fact]
    public void The_menu_takes_over_when_the_bar_is_full_and_not_before()
    {
        using var run = new LoadingRun();

        // 6.9 seconds are 414 frames, and with the one run by the load 415, five short of a full
        // bar. The menu must then follow within 12 more.
        run.Host.StepSeconds(6.9);
        Assert.Equal(SceneNames.Loading, run.Scene);
        Assert.True(run.Loading.isLoading);

        var frames = run.Host.StepUntil(() => run.Scene == SceneNames.MainScene, maxFrames: 30, what: "the menu");

        Assert.InRange(frames, 1, 12);
    }

    [Fact]
    public void A_slow_load_holds_the_full_bar_at_100_until_the_scene_is_ready()
    {
        using var run = new LoadingRun(loadSeconds: 12f);

        // Ten seconds is three past the full bar and two before the load may finish. The component
        // has done its part by then: isLoading is off and activation is allowed, so only the load
        // holds the switch back.
        run.Host.StepSeconds(10);

        Assert.Equal(SceneNames.Loading, run.Scene);
        Assert.Equal("100%", run.Label);
        Assert.Equal(1f, run.Loading.loadingBar!.FillAmount);
        Assert.False(run.Loading.isLoading);
        Assert.True(run.Loading.asyncOperation!.AllowSceneActivation);

        run.Host.StepSeconds(2.1);
        Assert.Equal(SceneNames.MainScene, run.Scene);
    }

    [Fact]
    public void A_second_start_queues_no_second_load()
    {
        using var run = new LoadingRun();
        run.Host.Step();
        var first = run.Loading.asyncOperation;

        // A second call must keep the running operation. Had it queued another load, that one
        // could still be pending after the menu appears, which the last check rules out.
        run.Loading.GameStart();

        Assert.Same(first, run.Loading.asyncOperation);
        // 500 frames are a little over eight seconds, enough for the seven-second bar.
        run.Host.StepUntil(() => run.Scene == SceneNames.MainScene, maxFrames: 500, what: "the menu");
        Assert.False(run.Host.Runtime.Scenes.HasPendingLoad);
    }
}
