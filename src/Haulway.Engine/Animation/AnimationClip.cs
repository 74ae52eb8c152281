using System.Numerics;

namespace Haulway.Engine;

/// <summary>A local pose of one object at one moment of a clip.</summary>
public readonly record struct PoseSample(float Time, Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static PoseSample At(float time, Vector3 position) => new(time, position, Quaternion.Identity, Vector3.One);

    public static PoseSample At(float time, Vector3 position, Quaternion rotation) => new(time, position, rotation, Vector3.One);
}

/// <summary>
/// The poses one object below an animator runs through: interpolated between samples, held before the
/// first and after the last. <see cref="Path"/> names the object below the animator ('/' between
/// names); empty for the animator's own object.
/// </summary>
public sealed class PoseCurve
{
    public PoseCurve(string path, params PoseSample[] samples)
    {
        if (samples.Length == 0)
        {
            throw new ArgumentException($"the curve of '{path}' has no samples", nameof(samples));
        }

        Path = path ?? string.Empty;
        Samples = samples.OrderBy(s => s.Time).ToArray();
    }

    public string Path { get; }

    public PoseSample[] Samples { get; }

    public PoseSample Evaluate(float time)
    {
        var s = Samples;
        if (time <= s[0].Time)
        {
            return s[0];
        }

        for (var i = 1; i < s.Length; i++)
        {
            if (time <= s[i].Time)
            {
                var a = s[i - 1];
                var b = s[i];
                var span = b.Time - a.Time;
                var t = span <= 0f ? 1f : (time - a.Time) / span;
                return new PoseSample(time, Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Scale, b.Scale, t));
            }
        }

        return s[^1];
    }
}

/// <summary>An animation: a length in seconds, whether it loops, and the curves it plays.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, params PoseCurve[] curves)
    {
        if (!(length >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is 0 or more seconds");
        }

        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public PoseCurve[] Curves { get; }
}
