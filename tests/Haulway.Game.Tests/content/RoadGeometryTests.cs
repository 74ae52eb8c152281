/*
 * Checks how RoadGeometry turns a list of road pieces into sampled paths, meshes, nearest-point
 * lookups and bridge pillars. Small helpers build the pieces and a road that starts at the origin;
 * each test has Sample lay it out, then reads the path or hands it to BuildMesh or BridgePillars.
 * Heading 0 runs along -Z, a positive angle turns left towards -X, and a positive lateral offset
 * lies to the right.
 */
using System.Numerics;
using Haulway.Game.Content;

namespace Haulway.Game.Tests.Content;

public class RoadGeometryTests
{
    static RoadData Road(float width, float heading, params RoadPiece[] pieces) =>
        new("test", width, new Pose(Vector3.Zero, heading), pieces, null);

    /// <summary>
    /// The width is the one the piece ends at, not one it has throughout: on a 10 m road, width: 6f
    /// gives 8 m halfway along.
    /// </summary>
    static RoadPiece Straight(float length, float rise = 0f, float? width = null) => new(RoadPieceKind.Straight, length, 0f, 0f, rise, width, false);

    /// <summary>
    /// The length stays 0 because radius and angle already fix it: 20 m and 90° make an arc of
    /// about 31.4 m.
    /// </summary>
    static RoadPiece Curve(float radius, float angle, float rise = 0f) => new(RoadPieceKind.Curve, 0f, radius, angle, rise, null, false);

    static RoadPiece Bridge(float length, float rise = 0f) => new(RoadPieceKind.Bridge, length, 0f, 0f, rise, null, true);

    static RoadPiece Ramp(float length, float rise) => new(RoadPieceKind.Ramp, length, 0f, 0f, rise, null, false);

    /// <summary>A road of every kind of piece, turning both ways, climbing and falling, with a bridge.</summary>
    static RoadPath Mixed() => RoadGeometry.Sample(Road(8f, 30f,
        Straight(20f), Curve(20f, 90f), Ramp(50f, 4f), Bridge(30f), Curve(25f, -135f, rise: -2f), Straight(30f, rise: -2f, width: 6f)));

    /// <summary>
    /// Each row holds a start heading, one piece, and the point and heading it must end at. A left
    /// curve of 20 m radius from heading 0 turns about (-20, 0, 0), so after 90° it ends at (-20,
    /// 0, -20), facing -X. The full circle must return to its start.
    /// </summary>
    public static TheoryData<float, RoadPiece, Vector3, float> PieceEnds() => new()
    {
        { 0f, Curve(20f, 90f), new Vector3(-20f, 0f, -20f), 90f },
        { 0f, Curve(20f, -90f), new Vector3(20f, 0f, -20f), -90f },
        { 90f, Curve(10f, 180f), new Vector3(0f, 0f, 20f), 270f },
        { 45f, Straight(10f), new Vector3(-7.0711f, 0f, -7.0711f), 45f },
        { 180f, Straight(12f, rise: 3f), new Vector3(0f, 3f, 12f), 180f },
        { 0f, Curve(30f, 360f), Vector3.Zero, 360f },
    };

    [Theory]
    [MemberData(nameof(PieceEnds))]
    public void A_piece_ends_where_its_geometry_says(float heading, RoadPiece piece, Vector3 end, float endHeading)
    {
        var last = RoadGeometry.Sample(Road(8f, heading, piece)).Samples[^1];

        Assert.Equal(end.X, last.Position.X, 2);
        Assert.Equal(end.Y, last.Position.Y, 2);
        Assert.Equal(end.Z, last.Position.Z, 2);
        Assert.Equal(0f, Pose.HeadingDifference(endHeading, last.Heading), 2);
    }

