/*
 * Checks how CameraZoom turns finger spread and wheel movement into a field of view held between 7
 * and 14 degrees. Each test installs scripted input, puts the zoom beside a camera and steps the
 * host, since input is acted on during a frame. Input therefore has to be set before the step
 * whose result is read.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

public sealed class CameraZoomTests
{
    /// <summary>
    /// The camera goes on first with its angle set, so the zoom finds it on its own object.
    /// </summary>
    static (CameraZoom Zoom, Camera Camera) Rig(float fov)
    {
        var o = new GameObject("Camera");
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return (o.AddComponent<CameraZoom>(), camera);
    }

    /// <summary>
    /// A spread of 100 puts the first two fingers at x 550 and 650, y 300; a third lands at 600,
    /// 400.
    /// </summary>
    static RawTouch[] Fingers(float spread, int count)
    {
        var fingers = new RawTouch[count];
        for (var i = 0; i < count; i++)
        {
            // Two fingers spread apart along x around the middle; more fingers sit below.
            var x = i switch { 0 => 600f - (spread / 2f), 1 => 600f + (spread / 2f), _ => 600f };
            fingers[i] = new RawTouch(i, new Vector2(x, 300f + (i > 1 ? 50f * i : 0f)));
        }

        return fingers;
    }

    [Theory]
    [InlineData(1, 10f, 10f)]
    [InlineData(3, 10f, 10f)]
    [InlineData(2, 10f, 7f)]   // spread 10 px: -10 x 40 = -400 degrees, held at 7
    [InlineData(2, -10f, 14f)] // pinched 10 px: +400, held at 14
    [InlineData(2, 0.05f, 8f)] // spread 0.05 px: -2 degrees
    public void Touch_zoom_needs_exactly_two_fingers_and_applies_the_raw_change(int fingers, float spreadBy, float expected)
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install(touchSupported: true);
        var (_, camera) = Rig(10f);
        input.SetTouches(Fingers(100f, fingers));
        // These frames make the 100 px spread the starting point; holding it still must not zoom.
        host.Step(2);
        Assert.Equal(10f, camera.FieldOfView, 3);

        input.SetTouches(Fingers(100f + spreadBy, fingers));
        host.Step();
        Assert.Equal(expected, camera.FieldOfView, 2);
    }

    /// <summary>
    /// A notch counts as 0.1, and 0.1 x 40 is 4 degrees: 8 becomes 12. Three notches from 7 would
    /// give 19 and are held at 14.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 14f)]
    [InlineData(1, 8f, 12f)]
    [InlineData(-1, 10f, 7f)]
    [InlineData(-1, 12f, 8f)]
    [InlineData(3, 7f, 14f)]
    [InlineData(0, 9f, 9f)]
    public void A_wheel_notch_of_a_tenth_widens_the_view_by_four_degrees_within_the_bounds(float notches, float start, float expected)
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install();
        var (_, camera) = Rig(start);
        host.Step();
        input.Scroll(notches);
        host.Step();
        Assert.Equal(expected, camera.FieldOfView, 3);
    }

    [Fact]
    public void A_touch_device_ignores_the_wheel_and_a_view_outside_the_bounds_is_brought_in()
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install(touchSupported: true);
        var (_, camera) = Rig(10f);
        host.Step();
        // If the wheel were read, five notches would push the view to 14, so an unchanged 10 shows
        // it was ignored.
        input.Scroll(5);
        host.Step();
        Assert.Equal(10f, camera.FieldOfView, 3);

        // This input has no touch support. No scroll follows, so the limits must apply even in a
        // frame without zooming.
        ScriptedInput.Install();
        camera.FieldOfView = 60f;
        host.Step();
        Assert.Equal(14f, camera.FieldOfView, 3);
    }

    [Fact]
    public void Zoom_without_a_camera_does_nothing()
    {
        using var host = new HeadlessHost();
        var zoom = new GameObject("No camera").AddComponent<CameraZoom>();
        host.Step();
        Assert.Null(zoom.cam);
        // There is nothing to assert: the direct call passes by not throwing while cam is null.
        zoom.Zoom(1f, 40f);
    }
}
