using System.Numerics;
using Haulway.Desktop;
using Raylib_cs;

namespace Haulway.Bench;

/// <summary>
/// Draws a recorded frame with nothing but raylib: its meshes with the default material and shader at
/// their recorded transforms and tints (the merged scenery run by run, each the same range draw over the
/// same indices the game issued), its views, clears, sky bands, UI shapes, glyphs and textures in the
/// recorded order, and the same edge smoothing pass where the game ran one. No engine, no layout, no
/// lighting: what the same draws cost on their own.
/// </summary>
internal sealed class BareReplay : IDisposable
{
    readonly FrameRecording recording;
    readonly Texture2D[] textures;
    readonly FontSet fonts;
    Material material;
    Material depthMaterial;
    EdgeSmoothing? smoothing;
    SunShadowMap? shadowMap;
    SunShadowMap? heldMap;
    SunShadowMap? target;
    bool heldDrawn;
    bool wholeDrawn;
    bool skipPass;

    public BareReplay(string folder, string fontFolder)
    {
        recording = FrameRecording.Load(folder, out textures);
        fonts = new FontSet(fontFolder);
        material = Raylib.LoadMaterialDefault();
        depthMaterial = Raylib.LoadMaterialDefault();
    }

    /// <summary>Draws of these kinds are left out (to see what each kind costs).</summary>
    public HashSet<DrawOpKind> Skip { get; } = new();

    /// <summary>The one mesh left out, or -1.</summary>
    public int SkipMesh { get; set; } = -1;

    public unsafe void Frame()
    {
        Raylib.BeginDrawing();
        var ops = recording.Ops;
        for (var i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            if (Skip.Count > 0 && (Skip.Contains(op.Kind) || (op.Kind is DrawOpKind.Mesh or DrawOpKind.MeshRun && SkipMesh == op.Mesh)))
            {
                continue;
            }

            switch (op.Kind)
            {
                case DrawOpKind.Clear:
                    Raylib.ClearBackground(op.Color);
                    break;
                case DrawOpKind.ClearDepth:
                    Interop.ClearDepth();
                    break;
                case DrawOpKind.Scissor:
                    Raylib.BeginScissorMode((int)op.Rect.X, (int)op.Rect.Y, (int)op.Rect.Width, (int)op.Rect.Height);
                    break;
                case DrawOpKind.NoScissor:
                    Raylib.EndScissorMode();
                    break;
                case DrawOpKind.BeginView:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.PushMatrix();
                    Rlgl.LoadIdentity();
                    Rlgl.Viewport((int)op.Rect.X, (int)op.Rect.Y, (int)op.Rect.Width, (int)op.Rect.Height);
                    if (op.Flag)
                    {
                        Rlgl.Ortho(op.A.X, op.A.Y, op.A.Z, op.A.W, op.B.X, op.B.Y);
                    }
                    else
                    {
                        Rlgl.Frustum(op.A.X, op.A.Y, op.A.Z, op.A.W, op.B.X, op.B.Y);
                    }

                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(op.Matrix);
                    Rlgl.EnableDepthTest();
                    Rlgl.EnableBackfaceCulling();
                    break;
                case DrawOpKind.EndView:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.PopMatrix();
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    Rlgl.DisableDepthTest();
                    // What follows is the flat UI, drawn both ways round.
                    Rlgl.DisableBackfaceCulling();
                    break;
                case DrawOpKind.Mesh:
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[op.Texture];
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = op.Color;
                    // A flagged mesh is see-through ground decoration (soft shadows): drawn without writing depth.
                    if (op.Flag)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableDepthMask();
                    }

                    Raylib.DrawMesh(recording.Meshes[op.Mesh], material, op.Matrix);
                    if (op.Flag)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableDepthMask();
                    }

                    break;
                case DrawOpKind.MeshRun:
                    // Part of a merged mesh, as the game draws its scenery's pieces: the same range draw
                    // it issues, with the default material in place of the lit one.
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[op.Texture];
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = op.Color;
                    MeshRangeDraw.Draw(recording.Meshes[op.Mesh], material, op.Matrix, op.First, op.Count);
                    break;
                case DrawOpKind.BeginShadowMap:
                    // The game draws its static casters (into the held map, or the whole map where it keeps
                    // none) only when the view moves on: the bare loop draws that pass once, on its first
                    // frame, and copies it or keeps it after.
                    var held = op.A.W == ShadowMapPass.Held;
                    var whole = op.A.W == ShadowMapPass.Whole;
                    skipPass = (held && heldDrawn) || (whole && wholeDrawn);
                    if (skipPass)
                    {
                        break;
                    }

                    var map = held ? heldMap ??= new SunShadowMap() : shadowMap ??= new SunShadowMap();
                    if (map.Ensure((int)op.A.Z))
                    {
                        map.Begin(op.A.X, op.A.Y, op.Matrix, op.A.W != ShadowMapPass.Over);
                        target = map;
                        heldDrawn |= held;
                        wholeDrawn |= whole;
                    }

                    break;
                case DrawOpKind.EndShadowMap:
                    target?.End();
                    target = null;
                    skipPass = false;
                    break;
                case DrawOpKind.CopyShadowMap:
                    // A frame recorded while the held map stood has no pass drawing it: the copies then
                    // read an undrawn held map of the same side, which costs what the game's copies cost.
                    var side = Math.Max((int)op.A.Z, heldMap?.Size ?? 0);
                    if (side > 0 && (heldMap ??= new SunShadowMap()).Ensure(side) && (shadowMap ??= new SunShadowMap()).Ensure(side))
                    {
                        shadowMap.CopyFrom(heldMap, (int)op.Rect.X, (int)op.Rect.Y, (int)op.Rect.Width, (int)op.Rect.Height);
                    }

                    break;
                case DrawOpKind.DepthMesh when skipPass:
                    break;
                case DrawOpKind.DepthMesh when target != null:
                    target.Draw(recording.Meshes[op.Mesh], op.Matrix);
                    break;
                case DrawOpKind.DepthMesh:
                    Interop.ColorWrites(false);
                    Raylib.DrawMesh(recording.Meshes[op.Mesh], depthMaterial, op.Matrix);
                    Interop.ColorWrites(true);
                    break;
                case DrawOpKind.GradientV:
                    Raylib.DrawRectangleGradientV((int)op.Rect.X, (int)op.Rect.Y, (int)op.Rect.Width, (int)op.Rect.Height, op.Color, op.Color2);
                    break;
                case DrawOpKind.Rect:
                    Raylib.DrawRectangleRec(op.Rect, op.Color);
                    break;
                case DrawOpKind.Rounded:
                    Raylib.DrawRectangleRounded(op.Rect, op.A.X, (int)op.A.Y, op.Color);
                    break;
                case DrawOpKind.RoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(op.Rect, op.A.X, (int)op.A.Y, op.A.Z, op.Color);
                    break;
                case DrawOpKind.Lines:
                    Raylib.DrawRectangleLinesEx(op.Rect, op.A.X, op.Color);
                    break;
                case DrawOpKind.Line:
                    Raylib.DrawLineEx(new Vector2(op.A.X, op.A.Y), new Vector2(op.A.Z, op.A.W), op.B.X, op.Color);
                    break;
                case DrawOpKind.Texture:
                    Raylib.DrawTexturePro(textures[op.Texture], op.Source, op.Rect, Vector2.Zero, 0f, op.Color);
                    break;
                case DrawOpKind.Glyph:
                    Raylib.DrawTextCodepoint(fonts.ByBaseSize((int)op.A.W, op.Flag), op.Mode, new Vector2(op.A.X, op.A.Y), op.A.Z, op.Color);
                    break;
                case DrawOpKind.Primitives:
                    Primitives(op);
                    break;
                case DrawOpKind.SmoothBegin:
                    // The game smooths its edges in a pass of its own where the window is not
                    // multisampled; the same pass here keeps both sides at the same smoothing.
                    smoothing ??= new EdgeSmoothing();
                    smoothing.Begin();
                    break;
                case DrawOpKind.SmoothEnd:
                    smoothing?.End(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    break;
            }
        }

