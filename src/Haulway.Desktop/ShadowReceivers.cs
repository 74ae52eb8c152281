using System.Numerics;
using Haulway.Engine;

namespace Haulway.Desktop;

/// <summary>
/// Which surfaces the sun's shadow map can darken. A point is shadowed only if the ray from it
/// towards the sun passes through a caster; a surface no such ray from it meets finds the sun at every
/// look-up in the map, and draws the same with a program that makes none. The still casters are
/// swept along the sun once (when they or the sun change) into a grid over the ground: each cell
/// holds the highest point of the column above it that some still caster's shadow reaches. The few
/// moving casters are swept into a rectangle each of their own every frame. The answer errs only one
/// way: false means no look-up the surface makes can find a caster between it and the sun.
/// </summary>
internal sealed class ShadowReceivers
{
    /// <summary>The side (metres) of the squares of the ground grid of still shadows.</summary>
    public const float CellSize = 2f;

    /// <summary>The side (metres) of the squares a still caster's triangles are grouped in (see <see cref="Clusters"/>).</summary>
    public const float ClusterSize = 2f;

    /// <summary>A sun lower than this (rise over run) throws shadows too long to sweep: every surface keeps its look-ups.</summary>
    public const float LowestSun = 0.05f;

    /// <summary>Metres of room on top of the look-up's own reach, for the map's depth steps and rounding.</summary>
    const float Margin = 0.05f;

    // The still shadows: heights by cell (row by row along +z), from the corner (originX, originZ).
    float[] heights = Array.Empty<float>();
    int columns;
    int rows;
    float originX;
    float originZ;

    // The sun across the ground: the way shadows fall (unit, x and z), and how far they drop a metre.
    Vector2 along;
    float drop;
    bool sunUsable;

    /// <summary>Below this height the still shadows were not followed; a surface reaching lower keeps its look-ups.</summary>
    float floor;

    // The moving casters of this frame: the rectangle (min x, min z, max x, max z) their shadows may
    // fall in, and their top.
    Vector4[] movers = new Vector4[32];
    float[] moverTops = new float[32];
    int moverCount;

    SunShadowFit fit;
    float reach;
    bool ready;

    /// <summary>The sun and floor the still shadows were last swept for.</summary>
    public Vector3 SweptSun { get; private set; }

    /// <summary>
    /// The boxes round a still caster's triangles (world positions and index triples), grouped by the
    /// <see cref="ClusterSize"/>-metre square of the ground their middles stand over. A merged caster
    /// holds a whole square of scenery, and its one box would cover every surface in that square; its
    /// triangles' boxes leave the ground between the trees and houses clear.
    /// </summary>
    public static void Clusters(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, List<Bounds> into)
    {
        var groups = new Dictionary<(int, int), int>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = positions[triangles[t]];
            var b = positions[triangles[t + 1]];
            var c = positions[triangles[t + 2]];
            var box = Bounds.FromMinMax(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            var middle = (a + b + c) / 3f;
            var key = ((int)MathF.Floor(middle.X / ClusterSize), (int)MathF.Floor(middle.Z / ClusterSize));
            if (groups.TryGetValue(key, out var at))
            {
                var grown = into[at];
                grown.Encapsulate(box);
                into[at] = grown;
            }
            else
            {
                groups[key] = into.Count;
                into.Add(box);
            }
        }
    }

