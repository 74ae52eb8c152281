using System.Numerics;

namespace Haulway.Game.Content;

public sealed partial class LevelCatalog
{
    /// <summary>How far apart the route is checked between its points, in metres.</summary>
    const float RouteCheckStep = 1f;

    /// <summary>Height two roads must keep between them where one passes over the other, in metres.</summary>
    public const float OverpassClearance = 5f;

    static void CheckPlacement(ContentNode root, LevelData level)
    {
        CheckRoadsApart(root.Field("roads"), level);

        var route = level.Route;
        var routeNode = root.Field("route");
        for (var i = 0; i < route.Count; i++)
        {
            var problem = OffRoad(level, route[i]);
            if (problem != null)
            {
                throw routeNode.Item(i).Error(problem);
            }

            if (i == 0)
            {
                continue;
            }

            var length = Vector3.Distance(route[i - 1], route[i]);
            var steps = (int)MathF.Ceiling(length / RouteCheckStep);
            for (var s = 1; s < steps; s++)
            {
                var point = Vector3.Lerp(route[i - 1], route[i], (float)s / steps);
                problem = OffRoad(level, point);
                if (problem != null)
                {
                    throw new ContentException(level.File, $"route[{i - 1}]..route[{i}]",
                        $"leaves the road {ContentNodeChecks.Format(length * s / steps)} m after route[{i - 1}]: {problem}");
                }
            }
        }

        CheckOnRoad(root.Field("start").Field("position"), level, level.Start.Position);
        CheckOnRoad(root.Field("trailer").Field("position"), level, level.Trailer.Position);

        if (!level.Goal.Contains(route[^1], 0.01f))
        {
            var end = route[^1];
            throw root.Field("goal").Error(
                $"must contain the route's last point ({ContentNodeChecks.Format(end.X)}, {ContentNodeChecks.Format(end.Y)}, {ContentNodeChecks.Format(end.Z)})");
        }
    }

    static void CheckOnRoad(ContentNode node, LevelData level, Vector3 point)
    {
        var problem = OffRoad(level, point);
        if (problem != null)
        {
            throw node.Error(problem);
        }
    }

    /// <summary>Why <paramref name="point"/> is not on a road of the level, or null when it is.</summary>
    static string? OffRoad(LevelData level, Vector3 point)
    {
        var hit = level.NearestRoadPoint(point);
        if (hit.IsOnSurface(point.Y))
        {
            return null;
        }

        if (MathF.Abs(hit.Along) > 0.5f)
        {
            return $"off the road: {ContentNodeChecks.Format(MathF.Abs(hit.Along))} m beyond the end of the nearest road";
        }

        if (MathF.Abs(hit.Lateral) > (hit.Width / 2f) + 0.01f)
        {
            return $"off the road: {ContentNodeChecks.Format(MathF.Abs(hit.Lateral))} m from the centre line where the road is {ContentNodeChecks.Format(hit.Width)} m wide";
        }

        var dy = point.Y - hit.SurfaceHeight;
        return $"off the road: {ContentNodeChecks.Format(MathF.Abs(dy))} m {(dy > 0f ? "above" : "below")} the road surface";
    }

    /// <summary>
    /// Roads may not run into one another or into themselves: two stretches that are more than their widths
    /// apart along a road must keep their edges apart, unless one passes at least
    /// <see cref="OverpassClearance"/> over the other. Where a road starts or ends on another, the meeting is allowed.
    /// </summary>
    static void CheckRoadsApart(ContentNode roadsNode, LevelData level)
    {
        var paths = level.RoadPaths;
        // No two points closer than this seen from above can be too close: runs of points farther off are skipped.
        var widest = 0f;
        foreach (var path in paths)
        {
            foreach (var sample in path.Samples)
            {
                widest = MathF.Max(widest, sample.Width);
            }
        }

        for (var r = 0; r < paths.Count; r++)
        {
            for (var q = 0; q <= r; q++)
            {
                var a = paths[r].Samples;
                var b = paths[q].Samples;
                for (var i = 0; i < a.Count; i++)
                {
                    var sa = a[i];
                    for (var run = 0; run < paths[q].RunCount; run++)
                    {
                        if (!paths[q].RunMayComeWithin(run, sa.Position, widest + 0.5f))
                        {
                            continue;
                        }

                        var (first, end) = paths[q].RunSamples(run);
                        for (var j = first; j < Math.Min(end, q == r ? i : b.Count); j++)
                        {
                            var sb = b[j];
                            var reach = (sa.Width + sb.Width) / 2f;
                            if (q == r && sa.Distance - sb.Distance <= (reach * 2f) + 5f)
                            {
                                continue;
                            }

                            var horizontal = new Vector2(sa.Position.X - sb.Position.X, sa.Position.Z - sb.Position.Z).Length();
                            if (horizontal >= reach + 0.5f || MathF.Abs(sa.Position.Y - sb.Position.Y) >= OverpassClearance)
                            {
                                continue;
                            }

                            if (q != r && (NearEnds(paths[r], sa, reach) || NearEnds(paths[q], sb, reach)))
                            {
                                continue;
                            }

                            throw roadsNode.Item(r).Field("pieces").Item(sa.Piece).Error(
                                $"runs into roads[{q}].pieces[{sb.Piece}] ({ContentNodeChecks.Format(horizontal)} m apart at the centre lines)");
                        }
                    }
                }
            }
        }
    }

    static bool NearEnds(RoadPath path, RoadSample sample, float reach) =>
        sample.Distance <= reach + 10f || sample.Distance >= path.Length - reach - 10f;
}
