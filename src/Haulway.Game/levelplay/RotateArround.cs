using System.Numerics;
using Haulway.Engine;
using Haulway.Game.World;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// A smoothed orbit around <see cref="target"/> that starts a slow spin of its own after an idle time.
/// Late in every frame it steps by a fixed 0.02 in place of the frame time, so it runs faster at higher
/// frame rates. Angles are degrees; a positive pitch (<see cref="yDeg"/>) looks up, so an orbit that
/// looks down on its target has a negative one.
/// </summary>
public sealed class RotateArround : Component
{
    /// <summary>The step used in place of a measured frame time.</summary>
    public const float Step = 0.02f;

    public const string WheelAxis = "Mouse ScrollWheel";

    /// <summary>The orbit centre.</summary>
    public Transform? target;

    /// <summary>Subtracted from the camera's position.</summary>
    public Vector3 targetOffset;

    public float distance = 5f;

    public float maxDistance = 20f;

    public float minDistance = 0.6f;

    /// <summary>Scale of the idle spin.</summary>
    public float xSpeed = 200f;

    public float ySpeed = 200f;

    public int yMinLimit = -80;

    public int yMaxLimit = 80;

    /// <summary>Scale of the wheel zoom.</summary>
    public int zoomRate = 40;

    public float panSpeed = 0.3f;

    /// <summary>Smoothing rate of rotation and distance.</summary>
    public float zoomDampening = 5f;

    /// <summary>Idle time before the spin starts, in steps of 0.02 per frame; 0 or less switches the spin off.</summary>
    public float autoRotate = 1f;

    /// <summary>Yaw and pitch wanted.</summary>
    public float xDeg;

    public float yDeg;

    /// <summary>Smoothed and wanted orbit distance.</summary>
    public float currentDistance;

    public float desiredDistance;

    public Quaternion currentRotation = Quaternion.Identity;

    public Quaternion desiredRotation = Quaternion.Identity;

    public Quaternion rotation = Quaternion.Identity;

    public Vector3 position;

    /// <summary>Idle clock and the spin's ramp (0 to 1).</summary>
    public float idleTimer;

    public float idleSmooth;

    public override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            return;
        }

        // Nothing resets the idle clock, so once the spin has begun it keeps going.
        idleTimer += Step;
        if (idleTimer > autoRotate && autoRotate > 0f)
        {
            idleSmooth = PropMath.Clamp01(idleSmooth + 0.00255f);
            xDeg += idleSmooth * (xSpeed * -0.001f);
        }

        yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);

        desiredRotation = EulerMath.FromEuler(yDeg, xDeg, 0f);
        currentRotation = Transform.Rotation;
        rotation = Quaternion.Lerp(currentRotation, desiredRotation, PropMath.Clamp01(zoomDampening * Step * 2f));
        Transform.Rotation = rotation;

        // The wheel step scales with the distance itself, so it cannot move a distance of 0; the clamp lifts it.
        desiredDistance -= Input.GetAxis(WheelAxis) * Step * zoomRate * MathF.Abs(desiredDistance);
        desiredDistance = PropMath.Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance += (desiredDistance - currentDistance) * PropMath.Clamp01(zoomDampening * Step);

        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        position = target.Position - ((forward * currentDistance) + targetOffset);
        Transform.Position = position;
        Transform.LookAt(target);
    }

    /// <summary>Adds 360 below −360, takes 360 off above 360, then clamps to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return PropMath.Clamp(angle, min, max);
    }
}
