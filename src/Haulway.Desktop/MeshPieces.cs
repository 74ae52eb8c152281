using System.Numerics;
using Haulway.Engine;

namespace Haulway.Desktop;

/// <summary>
/// Cuts a world-space triangle mesh into pieces along a square grid of the ground (x and z), so each
/// piece has a small box of its own. A draw is given only the lights that reach its box, and a large
/// lit surface (a ground square, a long road) would otherwise pay for every lamp near any part of it on
/// every one of its pixels. A triangle inside one square goes whole to it; one across a grid line is
/// cut there (even a small one: a neighbour cut along an edge they share would leave it a T-junction,
/// a crack of single pixels). The cut pieces lie in the triangle's plane with its position, normal, texture
/// coordinates and colour interpolated as the rasteriser would, so the picture stays the same; a point
/// where an edge crosses a line is worked out the same way from either side of the edge (see
/// <see cref="Point"/>), so two triangles sharing the edge share the point and leave no crack.
/// </summary>
internal static class MeshPieces
{
    /// <summary>One piece: its own vertices and triangles and the box around them.</summary>
    internal sealed class Piece
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color32> Colors = new();
        public readonly List<int> Indices = new();
        public Bounds Bounds;

        /// <summary>The grid square the piece lies in.</summary>
        public (int X, int Z) Cell;

        /// <summary>Where each vertex of the source mesh taken over whole sits in this piece.</summary>
        internal readonly Dictionary<int, int> Shared = new();

        internal int Add(in Corner v)
        {
            Positions.Add(v.Position);
            Normals.Add(v.Normal);
            Uv.Add(v.Uv);
            Colors.Add(new Color32(Channel(v.Color.X), Channel(v.Color.Y), Channel(v.Color.Z), Channel(v.Color.W)));
            if (Positions.Count == 1)
            {
                Bounds = new Bounds(v.Position, Vector3.Zero);
            }
            else
            {
                Bounds.Encapsulate(v.Position);
            }

            return Positions.Count - 1;
        }

