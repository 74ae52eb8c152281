using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Packages.Vehicles;
using VehicleDrive = Haulway.Packages.Vehicles.Drivetrain;

namespace Haulway.Game.World;

/// <summary>
/// The vehicle templates of the garage order (index = "SelectedVehicle") and the tanker trailer
/// template, built from the vehicle content. A vehicle's tree: the root, tagged "Player", with its
/// rigid body, the vehicle controller tuned from the content, the trailer hitch, its lamps, the
/// development drivers when <see cref="DevelopmentTools"/> are installed, and its road recovery; a chassis collider; the body in panels that dent;
/// head and tail lamps with headlights; one child per wheel, which the controller turns and steers;
/// and a hidden smoke effect for heavy damage. The optional decorate callback adds the game's own
/// components (the vehicle monitor, the coin collector) to every copy as it is built.
/// </summary>
/// <summary>
/// The look a vehicle is built in: the data to build it from, and <paramref name="fit"/>, run on the
/// built root for what the data cannot say (fitted rims).
/// </summary>
public delegate VehicleData VehicleLookSource(VehicleData vehicle, int index, out Action<GameObject> fit);

public static class VehicleTemplates
{
    const float Gravity = 9.81f;

    // Landing legs are stiff: they spring at this frequency (hertz) and hardly sag.
    const float LegFrequency = 3f;
    const float LegRadius = 0.15f;

