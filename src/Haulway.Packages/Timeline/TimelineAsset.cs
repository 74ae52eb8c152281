using System.Numerics;

namespace Haulway.Packages.Timeline;

/// <summary>One pose of a track at a moment of the timeline.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Quaternion Rotation);

/// <summary>
/// Moves one object of the cutscene through poses: between two keys the pose is interpolated
/// (position linearly, rotation by slerp); before the first and after the last it holds.
/// </summary>
public sealed class PoseTrack
{
    public PoseTrack(string targetName, IEnumerable<PoseKey> keys)
    {
        TargetName = targetName;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        if (Keys.Length == 0)
        {
            throw new ArgumentException($"the track of '{targetName}' has no keys", nameof(keys));
        }
    }

    /// <summary>Name of the object below the director that the track moves; empty for the director's own object.</summary>
    public string TargetName { get; }

    public PoseKey[] Keys { get; }

    /// <summary>The pose at <paramref name="time"/> seconds.</summary>
    public (Vector3 Position, Quaternion Rotation) Evaluate(float time)
    {
        if (time <= Keys[0].Time)
        {
            return (Keys[0].Position, Keys[0].Rotation);
        }

        for (var i = 1; i < Keys.Length; i++)
        {
            var b = Keys[i];
            if (time <= b.Time)
            {
                var a = Keys[i - 1];
                var span = b.Time - a.Time;
                var t = span <= 0f ? 1f : (time - a.Time) / span;
                return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
            }
        }

        var last = Keys[^1];
        return (last.Position, last.Rotation);
    }
}

/// <summary>A cutscene: its length in seconds and the tracks it plays.</summary>
public sealed class TimelineAsset
{
    public TimelineAsset(float duration, IEnumerable<PoseTrack> tracks)
    {
        if (!(duration >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a timeline's duration is 0 or more seconds");
        }

        Duration = duration;
        Tracks = tracks.ToArray();
    }

    /// <summary>Length of the timeline, seconds.</summary>
    public float Duration { get; }

    public PoseTrack[] Tracks { get; }
}
