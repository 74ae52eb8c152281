/*
 * Runs the fixed physics step and keeps the scene's transforms and the Jitter2 bodies in agreement
 * around it. Step first carries changed transforms into the world (SyncStatics, SyncBodies), then
 * connects waiting joints, solves, and copies the results back through WriteBack before triggers
 * are updated and reported. Stored chain versions tell the two directions apart: a version that
 * differs from the stored one counts as a move by game code, so code here that writes a transform
 * must store the new version afterwards. SyncTeleport does the same for one body outside the step,
 * and Disconnect undoes what TryConnect set up.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Haulway.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Non-kinematic bodies that SyncBodies found moved, waiting for Step to raise their teleport
    /// handlers; Step empties it before the solve.
    /// </summary>
    readonly List<Rigidbody> teleported = new();

    /// <summary>
    /// One physics step of <paramref name="dt"/> seconds: takes in what game code moved, solves the
    /// world, writes the new poses to the transforms, then reports trigger enters and leaves.
    /// </summary>
    internal void Step(float dt)
    {
        if (disposed)
        {
            return;
        }

        Resolve();
        SyncStatics();
        SyncBodies(dt);
        if (teleported.Count > 0)
        {
            // A handler may move other bodies along (a trailer with its truck): take those in too.
            for (var i = 0; i < teleported.Count; i++)
            {
                // A handler is game code: an exception is logged so that the other handlers and
                // the step itself still run.
                try
                {
                    teleported[i].RaiseTeleported();
                }
                catch (Exception e)
                {
                    Debug.LogError($"a teleport handler of '{teleported[i].Name}' failed: {e}");
                }
            }

            teleported.Clear();
            // Bodies found by this second pass are placed, but the list is cleared without raising
            // their handlers, so handlers that move each other's bodies cannot loop.
            SyncBodies(dt);
            teleported.Clear();
        }

        // SyncBodies may have set the dirty flag, and handlers may have changed things, since the
        // first call, so this must run again before the solve.
        Resolve();
        // Joints measure their anchors from body poses, so they connect only after the transforms
        // have been taken in.
        ConnectJoints();
        World.Step(dt, false);
        StepCount++;
        WakeKicked();
        WriteBack();
        UpdateTriggers();
        DispatchTriggers();
    }

    /// <summary>Moves static geometry whose objects game code moved.</summary>
    void SyncStatics()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.StaticBody;
            if (body == null)
            {
                continue;
            }

            var t = c.Transform;
            var v = ChainVersion(t);
            if (v == c.ChainVersion)
            {
                continue;
            }

            // The shape was built for one scale, so a new pose is not enough: the collider is
            // detached and built again.
            if (t.LossyScale != c.BuiltScale)
            {
                DetachShapes(c);
                BuildStatic(c);
                continue;
            }

            c.ChainVersion = v;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
        }
    }

    /// <summary>Takes in transform changes made by game code since the last step.</summary>
    void SyncBodies(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            var parts = rb.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                // Compares the chain only below the body's transform, so moving the whole body
                // does not mark its shapes for rebuilding, while shifting a child collider does.
                if (ChainVersionBelow(parts[p].Transform, t) != parts[p].ChainVersion)
                {
                    rb.ShapesDirty = true;
                    dirty = true;
                }
            }

            var v = ChainVersion(t);
            if (v == rb.SyncedVersion)
            {
                continue;
            }

            rb.SyncedVersion = v;
            if (rb.IsKinematic)
            {
                DriveKinematic(rb, dt);
                continue;
            }

            PlaceBody(rb);
            // Previous and current pose are made equal so that interpolation does not sweep the
            // body across the jump.
            rb.PreviousPose = rb.CurrentPose = t.Position;
            rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
            teleported.Add(rb);
        }
    }

    /// <summary>Sets a kinematic body's velocities so that this step carries it to its transform's pose.</summary>
    static void DriveKinematic(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var rotation = t.Rotation;
        // The solver's position is the centre of mass, so the target is the transform's position
        // plus the rotated offset. A target 0.1 m away with a dt of 0.02 s gives 5 m/s.
        var target = t.Position + Vector3.Transform(rb.Com, rotation);
        Vector3 from = body.Position;
        Quaternion fromRotation = body.Orientation;
        var delta = rotation * Quaternion.Inverse(fromRotation);
        // A quaternion and its negative are the same rotation; a non-negative W picks the short
        // way round. A turn of 350° thus becomes 10° the other way.
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var sin = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var angular = Vector3.Zero;
        // Below this the axis cannot be divided out reliably, so the spin stays zero. Otherwise a
        // 90° turn in 0.02 s gives 1.571 / 0.02, about 78.5 rad/s.
        if (sin > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(sin, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt);
        }

        body.Velocity = (target - from) / dt;
        body.AngularVelocity = angular;
        rb.DrivenByTransform = true;
    }

    /// <summary>
    /// A body whose island fell asleep in the very step after game code gave it a new velocity keeps
    /// that velocity without moving; wake it, so it moves from the next step on.
    /// </summary>
    void WakeKicked()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Kicked)
            {
                continue;
            }

            rb.Kicked = false;
            var body = rb.Body!;
            if (!body.IsActive && !rb.IsKinematic && ((Vector3)body.Velocity).LengthSquared() > 1e-12f)
            {
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Writes the solved poses of awake bodies to their transforms.</summary>
    void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            // Shifted before the sleep check, so a body at rest ends with equal poses and is drawn
            // still.
            rb.PreviousPose = rb.CurrentPose;
            rb.PreviousRotation = rb.CurrentRotation;
            if (rb.DrivenByTransform)
            {
                // The transform leads: the body stops where it was sent until the transform moves again.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.DrivenByTransform = false;
                rb.CurrentPose = t.Position;
                rb.CurrentRotation = t.Rotation;
                continue;
            }

            if (!body.IsActive)
            {
                continue;
            }

            Quaternion rotation = body.Orientation;
            Vector3 centre = body.Position;
            t.Rotation = rotation;
            // Reverses the centre of mass offset: unrotated, with Com (0, 0.5, 0) and a centre at
            // height 2, the object sits at 1.5.
            t.Position = centre - Vector3.Transform(rb.Com, rotation);
            rb.CurrentPose = t.Position;
            rb.CurrentRotation = t.Rotation;
            // Stored after the writes above; otherwise the next SyncBodies would take the solver's
            // own motion for a teleport.
            rb.SyncedVersion = ChainVersion(t);
        }
    }

    /// <summary>Moves a body to its object at once (a teleport through <see cref="Rigidbody.Position"/>).</summary>
    internal void SyncTeleport(Rigidbody rb)
    {
        if (rb.Body == null || disposed)
        {
            return;
        }

        Resolve();
        var t = rb.Transform;
        // Marks the move as taken in, so the next step neither raises the handlers again nor
        // drives a kinematic body towards it.
        rb.SyncedVersion = ChainVersion(t);
        if (rb.IsKinematic)
        {
            PlaceBody(rb);
            rb.PreviousPose = rb.CurrentPose = t.Position;
            rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
            return;
        }

        PlaceBody(rb);
        rb.PreviousPose = rb.CurrentPose = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        rb.RaiseTeleported();
    }

    // ---- joints -----------------------------------------------------------------------------

    void ConnectJoints()
    {
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.Socket == null && !j.Broken)
            {
                TryConnect(j);
            }
        }
    }

    /// <summary>
    /// Returns quietly while a body is not ready, leaving Socket null so that ConnectJoints tries
    /// again next step. Setups that cannot work set Broken, which stops the retries and repeated
    /// log lines.
    /// </summary>
    void TryConnect(BallJoint j)
    {
        var own = j.GameObject.GetComponent<Rigidbody>();
        if (own?.Body == null || own.World != this)
        {
            return;
        }

        var other = j.ConnectedBody;
        if (other != null && (other.IsDestroyed || other.Body == null))
        {
            return;
        }

        if (other == own)
        {
            Debug.LogError($"the joint on '{j.Name}' is connected to its own body; it holds nothing");
            j.Broken = true;
            return;
        }

        if (other != null && other.World != this)
        {
            Debug.LogError($"the joint on '{j.Name}' connects bodies of two different scenes; it holds nothing");
            j.Broken = true;
            return;
        }

        // Without a connected body the joint holds to the world's fixed null body.
        var b2 = other?.Body ?? World.NullBody;
        JVector anchor = j.Transform.TransformPoint(j.Anchor);
        JVector axis = Vector3.Normalize(j.Transform.TransformDirection(j.Axis));
        var socket = World.CreateConstraint<BallSocket>(own.Body, b2);
        socket.Initialize(anchor);
        j.Socket = socket;
        // A limit of 180° or more leaves the motion free, so no constraint is made. A SwingLimit
        // of 60 allows 0° to 60°, a TwistLimit of 30 allows -30° to 30°.
        if (j.SwingLimit < 180f)
        {
            var cone = World.CreateConstraint<ConeLimit>(own.Body, b2);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, j.SwingLimit));
            cone.Softness = j.LimitSoftness;
            j.Cone = cone;
        }

        if (j.TwistLimit < 180f)
        {
            var twist = World.CreateConstraint<TwistAngle>(own.Body, b2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-j.TwistLimit, j.TwistLimit));
            twist.Softness = j.LimitSoftness;
            j.Twist = twist;
        }

        j.Body1 = own;
        j.Body2 = other;
        // The same world anchor is kept in each body's own frame, relative to its centre of mass.
        j.LocalAnchor1 = Vector3.Transform((Vector3)anchor - (Vector3)own.Body.Position, Quaternion.Inverse(own.Body.Orientation));
        j.LocalAnchor2 = Vector3.Transform((Vector3)anchor - (Vector3)b2.Position, Quaternion.Inverse(b2.Orientation));
        if (other != null && !j.EnableCollision)
        {
            SetIgnored(own, other, true);
        }
    }

    /// <summary>
    /// Also works on a joint that never connected. With Socket null again, a joint still listed and
    /// not Broken reconnects at the next step.
    /// </summary>
    void Disconnect(BallJoint j)
    {
        RemoveConstraint(j.Socket);
        RemoveConstraint(j.Cone);
        RemoveConstraint(j.Twist);
        j.Socket = null;
        j.Cone = null;
        j.Twist = null;
        if (j.Body1 != null && j.Body2 != null && !j.EnableCollision)
        {
            SetIgnored(j.Body1, j.Body2, false);
        }

        j.Body1 = null;
        j.Body2 = null;
    }

    /// <summary>
    /// Jitter2 removes a body's constraints along with the body, so the handle may already be
    /// invalid here.
    /// </summary>
    void RemoveConstraint(Constraint? c)
    {
        if (c is { IsValid: true } && !disposed)
        {
            World.Remove(c);
        }
    }
}
