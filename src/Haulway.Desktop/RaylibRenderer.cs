using Haulway.Engine;
using Haulway.Engine.UI;
using Raylib_cs;

namespace Haulway.Desktop;

/// <summary>
/// The renderer as an engine system: between <see cref="BeginDraw"/> and <see cref="EndDraw"/> it draws
/// the 3D world, the UI canvases (and an open dropdown list), then the immediate-mode GUI recorded in the
/// GUI pass and the screen overlays, reading nothing but the engine's data. Needs an open window.
/// </summary>
public sealed class RaylibRenderer : IEngineSystem, IDisposable
{
    readonly GpuCache gpu;
    readonly FontSet fonts;
    readonly SceneRenderer scene;
    readonly UiPainter ui;
    int width;
    int height;
    bool drawing;
    Action<FrameRecording>? recordingDone;
    FrameRecording? recording;
    EdgeSmoothing? smoothing;

    /// <summary>The window was opened multisampled; edges are then smooth already and no smoothing pass runs.</summary>
    public bool Multisampled { get; init; }

    public RaylibRenderer(string contentFolder)
        : this(new FontSet(Path.Combine(contentFolder, "fonts")))
    {
    }

    /// <summary>A renderer drawing text with fonts rasterised beforehand (see <see cref="FontSet.Rasterise"/>).</summary>
    internal RaylibRenderer(FontRaster fonts)
        : this(new FontSet(fonts))
    {
    }

    RaylibRenderer(FontSet fonts)
    {
        this.fonts = fonts;
        gpu = new GpuCache();
        scene = new SceneRenderer(gpu);
        ui = new UiPainter(fonts, gpu);
        TextLayout.Measurer = fonts;
    }

    /// <summary>Draw calls of the 3D world in the last frame.</summary>
    public int DrawCalls => scene.DrawCalls;

    /// <summary>Merged static batches and the renderers merged into them.</summary>
    public (int Batches, int Members) StaticBatches => (scene.Batcher.Batches.Count, scene.Batcher.MemberCount);

    /// <summary>Records every draw of the next frame into a new recording, handed to <paramref name="done"/> when the frame ends.</summary>
    internal void RecordNextFrame(Action<FrameRecording> done) => recordingDone = done;

    /// <summary>
    /// Lets go of what the renderer holds of a scene that goes (merged geometry, shadow casters, the GPU
    /// copies of its meshes and pictures), so it is not resident while the next scene is built.
    /// </summary>
    internal void ReleaseScene()
    {
        scene.ReleaseScene();
        gpu.ReleaseScene();
    }

    /// <summary>Called once the static geometry was merged again, before the frame draws.</summary>
    internal Action? StaticMerged
    {
        set => scene.StaticMerged = value;
    }

    /// <summary>Meshes and textures the renderer holds on the GPU now.</summary>
    internal (int Meshes, int Textures) GpuHeld => gpu.Held;

    public void BeginDraw()
    {
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        gpu.NextFrame();
        if (recordingDone != null)
        {
            recording = new FrameRecording();
        }

        scene.Recording = ui.Recording = fonts.Recording = recording;
        Raylib.BeginDrawing();
        drawing = true;
        // Edge smoothing, where the quality level asks for it, is a pass over the finished world and
        // its canvases (the window itself is not multisampled unless the host asked for that).
        var smooth = QualitySettings.AntiAliasing > 0 && !Multisampled;
        if (smooth)
        {
            smoothing ??= new EdgeSmoothing();
            smoothing.Begin();
            recording?.Add(new DrawOp { Kind = DrawOpKind.SmoothBegin });
        }
        else if (smoothing != null)
        {
            // A level without smoothing frees the off-screen target (a screen's worth of colour and depth).
            smoothing.Dispose();
            smoothing = null;
        }

        Raylib.ClearBackground(new Raylib_cs.Color(12, 16, 24, 255));
        recording?.Add(new DrawOp { Kind = DrawOpKind.Clear, Rect = new Rectangle(0, 0, width, height), Color = new Raylib_cs.Color(12, 16, 24, 255) });
        scene.Draw(width, height);
        UiWorld.Layout();
        ui.DrawCanvases(width, height);
        if (smooth)
        {
            smoothing!.End(width, height);
            recording?.Add(new DrawOp { Kind = DrawOpKind.SmoothEnd });
        }
    }

    public void EndDraw()
    {
        if (!drawing)
        {
            return;
        }

        ui.DrawGuiAndOverlays(width, height);
        Raylib.EndDrawing();
        drawing = false;
        if (recording != null)
        {
            var done = recordingDone!;
            recordingDone = null;
            var finished = recording;
            recording = null;
            scene.Recording = ui.Recording = fonts.Recording = null;
            done(finished);
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(TextLayout.Measurer, fonts))
        {
            TextLayout.Measurer = TextLayout.DefaultMeasurer;
        }

        scene.Dispose();
        smoothing?.Dispose();
        gpu.Dispose();
        fonts.Dispose();
    }
}
