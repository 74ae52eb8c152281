using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.Scenes.World;

/// <summary>The templates a gameplay scene's level controller spawns from: the levels, the vehicles in garage order, and the trailer.</summary>
/// <param name="Levels">One per level, index = "SelectedLevel".</param>
/// <param name="Vehicles">One per garage vehicle, index = "SelectedVehicle".</param>
public sealed record GameplayTemplates(ObjectTemplate[] Levels, ObjectTemplate[] Vehicles, ObjectTemplate Trailer)
{
    /// <summary>
    /// The templates of the content for a day or a night scene: at night the street lamps and the rigs'
    /// lamps are lit. <paramref name="decorateVehicle"/> adds the game's own components to every vehicle
    /// as it is built; <paramref name="levelOptions"/> (when given) replaces the level options, its
    /// lighting included; <paramref name="vehicleLook"/> (when given) builds each vehicle in its look.
    /// </summary>
    public static GameplayTemplates Create(LevelCatalog levels, VehicleCatalog vehicles, bool night, Action<GameObject>? decorateVehicle = null, LevelBuildOptions? levelOptions = null, VehicleLookSource? vehicleLook = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(vehicles);
        var options = levelOptions ?? (night ? LevelBuildOptions.Night : LevelBuildOptions.Day);
        return new GameplayTemplates(
            LevelTemplates.CreateAll(levels, options),
            VehicleTemplates.CreateAll(vehicles, decorateVehicle, lampsOn: night, vehicleLook),
            VehicleTemplates.CreateTrailer(vehicles.Trailer, lampsOn: night));
    }
}
