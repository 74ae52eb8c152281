/*
 * Checks what the level parser accepts and what it refuses, one change at a time to the fixture
 * level. Good levels are read back through their fields, their ground heights and their nearest
 * road points; bad ones must throw a ContentException that names the file and the field. Expected
 * numbers come from the fixture road: 10 m wide, 150 m along -Z from the origin, a left bend of
 * radius 40 to (-40, -190), then 80 m along -X to x -120.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Haulway.Game.Content;

namespace Haulway.Game.Tests.Content;

public class LevelLoadingTests
{
    [Fact]
    public void A_well_formed_level_loads_with_its_fields()
    {
        var level = ContentFixtures.Parse(ContentFixtures.Level());

        Assert.Equal(3, level.Number);
        Assert.Equal("Fixture", level.Name);
        Assert.Single(level.Roads);
        Assert.Equal(3, level.Roads[0].Pieces.Count);
        Assert.Equal(RoadPieceKind.Curve, level.Roads[0].Pieces[1].Kind);
        Assert.Equal(new Vector3(0f, 0.05f, -14f), level.Start.Position);
        // The fixture writes the countdown as an explicit null, which is accepted and differs from
        // 0, a value the parser refuses.
        Assert.Null(level.CountdownSeconds);
        Assert.Equal(6, level.Coins.Count);
        Assert.IsType<TreeProp>(level.Props[0]);
        // The fixture's street light gives no height, so 7 is the parser's default.
        Assert.Equal(7f, Assert.IsType<StreetLightProp>(level.Props[1]).Height);
        // The route runs from 14 m to about 278.8 m along the road, roughly 264.8 m. The range
        // leaves room for rounded points and for straight legs that cut slightly inside the bend.
        Assert.InRange(level.RouteLength, 262f, 267f);
        Assert.True(level.Goal.Contains(level.Route[^1]));
    }

    /// <summary>
    /// The grid starts at (40, -80) with five points 4 m apart each way, so it covers x 40 to 56
    /// and z -80 to -64 with its peak in the middle at (48, -72). At x 42 the point is halfway
    /// between an edge height of 0 and an inner height of 2, which gives 1.
    /// </summary>
    [Theory]
    [InlineData(48f, -72f, 2f)] // on top of the hill
    [InlineData(42f, -72f, 1f)] // halfway up its side, between two grid points
    [InlineData(60f, -72f, 0f)] // off the grid: flat
    [InlineData(0.3f, -71f, 0f)] // under the road, which runs on the flat beside the hill
    [InlineData(-10f, -30f, 0f)] // where there is no relief
    public void The_ground_s_relief_is_read_between_its_grid_points_and_is_flat_off_it(float x, float z, float height)
    {
        var json = ContentFixtures.Level();
        json["ground"]!["relief"] = new JsonObject { ["origin"] = new JsonArray(40, -80), ["cell"] = 4, ["heights"] = ContentFixtures.Heights(5, 5, 2f) };

        var level = ContentFixtures.Parse(json);

        Assert.Equal(height, level.GroundSurface.HeightAt(x, z), 3);
    }

    /// <summary>
    /// The grid covers x -40 to 40 and z -120 to -40, and is 0.5 high at its inner points,
    /// including those around z -70. The road's edge is at x 5. At x 7.5 the ground is still level
    /// with the flat, at 12 it has risen half of the 0.5, and at 19.9 all of it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)] // under the road: just below its surface
    [InlineData(7.5f, 0f)] // on the shoulder past its edge
    [InlineData(12f, 0.25f)] // where the ground blends from the road into the relief
    [InlineData(19.9f, 0.5f)] // past the blend: the relief's own height
    public void Ground_raised_a_little_round_a_road_is_shaped_to_meet_it(float x, float height)
    {
        var json = ContentFixtures.Level();
        json["ground"]!["relief"] = new JsonObject { ["origin"] = new JsonArray(-40, -120), ["cell"] = 20, ["heights"] = ContentFixtures.Heights(5, 5, 0.5f) };

        var level = ContentFixtures.Parse(json);

        // Two decimals are enough to tell the heights apart, while letting through the small drop
        // that keeps the ground under the road's surface.
        Assert.Equal(height, level.GroundSurface.HeightAt(x, -70f), 2);
    }

    public static TheoryData<string, Action<JsonObject>, string> BadLevels() => new()
    {
        { "missing goal", l => l.Remove("goal"), "goal: missing" },
        { "missing field of a coin", l => l["coins"]![2]!.AsObject().Remove("position"), "coins[2].position: missing" },
        { "coin position of the wrong type", l => l["coins"]![4]!["position"] = "north", "coins[4].position: expected 3 numbers" },
        { "coin position too short", l => l["coins"]![4]!["position"] = new JsonArray(1, 2), "coins[4].position: expected 3 numbers" },
        { "empty route", l => l["route"] = new JsonArray(), "route: expected at least 2 points" },
        { "route point beside the road", l => l["route"]![5] = ContentFixtures.Vec(new Vector3(30f, 0.05f, -24f)), "route[5]: off the road: 30 m from the centre line where the road is 10 m wide" },
        { "route point above the road", l => l["route"]![5] = ContentFixtures.Vec(new Vector3(0f, 3.05f, -24f)), "route[5]: off the road: 3 m above the road surface" },
        { "route point past the road's end", l => l["route"]![l["route"]!.AsArray().Count - 1] = ContentFixtures.Vec(new Vector3(-130f, 0.05f, -190f)), "beyond the end of the nearest road" },
        { "route leg cutting a corner", l => CutCorner(l), "leaves the road" },
        { "goal away from the route's end", l => l["goal"]!["center"] = ContentFixtures.Vec(new Vector3(0f, 2f, -60f)), "goal: must contain the route's last point" },
        { "start beside the road", l => l["start"]!["position"] = ContentFixtures.Vec(new Vector3(9f, 0.05f, -14f)), "start.position: off the road" },
        { "trailer beside the road", l => l["trailer"]!["position"] = ContentFixtures.Vec(new Vector3(-9f, 0.05f, -12f)), "trailer.position: off the road" },
        { "misspelt field", l => l["coinz"] = new JsonArray(), "coinz: unknown field" },
        { "unknown piece kind", l => Piece(l, 1)["kind"] = "loop", "roads[0].pieces[1].kind: expected one of \"straight\", \"curve\", \"ramp\", \"bridge\", got \"loop\"" },
        { "curve tighter than the road is wide", l => Piece(l, 1)["radius"] = 5, "roads[0].pieces[1].radius: must be at least half the road width plus 1 m (6)" },
        { "curve of no angle", l => Piece(l, 1)["angle"] = 0, "roads[0].pieces[1].angle: must not be 0" },
        { "ramp that does not rise", l => Piece(l, 0)["kind"] = "ramp", "roads[0].pieces[0].rise: a ramp must rise or fall" },
        { "field a straight does not have", l => Piece(l, 0)["radius"] = 20, "roads[0].pieces[0].radius: unknown field" },
        { "negative road width", l => l["roads"]![0]!["width"] = -3, "roads[0].width: must be greater than 0, got -3" },
        { "no roads", l => l["roads"] = new JsonArray(), "roads: must not be empty" },
        { "countdown as text", l => l["countdown"] = "soon", "countdown: expected a number, got \"soon\"" },
        { "countdown of zero", l => l["countdown"] = 0, "countdown: must be greater than 0, got 0" },
        { "unknown prop type", l => l["props"]![0]!["type"] = "windmill", "props[0].type: expected one of" },
        { "tree without a height", l => l["props"]![0]!.AsObject().Remove("height"), "props[0].height: missing" },
        { "spinner that never turns", l => l["props"]!.AsArray().Add(Spinner(Vector3.Zero)), "props[2].direct: must not be (0, 0, 0)" },
        { "failure zone of no size", l => l["failureZones"]![0]!["size"] = ContentFixtures.Vec(new Vector3(10f, 0f, 10f)), "failureZones[0].size: every size must be greater than 0" },
        { "bad ground colour", l => l["ground"]!["colour"] = "green", "ground.colour: expected a colour \"#RRGGBB\", got \"green\"" },
        { "road looping into itself", l => Piece(l, 1)["angle"] = 360, "roads[0].pieces[1]: runs into roads[0].pieces[0]" },
        { "relief not meeting the flat ground at its edge", l => Relief(l)["heights"]![0]![2] = 1, "ground.relief.heights[0][2]: is on the grid's edge and must be 0" },
        { "relief row of another length", l => Relief(l)["heights"]![3]!.AsArray().RemoveAt(0), "ground.relief.heights[3]: has 4 heights where the first row has 5" },
        { "relief reaching past the ground", l => Relief(l)["origin"] = new JsonArray(-260, -80), "ground.relief: reaches past the ground" },
        { "relief of too few points", l => Relief(l)["heights"] = ContentFixtures.Heights(2, 5, 0f), "ground.relief.heights: needs at least 3 rows of at least 3 heights, got 2 x 5" },
        { "relief height as text", l => Relief(l)["heights"]![2]![2] = "high", "ground.relief.heights[2][2]: expected a number" },
    };

    /// <summary>
    /// Many expected numbers follow from the fixture. A radius of 5 fails because half of the 10 m
    /// width plus 1 is 6. The point at x -130 is 10 m past the road's end at -120. The added
    /// spinner is props[2] because the level already has two props. The ground is 400 m wide around
    /// x -50, so it starts at -250 and a relief from -260 reaches past it. A 360° bend comes back
    /// to its own start and meets the first straight.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_malformed_level_names_the_file_and_the_field(string fault, Action<JsonObject> breakIt, string expected)
    {
        var level = ContentFixtures.Level();
        // The level is built anew for each case, so the change can be made in place.
        breakIt(level);

        var error = Assert.Throws<ContentException>(() => ContentFixtures.Parse(level));

        // The file name must open the message, while the expected text may stand anywhere after
        // it, since some cases give only the telling part.
        Assert.StartsWith(ContentFixtures.LevelFile + ": ", error.Message);
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{fault}: {error.Message}");
    }

    [Fact]
    public void Text_that_is_not_json_names_the_file_and_the_line()
    {
        // The stray word is on the third line of the text, and the message counts lines from 1.
        var error = Assert.Throws<ContentException>(() => LevelCatalog.ParseLevel("{\n  \"name\": \"x\",\n  oops\n}", ContentFixtures.LevelFile, 3));

        Assert.StartsWith("content/levels/level03.json: not valid JSON at line 3", error.Message);
    }

    [Fact]
    public void A_road_may_pass_over_another_with_room_below()
    {
        // A second road crossing the first at 6 m up is an overpass; at 2 m up it is a collision.
        foreach (var (height, allowed) in new[] { (6.05f, true), (2.05f, false) })
        {
            // The second road starts at x -60 and runs 120 m along +X, as its heading of -90
            // means, so it crosses the first straight at (0, -80). The main road's surface is at
            // 0.05, which makes the gaps exactly 6 m and 2 m.
            var level = ContentFixtures.Level();
            level["roads"]!.AsArray().Add(new JsonObject
            {
                ["name"] = "overpass",
                ["width"] = 8,
                ["start"] = new JsonObject { ["position"] = ContentFixtures.Vec(new Vector3(-60f, height, -80f)), ["heading"] = -90 },
                ["pieces"] = new JsonArray(new JsonObject { ["kind"] = "bridge", ["length"] = 120 }),
            });

            if (allowed)
            {
                Assert.Equal(2, ContentFixtures.Parse(level).RoadPaths.Count);
            }
            else
            {
                var error = Assert.Throws<ContentException>(() => ContentFixtures.Parse(level));
                Assert.Contains("roads[1].pieces[0]: runs into roads[0].pieces[0]", error.Message);
            }
        }
    }

    /// <summary>A second road, 8 m wide, alongside the first straight (10 m wide) at a side offset: its edge must keep half a metre off.</summary>
    [Theory]
    [InlineData(9.4f, false)]
    [InlineData(-9.4f, false)]
    [InlineData(9.6f, true)]
    [InlineData(30f, true)]
    public void A_road_alongside_another_keeps_half_a_metre_between_their_edges(float offset, bool allowed)
    {
        // The centre lines must be at least 5 + 4 + 0.5 = 9.5 m apart: half of each width plus the
        // gap. 9.4 is just too close on either side and 9.6 just enough. The second road covers z
        // -30 to -110, entirely beside the first straight and clear of the bend.
        var level = ContentFixtures.Level();
        level["roads"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "alongside",
            ["width"] = 8,
            ["start"] = new JsonObject { ["position"] = ContentFixtures.Vec(new Vector3(offset, 0.05f, -30f)), ["heading"] = 0 },
            ["pieces"] = new JsonArray(new JsonObject { ["kind"] = "straight", ["length"] = 80 }),
        });

        // An accepted road has to appear among the parsed paths, so one silently dropped would
        // fail here.
        if (allowed)
        {
            Assert.Equal(2, ContentFixtures.Parse(level).RoadPaths.Count);
        }
        else
        {
            var error = Assert.Throws<ContentException>(() => ContentFixtures.Parse(level));
            Assert.Contains("roads[1].pieces[0]: runs into roads[0].pieces[0]", error.Message);
        }
    }

    [Fact]
    public void Route_points_on_an_overpass_are_matched_to_the_upper_road()
    {
        var level = ContentFixtures.Level();
        level["roads"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "overpass",
            ["width"] = 8,
            ["start"] = new JsonObject { ["position"] = ContentFixtures.Vec(new Vector3(-60f, 6.05f, -80f)), ["heading"] = -90 },
            ["pieces"] = new JsonArray(new JsonObject { ["kind"] = "bridge", ["length"] = 120 }),
        });
        var parsed = ContentFixtures.Parse(level);

        // Both points have the same x and z and lie on the centre line of both roads, so height is
        // the only thing that can tell the roads apart.
        var onTop = parsed.NearestRoadPoint(new Vector3(0f, 6.05f, -80f));
        var below = parsed.NearestRoadPoint(new Vector3(0f, 0.05f, -80f));

        Assert.Equal(6.05f, onTop.SurfaceHeight, 2);
        Assert.Equal(0.05f, below.SurfaceHeight, 2);
    }

    /// <summary>A small hill on the fixture's ground, 16 m square, returned to be broken.</summary>
    static JsonObject Relief(JsonObject level)
    {
        var relief = new JsonObject { ["origin"] = new JsonArray(40, -80), ["cell"] = 4, ["heights"] = ContentFixtures.Heights(5, 5, 2f) };
        // The object returned is the one now held by the level, so what a caller changes in it
        // afterwards is part of the level that gets parsed.
        level["ground"]!["relief"] = relief;
        return relief;
    }

    /// <summary>
    /// Returns the live node of the first road: with the default pieces 0 is the 150 m straight, 1
    /// the bend and 2 the 80 m straight. Changes made after the level is built don't move its
    /// route, start or goal, which were laid along the unchanged road.
    /// </summary>
    static JsonObject Piece(JsonObject level, int index) => level["roads"]![0]!["pieces"]![index]!.AsObject();

    /// <summary>
    /// Valid apart from the direction the caller gives, so a zero direction is the one fault the
    /// parser can report.
    /// </summary>
    static JsonObject Spinner(Vector3 direct) => new()
    {
        ["type"] = "spinner",
        ["position"] = ContentFixtures.Vec(new Vector3(30f, 1f, -40f)),
        ["size"] = ContentFixtures.Vec(new Vector3(6f, 0.5f, 0.5f)),
        ["direct"] = ContentFixtures.Vec(direct),
        ["speed"] = 1,
    };

    /// <summary>Drops the route points of the curve, so one leg cuts across the inside of the bend.</summary>
    static void CutCorner(JsonObject level)
    {
        var route = level["route"]!.AsArray();
        // Goes backwards because removing an entry shifts those after it; going forwards would
        // skip the neighbour of each point removed.
        for (var i = route.Count - 1; i >= 0; i--)
        {
            // GetValue<float> works because Vec stores floats; points written as whole numbers
            // would throw here.
            var z = route[i]![2]!.GetValue<float>();
            var x = route[i]![0]!.GetValue<float>();
            // Picks the points inside the bend, which turns around (-40, -150). The leg left runs
            // from about (0, -150) to (-40, -190), and its middle, (-20, -170), is some 28 m from
            // that centre. That is about 12 m inside the centre line, well beyond the road's half
            // width of 5.
            if (z < -150f && x > -40f)
            {
                route.RemoveAt(i);
            }
        }
    }
}
