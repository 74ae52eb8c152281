/*
 * Turns a folder of numbered JSON level files into checked LevelData records in play order. Load
 * calls LoadEach, which gives each level number a slot and hands the file's text to ParseLevel;
 * RequireAll then insists that no slot has a problem. The Read helpers each take one JSON node,
 * refuse fields they do not know, and throw an error that names the node, which LoadEach catches
 * file by file. ParseLevel samples the roads before it calls CheckPlacement, because the placement
 * checks measure against those samples.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Haulway.Game.Content;

/// <summary>
/// The levels of content/levels/, level01.json, level02.json, ... in play order (index = "SelectedLevel").
/// Loading checks every field and that the route, start and trailer points lie on the roads and the goal
/// holds the route's end; anything wrong throws a <see cref="ContentException"/> naming the file and field.
/// </summary>
public sealed partial class LevelCatalog
{
    /// <summary>
    /// Private, so code outside the class gets a catalog through Load, where a problem in any file
    /// stops the catalog from being made.
    /// </summary>
    LevelCatalog(IReadOnlyList<LevelData> levels) => Levels = levels;

    public IReadOnlyList<LevelData> Levels { get; }

    public int Count => Levels.Count;

    /// <summary>The catalog as slots that all hold their record.</summary>
    public ContentSlots<LevelData> AsSlots() => new(Levels, new ContentException?[Levels.Count], []);

    /// <summary>
    /// The index counts from 0 while level numbers count from 1, so index 0 is level01.
    /// </summary>
    public LevelData this[int index] => Levels[index];

    /// <summary>Loads every level file of <paramref name="contentRoot"/>/levels; throws the first problem of any.</summary>
    public static LevelCatalog Load(string contentRoot) => new(LoadEach(contentRoot).RequireAll());

    /// <summary>
    /// Loads each level file of <paramref name="contentRoot"/>/levels on its own: a missing or damaged file
    /// leaves its slot empty with the problem (file and field) and the others load. Levels are numbered from
    /// level01 up to the highest file found; a gap is a missing file.
    /// </summary>
    public static ContentSlots<LevelData> LoadEach(string contentRoot)
    {
        var folder = ContentPaths.LevelsFolder(contentRoot);
        var folderName = ContentPaths.DisplayName(contentRoot, folder);
        // A missing folder is returned as a problem, not thrown. There is no slot to attach it to,
        // so it goes in the third list and the other two stay empty.
        if (!Directory.Exists(folder))
        {
            return new ContentSlots<LevelData>([], [], [new ContentException(folderName, null, "folder not found")]);
        }

        // The order in which a folder lists its files is not guaranteed, and level01.json and
        // level001.json both give 1. The set drops such repeats and supplies the highest number
        // for the loop below.
        var numbers = new SortedSet<int>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            var match = LevelFilePattern().Match(Path.GetFileName(file));
            if (match.Success)
            {
                // The pattern lets through three digits at most, so the parse cannot overflow.
                numbers.Add(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        // Without this return, Max of an empty set would be 0, the loop would not run, and an
        // empty folder would come back with no problem reported.
        if (numbers.Count == 0)
        {
            return new ContentSlots<LevelData>([], [], [new ContentException(folderName, null, $"no level files ({ContentPaths.LevelFileName(1)}, {ContentPaths.LevelFileName(2)}, ...)")]);
        }

        var levels = new List<LevelData?>();
        var problems = new List<ContentException?>();
        // Counts through every number up to the highest, not just those found, so a gap keeps its
        // slot. With level01 and level03 present the result has three slots, the second null with
        // a "file not found" problem.
        for (var number = 1; number <= numbers.Max; number++)
        {
            var file = Path.Combine(folder, ContentPaths.LevelFileName(number));
            var name = ContentPaths.DisplayName(contentRoot, file);
            try
            {
                // Thrown inside the try on purpose, so that a gap is recorded by the same catch as
                // a damaged file.
                if (!numbers.Contains(number))
                {
                    throw new ContentException(name, null, "file not found (levels are numbered from level01 without gaps)");
                }

                // When reading or parsing throws, neither Add here has run. The catch adds one
                // entry to each list instead, so both stay the same length and slot number - 1
                // belongs to the same level in each.
                levels.Add(ParseLevel(ContentPaths.ReadText(contentRoot, file), name, number));
                problems.Add(null);
            }
            catch (Exception e) when (ContentException.From(e, name) is { } problem)
            {
                levels.Add(null);
                problems.Add(problem);
            }
        }

        return new ContentSlots<LevelData>(levels, problems, []);
    }

    /// <summary>Reads and checks one level file's text; <paramref name="file"/> is the name used in messages.</summary>
    public static LevelData ParseLevel(string json, string file, int number)
    {
        var root = ContentJson.Parse(json, file, out var document);
        // The document stays open until the end because CheckPlacement still looks up nodes to say
        // where a problem lies.
        using (document)
        {
            root.AllowOnly("name", "ground", "roads", "start", "trailer", "goal", "failureZones", "coins", "props", "route", "countdown", "medals");
            CheckObjectCount(root);
            var roadsNode = root.Field("roads");
            // The limit is tested before List, so a file with too many roads is refused before the
            // first road is read.
            roadsNode.CountAtMost(ContentLimits.MaxRoads, "ContentLimits.MaxRoads");
            var roads = NonEmpty(roadsNode).List(ReadRoad);
            CheckDistinctNames(roadsNode, roads);

            var routeNode = root.Field("route");
            // CountAtMost hands back the count, so one call checks both limits. The lower one
            // gives the route at least one stretch, and CheckPlacement can take its last point
            // without testing for an empty list.
            if (routeNode.CountAtMost(ContentLimits.MaxRoutePoints, "ContentLimits.MaxRoutePoints") < 2)
            {
                throw routeNode.Error("expected at least 2 points");
            }

            var countdownNode = root.OptionalField("countdown");
            // Arguments are evaluated in order, so a file with several bad fields reports the
            // first in this sequence. Absent optional lists become empty lists, while an absent
            // countdown stays null.
            var level = new LevelData(
                number,
                file,
                root.OptionalField("name")?.Text() ?? $"Level {number}",
                ReadGround(root.Field("ground")),
                roads,
                ReadPose(root.Field("start")),
                ReadPose(root.Field("trailer")),
                ReadBox(root.Field("goal")),
                root.OptionalField("failureZones")?.List(ReadBox) ?? [],
                root.OptionalField("coins")?.List(ReadCoin) ?? [],
                root.OptionalField("props")?.List(ReadProp) ?? [],
                routeNode.List(static n => n.Vec3()),
                countdownNode?.Positive())
            {
                // Has to be set before CheckPlacement, which reaches NearestRoadPoint and reads
                // RoadPaths[0]. NonEmpty above guarantees that this first path exists.
                RoadPaths = roads.ConvertAll(RoadGeometry.Sample),
                Medals = root.OptionalField("medals") is { } medals ? ReadMedals(medals) : null,
            };

            // Runs last because it compares finished fields with one another: the route, start and
            // trailer with the roads, and the goal with the route's end.
            CheckPlacement(root, level);
            return level;
        }
    }

    /// <summary>
    /// Needs two or three digits and the whole name, so level1.json or level01-old.json is passed
    /// over without a problem being reported.
    /// </summary>
    [GeneratedRegex(@"^level(\d{2,3})\.json$")]
    private static partial Regex LevelFilePattern();

    // Seconds for gold, silver and bronze, each slower than the one before.
    static MedalTimes ReadMedals(ContentNode node)
    {
        node.AllowOnly("gold", "silver", "bronze");
        var gold = node.Field("gold").Positive();
        var silver = node.Field("silver").Positive();
        var bronze = node.Field("bronze").Positive();
        // Equal times are refused as well: gold 60 with silver 60 throws at the silver field.
        if (silver <= gold)
        {
            throw node.Field("silver").Error($"must be more than gold ({gold})");
        }

        if (bronze <= silver)
        {
            throw node.Field("bronze").Error($"must be more than silver ({silver})");
        }

        return new MedalTimes(gold, silver, bronze);
    }

    /// <summary>
    /// Gives back the node it was given, so the check can stand in front of a read in one
    /// expression.
    /// </summary>
    static ContentNode NonEmpty(ContentNode list)
    {
        if (list.Count == 0)
        {
            throw list.Error("must not be empty");
        }

        return list;
    }

    // Props, coins, failure zones and water areas together, counted before any is read.
    static void CheckObjectCount(ContentNode root)
    {
        var count = 0;
        // A list that is absent is null here and adds 0. Water sits one level deeper, inside
        // ground, so both steps are optional.
        foreach (var list in new[] { root.OptionalField("props"), root.OptionalField("coins"), root.OptionalField("failureZones"), root.OptionalField("ground")?.OptionalField("water") })
        {
            count += list?.Count ?? 0;
        }

        if (count > ContentLimits.MaxObjectsPerLevel)
        {
            // The total spans several lists, so the error names no single field.
            throw new ContentException(root.File, null, $"{count} props, coins, failure zones and water areas; a level may place at most {ContentLimits.MaxObjectsPerLevel} (ContentLimits.MaxObjectsPerLevel)");
        }
    }

    static void CheckDistinctNames(ContentNode roadsNode, List<RoadData> roads)
    {
        for (var i = 0; i < roads.Count; i++)
        {
            // Compares only with earlier roads, so each pair is tested once and the error falls on
            // the later road. Case is ignored: "Main" and "main" clash.
            for (var j = 0; j < i; j++)
            {
                if (string.Equals(roads[i].Name, roads[j].Name, StringComparison.OrdinalIgnoreCase))
                {
                    throw roadsNode.Item(i).Field("name").Error($"\"{roads[i].Name}\" is already the name of roads[{j}]");
                }
            }
        }
    }

    static GroundData ReadGround(ContentNode node)
    {
        node.AllowOnly("center", "size", "colour", "water", "relief");
        var size = node.Field("size");
        // X and Y of these two-part values are world x and z, in sizes and centres alike.
        var s = size.Vec2();
        if (s.X <= 0f || s.Y <= 0f)
        {
            throw size.Error("every size must be greater than 0");
        }

        var center = node.OptionalField("center")?.Vec2() ?? Vector2.Zero;
        return new GroundData(
            center,
            s,
            node.Field("colour").Colour(),
            node.OptionalField("water")?.List(static w =>
            {
                w.AllowOnly("center", "size");
                var sizeNode = w.Field("size");
                var ws = sizeNode.Vec2();
                if (ws.X <= 0f || ws.Y <= 0f)
                {
                    throw sizeNode.Error("every size must be greater than 0");
                }

                return new WaterArea(w.Field("center").Vec2(), ws);
            }) ?? [])
        {
            // Relief needs the ground's centre and size for its bounds check, so both are read
            // before it.
            Relief = node.OptionalField("relief") is { } relief ? ReadRelief(relief, center, s) : null,
        };
    }

    /// <summary>The most heights a relief grid may hold, and how far it may rise or fall, in metres.</summary>
    const int MaxReliefPoints = 250_000;

    const float MaxReliefHeight = 30f;

    /// <summary>
    /// "relief": { "origin": [x, z], "cell": metres, "heights": [[...], ...] }, one row of heights per
    /// grid line along +z, each row running along +x. The grid lies on the ground and its outer points
    /// are 0, so the relief meets the flat ground round it.
    /// </summary>
    static GroundRelief ReadRelief(ContentNode node, Vector2 groundCenter, Vector2 groundSize)
    {
        node.AllowOnly("origin", "cell", "heights");
        var origin = node.Field("origin").Vec2();
        var cell = node.Field("cell").InRange(0.5f, 100f);
        var rowsNode = node.Field("heights");
        var rows = rowsNode.Count;
        // The first row sets the column count for the whole grid. With no rows, Item(0) is not
        // touched and the count is 0.
        var columns = rows > 0 ? rowsNode.Item(0).Count : 0;
        // The outer ring must be 0, so 3 x 3 is the smallest grid with a free height: the one in
        // the middle.
        if (rows < 3 || columns < 3)
        {
            throw rowsNode.Error($"needs at least 3 rows of at least 3 heights, got {rows} x {columns}");
        }

        // Multiplied as long, because 50,000 x 50,000 would overflow an int and could slip under
        // the limit. The test comes before the array below is allocated.
        if ((long)rows * columns > MaxReliefPoints)
        {
            throw rowsNode.Error($"{rows} x {columns} heights, more than {MaxReliefPoints}");
        }

        var heights = new float[rows * columns];
        for (var r = 0; r < rows; r++)
        {
            var row = rowsNode.Item(r);
            // A row of another length would put the heights after it at the wrong index in the
            // flat array.
            if (row.Count != columns)
            {
                throw row.Error($"has {row.Count} heights where the first row has {columns}");
            }

            for (var c = 0; c < columns; c++)
            {
                var h = row.Item(c).InRange(-MaxReliefHeight, MaxReliefHeight);
                var outer = r == 0 || c == 0 || r == rows - 1 || c == columns - 1;
                if (outer && h != 0f)
                {
                    throw row.Item(c).Error("is on the grid's edge and must be 0, so the relief meets the flat ground");
                }

                // Rows lie one after another: with 4 columns, row 2, column 1 is stored at index
                // 9.
                heights[(r * columns) + c] = h;
            }
        }

        var relief = new GroundRelief(origin, cell, columns, rows, heights);
        // The ground's corners: centre (0, 0) and size (200, 100) give (-100, -50) and (100, 50).
        // A grid that just touches the edge passes.
        var min = groundCenter - (groundSize / 2f);
        var max = groundCenter + (groundSize / 2f);
        if (origin.X < min.X || origin.Y < min.Y || relief.End.X > max.X || relief.End.Y > max.Y)
        {
            throw node.Error($"reaches past the ground: the grid runs from ({ContentNodeChecks.Format(origin.X)}, {ContentNodeChecks.Format(origin.Y)}) to ({ContentNodeChecks.Format(relief.End.X)}, {ContentNodeChecks.Format(relief.End.Y)})");
        }

        return relief;
    }

    static RoadData ReadRoad(ContentNode node)
    {
        node.AllowOnly("name", "width", "start", "pieces", "colour");
        var width = node.Field("width").PositiveAtMost(ContentLimits.MaxPieceSize, "ContentLimits.MaxPieceSize");
        var piecesNode = NonEmpty(node.Field("pieces"));
        piecesNode.CountAtMost(ContentLimits.MaxPiecesPerRoad, "ContentLimits.MaxPiecesPerRoad");
        var pieces = new List<RoadPiece>(piecesNode.Count);
        // The width in force where the next piece starts. For a road 8 wide whose second piece
        // sets 6, the first two pieces start at 8 and the third at 6.
        var currentWidth = width;
        for (var i = 0; i < piecesNode.Count; i++)
        {
            var piece = ReadPiece(piecesNode.Item(i), currentWidth);
            currentWidth = piece.Width ?? currentWidth;
            pieces.Add(piece);
        }

        return new RoadData(node.Field("name").Text(), width, ReadPose(node.Field("start")), pieces, node.OptionalField("colour")?.Colour());
    }

    static RoadPiece ReadPiece(ContentNode node, float widthBefore)
    {
        var kind = node.Field("kind").Word(
            ("straight", RoadPieceKind.Straight),
            ("curve", RoadPieceKind.Curve),
            ("ramp", RoadPieceKind.Ramp),
            ("bridge", RoadPieceKind.Bridge));
        var width = node.OptionalField("width")?.PositiveAtMost(ContentLimits.MaxPieceSize, "ContentLimits.MaxPieceSize");
        var rise = node.OptionalField("rise")?.Number() ?? 0f;
        // Reads as barriers ?? (kind is Bridge): a value in the file wins, even false on a bridge,
        // and only an absent one falls back to the kind.
        var barriers = node.OptionalField("barriers")?.Bool() ?? kind == RoadPieceKind.Bridge;
        if (kind == RoadPieceKind.Curve)
        {
            // The allowed fields depend on the kind, so this check waits until the kind is known.
            // A curve may not carry a length, nor the other kinds a radius or angle.
            node.AllowOnly("kind", "radius", "angle", "rise", "width", "barriers");
            var radiusNode = node.Field("radius");
            var radius = radiusNode.PositiveAtMost(ContentLimits.MaxPieceSize, "ContentLimits.MaxPieceSize");
            var angleNode = node.Field("angle");
            var angle = angleNode.InRange(-360f, 360f);
            if (angle == 0f)
            {
                throw angleNode.Error("must not be 0 (use a straight)");
            }

            // The width changes linearly along the piece, so its widest point is at one of the
            // ends. A curve going from 8 to 10 needs a radius of at least 10 / 2 + 1 = 6.
            var widest = MathF.Max(widthBefore, width ?? widthBefore);
            if (radius < (widest / 2f) + 1f)
            {
                throw radiusNode.Error($"must be at least half the road width plus 1 m ({ContentNodeChecks.Format((widest / 2f) + 1f)}) so the inner edge does not fold over");
            }

            // Length is stored as 0 for a curve; its real length follows from radius and angle.
            return new RoadPiece(kind, 0f, radius, angle, rise, width, barriers);
        }

        node.AllowOnly("kind", "length", "rise", "width", "barriers");
        var length = node.Field("length").PositiveAtMost(ContentLimits.MaxPieceSize, "ContentLimits.MaxPieceSize");
        // An absent rise was read as 0, so a ramp without one is caught here too. There may be no
        // node to raise the error from, so the path is put together by hand.
        if (kind == RoadPieceKind.Ramp && rise == 0f)
        {
            throw new ContentException(node.File, node.Path + ".rise", "a ramp must rise or fall (give a rise other than 0)");
        }

        return new RoadPiece(kind, length, 0f, 0f, rise, width, barriers);
    }

    /// <summary>
    /// Serves road starts as well as the start and trailer poses; an absent heading means 0
    /// degrees.
    /// </summary>
    static Pose ReadPose(ContentNode node)
    {
        node.AllowOnly("position", "heading");
        return new Pose(node.Field("position").Vec3(), node.OptionalField("heading")?.Number() ?? 0f);
    }

    static TriggerBox ReadBox(ContentNode node)
    {
        node.AllowOnly("center", "size", "yaw");
        return new TriggerBox(node.Field("center").Vec3(), node.Field("size").PositiveSize(), node.OptionalField("yaw")?.Number() ?? 0f);
    }

    static CoinData ReadCoin(ContentNode node)
    {
        node.AllowOnly("position");
        return new CoinData(node.Field("position").Vec3());
    }

    static LevelProp ReadProp(ContentNode node)
    {
        // The type word is read first because it decides which other fields the prop may have.
        // Each case below checks its own list.
        var kind = node.Field("type").Word(
            ("tree", PropKind.Tree),
            ("building", PropKind.Building),
            ("streetLight", PropKind.StreetLight),
            ("arrowSign", PropKind.ArrowSign),
            ("checkpoint", PropKind.Checkpoint),
            ("movingPlatform", PropKind.MovingPlatform),
            ("spinner", PropKind.Spinner),
            ("springPad", PropKind.SpringPad));
        var position = node.Field("position").Vec3();
        var heading = node.OptionalField("heading")?.Number() ?? 0f;
        switch (kind)
        {
            case PropKind.Tree:
                node.AllowOnly("type", "position", "heading", "height", "style");
                return new TreeProp(position, heading, node.Field("height").Positive(),
                    node.OptionalField("style")?.Word(("pine", TreeStyle.Pine), ("round", TreeStyle.Round)) ?? TreeStyle.Pine);
            case PropKind.Building:
                node.AllowOnly("type", "position", "heading", "size", "colour");
                return new BuildingProp(position, heading, node.Field("size").PositiveSize(), node.Field("colour").Colour());
            case PropKind.StreetLight:
                node.AllowOnly("type", "position", "heading", "height");
                return new StreetLightProp(position, heading, node.OptionalField("height")?.Positive() ?? 7f);
            case PropKind.ArrowSign:
                node.AllowOnly("type", "position", "heading", "turn");
                return new ArrowSignProp(position, heading, node.Field("turn").Word(("left", TurnDirection.Left), ("right", TurnDirection.Right)));
            case PropKind.Checkpoint:
                node.AllowOnly("type", "position", "heading");
                return new CheckpointProp(position, heading);
            case PropKind.MovingPlatform:
                node.AllowOnly("type", "position", "heading", "size", "axis", "distance", "speed");
                return new MovingPlatformProp(
                    position,
                    heading,
                    node.Field("size").PositiveSize(),
                    node.Field("axis").Word(("x", MoveAxis.X), ("y", MoveAxis.Y), ("z", MoveAxis.Z)),
                    node.Field("distance").InRange(0f, 1000f),
                    node.OptionalField("speed")?.Positive() ?? 1f);
            case PropKind.Spinner:
                {
                    node.AllowOnly("type", "position", "heading", "size", "direct", "speed");
                    var directNode = node.Field("direct");
                    var direct = directNode.Vec3();
                    // A zero direct would make speed × direct zero, and the bar would never turn.
                    if (direct == Vector3.Zero)
                    {
                        throw directNode.Error("must not be (0, 0, 0)");
                    }

                    return new SpinnerProp(position, heading, node.Field("size").PositiveSize(), direct, node.Field("speed").Number());
                }

            // Takes the one remaining kind, SpringPad. A word added to the table above without a
            // case of its own would land here and be read as a spring pad.
            default:
                node.AllowOnly("type", "position", "heading", "size", "delay", "repeatTime");
                return new SpringPadProp(
                    position,
                    heading,
                    node.Field("size").PositiveSize(),
                    node.Field("delay").InRange(0f, 3600f),
                    node.Field("repeatTime").InRange(0f, 3600f));
        }
    }
}
