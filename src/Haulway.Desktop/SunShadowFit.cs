using System.Numerics;
using Haulway.Engine;

namespace Haulway.Desktop;

/// <summary>
/// Where the sun's shadow map lies: an orthographic box looking along the sun that holds the near part
/// of a view (a sphere round the frustum from the near plane to the shadow distance) and the object
/// the view follows, stretched back towards the sun so that what stands outside the view still throws
/// its shadow into it. The sphere's size depends only on the view's angles, not on where the view
/// turns, and its centre moves in whole texels of the map, so shadow edges do not crawl as the camera
/// moves and turns.
/// </summary>
internal readonly struct SunShadowFit
{
    /// <summary>How far towards the sun beyond the sphere casters are still drawn into the map (metres).</summary>
    public const float CasterReach = 60f;

    SunShadowFit(Matrix4x4 view, float halfSize, float depth, Vector3 center, float radius, Vector3 sun, int mapSize)
    {
        View = view;
        HalfSize = halfSize;
        Depth = depth;
        Center = center;
        Radius = radius;
        Sun = sun;
        MapSize = mapSize;
    }

    /// <summary>World to light space (row vectors); the box looks down the light's -Z.</summary>
    public Matrix4x4 View { get; }

    /// <summary>Half the box's side across the sun's rays.</summary>
    public float HalfSize { get; }

    /// <summary>The box's length along the sun's rays, from the light's eye (at depth 0).</summary>
    public float Depth { get; }

    /// <summary>The centre of the covered sphere, in world space.</summary>
    public Vector3 Center { get; }

    /// <summary>The covered sphere's radius (without any slack).</summary>
    public float Radius { get; }

    /// <summary>The direction the sun shines along (unit length).</summary>
    public Vector3 Sun { get; }

    public int MapSize { get; }

    /// <summary>One texel of the map in metres.</summary>
    public float TexelSize => 2f * HalfSize / MapSize;

    /// <summary>The box as an orthographic projection with depth 0 to 1 (row vectors).</summary>
    public Matrix4x4 Projection => Matrix4x4.CreateOrthographicOffCenter(-HalfSize, HalfSize, -HalfSize, HalfSize, 0f, Depth);

    /// <summary>World space to the map's texture coordinates: x and y 0 to 1 across the map, z the depth 0 to 1 the map stores.</summary>
    public Matrix4x4 WorldToMap => View * Projection * Matrix4x4.CreateScale(0.5f, 0.5f, 1f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0f);

    /// <summary>
    /// The box for a perspective view at <paramref name="eye"/> looking along <paramref name="forward"/>
    /// (vertical field of view <paramref name="fovY"/> degrees, <paramref name="aspect"/> width over height),
    /// covering it from <paramref name="near"/> to <paramref name="distance"/> and a sphere of
    /// <paramref name="focusRadius"/> round <paramref name="focus"/>, for a sun shining along
    /// <paramref name="sunDirection"/> into a map of <paramref name="mapSize"/> texels a side.
    /// With <paramref name="slack"/> (metres) the box is that much larger every way than the sphere, so
    /// the same box still holds the view after it moved or turned a little (see <see cref="Holds"/>).
    /// </summary>
    public static SunShadowFit Fit(Vector3 eye, Vector3 forward, float fovY, float aspect, float near, float distance, Vector3 sunDirection, Vector3 focus, float focusRadius, int mapSize, float slack = 0f)
    {
        forward = Vector3.Normalize(forward);
        var ty = MathF.Tan(fovY * MathF.PI / 360f);
        var tx = ty * aspect;
        var t2 = tx * tx + ty * ty;
        near = MathF.Max(near, 0f);
        distance = MathF.Max(distance, near + 1f);

        // The smallest sphere holding the frustum slice: its centre lies on the view's axis, as far as
        // makes the near and far corners equally distant, but no farther than the far plane.
        var k = MathF.Min((distance + near) * (1f + t2) / 2f, distance);
        var radius = MathF.Sqrt(MathF.Max(Square(k - near) + near * near * t2, Square(distance - k) + distance * distance * t2));
        var center = eye + forward * k;

        // The followed object stays inside even when the camera looks away from it.
        var reach = Vector3.Distance(center, focus) + focusRadius;
        if (reach > radius)
        {
            radius = reach;
        }

        var sun = Vector3.Normalize(sunDirection);
        var upHint = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var turn = Matrix4x4.CreateLookAt(Vector3.Zero, sun, upHint);

        // Centre in light space, moved to the texel grid so the map's texels keep their place in the world.
        // The step can move the centre by up to a texel, so the box is a texel wider than the sphere:
        // a side of 2 (radius + texel) over mapSize texels makes each texel 2 radius / (mapSize - 2).
        var sphere = radius;
        radius += MathF.Max(slack, 0f);
        var texel = 2f * radius / (mapSize - 2);
        var c = Vector3.Transform(center, turn);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        var lightEye = new Vector3(c.X, c.Y, c.Z + radius + CasterReach);
        var view = turn * Matrix4x4.CreateTranslation(-lightEye);

        return new SunShadowFit(view, radius + texel, 2f * radius + CasterReach, center, sphere, sun, mapSize);
    }

    /// <summary>
    /// True when a map drawn for this box serves the view <paramref name="view"/> (a box fitted to it
    /// without slack): the same sun and map size, the view's sphere inside this box with its caster
    /// reach towards the sun, and a sphere no smaller than this box's by more than the slack (else
    /// a box fitted afresh would have finer texels).
    /// </summary>
    public bool Holds(in SunShadowFit view)
    {
        if (view.Sun != Sun || view.MapSize != MapSize || view.Radius < Radius - (HalfSize - Radius))
        {
            return false;
        }

        var c = Vector3.Transform(view.Center, View);
        var r = view.Radius;
        return MathF.Abs(c.X) + r <= HalfSize && MathF.Abs(c.Y) + r <= HalfSize && -c.Z - r >= CasterReach && -c.Z + r <= Depth;
    }

    /// <summary>True when some of <paramref name="b"/> lies inside the box (so it may throw a shadow into the map).</summary>
    public bool Overlaps(Bounds b)
    {
        // The box round b in light space: its centre and half extents along the light's axes.
        var light = b.Transform(View);
        var c = light.Center;
        var e = light.Extents;
        return MathF.Abs(c.X) - e.X <= HalfSize && MathF.Abs(c.Y) - e.Y <= HalfSize && -c.Z + e.Z >= 0f && -c.Z - e.Z <= Depth;
    }

    /// <summary>True when <paramref name="p"/> is inside the box, at least <paramref name="margin"/> from its sides across the rays.</summary>
    public bool Contains(Vector3 p, float margin = 0f)
    {
        var c = Vector3.Transform(p, View);
        return MathF.Abs(c.X) <= HalfSize - margin && MathF.Abs(c.Y) <= HalfSize - margin && -c.Z >= 0f && -c.Z <= Depth;
    }

    static float Square(float x) => x * x;
}
