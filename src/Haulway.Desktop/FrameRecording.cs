using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Haulway.Desktop;

/// <summary>What one recorded draw does.</summary>
internal enum DrawOpKind : byte
{
    /// <summary>Clear colour and depth inside <see cref="DrawOp.Rect"/>.</summary>
    Clear,
    ClearDepth,

    /// <summary>Start a 3D view: viewport <see cref="DrawOp.Rect"/> (framebuffer pixels), frustum or ortho box in <see cref="DrawOp.A"/> and <see cref="DrawOp.B"/>, view matrix in <see cref="DrawOp.Matrix"/>.</summary>
    BeginView,
    EndView,
    Mesh,

    /// <summary>A mesh drawn into depth only (colour writes off).</summary>
    DepthMesh,
    GradientV,
    Rect,
    Rounded,
    RoundedLines,
    Lines,
    Line,
    Texture,
    Glyph,

    /// <summary>Immediate-mode primitives (<see cref="DrawOp.Mode"/> quads or triangles) from <see cref="FrameRecording.Vertices"/>.</summary>
    Primitives,
    Scissor,
    NoScissor,

    /// <summary>What follows is drawn off screen, until <see cref="SmoothEnd"/> copies it to the window with its edges smoothed.</summary>
    SmoothBegin,
    SmoothEnd,

    /// <summary>Start drawing into a sun's shadow map: half its side, its depth, its texels and which map and how (<see cref="ShadowMapPass"/>) in <see cref="DrawOp.A"/>, the sun's view (row vectors) in <see cref="DrawOp.Matrix"/>; its casters follow as <see cref="DepthMesh"/>.</summary>
    BeginShadowMap,
    EndShadowMap,

    /// <summary>The held map of the static casters copied into the map the lit shader reads: the texels of <see cref="DrawOp.Rect"/>, the maps' side in <see cref="DrawOp.A"/>.Z.</summary>
    CopyShadowMap,

    /// <summary>Part of a mesh, as the merged scenery draws its pieces: <see cref="DrawOp.Count"/> indices from <see cref="DrawOp.First"/>, with the transform, tint and texture of a <see cref="Mesh"/>.</summary>
    MeshRun,
}

/// <summary>Which sun's map a <see cref="DrawOpKind.BeginShadowMap"/> draws into (its <see cref="DrawOp.A"/>.W).</summary>
internal static class ShadowMapPass
{
    /// <summary>The held map of the static casters, cleared first.</summary>
    public const float Held = 1f;

    /// <summary>The map the lit shader reads, drawn over what it holds (the copy of the held map).</summary>
    public const float Over = 2f;

    /// <summary>The map the lit shader reads, cleared first and drawn with the static casters and the moving ones (no held map is kept).</summary>
    public const float Whole = 3f;
}

/// <summary>One recorded draw; which fields mean what depends on <see cref="Kind"/>.</summary>
internal struct DrawOp
{
    public DrawOpKind Kind;
    public Rectangle Rect;
    public Rectangle Source;
    public Vector4 A;
    public Vector4 B;
    public Matrix4x4 Matrix;
    public RColor Color;
    public RColor Color2;
    public int Mesh;
    public uint Texture;
    public int Mode;
    public int Blend;
    public int First;
    public int Count;
    public bool Flag;
}

/// <summary>One vertex of an immediate-mode primitive.</summary>
internal readonly record struct DrawVertex(Vector3 Position, Vector2 Uv, RColor Color);

/// <summary>
/// Every draw of one frame as the renderer issued it (3D views, meshes with their transforms and
/// tints, the UI's shapes, glyphs and textures), saved with the meshes' geometry and the textures'
/// pixels so another program can draw exactly the same work. Used to measure the renderer against a
/// plain loop over the same draws; the game records nothing unless asked.
/// </summary>
internal sealed class FrameRecording
{
    /// <summary>2: the merged scenery is recorded run by run as it is drawn (<see cref="DrawOpKind.MeshRun"/>), no longer as its whole mesh.</summary>
    const int FormatVersion = 2;

    public List<DrawOp> Ops { get; } = new();

    public List<DrawVertex> Vertices { get; } = new();

    /// <summary>The meshes drawn, by index; while recording they are the renderer's own.</summary>
    public List<RMesh> Meshes { get; } = new();

    /// <summary>Textures drawn from, by the recording's texture numbers.</summary>
    public List<Texture2D> Textures { get; } = new();

    readonly Dictionary<uint, int> meshIndex = new();
    readonly Dictionary<uint, int> textureIndex = new();
    int primitiveStart = -1;
    DrawOp pending;

    public void Add(in DrawOp op) => Ops.Add(op);

