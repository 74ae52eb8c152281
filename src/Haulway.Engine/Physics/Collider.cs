using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haulway.Engine;

/// <summary>
/// Base of the collision shapes on a scene object. A collider on an object with a
/// <see cref="Rigidbody"/>, or below one, is part of that body (several colliders make a compound
/// body); a collider with no body above it is static geometry. A collider marked
/// <see cref="IsTrigger"/> collides with nothing and reports colliders entering and leaving it.
/// Sizes are in metres in the object's own axes, scaled by the object's scale in the world.
/// Main thread only.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    float friction = 0.6f;
    float restitution;

    // Bridge state: the world it is registered with and the body that carries its shapes.
    internal PhysicsWorld? World;
    internal Rigidbody? Owner;
    internal bool Registered;
    internal int ChainVersion = -1;
    internal Vector3 BuiltScale;

    // Static geometry: the world's static body of this collider (null for body parts and triggers).
    internal Jitter2.Dynamics.RigidBody? StaticBody;

    // Trigger state: the colliders inside, and the cached pose of the volume.
    // Sized for a few colliders from the start, so a trigger's first visitor in play allocates nothing.
    internal List<Collider> Inside = new(4);
    internal List<Collider> InsideScratch = new(4);
    internal RigidBodyShape? TriggerShape;
    internal readonly List<(Rigidbody Body, int Count)> BodiesInside = new();
    internal Vector3 TriggerPosition;
    internal Quaternion TriggerRotation = Quaternion.Identity;

    /// <summary>When true the shape is a trigger volume: it reports enter and leave and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The shape's centre in the object's own axes, in metres.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient of the surface (0 slides freely; 0.6 by default). A body uses the value of its first collider.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "friction must be a finite value of 0 or more");
            }

            friction = value;
            ShapeChanged();
        }
    }

    /// <summary>Bounciness of the surface, 0 (none, the default) to 1.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "restitution must lie within 0 to 1");
            }

            restitution = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.Resolve();
            return Owner;
        }
    }

    public override void OnEnable() => PhysicsWorld.For(GameObject).Add(this);

    public override void OnDisable() => World?.Remove(this);

    /// <summary>True for shapes a dynamic body may carry (every convex shape).</summary>
    internal virtual bool IsConvex => true;

    /// <summary>A convex shape of this collider's size at <paramref name="scale"/>, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Adds the shapes of a non-convex collider, in the frame of <paramref name="toBody"/>.</summary>
    internal virtual void CreateShapes(List<RigidBodyShape> into, Matrix4x4 toBody) { }

    /// <summary>A size or flag changed: the body carrying the shape is rebuilt before the next step.</summary>
    protected void ShapeChanged() => World?.MarkShapeChanged(this);

    internal static float Positive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite value above 0");
        }

        return value;
    }

    /// <summary>Keeps shapes away from zero thickness, which has no volume and no inertia.</summary>
    internal static float Thick(float size) => MathF.Max(MathF.Abs(size), 1e-3f);
}
