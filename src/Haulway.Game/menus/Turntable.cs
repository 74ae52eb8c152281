using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.Menus;

/// <summary>
/// Turns its object about the vertical axis at a steady rate (the menu's showroom turntable). While
/// held (<see cref="Hold"/>) it turns the short way to a given heading and stops there, so a view
/// can show one side of the vehicle; <see cref="Release"/> lets it turn on from there.
/// </summary>
public sealed class Turntable : Component
{
    /// <summary>How fast a hold turns the table to its heading, degrees per second of scaled game time.</summary>
    public const float HoldTurnRate = 120f;

    /// <summary>Degrees per second of scaled game time; positive turns anticlockwise seen from above.</summary>
    public float degreesPerSecond = 8f;

    float heldYaw;

    /// <summary>True while the table is held at (or turning to) a heading.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The table's heading now, degrees anticlockwise seen from above, in (-180, 180].</summary>
    public float Yaw
    {
        get
        {
            var forward = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            return MathF.Atan2(-forward.Z, forward.X) * (180f / MathF.PI);
        }
    }

    /// <summary>Turns the table to <paramref name="yawDegrees"/> (anticlockwise seen from above) and keeps it there.</summary>
    public void Hold(float yawDegrees)
    {
        heldYaw = yawDegrees;
        IsHeld = true;
    }

    public void Release() => IsHeld = false;

    public override void Update()
    {
        if (!IsHeld)
        {
            Turn(degreesPerSecond * Time.DeltaTime);
            return;
        }

        var left = heldYaw - Yaw;
        left -= 360f * MathF.Round(left / 360f);
        var step = HoldTurnRate * Time.DeltaTime;
        Turn(MathF.Abs(left) <= step ? left : MathF.Sign(left) * step);
    }

    void Turn(float degrees)
    {
        if (degrees != 0f)
        {
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f)) * Transform.LocalRotation;
        }
    }
}

/// <summary>
/// Holds a turntable at a heading while its own object is shown (a view that shows one side of the
/// vehicle) and lets it turn again once the object is hidden, however it is left.
/// </summary>
public sealed class TurntableHold : Component
{
    public Turntable? turntable;

    /// <summary>The heading to hold, degrees anticlockwise seen from above.</summary>
    public float yaw;

    public override void OnEnable() => turntable?.Hold(yaw);

    public override void OnDisable() => turntable?.Release();
}
