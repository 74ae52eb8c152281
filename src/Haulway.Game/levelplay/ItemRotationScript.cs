using Haulway.Engine;

namespace Haulway.Game.LevelPlay;

/// <summary>Turns a pickup about the world's up axis by <see cref="speed"/> degrees per second of physics time, in the physics step.</summary>
public sealed class ItemRotationScript : Component
{
    public float speed = 50f;

    public override void FixedUpdate() => Transform.Rotate(new System.Numerics.Vector3(0f, speed * Time.FixedDeltaTime, 0f), Space.World);
}
