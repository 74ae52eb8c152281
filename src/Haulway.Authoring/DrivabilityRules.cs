/*
 * Measures loaded levels and vehicles against fixed limits and returns the breaches as text lines,
 * so an empty list means the content passed. CheckLevels runs CheckLevel on each level in order
 * and then compares route lengths between levels; CheckLevel hands one reporting delegate to a
 * separate check for roads, route, start and trailer, zones, coins and props. CheckVehicles stands
 * apart and works from the vehicle catalogue with simple physics formulas. The level checks sample
 * roads and routes at short steps rather than solving the geometry exactly, and lean on the small
 * plan-view helpers at the end. No state is kept between calls, and a breach is added to the list
 * rather than thrown, so one call gathers problems from all the checks.
 */
using System.Globalization;
using System.Numerics;
using Haulway.Game.Content;

namespace Haulway.Authoring;

/// <summary>
/// The design rules that keep the content drivable by a heavy truck with the tanker in tow: gentle enough
/// slopes and curves, wide enough roads, a route the rig fits along, nothing solid or resetting in its way,
/// and vehicles that can climb, turn, stay upright and couple the trailer. Loading only checks that content
/// is well formed; these rules are the test the shipped content must pass. Each problem is one line naming
/// the file and field.
/// </summary>
public static class DrivabilityRules
{
    /// <summary>
    /// Rise over horizontal run, so 0.12 is 12 m up in 100 m. The horsepower rule for vehicles is
    /// built on the same figure, so raising it also demands stronger engines.
    /// </summary>
    public const float MaxGradient = 0.12f;
    /// <summary>
    /// In metres. Three rules hang on it: curve pieces must reach it, route turns may fall 0.5 m
    /// short of it, and a vehicle must be able to turn 3 m tighter than it.
    /// </summary>
    public const float MinCurveRadius = 15f;
    /// <summary>
    /// In metres, for levels numbered above EarlyLevels; earlier ones use the wider minimum below.
    /// </summary>
    public const float MinRoadWidth = 5f;

    /// <summary>The first <see cref="EarlyLevels"/> levels keep roads at least <see cref="MinEarlyRoadWidth"/> wide and have no countdown.</summary>
    public const int EarlyLevels = 4;

    /// <summary>
    /// In metres; replaces MinRoadWidth for the early levels.
    /// </summary>
    public const float MinEarlyRoadWidth = 8f;

    /// <summary>Half the width of the widest rig (vehicle or trailer), in metres.</summary>
    public const float RigHalfWidth = 1.3f;

    /// <summary>The height of the tallest rig above the road, in metres.</summary>
    public const float RigHeight = 4.2f;

    /// <summary>Room left between the rig's side and a moving hazard's reach, in metres.</summary>
    public const float HazardMargin = 0.7f;

    /// <summary>
    /// Room left between a solid prop (a tree, a building, a lamp post, a sign) and the road's edge, in
    /// metres: a rig that runs a little wide, or swings its trailer out, does not meet a pole at once.
    /// The moving hazards stand on the road on purpose and have their own rule.
    /// </summary>
    public const float PropMargin = 2.5f;

    /// <summary>A countdown must allow at least this average speed along the route, metres per second.</summary>
    public const float CountdownSpeed = 6f;

    /// <summary>Route lengths: the first level's range, the last level's range, and every level's.</summary>
    public const float FirstRouteMin = 250f, FirstRouteMax = 400f, LastRouteMin = 800f, LastRouteMax = 1000f;

    /// <summary>
    /// The widest gap, in metres, between probes along a route leg. A 2.5 m leg is cut into 3 steps
    /// and so probed at 4 points, both ends included.
    /// </summary>
    const float CheckStep = 1f;

    /// <summary>The least distance between the points a route turn is measured over, in metres.</summary>
    const float TurnBase = 4f;

    /// <summary>Every problem of every level, plus the rules across levels (route lengths grow from about 300 m to about 900 m).</summary>
    public static List<string> CheckLevels(LevelCatalog levels, TrailerData trailer)
    {
        var problems = new List<string>();
        for (var i = 0; i < levels.Count; i++)
        {
            problems.AddRange(CheckLevel(levels[i], trailer));
            // Equal lengths pass; only a route shorter than its predecessor is reported.
            if (i > 0 && levels[i].RouteLength < levels[i - 1].RouteLength)
            {
                problems.Add($"{levels[i].File}: route: {Metres(levels[i].RouteLength)} long, shorter than the level before ({Metres(levels[i - 1].RouteLength)})");
            }
        }

        // An empty catalogue has no first or last level, and indexing it would throw.
        if (levels.Count > 0)
        {
            CheckLength(problems, levels[0], FirstRouteMin, FirstRouteMax);
            CheckLength(problems, levels[^1], LastRouteMin, LastRouteMax);
        }

        return problems;
    }

