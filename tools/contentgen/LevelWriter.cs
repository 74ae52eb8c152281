// Lays a level out from its plan and writes it as the JSON the game loads.
using System.Numerics;
using Haulway.Authoring;
using Haulway.Game.Content;

/// <summary>
/// Build turns a plan's road into a sampled path and derives the rest of the level from distances
/// along that path, returning a JObj tree. Water and failure zones come first, because the ground
/// relief needs the streams and the cliff zones need the ground's heights. Prop methods then run in
/// a fixed order and share two lists: props, which collects the output, and taken, which holds the
/// circles already occupied, so an earlier method wins any contested spot. Buildings and Trees also
/// share one seeded random generator, so the order and number of draws decide the scenery.
/// </summary>
static class LevelWriter
{
    public static JObj Build(LevelPlan plan)
    {
        // The plan's first piece is the LeadIn straight, so distances on this path count from the
        // road's own beginning. The vehicle starts at 74 m and the trailer point is 1.8 m behind
        // it, at 72.2 m.
        var road = plan.Road();
        var path = RoadGeometry.Sample(road);
        // Seeding from the plan makes a rebuild of the same plan give the same scenery. An extra
        // draw anywhere shifts each later house and tree.
        var random = new Random(plan.Seed);
        var sGoal = path.Length - LevelPlan.GoalBeforeEnd;
        var start = path.At(LevelPlan.StartAt);
        var trailer = path.At(LevelPlan.StartAt - LevelPlan.HitchOffset);
        var route = Route(path, LevelPlan.StartAt, sGoal);
        var goal = path.At(sGoal);

        var (groundCenter, groundSize) = GroundRect(path, LevelPlan.GroundMargin);
        var water = new List<object>();
        var areas = new List<WaterArea>();
        var streams = new List<WaterArea>();
        var zones = new List<(Vector3 Center, Vector3 Size, float Yaw)>();
        // Bridges must run before Relief.Build, which takes the streams, and before GroundSurface,
        // which takes the water areas. Cliffs comes after both because it measures the road's
        // height over the finished ground.
        Bridges(plan, path, water, areas, streams, zones);
        var relief = Relief.Build(plan, path, streams, groundCenter, groundSize);
        _ = Rgb.TryParse(plan.Ground, out var groundColour);
        var ground = new GroundSurface(new GroundData(groundCenter, groundSize, groundColour, areas) { Relief = relief }, [path]);
        Cliffs(path, ground, zones);
        // A zone that reaches the driving line or any tested part of the road is dropped whole,
        // not trimmed. This has to follow both Bridges and Cliffs, since a zone made for one
        // stretch may lie across a lower one.
        zones.RemoveAll(z => TouchesRoute(route, z) || TouchesLowRoad(path, z));

        // Circles on the horizontal plane that props may not overlap. The approach and the hazards
        // go in first because they are fixed by the plan, while the later props can be skipped or
        // moved.
        var taken = new List<(Vector2 At, float Radius)>();
        var props = new List<object>();
        KeepApproachClear(path, taken);
        Hazards(plan, path, props, taken);
        bool OnFlat(Vector2 p, float radius) => FlatGround(ground, p, radius);
        Signs(path, props, taken, OnFlat);
        Lights(path, props, taken, plan.Number, OnFlat);
        Checkpoints(path, sGoal, props, taken, OnFlat);
        Buildings(plan, path, sGoal, props, taken, random, groundCenter, groundSize, OnFlat);
        Trees(plan, path, props, taken, random, groundCenter, groundSize, water, OnFlat);
        var groundJson = new JObj
        {
            { "center", groundCenter },
            { "size", groundSize },
            { "colour", plan.Ground },
            { "water", water },
        };
        // The relief key is written only when the plan produced shaped ground; otherwise the
        // ground object has no such key.
        if (relief != null)
        {
            groundJson.Add("relief", Relief.Json(relief));
        }

        // The goal box is 5 m high and centred 2 m above the road, so it spans 0.5 m below the
        // surface to 4.5 m above it, is 1 m wider than the road, and covers 5 m either side of the
        // goal point. Medals are null when the table has no entry for the level's number.
        var level = new JObj
        {
            { "name", plan.Name },
            { "countdown", plan.Countdown },
            {
                "medals", Medals.ByLevel.TryGetValue(plan.Number, out var medals)
                    ? new JObj { { "gold", medals.Gold }, { "silver", medals.Silver }, { "bronze", medals.Bronze } }
                    : null
            },
            { "ground", groundJson },
            { "roads", new List<object> { RoadJson(road) } },
            { "start", PoseJson(start) },
            { "trailer", PoseJson(trailer) },
            {
                "goal", new JObj
                {
                    { "center", goal.Position + new Vector3(0f, 2f, 0f) },
                    { "size", new Vector3(goal.Width + 1f, 5f, 10f) },
                    { "yaw", Yaw(goal.Heading) },
                }
            },
            { "failureZones", zones.ConvertAll(z => (object)new JObj { { "center", z.Center }, { "size", z.Size }, { "yaw", Yaw(z.Yaw) } }) },
            { "route", route.ConvertAll(p => (object)p) },
            { "coins", Coins(path, LevelPlan.StartAt, sGoal) },
            { "props", props },
        };
        return level;
    }

