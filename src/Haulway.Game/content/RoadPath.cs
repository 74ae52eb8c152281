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

    readonly RoadSample[] samples;

    internal RoadPath(RoadData road, RoadSample[] samples)
    {
        Road = road;
        this.samples = samples;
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

    /// <summary>The centre-line point nearest to <paramref name="point"/> in three dimensions, so that of two roads crossing one over the other the one at the point's height wins.</summary>
    public RoadHit Nearest(Vector3 point)
    {
        var best = default(RoadHit);
        var bestDistance = float.MaxValue;
        for (var i = 0; i + 1 < samples.Length; i++)
        {
            var a = samples[i];
            var b = samples[i + 1];
            var ab = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
            var ap = new Vector2(point.X - a.Position.X, point.Z - a.Position.Z);
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(ap, ab) / lengthSquared, 0f, 1f) : 0f;
            var centre = Vector3.Lerp(a.Position, b.Position, t);
            var distance = Vector3.Distance(point, centre);
            if (distance >= bestDistance)
            {
                continue;
            }

            bestDistance = distance;
            var heading = a.Heading + Pose.HeadingDifference(a.Heading, b.Heading) * t;
            var offset = point - centre;
            offset.Y = 0f;
            best = new RoadHit(
                a.Distance + (b.Distance - a.Distance) * t,
                Vector3.Dot(offset, Pose.HeadingRight(heading)),
                centre.Y,
                a.Width + (b.Width - a.Width) * t,
                heading,
                b.Piece,
                distance,
                Vector3.Dot(offset, Pose.HeadingForward(heading)));
        }

        return best;
    }
}
