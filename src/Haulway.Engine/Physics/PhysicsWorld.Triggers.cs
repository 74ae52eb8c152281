using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Haulway.Engine;

// Trigger volumes are not part of the Jitter2 world, so they block nothing. After each step every
// volume asks the world's tree which shapes touch its bounding box (sleeping ones included, as the
// tree keeps them) and tests each exactly; the difference from the last step gives enters and leaves.
// A body made of several colliders reaches its root object once: when its first collider enters and
// when its last one leaves.
public sealed partial class PhysicsWorld
{
    readonly List<RigidBodyShape> candidates = new();
    readonly List<TriggerEvent> pendingTriggers = new();
    readonly List<(Collider Trigger, Collider Other)> undelivered = new();

    /// <summary>An enter or leave, with the body the other collider belonged to when it happened.</summary>
    readonly record struct TriggerEvent(Collider Trigger, Collider Other, Rigidbody? Body, bool Enter);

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

    /// <summary>A body left the world: its colliders leave every trigger they were in (they stay behind as static geometry).</summary>
    void LeaveTriggers(Rigidbody rb)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            var inside = triggers[i].Inside;
            for (var c = inside.Count - 1; c >= 0; c--)
            {
                if (inside[c].Owner == rb)
                {
                    QueueTrigger(triggers[i], inside[c], enter: false);
                    inside.RemoveAt(c);
                }
            }
        }
    }

    void QueueTrigger(Collider trigger, Collider other, bool enter) => pendingTriggers.Add(new TriggerEvent(trigger, other, other.Owner, enter));

    /// <summary>
    /// Reports each enter and leave to the components of the trigger's object, of the other
    /// collider's object and of the root objects of their rigid bodies (each object once).
    /// </summary>
    void DispatchTriggers()
    {
        // Handlers may add and remove colliders; what they cause joins this same pass.
        for (var i = 0; i < pendingTriggers.Count; i++)
        {
            var (trigger, other, body, enter) = pendingTriggers[i];
            if (enter && (trigger.World != this || other.World != this))
            {
                // An earlier handler of this pass took one side away (a pickup hid itself): this
                // enter never happened, and neither does the leave its removal queued.
                undelivered.Add((trigger, other));
                continue;
            }

            if (!enter && undelivered.Remove((trigger, other)))
            {
                continue;
            }

            var a = trigger.GameObject;
            var b = other.GameObject;
            var root = body?.GameObject;
            var ra = trigger.Owner?.GameObject;
            Send(a, other, enter);
            if (b != a && b != root)
            {
                Send(b, trigger, enter);
            }

            if (body != null && root != a && CountBody(trigger, body, enter))
            {
                Send(root!, trigger, enter);
            }

            if (ra != null && ra != a && ra != b && ra != root)
            {
                Send(ra, other, enter);
            }
        }

        pendingTriggers.Clear();
        undelivered.Clear();
    }

    /// <summary>Counts a body's colliders inside a trigger; true when the body as a whole has just come in or gone out.</summary>
    static bool CountBody(Collider trigger, Rigidbody body, bool enter)
    {
        var counts = trigger.BodiesInside;
        for (var i = 0; i < counts.Count; i++)
        {
            if (counts[i].Body != body)
            {
                continue;
            }

            var n = counts[i].Count + (enter ? 1 : -1);
            if (n <= 0)
            {
                counts.RemoveAt(i);
                return true;
            }

            counts[i] = (body, n);
            return false;
        }

        if (!enter)
        {
            return false;
        }

        counts.Add((body, 1));
        return true;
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
