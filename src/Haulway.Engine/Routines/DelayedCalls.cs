using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Haulway.Engine;

/// <summary>
/// Delayed calls of a component's parameterless operation by name, in scaled game time. They keep
/// running while the component is disabled or its object inactive, and end when it is destroyed.
/// Main thread only.
/// </summary>
internal sealed class DelayedCalls
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    readonly List<Call> calls = new();
    readonly List<Call> added = new();

    sealed class Call
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public double DueAt;
        public float Repeat;
        public bool Cancelled;
    }

    public int Count => calls.Count + added.Count;

    public void Schedule(Component owner, string methodName, float delay, float repeat)
    {
        var key = (owner.GetType(), methodName);
        var method = Methods.TryGetValue(key, out var known) ? known : Methods.GetOrAdd(key, Resolve(owner.GetType(), methodName));
        if (method == null)
        {
            Debug.LogError($"cannot call '{methodName}' later on {owner.GetType().Name} of '{owner.Name}': it has no operation of that name without arguments");
            return;
        }

        added.Add(new Call
        {
            Owner = owner,
            Name = methodName,
            Action = method.CreateDelegate<Action>(owner),
            DueAt = Time.TimeSinceStart + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    public void Cancel(Component owner, string? methodName)
    {
        Mark(calls, owner, methodName);
        Mark(added, owner, methodName);
    }

    public bool IsPending(Component owner, string? methodName) =>
        Any(calls, owner, methodName) || Any(added, owner, methodName);

    /// <summary>Runs the calls that are due, in the order of their due time and then of scheduling.</summary>
    public void RunDue()
    {
        if (added.Count > 0)
        {
            calls.AddRange(added);
            added.Clear();
        }

        var now = Time.TimeSinceStart;
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed)
            {
                c.Cancelled = true;
                continue;
            }

            if (c.DueAt > now)
            {
                continue;
            }

            if (c.Repeat > 0)
            {
                c.DueAt += c.Repeat;
                if (c.DueAt <= now)
                {
                    c.DueAt = now + c.Repeat;
                }
            }
            else
            {
                c.Cancelled = true;
            }

            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                Debug.LogError($"the delayed call '{c.Name}' on '{c.Owner.Name}' failed: {e}");
            }
        }

        calls.RemoveAll(static c => c.Cancelled);
    }

    static void Mark(List<Call> list, Component owner, string? name)
    {
        foreach (var c in list)
        {
            if (c.Owner == owner && (name == null || c.Name == name))
            {
                c.Cancelled = true;
            }
        }
    }

    static bool Any(List<Call> list, Component owner, string? name)
    {
        foreach (var c in list)
        {
            if (!c.Cancelled && c.Owner == owner && (name == null || c.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    // The walk goes from a component's own type up to Component and so meets only component types; the
    // annotation on Component keeps the members of each of them in a trimmed build, which the analysis
    // cannot see through BaseType.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type of the walk derives from Component, whose annotation keeps its members.")]
    static MethodInfo? Resolve([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }
}
