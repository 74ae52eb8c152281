/*
 * Runs two small on-screen pieces on a headless host: the frame time overlay, and the component
 * that picks on-screen vehicle controls from a saved setting. The overlay tests step frames, then
 * compare the component's smoothed time and text with the commands in GUI.FrameCommands, which
 * OnlyText narrows to a single text. The last test works on static vehicle settings instead, which
 * outlive a host and so are reset around it.
 */
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Packages.Vehicles;
using Haulway.TestSupport;

namespace Haulway.Game.Tests.LevelPlay;

public sealed class HudWidgetTests
{
    /// <summary>
    /// Goes through the whole list rather than stopping at the first hit: the null check fails on a
    /// second text command, and the check after the loop fails when there was none.
    /// </summary>
    static GuiCommand OnlyText()
    {
        var commands = GUI.FrameCommands;
        GuiCommand? found = null;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind == GuiCommandKind.Text)
            {
                Assert.Null(found);
                found = commands[i];
            }
        }

        Assert.NotNull(found);
        return found!.Value;
    }

    /// <summary>
    /// The expected sizes are 2 and 10 percent of the screen height with the fraction dropped: 499
    /// gives 9.98 and 49.9, so rounding would fail here with 10 and 50.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 21, 108)]
    [InlineData(1280, 720, 14, 72)]
    [InlineData(800, 499, 9, 49)]
    public void The_overlay_is_a_white_top_left_label_sized_by_the_screen_height(int width, int height, int rectHeight, int font)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(width, height);
        new GameObject("Overlay").AddComponent<fpsDisplay>();
        host.Step();

        var text = OnlyText();
        Assert.Equal(new Rect(0, 0, width, rectHeight), text.Rect);
        Assert.Equal(font, text.FontSize);
        Assert.Equal(Color.White, text.Color);
        Assert.Equal(TextAnchor.UpperLeft, text.Alignment);
    }

    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.05f, "50.0 ms (20 fps)")]
    [InlineData(0.0125f, "12.5 ms (80 fps)")]
    public void The_overlay_reads_the_smoothed_frame_time_in_milliseconds_and_frames_per_second(float frame, string expected)
    {
        using var host = new HeadlessHost { FrameSeconds = frame };
        var overlay = new GameObject("Overlay").AddComponent<fpsDisplay>();
        host.Step(300); // the smoothing has long settled
        // Each frame closes a tenth of the gap, so after 300 frames 0.9 to the power 300 of it is
        // left, far below the five decimals compared.
        Assert.Equal(frame, overlay.deltaTime, 5);
        Assert.Equal(expected, OnlyText().Text);
        Assert.Equal(expected, overlay.Text);
    }

    [Theory]
    [InlineData(0.0166667f)]
    [InlineData(0.00049f)]
    [InlineData(0.25f)]
    [InlineData(3.5f)]
    [InlineData(0.000001f)]
    public void The_text_is_the_overlay_format_of_the_smoothed_time(float smoothed)
    {
        using var host = new HeadlessHost();
        var overlay = new GameObject("Overlay").AddComponent<fpsDisplay>();
        overlay.deltaTime = smoothed; // a frame moves it a tenth of the way to 1/60 s; the text must read as the format gives it
        host.Step();
        // Built from the time after the step, not from the given one: 0.25 has by now become about
        // 0.2267, which reads 226.7 ms. The invariant culture keeps the decimal point whatever the
        // machine's locale.
        var expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, fpsDisplay.Format, overlay.deltaTime * 1000f, 1f / overlay.deltaTime);
        Assert.Equal(expected, overlay.Text);
    }

    [Fact]
    public void The_frame_time_is_smoothed_by_a_tenth_of_the_difference_each_frame()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var overlay = new GameObject("Overlay").AddComponent<fpsDisplay>();
        host.Step();
        // From zero, 0.1 * 0.1 = 0.01; the next frame adds 0.1 * (0.1 - 0.01), giving 0.019, and 1
        // / 0.019 = 52.6 reads as 53 fps.
        Assert.Equal(0.01f, overlay.deltaTime, 6);
        host.Step();
        Assert.Equal(0.019f, overlay.deltaTime, 6);
        Assert.Equal("19.0 ms (53 fps)", overlay.Text);
    }

    [Fact]
    public void The_overlay_starts_hidden_and_F3_shows_and_hides_it()
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install();
        var overlay = FrameTimeOverlay.Create();
        host.Step();
        Assert.Equal(0, GUI.FrameCommands.Count);

        input.TapKey(KeyCode.F3);
        host.Step();
        host.Step();
        Assert.True(overlay.display!.Enabled);
        Assert.Equal(GuiCommandKind.Text, OnlyText().Kind);

        input.TapKey(KeyCode.F3);
        host.Step();
        Assert.False(overlay.display.Enabled);
        host.Step();
        Assert.Equal(0, GUI.FrameCommands.Count);
    }

    [Fact]
    public void A_shown_overlay_at_a_steady_frame_rate_allocates_nothing()
    {
        using var host = new HeadlessHost();
        new GameObject("Overlay").AddComponent<fpsDisplay>();
        // Lets the smoothed time settle first, so that the text stays the same during the 300
        // measured frames.
        host.Step(200);
        Assert.Equal(0, SteadyAllocation.Of(() => host.Step(300)));
    }

    [Theory]
    [InlineData(null, false)] // Auto: off until a click or a touch
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Switching_controllers_turns_the_vehicle_package_to_its_on_screen_controls_by_the_saved_setting(int? saved, bool on)
    {
        using var host = new HeadlessHost();
        VehicleSettings.ResetForTests();
        try
        {
            if (saved is { } v)
            {
                host.Runtime.Settings.SetInt(OnScreenControlsSetting.Key, v);
            }

            // Starts from the opposite value, so the check passes only if the component really
            // wrote the setting.
            VehicleSettings.MobileControls = !on;
            new GameObject("Controls").AddComponent<Swtich_Controllers>();
            host.Step();
            Assert.Equal(on, VehicleSettings.MobileControls);
        }
        finally
        {
            VehicleSettings.ResetForTests();
        }
    }
}
