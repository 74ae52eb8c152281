using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// Moves its object back and forth along one world axis, from its start coordinate to
/// <see cref="distance"/> further and back. The phase comes from game time since launch, not from the
/// object's own start, so movers with the same <see cref="speed"/> and <see cref="distance"/> move in step.
/// </summary>
public sealed class ObjectMovement : Component
{
    // The axis values keep the lower-case names the scene data uses.
#pragma warning disable CS8981
    /// <summary>The world axis of the motion.</summary>
    public enum direction
    {
        x = 0,
        y = 1,
        z = 2,
    }
#pragma warning restore CS8981

    /// <summary>The axis of motion; a value outside the three axes leaves the object still.</summary>
    public direction position;

    /// <summary>The factor on game time: 1 covers the distance in a second when it is 1 unit.</summary>
    public float speed = 1f;

    /// <summary>Units from the start coordinate to the far end (a negative distance runs the other way).</summary>
    public float distance;

    /// <summary>The start coordinate and the far end, set before the first frame.</summary>
    public float min;

    public float max;

    bool moving;

    public override void Start()
    {
        var p = Transform.Position;
        switch (position)
        {
            case direction.x:
                min = p.X;
                break;
            case direction.y:
                min = p.Y;
                break;
            case direction.z:
                min = p.Z;
                break;
            default:
                return;
        }

        max = min + distance;
        moving = true;
    }

    public override void Update()
    {
        if (!moving)
        {
            return;
        }

        var value = min + (float)PingPong(Time.TimeSinceStart * speed, max - min);
        var p = Transform.Position;
        switch (position)
        {
            case direction.x:
                p.X = value;
                break;
            case direction.y:
                p.Y = value;
                break;
            default:
                p.Z = value;
                break;
        }

        Transform.Position = p;
    }

    /// <summary>
    /// The triangle wave that rises from 0 to <paramref name="length"/> while <paramref name="t"/> runs
    /// from 0 to the length, falls back to 0 by twice the length, and repeats; a negative length mirrors it.
    /// </summary>
    public static double PingPong(double t, double length)
    {
        if (length < 0)
        {
            return -PingPong(t, -length);
        }

        if (!(length > 0) || !double.IsFinite(t))
        {
            return 0;
        }

        var period = 2 * length;
        var r = t - (Math.Floor(t / period) * period);
        return length - Math.Abs(r - length);
    }
}
