using System.Numerics;

namespace Haulway.Packages.Vehicles;

/// <summary>Headings about the world's up axis, in degrees.</summary>
internal static class Angles
{
    /// <summary>The heading of a forward direction: 0 looking along -Z, positive turning left (anticlockwise seen from above).</summary>
    public static float Heading(Vector3 forward) => MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;

    /// <summary>An angle brought into -180 to 180 degrees.</summary>
    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }
}