    /// <summary>
    /// Sweeps the still casters (world boxes) along <paramref name="sun"/> (the way its light travels)
    /// down to <paramref name="lowest"/>, the lowest height a surface that may be shaded lies at.
    /// </summary>
    public void SweepStill(List<Bounds> casters, Vector3 sun, float lowest)
    {
        SweptSun = sun;
        floor = lowest;
        var flat = new Vector2(sun.X, sun.Z);
        var run = flat.Length();
        sunUsable = sun.Y < 0f && -sun.Y >= run * LowestSun;
        along = run > 1e-6f ? flat / run : Vector2.Zero;
        drop = run > 1e-6f ? -sun.Y / run : float.PositiveInfinity;
        columns = rows = 0;
        if (!sunUsable || casters.Count == 0)
        {
            heights = Array.Empty<float>();
            return;
        }

        // The grid spans every shadow's sweep.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in casters)
        {
            if (c.Max.Y > floor)
            {
                var (lo, hi) = Sweep(c);
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
        }

        if (min.X > max.X)
        {
            heights = Array.Empty<float>();
            return;
        }

        originX = MathF.Floor(min.X / CellSize) * CellSize;
        originZ = MathF.Floor(min.Y / CellSize) * CellSize;
        columns = (int)MathF.Floor((max.X - originX) / CellSize) + 1;
        rows = (int)MathF.Floor((max.Y - originZ) / CellSize) + 1;
        heights = new float[columns * rows];
        Array.Fill(heights, float.NegativeInfinity);

        // Each caster's box steps along the shadow's way, half a cell at a time; the box stretched by a
        // step that way covers the way between two steps, with the height at the nearer one.
        const float step = CellSize / 2f;
        var move = along * step;
        foreach (var c in casters)
        {
            if (c.Max.Y <= floor)
            {
                continue;
            }

            var length = drop > 1e6f ? 0f : (c.Max.Y - floor) / drop;
            var lo = new Vector2(c.Min.X, c.Min.Z) + Vector2.Min(move, Vector2.Zero);
            var hi = new Vector2(c.Max.X, c.Max.Z) + Vector2.Max(move, Vector2.Zero);
            for (var s = 0f; ; s += step)
            {
                var top = drop > 1e6f ? c.Max.Y : c.Max.Y - s * drop;
                var offset = along * s;
                Raise(lo + offset, hi + offset, top);
                if (s >= length)
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Starts a map drawn for <paramref name="mapFit"/> whose look-ups are moved
    /// <paramref name="normalOffset"/> metres along the surface's normal, with no moving caster yet.
    /// </summary>
    public void Begin(in SunShadowFit mapFit, float normalOffset)
    {
        fit = mapFit;
        // A look-up reads the texels within one texel (either way across the rays) of where it lands,
        // which is up to the normal offset from the surface.
        reach = MathF.Sqrt(2f) * mapFit.TexelSize + normalOffset + Margin;
        moverCount = 0;
        ready = true;
    }

    /// <summary>Forgets the moving casters of the frame before.</summary>
    public void ClearMoving() => moverCount = 0;

    /// <summary>A moving caster inside <paramref name="bounds"/> (world space), drawn over the held map this frame.</summary>
    public void AddMoving(Bounds bounds)
    {
        if (moverCount == movers.Length)
        {
            Array.Resize(ref movers, movers.Length * 2);
            Array.Resize(ref moverTops, moverTops.Length * 2);
        }

        var (lo, hi) = sunUsable ? Sweep(bounds) : (new Vector2(bounds.Min.X, bounds.Min.Z), new Vector2(bounds.Max.X, bounds.Max.Z));
        movers[moverCount] = new Vector4(lo.X, lo.Y, hi.X, hi.Y);
        moverTops[moverCount] = bounds.Max.Y;
        moverCount++;
    }

    /// <summary>
    /// False when nothing in the map can shade any of <paramref name="bounds"/> (world space): each of
    /// its look-ups finds the sun, so it may draw without them. True whenever some caster may.
    /// </summary>
    public bool MayShade(Bounds bounds)
    {
        if (!ready)
        {
            return true;
        }

        if (Beside(bounds))
        {
            // Wholly beside the map: every look-up lands where the map has faded out.
            return false;
        }

        var lowest = bounds.Min.Y - reach;
        if (!sunUsable || lowest < floor)
        {
            return true;
        }

        var lo = new Vector2(bounds.Min.X - reach, bounds.Min.Z - reach);
        var hi = new Vector2(bounds.Max.X + reach, bounds.Max.Z + reach);
        for (var i = 0; i < moverCount; i++)
        {
            var m = movers[i];
            if (m.X <= hi.X && m.Z >= lo.X && m.Y <= hi.Y && m.W >= lo.Y && moverTops[i] >= lowest)
            {
                return true;
            }
        }

        if (columns == 0)
        {
            return false;
        }

        var (x0, z0, x1, z1) = CellsUnder(lo, hi);
        for (var z = z0; z <= z1; z++)
        {
            var row = z * columns;
            for (var x = x0; x <= x1; x++)
            {
                if (heights[row + x] >= lowest)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>True when the box, grown by the look-up's reach, lies wholly outside the map across the rays.</summary>
    bool Beside(Bounds bounds)
    {
        var light = bounds.Transform(fit.View);
        var h = fit.HalfSize;
        return light.Min.X - reach > h || light.Max.X + reach < -h || light.Min.Y - reach > h || light.Max.Y + reach < -h;
    }

    /// <summary>The rectangle of the ground (min and max x, z) the box's shadow may fall in, down to the floor.</summary>
    (Vector2 Min, Vector2 Max) Sweep(Bounds b)
    {
        var lo = new Vector2(b.Min.X, b.Min.Z);
        var hi = new Vector2(b.Max.X, b.Max.Z);
        if (drop > 1e6f || b.Max.Y <= floor)
        {
            return (lo, hi);
        }

        var offset = along * ((b.Max.Y - floor) / drop);
        return (Vector2.Min(lo, lo + offset), Vector2.Max(hi, hi + offset));
    }

    /// <summary>The first and last column and row of the grid the rectangle (min and max x, z) touches, clamped to the grid.</summary>
    (int X0, int Z0, int X1, int Z1) CellsUnder(Vector2 lo, Vector2 hi) => (
        Math.Max((int)MathF.Floor((lo.X - originX) / CellSize), 0),
        Math.Max((int)MathF.Floor((lo.Y - originZ) / CellSize), 0),
        Math.Min((int)MathF.Floor((hi.X - originX) / CellSize), columns - 1),
        Math.Min((int)MathF.Floor((hi.Y - originZ) / CellSize), rows - 1));

    /// <summary>Raises every cell the rectangle touches to at least <paramref name="top"/>.</summary>
    void Raise(Vector2 lo, Vector2 hi, float top)
    {
        var (x0, z0, x1, z1) = CellsUnder(lo, hi);
        for (var z = z0; z <= z1; z++)
        {
            var row = z * columns;
            for (var x = x0; x <= x1; x++)
            {
                if (heights[row + x] < top)
                {
                    heights[row + x] = top;
                }
            }
        }
    }
}