    /// <summary>Every problem of one level, for the given trailer.</summary>
    public static List<string> CheckLevel(LevelData level, TrailerData trailer)
    {
        var problems = new List<string>();
        // Puts the file name in front of every line, so the checks it is passed to supply only the
        // field and the problem.
        void Add(string field, string problem) => problems.Add($"{level.File}: {field}: {problem}");

        CheckRoads(level, Add);
        CheckRoute(level, Add);
        CheckStartAndTrailer(level, trailer, Add);
        CheckZones(level, Add);
        CheckCoins(level, Add);
        CheckProps(level, Add);

        // The widest range any level may have, 250 to 1000 m; the narrower ranges for the first
        // and last level are applied in CheckLevels, which sees the whole catalogue.
        if (level.RouteLength < FirstRouteMin || level.RouteLength > LastRouteMax)
        {
            Add("route", $"{Metres(level.RouteLength)} long, outside {Metres(FirstRouteMin)} to {Metres(LastRouteMax)}");
        }

        if (level.Number <= EarlyLevels && level.CountdownSeconds != null)
        {
            Add("countdown", $"the first {EarlyLevels} levels have no countdown");
        }

        // A level without a countdown fails the pattern and is skipped. A 600 m route needs 600 /
        // 6 = 100 s, so 99 s is reported and 100 s passes.
        if (level.CountdownSeconds is { } countdown && countdown < level.RouteLength / CountdownSpeed)
        {
            Add("countdown", $"{countdown} s is too short for {Metres(level.RouteLength)} (needs at least {MathF.Ceiling(level.RouteLength / CountdownSpeed)} s)");
        }

        return problems;
    }

    /// <summary>
    /// Both bounds are inclusive.
    /// </summary>
    static void CheckLength(List<string> problems, LevelData level, float min, float max)
    {
        if (level.RouteLength < min || level.RouteLength > max)
        {
            problems.Add($"{level.File}: route: {Metres(level.RouteLength)} long, expected {Metres(min)} to {Metres(max)} for this level");
        }
    }

    /// <summary>
    /// Tests each road by its pieces (curve radius) and by its samples (width, ground, gradient).
    /// Sample problems are charged to the piece the sample belongs to, so the message points at the
    /// entry to edit.
    /// </summary>
    static void CheckRoads(LevelData level, Action<string, string> add)
    {
        var minWidth = level.Number <= EarlyLevels ? MinEarlyRoadWidth : MinRoadWidth;
        var ground = level.GroundSurface;
        for (var r = 0; r < level.RoadPaths.Count; r++)
        {
            var path = level.RoadPaths[r];
            var pieces = path.Road.Pieces;
            // One piece has many samples that may all break the same rule; the set lets each rule
            // report once per piece. It is made anew for each road because piece indices restart
            // there.
            var reported = new HashSet<(int, string)>();
            void Once(int piece, string rule, string problem)
            {
                if (reported.Add((piece, rule)))
                {
                    add($"roads[{r}].pieces[{piece}]", problem);
                }
            }

            for (var p = 0; p < pieces.Count; p++)
            {
                if (pieces[p].Kind == RoadPieceKind.Curve && pieces[p].Radius < MinCurveRadius)
                {
                    Once(p, "radius", $"curve radius {Metres(pieces[p].Radius)} is below {Metres(MinCurveRadius)}");
                }
            }

            var samples = path.Samples;
            // The worst gradient met so far in each piece, reported only after all samples are
            // read so that the message gives the maximum and not the first breach.
            var steepest = new float[pieces.Count];
            for (var i = 0; i < samples.Count; i++)
            {
                var s = samples[i];
                // The millimetre of slack keeps rounding from failing a road built exactly at the
                // minimum.
                if (s.Width < minWidth - 0.001f)
                {
                    Once(s.Piece, "width", $"road {Metres(s.Width)} wide, narrower than {Metres(minWidth)}");
                }

                if (!level.Ground.Contains(s.Position, 2f))
                {
                    Once(s.Piece, "ground", "runs off the ground");
                }

                // The height comparison is made only on uneven ground, where terrain can come up
                // through the road.
                if (!ground.IsFlat)
                {
                    // Probes the left edge, the centre and the right edge: on an 8 m road these
                    // lie 4 m left, on the line and 4 m right. A hillside can cover one edge while
                    // the centre is clear.
                    foreach (var side in new[] { -0.5f, 0f, 0.5f })
                    {
                        var p = s.Position + (s.Right * (side * s.Width));
                        if (ground.HeightAt(p.X, p.Z) > p.Y + 0.01f)
                        {
                            Once(s.Piece, "buried", $"the ground rises over the road {Metres(s.Distance)} along it");
                        }
                    }
                }

                // The first sample has no predecessor to measure a slope from.
                if (i == 0)
                {
                    continue;
                }

                var a = samples[i - 1].Position;
                // The run is horizontal, so the gradient is rise over run and not rise over road
                // length: 0.6 m up across 5 m gives 12%. The slope between two samples counts for
                // the later one's piece, and the 1 mm floor on the run avoids dividing by zero
                // when samples coincide in plan.
                var run = new Vector2(s.Position.X - a.X, s.Position.Z - a.Z).Length();
                steepest[s.Piece] = MathF.Max(steepest[s.Piece], MathF.Abs(s.Position.Y - a.Y) / MathF.Max(run, 1e-3f));
            }

            for (var p = 0; p < pieces.Count; p++)
            {
                // Calls add directly, since this loop visits each piece once and needs no
                // duplicate guard.
                if (steepest[p] > MaxGradient + 0.001f)
                {
                    add($"roads[{r}].pieces[{p}]", $"gradient {steepest[p] * 100f:0.#}% is steeper than {MaxGradient * 100f:0}%");
                }
            }
        }
    }

