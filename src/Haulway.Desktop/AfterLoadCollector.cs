using Haulway.Engine;

namespace Haulway.Desktop;

/// <summary>
/// Gives back the memory a scene's loading left behind. Building a scene allocates far more than it
/// keeps (content parsing, mesh building, merging the static geometry on its first frames), and steady
/// play allocates nothing, so without a collection that garbage would stay resident for as long as
/// the scene runs. A full, compacting collection that also returns the freed memory to the system runs
/// as soon as a scene is built, after its first frame (which merges the static geometry: the garbage of that
/// would otherwise stay committed while the next frames grow the process), and once it has drawn
/// <see cref="SettleFrames"/> frames; the C heap's free pages go back with each (<see cref="NativeHeap.Trim"/>).
/// The first frame's static merge is collected as soon as it is done (<see cref="AfterStaticMerge"/>).
/// A scene that goes is let go of before the next is built: what the renderer holds of it is released and
/// its objects are collected, so the two scenes are never resident at once.
/// </summary>
internal sealed class AfterLoadCollector : IDisposable
{
    /// <summary>Frames a loaded scene draws before the last collection: its first uploads and merges are done by then.</summary>
    public const int SettleFrames = 30;

    readonly SceneDirector scenes;
    readonly Action? releaseScene;
    int framesSinceLoad = -1;

    /// <param name="scenes">The scenes whose loads are followed.</param>
    /// <param name="releaseScene">Lets go of what the renderer holds of a scene that goes (its GPU copies and merged geometry), or null.</param>
    public AfterLoadCollector(SceneDirector scenes, Action? releaseScene = null)
    {
        this.scenes = scenes;
        this.releaseScene = releaseScene;
        scenes.SceneLoaded += OnSceneLoaded;
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>Collections run so far.</summary>
    public int Collections { get; private set; }

    void OnSceneUnloaded(Scene scene)
    {
        // The old scene's objects are destroyed by now; its meshes and pictures go before the next scene adds its own.
        releaseScene?.Invoke();
        Collect();
    }

    void OnSceneLoaded(Scene scene)
    {
        // What building the scene threw away goes before its first frames add their own.
        Collect();
        framesSinceLoad = 0;
    }

    /// <summary>
    /// Call once the static geometry was merged, before the frame draws. While a scene loads, the merge's
    /// garbage (its builders, pieces and shadow casters' lists, 17 MB in level 1) goes before that frame's
    /// uploads add to the process, which otherwise set the load's peak; a merge in steady play collects nothing.
    /// </summary>
    public void AfterStaticMerge()
    {
        if (framesSinceLoad == 0)
        {
            Collect();
        }
    }

    /// <summary>Call once a frame has been drawn.</summary>
    public void AfterFrame()
    {
        if (framesSinceLoad < 0)
        {
            return;
        }

        ++framesSinceLoad;
        if (framesSinceLoad == 1)
        {
            // The first frame merges the static geometry and uploads most meshes: its garbage goes before the next frames add theirs.
            Collect();
            return;
        }

        if (framesSinceLoad < SettleFrames)
        {
            return;
        }

        framesSinceLoad = -1;
        Collect();
    }

    void Collect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The native side of the same garbage (mesh copies, pictures the driver took over) was freed by now.
        NativeHeap.Trim();
        Collections++;
    }

    public void Dispose()
    {
        scenes.SceneLoaded -= OnSceneLoaded;
        scenes.SceneUnloaded -= OnSceneUnloaded;
    }
}
