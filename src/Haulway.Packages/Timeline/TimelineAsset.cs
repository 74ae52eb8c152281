using Haulway.Engine;

namespace Haulway.Packages.Timeline;

/// <summary>
/// A cutscene: its length in seconds and the pose curves it plays, each moving one object below the
/// director (named by the curve's path; empty for the director's own object).
/// </summary>
public sealed class TimelineAsset
{
    public TimelineAsset(float duration, IEnumerable<PoseCurve> tracks)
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

    public PoseCurve[] Tracks { get; }
}
