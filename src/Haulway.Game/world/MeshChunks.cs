using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>
/// Collects many small pieces of static geometry into one mesh per square of the ground,
/// <see cref="CellSize"/> metres on a side (the squares the renderer merges static geometry in), so a
/// level draws in a few calls per square and squares out of view are skipped whole. A square's mesh
/// is split once it holds <see cref="MaxVertices"/> vertices (the desktop draws indexed meshes of up to
/// 65,535). Call <see cref="EndItem"/> after each piece so a piece never straddles two meshes.
/// </summary>
internal sealed class MeshChunks
{
    public const float CellSize = 64f;

    public const int MaxVertices = 56_000;

    readonly string name;
    readonly Dictionary<(int X, int Z), MeshBuilder> open = new();
    readonly Dictionary<(int X, int Z), List<ShadowFootprint>> footprints = new();
    readonly List<((int X, int Z) Cell, Mesh Mesh, ShadowFootprint[] Footprints)> done = new();
    MeshBuilder? current;
    (int X, int Z) currentCell;

    public MeshChunks(string name) => this.name = name;

    /// <summary>The builder for a piece standing at <paramref name="at"/>; its colour and placement are the caller's to set.</summary>
    public MeshBuilder At(Vector3 at)
    {
        currentCell = CellOf(at);
        if (!open.TryGetValue(currentCell, out var b))
        {
            b = new MeshBuilder();
            open[currentCell] = b;
        }

        current = b;
        return b;
    }

    /// <summary>The square of the ground holding <paramref name="p"/>.</summary>
    public static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>The soft shadow the piece being built throws on the ground (call before <see cref="EndItem"/>).</summary>
    public void Footprint(ShadowFootprint footprint)
    {
        if (current == null)
        {
            throw new InvalidOperationException("a footprint belongs to a piece: call At first");
        }

        if (!footprints.TryGetValue(currentCell, out var list))
        {
            list = new List<ShadowFootprint>();
            footprints[currentCell] = list;
        }

        list.Add(footprint);
    }

    /// <summary>After <see cref="Finish"/>: the soft shadows of the pieces in each mesh it returned, in the same order.</summary>
    public List<ShadowFootprint[]> FinishedFootprints { get; } = new();

    public void EndItem()
    {
        if (current != null && current.VertexCount >= MaxVertices)
        {
            Flush(currentCell, current);
            open.Remove(currentCell);
        }

        current = null;
    }

    /// <summary>
    /// Adds a triangle list made of quads (four corners and six indices each, as the road meshes are),
    /// each quad going to the square of its middle, in <paramref name="colour"/>.
    /// </summary>
    public void AddQuads(MeshData data, Color colour) => AddQuads(data, _ => colour);

    /// <summary>As <see cref="AddQuads(MeshData, Color)"/>, each quad coloured by its normal.</summary>
    public void AddQuads(MeshData data, Func<Vector3, Color> colourOf)
    {
        var p = data.Positions;
        var n = data.Normals;
        var idx = data.Indices;
        for (var t = 0; t + 5 < idx.Length; t += 6)
        {
            var a = idx[t];
            var b = idx[t + 1];
            var c = idx[t + 2];
            var d = idx[t + 5];
            var builder = At((p[a] + p[c]) / 2f);
            builder.Transform = Matrix4x4.Identity;
            builder.Color = colourOf(n[a]);
            builder.AddQuad(p[a], p[b], p[c], p[d], n[a]);
            EndItem();
        }
    }

    /// <summary>The meshes built, one or more per square; the collector is empty afterwards.</summary>
    public List<Mesh> Finish()
    {
        foreach (var pair in open)
        {
            Flush(pair.Key, pair.Value);
        }

        open.Clear();
        done.Sort((x, y) => x.Cell.X != y.Cell.X ? x.Cell.X.CompareTo(y.Cell.X) : x.Cell.Z.CompareTo(y.Cell.Z));
        var meshes = new List<Mesh>(done.Count);
        FinishedFootprints.Clear();
        foreach (var (_, mesh, shadows) in done)
        {
            meshes.Add(mesh);
            FinishedFootprints.Add(shadows);
        }

        done.Clear();
        return meshes;
    }

    void Flush((int X, int Z) cell, MeshBuilder b)
    {
        var shadows = footprints.Remove(cell, out var list) ? list.ToArray() : Array.Empty<ShadowFootprint>();
        if (b.VertexCount > 0)
        {
            done.Add((cell, b.ToMesh($"{name} {cell.X},{cell.Z}"), shadows));
        }
    }
}
