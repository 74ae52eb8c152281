// Writes the game's content files from the vehicle and level plans in this folder:
//   dotnet run --project tools/contentgen [-- REPO_ROOT]
// then checks them with the game's own loader and drivability rules and lists any problem.
using Haulway.Authoring;
using Haulway.Game.Content;

var repo = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRepo(Directory.GetCurrentDirectory());
var content = Path.Combine(repo, ContentPaths.FolderName);
// Comes before the writes because File.WriteAllText does not create folders; it does nothing when
// the folder is already there.
Directory.CreateDirectory(ContentPaths.LevelsFolder(content));
File.WriteAllText(ContentPaths.VehiclesFile(content), JsonText.Write(Vehicles.Build()));

var plans = Levels.All();
// Clears the old level files before writing, so a level that was dropped or renumbered in the
// plans leaves no stale file for the load below to pick up.
foreach (var old in Directory.GetFiles(ContentPaths.LevelsFolder(content), "level*.json"))
{
    File.Delete(old);
}

foreach (var plan in plans)
{
    var file = Path.Combine(ContentPaths.LevelsFolder(content), ContentPaths.LevelFileName(plan.Number));
    File.WriteAllText(file, JsonText.Write(LevelWriter.Build(plan)));
}

// Reads back from disk what was just written, so the rules judge the files as the loader sees them
// and not the plans in memory.
var vehicles = VehicleCatalog.Load(content);
var levels = LevelCatalog.Load(content);
var problems = DrivabilityRules.CheckVehicles(vehicles, ContentPaths.DisplayName(content, ContentPaths.VehiclesFile(content)));
problems.AddRange(DrivabilityRules.CheckLevels(levels, vehicles.Trailer));
foreach (var level in levels.Levels)
{
    // A sorted set lists a kind once however many pieces have it, and in the same order from run
    // to run, so two summaries compare easily.
    var features = new SortedSet<string>();
    foreach (var piece in level.Roads[0].Pieces)
    {
        features.Add(piece.Kind.ToString().ToLowerInvariant());
    }

    var minWidth = float.MaxValue;
    var maxHeight = 0f;
    var minRadius = float.MaxValue;
    foreach (var s in level.RoadPaths[0].Samples)
    {
        minWidth = MathF.Min(minWidth, s.Width);
        maxHeight = MathF.Max(maxHeight, s.Position.Y);
    }

    foreach (var piece in level.Roads[0].Pieces)
    {
        if (piece.Kind == RoadPieceKind.Curve)
        {
            minRadius = MathF.Min(minRadius, piece.Radius);
        }
    }

    var kinds = new SortedDictionary<string, int>();
    foreach (var prop in level.Props)
    {
        // GetValueOrDefault gives 0 for a kind not met yet, so the first prop of a kind counts as
        // 1.
        kinds[prop.Kind.ToString()] = kinds.GetValueOrDefault(prop.Kind.ToString()) + 1;
    }

    Console.WriteLine($"{level.Number,2} {level.Name,-18} route {level.RouteLength,5:0} m  width>={minWidth:0.#}  R>={minRadius:0}  top {maxHeight:0.#} m  " +
        $"countdown {(level.CountdownSeconds?.ToString() ?? "-"),4}  coins {level.Coins.Count,2}  zones {level.FailureZones.Count,2}  [{string.Join(",", features)}]  {string.Join(" ", kinds.Select(k => $"{k.Key}:{k.Value}"))}");
}

foreach (var problem in problems)
{
    Console.WriteLine("PROBLEM " + problem);
}

// A non-zero exit code lets a script notice problems; the files have been written by then either
// way.
return problems.Count == 0 ? 0 : 1;

static string FindRepo(string from)
{
    // Climbs from the starting folder to the drive's root, where Parent is null and the loop ends
    // without a match.
    for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Haulway.sln")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("run inside the repository or pass its root");
}
