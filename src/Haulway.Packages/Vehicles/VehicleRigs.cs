using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

/// <summary>
/// The rigs of a vehicle and a trailer, built from their profiles, and two stock profiles (a tractor and
/// a box trailer) for test tracks. Builds the object trees of a vehicle and a trailer from their data: the root with its body,
/// chassis collider and controller; a child per wheel (the wheel visuals the controller turns),
/// body panels that dent, and a hidden smoke object for heavy damage. Looks (meshes, colours) are
/// the game's to add to these children.
/// </summary>
public static class VehicleRigs
{
    /// <summary>A three-axle tractor unit with a fifth wheel: 8 t, 420 hp, 100 km/h, rear drive.</summary>
    public static VehicleProfile Tractor { get; } = new()
    {
        Name = "Tractor",
        MassKg = 8000f,
        HorsePower = 420f,
        TopSpeedKmh = 100f,
        Drive = Drivetrain.Rear,
        Wheels = new[]
        {
            new WheelProfile(new Vector3(-1.05f, 0.7f, -2.2f), 0.5f, Axle.Front),
            new WheelProfile(new Vector3(1.05f, 0.7f, -2.2f), 0.5f, Axle.Front),
            new WheelProfile(new Vector3(-1.05f, 0.7f, 1.4f), 0.5f, Axle.Rear),
            new WheelProfile(new Vector3(1.05f, 0.7f, 1.4f), 0.5f, Axle.Rear),
            new WheelProfile(new Vector3(-1.05f, 0.7f, 2.7f), 0.5f, Axle.Rear),
            new WheelProfile(new Vector3(1.05f, 0.7f, 2.7f), 0.5f, Axle.Rear),
        },
        ChassisSize = new Vector3(2.5f, 1.6f, 6.6f),
        ChassisCenter = new Vector3(0f, 1.6f, -0.1f),
        CenterOfMass = new Vector3(0f, 0.9f, -0.3f),
        SuspensionTravel = 0.3f,
        Grip = 1.1f,
        BrakeDeceleration = 7f,
        MaxSteerAngle = 38f,
        SteerAngleAtTopSpeed = 6f,
        ReverseSpeedKmh = 15f,
        HitchPoint = new Vector3(0f, 1.35f, 1.9f),
    };

    /// <summary>A box trailer on two axles, 8 t.</summary>
    public static TrailerProfile BoxTrailer => Trailer.DefaultProfile;

    public static ObjectTemplate VehicleTemplate(VehicleProfile profile, Color? paint = null) => new(profile.Name, () => BuildVehicle(profile, null, paint));

    public static ObjectTemplate TrailerTemplate(TrailerProfile profile, Color? paint = null) => new(profile.Name, () => BuildTrailer(profile, null, paint));

    /// <summary>
    /// Builds a vehicle object tree; inside a template or construction scope its components start once
    /// it is placed. With <paramref name="paint"/> it gets a plain look: the body panels as painted
    /// boxes, the wheels as tyres, and smoke for heavy damage.
    /// </summary>
    public static GameObject BuildVehicle(VehicleProfile profile, string? name = null, Color? paint = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        profile.EnsureValid();
        var root = NewBody(name ?? profile.Name, "Chassis", profile.ChassisCenter, profile.ChassisSize, profile.MassKg);

        var controller = root.AddComponent<VehicleController>();
        controller.Profile = profile;
        controller.WheelVisuals = BuildWheels(root, profile.Wheels);

        // Panels round the body dent on the side that takes a hit.
        var half = profile.ChassisSize / 2f;
        var c = profile.ChassisCenter;
        controller.DamageParts = new[]
        {
            Panel(root, "Panel Front", c + new Vector3(0, 0, -half.Z), new Vector3(profile.ChassisSize.X, profile.ChassisSize.Y, 0.1f)),
            Panel(root, "Panel Rear", c + new Vector3(0, 0, half.Z), new Vector3(profile.ChassisSize.X, profile.ChassisSize.Y, 0.1f)),
            Panel(root, "Panel Left", c + new Vector3(-half.X, 0, 0), new Vector3(0.1f, profile.ChassisSize.Y, profile.ChassisSize.Z)),
            Panel(root, "Panel Right", c + new Vector3(half.X, 0, 0), new Vector3(0.1f, profile.ChassisSize.Y, profile.ChassisSize.Z)),
            Panel(root, "Panel Roof", c + new Vector3(0, half.Y, 0), new Vector3(profile.ChassisSize.X, 0.1f, profile.ChassisSize.Z)),
        };

        var smoke = new GameObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = c + new Vector3(0, half.Y, -half.Z * 0.7f);
        smoke.SetActive(false);
        controller.Smoke = smoke;
        if (paint is { } colour)
        {
            AddLooks(root, controller.DamageParts, controller.WheelVisuals, profile.Wheels, colour, profile.ChassisCenter, profile.ChassisSize);
            var puff = smoke.AddComponent<ParticleSystem>();
            puff.StartColor = new Color(0.25f, 0.25f, 0.25f, 0.8f);
            puff.EndColor = new Color(0.5f, 0.5f, 0.5f, 0f);
            puff.StartSpeedMin = 1f;
            puff.StartSpeedMax = 2f;
            puff.StartSizeMin = 0.4f;
            puff.StartSizeMax = 0.8f;
            puff.EndSizeScale = 3f;
            puff.EmissionRate = 15f;
        }

        if (profile.HitchPoint is { } hitch)
        {
            var point = new GameObject("Hitch", root.Transform);
            point.Transform.LocalPosition = hitch;
            root.AddComponent<TrailerHitch>();
        }

        return root;
    }

