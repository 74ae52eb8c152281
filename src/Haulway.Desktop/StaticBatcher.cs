using System.Numerics;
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
/// are baked into vertex colours. Merged again when static geometry appears, disappears or changes, or
/// when one of its materials changes.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    const float CellSize = 64f;
    const int MaxVertices = 65000;

    internal sealed class Batch
    {
        public RMesh Mesh;
        public Bounds Bounds;
        public EColor Emission;
        public bool Unlit;
        public Haulway.Engine.Texture2D? Texture;
        public EMaterial? TexturedMaterial;
        public int VertexCount;
    }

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

    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color32> Colors = new();
        public readonly List<int> Indices = new();
        public Bounds Bounds;
        public bool Any;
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

    /// <summary>Merges again if static geometry or its materials changed since the last merge.</summary>
    public void Update()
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
    }

    void Rebuild()
    {
        builtVersion = RenderWorld.StaticVersion;
        Release();
        var builders = new Dictionary<Key, Builder>();
        var open = new Dictionary<Key, Builder>();
        var seen = new HashSet<EMaterial>(ReferenceEqualityComparer.Instance);
        var renderers = RenderWorld.Renderers;
        var finished = new List<(Key Key, Builder Builder)>();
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

            var world = r.Transform.LocalToWorld;
            var bounds = r.Mesh.Bounds.Transform(world);
            // Something far wider than a square (fields out to the horizon) is a batch of its own: merged
            // into a square it would stretch that square's box over the level, so the square would never
            // be skipped out of view and every light would seem to reach it.
            var key = bounds.Size.X > CellSize * 2f || bounds.Size.Z > CellSize * 2f
                ? new Key(material, int.MinValue, members.Count)
                : new Key(material, (int)MathF.Floor(bounds.Center.X / CellSize), (int)MathF.Floor(bounds.Center.Z / CellSize));
            if (!open.TryGetValue(key, out var b) || b.Positions.Count + r.Mesh.VertexCount > MaxVertices)
            {
                if (b != null)
                {
                    finished.Add((key, b));
                }

                b = new Builder();
                open[key] = b;
            }

            Append(b, r.Mesh, world, material.Color, bounds);
            members.Add(r);
            r.IsVisible = true;
            if (seen.Add(material))
            {
                materials.Add((material, material.Version));
            }
        }

        foreach (var pair in open)
        {
            finished.Add((pair.Key, pair.Value));
        }

        foreach (var (key, b) in finished)
        {
            if (b.Positions.Count == 0)
            {
                continue;
            }

            var mesh = GpuCache.Upload(
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Positions),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Normals),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Uv),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Colors),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Indices));
            batches.Add(new Batch
            {
                Mesh = mesh,
                Bounds = b.Bounds,
                Emission = key.Emission,
                Unlit = key.Unlit,
                Texture = key.Material?.MainTexture,
                TexturedMaterial = key.Material,
                VertexCount = b.Positions.Count,
            });
        }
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
