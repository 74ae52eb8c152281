/*
 * Checks that a director plays a pose timeline on a child object when its own object becomes
 * active. One test runs it frame by frame in a headless engine; the other evaluates the track
 * directly, without an engine.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Timeline;

namespace Haulway.Packages.Tests.Timeline;

public sealed class PlayableDirectorTests
{
    /// <summary>
    /// Moves "camera" from z 0 to z -20 in 2 s, so z falls by 10 a second: -5 at 0.5 s, -10 at 1 s.
    /// </summary>
    static readonly TimelineAsset Sweep = new(2f, new[]
    {
        new PoseCurve("camera", PoseSample.At(0f, Vector3.Zero), PoseSample.At(2f, new Vector3(0, 0, -20))),
    });

    [Fact]
    public void Showing_the_cutscene_plays_it_from_the_start_and_it_holds_at_the_end()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        GameObject cutscene;
        Transform camera;
        using (host.Runtime.BeginConstruction())
        {
            cutscene = new GameObject("cutscene");
            camera = new GameObject("camera", cutscene.Transform).Transform;
            cutscene.AddComponent<PlayableDirector>().Asset = Sweep;
            // Deactivated during construction, so the five frames below must not move the camera.
            cutscene.SetActive(false);
        }

        host.Step(5);
        Assert.Equal(Vector3.Zero, camera.LocalPosition);

        cutscene.SetActive(true);
        host.StepSeconds(1.0);
        Assert.Equal(-10f, camera.LocalPosition.Z, 3);
        host.StepSeconds(3.0);
        Assert.Equal(-20f, camera.LocalPosition.Z, 3);
        Assert.False(cutscene.GetComponent<PlayableDirector>()!.IsPlaying);

        // Reactivating rewinds at once: z is 0 again before another frame runs.
        cutscene.SetActive(false);
        cutscene.SetActive(true);
        Assert.Equal(0f, camera.LocalPosition.Z, 3);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, -5f)]
    [InlineData(5f, -20f)]
    public void A_track_holds_before_its_first_key_and_after_its_last(float time, float z)
    {
        Assert.Equal(z, Sweep.Tracks[0].Evaluate(time).Position.Z, 4);
    }
}
