using System.Numerics;

namespace Haulway.Engine;

/// <summary>Class-wide physics settings and queries on the active scene's world. Main thread only.</summary>
public static class Physics
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    static Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Gravity in m/s² for every physics world (worlds already made take the new value at once).</summary>
    public static Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            var r = Runtime.Current;
            if (r == null)
            {
                return;
            }

            if (r.Scenes.Active.TryGetService<PhysicsWorld>(out var a))
            {
                a.World.Gravity = value;
            }

            if (r.Scenes.Kept.TryGetService<PhysicsWorld>(out var k))
            {
                k.World.Gravity = value;
            }
        }
    }

    /// <summary>The physics world of the active scene.</summary>
    public static PhysicsWorld ActiveWorld => Runtime.Require().Scenes.Active.GetService<PhysicsWorld>();

    /// <summary>See <see cref="PhysicsWorld.Raycast"/>; casts in the active scene.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, Rigidbody? ignore = null) =>
        ActiveWorld.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore);

    /// <summary>See <see cref="PhysicsWorld.RaycastStatic"/>; casts in the active scene.</summary>
    public static bool RaycastStatic(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        ActiveWorld.RaycastStatic(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>Makes two bodies pass through each other, or collide again.</summary>
    public static void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.World == null || a.World != b.World)
        {
            throw new InvalidOperationException("both bodies must be enabled in the same scene");
        }

        a.World.SetIgnored(a, b, ignore);
    }

    /// <summary>
    /// The matrix a renderer draws <paramref name="t"/> with: its world matrix, with the nearest
    /// interpolating rigid body at or above it drawn between its last two step poses, so that motion
    /// is smooth at any frame rate while the transforms keep the latest step's poses.
    /// </summary>
    public static Matrix4x4 GetRenderMatrix(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var rb = p.GameObject.GetComponent<Rigidbody>();
            if (rb == null)
            {
                continue;
            }

            if (!rb.IsInterpolating)
            {
                break;
            }

            var body = Matrix4x4.CreateScale(p.LossyScale) * Matrix4x4.CreateFromQuaternion(rb.InterpolatedRotation) * Matrix4x4.CreateTranslation(rb.InterpolatedPosition);
            return p == t ? body : t.LocalToWorld * p.WorldToLocal * body;
        }

        return t.LocalToWorld;
    }

    internal static void ResetForTests() => gravity = new Vector3(0f, -9.81f, 0f);
}
