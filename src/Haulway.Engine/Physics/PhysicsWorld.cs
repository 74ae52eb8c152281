/*
 * Ties a scene's physics components to a Jitter2 world. Components join and leave through the Add
 * and Remove overloads; adding a collider just records it and sets dirty, and Resolve later finds
 * the body it belongs to and builds its shapes. A solid collider under a rigid body becomes part
 * of that body, one without becomes a static body of its own, and a trigger gets a loose shape
 * that joins no body. The owners map leads from a Jitter2 shape back to its collider, so it must
 * follow the shapes as they come and go. Dispose empties the world and re-enables the survivors
 * elsewhere.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulway.Engine;

/// <summary>
/// The physics of one scene: a Jitter2 world stepped single-threaded in deterministic mode, the
/// rigid bodies, colliders, trigger volumes and joints of the scene's objects, and the queries on
/// them. Each scene gets its own (<see cref="Scene.GetService{T}"/>); it is disposed when the scene
/// unloads. Objects kept across loads move to the world of the kept scene. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    /// <summary>Solver substeps per physics step: the 0.02 s step is solved as two of 0.01 s.</summary>
    public const int Substeps = 2;

    readonly Runtime runtime;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    /// <summary>
    /// A registered collider is in this list or in colliders, not both. The list it is in, not its
    /// IsTrigger flag, tells how it was registered, since the flag may change first.
    /// </summary>
    readonly List<Collider> triggers = new();
    readonly List<BallJoint> joints = new();
    /// <summary>
    /// Keyed by the shape instance that sits on the Jitter2 body, so a wrapped shape is entered as
    /// its TransformedShape. Entries are dropped before the shapes leave their body, while
    /// body.Shapes can still be walked.
    /// </summary>
    readonly Dictionary<RigidBodyShape, Collider> owners = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Shared by BuildStatic and BuildBody, which clear it before filling it; neither may run
    /// inside the other.
    /// </summary>
    readonly List<RigidBodyShape> shapeScratch = new();
    /// <summary>
    /// Unordered pairs: (a, b) also stands for (b, a), and SetIgnored keeps a pair from being
    /// entered twice.
    /// </summary>
    readonly List<(Rigidbody A, Rigidbody B)> ignoredPairs = new();
    bool dirty;
    bool disposed;

    public PhysicsWorld()
    {
        runtime = Runtime.Require();
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Substeps,
            Gravity = Physics.Gravity,
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        World.BroadPhaseFilter = this;
        rayPre = RayPreFilter;
        PhysicsSystem.EnsureInstalled(runtime);
    }

    internal World World { get; }

    /// <summary>Bodies in this world (enabled rigid bodies).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Trigger volumes in this world.</summary>
    public int TriggerCount => triggers.Count;

    /// <summary>Enabled colliders that are not triggers.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Physics steps this world has run.</summary>
    public long StepCount { get; private set; }

    internal static PhysicsWorld For(GameObject o) => o.Scene.GetService<PhysicsWorld>();

    // ---- membership -------------------------------------------------------------------------

    internal void Add(Rigidbody rb)
    {
        if (rb.World == this)
        {
            return;
        }

        ThrowIfDisposed();
        var body = World.CreateRigidBody();
        body.Tag = rb;
        // Body and World must be set before the settings are applied, because ApplyMotionType and
        // ApplySettings return at once when Body is null.
        rb.Body = body;
        rb.World = this;
        rb.ShapesDirty = true;
        ApplyMotionType(rb);
        ApplySettings(rb);
        // Provisional, as the body has no shapes yet: ShapesDirty makes the next Resolve run
        // BuildBody, which sets mass and inertia again from the real shapes and places the body by
        // its new centre of mass.
        body.SetMassInertia(rb.Mass);
        PlaceBody(rb);
        // These are the velocities set while the body was out of a world, or the ones Remove saved
        // when it left the last one.
        body.Velocity = rb.PendingVelocity;
        body.AngularVelocity = rb.PendingAngularVelocity;
        // Both poses start equal, so interpolation has no older pose to blend from and the object
        // does not appear to slide in.
        rb.PreviousPose = rb.CurrentPose = rb.Transform.Position;
        rb.PreviousRotation = rb.CurrentRotation = rb.Transform.Rotation;
        rb.SyncedVersion = ChainVersion(rb.Transform);
        bodies.Add(rb);
        dirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.World != this || rb.Body == null)
        {
            return;
        }

        var body = rb.Body;
        // Must come before Body is cleared: from then on the Velocity getters read these saved
        // fields, and the next Add starts from them.
        rb.KeepVelocities(body.Velocity, body.AngularVelocity);
        for (var i = 0; i < joints.Count; i++)
        {
            if (joints[i].Body1 == rb || joints[i].Body2 == rb)
            {
                Disconnect(joints[i]);
            }
        }

        // Runs backwards because RemoveAt shifts the later entries down; a forward loop would skip
        // the one after each removal.
        for (var i = ignoredPairs.Count - 1; i >= 0; i--)
        {
            if (ignoredPairs[i].A == rb || ignoredPairs[i].B == rb)
            {
                ignoredPairs.RemoveAt(i);
            }
        }

        foreach (var shape in body.Shapes)
        {
            owners.Remove(shape);
        }

        LeaveTriggers(rb);
        World.Remove(body);
        rb.Body = null;
        rb.World = null;
        bodies.Remove(rb);
        // With Owner cleared and no static body, the next Resolve either hands these colliders to
        // the next body further up or builds them as static geometry.
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Owner == rb)
            {
                colliders[i].Owner = null;
            }
        }

        for (var i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].Owner == rb)
            {
                triggers[i].Owner = null;
            }
        }

        dirty = true;
    }

    internal void Add(Collider c)
    {
        if (c.World == this)
        {
            return;
        }

        ThrowIfDisposed();
        c.World = this;
        c.Owner = null;
        c.ChainVersion = int.MinValue;
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }
        else
        {
            colliders.Add(c);
        }

        c.Registered = true;
        dirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        // The result of this call decides the kind rather than IsTrigger, because MarkShapeChanged
        // gets here after the flag has already flipped.
        if (triggers.Remove(c))
        {
            // Whatever is still inside gets an exit event, so that enter and exit stay paired when
            // a trigger is disabled; this has to happen before Inside is cleared.
            for (var i = 0; i < c.Inside.Count; i++)
            {
                QueueTrigger(c, c.Inside[i], enter: false);
            }

            c.Inside.Clear();
            c.TriggerShape = null;
        }
        else
        {
            colliders.Remove(c);
            DetachShapes(c);
            LeaveTriggers(c);
        }

        c.Owner = null;
        c.World = null;
        c.Registered = false;
        dirty = true;
    }

    internal void Add(BallJoint j)
    {
        if (j.World == this)
        {
            return;
        }

        ThrowIfDisposed();
        // Registers the joint without connecting it. Joints add no shapes, so dirty is left alone.
        j.World = this;
        j.Broken = false;
        joints.Add(j);
    }

    internal void Remove(BallJoint j)
    {
        if (j.World != this)
        {
            return;
        }

        Disconnect(j);
        joints.Remove(j);
        j.World = null;
    }

    /// <summary>A joint's settings changed: it is rebuilt at the next step.</summary>
    internal void Reconnect(BallJoint j)
    {
        Disconnect(j);
        j.Broken = false;
    }

    /// <summary>A collider's size or flags changed.</summary>
    internal void MarkShapeChanged(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        var wasTrigger = triggers.Contains(c);
        if (wasTrigger != c.IsTrigger)
        {
            // Switching between trigger and solid: leave and join again as the other kind.
            Remove(c);
            Add(c);
            return;
        }

        // Forgets the recorded pose number; for solid colliders, building the shapes records a new
        // one.
        c.ChainVersion = int.MinValue;
        if (c.IsTrigger)
        {
            c.TriggerShape = null;
        }
        else if (c.Owner != null)
        {
            // The whole body is rebuilt, not just this collider's shape, because a new size can
            // shift the centre of mass that all the shapes are placed around.
            c.Owner.ShapesDirty = true;
        }
        else
        {
            // Dropping the static body is what asks for a new one: Resolve builds static geometry
            // where StaticBody is null.
            DetachShapes(c);
        }

        dirty = true;
    }

    internal void MarkShapesChanged(Rigidbody rb)
    {
        if (rb.World == this)
        {
            rb.ShapesDirty = true;
            dirty = true;
        }
    }

    /// <summary>Makes two bodies pass through each other (or collide again).</summary>
    internal void SetIgnored(Rigidbody a, Rigidbody b, bool ignore)
    {
        for (var i = 0; i < ignoredPairs.Count; i++)
        {
            var (x, y) = ignoredPairs[i];
            if ((x == a && y == b) || (x == b && y == a))
            {
                // A known pair asked to be ignored again is left as it is. With one entry per
                // pair, a single RemoveAt makes the two collide again.
                if (!ignore)
                {
                    ignoredPairs.RemoveAt(i);
                }

                return;
            }
        }

        if (ignore)
        {
            ignoredPairs.Add((a, b));
            // Clears what the two bodies cached from contacts made before the pair was ignored. A
            // body outside a world has no Jitter2 body and nothing to clear; its pair is still
            // kept.
            a.Body?.ClearContactCache();
            b.Body?.ClearContactCache();
        }
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Returning true lets the pair go on to collision detection, false drops it. With no
        // ignored pairs the answer comes without any search.
        if (ignoredPairs.Count == 0 || proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
        {
            return true;
        }

        // Static geometry carries its Collider as Tag, not a Rigidbody, so pairs with it pass here
        // and cannot be ignored.
        if (sa.RigidBody?.Tag is not Rigidbody a || sb.RigidBody?.Tag is not Rigidbody b)
        {
            return true;
        }

        for (var i = 0; i < ignoredPairs.Count; i++)
        {
            var (x, y) = ignoredPairs[i];
            if ((x == a && y == b) || (x == b && y == a))
            {
                return false;
            }
        }

        return true;
    }

    // ---- body settings ----------------------------------------------------------------------

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.Body != null)
        {
            SetMass(rb);
        }
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.Body == null)
        {
            return;
        }

        // Read before the motion type is assigned, so the values put back below are the ones from
        // before the switch.
        var v = rb.Body.Velocity;
        var w = rb.Body.AngularVelocity;
        rb.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.DrivenByTransform = false;
        if (!rb.IsKinematic)
        {
            // Back to dynamic: it goes on at the speed it had.
            rb.Body.Velocity = v;
            rb.Body.AngularVelocity = w;
            rb.Body.SetActivationState(true);
        }
    }

    internal void ApplySettings(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null)
        {
            return;
        }

        body.AffectedByGravity = rb.UseGravity;
        // The world steps in Substeps parts and damps once per part.
        var dt = Time.FixedDeltaTime / Substeps;
        // Damping is the share of velocity removed per substep, so exponential decay is turned
        // into that share. With drag 1 and a 0.01 s substep it is 1 - e^-0.01, about 0.00995; the
        // two substeps of a step leave e^-0.02, about 0.980, and 50 steps (one second) leave e^-1,
        // about 0.37. Drag 0 gives exactly 0.
        body.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
        body.DeactivationThreshold = (rb.SleepThreshold, rb.SleepThreshold);
        body.AllowedMotion = rb.AllowedAxes;
    }

    static void SetMass(Rigidbody rb)
    {
        var body = rb.Body!;
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException)
        {
            // Shapes without volume (a kinematic body of triangles): a plain inertia serves.
            var inertia = JSymmetricMatrix.Identity * rb.Mass;
            // The last argument says that inertia and mass are given directly, not as inverses. A
            // mass of 5 gives 5 on each diagonal entry, so the body turns equally easily about any
            // axis.
            body.SetMassInertia(in inertia, rb.Mass, false);
        }
    }

    // ---- building shapes --------------------------------------------------------------------

    /// <summary>Brings bodies and static geometry up to date with the colliders (cheap when nothing changed).</summary>
    internal void Resolve()
    {
        if (!dirty || disposed)
        {
            return;
        }

        // Cleared before the work, so a change marked while shapes are being built is kept for the
        // next call. Owners are settled first, because BuildBody picks its colliders by Owner.
        dirty = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var owner = FindOwner(c);
            if (owner != c.Owner)
            {
                // When a collider changes hands, the old body is rebuilt without it and the new
                // one with it. If it was static geometry, DetachShapes removes that body, so it
                // does not exist twice.
                if (c.Owner != null)
                {
                    c.Owner.ShapesDirty = true;
                }

                DetachShapes(c);
                c.Owner = owner;
                if (owner != null)
                {
                    owner.ShapesDirty = true;
                }
            }

            if (owner == null && c.StaticBody == null)
            {
                BuildStatic(c);
            }
        }

        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            t.Owner = FindOwner(t);
            if (t.TriggerShape == null)
            {
                BuildTrigger(t);
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].ShapesDirty)
            {
                BuildBody(bodies[i]);
            }
        }
    }

    /// <summary>
    /// The nearest body wins, starting at the collider's own object. A body that is disabled or in
    /// another world is passed over, so the collider then counts towards one further up, or becomes
    /// static when there is none.
    /// </summary>
    Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.World == this && rb.Body != null)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>
    /// Handles the collider's own static body. Shapes that are part of a rigid body are not touched
    /// here; BuildBody clears and remakes those.
    /// </summary>
    void DetachShapes(Collider c)
    {
        if (c.StaticBody != null)
        {
            foreach (var shape in c.StaticBody.Shapes)
            {
                owners.Remove(shape);
            }

            World.Remove(c.StaticBody);
            c.StaticBody = null;
        }
    }

    void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        shapeScratch.Clear();
        if (c.IsConvex)
        {
            var shape = c.CreateShape(scale);
            // Position and rotation go on the body, so the shape carries just scale and centre
            // offset. An offset under a millionth of a metre (1e-12 squared) is not worth a
            // wrapper.
            var offset = c.Center * scale;
            shapeScratch.Add(offset.LengthSquared() > 1e-12f ? new TransformedShape(shape, offset) : shape);
        }
        else
        {
            c.CreateShapes(shapeScratch, Matrix4x4.CreateScale(scale));
        }

        c.BuiltScale = scale;
        c.ChainVersion = ChainVersion(t);
        // A mesh that yields no triangles gets no body. StaticBody stays null, so the next pass
        // that finds dirty set tries again.
        if (shapeScratch.Count == 0)
        {
            return;
        }

        var body = World.CreateRigidBody();
        body.Tag = c;
        body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        for (var i = 0; i < shapeScratch.Count; i++)
        {
            owners[shapeScratch[i]] = c;
        }

        c.StaticBody = body;
    }

    void BuildTrigger(Collider t)
    {
        t.ChainVersion = int.MinValue;
        if (!t.IsConvex)
        {
            Debug.LogError($"the mesh collider on '{t.Name}' cannot be a trigger: use a box, sphere, capsule or cylinder");
            return;
        }

        t.BuiltScale = t.Transform.LossyScale;
        // Holds the scaled shape alone: the collider's centre, position and rotation are not in
        // it, and it is not added to the Jitter2 world.
        t.TriggerShape = t.CreateShape(t.BuiltScale);
    }

    void BuildBody(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        var body = rb.Body!;
        foreach (var shape in body.Shapes)
        {
            owners.Remove(shape);
        }

        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        rb.Parts.Clear();

        var root = rb.Transform;
        var rootRotation = root.Rotation;
        // World space to the object's own axes: first the position is undone, then the rotation.
        // Scale stays in, so lengths remain metres. With the object at (10, 0, 0) turned 90
        // degrees about Y, the world point (12, 0, 0) becomes (0, 0, 2).
        var toBody = Matrix4x4.CreateTranslation(-root.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rootRotation));

        // First the convex parts, to find the centre of mass; then the shapes around it.
        var parts = new List<(Collider C, RigidBodyShape Shape, Vector3 At, Quaternion Turn)>();
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        Collider? first = null;
        var hasMesh = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Owner != rb)
            {
                continue;
            }

            first ??= c;
            rb.Parts.Add(c);
            var ct = c.Transform;
            // Covers just the transforms below the body's object, because moving the object itself
            // carries all parts along and leaves their placement within the body unchanged.
            c.ChainVersion = ChainVersionBelow(ct, root);
            c.BuiltScale = ct.LossyScale;
            if (!c.IsConvex)
            {
                if (!rb.IsKinematic)
                {
                    Debug.LogError($"the mesh collider on '{c.Name}' is ignored: a moving body needs convex colliders (box, sphere, capsule, cylinder); make the body kinematic or the mesh static");
                    continue;
                }

                hasMesh = true;
                continue;
            }

            var shape = c.CreateShape(c.BuiltScale);
            var at = Vector3.Transform(Vector3.Transform(c.Center, ct.LocalToWorld), toBody);
            var turn = Quaternion.Inverse(rootRotation) * ct.Rotation;
            parts.Add((c, shape, at, turn));
            shape.CalculateMassInertia(out _, out var com, out var m);
            totalMass += m;
            // Sums mass times centre, with the shape's own centre of mass turned into body axes.
            // Masses 1 at x = 0 and 3 at x = 2 give 6 / 4 = 1.5.
            weighted += m * (at + Vector3.Transform(com, turn));
        }

        // Jitter2 puts a body's origin at its centre of mass, so the shapes are shifted by minus
        // this point. A custom centre takes precedence; without convex parts, as in a kinematic
        // body of meshes, the object's origin is used.
        var centre = rb.HasCustomCenterOfMass ? rb.CustomCenter : totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        shapeScratch.Clear();
        foreach (var (c, shape, at, turn) in parts)
        {
            var offset = at - centre;
            RigidBodyShape placed = offset.LengthSquared() < 1e-12f && IsIdentity(turn)
                ? shape
                : new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(turn));
            shapeScratch.Add(placed);
            owners[placed] = c;
        }

        if (hasMesh)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.Owner != rb || c.IsConvex)
                {
                    continue;
                }

                // Marks where this mesh's triangles begin, so that shapes already in the list keep
                // their own collider in owners.
                var start = shapeScratch.Count;
                c.CreateShapes(shapeScratch, c.Transform.LocalToWorld * toBody * Matrix4x4.CreateTranslation(-centre));
                for (var s = start; s < shapeScratch.Count; s++)
                {
                    owners[shapeScratch[s]] = c;
                }
            }
        }

        rb.Com = centre;
        if (shapeScratch.Count > 0)
        {
            body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        }

        if (first != null)
        {
            // A body has one friction and one restitution, so the first collider in registration
            // order sets them for all its parts.
            body.Friction = first.Friction;
            body.Restitution = first.Restitution;
        }

        // Mass comes after AddShapes because the inertia is worked out from the shapes, and
        // PlaceBody after Com is stored because it places the body by it.
        SetMass(rb);
        PlaceBody(rb);
        shapeScratch.Clear();
    }

    /// <summary>
    /// Expects a unit quaternion. q and -q are the same rotation, hence the absolute value of W. As
    /// W is the cosine of half the angle, the limit lets through turns below about 0.0028 rad (0.16
    /// degrees).
    /// </summary>
    static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    /// <summary>Puts the body where its object is.</summary>
    static void PlaceBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var rotation = t.Rotation;
        // The body sits at the centre of mass, not at the object's origin: with Com (0, 1, 0), an
        // unturned object at (5, 0, 0) has its body at (5, 1, 0).
        rb.Body!.Position = t.Position + Vector3.Transform(rb.Com, rotation);
        rb.Body.Orientation = rotation;
    }

    /// <summary>
    /// A number that changes whenever the local pose of this transform or any parent changes, or the
    /// chain of parents does: an unchanged number means an unchanged world pose.
    /// </summary>
    internal static int ChainVersion(Transform t) => ChainVersionBelow(t, null);

    /// <summary>Like <see cref="ChainVersion"/>, for the part of the chain below <paramref name="root"/> (the whole chain when null).</summary>
    static int ChainVersionBelow(Transform t, Transform? root)
    {
        var v = 17;
        for (var p = t; p != null && p != root; p = p.Parent)
        {
            // A 32-bit hash that wraps on overflow, so compare it for equality and not for order.
            // Multiplying by 31 makes the order of parents count, and the object's hash code makes
            // a change of parent show even when versions match. When t is root itself the result
            // is 17.
            v = unchecked((v * 31) + p.Version + (p.GameObject.GetHashCode() * 7));
        }

        return v;
    }

    void ThrowIfDisposed()
    {
        if (disposed)
        {
            throw new ObjectDisposedException(nameof(PhysicsWorld), "the scene of this physics world has been unloaded");
        }
    }

    /// <summary>
    /// Frees the Jitter2 world. Members still alive (objects kept across the load) join the world of
    /// the scene they now belong to.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // A copy, because the Remove calls below change the lists. Going backwards takes joints
        // out first and bodies last; the second loop goes forwards, so bodies are back before the
        // colliders and joints that depend on them.
        var survivors = new List<Component>();
        survivors.AddRange(bodies);
        survivors.AddRange(colliders);
        survivors.AddRange(triggers);
        survivors.AddRange(joints);
        survivors.RemoveAll(static m => m.IsDestroyed);

        for (var i = survivors.Count - 1; i >= 0; i--)
        {
            switch (survivors[i])
            {
                case Rigidbody rb:
                    Remove(rb);
                    break;
                case Collider c:
                    Remove(c);
                    break;
                case BallJoint j:
                    Remove(j);
                    break;
            }
        }

        disposed = true;
        // The removals above queued exit events for this world; they are dropped here with it.
        pendingTriggers.Clear();
        World.Dispose();
        foreach (var member in survivors)
        {
            // Skips members that are inactive and those whose scene still resolves to this world,
            // where Add would now throw.
            if (!member.IsActiveAndEnabled || member.GameObject.Scene.TryGetService<PhysicsWorld>(out var w) && w == this)
            {
                continue;
            }

            // The component is already enabled, so OnEnable is called by hand to register it with
            // its new scene's world. A rigid body resumes there with the velocities Remove saved.
            member.OnEnable();
        }
    }
}
