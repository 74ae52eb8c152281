/*
 * Drives the UI with simulated mouse input and checks which graphic a point hits and which button
 * actions run as a result. Each test builds its own Scene, whose shapes overlap on purpose, then
 * acts through the UiFixture and reads the click count or the button's state. Fixture calls such
 * as Click and Press measure y down from the top of the window, while UiWorld.Raycast measures it
 * up from the bottom, hence the 1080 - y conversions. Tests that move, hide or mask something run
 * a Step before they click.
 */
using System.Numerics;
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

public sealed class HitTestingTests
{
    /// <summary>Two overlapping panels and a button inside the first, on a 1920 x 1080 canvas (window pixels = canvas units).</summary>
    sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Image Back;
        public readonly Image Front;
        public readonly Button Button;
        /// <summary>
        /// Raised by the button's own action from the constructor; some tests add to it from
        /// further listeners.
        /// </summary>
        public int Clicks;

        /// <summary>
        /// From the top left, Back covers 100 to 500 on both axes and Front 300 to 700, so they
        /// share the square from 300 to 500. Front is created second and therefore lies on top
        /// there. The button hangs from Back's top left corner, 20 units in, and covers x 120 to
        /// 320 and y 120 to 220, clear of Front.
        /// </summary>
        public Scene()
        {
            Back = UiFactory.CreatePanel(Ui.Root, "Back");
            UiFixture.PlaceTopLeft(Back.RectTransform, 100, 100, 400, 400);
            Button = UiFactory.CreateButton(Back.Transform, "Button", "Go", () => Clicks++);
            Button.RectTransform.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 100));
            Front = UiFactory.CreatePanel(Ui.Root, "Front");
            UiFixture.PlaceTopLeft(Front.RectTransform, 300, 300, 400, 400);
            Ui.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// In order, the points lie on the button's label, on Back to the right of the button, in the
    /// overlap of both panels, on Front alone, and twice on nothing.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "Text")]
    [InlineData(350, 150, "Back")]
    [InlineData(400, 400, "Front")]
    [InlineData(650, 650, "Front")]
    [InlineData(50, 50, null)]
    [InlineData(800, 150, null)]
    public void The_topmost_graphic_under_the_point_is_hit(float x, float yFromTop, string? expected)
    {
        using var s = new Scene();
        // With the label catching touches, the first case names the label's object, "Text", and
        // not the button behind it.
        s.Button.GetComponentInChildren<Label>()!.RaycastTarget = true;
        var hit = UiWorld.Raycast(new Vector2(x, 1080 - yFromTop));
        Assert.Equal(expected, hit?.Name);
    }

    /// <summary>
    /// The point (400, 400) is in the overlap, where Front wins in the theory above; with its
    /// RaycastTarget off the same point falls through to Back.
    /// </summary>
    [Fact]
    public void Graphics_that_do_not_catch_touches_let_them_through_to_what_lies_behind()
    {
        using var s = new Scene();
        s.Front.RaycastTarget = false;
        s.Ui.Step();
        Assert.Equal("Back", UiWorld.Raycast(new Vector2(400, 1080 - 400))?.Name);
    }

    [Fact]
    public void A_click_on_the_buttons_label_reaches_the_button()
    {
        using var s = new Scene();
        s.Ui.Click(s.Button.GetComponentInChildren<Label>()!);
        Assert.Equal(1, s.Clicks);
    }

    /// <summary>
    /// Each row gives the press point, the release point and the expected clicks. The second row
    /// moves 10 units but stays on the button, so it still counts; the last three have one end on
    /// Front or on empty canvas.
    /// </summary>
    [Theory]
    [InlineData(200, 150, 200, 150, 1)]
    [InlineData(200, 150, 210, 160, 1)]
    [InlineData(200, 150, 600, 600, 0)]
    [InlineData(600, 600, 200, 150, 0)]
    [InlineData(50, 50, 200, 150, 0)]
    public void A_click_needs_the_press_and_the_release_on_the_button(float px, float py, float rx, float ry, int clicks)
    {
        using var s = new Scene();
        s.Ui.Press(px, py);
        s.Ui.MoveTo(rx, ry);
        s.Ui.Release(rx, ry);
        Assert.Equal(clicks, s.Clicks);
    }

    [Fact]
    public void A_panel_drawn_over_a_button_takes_its_clicks()
    {
        using var s = new Scene();
        // Front now has exactly Back's rectangle, so it covers the whole button, including the
        // clicked point.
        UiFixture.PlaceTopLeft(s.Front.RectTransform, 100, 100, 400, 400);
        s.Ui.Step();
        s.Ui.Click(200, 150);
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void A_hidden_or_non_interactable_button_runs_no_action()
    {
        using var s = new Scene();
        s.Button.Interactable = false;
        s.Ui.Click(200, 150);
        Assert.Equal(0, s.Clicks);
        Assert.Equal(SelectionState.Disabled, s.Button.CurrentState);

        // Made interactable again before it is hidden, so the next zero can only come from the
        // inactive object.
        s.Button.Interactable = true;
        s.Button.GameObject.SetActive(false);
        s.Ui.Step();
        s.Ui.Click(200, 150);
        Assert.Equal(0, s.Clicks);

        // Shown again, the button clicks once, which proves that the earlier zeros came from its
        // state and not from a missed point.
        s.Button.GameObject.SetActive(true);
        s.Ui.Step();
        s.Ui.Click(200, 150);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        using var s = new Scene();
        // Both mouse events are queued before a frame runs. Code that only compared the held state
        // between frames would see no change and lose the click.
        s.Ui.Input.MoveMouse(200, 150).PressMouse().ReleaseMouse();
        s.Ui.Step(2);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void The_button_shows_hover_and_press_states()
    {
        using var s = new Scene();
        s.Ui.MoveTo(200, 150);
        Assert.Equal(SelectionState.Highlighted, s.Button.CurrentState);
        s.Ui.Press(200, 150);
        Assert.Equal(SelectionState.Pressed, s.Button.CurrentState);
        // The mouse button is still down here, but (800, 800) is off the button, so the pressed
        // look must go as soon as the pointer leaves.
        s.Ui.MoveTo(800, 800);
        Assert.Equal(SelectionState.Normal, s.Button.CurrentState);
    }

    [Fact]
    public void A_mask_clips_touches_to_its_rectangle()
    {
        using var s = new Scene();
        // The button now spans x 20 to 220 while Back starts at 100, so x = 60 is on the button
        // but outside its panel.
        s.Front.GameObject.SetActive(false);
        // The button sticks out of its panel to the left; the panel's mask cuts that part off.
        s.Button.RectTransform.Place(new Vector2(0, 1), new Vector2(-80, -20), new Vector2(200, 100));
        s.Ui.Step();
        s.Ui.Click(60, 150);
        Assert.Equal(1, s.Clicks);

        // The same click at 60 now adds nothing, because the mask limits hits to Back's rectangle;
        // 150 is inside both and still counts.
        s.Back.GameObject.AddComponent<Mask>();
        s.Ui.Step();
        s.Ui.Click(60, 150);
        Assert.Equal(1, s.Clicks);
        s.Ui.Click(150, 150);
        Assert.Equal(2, s.Clicks);
    }

    /// <summary>
    /// Listeners bound by method name run in the order they were added, with the argument stored at
    /// binding. An unknown name, or an int where Pause takes a bool, throws at binding and not at
    /// the later click.
    /// </summary>
    [Fact]
    public void Click_actions_bound_by_name_run_with_their_argument()
    {
        using var s = new Scene();
        var target = new GameObject("Target").AddComponent<Recorder>();
        s.Button.OnClick.AddPersistentListener(target, nameof(Recorder.Pause), true);
        s.Button.OnClick.AddPersistentListener(target, nameof(Recorder.Hit));
        s.Ui.Click(200, 150);
        Assert.Equal(new[] { "pause True", "hit" }, target.Calls);
        Assert.Throws<ArgumentException>(() => s.Button.OnClick.AddPersistentListener(target, "Missing"));
        Assert.Throws<ArgumentException>(() => s.Button.OnClick.AddPersistentListener(target, nameof(Recorder.Pause), 3));
    }

    [Fact]
    public void A_copied_button_keeps_its_own_actions()
    {
        using var s = new Scene();
        var copy = EngineObject.Instantiate(s.Button.GameObject, s.Back.Transform).GetComponent<Button>()!;
        var copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        s.Button.Click();
        Assert.Equal((1, 0), (s.Clicks, copyClicks));
        // The copy carries the factory's action along, so its click raises Clicks from 1 to 2 as
        // well as copyClicks. The listener added to the copy never reached the first button, which
        // is why copyClicks was 0 before.
        copy.Click();
        Assert.Equal((2, 1), (s.Clicks, copyClicks));
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_the_others_still_run()
    {
        using var s = new Scene();
        var errors = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }

        // The event is static and outlives the scene, so the handler is removed in the finally
        // block even if the click throws; otherwise later tests would keep feeding this list.
        Debug.LineLogged += OnLine;
        try
        {
            s.Button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            s.Button.OnClick.AddListener(() => s.Clicks += 10);
            s.Ui.Click(200, 150);
        }
        finally
        {
            Debug.LineLogged -= OnLine;
        }

        // 1 from the scene's own action plus 10 from the listener added after the throwing one.
        Assert.Equal(11, s.Clicks);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// Target for listeners bound by name; it keeps the calls as text, so one list shows both their
    /// order and their arguments.
    /// </summary>
    public sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();

        public void Pause(bool pause) => Calls.Add($"pause {pause}");

        public void Hit() => Calls.Add("hit");
    }
}
