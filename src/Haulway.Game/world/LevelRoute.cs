using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>Where a point lies relative to a route: the nearest point on it and how far along.</summary>
/// <param name="Segment">The segment (from point i to point i + 1) holding the nearest point.</param>
/// <param name="Distance">Metres along the route to the nearest point.</param>
/// <param name="Point">The nearest point on the route.</param>
/// <param name="Offset">The straight-line distance from the point to <paramref name="Point"/>.</param>
/// <param name="Lateral">Horizontal offset across the route, positive to the right of its direction.</param>
public readonly record struct RouteHit(int Segment, float Distance, Vector3 Point, float Offset, float Lateral);

/// <summary>
/// The route of a level: a polyline on the road surface from the vehicle's start to the goal, with the
/// road's width at each point. It sits on the level's root; the minimap draws it and the autopilot
/// drives it. Lookups allocate nothing. Main thread only.
/// </summary>
public sealed class LevelRoute : Component
{
    Vector3[] points = Array.Empty<Vector3>();
    float[] distances = Array.Empty<float>();
    float[] widths = Array.Empty<float>();

    /// <summary>The route's points from the start to the goal.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>The road's width at each point, in metres.</summary>
    public IReadOnlyList<float> Widths => widths;

    /// <summary>Metres along the route at each point (0 at the first).</summary>
    public IReadOnlyList<float> Distances => distances;

    public int Count => points.Length;

    /// <summary>The route's length in metres.</summary>
    public float Length => distances.Length == 0 ? 0f : distances[^1];

    /// <summary>The horizontal box round the route (x, z minimum and maximum), for a map.</summary>
    public (Vector2 Min, Vector2 Max) Extent { get; private set; }

    /// <summary>Sets the points (at least two, each finite) and the road width at each (or 0 where unknown).</summary>
    public void SetPoints(IReadOnlyList<Vector3> routePoints, IReadOnlyList<float>? roadWidths = null)
    {
        ArgumentNullException.ThrowIfNull(routePoints);
        if (routePoints.Count < 2)
        {
            throw new ArgumentException($"a route needs at least 2 points, not {routePoints.Count}", nameof(routePoints));
        }

        if (roadWidths != null && roadWidths.Count != routePoints.Count)
        {
            throw new ArgumentException($"{roadWidths.Count} widths for {routePoints.Count} route points", nameof(roadWidths));
        }

        var p = new Vector3[routePoints.Count];
        var d = new float[p.Length];
        var w = new float[p.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < p.Length; i++)
        {
            var v = routePoints[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException($"route point {i} is not a finite position", nameof(routePoints));
            }

            p[i] = v;
            w[i] = roadWidths?[i] ?? 0f;
            d[i] = i == 0 ? 0f : d[i - 1] + Vector3.Distance(p[i - 1], v);
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }

        points = p;
        distances = d;
        widths = w;
        Extent = (min, max);
    }

    /// <summary>The segment holding <paramref name="distance"/> metres along the route (clamped to the route).</summary>
    public int SegmentAt(float distance)
    {
        var lo = 0;
        var hi = points.Length - 1;
        if (distance <= 0f)
        {
            return 0;
        }

        if (distance >= Length)
        {
            return hi - 1;
        }

        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (distances[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>The point <paramref name="distance"/> metres along the route; past either end it runs on along the end segment.</summary>
    public Vector3 PointAt(float distance)
    {
        var s = SegmentAt(distance);
        var a = points[s];
        var b = points[s + 1];
        var span = distances[s + 1] - distances[s];
        var t = span > 1e-6f ? (distance - distances[s]) / span : 0f;
        return a + (b - a) * t;
    }

    /// <summary>The route's unit direction at <paramref name="distance"/> metres along it.</summary>
    public Vector3 DirectionAt(float distance)
    {
        var s = SegmentAt(distance);
        var d = points[s + 1] - points[s];
        var length = d.Length();
        return length > 1e-6f ? d / length : -Vector3.UnitZ;
    }

    /// <summary>The road's width at <paramref name="distance"/> metres along the route.</summary>
    public float WidthAt(float distance)
    {
        var s = SegmentAt(distance);
        var span = distances[s + 1] - distances[s];
        var t = span > 1e-6f ? Math.Clamp((distance - distances[s]) / span, 0f, 1f) : 0f;
        return widths[s] + (widths[s + 1] - widths[s]) * t;
    }

    /// <summary>The nearest point of the whole route to <paramref name="position"/> (straight-line distance in three dimensions).</summary>
    public RouteHit Nearest(Vector3 position) => Nearest(position, 0, points.Length - 2);

    /// <summary>
    /// The nearest point to <paramref name="position"/> among the segments whose start lies within
    /// <paramref name="behind"/> metres before and <paramref name="ahead"/> metres after
    /// <paramref name="distance"/>: a follower keeps to its own stretch of a route that folds back on
    /// itself (hairpins, a road passing over itself).
    /// </summary>
    public RouteHit NearestAround(Vector3 position, float distance, float behind, float ahead) =>
        Nearest(position, SegmentAt(distance - behind), SegmentAt(distance + ahead));

    // A follower's own stretch of the route, metres back and on, and how far from it it may be before
    // the whole route is searched.
    const float FollowBehind = 15f;
    const float FollowAhead = 30f;
    const float LostOffset = 10f;

    /// <summary>
    /// The nearest point for a follower last <paramref name="distance"/> metres along the route: on its
    /// own stretch (15 m back, 30 m on), or anywhere on the route when it is more than 10 m from that
    /// stretch and clearly nearer elsewhere (it was reset, jumped or fell).
    /// </summary>
    public RouteHit Follow(Vector3 position, float distance)
    {
        var hit = NearestAround(position, distance, FollowBehind, FollowAhead);
        if (hit.Offset > LostOffset)
        {
            var anywhere = Nearest(position);
            if (anywhere.Offset < hit.Offset - 2f)
            {
                return anywhere;
            }
        }

        return hit;
    }

    RouteHit Nearest(Vector3 position, int first, int last)
    {
        var best = default(RouteHit);
        var bestDistance = float.MaxValue;
        for (var i = Math.Max(0, first); i <= last && i + 1 < points.Length; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(position - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var on = a + ab * t;
            var offset = Vector3.Distance(position, on);
            if (offset >= bestDistance)
            {
                continue;
            }

            bestDistance = offset;
            var flat = new Vector3(ab.X, 0f, ab.Z);
            var right = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(new Vector3(-flat.Z, 0f, flat.X)) : Vector3.UnitX;
            best = new RouteHit(i, distances[i] + (distances[i + 1] - distances[i]) * t, on, offset, Vector3.Dot(position - on, right));
        }

        return best;
    }
}