    public int MeshNumber(RMesh mesh)
    {
        if (!meshIndex.TryGetValue(mesh.VaoId, out var i))
        {
            i = Meshes.Count;
            meshIndex[mesh.VaoId] = i;
            Meshes.Add(mesh);
        }

        return i;
    }

    public uint TextureNumber(Texture2D texture)
    {
        if (!textureIndex.TryGetValue(texture.Id, out var i))
        {
            i = Textures.Count;
            textureIndex[texture.Id] = i;
            Textures.Add(texture);
        }

        return (uint)i;
    }

    public void BeginPrimitives(int mode, Texture2D texture, int blend, bool cull)
    {
        primitiveStart = Vertices.Count;
        pending = new DrawOp { Kind = DrawOpKind.Primitives, Mode = mode, Texture = TextureNumber(texture), Blend = blend, Flag = cull };
    }

    public void Vertex(Vector3 p, Vector2 uv, RColor c) => Vertices.Add(new DrawVertex(p, uv, c));

    public void EndPrimitives()
    {
        pending.First = primitiveStart;
        pending.Count = Vertices.Count - primitiveStart;
        Ops.Add(pending);
        primitiveStart = -1;
    }

    /// <summary>Writes the recording into <paramref name="folder"/>: draws.bin and one PNG per texture. Needs the window that drew it.</summary>
    public unsafe void Save(string folder)
    {
        Directory.CreateDirectory(folder);
        for (var i = 0; i < Textures.Count; i++)
        {
            var image = Raylib.LoadImageFromTexture(Textures[i]);
            Raylib.ExportImage(image, Path.Combine(folder, $"texture{i}.png"));
            Raylib.UnloadImage(image);
        }

        using var w2 = new BinaryWriter(File.Create(Path.Combine(folder, "draws.bin")));
        w2.Write(FormatVersion);
        w2.Write(Textures.Count);
        w2.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w2.Write(m.VertexCount);
            w2.Write(m.TriangleCount);
            w2.Write(m.Colors != null);
            w2.Write(m.Indices != null);
            w2.Write(new ReadOnlySpan<byte>(m.Vertices, m.VertexCount * 12));
            w2.Write(new ReadOnlySpan<byte>(m.Normals, m.VertexCount * 12));
            w2.Write(new ReadOnlySpan<byte>(m.TexCoords, m.VertexCount * 8));
            if (m.Colors != null)
            {
                w2.Write(new ReadOnlySpan<byte>(m.Colors, m.VertexCount * 4));
            }

            if (m.Indices != null)
            {
                w2.Write(new ReadOnlySpan<byte>(m.Indices, m.TriangleCount * 6));
            }
        }

        w2.Write(Vertices.Count);
        foreach (var v in Vertices)
        {
            WriteVector(w2, v.Position);
            w2.Write(v.Uv.X);
            w2.Write(v.Uv.Y);
            WriteColor(w2, v.Color);
        }

