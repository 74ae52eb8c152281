// One level's plan: the road as pieces, the hazards along it, and the scenery style. Everything else
// (route, start, trailer, goal, failure zones, coins, signs, lights, trees) is laid out from the road.
using System.Numerics;
using Haulway.Game.Content;

enum Hazard
{
    SlidingBlock,
    Spinner,
    SpringPad,
}

sealed class LevelPlan
{
    /// <summary>
    /// The straight every road begins with before the planned pieces: the road seen behind the rig at
    /// the start. The level's road starts this far back from the plan's start point, so the planned
    /// pieces stay where they were.
    /// </summary>
    public const float LeadIn = 60f;

    /// <summary>Where the vehicle starts along the road, and how far its hitch is ahead of the trailer point.</summary>
    public const float StartAt = LeadIn + 14f, HitchOffset = 1.8f, GoalBeforeEnd = 14f;

    /// <summary>How far the ground reaches beyond the road on every side.</summary>
    public const float GroundMargin = 70f;

    public readonly int Number;
    public readonly string Name;
    public readonly float Width;
    public readonly Pose Start;
    public readonly List<RoadPiece> Pieces = new();
    public readonly List<(float At, Hazard Kind, int Side)> Hazards = new();
    public float? Countdown;
    public string Ground = "#6fa84a";
    public string? RoadColour { get; init; }
    public bool Village;
    public bool PineForest;
    public int Seed;

    /// <summary>Runs of road pieces (first, and one past the last) that rest on shaped ground: a hill, the banks of a stream, a hollow.</summary>
    public readonly List<(int From, int To)> Resting = new();

    /// <summary>How far the shaped ground stays at the road's height past its edge, and over how far it then falls away to the flat, in metres.</summary>
    public float Plateau { get; init; } = 10f;

    public float Flank { get; init; } = 40f;

    /// <summary>The road laid by <paramref name="lay"/> rests on the ground, which is shaped to carry it.</summary>
    public LevelPlan OnGround(Func<LevelPlan, LevelPlan> lay)
    {
        var from = Pieces.Count;
        lay(this);
        Resting.Add((from, Pieces.Count));
        return this;
    }

    public LevelPlan(int number, string name, float width, float heading = 0f, Vector3? start = null)
    {
        Number = number;
        Name = name;
        Width = width;
        var at = start ?? new Vector3(0f, 0.05f, 0f);
        Start = new Pose(at - (Pose.HeadingForward(heading) * LeadIn), heading);
        Seed = number * 7919;
        Straight(LeadIn);
    }

    public LevelPlan Straight(float length, float rise = 0f, float? width = null) =>
        Add(new RoadPiece(RoadPieceKind.Straight, length, 0f, 0f, rise, width, false));

    public LevelPlan Ramp(float length, float rise, float? width = null) =>
        Add(new RoadPiece(RoadPieceKind.Ramp, length, 0f, 0f, rise, width, false));

    public LevelPlan Bridge(float length, float rise = 0f, float? width = null) =>
        Add(new RoadPiece(RoadPieceKind.Bridge, length, 0f, 0f, rise, width, true));

    /// <summary>A curve; a positive angle turns left.</summary>
    public LevelPlan Curve(float radius, float angle, float rise = 0f, float? width = null, bool barriers = false) =>
        Add(new RoadPiece(RoadPieceKind.Curve, 0f, radius, angle, rise, width, barriers));

    /// <summary>A hazard <paramref name="at"/> metres along the road, on the given side (−1 left, +1 right).</summary>
    public LevelPlan With(Hazard kind, float at, int side)
    {
        Hazards.Add((at, kind, side));
        return this;
    }

    LevelPlan Add(RoadPiece piece)
    {
        Pieces.Add(piece);
        return this;
    }

    public RoadData Road() => new("main", Width, Start, Pieces, RoadColour != null && Rgb.TryParse(RoadColour, out var c) ? c : null);
}

static class LevelPlanLength
{
    /// <summary>The horizontal length of the road planned so far, for placing hazards on the stretch just laid.</summary>
    public static float Length(this LevelPlan plan)
    {
        var length = 0f;
        foreach (var piece in plan.Pieces)
        {
            length += RoadGeometry.PieceLength(piece);
        }

        return length;
    }

    /// <summary>A hazard <paramref name="back"/> metres before the end of the road planned so far.</summary>
    public static LevelPlan Behind(this LevelPlan plan, Hazard kind, float back, int side) => plan.With(kind, plan.Length() - back, side);
}