    // A rig's root: a rigid body of the given mass with one box collider on a child object.
    static GameObject NewBody(string name, string colliderName, Vector3 center, Vector3 size, float massKg)
    {
        var root = new GameObject(name);
        var collider = new GameObject(colliderName, root.Transform);
        collider.Transform.LocalPosition = center;
        collider.AddComponent<BoxCollider>().Size = size;
        root.AddComponent<Rigidbody>().Mass = massKg;
        return root;
    }

    public static GameObject BuildTrailer(TrailerProfile profile, string? name = null, Color? paint = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        profile.EnsureValid();
        var root = NewBody(name ?? profile.Name, "Body", profile.BodyCenter, profile.BodySize, profile.MassKg);
        var trailer = root.AddComponent<Trailer>();
        trailer.Profile = profile;
        trailer.WheelVisuals = BuildWheels(root, profile.Wheels);
        var kingpin = new GameObject("Kingpin", root.Transform);
        kingpin.Transform.LocalPosition = profile.KingpinPoint;
        if (paint is { } colour)
        {
            var look = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "Body Look", colour, profile.BodyCenter, profile.BodySize, root.Transform);
            look.GetComponent<MeshRenderer>()!.CastShadows = true;
            AddTyres(trailer.WheelVisuals, profile.Wheels);
        }

        return root;
    }

    static void AddLooks(GameObject root, Transform[] panels, Transform?[] wheels, IReadOnlyList<WheelProfile> profiles, Color paint, Vector3 centre, Vector3 size)
    {
        // A dark core inside painted panels: dents in the panels show against it.
        PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "Core Look", new Color(0.15f, 0.15f, 0.17f), centre, size * 0.96f, root.Transform);
        foreach (var panel in panels)
        {
            var r = panel.GameObject.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Cube;
            r.SharedMaterial = new Material(paint, panel.GameObject.Name);
            r.CastShadows = true;
        }

        AddTyres(wheels, profiles);
    }

    static void AddTyres(Transform?[] wheels, IReadOnlyList<WheelProfile> profiles)
    {
        var rubber = new Material(new Color(0.08f, 0.08f, 0.09f), "Tyre");
        for (var i = 0; i < wheels.Length && i < profiles.Count; i++)
        {
            if (wheels[i] is not { } wheel)
            {
                continue;
            }

            // The cylinder stands along Y: turned onto the axle (X) it rolls about the wheel's own X.
            var d = profiles[i].Radius * 2f;
            var tyre = new GameObject("Tyre", wheel);
            tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            tyre.Transform.LocalScale = new Vector3(d, 0.45f, d);
            var r = tyre.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Cylinder;
            r.SharedMaterial = rubber;
            var hub = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "Hub", new Color(0.75f, 0.75f, 0.78f), Vector3.Zero, new Vector3(0.48f, d * 0.45f, d * 0.2f), wheel);
            hub.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    static Transform?[] BuildWheels(GameObject root, IReadOnlyList<WheelProfile> wheels)
    {
        var visuals = new Transform?[wheels.Count];
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var wheel = new GameObject($"Wheel {i}", root.Transform);
            wheel.Transform.LocalPosition = w.Position;
            visuals[i] = wheel.Transform;
        }

        return visuals;
    }

    static Transform Panel(GameObject root, string name, Vector3 position, Vector3 size)
    {
        var panel = new GameObject(name, root.Transform);
        panel.Transform.LocalPosition = position;
        panel.Transform.LocalScale = size;
        return panel.Transform;
    }
}
