/*
 * Checks how a slider limits its value, reports changes and converts between value and pointer
 * position. Make builds a slider with its fixture and a list of reported values; the tests set
 * values from code or press, drag and use keys, then compare value and list. The default range is
 * 0 to 10 over a 500 unit track, so 50 units of travel equal 1.
 */
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

public sealed class SliderTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, hence the using block in each
    /// test. The listener is added after creation, so the starting value is not in the list.
    /// </summary>
    static (UiFixture Ui, Slider Slider, List<float> Values) Make(float min = 0f, float max = 10f, float value = 0f, bool whole = false)
    {
        var ui = new UiFixture();
        var slider = UiFactory.CreateSlider(ui.Root, "Slider", min, max, value, whole);
        UiFixture.PlaceTopLeft(slider.RectTransform, 100, 100, 548, 56);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Step();
        return (ui, slider, values);
    }

    /// <summary>
    /// Values outside are pulled to the nearer end and whole sliders round, so 4.6 gives 5. The
    /// last row has its ends swapped, and 12 still stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.25f, 4.25f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 5f, true, 2.7f, 3f)]
    [InlineData(-1f, 1f, false, -0.5f, -0.5f)]
    [InlineData(10f, 0f, false, 12f, 10f)]
    public void The_value_stays_inside_the_range_and_whole_when_asked(float min, float max, bool whole, float set, float expected)
    {
        var (ui, slider, _) = Make(min, max, whole: whole);
        using (ui)
        {
            slider.Value = set;
            Assert.Equal(expected, slider.Value, 4);
        }
    }

    [Fact]
    public void Change_actions_run_once_per_real_change_and_not_for_quiet_sets_or_not_a_number()
    {
        var (ui, slider, values) = Make();
        using (ui)
        {
            // Only the first 3 and the final 20, clamped to 10, are reported. The repeat changes
            // nothing, the quiet set to 4 tells no one, and NaN is ignored.
            slider.Value = 3f;
            slider.Value = 3f;
            slider.SetValueWithoutNotify(4f);
            slider.Value = float.NaN;
            slider.Value = 20f;
            Assert.Equal(new[] { 3f, 10f }, values);
            Assert.Equal(10f, slider.Value);
        }
    }

    [Fact]
    public void Narrowing_the_range_pulls_the_value_in_and_reports_it()
    {
        var (ui, slider, values) = Make(value: 8f);
        using (ui)
        {
            // 8 no longer fits, so the value drops to 5, the new top of the range, which makes the
            // normalized value 1.
            slider.MaxValue = 5f;
            Assert.Equal(5f, slider.Value);
            Assert.Equal(new[] { 5f }, values);
            Assert.Equal(1f, slider.NormalizedValue);
        }
    }

    /// <summary>
    /// The pointer is placed by its share of the track from the left. At 0.25 that is x = 249,
    /// giving 2.5 from left to right and 7.5 when the direction is reversed.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, 0.9f, 9f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 7.5f)]
    public void Pressing_along_the_track_sets_the_value_there(SliderDirection direction, float along, float expected)
    {
        var (ui, slider, _) = Make();
        using (ui)
        {
            slider.Direction = direction;
            // The handle travels over the track inset 24 units on each side: 124 to 624 of the window.
            ui.Press(124 + 500 * along, 128);
            Assert.Equal(expected, slider.Value, 3);
        }
    }

    [Fact]
    public void Dragging_moves_the_value_with_the_pointer_even_past_the_ends()
    {
        var (ui, slider, values) = Make();
        using (ui)
        {
            // 100 and 300 units along the track give 2 and 6, and x = 2000 is far past the end, so
            // it gives 10. The release adds no fourth report because the value stays the same.
            ui.Press(124 + 100, 128);
            ui.MoveTo(124 + 300, 128);
            ui.MoveTo(2000, 128);
            ui.Release(2000, 128);
            Assert.Equal(new[] { 2f, 6f, 10f }, values);
        }
    }

    [Fact]
    public void The_fill_and_the_handle_follow_the_value()
    {
        var (ui, slider, _) = Make();
        using (ui)
        {
            slider.Value = 2.5f;
            ui.Step();
            Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X, 4);
            var handle = slider.HandleRect!.ScreenRect.Center.X;
            // A quarter of the 500 unit track is 125, counted from its left end at 124.
            Assert.Equal(124 + 125, handle, 1);
        }
    }

    [Fact]
    public void A_selected_slider_steps_with_the_arrow_keys()
    {
        var (ui, slider, _) = Make(whole: true);
        using (ui)
        {
            // A whole slider moves by 1 for each key: 0, 1, 2, then back to 1.
            slider.Select();
            ui.Key(KeyCode.RightArrow);
            ui.Key(KeyCode.RightArrow);
            ui.Key(KeyCode.LeftArrow);
            Assert.Equal(1f, slider.Value);
        }
    }
}
