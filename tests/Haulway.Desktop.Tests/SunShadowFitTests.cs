using System.Numerics;
using Haulway.Desktop;
using Haulway.Engine;

namespace Haulway.Desktop.Tests;

/// <summary>
/// Where the sun's shadow map lies for a view: it must hold the near part of what the camera sees and
/// the rig beside the camera, keep its size and its texel grid as the camera moves and turns, and
/// leave out what cannot throw a shadow into it.
/// </summary>
public sealed class SunShadowFitTests
{
    static readonly Vector3 DaySun = Vector3.Normalize(new Vector3(-0.4f, -0.74f, -0.55f));

    const int MapSize = 2048;

    /// <summary>Chase views (eye, looking along), a steep and a low sun, wide and narrow windows.</summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, float> Views() => new()
    {
        { new Vector3(0f, 8f, 20f), new Vector3(0f, -0.35f, -1f), DaySun, 60f, 16f / 9f },
        { new Vector3(120f, 6f, -340f), new Vector3(0.7f, -0.2f, 0.3f), DaySun, 60f, 4f / 3f },
        { new Vector3(-50f, 25f, 10f), new Vector3(0.1f, -1f, 0.05f), new Vector3(0f, -1f, 0f), 45f, 16f / 9f },
        { new Vector3(5f, 3f, 5f), new Vector3(-1f, 0.1f, 0f), Vector3.Normalize(new Vector3(1f, -0.2f, 0.1f)), 75f, 21f / 9f },
    };

    static SunShadowFit FitFor(Vector3 eye, Vector3 forward, Vector3 sun, float fov, float aspect) =>
        SunShadowFit.Fit(eye, forward, fov, aspect, 0.3f, GroundShadows.ShadowDistance, sun, eye, GroundShadows.EyeRadius, MapSize);

