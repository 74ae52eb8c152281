/*
 * Checks the immediate-mode GUI, whose controls are declared again in each OnGUI pass and report
 * presses through their return values, and the screen overlays that can hold back input. Panel
 * draws two controls at fixed places and counts their reports while the tests move and press the
 * mouse through a UiFixture. The later tests put ordinary UI buttons beneath a GUI control or a
 * full-screen overlay and check which side receives the input.
 */
using System.Numerics;
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

public sealed class ImmediateGuiTests
{
    /// <summary>Draws a repeat button and a button each GUI pass and counts what they report.</summary>
    sealed class Panel : Component
    {
        public static readonly Rect Repeat = new(100, 100, 200, 100);
        public static readonly Rect Push = new(400, 100, 200, 100);
        public int Held;
        public int Clicked;

        public override void OnGUI()
        {
            // Integer division sets both sizes: at a height of 1080 the rectangle is 2160 / 100 =
            // 21 high and the font is 2160 / 20 = 108, the numbers the recording test expects.
            GUI.Label(new Rect(0, 0, Screen.Width, Screen.Height * 2 / 100), "12.0 ms (83 fps)", new GUIStyle { FontSize = Screen.Height * 2 / 20, Normal = { TextColor = Color.White } });
            if (GUI.RepeatButton(Repeat, "hold"))
            {
                Held++;
            }

            if (GUI.Button(Push, "push"))
            {
                Clicked++;
            }
        }
    }

    [Fact]
    public void A_repeat_button_reports_every_frame_a_press_that_began_on_it_is_held_on_it()
    {
        using var ui = new UiFixture();
        var panel = new GameObject("Gui").AddComponent<Panel>();
        ui.Press(150, 150);
        ui.Step(3);
        ui.MoveTo(700, 700);
        ui.MoveTo(150, 150);
        ui.Release(150, 150);
        // One report for the press, three for the steps and one for the return to the control. The
        // frames spent at (700, 700) and on the release add none.
        Assert.Equal(5, panel.Held);

        // This press begins off the control, so dragging onto it while held must leave the count
        // at 5.
        ui.Press(700, 700);
        ui.MoveTo(150, 150);
        ui.Release(150, 150);
        Assert.Equal(5, panel.Held);
    }

    [Fact]
    public void A_button_reports_once_when_released_on_it()
    {
        using var ui = new UiFixture();
        var panel = new GameObject("Gui").AddComponent<Panel>();
        ui.Click(450, 150);
        // Push ends at x = 600, so the release at 800 misses it and only the full click before
        // counts.
        ui.Press(450, 150);
        ui.Release(800, 150);
        Assert.Equal(1, panel.Clicked);
    }

    [Fact]
    public void The_pass_records_what_was_drawn_this_frame_only()
    {
        using var ui = new UiFixture(1920, 1080);
        new GameObject("Gui").AddComponent<Panel>();
        // Several frames run so that leftovers would show: the pass writes three texts, the label
        // and two captions, and commands piling up over three frames would give nine.
        ui.Step(3);
        var texts = new List<GuiCommand>();
        var commands = GUI.FrameCommands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind == GuiCommandKind.Text)
            {
                texts.Add(commands[i]);
            }
        }

        Assert.Equal(3, texts.Count);
        Assert.Equal(108f, texts[0].FontSize);
        Assert.Equal(21f, texts[0].Rect.Height);
        Assert.Equal("12.0 ms (83 fps)", texts[0].Text);
    }

    [Fact]
    public void The_ui_under_a_gui_control_does_not_take_its_presses()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = UiFactory.CreateButton(ui.Root, "Under", "Under", () => clicks++);
        // The button spans x 50 to 650 and y 50 to 350, so it lies beneath both GUI controls and
        // also reaches below them.
        UiFixture.PlaceTopLeft(button.RectTransform, 50, 50, 600, 300);
        var panel = new GameObject("Gui").AddComponent<Panel>();
        ui.Step();
        ui.Click(150, 150);
        // Read before the next click, because that click moves the pointer to (360, 300), below
        // the GUI controls, where the property turns false.
        var overGui = EventSystem.Current.IsPointerOverOverlay;
        ui.Click(360, 300);
        Assert.Equal((1, 1, true, false), (panel.Held, clicks, overGui, EventSystem.Current.IsPointerOverOverlay));
    }

    sealed class FullScreenAd : ScreenOverlay
    {
        public int Closes;
        /// <summary>
        /// One flag drives both the input capture and the hit test, so a click on the close area
        /// gives up both together.
        /// </summary>
        public bool Shown = true;

        public override bool CapturesAllInput => Shown;

        public override bool HitTest(Vector2 point) => Shown;

        public override void OnPointerClick(Vector2 point)
        {
            if (new Rect(1800, 20, 100, 100).Contains(point))
            {
                Closes++;
                Shown = false;
            }
        }

        public override void Draw(GuiCommandList painter) => painter.FillRect(new Rect(0, 0, Screen.Width, Screen.Height), Color.Black);
    }

    [Fact]
    public void A_full_screen_overlay_holds_all_input_until_it_closes()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = UiFactory.CreateButton(ui.Root, "Game", "Game", () => clicks++);
        UiFixture.PlaceTopLeft(button.RectTransform, 100, 100, 300, 100);
        var ad = new FullScreenAd();
        ScreenOverlays.Add(ad);
        // W stays down for the whole test. It reads as up while the overlay captures input and as
        // down after it closes, without a second press.
        ui.Input.PressKey(KeyCode.W);
        ui.Step();
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        ui.Click(150, 150);
        Assert.Equal(0, clicks);

        // The middle of the close area, which spans x 1800 to 1900 and y 20 to 120.
        ui.Click(1850, 70);
        Assert.Equal(1, ad.Closes);
        ui.Step();
        Assert.True(Input.GetKey(KeyCode.W));
        ui.Click(150, 150);
        Assert.Equal(1, clicks);
    }
}
