using System.Numerics;

namespace Haulway.Engine;

/// <summary>
/// Triangle geometry held on the CPU: positions, normals, texture coordinates, optional vertex
/// colours and a triangle index list (three indices per triangle, counter-clockwise seen from the
/// front). The desktop host uploads a mesh when it is first drawn and again after each change
/// (<see cref="Version"/>). Build meshes with <see cref="MeshBuilder"/> or take the shared primitives of
/// <see cref="PrimitiveMeshes"/>.
/// </summary>
public sealed class Mesh
{
    static readonly Vector3[] NoVectors = Array.Empty<Vector3>();

    Vector3[] vertices = NoVectors;
    Vector3[] normals = NoVectors;
    Vector2[] uv = Array.Empty<Vector2>();
    Color32[]? colors;
    int[] triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's own units. Do not change the array's contents; call <see cref="SetData"/>.</summary>
    public Vector3[] Vertices => vertices;

    public Vector3[] Normals => normals;

    public Vector2[] Uv => uv;

    /// <summary>Per-vertex colours, or null when the mesh has none (it then draws in its material's colour alone).</summary>
    public Color32[]? Colors => colors;

    public int[] Triangles => triangles;

    public int VertexCount => vertices.Length;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own units.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Rises with every change, so a drawing backend knows to upload the mesh again.</summary>
    public int Version { get; private set; }

    /// <summary>True for the engine's shared primitives, which refuse changes.</summary>
    public bool IsShared { get; internal set; }

    /// <summary>
    /// Replaces the geometry. Normals and texture coordinates must have one entry per vertex (colours
    /// too, when given); every index must name a vertex and the index count must be a multiple of three.
    /// </summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, Color32[]? colors = null)
    {
        if (IsShared)
        {
            throw new InvalidOperationException($"the mesh '{Name}' is a shared primitive; build a new mesh with MeshBuilder instead of changing it");
        }

        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uv);
        ArgumentNullException.ThrowIfNull(triangles);
        if (normals.Length != vertices.Length || uv.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
        {
            throw new ArgumentException($"mesh '{Name}': {vertices.Length} vertices need as many normals ({normals.Length}), texture coordinates ({uv.Length}) and colours ({colors?.Length.ToString() ?? "none"})");
        }

        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{Name}': {triangles.Length} indices is not a whole number of triangles");
        }

        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"mesh '{Name}': index {i} names no vertex (the mesh has {vertices.Length})");
            }
        }

        this.vertices = vertices;
        this.normals = normals;
        this.uv = uv;
        this.triangles = triangles;
        this.colors = colors;
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
