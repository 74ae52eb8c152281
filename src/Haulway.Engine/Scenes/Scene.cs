namespace Haulway.Engine;

/// <summary>A loaded scene: a name, its build index (-1 for the scene of kept objects) and its top-level objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>True until the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The live top-level objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Per-scene services the engine's systems hang on the scene (the physics world, render settings).</summary>
    internal Dictionary<Type, object> Services { get; } = new();

    /// <summary>The service of type <typeparamref name="T"/> this scene carries, created on first use.</summary>
    public T GetService<T>() where T : class, new()
    {
        if (!Services.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            Services[typeof(T)] = service;
        }

        return (T)service;
    }

    public bool TryGetService<T>(out T service) where T : class
    {
        if (Services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }

        service = null!;
        return false;
    }

    internal void AddRoot(GameObject o)
    {
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
    }

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    public override string ToString() => $"scene '{Name}' ({BuildIndex})";
}
