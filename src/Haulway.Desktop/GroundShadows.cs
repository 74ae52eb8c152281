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
/// The sun's box is drawn with room to spare (<see cref="HoldSlack"/>), and the static casters' depth
/// goes into a map of its own, the held map, only when the view has moved or turned out of that room.
/// The map the lit shader reads is the held map with the moving casters drawn over it: each frame the
/// part of it that last frame's moving casters covered is copied back from the held map and they are
/// drawn where they are now; when none of them moved, last frame's map is used as it stands.
/// Until a moving caster first moves (a menu's or garage's fixed view, where nothing does), no held map is
/// kept: the static and moving casters are drawn straight into the map the shader reads, which gives the
/// same depth, and the held map's memory is only taken when it starts to pay.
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

    /// <summary>How far (metres) the view's sphere may move inside the sun's box before the static casters are drawn again.</summary>
    public const float HoldSlack = 10f;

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
    readonly SunShadowMap held = new();
    readonly List<Caster> casters = new();
    readonly List<Bounds> stillBounds = new();
    readonly ShadowReceivers receivers = new();
    bool stillSwept;
    RMesh blobs;
    bool hasBlobs;
    int builtVersion = -1;
    SunShadowFit fit;

    // What the maps hold: the box they were drawn for and the moving casters (mesh and transform) drawn
    // into the map the shader reads (when mapValid); a held map, when kept, holds the same box.
    bool mapValid;
    RMesh[] movers = new RMesh[32];
    Matrix4x4[] moverTransforms = new Matrix4x4[32];
    int moverCount;
    RMesh[] drawnMovers = new RMesh[32];
    Matrix4x4[] drawnTransforms = new Matrix4x4[32];
    int drawnCount;

    // The texels of the read map that the moving casters were drawn over, and those they cover this
    // frame: a few rectangles (x0, y0, x1, y1), casters whose rectangles touch sharing one.
    const int MaxDirty = 16;
    int[] dirty = new int[MaxDirty * 4];
    int dirtyCount;
    int[] nextDirty = new int[MaxDirty * 4];
    int nextDirtyCount;

    public GroundShadows(GpuCache gpu, StaticBatcher batcher)
    {
        this.gpu = gpu;
        this.batcher = batcher;
    }

    /// <summary>True when the last <see cref="RenderMap"/> drew a map the lit shader should use.</summary>
    public bool MapActive { get; private set; }

    public SunShadowFit Fit => fit;

    public SunShadowMap Map => map;

    /// <summary>Which surfaces the map the lit shader reads can shade (valid while <see cref="MapActive"/>).</summary>
    public ShadowReceivers Receivers => receivers;

    /// <summary>
    /// How far a surface is moved before it is compared with the map: along its normal (metres, a
    /// texel and a half, so a surface never shadows itself) and towards the sun (map depth, 2 cm).
    /// </summary>
    public Vector2 Bias => new(fit.TexelSize * 1.5f, 0.02f / fit.Depth);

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
        mapValid = false;
        stillSwept = false;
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

            var firstIndex = cell.I.Count;
            Append(cell.P, cell.I, mesh, world);
            cell.B.Encapsulate(bounds);
            ShadowReceivers.Clusters(CollectionsMarshal.AsSpan(cell.P), CollectionsMarshal.AsSpan(cell.I)[firstIndex..], stillBounds);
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
    /// Readies the sun's map for a perspective view, or returns false (and draws nothing) when the view
    /// gets soft shadows instead. Call outside the view's scissor and viewport.
    /// </summary>
    public bool RenderMap(Camera cam, Vector3 sunDirection, Vector3 sunColor, float aspect, float near, float far)
    {
        MapActive = false;
        var quality = QualitySettings.Current;
        if (quality.ShadowMapSize == 0)
        {
            // A level without the map gives back the memory of both maps (the size check below
            // has them drawn afresh should a level with a map come back).
            map.Release();
            held.Release();
        }

        if (!WantsMap(quality, sunColor, cam.Orthographic))
        {
            return false;
        }

        var size = map.Size;
        if (!map.Ensure(quality.ShadowMapSize))
        {
            return false;
        }

        if (map.Size != size)
        {
            // A new side: the held map (if one was kept) is let go with the old one and made again when a caster moves.
            held.Release();
            mapValid = false;
        }

        var t = cam.Transform;
        var eye = t.Position;
        var distance = MathF.Min(ShadowDistance, far);
        var view = SunShadowFit.Fit(eye, t.Forward, cam.FieldOfView, aspect, near, distance, sunDirection, eye, EyeRadius, map.Size);
        var redraw = !mapValid || !fit.Holds(view);
        if (redraw)
        {
            fit = SunShadowFit.Fit(eye, t.Forward, cam.FieldOfView, aspect, near, distance, sunDirection, eye, EyeRadius, map.Size, HoldSlack);
            BeginReceivers();
        }

        GatherMovers(cam);
        var work = WorkFor(redraw, held.Size != 0, !MoversAsDrawn());
        if (work == ShadowMapWork.Held && held.Size == 0 && !held.Ensure(map.Size))
        {
            // No held map to be had: the map is drawn whole each time instead.
            work = ShadowMapWork.Whole;
        }

        if (work != ShadowMapWork.None)
        {
            if (work == ShadowMapWork.Held)
            {
                DrawHeld();
                Copy(0, 0, map.Size, map.Size);
            }
            else if (work == ShadowMapWork.Dirty)
            {
                for (var i = 0; i < dirtyCount * 4; i += 4)
                {
                    Copy(dirty[i], dirty[i + 1], dirty[i + 2], dirty[i + 3]);
                }
            }

            var whole = work == ShadowMapWork.Whole;
            map.Begin(fit, whole);
            Recording?.Add(new DrawOp { Kind = DrawOpKind.BeginShadowMap, A = new Vector4(fit.HalfSize, fit.Depth, map.Size, whole ? ShadowMapPass.Whole : ShadowMapPass.Over), Matrix = fit.View });
            if (whole)
            {
                DrawStill(map);
            }

            for (var i = 0; i < moverCount; i++)
            {
                Draw(map, movers[i], moverTransforms[i]);
            }

            map.End();
            Recording?.Add(new DrawOp { Kind = DrawOpKind.EndShadowMap });
            (movers, drawnMovers) = (drawnMovers, movers);
            (moverTransforms, drawnTransforms) = (drawnTransforms, moverTransforms);
            drawnCount = moverCount;
            (dirty, nextDirty) = (nextDirty, dirty);
            dirtyCount = nextDirtyCount;
            mapValid = true;
        }

        MapActive = true;
        return true;
    }

    /// <summary>
    /// What the maps need this frame: nothing when the box still serves and no moving caster moved; the
    /// read map drawn whole on a new box while no held map is kept (nothing has moved yet); otherwise the
    /// held map (drawn on a new box, or made the first time a caster moves) copied whole, or only the
    /// places last frame's moving casters covered copied back from it, before the moving casters are drawn.
    /// </summary>
    internal static ShadowMapWork WorkFor(bool newBox, bool heldKept, bool moversMoved) =>
        (newBox, heldKept, moversMoved) switch
        {
            (false, _, false) => ShadowMapWork.None,
            (true, false, _) => ShadowMapWork.Whole,
            (true, true, _) or (false, false, true) => ShadowMapWork.Held,
            (false, true, true) => ShadowMapWork.Dirty,
        };

    /// <summary>The static casters whose shadows can reach the box, into the held map.</summary>
    void DrawHeld()
    {
        held.Begin(fit);
        Recording?.Add(new DrawOp { Kind = DrawOpKind.BeginShadowMap, A = new Vector4(fit.HalfSize, fit.Depth, held.Size, ShadowMapPass.Held), Matrix = fit.View });
        DrawStill(held);
        held.End();
        Recording?.Add(new DrawOp { Kind = DrawOpKind.EndShadowMap });
    }

    /// <summary>The static casters whose shadows can reach the box, into <paramref name="target"/> (between its Begin and End).</summary>
    void DrawStill(SunShadowMap target)
    {
        for (var i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (fit.Overlaps(c.Bounds))
            {
                Draw(target, c.Mesh, Matrix4x4.Identity);
            }
        }
    }

    /// <summary>Readies the receivers for a newly fitted box (before this frame's moving casters are added).</summary>
    void BeginReceivers()
    {
        if (!stillSwept || receivers.SweptSun != fit.Sun)
        {
            receivers.SweepStill(stillBounds, fit.Sun, LowestSurface());
            stillSwept = true;
        }

        receivers.Begin(fit, Bias.X);
    }

    /// <summary>A little below the lowest merged surface: the still shadows are followed down to there.</summary>
    float LowestSurface()
    {
        var lowest = 0f;
        var batches = batcher.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            lowest = MathF.Min(lowest, batches[i].Bounds.Min.Y);
        }

        return lowest - 1f;
    }

    /// <summary>The moving casters whose shadows can reach the box this frame, with where they are.</summary>
    void GatherMovers(Camera cam)
    {
        moverCount = 0;
        nextDirtyCount = 0;
        receivers.ClearMoving();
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
            var bounds = mesh.Bounds.Transform(world);
            if (!fit.Overlaps(bounds))
            {
                continue;
            }

            AddDirty(bounds);
            receivers.AddMoving(bounds);

            if (moverCount == movers.Length)
            {
                Array.Resize(ref movers, movers.Length * 2);
                Array.Resize(ref moverTransforms, moverTransforms.Length * 2);
                Array.Resize(ref drawnMovers, Math.Max(drawnMovers.Length, movers.Length));
                Array.Resize(ref drawnTransforms, Math.Max(drawnTransforms.Length, movers.Length));
            }

            movers[moverCount] = gpu.Mesh(mesh);
            moverTransforms[moverCount] = world.ToRaylib();
            moverCount++;
        }
    }

    /// <summary>Adds the texels <paramref name="bounds"/> covers in the map (a texel more each way for the filtering) to this frame's rectangles.</summary>
    void AddDirty(Bounds bounds)
    {
        var light = bounds.Transform(fit.View);
        var scale = map.Size / (2f * fit.HalfSize);
        var x0 = Math.Clamp((int)MathF.Floor((light.Min.X + fit.HalfSize) * scale) - 1, 0, map.Size);
        var y0 = Math.Clamp((int)MathF.Floor((light.Min.Y + fit.HalfSize) * scale) - 1, 0, map.Size);
        var x1 = Math.Clamp((int)MathF.Ceiling((light.Max.X + fit.HalfSize) * scale) + 1, 0, map.Size);
        var y1 = Math.Clamp((int)MathF.Ceiling((light.Max.Y + fit.HalfSize) * scale) + 1, 0, map.Size);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        nextDirtyCount = DirtyRects.Add(nextDirty, nextDirtyCount, x0, y0, x1, y1);
    }

    void Copy(int x0, int y0, int x1, int y1)
    {
        map.CopyFrom(held, x0, y0, x1 - x0, y1 - y0);
        Recording?.Add(new DrawOp { Kind = DrawOpKind.CopyShadowMap, Rect = new Rectangle(x0, y0, x1 - x0, y1 - y0), A = new Vector4(0f, 0f, map.Size, 0f) });
    }

    /// <summary>True when this frame's moving casters are the very ones, in the very places, the map was last drawn with.</summary>
    bool MoversAsDrawn()
    {
        if (moverCount != drawnCount)
        {
            return false;
        }

        for (var i = 0; i < moverCount; i++)
        {
            if (movers[i].VaoId != drawnMovers[i].VaoId || moverTransforms[i] != drawnTransforms[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One caster's depth into <paramref name="target"/>, recorded for the benchmark's replay.</summary>
    void Draw(SunShadowMap target, RMesh mesh, Matrix4x4 transform)
    {
        target.Draw(mesh, transform);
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

    /// <summary>Unloads the static casters and soft shadows of a scene that goes; the next <see cref="Update"/> builds them again.</summary>
    public void ReleaseScene()
    {
        Release();
        builtVersion = -1;
        mapValid = false;
        stillSwept = false;
    }

    void Release()
    {
        foreach (var c in casters)
        {
            Raylib.UnloadMesh(c.Mesh);
        }

        casters.Clear();
        stillBounds.Clear();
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
        held.Dispose();
    }
}
