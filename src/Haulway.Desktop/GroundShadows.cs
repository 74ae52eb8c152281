using System.Numerics;
using System.Runtime.InteropServices;
using Haulway.Engine;
using Raylib_cs;
using EMesh = Haulway.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Haulway.Desktop;

/// <summary>
/// The shadows of everything that stands on the ground. By day, at quality levels with a shadow map,
/// the sun's map is drawn for the main view: the merged static casters (kept as plain position meshes
/// per square of the ground) and every moving caster near the view. Otherwise (lower levels, by night,
/// other views) each caster has a soft shadow on the ground: the static ones baked once into one mesh
/// of soft quads, the moving ones laid under their boxes each frame.
/// </summary>
internal sealed class GroundShadows : IDisposable
{
    /// <summary>How far from the eye the sun's shadows reach (metres); beyond, they fade out.</summary>
    public const float ShadowDistance = 70f;

    /// <summary>The area round the eye that is always covered, so the followed rig keeps its shadow when the camera looks away.</summary>
    public const float EyeRadius = 15f;

    /// <summary>A sun dimmer than this (its strongest channel) throws no shadow map: by night the lamps light the world.</summary>
    public const float MinimumSun = 0.5f;

    /// <summary>Alpha of a static object's soft shadow at its middle (most of it lies under the object, so it is darker than a rig's).</summary>
    public const byte BlobAlpha = 140;

    const float CellSize = 64f;
    const int MaxVertices = 65000;

    internal readonly struct Caster
    {
        public Caster(RMesh mesh, Bounds bounds)
        {
            Mesh = mesh;
            Bounds = bounds;
        }

        public readonly RMesh Mesh;
        public readonly Bounds Bounds;
    }

    readonly GpuCache gpu;
    readonly StaticBatcher batcher;
    readonly SunShadowMap map = new();
    readonly List<Caster> casters = new();
    RMesh blobs;
    bool hasBlobs;
    int builtVersion = -1;
    SunShadowFit fit;

    public GroundShadows(GpuCache gpu, StaticBatcher batcher)
    {
        this.gpu = gpu;
        this.batcher = batcher;
    }

    /// <summary>True when the last <see cref="RenderMap"/> drew a map the lit shader should use.</summary>
    public bool MapActive { get; private set; }

    public SunShadowFit Fit => fit;

    public SunShadowMap Map => map;

    /// <summary>Static casters' position meshes, one or more per square of the ground.</summary>
    public IReadOnlyList<Caster> StaticCasters => casters;

    /// <summary>Casters drawn into the map last time.</summary>
    public int CastersDrawn { get; private set; }

    /// <summary>Where this frame's draws are recorded, or null.</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>
    /// Whether a view with this quality level, sun strength and camera gets the sun's shadow map (else
    /// soft shadows): a map size above 0, a sun bright enough, and a perspective view of the world.
    /// </summary>
    public static bool WantsMap(QualityLevel quality, Vector3 sunColor, bool orthographic) =>
        quality.ShadowMapSize > 0 && !orthographic && MathF.Max(sunColor.X, MathF.Max(sunColor.Y, sunColor.Z)) >= MinimumSun;

    /// <summary>Rebuilds the static casters and soft shadows when the static geometry changed (after the batcher merged it).</summary>
    public void Update()
    {
        if (builtVersion == RenderWorld.StaticVersion)
        {
            return;
        }

        builtVersion = RenderWorld.StaticVersion;
        Release();
        var cells = new Dictionary<(int, int), (List<Vector3> P, List<int> I, Bounds B)>();
        var blobPositions = new List<Vector3>();
        var blobUv = new List<Vector2>();
        var renderers = RenderWorld.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { CastShadows: true, Mesh: { } mesh } r || !batcher.Contains(r))
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transform(world);
            var key = ((int)MathF.Floor(bounds.Center.X / CellSize), (int)MathF.Floor(bounds.Center.Z / CellSize));
            if (!cells.TryGetValue(key, out var cell) || cell.P.Count + mesh.VertexCount > MaxVertices)
            {
                if (cell.P != null)
                {
                    Finish(cell.P, cell.I, cell.B);
                }

                cell = (new List<Vector3>(), new List<int>(), bounds);
            }

