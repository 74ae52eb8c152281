using System.Numerics;

namespace Haulway.Game.Content;

/// <summary>
/// A triangle list: every three entries of <see cref="Indices"/> are one triangle, wound counter-clockwise
/// seen from the side its <see cref="Normals"/> face, so that (b − a) × (c − a) points out of the front face.
/// </summary>
public sealed record MeshData(Vector3[] Positions, Vector3[] Normals, int[] Indices)
{
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The front-face normal of triangle <paramref name="triangle"/> from its winding, not normalised.</summary>
    public Vector3 FaceNormal(int triangle)
    {
        var a = Positions[Indices[triangle * 3]];
        var b = Positions[Indices[(triangle * 3) + 1]];
        var c = Positions[Indices[(triangle * 3) + 2]];
        return Vector3.Cross(b - a, c - a);
    }
}

/// <summary>The meshes of one road: the drivable surface, the walls, barrier tops and the painted lines.</summary>
/// <param name="Surface">The driving surface, facing up; the collider the wheels ride on.</param>
/// <param name="Walls">The embankment walls, the bridge deck's edges and underside, and the barriers' faces; solid.</param>
/// <param name="Markings">Edge lines and centre dashes a little above the surface; drawn only.</param>
public sealed record RoadMesh(MeshData Surface, MeshData Walls, MeshData Markings);

/// <summary>A pillar under a bridge deck: its top centre (under the deck) and its height down to the ground.</summary>
public readonly record struct BridgePillar(Vector3 Top, float Height, float Heading);

/// <summary>Turns road pieces into centre lines and triangle meshes. Pure functions: same input, same output.</summary>
public static class RoadGeometry
{
    /// <summary>The longest distance between two centre-line samples, in metres.</summary>
    public const float MaxStep = 2f;

    /// <summary>The largest turn between two centre-line samples on a curve, in degrees.</summary>
    public const float MaxTurnStep = 5f;

    /// <summary>How deep a bridge deck is, in metres.</summary>
    public const float DeckThickness = 0.6f;

    /// <summary>How far below the ground the walls of a road on the ground reach, so no gap shows.</summary>
    public const float FootingDepth = 0.2f;

    /// <summary>Barrier height above the surface and thickness outside the road's edge, in metres.</summary>
    public const float BarrierHeight = 0.9f;

    public const float BarrierThickness = 0.3f;

    /// <summary>Painted line width, inset of the edge lines, height above the surface, dash and gap lengths.</summary>
    public const float LineWidth = 0.15f;

    public const float EdgeLineInset = 0.3f;

    public const float MarkingLift = 0.02f;

    public const float DashLength = 3f;

    public const float DashGap = 3f;

    static readonly float[] Sides = [-1f, 1f];

    /// <summary>Samples the centre line of <paramref name="road"/>.</summary>
    public static RoadPath Sample(RoadData road)
    {
        var samples = new List<RoadSample>();
        var position = road.Start.Position;
        var heading = road.Start.Heading;
        var width = road.Width;
        var distance = 0f;
        samples.Add(new RoadSample(position, heading, width, 0f, 0));
        for (var p = 0; p < road.Pieces.Count; p++)
        {
            var piece = road.Pieces[p];
            var endWidth = piece.Width ?? width;
            var curve = piece.Kind == RoadPieceKind.Curve;
            var horizontal = PieceLength(piece);
            var steps = Math.Max(1, (int)MathF.Ceiling(horizontal / MaxStep));
            if (curve)
            {
                steps = Math.Max(steps, (int)MathF.Ceiling(MathF.Abs(piece.Angle) / MaxTurnStep));
            }

            var turn = MathF.Sign(piece.Angle);
            var centre = position - (turn * piece.Radius * Pose.HeadingRight(heading));
            var previous = samples[^1].Position;
            for (var s = 1; s <= steps; s++)
            {
                var t = (float)s / steps;
                Vector3 flat;
                float h;
                if (curve)
                {
                    h = heading + (piece.Angle * t);
                    flat = centre + (turn * piece.Radius * Pose.HeadingRight(h));
                }
                else
                {
                    h = heading;
                    flat = position + (Pose.HeadingForward(heading) * (horizontal * t));
                }

                flat.Y = position.Y + (piece.Rise * SmoothStep(t));
                distance += Vector3.Distance(previous, flat);
                previous = flat;
                samples.Add(new RoadSample(flat, h, width + ((endWidth - width) * t), distance, p));
            }

            position = samples[^1].Position;
            heading = samples[^1].Heading;
            width = endWidth;
        }

        return new RoadPath(road, samples.ToArray());
    }

    /// <summary>The horizontal length of a piece: its length, or a curve's arc length.</summary>
    public static float PieceLength(RoadPiece piece) =>
        piece.Kind == RoadPieceKind.Curve ? piece.Radius * MathF.Abs(piece.Angle) * (MathF.PI / 180f) : piece.Length;