    /// <summary>
    /// The remainder keeps the sign of the heading in C#, so negative results need a full turn
    /// added: -405 gives -45 and then 315, while 450 gives 90 directly.
    /// </summary>
    static float Yaw(float heading)
    {
        var h = heading % 360f;
        return h < 0f ? h + 360f : h;
    }

    static JObj PoseJson(RoadSample s) => new() { { "position", s.Position }, { "heading", Yaw(s.Heading) } };

    /// <summary>
    /// Writes the road's pieces in driving order, leaving out optional values that match their
    /// default to keep the JSON short. A curve is stored by radius and angle, the other kinds by
    /// length.
    /// </summary>
    static JObj RoadJson(RoadData road)
    {
        var pieces = new List<object>();
        foreach (var p in road.Pieces)
        {
            var o = new JObj();
            switch (p.Kind)
            {
                case RoadPieceKind.Curve:
                    o.Add("kind", "curve");
                    o.Add("radius", p.Radius);
                    o.Add("angle", p.Angle);
                    break;
                default:
                    // The enum name itself becomes the JSON value ("straight", "ramp", "bridge"),
                    // so renaming a member of RoadPieceKind changes the output.
                    o.Add("kind", p.Kind.ToString().ToLowerInvariant());
                    o.Add("length", p.Length);
                    break;
            }

            if (p.Rise != 0f)
            {
                o.Add("rise", p.Rise);
            }

            if (p.Width != null)
            {
                o.Add("width", p.Width.Value);
            }

            // Bridges count as having barriers and other kinds as having none, and the key appears
            // only when a piece differs from that. With the pieces LevelPlan can lay, that happens
            // only for a curve with barriers set to true.
            if (p.Barriers != (p.Kind == RoadPieceKind.Bridge))
            {
                o.Add("barriers", p.Barriers);
            }

            pieces.Add(o);
        }

        var json = new JObj { { "name", road.Name }, { "width", road.Width }, { "start", new JObj { { "position", road.Start.Position }, { "heading", road.Start.Heading } } } };
        if (road.Colour != null)
        {
            json.Add("colour", road.Colour.Value.ToString());
        }

        json.Add("pieces", pieces);
        return json;
    }

    /// <summary>The centre line from start to goal: a point at least every 6 m, wherever it turns 4 degrees, and at every piece join.</summary>
    static List<Vector3> Route(RoadPath path, float from, float to)
    {
        var points = new List<Vector3> { path.At(from).Position };
        var last = path.At(from);
        var samples = path.Samples;
        for (var i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            // The exact start and goal points are added separately, so samples within 0.5 m of
            // either are skipped to avoid very short legs at the ends.
            if (s.Distance <= from + 0.5f || s.Distance >= to - 0.5f)
            {
                continue;
            }

            // Piece joins are kept too, so three consecutive points never straddle the start of a curve.
            var join = i + 1 < samples.Count && samples[i + 1].Piece != s.Piece;
            // Distance and turn are measured from the last point kept, not the previous sample, so
            // small turns add up. On a 20 m radius, 4 degrees is reached after about 1.4 m, so
            // curves get far denser points than straights. A join is the last sample of its piece.
            if (join || s.Distance - last.Distance >= 6f || MathF.Abs(Pose.HeadingDifference(last.Heading, s.Heading)) >= 4f)
            {
                points.Add(s.Position);
                last = s;
            }
        }

        points.Add(path.At(to).Position);
        return points;
    }