            Append(cell.P, cell.I, mesh, world);
            cell.B.Encapsulate(bounds);
            cells[key] = cell;

            if (r.ShadowFootprints is { } footprints)
            {
                for (var f = 0; f < footprints.Count; f++)
                {
                    AddBlob(blobPositions, blobUv, ToWorld(footprints[f], world));
                }
            }
            else
            {
                AddBlob(blobPositions, blobUv, new ShadowFootprint(bounds.Center with { Y = bounds.Min.Y }, new Vector2(bounds.Extents.X, bounds.Extents.Z), 0f));
            }
        }

        foreach (var cell in cells.Values)
        {
            Finish(cell.P, cell.I, cell.B);
        }

        if (blobPositions.Count > 0)
        {
            var normals = new Vector3[blobPositions.Count];
            Array.Fill(normals, Vector3.UnitY);
            var colors = new Color32[blobPositions.Count];
            Array.Fill(colors, new Color32(0, 0, 0, BlobAlpha));
            var quads = new int[blobPositions.Count / 4 * 6];
            for (int q = 0, v = 0; q < quads.Length; q += 6, v += 4)
            {
                quads[q] = v;
                quads[q + 1] = v + 1;
                quads[q + 2] = v + 2;
                quads[q + 3] = v;
                quads[q + 4] = v + 2;
                quads[q + 5] = v + 3;
            }

            blobs = GpuCache.Upload(CollectionsMarshal.AsSpan(blobPositions), normals, CollectionsMarshal.AsSpan(blobUv), colors, quads);
            hasBlobs = true;
        }
    }

    /// <summary>A footprint given in a renderer's own space (like its mesh), placed in the world by the renderer's <paramref name="world"/> matrix (turned about +Y only).</summary>
    internal static ShadowFootprint ToWorld(ShadowFootprint f, Matrix4x4 world)
    {
        var axis = Vector3.TransformNormal(Vector3.UnitX, world);
        var turn = MathF.Atan2(-axis.Z, axis.X) * 180f / MathF.PI;
        var scale = new Vector2(new Vector2(axis.X, axis.Z).Length(), Vector3.TransformNormal(Vector3.UnitZ, world).Length());
        return new ShadowFootprint(Vector3.Transform(f.Center, world), f.HalfSize * scale, f.Yaw + turn);
    }

    /// <summary>
    /// The corners of a soft shadow, lying just above the ground so it does not flicker against it,
    /// a quarter larger than the footprint so its soft edge reaches past the object.
    /// </summary>
    internal static void BlobCorners(ShadowFootprint f, Span<Vector3> corners)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f.Yaw * MathF.PI / 180f);
        var ax = Vector3.Transform(new Vector3(f.HalfSize.X * 1.25f, 0f, 0f), turn);
        var az = Vector3.Transform(new Vector3(0f, 0f, f.HalfSize.Y * 1.25f), turn);
        var c = f.Center + new Vector3(0f, 0.07f, 0f);
        corners[0] = c - ax + az;
        corners[1] = c + ax + az;
        corners[2] = c + ax - az;
        corners[3] = c - ax - az;
    }

    static void AddBlob(List<Vector3> positions, List<Vector2> uv, ShadowFootprint f)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        BlobCorners(f, corners);
        positions.Add(corners[0]);
        positions.Add(corners[1]);
        positions.Add(corners[2]);
        positions.Add(corners[3]);
        uv.Add(new Vector2(0f, 0f));
        uv.Add(new Vector2(1f, 0f));
        uv.Add(new Vector2(1f, 1f));
        uv.Add(new Vector2(0f, 1f));
    }

    static void Append(List<Vector3> positions, List<int> indices, EMesh mesh, Matrix4x4 world)
    {
        var flips = world.GetDeterminant() < 0f;
        var start = positions.Count;
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            positions.Add(Vector3.Transform(v[i], world));
        }

        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            indices.Add(start + t[i]);
            indices.Add(start + (flips ? t[i + 2] : t[i + 1]));
            indices.Add(start + (flips ? t[i + 1] : t[i + 2]));
        }
    }

    void Finish(List<Vector3> positions, List<int> indices, Bounds bounds)
    {
        if (positions.Count == 0)
        {
            return;
        }

        var zeros = new Vector3[positions.Count];
        var uv = new Vector2[positions.Count];
        var mesh = GpuCache.Upload(CollectionsMarshal.AsSpan(positions), zeros, uv, ReadOnlySpan<Color32>.Empty, CollectionsMarshal.AsSpan(indices));
        casters.Add(new Caster(mesh, bounds));
    }

    /// <summary>
    /// Draws the sun's map for a perspective view, or returns false (and draws nothing) when the view
    /// gets soft shadows instead. Call outside the view's scissor and viewport.
    /// </summary>
    public bool RenderMap(Camera cam, Vector3 sunDirection, Vector3 sunColor, float aspect, float near, float far)
    {
        MapActive = false;
        var quality = QualitySettings.Current;
        if (!WantsMap(quality, sunColor, cam.Orthographic) || !map.Ensure(quality.ShadowMapSize))
        {
            return false;
        }

        var t = cam.Transform;
        var eye = t.Position;
        fit = SunShadowFit.Fit(eye, t.Forward, cam.FieldOfView, aspect, near, MathF.Min(ShadowDistance, far), sunDirection, eye, EyeRadius, map.Size);
        map.Begin(fit);
        Recording?.Add(new DrawOp { Kind = DrawOpKind.BeginShadowMap, A = new Vector4(fit.HalfSize, fit.Depth, map.Size, 0f), Matrix = fit.View });
        var drawn = 0;
        for (var i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (fit.Overlaps(c.Bounds))
            {
                Draw(c.Mesh, Matrix4x4.Identity);
                drawn++;
            }
        }

        var renderers = RenderWorld.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { CastShadows: true, Mesh: { } mesh } r || batcher.Contains(r) || !SceneRenderer.Drawn(cam, r))
            {
                continue;
            }

            if (r.SharedMaterial is { IsTransparent: true })
            {
                continue;
            }

            var world = Physics.GetRenderMatrix(r.Transform);
            if (fit.Overlaps(mesh.Bounds.Transform(world)))
            {
                Draw(gpu.Mesh(mesh), world.ToRaylib());
                drawn++;
            }
        }

        map.End();
        Recording?.Add(new DrawOp { Kind = DrawOpKind.EndShadowMap });
        CastersDrawn = drawn;
        MapActive = true;
        return true;
    }

    void Draw(RMesh mesh, Matrix4x4 transform)
    {
        map.Draw(mesh, transform);
        if (Recording != null)
        {
            Recording.Add(new DrawOp { Kind = DrawOpKind.DepthMesh, Mesh = Recording.MeshNumber(mesh), Matrix = transform });
        }
    }

    /// <summary>The static casters' soft shadows, drawn with <paramref name="material"/> (its texture set to the soft disc); false when there are none.</summary>
    public unsafe bool DrawStaticBlobs(Raylib_cs.Material material)
    {
        if (!hasBlobs)
        {
            return false;
        }

        var albedo = &material.Maps[(int)MaterialMapIndex.Albedo];
        var texture = gpu.Texture(ProceduralTextures.SoftCircle);
        albedo->Texture = texture;
        albedo->Color = new Raylib_cs.Color(255, 255, 255, 255);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(blobs, material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (Recording != null)
        {
            Recording.Add(new DrawOp { Kind = DrawOpKind.Mesh, Mesh = Recording.MeshNumber(blobs), Matrix = Matrix4x4.Identity, Color = albedo->Color, Texture = Recording.TextureNumber(texture), Flag = true });
        }

        return true;
    }

    void Release()
    {
        foreach (var c in casters)
        {
            Raylib.UnloadMesh(c.Mesh);
        }

        casters.Clear();
        if (hasBlobs)
        {
            Raylib.UnloadMesh(blobs);
            hasBlobs = false;
        }
    }

    public void Dispose()
    {
        Release();
        map.Dispose();
    }
}
