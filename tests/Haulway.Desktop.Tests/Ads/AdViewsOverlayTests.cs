/*
 * Drives the ad display as a player would and checks what it draws, which input it keeps from the
 * game and which log lines it causes. Each test builds its own AdsDisplayBed, answers pending
 * loads through Fill, asks the manager or a view to show an ad, then steps frames and reads the
 * drawn commands or the overlay's state. A full-screen ad needs one more move: the test must take
 * the pending show from the scripted network and present it. Lines are cleared just before the
 * action under test, so the expected lists hold nothing from the set-up.
 */
using System.Numerics;
using Haulway.Desktop.Ads;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;
using Haulway.Packages.Ads;
using Haulway.TestSupport;
using EInput = Haulway.Engine.Input;

namespace Haulway.Desktop.Tests.Ads;

public sealed class AdViewsOverlayTests
{
    /// <summary>
    /// A banner view is recognised by the clip it pushes for its own area. The match is exact, so r
    /// must be the rounded rectangle that the layout gives, not an approximation.
    /// </summary>
    static int ClipsAt(GuiCommandList list, Rect r)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == GuiCommandKind.PushClip && list[i].Rect == r)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>A canvas with one button over the whole window, counting its clicks.</summary>
    static Func<int> ButtonUnderEverything(AdsDisplayBed bed)
    {
        var clicks = 0;
        using (bed.Host.Runtime.BeginConstruction())
        {
            var canvas = UiFactory.CreateCanvas("Game UI");
            var button = UiFactory.CreateButton(canvas.Transform, "Under", "Drive", () => clicks++);
            button.RectTransform.Stretch();
        }

        // Runs a frame with the new canvas before a test clicks on it.
        bed.Host.Step();
        // The returned function reads the captured counter when called, so a test can hold it from
        // the start and still get the current count.
        return () => clicks;
    }

    /// <summary>
    /// The first row is the drawn case; each of the others changes one condition from it, so a
    /// failing row names the condition that was ignored.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    public void A_banner_view_is_drawn_only_while_it_is_loaded_visible_and_alive(bool filled, bool hidden, bool destroyed, bool drawn)
    {
        using var bed = new AdsDisplayBed();
        var view = new BannerView("banner-x", AdSize.MediumRectangle, AdPosition.BottomLeft);
        view.LoadAd(new AdRequest());
        // The scripted network answers no load by itself, so without this the view's request stays
        // pending and the view has no ad to draw.
        if (filled)
        {
            bed.Fill("banner-x");
        }

        if (hidden)
        {
            view.Hide();
        }

        if (destroyed)
        {
            view.Destroy();
        }

        bed.Host.Step();

        var commands = AdsDisplayBed.Drawn(bed.Display.Views);
        // The bed's window is 1280x720, where a 300x250 medium rectangle scales by 4/3 to 400x333
        // and, sitting at the bottom, starts at 720 - 333 = 387.
        Assert.Equal(drawn ? 1 : 0, ClipsAt(commands, new Rect(0, 387, 400, 333)));
    }

    [Fact]
    public void Clicking_a_banner_opens_its_overlay_and_its_close_control_sends_the_closed_event()
    {
        using var bed = new AdsDisplayBed();
        var clicks = ButtonUnderEverything(bed);
        // The started manager already has a load waiting for this unit, so it can be answered
        // before the banner is asked for.
        bed.Fill("banner-high");
        bed.Manager.ShowSmallBanner(AdPosition.Top);
        var view = bed.Manager.SmallBanner_High_ECPM!;
        var rect = bed.Display.Views.RectOf(view);
        bed.ClearLines();

        bed.Click(rect.Center);
        Assert.Equal(["QV >> Admob:smallBanner:Displayed_H_Ecpm"], bed.Lines);
        Assert.Same(view, bed.Display.Views.OpenOverlay);
        Assert.True(bed.Display.Views.CapturesAllInput);

        // Only the close control closes the overlay; the game under it gets nothing.
        bed.Click(new Vector2(5f, Screen.Height - 5f));
        // The click was at the bottom-left corner, far from the banner at the top, and the overlay
        // must swallow it without closing.
        Assert.Same(view, bed.Display.Views.OpenOverlay);
        bed.Click(bed.Display.Views.OverlayCloseRect.Center);
        Assert.Equal(["QV >> Admob:smallBanner:Displayed_H_Ecpm", "QV >> Admob:smallBanner:Closed_H_Ecpm"], bed.Lines);
        Assert.Null(bed.Display.Views.OpenOverlay);
        // Covers all three clicks so far: on the banner, in the corner and on the close control.
        // The button fills the window, so any click that leaked through would have been counted.
        Assert.Equal(0, clicks());

        // With the overlay gone, a click away from the banner reaches the game's UI again.
        bed.Click(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_shown_full_screen_ad_holds_all_input_until_its_delayed_close_control_closes_it_and_leaves_time_and_audio_alone()
    {
        using var bed = new AdsDisplayBed();
        var clicks = ButtonUnderEverything(bed);
        // A value that is neither 0 nor 1 shows up both an ad that stops time and one that resets
        // it to normal on closing.
        Time.TimeScale = 0.75f;
        bed.Fill("int-high");
        bed.Manager.ShowInterstitial();
        bed.Network.Present(bed.Network.NextShow());
        // The key goes down here and is not released in this test, so the later checks can tell
        // input that is held back from input that is lost.
        bed.Input.PressKey(KeyCode.W);
        bed.Host.Step();
        bed.ClearLines();

        Assert.NotNull(bed.Display.Views.FullScreen);
        Assert.False(EInput.GetKey(KeyCode.W));
        Assert.False(bed.Display.Views.CloseControlShown);
        // The control's place is known before the control is shown. Clicking there early must
        // neither close the ad nor fall through to the game.
        var close = bed.Display.Views.CloseRect;
        bed.Click(close.Center);
        Assert.NotNull(bed.Display.Views.FullScreen);
        Assert.Equal(0, clicks());

        bed.Host.StepSeconds(AdViewsOverlay.CloseDelaySeconds);
        Assert.True(bed.Display.Views.CloseControlShown);
        Assert.Equal(0.75f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        bed.Click(close.Center);

        Assert.Equal(["QV >> Admob:iad:Closed_H_Ecpm"], bed.Lines);
        Assert.Null(bed.Display.Views.FullScreen);
        bed.Host.Step();
        // W is still physically down, so the game sees it again as soon as the ad has let go of
        // the input.
        Assert.True(EInput.GetKey(KeyCode.W));
        Assert.Equal(0, clicks());
        Assert.Equal(0.75f, Time.TimeScale);
    }

    /// <summary>Counts the frames in which the game sees Escape go down.</summary>
    sealed class EscapeCounter : Component
    {
        public int Seen;

        public override void Update()
        {
            // GetKeyDown reports the press and not the hold, so a key held over several frames
            // should add one to Seen.
            if (EInput.GetKeyDown(KeyCode.Escape))
            {
                Seen++;
            }
        }
    }

    /// <summary>
    /// Before the delay has passed, Escape is swallowed and the ad stays without logging anything;
    /// after it, the same press closes the ad with one Closed line.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void One_escape_press_closes_a_full_screen_ad_once_it_may_close_and_never_reaches_the_game(bool waitForClose, bool closes)
    {
        using var bed = new AdsDisplayBed();
        EscapeCounter game;
        using (bed.Host.Runtime.BeginConstruction())
        {
            game = new GameObject("Game Keys").AddComponent<EscapeCounter>();
        }

        bed.Fill("int-high");
        bed.Manager.ShowInterstitial();
        bed.Network.Present(bed.Network.NextShow());
        bed.Host.Step();
        if (waitForClose)
        {
            bed.Host.StepSeconds(AdViewsOverlay.CloseDelaySeconds);
        }

        bed.ClearLines();
        bed.Input.PressKey(KeyCode.Escape);
        bed.Host.Step(3); // held over several frames: still one press
        bed.Input.ReleaseKey(KeyCode.Escape);
        bed.Host.Step();

        Assert.Equal(closes, bed.Display.Views.FullScreen == null);
        Assert.Equal(closes ? ["QV >> Admob:iad:Closed_H_Ecpm"] : [], bed.Lines);
        // Must hold in both rows. In the closing one the key is still down in frames after the ad
        // has gone, and the game must not take that for a new press.
        Assert.Equal(0, game.Seen);

        // With the ad gone, the next press is the game's again.
        bed.Network.CloseFullScreen();
        bed.Host.Step();
        bed.Input.PressKey(KeyCode.Escape);
        bed.Host.Step();
        // Seen was 0 until now, so exactly 1 means that the second press arrived and that nothing
        // of the first was delivered late.
        Assert.Equal(1, game.Seen);
    }

    /// <summary>
    /// The two last columns are the countdown texts at the start and three seconds later, 5 - 3 =
    /// 2; null means that the format draws no such text at all.
    /// </summary>
    public static TheoryData<string, string, string?, string?> CountdownCases => new()
    {
        { "rewarded video", "Rewarded video ad", "Reward in 5 s", "Reward in 2 s" },
        { "rewarded interstitial", "Rewarded interstitial ad", "Reward in 5 s", "Reward in 2 s" },
        { "interstitial", "Interstitial ad", null, null },
        { "app-open", "App-open ad", null, null },
    };

    [Theory]
    [MemberData(nameof(CountdownCases))]
    public void Full_screen_formats_carry_their_caption_and_the_rewarded_ones_count_down_to_the_reward(string format, string caption, string? atStart, string? later)
    {
        using var bed = new AdsDisplayBed();
        switch (format)
        {
            case "rewarded video":
                bed.Fill("rewarded-high");
                bed.Manager.ShowRewardedVideo(() => { });
                break;
            case "rewarded interstitial":
                // Unlike the rewarded video and the interstitial, this format has no load waiting
                // after start-up, so one must be requested before Fill can answer it.
                bed.Manager.LoadRewardedInterstitial();
                bed.Fill("rint-high");
                bed.Manager.ShowRewardedInterstitialAd(() => { });
                break;
            case "interstitial":
                bed.Fill("int-high");
                bed.Manager.ShowInterstitial();
                break;
            default:
                // The unit id must be set before loading, because the network is then asked for
                // the pending load under that same id.
                AppOpenAdManager.AD_UNIT_ID = "open-high";
                AppOpenAdManager.Instance.LoadAd_H();
                bed.Network.Fill(bed.Network.NextLoad("open-high"));
                AppOpenAdManager.Instance.ShowAdIfAvailable();
                break;
        }

        bed.Network.Present(bed.Network.NextShow());
        bed.Host.Step();

        var texts = AdsDisplayBed.Texts(AdsDisplayBed.Drawn(bed.Display.Views));
        Assert.Contains(caption, texts);
        // The space after "Reward" matters: without it the caption "Rewarded video ad" would match
        // too and could be taken for the countdown.
        Assert.Equal(atStart, texts.FirstOrDefault(t => t.StartsWith("Reward ", StringComparison.Ordinal)));
        bed.Host.StepSeconds(3);
        texts = AdsDisplayBed.Texts(AdsDisplayBed.Drawn(bed.Display.Views));
        Assert.Equal(later, texts.FirstOrDefault(t => t.StartsWith("Reward ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("banners")]
    [InlineData("interstitial")]
    [InlineData("rewarded video")]
    public void Every_text_of_the_ads_and_the_inspector_is_14_pixels_or_more_in_a_1280x720_window(string shown)
    {
        using var bed = new AdsDisplayBed(inspectorOpen: true);
        // The 14-pixel limit is stated for this window size, so the test fails here, and not on
        // some font size, if the bed's default size changes.
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        bed.Fill("banner-high");
        bed.Fill("mrec-high");
        bed.Manager.ShowSmallBanner(AdPosition.Top);
        bed.Manager.ShowMediumBanner(AdPosition.BottomLeft);
        // "banners" matches no case on purpose, as the two banners shown above are all that its
        // run needs.
        switch (shown)
        {
            case "interstitial":
                bed.Fill("int-high");
                bed.Manager.ShowInterstitial();
                bed.Network.Present(bed.Network.NextShow());
                break;
            case "rewarded video":
                bed.Fill("rewarded-high");
                bed.Manager.ShowRewardedVideo(() => { });
                bed.Network.Present(bed.Network.NextShow());
                break;
        }

        // Measures twice: 0.1 s in, before a full-screen ad may be closed, and again a full close
        // delay later, so that texts which appear with the close control are checked as well.
        foreach (var seconds in new[] { 0.1, AdViewsOverlay.CloseDelaySeconds })
        {
            bed.Host.StepSeconds(seconds);
            var list = new GuiCommandList();
            bed.Display.Views.Draw(list);
            bed.Display.Inspector.Draw(list);
            var texts = 0;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Kind == GuiCommandKind.Text)
                {
                    texts++;
                    Assert.True(list[i].FontSize >= 14f, $"'{list[i].Text}' is drawn at {list[i].FontSize:0.0} px");
                }
            }

            // Keeps the loop above from passing just because little or nothing was drawn.
            Assert.True(texts > 5, $"only {texts} texts drawn");
        }
    }

    [Fact]
    public void Drawing_the_ads_and_the_inspector_allocates_nothing_per_frame()
    {
        using var bed = new AdsDisplayBed(inspectorOpen: true);
        bed.Fill("banner-high");
        bed.Fill("mrec-high");
        bed.Fill("int-high");
        bed.Manager.ShowSmallBanner(AdPosition.Top);
        bed.Manager.ShowMediumBanner(AdPosition.BottomLeft);
        bed.Manager.ShowInterstitial();
        bed.Network.Present(bed.Network.NextShow());
        var list = new GuiCommandList();
        // Besides drawing, this runs the input questions asked of the overlay, so they fall under
        // the same limit. The one list is cleared and reused, since a new list per frame would
        // itself count as allocation.
        void DrawBoth()
        {
            list.Clear();
            bed.Display.Views.Draw(list);
            _ = bed.Display.Views.CapturesAllInput;
            _ = bed.Display.Views.HitTest(new Vector2(10f, 10f));
            bed.Display.Inspector.Draw(list);
        }

        // Warm-up frames let the list grow to its working size and run the drawing code once
        // before anything is measured.
        for (var i = 0; i < 5; i++)
        {
            bed.Host.Step();
            DrawBoth();
        }

        var allocated = SteadyAllocation.Fewest(() =>
        {
            long drawing = 0;
            for (var i = 0; i < 120; i++)
            {
                bed.Host.Step();
                // The engine's step stays outside the two readings; just the bytes that DrawBoth
                // allocates on this thread are added up over the 120 frames.
                var before = GC.GetAllocatedBytesForCurrentThread();
                DrawBoth();
                drawing += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return drawing;
        });

        // DrawBoth clears the list at its start, so it still holds the last frame here. The check
        // proves that the zero below was measured on a full scene.
        Assert.True(list.Count > 100, $"only {list.Count} commands were drawn");
        Assert.Equal(0, allocated);
    }
}
