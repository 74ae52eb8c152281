using System.Numerics;
using Haulway.Engine;

namespace Haulway.Desktop.Tests;

/// <summary>
/// Which surfaces draw without the shadow map's look-up: only those no caster can shade. A surface
/// wrongly let off would lose a shadow that falls on it, so every case where a ray from the surface
/// towards the sun meets a caster must keep its look-ups; surfaces clear of every shadow may go.
/// </summary>
public sealed class ShadowReceiversTests
{
    // The sun's light travels along +x and down at 45 degrees: a shadow is as long as its caster is tall, towards +x.
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    static ShadowReceivers Receivers(IEnumerable<Bounds> still, Vector3 sun, float lowest = -1f)
    {
        var eye = new Vector3(0f, 8f, 25f);
        var fit = SunShadowFit.Fit(eye, new Vector3(0f, -0.35f, -1f), 60f, 16f / 9f, 0.3f, GroundShadows.ShadowDistance, sun, eye, GroundShadows.EyeRadius, 2048, GroundShadows.HoldSlack);
        var receivers = new ShadowReceivers();
        receivers.SweepStill(still.ToList(), sun, lowest);
        receivers.Begin(fit, fit.TexelSize * 1.5f);
        return receivers;
    }

    static Bounds Box(float x0, float y0, float z0, float x1, float y1, float z1) => Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    // A post 4 high standing at x 0 to 1, z 0 to 1: its shadow reaches x 5 on the ground.
    static readonly Bounds Post = Box(0f, 0f, 0f, 1f, 4f, 1f);

    public static TheoryData<string, Bounds, Bounds, bool> Cases => new()
    {
        { "ground under the caster", Post, Box(-2f, 0f, -2f, 2f, 0f, 2f), true },
        { "ground in the shadow's path", Post, Box(3f, 0f, 0f, 4f, 0f, 1f), true },
        { "ground past the shadow's end", Post, Box(8.5f, 0f, 0f, 10f, 0f, 1f), false },
        { "ground on the sunny side", Post, Box(-8f, 0f, -2f, -2.5f, 0f, 3f), false },
        { "ground beside the shadow across the rays", Post, Box(0f, 0f, 4.5f, 6f, 0f, 7f), false },
        // The caster lies behind the roof as the sun sees them: no ray from the roof towards the sun meets it.
        { "a roof above a low caster's shadow", Box(0f, 0f, 0f, 1f, 1f, 1f), Box(1.5f, 3f, 0f, 3.5f, 3.2f, 1f), false },
        { "a wall facing the caster, in its shadow", Post, Box(2f, 0f, 0f, 2.2f, 3f, 1f), true },
        { "a tall tower far off whose shadow reaches", Box(-31f, 0f, 0f, -30f, 35f, 1f), Box(0f, 0f, 0f, 2f, 0f, 1f), true },
        { "a shorter tower far off whose shadow ends short", Box(-31f, 0f, 0f, -30f, 25f, 1f), Box(0f, 0f, 0f, 2f, 0f, 1f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_surface_keeps_its_look_ups_exactly_when_a_caster_s_shadow_can_reach_it(string place, Bounds caster, Bounds receiver, bool shaded)
    {
        // The same caster, still (swept once) or moving (added this frame), gives the same answer.
        Assert.True(Receivers(new[] { caster }, Sun).MayShade(receiver) == shaded, place + ", still");
        var moving = Receivers(Array.Empty<Bounds>(), Sun);
        moving.AddMoving(caster);
        Assert.True(moving.MayShade(receiver) == shaded, place + ", moving");
        moving.ClearMoving();
        Assert.False(moving.MayShade(receiver), place + ", moved away");
    }

    [Fact]
    public void Surfaces_keep_their_look_ups_where_the_sweep_cannot_answer()
    {
        var open = Box(10f, 0f, 0f, 12f, 0f, 2f);
        // A sun near the horizon throws shadows too long to follow; one from below throws none the sweep knows.
        Assert.True(Receivers(new[] { Post }, Vector3.Normalize(new Vector3(1f, -0.01f, 0f))).MayShade(open));
        Assert.True(Receivers(new[] { Post }, Vector3.Normalize(new Vector3(1f, 0.5f, 0f))).MayShade(open));
        // Below the height the still shadows were followed down to.
        Assert.True(Receivers(new[] { Post }, Sun, lowest: 0f).MayShade(Box(10f, -3f, 0f, 12f, -2f, 2f)));
        // Wholly outside the map, a surface's look-ups land where the map has faded out: none is needed.
        var far = Box(5000f, 0f, 0f, 5002f, 0f, 2f);
        Assert.False(Receivers(new[] { Box(4990f, 0f, 0f, 4991f, 30f, 1f) }, Sun).MayShade(far));
    }

    /// <summary>
    /// Scattered casters (some still, some moving) and small surfaces round them, under a slanting sun:
    /// every surface with a point whose ray towards the sun meets a caster must keep its look-ups.
    /// </summary>
    [Fact]
    public void No_surface_a_shadow_falls_on_is_let_off()
    {
        var sun = Vector3.Normalize(new Vector3(-0.4f, -0.74f, -0.55f));
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var casters = new List<Bounds>();
        for (var i = 0; i < 40; i++)
        {
            var x = R(-30f, 30f);
            var z = R(-30f, 30f);
            var y = R(0f, 2f);
            casters.Add(Box(x, y, z, x + R(0.2f, 4f), y + R(0.5f, 9f), z + R(0.2f, 4f)));
        }

        var receivers = Receivers(casters.Take(30), sun);
        foreach (var moving in casters.Skip(30))
        {
            receivers.AddMoving(moving);
        }

        var free = 0;
        for (var i = 0; i < 400; i++)
        {
            var x = R(-35f, 30f);
            var z = R(-35f, 30f);
            var y = R(0f, 3f);
            var surface = Box(x, y, z, x + R(0.5f, 6f), y + R(0f, 2f), z + R(0.5f, 6f));
            var lit = !Shaded(surface, casters, sun);
            if (!receivers.MayShade(surface))
            {
                Assert.True(lit, $"{surface} lies in a shadow but was let off");
                free++;
            }
        }

        // The check is of use: a good part of the open surfaces go without look-ups.
        Assert.InRange(free, 40, 400);
    }

    /// <summary>Whether a ray towards the sun from any of a grid of points over the box meets a caster.</summary>
    static bool Shaded(Bounds surface, List<Bounds> casters, Vector3 sun)
    {
        const int n = 6;
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= n; j++)
            {
                for (var k = 0; k <= 2; k++)
                {
                    var p = surface.Min + surface.Size * new Vector3(i / (float)n, k / 2f, j / (float)n);
                    foreach (var c in casters)
                    {
                        if (RayMeets(p, -sun, c))
                        {
                            return true;
                        }
                    }
                }
            }
        }

        return false;
    }

    static bool RayMeets(Vector3 from, Vector3 direction, Bounds box)
    {
        var t0 = 0f;
        var t1 = float.PositiveInfinity;
        for (var a = 0; a < 3; a++)
        {
            var o = from[a];
            var d = direction[a];
            var lo = box.Min[a];
            var hi = box.Max[a];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var ta = (lo - o) / d;
            var tb = (hi - o) / d;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
        }

        return t0 <= t1;
    }
}
