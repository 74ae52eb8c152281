using System.Numerics;

namespace Haulway.Game.Core;

/// <summary>
/// The pose of a recorded run's vehicle at any physics step, from the run's pose checkpoints (one a
/// second). Position follows a Catmull-Rom curve through the checkpoints (each segment's tangents come
/// from its neighbours, so the path is smooth through every checkpoint); rotation is slerped between
/// the two checkpoints around the step. That is enough for a ghost: it only has to look like the run
/// beside the player, and a truck's path and heading change little within a second, so the curve
/// stays within a few centimetres of the drive. It is not a replay: nothing is simulated, and it
/// stands exactly at each checkpoint's pose at that checkpoint's step. Allocates nothing.
/// </summary>
public static class GhostPath
{
    /// <summary>The pose at <paramref name="step"/> (clamped to the first and last checkpoints); false when there are no checkpoints.</summary>
    public static bool TryPoseAt(IReadOnlyList<RunCheckpoint> checkpoints, float step, out Vector3 position, out Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(checkpoints);
        var count = checkpoints.Count;
        if (count == 0)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }

        var i = SegmentStart(checkpoints, step);
        var a = checkpoints[i];
        if (i == count - 1 || step <= a.Step)
        {
            position = a.Position;
            rotation = a.Rotation;
            return true;
        }

        var b = checkpoints[i + 1];
        var span = (float)(b.Step - a.Step);
        var t = span > 0f ? Math.Clamp((step - a.Step) / span, 0f, 1f) : 1f;

        // Tangents per unit of t, from the neighbouring checkpoints (an end repeats its own point).
        var before = i > 0 ? checkpoints[i - 1] : a;
        var after = i + 2 < count ? checkpoints[i + 2] : b;
        var m0 = Tangent(before, b) * span;
        var m1 = Tangent(a, after) * span;
        position = Hermite(a.Position, m0, b.Position, m1, t);
        rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
        return true;
    }

    // Velocity per step between two checkpoints around the one the tangent is for.
    static Vector3 Tangent(RunCheckpoint from, RunCheckpoint to)
    {
        var steps = to.Step - from.Step;
        return steps > 0 ? (to.Position - from.Position) / steps : Vector3.Zero;
    }

    static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p0 + (t3 - 2f * t2 + t) * m0 + (-2f * t3 + 3f * t2) * p1 + (t3 - t2) * m1;
    }

    // The last checkpoint at or before the step (0 when the step is before the first).
    static int SegmentStart(IReadOnlyList<RunCheckpoint> checkpoints, float step)
    {
        int lo = 0, hi = checkpoints.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (checkpoints[mid].Step <= step)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }
}
