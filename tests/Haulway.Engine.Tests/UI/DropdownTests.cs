/*
 * Checks a Dropdown as a user meets it: opening it, choosing by mouse, wheel and keys, and closing
 * it without a choice. Fixture puts one dropdown on a canvas and records the values it reports, so
 * a test can tell a real change from a click that changed nothing. Item turns a place in the open
 * list into a point to click, and is asked for after the list has been opened or scrolled.
 */
using System.Numerics;
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

public sealed class DropdownTests
{
    static readonly string[] Units = { "km/h", "mph" };
    /// <summary>
    /// Eight options, two more than the six the open list shows, so it has to scroll.
    /// </summary>
    static readonly string[] Levels = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra", "Custom 1", "Custom 2" };

    sealed class Fixture : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Dropdown Dropdown;
        public readonly List<int> Values = new();

        public Fixture(string[] options, int value = 0)
        {
            Dropdown = UiFactory.CreateDropdown(Ui.Root, "Dropdown", options, value);
            UiFixture.PlaceTopLeft(Dropdown.RectTransform, 100, 100, 400, 80);
            // Attached after the dropdown is created with its starting value, so Values holds only
            // what the test itself causes.
            Dropdown.OnValueChanged.AddListener(Values.Add);
            Ui.Step();
        }

        /// <summary>The window point (top-left origin) of item <paramref name="slot"/> of the open list.</summary>
        public Vector2 Item(int slot)
        {
            // Screen rectangles count y from the bottom and clicks from the top, so y is flipped
            // in the 1080-high window: a centre at 900 is clicked at 180. The slot is a visible
            // place, not an option index; after scrolling by two, slot 0 is option 2.
            var c = Dropdown.ItemScreenRect(slot).Center;
            return new Vector2(c.X, 1080 - c.Y);
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(-2, 0)]
    public void The_value_is_held_within_the_options(int set, int expected)
    {
        using var f = new Fixture(Units);
        f.Dropdown.Value = set;
        Assert.Equal(expected, f.Dropdown.Value);
        Assert.Equal(Units[expected], f.Dropdown.CaptionText!.Text);
    }

    [Fact]
    public void Choosing_an_item_sets_the_value_once_and_closes_the_list()
    {
        using var f = new Fixture(Units);
        f.Ui.Click(f.Dropdown);
        Assert.True(f.Dropdown.IsExpanded);
        var item = f.Item(1);
        f.Ui.Click(item.X, item.Y);
        Assert.False(f.Dropdown.IsExpanded);
        Assert.Equal(1, f.Dropdown.Value);
        Assert.Equal(new[] { 1 }, f.Values);
        Assert.Equal("mph", f.Dropdown.CaptionText!.Text);
    }

    [Fact]
    public void Choosing_the_item_already_chosen_runs_no_change_action()
    {
        using var f = new Fixture(Units, 1);
        f.Ui.Click(f.Dropdown);
        var item = f.Item(1);
        f.Ui.Click(item.X, item.Y);
        Assert.Empty(f.Values);
        Assert.False(f.Dropdown.IsExpanded);
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_and_reaches_nothing_else()
    {
        using var f = new Fixture(Units);
        var clicks = 0;
        var button = UiFactory.CreateButton(f.Ui.Root, "Button", "Behind", () => clicks++);
        UiFixture.PlaceTopLeft(button.RectTransform, 1000, 100, 300, 100);
        f.Ui.Step();
        f.Ui.Click(f.Dropdown);
        // The first click is spent on closing the list. The same click repeated below reaches the
        // button, which shows that the open list had held it back and not the button's position.
        f.Ui.Click(button);
        Assert.False(f.Dropdown.IsExpanded);
        Assert.Equal(0, clicks);
        Assert.Empty(f.Values);
        f.Ui.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_list_opens_under_the_control_or_above_it_near_the_bottom()
    {
        using var f = new Fixture(Units);
        f.Ui.Click(f.Dropdown);
        var own = f.Dropdown.RectTransform.ScreenRect;
        // With y growing upwards, the list's top edge must not rise above the control's bottom
        // edge; 0.01 allows for rounding.
        Assert.True(f.Dropdown.ListScreenRect.YMax <= own.Y + 0.01f);

        f.Dropdown.Hide();
        // A top of 1000 and a height of 80 end exactly at the window's bottom edge, 1080, which
        // leaves no room beneath for the list.
        UiFixture.PlaceTopLeft(f.Dropdown.RectTransform, 100, 1000, 400, 80);
        f.Ui.Step();
        f.Dropdown.Show();
        Assert.True(f.Dropdown.ListScreenRect.Y >= f.Dropdown.RectTransform.ScreenRect.YMax - 0.01f);
    }

    [Fact]
    public void A_long_list_scrolls_with_the_wheel_and_the_keys_choose_from_it()
    {
        using var f = new Fixture(Levels);
        f.Ui.Click(f.Dropdown);
        Assert.Equal(6, f.Dropdown.VisibleCount);
        var first = f.Item(0);
        // The pointer is moved onto the list before the wheel turns. The notches add up to six,
        // yet ScrollIndex stops at 8 - 6 = 2, where the last option is in view.
        f.Ui.Input.MoveMouse(first.X, first.Y).Scroll(-1);
        f.Ui.Step();
        f.Ui.Input.Scroll(-5);
        f.Ui.Step();
        Assert.Equal(2, f.Dropdown.ScrollIndex);
        var top = f.Item(0);
        f.Ui.Click(top.X, top.Y);
        Assert.Equal(2, f.Dropdown.Value);

        // The keys start from the current value: two steps down from 2 choose 4. Closing with
        // Escape afterwards adds nothing to Values.
        f.Ui.Click(f.Dropdown);
        f.Ui.Key(KeyCode.DownArrow);
        f.Ui.Key(KeyCode.DownArrow);
        f.Ui.Key(KeyCode.Return);
        Assert.Equal(4, f.Dropdown.Value);
        Assert.False(f.Dropdown.IsExpanded);

        f.Ui.Click(f.Dropdown);
        f.Ui.Key(KeyCode.Escape);
        Assert.False(f.Dropdown.IsExpanded);
        Assert.Equal(new[] { 2, 4 }, f.Values);
    }

    [Fact]
    public void Without_options_the_list_does_not_open_and_the_value_stays_zero()
    {
        using var f = new Fixture(Array.Empty<string>());
        f.Ui.Click(f.Dropdown);
        Assert.False(f.Dropdown.IsExpanded);
        // With no options there is no last index to hold the value to, so it stays 0 and does not
        // throw.
        f.Dropdown.Value = 3;
        Assert.Equal(0, f.Dropdown.Value);
        Assert.Equal(string.Empty, f.Dropdown.CaptionText!.Text);

        f.Dropdown.AddOptions(Units);
        f.Dropdown.Value = 1;
        // Clearing the options takes the value from 1 back to 0, so it does not point at an option
        // that is gone.
        f.Dropdown.ClearOptions();
        Assert.Equal(0, f.Dropdown.Value);
    }
}
