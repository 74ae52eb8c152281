using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.LevelPlay;

/// <summary>Drifts its object by <see cref="movementVector"/> units per second of scaled game time, in world axes.</summary>
public sealed class Movement : Component
{
    public Vector3 movementVector;

    public override void Update() => Transform.Position += movementVector * Time.DeltaTime;
}
