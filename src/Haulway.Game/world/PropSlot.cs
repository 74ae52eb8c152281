using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>
/// Marks a prop of the level whose behaviour (springing, sliding, spinning, scrolling, facing the
/// player) comes from the track props (<see cref="PropComponents.Attach"/>): the object has
/// the prop's place, heading, look and collider, and this marker names which prop it is and carries
/// its content record with every parameter. Level templates attach the behaviour as they build each
/// slot, then hand it to <see cref="LevelBuildOptions.DecorateProp"/>.
/// </summary>
public sealed class PropSlot : Component
{
    /// <summary>Which prop this is.</summary>
    public PropKind Kind => Prop?.Kind ?? PropKind.Checkpoint;

    /// <summary>The prop as the level's content gives it (a <see cref="MovingPlatformProp"/>, <see cref="SpinnerProp"/>, ...).</summary>
    public LevelProp? Prop { get; set; }

    /// <summary>The material whose texture a scrolling prop (the arrow sign) moves; null for the other props.</summary>
    public Material? ScrollMaterial { get; set; }

    /// <summary>The part an animated prop moves (the spring pad's plate); null when the prop moves as a whole.</summary>
    public Transform? MovingPart { get; set; }
}