    [Fact]
    public void Samples_are_close_enough_for_curves_and_slopes()
    {
        var samples = Mixed().Samples;

        for (var i = 1; i < samples.Count; i++)
        {
            // The lower bound catches a joint between pieces that is sampled twice, which would
            // leave a segment of no length.
            Assert.InRange(Vector3.Distance(samples[i - 1].Position, samples[i].Position), 0.01f, RoadGeometry.MaxStep + 0.05f);
            Assert.InRange(MathF.Abs(Pose.HeadingDifference(samples[i - 1].Heading, samples[i].Heading)), 0f, RoadGeometry.MaxTurnStep + 0.01f);
            Assert.True(samples[i].Distance > samples[i - 1].Distance);
        }
    }

    [Fact]
    public void A_rise_follows_a_level_ended_s_curve_and_the_width_changes_linearly()
    {
        var path = RoadGeometry.Sample(Road(10f, 0f, Straight(100f, rise: 10f, width: 6f)));

        Assert.Equal(5f, path.At(path.Length / 2f).Position.Y, 1);
        Assert.Equal(8f, path.At(path.Length / 2f).Width, 1);
        var samples = path.Samples;
        var steepest = 0f;
        for (var i = 1; i < samples.Count; i++)
        {
            // Dividing by 2 gives a gradient only while samples lie 2 m apart, so another sample
            // spacing needs another divisor. The mean gradient is 10 / 100 = 0.1, hence the 0.15
            // expected below.
            steepest = MathF.Max(steepest, (samples[i].Position.Y - samples[i - 1].Position.Y) / 2f);
        }

        // Level at both ends, 1.5 × the mean gradient in the middle.
        Assert.True((samples[1].Position.Y - samples[0].Position.Y) / 2f < 0.01f);
        // On a curve such as 3t² - 2t³ the last 2 m climb about 0.012 m, a gradient of 0.006; a
        // straight slope would give 0.1 and fail.
        Assert.True((samples[^1].Position.Y - samples[^2].Position.Y) / 2f < 0.01f);
        Assert.Equal(0.15f, steepest, 2);
    }

    [Fact]
    public void Every_surface_triangle_faces_up_so_wheels_and_bodies_rest_on_it()
    {
        var mesh = RoadGeometry.BuildMesh(Mixed());

        // Without a minimum count an empty mesh would pass, as the loop would have nothing to
        // test.
        Assert.True(mesh.Surface.TriangleCount > 100);
        for (var t = 0; t < mesh.Surface.TriangleCount; t++)
        {
            var n = Vector3.Normalize(mesh.Surface.FaceNormal(t));
            // A unit normal with a Y of 0.98 leans about 11.5° from the vertical, which leaves
            // room for slopes of up to roughly 20%.
            Assert.True(n.Y > 0.98f, $"surface triangle {t} faces {n}");
        }

        for (var t = 0; t < mesh.Markings.TriangleCount; t++)
        {
            Assert.True(mesh.Markings.FaceNormal(t).Y > 0f, $"marking triangle {t} faces down");
        }
    }

    [Fact]
    public void Wall_triangles_are_wound_the_way_their_normals_face()
    {
        var mesh = RoadGeometry.BuildMesh(Mixed());

        foreach (var part in new[] { mesh.Surface, mesh.Walls, mesh.Markings })
        {
            for (var t = 0; t < part.TriangleCount; t++)
            {
                // The normal stored at the triangle's first vertex stands for the whole triangle.
                // A positive dot product means it lies less than 90° from the normal given by the
                // winding, whatever their lengths.
                var stored = part.Normals[part.Indices[t * 3]];
                Assert.True(Vector3.Dot(part.FaceNormal(t), stored) > 0f, $"triangle {t} is wound against its normal {stored}");
            }
        }
    }

