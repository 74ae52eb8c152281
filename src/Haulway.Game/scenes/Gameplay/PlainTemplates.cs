/*
 * Turns content records into scene objects for the gameplay scenes. The three public template
 * methods each hand ObjectTemplate a name and a build delegate; the level's delegate assembles one
 * root object, while the vehicle and trailer delegates adjust a package spec and let
 * VehicleTemplates build it. Below the level root, roads, coins and props have builders of their
 * own, which rest on two helpers: one for scaled primitives, one for generated meshes. The helpers
 * add no colliders, so the calling builder decides what is solid, what is a trigger and what is
 * only seen.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Scenes.Gameplay;

/// <summary>
/// Plain object templates for the gameplay scenes, built straight from the content records: a level's
/// ground, water, roads with their markings and barriers, goal, failure zones, coin pickups and its
/// trees, buildings and street lights; a vehicle as the package's tractor in the vehicle's paint; the
/// tanker as the package's trailer with its origin under the kingpin.
/// </summary>
public static class PlainTemplates
{
    static readonly Color Asphalt = new(0.23f, 0.24f, 0.26f);
    /// <summary>
    /// Shared by the road barriers and the bridge pillars.
    /// </summary>
    static readonly Color Barrier = new(0.72f, 0.72f, 0.74f);
    static readonly Color Marking = new(0.95f, 0.95f, 0.9f);
    static readonly Color Water = new(0.16f, 0.42f, 0.62f);
    static readonly Color CoinGold = new(1f, 0.78f, 0.18f);

    public static ObjectTemplate Level(LevelData data) => new($"Level {data.Number}", () => BuildLevel(data));

    /// <summary>
    /// The decorate callback may be null; it runs last, on a finished and tagged vehicle, so
    /// whatever it sets wins over the values given here.
    /// </summary>
    public static ObjectTemplate Vehicle(VehicleData data, Action<GameObject>? decorate) => new(data.Name, () =>
    {
        // The with expression copies the package's tractor, so the shared spec keeps its own name
        // and hitch point.
        var spec = VehicleTemplates.Tractor with { Name = data.Name, HitchPoint = data.Hitch };
        // Only the first paint entry is used; a model with an empty paint list gets a fixed
        // orange-red.
        var paint = data.Model.Paint.Count > 0 ? ToColor(data.Model.Paint[0]) : new Color(0.85f, 0.3f, 0.15f);
        var root = VehicleTemplates.BuildVehicle(spec, data.Name, paint);
        root.Tag = ContentTags.Player;
        decorate?.Invoke(root);
        return root;
    });

    public static ObjectTemplate Trailer(TrailerData data) => new(data.Name, () =>
    {
        var basic = VehicleTemplates.BoxTrailer;
        // Moves the whole trailer along Z until its kingpin sits at Z 0. With a kingpin at Z 4 the
        // shift is -4, and a wheel at Z -3 ends at -7. X and Y stay as they were, so the kingpin
        // keeps its height.
        var shift = new Vector3(0f, 0f, -basic.KingpinPoint.Z);
        // Every position in the spec must take the same shift; one left out would sit displaced
        // from the rest of the trailer. ToArray makes new wheel and leg arrays, leaving those of
        // the package's spec untouched.
        var spec = basic with
        {
            Name = data.Name,
            KingpinPoint = basic.KingpinPoint + shift,
            BodyCenter = basic.BodyCenter + shift,
            CenterOfMass = basic.CenterOfMass + shift,
            Wheels = basic.Wheels.Select(w => w with { Position = w.Position + shift }).ToArray(),
            Legs = basic.Legs.Select(w => w with { Position = w.Position + shift }).ToArray(),
        };
        var paint = data.Model.Paint.Count > 0 ? ToColor(data.Model.Paint[0]) : new Color(0.9f, 0.9f, 0.92f);
        return VehicleTemplates.BuildTrailer(spec, data.Name, paint);
    });

    static GameObject BuildLevel(LevelData data)
    {
        var root = new GameObject($"Level {data.Number}: {data.Name}");
        var handler = root.AddComponent<LevelHandler>();
        handler.startingPosition = Point(root, "Start", data.Start);
        handler.trailerPosition = Point(root, "Trailer Point", data.Trailer);

        var g = data.Ground;
        // A slab one unit thick centred at Y -0.5, which puts its top face at Y 0.
        var ground = Box(root, "Ground", ToColor(g.Colour), new Vector3(g.Center.X, -0.5f, g.Center.Y), new Vector3(g.Size.X, 1f, g.Size.Y));
        ground.AddComponent<BoxCollider>();
        foreach (var w in g.Water)
        {
            // Two hundredths thick and centred at 0.01, the sheet spans Y 0 to 0.02, so its
            // surface shows just above the ground instead of coinciding with it. It gets no
            // collider.
            Box(root, "Water", Water, new Vector3(w.Center.X, 0.01f, w.Center.Y), new Vector3(w.Size.X, 0.02f, w.Size.Y));
        }

        for (var i = 0; i < data.Roads.Count; i++)
        {
            // Prefers the path already sampled for this index and samples the road only when the
            // list is shorter: with three roads and two paths, the third road is sampled here.
            BuildRoad(root, data.RoadPaths.Count > i ? data.RoadPaths[i] : RoadGeometry.Sample(data.Roads[i]));
        }

        // Unlike the failure zones, which are bare triggers without a mesh, the goal is drawn, as
        // a translucent box.
        var goal = Box(root, "Goal", new Color(0.2f, 0.9f, 0.4f, 0.28f), data.Goal.Center, data.Goal.Size);
        goal.Transform.Rotation = EulerMath.FromEuler(0f, data.Goal.Yaw, 0f);
        goal.Tag = ContentTags.Goal;
        goal.AddComponent<BoxCollider>().IsTrigger = true;

        for (var i = 0; i < data.FailureZones.Count; i++)
        {
            var z = data.FailureZones[i];
            var zone = new GameObject($"Failure Zone {i}", root.Transform) { Tag = ContentTags.FailureZone };
            zone.Transform.LocalPosition = z.Center;
            zone.Transform.LocalRotation = EulerMath.FromEuler(0f, z.Yaw, 0f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = z.Size;
            box.IsTrigger = true;
        }

        for (var i = 0; i < data.Coins.Count; i++)
        {
            BuildCoin(root, i, data.Coins[i].Position);
        }

        foreach (var prop in data.Props)
        {
            BuildProp(root, prop);
        }

        return root;
    }

    static Transform Point(GameObject root, string name, Pose pose)
    {
        var o = new GameObject(name, root.Transform);
        o.Transform.LocalPosition = pose.Position;
        o.Transform.LocalRotation = pose.Rotation;
        return o.Transform;
    }

    static void BuildRoad(GameObject root, RoadPath path)
    {
        var mesh = RoadGeometry.BuildMesh(path);
        var road = MeshObject(root, $"Road {path.Road.Name}", mesh.Surface, path.Road.Colour is { } c ? ToColor(c) : Asphalt);
        // Collision uses the same vertices and triangles as the drawn surface, so a change to the
        // road mesh changes what vehicles drive on. Barriers below work the same way; markings are
        // only drawn.
        road.AddComponent<MeshCollider>().SetMesh(mesh.Surface.Positions, mesh.Surface.Indices);
        if (mesh.Walls.TriangleCount > 0)
        {
            var walls = MeshObject(root, $"Barriers {path.Road.Name}", mesh.Walls, Barrier);
            walls.AddComponent<MeshCollider>().SetMesh(mesh.Walls.Positions, mesh.Walls.Indices);
        }

        if (mesh.Markings.TriangleCount > 0)
        {
            MeshObject(root, $"Markings {path.Road.Name}", mesh.Markings, Marking);
        }

        foreach (var pillar in RoadGeometry.BridgePillars(path))
        {
            // The record gives the pillar's top, while a box is placed by its centre: a top at Y 6
            // with height 6 gives a centre at Y 3 and a foot at Y 0.
            var p = Box(root, "Pillar", Barrier, pillar.Top - new Vector3(0f, pillar.Height / 2f, 0f), new Vector3(1.2f, pillar.Height, 1.2f));
            p.Transform.LocalRotation = EulerMath.FromEuler(0f, pillar.Heading, 0f);
            p.AddComponent<BoxCollider>();
        }
    }

    static void BuildCoin(GameObject root, int index, Vector3 position)
    {
        var coin = new GameObject($"Coin {index}", root.Transform) { Tag = ContentTags.Coin };
        coin.Transform.LocalPosition = position;
        // The quarter turn about X lays the cylinder's axis level, so the coin stands on its edge;
        // its thickness is the local Y scale of 0.16.
        coin.Transform.LocalRotation = EulerMath.FromEuler(90f, 0f, 0f);
        coin.Transform.LocalScale = new Vector3(1.1f, 0.16f, 1.1f);
        var renderer = coin.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Cylinder;
        var gold = new Material(CoinGold, "Coin") { EmissionColor = new Color(0.35f, 0.25f, 0.02f) };
        renderer.SharedMaterial = gold;
        var box = coin.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The size is in the coin's scaled space, hence the large Y: 10 × 0.16 gives 1.6 through
        // the coin, and 1.6 × 1.1 gives 1.76 across it.
        box.Size = new Vector3(1.6f, 10f, 1.6f);

        var effect = new GameObject("Pickup Effect", coin.Transform);
        // Starts inactive, so no sparks show until the object is switched on. With a zero emission
        // rate and no loop, the effect is a single burst of 24.
        effect.SetActive(false);
        var sparks = effect.AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.Duration = 0.6f;
        sparks.EmissionRate = 0f;
        sparks.BurstCount = 24;
        sparks.Shape = ParticleShape.Sphere;
        sparks.StartSpeedMin = 2f;
        sparks.StartSpeedMax = 5f;
        sparks.StartLifetimeMin = 0.4f;
        sparks.StartLifetimeMax = 0.8f;
        sparks.StartColor = new Color(1f, 0.9f, 0.35f);
        sparks.EndColor = new Color(1f, 0.75f, 0.2f, 0f);
        sparks.Additive = true;
    }

    /// <summary>
    /// Adds the boxes of one prop, measured up from its position. Only buildings use the heading
    /// and get a collider; a prop of any other kind than these three adds nothing.
    /// </summary>
    static void BuildProp(GameObject root, LevelProp prop)
    {
        var heading = EulerMath.FromEuler(0f, prop.Heading, 0f);
        switch (prop)
        {
            case TreeProp tree:
                // For a height of 10 the trunk's box spans 0 to 4 and the crown's 2.75 to 10.25;
                // the overlap keeps a gap from showing between them.
                var trunk = Box(root, "Trunk", new Color(0.42f, 0.3f, 0.2f), prop.Position + new Vector3(0f, tree.Height * 0.2f, 0f), new Vector3(0.4f, tree.Height * 0.4f, 0.4f));
                trunk.GetComponent<MeshRenderer>()!.Mesh = PrimitiveMeshes.Cylinder;
                var crown = Box(root, "Crown", tree.Style == TreeStyle.Pine ? new Color(0.16f, 0.38f, 0.2f) : new Color(0.3f, 0.52f, 0.22f),
                    prop.Position + new Vector3(0f, tree.Height * 0.65f, 0f), new Vector3(tree.Height * 0.45f, tree.Height * 0.75f, tree.Height * 0.45f));
                crown.GetComponent<MeshRenderer>()!.Mesh = tree.Style == TreeStyle.Pine ? PrimitiveMeshes.Cone : PrimitiveMeshes.Sphere;
                break;
            case BuildingProp building:
                var b = Box(root, "Building", ToColor(building.Colour), prop.Position + new Vector3(0f, building.Size.Y / 2f, 0f), building.Size);
                b.Transform.LocalRotation = heading;
                b.AddComponent<BoxCollider>();
                break;
            case StreetLightProp lamp:
                Box(root, "Lamp Post", new Color(0.3f, 0.32f, 0.35f), prop.Position + new Vector3(0f, lamp.Height / 2f, 0f), new Vector3(0.2f, lamp.Height, 0.2f));
                // The name must stay StreetLampName, since the night scene finds its light
                // positions by it.
                var head = Box(root, StreetLampName, new Color(1f, 0.95f, 0.8f), prop.Position + new Vector3(0f, lamp.Height, 0f), new Vector3(0.7f, 0.25f, 0.7f));
                head.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(0.9f, 0.8f, 0.55f);
                break;
        }
    }

    /// <summary>The name of a street lamp's head; the night scene hangs its lights there.</summary>
    public const string StreetLampName = "Street Lamp";

    /// <summary>
    /// Takes the centre and full size of the box; callers wanting another shape swap the mesh
    /// afterwards.
    /// </summary>
    static GameObject Box(GameObject root, string name, Color color, Vector3 position, Vector3 size)
    {
        var o = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, name, color, position, size, root.Transform);
        // Only opaque boxes are marked static; the goal, with alpha 0.28, is not.
        o.GetComponent<MeshRenderer>()!.Static = color.A >= 1f;
        return o;
    }

    static GameObject MeshObject(GameObject root, string name, MeshData data, Color color)
    {
        var o = new GameObject(name, root.Transform);
        var mesh = new Mesh(name);
        // The mesh data is passed on with one zero texture coordinate per vertex, which is enough
        // for a material made from a plain colour.
        mesh.SetData(data.Positions, data.Normals, new Vector2[data.Positions.Length], data.Indices);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(color, name);
        renderer.Static = true;
        return o;
    }

    /// <summary>
    /// Maps channels from 0–255 to 0–1, so 51 becomes 0.2; the float divisor prevents integer
    /// division from cutting the fraction off.
    /// </summary>
    public static Color ToColor(Rgb rgb) => new(rgb.R / 255f, rgb.G / 255f, rgb.B / 255f);
}
