using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>The templates a gameplay scene's level controller spawns from: the levels, the vehicles in garage order, and the trailer.</summary>
/// <param name="Levels">One per level, index = "SelectedLevel"; empty for a level whose content could not be loaded.</param>
/// <param name="Vehicles">One per garage vehicle, index = "SelectedVehicle"; empty for a vehicle whose content could not be loaded.</param>
/// <param name="Trailer">The full semi-trailer, or null when its content could not be loaded (levels are then driven without one).</param>
/// <param name="Trailers">One per garage vehicle: the tanker sized for it (vehicles of a class share one template), else <paramref name="Trailer"/>.</param>
public sealed record GameplayTemplates(ObjectTemplate?[] Levels, ObjectTemplate?[] Vehicles, ObjectTemplate? Trailer, ObjectTemplate?[] Trailers)
{
    /// <summary>
    /// The templates of the content for a day or a night scene: at night the street lamps and the rigs'
    /// lamps are lit. <paramref name="decorateVehicle"/> adds the game's own components to every vehicle
    /// as it is built; <paramref name="levelOptions"/> (when given) replaces the level options, its
    /// lighting included; <paramref name="vehicleLook"/> (when given) builds each vehicle in its look.
    /// </summary>
    public static GameplayTemplates Create(ContentSlots<LevelData> levels, ContentSlots<VehicleData> vehicles, TrailerData? trailer, bool night, Action<GameObject>? decorateVehicle = null, LevelBuildOptions? levelOptions = null, VehicleLookSource? vehicleLook = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(vehicles);
        var options = levelOptions ?? (night ? LevelBuildOptions.Night : LevelBuildOptions.Day);
        var semi = trailer == null ? null : VehicleTemplates.CreateTrailer(trailer, lampsOn: night);
        var tankers = new Dictionary<TrailerData, ObjectTemplate>(ReferenceEqualityComparer.Instance);
        var trailers = new ObjectTemplate?[vehicles.Count];
        for (var i = 0; i < trailers.Length; i++)
        {
            if (vehicles[i]?.Tanker is not { } tanker)
            {
                trailers[i] = semi;
                continue;
            }

            if (!tankers.TryGetValue(tanker, out var template))
            {
                template = ReferenceEquals(tanker, trailer) && semi != null ? semi : VehicleTemplates.CreateTrailer(tanker, lampsOn: night);
                tankers[tanker] = template;
            }

            trailers[i] = template;
        }

        return new GameplayTemplates(
            LevelTemplates.CreateAll(levels, options),
            VehicleTemplates.CreateAll(vehicles, decorateVehicle, lampsOn: night, vehicleLook),
            semi,
            trailers);
    }

    /// <summary><see cref="Create(ContentSlots{LevelData}, ContentSlots{VehicleData}, TrailerData?, bool, Action{GameObject}?, LevelBuildOptions?, VehicleLookSource?)"/> of catalogs that loaded whole.</summary>
    public static GameplayTemplates Create(LevelCatalog levels, VehicleCatalog vehicles, bool night, Action<GameObject>? decorateVehicle = null, LevelBuildOptions? levelOptions = null, VehicleLookSource? vehicleLook = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(vehicles);
        return Create(levels.AsSlots(), vehicles.AsSlots(), vehicles.Trailer, night, decorateVehicle, levelOptions, vehicleLook);
    }
}
