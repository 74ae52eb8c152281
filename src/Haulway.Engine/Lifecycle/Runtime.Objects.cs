/*
 * Drives objects and components through creation, enabling, disabling, copying and destruction,
 * and makes the matching callbacks. Inside a construction scope objects are only noted; closing
 * the outermost scope activates them. Enabling queues a component for its Start call or, once
 * started, puts it straight into the per-frame lists. Destroy only queues: Frame moves due delayed
 * entries into the queue and empties it as its last step. State flags are set before most
 * callbacks run, because a callback may enable, disable, create or destroy things and so re-enter
 * these methods.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Haulway.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// An object enters once, guarded by IsDestroyPending, and the queue may grow while it is being
    /// processed.
    /// </summary>
    readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// DueAt is on the Time.TimeSinceStart clock, in seconds. Entries are not marked pending, so
    /// the same target may wait here more than once; Destroy ignores it once it is destroyed.
    /// </summary>
    readonly List<(EngineObject Target, double DueAt)> delayedDestroys = new();
    readonly List<GameObject> constructed = new();
    /// <summary>
    /// Holds the same objects as the list above, which keeps the order while this set rejects
    /// duplicates.
    /// </summary>
    readonly HashSet<GameObject> constructedSet = new();
    int constructionDepth;

    /// <summary>
    /// The names are also printed in the failure log through ToString, so renaming one changes the
    /// message.
    /// </summary>
    internal enum CallbackKind
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }

    /// <summary>
    /// Opens a construction scope: objects and components created until it is disposed get their
    /// created and enabled callbacks only then, once the whole tree exists. Scopes nest.
    /// </summary>
    public ConstructionScope BeginConstruction()
    {
        AssertMainThread();
        constructionDepth++;
        return new ConstructionScope(this);
    }

    /// <summary>Closes a construction scope (see <see cref="BeginConstruction"/>).</summary>
    public readonly struct ConstructionScope(Runtime runtime) : IDisposable
    {
        public void Dispose() => runtime.EndConstruction();
    }

    void EndConstruction()
    {
        // Depth must reach 0 before the loop below, or ActivateComponent would note the objects
        // again instead of waking them.
        if (--constructionDepth > 0)
        {
            return;
        }

        // Objects noted during the scope, in creation order (parents before their children).
        for (var i = 0; i < constructed.Count; i++)
        {
            var o = constructed[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                ActivateComponent(components[c]);
            }
        }

        constructed.Clear();
        constructedSet.Clear();
    }

    internal void NoteCreated(GameObject o)
    {
        if (constructionDepth > 0 && constructedSet.Add(o))
        {
            constructed.Add(o);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (constructionDepth > 0)
        {
            // The object may be older than the scope, so adding a component has to note it too.
            NoteCreated(c.GameObject);
        }
        else if (c.GameObject.ActiveInHierarchy)
        {
            ActivateComponent(c);
        }
    }

    /// <summary>An object became active in the hierarchy: create and enable what is now active below it.</summary>
    internal void Activate(GameObject o)
    {
        if (constructionDepth > 0)
        {
            NoteSubtree(o);
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Checked before each component because the previous one's callbacks may have
            // deactivated the object.
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            ActivateComponent(components[i]);
        }

        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child switched off by its own flag keeps its whole subtree inactive, so the walk
            // does not enter it.
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Activate(child);
            }
        }
    }

    /// <summary>
    /// Notes inactive objects as well; whether each is active is decided when the scope closes, by
    /// its state at that time.
    /// </summary>
    void NoteSubtree(GameObject o)
    {
        NoteCreated(o);
        foreach (var child in o.Transform.ChildList)
        {
            NoteSubtree(child.GameObject);
        }
    }

    /// <summary>An object stopped being active in the hierarchy: disable what was enabled below it and stop its routines.</summary>
    internal void Deactivate(GameObject o)
    {
        DisableSubtree(o);
        // Comes after the OnDisable callbacks, so that routines they start are covered as well.
        Routines.StopAllUnder(o);
    }

    void DisableSubtree(GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.EnabledState)
            {
                DisableComponent(c);
            }
        }

        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DisableSubtree(children[i].GameObject);
        }
    }

    void ActivateComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (constructionDepth > 0)
        {
            NoteCreated(c.GameObject);
            return;
        }

        // Awake depends on the object being active, not on the component's Enabled flag, so a
        // disabled component gets it too. The flag is set first, so a re-entrant activation cannot
        // call Awake twice.
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, CallbackKind.Awake);
        }

        // Everything is tested again because Awake may have disabled or destroyed the component or
        // deactivated its object. It may also have enabled the component already, which the
        // EnabledState test catches.
        if (c.Enabled && !c.EnabledState && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            EnableComponent(c);
        }
    }

    void EnableComponent(Component c)
    {
        c.EnabledState = true;
        Call(c, CallbackKind.OnEnable);
        // OnEnable may have switched the component off again; going on would put a disabled
        // component into the lists.
        if (!c.EnabledState)
        {
            return;
        }

        if (c.Started)
        {
            AddToLists(c);
        }
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Add(c);
        }
    }

    void DisableComponent(Component c)
    {
        c.EnabledState = false;
        // Must precede OnDisable: if that callback enables the component again, a later removal
        // would take it back out of the lists.
        RemoveFromLists(c);
        Call(c, CallbackKind.OnDisable);
    }

    /// <summary>A component's own enabled flag changed.</summary>
    internal void RefreshEnabledState(Component c)
    {
        var shouldBe = c.Enabled && c.GameObject.ActiveInHierarchy;
        if (shouldBe && !c.EnabledState)
        {
            if (constructionDepth > 0)
            {
                NoteCreated(c.GameObject);
                return;
            }

            EnableComponent(c);
        }
        else if (!shouldBe && c.EnabledState)
        {
            DisableComponent(c);
        }
    }

    internal void Destroy(EngineObject? o, float delaySeconds)
    {
        if (o == null || o.IsDestroyed)
        {
            return;
        }

        // A delay of zero or less queues the target at once. With a delay of 2 at time 10, the
        // entry is due at 12 and is destroyed at the end of the first frame that reaches 12.
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((o, Time.TimeSinceStart + delaySeconds));
            return;
        }

        if (!o.IsDestroyPending)
        {
            o.IsDestroyPending = true;
            destroyQueue.Add(o);
        }
    }

    void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }

        // Runs backwards so that RemoveAt shifts only entries already visited. Destroy with no
        // delay merely queues, so no callback runs inside this loop.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].DueAt <= Time.TimeSinceStart)
            {
                var target = delayedDestroys[i].Target;
                delayedDestroys.RemoveAt(i);
                Destroy(target, 0f);
            }
        }
    }

    /// <summary>Destroys what was destroyed this frame (end of the frame). Destructions made by the callbacks join in.</summary>
    internal void ProcessDestroyQueue()
    {
        // Count is read again on each turn, which is how destructions requested by callbacks join
        // this pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }

        destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.IsDestroyPending = true;
        // Disables the whole subtree first, so its OnDisable calls come before the first
        // OnDestroy.
        if (o.ActiveInHierarchy)
        {
            Deactivate(o);
        }

        DestroySubtree(o);
        // Only the top object is unlinked, and only after the callbacks, which can therefore still
        // reach its parent.
        if (o.Transform.Parent != null)
        {
            o.Transform.DetachForDestroy();
        }
        else
        {
            o.Scene.RemoveRoot(o);
        }
    }

    void DestroySubtree(GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            ReleaseComponent(c);
        }

        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DestroySubtree(children[i].GameObject);
        }

        // Set after the children are done, so the object does not count as destroyed while
        // callbacks below it run.
        o.IsDestroyed = true;
        o.IsDestroyPending = true;
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.EnabledState)
        {
            DisableComponent(c);
        }

        ReleaseComponent(c);
        c.GameObject.RemoveComponent(c);
    }

    void ReleaseComponent(Component c)
    {
        RemoveFromLists(c);
        Routines.StopAll(c);
        DelayedCalls.Cancel(c, null);
        // A component that never woke, such as one on an object that was never active, gets no
        // OnDestroy. The destroyed flags follow the call, so the callback still sees a live
        // component.
        if (c.Awoken)
        {
            Call(c, CallbackKind.OnDestroy);
        }

        c.IsDestroyPending = true;
        c.IsDestroyed = true;
    }

    internal GameObject Instantiate(ObjectTemplate template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        GameObject root;
        // The scope holds back Awake and OnEnable until parent and pose are set. Within an outer
        // scope they wait for that one to close.
        using (BeginConstruction())
        {
            root = template.Build();
            if (parent != null)
            {
                root.Transform.SetParent(parent, false);
            }

            if (position.HasValue)
            {
                root.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                root.Transform.Rotation = rotation.Value;
            }
        }

        return root;
    }

    internal GameObject Copy(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot copy the destroyed object '{original.Name}'");
        }

        GameObject copy;
        using (BeginConstruction())
        {
            // Maps each source object, transform and component to its copy, comparing by reference
            // so that an Equals override cannot merge two keys.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            copy = CopyTree(original, parent, map);
            // CopyTree copied local values, which no longer fit without the original's parent. For
            // a plain parent at x = 10 and a local x of 1, the copy moves from 1 to 11.
            if (parent == null)
            {
                copy.Transform.Position = original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
            }

            if (position.HasValue)
            {
                copy.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                copy.Transform.Rotation = rotation.Value;
            }

            // Waits for the complete tree, since a field may refer to an object copied later, and
            // runs before the scope closes, so Awake sees the new references.
            foreach (var pair in map)
            {
                if (pair.Value is Component c)
                {
                    RemapReferences(c, map);
                }
            }
        }

        return copy;
    }

    static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var o = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        map[source] = o;
        map[source.Transform] = o.Transform;
        if (parent != null)
        {
            o.Transform.SetParent(parent, false);
        }

        o.Transform.LocalPosition = source.Transform.LocalPosition;
        o.Transform.LocalRotation = source.Transform.LocalRotation;
        o.Transform.LocalScale = source.Transform.LocalScale;
        o.SetActive(source.ActiveSelf);
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var clone = c.CloneDetached();
            o.AttachComponent(clone);
            map[c] = clone;
        }

        foreach (var child in source.Transform.ChildList)
        {
            CopyTree(child.GameObject, o.Transform, map);
        }

        return o;
    }

    // The walk goes from a component's own type up to Component and so meets only component types; the
    // annotation on Component keeps the members of each of them in a trimmed build, which the analysis
    // cannot see through BaseType.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type of the walk derives from Component, whose annotation keeps its members.")]
    static void RemapReferences(Component clone, Dictionary<object, object> map)
    {
        // Goes level by level because GetFields on a derived type leaves out the private fields of
        // its base types. Stopping at Component leaves that class's own fields alone.
        for (var t = clone.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Reads as value type, or readonly and array. A boxed value could never match a
                // key by reference; other readonly fields still go through the lookup.
                if (field.FieldType.IsValueType || field.IsInitOnly && field.FieldType.IsArray)
                {
                    continue;
                }

                var value = field.GetValue(clone);
                // References to things outside the copied tree have no entry and stay shared with
                // the original.
                if (value != null && map.TryGetValue(value, out var mapped))
                {
                    field.SetValue(clone, mapped);
                }
            }
        }
    }

    /// <summary>
    /// A failing callback is logged and the caller carries on, so a component whose Awake throws
    /// still counts as awoken and can be enabled.
    /// </summary>
    void Call(Component c, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake:
                    c.Awake();
                    break;
                case CallbackKind.OnEnable:
                    c.OnEnable();
                    break;
                case CallbackKind.Start:
                    c.Start();
                    break;
                case CallbackKind.OnDisable:
                    c.OnDisable();
                    break;
                case CallbackKind.OnDestroy:
                    c.OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            LogCallbackFailure(c, kind.ToString(), e);
        }
    }

    static void LogCallbackFailure(Component c, string callback, Exception e) =>
        Debug.LogError($"{c.GetType().Name}.{callback} on '{(c.IsDestroyed ? "(destroyed)" : c.Name)}' failed: {e}");
}
