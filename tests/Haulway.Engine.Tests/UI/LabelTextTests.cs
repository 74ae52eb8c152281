/*
 * Checks that a label can take its text as characters or as a number, and that Text and TextSpan
 * agree whichever way it was written last. The other tests measure allocations while a counter is
 * rewritten and check that a copied label does not share its characters with the first.
 */
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

/// <summary>A label's text written from characters (counters, clocks): shown as written, kept apart in copies, with no string made per change.</summary>
public sealed class LabelTextTests
{
    [Fact]
    public void Text_written_as_characters_reads_back_and_a_string_written_after_it_wins()
    {
        using var ui = new UiFixture();
        var label = UiFactory.CreateLabel(ui.Root, "Counter", "start", 20f, TextAnchor.MiddleLeft, Color.White);

        label.SetText("12.34 Km");
        Assert.Equal("12.34 Km", label.Text);
        // Two reads without a write between them must return the same string object, so reading
        // does not build a new one each time.
        Assert.Same(label.Text, label.Text);

        label.SetNumber(-407);
        Assert.Equal("-407", label.TextSpan.ToString());
        Assert.Equal("-407", label.Text);

        label.Text = "plain";
        Assert.Equal("plain", label.TextSpan.ToString());
        label.SetText("a text longer than the sixteen characters first held");
        Assert.Equal("a text longer than the sixteen characters first held", label.Text);
    }

    [Fact]
    public void Rewriting_a_counter_allocates_nothing_once_its_buffer_holds_the_longest_text()
    {
        using var ui = new UiFixture();
        var label = UiFactory.CreateLabel(ui.Root, "Counter", string.Empty, 20f, TextAnchor.MiddleLeft, Color.White);
        // Seven digits are more than the loop ever writes (999 * 997 = 996003), so the buffer is
        // large enough before measuring starts. The width is read once for the same reason.
        label.SetNumber(1_000_000);
        _ = label.PreferredWidth;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            label.SetNumber(i * 997);
            _ = label.PreferredWidth;
        }

        // Checked before TextSpan.ToString(), which itself makes a string.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("996003", label.TextSpan.ToString());
    }

    [Fact]
    public void A_copied_label_keeps_its_own_text_apart_from_the_original()
    {
        using var ui = new UiFixture();
        var label = UiFactory.CreateLabel(ui.Root, "Counter", string.Empty, 20f, TextAnchor.MiddleLeft, Color.White);
        label.SetNumber(5);

        var copy = EngineObject.Instantiate(label.GameObject).GetComponent<Label>()!;
        // Both labels are written after the copying; with a shared buffer the later 7 would also
        // show in the copy.
        copy.SetNumber(6);
        label.SetNumber(7);

        Assert.Equal("6", copy.Text);
        Assert.Equal("7", label.Text);
    }
}
