using System.Numerics;

namespace Haulway.Game.Content;

/// <summary>The tags the scene data gives to the trigger volumes a level carries.</summary>
public static class ContentTags
{
    /// <summary>The goal's trigger volume.</summary>
    public const string Goal = "AttachTanker";

    /// <summary>A failure zone's trigger volume.</summary>
    public const string FailureZone = "LevelFailed";

    /// <summary>A coin pickup.</summary>
    public const string Coin = "coin";

    /// <summary>The player's vehicle.</summary>
    public const string Player = "Player";
}

/// <summary>
/// One level as loaded from content/levels/levelNN.json. World units are metres, +Y up, right-handed;
/// the ground is the plane y = 0 but where the ground's relief shapes it (see <see cref="GroundSurface"/>).
/// </summary>
public sealed record LevelData(
    int Number,
    string File,
    string Name,
    GroundData Ground,
    IReadOnlyList<RoadData> Roads,
    Pose Start,
    Pose Trailer,
    TriggerBox Goal,
    IReadOnlyList<TriggerBox> FailureZones,
    IReadOnlyList<CoinData> Coins,
    IReadOnlyList<LevelProp> Props,
    IReadOnlyList<Vector3> Route,
    float? CountdownSeconds)
{
    /// <summary>The times that earn a medal on this level, or null when the level gives none.</summary>
    public MedalTimes? Medals { get; init; }

    /// <summary>The sampled centre lines of <see cref="Roads"/>, in the same order.</summary>
    public IReadOnlyList<RoadPath> RoadPaths { get; init; } = [];

    /// <summary>The ground's height everywhere, with its relief shaped to meet the roads.</summary>
    public GroundSurface GroundSurface => new(Ground, RoadPaths);

    /// <summary>The length of the route polyline in metres.</summary>
    public float RouteLength
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < Route.Count; i++)
            {
                length += Vector3.Distance(Route[i - 1], Route[i]);
            }

            return length;
        }
    }

    /// <summary>The road point nearest to <paramref name="point"/> over every road of the level.</summary>
    public RoadHit NearestRoadPoint(Vector3 point)
    {
        var best = RoadPaths[0].Nearest(point);
        for (var i = 1; i < RoadPaths.Count; i++)
        {
            var hit = RoadPaths[i].Nearest(point);
            if (hit.Distance3D < best.Distance3D)
            {
                best = hit;
            }
        }

        return best;
    }
}

/// <summary>
/// The ground of a level: a rectangle of the plane y = 0, with water areas drawn on it, and optionally
/// hills and hollows over part of it.
/// </summary>
public sealed record GroundData(Vector2 Center, Vector2 Size, Rgb Colour, IReadOnlyList<WaterArea> Water)
{
    /// <summary>The hills and hollows, or null for flat ground.</summary>
    public GroundRelief? Relief { get; init; }

    /// <summary>Whether the point lies inside the ground rectangle, <paramref name="margin"/> metres in from its edge.</summary>
    public bool Contains(Vector3 point, float margin = 0f) =>
        MathF.Abs(point.X - Center.X) <= Size.X / 2f - margin
        && MathF.Abs(point.Z - Center.Y) <= Size.Y / 2f - margin;
}

/// <summary>A rectangle of water on the ground (x, z centre and size); the level puts a failure zone over it.</summary>
public sealed record WaterArea(Vector2 Center, Vector2 Size);

/// <summary>A road: a chain of pieces laid one after another from <see cref="Start"/>.</summary>
/// <param name="Width">The width at the start, in metres; each piece may change it.</param>
/// <param name="Colour">The surface colour, or null for the scene's default asphalt.</param>
public sealed record RoadData(string Name, float Width, Pose Start, IReadOnlyList<RoadPiece> Pieces, Rgb? Colour);

public enum RoadPieceKind
{
    /// <summary>A straight piece at ground level or on an embankment.</summary>
    Straight,

    /// <summary>A circular arc turning by <see cref="RoadPiece.Angle"/> degrees.</summary>
    Curve,

    /// <summary>A straight slope; it must rise or fall.</summary>
    Ramp,

    /// <summary>A straight deck with open space below it and barriers on both sides by default.</summary>
    Bridge,
}

/// <summary>
/// One piece of a road. Straights, ramps and bridges have a <see cref="Length"/>; curves have a
/// <see cref="Radius"/> and an <see cref="Angle"/> (degrees, positive turns left), and their length is the arc's.
/// The height changes by <see cref="Rise"/> over the piece along a smooth S-shaped profile, level at both ends,
/// so the steepest gradient (in the middle) is 1.5 × rise / length. The width changes linearly over the piece
/// to <see cref="Width"/> (the previous width when absent).
/// </summary>
public sealed record RoadPiece(RoadPieceKind Kind, float Length, float Radius, float Angle, float Rise, float? Width, bool Barriers);

/// <summary>A trigger box: centre, full size and yaw in degrees about +Y.</summary>
public sealed record TriggerBox(Vector3 Center, Vector3 Size, float Yaw)
{
    /// <summary>Whether the point is inside the box, grown by <paramref name="margin"/> on every side.</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var d = point - Center;
        var right = Pose.HeadingRight(Yaw);
        var forward = Pose.HeadingForward(Yaw);
        return MathF.Abs(Vector3.Dot(d, right)) <= Size.X / 2f + margin
            && MathF.Abs(d.Y) <= Size.Y / 2f + margin
            && MathF.Abs(Vector3.Dot(d, forward)) <= Size.Z / 2f + margin;
    }
}

/// <summary>A coin pickup: its centre.</summary>
public sealed record CoinData(Vector3 Position);
