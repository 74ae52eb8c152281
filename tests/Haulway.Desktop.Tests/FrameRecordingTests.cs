using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Haulway.Desktop.Tests;

/// <summary>
/// A recorded frame saved and loaded again must give back the same draws over the same geometry, or the
/// benchmark's bare replay would draw other work than the game did: above all the runs of a merged mesh
/// (the range of indices each draws), which the replay draws range for range as the game does. Opens a
/// small hidden window in this process, as saving reads textures back and loading uploads meshes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class FrameRecordingTests(WindowDisplay display) : IDisposable
{
    /// <summary>The square's left triangle is indices 0-2, its right one 3-5.</summary>
    const int LeftTriangle = 0;
    const int RightTriangle = 3;

    readonly string folder = Directory.CreateTempSubdirectory("haulway-recording-test").FullName;

    [WindowFact]
    public void A_saved_frame_loads_with_its_draws_meshes_and_textures()
    {
        InProcessWindow.Run(display, "frame recording test", () =>
        {
            var square = Square();
            var texture = Checker();
            var rec = new FrameRecording();
            var tint = new RColor(200, 40, 10, 255);
            var at = Matrix4x4.CreateTranslation(3f, 0f, -2f);
            rec.Add(new DrawOp { Kind = DrawOpKind.DepthMesh, Mesh = rec.MeshNumber(square), Matrix = at });
            rec.Add(new DrawOp { Kind = DrawOpKind.Mesh, Mesh = rec.MeshNumber(square), Matrix = at, Color = tint, Texture = rec.TextureNumber(texture) });
            rec.Add(new DrawOp { Kind = DrawOpKind.MeshRun, Mesh = rec.MeshNumber(square), Matrix = Matrix4x4.Identity, Color = tint, Texture = rec.TextureNumber(texture), First = RightTriangle, Count = 3 });
            rec.BeginPrimitives((int)DrawMode.Triangles, texture, (int)BlendMode.Alpha, true);
            rec.Vertex(new Vector3(1f, 2f, 3f), new Vector2(0.25f, 0.75f), tint);
            rec.Vertex(new Vector3(4f, 5f, 6f), new Vector2(0.5f, 0.5f), RColor.White);
            rec.Vertex(new Vector3(7f, 8f, 9f), new Vector2(1f, 0f), RColor.Black);
            rec.EndPrimitives();
            rec.Add(new DrawOp { Kind = DrawOpKind.Glyph, A = new Vector4(10f, 20f, 18f, 24f), Mode = 'g', Flag = true, Color = tint });
            rec.Save(folder);

            var loaded = FrameRecording.Load(folder, out var textures);
            try
            {
                Assert.Equal(rec.Ops, loaded.Ops);
                Assert.Equal(rec.Vertices, loaded.Vertices);
                var (was, now) = (rec.Meshes.Single(), loaded.Meshes.Single());
                Assert.True(was.VertexCount == now.VertexCount && was.TriangleCount == now.TriangleCount, "the mesh's size changed");
                Assert.True(Same(was.Vertices, now.Vertices, was.VertexCount * 12) && Same(was.Normals, now.Normals, was.VertexCount * 12)
                    && Same(was.TexCoords, now.TexCoords, was.VertexCount * 8) && Same(was.Colors, now.Colors, was.VertexCount * 4)
                    && Same(was.Indices, now.Indices, was.TriangleCount * 6), "the mesh's geometry changed");
                Assert.True(InProcessWindow.SamePixels(texture, textures.Single()), "the texture's pixels changed");
            }
            finally
            {
                Unload(loaded, textures);
                Raylib.UnloadMesh(square);
                Raylib.UnloadTexture(texture);
            }
        });
    }

    /// <summary>What a run covers on screen: its own triangle of the square, drawn with raylib's default material as the bare replay draws it, and nothing of the other.</summary>
    [WindowFact]
    public void A_loaded_run_draws_its_own_triangles_and_no_others()
    {
        InProcessWindow.Run(display, "frame recording test", () =>
        {
            var square = Square();
            var rec = new FrameRecording();
            rec.Add(new DrawOp { Kind = DrawOpKind.MeshRun, Mesh = rec.MeshNumber(square), Matrix = Matrix4x4.Identity, Color = RColor.White, Texture = rec.TextureNumber(Checker()), First = RightTriangle, Count = 3 });
            rec.Add(new DrawOp { Kind = DrawOpKind.MeshRun, Mesh = rec.MeshNumber(square), Matrix = Matrix4x4.Identity, Color = RColor.White, Texture = 0, First = LeftTriangle, Count = 3 });
            rec.Save(folder);
            Raylib.UnloadTexture(rec.Textures[0]);
            Raylib.UnloadMesh(square);

            var loaded = FrameRecording.Load(folder, out var textures);
            var material = Raylib.LoadMaterialDefault();
            var target = Raylib.LoadRenderTexture(16, 16);
            try
            {
                foreach (var (run, lit, dark) in new[] { (0, "right", "left"), (1, "left", "right") })
                {
                    var op = loaded.Ops[run];
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[op.Texture];
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = op.Color;
                    Raylib.BeginTextureMode(target);
                    Raylib.ClearBackground(RColor.Black);
                    // Looking down the z axis at the square, which fills the view.
                    Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 0f, 5f), Vector3.Zero, Vector3.UnitY, 2f, CameraProjection.Orthographic));
                    MeshRangeDraw.Draw(loaded.Meshes[op.Mesh], material, op.Matrix, op.First, op.Count);
                    Raylib.EndMode3D();
                    Raylib.EndTextureMode();
                    var image = Raylib.LoadImageFromTexture(target.Texture);
                    try
                    {
                        // Well inside each half, clear of the diagonal's edge (a texture is drawn bottom row first).
                        var (right, left) = (Raylib.GetImageColor(image, 13, 8), Raylib.GetImageColor(image, 2, 8));
                        var (litPixel, darkPixel) = lit == "right" ? (right, left) : (left, right);
                        Assert.True(litPixel is { R: > 60, G: > 60, B: > 60 }, $"run {run}: the {lit} triangle was not drawn ({litPixel})");
                        Assert.True(darkPixel is { R: 0, G: 0, B: 0 }, $"run {run}: the {dark} triangle was drawn as well ({darkPixel})");
                    }
                    finally
                    {
                        Raylib.UnloadImage(image);
                    }
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
                Unload(loaded, textures);
            }
        });
    }

    public static TheoryData<string, string, int, int, int, uint, string> Unplayable => new()
    {
        // case | kind | mesh | first | count | texture | the message names
        { "a run past the mesh's last index", nameof(DrawOpKind.MeshRun), 0, RightTriangle, 6, 0, "a run of 6 indices from 3 does not lie inside mesh 0's 6" },
        { "a run from before the mesh's first index", nameof(DrawOpKind.MeshRun), 0, -3, 3, 0, "from -3" },
        { "a run of a mesh the recording does not hold", nameof(DrawOpKind.MeshRun), 1, 0, 3, 0, "mesh 1 is not in the recording" },
        { "a depth draw of a mesh the recording does not hold", nameof(DrawOpKind.DepthMesh), 2, 0, 0, 0, "mesh 2 is not in the recording" },
        { "a mesh with a texture the recording does not hold", nameof(DrawOpKind.Mesh), 0, 0, 0, 1, "texture 1 is not in the recording" },
        { "primitives past the recorded vertices", nameof(DrawOpKind.Primitives), 0, 0, 4, 0, "4 vertices from 0 do not lie inside the recording's 0" },
    };

    /// <summary>A draw the replay could not make (it would read past what the recording holds) is refused on loading, saying which draw and why.</summary>
    [WindowTheory]
    [MemberData(nameof(Unplayable))]
    public void A_draw_past_what_the_recording_holds_is_refused(string what, string kind, int mesh, int first, int count, uint texture, string message)
    {
        InProcessWindow.Run(display, "frame recording test", () =>
        {
            var square = Square();
            var rec = new FrameRecording();
            rec.Add(new DrawOp { Kind = DrawOpKind.Mesh, Mesh = rec.MeshNumber(square), Texture = rec.TextureNumber(Checker()) });
            rec.Add(new DrawOp { Kind = Enum.Parse<DrawOpKind>(kind), Mesh = mesh, First = first, Count = count, Texture = texture });
            rec.Save(folder);
            Raylib.UnloadTexture(rec.Textures[0]);
            Raylib.UnloadMesh(square);

            var e = Assert.Throws<InvalidDataException>(() => FrameRecording.Load(folder, out _));
            Assert.True(e.Message.Contains("draw 1: ", StringComparison.Ordinal) && e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
        });
    }

    /// <summary>A recording made before runs were recorded drew each merged mesh whole: it is refused, not replayed as other work.</summary>
    [WindowFact]
    public void A_recording_of_another_format_is_refused()
    {
        InProcessWindow.Run(display, "frame recording test", () =>
        {
            new FrameRecording().Save(folder);
            var file = Path.Combine(folder, "draws.bin");
            var bytes = File.ReadAllBytes(file);
            BitConverter.GetBytes(1).CopyTo(bytes, 0);
            File.WriteAllBytes(file, bytes);

            var e = Assert.Throws<InvalidDataException>(() => FrameRecording.Load(folder, out _));
            Assert.Contains("recorded in format 1", e.Message, StringComparison.Ordinal);
        });
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A 2 by 2 square in the xy plane facing +z, in two triangles (left, then right), with a light colour per corner.</summary>
    static RMesh Square()
    {
        var m = new RMesh { VertexCount = 4, TriangleCount = 2 };
        m.Vertices = (float*)Raylib.MemAlloc(4 * 12);
        m.Normals = (float*)Raylib.MemAlloc(4 * 12);
        m.TexCoords = (float*)Raylib.MemAlloc(4 * 8);
        m.Colors = (byte*)Raylib.MemAlloc(4 * 4);
        m.Indices = (ushort*)Raylib.MemAlloc(6 * 2);
        ReadOnlySpan<float> corners = [-1f, -1f, 0f, 1f, -1f, 0f, 1f, 1f, 0f, -1f, 1f, 0f];
        ReadOnlySpan<float> uv = [0f, 1f, 1f, 1f, 1f, 0f, 0f, 0f];
        ReadOnlySpan<byte> colors = [255, 128, 128, 255, 128, 255, 128, 255, 128, 128, 255, 255, 255, 255, 255, 255];
        // Left: bottom left, top right, top left; right: bottom left, bottom right, top right.
        ReadOnlySpan<ushort> indices = [0, 2, 3, 0, 1, 2];
        corners.CopyTo(new Span<float>(m.Vertices, 12));
        uv.CopyTo(new Span<float>(m.TexCoords, 8));
        colors.CopyTo(new Span<byte>(m.Colors, 16));
        indices.CopyTo(new Span<ushort>(m.Indices, 6));
        for (var i = 0; i < 4; i++)
        {
            m.Normals[i * 3 + 2] = 1f;
        }

        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static Texture2D Checker()
    {
        var image = Raylib.GenImageChecked(4, 4, 2, 2, new RColor(250, 250, 250, 255), new RColor(180, 200, 220, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    static void Unload(FrameRecording rec, Texture2D[] textures)
    {
        foreach (var m in rec.Meshes)
        {
            Raylib.UnloadMesh(m);
        }

        foreach (var t in textures)
        {
            Raylib.UnloadTexture(t);
        }
    }

    static bool Same(void* a, void* b, int bytes) => (a == null) == (b == null) && (a == null || new ReadOnlySpan<byte>(a, bytes).SequenceEqual(new ReadOnlySpan<byte>(b, bytes)));
}
