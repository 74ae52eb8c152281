/*
 * Runs position tweens in a headless engine and checks how far they get, how they end and how
 * snapping rounds them. Tweens advance with the host's frames, so nothing moves until the host
 * steps.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Tweening;

namespace Haulway.Packages.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// The third row runs past the end and must stay there; the last covers 1 s x 0.001 of a 1 s
    /// move, or 0.01 of 10 units.
    /// </summary>
    public static TheoryData<float, float, float> Progress => new()
    {
        // seconds run, time scale, expected share of the way
        { 0.5f, 1f, 0.5f },
        { 1.0f, 1f, 1f },
        { 2.0f, 1f, 1f },
        { 1.0f, 0.001f, 0.001f },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void A_move_covers_its_share_of_the_way_in_scaled_time(float seconds, float scale, float share)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var o = new GameObject("coin");
        Time.TimeScale = scale;
        var tween = Tweens.Move(o.Transform, new Vector3(10, 0, 0), 1f);
        host.StepSeconds(seconds);
        // The move starts advancing in the frame after it was started.
        Assert.InRange(o.Transform.Position.X, 10f * share - 0.5f - 1e-3f, 10f * share + 1e-3f);
        // Completion and the exact end position must come together, and only in rows that run the
        // full second.
        Assert.Equal(share >= 1f, tween.IsComplete && o.Transform.Position.X == 10f);
    }

    [Fact]
    public void A_move_whose_object_is_destroyed_ends_quietly()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("coin");
        var completed = false;
        var tween = Tweens.Move(o.Transform, Vector3.One, 1f);
        tween.OnComplete = () => completed = true;
        host.Step(5);
        EngineObject.Destroy(o);
        // Enough frames for the move to have finished. It counts as complete and leaves the active
        // list, but OnComplete is not called.
        host.Step(100);
        Assert.True(tween.IsComplete);
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Snapping_keeps_positions_on_whole_units()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("coin");
        Tweens.Move(o.Transform, new Vector3(7.6f, 0, 0), 1f, snapping: true);
        // Checked after each frame, not just at the end, since a fraction could appear midway. The
        // target 7.6 itself ends up as 8.
        for (var i = 0; i < 70; i++)
        {
            host.Step();
            Assert.Equal(MathF.Round(o.Transform.Position.X), o.Transform.Position.X);
        }

        Assert.Equal(8f, o.Transform.Position.X);
    }
}
