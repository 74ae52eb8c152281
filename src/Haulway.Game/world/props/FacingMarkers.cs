using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>A checkpoint marker that turns about the vertical, every frame, to face the object tagged "Player".</summary>
public sealed class CheckPointLookAt : Component
{
    public override void Update() => FacePlayer.Turn(Transform);
}

/// <summary>A speed-check sign that turns about the vertical, every frame, to face the object tagged "Player".</summary>
public sealed class SpeedCheckDirection : Component
{
    public override void Update() => FacePlayer.Turn(Transform);
}

/// <summary>What the facing markers share.</summary>
public static class FacePlayer
{
    /// <summary>The tag of the player's vehicle.</summary>
    public const string PlayerTag = "Player";

    /// <summary>
    /// Turns <paramref name="marker"/> to look at the player's x and z at its own height, so it never
    /// tilts. With no live object tagged "Player" it stays as it is.
    /// </summary>
    public static void Turn(Transform marker)
    {
        var player = GameObject.FindWithTag(PlayerTag);
        if (player == null)
        {
            return;
        }

        var p = player.Transform.Position;
        marker.LookAt(new Vector3(p.X, marker.Position.Y, p.Z));
    }
}
