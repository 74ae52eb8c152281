/*
 * Checks a text field through simulated clicks, typing and key presses: which characters it
 * accepts, how caret and selection move, and when it reports changes and the end of an edit.
 * Fixture places one field and logs its two events into Changes and Ends, so tests can compare the
 * exact sequence of reports as well as the final text. A field must be focused by a click before
 * it takes keys. Modifier keys are held through Ui.Input around the Key calls that need them.
 */
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

public sealed class InputFieldTests
{
    sealed class Fixture : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly InputField Field;
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();

        /// <summary>
        /// A limit of 0 means no limit. The listeners are attached after the text, type and limit
        /// are set, so Changes starts out empty.
        /// </summary>
        public Fixture(string text = "", ContentType type = ContentType.Standard, int limit = 0)
        {
            Field = UiFactory.CreateInputField(Ui.Root, "Field", "Name...", text);
            Field.ContentType = type;
            Field.CharacterLimit = limit;
            UiFixture.PlaceTopLeft(Field.RectTransform, 100, 100, 520, 80);
            Field.OnValueChanged.AddListener(Changes.Add);
            Field.OnEndEdit.AddListener(Ends.Add);
            Ui.Step();
        }

        /// <summary>
        /// A click leaves the caret at the character nearest to the pointer, so it is then moved to
        /// the end to make typing append whatever the text's width.
        /// </summary>
        public void Focus()
        {
            Ui.Click(Field);
            Field.CaretPosition = Field.Text.Length;
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// A minus counts only at the start and a decimal point only once: "-12a3-" gives "-123" and
    /// "3.1.4x" gives "3.14". Name raises the first letter of each word, also after a hyphen. Even
    /// a Standard field drops the tab and the control character.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Ada L.", "Ada L.")]
    [InlineData(ContentType.Standard, 4, "Lovelace", "Love")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(ContentType.DecimalNumber, 0, "3.1.4x", "3.14")]
    [InlineData(ContentType.Alphanumeric, 0, "R2-D2 !", "R2D2")]
    [InlineData(ContentType.Name, 0, "ada lovelace-byron", "Ada Lovelace-Byron")]
    [InlineData(ContentType.Standard, 0, "a\tb\u0001c", "abc")]
    public void Typing_keeps_what_the_field_accepts(ContentType type, int limit, string typed, string expected)
    {
        using var f = new Fixture(type: type, limit: limit);
        f.Focus();
        f.Ui.Type(typed);
        Assert.Equal(expected, f.Field.Text);
        Assert.Equal(expected, f.Field.TextComponent!.Text);
    }

    [Fact]
    public void Each_keystroke_runs_the_change_action_and_hides_the_placeholder()
    {
        using var f = new Fixture();
        Assert.True(f.Field.Placeholder!.Enabled);
        f.Focus();
        // Typed one character per call because a longer string typed in one call is reported once,
        // as the Enter and Escape test shows with "er".
        foreach (var c in "Ada")
        {
            f.Ui.Type(c.ToString());
        }

        Assert.Equal(new[] { "A", "Ad", "Ada" }, f.Changes);
        Assert.False(f.Field.Placeholder.Enabled);
    }

    [Fact]
    public void Shift_with_home_and_end_selects_and_typing_replaces_the_selection()
    {
        using var f = new Fixture("Player");
        f.Ui.Click(f.Field);
        f.Ui.Key(KeyCode.End);
        // Home puts the caret at 0, so Shift with End selects from there to 6, the whole word.
        f.Ui.Key(KeyCode.Home);
        f.Ui.Input.PressKey(KeyCode.LeftShift);
        f.Ui.Key(KeyCode.End);
        f.Ui.Input.ReleaseKey(KeyCode.LeftShift);
        Assert.Equal("Player", f.Field.SelectedText);
        f.Ui.Type("Bo");
        Assert.Equal("Bo", f.Field.Text);
    }

    /// <summary>
    /// Position 6 is the end of "Player" and 0 its start, so Backspace at 0 and Delete at 6 have
    /// nothing to remove and leave the text alone.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Backspace, 6, "Playe")]
    [InlineData(KeyCode.Backspace, 0, "Player")]
    [InlineData(KeyCode.Delete, 0, "layer")]
    [InlineData(KeyCode.Delete, 6, "Player")]
    public void Backspace_and_delete_remove_the_character_before_or_after_the_caret(KeyCode key, int caret, string expected)
    {
        using var f = new Fixture("Player");
        f.Ui.Click(f.Field);
        f.Field.CaretPosition = caret;
        f.Ui.Key(key);
        Assert.Equal(expected, f.Field.Text);
    }

    [Fact]
    public void Arrows_move_the_caret_and_typing_goes_in_there()
    {
        using var f = new Fixture("Pler");
        f.Focus();
        // Two steps left take the caret from 4 to 2, between "Pl" and "er"; inserting "ay" there
        // moves it back to 4.
        f.Ui.Key(KeyCode.LeftArrow);
        f.Ui.Key(KeyCode.LeftArrow);
        f.Ui.Type("ay");
        Assert.Equal("Player", f.Field.Text);
        Assert.Equal(4, f.Field.CaretPosition);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_character()
    {
        // Four equal letters put the caret stops at whole multiples of w. A click at 2.2 w is
        // nearest to stop 2 and one at 2.8 w to stop 3, while 10 w lies past the text and ends at
        // its length, 4.
        using var f = new Fixture("WWWW");
        var label = f.Field.TextComponent!;
        var start = label.RectTransform.ScreenRect.X;
        var w = TextLayout.Measure("W", label.FontSize, label.FontStyle);
        f.Ui.Click(start + w * 2.2f, 140);
        Assert.Equal(2, f.Field.CaretPosition);
        f.Ui.Click(start + w * 2.8f, 140);
        Assert.Equal(3, f.Field.CaretPosition);
        f.Ui.Click(start + w * 10f, 140);
        Assert.Equal(4, f.Field.CaretPosition);
    }

    [Fact]
    public void Enter_ends_the_edit_keeping_the_text_and_escape_ends_it_restoring_the_text()
    {
        using var f = new Fixture("Old");
        f.Focus();
        f.Ui.Type("er");
        f.Ui.Key(KeyCode.Return);
        Assert.False(f.Field.IsFocused);
        Assert.Equal("Older", f.Field.Text);
        Assert.Equal(new[] { "Older" }, f.Ends);

        f.Focus();
        f.Ui.Type("!!");
        // Escape goes back to the text this edit began with, "Older", and not to the first "Old".
        // The restoring counts as a change and also ends the edit, so both lists gain a last
        // "Older".
        f.Ui.Key(KeyCode.Escape);
        Assert.False(f.Field.IsFocused);
        Assert.Equal("Older", f.Field.Text);
        Assert.Equal(new[] { "Older", "Older" }, f.Ends);
        Assert.Equal(new[] { "Older", "Older!!", "Older" }, f.Changes);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_and_typing_then_goes_nowhere()
    {
        using var f = new Fixture();
        f.Focus();
        f.Ui.Type("a");
        // Well outside the field, so the click takes the focus away and the "b" typed next has no
        // receiver.
        f.Ui.Click(1500, 900);
        f.Ui.Type("b");
        Assert.Equal("a", f.Field.Text);
        Assert.Equal(new[] { "a" }, f.Ends);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        using var f = new Fixture("Road Train");
        f.Ui.Click(f.Field);
        // Control is held across all four keys: A selects everything, X cuts it, and each V pastes
        // at the caret, which the first paste leaves behind its text.
        f.Ui.Input.PressKey(KeyCode.LeftControl);
        f.Ui.Key(KeyCode.A);
        f.Ui.Key(KeyCode.X);
        Assert.Equal(string.Empty, f.Field.Text);
        Assert.Equal("Road Train", Clipboard.Text);
        f.Ui.Key(KeyCode.V);
        f.Ui.Key(KeyCode.V);
        f.Ui.Input.ReleaseKey(KeyCode.LeftControl);
        Assert.Equal("Road TrainRoad Train", f.Field.Text);
    }

    [Fact]
    public void A_locked_or_read_only_field_takes_no_typing()
    {
        using var f = new Fixture("Fixed");
        f.Field.ReadOnly = true;
        f.Focus();
        f.Ui.Type("x");
        f.Ui.Key(KeyCode.Backspace);
        Assert.Equal("Fixed", f.Field.Text);

        f.Field.ReadOnly = false;
        // Drops the focus first, so that the final check shows the locked field refusing the click
        // and not merely a state left over.
        f.Ui.Click(1500, 900);
        f.Field.Interactable = false;
        f.Ui.Click(f.Field);
        Assert.False(f.Field.IsFocused);
    }

    [Fact]
    public void Setting_the_text_from_code_is_cut_to_the_limit_and_reported()
    {
        using var f = new Fixture(limit: 3);
        f.Field.Text = "Lovelace";
        // The quiet setter replaces the text but adds nothing to Changes, which keeps only the cut
        // "Lov".
        f.Field.SetTextWithoutNotify("Ada");
        Assert.Equal(new[] { "Lov" }, f.Changes);
        Assert.Equal("Ada", f.Field.Text);
    }
}