    [Fact]
    public void Side_walls_face_away_from_the_road()
    {
        var path = RoadGeometry.Sample(Road(8f, 0f, Straight(20f), Curve(20f, 90f), Straight(10f, rise: 3f)));
        var walls = RoadGeometry.BuildMesh(path).Walls;

        var sides = 0;
        for (var t = 0; t < walls.TriangleCount; t++)
        {
            var n = Vector3.Normalize(walls.FaceNormal(t));
            var a = walls.Positions[walls.Indices[t * 3]];
            var b = walls.Positions[walls.Indices[(t * 3) + 1]];
            var c = walls.Positions[walls.Indices[(t * 3) + 2]];
            var centre = (a + b + c) / 3f;
            var hit = path.Nearest(centre);
            // Skip tops and the end caps; the caps face along the road, out of its ends.
            if (MathF.Abs(n.Y) > 0.5f || MathF.Abs(Vector3.Dot(n, Pose.HeadingForward(hit.Heading))) > 0.5f)
            {
                continue;
            }

            sides++;
            // The sign of Lateral flips the right-hand vector for walls on the left: at heading 0,
            // a wall at -4 m must face -X. A wall on the centre line would give a zero vector and
            // fail.
            var outwards = Pose.HeadingRight(hit.Heading) * MathF.Sign(hit.Lateral);
            Assert.True(Vector3.Dot(n, outwards) > 0.9f, $"wall triangle {t} at {centre} faces {n}");
        }

        // Proves that enough triangles got past the skip above for the loop to have tested
        // something.
        Assert.True(sides > 20);
    }

    [Fact]
    public void Only_a_bridge_has_an_underside_and_barriers()
    {
        // Counts the wall triangles that face down and finds the highest wall vertex. Upright
        // faces have a normal with no Y part and do not count.
        static (int Down, float Highest) Look(RoadPath path)
        {
            var walls = RoadGeometry.BuildMesh(path).Walls;
            var down = 0;
            var highest = float.MinValue;
            for (var t = 0; t < walls.TriangleCount; t++)
            {
                down += walls.FaceNormal(t).Y < 0f ? 1 : 0;
            }

            foreach (var p in walls.Positions)
            {
                highest = MathF.Max(highest, p.Y);
            }

            return (down, highest);
        }

        var bridge = Look(RoadGeometry.Sample(Road(6f, 0f, Bridge(20f))));
        var road = Look(RoadGeometry.Sample(Road(6f, 0f, Straight(20f))));

        Assert.True(bridge.Down > 0);
        Assert.Equal(RoadGeometry.BarrierHeight, bridge.Highest, 3);
        Assert.Equal(0, road.Down);
        Assert.Equal(0f, road.Highest, 3);
    }

    [Fact]
    public void The_surface_spans_the_road_width_and_meets_the_next_piece()
    {
        var path = RoadGeometry.Sample(Road(8f, 0f, Straight(10f), Curve(15f, -60f), Straight(10f, width: 6f)));
        var surface = RoadGeometry.BuildMesh(path).Surface;

        // Every vertex must lie on an edge of the road, measured against the width at that spot
        // because the last piece narrows from 8 m to 6 m.
        foreach (var p in surface.Positions)
        {
            var hit = path.Nearest(p);
            Assert.Equal(hit.Width / 2f, MathF.Abs(hit.Lateral), 1);
        }

        // Each quad's far edge is the next quad's near edge: no gaps or steps along the road.
        for (var q = 0; q + 1 < surface.Positions.Length / 4; q++)
        {
            // A quad's four vertices run around it, 0 and 1 on the near edge, 2 and 3 on the far
            // one. So 2 meets the next quad's 1, and 3 its 0: for the first two quads, vertices 2
            // with 5 and 3 with 4.
            Assert.True(Vector3.Distance(surface.Positions[(q * 4) + 2], surface.Positions[((q + 1) * 4) + 1]) < 1e-3f);
            Assert.True(Vector3.Distance(surface.Positions[(q * 4) + 3], surface.Positions[(q + 1) * 4]) < 1e-3f);
        }
    }

