using System.Numerics;
using Haulway.Engine;

namespace Haulway.Desktop.Tests;

/// <summary>
/// Cutting merged scenery into pieces of the ground's grid: the pieces must cover exactly the surface
/// they came from, meet without cracks (a gap or a T-junction shows as a line of missing pixels), carry
/// the surface's texture coordinates where the surface has them, and lie inside the boxes the lights
/// are chosen by, or part of a piece goes dark.
/// </summary>
public sealed class MeshPiecesTests
{
    const float Size = 16f;

    public sealed record Source(Vector3[] Positions, int[] Indices);

    /// <summary>Texture coordinates as a function of where a point lies: cutting must keep them so.</summary>
    static Vector2 UvAt(Vector3 p) => new(0.1f * p.X + 0.02f * p.Z + 0.3f, -0.05f * p.X + 0.07f * p.Z + 0.01f * p.Y);

    static Source Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => new(new[] { a, b, c, d }, new[] { 0, 1, 2, 0, 2, 3 });

    /// <summary>A strip of quads along a slanted line, 4 wide, as a road is built.</summary>
    static Source Strip()
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var along = Vector3.Normalize(new Vector3(1f, 0.05f, 0.6f));
        var side = new Vector3(-along.Z, 0f, along.X) * 2f;
        for (var i = 0; i <= 6; i++)
        {
            var centre = new Vector3(5f, 1f, 9f) + along * (i * 11f);
            positions.Add(centre - side);
            positions.Add(centre + side);
            if (i > 0)
            {
                var k = i * 2;
                indices.AddRange(new[] { k - 2, k - 1, k + 1, k - 2, k + 1, k });
            }
        }

        return new Source(positions.ToArray(), indices.ToArray());
    }

    public static TheoryData<string, Source> Surfaces => new()
    {
        { "a ground square on the grid", Quad(new(0f, 0f, 0f), new(0f, 0f, 64f), new(64f, 0f, 64f), new(64f, 0f, 0f)) },
        { "a sloping quad off the grid", Quad(new(3f, 0.3f, 5f), new(3f, 2.6f, 47f), new(61f, 8.4f, 47f), new(61f, 6.1f, 5f)) },
        { "a road along a slant", Strip() },
        { "a small triangle across a corner of the grid", new(new[] { new Vector3(15f, 0f, 15f), new Vector3(16f, 0f, 17f), new Vector3(17f, 0f, 15f) }, new[] { 0, 1, 2 }) },
        { "a small triangle inside a square", new(new[] { new Vector3(19f, 0f, 19f), new Vector3(20f, 0f, 21f), new Vector3(21f, 0f, 19f) }, new[] { 0, 1, 2 }) },
    };

    static List<MeshPieces.Piece> Cut(Source s, int maxVertices = 65000)
    {
        var normals = s.Positions.Select(_ => Vector3.UnitY).ToArray();
        var uv = s.Positions.Select(UvAt).ToArray();
        var colors = s.Positions.Select(_ => new Color32(40, 120, 60)).ToArray();
        return MeshPieces.Split(s.Positions, normals, uv, colors, s.Indices, Size, maxVertices);
    }

    static float Area(IReadOnlyList<Vector3> p, IReadOnlyList<int> t)
    {
        var sum = 0f;
        for (var i = 0; i < t.Count; i += 3)
        {
            sum += Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]).Length() * 0.5f;
        }

        return sum;
    }

    static IEnumerable<(Vector3 From, Vector3 To)> Edges(IReadOnlyList<Vector3> p, IReadOnlyList<int> t)
    {
        for (var i = 0; i < t.Count; i += 3)
        {
            yield return (p[t[i]], p[t[i + 1]]);
            yield return (p[t[i + 1]], p[t[i + 2]]);
            yield return (p[t[i + 2]], p[t[i]]);
        }
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Pieces_cover_the_surface_exactly_without_cracks_inside_their_boxes(string surface, Source source)
    {
        var pieces = Cut(source);

        var area = pieces.Sum(p => Area(p.Positions, p.Indices));
        Assert.True(MathF.Abs(area - Area(source.Positions, source.Indices)) < 1e-3f * area, $"{surface}: area {area}");

        foreach (var piece in pieces)
        {
            for (var i = 0; i < piece.Positions.Count; i++)
            {
                var p = piece.Positions[i];
                Assert.True(Vector2.Distance(piece.Uv[i], UvAt(p)) < 1e-4f, $"{surface}: texture coordinates at {p}");
                var box = piece.Bounds;
                box.Extents += new Vector3(1e-4f);
                Assert.True(box.Contains(p), $"{surface}: {p} outside its piece's box");
            }

            var cell = Bounds.FromMinMax(new Vector3(piece.Cell.X * Size, -1e9f, piece.Cell.Z * Size), new Vector3((piece.Cell.X + 1) * Size, 1e9f, (piece.Cell.Z + 1) * Size));
            Assert.True(piece.Bounds.Min.X >= cell.Min.X - 1e-4f && piece.Bounds.Max.X <= cell.Max.X + 1e-4f && piece.Bounds.Min.Z >= cell.Min.Z - 1e-4f && piece.Bounds.Max.Z <= cell.Max.Z + 1e-4f, $"{surface}: piece outside square {piece.Cell}");
        }

        // Every edge inside the surface is shared, point for point, by the triangle on its other side;
        // the rest lie along the surface's own outline.
        var all = pieces.SelectMany(p => Edges(p.Positions, p.Indices)).ToList();
        var counts = all.GroupBy(e => e).ToDictionary(g => g.Key, g => g.Count());
        var outline = Edges(source.Positions, source.Indices).Where(e => !Edges(source.Positions, source.Indices).Contains((e.To, e.From))).ToList();
        foreach (var (from, to) in all)
        {
            if (counts.ContainsKey((to, from)))
            {
                continue;
            }

            Assert.True(outline.Any(o => DistanceToSegment(from, o.From, o.To) < 1e-4f && DistanceToSegment(to, o.From, o.To) < 1e-4f), $"{surface}: an open edge {from} to {to} inside the surface");
        }

        if (surface == "a small triangle inside a square")
        {
            Assert.Equal(3, Assert.Single(pieces).Positions.Count);
        }
    }

    [Fact]
    public void A_square_holding_more_than_a_mesh_may_becomes_several_pieces_and_loses_no_triangle()
    {
        // Forty small triangles in one square, eight vertices a piece at most.
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3(1f + (i % 8) * 1.5f, 0f, 1f + (i / 8) * 2f);
            positions.AddRange(new[] { at, at + new Vector3(0f, 0f, 1f), at + new Vector3(1f, 0f, 0f) });
            indices.AddRange(new[] { i * 3, i * 3 + 1, i * 3 + 2 });
        }

        var pieces = Cut(new Source(positions.ToArray(), indices.ToArray()), maxVertices: 8);

        Assert.All(pieces, p => Assert.True(p.Positions.Count <= 8));
        Assert.Equal(40, pieces.Sum(p => p.Indices.Count / 3));
    }
}
