using System.Numerics;

namespace Haulway.Game.Content;

/// <summary>A point of a road's centre line.</summary>
/// <param name="Position">The centre of the surface.</param>
/// <param name="Heading">The driving direction's yaw in degrees.</param>
/// <param name="Width">The surface width in metres.</param>
/// <param name="Distance">Metres along the centre line from the road's start (horizontal and vertical together).</param>
/// <param name="Piece">The index of the piece this point ends or lies in.</param>
public readonly record struct RoadSample(Vector3 Position, float Heading, float Width, float Distance, int Piece)
{
    public Vector3 Forward => Pose.HeadingForward(Heading);

    public Vector3 Right => Pose.HeadingRight(Heading);
}

/// <summary>Where a point lies relative to a road.</summary>
/// <param name="Distance">Metres along the road of the nearest centre-line point.</param>
/// <param name="Lateral">Horizontal offset from the centre line, positive to the right of the driving direction.</param>
/// <param name="SurfaceHeight">The road's height at the nearest centre-line point.</param>
/// <param name="Width">The road's width there.</param>
/// <param name="Heading">The road's heading there.</param>
/// <param name="Piece">The piece index there.</param>
/// <param name="Distance3D">The straight-line distance from the point to that centre-line point.</param>
/// <param name="Along">Horizontal offset along the driving direction from that point: near 0 beside the road, larger before its start or past its end.</param>
public readonly record struct RoadHit(float Distance, float Lateral, float SurfaceHeight, float Width, float Heading, int Piece, float Distance3D, float Along)
{
    /// <summary>Whether the point lies on the surface: within half the width sideways and <paramref name="verticalTolerance"/> of its height.</summary>
    public bool IsOnSurface(float pointHeight, float verticalTolerance = RoadPath.VerticalTolerance, float lateralMargin = 0f) =>
        MathF.Abs(Lateral) <= Width / 2f - lateralMargin + 0.01f
        && MathF.Abs(Along) <= 0.5f
        && MathF.Abs(pointHeight - SurfaceHeight) <= verticalTolerance;
}

/// <summary>A road's centre line sampled at most <see cref="RoadGeometry.MaxStep"/> metres apart, with lookups along and across it.</summary>
public sealed class RoadPath
{
    /// <summary>How far above or below the surface a point may be and still count as on the road, in metres.</summary>
    public const float VerticalTolerance = 1f;

    /// <summary>Segments per run of <see cref="runCentres"/>: a lookup tests a run's sphere before its segments.</summary>
    const int RunSegments = 16;

    readonly RoadSample[] samples;

    // Per run of RunSegments segments, a sphere holding all its centre-line points (so every point of
    // its segments too): no point of the run is nearer to a query than the sphere is.
    readonly Vector3[] runCentres;
    readonly float[] runRadii;

    internal RoadPath(RoadData road, RoadSample[] samples)
    {
        Road = road;
        this.samples = samples;
        var segments = Math.Max(samples.Length - 1, 0);
        var runs = (segments + RunSegments - 1) / RunSegments;
        runCentres = new Vector3[runs];
        runRadii = new float[runs];
        for (var run = 0; run < runs; run++)
        {
            var first = run * RunSegments;
            var last = Math.Min(first + RunSegments, segments);
            var min = samples[first].Position;
            var max = min;
            for (var i = first + 1; i <= last; i++)
            {
                min = Vector3.Min(min, samples[i].Position);
                max = Vector3.Max(max, samples[i].Position);
            }

            var centre = (min + max) / 2f;
            var radius = 0f;
            for (var i = first; i <= last; i++)
            {
                radius = MathF.Max(radius, Vector3.Distance(centre, samples[i].Position));
            }

            runCentres[run] = centre;
            // A centimetre more than needed, so rounding never lets a sphere hide a point it holds.
            runRadii[run] = radius + 0.01f;
        }
    }

    public RoadData Road { get; }

    /// <summary>The centre-line points from the start to the end; consecutive pieces share their joining point.</summary>
    public IReadOnlyList<RoadSample> Samples => samples;

    public float Length => samples[^1].Distance;

    /// <summary>The kind of the piece that segment <paramref name="segment"/> (between sample i and i + 1) lies in.</summary>
    public RoadPieceKind SegmentKind(int segment) => Road.Pieces[samples[segment + 1].Piece].Kind;

    /// <summary>Whether segment <paramref name="segment"/> carries barriers.</summary>
    public bool SegmentHasBarriers(int segment) => Road.Pieces[samples[segment + 1].Piece].Barriers;

