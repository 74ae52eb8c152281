/*
 * Tests the rules that decide whether a loaded truck can drive a level, starting from a fixture
 * level that breaks none of them and making small changes to it. Faults pairs level builders with
 * a fragment of the problem text each must cause, and the helpers at the end edit the level's JSON
 * tree in place. Check parses that tree and hands it to the rules with the shared trailer; an
 * empty list means the level is fine. Route growth between levels is tested through a catalog
 * loaded from disk, and the turn radius is tested directly.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Haulway.Authoring;
using Haulway.Game.Content;
using Haulway.Game.Tests.Content;

namespace Haulway.Game.Tests.Authoring;

public class DrivabilityRulesTests
{
    static readonly TrailerData Trailer = ContentFixtures.Trailer();

    /// <summary>
    /// The number picks which limits apply. The default of 3 is an early level, where a road must
    /// be at least 8 m wide and no countdown is allowed; tests pass 8 for the later rules, with a 5
    /// m minimum and countdowns permitted.
    /// </summary>
    static List<string> Check(JsonObject level, int number = 3) =>
        DrivabilityRules.CheckLevel(ContentFixtures.Parse(level, number), Trailer);

    [Fact]
    public void The_fixture_level_breaks_no_rule()
    {
        Assert.Empty(Check(ContentFixtures.Level()));
    }

    /// <summary>
    /// What A and B mean depends on the kind: radius and angle for a curve, length and rise for
    /// anything else. A curve of 40 and 90 is a quarter circle about 62.8 m long; a ramp of 40 and
    /// 4 climbs 4 m over 40 m.
    /// </summary>
    static JsonArray Pieces(params (string Kind, float A, float B)[] pieces)
    {
        var array = new JsonArray();
        foreach (var (kind, a, b) in pieces)
        {
            array.Add(kind == "curve"
                ? new JsonObject { ["kind"] = kind, ["radius"] = a, ["angle"] = b }
                : new JsonObject { ["kind"] = kind, ["length"] = a, ["rise"] = b });
        }

        return array;
    }

    /// <summary>
    /// Rows hold a builder, not a built level, so a case gets a fresh tree to edit. A ramp of 4 m
    /// over 40 m averages 10% but is reported as 15%, so the mean slope isn't what counts. Pieces
    /// of 150 m, 62.8 m of curve and 20 m make 232.8 m of road, while the route on it is 204.8 m,
    /// 28 m shorter. The spinner's 8 m bar, centred 5.5 m from the centre line, reaches in to 1.5
    /// m.
    /// </summary>
    public static TheoryData<string, Func<JsonObject>, int, string> Faults() => new()
    {
        {
            "a slope steeper than a loaded truck can climb",
            () => ContentFixtures.Level(Pieces(("straight", 40, 0), ("ramp", 40, 4), ("straight", 150, 0), ("curve", 40, 90), ("straight", 40, 0))),
            3, "roads[0].pieces[1]: gradient 15% is steeper than 12%"
        },
        {
            "a curve tighter than 15 m",
            () => ContentFixtures.Level(Pieces(("straight", 150, 0), ("curve", 12, 90), ("straight", 120, 0))),
            3, "roads[0].pieces[1]: curve radius 12 m is below 15 m"
        },
        {
            "the route turning tighter than 15 m",
            () => ContentFixtures.Level(Pieces(("straight", 150, 0), ("curve", 12, 90), ("straight", 120, 0))),
            3, "turns on a radius of 12 m, below 15 m"
        },
        { "a narrow road on an early level", () => ContentFixtures.Level(width: 7f), 3, "roads[0].pieces[0]: road 7 m wide, narrower than 8 m" },
        { "a road narrower than 5 m on a later level", () => ContentFixtures.Level(width: 4.5f), 8, "road 4.5 m wide, narrower than 5 m" },
        { "a countdown on an early level", () => With(ContentFixtures.Level(), l => l["countdown"] = 300), 3, "countdown: the first 4 levels have no countdown" },
        { "a countdown too short for the route", () => With(ContentFixtures.Level(), l => l["countdown"] = 30), 8, "countdown: 30 s is too short for 264.8 m (needs at least 45 s)" },
        {
            "a route too short",
            () => ContentFixtures.Level(Pieces(("straight", 150, 0), ("curve", 40, 90), ("straight", 20, 0))),
            3, "route: 204.8 m long, outside 250 m to 1000 m"
        },
        { "a route hugging the road's edge", () => With(ContentFixtures.Level(), l => ShiftRoute(l, 4.2f)), 3, "the rig's side leaves the surface" },
        {
            "a failure zone across the road",
            () => With(ContentFixtures.Level(), l => l["failureZones"]!.AsArray().Add(Box(new Vector3(0f, 1f, -60f), new Vector3(20f, 4f, 10f)))),
            3, "failureZones[1]: lies in the rig's way"
        },
        {
            "a river with no failure zone",
            () => With(ContentFixtures.Level(), l => l["ground"]!["water"] = new JsonArray(new JsonObject { ["center"] = new JsonArray(80, -200), ["size"] = new JsonArray(20, 20) })),
            3, "ground.water[0]: has no failure zone over it"
        },
        {
            "a bridge with nothing below it to catch a fall",
            () => ContentFixtures.Level(Pieces(("straight", 40, 0), ("ramp", 50, 4), ("bridge", 30, 0), ("ramp", 50, -4), ("curve", 40, 90), ("straight", 80, 0))),
            3, "roads[0].pieces[2]: a bridge with no failure zone below it"
        },
        { "a coin beside the road", () => With(ContentFixtures.Level(), l => l["coins"]![1]!["position"] = ContentFixtures.Vec(new Vector3(8f, 1.2f, -50f))), 3, "coins[1].position: must hover" },
        { "a coin out of reach above the road", () => With(ContentFixtures.Level(), l => l["coins"]![1]!["position"] = ContentFixtures.Vec(new Vector3(0f, 4f, -50f))), 3, "coins[1].position: must hover" },
        { "too few coins", () => With(ContentFixtures.Level(), l => l["coins"] = new JsonArray()), 3, "coins: only 0" },
        {
            "a tree on the road",
            () => With(ContentFixtures.Level(), l => l["props"]!.AsArray().Add(new JsonObject { ["type"] = "tree", ["position"] = ContentFixtures.Vec(new Vector3(6f, 0f, -80f)), ["height"] = 8 })),
            3, "props[2]: Tree stands 6 m from the road's centre line"
        },
        {
            "a lamp post 1.5 m outside the road's edge",
            () => With(ContentFixtures.Level(), l => l["props"]!.AsArray().Add(new JsonObject { ["type"] = "streetLight", ["position"] = ContentFixtures.Vec(new Vector3(-6.9f, 0f, -80f)), ["heading"] = 90, ["height"] = 7 })),
            3, "props[2]: StreetLight stands 6.9 m from the road's centre line, on or too near a road 10 m wide (solid props keep 2.5 m clear of its edge)"
        },
        {
            "an arrow sign 2 m outside the road's edge",
            () => With(ContentFixtures.Level(), l => l["props"]!.AsArray().Add(new JsonObject { ["type"] = "arrowSign", ["position"] = ContentFixtures.Vec(new Vector3(8f, 0f, -80f)), ["heading"] = 180, ["turn"] = "left" })),
            3, "props[2]: ArrowSign stands 8 m from the road's centre line"
        },
        {
            "a block sliding across the route",
            () => With(ContentFixtures.Level(), l => l["props"]!.AsArray().Add(new JsonObject
            {
                ["type"] = "movingPlatform", ["position"] = ContentFixtures.Vec(new Vector3(-6f, 0.8f, -80f)),
                ["size"] = ContentFixtures.Vec(new Vector3(2f, 1.6f, 2f)), ["axis"] = "x", ["distance"] = 12,
            })),
            3, "props[2]: moves within"
        },
        {
            "a spinner whose bar sweeps the route",
            () => With(ContentFixtures.Level(), l => l["props"]!.AsArray().Add(new JsonObject
            {
                ["type"] = "spinner", ["position"] = ContentFixtures.Vec(new Vector3(5.5f, 1f, -80f)),
                ["size"] = ContentFixtures.Vec(new Vector3(8f, 0.5f, 0.5f)), ["direct"] = ContentFixtures.Vec(Vector3.UnitY), ["speed"] = 1,
            })),
            3, "props[2]: moves within"
        },
        { "a trailer placed ahead of the vehicle", () => With(ContentFixtures.Level(), l => l["trailer"]!["position"] = ContentFixtures.Vec(new Vector3(0f, 0.05f, -16f))), 3, "trailer.position: must be 1 to 3 m straight behind the start point" },
        { "a trailer turned across the road", () => With(ContentFixtures.Level(), l => l["trailer"]!["heading"] = 90), 3, "trailer.heading: 90 differs from the start heading 0" },
        { "a start facing the wrong way", () => With(ContentFixtures.Level(), l => l["start"]!["heading"] = 180), 3, "start.heading: 180 is not along the road there" },
        { "a trailer whose tank hangs off the road's start", () => With(ContentFixtures.Level(), l => MoveStart(l, 6f)), 3, "trailer.position: the trailer's rear, 7.4 m behind, is not on the road" },
        { "a road running off the ground", () => With(ContentFixtures.Level(), l => l["ground"]!["size"] = new JsonArray(100, 100)), 3, "runs off the ground" },
        { "a tree on a hillside", () => With(ContentFixtures.Level(), l => Hill(l, 28f, -62f)), 3, "props[0]: Tree does not stand on level ground" },
        { "a hill rising over the road", () => With(ContentFixtures.Level(), l => Hill(l, -12f, -62f)), 3, "roads[0].pieces[0]: the ground rises over the road" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_that_a_loaded_truck_cannot_drive_is_reported(string fault, Func<JsonObject> level, int number, string expected)
    {
        var problems = Check(level(), number);

        // One matching problem is enough, since a change can break several rules: the 12 m curve
        // is reported both for its piece and for the route over it. The prefix ties the match to
        // the level's file.
        Assert.True(problems.Exists(p => p.StartsWith(ContentFixtures.LevelFile + ": ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal)),
            $"{fault}: expected \"{expected}\" among:\n{string.Join("\n", problems)}");
    }

    /// <summary>
    /// The first two cases sit exactly on the limits, 8 m on level 3 and 5 m on level 8, so the
    /// minimum widths are inclusive. The 60 s countdown clears the 45 s that the fixture's 264.8 m
    /// route needs.
    /// </summary>
    [Theory]
    [InlineData(3, 8f, null)]
    [InlineData(8, 5f, 60f)]
    [InlineData(8, 6f, null)]
    public void Narrower_roads_and_countdowns_are_fine_where_the_rules_allow_them(int number, float width, float? countdown)
    {
        var level = ContentFixtures.Level(width: width);
        // A null value stores a JSON null under the key, which must count as having no countdown.
        level["countdown"] = countdown;

        Assert.Empty(Check(level, number));
    }

    /// <summary>
    /// The fixture road is 10 m wide, so 5 m to its edge plus 2.5 m gives 7.5 m; the lamp needs
    /// 0.45 m more and the sign 1.05 m. Clearance is therefore not counted from the prop's
    /// position: a sign at 8 m, 3 m outside the edge, is among the faults.
    /// </summary>
    [Theory]
    [InlineData("streetLight", 7.95f)]
    [InlineData("arrowSign", 8.55f)]
    public void A_solid_prop_2_5_m_clear_of_the_road_edge_is_fine(string type, float x)
    {
        var prop = new JsonObject { ["type"] = type, ["position"] = ContentFixtures.Vec(new Vector3(x, 0f, -80f)), ["heading"] = 180 };
        if (type == "arrowSign")
        {
            prop["turn"] = "right";
        }

        var level = With(ContentFixtures.Level(), l => l["props"]!.AsArray().Add(prop));

        Assert.Empty(Check(level, 3));
    }

    [Fact]
    public void Route_lengths_must_grow_from_level_to_level()
    {
        using var folder = new TempFolder();
        // Road pieces of 150 + 62.8 + 140 m give level 1 a route of 324.8 m, against 264.8 m for
        // the unchanged fixture as level 2, so the second level is the one reported.
        var longer = ContentFixtures.Level(Pieces(("straight", 150, 0), ("curve", 40, 90), ("straight", 140, 0)));
        folder.Write("levels/level01.json", longer.ToJsonString());
        folder.Write("levels/level02.json", ContentFixtures.Level().ToJsonString());

        var problems = DrivabilityRules.CheckLevels(LevelCatalog.Load(folder.Path), Trailer);

        Assert.Contains(problems, p => p.StartsWith("content/levels/level02.json: route: 264.8 m long, shorter than the level before (324.8 m)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Points on a straight line have no finite circle, hence infinity; (20, 0), (0, 20) and (-20,
    /// 0) lie on a circle of radius 20 about the origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 20f, 0f, float.PositiveInfinity)]
    [InlineData(20f, 0f, 0f, 20f, -20f, 0f, 20f)]
    public void The_turn_radius_of_three_points_is_their_circle_seen_from_above(float ax, float az, float bx, float bz, float cx, float cz, float radius)
    {
        // The heights 5, 0 and -3 must not change the result: only X and Z count.
        var r = DrivabilityRules.TurnRadius(new Vector3(ax, 5f, az), new Vector3(bx, 0f, bz), new Vector3(cx, -3f, cz));

        Assert.Equal(radius, r, 3);
    }

    /// <summary>
    /// Edits the level it is given and returns the same object, so a change fits in an expression.
    /// </summary>
    static JsonObject With(JsonObject level, Action<JsonObject> change)
    {
        change(level);
        return level;
    }

    /// <summary>A hill 2 m high and 24 m square from (<paramref name="x"/>, <paramref name="z"/>).</summary>
    static void Hill(JsonObject level, float x, float z) =>
        level["ground"]!["relief"] = new JsonObject { ["origin"] = new JsonArray(x, z), ["cell"] = 6, ["heights"] = ContentFixtures.Heights(5, 5, 2f) };

    static JsonObject Box(Vector3 center, Vector3 size) => new() { ["center"] = ContentFixtures.Vec(center), ["size"] = ContentFixtures.Vec(size) };

    /// <summary>Moves the route sideways along the first straight, leaving its ends where they are.</summary>
    static void ShiftRoute(JsonObject level, float by)
    {
        foreach (var point in level["route"]!.AsArray())
        {
            var z = point![2]!.GetValue<float>();
            // Only points strictly between z = -140 and z = -30 move. The 4.2 m used in Faults
            // leaves 0.8 m to the edge of a 10 m road, too little for the rig's side.
            if (z < -30f && z > -140f)
            {
                point[0] = point[0]!.GetValue<float>() + by;
            }
        }
    }

    /// <summary>Puts the start and trailer <paramref name="at"/> metres along the road, keeping the route's first point with them.</summary>
    static void MoveStart(JsonObject level, float at)
    {
        level["start"]!["position"] = ContentFixtures.Vec(new Vector3(0f, 0.05f, -at));
        // The road runs towards -Z, so 1.8 m less puts the trailer behind the start, within the
        // allowed 1 to 3 m. For 6 m it stands at z = -4.2, and a rear 7.4 m further back is at z =
        // 3.2, before the road begins at 0.
        level["trailer"]!["position"] = ContentFixtures.Vec(new Vector3(0f, 0.05f, -(at - 1.8f)));
        // Vec is called again because a JSON node can have only one parent, so the start's array
        // can't be shared with the route.
        level["route"]![0] = ContentFixtures.Vec(new Vector3(0f, 0.05f, -at));
    }
}
