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

    public RaylibRenderer(string contentFolder)
    {
        fonts = new FontSet(Path.Combine(contentFolder, "fonts"));
        gpu = new GpuCache();
        scene = new SceneRenderer(gpu);
        ui = new UiPainter(fonts, gpu);
        TextLayout.Measurer = fonts;
    }

    /// <summary>Draw calls of the 3D world in the last frame.</summary>
    public int DrawCalls => scene.DrawCalls;

    /// <summary>Merged static batches and the renderers merged into them.</summary>
    public (int Batches, int Members) StaticBatches => (scene.Batcher.Batches.Count, scene.Batcher.MemberCount);

    public void BeginDraw()
    {
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        gpu.NextFrame();
        Raylib.BeginDrawing();
        drawing = true;
        Raylib.ClearBackground(new Raylib_cs.Color(12, 16, 24, 255));
        scene.Draw(width, height);
        UiWorld.Layout();
        ui.DrawCanvases(width, height);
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
    }

    public void Dispose()
    {
        if (ReferenceEquals(TextLayout.Measurer, fonts))
        {
            TextLayout.Measurer = TextLayout.DefaultMeasurer;
        }

        scene.Dispose();
        gpu.Dispose();
        fonts.Dispose();
    }
}
