using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Packages.Vehicles;

namespace Haulway.Authoring;

/// <summary>
/// The development scene "TestTrack": a flat square of ground with a ramp, a few walls, crates to
/// push and a trigger box, the test tractor with its trailer coupled, the chase camera and the
/// driving HUD (speedometer and on-screen controls). Drive it with the keyboard, a gamepad or the
/// on-screen scheme the settings choose.
/// </summary>
public static class TestTrackSceneBuilder
{
    /// <summary>The tag of the trigger box.</summary>
    public const string TriggerTag = "TestTrigger";

    public static void Build(Scene scene)
    {
        var settings = scene.GetService<RenderSettings>();
        settings.FogStartDistance = 150f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.9f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var ground = Solid(PrimitiveType.Cube, "Ground", new Color(0.42f, 0.5f, 0.36f), new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        ground.GetComponent<MeshRenderer>()!.Static = true;
        Look(PrimitiveType.Cube, "Road", new Color(0.28f, 0.28f, 0.3f), new Vector3(0f, 0.01f, -60f), new Vector3(12f, 0.02f, 260f));

        // A ramp ahead on the road: a tilted slab whose near edge meets the ground.
        var ramp = Solid(PrimitiveType.Cube, "Ramp", new Color(0.8f, 0.55f, 0.25f), new Vector3(0f, 1.55f, -110f), new Vector3(10f, 0.6f, 20f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.17f);

        // Walls round the square, and two to bump into.
        Solid(PrimitiveType.Cube, "Wall North", new Color(0.6f, 0.6f, 0.62f), new Vector3(0f, 1.5f, -200f), new Vector3(400f, 3f, 1f));
        Solid(PrimitiveType.Cube, "Wall South", new Color(0.6f, 0.6f, 0.62f), new Vector3(0f, 1.5f, 200f), new Vector3(400f, 3f, 1f));
        Solid(PrimitiveType.Cube, "Wall West", new Color(0.6f, 0.6f, 0.62f), new Vector3(-200f, 1.5f, 0f), new Vector3(1f, 3f, 400f));
        Solid(PrimitiveType.Cube, "Wall East", new Color(0.6f, 0.6f, 0.62f), new Vector3(200f, 1.5f, 0f), new Vector3(1f, 3f, 400f));
        Solid(PrimitiveType.Cube, "Barrier", new Color(0.85f, 0.2f, 0.2f), new Vector3(-30f, 1f, -40f), new Vector3(16f, 2f, 1f));
        Solid(PrimitiveType.Cube, "Block", new Color(0.85f, 0.2f, 0.2f), new Vector3(35f, 1.5f, -70f), new Vector3(4f, 3f, 4f));

        for (var i = 0; i < 6; i++)
        {
            var crate = Solid(PrimitiveType.Cube, $"Crate {i}", new Color(0.65f, 0.45f, 0.25f), new Vector3(-12f + (i % 3) * 1.3f, 0.5f + (i / 3) * 1.05f, -30f), Vector3.One);
            crate.AddComponent<Rigidbody>().Mass = 80f;
        }

        var box = Look(PrimitiveType.Cube, "Trigger Box", new Color(0.2f, 0.6f, 1f, 0.3f), new Vector3(0f, 2f, -60f), new Vector3(10f, 4f, 6f));
        box.Tag = TriggerTag;
        box.AddComponent<BoxCollider>().IsTrigger = true;
        box.AddComponent<TestTrackTrigger>();

        var truck = EngineObject.Instantiate(VehicleRigs.VehicleTemplate(VehicleRigs.Tractor, new Color(0.85f, 0.3f, 0.15f)), Vector3.Zero, Quaternion.Identity);
        truck.Tag = "Player";
        var hitch = VehicleRigs.Tractor.HitchPoint!.Value;
        EngineObject.Instantiate(VehicleRigs.TrailerTemplate(VehicleRigs.BoxTrailer, new Color(0.9f, 0.9f, 0.92f)), hitch - VehicleRigs.BoxTrailer.KingpinPoint, Quaternion.Identity);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 6f, 16f);
        camera.AddComponent<Camera>().FarClipPlane = 600f;
        var chase = camera.AddComponent<VehicleCamera>();
        chase.Target = truck.Transform;
        chase.OrbitInThirdPerson = true;
        camera.AddComponent<TestTrackKeys>().Camera = chase;

        var hud = UiFactory.CreateCanvas("HUD", 10);
        var speed = UiFactory.CreateLabel(hud.Transform, "Speedometer", "0 km/h", 64f, TextAnchor.MiddleRight);
        speed.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(420f, 90f));
        speed.RaycastTarget = false;
        speed.GameObject.AddComponent<Speedometer>();
        new GameObject("On-screen Controls", hud.Transform).AddComponent<OnScreenControlsView>();
    }