    /// <summary>
    /// Takes the bounding box of the centre line plus the margin, rounds the size up to 10 m and
    /// the centre to a whole metre. For X from -70 to 143 with the margin in, the 213 m become 220
    /// and the centre 36.5 becomes 36, giving ground from -74 to 146. The Y of these vectors is
    /// world Z.
    /// </summary>
    static (Vector2 Center, Vector2 Size) GroundRect(RoadPath path, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in path.Samples)
        {
            var p = new Vector2(s.Position.X, s.Position.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        min -= new Vector2(margin);
        max += new Vector2(margin);
        var size = new Vector2(MathF.Ceiling((max.X - min.X) / 10f) * 10f, MathF.Ceiling((max.Y - min.Y) / 10f) * 10f);
        var center = new Vector2(MathF.Round((min.X + max.X) / 2f), MathF.Round((min.Y + max.Y) / 2f));
        return (center, size);
    }

    /// <summary>Ranges of road distance each piece covers.</summary>
    static List<(int Piece, float From, float To)> Spans(RoadPath path)
    {
        var spans = new List<(int, float, float)>();
        var from = 0f;
        for (var p = 0; p < path.Road.Pieces.Count; p++)
        {
            // A piece ends at its last sample and the next one begins there, so the spans join
            // without gaps. A piece with no sample of its own gets an empty span.
            var to = from;
            foreach (var s in path.Samples)
            {
                if (s.Piece == p)
                {
                    to = s.Distance;
                }
            }

            spans.Add((p, from, to));
            from = to;
        }

        return spans;
    }

    /// <summary>
    /// A river under every bridge, and a failure zone over it reaching up to below the deck. Under a
    /// bridge between stretches resting on the ground the river is a stream in a cut between the banks,
    /// running on across the shaped ground.
    /// </summary>
    static void Bridges(LevelPlan plan, RoadPath path, List<object> water, List<WaterArea> areas, List<WaterArea> streams, List<(Vector3, Vector3, float)> zones)
    {
        foreach (var (piece, from, to) in Spans(path))
        {
            if (path.Road.Pieces[piece].Kind != RoadPieceKind.Bridge)
            {
                continue;
            }

            var mid = path.At((from + to) / 2f);
            // Relief.Spans decides which of the two layouts this bridge gets: a stream in a cut,
            // or a plain river on flat ground.
            var stream = Relief.Spans(plan, piece);
            // A plain river stops 4 m short of each end of the bridge, so a 36 m bridge has 28 m
            // of water below it. A stream leaves room for the bank and 1 m more at each end.
            var along = (to - from) - (stream ? 2f * (Relief.Bank + 1f) : 8f);
            // A stream must cross the whole shaped strip. On level 4, with width 8, plateau 8 and
            // flank 30, that makes 2 x 46 = 92 m.
            var across = stream ? 2f * (mid.Width + plan.Plateau + plan.Flank) : 56f;
            var deckBottom = MathF.Min(path.At(from).Position.Y, path.At(to).Position.Y) - RoadGeometry.DeckThickness;
            // The zone's top is at least 1.2 m below the underside of the lower end of the deck,
            // and at most 1.5 m up, so driving over the bridge does not trigger it.
            var top = MathF.Min(1.5f, deckBottom - 1.2f);
            var yaw = mid.Heading;
            // Water rectangles carry no rotation, so the length is put on X or Z, whichever the
            // bridge follows. This relies on bridges running along one of the axes, as those in
            // Levels do.
            var alongX = MathF.Abs(mid.Forward.X) > 0.5f;
            var size = alongX ? new Vector2(along, across) : new Vector2(across, along);
            // Keep center first and size second: InWater reads these two fields by position, not
            // by name.
            water.Add(new JObj { { "center", new Vector2(mid.Position.X, mid.Position.Z) }, { "size", size } });
            var area = new WaterArea(new Vector2(mid.Position.X, mid.Position.Z), size);
            areas.Add(area);
            if (stream)
            {
                streams.Add(area);
            }

            // Centre (top - 1) / 2 and height top + 1 make the box run from 1 m below zero up to
            // top. With top at 1.5, that is a centre of 0.25 and a height of 2.5.
            zones.Add((new Vector3(mid.Position.X, (top - 1f) / 2f, mid.Position.Z), new Vector3(alongX ? along : across, top + 1f, alongX ? across : along), 0f));
        }
    }

    /// <summary>Failure zones at the foot of both sides of every stretch raised above the ground that is not a bridge.</summary>
    static void Cliffs(RoadPath path, GroundSurface ground, List<(Vector3, Vector3, float)> zones)
    {
        // Boxes of 16 m beside straight stretches; 8 m, a little shorter than the spacing, on curves.
        const float depth = 10f;
        // Here d is 4 m into the current chunk. On a straight, d = 4 puts the box's centre at 8 m,
        // covering 0 to 16, and d = 20 covers 16 to 32. On a curve the centre is d itself,
        // covering 4 m either way.
        for (var d = 4f; d < path.Length;)
        {
            var kind = path.Road.Pieces[path.At(d).Piece].Kind;
            var chunk = kind == RoadPieceKind.Curve ? 8f : 16f;
            var s = path.At(d + (chunk / 2f) - 4f);
            // The step is taken before the skip below, so a bridge or low stretch still moves the
            // loop on.
            d += chunk;
            if (kind == RoadPieceKind.Bridge || s.Position.Y - ground.HeightAt(s.Position.X, s.Position.Z) < 2.5f)
            {
                continue;
            }

            // The top stays at least 1.2 m below the road: at a height of 2.5 m it is 1.3, and
            // from 2.7 m up it is capped at 1.5.
            var top = MathF.Min(1.5f, s.Position.Y - 1.2f);
            // Curve boxes are 5.6 m long for a spacing of 8 m, because neighbouring boxes crowd
            // together on the inside of the bend.
            var length = kind == RoadPieceKind.Curve ? chunk * 0.7f : chunk;
            foreach (var side in new[] { -1f, 1f })
            {
                // The near face lies 0.4 m outside the road's edge. Beside a 6 m road the centre
                // is 3 + 0.4 + 5 = 8.4 m from the centre line.
                var centre = s.Position + (s.Right * side * ((s.Width / 2f) + 0.4f + (depth / 2f)));
                zones.Add((centre with { Y = (top - 1f) / 2f }, new Vector3(depth, top + 1f, length), s.Heading));
            }
        }
    }

    static bool InBox((Vector3 Center, Vector3 Size, float Yaw) z, Vector3 p) => new TriggerBox(z.Center, z.Size, z.Yaw).Contains(p);

    /// <summary>
    /// Walks the driven line in steps of at most 1 m and tests nine points at each: the centre and
    /// 1.5 m to either side, at 0.2, 2.2 and 4.2 m above the road. This stands in for the space a
    /// vehicle fills.
    /// </summary>
    static bool TouchesRoute(List<Vector3> route, (Vector3 Center, Vector3 Size, float Yaw) z)
    {
        for (var i = 1; i < route.Count; i++)
        {
            var leg = route[i] - route[i - 1];
            var right = Pose.HeadingRight(Pose.HeadingOf(leg));
            var steps = (int)MathF.Ceiling(leg.Length());
            for (var k = 0; k <= steps; k++)
            {
                // Math.Max keeps the fraction from becoming 0 / 0 when two route points coincide
                // and steps is zero.
                var p = Vector3.Lerp(route[i - 1], route[i], (float)k / Math.Max(1, steps));
                for (var x = -1; x <= 1; x++)
                {
                    for (var y = 0; y <= 2; y++)
                    {
                        if (InBox(z, p + (right * (x * 1.5f)) + (Vector3.UnitY * (0.2f + (y * 2f)))))
                        {
                            return true;
                        }
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Whether a zone reaches any part of the road surface (where the road runs low beside a raised stretch).</summary>
    static bool TouchesLowRoad(RoadPath path, (Vector3 Center, Vector3 Size, float Yaw) z)
    {
        foreach (var s in path.Samples)
        {
            foreach (var side in new[] { -1f, 0f, 1f })
            {
                // The edge points lie 0.5 m outside the surface, which is over the cliff boxes of
                // the same stretch. Those boxes survive because their tops stay well below the
                // road, so the gaps used in Cliffs and here must be changed together.
                var p = s.Position + (s.Right * (side * ((s.Width / 2f) + 0.5f))) + (Vector3.UnitY * 0.3f);
                if (InBox(z, p))
                {
                    return true;
                }
            }
        }

        return false;
    }

    static List<object> Coins(RoadPath path, float from, float to)
    {
        var coins = new List<object>();
        var pattern = new[] { 0f, 0f, 0f, -1f, -1f, 0f, 1f, 1f };
        var k = 0;
        // Coins begin 25 m after the start, stand 16 m apart and stop 12 m before the goal. The
        // pattern repeats every eight coins: three in the centre, two left, one centre, two right.
        for (var d = from + 25f; d <= to - 12f; d += 16f, k++)
        {
            var s = path.At(d);
            // The offset leaves 1.5 m to the road's edge and is at most 1.8 m: a 6 m road gives
            // 1.5, a 7 m road 1.8.
            var offset = pattern[k % pattern.Length] * MathF.Min(1.8f, (s.Width / 2f) - 1.5f);
            coins.Add(new JObj { { "position", s.Position + (s.Right * offset) + (Vector3.UnitY * 1.2f) } });
        }

        return coins;
    }

    /// <summary>The horizontal room between a point and the nearest road edge.</summary>
    static float RoadClearance(RoadPath path, Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var s in path.Samples)
        {
            // The value is negative on the road. Height is ignored, so a raised stretch passing
            // overhead counts as road too.
            var d = Vector2.Distance(p, new Vector2(s.Position.X, s.Position.Z)) - (s.Width / 2f);
            best = MathF.Min(best, d);
        }

        return best;
    }

    static bool Free(List<(Vector2 At, float Radius)> taken, Vector2 p, float radius)
    {
        foreach (var (at, r) in taken)
        {
            // Circles that just touch are allowed; only an overlap makes the spot taken.
            if (Vector2.Distance(at, p) < r + radius)
            {
                return false;
            }
        }

        return true;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static void Hazards(LevelPlan plan, RoadPath path, List<object> props, List<(Vector2, float)> taken)
    {
        foreach (var (at, kind, side) in plan.Hazards)
        {
            var s = path.At(at);
            var outward = s.Right * side;
            switch (kind)
            {
                case Hazard.SlidingBlock:
                {
                    // A block sliding between 3.6 m off the centre line and just past the road's edge.
                    var size = new Vector3(2f, 1.6f, 2f);
                    var inner = 3.6f;
                    var outer = (s.Width / 2f) + 1.2f;
                    // The movement axis can only be x or z, so a sliding block belongs on a
                    // stretch that runs along one of them.
                    var alongX = MathF.Abs(outward.X) > 0.9f;
                    var axisSign = alongX ? MathF.Sign(outward.X) : MathF.Sign(outward.Z);
                    // The start is chosen so that adding the distance along the positive axis
                    // stays between inner and outer. On a 12 m road the block travels 3.6 m: it
                    // starts 3.6 m from the centre line if outward is positive, and 7.2 m if it is
                    // negative.
                    var startLateral = axisSign > 0 ? inner : outer;
                    var position = s.Position + (outward * startLateral) + (Vector3.UnitY * (size.Y / 2f));
                    props.Add(new JObj
                    {
                        { "type", "movingPlatform" }, { "position", position }, { "heading", Yaw(s.Heading) }, { "size", size },
                        { "axis", alongX ? "x" : "z" }, { "distance", outer - inner }, { "speed", 1.6f },
                    });
                    break;
                }

                case Hazard.Spinner:
                {
                    // The 6 m arm is centred 0.8 m outside the edge, so it reaches 2.2 m over the
                    // road when it lies across it. The circle reserved below covers its 3 m half
                    // length with 0.5 m to spare.
                    var position = s.Position + (outward * ((s.Width / 2f) + 0.8f)) + (Vector3.UnitY * 0.9f);
                    props.Add(new JObj
                    {
                        { "type", "spinner" }, { "position", position }, { "heading", Yaw(s.Heading) }, { "size", new Vector3(6f, 0.5f, 0.5f) },
                        { "direct", new Vector3(0f, 1f, 0f) }, { "speed", 1.5f },
                    });
                    taken.Add((Flat(position), 3.5f));
                    break;
                }

                default:
                {
                    // The pad is 2.4 m wide, so it covers 3.0 to 5.4 m from the centre line and
                    // just fits the 11 m wide yards. Half its 0.3 m height lifts it onto the
                    // surface.
                    var position = s.Position + (outward * 4.2f) + (Vector3.UnitY * 0.15f);
                    props.Add(new JObj
                    {
                        { "type", "springPad" }, { "position", position }, { "heading", Yaw(s.Heading) }, { "size", new Vector3(2.4f, 0.3f, 2.4f) },
                        { "delay", 1f }, { "repeatTime", 3f },
                    });
                    break;
                }
            }
        }
    }

    /// <summary>An arrow sign on the outside of every sharp curve, a little before it, facing the driver.</summary>
    static void Signs(RoadPath path, List<object> props, List<(Vector2, float)> taken, Func<Vector2, float, bool> onFlat)
    {
        foreach (var (piece, from, _) in Spans(path))
        {
            var p = path.Road.Pieces[piece];
            // A 45 degree curve gets a sign, a 30 degree one does not.
            if (p.Kind != RoadPieceKind.Curve || MathF.Abs(p.Angle) < 40f)
            {
                continue;
            }

            var s = path.At(MathF.Max(0f, from - 6f));
            if (s.Position.Y > 1f)
            {
                continue;
            }

            var outward = p.Angle > 0f ? 1f : -1f;
            var position = (s.Position + (s.Right * outward * ((s.Width / 2f) + DrivabilityRules.PropMargin + 1.6f))) with { Y = 0f };
            // The sign stands 0.4 m further from its own road than this limit asks, so the
            // clearance test fails mainly where another stretch comes close. A sign that does not
            // fit is left out, not moved.
            if (RoadClearance(path, Flat(position)) < DrivabilityRules.PropMargin + 1.2f || !Free(taken, Flat(position), 1.2f) || !onFlat(Flat(position), 1.2f))
            {
                continue;
            }

            props.Add(new JObj { { "type", "arrowSign" }, { "position", position }, { "heading", Yaw(s.Heading + 180f) }, { "turn", p.Angle > 0f ? "left" : "right" } });
            taken.Add((Flat(position), 1.2f));
        }
    }

    /// <summary>Street lights along every stretch at ground level, alternating sides, the lamp over the road.</summary>
    static void Lights(RoadPath path, List<object> props, List<(Vector2, float)> taken, int number, Func<Vector2, float, bool> onFlat)
    {
        var side = 1f;
        var spacing = number <= 4 ? 32f : 40f;
        // The side flips on skipped positions too, so a gap in the row does not change the sides
        // of the lights after it.
        for (var d = 8f; d < path.Length; d += spacing, side = -side)
        {
            var s = path.At(d);
            if (s.Position.Y > 0.6f)
            {
                continue;
            }

            var position = (s.Position + (s.Right * side * ((s.Width / 2f) + DrivabilityRules.PropMargin + 0.7f))) with { Y = 0f };
            if (RoadClearance(path, Flat(position)) < DrivabilityRules.PropMargin + 0.5f || !Free(taken, Flat(position), 0.8f) || !onFlat(Flat(position), 0.8f))
            {
                continue;
            }

            props.Add(new JObj { { "type", "streetLight" }, { "position", position }, { "heading", Yaw(s.Heading + (side > 0f ? 90f : -90f)) }, { "height", 7f } });
            taken.Add((Flat(position), 0.8f));
        }
    }

    static void Checkpoints(RoadPath path, float sGoal, List<object> props, List<(Vector2, float)> taken, Func<Vector2, float, bool> onFlat)
    {
        foreach (var fraction in new[] { 1f / 3f, 2f / 3f })
        {
            // The search starts a third and two thirds of the way from start to goal and moves on
            // 8 m at a time until a spot on the right fits. With the goal at 374 m it starts at
            // 174 and 274. If nothing fits before the goal, that checkpoint is left out.
            for (var d = LevelPlan.StartAt + ((sGoal - LevelPlan.StartAt) * fraction); d < sGoal; d += 8f)
            {
                var s = path.At(d);
                var position = (s.Position + (s.Right * ((s.Width / 2f) + DrivabilityRules.PropMargin + 1.2f))) with { Y = 0f };
                if (s.Position.Y > 0.6f || RoadClearance(path, Flat(position)) < DrivabilityRules.PropMargin + 1f || !Free(taken, Flat(position), 1f) || !onFlat(Flat(position), 1f))
                {
                    continue;
                }

                props.Add(new JObj { { "type", "checkpoint" }, { "position", position }, { "heading", Yaw(s.Heading + 180f) } });
                taken.Add((Flat(position), 1f));
                break;
            }
        }
    }

    static readonly string[] HouseColours = ["#d8c3a5", "#b56a4c", "#e4dccf", "#8fa3b5", "#c9a66b", "#a05a4a"];

    static void Buildings(LevelPlan plan, RoadPath path, float sGoal, List<object> props, List<(Vector2, float)> taken, Random random, Vector2 center, Vector2 size, Func<Vector2, float, bool> onFlat)
    {
        void Place(Vector3 at, float heading, Vector3 box, string colour)
        {
            // Half the diagonal gives a circle that covers the box at any heading: about 12.5 m
            // for the 22 by 12 depot.
            var radius = new Vector2(box.X, box.Z).Length() / 2f;
            if (RoadClearance(path, Flat(at)) < radius + DrivabilityRules.PropMargin + 0.5f || !Free(taken, Flat(at), radius) || !Inside(at, center, size, radius + 2f) || !onFlat(Flat(at), radius))
            {
                return;
            }

            props.Add(new JObj { { "type", "building" }, { "position", at with { Y = 0f } }, { "heading", Yaw(heading) }, { "size", box }, { "colour", colour } });
            taken.Add((Flat(at), radius));
        }

        // The depot past the road's end and a yard behind its start.
        var end = path.Samples[^1];
        // Both boxes are placed from the road's last sample: this one 24 m straight ahead, the
        // next 6 m ahead and 10 m outside the right edge. Place drops either one if it does not
        // fit.
        Place(end.Position + (end.Forward * 24f), end.Heading, new Vector3(22f, 8f, 12f), "#9aa3ad");
        Place(end.Position + (end.Forward * 6f) + (end.Right * ((end.Width / 2f) + 10f)), end.Heading, new Vector3(10f, 5f, 8f), "#c9b48a");

        if (!plan.Village)
        {
            return;
        }

        for (var d = 40f; d < sGoal - 40f; d += 34f)
        {
            var s = path.At(d);
            if (s.Position.Y > 0.6f)
            {
                continue;
            }

            var side = random.Next(2) == 0 ? -1f : 1f;
            // The values are drawn before Place tests the spot, so a rejected house uses as many
            // draws as an accepted one. Houses are 7 to 12 m wide, 4 to 8 m high and 7 to 11 m
            // deep.
            var box = new Vector3(7f + (random.NextSingle() * 5f), 4f + (random.NextSingle() * 4f), 7f + (random.NextSingle() * 4f));
            var at = s.Position + (s.Right * side * ((s.Width / 2f) + 9f + (random.NextSingle() * 8f)));
            Place(at, s.Heading, box, HouseColours[random.Next(HouseColours.Length)]);
        }
    }

    /// <summary>
    /// The road carries on past the ground's edge behind its start (drawn by the game out to the
    /// horizon): nothing stands on the line it takes from the road's start to the edge.
    /// </summary>
    static void KeepApproachClear(RoadPath path, List<(Vector2, float)> taken)
    {
        var first = path.Samples[0];
        // Circles every 4 m back to 72 m overlap into a closed strip. On a 10 m road each has a
        // radius of 7.5 m.
        for (var d = 0f; d <= LevelPlan.GroundMargin + 5f; d += 4f)
        {
            taken.Add((Flat(first.Position - (first.Forward * d)), (first.Width / 2f) + 2.5f));
        }
    }

    static bool Inside(Vector3 p, Vector2 center, Vector2 size, float margin) =>
        MathF.Abs(p.X - center.X) <= (size.X / 2f) - margin && MathF.Abs(p.Z - center.Y) <= (size.Y / 2f) - margin;

    static void Trees(LevelPlan plan, RoadPath path, List<object> props, List<(Vector2, float)> taken, Random random, Vector2 center, Vector2 size, List<object> water, Func<Vector2, float, bool> onFlat)
    {
        // One tree for each 1600 square metres: ground of 300 by 400 m asks for 75. The limit of
        // 20 attempts per tree ends the loop when the free ground runs out, so fewer may be
        // placed.
        var count = (int)(size.X * size.Y / 1600f);
        var placed = 0;
        for (var attempt = 0; attempt < count * 20 && placed < count; attempt++)
        {
            var p = new Vector2(
                center.X + ((random.NextSingle() - 0.5f) * (size.X - 8f)),
                center.Y + ((random.NextSingle() - 0.5f) * (size.Y - 8f)));
            var height = 5f + (random.NextSingle() * 5f);
            var radius = MathF.Max(1f, height * 0.3f);
            if (RoadClearance(path, p) < radius + 4f || !Free(taken, p, radius + 0.5f) || InWater(water, p, radius) || !onFlat(p, radius))
            {
                continue;
            }

            // Both branches use one draw, so switching PineForest changes the mix of styles but
            // not where the trees stand.
            var pine = plan.PineForest ? random.NextSingle() < 0.8f : random.NextSingle() < 0.35f;
            props.Add(new JObj
            {
                { "type", "tree" }, { "position", new Vector3(p.X, 0f, p.Y) }, { "heading", MathF.Round(random.NextSingle() * 360f) },
                { "height", MathF.Round(height, 1) }, { "style", pine ? "pine" : "round" },
            });
            taken.Add((p, radius));
            placed++;
        }
    }

    /// <summary>Whether the ground is flat at y = 0 under a prop's footprint: props keep off the slopes.</summary>
    static bool FlatGround(GroundSurface ground, Vector2 p, float radius)
    {
        if (ground.IsFlat)
        {
            return true;
        }

        for (var k = 0; k <= 8; k++)
        {
            // Tests the centre and then eight points 45 degrees apart, 1 m outside the footprint,
            // so a prop also keeps clear of the foot of a slope.
            var at = k == 0 ? p : p + (new Vector2(MathF.Cos(k * MathF.PI / 4f), MathF.Sin(k * MathF.PI / 4f)) * (radius + 1f));
            if (MathF.Abs(ground.HeightAt(at.X, at.Y)) > 0.02f)
            {
                return false;
            }
        }

        return true;
    }

    static bool InWater(List<object> water, Vector2 p, float margin)
    {
        foreach (JObj w in water)
        {
            var c = (Vector2)w.Fields[0].Value!;
            var s = (Vector2)w.Fields[1].Value!;
            if (MathF.Abs(p.X - c.X) <= (s.X / 2f) + margin && MathF.Abs(p.Y - c.Y) <= (s.Y / 2f) + margin)
            {
                return true;
            }
        }

        return false;
    }
}
