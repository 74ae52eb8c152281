/*
 * Checks keyboard and gamepad navigation between buttons, with the event system's selected object
 * and the recorded clicks as evidence. Grid lays out four buttons, and the tests select one from
 * code, by Tab or by a click, then send keys. How a button came to be selected matters: after a
 * click, arrow keys and Enter leave it alone.
 */
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

public sealed class NavigationTests
{
    /// <summary>A 2 x 2 grid of buttons that record their clicks.</summary>
    sealed class Grid : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Button[] Buttons = new Button[4];
        public readonly List<int> Clicks = new();

        public Grid()
        {
            for (var i = 0; i < 4; i++)
            {
                // A for loop has one variable for all its rounds, so without this copy each action
                // would record 4.
                var index = i;
                var b = UiFactory.CreateButton(Ui.Root, $"B{i}", $"B{i}", () => Clicks.Add(index));
                // Columns start at x 100 and 500, rows at y 100 and 300: B0 and B1 on top, B2 and
                // B3 below.
                UiFixture.PlaceTopLeft(b.RectTransform, 100 + i % 2 * 400, 100 + i / 2 * 200, 300, 100);
                Buttons[i] = b;
            }

            Ui.Step();
        }

        public GameObject? Selected => EventSystem.Current.CurrentSelectedGameObject;

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The last row presses left in the left column, where no button lies that way, so the
    /// selection stays.
    /// </summary>
    [Theory]
    [InlineData(0, KeyCode.RightArrow, 1)]
    [InlineData(0, KeyCode.DownArrow, 2)]
    [InlineData(3, KeyCode.UpArrow, 1)]
    [InlineData(3, KeyCode.LeftArrow, 2)]
    [InlineData(0, KeyCode.LeftArrow, 0)]
    public void Arrow_keys_move_the_selection_to_the_nearest_control_that_way(int from, KeyCode key, int to)
    {
        using var g = new Grid();
        g.Buttons[from].Select();
        g.Ui.Key(key);
        Assert.Same(g.Buttons[to].GameObject, g.Selected);
    }

    [Fact]
    public void Enter_and_the_gamepads_south_button_press_the_selected_button()
    {
        using var g = new Grid();
        g.Buttons[1].Select();
        g.Ui.Key(KeyCode.Return);
        g.Ui.Input.Gamepad.Connected = true;
        // The button is held for one frame and let go in the next, which must give a single click;
        // with the one from Enter that makes two.
        g.Ui.Input.Gamepad.Buttons[(int)GamepadButton.South] = true;
        g.Ui.Step();
        g.Ui.Input.Gamepad.Buttons[(int)GamepadButton.South] = false;
        g.Ui.Step();
        Assert.Equal(new[] { 1, 1 }, g.Clicks);
    }

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_wraps()
    {
        using var g = new Grid();
        var seen = new List<string>();
        // Nothing is selected at first, so the first Tab lands on B0, and the fifth wraps from B3
        // back to it.
        for (var i = 0; i < 5; i++)
        {
            g.Ui.Key(KeyCode.Tab);
            seen.Add(g.Selected!.Name);
        }

        Assert.Equal(new[] { "B0", "B1", "B2", "B3", "B0" }, seen);
    }

    [Fact]
    public void A_button_selected_by_a_click_does_not_take_the_arrow_keys_or_enter()
    {
        using var g = new Grid();
        g.Ui.Click(g.Buttons[0]);
        g.Ui.Key(KeyCode.RightArrow);
        g.Ui.Key(KeyCode.Return);
        Assert.Same(g.Buttons[0].GameObject, g.Selected);
        Assert.Equal(new[] { 0 }, g.Clicks);
    }

    [Fact]
    public void Navigation_skips_controls_that_cannot_be_used_and_hidden_selection_is_dropped()
    {
        using var g = new Grid();
        g.Buttons[1].Interactable = false;
        g.Buttons[0].Select();
        // B1 is the direct neighbour but locked, and B2 lies straight below, so B3, right and
        // down, is the only usable button on that side.
        g.Ui.Key(KeyCode.RightArrow);
        Assert.Same(g.Buttons[3].GameObject, g.Selected);
        g.Buttons[0].Select();

        g.Buttons[0].GameObject.SetActive(false);
        g.Ui.Step();
        Assert.Null(g.Selected);
    }
}
