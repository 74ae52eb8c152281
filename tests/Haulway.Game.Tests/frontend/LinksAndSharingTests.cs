/*
 * Checks how store addresses are built and configured, which pages the link buttons open, and how
 * the share button behaves on a phone, in the editor and on the desktop. Nothing reaches a real
 * browser or share sheet: RecordingUrlOpener takes the place of Application.UrlOpener, and the
 * Share fixture puts a recording, refusing or clipboard target into ShareTargets.Current. That
 * target is static, so the fixture restores the previous one when disposed. The share itself runs
 * over frames, so these tests click, step the host and only then look at the result.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Frontend;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.Tests.Menus;
using Haulway.Packages.AndroidBridge;
using LogCapture = Haulway.Game.Tests.Menus.LogCapture;

namespace Haulway.Game.Tests.Frontend;

/// <summary>The store address, the rate, more-games and privacy buttons, and the text share.</summary>
public sealed class LinksAndSharingTests
{
    [Theory]
    [InlineData("com.haulway.game", "https://store.haulway.example/store/apps/details?id=com.haulway.game")]
    [InlineData("org.example.trucks_2", "https://store.haulway.example/store/apps/details?id=org.example.trucks_2")]
    // Whatever the platform reports stays one query value: no second key, no fragment, no path.
    [InlineData("com.a&id=evil", "https://store.haulway.example/store/apps/details?id=com.a%26id%3Devil")]
    [InlineData("com.a#x /y", "https://store.haulway.example/store/apps/details?id=com.a%23x%20%2Fy")]
    [InlineData("", "https://store.haulway.example/store/apps/details?id=")]
    public void The_store_address_carries_the_identifier_under_id(string identifier, string address)
    {
        using var game = new GameHost();
        StoreLinks.Host = "store.haulway.example";

        Assert.Equal(address, StoreLinks.AddressFor(identifier));
    }

    /// <summary>
    /// Each case breaks the rule in another way: a scheme, a path, a space, a port and an empty
    /// name. The setter must throw before it stores anything, so the default host still stands
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData("https://store.haulway.example")]
    [InlineData("store.haulway.example/path")]
    [InlineData("store haulway")]
    [InlineData("host:8080")]
    [InlineData("")]
    public void A_store_host_that_is_not_a_plain_host_name_is_refused(string host)
    {
        using var game = new GameHost();

        var e = Assert.Throws<ArgumentException>(() => StoreLinks.Host = host);

        Assert.Contains("not a host name", e.Message);
        Assert.Equal(StoreLinks.DefaultHost, StoreLinks.Host);
    }

    /// <summary>
    /// Load returns null on success and a description of the problem otherwise. The cases are a
    /// good file, a host with scheme and slash, broken JSON, and the JSON literal null, which
    /// parses but holds no settings. The temporary file has another name, so "store.json" in the
    /// message cannot come from its path.
    /// </summary>
    [Theory]
    [InlineData("{\"storeHost\":\"apps.other.example\",\"moreGames\":\"https://m.example\"}", "apps.other.example", "https://m.example", null)]
    [InlineData("{\"storeHost\":\"http://x.example/\"}", StoreLinks.DefaultHost, StoreLinks.DefaultMoreGames, "is not a host name")]
    [InlineData("{ not json", StoreLinks.DefaultHost, StoreLinks.DefaultMoreGames, "store.json")]
    [InlineData("null", StoreLinks.DefaultHost, StoreLinks.DefaultMoreGames, "empty")]
    public void The_store_settings_file_is_read_and_a_bad_one_leaves_the_defaults(string json, string host, string moreGames, string? problem)
    {
        using var game = new GameHost();
        var path = Path.Combine(Path.GetTempPath(), $"haulway-store-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        // The finally block removes the temporary file even when an assertion fails.
        try
        {
            var result = StoreLinks.Load(path);

            if (problem == null)
            {
                Assert.Null(result);
            }
            else
            {
                Assert.Contains(problem, result);
            }

            Assert.Equal(host, StoreLinks.Host);
            Assert.Equal(moreGames, StoreLinks.MoreGamesLink);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_shipped_store_settings_are_read_without_a_problem()
    {
        // Loads the settings file from the game's own content folder, so a bad edit to that file
        // fails here.
        var path = Path.Combine(Haulway.Game.Content.ContentPaths.FindContentRoot(), StoreLinks.FileName);
        using var game = new GameHost();

        Assert.Null(StoreLinks.Load(path));
    }

    /// <summary>A button of the main menu clicked as the player would.</summary>
    [Theory]
    [InlineData("RateButton", "https://store.haulway.example/store/apps/details?id=com.haulway.test")]
    [InlineData("MoreGamesButton", StoreLinks.DefaultMoreGames)]
    [InlineData("PrivacyButton", StoreLinks.DefaultPrivacy)]
    public void The_menu_s_link_buttons_open_their_pages(string button, string url)
    {
        using var menu = new MenuScene();
        // Set before the click because the rate button's address is built from the device
        // identifier; the expected address ends in this value.
        menu.Host.Runtime.Device.Identifier = "com.haulway.test";
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;

        menu.PointerClick(menu.Find<RectTransform>(button));

        Assert.Equal(new[] { url }, opener.Opened);
    }

    /// <summary>
    /// Each entry adds its component to the given object and hands back the component's More_Games
    /// method, so the test can also call it without going through the button.
    /// </summary>
    public static TheoryData<Func<GameObject, Action>> EmptyLinks => new()
    {
        o => o.AddComponent<MoreGames>().More_Games,
        o => o.AddComponent<PrivacyPolicy>().More_Games,
    };

    [Theory]
    [MemberData(nameof(EmptyLinks))]
    public void An_empty_link_opens_nothing_and_raises_no_error(Func<GameObject, Action> component)
    {
        using var game = new GameHost();
        using var log = new LogCapture();
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;
        var o = new GameObject("Link");
        var button = UiFactory.CreateButton(o.Transform, "Button", "LINK");
        var action = component(button.GameObject);
        // Gives the added component a frame to start before it is used.
        game.Host.Step();

        button.Click();
        action();

        Assert.Empty(opener.Opened);
        Assert.Empty(log.Errors);
    }

    sealed class Share : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so this holds the target from
        /// before the fixture replaced it.
        /// </summary>
        readonly IShareTarget previous = ShareTargets.Current;

        public Share(IShareTarget? target = null)
        {
            Game = new GameHost(new DeviceFacts { ProductName = "Haulway Test", Identifier = "com.haulway.test", DataFolder = "/data/haulway" });
            // The moment is given in local time and converted to UTC, so a file name written in
            // local time reads 2026-03-04-050607 whatever the machine's time zone.
            Game.Host.Runtime.Clock.Fixed = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local).ToUniversalTime();
            Recorder = new RecordingShareTarget();
            // With a target passed in, Recorder is still created but receives nothing.
            ShareTargets.Current = target ?? Recorder;
            Log = new LogCapture();
            var o = new GameObject("Share");
            Button = UiFactory.CreateButton(o.Transform, "ShareButton", "SHARE");
            Component = Button.GameObject.AddComponent<ShareGame>();
            Game.Host.Step();
        }

        public GameHost Game { get; }

        public RecordingShareTarget Recorder { get; }

        public LogCapture Log { get; }

        public Button Button { get; }

        public ShareGame Component { get; }

        public void Dispose()
        {
            ShareTargets.Current = previous;
            Log.Dispose();
            Game.Dispose();
        }
    }

    /// <summary>
    /// Compared character for character, so the spaces around the second line break count. The
    /// first line is the device's product name and the address ends in its identifier, both set by
    /// the Share fixture.
    /// </summary>
    const string SharedText = "Haulway Test\nDownload the game on play store at \n https://store.haulway.example/store/apps/details?id=com.haulway.test";

    [Fact]
    public void Two_taps_in_one_frame_start_one_share_of_the_invitation()
    {
        using var share = new Share();

        share.Button.Click();
        share.Button.Click();
        // The flag is up as soon as the click returns, before a frame has run, and that is what
        // turns the second tap away. The log shows it: "ShareImage" appears for both taps,
        // "ShareScreenshot" for one.
        Assert.True(share.Component.isProcessing);
        share.Game.Host.Step(2);

        Assert.Equal(new[] { SharedText }, share.Recorder.Shared);
        Assert.Equal(2, share.Log.Info.Count(l => l == "ShareImage"));
        Assert.Equal(1, share.Log.Info.Count(l => l == "ShareScreenshot"));
        Assert.False(share.Component.isProcessing);
        Assert.Same(share.Component, ShareGame.instance);

        // With the flag cleared, a later tap shares again, which brings the total to two.
        share.Button.Click();
        share.Game.Host.Step(2);
        Assert.Equal(2, share.Recorder.Shared.Count);
    }

    [Fact]
    public void In_the_editor_a_tap_logs_the_would_be_path_sends_nothing_and_the_next_tap_works()
    {
        using var share = new Share();
        share.Game.Host.Runtime.Device.IsEditor = true;
        // The expected path joins the fixture's data folder with its fixed clock time. In the
        // editor it is logged and remembered, but no file is written.
        var path = Path.Combine("/data/haulway", "2026-03-04-050607.png");

        share.Button.Click();
        share.Game.Host.Step(2);

        Assert.Contains(path, share.Log.Info);
        Assert.Equal(path, share.Component.LastScreenshotPath);
        Assert.False(File.Exists(path));
        Assert.Empty(share.Recorder.Shared);
        Assert.False(share.Component.isProcessing);

        // The same component is used again outside the editor; this share could not start if the
        // editor tap had left isProcessing set.
        share.Game.Host.Runtime.Device.IsEditor = false;
        share.Button.Click();
        share.Game.Host.Step(2);
        Assert.Equal(new[] { SharedText }, share.Recorder.Shared);
    }

    sealed class RefusingTarget : IShareTarget
    {
        public int Calls;

        public void ShareText(string text)
        {
            // Counted before the throw, so refused attempts can be counted too.
            Calls++;
            throw new AndroidJavaException("no app takes the share");
        }
    }

    [Fact]
    public void A_bridge_error_ends_the_share_and_clears_isProcessing()
    {
        var refusing = new RefusingTarget();
        using var share = new Share(refusing);

        share.Button.Click();
        share.Game.Host.Step(2);

        Assert.False(share.Component.isProcessing);
        Assert.Contains(share.Log.Errors, e => e.Contains("no app takes the share"));
        // The second tap has to reach the target again, giving two calls; a flag left set by the
        // error would stop it at one.
        share.Button.Click();
        share.Game.Host.Step(2);
        Assert.Equal(2, refusing.Calls);
    }

    [Fact]
    public void On_the_desktop_a_share_lands_on_the_clipboard_with_a_short_message()
    {
        var target = new ClipboardShareTarget();
        using var share = new Share(target);
        ScriptedInput.Install();

        share.Button.Click();
        share.Game.Host.Step(2);

        Assert.Equal(SharedText, Clipboard.Text);
        Assert.True(target.Toast.Showing);
        Assert.Equal(ClipboardShareTarget.Message, target.Toast.Text);
        var painter = new GuiCommandList();
        target.Toast.Draw(painter);
        Assert.True(painter.Count > 0);

        // Runs a tenth of a second, six frames, past the toast's display time.
        share.Game.Host.StepSeconds(ToastOverlay.Seconds + 0.1);
        // The list still holds the commands of the first drawing, so it is emptied to make the
        // count below speak for the second one alone.
        painter.Clear();
        target.Toast.Draw(painter);
        Assert.False(target.Toast.Showing);
        Assert.Equal(0, painter.Count);
    }
}
