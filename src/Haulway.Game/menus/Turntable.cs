using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.Menus;

/// <summary>Turns its object about the vertical axis at a steady rate (the menu's showroom turntable).</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second of scaled game time; positive turns anticlockwise seen from above.</summary>
    public float degreesPerSecond = 8f;

    public override void Update()
    {
        var step = degreesPerSecond * Time.DeltaTime * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step) * Transform.LocalRotation;
    }
}
