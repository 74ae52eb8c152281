using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.Scenes;

/// <summary>
/// The content the scene builders draw from (the levels and the garage's vehicles), loaded from the
/// content folder once per process. Content that cannot be loaded is logged as an error once and
/// reads as null, so a scene can still be built around it.
/// </summary>
public static class SceneContent
{
    static readonly object Gate = new();
    static LevelCatalog? levels;
    static VehicleCatalog? vehicles;
    static bool levelsTried;
    static bool vehiclesTried;

    public static LevelCatalog? Levels
    {
        get
        {
            lock (Gate)
            {
                if (!levelsTried)
                {
                    levelsTried = true;
                    levels = TryLoad(static root => LevelCatalog.Load(root), "levels");
                }

                return levels;
            }
        }
    }

    public static VehicleCatalog? Vehicles
    {
        get
        {
            lock (Gate)
            {
                if (!vehiclesTried)
                {
                    vehiclesTried = true;
                    vehicles = TryLoad(static root => VehicleCatalog.Load(root), "vehicles");
                }

                return vehicles;
            }
        }
    }

    static T? TryLoad<T>(Func<string, T> load, string what) where T : class
    {
        try
        {
            return load(ContentPaths.FindContentRoot());
        }
        catch (ContentException e)
        {
            Debug.LogError($"cannot load the {what}: {e.Message}");
            return null;
        }
    }
}
