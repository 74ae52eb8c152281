using System.Numerics;
using System.Runtime.InteropServices;
using Haulway.Engine;
using Raylib_cs;
using EMesh = Haulway.Engine.Mesh;
using ETexture = Haulway.Engine.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Haulway.Desktop;

/// <summary>
/// The GPU copies of engine meshes and textures: uploaded on first use, uploaded again when the engine
/// object's version changes, and released when unused for a while (so scene changes do not pile up
/// GPU memory). Lookups allocate nothing.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    const int EvictAfterFrames = 600;

    sealed class MeshEntry
    {
        public RMesh Mesh;
        public int Version;
        public int LastUsed;
    }

    sealed class TextureEntry
    {
        public RTexture Texture;
        public int Version;
        public int LastUsed;
    }

    readonly Dictionary<EMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ETexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> staleMeshes = new();
    readonly List<ETexture> staleTextures = new();
    int frame;

    public RTexture White { get; private set; }

    /// <summary>
    /// Keeps each uploaded mesh's geometry in memory beside its GPU buffers (a frame recording reads it
    /// back). Off by default: the engine keeps its own copy, and the GPU buffers are all that drawing needs.
    /// </summary>
    internal static bool KeepGeometryInMemory { get; set; }

    public GpuCache()
    {
        White = Texture(ProceduralTextures.White);
    }

    /// <summary>Call once per drawn frame.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % 300 != 0)
        {
            return;
        }

        Unload(EvictAfterFrames);
    }

    /// <summary>Meshes and textures held on the GPU now (the white texture among them).</summary>
    internal (int Meshes, int Textures) Held => (meshes.Count, textures.Count);

    /// <summary>
    /// Unloads every copy but the process-wide ones (the shared primitive meshes and the white texture),
    /// for a scene change: the old scene's meshes and pictures would otherwise stay resident beside the
    /// new scene's until they aged out. Whatever the next scene still draws is uploaded again on first use.
    /// </summary>
    public void ReleaseScene()
    {
        // Every copy was used at most 0 frames ago, so all but the process-wide ones go.
        Unload(-1);
    }

    /// <summary>Unloads the copies not used for more than <paramref name="idleFrames"/> frames, but the process-wide ones (the shared primitive meshes and the white texture).</summary>
    void Unload(int idleFrames)
    {
        foreach (var pair in meshes)
        {
            if (frame - pair.Value.LastUsed > idleFrames && !pair.Key.IsShared)
            {
                staleMeshes.Add(pair.Key);
            }
        }

        foreach (var m in staleMeshes)
        {
            Raylib.UnloadMesh(meshes[m].Mesh);
            meshes.Remove(m);
        }

        staleMeshes.Clear();
        foreach (var pair in textures)
        {
            if (frame - pair.Value.LastUsed > idleFrames && !ReferenceEquals(pair.Key, ProceduralTextures.White))
            {
                staleTextures.Add(pair.Key);
            }
        }

        foreach (var t in staleTextures)
        {
            Raylib.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }

        staleTextures.Clear();
    }

    public RMesh Mesh(EMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version)
            {
                return e.Mesh;
            }

            Raylib.UnloadMesh(e.Mesh);
        }
        else
        {
            e = new MeshEntry();
            meshes[mesh] = e;
        }

        e.Mesh = Upload(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Colors, mesh.Triangles);
        e.Version = mesh.Version;
        e.LastUsed = frame;
        return e.Mesh;
    }

    /// <summary>
    /// Copies geometry into a raylib mesh and uploads it. Up to 65,535 vertices the mesh is indexed (raylib's
    /// indices are 16-bit); above that the triangles are written out vertex by vertex.
    /// </summary>
    public static unsafe RMesh Upload(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> triangles)
    {
        var indexed = vertices.Length <= ushort.MaxValue;
        var count = indexed ? vertices.Length : triangles.Length;
        var m = new RMesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
        };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        var hasColors = colors.Length == vertices.Length && colors.Length > 0;
        if (hasColors)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        }

        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : triangles[i];
            var p = vertices[src];
            var n = normals[src];
            var t = uv[src];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            if (hasColors)
            {
                var c = colors[src];
                m.Colors[i * 4] = c.R;
                m.Colors[i * 4 + 1] = c.G;
                m.Colors[i * 4 + 2] = c.B;
                m.Colors[i * 4 + 3] = c.A;
            }
        }

        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
            for (var i = 0; i < triangles.Length; i++)
            {
                m.Indices[i] = (ushort)triangles[i];
            }
        }

        Raylib.UploadMesh(ref m, false);
        if (!KeepGeometryInMemory)
        {
            // Drawing reads the GPU buffers only; the indices stay, as they tell an indexed mesh from a plain one.
            Raylib.MemFree(m.Vertices);
            Raylib.MemFree(m.Normals);
            Raylib.MemFree(m.TexCoords);
            Raylib.MemFree(m.Colors);
            m.Vertices = null;
            m.Normals = null;
            m.TexCoords = null;
            m.Colors = null;
        }

        return m;
    }

    public unsafe RTexture Texture(ETexture texture)
    {
        if (textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == texture.Version)
            {
                return e.Texture;
            }

            fixed (Color32* p = texture.Pixels)
            {
                Raylib.UpdateTexture(e.Texture, p);
            }

            e.Version = texture.Version;
            return e.Texture;
        }

        e = new TextureEntry();
        fixed (Color32* p = texture.Pixels)
        {
            // Rows go up in memory exactly as the engine keeps them (row 0 at the bottom), which is
            // what texture coordinates with v up expect.
            var id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            e.Texture = new RTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        Raylib.SetTextureFilter(e.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Texture, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        e.Version = texture.Version;
        e.LastUsed = frame;
        textures[texture] = e;
        return e.Texture;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values)
        {
            Raylib.UnloadMesh(e.Mesh);
        }

        foreach (var e in textures.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        meshes.Clear();
        textures.Clear();
    }
}
