using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Haulway.Engine;

// Trigger volumes are not part of the Jitter2 world, so they block nothing. After each step every
// volume asks the world's tree which shapes touch its bounding box (sleeping ones included, as the
// tree keeps them) and tests each exactly; the difference from the last step gives enters and leaves.
public sealed partial class PhysicsWorld
{
    readonly List<RigidBodyShape> candidates = new();
    readonly List<TriggerEvent> pendingTriggers = new();

    readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    struct ShapeSink : ISink<IDynamicTreeProxy>
    {
        public List<RigidBodyShape> Hits;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape shape)
            {
                Hits.Add(shape);
            }
        }
    }

    void UpdateTriggers()
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.TriggerShape == null)
            {
                continue;
            }

            UpdateTriggerPose(trigger);
            var shape = trigger.TriggerShape;
            JVector position = trigger.TriggerPosition;
            JQuaternion orientation = trigger.TriggerRotation;
            shape.CalculateBoundingBox(in orientation, in position, out var box);

            candidates.Clear();
            var sink = new ShapeSink { Hits = candidates };
            World.DynamicTree.Query(ref sink, in box);

            var now = trigger.InsideScratch;
            now.Clear();
            var ownBody = trigger.Owner;
            for (var c = 0; c < candidates.Count; c++)
            {
                var other = candidates[c];
                if (!owners.TryGetValue(other, out var collider))
                {
                    continue;
                }

                var otherBody = collider.Owner;
                // Static geometry meets a trigger only when the trigger moves with a body; a body's
                // own colliders never enter its own trigger.
                if (otherBody == null ? ownBody == null : otherBody == ownBody)
                {
                    continue;
                }

                if (now.Contains(collider))
                {
                    continue;
                }

                var body = other.RigidBody;
                var bodyPosition = body.Position;
                var bodyOrientation = body.Orientation;
                if (NarrowPhase.Overlap(in shape, in other, in orientation, in bodyOrientation, in position, in bodyPosition))
                {
                    now.Add(collider);
                }
            }

            var before = trigger.Inside;
            for (var c = 0; c < before.Count; c++)
            {
                if (!now.Contains(before[c]))
                {
                    QueueTrigger(trigger, before[c], enter: false);
                }
            }

            for (var c = 0; c < now.Count; c++)
            {
                if (!before.Contains(now[c]))
                {
                    QueueTrigger(trigger, now[c], enter: true);
                }
            }

            trigger.Inside = now;
            trigger.InsideScratch = before;
        }

        candidates.Clear();
    }

    void UpdateTriggerPose(Collider trigger)
    {
        var t = trigger.Transform;
        var v = ChainVersion(t);
        if (v == trigger.ChainVersion)
        {
            return;
        }

        trigger.ChainVersion = v;
        if (t.LossyScale != trigger.BuiltScale)
        {
            trigger.BuiltScale = t.LossyScale;
            trigger.TriggerShape = trigger.CreateShape(trigger.BuiltScale);
        }

        trigger.TriggerPosition = t.TransformPoint(trigger.Center);
        trigger.TriggerRotation = t.Rotation;
    }

    /// <summary>A solid collider left the world: it leaves every trigger it was in.</summary>
    void LeaveTriggers(Collider c)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].Inside.Remove(c))
            {
                QueueTrigger(triggers[i], c, enter: false);
            }
        }
    }

    void QueueTrigger(Collider trigger, Collider other, bool enter) => pendingTriggers.Add(new TriggerEvent(trigger, other, enter));

    /// <summary>
    /// Reports each enter and leave to the components of the trigger's object, of the other
    /// collider's object and of the root objects of their rigid bodies (each object once).
    /// </summary>
    void DispatchTriggers()
    {
        // Handlers may add and remove colliders; what they cause joins this same pass.
        for (var i = 0; i < pendingTriggers.Count; i++)
        {
            var (trigger, other, enter) = pendingTriggers[i];
            var a = trigger.GameObject;
            var b = other.GameObject;
            var ra = trigger.Owner?.GameObject;
            var rb = other.Owner?.GameObject;
            Send(a, other, enter);
            if (b != a)
            {
                Send(b, trigger, enter);
            }

            if (rb != null && rb != a && rb != b)
            {
                Send(rb, trigger, enter);
            }

            if (ra != null && ra != a && ra != b && ra != rb)
            {
                Send(ra, other, enter);
            }
        }

        pendingTriggers.Clear();
    }

    static void Send(GameObject target, Collider argument, bool enter)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    c.OnTriggerEnter(argument);
                }
                else
                {
                    c.OnTriggerExit(argument);
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"{c.GetType().Name}.{(enter ? nameof(Component.OnTriggerEnter) : nameof(Component.OnTriggerExit))} on '{c.Name}' failed: {e}");
            }
        }
    }
}
