using Haulway.Game.Content;

namespace Haulway.Game.Scenes.Gameplay;

/// <summary>
/// The levels and vehicles of the content folder, loaded once for the run: every gameplay scene load
/// builds its templates from these records. A malformed file fails the first load with a message naming
/// the file and the field.
/// </summary>
public static class GameContent
{
    static readonly object Gate = new();
    static (string Root, LevelCatalog Levels, VehicleCatalog Vehicles)? loaded;

    public static LevelCatalog Levels => Load().Levels;

    public static VehicleCatalog Vehicles => Load().Vehicles;

    static (string Root, LevelCatalog Levels, VehicleCatalog Vehicles) Load()
    {
        lock (Gate)
        {
            if (loaded is { } ready)
            {
                return ready;
            }

            var root = ContentPaths.FindContentRoot();
            var result = (root, LevelCatalog.Load(root), VehicleCatalog.Load(root));
            loaded = result;
            return result;
        }
    }
}
