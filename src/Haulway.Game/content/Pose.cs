using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.Content;

/// <summary>
/// A place on the ground and a heading. The heading is the yaw in degrees about +Y, as in
/// <see cref="Transform.EulerAngles"/>: 0 looks along -Z, 90 along -X (a positive change turns left).
/// </summary>
public readonly record struct Pose(Vector3 Position, float Heading)
{
    public Vector3 Forward => HeadingForward(Heading);

    public Vector3 Right => HeadingRight(Heading);

    public Quaternion Rotation => EulerMath.FromEuler(0f, Heading, 0f);

    /// <summary>The horizontal direction an object with this yaw looks along.</summary>
    public static Vector3 HeadingForward(float headingDegrees)
    {
        var h = headingDegrees * (MathF.PI / 180f);
        return new Vector3(-MathF.Sin(h), 0f, -MathF.Cos(h));
    }

    /// <summary>The horizontal direction to the right of an object with this yaw.</summary>
    public static Vector3 HeadingRight(float headingDegrees)
    {
        var h = headingDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
    }

    /// <summary>The yaw in degrees of a horizontal direction (its vertical part is ignored).</summary>
    public static float HeadingOf(Vector3 direction) =>
        MathF.Atan2(-direction.X, -direction.Z) * (180f / MathF.PI);

    /// <summary>The signed smallest difference <paramref name="b"/> − <paramref name="a"/> of two headings, in (−180, 180].</summary>
    public static float HeadingDifference(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }
}
