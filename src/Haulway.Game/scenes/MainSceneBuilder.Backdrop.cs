/*
 * Builds the 3D yard shown behind the menu and in the garage. BuildBackdrop sets up light and
 * camera, then passes one MeshBuilder through BuildGround, BuildDepot and BuildSurroundings, which
 * append coloured shapes that end up in a single mesh. It puts the vehicle models on a turning
 * pivot, scaled by FitOnTurntable, and returns the camera, pivot and models as a Showroom for the
 * garage to take over. A MeshBuilder keeps its Color and its Place transform until they are set
 * again, so the order of calls decides how a shape looks and where it lands.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.Menus;
using Haulway.Game.World;

namespace Haulway.Game.Scenes;

public static partial class MainSceneBuilder
{
    /// <summary>The yard behind the menu: the chosen truck turning on a showroom turntable in a depot yard under the day sky.</summary>
    static Showroom BuildBackdrop(Scene scene)
    {
        scene.GetService<RenderSettings>().ApplyDay();

        var sun = new GameObject("Sun");
        sun.Transform.Position = new Vector3(30f, 40f, 25f);
        sun.Transform.LookAt(Vector3.Zero);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;

        var cameraObject = new GameObject("MenuCamera") { Tag = Camera.MainCameraTag };
        // First pose only: SetUpGarageCamera later moves this camera to MenuView and sets its
        // field of view. The beacon below is still turned towards this position.
        cameraObject.Transform.Position = new Vector3(-6.6f, 2.0f, 10.6f);
        cameraObject.Transform.LookAt(new Vector3(-3.7f, 1.1f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.FarClipPlane = 700f;

        var world = new GameObject("Yard");
        var scenery = new MeshBuilder();
        BuildGround(scenery);
        BuildDepot(scenery);
        BuildSurroundings(scenery);
        AddStatic(world, "Scenery", scenery.ToMesh("Yard scenery"));

        var turntable = new GameObject("Turntable", world.Transform);
        var plate = new MeshBuilder();
        plate.Color = Color.FromHex("#F2A62B");
        // The first disc spans heights 0 to 0.14 and the darker one 0.03 to 0.17 with a radius 0.3
        // smaller, which leaves a coloured ring round the edge, 0.03 below the top.
        plate.AddCylinder(new Vector3(0f, 0.07f, 0f), 4.5f, 4.5f, 0.14f, 48);
        plate.Color = Color.FromHex("#3A4048");
        plate.AddCylinder(new Vector3(0f, 0.1f, 0f), 4.2f, 4.2f, 0.14f, 48);
        plate.Color = Color.FromHex("#4A525C");
        for (var i = 0; i < 12; i++)
        {
            // Twelve spokes, 30 degrees apart. Each is centred 2.6 out and 2.4 long, so it runs
            // from 1.4 to 3.8, inside the disc's 4.2. Turning by minus the angle points the box's
            // X axis outwards: for i = 3 the centre is (0, 0.175, 2.6) and the box lies along Z.
            var angle = i * MathF.PI / 6f;
            plate.Place(new Vector3(MathF.Cos(angle) * 2.6f, 0.175f, MathF.Sin(angle) * 2.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle), Vector3.One);
            plate.AddBox(Vector3.Zero, new Vector3(2.4f, 0.01f, 0.08f));
        }

        // The disc hangs on the turntable object, not on the pivot, so it stands still while the
        // vehicles turn.
        AddStatic(turntable, "Plate", plate.ToMesh("Turntable"));

        var pivot = new GameObject("Pivot", turntable.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 0.17f, 0f);
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.8f);
        pivot.AddComponent<Turntable>().degreesPerSecond = 9f;
        var vehicles = SceneContent.Vehicles;
        var models = Array.Empty<GameObject?>();
        if (vehicles.Count > 0)
        {
            // Every vehicle of the garage stands on the turntable; only one is active: the chosen one until
            // the garage opens and shows its own.
            models = new GameObject?[vehicles.Count];
            // The saved index may not fit the list: with five vehicles a stored 7 becomes 4, and a
            // missing value becomes 0. The count check above matters here, since Math.Clamp throws
            // when the maximum is below the minimum.
            var shown = Math.Clamp(SettingsStore.Current.GetInt(PlayerPrefKeys.SelectedVehicleKey, 0), 0, vehicles.Count - 1);
            WheelsManager.rimIndex = VehicleLook.SavedRim(shown);
            for (var i = 0; i < models.Length; i++)
            {
                // A vehicle that could not be loaded has no model: the garage shows it as unavailable.
                if (vehicles[i] is not { } vehicle)
                {
                    continue;
                }

                var model = VehicleLook.BuildModel(vehicle, pivot.Transform, "Vehicle" + i);
                FitOnTurntable(model);
                if (VehicleLook.SavedPaint(i) is { } paint)
                {
                    VehicleLook.SetPaint(model, paint);
                }

                model.SetActive(i == shown);
                // A skipped vehicle leaves null in its slot, so index i means the same vehicle
                // here, in the content list and in the garage's records.
                models[i] = model;
            }

            if (SceneContent.Trailer is { } trailer)
            {
                var parked = new GameObject("ParkedTrailer", world.Transform);
                parked.Transform.LocalPosition = new Vector3(9f, 0f, -14f);
                parked.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
                AddModel(parked, "Tanker", VehicleModelMesh.Build(trailer.Model, trailer.Tuning.WheelRadius, trailer.Name));
            }
        }
        else
        {
            // Without the content a plain box truck still stands on the turntable.
            var truck = new MeshBuilder();
            truck.Color = Color.FromHex("#C7352B");
            truck.AddBox(new Vector3(0f, 1.5f, -1.6f), new Vector3(2.3f, 2.2f, 1.9f));
            truck.Color = Color.FromHex("#2A2A2A");
            truck.AddBox(new Vector3(0f, 0.7f, 0.4f), new Vector3(1.2f, 0.4f, 6f));
            foreach (var z in new[] { -1.8f, 1.2f, 2.4f })
            {
                // A cylinder stands along Y, so a quarter turn about Z lays it across the truck.
                // At 2.3 long, one cylinder serves as the wheels of both sides; its radius of 0.5
                // at height 0.5 makes it touch the ground. The second Place undoes the turn for
                // later shapes.
                truck.Place(new Vector3(0f, 0.5f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One);
                truck.AddCylinder(Vector3.Zero, 0.5f, 0.5f, 2.3f, 16);
                truck.Place(Vector3.Zero);
            }

            AddModel(pivot, "Truck", truck.ToMesh("Box truck"));
        }

        BuildShowroomCanopy(world);

        // A warning beacon on a post by the turntable; mirroring its lit side makes it flash.
        var beacon = new GameObject("Beacon", world.Transform);
        // The post in BuildDepot ends at 2.9, so the sprite's position is 0.45 above it. Both
        // start from BeaconPost and move together.
        beacon.Transform.LocalPosition = BeaconPost + new Vector3(0f, 3.35f, 0f);
        beacon.Transform.LookAt(cameraObject.Transform.Position with { Y = 3.35f });
        var sprite = beacon.AddComponent<SpriteRenderer>();
        sprite.Sprite = MenuArt.Beacon;
        sprite.PixelsPerUnit = 110f;
        beacon.AddComponent<SpriteFlipping>().direction = new Vector2(1f, 0f);
        return new Showroom(cameraObject, pivot, models);
    }

    /// <summary>The longest and the tallest a vehicle stands on the turntable, metres: the garage view frames this much.</summary>
    public const float ShowroomMaxLength = 6.6f;

    public const float ShowroomMaxHeight = 3f;

    /// <summary>
    /// Shrinks a showroom model that is longer or taller than the garage view frames (the heavy
    /// tractors) so it fits the view at any window size; smaller vehicles keep their own size.
    /// </summary>
    static void FitOnTurntable(GameObject model)
    {
        // Takes the larger of X and Z as the length, so it does not matter which of the two the
        // model lies along. A model 9.9 long and 3 tall gets min(1, min(0.67, 1)) = 0.67 on all
        // axes, which keeps its proportions. The 1e-3 floor avoids dividing by zero when ModelSize
        // returns zero; the scale is then 1.
        var size = ModelSize(model);
        var length = MathF.Max(size.X, size.Z);
        var scale = MathF.Min(1f, MathF.Min(ShowroomMaxLength / MathF.Max(length, 1e-3f), ShowroomMaxHeight / MathF.Max(size.Y, 1e-3f)));
        model.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>The size of a model's drawn meshes in the model's own space, metres.</summary>
    internal static Vector3 ModelSize(GameObject model)
    {
        // Measuring in the model's own space keeps the pivot's turn and the model's own scale out
        // of the result, so a model that was already shrunk still reports its full size.
        var toModel = model.Transform.WorldToLocal;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh == null)
            {
                continue;
            }

            var b = renderer.Mesh.Bounds;
            var toWorld = renderer.Transform.LocalToWorld;
            for (var corner = 0; corner < 8; corner++)
            {
                // The three low bits of the counter pick min or max per axis: corner 5 (binary
                // 101) is max X, min Y, max Z. All eight are needed because a part may be rotated
                // inside the model, and then Min and Max alone do not bound it.
                var local = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = Vector3.Transform(Vector3.Transform(local, toWorld), toModel);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        // If no mesh was found, max is still below min; zero is returned instead of a huge
        // negative size.
        return max.X >= min.X ? max - min : Vector3.Zero;
    }

    /// <summary>The garage camera, the turntable's turning pivot and the vehicle models on it (in garage order).</summary>
    /// <param name="Models">One per garage vehicle; empty for a vehicle that could not be loaded.</param>
    readonly record struct Showroom(GameObject Camera, GameObject Pivot, GameObject?[] Models);

    /// <summary>A lit canopy over the turntable: two rear posts (the front stays open to the cameras), a roof and glowing light strips under it.</summary>
    static void BuildShowroomCanopy(GameObject world)
    {
        var frame = new MeshBuilder();
        frame.Color = Color.FromHex("#5B6470");
        foreach (var (x, z) in new[] { (-6.5f, -6.5f), (6.5f, -6.5f) })
        {
            frame.AddBox(new Vector3(x, 3.4f, z), new Vector3(0.3f, 6.8f, 0.3f));
        }

        frame.Color = Color.FromHex("#39414B");
        frame.AddBox(new Vector3(0f, 6.95f, 0f), new Vector3(14f, 0.3f, 14f));
        frame.Color = Color.FromHex("#F2A62B");
        frame.AddBox(new Vector3(0f, 6.75f, 7f), new Vector3(14f, 0.12f, 0.1f));
        AddStatic(world, "Canopy", frame.ToMesh("Canopy"));

        var strips = new MeshBuilder();
        strips.Color = Color.White;
        for (var i = -2; i <= 2; i++)
        {
            strips.AddBox(new Vector3(i * 2.4f, 6.77f, 0f), new Vector3(0.35f, 0.06f, 11f));
        }

        var lamps = new GameObject("CanopyLights", world.Transform);
        var r = lamps.AddComponent<MeshRenderer>();
        r.Mesh = strips.ToMesh("Canopy lights");
        r.SharedMaterial = new Material(Color.FromHex("#FFF6DE"), "Canopy lights") { EmissionColor = Color.FromHex("#FFF1CC") };
        r.Static = true;
    }

    // Where the warning beacon's post stands: between the menu's column and the turntable, seen against the shed.
    static readonly Vector3 BeaconPost = new(-1.5f, 0f, -6.5f);

    /// <summary>
    /// Hangs a finished mesh on a new child object and marks it static, so use it only for things
    /// that never move. The material is white; the colours come from the MeshBuilder.
    /// </summary>
    static void AddStatic(GameObject parent, string name, Mesh mesh)
    {
        var o = new GameObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Color.White, name);
        r.Static = true;
    }

    /// <summary>
    /// Like AddStatic but not marked static and with shadows on: the box truck made with it rides
    /// on the turning pivot.
    /// </summary>
    static void AddModel(GameObject parent, string name, Mesh mesh)
    {
        var o = new GameObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Color.White, name);
        r.CastShadows = true;
    }

    static void BuildGround(MeshBuilder b)
    {
        b.Color = Color.FromHex("#6E9B4E");
        // Flat layers are stacked a centimetre or more apart so that their faces do not coincide
        // and flicker: grass at 0, the yard's top at 0.04, its paint up to 0.05, the road at 0.03
        // and its dashes up to 0.04.
        b.AddPlane(new Vector3(0f, 0f, -60f), 900f, 900f);

        // The concrete yard with its kerb and painted bays.
        b.Color = Color.FromHex("#7F7D78");
        b.AddBox(new Vector3(-4f, 0.02f, -6f), new Vector3(56f, 0.04f, 40f));
        b.Color = Color.FromHex("#B9B6AE");
        b.AddBox(new Vector3(-4f, 0.06f, 14f), new Vector3(56f, 0.12f, 0.5f));
        b.Color = Color.FromHex("#ECE7D8");
        for (var i = 0; i < 6; i++)
        {
            b.AddBox(new Vector3(-26f + i * 4.2f, 0.045f, -16f), new Vector3(0.14f, 0.01f, 7f));
        }

        b.Color = Color.FromHex("#E3B42E");
        b.AddBox(new Vector3(-4f, 0.045f, 9f), new Vector3(40f, 0.01f, 0.22f));

        // The road past the gate.
        b.Color = Color.FromHex("#4A4D52");
        b.AddBox(new Vector3(0f, 0.015f, 22f), new Vector3(700f, 0.03f, 12f));
        b.Color = Color.FromHex("#F4F1E6");
        for (var i = -40; i < 40; i++)
        {
            b.AddBox(new Vector3(i * 9f, 0.035f, 22f), new Vector3(4.5f, 0.01f, 0.25f));
        }
    }

    static void BuildDepot(MeshBuilder b)
    {
        // The depot shed behind the yard, with three loading doors.
        b.Color = Color.FromHex("#D8D4CB");
        b.AddBox(new Vector3(-6f, 5f, -30f), new Vector3(44f, 10f, 14f));
        b.Color = Color.FromHex("#5B6470");
        b.AddBox(new Vector3(-6f, 10.3f, -30f), new Vector3(45f, 0.6f, 15f));
        b.Color = Color.FromHex("#2F80ED");
        b.AddBox(new Vector3(-6f, 8.2f, -22.9f), new Vector3(44.2f, 1.2f, 0.2f));
        for (var i = 0; i < 3; i++)
        {
            var x = -18f + i * 11f;
            b.Color = Color.FromHex("#7A828C");
            b.AddBox(new Vector3(x, 2.9f, -22.95f), new Vector3(7f, 5.8f, 0.12f));
            b.Color = Color.FromHex("#6A717A");
            for (var slat = 0; slat < 9; slat++)
            {
                b.AddBox(new Vector3(x, 0.4f + slat * 0.62f, -22.85f), new Vector3(7f, 0.06f, 0.06f));
            }

            b.Color = Color.FromHex("#F2A62B");
            b.AddBox(new Vector3(x - 3.7f, 2.9f, -22.9f), new Vector3(0.3f, 5.8f, 0.3f));
            b.AddBox(new Vector3(x + 3.7f, 2.9f, -22.9f), new Vector3(0.3f, 5.8f, 0.3f));
        }

        b.Color = Color.FromHex("#3E4A57");
        for (var i = 0; i < 4; i++)
        {
            b.AddBox(new Vector3(12f + (i % 2) * 2.6f, 4f + (i / 2) * 2.4f, -22.95f), new Vector3(2f, 1.6f, 0.1f));
        }

        // The office block beside the shed.
        b.Color = Color.FromHex("#C4CCD4");
        b.AddBox(new Vector3(24f, 3.5f, -26f), new Vector3(10f, 7f, 10f));
        b.Color = Color.FromHex("#3E4A57");
        for (var i = 0; i < 3; i++)
        {
            b.AddBox(new Vector3(21f + i * 3f, 4.8f, -20.95f), new Vector3(2f, 1.4f, 0.1f));
            b.AddBox(new Vector3(21f + i * 3f, 2.2f, -20.95f), new Vector3(2f, 1.4f, 0.1f));
        }

        // Lamp posts at the yard corners.
        foreach (var x in new[] { -28f, 20f })
        {
            b.Color = Color.FromHex("#5B6470");
            b.AddCylinder(new Vector3(x, 4f, 10f), 0.14f, 0.1f, 8f, 10);
            b.AddBox(new Vector3(x + 0.9f, 8f, 10f), new Vector3(2f, 0.14f, 0.14f));
            b.Color = Color.FromHex("#FFF4D6");
            b.AddBox(new Vector3(x + 1.7f, 7.85f, 10f), new Vector3(0.7f, 0.2f, 0.4f));
        }

        // The beacon's post and a few traffic cones round the turntable.
        b.Color = Color.FromHex("#5B6470");
        b.AddCylinder(BeaconPost + new Vector3(0f, 1.45f, 0f), 0.08f, 0.08f, 2.9f, 8);
        b.AddBox(BeaconPost + new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.2f, 0.5f));
        foreach (var p in new[] { new Vector3(5.2f, 0f, 4.4f), new Vector3(6.1f, 0f, 3.1f), new Vector3(-5.6f, 0f, -4.2f) })
        {
            b.Color = Color.FromHex("#F26B2B");
            b.AddCylinder(p + new Vector3(0f, 0.38f, 0f), 0.24f, 0.03f, 0.7f, 12);
            b.Color = Color.FromHex("#F4F1E6");
            // The pale band is just wider than the cone it wraps: 0.15 against about 0.14 at its
            // lower edge, 0.12 against about 0.105 at its upper one. It needs no caps, since the
            // cone fills its middle.
            b.AddCylinder(p + new Vector3(0f, 0.42f, 0f), 0.15f, 0.12f, 0.12f, 12, caps: false);
            b.Color = Color.FromHex("#2A2A2A");
            b.AddBox(p + new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.06f, 0.6f));
        }

        // The fence round the yard, with the gate open to the road.
        b.Color = Color.FromHex("#8A939C");
        for (var x = -32f; x <= 24f; x += 3f)
        {
            // Posts stand at -32, -29 and so on; this drops -5, -2 and 1 and keeps -8 and 4 as
            // gateposts. The rails below end at the same two points, so change all of them
            // together.
            if (x > -8f && x < 4f)
            {
                continue;
            }

            b.AddBox(new Vector3(x, 0.9f, 13.6f), new Vector3(0.1f, 1.8f, 0.1f));
        }

        b.AddBox(new Vector3(-20f, 1.6f, 13.6f), new Vector3(24f, 0.08f, 0.06f));
        b.AddBox(new Vector3(14f, 1.6f, 13.6f), new Vector3(20f, 0.08f, 0.06f));
        b.AddBox(new Vector3(-20f, 0.8f, 13.6f), new Vector3(24f, 0.08f, 0.06f));
        b.AddBox(new Vector3(14f, 0.8f, 13.6f), new Vector3(20f, 0.08f, 0.06f));
        for (var z = -24f; z <= 13f; z += 3f)
        {
            b.AddBox(new Vector3(-32f, 0.9f, z), new Vector3(0.1f, 1.8f, 0.1f));
            b.AddBox(new Vector3(24f, 0.9f, z), new Vector3(0.1f, 1.8f, 0.1f));
        }

        b.AddBox(new Vector3(-32f, 1.6f, -5.5f), new Vector3(0.06f, 0.08f, 37f));
        b.AddBox(new Vector3(24f, 1.6f, -5.5f), new Vector3(0.06f, 0.08f, 37f));

        // Pallets and crates along the shed.
        var random = new Random(5);
        for (var i = 0; i < 7; i++)
        {
            // The fixed seed gives the same scatter in every run. Rows are 1.6 apart and pallets
            // 1.2 deep, so neighbours cannot overlap whatever x comes out.
            var p = new Vector3(16f + (float)random.NextDouble() * 6f, 0f, -19f + i * 1.6f);
            b.Color = Color.FromHex("#A47A4A");
            b.AddBox(p + new Vector3(0f, 0.08f, 0f), new Vector3(1.2f, 0.16f, 1.2f));
            b.Color = i % 2 == 0 ? Color.FromHex("#2F80ED") : Color.FromHex("#C7B08A");
            b.AddBox(p + new Vector3(0f, 0.66f, 0f), new Vector3(1.1f, 1f, 1.1f));
        }
    }

    static void BuildSurroundings(MeshBuilder b)
    {
        // A fixed seed makes the landscape repeatable. The trees and hills draw from this one
        // sequence, so adding, removing or reordering a NextDouble call changes all that follow.
        var random = new Random(17);

        // Trees behind the depot and along the road.
        for (var i = 0; i < 70; i++)
        {
            var x = -120f + (float)random.NextDouble() * 240f;
            // The first 40 trees stand behind the depot at z from -44 to -114, the other 30 beyond
            // the road from 34 to 74.
            var z = i < 40 ? -44f - (float)random.NextDouble() * 70f : 34f + (float)random.NextDouble() * 40f;
            var height = 5f + (float)random.NextDouble() * 5f;
            b.Color = Color.FromHex("#6B4A2E");
            b.AddCylinder(new Vector3(x, height * 0.15f, z), 0.25f, 0.2f, height * 0.3f, 6);
            b.Color = Color.FromHsv(0.28f + (float)random.NextDouble() * 0.06f, 0.55f, 0.38f + (float)random.NextDouble() * 0.15f);
            if (i % 3 == 0)
            {
                b.AddSphere(new Vector3(x, height * 0.55f, z), height * 0.32f, 5, 8);
            }
            else
            {
                // Crowns start below the trunk's top so that no gap shows: for a tree of 8 the
                // trunk ends at 2.4 and this cone runs from 1.96 to 7.96.
                b.AddCylinder(new Vector3(x, height * 0.62f, z), height * 0.3f, 0f, height * 0.75f, 8);
            }
        }

        // Hills on the horizon; the lower quality levels draw less far and let the haze take them.
        for (var i = 0; i < 14; i++)
        {
            // Steps from 171 to about 358 degrees, where the sine is mostly negative, so the hills
            // spread in a half circle on the depot's side.
            var angle = MathF.PI * (0.95f + i * 0.08f);
            var distance = 220f + (float)random.NextDouble() * 200f;
            var centre = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance * 0.9f - 40f);
            b.Color = Color.FromHsv(0.3f, 0.35f, 0.42f + (float)random.NextDouble() * 0.1f);
            var r = 40f + (float)random.NextDouble() * 45f;
            // Widens and flattens the sphere added next. Its centre is at ground level, so only
            // the upper half shows, as a low dome; the Place after it clears the scaling again.
            b.Place(centre, Quaternion.Identity, new Vector3(1.6f, 0.45f + (float)random.NextDouble() * 0.25f, 1f));
            b.AddSphere(Vector3.Zero, r, 6, 12);
            b.Place(Vector3.Zero);
        }
    }
}