        Raylib.EndDrawing();
    }

    void Primitives(in DrawOp op)
    {
        Rlgl.DrawRenderBatchActive();
        var quads = op.Mode == (int)DrawMode.Quads;
        if (quads)
        {
            Rlgl.DisableDepthMask();
        }

        if (!op.Flag)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Rlgl.SetBlendMode((BlendMode)op.Blend);
        Rlgl.Begin((DrawMode)op.Mode);
        Rlgl.SetTexture(textures[op.Texture].Id);
        var vertices = recording.Vertices;
        for (var i = op.First; i < op.First + op.Count; i++)
        {
            var v = vertices[i];
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (quads)
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Lists the flat draws covering at least <paramref name="area"/> pixels, the ones that cost the most fragments.</summary>
    public void ListLarge(TextWriter to, float area)
    {
        var counts = new Dictionary<DrawOpKind, int>();
        foreach (var op in recording.Ops)
        {
            counts[op.Kind] = counts.GetValueOrDefault(op.Kind) + 1;
            if (op.Kind is DrawOpKind.Rect or DrawOpKind.Rounded or DrawOpKind.Texture or DrawOpKind.GradientV && op.Rect.Width * op.Rect.Height >= area)
            {
                to.WriteLine($"large {op.Kind} {op.Rect.X},{op.Rect.Y} {op.Rect.Width}x{op.Rect.Height} rgba {op.Color.R},{op.Color.G},{op.Color.B},{op.Color.A} texture {op.Texture}");
            }
        }

        to.WriteLine(string.Join(", ", counts.Select(p => $"{p.Key} {p.Value}")));
        foreach (var op in recording.Ops)
        {
            if (op.Kind == DrawOpKind.Mesh)
            {
                var b = Raylib.GetMeshBoundingBox(recording.Meshes[op.Mesh]);
                to.WriteLine($"mesh {op.Mesh}: {recording.Meshes[op.Mesh].TriangleCount} triangles, box {b.Min} to {b.Max}, at {op.Matrix.M14:0.0},{op.Matrix.M24:0.0},{op.Matrix.M34:0.0}");
            }
            else if (op.Kind == DrawOpKind.MeshRun)
            {
                to.WriteLine($"mesh {op.Mesh} run: {op.Count / 3} of its {recording.Meshes[op.Mesh].TriangleCount} triangles, from index {op.First}");
            }
        }
    }

    public void Dispose()
    {
        foreach (var m in recording.Meshes)
        {
            Raylib.UnloadMesh(m);
        }

        foreach (var t in textures)
        {
            Raylib.UnloadTexture(t);
        }

        fonts.Dispose();
        smoothing?.Dispose();
        shadowMap?.Dispose();
        heldMap?.Dispose();
    }
}