    static GameObject Look(PrimitiveType shape, string name, Color color, Vector3 position, Vector3 size) =>
        PrimitiveMeshes.CreateObject(shape, name, color, position, size);

    /// <summary>A shape you can see and hit: a unit collider scaled with its object.</summary>
    static GameObject Solid(PrimitiveType shape, string name, Color color, Vector3 position, Vector3 size)
    {
        var o = Look(shape, name, color, position, size);
        o.AddComponent<BoxCollider>();
        return o;
    }
}

/// <summary>
/// Development keys of the test track: 1, 2 and 3 choose the on-screen scheme (wheel, buttons,
/// tilt), M switches the on-screen controls on and off, U the speed unit, O the camera's orbit,
/// I writes the driving input and speed to the log.
/// The scene starts with the saved scheme and unit and the on-screen controls on.
/// </summary>
public sealed class TestTrackKeys : Component
{
    public VehicleCamera? Camera { get; set; }

    public override void Start()
    {
        var settings = Runtime.Current!.Settings;
        VehicleSettings.TrySetControlScheme(settings.GetInt("Controls", 0));
        VehicleSettings.TrySetSpeedUnit(settings.GetInt("Units", 0));
        VehicleSettings.MobileControls = true;
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1))
        {
            VehicleSettings.ControlScheme = MobileControlScheme.SteeringWheel;
        }
        else if (Input.GetKeyDown(KeyCode.Alpha2))
        {
            VehicleSettings.ControlScheme = MobileControlScheme.TouchButtons;
        }
        else if (Input.GetKeyDown(KeyCode.Alpha3))
        {
            VehicleSettings.ControlScheme = MobileControlScheme.Tilt;
        }

        if (Input.GetKeyDown(KeyCode.M))
        {
            VehicleSettings.MobileControls = !VehicleSettings.MobileControls;
        }

        if (Input.GetKeyDown(KeyCode.U))
        {
            VehicleSettings.SpeedUnit = VehicleSettings.SpeedUnit == SpeedUnit.KilometresPerHour ? SpeedUnit.MilesPerHour : SpeedUnit.KilometresPerHour;
        }

        if (Input.GetKeyDown(KeyCode.O) && Camera != null)
        {
            Camera.OrbitInThirdPerson = !Camera.OrbitInThirdPerson;
        }

        if (Input.GetKeyDown(KeyCode.I))
        {
            var vehicle = GameObject.FindWithTag("Player")?.GetComponent<VehicleController>();
            var input = PlayerDrivingInput.Shared.Current;
            Debug.Log($"driving: scheme {VehicleSettings.ControlScheme}, on-screen {VehicleSettings.MobileControls}, steer {input.Steer:0.00}, throttle {input.Throttle:0.00}, brake {input.Brake:0.00}, handbrake {input.Handbrake}, speed {vehicle?.DisplaySpeed:0} {SpeedUnits.Label(VehicleSettings.SpeedUnit)}, wheels {vehicle?.SteerAngle:0} degrees");
        }
    }
}

/// <summary>Counts the vehicles that drive through the test track's trigger box and logs each enter and leave.</summary>
public sealed class TestTrackTrigger : Component
{
    public int Entered { get; private set; }

    public int Left { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        Entered++;
        Debug.Log($"Entered the test box: {other.Name} ({Entered})");
    }

    public override void OnTriggerExit(Collider other)
    {
        Left++;
        Debug.Log($"Left the test box: {other.Name} ({Left})");
    }
}