    /// <summary>The template of <paramref name="vehicle"/>; <paramref name="lampsOn"/> lights its lamps (the night scene).</summary>
    public static ObjectTemplate Create(VehicleData vehicle, Action<GameObject>? decorate = null, bool lampsOn = false)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var profile = ProfileFor(vehicle);
        return new ObjectTemplate(vehicle.Name, () =>
        {
            var root = BuildVehicle(vehicle, profile, lampsOn);
            decorate?.Invoke(root);
            return root;
        });
    }

    /// <summary>
    /// The templates of every vehicle of <paramref name="vehicles"/>, in garage order, with an empty slot for
    /// a vehicle that could not be loaded; with <paramref name="look"/>, each is built in the look it gives
    /// (a saved paint and rim).
    /// </summary>
    public static ObjectTemplate?[] CreateAll(ContentSlots<VehicleData> vehicles, Action<GameObject>? decorate = null, bool lampsOn = false, VehicleLookSource? look = null)
    {
        ArgumentNullException.ThrowIfNull(vehicles);
        var templates = new ObjectTemplate?[vehicles.Count];
        for (var i = 0; i < templates.Length; i++)
        {
            if (vehicles[i] is not { } vehicle)
            {
                continue;
            }

            if (look == null)
            {
                templates[i] = Create(vehicle, decorate, lampsOn);
                continue;
            }

            var looks = look(vehicle, i, out var fit);
            templates[i] = Create(looks, root =>
            {
                decorate?.Invoke(root);
                fit(root);
            }, lampsOn);
        }

        return templates;
    }

    /// <summary>The template of the trailer: its origin on the ground under the kingpin, trailing along +Z.</summary>
    public static ObjectTemplate CreateTrailer(TrailerData trailer, Action<GameObject>? decorate = null, bool lampsOn = false)
    {
        ArgumentNullException.ThrowIfNull(trailer);
        var profile = ProfileFor(trailer);
        return new ObjectTemplate(trailer.Name, () =>
        {
            var root = BuildTrailer(trailer, profile, lampsOn);
            decorate?.Invoke(root);
            return root;
        });
    }

    /// <summary>
    /// The vehicle package's data for a content vehicle. The content gives each wheel's centre at rest
    /// and the spring rate per wheel; the package wants the suspension mount and a spring frequency, so
    /// each mount sits the spring's travel above the wheel less the sag under the wheel's share of the
    /// weight, which puts the vehicle's origin on the ground at rest.
    /// </summary>
    public static VehicleProfile ProfileFor(VehicleData vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var t = vehicle.Tuning;
        var mounts = vehicle.Model.Wheels.Mounts;
        var perWheel = vehicle.MassKg / (float)Math.Max(1, mounts.Count);
        var omegaSquared = t.SuspensionStiffness / perWheel;
        var sag = Gravity / omegaSquared;
        var wheels = new WheelProfile[mounts.Count];
        for (var i = 0; i < wheels.Length; i++)
        {
            var m = mounts[i];
            wheels[i] = new WheelProfile(m.Position + new Vector3(0f, t.SuspensionRestLength - sag, 0f), t.WheelRadius, m.Steers ? Axle.Front : Axle.Rear);
        }

        var (center, size) = ChassisBox(vehicle.Model.Parts, t.WheelRadius);
        return new VehicleProfile
        {
            Name = vehicle.Name,
            MassKg = vehicle.MassKg,
            HorsePower = vehicle.HorsePower,
            TopSpeedKmh = vehicle.TopSpeedKmh,
            Drive = vehicle.Drive switch
            {
                WheelDrive.Front => VehicleDrive.Front,
                WheelDrive.Rear => VehicleDrive.Rear,
                _ => VehicleDrive.All,
            },
            Wheels = wheels,
            ChassisSize = size,
            ChassisCenter = center,
            CenterOfMass = new Vector3(0f, t.CentreOfMassHeight, 0f),
            SuspensionTravel = t.SuspensionRestLength,
            SuspensionFrequency = MathF.Sqrt(omegaSquared) / (2f * MathF.PI),
            SuspensionDamping = Math.Clamp(t.SuspensionDamping / (2f * MathF.Sqrt(t.SuspensionStiffness * perWheel)), 0.05f, 2f),
            // Handling 0..100 gives tyres from ordinary to sticky.
            Grip = 1f + 0.002f * Math.Clamp(vehicle.Attributes.Handling, 0, 100),
            BrakeDeceleration = t.BrakeDeceleration,
            MaxSteerAngle = t.SteeringLockDegrees,
            SteerAngleAtTopSpeed = MathF.Min(6f, t.SteeringLockDegrees),
            ReverseSpeedKmh = Math.Clamp(vehicle.TopSpeedKmh * 0.15f, 12f, 25f),
            HitchPoint = vehicle.Hitch,
        };
    }

    /// <summary>The vehicle package's data for the content trailer (see <see cref="ProfileFor(VehicleData)"/> for the wheel mounts).</summary>
    public static TrailerProfile ProfileFor(TrailerData trailer)
    {
        ArgumentNullException.ThrowIfNull(trailer);
        var t = trailer.Tuning;
        var mounts = trailer.Model.Wheels.Mounts;
        var (bodyCenter, bodySize) = VehicleShapes.Bounds(trailer.Model.Parts);
        var centreOfMass = new Vector3(0f, t.CentreOfMassHeight, bodyCenter.Z);

        // The kingpin carries part of the weight and the axles the rest, as the trailer shares it.
        var axleZ = 0f;
        foreach (var m in mounts)
        {
            axleZ += m.Position.Z;
        }

        axleZ /= Math.Max(1, mounts.Count);
        var span = axleZ - trailer.Kingpin.Z;
        var frontShare = span > 0.1f ? Math.Clamp((axleZ - centreOfMass.Z) / span, 0f, 0.9f) : 0f;
        var perWheel = trailer.MassKg * (1f - frontShare) / Math.Max(1, mounts.Count);
        var omegaSquared = t.SuspensionStiffness / perWheel;
        var sag = Gravity / omegaSquared;
        var wheels = new WheelProfile[mounts.Count];
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i] = new WheelProfile(mounts[i].Position + new Vector3(0f, t.SuspensionRestLength - sag, 0f), t.WheelRadius, Axle.Rear);
        }

        // Landing legs where the model draws them (or just behind the kingpin), their feet on the ground.
        var legSag = Gravity / MathF.Pow(2f * MathF.PI * LegFrequency, 2f);
        var legY = LegRadius + t.SuspensionRestLength - legSag;
        var legs = new List<WheelProfile>();
        foreach (var part in trailer.Model.Parts)
        {
            if (part.Name.Contains("leg", StringComparison.OrdinalIgnoreCase))
            {
                legs.Add(new WheelProfile(new Vector3(part.Offset.X, legY, part.Offset.Z), LegRadius, Axle.Front));
            }
        }

        if (legs.Count < 2)
        {
            legs.Clear();
            legs.Add(new WheelProfile(new Vector3(-0.8f, legY, trailer.Kingpin.Z + 1.5f), LegRadius, Axle.Front));
            legs.Add(new WheelProfile(new Vector3(0.8f, legY, trailer.Kingpin.Z + 1.5f), LegRadius, Axle.Front));
        }

        // The body box starts at the coupling's height, clear of the legs and the tractor's deck.
        var bottom = MathF.Max(bodyCenter.Y - bodySize.Y / 2f, trailer.Kingpin.Y - 0.1f);
        var top = bodyCenter.Y + bodySize.Y / 2f;
        return new TrailerProfile
        {
            Name = trailer.Name,
            MassKg = trailer.MassKg,
            Wheels = wheels,
            Legs = legs,
            KingpinPoint = trailer.Kingpin,
            BodySize = new Vector3(bodySize.X, top - bottom, bodySize.Z),
            BodyCenter = new Vector3(bodyCenter.X, (top + bottom) / 2f, bodyCenter.Z),
            CenterOfMass = centreOfMass,
            SuspensionTravel = t.SuspensionRestLength,
            SuspensionFrequency = MathF.Sqrt(omegaSquared) / (2f * MathF.PI),
            SuspensionDamping = Math.Clamp(t.SuspensionDamping / (2f * MathF.Sqrt(t.SuspensionStiffness * perWheel)), 0.05f, 2f),
        };
    }

    /// <summary>The chassis collider: the box round the body, its floor kept above the ground so it rides over bumps on its springs.</summary>
    static (Vector3 Center, Vector3 Size) ChassisBox(IReadOnlyList<ModelPart> parts, float wheelRadius)
    {
        var (center, size) = VehicleShapes.Bounds(parts);
        var bottom = MathF.Max(center.Y - size.Y / 2f, MathF.Max(0.3f, wheelRadius * 0.8f));
        var top = center.Y + size.Y / 2f;
        return (new Vector3(center.X, (top + bottom) / 2f, center.Z), new Vector3(size.X, top - bottom, size.Z));
    }

    static GameObject BuildVehicle(VehicleData vehicle, VehicleProfile profile, bool lampsOn)
    {
        var root = new GameObject(vehicle.Name) { Tag = ContentTags.Player };
        root.AddComponent<Rigidbody>().Mass = profile.MassKg;

        var chassis = new GameObject("Chassis", root.Transform);
        chassis.Transform.LocalPosition = profile.ChassisCenter;
        chassis.AddComponent<BoxCollider>().Size = profile.ChassisSize;

        var model = vehicle.Model;
        var bodyMaterial = new Material(Color.White, $"{vehicle.Name} Body");
        var panels = BuildBody(root, model, bodyMaterial, dentable: true);
        var lamps = BuildLamps(root, model, $"{vehicle.Name}", withHeadlights: true);

        var controller = root.AddComponent<VehicleController>();
        controller.Profile = profile;
        controller.WheelVisuals = BuildWheels(root, profile.Wheels, model.Wheels);
        controller.DamageParts = panels;
        controller.Smoke = BuildSmoke(root, profile);

        var hitch = new GameObject("Hitch", root.Transform);
        hitch.Transform.LocalPosition = vehicle.Hitch;
        root.AddComponent<TrailerHitch>();
        lamps.On = lampsOn;
        DevelopmentTools.Installed?.FitVehicle(root);
        root.AddComponent<RoadRecovery>();
        return root;
    }

    static GameObject BuildTrailer(TrailerData trailerData, TrailerProfile profile, bool lampsOn)
    {
        var root = new GameObject(trailerData.Name);
        root.AddComponent<Rigidbody>().Mass = profile.MassKg;
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = profile.BodyCenter;
        body.AddComponent<BoxCollider>().Size = profile.BodySize;

        var model = trailerData.Model;
        BuildBody(root, model, new Material(Color.White, $"{trailerData.Name} Body"), dentable: false);
        var lamps = BuildLamps(root, model, trailerData.Name, withHeadlights: false);

        var trailer = root.AddComponent<Trailer>();
        trailer.Profile = profile;
        trailer.WheelVisuals = BuildWheels(root, profile.Wheels, model.Wheels);
        var kingpin = new GameObject("Kingpin", root.Transform);
        kingpin.Transform.LocalPosition = profile.KingpinPoint;
        lamps.On = lampsOn;
        return root;
    }

    /// <summary>
    /// The model's parts other than lamps, one mesh per body region, each under its own object placed
    /// at the region's middle so a dent squashes it about itself. Returns the dentable panels (all but
    /// the core).
    /// </summary>
    static Transform[] BuildBody(GameObject root, VehicleModel model, Material material, bool dentable)
    {
        var (center, size) = VehicleShapes.Bounds(model.Parts);
        var regions = Enum.GetValues<BodyRegion>();
        var panels = new List<Transform>();
        var bodyObject = new GameObject("Body Panels", root.Transform);
        foreach (var region in regions)
        {
            var pivot = Vector3.Zero;
            var count = 0;
            foreach (var part in model.Parts)
            {
                if (part.Lamp == LampKind.None && (!dentable ? region == BodyRegion.Core : VehicleShapes.RegionOf(part, center, size) == region))
                {
                    pivot += part.Offset;
                    count++;
                }
            }

            if (count == 0)
            {
                continue;
            }

            pivot /= count;
            var b = new MeshBuilder();
            foreach (var part in model.Parts)
            {
                if (part.Lamp == LampKind.None && (!dentable ? region == BodyRegion.Core : VehicleShapes.RegionOf(part, center, size) == region))
                {
                    VehicleShapes.AddPart(b, part, WorldPalette.Of(part.Colour.Resolve(model.Paint)), pivot);
                }
            }

            var panel = new GameObject($"Panel {region}", bodyObject.Transform);
            panel.Transform.LocalPosition = pivot;
            var r = panel.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh($"{region}");
            r.SharedMaterial = material;
            r.CastShadows = true;
            if (region != BodyRegion.Core)
            {
                panels.Add(panel.Transform);
            }
        }

        // The panels object sits at the root's origin, so each panel's local pose is also its pose on the vehicle.
        return panels.ToArray();
    }

    /// <summary>The lamp parts (glowing at night) and, for a vehicle, a spot light at each side's head lamps.</summary>
    static VehicleLamps BuildLamps(GameObject root, VehicleModel model, string name, bool withHeadlights)
    {
        var lamps = root.AddComponent<VehicleLamps>();
        var lampObject = new GameObject("Lamps", root.Transform);
        foreach (var kind in new[] { LampKind.Head, LampKind.Tail })
        {
            var b = new MeshBuilder();
            var any = false;
            foreach (var part in model.Parts)
            {
                if (part.Lamp == kind)
                {
                    VehicleShapes.AddPart(b, part, WorldPalette.Of(part.Colour.Resolve(model.Paint)), Vector3.Zero);
                    any = true;
                }
            }

            if (!any)
            {
                continue;
            }

            var material = new Material(Color.White, $"{name} {kind} Lamps");
            var o = new GameObject(kind == LampKind.Head ? "Head Lamps" : "Tail Lamps", lampObject.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh($"{kind} Lamps");
            r.SharedMaterial = material;
            if (kind == LampKind.Head)
            {
                lamps.HeadMaterial = material;
            }
            else
            {
                lamps.TailMaterial = material;
            }
        }

        if (withHeadlights)
        {
            var lights = new List<Light>();
            foreach (var side in new[] { -1f, 1f })
            {
                var at = Vector3.Zero;
                var count = 0;
                foreach (var part in model.Parts)
                {
                    if (part.Lamp == LampKind.Head && MathF.Sign(part.Offset.X) == side)
                    {
                        at += part.Offset;
                        count++;
                    }
                }

                if (count == 0)
                {
                    continue;
                }

                var o = new GameObject(side < 0f ? "Headlight Left" : "Headlight Right", lampObject.Transform);
                o.Transform.LocalPosition = at / count + new Vector3(0f, 0f, -0.1f);
                o.Transform.LocalRotation = EulerMath.FromEuler(-6f, 0f, 0f);
                var light = o.AddComponent<Light>();
                light.Type = LightType.Spot;
                light.Color = VehicleLamps.HeadGlow;
                light.Intensity = 2.2f;
                light.Range = 45f;
                light.SpotAngle = 55f;
                lights.Add(light);
            }

            lamps.Headlights = lights.ToArray();
        }

        return lamps;
    }

    /// <summary>One child of the root per wheel, at its mount; the controller sets its pose each frame.</summary>
    static Transform?[] BuildWheels(GameObject root, IReadOnlyList<WheelProfile> wheels, WheelSet look)
    {
        var visuals = new Transform?[wheels.Count];
        Mesh? mesh = null;
        var material = new Material(Color.White, "Wheels");
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            mesh ??= VehicleShapes.Wheel(w.Radius, look.Width, look.Tyre, look.Rim);
            var wheel = new GameObject($"Wheel {i}", root.Transform);
            wheel.Transform.LocalPosition = look.Mounts[i].Position;
            var r = wheel.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.CastShadows = true;
            visuals[i] = wheel.Transform;
        }

        return visuals;
    }

    /// <summary>Grey smoke from under the bonnet, shown while the vehicle is badly damaged.</summary>
    static GameObject BuildSmoke(GameObject root, VehicleProfile profile)
    {
        var smoke = new GameObject("Smoke", root.Transform);
        var top = profile.ChassisCenter.Y + profile.ChassisSize.Y / 2f;
        smoke.Transform.LocalPosition = new Vector3(0f, top - 0.2f, profile.ChassisCenter.Z - profile.ChassisSize.Z * 0.35f);
        var p = smoke.AddComponent<ParticleSystem>();
        p.EmissionRate = 14f;
        p.StartSpeedMin = 0.6f;
        p.StartSpeedMax = 1.4f;
        p.StartSizeMin = 0.3f;
        p.StartSizeMax = 0.6f;
        p.EndSizeScale = 3f;
        p.StartLifetimeMin = 1.2f;
        p.StartLifetimeMax = 2f;
        p.StartColor = new Color(0.35f, 0.35f, 0.35f, 0.7f);
        p.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        p.GravityModifier = -0.05f;
        smoke.SetActive(false);
        return smoke;
    }
}
