/*
 * Builds a small 3D test scene with a panel of UI controls, then attaches a behaviour that reports
 * what the controls and the mouse do. Build sets up the camera, sun and world, gets the control
 * references from BuildUi as a Widgets object, and hands them to UiTestController together with
 * the sun, the render settings and a sound source. Wire then connects the control events to
 * handlers that change a label, the lighting or the quality level and write a log line. Frame
 * updates animate the two fill images and log left mouse presses, while Turntable turns the truck
 * on its own.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Authoring;

/// <summary>
/// A development scene that shows what the window can draw and do: lit low-poly shapes (a merged
/// static ground and props, a turning truck, a lamp, smoke) and one of each UI control. Its actions
/// write log lines ("UiTestScene: ...") so a window test can tell that a click or typing arrived.
/// </summary>
public static class UiTestSceneBuilder
{
    public static void Build(Scene scene)
    {
        var settings = scene.GetService<RenderSettings>();
        // Day is applied here because the Day toggle starts switched on and no event fires to
        // apply it. The scene's starting look and the toggles must agree.
        settings.ApplyDay();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 5.5f, 13f);
        // LookAt works from the camera's current position, so the position has to be set first.
        // The view runs along negative Z, slightly downwards, towards the middle of the truck.
        camera.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 400f;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, 35f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new Color(1f, 0.96f, 0.88f);
        // OnNight repeats this value when it returns to day, so change both together or the sun
        // will not come back to its starting strength.
        sunLight.Intensity = 0.95f;

        BuildWorld();
        var ui = BuildUi();
        var controllerObject = new GameObject("UiTest");
        var music = controllerObject.AddComponent<AudioSource>();
        music.Clip = ToneSynth.MusicLoop("Test tune", bars: 4);
        music.Loop = true;
        music.Volume = 0.25f;
        music.PlayOnAwake = true;
        // Clicks get a source of their own so that they are not tied to the music's clip, looping
        // or 0.25 volume.
        var clicks = controllerObject.AddComponent<AudioSource>();
        var controller = controllerObject.AddComponent<UiTestController>();
        controller.ClickSound = clicks;
        controller.Ui = ui;
        controller.Sun = sunLight;
        controller.Settings = settings;
        // Has to come after the fields above are assigned: Wire reads Ui at once, and the handlers
        // use the sun, the settings and the click source later.
        controller.Wire();
    }

    static void BuildWorld()
    {
        var ground = PrimitiveMeshes.CreateObject(PrimitiveType.Plane, "Ground", Color.White, Vector3.Zero, new Vector3(160f, 1f, 160f));
        var groundRenderer = ground.GetComponent<MeshRenderer>()!;
        // Static marks geometry that never moves and so can be merged. The truck is left without
        // it because Turntable rotates it every frame.
        groundRenderer.Static = true;
        var groundMaterial = groundRenderer.SharedMaterial!;
        groundMaterial.Color = new Color(0.55f, 0.72f, 0.42f);
        groundMaterial.MainTexture = ProceduralTextures.Noise(128, 8, new Color(0.78f, 0.82f, 0.7f), Color.White, 4, "Grass");
        // Repeats the noise texture 24 times each way. Across 160 units that makes one tile about
        // 6.7 units wide.
        groundMaterial.MainTextureScale = new Vector2(24f, 24f);

        var road = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "Road", new Color(0.28f, 0.29f, 0.31f), new Vector3(0f, 0.02f, 0f), new Vector3(6f, 0.04f, 160f));
        road.GetComponent<MeshRenderer>()!.Static = true;
        // Lays 17 stripes, 9 units apart, from Z = -72 to 72. Each is 3.5 long, so the outermost
        // end at 73.75, inside the road's 80. A stripe's underside is at 0.05 - 0.01 = 0.04,
        // exactly the top of the road, so it lies on the surface instead of being buried in it.
        for (var i = -8; i <= 8; i++)
        {
            var line = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "Line", new Color(0.95f, 0.93f, 0.85f), new Vector3(0f, 0.05f, i * 9f), new Vector3(0.25f, 0.02f, 3.5f));
            line.GetComponent<MeshRenderer>()!.Static = true;
        }

        // Each Y position is half the Y scale, which rests the shape on the ground: the cylinder
        // is 2.5 high and centred at 1.25. Keep that relation when resizing a shape.
        var shapes = new (PrimitiveType Type, Color Color, Vector3 Position, Vector3 Scale)[]
        {
            (PrimitiveType.Cube, new Color(0.86f, 0.25f, 0.22f), new Vector3(-6.5f, 1f, -1f), new Vector3(2f, 2f, 2f)),
            (PrimitiveType.Cylinder, new Color(0.22f, 0.47f, 0.86f), new Vector3(-4f, 1.25f, -4.5f), new Vector3(1.6f, 2.5f, 1.6f)),
            (PrimitiveType.Sphere, new Color(0.96f, 0.78f, 0.2f), new Vector3(5.5f, 1.1f, -2.5f), new Vector3(2.2f, 2.2f, 2.2f)),
            (PrimitiveType.Wedge, new Color(0.35f, 0.7f, 0.35f), new Vector3(6.5f, 0.75f, 2.5f), new Vector3(2.6f, 1.5f, 3.5f)),
            (PrimitiveType.Cone, new Color(0.95f, 0.5f, 0.12f), new Vector3(-3.5f, 0.5f, 3f), new Vector3(0.8f, 1f, 0.8f)),
        };
        foreach (var (type, color, position, scale) in shapes)
        {
            var o = PrimitiveMeshes.CreateObject(type, type.ToString(), color, position, scale);
            o.GetComponent<MeshRenderer>()!.Static = true;
        }

        for (var i = 0; i < 6; i++)
        {
            var tree = new GameObject("Tree");
            // Even trees stand on the left and odd ones on the right, and Z grows by 9 for each:
            // the left side gets -30, -12 and 6, the right side -21, -3 and 15.
            tree.Transform.Position = new Vector3(i % 2 == 0 ? -12f : 12f, 0f, -30f + i * 9f);
            var r = tree.AddComponent<MeshRenderer>();
            r.Mesh = TreeMesh;
            r.SharedMaterial = White;
            r.Static = true;
        }

        var truck = new GameObject("Truck");
        truck.Transform.Position = new Vector3(0f, 0f, 0f);
        var truckRenderer = truck.AddComponent<MeshRenderer>();
        truckRenderer.Mesh = TruckMesh;
        truckRenderer.SharedMaterial = White;
        truckRenderer.CastShadows = true;
        // At 18 degrees a second, a full turn takes 20 seconds.
        truck.AddComponent<Turntable>().DegreesPerSecond = 18f;
        // Builds one headlight and one beam for each side. Both are children of the truck, so they
        // turn with it.
        foreach (var x in new[] { -0.75f, 0.75f })
        {
            var lamp0 = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "Headlight", new Color(1f, 0.95f, 0.8f), new Vector3(x, 1.05f, -3.26f), new Vector3(0.4f, 0.25f, 0.06f), truck.Transform);
            lamp0.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(0.9f, 0.85f, 0.7f);
            var beam = new GameObject("Headlight beam", truck.Transform);
            // Sits just ahead of the headlight box, whose front face is at -3.29, and of the
            // chassis, which ends at -3.3, so the light starts outside the truck's own geometry.
            beam.Transform.LocalPosition = new Vector3(x, 1.05f, -3.4f);
            beam.Transform.LocalEulerAngles = new Vector3(-12f, 0f, 0f);
            var spot = beam.AddComponent<Light>();
            spot.Type = LightType.Spot;
            spot.Color = new Color(1f, 0.95f, 0.82f);
            spot.Intensity = 2.2f;
            spot.Range = 22f;
            spot.SpotAngle = 50f;
        }

        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(9.5f, 0f, -5f);
        var post = lamp.AddComponent<MeshRenderer>();
        post.Mesh = LampMesh;
        post.SharedMaterial = White;
        post.Static = true;
        var bulb = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, "Bulb", new Color(1f, 0.9f, 0.6f), new Vector3(0f, 4.2f, 0f), new Vector3(0.5f, 0.5f, 0.5f), lamp.Transform);
        bulb.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(1f, 0.8f, 0.45f);
        var light = new GameObject("Lamp Light", lamp.Transform);
        // Places the light at the top of the 4-unit post, 0.2 below the centre of the bulb, so the
        // glow seems to come from the bulb.
        light.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        var point = light.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.75f, 0.4f);
        point.Intensity = 2.4f;
        point.Range = 14f;

        var smoke = new GameObject("Smoke");
        smoke.Transform.Position = new Vector3(4f, 0.2f, -7f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.85f, 0.85f, 0.88f, 0.7f);
        // Alpha falls from 0.7 to 0 over a particle's life, so smoke fades out instead of
        // vanishing when its lifetime ends.
        ps.EndColor = new Color(0.7f, 0.7f, 0.75f, 0f);
        ps.StartSizeMin = 0.6f;
        ps.StartSizeMax = 1f;
        ps.EndSizeScale = 3f;
        ps.StartSpeedMin = 1f;
        ps.StartSpeedMax = 1.8f;
        // With lifetimes of 2.5 to 3.5 seconds, 14 particles a second keeps roughly 42 alive once
        // the plume has settled.
        ps.EmissionRate = 14f;
        ps.StartLifetimeMin = 2.5f;
        ps.StartLifetimeMax = 3.5f;
    }

    /// <summary>
    /// Shared by the trees, the truck and the lamp post, whose colours are stored in their meshes.
    /// Changing this material changes all of them.
    /// </summary>
    static readonly Material White = new(Color.White, "Vertex colours");

    /// <summary>
    /// One mesh serves all six trees. The trunk spans heights 0 to 1.6, the lower cone 1.3 to 3.9
    /// and the upper 2.8 to 4.8; the overlaps hide the joints. A top radius of 0 turns a cylinder
    /// into a cone.
    /// </summary>
    static readonly Mesh TreeMesh = new MeshBuilder()
        .WithColor(new Color(0.45f, 0.3f, 0.18f)).AddCylinder(new Vector3(0f, 0.8f, 0f), 0.25f, 0.2f, 1.6f, 6)
        .WithColor(new Color(0.2f, 0.5f, 0.25f)).AddCylinder(new Vector3(0f, 2.6f, 0f), 1.5f, 0f, 2.6f, 7)
        .WithColor(new Color(0.25f, 0.58f, 0.3f)).AddCylinder(new Vector3(0f, 3.8f, 0f), 1.1f, 0f, 2f, 7)
        .ToMesh("Tree");

    static readonly Mesh LampMesh = new MeshBuilder()
        .WithColor(new Color(0.3f, 0.32f, 0.36f)).AddCylinder(new Vector3(0f, 2f, 0f), 0.12f, 0.09f, 4f, 8)
        .AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.2f, 0.5f))
        .ToMesh("Lamp post");

    /// <summary>
    /// Builds a new mesh on every read, unlike the tree and lamp fields, so read it once and keep
    /// the result. The front of the truck faces negative Z.
    /// </summary>
    static Mesh TruckMesh
    {
        get
        {
            var b = new MeshBuilder();
            b.WithColor(new Color(0.9f, 0.32f, 0.2f)).AddBox(new Vector3(0f, 1.55f, -2.3f), new Vector3(2.3f, 2f, 1.9f));
            b.WithColor(new Color(0.55f, 0.75f, 0.9f)).AddBox(new Vector3(0f, 1.95f, -3.26f), new Vector3(2f, 0.8f, 0.05f));
            b.WithColor(new Color(0.25f, 0.26f, 0.29f)).AddBox(new Vector3(0f, 0.75f, 0f), new Vector3(2f, 0.35f, 6.6f));
            b.WithColor(new Color(0.92f, 0.92f, 0.9f)).AddBox(new Vector3(0f, 2f, 1.2f), new Vector3(2.4f, 2.3f, 4.2f));
            b.WithColor(new Color(0.12f, 0.12f, 0.13f));
            foreach (var z in new[] { -2.3f, 0.6f, 2.4f })
            {
                foreach (var x in new[] { -1.1f, 1.1f })
                {
                    // A quarter turn about Z lays the cylinder's upright axis along X, like an
                    // axle. The centre height equals the 0.55 radius, so the wheel just touches
                    // the ground.
                    b.Place(new Vector3(x, 0.55f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One);
                    b.AddCylinder(Vector3.Zero, 0.55f, 0.55f, 0.45f, 12);
                }
            }

            return b.ToMesh("Truck");
        }
    }

    /// <summary>
    /// Creates the controls and returns those the controller needs. Placement takes a corner, an
    /// offset from it and a size; from the top-left corner, Y offsets are negative going down. Rows
    /// are positioned by hand: the button starts at -180 and is 96 high, so it ends at -276, and
    /// the next row starts at -300. Making a row taller means moving those below it.
    /// </summary>
    static UiTestController.Widgets BuildUi()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var root = canvas.Transform;
        var w = new UiTestController.Widgets();

        var panel = UiFactory.CreatePanel(root, "Panel");
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(640f, 1000f));
        var p = panel.Transform;

        var title = UiFactory.CreateLabel(p, "Title", "Haulway UI test", UiTheme.TitleFontSize);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(560f, 80f));

        w.Status = UiFactory.CreateLabel(p, "Status", "Press the button", UiTheme.SmallFontSize, TextAnchor.MiddleLeft, UiTheme.TextDim);
        w.Status.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -110f), new Vector2(560f, 50f));

        w.Button = UiFactory.CreateButton(p, "Button", "Click me");
        w.Button.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -180f), new Vector2(300f, 96f));

        var disabled = UiFactory.CreateButton(p, "Disabled", "Disabled", null, UiTheme.AccentDark);
        disabled.RectTransform.Place(new Vector2(0f, 1f), new Vector2(360f, -180f), new Vector2(240f, 96f));
        disabled.Interactable = false;

        // The text repeats the slider's starting value of 40, because OnSlider rewrites it only
        // after a change.
        w.SliderLabel = UiFactory.CreateLabel(p, "Slider value", "Volume 40", UiTheme.SmallFontSize);
        w.SliderLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -300f), new Vector2(560f, 44f));
        w.Slider = UiFactory.CreateSlider(p, "Slider", 0f, 100f, 40f, wholeNumbers: true);
        w.Slider.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -350f), new Vector2(560f, 56f));

        // The group makes Day and Night exclusive: switching one on switches the other off.
        // OnNight depends on this.
        var group = p.GameObject.AddComponent<ToggleGroup>();
        w.Day = UiFactory.CreateToggle(p, "Day", "Day", true, group);
        w.Day.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -440f), new Vector2(250f, 72f));
        w.Night = UiFactory.CreateToggle(p, "Night", "Night", false, group);
        w.Night.RectTransform.Place(new Vector2(0f, 1f), new Vector2(320f, -440f), new Vector2(250f, 72f));

        var qualityLabel = UiFactory.CreateLabel(p, "Quality label", "Quality", UiTheme.SmallFontSize);
        qualityLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -540f), new Vector2(200f, 80f));
        // The options are the quality names in their own order, so the chosen index can be used
        // directly as the quality level.
        w.Quality = UiFactory.CreateDropdown(p, "Quality", QualitySettings.Names, QualitySettings.GetQualityLevel());
        w.Quality.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, -540f), new Vector2(400f, 80f));

        w.Field = UiFactory.CreateInputField(p, "Name", "Type your name...");
        w.Field.CharacterLimit = 24;
        w.Field.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -650f), new Vector2(560f, 80f));
        w.Greeting = UiFactory.CreateLabel(p, "Greeting", "Hello!", UiTheme.FontSize);
        w.Greeting.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -745f), new Vector2(560f, 60f));

        var barBack = UiFactory.CreateImage(p, "Bar back", null, UiTheme.Track);
        barBack.CornerRadius = 14f;
        barBack.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -840f), new Vector2(400f, 36f));
        w.Bar = UiFactory.CreateImage(barBack.Transform, "Bar", null, UiTheme.Accent);
        w.Bar.CornerRadius = 14f;
        w.Bar.Type = ImageType.Filled;
        w.Bar.FillMethod = FillMethod.Horizontal;
        // Fills the whole track, so the visible length of the bar comes only from FillAmount.
        w.Bar.RectTransform.Stretch();
        w.Ring = UiFactory.CreateImage(p, "Ring", null, UiTheme.Button);
        w.Ring.Type = ImageType.Filled;
        w.Ring.FillMethod = FillMethod.Radial360;
        w.Ring.FillOrigin = 2;
        w.Ring.Sprite = Sprite.Create(ProceduralTextures.Ring(128, Color.White, 0.28f));
        w.Ring.RectTransform.Place(new Vector2(0f, 1f), new Vector2(480f, -805f), new Vector2(110f, 110f));

        var hint = UiFactory.CreateLabel(root, "Hint", "F11: full screen", UiTheme.SmallFontSize, TextAnchor.LowerRight, UiTheme.Text);
        hint.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(600f, 50f));
        return w;
    }

    /// <summary>Turns its object about the vertical axis at a steady rate of game time.</summary>
    public sealed class Turntable : Component
    {
        public float DegreesPerSecond = 20f;

        public override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f), Space.World);
    }

    /// <summary>The scene's behaviour: each control shows its effect and writes a log line.</summary>
    public sealed class UiTestController : Component
    {
        /// <summary>
        /// Carries the control references from BuildUi to the controller. The null! initialisers
        /// only quiet the compiler: BuildUi must assign each field before Wire and the first
        /// Update.
        /// </summary>
        public sealed class Widgets
        {
            public Label Status = null!;
            public Button Button = null!;
            public Label SliderLabel = null!;
            public Slider Slider = null!;
            public Toggle Day = null!;
            public Toggle Night = null!;
            public Dropdown Quality = null!;
            public InputField Field = null!;
            public Label Greeting = null!;
            public Image Bar = null!;
            public Image Ring = null!;
        }

        static readonly GUIStyle GuiStyle = new() { FontSize = 18, Alignment = TextAnchor.UpperRight };

        static readonly AudioClip Click = ToneSynth.Click();

        public Widgets Ui = null!;
        public AudioSource ClickSound = null!;
        public Light Sun = null!;
        public RenderSettings Settings = null!;
        /// <summary>
        /// Counts completed button clicks, whereas MouseDowns and MouseUps count left-button
        /// changes anywhere in the window, whether or not they hit a control.
        /// </summary>
        public int Clicks;
        public int HeldFrames;
        public int MouseDowns;
        public int MouseUps;
        /// <summary>
        /// Kept between calls so that OnGUI builds a new string only when the count changes.
        /// </summary>
        string heldText = "Hold (0)";

        /// <summary>
        /// Call once, after Ui is set. Only Night is listened to, because choosing Day switches
        /// Night off, which reaches OnNight with false.
        /// </summary>
        public void Wire()
        {
            Ui.Button.OnClick.AddListener(OnClick);
            Ui.Slider.OnValueChanged.AddListener(OnSlider);
            Ui.Night.OnValueChanged.AddListener(OnNight);
            Ui.Quality.OnValueChanged.AddListener(OnQuality);
            Ui.Field.OnValueChanged.AddListener(OnText);
        }

        public void OnClick()
        {
            Clicks++;
            ClickSound.PlayOneShot(Click);
            // The count has already gone up, so the first click reads "Clicked 1 time" and the
            // second "Clicked 2 times".
            Ui.Status.Text = $"Clicked {Clicks} time{(Clicks == 1 ? string.Empty : "s")}";
            Debug.Log($"UiTestScene: button clicked ({Clicks})");
        }

        void OnSlider(float value)
        {
            Ui.SliderLabel.Text = $"Volume {value:0}";
            Debug.Log($"UiTestScene: slider at {value:0}");
        }

        void OnNight(bool night)
        {
            if (night)
            {
                Settings.ApplyNight();
                Sun.Intensity = 0.12f;
            }
            else
            {
                Settings.ApplyDay();
                Sun.Intensity = 0.95f;
            }

            Debug.Log($"UiTestScene: {(night ? "night" : "day")}");
        }

        void OnQuality(int level)
        {
            QualitySettings.SetQualityLevel(level);
            Debug.Log($"UiTestScene: quality {QualitySettings.Names[level]}");
        }

        void OnText(string text)
        {
            // Clearing the field brings back the starting greeting instead of leaving "Hello, !".
            Ui.Greeting.Text = text.Length == 0 ? "Hello!" : $"Hello, {text}!";
            Debug.Log($"UiTestScene: text changed to '{text}'");
        }

        public override void Start() => Debug.Log("UiTestScene: ready");

        public override void Update()
        {
            // Tests that drive the real window hold a button until the game says it saw the press.
            if (Input.GetMouseButtonDown(0))
            {
                // The increment happens inside the log text, so removing this line would also stop
                // the count. The first press logs 1.
                Debug.Log($"UiTestScene: mouse down ({++MouseDowns})");
            }

            if (Input.GetMouseButtonUp(0))
            {
                Debug.Log($"UiTestScene: mouse up ({++MouseUps})");
            }

            var t = Time.Now;
            // The remainder makes the fill run from 0 to 1 and start again, every 4 seconds here
            // and every 2.5 for the ring. At t = 6 the bar is at 1.5 % 1 = 0.5 and the ring at 2.4
            // % 1 = 0.4.
            Ui.Bar.FillAmount = t * 0.25f % 1f;
            Ui.Ring.FillAmount = t * 0.4f % 1f;
        }

        public override void OnGUI()
        {
            // Positions are worked out from the window width on each call, so both items keep a
            // 10-pixel right margin after a resize: 310 - 300 here and 170 - 160 for the button.
            GUI.Label(new Rect(Screen.Width - 310, 10, 300, 30), "immediate-mode GUI label", GuiStyle);
            // Returns true on each pass while the button is held, not once per click, so
            // HeldFrames keeps rising during a long press.
            if (GUI.RepeatButton(new Rect(Screen.Width - 170, 44, 160, 40), heldText))
            {
                HeldFrames++;
                heldText = $"Hold ({HeldFrames})";
            }
        }
    }
}