    /// <summary>
    /// The edge lies at 8 / 2 = 4 m, so 3.9 m is on the road and 4.5 m is off. A height of 0.5 m
    /// still counts, 1.5 m does not. The last two rows lie past the ends, where the lateral offset
    /// alone would pass.
    /// </summary>
    public static TheoryData<Vector3, bool, float> Points() => new()
    {
        // The road runs from the origin along -Z for 50 m, 8 m wide.
        { new Vector3(3f, 0f, -20f), true, 3f },
        { new Vector3(-3.9f, 0.5f, -20f), true, -3.9f },
        { new Vector3(4.5f, 0f, -20f), false, 4.5f },
        { new Vector3(0f, 1.5f, -20f), false, 0f },
        { new Vector3(0f, 0f, -55f), false, 0f },
        { new Vector3(0f, 0f, 3f), false, 0f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_is_on_the_road_within_half_its_width_and_near_its_height(Vector3 point, bool onRoad, float lateral)
    {
        var hit = RoadGeometry.Sample(Road(8f, 0f, Straight(50f))).Nearest(point);

        Assert.Equal(onRoad, hit.IsOnSurface(point.Y));
        Assert.Equal(lateral, hit.Lateral, 3);
    }

    /// <summary>
    /// The lookup skips runs of the road that cannot hold the nearest point: over a road that winds back under
    /// and beside itself, every point of a grid around it (above it, below it, far off) still gets the point
    /// that a look at every segment finds.
    /// </summary>
    [Fact]
    public void The_nearest_point_is_the_nearest_of_all_segments_where_the_road_winds_back_on_itself()
    {
        // The 270° loop climbs 6 m and the straight after it crosses above the first one, so one
        // spot in plan has road at two heights.
        var path = RoadGeometry.Sample(Road(8f, 10f,
            Straight(40f), Curve(15f, 270f, rise: 6f), Straight(60f), Curve(12f, -200f, rise: -6f), Bridge(30f), Curve(30f, 120f), Straight(200f)));
        var samples = path.Samples;

        for (var x = -150f; x <= 150f; x += 7.3f)
        {
            for (var z = -250f; z <= 100f; z += 7.9f)
            {
                foreach (var y in new[] { -20f, 0f, 3f, 6.5f, 40f })
                {
                    var point = new Vector3(x, y, z);
                    var (nearest, along) = (float.MaxValue, 0f);
                    for (var i = 0; i + 1 < samples.Count; i++)
                    {
                        var (a, b) = (samples[i], samples[i + 1]);
                        var ab = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
                        // The nearest spot is found from X and Z alone and clamped to the segment;
                        // height enters only in the distance below. The lookup must measure the
                        // same way for both to agree on slopes.
                        var t = Math.Clamp(Vector2.Dot(new Vector2(x - a.Position.X, z - a.Position.Z), ab) / ab.LengthSquared(), 0f, 1f);
                        var d = Vector3.Distance(point, Vector3.Lerp(a.Position, b.Position, t));
                        if (d < nearest)
                        {
                            (nearest, along) = (d, a.Distance + (b.Distance - a.Distance) * t);
                        }
                    }

                    var hit = path.Nearest(point);
                    Assert.True(MathF.Abs(hit.Distance3D - nearest) < 1e-4f, $"at {point}: {hit.Distance3D} m, the nearest segment is {nearest} m away");
                    // Two stretches can be equally far away to within the tolerance, so the
                    // position along the road is compared as well.
                    Assert.True(MathF.Abs(hit.Distance - along) < 1e-3f, $"at {point}: {hit.Distance} m along, the nearest segment's point is {along} m along");
                }
            }
        }
    }

    [Fact]
    public void Pillars_stand_under_a_bridge_at_its_ends_and_between()
    {
        var path = RoadGeometry.Sample(Road(6f, 0f, Straight(10f, rise: 6f), Bridge(40f), Straight(10f, rise: -6f)));

        // The spacing is an upper limit: 40 / 12 is 3.3, so the bridge needs four gaps and thus
        // five pillars, the outer two at its ends.
        var pillars = RoadGeometry.BridgePillars(path, spacing: 12f);

        Assert.Equal(5, pillars.Count);
        Assert.Equal(-10f, pillars[0].Top.Z, 2);
        Assert.Equal(-50f, pillars[^1].Top.Z, 2);
        foreach (var pillar in pillars)
        {
            Assert.Equal(6f - RoadGeometry.DeckThickness, pillar.Top.Y, 2);
            // A pillar is longer than its top is high because it reaches FootingDepth below height
            // 0.
            Assert.Equal(pillar.Top.Y + RoadGeometry.FootingDepth, pillar.Height, 2);
        }
    }
}