        static byte Channel(float c) => (byte)Math.Clamp((int)MathF.Round(c), 0, 255);
    }

    /// <summary>A vertex being cut: its attributes as floats so they interpolate.</summary>
    internal struct Corner
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 Uv;
        public Vector4 Color;

        public static Corner Lerp(in Corner a, in Corner b, float t) => new()
        {
            Position = Vector3.Lerp(a.Position, b.Position, t),
            Normal = Vector3.Lerp(a.Normal, b.Normal, t),
            Uv = Vector2.Lerp(a.Uv, b.Uv, t),
            Color = Vector4.Lerp(a.Color, b.Color, t),
        };
    }

    /// <summary>
    /// The pieces of the mesh on a grid of <paramref name="size"/>-metre squares, none holding more than
    /// <paramref name="maxVertices"/> vertices (a square with more has several pieces).
    /// </summary>
    public static List<Piece> Split(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector2> uv,
        ReadOnlySpan<Color32> colors,
        ReadOnlySpan<int> indices,
        float size,
        int maxVertices)
    {
        var open = new Dictionary<(int X, int Z), Piece>();
        var done = new List<Piece>();
        var polygon = new List<Point>(8);
        var strip = new List<Point>(8);
        var scratch = new List<Point>(8);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var i0 = indices[t];
            var i1 = indices[t + 1];
            var i2 = indices[t + 2];
            var a = positions[i0];
            var b = positions[i1];
            var c = positions[i2];
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            var x0 = (int)MathF.Floor(min.X / size);
            var x1 = Math.Max(x0, (int)MathF.Ceiling(max.X / size) - 1);
            var z0 = (int)MathF.Floor(min.Z / size);
            var z1 = Math.Max(z0, (int)MathF.Ceiling(max.Z / size) - 1);
            if (x0 == x1 && z0 == z1)
            {
                var piece = PieceAt(open, done, (x0, z0), maxVertices, 3);
                piece.Indices.Add(Whole(piece, i0, positions, normals, uv, colors));
                piece.Indices.Add(Whole(piece, i1, positions, normals, uv, colors));
                piece.Indices.Add(Whole(piece, i2, positions, normals, uv, colors));
                continue;
            }

            for (var cx = x0; cx <= x1; cx++)
            {
                var ca = CornerOf(i0, positions, normals, uv, colors);
                var cb = CornerOf(i1, positions, normals, uv, colors);
                var cc = CornerOf(i2, positions, normals, uv, colors);
                strip.Clear();
                strip.Add(new Point(ca, ca, cb));
                strip.Add(new Point(cb, cb, cc));
                strip.Add(new Point(cc, cc, ca));
                Clip(strip, scratch, 0, cx * size, true);
                Clip(strip, scratch, 0, (cx + 1) * size, false);
                if (strip.Count < 3)
                {
                    continue;
                }

                for (var cz = z0; cz <= z1; cz++)
                {
                    polygon.Clear();
                    polygon.AddRange(strip);
                    Clip(polygon, scratch, 2, cz * size, true);
                    Clip(polygon, scratch, 2, (cz + 1) * size, false);
                    if (polygon.Count < 3 || Area(polygon) < 1e-6f)
                    {
                        continue;
                    }

                    var piece = PieceAt(open, done, (cx, cz), maxVertices, polygon.Count);
                    var first = piece.Add(polygon[0].Corner);
                    var previous = piece.Add(polygon[1].Corner);
                    for (var k = 2; k < polygon.Count; k++)
                    {
                        var next = piece.Add(polygon[k].Corner);
                        piece.Indices.Add(first);
                        piece.Indices.Add(previous);
                        piece.Indices.Add(next);
                        previous = next;
                    }
                }
            }
        }

        done.AddRange(open.Values);
        done.RemoveAll(p => p.Indices.Count == 0);
        // Row by row, so neighbouring pieces (which mostly share their lights) follow one another.
        done.Sort((p, q) => p.Cell.Z != q.Cell.Z ? p.Cell.Z.CompareTo(q.Cell.Z) : p.Cell.X.CompareTo(q.Cell.X));
        return done;
    }

    static Piece PieceAt(Dictionary<(int X, int Z), Piece> open, List<Piece> done, (int X, int Z) cell, int maxVertices, int adding)
    {
        if (open.TryGetValue(cell, out var piece) && piece.Positions.Count + adding <= maxVertices)
        {
            return piece;
        }

        if (piece != null)
        {
            done.Add(piece);
        }

        piece = new Piece { Cell = cell };
        open[cell] = piece;
        return piece;
    }

    static int Whole(Piece piece, int index, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color32> colors)
    {
        if (!piece.Shared.TryGetValue(index, out var at))
        {
            at = piece.Add(CornerOf(index, positions, normals, uv, colors));
            piece.Shared[index] = at;
        }

        return at;
    }

    static Corner CornerOf(int i, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color32> colors)
    {
        var c = colors[i];
        return new Corner { Position = positions[i], Normal = normals[i], Uv = uv[i], Color = new Vector4(c.R, c.G, c.B, c.A) };
    }

    /// <summary>
    /// A corner of a polygon being cut, with the line its edge to the next corner lies on: a whole edge
    /// of the source triangle, or the whole chord an earlier cut left across it. A crossing is always
    /// worked out from that line, never from a part of it left by another cut, so the polygons on
    /// either side of an edge or a cut find the very same point.
    /// </summary>
    readonly record struct Point(Corner Corner, Corner From, Corner To);

    /// <summary>Keeps the part of a convex polygon on one side of the plane where <paramref name="axis"/> (0 x, 2 z) equals <paramref name="at"/>.</summary>
    static void Clip(List<Point> polygon, List<Point> scratch, int axis, float at, bool keepAbove)
    {
        scratch.Clear();
        var exit = -1;
        for (var i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            var pp = Coordinate(p.Corner.Position, axis);
            var qp = Coordinate(q.Corner.Position, axis);
            var pIn = keepAbove ? pp >= at : pp <= at;
            var qIn = keepAbove ? qp >= at : qp <= at;
            if (pIn)
            {
                scratch.Add(p);
                if (!qIn && pp == at)
                {
                    exit = scratch.Count - 1;
                }
            }

            if (pIn != qIn && pp != at && qp != at)
            {
                var x = Crossing(p.From, p.To, axis, at);
                // Coming back in, the edge goes on along the same line; going out, along the cut (below).
                scratch.Add(new Point(x, p.From, p.To));
                if (pIn)
                {
                    exit = scratch.Count - 1;
                }
            }
        }

        // The edge from where the polygon leaves the kept side to where it comes back runs along the cut.
        if (exit >= 0 && scratch.Count > 1)
        {
            var e = scratch[exit];
            scratch[exit] = new Point(e.Corner, e.Corner, scratch[(exit + 1) % scratch.Count].Corner);
        }

        polygon.Clear();
        polygon.AddRange(scratch);
    }

    /// <summary>Where the line from <paramref name="p"/> to <paramref name="q"/> crosses the plane, interpolated from its lower end whichever way it runs.</summary>
    static Corner Crossing(in Corner p, in Corner q, int axis, float at)
    {
        var swap = Coordinate(p.Position, axis) > Coordinate(q.Position, axis);
        ref readonly var from = ref swap ? ref q : ref p;
        ref readonly var to = ref swap ? ref p : ref q;
        var f = Coordinate(from.Position, axis);
        var t = (at - f) / (Coordinate(to.Position, axis) - f);
        var c = Corner.Lerp(from, to, t);
        // Exactly on the line, so the pieces either side of it meet without a gap.
        if (axis == 0)
        {
            c.Position.X = at;
        }
        else
        {
            c.Position.Z = at;
        }

        return c;
    }

    static float Coordinate(Vector3 p, int axis) => axis == 0 ? p.X : p.Z;

    static float Area(List<Point> polygon)
    {
        var sum = Vector3.Zero;
        for (var k = 2; k < polygon.Count; k++)
        {
            sum += Vector3.Cross(polygon[k - 1].Corner.Position - polygon[0].Corner.Position, polygon[k].Corner.Position - polygon[0].Corner.Position);
        }

        return sum.Length() * 0.5f;
    }
}
