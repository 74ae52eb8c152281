using System.Numerics;

namespace Haulway.Game.Content;

/// <summary>
/// The height of a level's ground at any point: the plane y = 0, raised and lowered by the level's
/// <see cref="GroundRelief"/>, and where the relief carries a road (not a bridge) shaped to meet it: the
/// ground lies <see cref="UnderRoad"/> below the surface across the road and <see cref="Shoulder"/> metres
/// past its edges, then blends into the relief over <see cref="Blend"/> metres, so the road neither floats
/// over a slope nor sinks into one. Where the road runs well above or below the relief (a walled raised
/// stretch, a cutting's deep end) the ground keeps the relief's own height and the road's walls meet it.
/// </summary>
public sealed class GroundSurface
{
    /// <summary>How far below a road's surface the ground lies under and beside it, as on the flat.</summary>
    public const float UnderRoad = 0.05f;

    /// <summary>How far past a road's edge the ground stays at the road's height, in metres.</summary>
    public const float Shoulder = 3f;

    /// <summary>Over how many metres past the shoulder the ground blends into the relief.</summary>
    public const float Blend = 8f;

    /// <summary>Up to this far between road and relief the ground follows the road fully; past twice it, not at all.</summary>
    public const float FollowHeight = 1f;

    readonly GroundRelief? relief;
    readonly IReadOnlyList<RoadPath> roads;

    // Per road, half its widest sample's width (and a centimetre for rounding): how far past its
    // centre line its edge can lie.
    readonly float[] widestHalf;

    public GroundSurface(GroundData ground, IReadOnlyList<RoadPath> roads)
    {
        relief = ground.Relief;
        this.roads = roads;
        widestHalf = new float[roads.Count];
        for (var r = 0; r < roads.Count; r++)
        {
            foreach (var sample in roads[r].Samples)
            {
                widestHalf[r] = MathF.Max(widestHalf[r], sample.Width / 2f);
            }

            widestHalf[r] += 0.01f;
        }
    }

    /// <summary>Whether the ground is the plane y = 0 everywhere.</summary>
    public bool IsFlat => relief == null;

    /// <summary>The ground's height at (x, z).</summary>
    public float HeightAt(float x, float z)
    {
        if (relief == null || !relief.Covers(x, z))
        {
            return 0f;
        }

        // The nearest stretch of road that rests on the ground decides: its height, and how far the ground follows it.
        var natural = relief.HeightAt(x, z);
        var nearest = float.MaxValue;
        var weight = 0f;
        var target = natural;
        var reach = Shoulder + Blend;
        var p = new Vector2(x, z);
        var point = new Vector3(x, 0f, z);
        for (var r = 0; r < roads.Count; r++)
        {
            var path = roads[r];
            var samples = path.Samples;
            // A run of the road whose every centre-line point lies past reach plus its widest half-width holds no stretch that could decide.
            var runReach = reach + widestHalf[r];
            for (var run = 0; run < path.RunCount; run++)
            {
                if (!path.RunMayComeWithin(run, point, runReach))
                {
                    continue;
                }

                var (first, end) = path.RunSamples(run);
                for (var i = first; i < end && i + 1 < samples.Count; i++)
                {
                    if (path.SegmentKind(i) == RoadPieceKind.Bridge)
                    {
                        continue;
                    }

                    var a = samples[i];
                    var b = samples[i + 1];
                    var a2 = new Vector2(a.Position.X, a.Position.Z);
                    var ab = new Vector2(b.Position.X, b.Position.Z) - a2;
                    var lengthSquared = ab.LengthSquared();
                    var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a2, ab) / lengthSquared, 0f, 1f) : 0f;
                    var width = a.Width + ((b.Width - a.Width) * t);
                    var beyondEdge = Vector2.Distance(p, a2 + (ab * t)) - (width / 2f);
                    if (beyondEdge >= reach || beyondEdge >= nearest)
                    {
                        continue;
                    }

                    var roadGround = a.Position.Y + ((b.Position.Y - a.Position.Y) * t) - UnderRoad;
                    var across = beyondEdge <= Shoulder ? 1f : 1f - RoadGeometry.SmoothStep((beyondEdge - Shoulder) / Blend);
                    var apart = MathF.Abs(roadGround - natural);
                    var follows = apart <= FollowHeight ? 1f : 1f - RoadGeometry.SmoothStep(MathF.Min(1f, (apart - FollowHeight) / FollowHeight));
                    nearest = beyondEdge;
                    weight = across * follows;
                    target = roadGround;
                }
            }
        }

        return natural + ((target - natural) * weight);
    }
}
