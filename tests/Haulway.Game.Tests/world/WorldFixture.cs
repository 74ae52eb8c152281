using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.World;

/// <summary>The shipped content, loaded once for every world test.</summary>
internal static class ShippedContent
{
    static readonly Lazy<(LevelCatalog Levels, VehicleCatalog Vehicles)> Loaded = new(() =>
    {
        var root = ContentPaths.FindContentRoot();
        return (LevelCatalog.Load(root), VehicleCatalog.Load(root));
    });

    public static LevelCatalog Levels => Loaded.Value.Levels;

    public static VehicleCatalog Vehicles => Loaded.Value.Vehicles;

    /// <summary>Level numbers 1 to 12, for tables of cases.</summary>
    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        for (var i = 1; i <= 12; i++)
        {
            data.Add(i);
        }

        return data;
    }

    /// <summary>Garage indexes 0 to 9, for tables of cases.</summary>
    public static TheoryData<int> VehicleIndexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < 10; i++)
        {
            data.Add(i);
        }

        return data;
    }
}

/// <summary>
/// A headless game host stepping frames of 1/60 s as the headless run does, with builders for a level, a vehicle at the
/// level's start and the trailer at its trailer point, placed as the level controller places them.
/// </summary>
internal sealed class WorldFixture : IDisposable
{
    readonly GameHost game = new();

    public WorldFixture()
    {
        PlayerDrivingInput.Shared.Reset();
        VehicleSettings.ResetForTests();
        DrivingInputSystem.Backend = EngineDrivingInput.Instance;
    }

    public HeadlessHost Host => game.Host;

    public GameObject? Level { get; private set; }

    public GameObject? Vehicle { get; private set; }

    public GameObject? Trailer { get; private set; }

    public VehicleController Controller => Vehicle!.GetComponent<VehicleController>()!;

    public TrailerHitch Hitch => Vehicle!.GetComponent<TrailerHitch>()!;

    public GameObject SpawnLevel(LevelData level, LevelBuildOptions? options = null)
    {
        Level = EngineObject.Instantiate(LevelTemplates.Create(level, options));
        return Level;
    }

    /// <summary>The vehicle at the level's start point and the tanker sized for it at the level's trailer point.</summary>
    public void SpawnRig(int vehicleIndex, bool withTrailer = true)
    {
        var handler = Level!.GetComponent<LevelHandler>()!;
        var start = handler.startingPosition!;
        var vehicle = ShippedContent.Vehicles[vehicleIndex];
        Vehicle = EngineObject.Instantiate(VehicleTemplates.Create(vehicle), start.Position, start.Rotation);
        if (withTrailer)
        {
            var point = handler.trailerPosition!;
            Trailer = EngineObject.Instantiate(VehicleTemplates.CreateTrailer(vehicle.Tanker ?? ShippedContent.Vehicles.Trailer), point.Position, point.Rotation);
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public static Quaternion Yaw(float degrees) => EulerMath.FromEuler(0f, degrees, 0f);

    public void Dispose()
    {
        game.Dispose();
        PlayerDrivingInput.Shared.Reset();
        VehicleSettings.ResetForTests();
    }
}
