using Haulway.Engine;
using Haulway.Packages.Ads;

namespace Haulway.Desktop.Ads;

/// <summary>
/// Puts the ad views and the ads inspector over the game of a running engine. Disposing takes them
/// off again and stops following the debug log.
/// </summary>
public sealed class AdsDisplay : IDisposable
{
    readonly Runtime runtime;
    bool disposed;

    AdsDisplay(Runtime runtime, AdViewsOverlay views, AdsInspector inspector, AdLogBook log)
    {
        this.runtime = runtime;
        Views = views;
        Inspector = inspector;
        Log = log;
    }

    public AdViewsOverlay Views { get; }

    public AdsInspector Inspector { get; }

    public AdLogBook Log { get; }

    /// <summary>Shows <paramref name="network"/>'s ads over the game; the inspector starts open when <paramref name="inspectorOpen"/>.</summary>
    public static AdsDisplay Install(Runtime runtime, SimulatedAdNetwork network, HouseAds creatives, bool inspectorOpen)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var log = new AdLogBook();
        var views = new AdViewsOverlay(network, creatives);
        var inspector = new AdsInspector(network, log, inspectorOpen);
        ScreenOverlays.Add(views);
        ScreenOverlays.Add(inspector);
        runtime.AddSystem(inspector);
        return new AdsDisplay(runtime, views, inspector, log);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (Runtime.Current == runtime)
        {
            ScreenOverlays.Remove(Views);
            ScreenOverlays.Remove(Inspector);
            runtime.RemoveSystem(Inspector);
        }

        Log.Dispose();
    }
}
