using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>
/// Where a ghost's trailer goes, worked out from the ghost tractor's path alone (a run keeps only the
/// tractor's pose): the trailer's kingpin rides on the tractor's hitch, and its axles are pulled after
/// it at their fixed distance behind the kingpin, never pushed sideways, so in a bend the trailer
/// cuts inside and swings back straight after, as a towed trailer does. The path is worked out once
/// for every physics step of the run; reading it allocates nothing.
/// </summary>
public sealed class GhostTrailerPath
{
    readonly Vector3[] forward;

    GhostTrailerPath(Vector3[] forward, Vector3 hitch, Vector3 kingpin)
    {
        this.forward = forward;
        Hitch = hitch;
        Kingpin = kingpin;
    }

    /// <summary>The hitch in the tractor's own axes.</summary>
    public Vector3 Hitch { get; }

    /// <summary>The kingpin in the trailer's own axes.</summary>
    public Vector3 Kingpin { get; }

    /// <summary>Steps the path covers (0 to this, the run's steps).</summary>
    public int Steps => forward.Length - 1;

    /// <summary>
    /// The path of a trailer towed by the run of <paramref name="checkpoints"/> for <paramref name="steps"/>
    /// steps: <paramref name="hitch"/> on the tractor and <paramref name="kingpin"/> on the trailer in their
    /// own axes, the axles <paramref name="axleDistance"/> metres behind the kingpin. It starts straight
    /// behind the tractor, as a coupled trailer does.
    /// </summary>
    public static GhostTrailerPath Build(IReadOnlyList<RunCheckpoint> checkpoints, int steps, Vector3 hitch, Vector3 kingpin, float axleDistance)
    {
        ArgumentNullException.ThrowIfNull(checkpoints);
        var length = MathF.Max(axleDistance, 0.5f);
        var forward = new Vector3[Math.Max(steps, 0) + 1];
        Vector3 axle = default;
        for (var s = 0; s < forward.Length; s++)
        {
            if (!GhostPath.TryPoseAt(checkpoints, s, out var position, out var rotation))
            {
                forward[s] = -Vector3.UnitZ;
                continue;
            }

            var at = position + Vector3.Transform(hitch, rotation);
            if (s == 0)
            {
                axle = at + Vector3.Transform(Vector3.UnitZ, rotation) * length;
            }

            var pull = at - axle;
            var reach = pull.Length();
            var along = reach > 1e-5f ? pull / reach : forward[Math.Max(s - 1, 0)];
            axle = at - along * length;
            forward[s] = along;
        }

        return new GhostTrailerPath(forward, hitch, kingpin);
    }

    /// <summary>
    /// The trailer's pose at <paramref name="step"/> behind a tractor standing at
    /// <paramref name="tractorPosition"/>, <paramref name="tractorRotation"/>: its kingpin on the hitch,
    /// facing along its path, upright as the tractor is.
    /// </summary>
    public void PoseAt(float step, Vector3 tractorPosition, Quaternion tractorRotation, out Vector3 position, out Quaternion rotation)
    {
        var i = (int)Math.Clamp(step, 0f, Steps);
        var j = Math.Min(i + 1, Steps);
        var t = Math.Clamp(step - i, 0f, 1f);
        var along = Vector3.Lerp(forward[i], forward[j], t);
        if (along.LengthSquared() < 1e-8f)
        {
            along = forward[i];
        }

        rotation = EulerMath.LookRotation(Vector3.Normalize(along), Vector3.Transform(Vector3.UnitY, tractorRotation));
        var hitch = tractorPosition + Vector3.Transform(Hitch, tractorRotation);
        position = hitch - Vector3.Transform(Kingpin, rotation);
    }

    /// <summary>The direction the trailer faces (from its axles to its kingpin) at <paramref name="step"/>.</summary>
    public Vector3 ForwardAt(int step) => forward[Math.Clamp(step, 0, Steps)];
}