        w2.Write(Ops.Count);
        foreach (var op in Ops)
        {
            w2.Write((byte)op.Kind);
            WriteRect(w2, op.Rect);
            WriteRect(w2, op.Source);
            WriteVector4(w2, op.A);
            WriteVector4(w2, op.B);
            var m = op.Matrix;
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 })
            {
                w2.Write(f);
            }

            WriteColor(w2, op.Color);
            WriteColor(w2, op.Color2);
            w2.Write(op.Mesh);
            w2.Write(op.Texture);
            w2.Write(op.Mode);
            w2.Write(op.Blend);
            w2.Write(op.First);
            w2.Write(op.Count);
            w2.Write(op.Flag);
        }
    }

    /// <summary>
    /// Reads a recording saved by <see cref="Save"/>; meshes are uploaded and textures loaded, so it needs a
    /// window. A recording of another format, or with a draw that reaches past its meshes, is refused
    /// (<see cref="InvalidDataException"/>) with what it loaded already unloaded again.
    /// </summary>
    public static FrameRecording Load(string folder, out Texture2D[] textures)
    {
        var rec = new FrameRecording();
        var loaded = new List<Texture2D>();
        try
        {
            Read(rec, folder, loaded);
        }
        catch
        {
            foreach (var m in rec.Meshes)
            {
                Raylib.UnloadMesh(m);
            }

            foreach (var t in loaded)
            {
                Raylib.UnloadTexture(t);
            }

            throw;
        }

        textures = loaded.ToArray();
        return rec;
    }

    static unsafe void Read(FrameRecording rec, string folder, List<Texture2D> textures)
    {
        using var r = new BinaryReader(File.OpenRead(Path.Combine(folder, "draws.bin")));
        var version = r.ReadInt32();
        if (version != FormatVersion)
        {
            throw new InvalidDataException($"{folder}: recorded in format {version}, this build reads format {FormatVersion}: record it again");
        }

        var textureCount = r.ReadInt32();
        for (var i = 0; i < textureCount; i++)
        {
            var texture = Raylib.LoadTexture(Path.Combine(folder, $"texture{i}.png"));
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            textures.Add(texture);
        }

        var meshCount = r.ReadInt32();
        for (var i = 0; i < meshCount; i++)
        {
            var m = new RMesh { VertexCount = r.ReadInt32(), TriangleCount = r.ReadInt32() };
            var colors = r.ReadBoolean();
            var indices = r.ReadBoolean();
            m.Vertices = (float*)Read(r, m.VertexCount * 12);
            m.Normals = (float*)Read(r, m.VertexCount * 12);
            m.TexCoords = (float*)Read(r, m.VertexCount * 8);
            if (colors)
            {
                m.Colors = Read(r, m.VertexCount * 4);
            }

            if (indices)
            {
                m.Indices = (ushort*)Read(r, m.TriangleCount * 6);
            }

            Raylib.UploadMesh(ref m, false);
            rec.Meshes.Add(m);
        }

        var vertexCount = r.ReadInt32();
        for (var i = 0; i < vertexCount; i++)
        {
            rec.Vertices.Add(new DrawVertex(ReadVector(r), new Vector2(r.ReadSingle(), r.ReadSingle()), ReadColor(r)));
        }

        var opCount = r.ReadInt32();
        for (var i = 0; i < opCount; i++)
        {
            var op = new DrawOp { Kind = (DrawOpKind)r.ReadByte(), Rect = ReadRect(r), Source = ReadRect(r), A = ReadVector4(r), B = ReadVector4(r) };
            op.Matrix = new Matrix4x4(
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            op.Color = ReadColor(r);
            op.Color2 = ReadColor(r);
            op.Mesh = r.ReadInt32();
            op.Texture = r.ReadUInt32();
            op.Mode = r.ReadInt32();
            op.Blend = r.ReadInt32();
            op.First = r.ReadInt32();
            op.Count = r.ReadInt32();
            op.Flag = r.ReadBoolean();
            if (Problem(op, rec, textureCount) is string problem)
            {
                throw new InvalidDataException($"{folder}: draw {i}: {problem}");
            }

            rec.Ops.Add(op);
        }
    }

    /// <summary>Why a loaded draw cannot be replayed (a mesh, texture or vertices the recording does not hold, indices past a mesh's end), or null.</summary>
    static unsafe string? Problem(in DrawOp op, FrameRecording rec, int textureCount)
    {
        if (op.Kind is DrawOpKind.Mesh or DrawOpKind.MeshRun or DrawOpKind.Texture or DrawOpKind.Primitives && (op.Texture >= textureCount))
        {
            return $"texture {op.Texture} is not in the recording ({textureCount} textures)";
        }

        if (op.Kind == DrawOpKind.Primitives && (op.First < 0 || op.Count < 0 || op.Count > rec.Vertices.Count - op.First))
        {
            return $"{op.Count} vertices from {op.First} do not lie inside the recording's {rec.Vertices.Count}";
        }

        if (op.Kind is not (DrawOpKind.Mesh or DrawOpKind.DepthMesh or DrawOpKind.MeshRun))
        {
            return null;
        }

        if (op.Mesh < 0 || op.Mesh >= rec.Meshes.Count)
        {
            return $"mesh {op.Mesh} is not in the recording ({rec.Meshes.Count} meshes)";
        }

        var m = rec.Meshes[op.Mesh];
        var indices = m.Indices == null ? 0 : m.TriangleCount * 3;
        return op.Kind == DrawOpKind.MeshRun && (op.First < 0 || op.Count < 0 || op.Count > indices - op.First)
            ? $"a run of {op.Count} indices from {op.First} does not lie inside mesh {op.Mesh}'s {indices}"
            : null;
    }

    static unsafe byte* Read(BinaryReader r, int bytes)
    {
        var p = (byte*)Raylib.MemAlloc((uint)Math.Max(bytes, 1));
        r.BaseStream.ReadExactly(new Span<byte>(p, bytes));
        return p;
    }

    static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    static void WriteVector4(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    static void WriteRect(BinaryWriter w, Rectangle v) => WriteVector4(w, new Vector4(v.X, v.Y, v.Width, v.Height));

    static void WriteColor(BinaryWriter w, RColor c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static Vector4 ReadVector4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static Rectangle ReadRect(BinaryReader r)
    {
        var v = ReadVector4(r);
        return new Rectangle(v.X, v.Y, v.Z, v.W);
    }

    static RColor ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}
