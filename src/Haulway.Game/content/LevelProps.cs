using System.Numerics;

namespace Haulway.Game.Content;

/// <summary>The kinds of prop a level may place; the JSON "type" word is given on each.</summary>
public enum PropKind
{
    /// <summary>"tree"</summary>
    Tree,

    /// <summary>"building"</summary>
    Building,

    /// <summary>"streetLight"</summary>
    StreetLight,

    /// <summary>"arrowSign"</summary>
    ArrowSign,

    /// <summary>"checkpoint"</summary>
    Checkpoint,

    /// <summary>"movingPlatform"</summary>
    MovingPlatform,

    /// <summary>"spinner"</summary>
    Spinner,

    /// <summary>"springPad"</summary>
    SpringPad,
}

/// <summary>
/// Something placed in a level besides the road: scenery, markers and moving hazards.
/// <see cref="Position"/> is the prop's base point (on the ground or the road); <see cref="Heading"/> its yaw in degrees.
/// </summary>
public abstract record LevelProp(Vector3 Position, float Heading)
{
    public abstract PropKind Kind { get; }
}

public enum TreeStyle
{
    /// <summary>A cone-shaped conifer.</summary>
    Pine,

    /// <summary>A round-crowned broadleaf.</summary>
    Round,
}

/// <summary>A tree <paramref name="Height"/> metres tall.</summary>
public sealed record TreeProp(Vector3 Position, float Heading, float Height, TreeStyle Style) : LevelProp(Position, Heading)
{
    public override PropKind Kind => PropKind.Tree;
}

/// <summary>A box-shaped building standing on <see cref="LevelProp.Position"/>; <paramref name="Size"/> is its full size.</summary>
public sealed record BuildingProp(Vector3 Position, float Heading, Vector3 Size, Rgb Colour) : LevelProp(Position, Heading)
{
    public override PropKind Kind => PropKind.Building;
}

/// <summary>A street light <paramref name="Height"/> metres tall whose lamp arm points along its heading.</summary>
public sealed record StreetLightProp(Vector3 Position, float Heading, float Height) : LevelProp(Position, Heading)
{
    public override PropKind Kind => PropKind.StreetLight;
}

public enum TurnDirection
{
    Left,
    Right,
}

/// <summary>A sign with a scrolling arrow before a turn; its face looks along its heading, at the approaching driver.</summary>
public sealed record ArrowSignProp(Vector3 Position, float Heading, TurnDirection Turn) : LevelProp(Position, Heading)
{
    public override PropKind Kind => PropKind.ArrowSign;
}

/// <summary>A roadside marker that turns about the vertical to face the player.</summary>
public sealed record CheckpointProp(Vector3 Position, float Heading) : LevelProp(Position, Heading)
{
    public override PropKind Kind => PropKind.Checkpoint;
}

/// <summary>The world axis a moving platform travels along.</summary>
public enum MoveAxis
{
    X,
    Y,
    Z,
}

/// <summary>
/// A solid block that travels back and forth along a world axis: from its start coordinate to
/// <paramref name="Distance"/> metres further along <paramref name="Axis"/> and back, at <paramref name="Speed"/>
/// (the ping-pong's time factor). <paramref name="Size"/> is its full size.
/// </summary>
public sealed record MovingPlatformProp(Vector3 Position, float Heading, Vector3 Size, MoveAxis Axis, float Distance, float Speed)
    : LevelProp(Position, Heading)
{
    public override PropKind Kind => PropKind.MovingPlatform;
}

/// <summary>
/// A solid bar turning about its own axes by <paramref name="Speed"/> × <paramref name="Direct"/> degrees every frame.
/// <paramref name="Size"/> is its full size; <see cref="LevelProp.Position"/> is its pivot.
/// </summary>
public sealed record SpinnerProp(Vector3 Position, float Heading, Vector3 Size, Vector3 Direct, float Speed) : LevelProp(Position, Heading)
{
    public override PropKind Kind => PropKind.Spinner;
}

/// <summary>
/// A spring pad that fires first after <paramref name="Delay"/> seconds and then every <paramref name="RepeatTime"/>
/// seconds, launching the body standing on it. <paramref name="Size"/> is the pad's trigger size.
/// </summary>
public sealed record SpringPadProp(Vector3 Position, float Heading, Vector3 Size, float Delay, float RepeatTime) : LevelProp(Position, Heading)
{
    public override PropKind Kind => PropKind.SpringPad;
}
