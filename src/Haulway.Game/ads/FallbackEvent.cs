namespace Haulway.Game.Ads;

/// <summary>
/// A class-wide fallback event of one format and tier: a list of callbacks, in practice the format's own
/// load bound to the manager, that a failure of the tier above raises so the load runs again for this
/// tier. Adding and removing are atomic (a compare-and-swap retry loop), so callers on several threads
/// never lose or double an entry.
/// </summary>
internal abstract class FallbackEvent
{
    /// <summary>Number of entries.</summary>
    public abstract int Count { get; }

    /// <summary>Appends the manager's own load of the format.</summary>
    public abstract void AddOwnLoad(AdmobAdsManager manager);

    /// <summary>Removes the most recent entry of the manager's own load; nothing if there is none.</summary>
    public abstract void RemoveOwnLoad(AdmobAdsManager manager);

    /// <summary>Calls every entry in the order they were added; nothing on an empty list.</summary>
    public abstract void Raise();

    /// <summary>Empties the list.</summary>
    public abstract void Clear();
}

/// <summary>A fallback event whose entries are of the format's own callback type <typeparamref name="T"/>.</summary>
internal sealed class FallbackEvent<T> : FallbackEvent where T : Delegate
{
    readonly Func<AdmobAdsManager, T> ownLoad;
    readonly Action<T> invoke;

    /// <summary>The entries; null when empty.</summary>
    internal T? List;

    /// <param name="ownLoad">The manager's load of the format, as a callback of this event's type.</param>
    /// <param name="invoke">Calls a list of this event's type.</param>
    public FallbackEvent(Func<AdmobAdsManager, T> ownLoad, Action<T> invoke)
    {
        this.ownLoad = ownLoad;
        this.invoke = invoke;
    }

    public override int Count => Volatile.Read(ref List)?.GetInvocationList().Length ?? 0;

    /// <summary>Appends one entry (duplicates allowed).</summary>
    public void Add(T? callback)
    {
        if (callback == null)
        {
            return;
        }

        T? seen;
        do
        {
            seen = Volatile.Read(ref List);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref List, (T)Delegate.Combine(seen, callback), seen), seen));
    }

    /// <summary>Removes the most recently appended entry equal to <paramref name="callback"/> (same object, same operation); nothing if none.</summary>
    public void Remove(T? callback)
    {
        if (callback == null)
        {
            return;
        }

        T? seen;
        do
        {
            seen = Volatile.Read(ref List);
            if (seen == null)
            {
                return;
            }
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref List, (T?)Delegate.Remove(seen, callback), seen), seen));
    }

    public override void AddOwnLoad(AdmobAdsManager manager) => Add(ownLoad(manager));

    public override void RemoveOwnLoad(AdmobAdsManager manager) => Remove(ownLoad(manager));

    public override void Raise()
    {
        if (Volatile.Read(ref List) is { } list)
        {
            invoke(list);
        }
    }

    public override void Clear() => Volatile.Write(ref List, null);
}