    /// <summary>
    /// Makes two passes over the route: first the sharpness of the turn at each inner point, then
    /// the sideways room for the rig along each leg.
    /// </summary>
    static void CheckRoute(LevelData level, Action<string, string> add)
    {
        // The turn at each point is measured against points at least 4 m away on either side, so that
        // closely spaced points (whose coordinates are rounded to the centimetre) do not fake a tight turn.
        var route = level.Route;
        // The first and last points have no turn, so a route of fewer than three points skips this
        // loop.
        for (var i = 1; i + 1 < route.Count; i++)
        {
            var before = i - 1;
            // Steps outwards until the neighbour is 4 m away in plan or the route's end is
            // reached; near the ends the base may therefore stay shorter than TurnBase.
            while (before > 0 && Flat(route[i] - route[before]).Length() < TurnBase)
            {
                before--;
            }

            var after = i + 1;
            while (after < route.Count - 1 && Flat(route[after] - route[i]).Length() < TurnBase)
            {
                after++;
            }

            var radius = TurnRadius(route[before], route[i], route[after]);
            // The half metre of slack allows for route points being only an approximation of the
            // curve: 14.5 m passes, 14.4 m does not.
            if (radius < MinCurveRadius - 0.5f)
            {
                add($"route[{i}]", $"turns on a radius of {Metres(radius)}, below {Metres(MinCurveRadius)}");
            }
        }

        // The whole rig, not just its centre, must stay on the surface.
        for (var i = 1; i < route.Count; i++)
        {
            var length = Vector3.Distance(route[i - 1], route[i]);
            // At least one step, so that a leg of zero length does not divide by zero below.
            var steps = Math.Max(1, (int)MathF.Ceiling(length / CheckStep));
            for (var s = 0; s <= steps; s++)
            {
                var point = Vector3.Lerp(route[i - 1], route[i], (float)s / steps);
                var hit = level.NearestRoadPoint(point);
                // On an 8 m road the centre may stray 4 + 0.01 - 1.3 = 2.71 m from the middle
                // before the rig's side is over the edge.
                if (MathF.Abs(hit.Lateral) + RigHalfWidth > hit.Width / 2f + 0.01f)
                {
                    add($"route[{i - 1}]..route[{i}]", $"{Metres(MathF.Abs(hit.Lateral))} off the centre of a road {Metres(hit.Width)} wide: the rig's side leaves the surface");
                    // One report per leg is enough; later probes on it would repeat the same
                    // message.
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Checks that vehicle, trailer and road line up at the start, so that the rig can couple and
    /// set off, and that the goal is over a road. It reads route[0] and route[1], so the route must
    /// hold at least two points.
    /// </summary>
    static void CheckStartAndTrailer(LevelData level, TrailerData trailer, Action<string, string> add)
    {
        var start = level.Start;
        var road = level.NearestRoadPoint(start.Position);
        if (MathF.Abs(Pose.HeadingDifference(road.Heading, start.Heading)) > 10f)
        {
            add("start.heading", $"{start.Heading} is not along the road there ({road.Heading:0.#})");
        }

        if (Flat(level.Route[0] - start.Position).Length() > 3f)
        {
            add("route[0]", "must begin at the start point (within 3 m)");
        }

        var firstLeg = Flat(level.Route[1] - level.Route[0]);
        // Two first points at the same place in plan give no direction to compare, so the test is
        // skipped for them.
        if (firstLeg.LengthSquared() > 0f && MathF.Abs(Pose.HeadingDifference(Pose.HeadingOf(firstLeg), start.Heading)) > 20f)
        {
            add("start.heading", "does not face along the route");
        }

        var t = level.Trailer;
        if (MathF.Abs(Pose.HeadingDifference(start.Heading, t.Heading)) > 10f)
        {
            add("trailer.heading", $"{t.Heading} differs from the start heading {start.Heading}");
        }

        var offset = start.Position - t.Position;
        // The distance from the trailer's position to the start point, split along the start
        // heading. It is positive when the trailer is behind: a trailer 2 m back gives 2 and
        // passes, one ahead of the start gives a negative value and is reported. The Right
        // component below limits the sideways offset to 0.5 m.
        var behind = Vector3.Dot(offset, start.Forward);
        if (behind < 1f || behind > 3f || MathF.Abs(Vector3.Dot(offset, start.Right)) > 0.5f)
        {
            add("trailer.position", "must be 1 to 3 m straight behind the start point, where the vehicle's hitch is");
        }

        // The trailer's position marks its front end, so the rear is one trailer length back along
        // the trailer's own heading, not the vehicle's.
        var rear = t.Position - (t.Forward * trailer.Length);
        var rearHit = level.NearestRoadPoint(rear);
        // Height counts here as well as plan position: the rear's own Y is passed to the surface
        // test.
        if (!rearHit.IsOnSurface(rear.Y))
        {
            add("trailer.position", $"the trailer's rear, {Metres(trailer.Length)} behind, is not on the road");
        }

        var goal = level.NearestRoadPoint(level.Goal.Center);
        if (MathF.Abs(goal.Lateral) > goal.Width / 2f || MathF.Abs(goal.Along) > 0.5f)
        {
            add("goal.center", "must be over the road");
        }
    }

    /// <summary>
    /// Failure zones are checked both ways: none may reach into the rig's path, and water and high
    /// bridges must have one where a vehicle would fall.
    /// </summary>
    static void CheckZones(LevelData level, Action<string, string> add)
    {
        var route = level.Route;
        for (var z = 0; z < level.FailureZones.Count; z++)
        {
            var zone = level.FailureZones[z];
            for (var i = 1; i < route.Count; i++)
            {
                if (RigTouches(route[i - 1], route[i], zone.Contains))
                {
                    add($"failureZones[{z}]", $"lies in the rig's way between route[{i - 1}] and route[{i}]");
                    // Reports only the first leg the zone touches, then moves on to the next zone.
                    break;
                }
            }
        }

        for (var w = 0; w < level.Ground.Water.Count; w++)
        {
            var water = level.Ground.Water[w];
            // Only the water's centre is probed, half a metre up. Its centre is a plan coordinate
            // whose Y is the world's Z.
            if (!InAnyZone(level, new Vector3(water.Center.X, 0.5f, water.Center.Y)))
            {
                add($"ground.water[{w}]", "has no failure zone over it");
            }
        }

        for (var r = 0; r < level.RoadPaths.Count; r++)
        {
            var path = level.RoadPaths[r];
            // Where the current piece begins along the road; each piece's end is carried over as
            // the start of the next, so pieces must be visited in order.
            var start = 0f;
            for (var p = 0; p < path.Road.Pieces.Count; p++)
            {
                var end = start;
                // The last sample belonging to the piece gives its end distance. If piece 0 ends
                // at 40 m and piece 1 at 70 m, piece 1's middle is taken at 55 m. A piece without
                // samples keeps its end equal to its start.
                foreach (var s in path.Samples)
                {
                    if (s.Piece == p)
                    {
                        end = s.Distance;
                    }
                }

                var middle = path.At((start + end) / 2f).Position;
                // Only bridges whose middle is more than 2.5 m up need a zone, and it must contain
                // the point 1 m high directly beneath that middle.
                if (path.Road.Pieces[p].Kind == RoadPieceKind.Bridge && middle.Y > 2.5f && !InAnyZone(level, middle with { Y = 1f }))
                {
                    add($"roads[{r}].pieces[{p}]", "a bridge with no failure zone below it");
                }

                start = end;
            }
        }
    }

    /// <summary>
    /// Gives false for a level without failure zones, so water or a high bridge there is reported.
    /// </summary>
    static bool InAnyZone(LevelData level, Vector3 point)
    {
        foreach (var zone in level.FailureZones)
        {
            if (zone.Contains(point))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the rig's box, driven along a route leg, touches a volume.</summary>
    static bool RigTouches(Vector3 from, Vector3 to, Func<Vector3, float, bool> contains)
    {
        var leg = to - from;
        var steps = Math.Max(1, (int)MathF.Ceiling(leg.Length() / CheckStep));
        // The sideways direction follows from the leg's heading, so the probes spread across the
        // rig and not along a world axis.
        var right = Pose.HeadingRight(Pose.HeadingOf(leg));
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(from, to, (float)s / steps);
            // Nine probes at each step: left side, centre and right side, each at 0.3, 2.25 and
            // 4.2 m above the route. Starting at 0.3 m leaves out volumes that lie flat on the
            // road.
            for (var x = -1; x <= 1; x++)
            {
                for (var y = 0; y <= 2; y++)
                {
                    var probe = p + (right * (x * RigHalfWidth)) + (Vector3.UnitY * (0.3f + (y * (RigHeight - 0.3f) / 2f)));
                    if (contains(probe, 0f))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    static void CheckCoins(LevelData level, Action<string, string> add)
    {
        if (level.Coins.Count < 5)
        {
            add("coins", $"only {level.Coins.Count}; a level lays at least 5 along the way");
        }

        for (var i = 0; i < level.Coins.Count; i++)
        {
            var p = level.Coins[i].Position;
            var hit = level.NearestRoadPoint(p);
            var above = p.Y - hit.SurfaceHeight;
            // The half metre is taken off the half width, so on an 8 m road a coin may lie up to
            // 3.5 m from the centre line. Height is measured from the road surface, which lets
            // coins sit on slopes and bridges.
            if (MathF.Abs(hit.Lateral) > hit.Width / 2f - 0.5f || MathF.Abs(hit.Along) > 0.5f || above < 0.3f || above > 2.5f)
            {
                add($"coins[{i}].position", "must hover 0.3 to 2.5 m over the road, at least 0.5 m inside its edge");
            }
        }
    }

    /// <summary>
    /// Splits props into two groups: moving hazards may stand on the road but must leave the route
    /// passable, while all others must keep off the road and, on uneven ground, stand on a level
    /// spot.
    /// </summary>
    static void CheckProps(LevelData level, Action<string, string> add)
    {
        var ground = level.GroundSurface;
        for (var i = 0; i < level.Props.Count; i++)
        {
            var prop = level.Props[i];
            var field = $"props[{i}]";
            if (!level.Ground.Contains(prop.Position))
            {
                add(field, "stands off the ground");
            }

            switch (prop)
            {
                case MovingPlatformProp mover:
                    {
                        // The full travel from the prop's position: a Distance of 6 along X ends 6
                        // m further on X. An axis other than X or Z gives no sweep, because the
                        // clearance is measured in plan.
                        var sweep = mover.Axis switch
                        {
                            MoveAxis.X => Vector3.UnitX,
                            MoveAxis.Z => Vector3.UnitZ,
                            _ => Vector3.Zero,
                        } * mover.Distance;
                        // Half the diagonal of the footprint covers the platform whichever way it
                        // is turned.
                        CheckHazard(level, add, field, mover.Position, mover.Position + sweep, HalfDiagonal(mover.Size, flat: true));
                        break;
                    }

                case SpinnerProp spinner:
                    // Uses the diagonal of the whole box, height included, so the reach holds for
                    // a turn about any axis.
                    CheckHazard(level, add, field, spinner.Position, spinner.Position, HalfDiagonal(spinner.Size, flat: false));
                    break;
                case SpringPadProp pad:
                    CheckHazard(level, add, field, pad.Position, pad.Position, HalfDiagonal(pad.Size, flat: true));
                    break;
                default:
                    {
                        var (radius, height) = Footprint(prop);
                        if (!ground.IsFlat && !OnLevelGround(ground, prop.Position, radius))
                        {
                            add(field, $"{prop.Kind} does not stand on level ground: the ground there is {Metres(ground.HeightAt(prop.Position.X, prop.Position.Z))} high or slopes under it (solid props keep off the slopes)");
                        }

                        var hit = level.NearestRoadPoint(prop.Position);
                        // Compares the prop's span from foot to top with the band from the deck's
                        // underside to the rig's roof. A prop that stands wholly below a high
                        // bridge does not overlap and may be placed there.
                        var overlapsHeight = prop.Position.Y < hit.SurfaceHeight + RigHeight && prop.Position.Y + height > hit.SurfaceHeight - RoadGeometry.DeckThickness;
                        // The clearance runs from the centre line: an arrow sign of radius 1
                        // beside an 8 m road must stand at least 4 + 1 + 2.5 = 7.5 m away.
                        if (overlapsHeight && MathF.Abs(hit.Along) <= 0.5f && MathF.Abs(hit.Lateral) < (hit.Width / 2f) + radius + PropMargin)
                        {
                            add(field, $"{prop.Kind} stands {Metres(MathF.Abs(hit.Lateral))} from the road's centre line, on or too near a road {Metres(hit.Width)} wide (solid props keep {Metres(PropMargin)} clear of its edge)");
                        }

                        break;
                    }
            }
        }
    }

    /// <summary>Whether the ground meets a prop's foot and stays within 0.2 m of it across its footprint.</summary>
    static bool OnLevelGround(GroundSurface ground, Vector3 foot, float radius)
    {
        // Probe 0 is the foot itself, held to 0.1 m; probes 1 to 8 go round the rim in steps of 45
        // degrees and are allowed 0.2 m.
        for (var k = 0; k <= 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            var r = k == 0 ? 0f : radius;
            var h = ground.HeightAt(foot.X + (MathF.Cos(angle) * r), foot.Z + (MathF.Sin(angle) * r));
            if (MathF.Abs(h - foot.Y) > (k == 0 ? 0.1f : 0.2f))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A moving hazard's reach, swept from <paramref name="from"/> to <paramref name="to"/>, must stay clear of the rig on the route.</summary>
    static void CheckHazard(LevelData level, Action<string, string> add, string field, Vector3 from, Vector3 to, float reach)
    {
        var route = level.Route;
        // Measured from the rig's centre line: a platform of 3 by 4 m reaches 2.5 m, so the route
        // must pass at least 2.5 + 1.3 + 0.7 = 4.5 m from its path.
        var clearance = reach + RigHalfWidth + HazardMargin;
        for (var i = 1; i < route.Count; i++)
        {
            var length = Vector3.Distance(route[i - 1], route[i]);
            var steps = Math.Max(1, (int)MathF.Ceiling(length / CheckStep));
            for (var s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(route[i - 1], route[i], (float)s / steps);
                // The height test leaves out hazards far above or below this part of the route,
                // such as one under a bridge. Distance is then taken in plan to the whole swept
                // path, wherever the hazard is in its cycle.
                if (MathF.Abs(p.Y - from.Y) < RigHeight + reach && FlatDistanceToSegment(p, from, to) < clearance)
                {
                    add(field, $"moves within {Metres(clearance)} of the route near route[{i - 1}]: the rig cannot pass");
                    return;
                }
            }
        }
    }

    /// <summary>
    /// The radius and height used to keep a solid prop off the road. A tree's radius is 0.3 of its
    /// height but at least 1 m, so a 6 m tree counts as 1.8 m; kinds not listed fall back to 0.8 m
    /// by 3 m.
    /// </summary>
    static (float Radius, float Height) Footprint(LevelProp prop) => prop switch
    {
        TreeProp tree => (MathF.Max(1f, tree.Height * 0.3f), tree.Height),
        BuildingProp building => (HalfDiagonal(building.Size, flat: true), building.Size.Y),
        StreetLightProp light => (0.4f, light.Height),
        ArrowSignProp => (1f, 3f),
        _ => (0.8f, 3f),
    };

    /// <summary>The heaviest tanker a vehicle may tow, as a share of its own weight.</summary>
    public const float MaxTankerShare = 0.6f;

    /// <summary>How much wider than the vehicle its tanker may be, in metres.</summary>
    public const float MaxTankerOverhang = 0.5f;

    /// <summary>The problems of the garage's vehicles, each with its tanker in tow.</summary>
    public static List<string> CheckVehicles(VehicleCatalog catalog, string file)
    {
        var problems = new List<string>();
        if (catalog.Count != 10)
        {
            problems.Add($"{file}: vehicles: the garage shows ten vehicles, found {catalog.Count}");
        }

        for (var i = 0; i < catalog.Count; i++)
        {
            var v = catalog[i];
            var t = v.Tuning;
            // A vehicle without a tanker of its own is checked with the catalogue's shared
            // trailer.
            var trailer = v.Tanker ?? catalog.Trailer;
            var swing = TrailerSwingRadius(trailer);
            void Add(string field, string problem) => problems.Add($"{file}: vehicles[{i}].{field}: {problem}");

            // Price must strictly rise from one vehicle to the next, while mass may stay equal but
            // not drop.
            if (i > 0)
            {
                var before = catalog[i - 1];
                if (v.Price <= before.Price)
                {
                    Add("price", $"{v.Price} does not rise over the vehicle before ({before.Price})");
                }

                if (v.MassKg < before.MassKg)
                {
                    Add("massKg", "the garage runs from light to heavy");
                }
            }

            // Compares with earlier vehicles only, so a matching pair is reported once, under the
            // later one.
            for (var j = 0; j < i; j++)
            {
                var other = catalog[j];
                if (v.MassKg == other.MassKg && v.HorsePower == other.HorsePower && v.TopSpeedKmh == other.TopSpeedKmh)
                {
                    Add("massKg", $"the same figures as vehicles[{j}]");
                }

                if (SameShape(v.Model, other.Model))
                {
                    Add("model", $"looks the same as vehicles[{j}]");
                }
            }

            var wheels = v.Model.Wheels.Mounts.Count;
            // Static spring compression: weight divided by the combined stiffness of the wheels,
            // without the trailer's load. 10,000 kg on 6 wheels of 100,000 N/m sags 98,100 /
            // 600,000 = 0.16 m, which suits a rest length of 0.5 m (0.05 to 0.30 m allowed).
            var sag = v.MassKg * 9.81f / (wheels * t.SuspensionStiffness);
            if (sag > 0.6f * t.SuspensionRestLength || sag < 0.1f * t.SuspensionRestLength)
            {
                Add("tuning.suspensionStiffness", $"the springs sag {Metres(sag)} under the vehicle's weight: keep it between 10% and 60% of the rest length");
            }

            // Damping over critical damping, 2 * sqrt(k * m), with m the mass carried by one
            // wheel. At 100,000 N/m and 2,500 kg per wheel critical damping is about 31,600, so a
            // value of 15,800 gives a ratio of 0.5.
            var damping = t.SuspensionDamping / (2f * MathF.Sqrt(t.SuspensionStiffness * v.MassKg / wheels));
            if (damping < 0.15f || damping > 1.2f)
            {
                Add("tuning.suspensionDamping", $"damping ratio {damping:0.00} is outside 0.15 to 1.2");
            }

            // Climbing the steepest road at 15 km/h with the trailer, on 60% of the engine's power.
            var needed = (v.MassKg + trailer.MassKg) * 9.81f * (MaxGradient + 0.015f) * (15f / 3.6f);
            // Both sides are in watts, 745.7 to the horsepower. A vehicle and trailer of 15,000 kg
            // together need about 82,800 W at 15 km/h, which takes an engine of about 185 HP at
            // 60%.
            if (needed > 0.6f * v.HorsePower * 745.7f)
            {
                Add("horsePower", $"{v.HorsePower} HP cannot haul the trailer up a {MaxGradient * 100f:0}% slope at 15 km/h");
            }

            // Half the track over the height of the centre of mass is roughly the sideways pull,
            // in g, at which a rigid vehicle tips. A 2 m track passes with the centre at 1.1 m
            // (0.91) and fails at 1.2 m (0.83).
            if (t.TrackWidth / (2f * t.CentreOfMassHeight) < 0.9f)
            {
                Add("tuning.centreOfMassHeight", "too high for the track width: the vehicle would roll in the curves");
            }

            // Turning radius from wheelbase and steering lock, ignoring tyre slip: 5 m at 30
            // degrees gives 8.7 m. The limit is 12 m, which leaves 3 m in hand on the tightest
            // allowed curve.
            var turning = t.Wheelbase / MathF.Tan(t.SteeringLockDegrees * (MathF.PI / 180f));
            if (turning > MinCurveRadius - 3f)
            {
                Add("tuning.steeringLockDeg", $"turns no tighter than {Metres(turning)}, too wide for a {Metres(MinCurveRadius)} curve");
            }

            CheckLampsAndCab(v, Add);
            CheckHitch(v, trailer, swing, Add);
            CheckTankerSize(v, trailer, Add);
        }

        return problems;
    }

    static void CheckLampsAndCab(VehicleData v, Action<string, string> add)
    {
        int head = 0, tail = 0, cab = 0;
        foreach (var part in v.Model.Parts)
        {
            head += part.Lamp == LampKind.Head ? 1 : 0;
            tail += part.Lamp == LampKind.Tail ? 1 : 0;
            // The match is a case-sensitive prefix, so several parts can count as the cab;
            // CheckHitch picks out cab parts by the same test.
            cab += part.Name.StartsWith("cab", StringComparison.Ordinal) ? 1 : 0;
        }

        if (head < 2 || tail < 2)
        {
            add("model.parts", "needs two head lamps and two tail lamps for the night scene");
        }

        if (cab == 0)
        {
            add("model.parts", "has no part named cab");
        }
    }

    /// <summary>
    /// In model space a larger Z is further back: the rear axle is the mount with the greatest Z,
    /// and the trailer's nose reaches from the hitch towards smaller Z.
    /// </summary>
    static void CheckHitch(VehicleData v, TrailerData trailer, float swing, Action<string, string> add)
    {
        if (MathF.Abs(v.Hitch.X) > 0.01f)
        {
            add("hitch", "must be on the centre line (x 0)");
        }

        if (MathF.Abs(v.Hitch.Y - trailer.Kingpin.Y) > 0.4f)
        {
            add("hitch", $"height {Metres(v.Hitch.Y)} is too far from the trailer's kingpin height {Metres(trailer.Kingpin.Y)}: the trailer would ride tilted");
        }

        // Starts below any real position so that the first mount replaces it.
        var rearAxle = float.MinValue;
        foreach (var mount in v.Model.Wheels.Mounts)
        {
            rearAxle = MathF.Max(rearAxle, mount.Position.Z);
        }

        // With the rearmost axle at Z 2.5, the hitch may lie from 0 to 3.1.
        if (v.Hitch.Z > rearAxle + 0.6f || v.Hitch.Z < 0f)
        {
            add("hitch", "must sit over the rear axles so they carry the trailer's nose");
        }

        foreach (var part in v.Model.Parts)
        {
            // Compares the back face of each cab part with the furthest point the swinging nose
            // reaches, plus a 0.1 m gap. With the hitch at 2.0 and a swing of 1.5, the cab must
            // end at 0.4 or before.
            if (part.Name.StartsWith("cab", StringComparison.Ordinal) && part.Offset.Z + (part.Size.Z / 2f) > v.Hitch.Z - swing - 0.1f)
            {
                add("hitch", $"the trailer's nose ({Metres(swing)} ahead of its kingpin) would strike the {part.Name} when turning");
                break;
            }
        }
    }

    /// <summary>A tanker sized for its vehicle: not too heavy for it to hold back, not much wider than it.</summary>
    static void CheckTankerSize(VehicleData v, TrailerData trailer, Action<string, string> add)
    {
        // A vehicle of 10,000 kg may tow at most 6,000 kg; exactly that much passes.
        if (trailer.MassKg > MaxTankerShare * v.MassKg)
        {
            add("tanker", $"\"{trailer.Name}\" weighs {trailer.MassKg} kg, more than {MaxTankerShare * 100f:0}% of the vehicle's {v.MassKg} kg: tow a smaller tanker");
        }

        var width = ModelWidth(v.Model);
        var tankerWidth = ModelWidth(trailer.Model);
        if (tankerWidth > width + MaxTankerOverhang)
        {
            add("tanker", $"\"{trailer.Name}\" is {Metres(tankerWidth)} wide, more than {Metres(MaxTankerOverhang)} wider than the vehicle ({Metres(width)})");
        }
    }

    /// <summary>The full width of a model across its body parts and wheels, in metres.</summary>
    public static float ModelWidth(VehicleModel model)
    {
        // The furthest reach to either side of the centre line, doubled at the end, so a part on
        // one side widens the model as if mirrored: an offset of 1.0 with a size of 0.5 gives 2.5
        // m.
        var half = 0f;
        foreach (var part in model.Parts)
        {
            half = MathF.Max(half, MathF.Abs(part.Offset.X) + (part.Size.X / 2f));
        }

        foreach (var mount in model.Wheels.Mounts)
        {
            half = MathF.Max(half, MathF.Abs(mount.Position.X) + (model.Wheels.Width / 2f));
        }

        return 2f * half;
    }

    /// <summary>How far the trailer's front corners reach from the kingpin as it swings.</summary>
    public static float TrailerSwingRadius(TrailerData trailer)
    {
        var swing = 0f;
        foreach (var part in trailer.Model.Parts)
        {
            // The front face of the part, measured from the model's origin, which stands for the
            // kingpin here. Parts that do not reach ahead of it cannot swing into the cab and are
            // skipped; if none does, the result is 0.
            var front = part.Offset.Z - (part.Size.Z / 2f);
            if (front < 0f)
            {
                var side = MathF.Abs(part.Offset.X) + (part.Size.X / 2f);
                // Distance in plan to the front corner: 1.2 m to the side and 0.9 m ahead give 1.5
                // m.
                swing = MathF.Max(swing, MathF.Sqrt((side * side) + (front * front)));
            }
        }

        return swing;
    }

    /// <summary>
    /// Compares sizes and offsets pairwise with exact equality, so the order of the parts matters.
    /// Names, lamps and wheels are not looked at: models that differ only in those count as the
    /// same.
    /// </summary>
    static bool SameShape(VehicleModel a, VehicleModel b)
    {
        if (a.Parts.Count != b.Parts.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Parts.Count; i++)
        {
            if (a.Parts[i].Size != b.Parts[i].Size || a.Parts[i].Offset != b.Parts[i].Offset)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The radius of the circle through three route points, seen from above; infinite for a straight line.</summary>
    public static float TurnRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = Flat(b - a).Length();
        var bc = Flat(c - b).Length();
        var ca = Flat(a - c).Length();
        var cross = ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));
        var area2 = MathF.Abs(cross);
        // The circumradius is the product of the sides over four times the area, and area2 is
        // already twice the area. Sides 3, 4 and 5 give 60 / (2 * 12) = 2.5. Points in line or
        // coinciding have almost no area and return infinity, which passes any minimum radius.
        return area2 < 1e-6f ? float.PositiveInfinity : ab * bc * ca / (2f * area2);
    }

    static float FlatDistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var ap = Flat(p - a);
        // The nearest position along the segment, from 0 at a to 1 at b; clamping keeps it between
        // the ends. A segment of zero length, as for a spinner or spring pad, becomes the plain
        // distance to a.
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return (ap - (ab * t)).Length();
    }

    /// <summary>
    /// Flat leaves out the height and measures the footprint only; otherwise the diagonal of the
    /// whole box is used.
    /// </summary>
    static float HalfDiagonal(Vector3 size, bool flat) =>
        (flat ? new Vector2(size.X, size.Z).Length() : size.Length()) / 2f;

    /// <summary>
    /// Drops the height so that lengths and directions are taken in plan.
    /// </summary>
    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// Rounds to a tenth for the message only; the rules compare the unrounded values, so 14.96
    /// fails a limit of 15 yet is printed as 15 m. The invariant culture keeps the decimal point
    /// the same on every machine.
    /// </summary>
    static string Metres(float value) => MathF.Round(value, 1).ToString("0.###", CultureInfo.InvariantCulture) + " m";
}
