using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haulway.Engine;

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    Jitter2.Dynamics.RigidBody? rayIgnore;
    int rayMask = Physics.AllLayers;
    bool rayStaticOnly;

    /// <summary>
    /// The nearest solid collider along a ray from <paramref name="origin"/> in <paramref name="direction"/>
    /// (any length) within <paramref name="maxDistance"/> metres. Trigger volumes are never hit. Colliders
    /// of <paramref name="ignore"/> are skipped (a wheel's ray starts inside its own chassis), as are
    /// along with the bodies it passes through (<see cref="Physics.IgnoreCollision"/>, a joint without
    /// collision), and objects whose <see cref="GameObject.Layer"/> bit is not in <paramref name="layerMask"/>.
    /// Poses are those of the last physics step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, Rigidbody? ignore = null) =>
        Cast(origin, direction, out hit, maxDistance, layerMask, ignore, staticOnly: false);

    /// <summary>Like <see cref="Raycast"/>, hitting static geometry only (ground, roads, walls).</summary>
    public bool RaycastStatic(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers) =>
        Cast(origin, direction, out hit, maxDistance, layerMask, null, staticOnly: true);

    bool Cast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore, bool staticOnly)
    {
        hit = default;
        if (disposed)
        {
            return false;
        }

        var length = direction.Length();
        if (!(length > 1e-9f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance > 0f))
        {
            return false;
        }

        Resolve();
        var dir = direction / length;
        rayIgnore = ignore?.Body;
        rayMask = layerMask;
        rayStaticOnly = staticOnly;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var found = World.DynamicTree.RayCast(origin, dir, limit, rayPre, null, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !owners.TryGetValue(shape, out var collider))
        {
            return false;
        }

        hit = new RaycastHit(origin + dir * lambda, normal, lambda, collider);
        return true;
    }

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape)
        {
            return false;
        }

        var body = shape.RigidBody;
        if (body == rayIgnore || (rayStaticOnly && body.MotionType != MotionType.Static))
        {
            return false;
        }

        if (rayIgnore != null && ignoredPairs.Count > 0 && body.Tag is Rigidbody other && rayIgnore.Tag is Rigidbody own)
        {
            // A body's rays pass through what the body itself passes through (a tractor's wheels and its coupled trailer).
            for (var i = 0; i < ignoredPairs.Count; i++)
            {
                var (a, b) = ignoredPairs[i];
                if ((a == own && b == other) || (a == other && b == own))
                {
                    return false;
                }
            }
        }

        if (rayMask == Physics.AllLayers)
        {
            return true;
        }

        return owners.TryGetValue(shape, out var c) && (rayMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }
}