    /// <summary>The centre-line point <paramref name="distance"/> metres along the road (clamped to the road).</summary>
    public RoadSample At(float distance)
    {
        if (distance <= 0f)
        {
            return samples[0];
        }

        if (distance >= Length)
        {
            return samples[^1];
        }

        var lo = 0;
        var hi = samples.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (samples[mid].Distance <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = samples[lo];
        var b = samples[hi];
        var t = (distance - a.Distance) / (b.Distance - a.Distance);
        return new RoadSample(
            Vector3.Lerp(a.Position, b.Position, t),
            a.Heading + Pose.HeadingDifference(a.Heading, b.Heading) * t,
            a.Width + (b.Width - a.Width) * t,
            distance,
            b.Piece);
    }

    /// <summary>Runs of centre-line points, each with a sphere that holds it (see <see cref="RunSamples"/>).</summary>
    internal int RunCount => runCentres.Length;

    /// <summary>The samples of run <paramref name="run"/>: from <c>First</c> up to but not including <c>End</c>.</summary>
    internal (int First, int End) RunSamples(int run) =>
        (run * RunSegments, run == runCentres.Length - 1 ? samples.Length : (run + 1) * RunSegments);

    /// <summary>Whether a point of run <paramref name="run"/> may lie less than <paramref name="reach"/> from <paramref name="point"/> seen from above.</summary>
    internal bool RunMayComeWithin(int run, Vector3 point, float reach)
    {
        var centre = runCentres[run];
        return new Vector2(point.X - centre.X, point.Z - centre.Z).Length() - runRadii[run] < reach;
    }

    /// <summary>The centre-line point nearest to <paramref name="point"/> in three dimensions, so that of two roads crossing one over the other the one at the point's height wins.</summary>
    /// <remarks>
    /// Of segments equally near, the first along the road wins. Runs of segments whose sphere lies farther
    /// than the nearest segment found so far are skipped; the run nearest the point is tried first so that
    /// most of the others are.
    /// </remarks>
    public RoadHit Nearest(Vector3 point)
    {
        if (runCentres.Length == 0)
        {
            return default;
        }

        var nearestRun = 0;
        var nearestRunDistance = float.MaxValue;
        for (var run = 0; run < runCentres.Length; run++)
        {
            var d = Vector3.Distance(point, runCentres[run]) - runRadii[run];
            if (d < nearestRunDistance)
            {
                nearestRunDistance = d;
                nearestRun = run;
            }
        }

        var bestSegment = -1;
        var bestDistance = float.MaxValue;
        SearchRun(nearestRun, point, ref bestSegment, ref bestDistance);
        for (var run = 0; run < runCentres.Length; run++)
        {
            if (run != nearestRun && Vector3.Distance(point, runCentres[run]) - runRadii[run] <= bestDistance)
            {
                SearchRun(run, point, ref bestSegment, ref bestDistance);
            }
        }

        // Only a point with a NaN coordinate is near no segment; it gets the road's end, as a full scan gives it.
        return HitOn(bestSegment >= 0 ? bestSegment : samples.Length - 2, point);
    }

    void SearchRun(int run, Vector3 point, ref int bestSegment, ref float bestDistance)
    {
        var first = run * RunSegments;
        var end = Math.Min(first + RunSegments, samples.Length - 1);
        for (var i = first; i < end; i++)
        {
            var distance = Vector3.Distance(point, CentreOn(i, point, out _));
            if (distance < bestDistance || (distance == bestDistance && i < bestSegment))
            {
                bestDistance = distance;
                bestSegment = i;
            }
        }
    }

    /// <summary>The point of segment <paramref name="segment"/> (samples i to i + 1) beside <paramref name="point"/> seen from above, and how far along the segment it lies (0 to 1).</summary>
    Vector3 CentreOn(int segment, Vector3 point, out float t)
    {
        var a = samples[segment].Position;
        var b = samples[segment + 1].Position;
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(point.X - a.X, point.Z - a.Z);
        var lengthSquared = ab.LengthSquared();
        t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(ap, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Lerp(a, b, t);
    }

    RoadHit HitOn(int segment, Vector3 point)
    {
        var a = samples[segment];
        var b = samples[segment + 1];
        var centre = CentreOn(segment, point, out var t);
        var heading = a.Heading + Pose.HeadingDifference(a.Heading, b.Heading) * t;
        var offset = point - centre;
        offset.Y = 0f;
        return new RoadHit(
            a.Distance + (b.Distance - a.Distance) * t,
            Vector3.Dot(offset, Pose.HeadingRight(heading)),
            centre.Y,
            a.Width + (b.Width - a.Width) * t,
            heading,
            b.Piece,
            Vector3.Distance(point, centre),
            Vector3.Dot(offset, Pose.HeadingForward(heading)));
    }
}