    /// <summary>The S-shaped height profile of a piece: 0 at t = 0, 1 at t = 1, level at both ends.</summary>
    public static float SmoothStep(float t) => t * t * (3f - (2f * t));

    /// <summary>
    /// Builds the meshes of a road. The surface is a strip between the two edges, every triangle wound
    /// counter-clockwise seen from above so its front face is up. Walls face outwards: down to
    /// <see cref="FootingDepth"/> below the ground for road on the ground or on an embankment, a deck of
    /// <see cref="DeckThickness"/> with a downward underside for a bridge. <paramref name="ground"/> gives
    /// the ground's height at (x, z) where it is not the plane y = 0.
    /// </summary>
    public static RoadMesh BuildMesh(RoadPath path, GroundSurface? ground = null)
    {
        float GroundAt(Vector3 p) => ground?.HeightAt(p.X, p.Z) ?? 0f;
        var surface = new MeshBuilder();
        var walls = new MeshBuilder();
        var samples = path.Samples;
        for (var i = 0; i + 1 < samples.Count; i++)
        {
            var a = samples[i];
            var b = samples[i + 1];
            var bridge = path.SegmentKind(i) == RoadPieceKind.Bridge;
            var barriers = path.SegmentHasBarriers(i);
            var up = SurfaceNormal(a, b);

            surface.Quad(Edge(a, -1f, 0f), Edge(a, 1f, 0f), Edge(b, 1f, 0f), Edge(b, -1f, 0f), up);

            var outset = barriers ? BarrierThickness : 0f;
            var wallTop = barriers ? BarrierHeight : 0f;
            float BottomOf(RoadSample s, Vector3 edge) => bridge ? s.Position.Y - DeckThickness : GroundAt(edge) - FootingDepth;

            foreach (var side in Sides)
            {
                var outward = side * a.Right;
                var aTop = Edge(a, side, outset) + (Vector3.UnitY * wallTop);
                var bTop = Edge(b, side, outset) + (Vector3.UnitY * wallTop);
                var aEdge = Edge(a, side, outset);
                var bEdge = Edge(b, side, outset);
                var aBottom = aEdge with { Y = BottomOf(a, aEdge) };
                var bBottom = bEdge with { Y = BottomOf(b, bEdge) };
                // Seen from outside, going along the road is leftwards on the left side and rightwards on the right.
                if (side > 0f)
                {
                    walls.Quad(aBottom, bBottom, bTop, aTop, outward);
                }
                else
                {
                    walls.Quad(bBottom, aBottom, aTop, bTop, outward);
                }

                if (barriers)
                {
                    var aInnerTop = Edge(a, side, 0f) + (Vector3.UnitY * BarrierHeight);
                    var bInnerTop = Edge(b, side, 0f) + (Vector3.UnitY * BarrierHeight);
                    var aInner = Edge(a, side, 0f);
                    var bInner = Edge(b, side, 0f);
                    if (side > 0f)
                    {
                        walls.Quad(bInner, aInner, aInnerTop, bInnerTop, -outward);
                        walls.Quad(aInnerTop, aTop, bTop, bInnerTop, Vector3.UnitY);
                    }
                    else
                    {
                        walls.Quad(aInner, bInner, bInnerTop, aInnerTop, -outward);
                        walls.Quad(aTop, aInnerTop, bInnerTop, bTop, Vector3.UnitY);
                    }
                }
            }

            if (bridge)
            {
                var aLeft = Edge(a, -1f, outset) with { Y = a.Position.Y - DeckThickness };
                var aRight = Edge(a, 1f, outset) with { Y = a.Position.Y - DeckThickness };
                var bLeft = Edge(b, -1f, outset) with { Y = b.Position.Y - DeckThickness };
                var bRight = Edge(b, 1f, outset) with { Y = b.Position.Y - DeckThickness };
                walls.Quad(aRight, aLeft, bLeft, bRight, -up);
            }
        }

        AddEndCap(walls, samples[0], path.SegmentKind(0), path.SegmentHasBarriers(0), -samples[0].Forward, GroundAt(samples[0].Position));
        var last = samples.Count - 2;
        AddEndCap(walls, samples[^1], path.SegmentKind(last), path.SegmentHasBarriers(last), samples[^1].Forward, GroundAt(samples[^1].Position));

        return new RoadMesh(surface.Build(), walls.Build(), BuildMarkings(path));
    }

