/*
 * Finds by reflection which of the four per-frame methods of Component a type overrides and caches
 * the answer as flags. Runtime.AddToLists tests a component's flags to choose the callback lists
 * it joins.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Haulway.Engine;

/// <summary>Which per-frame callbacks a component type overrides, so the frame loop calls only those.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1 << 0,
    Update = 1 << 1,
    LateUpdate = 1 << 2,
    Gui = 1 << 3,
}

internal static class CallbackMasks
{
    static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    /// <summary>
    /// Threads that meet a new type together may each compute its mask; the results are equal and
    /// the cache keeps one.
    /// </summary>
    public static CallbackMask For([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        Cache.TryGetValue(type, out var mask) ? mask : Cache.GetOrAdd(type, Compute(type));

    static CallbackMask Compute([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            mask |= CallbackMask.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.Update)))
        {
            mask |= CallbackMask.Update;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            mask |= CallbackMask.LateUpdate;
        }

        if (Overrides(type, nameof(Component.OnGUI)))
        {
            mask |= CallbackMask.Gui;
        }

        return mask;
    }

    static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must belong to Component, so a type that hides Update with a new
        // method of its own gives false. A type that merely inherits Component's version fails the
        // last test.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
