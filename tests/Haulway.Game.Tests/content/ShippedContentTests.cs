/*
 * Holds the shipped vehicles and levels to the rules that make them playable. The catalogs are
 * loaded once into static fields, and DrivabilityRules returns a list of problems that must be
 * empty; further tests look at the ground, the road surfaces and the rise in difficulty directly.
 * The fault cases work the other way round: they damage a freshly read copy of the vehicles file
 * and expect the rules to report it.
 */
using System.Text.Json.Nodes;
using Haulway.Authoring;
using Haulway.Game.Content;

namespace Haulway.Game.Tests.Content;

/// <summary>The content the game ships: it loads, and every level can be driven by every vehicle with the tanker in tow.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// Static fields are set in the order they are written, so Root must stay above the two
    /// catalogs that use it. Content that does not load appears as a TypeInitializationException in
    /// the tests that read these fields.
    /// </summary>
    static readonly string Root = ContentPaths.FindContentRoot();
    static readonly VehicleCatalog Vehicles = VehicleCatalog.Load(Root);
    static readonly LevelCatalog Levels = LevelCatalog.Load(Root);

    [Fact]
    public void Ten_vehicles_from_a_free_light_pickup_to_a_heavy_tanker_tractor_pass_every_rule()
    {
        Assert.Equal(10, Vehicles.Count);
        Assert.Equal(0, Vehicles[0].Price);
        Assert.Contains("Pickup", Vehicles[0].Type);
        Assert.Contains("Tanker Tractor", Vehicles[^1].Type);
        // A set keeps one of each drive type, so a count of 3 means front, rear and all-wheel
        // drive each occur.
        Assert.Equal(3, new HashSet<WheelDrive>(Vehicles.Vehicles.Select(v => v.Drive)).Count);

        var problems = DrivabilityRules.CheckVehicles(Vehicles, "content/vehicles.json");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Twelve_levels_pass_every_drivability_rule()
    {
        Assert.Equal(12, Levels.Count);

        var problems = DrivabilityRules.CheckLevels(Levels, Vehicles.Trailer);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>How far past every road and route point the ground reaches at least, in metres.</summary>
    const float GroundMargin = 50f;

    [Fact]
    public void Every_level_s_ground_covers_its_roads_and_route_with_a_margin_and_the_road_runs_on_behind_the_start()
    {
        foreach (var level in Levels.Levels)
        {
            foreach (var path in level.RoadPaths)
            {
                Assert.All(path.Samples, s => Assert.True(level.Ground.Contains(s.Position, GroundMargin), $"{level.File}: the road at {s.Distance:0} m is within {GroundMargin} m of the ground's edge"));
            }

            Assert.All(level.Route, p => Assert.True(level.Ground.Contains(p, GroundMargin), $"{level.File}: the route at {p} is within {GroundMargin} m of the ground's edge"));
            var ground = level.GroundSurface;
            Assert.All(level.Route, p => Assert.True(p.Y > ground.HeightAt(p.X, p.Z), $"{level.File}: the route at {p} runs under the ground ({ground.HeightAt(p.X, p.Z):0.00} m there)"));
            // Distance is measured along the road from its first point, so at the start position
            // it equals the length of road behind the vehicle.
            var behind = level.NearestRoadPoint(level.Start.Position).Distance;
            Assert.True(behind >= 60f, $"{level.File}: only {behind:0} m of road behind the start");
        }
    }

    [Fact]
    public void Difficulty_rises_from_wide_flat_roads_to_hairpins_bridges_and_moving_hazards()
    {
        static bool Has(LevelData level, Func<RoadPiece, bool> test) => level.Roads.Any(r => r.Pieces.Any(test));

        // The first levels: flat, wide, gentle, no hazards and no countdown.
        foreach (var level in Levels.Levels.Take(2))
        {
            // The rise is tested apart from the kind because straights and curves can climb or
            // fall too.
            Assert.False(Has(level, p => p.Kind is RoadPieceKind.Ramp or RoadPieceKind.Bridge || p.Rise != 0f), level.File);
            Assert.DoesNotContain(level.Props, p => p.Kind is PropKind.MovingPlatform or PropKind.Spinner or PropKind.SpringPad);
            Assert.Null(level.CountdownSeconds);
        }

        var later = Levels.Levels.Skip(DrivabilityRules.EarlyLevels).ToList();
        Assert.All(later, level => Assert.NotNull(level.CountdownSeconds));
        Assert.Contains(later, level => Has(level, p => p.Kind == RoadPieceKind.Curve && MathF.Abs(p.Angle) >= 150f));
        // A narrow bridge is recognised in two ways. A piece that sets its own width must be under
        // 8 m; one that sets none counts as 99 here and can pass only through the sampled widths,
        // where a bridge sample must be under 6 m.
        Assert.Contains(later, level => Has(level, p => p.Kind == RoadPieceKind.Bridge && (p.Width ?? 99f) < 8f)
            || level.RoadPaths.Any(path => path.Samples.Any(s => s.Width < 6f && path.Road.Pieces[s.Piece].Kind == RoadPieceKind.Bridge)));
        // Each kind of hazard has to appear in at least one later level, not in all of them.
        foreach (var kind in new[] { PropKind.MovingPlatform, PropKind.Spinner, PropKind.SpringPad })
        {
            Assert.Contains(later, level => level.Props.Any(p => p.Kind == kind));
        }

        Assert.InRange(Levels[0].RouteLength, 280f, 340f);
        Assert.InRange(Levels[^1].RouteLength, 860f, 940f);
    }

    [Fact]
    public void Every_shipped_road_surface_faces_up()
    {
        foreach (var level in Levels.Levels)
        {
            foreach (var path in level.RoadPaths)
            {
                var surface = RoadGeometry.BuildMesh(path).Surface;
                for (var t = 0; t < surface.TriangleCount; t++)
                {
                    Assert.True(surface.FaceNormal(t).Y > 0f, $"{level.File}: surface triangle {t} faces down");
                }
            }
        }
    }

    /// <summary>
    /// Each row holds a label, an edit to the vehicles file and the start of the expected problem.
    /// Indexes and figures rest on the shipped file, so changing that content can mean changing
    /// rows: 60% of the pickup's 1650 kg is 990 kg, which the 3000 kg tanker exceeds. The copied
    /// vehicle is parsed anew because a JsonNode can have only one parent, and renamed because the
    /// loader rejects duplicate names.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> VehicleFaults() => new()
    {
        { "springs too soft for the weight", v => Tuning(v, 4)["suspensionStiffness"] = 5000, "vehicles[4].tuning.suspensionStiffness: the springs sag" },
        { "dampers far too weak", v => Tuning(v, 2)["suspensionDamping"] = 100, "vehicles[2].tuning.suspensionDamping: damping ratio" },
        { "an engine too weak for the trailer", v => V(v, 0)["horsePower"] = 20, "vehicles[0].horsePower: 20 HP cannot haul the trailer up a 12% slope" },
        { "a centre of mass too high", v => Tuning(v, 9)["centreOfMassHeight"] = 2.5, "vehicles[9].tuning.centreOfMassHeight: too high" },
        { "too little steering", v => Tuning(v, 8)["steeringLockDeg"] = 10, "vehicles[8].tuning.steeringLockDeg: turns no tighter than" },
        { "a hitch right behind the cab", v => Hitch(v, 6, z: -0.5f), "vehicles[6].hitch: the trailer's nose" },
        { "a hitch far above the kingpin", v => Hitch(v, 3, y: 2.0f), "vehicles[3].hitch: height 2 m is too far from the trailer's kingpin height" },
        { "a hitch behind the rear axle", v => Hitch(v, 1, z: 4.0f), "vehicles[1].hitch: must sit over the rear axles" },
        { "a price lower than the vehicle before", v => V(v, 5)["price"] = 100, "vehicles[5].price: 100 does not rise" },
        { "a copy of another vehicle", v => v["vehicles"]![7] = JsonNode.Parse(V(v, 6).ToJsonString())!.AsObject().Also(c => c["name"] = "Copy"), "vehicles[7].massKg: the same figures as vehicles[6]" },
        { "no head lamps", v => RemoveLamps(v, 2, "head"), "vehicles[2].model.parts: needs two head lamps" },
        { "nine vehicles", v => v["vehicles"]!.AsArray().RemoveAt(9), "vehicles: the garage shows ten vehicles, found 9" },
        { "the light pickup towing the full semi", v => V(v, 0)["tanker"] = "Tanker Trailer", "vehicles[0].tanker: \"Tanker Trailer\" weighs 3000 kg, more than 60% of the vehicle's 1650 kg" },
        { "a tanker far wider than its vehicle", v => Widen(v, "Small Tanker", 3.2f), "vehicles[0].tanker: \"Small Tanker\" is 3.2 m wide, more than 0.5 m wider than the vehicle" },
    };

    [Theory]
    [MemberData(nameof(VehicleFaults))]
    public void A_vehicle_that_cannot_do_the_job_is_reported(string fault, Action<JsonObject> breakIt, string expected)
    {
        // Read from disk for each case, so one row's damage cannot reach the next or the shared
        // catalog.
        var doc = JsonNode.Parse(File.ReadAllText(ContentPaths.VehiclesFile(Root)))!.AsObject();
        breakIt(doc);

        // The edited file still passes through the loader, which throws on malformed content, so
        // an edit must break a drivability rule and not the format.
        var problems = DrivabilityRules.CheckVehicles(VehicleCatalog.Parse(doc.ToJsonString(), "content/vehicles.json"), "content/vehicles.json");

        // One edit may break several rules, so the expected problem may stand anywhere in the
        // list, and only its start has to match.
        Assert.True(problems.Exists(p => p.StartsWith("content/vehicles.json: " + expected, StringComparison.Ordinal)),
            $"{fault}: expected \"{expected}\" among:\n{string.Join("\n", problems)}");
    }

    static JsonObject V(JsonObject doc, int index) => doc["vehicles"]![index]!.AsObject();

    /// <summary>
    /// Sets the first two sizes of the model's first part, so that part must be the one that
    /// decides the tanker's width. An unknown tanker name makes First throw.
    /// </summary>
    static void Widen(JsonObject doc, string tanker, float width)
    {
        var t = doc["tankers"]!.AsArray().First(n => n!["name"]!.GetValue<string>() == tanker)!;
        t["model"]!["parts"]![0]!["size"]![0] = width;
        t["model"]!["parts"]![0]!["size"]![1] = width;
    }

    static JsonObject Tuning(JsonObject doc, int index) => V(doc, index)["tuning"]!.AsObject();

    /// <summary>
    /// A coordinate left null keeps its value, and the sideways one at index 0 is not touched.
    /// </summary>
    static void Hitch(JsonObject doc, int index, float? y = null, float? z = null)
    {
        var hitch = V(doc, index)["hitch"]!.AsArray();
        hitch[1] = y ?? hitch[1]!.GetValue<float>();
        hitch[2] = z ?? hitch[2]!.GetValue<float>();
    }

    static void RemoveLamps(JsonObject doc, int index, string lamp)
    {
        // Only the lamp field goes and the part itself stays, so the array being walked does not
        // change and later indexes still hold.
        foreach (var part in V(doc, index)["model"]!["parts"]!.AsArray())
        {
            if (part!["lamp"]?.GetValue<string>() == lamp)
            {
                part.AsObject().Remove("lamp");
            }
        }
    }
}

internal static class JsonObjectExtensions
{
    /// <summary>
    /// Lets an edit sit inside an expression, as the fault tables need. It returns the same object
    /// it changed, not a copy, so clone first if the source must stay as it is.
    /// </summary>
    public static JsonObject Also(this JsonObject obj, Action<JsonObject> change)
    {
        change(obj);
        return obj;
    }
}
