using System.Numerics;

namespace Haulway.Engine;

/// <summary>Where a ray met a collider: the point and surface normal in world space, and the distance in metres from the ray's origin.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    /// <summary>The surface normal at the point (zero when the ray started inside the collider).</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The body the hit collider belongs to, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider?.Owner;

    public Transform Transform => Collider.Transform;
}
