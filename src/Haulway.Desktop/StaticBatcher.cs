using System.Numerics;
using System.Runtime.InteropServices;
using Haulway.Engine;
using Raylib_cs;
using EColor = Haulway.Engine.Color;
using EMaterial = Haulway.Engine.Material;
using RMesh = Raylib_cs.Mesh;

namespace Haulway.Desktop;

/// <summary>
/// Merges the static geometry (mesh renderers marked <see cref="MeshRenderer.Static"/>) into few large
/// world-space meshes: one per surface kind (texture, emission, lighting) and per 64-unit square of the
/// ground, so a level draws in a handful of calls and far squares can still be culled. Material colours
/// are baked into vertex colours. A lit square's mesh is cut into pieces of <see cref="PieceSize"/>
/// metres laid one after another, so the renderer can give each run of pieces only the lights that
/// reach it. Merged again when static geometry appears, disappears or changes, or when one of its
/// materials changes.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    const float CellSize = 64f;
    const int MaxVertices = 65000;

    /// <summary>The side of the pieces a lit square is drawn in (see <see cref="MeshPieces"/>).</summary>
    internal const float PieceSize = 16f;

    internal sealed class Batch
    {
        public RMesh Mesh;
        public Bounds Bounds;
        public EColor Emission;
        public bool Unlit;
        public Haulway.Engine.Texture2D? Texture;
        public EMaterial? TexturedMaterial;
        public int VertexCount;

        /// <summary>Where the mesh's pieces lie and which of its indices each draws, or null for a mesh drawn whole.</summary>
        public Piece[]? Pieces;
    }

    /// <summary>A piece of a batch: <paramref name="IndexCount"/> indices from <paramref name="FirstIndex"/>, inside <paramref name="Bounds"/>.</summary>
    internal readonly record struct Piece(int FirstIndex, int IndexCount, Bounds Bounds);

    readonly struct Key : IEquatable<Key>
    {
        public Key(EMaterial m, int cellX, int cellZ)
        {
            // Untextured surfaces merge across materials (their colour is baked); textured ones keep their material, whose offset may scroll.
            Material = m.MainTexture != null ? m : null;
            Emission = m.EmissionColor;
            Unlit = m.Unlit;
            CellX = cellX;
            CellZ = cellZ;
        }

        public readonly EMaterial? Material;
        public readonly EColor Emission;
        public readonly bool Unlit;
        public readonly int CellX;
        public readonly int CellZ;

        public bool Equals(Key o) => ReferenceEquals(Material, o.Material) && Emission == o.Emission && Unlit == o.Unlit && CellX == o.CellX && CellZ == o.CellZ;

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(Material, Emission, Unlit, CellX, CellZ);
    }

    /// <summary>
    /// Geometry being merged into one mesh. Its lists are reused from one mesh to the next and sized
    /// before they are filled, so merging a level neither grows them by doubling nor leaves a copy of
    /// each mesh's geometry behind for the collector.
    /// </summary>
    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color32> Colors = new();
        public readonly List<int> Indices = new();
        public Bounds Bounds;
        public bool Any;

        /// <summary>Empties the builder for a mesh of this many vertices and indices.</summary>
        public void Reset(int vertices, int indices)
        {
            Positions.Clear();
            Normals.Clear();
            Uv.Clear();
            Colors.Clear();
            Indices.Clear();
            Positions.EnsureCapacity(vertices);
            Normals.EnsureCapacity(vertices);
            Uv.EnsureCapacity(vertices);
            Colors.EnsureCapacity(vertices);
            Indices.EnsureCapacity(indices);
            Bounds = default;
            Any = false;
        }
    }

    /// <summary>The renderers one merged mesh is made of, in the order they are appended, and its size.</summary>
    sealed class Group
    {
        public Group(Key key) => Key = key;

        public readonly Key Key;
        public readonly List<(MeshRenderer Renderer, EColor Color, Bounds Bounds)> Members = new();
        public int Vertices;
        public int Indices;
    }

    readonly List<Batch> batches = new();
    readonly List<(EMaterial Material, int Version)> materials = new();
    readonly HashSet<Renderer> members = new(ReferenceEqualityComparer.Instance);
    int builtVersion = -1;

    public IReadOnlyList<Batch> Batches => batches;

    /// <summary>Number of renderers merged into the batches.</summary>
    public int MemberCount => members.Count;

    /// <summary>True when <paramref name="r"/> is drawn through a batch (not by itself).</summary>
    public bool Contains(Renderer r) => members.Contains(r);

    /// <summary>Merges again if static geometry or its materials changed since the last merge; true when it did.</summary>
    public bool Update()
    {
        var changed = builtVersion != RenderWorld.StaticVersion;
        if (!changed)
        {
            foreach (var (m, v) in materials)
            {
                if (m.Version != v)
                {
                    changed = true;
                    break;
                }
            }
        }

        if (changed)
        {
            Rebuild();
        }

        return changed;
    }

    void Rebuild()
    {
        builtVersion = RenderWorld.StaticVersion;
        Release();
        // First which renderers go into which mesh and how large each is, then each mesh filled and
        // uploaded in turn through one builder, so only one mesh's geometry is in memory at a time.
        var open = new Dictionary<Key, Group>();
        var seen = new HashSet<EMaterial>(ReferenceEqualityComparer.Instance);
        var renderers = RenderWorld.Renderers;
        var groups = new List<Group>();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Static: true } r || r.Mesh == null || r.LodGroup != null)
            {
                continue;
            }

            var material = r.SharedMaterial ?? DefaultMaterial;
            if (material.IsTransparent || r.Mesh.VertexCount == 0)
            {
                continue;
            }

            var bounds = r.Mesh.Bounds.Transform(r.Transform.LocalToWorld);
            // Something far wider than a square (fields out to the horizon) is a batch of its own: merged
            // into a square it would stretch that square's box over the level, so the square would never
            // be skipped out of view and every light would seem to reach it.
            var key = bounds.Size.X > CellSize * 2f || bounds.Size.Z > CellSize * 2f
                ? new Key(material, int.MinValue, members.Count)
                : new Key(material, (int)MathF.Floor(bounds.Center.X / CellSize), (int)MathF.Floor(bounds.Center.Z / CellSize));
            if (!open.TryGetValue(key, out var g) || g.Vertices + r.Mesh.VertexCount > MaxVertices)
            {
                if (g != null)
                {
                    groups.Add(g);
                }

                g = new Group(key);
                open[key] = g;
            }

            g.Members.Add((r, material.Color, bounds));
            g.Vertices += r.Mesh.VertexCount;
            g.Indices += r.Mesh.Triangles.Length;
            members.Add(r);
            r.IsVisible = true;
            if (seen.Add(material))
            {
                materials.Add((material, material.Version));
            }
        }

        groups.AddRange(open.Values);
        var b = new Builder();
        var merged = new Builder();
        foreach (var g in groups)
        {
            b.Reset(g.Vertices, g.Indices);
            foreach (var (r, color, bounds) in g.Members)
            {
                Append(b, r.Mesh!, r.Transform.LocalToWorld, color, bounds);
            }

            var positions = CollectionsMarshal.AsSpan(b.Positions);
            var normals = CollectionsMarshal.AsSpan(b.Normals);
            var uv = CollectionsMarshal.AsSpan(b.Uv);
            var colors = CollectionsMarshal.AsSpan(b.Colors);
            var indices = CollectionsMarshal.AsSpan(b.Indices);
            var key = g.Key;
            // A lit square is drawn in pieces, each given only the lights that reach it; a surface
            // wider than a square stays whole (it lies out past the level, where no lamp stands).
            if (!key.Unlit && key.CellX != int.MinValue)
            {
                AddPieces(key, MeshPieces.Split(positions, normals, uv, colors, indices, PieceSize, MaxVertices), merged);
            }
            else
            {
                Add(key, b.Bounds, positions, normals, uv, colors, indices, null);
            }
        }
    }

    /// <summary>The pieces one after another in as few meshes as hold them, each mesh knowing where each of its pieces' triangles are.</summary>
    void AddPieces(Key key, List<MeshPieces.Piece> pieces, Builder merged)
    {
        var runs = new List<Piece>();
        var first = 0;
        while (first < pieces.Count)
        {
            // The pieces that fit in one mesh, and its size.
            var vertices = 0;
            var indices = 0;
            var end = first;
            while (end < pieces.Count && (end == first || vertices + pieces[end].Positions.Count <= MaxVertices))
            {
                vertices += pieces[end].Positions.Count;
                indices += pieces[end].Indices.Count;
                end++;
            }

            merged.Reset(vertices, indices);
            runs.Clear();
            for (var p = first; p < end; p++)
            {
                var piece = pieces[p];
                var start = merged.Positions.Count;
                runs.Add(new Piece(merged.Indices.Count, piece.Indices.Count, piece.Bounds));
                merged.Positions.AddRange(piece.Positions);
                merged.Normals.AddRange(piece.Normals);
                merged.Uv.AddRange(piece.Uv);
                merged.Colors.AddRange(piece.Colors);
                foreach (var i in piece.Indices)
                {
                    merged.Indices.Add(start + i);
                }

                if (!merged.Any)
                {
                    merged.Bounds = piece.Bounds;
                    merged.Any = true;
                }
                else
                {
                    merged.Bounds.Encapsulate(piece.Bounds);
                }
            }

            if (merged.Positions.Count > 0)
            {
                Add(key, merged.Bounds, CollectionsMarshal.AsSpan(merged.Positions), CollectionsMarshal.AsSpan(merged.Normals), CollectionsMarshal.AsSpan(merged.Uv), CollectionsMarshal.AsSpan(merged.Colors), CollectionsMarshal.AsSpan(merged.Indices), runs.ToArray());
            }

            first = end;
        }
    }

    void Add(Key key, Bounds bounds, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> indices, Piece[]? pieces)
    {
        batches.Add(new Batch
        {
            Mesh = GpuCache.Upload(positions, normals, uv, colors, indices),
            Bounds = bounds,
            Emission = key.Emission,
            Unlit = key.Unlit,
            Texture = key.Material?.MainTexture,
            TexturedMaterial = key.Material,
            VertexCount = positions.Length,
            Pieces = pieces,
        });
    }

    static readonly EMaterial DefaultMaterial = new(EColor.White, "Default");

    static void Append(Builder b, Haulway.Engine.Mesh mesh, Matrix4x4 world, EColor color, Bounds bounds)
    {
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var flips = world.GetDeterminant() < 0f;
        var start = b.Positions.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var c = mesh.Colors;
        Color32 tint = color;
        for (var i = 0; i < v.Length; i++)
        {
            b.Positions.Add(Vector3.Transform(v[i], world));
            var nn = Vector3.TransformNormal(n[i], normalMatrix);
            b.Normals.Add(nn.LengthSquared() > 0f ? Vector3.Normalize(nn) : Vector3.UnitY);
            b.Uv.Add(uv[i]);
            b.Colors.Add(c == null ? tint : new Color32((byte)(c[i].R * tint.R / 255), (byte)(c[i].G * tint.G / 255), (byte)(c[i].B * tint.B / 255), 255));
        }

        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            b.Indices.Add(start + t[i]);
            b.Indices.Add(start + (flips ? t[i + 2] : t[i + 1]));
            b.Indices.Add(start + (flips ? t[i + 1] : t[i + 2]));
        }

        if (!b.Any)
        {
            b.Bounds = bounds;
            b.Any = true;
        }
        else
        {
            b.Bounds.Encapsulate(bounds);
        }
    }

    /// <summary>Unloads the merged meshes of a scene that goes; the next <see cref="Update"/> merges what is there then.</summary>
    public void ReleaseScene()
    {
        Release();
        builtVersion = -1;
    }

    void Release()
    {
        foreach (var b in batches)
        {
            Raylib.UnloadMesh(b.Mesh);
        }

        batches.Clear();
        materials.Clear();
        members.Clear();
    }

    public void Dispose() => Release();
}
