namespace Haulway.Game.Content;

/// <summary>
/// The content the scene builders draw from (the levels, the garage's vehicles and the trailer), loaded
/// from the content folder once per process. Each level and each vehicle is checked on its own: one that
/// cannot be loaded is logged once as an error naming its file and field and leaves its slot empty (shown
/// as unavailable in the menus), and every other one plays. A content folder that cannot be found leaves
/// no slots at all, with the error logged.
/// </summary>
public static class SceneContent
{
    static readonly object Gate = new();
    static Loaded? loaded;

    // The content folder to load from instead of the one found beside the program (tests of damaged content).
    static string? rootOverride;

    sealed record Loaded(ContentSlots<LevelData> Levels, ContentSlots<VehicleData> Vehicles, TrailerData? Trailer);

    public static ContentSlots<LevelData> Levels => Load().Levels;

    public static ContentSlots<VehicleData> Vehicles => Load().Vehicles;

    /// <summary>The trailer, or null when its content could not be loaded.</summary>
    public static TrailerData? Trailer => Load().Trailer;

    /// <summary>What the menu says of the levels and vehicles that could not be loaded; empty when all loaded.</summary>
    public static string ProblemSummary => ContentProblems.Summary(Levels.UnavailableCount, Vehicles.UnavailableCount);

    /// <summary>Loads from <paramref name="root"/> from now on (null: the content folder found beside the program again).</summary>
    internal static void UseRootForTests(string? root)
    {
        lock (Gate)
        {
            rootOverride = root;
            loaded = null;
        }
    }

    static Loaded Load()
    {
        lock (Gate)
        {
            if (loaded != null)
            {
                return loaded;
            }

            ContentSlots<LevelData> levels;
            ContentSlots<VehicleData> vehicles;
            TrailerData? trailer = null;
            try
            {
                var root = rootOverride ?? ContentPaths.FindContentRoot();
                levels = LevelCatalog.LoadEach(root);
                vehicles = VehicleCatalog.LoadEach(root, out trailer);
            }
            catch (ContentException e)
            {
                levels = new ContentSlots<LevelData>([], [], [e]);
                vehicles = new ContentSlots<VehicleData>([], [], []);
            }

            ContentProblems.Log(levels, vehicles);
            loaded = new Loaded(levels, vehicles, trailer);
            return loaded;
        }
    }
}
