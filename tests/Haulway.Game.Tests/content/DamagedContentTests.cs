/*
 * Damages one level, one vehicle, the trailer or the whole vehicles file in a folder that is
 * otherwise good, and checks that LoadEach reports that one problem and keeps the rest. The
 * constructor fills the folder and Dispose removes it; xUnit makes a new instance for each case,
 * so damage doesn't build up. A damaged item keeps its slot in the list, so the later ones keep
 * their index.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Haulway.Game.Content;

namespace Haulway.Game.Tests.Content;

/// <summary>
/// A content folder of three good levels and the fixture vehicles, with one thing broken at a time: the
/// damaged level or vehicle is left out with its file and field named, and every other one still loads.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    readonly TempFolder folder = new();

    public DamagedContentTests()
    {
        // Three levels put the damaged one in the middle, with a good one on each side to show
        // that loading carries on past it.
        for (var n = 1; n <= 3; n++)
        {
            WriteLevel(n, ContentFixtures.Level());
        }

        folder.Write("vehicles.json", ContentFixtures.Vehicles().ToJsonString());
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The two-digit number is part of the name the loader looks for: 2 gives level02.json.
    /// </summary>
    void WriteLevel(int number, JsonObject level) => folder.Write($"levels/level{number:00}.json", level.ToJsonString());

    string LevelPath(int number) => Path.Combine(folder.Path, "levels", $"level{number:00}.json");

    /// <summary>Level 2's file text made from the fixture level (null: no file at all).</summary>
    public static TheoryData<string, Func<JsonObject, string?>, string> DamagedLevels() => new()
    {
        // case | damage | what the problem says after "content/levels/level02.json: "
        { "missing field", Edit(l => l.Remove("goal")), "goal: missing" },
        { "wrong type", Edit(l => l["start"] = "north"), "start: expected an object, got \"north\"" },
        { "NaN", l => l.ToJsonString().Replace("\"heading\":0", "\"heading\":NaN", StringComparison.Ordinal), "not valid JSON" },
        { "Infinity", l => l.ToJsonString().Replace("\"heading\":0", "\"heading\":Infinity", StringComparison.Ordinal), "not valid JSON" },
        { "1e308", Edit(l => l["roads"]![0]!["width"] = JsonNode.Parse("1e308")), "roads[0].width: number out of range" },
        { "a coordinate far out", Edit(l => l["coins"]![0]!["position"] = ContentFixtures.Vec(new Vector3(0f, 1f, 5e6f))), "coins[0].position: 5000000 is beyond 10000 m" },
        { "empty file", _ => "", "not valid JSON at line 1" },
        { "truncated", l => l.ToJsonString()[..200], "not valid JSON" },
        { "zero waypoints", Edit(l => l["route"] = new JsonArray()), "route: expected at least 2 points" },
        { "duplicate road names", Edit(l => l["roads"]!.AsArray().Add(l["roads"]![0]!.DeepClone())), "roads[1].name: \"main\" is already the name of roads[0]" },
        { "missing file", _ => null, "file not found" },
        { "silver faster than gold", Edit(l => l["medals"] = JsonNode.Parse("{\"gold\": 40, \"silver\": 35, \"bronze\": 60}")), "medals.silver: must be more than gold (40)" },
        { "a medal time of 0", Edit(l => l["medals"] = JsonNode.Parse("{\"gold\": 0, \"silver\": 35, \"bronze\": 60}")), "medals.gold:" },
        { "a medal no level has", Edit(l => l["medals"] = JsonNode.Parse("{\"gold\": 30, \"silver\": 35, \"bronze\": 60, \"platinum\": 20}")), "medals.platinum" },
        { "3,000 props", Edit(l => l["props"] = Repeat(l["props"]![0]!, 3000)), "3007 props, coins, failure zones and water areas; a level may place at most 2000 (ContentLimits.MaxObjectsPerLevel)" },
        { "100,000 props", Edit(l => l["props"] = Repeat(l["props"]![0]!, 100_000)), "a content file may hold at most 1048576 bytes (ContentLimits.MaxFileBytes)" },
        { "a route of 5,000 points", Edit(l => l["route"] = Repeat(l["route"]![0]!, 5000)), "route: 5000 items; at most 2000 are allowed (ContentLimits.MaxRoutePoints)" },
        { "a 1,000 km straight", Edit(l => l["roads"]![0]!["pieces"]![0]!["length"] = 1e6), "roads[0].pieces[0].length: 1000000 is more than 2000, the most allowed (ContentLimits.MaxPieceSize)" },
        { "a 2 MB file", l => l.ToJsonString() + new string(' ', 2 * 1024 * 1024), "a content file may hold at most 1048576 bytes (ContentLimits.MaxFileBytes)" },
    };

    /// <summary>
    /// NaN and Infinity are put into the text because the JSON writer refuses to write them. 1e308
    /// fits a double but not a float, whose limit is about 3.4e38. The 3,000 props add up to 3007
    /// with the six coins and one failure zone. 100,000 props pass the byte limit, which is
    /// reported instead of the object count. The 2 MB file only gains trailing spaces, which JSON
    /// allows, so its size alone is at fault. The copied road also lies exactly on the first, yet
    /// the name is what gets reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void A_damaged_level_is_left_out_by_name_and_the_others_load(string damage, Func<JsonObject, string?> breakIt, string says)
    {
        // Deleted first so that a null from the damage function leaves no file at all, while an
        // empty string still writes an empty one.
        File.Delete(LevelPath(2));
        if (breakIt(ContentFixtures.Level()) is { } text)
        {
            folder.Write("levels/level02.json", text);
        }

        var levels = LevelCatalog.LoadEach(folder.Path);

        // Still 3 even when level 2 has no file. Indexes start at 0, so level 2 is index 1.
        Assert.Equal(3, levels.Count);
        Assert.True(levels.IsAvailable(0) && levels.IsAvailable(2), damage);
        Assert.False(levels.IsAvailable(1));
        var problem = Assert.Single(levels.Problems);
        Assert.Same(problem, levels.ProblemOf(1));
        Assert.StartsWith("content/levels/level02.json: ", problem.Message, StringComparison.Ordinal);
        Assert.Contains(says, problem.Message, StringComparison.Ordinal);
        Assert.Equal(1, levels.UnavailableCount);
        // Load reads the same folder strictly: it throws for the problem that LoadEach only
        // records, and with the same text.
        Assert.Equal(problem.Message, Assert.Throws<ContentException>(() => LevelCatalog.Load(folder.Path)).Message);
    }

    /// <summary>Breaks the second vehicle ("Bravo") of the fixture file.</summary>
    public static TheoryData<string, Action<JsonObject>, string> DamagedVehicles() => new()
    {
        // case | damage | what the problem says after "content/vehicles.json: "
        { "missing field", v => v.Remove("tuning"), "vehicles[1].tuning: missing" },
        { "wrong type", v => v["massKg"] = "heavy", "vehicles[1].massKg: expected a whole number, got \"heavy\"" },
        { "negative mass", v => v["massKg"] = -1650, "vehicles[1].massKg: must be at least 1, got -1650" },
        { "1e308", v => v["tuning"]!["suspensionStiffness"] = JsonNode.Parse("1e308"), "vehicles[1].tuning.suspensionStiffness: number out of range" },
        { "zero wheels", v => v["model"]!["wheels"]!["mounts"] = new JsonArray(), "vehicles[1].model.wheels.mounts: expected at least 4 wheels" },
        { "duplicate name", v => v["name"] = "alpha", "vehicles[1].name: \"alpha\" is already the name of vehicles[0]" },
        { "600 parts", v => v["model"]!["parts"] = Repeat(v["model"]!["parts"]![0]!, 600), "vehicles[1].model.parts: 600 items; at most 500 are allowed (ContentLimits.MaxModelParts)" },
    };

    /// <summary>
    /// The cases break vehicles[1] and leave vehicles[0] as the good one. The name "alpha" collides
    /// with "Alpha", which shows that names are compared without regard to case.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedVehicles))]
    public void A_damaged_vehicle_is_left_out_by_name_and_the_others_load(string damage, Action<JsonObject> breakIt, string says)
    {
        var file = ContentFixtures.Vehicles();
        // The node is still attached to the file, so changing it changes the text written next.
        breakIt(file["vehicles"]![1]!.AsObject());
        folder.Write("vehicles.json", file.ToJsonString());

        var vehicles = VehicleCatalog.LoadEach(folder.Path, out var trailer);

        Assert.Equal(2, vehicles.Count);
        // The slot of a damaged vehicle stays in the list, so Alpha is still index 0 and the count
        // is still 2.
        Assert.Equal("Alpha", vehicles[0]?.Name);
        Assert.False(vehicles.IsAvailable(1), damage);
        Assert.NotNull(trailer);
        var problem = Assert.Single(vehicles.Problems);
        // The whole message is compared here, so the expected text in each case must be complete,
        // unlike the level cases, which look for a part.
        Assert.Equal($"content/vehicles.json: {says}", problem.Message);
    }

    public static TheoryData<string, string?, string> DamagedVehicleFiles() => new()
    {
        // the file's text (null: no file) | what the problem says
        { "missing file", null, "content/vehicles.json: file not found" },
        { "truncated", "{\"vehicles\": [", "content/vehicles.json: not valid JSON" },
        { "no vehicles", "{\"vehicles\": [], \"trailer\": {}}", "content/vehicles.json: vehicles: must not be empty" },
    };

    /// <summary>
    /// With the file unreadable or its list empty there are no slots to keep, so the count is 0 and
    /// the trailer is lost too. In the last case the trailer is an empty object as well, but the
    /// empty vehicle list is the only problem reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedVehicleFiles))]
    public void A_vehicles_file_that_cannot_be_read_leaves_no_vehicles_and_says_why(string damage, string? text, string says)
    {
        File.Delete(Path.Combine(folder.Path, "vehicles.json"));
        if (text != null)
        {
            folder.Write("vehicles.json", text);
        }

        var vehicles = VehicleCatalog.LoadEach(folder.Path, out var trailer);

        Assert.Equal(0, vehicles.Count);
        Assert.Null(trailer);
        Assert.StartsWith(says, Assert.Single(vehicles.Problems).Message, StringComparison.Ordinal);
        // The levels are read separately, so a broken vehicles file adds no problem to them.
        Assert.True(LevelCatalog.LoadEach(folder.Path).Problems.Count == 0, damage);
    }

    [Fact]
    public void A_damaged_trailer_leaves_every_vehicle_and_no_trailer()
    {
        var file = ContentFixtures.Vehicles();
        // A mass of 0 is just under the smallest allowed, 1. The trailer has no slot of its own,
        // so its problem is listed among those of the vehicles.
        file["trailer"]!["massKg"] = 0;
        folder.Write("vehicles.json", file.ToJsonString());

        var vehicles = VehicleCatalog.LoadEach(folder.Path, out var trailer);

        Assert.Null(trailer);
        Assert.True(vehicles.IsAvailable(0) && vehicles.IsAvailable(1));
        Assert.Equal("content/vehicles.json: trailer.massKg: must be at least 1, got 0", Assert.Single(vehicles.Problems).Message);
    }

    /// <summary>
    /// A count of 0 drops its half of the sentence, and two zeros give an empty line. Each noun
    /// takes its own plural: 2 and 1 give "2 levels and 1 vehicle".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(1, 0, "1 level could not be loaded")]
    [InlineData(3, 0, "3 levels could not be loaded")]
    [InlineData(0, 1, "1 vehicle could not be loaded")]
    [InlineData(2, 1, "2 levels and 1 vehicle could not be loaded")]
    public void The_menu_line_counts_what_could_not_be_loaded(int levels, int vehicles, string line)
    {
        Assert.Equal(line, ContentProblems.Summary(levels, vehicles));
    }

    /// <summary>
    /// Turns a change to the tree into a function that returns the file's text, so these cases fit
    /// the same table as those that alter the text directly or return null.
    /// </summary>
    static Func<JsonObject, string?> Edit(Action<JsonObject> edit) => level =>
    {
        edit(level);
        return level.ToJsonString();
    };

    /// <summary>
    /// Each entry must be a copy: a JSON node can have only one parent, so adding the item itself
    /// would throw while it still sits in the level.
    /// </summary>
    static JsonArray Repeat(JsonNode item, int count)
    {
        var list = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            list.Add(item.DeepClone());
        }

        return list;
    }
}