    static IEnumerable<Vector3> SliceCorners(Vector3 eye, Vector3 forward, float fov, float aspect, float near, float far)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        var ty = MathF.Tan(fov * MathF.PI / 360f);
        foreach (var d in new[] { near, far })
        {
            foreach (var sx in new[] { -1f, 1f })
            {
                foreach (var sy in new[] { -1f, 1f })
                {
                    yield return eye + forward * d + right * (sx * d * ty * aspect) + up * (sy * d * ty);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_map_holds_the_near_view_and_the_ground_round_the_eye_and_maps_them_inside_its_texture(Vector3 eye, Vector3 forward, Vector3 sun, float fov, float aspect)
    {
        var fit = FitFor(eye, forward, sun, fov, aspect);
        var toMap = fit.WorldToMap;
        var around = new[] { eye + new Vector3(GroundShadows.EyeRadius - 0.5f, 0f, 0f), eye - new Vector3(0f, 0f, GroundShadows.EyeRadius - 0.5f), eye - Vector3.UnitY * (GroundShadows.EyeRadius - 0.5f) };
        foreach (var p in SliceCorners(eye, forward, fov, aspect, 0.3f, GroundShadows.ShadowDistance).Concat(around))
        {
            Assert.True(fit.Contains(p), $"{p} is outside the map");
            var m = Vector3.Transform(p, toMap);
            Assert.InRange(m.X, 0f, 1f);
            Assert.InRange(m.Y, 0f, 1f);
            Assert.InRange(m.Z, 0f, 1f);
        }

        // Depth in the map grows along the sun's rays, so a caster above a point stores a smaller depth.
        var ground = eye + Vector3.Normalize(forward) * 20f;
        var above = ground - sun * 5f;
        Assert.True(Vector3.Transform(above, toMap).Z < Vector3.Transform(ground, toMap).Z);
        Assert.Equal(Vector3.Transform(above, toMap).X, Vector3.Transform(ground, toMap).X, 4);
        Assert.Equal(Vector3.Transform(above, toMap).Y, Vector3.Transform(ground, toMap).Y, 4);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Moving_and_turning_the_camera_keeps_the_maps_size_and_moves_it_by_whole_texels(Vector3 eye, Vector3 forward, Vector3 sun, float fov, float aspect)
    {
        var fit = FitFor(eye, forward, sun, fov, aspect);
        var turned = FitFor(eye, Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f)), sun, fov, aspect);
        Assert.Equal(fit.HalfSize, turned.HalfSize, 3);

        // A point fixed in the world lands on the same spot inside its texel however far the eye moved.
        var point = new Vector3(3.3f, 0f, -7.7f);
        foreach (var step in new[] { new Vector3(0.013f, 0f, 0f), new Vector3(1.7f, 0.2f, -2.9f), new Vector3(-33f, 0f, 41f) })
        {
            var moved = FitFor(eye + step, forward, sun, fov, aspect);
            var a = Vector3.Transform(point, fit.WorldToMap) * MapSize;
            var b = Vector3.Transform(point, moved.WorldToMap) * MapSize;
            Assert.Equal(a.X - MathF.Round(a.X), b.X - MathF.Round(b.X), 2);
            Assert.Equal(a.Y - MathF.Round(a.Y), b.Y - MathF.Round(b.Y), 2);
        }
    }

    [Fact]
    public void Casters_towards_the_sun_are_drawn_into_the_map_and_those_beside_it_are_left_out()
    {
        var eye = new Vector3(0f, 8f, 20f);
        var fit = FitFor(eye, new Vector3(0f, -0.35f, -1f), DaySun, 60f, 16f / 9f);

        // A tall building well up the sun's rays from the view still shades it.
        var upSun = fit.Center - DaySun * (fit.HalfSize + SunShadowFit.CasterReach * 0.8f);
        Assert.True(fit.Overlaps(new Bounds(upSun, new Vector3(10f, 20f, 10f))));
        Assert.True(fit.Overlaps(new Bounds(fit.Center, new Vector3(2f, 2f, 2f))));

        // Beside the box across the rays, or beyond it down the rays, nothing shades the view.
        var across = Vector3.Normalize(Vector3.Cross(DaySun, Vector3.UnitY));
        Assert.False(fit.Overlaps(new Bounds(fit.Center + across * (fit.HalfSize * 1.5f + 10f), new Vector3(10f, 20f, 10f))));
        Assert.False(fit.Overlaps(new Bounds(fit.Center + DaySun * (fit.HalfSize + 30f), new Vector3(10f, 10f, 10f))));
    }

    /// <summary>Moves of a chase view after its box was drawn with slack: along, up, across, turning, and whether the held box may still serve.</summary>
    public static TheoryData<Vector3, float, bool> Moves() => new()
    {
        { Vector3.Zero, 0f, true },
        { new Vector3(0f, 0f, -4f), 0f, true },
        { new Vector3(2.5f, 1f, -2f), 0.05f, true },
        { Vector3.Zero, 0.08f, true },
        { new Vector3(0f, 0f, -25f), 0f, false },
        { new Vector3(0f, 25f, 0f), 0f, false },
        { Vector3.Zero, 0.6f, false },
        { new Vector3(-30f, 0f, 30f), 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_box_drawn_with_slack_serves_a_view_that_moved_only_while_the_whole_view_stays_inside_it(Vector3 step, float yaw, bool holds)
    {
        var eye = new Vector3(0f, 8f, 20f);
        var forward = new Vector3(0f, -0.35f, -1f);
        var fov = 60f;
        var aspect = 16f / 9f;
        var held = SunShadowFit.Fit(eye, forward, fov, aspect, 0.3f, GroundShadows.ShadowDistance, DaySun, eye, GroundShadows.EyeRadius, MapSize, GroundShadows.HoldSlack);

        var movedEye = eye + step;
        var turned = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var view = FitFor(movedEye, turned, DaySun, fov, aspect);
        Assert.Equal(holds, held.Holds(view));

        // Whenever the held box serves, it holds everything the box fitted afresh would: the view's
        // slice, the ground round the eye and what stands towards the sun from them.
        if (held.Holds(view))
        {
            foreach (var p in SliceCorners(movedEye, turned, fov, aspect, 0.3f, GroundShadows.ShadowDistance))
            {
                Assert.True(held.Contains(p), $"{p} is outside the held box");
                Assert.True(held.Contains(p - DaySun * SunShadowFit.CasterReach), $"a caster above {p} is outside the held box");
            }

            Assert.True(held.Contains(movedEye + new Vector3(GroundShadows.EyeRadius - 0.5f, 0f, 0f)));
        }
    }

    [Fact]
    public void A_held_box_does_not_serve_another_sun_another_map_size_or_a_much_closer_view()
    {
        var eye = new Vector3(0f, 8f, 20f);
        var forward = new Vector3(0f, -0.35f, -1f);
        var held = SunShadowFit.Fit(eye, forward, 60f, 16f / 9f, 0.3f, GroundShadows.ShadowDistance, DaySun, eye, GroundShadows.EyeRadius, MapSize, GroundShadows.HoldSlack);

        Assert.True(held.Holds(FitFor(eye, forward, DaySun, 60f, 16f / 9f)));
        Assert.False(held.Holds(FitFor(eye, forward, Vector3.Normalize(DaySun + new Vector3(0.02f, 0f, 0f)), 60f, 16f / 9f)));
        Assert.False(held.Holds(SunShadowFit.Fit(eye, forward, 60f, 16f / 9f, 0.3f, GroundShadows.ShadowDistance, DaySun, eye, GroundShadows.EyeRadius, MapSize / 2)));

        // A view that covers far less (a short shadow distance) would get finer texels from a box of its own.
        Assert.False(held.Holds(SunShadowFit.Fit(eye, forward, 60f, 16f / 9f, 0.3f, 20f, DaySun, eye, 5f, MapSize)));
    }
}
