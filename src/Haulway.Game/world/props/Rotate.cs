using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// Spins its object every frame by the Euler angles <see cref="speed"/> × <see cref="Direct"/> degrees
/// about its own axes. The amount is per frame, so the spin follows the frame rate: 2 × (0, 1, 0) turns
/// 120 degrees a second at 60 frames per second and 60 at 30.
/// </summary>
public sealed class Rotate : Component
{
    public float speed;

    public Vector3 Direct;

    public override void Update() => Transform.Rotate(Direct * speed, Space.Self);
}
