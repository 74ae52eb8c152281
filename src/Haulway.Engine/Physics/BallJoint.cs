using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Haulway.Engine;

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when
/// none) at a shared point, like a ball in a socket, with optional limits: <see cref="SwingLimit"/>
/// bounds the angle between the two bodies' <see cref="Axis"/> (tilt), <see cref="TwistLimit"/> the
/// turn about it. A trailer's kingpin is one: the axis is up, the swing limit keeps pitch and roll
/// sane over bumps, the twist limit stops a jack-knife before the bodies fold into each other.
/// The joint takes hold at the next physics step once both bodies exist, with the bodies where they
/// are then. Main thread only.
/// </summary>
public sealed class BallJoint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 axis = Vector3.UnitY;
    float swingLimit = 180f;
    float twistLimit = 180f;
    bool enableCollision;
    float limitSoftness;

    internal PhysicsWorld? World;
    internal Rigidbody? Body1;
    internal Rigidbody? Body2;
    internal BallSocket? Socket;
    internal ConeLimit? Cone;
    internal TwistAngle? Twist;
    internal Vector3 LocalAnchor1;
    internal Vector3 LocalAnchor2;
    internal bool Broken;

    /// <summary>The other body; null joins this body to a fixed point of the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Changed();
        }
    }

    /// <summary>The joint's point in this object's own axes, in metres.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Changed();
        }
    }

    /// <summary>The axis the limits are measured about, in this object's own axes (up by default).</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (!(value.LengthSquared() > 1e-12f))
            {
                throw new ArgumentException("the joint axis must have a length", nameof(value));
            }

            axis = Vector3.Normalize(value);
            Changed();
        }
    }

    /// <summary>Largest tilt between the two bodies' axes, in degrees (above 0; 180, the default, is free).</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            if (!(value > 0f && value <= 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the swing limit lies above 0 and up to 180 degrees");
            }

            swingLimit = value;
            Changed();
        }
    }

    /// <summary>Largest turn about the axis either way, in degrees (above 0; 180, the default, is free).</summary>
    public float TwistLimit
    {
        get => twistLimit;
        set
        {
            if (!(value > 0f && value <= 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the twist limit lies above 0 and up to 180 degrees");
            }

            twistLimit = value;
            Changed();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other (false by default).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            Changed();
        }
    }

    /// <summary>
    /// How far the limits may give under load (0, the default, is a hard stop). Soft limits let a
    /// heavy trailer push past its stop by degrees.
    /// </summary>
    public float LimitSoftness
    {
        get => limitSoftness;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the limit softness must be a finite value of 0 or more");
            }

            limitSoftness = value;
            Changed();
        }
    }

    /// <summary>True while the joint holds the two bodies together.</summary>
    public bool IsConnected => Socket != null && Socket.IsValid;

    /// <summary>
    /// The distance in metres between the joint's point on each body as simulated (0 when the joint
    /// holds perfectly); infinity when the joint holds nothing. Moving an object from game code
    /// changes it only once the bodies have been moved, at the next physics step.
    /// </summary>
    public float AnchorError
    {
        get
        {
            if (!IsConnected)
            {
                return float.PositiveInfinity;
            }

            var b1 = Socket!.Body1;
            var b2 = Socket.Body2;
            Vector3 p1 = b1.Position;
            Quaternion q1 = b1.Orientation;
            Vector3 p2 = b2.Position;
            Quaternion q2 = b2.Orientation;
            return Vector3.Distance(p1 + Vector3.Transform(LocalAnchor1, q1), p2 + Vector3.Transform(LocalAnchor2, q2));
        }
    }

    /// <summary>The current twist about the axis, in degrees.</summary>
    public float TwistAngle => Twist is { IsValid: true } ? Twist.Angle.Degree : 0f;

    /// <summary>The current tilt between the two axes, in degrees.</summary>
    public float SwingAngle => Cone is { IsValid: true } ? Cone.Angle.Degree : 0f;

    public override void OnEnable() => PhysicsWorld.For(GameObject).Add(this);

    public override void OnDisable() => World?.Remove(this);

    void Changed() => World?.Reconnect(this);
}
