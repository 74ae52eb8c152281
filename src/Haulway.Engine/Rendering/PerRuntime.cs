namespace Haulway.Engine;

/// <summary>
/// Class-wide state that belongs to one engine runtime: a fresh value is made the first time it is
/// read under a new runtime, so tests that each start a runtime never see the previous one's state.
/// Main thread only.
/// </summary>
internal sealed class PerRuntime<T> where T : class, new()
{
    Runtime? owner;
    T? value;

    public T Value
    {
        get
        {
            var r = Runtime.Current;
            if (value == null || !ReferenceEquals(r, owner))
            {
                owner = r;
                value = new T();
            }

            return value;
        }
    }
}
