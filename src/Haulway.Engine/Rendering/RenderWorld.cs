namespace Haulway.Engine;

/// <summary>
/// A set of live components of one kind, in no fixed order. Adding and removing cost O(1) and
/// allocate nothing once the set has grown; read it with a plain index loop.
/// </summary>
public sealed class ComponentSet<T> where T : Component
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;

    public T this[int i] => items[i];

    /// <summary>Rises with every add and remove.</summary>
    public int Version { get; private set; }

    internal void Add(T item)
    {
        if (index.ContainsKey(item))
        {
            return;
        }

        index[item] = items.Count;
        items.Add(item);
        Version++;
    }

    internal void Remove(T item)
    {
        if (!index.Remove(item, out var i))
        {
            return;
        }

        var last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            index[moved] = i;
        }

        items.RemoveAt(last);
        Version++;
    }

    public bool Contains(T item) => index.ContainsKey(item);
}

/// <summary>
/// What the renderer draws: the enabled cameras, renderers, lights, level-of-detail groups and
/// particle systems of the running engine, kept up to date as components are enabled and disabled.
/// Main thread only.
/// </summary>
public static class RenderWorld
{
    sealed class State
    {
        public readonly ComponentSet<Camera> Cameras = new();
        public readonly ComponentSet<Renderer> Renderers = new();
        public readonly ComponentSet<Light> Lights = new();
        public readonly ComponentSet<LodGroup> LodGroups = new();
        public readonly ComponentSet<ParticleSystem> ParticleSystems = new();
        public int StaticVersion;
    }

    static readonly PerRuntime<State> Current = new();

    public static ComponentSet<Camera> Cameras => Current.Value.Cameras;

    public static ComponentSet<Renderer> Renderers => Current.Value.Renderers;

    public static ComponentSet<Light> Lights => Current.Value.Lights;

    public static ComponentSet<LodGroup> LodGroups => Current.Value.LodGroups;

    public static ComponentSet<ParticleSystem> ParticleSystems => Current.Value.ParticleSystems;

    /// <summary>
    /// Rises whenever static geometry appears, disappears or changes, so the renderer knows to merge
    /// it again (static geometry is merged into few meshes; see <see cref="MeshRenderer.Static"/>).
    /// </summary>
    public static int StaticVersion => Current.Value.StaticVersion;

    internal static void NoteStaticChange() => Current.Value.StaticVersion++;
}
