/*
 * Times the engine's renderer against a direct raylib loop inside one window and turns the outcome
 * into an exit code. Run reads the options, checks for a display and opens the window, then hands
 * over to Measure, which does the timing. Layout makes one array of boxes that feeds both sides:
 * BuildScene turns it into game objects, BareLoop into a single mesh. Both sides also share the
 * eye, target and sun direction, so a change to the view reaches both. Measure releases its GPU
 * objects before Run closes the window, and that order has to hold.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haulway.Desktop;
using Haulway.Engine;
using Haulway.Game.Core;
using Raylib_cs;
using Camera = Haulway.Engine.Camera;
using EColor = Haulway.Engine.Color;
using EMaterial = Haulway.Engine.Material;

namespace Haulway.Bench;

/// <summary>
/// The renderer's own overhead, in one window and one run: the engine drawing a scene of 2,000 static
/// boxes (merged at load) against raylib drawing the same boxes as one merged mesh with the same
/// lighting shader. Rounds alternate between the two so machine noise hits both alike; the figure is
/// the ratio of the medians. Also measured: managed bytes allocated per engine frame, and the engine
/// with the same boxes as 2,000 separate objects (what merging static geometry is worth). It answers
/// only that: what culling, batching and uniforms cost over raylib for the same shader and geometry.
/// How the real scenes compare with a bare loop is the "scenes" benchmark's question.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Layout places these in rows of 50, giving 40 rows. The printed result labels spell out 2000
    /// as text, so a new count needs those edited too.
    /// </summary>
    const int Boxes = 2000;

    public static int Run(string[] args)
    {
        var rounds = Option(args, "--rounds", 7);
        var frames = Option(args, "--frames", 120);
        // Checked before any window call, so a machine without a usable display gets a message and
        // exit code 3, distinct from the 1 that means a missed target.
        var problem = Interop.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"render benchmark: {problem}; run it under xvfb-run");
            return 3;
        }

        var content = WindowHost.FindContentFolder() ?? throw new InvalidOperationException("content folder not found");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Haulway render benchmark");
        // Zero removes raylib's frame cap; with a cap, its waiting would be counted in the bare
        // loop's frame times.
        Raylib.SetTargetFPS(0);
        Haulway.Engine.Debug.WriteToConsole = false;
        try
        {
            // Measure's own cleanup has finished by the time this returns or throws, so the
            // finally below closes the window only after meshes and shaders are unloaded.
            return Measure(content, rounds, frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static int Measure(string content, int rounds, int frames)
    {
        using var runtime = new Runtime();
        Screen.SetSize(1280, 720);
        var boxes = Layout();
        runtime.Scenes.BuildList.Add("StaticBoxes", _ => BuildScene(boxes, isStatic: true));
        runtime.Scenes.BuildList.Add("DynamicBoxes", _ => BuildScene(boxes, isStatic: false));
        runtime.Scenes.BuildList.Add(Haulway.Game.Core.SceneNames.UiTest, Haulway.Authoring.UiTestSceneBuilder.Build);
        var renderer = new RaylibRenderer(content);
        runtime.AddSystem(renderer);

        var bare = new BareLoop(boxes);
        try
        {
            SceneManager.LoadScene("StaticBoxes");
            // Untimed warm-up for both sides, which keeps first-frame work out of round one and
            // gives the batch and draw-call counters below drawn frames to report.
            for (var i = 0; i < 60; i++)
            {
                runtime.Frame(1f / 60f);
                bare.Frame();
            }

            Console.WriteLine($"static batches: {renderer.StaticBatches.Batches} meshes for {renderer.StaticBatches.Members} renderers; 3D draw calls per frame: {renderer.DrawCalls}");
            var engine = new List<double>();
            var raw = new List<double>();
            long allocated = 0;
            long allocatedFrames = 0;
            for (var r = 0; r < rounds; r++)
            {
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < frames; i++)
                {
                    bare.Frame();
                }

                raw.Add(sw.Elapsed.TotalMilliseconds / frames);
                // Read after raw.Add, and read again before engine.Add, so growth of the result
                // lists is not charged to the engine. The counter covers this thread only.
                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (var i = 0; i < frames; i++)
                {
                    runtime.Frame(1f / 60f);
                }

                sw.Stop();
                var after = GC.GetAllocatedBytesForCurrentThread();
                engine.Add(sw.Elapsed.TotalMilliseconds / frames);
                allocated += after - before;
                allocatedFrames += frames;
            }

            SceneManager.LoadScene("DynamicBoxes");
            for (var i = 0; i < 30; i++)
            {
                runtime.Frame(1f / 60f);
            }

            var dynamicTimes = new List<double>();
            // Fewer and shorter rounds than the main comparison, but at least three: the defaults
            // of 7 and 120 give 3 rounds of 60 frames. There is no bare counterpart here.
            for (var r = 0; r < Math.Max(3, rounds / 2); r++)
            {
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < frames / 2; i++)
                {
                    runtime.Frame(1f / 60f);
                }

                dynamicTimes.Add(sw.Elapsed.TotalMilliseconds / (frames / 2));
            }

            // The UI test scene: every kind of control, text, an immediate-mode GUI pass, lights and particles.
            SceneManager.LoadScene(Haulway.Game.Core.SceneNames.UiTest);
            for (var i = 0; i < 60; i++)
            {
                runtime.Frame(1f / 60f);
            }

            // Created before the byte counter is read, so the stopwatch's own allocation stays out
            // of the UI figure.
            var uiClock = new Stopwatch();
            var uiBefore = GC.GetAllocatedBytesForCurrentThread();
            uiClock.Start();
            for (var i = 0; i < frames * 2; i++)
            {
                runtime.Frame(1f / 60f);
            }

            uiClock.Stop();
            // The cast comes before the division to keep fractions: 120 bytes over 240 frames
            // reports 0.5, where integer division would hide it as 0.
            var uiBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - uiBefore) / (frames * 2);
            var uiMs = uiClock.Elapsed.TotalMilliseconds / (frames * 2);

            var e = Median(engine);
            var b = Median(raw);
            var ratio = e / b;
            var perFrame = (double)allocated / allocatedFrames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib, one merged mesh:     {b,7:0.000} ms per frame (median of {rounds} rounds of {frames} frames)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine renderer, 2000 static boxes: {e,7:0.000} ms per frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio engine / bare:               {ratio,7:0.000} (target at most 1.25)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed bytes allocated per engine frame: {perFrame:0.##} (target 0)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine renderer, 2000 separate boxes (one draw each): {Median(dynamicTimes):0.000} ms per frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"UI test scene (controls, text, GUI pass, lights, particles): {uiMs:0.000} ms and {uiBytes:0.##} managed bytes per frame"));
            // Passing takes all three conditions; the separate-box and UI times are only printed.
            // Medians of 2.4 and 2.0 ms give 1.2 and pass, while a single allocated byte in either
            // counted stretch fails the run. Comparing doubles with zero is exact here because a
            // zero byte total divides to exactly 0.
            return ratio <= 1.25 && perFrame == 0 && uiBytes == 0 ? 0 : 1;
        }
        finally
        {
            bare.Dispose();
            // The renderer leaves the runtime before it is disposed, so the runtime, itself
            // disposed after this block, no longer holds a dead system.
            runtime.RemoveSystem(renderer);
            renderer.Dispose();
        }
    }

    readonly record struct Box(Vector3 Position, Vector3 Size, EColor Color);

    static Box[] Layout()
    {
        // The fixed seed repeats the same layout on each run. Each box draws width, height, depth
        // and then hue, so adding or reordering a draw changes the boxes that follow.
        var random = new Random(42);
        var boxes = new Box[Boxes];
        for (var i = 0; i < Boxes; i++)
        {
            // Columns run from -25 to 24 and rows from 0 to 39. Box 123 gets x = -2 and z = 2,
            // hence a position of -3.2 across and -7.2 deep. Boxes are at most 1.1 wide at a
            // spacing of 1.6, so neighbours never touch.
            var x = i % 50 - 25;
            var z = i / 50;
            var size = new Vector3(0.6f + (float)random.NextDouble() * 0.5f, 0.5f + (float)random.NextDouble() * 1.5f, 0.6f + (float)random.NextDouble() * 0.5f);
            boxes[i] = new Box(new Vector3(x * 1.6f, size.Y * 0.5f, -z * 1.6f - 4f), size, EColor.FromHsv((float)random.NextDouble(), 0.55f, 0.9f));
        }

        return boxes;
    }

    static readonly Vector3 Eye = new(0f, 18f, 22f);
    static readonly Vector3 Target = new(0f, 0f, -30f);
    static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));

    static void BuildScene(Box[] boxes, bool isStatic)
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = Eye;
        camera.Transform.LookAt(Target);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 500f;
        var sun = new GameObject("Sun");
        sun.Transform.Forward = SunDirection;
        sun.AddComponent<Light>();
        var settings = RenderSettings.Active;
        settings.Fog = false;
        foreach (var b in boxes)
        {
            var o = new GameObject("Box");
            o.Transform.Position = b.Position;
            o.Transform.LocalScale = b.Size;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Cube;
            // Colour sits in a material per box here, whereas the bare mesh carries it in its
            // vertices.
            r.SharedMaterial = new EMaterial(b.Color);
            // The only difference between the two box scenes, so the gap between their times comes
            // from this flag.
            r.Static = isStatic;
        }
    }

    /// <summary>The same boxes as one merged mesh, drawn by raylib directly with the same shader.</summary>
    sealed class BareLoop : IDisposable
    {
        readonly LitShader shader = new();
        readonly Raylib_cs.Mesh mesh;
        readonly Camera3D camera;

        public BareLoop(Box[] boxes)
        {
            // Positions and sizes are baked into the vertices, which is why Frame can draw with an
            // identity matrix. The upload needs the window's graphics context, so construct this
            // after InitWindow.
            var builder = new MeshBuilder();
            foreach (var b in boxes)
            {
                builder.WithColor(b.Color).AddBox(b.Position, b.Size);
            }

            var merged = builder.ToMesh("Merged boxes");
            mesh = GpuCache.Upload(merged.Vertices, merged.Normals, merged.Uv, merged.Colors, merged.Triangles);
            camera = new Camera3D(Eye, Target, Vector3.UnitY, 60f, CameraProjection.Perspective);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 220, 255));
            Raylib.BeginMode3D(camera);
            // Set again on every frame, so the bare side pays for uniforms too and the ratio does
            // not charge them to the engine alone.
            shader.SetScene(SunDirection, Vector3.One, new Vector3(0.55f, 0.6f, 0.7f), new Vector3(0.35f, 0.32f, 0.3f), Vector3.One, new Vector4(400f, 500f, 0f, 1f), Eye);
            shader.SetLights(0, default, default, default);
            Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadMesh(mesh);
            shader.Dispose();
        }
    }

    static double Median(List<double> values)
    {
        // Sorts a copy, leaving the caller's round order alone. An even count yields the upper of
        // the two middle values, such as index 2 of 4; an empty list would throw.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    static int Option(string[] args, string name, int fallback)
    {
        // Uses the first occurrence of the name. A missing, non-numeric, zero or negative value
        // gives the fallback, so "--rounds 0" still runs 7 rounds and Median has values to sort.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
