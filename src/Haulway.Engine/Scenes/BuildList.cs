namespace Haulway.Engine;

/// <summary>
/// The scenes the game can load, by build index and name. Each entry has a builder that creates the
/// scene's objects; the builder runs inside a construction scope, so components are created and
/// enabled after the whole scene exists.
/// </summary>
public sealed class BuildList
{
    readonly List<(string Name, Action<Scene> Build)> entries = new();

    public int Count => entries.Count;

    /// <summary>Adds a scene at the next build index and returns that index.</summary>
    public int Add(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"the build list already has a scene named '{name}'", nameof(name));
        }

        entries.Add((name, build));
        return entries.Count - 1;
    }

    /// <summary>The build index of a scene name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string NameAt(int index) => entries[index].Name;

    internal Action<Scene> BuilderAt(int index) => entries[index].Build;

    public IEnumerable<string> Names => entries.Select(e => e.Name);
}
