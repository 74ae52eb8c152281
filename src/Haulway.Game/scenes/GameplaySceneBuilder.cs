using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Menus;
using Haulway.Game.World;
using Haulway.Packages.Timeline;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Scenes;

/// <summary>
/// The gameplay scenes "Game_Scene" (day) and "GamePlayNight" (night): the same level controller, HUD,
/// cutscene and templates of the twelve levels and ten vehicles, under a bright sky or a dark one with
/// street lights and headlights. Beneath the levels lies a wide plain, the ground seen past a level's edge.
/// </summary>
public static class GameplaySceneBuilder
{
    /// <summary>Length of the completion cutscene, seconds.</summary>
    public const float CutsceneSeconds = 4.5f;

    public static void BuildDay(Scene scene) => Build(scene, night: false);

    public static void BuildNight(Scene scene) => Build(scene, night: true);

    static void Build(Scene scene, bool night)
    {
        var levels = SceneContent.Levels;
        var vehicles = SceneContent.Vehicles;

        var look = scene.GetService<RenderSettings>();
        if (night)
        {
            look.ApplyNight();
        }
        else
        {
            look.ApplyDay();
        }

        var sky = new GameObject(night ? "Moon" : "Sun");
        sky.Transform.Rotation = EulerMath.FromEuler(night ? -35f : -48f, night ? 140f : 35f, 0f);
        var light = sky.AddComponent<Light>();
        light.Color = night ? new Color(0.55f, 0.65f, 0.95f) : new Color(1f, 0.96f, 0.88f);
        light.Intensity = night ? 0.35f : 1.15f;
        look.Sun = light;

        // The plain lies under the deepest hollow of any level, so it never covers a hollow's floor.
        var lowest = 0f;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i]?.Ground.Relief is { } relief)
            {
                lowest = MathF.Min(lowest, relief.Lowest);
            }
        }

        var plain = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "Plain", night ? new Color(0.12f, 0.15f, 0.12f) : new Color(0.46f, 0.58f, 0.36f),
            new Vector3(0f, lowest - 0.56f, 0f), new Vector3(3000f, 1f, 3000f));
        plain.GetComponent<MeshRenderer>()!.Static = true;
        plain.AddComponent<BoxCollider>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 8f, 20f);
        var mainCamera = cameraObject.AddComponent<Camera>();
        mainCamera.FarClipPlane = night ? 320f : 600f;
        var chase = cameraObject.AddComponent<VehicleCamera>();

        var counterObject = new GameObject("CoinManager");
        var counter = counterObject.AddComponent<CoinManagerScript>();
        counter.audioSource = counterObject.AddComponent<AudioSource>();
        counter.coinSound = GameSounds.Effect(SoundType.CoinPickup);

        // The game's music and effects; the music starts by itself in the day scene only.
        SoundManager.Create();

        // Frame time and rate for testers, shown and hidden with F3.
        FrameTimeOverlay.Create();

        var controller = new GameObject("GamePlayhandler").AddComponent<GamePlayhandler>();
        controller.cam = chase;
        controller.maincam = mainCamera;
        // Each vehicle in the paint and rim the player saved for it in the garage; the vehicle of a run
        // to replay in the look it was driven in.
        var replay = ReplayRequest.Pending;
        var templates = GameplayTemplates.Create(levels, vehicles, SceneContent.Trailer, night, Decorate, vehicleLook:
            (VehicleData data, int index, out Action<GameObject> fit) => replay != null && replay.Vehicle == index
                ? VehicleLook.ForRun(data, replay.Rim, replay.Paint, out fit)
                : VehicleLook.ForRoad(data, index, out fit));
        controller.levelPrefeb = templates.Levels;
        var timeLimits = new float[levels.Count];
        var medals = new MedalTimes?[levels.Count];
        var routes = new Vector3[levels.Count][];
        for (var i = 0; i < levels.Count; i++)
        {
            timeLimits[i] = levels[i]?.CountdownSeconds ?? 0f;
            medals[i] = levels[i]?.Medals;
            routes[i] = levels[i]?.Route.ToArray() ?? [];
        }

        controller.levelTimeLimits = timeLimits;
        controller.levelMedals = medals;
        controller.vehicleModels = templates.Vehicles;
        controller.trailerModel = templates.Trailer;
        controller.trailerModels = templates.Trailers;

        GameplayHud.Build(controller, counter, night, routes);
        BuildCutscene(controller, night);
        BuildParticles(controller);
        controller.GameObject.AddComponent<GameplayKeys>().controller = controller;
    }

    /// <summary>What every vehicle of the gameplay scenes carries besides what its template gives it: the level monitor and the coin collector.</summary>
    static void Decorate(GameObject root)
    {
        root.Tag = ContentTags.Player;
        root.AddComponent<PlayerTruckManager>();
        root.AddComponent<CoinScript>();
    }

    static void BuildCutscene(GamePlayhandler controller, bool night)
    {
        const string rigName = "Rig";
        const string cameraName = "Cutscene Camera";
        var stage = new GameObject("Cutscene");
        var rig = new GameObject(rigName, stage.Transform);
        var cameraObject = new GameObject(cameraName, stage.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 10f;
        camera.FieldOfView = 50f;
        camera.FarClipPlane = night ? 320f : 600f;
        cameraObject.SetActive(false);

        var cutscene = stage.AddComponent<CompletionCutscene>();
        cutscene.rig = rig.Transform;
        var director = stage.AddComponent<PlayableDirector>();
        director.Asset = CompletionCutscene.Timeline(CutsceneSeconds, rigName, cameraName);
        cutscene.director = director;
        stage.SetActive(false);

        controller.cutScenesObj = stage;
        controller.cutScenesCam = cameraObject;
        controller.cutScenesTimeline = director.Asset;
    }

    static void BuildParticles(GamePlayhandler controller)
    {
        var o = new GameObject("Level Complete Particles");
        o.AddComponent<PlaceAtPlayer>().offset = new Vector3(0f, 8f, 0f);
        var confetti = o.AddComponent<ParticleSystem>();
        confetti.Loop = true;
        confetti.Duration = 1.2f;
        confetti.BurstCount = 160;
        confetti.EmissionRate = 60f;
        confetti.MaxParticles = 500;
        confetti.Shape = ParticleShape.Sphere;
        confetti.ShapeRadius = 3f;
        confetti.StartSpeedMin = 4f;
        confetti.StartSpeedMax = 11f;
        confetti.StartLifetimeMin = 1.6f;
        confetti.StartLifetimeMax = 2.8f;
        confetti.StartSizeMin = 0.25f;
        confetti.StartSizeMax = 0.5f;
        confetti.GravityModifier = 0.35f;
        confetti.StartColor = new Color(1f, 0.82f, 0.25f);
        confetti.EndColor = new Color(1f, 0.35f, 0.45f, 0f);
        o.SetActive(false);
        controller.levelCompleteParticles = o;
    }
}
