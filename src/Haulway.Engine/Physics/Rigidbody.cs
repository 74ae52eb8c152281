using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulway.Engine;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and on the objects below it (up to
/// the next rigid body) form its shape. Units: metres, kilograms, seconds; vectors in world axes.
/// <para>
/// The object's <see cref="Transform"/> always carries the pose of the latest physics step. Moving the
/// transform from game code (a reset, a teleport) moves the body before the next step and keeps its
/// velocities. A kinematic body follows its transform and pushes what it meets; forces do not move it.
/// Renderers that want smooth motion between steps draw <see cref="InterpolatedPosition"/> and
/// <see cref="InterpolatedRotation"/> (see <see cref="Physics.GetRenderMatrix"/>).
/// </para>
/// Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    float sleepThreshold = 0.3f;
    bool useGravity = true;
    bool isKinematic;
    RigidbodyConstraints constraints;
    Vector3 centerOfMass;
    bool customCenterOfMass;
    Vector3 velocity;
    Vector3 angularVelocity;

    // Bridge state.
    internal JBody? Body;
    internal PhysicsWorld? World;
    internal bool ShapesDirty;
    internal Vector3 Com;
    internal int SyncedVersion = int.MinValue;
    internal bool DrivenByTransform;

    // Set when game code changed the velocity since the last step, so that a body falling asleep in
    // that very step is woken again rather than keeping the new velocity without moving.
    internal bool Kicked;
    internal Vector3 PreviousPose;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal Vector3 CurrentPose;
    internal readonly List<Collider> Parts = new();
    internal Quaternion CurrentRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms (1 by default); above 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = Collider.Positive(value, "mass");
            World?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag in 1/s (0 by default): the share of velocity lost per second.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = NonNegative(value, "drag");
            World?.ApplySettings(this);
        }
    }

    /// <summary>Angular drag in 1/s (0.05 by default).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = NonNegative(value, "angular drag");
            World?.ApplySettings(this);
        }
    }

    /// <summary>
    /// The speed (m/s, and rad/s for turning) below which a resting body may fall asleep after a
    /// second; 0 keeps it awake for ever. 0.3 by default.
    /// </summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            sleepThreshold = NonNegative(value, "sleep threshold");
            World?.ApplySettings(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>When true the body follows its transform (and <see cref="Velocity"/>), and forces and collisions do not move it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                World?.ApplyMotionType(this);
            }
        }
    }

    /// <summary>Motions the body is not allowed, about or along the world axes.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>True when every rotation is frozen: the body keeps its orientation whatever hits it.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// The centre of mass in the object's own axes (metres, unscaled). Computed from the colliders
    /// (unit density) until set; <see cref="ResetCenterOfMass"/> returns to the computed one.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.Resolve();
            return customCenterOfMass ? centerOfMass : Com;
        }
        set
        {
            centerOfMass = value;
            customCenterOfMass = true;
            World?.MarkShapesChanged(this);
        }
    }

    internal bool HasCustomCenterOfMass => customCenterOfMass;

    internal Vector3 CustomCenter => centerOfMass;

    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        World?.MarkShapesChanged(this);
    }

    /// <summary>When true (the default) renderers draw a dynamic body between its last two step poses.</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>Velocity of the centre of mass in m/s, world axes.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : velocity;
        set
        {
            Finite(value, "velocity");
            if (Body != null)
            {
                Body.Velocity = value;
                Kicked = value != Vector3.Zero;
            }
            else
            {
                velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in rad/s about world axes (direction is the axis, length the rate).</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : angularVelocity;
        set
        {
            Finite(value, "angular velocity");
            if (Body != null)
            {
                Body.AngularVelocity = value;
            }
            else
            {
                angularVelocity = value;
            }
        }
    }

    /// <summary>The object's world position; setting it moves object and body at once (a teleport).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Finite(value, "position");
            Transform.Position = value;
            World?.SyncTeleport(this);
        }
    }

    /// <summary>The object's world rotation; setting it turns object and body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.SyncTeleport(this);
        }
    }

    /// <summary>Moves and turns object and body at once (a teleport), keeping the velocities.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Finite(position, "position");
        Transform.SetPositionAndRotation(position, rotation);
        World?.SyncTeleport(this);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position : Transform.TransformPoint(CenterOfMass);

    /// <summary>True while the body rests asleep (it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Raised when game code moved the object (a teleport), after the body was moved along; velocities are kept.</summary>
    public event Action<Rigidbody>? Teleported;

    /// <summary>The pose drawn between steps: the previous step's pose blended towards the latest by the runtime's interpolation share.</summary>
    public Vector3 InterpolatedPosition =>
        IsInterpolating ? Vector3.Lerp(PreviousPose, CurrentPose, Alpha) : Transform.Position;

    public Quaternion InterpolatedRotation =>
        IsInterpolating ? Quaternion.Slerp(PreviousRotation, CurrentRotation, Alpha) : Transform.Rotation;

    internal bool IsInterpolating => Interpolate && !isKinematic && Body != null;

    static float Alpha => Math.Clamp(Runtime.Current?.PhysicsInterpolation ?? 1f, 0f, 1f);

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Adds a force, impulse, velocity change or acceleration at the centre of mass, in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Finite(force, "force");
        if (Body == null || isKinematic)
        {
            if (Body == null && mode == ForceMode.VelocityChange)
            {
                velocity += force;
            }

            return;
        }

        switch (mode)
        {
            case ForceMode.VelocityChange:
                // Exact whatever the mass: the change is added to the velocity as given.
                Body.Velocity = Body.Velocity + (Jitter2.LinearMath.JVector)force;
                Kicked = true;
                break;
            case ForceMode.Acceleration:
                Body.Velocity = Body.Velocity + (Jitter2.LinearMath.JVector)(force * Time.FixedDeltaTime);
                Kicked = true;
                break;
            default:
                var impulse = (Jitter2.LinearMath.JVector)(mode == ForceMode.Force ? force * Time.FixedDeltaTime : force);
                Body.ApplyImpulse(impulse, true);
                break;
        }
    }

    /// <summary>Adds a force (or impulse, velocity change, acceleration) acting at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        Finite(force, "force");
        Finite(position, "position");
        if (Body == null || isKinematic)
        {
            return;
        }

        var impulse = mode switch
        {
            ForceMode.Force => force * Time.FixedDeltaTime,
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * mass,
            _ => force * (mass * Time.FixedDeltaTime),
        };
        Jitter2.LinearMath.JVector j = impulse;
        Jitter2.LinearMath.JVector p = position;
        Body.ApplyImpulse(j, p, true);
    }

    /// <summary>Adds a torque in newton-metres (or an angular impulse, or an angular velocity change) about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Finite(torque, "torque");
        if (Body == null || isKinematic)
        {
            return;
        }

        if (mode is ForceMode.VelocityChange or ForceMode.Acceleration)
        {
            var change = mode == ForceMode.VelocityChange ? torque : torque * Time.FixedDeltaTime;
            Body.AngularVelocity = Body.AngularVelocity + (Jitter2.LinearMath.JVector)change;
            return;
        }

        // An angular impulse as two opposite impulses one metre apart about the centre.
        var impulse = mode == ForceMode.Force ? torque * Time.FixedDeltaTime : torque;
        var length = impulse.Length();
        if (length <= 0f)
        {
            return;
        }

        var axis = impulse / length;
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitX));
        var lever = Vector3.Cross(side, axis) * 0.5f;
        Jitter2.LinearMath.JVector push = side * length;
        Jitter2.LinearMath.JVector pull = -side * length;
        Jitter2.LinearMath.JVector at1 = (Vector3)Body.Position + lever;
        Jitter2.LinearMath.JVector at2 = (Vector3)Body.Position - lever;
        Body.ApplyImpulse(push, at1, true);
        Body.ApplyImpulse(pull, at2, true);
    }

    /// <summary>The velocity of a world point moving with the body, in m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null)
        {
            return velocity;
        }

        Vector3 v = Body.Velocity;
        Vector3 w = Body.AngularVelocity;
        Vector3 c = Body.Position;
        return v + Vector3.Cross(w, worldPoint - c);
    }

    /// <summary>Moves a kinematic body towards a pose for the next step (it pushes what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        Finite(position, "position");
        Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public override void OnEnable() => PhysicsWorld.For(GameObject).Add(this);

    public override void OnDisable() => World?.Remove(this);

    internal void RaiseTeleported() => Teleported?.Invoke(this);

    /// <summary>Velocities kept while the body is out of the world, so re-enabling resumes them.</summary>
    internal void KeepVelocities(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal Vector3 PendingVelocity => velocity;

    internal Vector3 PendingAngularVelocity => angularVelocity;

    internal MotionAxes AllowedAxes
    {
        get
        {
            var axes = MotionAxes.All;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
            {
                axes &= ~MotionAxes.LinearX;
            }

            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
            {
                axes &= ~MotionAxes.LinearY;
            }

            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
            {
                axes &= ~MotionAxes.LinearZ;
            }

            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
            {
                axes &= ~MotionAxes.AngularX;
            }

            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
            {
                axes &= ~MotionAxes.AngularY;
            }

            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
            {
                axes &= ~MotionAxes.AngularZ;
            }

            return axes;
        }
    }

    static float NonNegative(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite value of 0 or more");
        }

        return value;
    }

    static void Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException($"{name} must be finite, not {v}", name);
        }
    }
}
