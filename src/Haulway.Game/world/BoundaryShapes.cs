using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>
/// What shows a player where the level ends and that the world goes on: a wooden fence along the
/// ground's edge, where the unseen edge walls stand; a closed gate where the road behind the start
/// meets the fence; and that road carried on past the gate to the horizon, drawn only.
/// </summary>
internal static class BoundaryShapes
{
    /// <summary>How far inside the ground's edge the fence stands (the edge walls stand just outside it).</summary>
    public const float FenceInset = 0.4f;

    /// <summary>Metres between fence posts.</summary>
    public const float PostSpacing = 4f;

    /// <summary>How far the road is drawn on behind its start: past every camera's far clip plane.</summary>
    public const float ApproachLength = 700f;

    const float ApproachSegment = 50f;
    const float GateClearance = 1.2f;

    /// <summary>
    /// How far from <paramref name="from"/> along the horizontal direction <paramref name="direction"/> the
    /// ground's edge lies (0 when the point is outside the ground or the direction is zero).
    /// </summary>
    public static float EdgeDistance(GroundData ground, Vector3 from, Vector3 direction)
    {
        var half = ground.Size / 2f;
        var best = float.PositiveInfinity;
        if (MathF.Abs(direction.X) > 1e-5f)
        {
            var edge = ground.Center.X + (MathF.Sign(direction.X) * half.X);
            best = MathF.Min(best, (edge - from.X) / direction.X);
        }

        if (MathF.Abs(direction.Z) > 1e-5f)
        {
            var edge = ground.Center.Y + (MathF.Sign(direction.Z) * half.Y);
            best = MathF.Min(best, (edge - from.Z) / direction.Z);
        }

        return float.IsPositiveInfinity(best) || !ground.Contains(from) ? 0f : MathF.Max(0f, best);
    }

    /// <summary>
    /// The fence round <paramref name="ground"/>, a post every <see cref="PostSpacing"/> metres and two rails,
    /// leaving a gap of <paramref name="gapWidth"/> round <paramref name="gapAt"/> (where the gate stands).
    /// </summary>
    public static void Fence(MeshChunks chunks, GroundData ground, Vector3 gapAt, float gapWidth)
    {
        var half = (ground.Size / 2f) - new Vector2(FenceInset);
        var c = ground.Center;
        Span<Vector2> corners = [c + new Vector2(-half.X, -half.Y), c + new Vector2(half.X, -half.Y), c + new Vector2(half.X, half.Y), c + new Vector2(-half.X, half.Y)];
        var gap = new Vector2(gapAt.X, gapAt.Z);
        for (var e = 0; e < 4; e++)
        {
            var a = corners[e];
            var b = corners[(e + 1) % 4];
            var length = Vector2.Distance(a, b);
            var dir = (b - a) / length;
            var yaw = Pose.HeadingOf(new Vector3(dir.X, 0f, dir.Y));
            var bays = Math.Max(1, (int)MathF.Round(length / PostSpacing));
            var step = length / bays;
            for (var i = 0; i < bays; i++)
            {
                var from = a + (dir * (i * step));
                var to = from + (dir * step);
                if (gapWidth > 0f && DistanceToSegment(gap, from, to) < gapWidth / 2f && DistanceToSegment(gap, a, b) < 1f)
                {
                    continue;
                }

                var middle = (from + to) / 2f;
                var at = new Vector3(middle.X, 0f, middle.Y);
                var m = chunks.At(at);
                m.At(at, yaw);
                // Local -Z runs along the edge: a post at the bay's start, two rails across the bay.
                m.Box(WorldPalette.FencePost, new Vector3(0f, 0.65f, step / 2f), new Vector3(0.16f, 1.3f, 0.16f));
                m.Box(WorldPalette.FenceRail, new Vector3(0f, 1.05f, 0f), new Vector3(0.07f, 0.14f, step));
                m.Box(WorldPalette.FenceRail, new Vector3(0f, 0.55f, 0f), new Vector3(0.07f, 0.14f, step));
                chunks.EndItem();
            }
        }
    }

    /// <summary>A closed gate across a road <paramref name="width"/> metres wide: two posts and a striped boom.</summary>
    public static void Gate(MeshChunks chunks, Vector3 at, float heading, float width)
    {
        var m = chunks.At(at);
        m.At(at, heading);
        var span = width + (2f * GateClearance);
        foreach (var side in new[] { -1f, 1f })
        {
            m.Box(WorldPalette.DepotSteel, new Vector3(side * span / 2f, 0.7f, 0f), new Vector3(0.3f, 1.4f, 0.3f));
        }

        m.StripedBox(new Vector3(0f, 1.1f, 0f), new Vector3(span, 0.2f, 0.16f), WorldPalette.DepotRed, WorldPalette.Marking);
        chunks.EndItem();
    }

    /// <summary>
    /// The road carried on straight behind <paramref name="first"/> (the road's first point) for
    /// <see cref="ApproachLength"/> metres: the surface, its edge lines and the centre dashes.
    /// </summary>
    public static void Approach(MeshChunks chunks, RoadSample first, float width)
    {
        var back = -first.Forward;
        var surface = MathF.Max(first.Position.Y, 0.02f);
        var dashPeriod = RoadGeometry.DashLength + RoadGeometry.DashGap;
        for (var from = 0f; from < ApproachLength; from += ApproachSegment)
        {
            var middle = first.Position + (back * (from + (ApproachSegment / 2f)));
            var at = middle with { Y = 0f };
            var m = chunks.At(at);
            m.At(at, first.Heading);
            // It overlaps the road's own end a little so no crack shows at the join.
            var length = ApproachSegment + (from == 0f ? 0.1f : 0f);
            var centerZ = from == 0f ? -0.05f : 0f;
            m.Box(WorldPalette.Asphalt, new Vector3(0f, surface / 2f, centerZ), new Vector3(width, surface, length));
            var lineY = surface + (RoadGeometry.MarkingLift / 2f);
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * ((width / 2f) - RoadGeometry.EdgeLineInset - (RoadGeometry.LineWidth / 2f));
                m.Box(WorldPalette.Marking, new Vector3(x, lineY, 0f), new Vector3(RoadGeometry.LineWidth, RoadGeometry.MarkingLift, ApproachSegment));
            }

            for (var d = RoadGeometry.DashGap / 2f; d + RoadGeometry.DashLength <= ApproachSegment; d += dashPeriod)
            {
                // Local +Z points back along the approach, away from the road.
                var z = (ApproachSegment / 2f) - d - (RoadGeometry.DashLength / 2f);
                m.Box(WorldPalette.Marking, new Vector3(0f, lineY, -z), new Vector3(RoadGeometry.LineWidth, RoadGeometry.MarkingLift, RoadGeometry.DashLength));
            }

            chunks.EndItem();
        }
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
