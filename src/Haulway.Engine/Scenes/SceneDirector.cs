namespace Haulway.Engine;

/// <summary>
/// The runtime's scenes: the build list, the active scene, the scene of objects kept across loads,
/// pending loads, and finds over live objects. Main thread only.
/// </summary>
public sealed class SceneDirector
{
    readonly Runtime runtime;
    readonly Queue<SceneLoadOperation> pending = new();
    Scene? building;

    internal SceneDirector(Runtime runtime)
    {
        this.runtime = runtime;
        Active = new Scene("Untitled", -1);
        Kept = new Scene("DontDestroyOnLoad", -1);
    }

    public BuildList BuildList { get; } = new();

    /// <summary>The scene in play.</summary>
    public Scene Active { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene Kept { get; }

    /// <summary>Raised after a scene was built and its objects created, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed on unload.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// How long a background load takes before its scene is ready, in unscaled seconds (0: ready at the
    /// next frame). Lets a run or a test stand in for a slow device.
    /// </summary>
    public float MinimumLoadSeconds { get; set; }

    /// <summary>True while a load waits for its frame (or for activation).</summary>
    public bool HasPendingLoad => pending.Count > 0;

    internal Scene SceneForNewObjects => building ?? Active;

    internal SceneLoadOperation Load(string name, bool allowActivation)
    {
        var index = BuildList.IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"no scene named '{name}' in the build list ({string.Join(", ", BuildList.Names)})", nameof(name));
        }

        return Load(index, allowActivation);
    }

    internal SceneLoadOperation Load(int buildIndex, bool allowActivation)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list has {BuildList.Count} scenes");
        }

        var op = new SceneLoadOperation(buildIndex, BuildList.NameAt(buildIndex)) { AllowSceneActivation = allowActivation, QueuedAt = Time.UnscaledTimeSinceStart };
        pending.Enqueue(op);
        return op;
    }

    /// <summary>Keeps a top-level object alive across loads.</summary>
    internal void Keep(GameObject o)
    {
        if (o.Transform.Parent != null)
        {
            throw new InvalidOperationException($"only top-level objects can be kept across loads; '{o.Name}' has a parent");
        }

        if (!o.IsDestroyed && o.Scene != Kept)
        {
            o.SetSceneRoot(Kept);
        }
    }

    /// <summary>Performs the first pending load if it is ready and allowed (start of a frame).</summary>
    internal void SwitchPending()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var op = pending.Peek();
        var waited = Time.UnscaledTimeSinceStart - op.QueuedAt;
        if (waited < MinimumLoadSeconds)
        {
            op.Progress = 0.9f * (float)(waited / MinimumLoadSeconds);
            return;
        }

        op.Progress = 0.9f;
        if (!op.AllowSceneActivation)
        {
            return;
        }

        pending.Dequeue();
        Switch(op.BuildIndex);
        op.Progress = 1f;
        op.IsDone = true;
    }

    /// <summary>Unloads the active scene and builds the scene at <paramref name="buildIndex"/> now.</summary>
    internal void Switch(int buildIndex)
    {
        var old = Active;
        for (var i = old.Roots.Count - 1; i >= 0; i--)
        {
            runtime.DestroyNow(old.Roots[i]);
        }

        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);
        foreach (var service in old.Services.Values)
        {
            (service as IDisposable)?.Dispose();
        }

        var scene = new Scene(BuildList.NameAt(buildIndex), buildIndex);
        Active = scene;
        building = scene;
        try
        {
            using (runtime.BeginConstruction())
            {
                BuildList.BuilderAt(buildIndex)(scene);
            }
        }
        finally
        {
            building = null;
        }

        SceneLoaded?.Invoke(scene);
    }

    internal void UnloadAll()
    {
        foreach (var scene in new[] { Active, Kept })
        {
            for (var i = scene.Roots.Count - 1; i >= 0; i--)
            {
                runtime.DestroyNow(scene.Roots[i]);
            }

            foreach (var service in scene.Services.Values)
            {
                (service as IDisposable)?.Dispose();
            }

            scene.Services.Clear();
        }
    }

    // Finds walk the active scene, then the kept one, depth first, skipping inactive subtrees.

    internal T? FindObjectOfType<T>() where T : class
    {
        return Find<T>(Active) ?? Find<T>(Kept);
    }

    static T? Find<T>(Scene scene) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var root in Active.Roots)
        {
            root.GetComponentsInChildren(into);
        }

        foreach (var root in Kept.Roots)
        {
            root.GetComponentsInChildren(into);
        }
    }

    internal GameObject? FindByName(string name) => FindObject(Active, name, byTag: false) ?? FindObject(Kept, name, byTag: false);

    internal GameObject? FindByTag(string tag) => FindObject(Active, tag, byTag: true) ?? FindObject(Kept, tag, byTag: true);

    internal void FindAllByTag(string tag, List<GameObject> into)
    {
        foreach (var root in Active.Roots)
        {
            CollectByTag(root, tag, into);
        }

        foreach (var root in Kept.Roots)
        {
            CollectByTag(root, tag, into);
        }
    }

    static GameObject? FindObject(Scene scene, string key, bool byTag)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindObject(roots[i], key, byTag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    static GameObject? FindObject(GameObject o, string key, bool byTag)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return null;
        }

        if ((byTag ? o.Tag : o.Name) == key)
        {
            return o;
        }

        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindObject(children[i].GameObject, key, byTag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    static void CollectByTag(GameObject o, string tag, List<GameObject> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        if (o.Tag == tag)
        {
            into.Add(o);
        }

        foreach (var child in o.Transform.ChildList)
        {
            CollectByTag(child.GameObject, tag, into);
        }
    }
}
