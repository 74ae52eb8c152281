namespace Haulway.Engine;

/// <summary>
/// The components that get one kind of per-frame callback. Adds made during a pass join at the next
/// pass; removals leave a hole that is closed before the next pass, so iteration never breaks and
/// nothing is allocated in steady state.
/// </summary>
internal sealed class CallbackList(int slot)
{
    readonly List<Component?> items = new();
    readonly List<Component> added = new();
    int holes;

    public int Count => items.Count - holes + added.Count;

    public void Add(Component c)
    {
        if (c.ListSlots[slot] != -1)
        {
            return;
        }

        c.ListSlots[slot] = -2;
        added.Add(c);
    }

    public void Remove(Component c)
    {
        var index = c.ListSlots[slot];
        if (index == -1)
        {
            return;
        }

        if (index == -2)
        {
            added.Remove(c);
        }
        else
        {
            items[index] = null;
            holes++;
        }

        c.ListSlots[slot] = -1;
    }

    /// <summary>Closes holes and takes in the components added since the last pass.</summary>
    public void Flush()
    {
        if (holes > 0)
        {
            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                var c = items[read];
                if (c != null)
                {
                    c.ListSlots[slot] = write;
                    items[write++] = c;
                }
            }

            items.RemoveRange(write, items.Count - write);
            holes = 0;
        }

        foreach (var c in added)
        {
            c.ListSlots[slot] = items.Count;
            items.Add(c);
        }

        added.Clear();
    }

    /// <summary>The components of this pass; entries may be null where one was removed during the pass.</summary>
    public List<Component?> Items => items;
}
