using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Haulway.Engine.UI;

/// <summary>
/// Click and change actions of a UI control. Listeners are added from code (<see cref="AddListener"/>)
/// or by scene data, which names a component's public operation and, optionally, a fixed argument
/// (<see cref="AddPersistentListener(Component, string)"/>). Listeners run in the order they were added,
/// on the main thread; one that throws is logged and the others still run. Adding or removing listeners
/// while the event runs takes effect from the next run.
/// </summary>
// A copy is made as an instance of the event's own type (see CopyFor), so its constructor stays in a trimmed build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public class UIEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    internal object? Owner { get; set; }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener))
        {
            dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>Binds the public operation <paramref name="method"/> of <paramref name="target"/> taking no argument.</summary>
    public void AddPersistentListener(Component target, string method) =>
        AddListener(PersistentCalls.Bind(target, method));

    /// <summary>Binds the public operation <paramref name="method"/> of <paramref name="target"/> with a fixed argument (an int, float, bool, string or object).</summary>
    public void AddPersistentListener<TArg>(Component target, string method, TArg argument) =>
        AddListener(PersistentCalls.Bind(target, method, argument));

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }

        var calls = snapshot;
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                calls[i]();
            }
            catch (Exception e)
            {
                Debug.LogError($"a UI action failed: {e}");
            }
        }
    }

    /// <summary>A separate event with the same listeners (a copied control must not share its event with the original).</summary>
    internal UIEvent CopyFor(object owner)
    {
        var copy = (UIEvent)Activator.CreateInstance(GetType())!;
        copy.listeners.AddRange(listeners);
        copy.dirty = true;
        copy.Owner = owner;
        return copy;
    }
}

/// <summary>A change action carrying the new value.</summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool dirty;

    internal object? Owner { get; set; }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener))
        {
            dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>Binds an operation taking the new value (scene data's "dynamic" binding).</summary>
    public void AddPersistentListener(Component target, string method) =>
        AddListener(PersistentCalls.BindDynamic<T>(target, method));

    /// <summary>Binds an operation taking no argument: it runs on every change and ignores the value.</summary>
    public void AddPersistentVoidListener(Component target, string method)
    {
        var call = PersistentCalls.Bind(target, method);
        AddListener(_ => call());
    }

    /// <summary>Binds an operation with a fixed argument: it runs on every change with that argument.</summary>
    public void AddPersistentListener<TArg>(Component target, string method, TArg argument)
    {
        var call = PersistentCalls.Bind(target, method, argument);
        AddListener(_ => call());
    }

    public void Invoke(T value)
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }

        var calls = snapshot;
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                calls[i](value);
            }
            catch (Exception e)
            {
                Debug.LogError($"a UI change action failed: {e}");
            }
        }
    }

    internal UIEvent<T> CopyFor(object owner)
    {
        var copy = (UIEvent<T>)Activator.CreateInstance(GetType())!;
        copy.listeners.AddRange(listeners);
        copy.dirty = true;
        copy.Owner = owner;
        return copy;
    }
}

/// <summary>Resolves scene data's bindings by operation name into delegates, once, at bind time.</summary>
internal static class PersistentCalls
{
    public static Action Bind(Component target, string method)
    {
        var m = Find(target, method, Type.EmptyTypes);
        return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }

    public static Action Bind<TArg>(Component target, string method, TArg argument)
    {
        var m = Find(target, method, new[] { typeof(TArg) });
        var call = (Action<TArg>)Delegate.CreateDelegate(typeof(Action<TArg>), target, m);
        return () => call(argument);
    }

    public static Action<T> BindDynamic<T>(Component target, string method)
    {
        var m = Find(target, method, new[] { typeof(T) });
        return (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, m);
    }

    static MethodInfo Find(Component target, string method, Type[] parameters)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        var m = target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, parameters);
        if (m == null || m.ReturnType != typeof(void))
        {
            var args = parameters.Length == 0 ? "no argument" : string.Join(", ", Array.ConvertAll(parameters, p => p.Name));
            throw new ArgumentException($"{target.GetType().Name} has no public operation '{method}' taking {args} and returning nothing", nameof(method));
        }

        return m;
    }
}
