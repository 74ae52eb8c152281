namespace Haulway.Engine;

/// <summary>
/// Class-wide state that belongs to one engine runtime, that is one run of the game: a fresh
/// <typeparamref name="T"/> is made the first time it is read under a new runtime, every scene of that
/// run shares it, and the next runtime starts afresh, so tests that each start a runtime never see the
/// previous one's state. Outside any runtime reads get a value of their own that the next runtime drops.
/// </summary>
/// <remarks>
/// Any thread may read <see cref="Value"/>: it names the set of the runtime running at the time (a
/// handover between runtimes is locked, a read within one is not). The fields of the set follow the
/// threading rules of their owner. No allocation after the first read of a run.
/// </remarks>
public sealed class PerRuntime<T> where T : class, new()
{
    readonly object gate = new();
    Slot? slot;

    public T Value
    {
        get
        {
            var runtime = Runtime.Current;
            var s = Volatile.Read(ref slot);
            if (s != null && ReferenceEquals(s.Owner, runtime))
            {
                return s.Value;
            }

            lock (gate)
            {
                s = slot;
                if (s == null || !ReferenceEquals(s.Owner, runtime))
                {
                    s = new Slot(runtime, new T());
                    Volatile.Write(ref slot, s);
                }

                return s.Value;
            }
        }
    }

    sealed record Slot(Runtime? Owner, T Value);
}
