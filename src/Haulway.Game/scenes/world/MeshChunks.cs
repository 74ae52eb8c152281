using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.Scenes.World;

/// <summary>
/// Collects many small pieces of geometry into a few large meshes, starting a new mesh once one
/// holds <see cref="MaxVertices"/> vertices (the desktop draws indexed meshes of up to 65,535).
/// Call <see cref="EndItem"/> after each piece so a piece never straddles two meshes.
/// </summary>
internal sealed class MeshChunks
{
    public const int MaxVertices = 56_000;

    readonly string name;
    readonly List<Mesh> meshes = new();

    public MeshChunks(string name) => this.name = name;

    /// <summary>The builder the next piece goes into; its colour and placement are the caller's to set.</summary>
    public MeshBuilder Builder { get; private set; } = new();

    public bool IsEmpty => meshes.Count == 0 && Builder.VertexCount == 0;

    public void EndItem()
    {
        if (Builder.VertexCount >= MaxVertices)
        {
            Flush();
        }
    }

    /// <summary>The meshes built, in order; the collector is empty afterwards.</summary>
    public List<Mesh> Finish()
    {
        Flush();
        var done = new List<Mesh>(meshes);
        meshes.Clear();
        return done;
    }

    void Flush()
    {
        if (Builder.VertexCount == 0)
        {
            return;
        }

        meshes.Add(Builder.ToMesh(meshes.Count == 0 ? name : $"{name} {meshes.Count + 1}"));
        Builder = new MeshBuilder();
    }
}

/// <summary>Conversions from the content's triangle lists to engine meshes.</summary>
internal static class ContentMeshes
{
    /// <summary>An engine mesh of the triangle list, without colours (it takes the colour it is added with).</summary>
    public static Mesh ToMesh(MeshData data, string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(
            (Vector3[])data.Positions.Clone(),
            (Vector3[])data.Normals.Clone(),
            new Vector2[data.Positions.Length],
            (int[])data.Indices.Clone());
        return mesh;
    }

    /// <summary>Adds the triangle list to <paramref name="builder"/> in <paramref name="colour"/>, unmoved.</summary>
    public static void Add(MeshBuilder builder, MeshData data, Color colour)
    {
        if (data.Indices.Length == 0)
        {
            return;
        }

        builder.Transform = Matrix4x4.Identity;
        builder.Color = colour;
        builder.AddMesh(ToMesh(data, "part"));
    }
}
