using Haulway.Engine;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// A rigid follower: late in every frame, after what it follows has moved, it sits at an offset from
/// <see cref="target"/> and either looks at it or copies its rotation.
/// </summary>
public sealed class CameraFollowRotate : Component
{
    public const string MissingTargetLine = "Missing target ref !";

    public Transform? target;

    /// <summary>The offset from the target, in the axes <see cref="offsetPositionSpace"/> names.</summary>
    public System.Numerics.Vector3 offsetPosition;

    /// <summary>Self: the offset turns and scales with the target; World: it is added in world axes.</summary>
    public Space offsetPositionSpace = Space.Self;

    /// <summary>True: look at the target; false: copy its rotation.</summary>
    public bool lookAt = true;

    public override void LateUpdate() => Refresh();

    /// <summary>Moves to the target now; with no live target it logs a warning and stays where it is.</summary>
    public void Refresh()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            Debug.LogWarning(MissingTargetLine, this);
            return;
        }

        Transform.Position = offsetPositionSpace == Space.Self
            ? target.TransformPoint(offsetPosition)
            : target.Position + offsetPosition;

        if (lookAt)
        {
            Transform.LookAt(target);
        }
        else
        {
            Transform.Rotation = target.Rotation;
        }
    }
}
