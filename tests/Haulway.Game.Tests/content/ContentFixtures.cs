/*
 * Builds level and vehicle documents as JSON trees that tests can edit before parsing. A level's
 * road is first turned into a sampled path, and the start, trailer, route, coins and goal are
 * placed by distance along it, so they follow whatever pieces the caller gives. Each call builds
 * new nodes, so an edit in one test can't reach another. The parse helpers turn the tree into text
 * and hand it to the game's own parsers, so edits are judged as file contents would be.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Haulway.Game.Content;

namespace Haulway.Game.Tests.Content;

/// <summary>Small content documents that load cleanly, for tests to break one field at a time.</summary>
internal static class ContentFixtures
{
    /// <summary>
    /// Only a label for error messages here: the parse helpers pass it on and read no file. The 03
    /// matches the default level number in Parse.
    /// </summary>
    public const string LevelFile = "content/levels/level03.json";
    public const string VehiclesFile = "content/vehicles.json";

    /// <summary>The pieces of the default fixture road: 150 m straight, a 90° left curve of radius 40, 80 m straight.</summary>
    public static JsonArray DefaultPieces() =>
    [
        new JsonObject { ["kind"] = "straight", ["length"] = 150 },
        new JsonObject { ["kind"] = "curve", ["radius"] = 40, ["angle"] = 90 },
        new JsonObject { ["kind"] = "straight", ["length"] = 80 },
    ];

    /// <summary>
    /// A level on one road from the origin heading along -Z, with its start 14 m in, the trailer 1.8 m behind,
    /// a route along the centre line to a goal 14 m before the road's end, six coins, a failure zone, a tree
    /// and a street light off the road.
    /// </summary>
    public static JsonObject Level(JsonArray? pieces = null, float width = 10f)
    {
        // A JSON node can have only one parent, and the road below becomes the parent of this
        // array, so a caller can't pass the same array twice.
        pieces ??= DefaultPieces();
        var road = new JsonObject
        {
            ["name"] = "main",
            ["width"] = width,
            ["start"] = new JsonObject { ["position"] = Vec(new Vector3(0f, 0.05f, 0f)), ["heading"] = 0 },
            ["pieces"] = pieces,
        };

        // The route and the points are laid from the road's own centre line so any road gives a level that loads.
        var path = RoadGeometry.Sample(ParseRoad(road));
        // The default road is 150 + 40 × π/2 + 80 ≈ 292.8 m long, which puts the goal at about
        // 278.8 m.
        var goal = path.At(path.Length - 14f);
        var route = new JsonArray();
        foreach (var s in path.Samples)
        {
            // The exact end points at 14 m and 14 m before the end are added below. The extra half
            // metre keeps a sample from landing almost on top of one of them.
            if (s.Distance > 14.5f && s.Distance < path.Length - 14.5f)
            {
                route.Add(Vec(s.Position));
            }
        }

        route.Insert(0, Vec(path.At(14f).Position));
        route.Add(Vec(goal.Position));

        var coins = new JsonArray();
        // Gives coins at 30, 50, 70, 90, 110 and 130 m, six in all. On the default road they all
        // lie on the first straight, and tests rely on there being an index 4.
        for (var d = 30f; d <= 130f; d += 20f)
        {
            coins.Add(new JsonObject { ["position"] = Vec(path.At(d).Position + new Vector3(0f, 1.2f, 0f)) });
        }

        // The failure zone, tree and street light have fixed world positions and don't move with
        // the pieces, so a custom road has to be checked against them. The goal box is 5 m high
        // with its centre 2 m above the road, so it reaches from 2.5 m below that centre to 2.5 m
        // above and holds the route's last point.
        return new JsonObject
        {
            ["name"] = "Fixture",
            ["countdown"] = null,
            ["ground"] = new JsonObject { ["center"] = Vec2(-50, -100), ["size"] = Vec2(400, 500), ["colour"] = "#6fa84a" },
            ["roads"] = new JsonArray(road),
            ["start"] = Pose(path.At(14f)),
            ["trailer"] = Pose(path.At(12.2f)),
            ["goal"] = new JsonObject
            {
                ["center"] = Vec(goal.Position + new Vector3(0f, 2f, 0f)),
                ["size"] = Vec(new Vector3(width + 1f, 5f, 10f)),
                ["yaw"] = goal.Heading,
            },
            ["failureZones"] = new JsonArray(new JsonObject { ["center"] = Vec(new Vector3(60f, 0.25f, -100f)), ["size"] = Vec(new Vector3(10f, 2.5f, 10f)) }),
            ["coins"] = coins,
            ["props"] = new JsonArray(
                new JsonObject { ["type"] = "tree", ["position"] = Vec(new Vector3(40f, 0f, -50f)), ["height"] = 6 },
                new JsonObject { ["type"] = "streetLight", ["position"] = Vec(new Vector3(8.5f, 0f, -30f)), ["heading"] = 90 }),
            ["route"] = route,
        };
    }

    /// <summary>Rows of relief heights, 0 round the edge and <paramref name="top"/> at every inner point.</summary>
    public static JsonArray Heights(int rows, int columns, float top)
    {
        var heights = new JsonArray();
        for (var r = 0; r < rows; r++)
        {
            var row = new JsonArray();
            for (var c = 0; c < columns; c++)
            {
                // The loader refuses a grid whose edge isn't 0. With 5 rows and 5 columns the
                // inner 3 by 3 points get the top height; with only 2 rows every point is on the
                // edge and the top is never used.
                row.Add(r == 0 || c == 0 || r == rows - 1 || c == columns - 1 ? 0f : top);
            }

            heights.Add(row);
        }

        return heights;
    }

    /// <summary>
    /// Goes through text rather than reading the tree, so number formats and missing fields meet
    /// the real parser. Invalid levels surface as the ContentException it throws.
    /// </summary>
    public static LevelData Parse(JsonObject level, int number = 3) =>
        LevelCatalog.ParseLevel(level.ToJsonString(), LevelFile, number);

    /// <summary>Two small vehicles and a trailer.</summary>
    public static JsonObject Vehicles() => new()
    {
        ["vehicles"] = new JsonArray(Vehicle("Alpha", 0), Vehicle("Bravo", 5000)),
        ["trailer"] = new JsonObject
        {
            ["name"] = "Tanker",
            ["massKg"] = 3000,
            ["kingpin"] = Vec(new Vector3(0f, 1.15f, 0f)),
            ["tuning"] = new JsonObject
            {
                ["wheelRadius"] = 0.5,
                ["suspensionRestLength"] = 0.3,
                ["suspensionStiffness"] = 42000,
                ["suspensionDamping"] = 3800,
                ["centreOfMassHeight"] = 1.9,
            },
            ["model"] = Model(
                [new JsonObject { ["name"] = "tank", ["shape"] = "cylinder", ["size"] = Vec(new Vector3(2.2f, 2.2f, 8.4f)), ["offset"] = Vec(new Vector3(0f, 2.45f, 3.2f)), ["colour"] = "paint0" }],
                Wheel(-1f, 0.5f, 5.4f, false), Wheel(1f, 0.5f, 5.4f, false)),
        },
    };

    /// <summary>
    /// Parses the vehicles and the trailer together, so a fault in either shows up here; Trailer
    /// below relies on it for a trailer that has been through the same checks.
    /// </summary>
    public static VehicleCatalog ParseVehicles(JsonObject vehicles) => VehicleCatalog.Parse(vehicles.ToJsonString(), VehiclesFile);

    /// <summary>
    /// The wheel mounts agree with the tuning: axles at z -1.5 and 1.5 give the wheelbase of 3.0,
    /// and wheels at x -0.8 and 0.8 the track of 1.6. The front is towards -Z, so the pair at -1.5
    /// steers. Callers must give different names, as the catalogue refuses duplicates even when
    /// only the case differs.
    /// </summary>
    static JsonObject Vehicle(string name, int price) => new()
    {
        ["name"] = name,
        ["type"] = "Light Pickup",
        ["drive"] = "rear",
        ["massKg"] = 1650,
        ["horsePower"] = 150,
        ["topSpeedKmh"] = 155,
        ["price"] = price,
        ["attributes"] = new JsonObject { ["speed"] = 80, ["brake"] = 70, ["handling"] = 90 },
        ["tuning"] = new JsonObject
        {
            ["wheelbase"] = 3.0,
            ["trackWidth"] = 1.6,
            ["wheelRadius"] = 0.4,
            ["suspensionRestLength"] = 0.3,
            ["suspensionStiffness"] = 40000,
            ["suspensionDamping"] = 3600,
            ["centreOfMassHeight"] = 0.75,
            ["steeringLockDeg"] = 38,
            ["brakeDeceleration"] = 8,
        },
        ["hitch"] = Vec(new Vector3(0f, 1.1f, 1.5f)),
        ["model"] = Model(
            [
                new JsonObject { ["name"] = "cab", ["shape"] = "box", ["size"] = Vec(new Vector3(1.9f, 1.2f, 1.2f)), ["offset"] = Vec(new Vector3(0f, 1.2f, -0.6f)), ["colour"] = "paint0" },
                new JsonObject { ["name"] = "headlight", ["shape"] = "box", ["size"] = Vec(new Vector3(0.3f, 0.15f, 0.05f)), ["offset"] = Vec(new Vector3(0.6f, 0.8f, -2.4f)), ["colour"] = "#fff4d6", ["lamp"] = "head" },
                new JsonObject { ["name"] = "bonnet", ["shape"] = "wedge", ["size"] = Vec(new Vector3(1.9f, 0.5f, 1.2f)), ["offset"] = Vec(new Vector3(0f, 0.9f, -1.8f)), ["rotation"] = Vec(new Vector3(0f, 0f, 0f)), ["colour"] = "paint1" },
            ],
            Wheel(-0.8f, 0.4f, -1.5f, true), Wheel(0.8f, 0.4f, -1.5f, true), Wheel(-0.8f, 0.4f, 1.5f, false), Wheel(0.8f, 0.4f, 1.5f, false)),
    };

    /// <summary>
    /// The parts and wheels passed in become children of the new tree, so they must be fresh nodes
    /// with no parent yet.
    /// </summary>
    static JsonObject Model(JsonArray parts, params JsonObject[] wheels) => new()
    {
        ["paint"] = new JsonArray("#c7352b", "#f2f2f2"),
        ["parts"] = parts,
        ["wheels"] = new JsonObject { ["width"] = 0.3, ["tyre"] = "#1c1c1c", ["rim"] = "#c8ccd0", ["mounts"] = new JsonArray(wheels) },
    };

    static JsonObject Wheel(float x, float y, float z, bool steers)
    {
        var wheel = new JsonObject { ["position"] = Vec(new Vector3(x, y, z)) };
        // The field is left out for a fixed wheel instead of being written as false, so the
        // fixtures also cover a mount without it.
        if (steers)
        {
            wheel["steers"] = true;
        }

        return wheel;
    }

    /// <summary>A road object read the way the loader reads it, by loading a one-road level around it.</summary>
    static RoadData ParseRoad(JsonObject road)
    {
        // Converts the pieces by hand because Level needs the path before it has a whole level to
        // parse. Fields a piece doesn't have become 0, and a missing piece width stays null.
        var pieces = new List<RoadPiece>();
        var width = Number(road["width"])!.Value;
        foreach (var node in road["pieces"]!.AsArray())
        {
            var p = node!.AsObject();
            // A kind not listed is laid as a straight, so a misspelt one still gives a path here
            // and is left for the real parser to refuse.
            var kind = p["kind"]!.GetValue<string>() switch
            {
                "curve" => RoadPieceKind.Curve,
                "ramp" => RoadPieceKind.Ramp,
                "bridge" => RoadPieceKind.Bridge,
                _ => RoadPieceKind.Straight,
            };
            // Barriers default to on for a bridge and off for other kinds unless the piece says
            // otherwise.
            pieces.Add(new RoadPiece(
                kind,
                Number(p["length"]) ?? 0f,
                Number(p["radius"]) ?? 0f,
                Number(p["angle"]) ?? 0f,
                Number(p["rise"]) ?? 0f,
                Number(p["width"]),
                p["barriers"]?.GetValue<bool>() ?? kind == RoadPieceKind.Bridge));
        }

        // The name and start pose are constants, not read from the node. They must stay equal to
        // those Level writes, or the route and points would be laid along a different road from
        // the one in the document.
        return new RoadData("main", width, new Pose(new Vector3(0f, 0.05f, 0f), 0f), pieces, null);
    }

    /// <summary>
    /// Pieces hold ints such as 150 as well as floats, and GetValue&lt;float&gt; throws on a node
    /// made from an int. Reading the JSON text back accepts both, and the invariant culture keeps
    /// the decimal point independent of the machine.
    /// </summary>
    static float? Number(JsonNode? node) =>
        node == null ? null : float.Parse(node.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    static JsonObject Pose(RoadSample s) => new() { ["position"] = Vec(s.Position), ["heading"] = s.Heading };

    public static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    static JsonArray Vec2(float x, float y) => new(x, y);

    /// <summary>
    /// Coordinates are written to the millimetre, so a parsed point can differ from its path sample
    /// by up to half a millimetre on each axis.
    /// </summary>
    static float Round(float f) => MathF.Round(f, 3);

    /// <summary>A trailer for the drivability rules: an 8.4 m tank whose rear is 7.4 m behind the kingpin.</summary>
    public static TrailerData Trailer() => ParseVehicles(Vehicles()).Trailer;
}
