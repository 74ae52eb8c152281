// Shapes the ground under the stretches of road a plan rests on it: the ground carries the road at its
// own height for the plan's plateau past each edge, then falls away to the flat over the plan's flank,
// so a road that climbs runs over a hill, one that sinks through a hollow, and a bridge between two
// resting stretches spans a stream cut between the banks.
using System.Numerics;
using Haulway.Game.Content;

static class Relief
{
    /// <summary>The side of one cell of the relief grid, in metres.</summary>
    public const float Cell = 4f;

    /// <summary>How wide the bank is between a stream under a bridge and the ground carrying the road, in metres.</summary>
    public const float Bank = 7f;

    /// <summary>Whether the plan rests piece <paramref name="piece"/> on the ground (bridges never rest).</summary>
    public static bool Rests(LevelPlan plan, RoadPath path, int piece)
    {
        if (path.Road.Pieces[piece].Kind == RoadPieceKind.Bridge)
        {
            return false;
        }

        foreach (var (from, to) in plan.Resting)
        {
            if (piece >= from && piece < to)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a bridge piece lies between stretches resting on the ground, so a stream runs in a cut under it.</summary>
    public static bool Spans(LevelPlan plan, int piece)
    {
        foreach (var (from, to) in plan.Resting)
        {
            if (piece > from && piece < to - 1)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The relief grid for the plan, or null when no stretch rests on shaped ground.</summary>
    public static GroundRelief? Build(LevelPlan plan, RoadPath path, IReadOnlyList<WaterArea> streams, Vector2 groundCenter, Vector2 groundSize)
    {
        var segments = new List<(RoadSample A, RoadSample B)>();
        var samples = path.Samples;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        var widest = 0f;
        for (var i = 0; i + 1 < samples.Count; i++)
        {
            if (!Rests(plan, path, samples[i + 1].Piece))
            {
                continue;
            }

            segments.Add((samples[i], samples[i + 1]));
            foreach (var s in new[] { samples[i], samples[i + 1] })
            {
                lo = Vector2.Min(lo, Flat(s.Position));
                hi = Vector2.Max(hi, Flat(s.Position));
                widest = MathF.Max(widest, s.Width);
            }
        }

        if (segments.Count == 0)
        {
            return null;
        }

        var reach = (widest / 2f) + plan.Plateau + plan.Flank + Cell;
        var groundLo = groundCenter - (groundSize / 2f);
        var groundHi = groundCenter + (groundSize / 2f);
        var origin = Vector2.Max(groundLo, Snap(lo - new Vector2(reach), MathF.Floor));
        var end = Vector2.Min(groundHi, Snap(hi + new Vector2(reach), MathF.Ceiling));
        var columns = (int)MathF.Floor(((end.X - origin.X) / Cell) + 0.001f) + 1;
        var rows = (int)MathF.Floor(((end.Y - origin.Y) / Cell) + 0.001f) + 1;
        var heights = new float[columns * rows];
        for (var r = 1; r < rows - 1; r++)
        {
            for (var c = 1; c < columns - 1; c++)
            {
                var p = origin + new Vector2(c * Cell, r * Cell);
                var h = HeightNear(plan, segments, p) * StreamMask(streams, p);
                heights[(r * columns) + c] = MathF.Round(h, 2);
            }
        }

        return new GroundRelief(origin, Cell, columns, rows, heights);
    }

    public static JObj Json(GroundRelief relief)
    {
        var rows = new List<object>();
        for (var r = 0; r < relief.Rows; r++)
        {
            var row = new float[relief.Columns];
            for (var c = 0; c < relief.Columns; c++)
            {
                row[c] = relief[c, r];
            }

            rows.Add(row);
        }

        return new JObj { { "origin", relief.Origin }, { "cell", relief.Cell }, { "heights", rows } };
    }

    /// <summary>
    /// The height the ground takes at <paramref name="p"/> from the resting road: the road's height nearby
    /// (the nearest stretch weighing most, so the ground has no crease where two stretches are equally
    /// near), on the plateau, falling smoothly to 0 across the flank.
    /// </summary>
    static float HeightNear(LevelPlan plan, List<(RoadSample A, RoadSample B)> segments, Vector2 p)
    {
        var nearest = float.MaxValue;
        var found = new List<(float Distance, float Height, float HalfWidth)>();
        foreach (var (a, b) in segments)
        {
            var ab = Flat(b.Position) - Flat(a.Position);
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - Flat(a.Position), ab) / lengthSquared, 0f, 1f) : 0f;
            var d = Vector2.Distance(p, Flat(a.Position) + (ab * t));
            var y = a.Position.Y + ((b.Position.Y - a.Position.Y) * t);
            found.Add((d, y, (a.Width + ((b.Width - a.Width) * t)) / 2f));
            nearest = MathF.Min(nearest, d);
        }

        var weights = 0f;
        var height = 0f;
        var halfWidth = 0f;
        foreach (var (d, y, half) in found)
        {
            var w = 1f / MathF.Pow(1f + d - nearest, 4f);
            weights += w;
            height += w * y;
            halfWidth += w * half;
        }

        height /= weights;
        halfWidth /= weights;
        var beyond = nearest - halfWidth - plan.Plateau;
        var fall = beyond <= 0f ? 1f : 1f - RoadGeometry.SmoothStep(MathF.Min(1f, beyond / plan.Flank));
        return (height - GroundSurface.UnderRoad) * fall;
    }

    /// <summary>0 in a stream, rising to 1 across its bank.</summary>
    static float StreamMask(IReadOnlyList<WaterArea> streams, Vector2 p)
    {
        var mask = 1f;
        foreach (var w in streams)
        {
            var outside = Vector2.Max(Vector2.Abs(p - w.Center) - (w.Size / 2f), Vector2.Zero).Length();
            mask = MathF.Min(mask, RoadGeometry.SmoothStep(MathF.Min(1f, outside / Bank)));
        }

        return mask;
    }

    static Vector2 Snap(Vector2 v, Func<float, float> round) => new(round(v.X / Cell) * Cell, round(v.Y / Cell) * Cell);

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
