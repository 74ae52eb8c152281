using System.Numerics;
using Haulway.Engine;
using Raylib_cs;
using Camera = Haulway.Engine.Camera;
using EColor = Haulway.Engine.Color;
using EMaterial = Haulway.Engine.Material;
using RColor = Raylib_cs.Color;

namespace Haulway.Desktop;

/// <summary>
/// Draws the 3D world from the engine's data: every enabled camera in depth order into its part of the
/// window, with the scene's sky, sun, ambient light, fog and the nearest point and spot lights; merged
/// static geometry, then each other renderer (culled to the view and its draw distance, and by its
/// level-of-detail group), soft ground shadows, sprites, see-through surfaces and particles.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly GpuCache gpu;
    readonly LitShader shader;
    readonly StaticBatcher batcher = new();
    readonly GroundShadows shadows;
    readonly Vector4[] lightPositions = new Vector4[LitShader.MaxLights];
    readonly Vector4[] lightColors = new Vector4[LitShader.MaxLights];
    readonly Vector4[] lightDirections = new Vector4[LitShader.MaxLights];
    readonly float[] lightDistances = new float[LitShader.MaxLights];
    readonly Vector4[] drawPositions = new Vector4[LitShader.MaxLights];
    readonly Vector4[] drawColors = new Vector4[LitShader.MaxLights];
    readonly Vector4[] drawDirections = new Vector4[LitShader.MaxLights];
    int pickedLights;
    bool viewMapped;
    int appliedLights;
    readonly Vector4[] planes = new Vector4[6];
    Camera[] cameras = new Camera[4];
    Renderer[] transparent = new Renderer[16];
    int transparentCount;
    EColor particleLight = EColor.White;

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        shader = new LitShader();
        shadows = new GroundShadows(gpu, batcher);
    }

    /// <summary>Where this frame's draws are recorded, or null (the usual case).</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>Draw calls in the last frame (merged batches and single objects).</summary>
    public int DrawCalls { get; private set; }

    public StaticBatcher Batcher => batcher;

    /// <summary>Called once the static geometry was merged again (and its shadow casters built), before the frame draws.</summary>
    public Action? StaticMerged { get; set; }

    public GroundShadows Shadows => shadows;

    /// <summary>Lets go of a scene that goes: its merged geometry and shadow casters (rebuilt for the next scene on its first frame).</summary>
    public void ReleaseScene()
    {
        batcher.ReleaseScene();
        shadows.ReleaseScene();
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        var merged = batcher.Update();
        shadows.Update();
        if (merged)
        {
            StaticMerged?.Invoke();
        }

        shadows.Recording = Recording;
        var list = RenderWorld.Cameras;
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (count == cameras.Length)
            {
                Array.Resize(ref cameras, cameras.Length * 2);
            }

            var c = list[i];
            var j = count++;
            while (j > 0 && cameras[j - 1].Depth > c.Depth)
            {
                cameras[j] = cameras[j - 1];
                j--;
            }

            cameras[j] = c;
        }

        var settings = SceneManager.GetActiveScene().GetService<RenderSettings>();
        // With no camera the frame keeps the background the renderer cleared it to.
        if (count == 0)
        {
            return;
        }

        // One view a frame (the first perspective one, the main camera) gets the sun's shadow map.
        var mapFree = true;
        for (var i = 0; i < count; i++)
        {
            DrawCamera(cameras[i], settings, screenWidth, screenHeight, ref mapFree);
            cameras[i] = null!;
        }
    }

    void DrawCamera(Camera cam, RenderSettings settings, int sw, int sh, ref bool mapFree)
    {
        var r = cam.Rect;
        var x = (int)MathF.Round(Math.Clamp(r.X, 0f, 1f) * sw);
        var y = (int)MathF.Round(Math.Clamp(r.Y, 0f, 1f) * sh);
        var w = (int)MathF.Round(Math.Clamp(r.XMax, 0f, 1f) * sw) - x;
        var h = (int)MathF.Round(Math.Clamp(r.YMax, 0f, 1f) * sh) - y;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var top = sh - (y + h);
        var far = cam.EffectiveFarClipPlane;
        var near = MathF.Min(cam.NearClipPlane, far * 0.5f);
        var t = cam.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var aspect = (float)w / h;

        var mapped = false;
        if (mapFree && !cam.Orthographic)
        {
            var sun = FindSun(settings);
            mapFree = false;
            mapped = sun != null && shadows.RenderMap(cam, Vector3.Normalize(sun.Transform.Forward), sun.Color.Rgb() * sun.Intensity, aspect, near, far);
        }

        viewMapped = mapped;
        if (mapped)
        {
            shader.SetShadowMap(shadows.Map.Texture, shadows.Fit.WorldToMap, shadows.Bias);
        }
        else
        {
            shader.ClearShadowMap();
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x, top, w, h);
        var scissor = new Rectangle(x, top, w, h);
        Recording?.Add(new DrawOp { Kind = DrawOpKind.Scissor, Rect = scissor });
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                ClearRect(settings.GroundColor.ToRaylib(), scissor);
                DrawSky(cam, settings, x, top, w, h);
                break;
            case CameraClearFlags.SolidColor:
                ClearRect(cam.BackgroundColor.ToRaylib(), scissor);
                break;
            case CameraClearFlags.Depth:
                Interop.ClearDepth();
                Recording?.Add(new DrawOp { Kind = DrawOpKind.ClearDepth });
                break;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The GL viewport is in framebuffer pixels, which differ from window pixels on high-density screens.
        var fx = (float)Raylib.GetRenderWidth() / sw;
        var fy = (float)Raylib.GetRenderHeight() / sh;
        Rlgl.Viewport((int)(x * fx), (int)(y * fy), (int)(w * fx), (int)(h * fy));
        if (cam.Orthographic)
        {
            var hh = cam.OrthographicSize;
            Rlgl.Ortho(-hh * aspect, hh * aspect, -hh, hh, near, far);
        }
        else
        {
            var halfHeight = near * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            Rlgl.Frustum(-halfHeight * aspect, halfHeight * aspect, -halfHeight, halfHeight, near, far);
        }

        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view.ToRaylib());
        Rlgl.EnableDepthTest();
        if (Recording != null)
        {
            var hy = cam.Orthographic ? cam.OrthographicSize : near * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            Recording.Add(new DrawOp
            {
                Kind = DrawOpKind.BeginView,
                Rect = new Rectangle((int)(x * fx), (int)(y * fy), (int)(w * fx), (int)(h * fy)),
                A = new Vector4(-hy * aspect, hy * aspect, -hy, hy),
                B = new Vector4(near, far, 0f, 0f),
                Flag = cam.Orthographic,
                Matrix = view.ToRaylib(),
            });
        }

        var projection = cam.Orthographic
            ? Matrix4x4.CreateOrthographic(cam.OrthographicSize * 2f * aspect, cam.OrthographicSize * 2f, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathF.PI / 180f, aspect, near, far);
        ExtractPlanes(view * projection);
        SetSceneUniforms(settings, eye, far);

        DrawOpaque(cam, eye, far, h);
        DrawShadowsAndSprites(cam, eye, far, !mapped);
        DrawTransparent();
        DrawParticles(cam, eye, t.Right, up);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // rlgl's own framebuffer size is not updated when the window switches to full screen; the render size is.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Raylib.EndScissorMode();
        Recording?.Add(new DrawOp { Kind = DrawOpKind.EndView });
    }

    /// <summary>Clears colour and depth inside the scissor rectangle.</summary>
    void ClearRect(RColor color, Rectangle scissor)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Rlgl.ClearScreenBuffers();
        Recording?.Add(new DrawOp { Kind = DrawOpKind.Clear, Rect = scissor, Color = color });
    }

    /// <summary>
    /// The sky over a cleared ground colour: a gradient from the zenith colour down to the haze at the
    /// horizon, and a short band from the haze into the ground colour below it. Only the band above the
    /// horizon is painted, so a camera looking down pays little for its sky.
    /// </summary>
    void DrawSky(Camera cam, RenderSettings settings, int x, int top, int w, int h)
    {
        // Where the horizon crosses the view: the pitch of the camera against the vertical field of view.
        var forward = cam.Transform.Forward;
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var halfFov = cam.FieldOfView * MathF.PI / 360f;
        var horizon = cam.Orthographic ? 0.5f : 0.5f + MathF.Tan(pitch) / (2f * MathF.Tan(halfFov));
        var horizonY = top + (int)Math.Clamp(horizon * h, -1f, h + 1f);
        var sky = settings.SkyColor.ToRaylib();
        var haze = settings.HorizonColor.ToRaylib();
        var ground = settings.GroundColor.ToRaylib();
        if (horizonY > top)
        {
            Raylib.DrawRectangleGradientV(x, top, w, horizonY - top, sky, haze);
            Recording?.Add(new DrawOp { Kind = DrawOpKind.GradientV, Rect = new Rectangle(x, top, w, horizonY - top), Color = sky, Color2 = haze });
        }

        var band = Math.Max(2, h / 12);
        if (horizonY < top + h)
        {
            var from = Math.Max(horizonY, top);
            Raylib.DrawRectangleGradientV(x, from, w, Math.Min(band, top + h - from), haze, ground);
            Recording?.Add(new DrawOp { Kind = DrawOpKind.GradientV, Rect = new Rectangle(x, from, w, Math.Min(band, top + h - from)), Color = haze, Color2 = ground });
        }

        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The scene's sun, or else its brightest directional light, or null.</summary>
    static Light? FindSun(RenderSettings settings)
    {
        var sun = settings.Sun;
        if (sun == null || !sun.IsActiveAndEnabled)
        {
            sun = null;
            var lights = RenderWorld.Lights;
            for (var i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (l.Type == LightType.Directional && (sun == null || l.Intensity > sun.Intensity))
                {
                    sun = l;
                }
            }
        }

        return sun;
    }

    void SetSceneUniforms(RenderSettings settings, Vector3 eye, float far)
    {
        var sun = FindSun(settings);
        var sunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : new Vector3(0f, -1f, 0f);
        var sunColor = sun != null ? sun.Color.Rgb() * sun.Intensity : Vector3.Zero;
        var ambient = settings.AmbientIntensity;
        var fog = Vector4.Zero;
        if (settings.Fog)
        {
            var end = MathF.Min(settings.FogEndDistance, far);
            var start = MathF.Min(settings.FogStartDistance, end * 0.8f);
            fog = settings.FogMode == FogMode.Linear ? new Vector4(start, end, 0f, 1f) : new Vector4(0f, 0f, settings.FogDensity, 2f);
        }
        else
        {
            // Without fog, far geometry still fades into the horizon just before the draw distance ends.
            fog = new Vector4(far * 0.8f, far, 0f, 1f);
        }

        shader.SetScene(sunDir, sunColor, settings.AmbientSkyColor.Rgb() * ambient, settings.AmbientGroundColor.Rgb() * ambient, settings.FogColor.Rgb(), fog, eye);

        // Particles are not lit per pixel; smoke takes the scene's overall light so it does not glow at night.
        var lit = settings.AmbientSkyColor.Rgb() * ambient + sunColor * 0.6f;
        particleLight = new EColor(Math.Clamp(lit.X, 0f, 1f), Math.Clamp(lit.Y, 0f, 1f), Math.Clamp(lit.Z, 0f, 1f));
        PickLights(eye);
    }

    /// <summary>Takes the point and spot lights nearest the eye that reach it, as many as the quality level allows.</summary>
    void PickLights(Vector3 eye)
    {
        var max = Math.Min(LitShader.MaxLights, QualitySettings.Current.PixelLightCount);
        var count = 0;
        var lights = RenderWorld.Lights;
        for (var i = 0; i < lights.Count && max > 0; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f)
            {
                continue;
            }

            var p = l.Transform.Position;
            var d = Vector3.Distance(p, eye) - l.Range;
            var slot = count;
            if (count < max)
            {
                count++;
            }
            else if (d >= lightDistances[count - 1])
            {
                continue;
            }
            else
            {
                slot = count - 1;
            }

            while (slot > 0 && lightDistances[slot - 1] > d)
            {
                lightDistances[slot] = lightDistances[slot - 1];
                lightPositions[slot] = lightPositions[slot - 1];
                lightColors[slot] = lightColors[slot - 1];
                lightDirections[slot] = lightDirections[slot - 1];
                slot--;
            }

            lightDistances[slot] = d;
            lightPositions[slot] = new Vector4(p, l.Range);
            var c = l.Color.Rgb() * l.Intensity;
            if (l.Type == LightType.Spot)
            {
                var outer = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f);
                var inner = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.8f * MathF.PI / 360f);
                lightColors[slot] = new Vector4(c, outer);
                lightDirections[slot] = new Vector4(Vector3.Normalize(l.Transform.Forward), inner);
            }
            else
            {
                lightColors[slot] = new Vector4(c, -2f);
                lightDirections[slot] = Vector4.Zero;
            }
        }

        shader.SetLights(count, lightPositions, lightColors, lightDirections);
        pickedLights = count;
        appliedLights = (1 << count) - 1;
    }

    /// <summary>
    /// Gives the program only those of the view's lights whose reach touches <paramref name="bounds"/>,
    /// and the sun's shadow map only when some caster can shade it. A light lights nothing past its
    /// range, and a look-up where no shadow falls finds the sun, so the picture is the same, but a draw
    /// far from most street lights (or from every shadow) runs a cheaper program over every one of its
    /// pixels. The program changes only when the set of lights or the shadow choice does.
    /// </summary>
    void UseLightsFor(Bounds bounds, bool unlit)
    {
        shader.SetReceivesShadows(MayBeShaded(bounds, unlit));
        if (pickedLights == 0)
        {
            return;
        }

        // An unlit surface ignores every light: the program without lights draws it the same.
        UseLights(unlit ? 0 : LightMask(bounds));
    }

    bool MayBeShaded(Bounds bounds, bool unlit) => viewMapped && !unlit && shadows.Receivers.MayShade(bounds);

    /// <summary>Which of the view's lights reach into <paramref name="bounds"/>, one bit each.</summary>
    int LightMask(Bounds bounds)
    {
        var mask = 0;
        for (var i = 0; i < pickedLights; i++)
        {
            if (Reaches(lightPositions[i], lightColors[i], lightDirections[i], bounds))
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    /// <summary>Gives the program the view's lights of <paramref name="mask"/>; the program changes only when the set does.</summary>
    void UseLights(int mask)
    {
        if (mask == appliedLights)
        {
            return;
        }

        appliedLights = mask;
        var n = 0;
        for (var i = 0; i < pickedLights; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                drawPositions[n] = lightPositions[i];
                drawColors[n] = lightColors[i];
                drawDirections[n] = lightDirections[i];
                n++;
            }
        }

        shader.SetLights(n, drawPositions, drawColors, drawDirections);
    }

    /// <summary>
    /// A merged batch in pieces: each run of pieces that the same lights reach, and that the sun's
    /// shadows can or cannot reach alike, is one draw given only those lights (and the shadow map only
    /// if they can). A piece out of view between two of a run is drawn with them (it is clipped away
    /// whole), so it does not split the run.
    /// </summary>
    void DrawPieces(StaticBatcher.Batch b, Vector3 eye, float far)
    {
        var uv = b.TexturedMaterial != null ? UvTransform(b.TexturedMaterial) : new Vector4(1f, 1f, 0f, 0f);
        var pieces = b.Pieces!;
        var start = -1;
        var end = 0;
        var runMask = 0;
        var runShaded = false;
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (!Visible(p.Bounds, eye, far))
            {
                continue;
            }

            var mask = LightMask(p.Bounds);
            var shaded = MayBeShaded(p.Bounds, b.Unlit);
            if (start >= 0 && mask == runMask && shaded == runShaded)
            {
                end = p.FirstIndex + p.IndexCount;
                continue;
            }

            if (start >= 0)
            {
                DrawRun(b, uv, start, end, runMask, runShaded);
            }

            start = p.FirstIndex;
            end = p.FirstIndex + p.IndexCount;
            runMask = mask;
            runShaded = shaded;
        }

        if (start >= 0)
        {
            DrawRun(b, uv, start, end, runMask, runShaded);
        }
    }

    void DrawRun(StaticBatcher.Batch b, Vector4 uv, int start, int end, int mask, bool shaded)
    {
        UseLights(mask);
        shader.SetReceivesShadows(shaded);
        shader.SetSurface(b.Emission.Rgb(), b.Unlit, uv);
        SetMaterial(b.Texture, EColor.White);
        MeshRangeDraw.Draw(b.Mesh, shader.Material, Matrix4x4.Identity, start, end - start);
        RecordRun(b.Mesh, start, end - start);
        DrawCalls++;
    }

    /// <summary>Whether a light at xyz with range w reaches into the box: its nearest point lies inside the range.</summary>
    internal static bool Reaches(Vector4 light, Bounds bounds)
    {
        var p = new Vector3(light.X, light.Y, light.Z);
        var outside = Vector3.Max(Vector3.Max(bounds.Min - p, p - bounds.Max), Vector3.Zero);
        return outside.LengthSquared() < light.W * light.W;
    }

    /// <summary>
    /// Whether a light reaches into the box, a spot light (its colour's w the cosine of its outer half
    /// angle, above -1.5) only where its cone does: the program gives a spot light nothing outside the
    /// cone, so a box wholly beside or behind it needs not pay for it. The box is taken as its bounding
    /// sphere, which never leaves out a box the cone touches.
    /// </summary>
    internal static bool Reaches(Vector4 light, Vector4 color, Vector4 direction, Bounds bounds)
    {
        if (!Reaches(light, bounds))
        {
            return false;
        }

        if (color.W < -1.5f)
        {
            return true;
        }

        var axis = new Vector3(direction.X, direction.Y, direction.Z);
        var v = bounds.Center - new Vector3(light.X, light.Y, light.Z);
        var length = v.Length();
        var along = Vector3.Dot(v, axis);
        var across = (v - axis * along).Length();
        var cos = color.W;
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        // How far the sphere's centre lies outside the cone: from its side, or from its apex when the
        // centre lies more than a right angle past the side (behind the light).
        var outside = along < -length * sin ? length : across * cos - along * sin;
        return outside <= bounds.Extents.Length();
    }

    void DrawOpaque(Camera cam, Vector3 eye, float far, int viewportHeight)
    {
        var batches = batcher.Batches;
        DepthPrepass(batches, eye, far);
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!Visible(b.Bounds, eye, far))
            {
                continue;
            }

            if (b.Pieces != null && (pickedLights > 0 || viewMapped))
            {
                DrawPieces(b, eye, far);
                continue;
            }

            UseLightsFor(b.Bounds, b.Unlit);
            var uv = b.TexturedMaterial != null ? UvTransform(b.TexturedMaterial) : new Vector4(1f, 1f, 0f, 0f);
            shader.SetSurface(b.Emission.Rgb(), b.Unlit, uv);
            SetMaterial(b.Texture, EColor.White);
            Raylib.DrawMesh(b.Mesh, shader.Material, Matrix4x4.Identity);
            RecordMesh(b.Mesh, Matrix4x4.Identity);
            DrawCalls++;
        }

        UpdateLods(cam);
        transparentCount = 0;
        var renderers = RenderWorld.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.Mesh == null || batcher.Contains(r))
            {
                continue;
            }

            r.IsVisible = false;
            if (!Drawn(cam, r))
            {
                continue;
            }

            // Bodies draw between their last two physics poses, so motion is smooth at any frame rate.
            var world = Physics.GetRenderMatrix(r.Transform);
            var bounds = r.Mesh.Bounds.Transform(world);
            if (!Visible(bounds, eye, far))
            {
                continue;
            }

            var material = r.SharedMaterial;
            if (material != null && material.IsTransparent)
            {
                if (transparentCount == transparent.Length)
                {
                    Array.Resize(ref transparent, transparent.Length * 2);
                }

                transparent[transparentCount++] = r;
                continue;
            }

            DrawMeshRenderer(r, world, bounds);
        }
    }

    /// <summary>
    /// Lays down the depth of the merged static geometry before it is lit. A merged batch is drawn in
    /// no particular order, so walls behind walls would each be lit and then covered; after this pass
    /// the lit pass shades each pixel of it once. Writing depth alone costs a fraction of lighting.
    /// </summary>
    void DepthPrepass(IReadOnlyList<StaticBatcher.Batch> batches, Vector3 eye, float far)
    {
        if (batches.Count == 0 || !Interop.ColorWrites(false))
        {
            return;
        }

        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (Visible(b.Bounds, eye, far))
            {
                Raylib.DrawMesh(b.Mesh, shader.DepthMaterial, Matrix4x4.Identity);
                if (Recording != null)
                {
                    Recording.Add(new DrawOp { Kind = DrawOpKind.DepthMesh, Mesh = Recording.MeshNumber(b.Mesh), Matrix = Matrix4x4.Identity });
                }
            }
        }

        Interop.ColorWrites(true);
    }

    void DrawMeshRenderer(MeshRenderer r, Matrix4x4 world, Bounds bounds)
    {
        var material = r.SharedMaterial;
        UseLightsFor(bounds, material is { Unlit: true });
        if (material != null)
        {
            shader.SetSurface(material.EmissionColor.Rgb(), material.Unlit, UvTransform(material));
            SetMaterial(material.MainTexture, material.Color);
        }
        else
        {
            shader.SetSurface(Vector3.Zero, false, new Vector4(1f, 1f, 0f, 0f));
            SetMaterial(null, EColor.White);
        }

        var mesh = gpu.Mesh(r.Mesh!);
        Raylib.DrawMesh(mesh, shader.Material, world.ToRaylib());
        RecordMesh(mesh, world.ToRaylib());
        r.IsVisible = true;
        DrawCalls++;
    }

    void DrawTransparent()
    {
        for (var i = 0; i < transparentCount; i++)
        {
            var r = (MeshRenderer)transparent[i];
            var world = Physics.GetRenderMatrix(r.Transform);
            DrawMeshRenderer(r, world, r.Mesh!.Bounds.Transform(world));
            transparent[i] = null!;
        }

        transparentCount = 0;
    }

    /// <summary>Records a mesh as just drawn whole with the lit material.</summary>
    void RecordMesh(Raylib_cs.Mesh mesh, Matrix4x4 transform) => Record(DrawOpKind.Mesh, mesh, transform, 0, 0);

    /// <summary>Records a run of a merged mesh as just drawn: <paramref name="count"/> indices from <paramref name="first"/>.</summary>
    void RecordRun(Raylib_cs.Mesh mesh, int first, int count) => Record(DrawOpKind.MeshRun, mesh, Matrix4x4.Identity, first, count);

    unsafe void Record(DrawOpKind kind, Raylib_cs.Mesh mesh, Matrix4x4 transform, int first, int count)
    {
        if (Recording == null)
        {
            return;
        }

        var map = shader.Material.Maps[(int)MaterialMapIndex.Albedo];
        Recording.Add(new DrawOp { Kind = kind, Mesh = Recording.MeshNumber(mesh), Matrix = transform, Color = map.Color, Texture = Recording.TextureNumber(map.Texture), First = first, Count = count });
    }

    internal static bool Drawn(Camera cam, Renderer r)
    {
        if ((cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0)
        {
            return false;
        }

        var group = r.LodGroup;
        if (group != null && group.IsActiveAndEnabled)
        {
            return group.LevelContains(group.CurrentLevel, r);
        }

        return true;
    }

    static void UpdateLods(Camera cam)
    {
        var groups = RenderWorld.LodGroups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            g.CurrentLevel = g.LodCount == 0 ? -1 : g.SelectLevel(g.GetScreenRelativeHeight(cam));
        }
    }

    static Vector4 UvTransform(EMaterial m) => new(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y);

    unsafe void SetMaterial(Haulway.Engine.Texture2D? texture, EColor color)
    {
        // Before the map is filled in: the program chosen here is the one the material draws with.
        var white = texture == null || ReferenceEquals(texture, ProceduralTextures.White);
        shader.SetTextured(!white);
        var map = &shader.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = texture == null ? gpu.White : gpu.Texture(texture);
        map->Color = color.ToRaylib();
    }

    /// <summary>Soft shadows on the ground (when <paramref name="blobs"/>: the view has no shadow map), then sprites.</summary>
    void DrawShadowsAndSprites(Camera cam, Vector3 eye, float far, bool blobs)
    {
        var renderers = RenderWorld.Renderers;
        var any = false;
        if (blobs)
        {
            shader.SetSurface(Vector3.Zero, false, new Vector4(1f, 1f, 0f, 0f));
            shader.SetTextured(true);
            shadows.DrawStaticBlobs(shader.Material);
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A renderer with no footprints of its own (a banner between posts) leaves its soft shadow to what carries it.
            if (r is MeshRenderer { CastShadows: true } m && blobs && m.Mesh != null && !batcher.Contains(m) && m.ShadowFootprints is not { Count: 0 } && Drawn(cam, m))
            {
                var b = m.Bounds;
                if (!Visible(b, eye, far))
                {
                    continue;
                }

                if (!any)
                {
                    Begin2DQuads(ProceduralTextures.SoftCircle, BlendMode.Alpha, true);
                    any = true;
                }

                // The soft shadow lies under the renderer's own box, turned with it, so a rig on a bend
                // casts a long shadow along itself rather than the square of its world bounds.
                var local = m.LocalBounds;
                var toWorld = m.Transform.LocalToWorld;
                var c = Vector3.Transform(local.Center, toWorld);
                var ax = Vector3.TransformNormal(new Vector3(local.Extents.X * 1.25f, 0f, 0f), toWorld);
                var az = Vector3.TransformNormal(new Vector3(0f, 0f, local.Extents.Z * 1.25f), toWorld);
                ax.Y = 0f;
                az.Y = 0f;
                c.Y = b.Min.Y + 0.07f;
                Quad(c - ax + az, c + ax + az, c + ax - az, c - ax - az, new RColor(0, 0, 0, 110), 0f, 0f, 1f, 1f);
            }
        }

        if (any)
        {
            End2DQuads();
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not SpriteRenderer s || s.Sprite == null || !Drawn(cam, s))
            {
                continue;
            }

            var b = s.Bounds;
            if (!Visible(b, eye, far))
            {
                continue;
            }

            var sprite = s.Sprite;
            var size = s.Size;
            var tr = s.Transform;
            var right = tr.TransformDirection(Vector3.UnitX) * tr.LossyScale.X * size.X * 0.5f;
            var upv = tr.TransformDirection(Vector3.UnitY) * tr.LossyScale.Y * size.Y * 0.5f;
            var p = tr.Position;
            var uv = sprite.UvRect;
            float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
            if (s.FlipX)
            {
                (u0, u1) = (u1, u0);
            }

            if (s.FlipY)
            {
                (v0, v1) = (v1, v0);
            }

            Begin2DQuads(sprite.Texture, BlendMode.Alpha, false);
            Rlgl.DisableBackfaceCulling();
            Quad(p - right - upv, p + right - upv, p + right + upv, p - right + upv, s.Color.ToRaylib(), u0, v0, u1, v1);
            End2DQuads();
            Rlgl.EnableBackfaceCulling();
            s.IsVisible = true;
        }
    }

    void DrawParticles(Camera cam, Vector3 eye, Vector3 right, Vector3 up)
    {
        var systems = RenderWorld.ParticleSystems;
        if (systems.Count == 0)
        {
            return;
        }

        var far = cam.EffectiveFarClipPlane;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var particles = ps.Particles;
            if (particles.Length == 0 || (cam.CullingMask & (1 << (ps.GameObject.Layer & 31))) == 0)
            {
                continue;
            }

            Begin2DQuads(ProceduralTextures.SoftCircle, ps.Additive ? BlendMode.Additive : BlendMode.Alpha, true);
            if (ps.Additive)
            {
                Rlgl.SetBlendMode(BlendMode.Additive);
            }

            foreach (ref readonly var p in particles)
            {
                if (Vector3.DistanceSquared(p.Position, eye) > far * far)
                {
                    continue;
                }

                var life = p.Age / p.Lifetime;
                var half = p.Size * ps.SizeAt(life) * 0.5f;
                var color = (ps.Additive ? ps.ColorAt(life) : ps.ColorAt(life) * particleLight).ToRaylib();
                var r = right * half;
                var u = up * half;
                Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, color, 0f, 0f, 1f, 1f);
            }

            End2DQuads();
            if (ps.Additive)
            {
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
    }

    void Begin2DQuads(Haulway.Engine.Texture2D texture, BlendMode blend, bool cull)
    {
        // A fresh batch, then the mode, then the texture: raylib resets the texture when the mode changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        var t = gpu.Texture(texture);
        Rlgl.SetTexture(t.Id);
        Recording?.BeginPrimitives((int)DrawMode.Quads, t, (int)blend, cull);
    }

    void End2DQuads()
    {
        Recording?.EndPrimitives();
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor color, float u0, float v0, float u1, float v1)
    {
        if (Recording != null)
        {
            Recording.Vertex(a, new Vector2(u0, v0), color);
            Recording.Vertex(b, new Vector2(u1, v0), color);
            Recording.Vertex(c, new Vector2(u1, v1), color);
            Recording.Vertex(d, new Vector2(u0, v1), color);
        }

        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 1f, 0f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>The view frustum's planes (inward normals) from a row-vector view-projection matrix with depth 0 to 1.</summary>
    void ExtractPlanes(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c2;
        planes[5] = c3 - c2;
    }

    bool Visible(Bounds b, Vector3 eye, float far)
    {
        var e = b.Extents;
        var center = b.Center;
        var radius = e.Length();
        if (Vector3.Distance(center, eye) - radius > far)
        {
            return false;
        }

        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            var reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, center) + p.W + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    public void Dispose()
    {
        shadows.Dispose();
        batcher.Dispose();
        shader.Dispose();
    }
}