    /// <summary>
    /// Pillars under every bridge piece: at both ends and at most <paramref name="spacing"/> metres apart,
    /// each reaching <see cref="FootingDepth"/> into the ground (<paramref name="ground"/>, or the plane y = 0).
    /// </summary>
    public static List<BridgePillar> BridgePillars(RoadPath path, GroundSurface? ground = null, float spacing = 12f)
    {
        var pillars = new List<BridgePillar>();
        var pieceStart = 0f;
        var pieces = path.Road.Pieces;
        var samples = path.Samples;
        var sampleIndex = 0;
        for (var p = 0; p < pieces.Count; p++)
        {
            while (sampleIndex + 1 < samples.Count && samples[sampleIndex + 1].Piece <= p)
            {
                sampleIndex++;
            }

            var pieceEnd = samples[sampleIndex].Distance;
            if (pieces[p].Kind == RoadPieceKind.Bridge)
            {
                var count = Math.Max(1, (int)MathF.Ceiling((pieceEnd - pieceStart) / spacing));
                for (var k = 0; k <= count; k++)
                {
                    var at = path.At(pieceStart + ((pieceEnd - pieceStart) * k / count));
                    var top = at.Position - (Vector3.UnitY * DeckThickness);
                    var foot = ground?.HeightAt(top.X, top.Z) ?? 0f;
                    if (top.Y > foot)
                    {
                        pillars.Add(new BridgePillar(top, top.Y - foot + FootingDepth, at.Heading));
                    }
                }
            }

            pieceStart = pieceEnd;
        }

        return pillars;
    }

    static void AddEndCap(MeshBuilder walls, RoadSample s, RoadPieceKind kind, bool barriers, Vector3 outward, float groundHeight)
    {
        var outset = barriers ? BarrierThickness : 0f;
        var bottom = kind == RoadPieceKind.Bridge ? s.Position.Y - DeckThickness : groundHeight - FootingDepth;
        var left = Edge(s, -1f, outset);
        var right = Edge(s, 1f, outset);
        if (left.Y - bottom < 0.01f)
        {
            return;
        }

        var corners = Vector3.Dot(outward, s.Forward) > 0f
            ? (a: right with { Y = bottom }, b: left with { Y = bottom }, c: left, d: right)
            : (a: left with { Y = bottom }, b: right with { Y = bottom }, c: right, d: left);
        walls.Quad(corners.a, corners.b, corners.c, corners.d, outward);
    }

    static MeshData BuildMarkings(RoadPath path)
    {
        var lines = new MeshBuilder();
        var samples = path.Samples;
        for (var i = 0; i + 1 < samples.Count; i++)
        {
            var a = samples[i];
            var b = samples[i + 1];
            var up = SurfaceNormal(a, b);
            foreach (var side in Sides)
            {
                var inner = -EdgeLineInset - LineWidth;
                var outer = -EdgeLineInset;
                var aIn = Edge(a, side, inner) + (up * MarkingLift);
                var aOut = Edge(a, side, outer) + (up * MarkingLift);
                var bIn = Edge(b, side, inner) + (up * MarkingLift);
                var bOut = Edge(b, side, outer) + (up * MarkingLift);
                if (side > 0f)
                {
                    lines.Quad(aIn, aOut, bOut, bIn, up);
                }
                else
                {
                    lines.Quad(aOut, aIn, bIn, bOut, up);
                }
            }
        }

        // Centre dashes, resampled at most a metre apart so they follow curves.
        for (var start = DashGap / 2f; start + DashLength <= path.Length; start += DashLength + DashGap)
        {
            var pieces = (int)MathF.Ceiling(DashLength);
            for (var k = 0; k < pieces; k++)
            {
                var a = path.At(start + (DashLength * k / pieces));
                var b = path.At(start + (DashLength * (k + 1) / pieces));
                var up = SurfaceNormal(a, b);
                var half = LineWidth / 2f;
                lines.Quad(
                    a.Position - (a.Right * half) + (up * MarkingLift),
                    a.Position + (a.Right * half) + (up * MarkingLift),
                    b.Position + (b.Right * half) + (up * MarkingLift),
                    b.Position - (b.Right * half) + (up * MarkingLift),
                    up);
            }
        }

        return lines.Build();
    }

    /// <summary>A point on the edge of the surface: <paramref name="side"/> −1 left, +1 right, pushed <paramref name="outset"/> metres outwards.</summary>
    static Vector3 Edge(RoadSample s, float side, float outset) =>
        s.Position + (s.Right * (side * ((s.Width / 2f) + outset)));

    static Vector3 SurfaceNormal(RoadSample a, RoadSample b)
    {
        var along = b.Position - a.Position;
        var right = Vector3.Normalize(a.Right + b.Right);
        var normal = Vector3.Cross(right, along);
        return normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
    }

    /// <summary>Collects quads as two triangles each, with one normal per quad (flat shading).</summary>
    sealed class MeshBuilder
    {
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();
        readonly List<int> indices = new();

        /// <summary>A quad whose corners <paramref name="a"/>..<paramref name="d"/> run counter-clockwise seen from the <paramref name="normal"/> side.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            var first = positions.Count;
            positions.Add(a);
            positions.Add(b);
            positions.Add(c);
            positions.Add(d);
            for (var i = 0; i < 4; i++)
            {
                normals.Add(normal);
            }

            indices.Add(first);
            indices.Add(first + 1);
            indices.Add(first + 2);
            indices.Add(first);
            indices.Add(first + 2);
            indices.Add(first + 3);
        }

        public MeshData Build() => new(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }
}
