namespace Haulway.Engine;

/// <summary>
/// The runtime's engine systems in the order they joined. While a pass over them runs (a physics step,
/// input polling, the start or end of drawing), a system that joins or leaves waits, and the change takes
/// effect when the pass ends: a sound that starts a system from a button handled in input polling, or a
/// vehicle whose input system joins from a trigger inside a physics step, never breaks the pass. The
/// pass in progress calls exactly the systems it started with. Main thread only.
/// </summary>
internal sealed class SystemList
{
    readonly List<IEngineSystem> items = new();
    readonly List<(IEngineSystem System, bool Join)> pending = new();
    int passDepth;

    /// <summary>Starts a pass; the systems to call are <see cref="Items"/> until the matching <see cref="EndPass"/>.</summary>
    public List<IEngineSystem> BeginPass()
    {
        passDepth++;
        return items;
    }

    /// <summary>Ends a pass; when no pass is left running, the joins and leaves asked for meanwhile take effect in order.</summary>
    public void EndPass()
    {
        if (--passDepth > 0 || pending.Count == 0)
        {
            return;
        }

        foreach (var (system, join) in pending)
        {
            Apply(system, join);
        }

        pending.Clear();
    }

    public void Add(IEngineSystem system)
    {
        if (passDepth > 0)
        {
            pending.Add((system, true));
        }
        else
        {
            Apply(system, true);
        }
    }

    public void Remove(IEngineSystem system)
    {
        if (passDepth > 0)
        {
            pending.Add((system, false));
        }
        else
        {
            Apply(system, false);
        }
    }

    /// <summary>The first system of type <typeparamref name="T"/> as it will be once waiting changes take effect, or null.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var s in items)
        {
            if (s is T t && WillBeIn(s))
            {
                return t;
            }
        }

        foreach (var (s, join) in pending)
        {
            if (join && s is T t && WillBeIn(s))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Takes every system out (waiting joins included) and returns them, for disposal.</summary>
    public List<IEngineSystem> TakeAll()
    {
        foreach (var (system, join) in pending)
        {
            Apply(system, join);
        }

        pending.Clear();
        var all = new List<IEngineSystem>(items);
        items.Clear();
        return all;
    }

    /// <summary>The systems in the list now (changes waiting for a pass to end not yet applied).</summary>
    public List<IEngineSystem> Items => items;

    bool WillBeIn(IEngineSystem system)
    {
        var present = items.Contains(system);
        foreach (var (s, join) in pending)
        {
            if (ReferenceEquals(s, system))
            {
                present = join;
            }
        }

        return present;
    }

    void Apply(IEngineSystem system, bool join)
    {
        if (!join)
        {
            items.Remove(system);
        }
        else if (!items.Contains(system))
        {
            items.Add(system);
        }
    }
}
