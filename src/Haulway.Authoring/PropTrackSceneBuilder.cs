/*
 * Assembles a drivable road scene in code. Build sets up light, ground and props first, then the
 * truck, and only then the cameras, because each of them is created around the truck's transform.
 * Props returns plain data that PropComponents turns into objects under one parent, while the
 * private helpers make the ground, crate, pickups and truck directly. The methods share one layout
 * by plain numbers: the road runs towards negative z, is 10 wide round x 0 and lies just above y
 * 0, so moving one item can mean moving its partner in another method. KeyboardDriving feeds the
 * truck when no other input backend is installed.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;

namespace Haulway.Authoring;

/// <summary>
/// A development scene for the track props and the cameras: a straight road that ends at a T with
/// arrow signs, a spring pad with a crate on it, sliding blocks, a spinning bar, checkpoint markers,
/// spinning pickups and scenery, and a truck tagged "Player" that drives with the keyboard. Keys: F3
/// frame-time overlay, F4 free-look spectator (right mouse button to look), F5 orbit camera.
/// </summary>
public static class PropTrackSceneBuilder
{
    public static void Build(Scene scene)
    {
        scene.GetService<RenderSettings>().ApplyDay();
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-55f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;

        Ground();
        var assets = new PropAssets();
        var props = new GameObject("Props");
        foreach (var prop in Props())
        {
            PropComponents.Build(prop, props.Transform, assets);
        }

        // Must match the first spring pad in Props: that pad is 0.3 high round y 0.15, so its top
        // is at 0.3, and a 1.2 crate centred at 0.9 has its underside exactly there.
        Crate(new Vector3(-6f, 0.9f, -18f));
        // Six pickups weave from side to side between z -8 and -28: even ones at x -1.5, odd ones
        // at 1.5.
        for (var i = 0; i < 6; i++)
        {
            Pickup(new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 1f, -8f - (i * 4f)));
        }

        var truck = Truck();
        var follow = GameplayCameras.CreateFollow(truck.Transform, new Vector3(0f, 5.5f, 14f), "Main Camera");
        follow.Tag = Camera.MainCameraTag;
        // Starts the camera at its follow offset instead of at the origin. The truck stands
        // unrotated at (0, 0.6, 6), so the offset (0, 5.5, 14) puts it at (0, 6.1, 20), behind a
        // truck that faces negative z.
        follow.Transform.Position = truck.Transform.TransformPoint(follow.offsetPosition);
        follow.Transform.LookAt(truck.Transform);

        var switcher = new GameObject("Views").AddComponent<CameraSwitcher>();
        switcher.main = follow.GameObject;
        switcher.Add(KeyCode.F4, GameplayCameras.CreateSpectator(truck.Transform, new Vector3(0f, 4.5f, 0f)).GameObject);
        switcher.Add(KeyCode.F5, GameplayCameras.CreateOrbit(truck.Transform, 200f, -25f, 16f).GameObject);

        FrameTimeOverlay.Create();
        // Fills in only when no backend is set, so one installed earlier keeps control.
        DrivingInputSystem.Backend ??= new KeyboardDriving();
    }

    /// <summary>The props, as a level file would give them; the road runs from z 20 to a T at z -170.</summary>
    public static List<LevelProp> Props()
    {
        var props = new List<LevelProp>
        {
            new SpringPadProp(new Vector3(-6f, 0.15f, -18f), 0f, new Vector3(2.4f, 0.3f, 2.4f), 1f, 3f),
            new SpringPadProp(new Vector3(2.5f, 0.15f, -95f), 0f, new Vector3(2.4f, 0.3f, 2.4f), 1f, 3f),
            new MovingPlatformProp(new Vector3(-4f, 0.8f, -40f), 0f, new Vector3(2f, 1.6f, 2f), MoveAxis.X, 6f, 1.6f),
            new MovingPlatformProp(new Vector3(-4f, 0.8f, -52f), 0f, new Vector3(2f, 1.6f, 2f), MoveAxis.X, 6f, 1.6f),
            new SpinnerProp(new Vector3(6.8f, 0.9f, -70f), 0f, new Vector3(6f, 0.5f, 0.5f), Vector3.UnitY, 1.5f),
            new CheckpointProp(new Vector3(7f, 0f, -28f), 0f),
            new CheckpointProp(new Vector3(-7f, 0f, -120f), 0f),
            new ArrowSignProp(new Vector3(-3f, 0f, -176f), 180f, TurnDirection.Left),
            new ArrowSignProp(new Vector3(3f, 0f, -176f), 180f, TurnDirection.Right),
            new BuildingProp(new Vector3(-22f, 0f, -60f), 90f, new Vector3(10f, 12f, 8f), new Rgb(196, 170, 140)),
            new BuildingProp(new Vector3(24f, 0f, -130f), 0f, new Vector3(12f, 18f, 10f), new Rgb(150, 165, 185)),
        };

        // Thirteen pairs of trees, from z 10 down to -158. Angle and size are computed from z, not
        // drawn at random, so each call gives the same rows. At z -18 the pine gets angle -126 and
        // size 6 + 2 = 8; its round partner stands at z -25 with angle -54 and size 5 + 0 = 5.
        for (var z = 10f; z > -165f; z -= 14f)
        {
            props.Add(new TreeProp(new Vector3(-11f, 0f, z), z * 7f, 6f + (MathF.Abs(z) % 4f), TreeStyle.Pine));
            props.Add(new TreeProp(new Vector3(12f, 0f, z - 7f), z * 3f, 5f + (MathF.Abs(z) % 3f), TreeStyle.Round));
        }

        // Six lights, z 0 to -160, at x 6.2: just outside the road edge at x 5.
        for (var z = 0f; z > -165f; z -= 32f)
        {
            props.Add(new StreetLightProp(new Vector3(6.2f, 0f, z), 90f, 7f)); // the arm reaches over the road
        }

        return props;
    }

    /// <summary>
    /// What is seen and what is driven on are separate: the plane and strips are only drawn, and
    /// the box collider carries the vehicles. The box is 1 thick and centred at y -0.5, which
    /// brings its top level with the plane at y 0.
    /// </summary>
    static void Ground()
    {
        var ground = PrimitiveMeshes.CreateObject(PrimitiveType.Plane, "Ground", new Color(0.5f, 0.7f, 0.4f), Vector3.Zero, new Vector3(500f, 1f, 500f));
        var renderer = ground.GetComponent<MeshRenderer>()!;
        renderer.Static = true;
        renderer.SharedMaterial!.MainTexture = ProceduralTextures.Noise(128, 8, new Color(0.78f, 0.82f, 0.7f), Color.White, 4, "Grass");
        renderer.SharedMaterial.MainTextureScale = new Vector2(60f, 60f);
        var floor = new GameObject("Ground Collider");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(500f, 1f, 500f);

        var asphalt = new Color(0.27f, 0.28f, 0.3f);
        Strip("Road", asphalt, new Vector3(0f, 0.01f, -75f), new Vector3(10f, 0.02f, 190f));
        Strip("Cross Road", asphalt, new Vector3(0f, 0.011f, -185f), new Vector3(120f, 0.02f, 10f));
        // Dashes 4 long with gaps of 4. Each spans y 0.02 to 0.04, so it rests on the road's top
        // face at 0.02 and is not hidden inside it.
        for (var z = 16f; z > -165f; z -= 8f)
        {
            Strip("Line", new Color(0.95f, 0.93f, 0.85f), new Vector3(0f, 0.03f, z), new Vector3(0.2f, 0.02f, 4f));
        }
    }

    /// <summary>
    /// Adds no collider, so a strip never forms a step for the wheels.
    /// </summary>
    static void Strip(string name, Color colour, Vector3 centre, Vector3 size)
    {
        var o = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, name, colour, centre, size);
        o.GetComponent<MeshRenderer>()!.Static = true;
    }

    static void Crate(Vector3 at)
    {
        var o = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "Crate", new Color(0.7f, 0.5f, 0.28f), at, new Vector3(1.2f, 1.2f, 1.2f));
        o.GetComponent<MeshRenderer>()!.CastShadows = true;
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>().Mass = 200f;
    }

    static void Pickup(Vector3 at)
    {
        var o = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, "Pickup", new Color(1f, 0.8f, 0.15f), at, new Vector3(0.9f, 0.12f, 0.9f));
        // Tips the flat cylinder onto its edge, so its round face looks along the road at the
        // approaching truck.
        o.Transform.Rotation = EulerMath.FromEuler(90f, 0f, 0f);
        o.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(0.35f, 0.25f, 0f);
        o.AddComponent<ItemRotationScript>();
    }

    /// <summary>
    /// Builds the vehicle from the tractor rig, then hangs plain shapes on it for looks. These get
    /// no colliders here, so changing them leaves the physics alone.
    /// </summary>
    static GameObject Truck()
    {
        var tractor = VehicleRigs.Tractor;
        var truck = VehicleRigs.BuildVehicle(tractor, "Truck");
        truck.Tag = ContentTags.Player;
        truck.Transform.Position = new Vector3(0f, 0.6f, 6f);

        // Three boxes in one mesh, sized as shares of the chassis so they follow the rig's
        // dimensions. The front is at negative z: the cab covers -0.49 to -0.11 of the length and
        // the frame -0.24 to 0.48, overlapping so no gap shows.
        var body = new MeshBuilder();
        var size = tractor.ChassisSize;
        var c = tractor.ChassisCenter;
        body.WithColor(new Color(0.86f, 0.22f, 0.18f)).AddBox(c + new Vector3(0f, 0.1f, -size.Z * 0.3f), new Vector3(size.X, size.Y * 0.95f, size.Z * 0.38f));
        body.WithColor(new Color(0.2f, 0.22f, 0.25f)).AddBox(c + new Vector3(0f, -size.Y * 0.3f, size.Z * 0.12f), new Vector3(size.X * 0.9f, size.Y * 0.3f, size.Z * 0.72f));
        // The extra 0.02 pushes the pane forward: being 0.05 thick, it stands 0.045 proud of the
        // cab's front face and sinks 0.005 into it.
        body.WithColor(new Color(0.55f, 0.75f, 0.9f)).AddBox(c + new Vector3(0f, size.Y * 0.3f, (-size.Z * 0.49f) - 0.02f), new Vector3(size.X * 0.8f, size.Y * 0.3f, 0.05f));
        var visual = new GameObject("Body", truck.Transform);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = body.ToMesh("Truck Body");
        // White, so that the colours given to the boxes are not tinted.
        renderer.SharedMaterial = new Material(Color.White, "Truck");
        renderer.CastShadows = true;

        var tyre = new Material(new Color(0.1f, 0.1f, 0.11f), "Tyre");
        foreach (var wheel in truck.GetComponent<VehicleController>()!.WheelVisuals)
        {
            // A wheel may have no visual; it then gets no tyre.
            if (wheel == null)
            {
                continue;
            }

            // As a child of the wheel visual, the tyre moves and turns with it.
            var w = new GameObject("Tyre", wheel);
            // Turns the cylinder's axis from y to x, along the axle; the y scale of 0.45 below
            // therefore sets the tyre's width.
            w.Transform.LocalRotation = EulerMath.FromEuler(0f, 0f, 90f);
            w.Transform.LocalScale = new Vector3(1.1f, 0.45f, 1.1f);
            var r = w.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Cylinder;
            r.SharedMaterial = tyre;
        }

        return truck;
    }

    /// <summary>Arrows or WASD steer and drive, space holds the handbrake.</summary>
    sealed class KeyboardDriving : IDrivingInputBackend
    {
        public void Fill(DrivingRawInput raw)
        {
            // Reads held keys, not presses, and overwrites all five flags on each call, so a
            // released key clears its flag. Opposite keys held together are both passed on.
            raw.KeyLeft = Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A);
            raw.KeyRight = Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D);
            raw.KeyThrottle = Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W);
            raw.KeyBrake = Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S);
            raw.KeyHandbrake = Input.GetKey(KeyCode.Space);
        }
    }
}
