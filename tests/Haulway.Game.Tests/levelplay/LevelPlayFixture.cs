/*
 * Gives level tests a gameplay scene built in code, so they need none of the game's real scenes.
 * The constructor starts the game host, registers Build under SceneName and begins collecting
 * logged lines; Load then loads that scene, and only after it can Controller, Vehicle and Monitor
 * be relied on. Build wires the level controller to its panels, labels and cameras and hands it
 * templates, whose lambdas make a level, vehicle or trailer when they are run. Tests then place
 * the vehicle and step frames until physics or a condition catches up. Dispose must run, because
 * the log hook and console switch are static and would carry over into later tests.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;
using Haulway.Packages.Timeline;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>What the small test scene holds.</summary>
internal sealed record LevelPlayOptions
{
    public int Levels { get; init; } = 3;

    /// <summary>
    /// Handed to the level controller unchanged, so the default gives it an empty array rather than
    /// null.
    /// </summary>
    public float[] TimeLimits { get; init; } = Array.Empty<float>();

    public float CutsceneSeconds { get; init; } = 3f;

    public int Vehicles { get; init; } = 2;

    public int MemoryMb { get; init; } = 8192;

    /// <summary>
    /// Coins in each level, laid out in a row by CoinPosition.
    /// </summary>
    public int Coins { get; init; }

    /// <summary>How many box colliders the test vehicle's body has.</summary>
    public int VehicleColliders { get; init; } = 1;

    /// <summary>When true the vehicle carries the package's vehicle controller on a dynamic body.</summary>
    public bool RealVehicle { get; init; }
}

/// <summary>
/// A headless game host with a small gameplay scene of its own: the level controller with panels,
/// labels, cameras and countdown like the real scenes, flat box levels (a LevelHandler, a goal, a
/// failure zone and coins) and a kinematic box vehicle carrying the vehicle monitor and the coin
/// collector. Logged lines are kept.
/// </summary>
internal sealed class LevelPlayFixture : IDisposable
{
    public const string SceneName = "LevelPlayTest";

    /// <summary>
    /// Level points are set relative to the level's root. The goal lies straight ahead of the start
    /// along -z, at the same x, and the failure zone lies off to the side, at x 55 to 65, so a
    /// drive from start to goal does not cross it.
    /// </summary>
    public static readonly Vector3 StartPoint = new(10f, 0.75f, 0f);
    public static readonly Vector3 TrailerPoint = new(10f, 0.75f, 9f);
    public static readonly Vector3 GoalCentre = new(10f, 1.5f, -80f);
    public static readonly Vector3 FailureCentre = new(60f, 1f, 0f);
    public static readonly Vector3 FailureSize = new(10f, 2f, 10f);

    /// <summary>An open spot away from every trigger.</summary>
    public static readonly Vector3 OpenGround = new(-60f, 0.75f, 60f);

    readonly LevelPlayOptions options;
    /// <summary>
    /// Holds what Debug.WriteToConsole was before this fixture turned it off, so true means the
    /// console was on.
    /// </summary>
    readonly bool quietConsole;

    public LevelPlayFixture(LevelPlayOptions? options = null)
    {
        this.options = options ?? new LevelPlayOptions();
        Game = new GameHost(new DeviceFacts { TotalMemoryMb = this.options.MemoryMb });
        SceneIndex = Host.Runtime.Scenes.BuildList.Add(SceneName, Build);
        quietConsole = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        // Hooked up after the game host is built, so lines logged while it was being built are not
        // in Log.
        Debug.LineLogged += OnLine;
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public SettingsStore Settings => Game.Settings;

    public int SceneIndex { get; }

    public List<(LogLevel Level, string Text)> Log { get; } = new();

    /// <summary>
    /// Looked up on every read, so it follows the live controller after a reload; with none live it
    /// throws a named error instead of a null reference later on.
    /// </summary>
    public GamePlayhandler Controller => GamePlayhandler.Instance ?? throw new InvalidOperationException("no level controller is live");

    public GameObject Vehicle => Controller.playerVehicle ?? throw new InvalidOperationException("no vehicle was spawned");

    /// <summary>
    /// VehicleTemplate puts this component on both kinds of vehicle, which is what the
    /// null-forgiving mark relies on.
    /// </summary>
    public PlayerTruckManager Monitor => Vehicle.GetComponent<PlayerTruckManager>()!;

    public double Now => Time.TimeSinceStart;

    /// <summary>Loads the test scene and runs until the spawned vehicle has started.</summary>
    public void Load()
    {
        Host.LoadScene(SceneName);
        Host.Step();
    }

    /// <summary>Moves the vehicle and runs frames until a physics step has seen it there.</summary>
    public void PlaceVehicle(Vector3 position)
    {
        // Setting the position alone raises no trigger; the overlap is only noticed by a physics
        // step, hence the wait that follows.
        Vehicle.Transform.Position = position;
        StepPhysics();
    }

    /// <summary>Runs frames until at least one physics step ran.</summary>
    public void StepPhysics()
    {
        // Counts physics steps rather than frames, as a rendered frame need not contain one. The
        // count is taken first so that only a new step ends the wait.
        var steps = Host.Runtime.PhysicsStepCount;
        Host.StepUntil(() => Host.Runtime.PhysicsStepCount > steps, 2_000, "a physics step");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns the game time it took.</summary>
    public double SecondsUntil(Func<bool> condition, string what, int maxFrames = 20_000)
    {
        // Time moves in whole frames, so the result can exceed the true moment by up to a frame;
        // compare it with a tolerance.
        var from = Now;
        Host.StepUntil(condition, maxFrames, what);
        return Now - from;
    }

    /// <summary>
    /// Matches the whole text exactly, at any log level. Nothing in the fixture clears the log, so
    /// lines from before a second Load still count.
    /// </summary>
    public int Count(string line) => Log.Count(l => l.Text == line);

    public GameObject? Find(string name) => GameObject.Find(name);

    void OnLine(LogLevel level, string text) => Log.Add((level, text));

    void Build(Scene scene)
    {
        var hud = UiFactory.CreateCanvas("HUD");
        Label NewLabel(string name) => UiFactory.CreateLabel(hud.Transform, name, string.Empty);
        // Makes an object that starts inactive, so a test can tell that the controller was what
        // showed it.
        GameObject Hidden(string name, Transform? parent = null)
        {
            var o = new GameObject(name, parent);
            o.SetActive(false);
            return o;
        }

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var mainCamera = cameraObject.AddComponent<Camera>();
        var chase = cameraObject.AddComponent<VehicleCamera>();

        var timerObject = new GameObject("Timer", hud.Transform);
        var countdown = timerObject.AddComponent<TimeScript>();
        countdown.timeDisplayText = UiFactory.CreateLabel(timerObject.Transform, "Time", string.Empty);

        var map = UiFactory.CreateCanvas("Minimap");
        map.Enabled = false;

        var cutsceneCamera = Hidden("Cutscene Camera");
        cutsceneCamera.AddComponent<Camera>().Depth = 5f;

        var counter = new GameObject("CoinManager").AddComponent<CoinManagerScript>();
        counter.coinText = NewLabel("Cash");
        // The label is not kept or assigned to anything: the name, taken from the vehicle
        // monitor's own constant, is the only link to it, so it must not be changed here alone.
        NewLabel(PlayerTruckManager.PointsTextName);

        var controller = new GameObject("GamePlayhandler").AddComponent<GamePlayhandler>();
        controller.pausePanel = Hidden("Pause Panel", hud.Transform);
        controller.failedPanel = Hidden("Failed Panel", hud.Transform);
        controller.completedPanel = Hidden("Completed Panel", hud.Transform);
        controller.fadeInOutPanel = Hidden("Fade", hud.Transform);
        controller.timer = timerObject;
        controller.mapCanvas = map;
        controller.displayLevelNo = NewLabel("Level No");
        controller.rewardCountText = NewLabel("Reward");
        controller.traveledDistance = NewLabel("Odometer");
        controller.displaycoins = NewLabel("Coins");
        controller.cutScenesCam = cutsceneCamera;
        controller.cutScenesObj = Hidden("Cutscene");
        // Without curves the cutscene moves nothing; only its length matters.
        controller.cutScenesTimeline = new TimelineAsset(options.CutsceneSeconds, Array.Empty<PoseCurve>());
        controller.cam = chase;
        controller.maincam = mainCamera;
        controller.levelCompleteParticles = Hidden("Particles");
        controller.levelTimeLimits = options.TimeLimits;
        // Only templates are made here. A count of zero gives an empty array, and a negative one
        // makes Enumerable.Range throw.
        controller.levelPrefeb = Enumerable.Range(0, options.Levels).Select(LevelTemplate).ToArray();
        controller.vehicleModels = Enumerable.Range(0, options.Vehicles).Select(VehicleTemplate).ToArray();
        controller.trailerModel = new ObjectTemplate("Trailer", BuildTrailer);
    }

    /// <summary>
    /// Coins run along -z, 4 apart: index 0 is at z -10, index 1 at -14. Their boxes are 1.5 deep,
    /// so an unturned one-box vehicle put on coin 0 covers z -12 to -10 and stays clear of coin 1,
    /// which begins at -13.25.
    /// </summary>
    public static Vector3 CoinPosition(int index) => new(-20f, 1f, -10f - 4f * index);

    ObjectTemplate LevelTemplate(int index) => new($"Level {index}", () =>
    {
        var root = new GameObject($"Level {index}");
        var handler = root.AddComponent<LevelHandler>();
        var start = new GameObject("Start", root.Transform);
        start.Transform.LocalPosition = StartPoint;
        handler.startingPosition = start.Transform;
        var trailerPoint = new GameObject("Trailer Point", root.Transform);
        trailerPoint.Transform.LocalPosition = TrailerPoint;
        handler.trailerPosition = trailerPoint.Transform;

        var ground = new GameObject("Ground", root.Transform);
        // The box is 1 high, so a centre at -0.5 puts its top at height 0, where the goal and
        // failure boxes begin.
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        Trigger(root, "Goal", ContentTags.Goal, GoalCentre, new Vector3(8f, 3f, 8f));
        Trigger(root, "Water", ContentTags.FailureZone, FailureCentre, FailureSize);
        for (var i = 0; i < options.Coins; i++)
        {
            var coin = Trigger(root, $"Coin {i}", ContentTags.Coin, CoinPosition(i), new Vector3(1.5f, 1.5f, 1.5f));
            var renderer = coin.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMeshes.Cylinder;
            var effect = new GameObject("Effect", coin.Transform);
            effect.SetActive(false);
        }

        return root;
    });

    /// <summary>
    /// Makes a tagged box that reports overlaps without blocking. The tag is what tells a goal, a
    /// failure zone and a coin apart, as they are otherwise built alike.
    /// </summary>
    static GameObject Trigger(GameObject root, string name, string tag, Vector3 centre, Vector3 size)
    {
        var o = new GameObject(name, root.Transform) { Tag = tag };
        o.Transform.LocalPosition = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    ObjectTemplate VehicleTemplate(int index) => new($"Vehicle {index}", () =>
    {
        GameObject root;
        // The real rig brings its own body and colliders, so VehicleColliders has no effect on it.
        if (options.RealVehicle)
        {
            root = VehicleRigs.BuildVehicle(VehicleController.DefaultProfile, $"Vehicle {index}");
        }
        else
        {
            root = new GameObject($"Vehicle {index}");
            // Kinematic, so gravity and contacts do not move it and it stays where PlaceVehicle
            // puts it.
            root.AddComponent<Rigidbody>().IsKinematic = true;
            for (var i = 0; i < options.VehicleColliders; i++)
            {
                var part = new GameObject($"Body {i}", root.Transform);
                // The boxes are 2 deep but set 1 apart, so neighbours overlap: the first covers z
                // -2 to 0, the second -1 to 1. With two or more, several colliders of one vehicle
                // can be inside the same trigger at once.
                part.Transform.LocalPosition = new Vector3(0f, 0.75f, -1f + i);
                part.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 2f);
            }
        }

        root.Tag = ContentTags.Player;
        root.AddComponent<PlayerTruckManager>();
        root.AddComponent<CoinScript>();
        return root;
    });

    static GameObject BuildTrailer()
    {
        var root = new GameObject("Trailer");
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var body = new GameObject("Body", root.Transform);
        // The box covers z -4 to 4, so at TrailerPoint it begins at z 5, clear of a one-box
        // vehicle at the start, which ends at z 0.
        body.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2f, 8f);
        return root;
    }

    public void Dispose()
    {
        // Unhooked before the game is torn down, so lines logged during teardown are not
        // collected. The console is restored last and stays quiet until then.
        Debug.LineLogged -= OnLine;
        Game.Dispose();
        Debug.WriteToConsole = quietConsole;
    }
}
