/*
 * Turns a level's content and its precomputed geometry into a tree of game objects under one root.
 * Build creates the root and one set of materials, then runs the steps for ground, roads, depot,
 * failure zones, coins, scenery and props, each hanging its objects from that root. StaticMeshes
 * makes the drawn part of a step and AddBox the box colliders, in the level's own coordinates. The
 * scenery step must run before the StreetLamps component is filled, because it returns the lights
 * that component is given. The options decide whether the lamps are lit, whether props get
 * behaviour, and which hooks see each coin and prop slot.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;

namespace Haulway.Game.World;

/// <summary>
/// Builds the object tree of one level from its content and its worked-out geometry. The tree:
/// the root (with <see cref="LevelHandler"/>, <see cref="LevelRoute"/> and <see cref="StreetLamps"/>),
/// the start and trailer points, the ground with walls round its edge, water, the roads, bridge
/// pillars, the depot and its goal trigger, failure zones, coins, scenery with its lamps, and the
/// props as <see cref="PropSlot"/> objects.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>
    /// Works out no shapes itself, so the geometry must come from the same level: coins, for
    /// instance, look up their heading in the geometry by their index in the level's list.
    /// </summary>
    public static GameObject Build(LevelData level, LevelBuildOptions options, LevelGeometry geometry)
    {
        // The number is padded to two digits, so level 3 is named "Level 03 ..." and level 12
        // "Level 12 ...".
        var root = new GameObject($"Level {level.Number:00} {level.Name}");
        var materials = new LevelMaterials(level);

        // The handler is given the transforms, not the poses. The points are children of the root,
        // so they move with it if a copy of the level is placed elsewhere.
        var start = Point(root, "Start", level.Start);
        var trailer = Point(root, "Trailer Point", level.Trailer);
        var handler = root.AddComponent<LevelHandler>();
        handler.startingPosition = start;
        handler.trailerPosition = trailer;

        var route = root.AddComponent<LevelRoute>();
        route.SetPoints(level.Route, geometry.RouteWidths);

        BuildGround(root, level, geometry, materials);
        BuildRoads(root, geometry, materials);
        BuildDepot(root, level, geometry, materials);
        BuildFailureZones(root, level);
        BuildCoins(root, level, geometry, materials, options);
        var lights = BuildScenery(root, geometry, materials);
        BuildProps(root, level, materials, options);

        // Filled last, with LampsOn set after the lights and the glow material, so the component
        // already holds what it has to switch when the setting arrives.
        var lamps = root.AddComponent<StreetLamps>();
        lamps.Lights = lights;
        lamps.GlowMaterial = materials.Glow;
        lamps.LampsOn = options.StreetLightsOn;
        return root;
    }

    /// <summary>
    /// An object with a transform and nothing drawn. The pose is applied as a local one, so it is
    /// read in the root's frame.
    /// </summary>
    static Transform Point(GameObject root, string name, Pose pose)
    {
        var point = new GameObject(name, root.Transform);
        point.Transform.LocalPosition = pose.Position;
        point.Transform.LocalRotation = pose.Rotation;
        return point.Transform;
    }

    /// <summary>
    /// An object drawing the meshes as static geometry (merged with the rest when drawn); with
    /// <paramref name="castShadows"/> what they hold stands on the ground and throws shadows.
    /// </summary>
    static GameObject StaticMeshes(Transform parent, string name, List<Mesh> meshes, Material material, bool castShadows = false, List<ShadowFootprint[]>? footprints = null)
    {
        var o = new GameObject(name, parent);
        for (var i = 0; i < meshes.Count; i++)
        {
            // The first mesh goes on the named object itself and later ones on children: three
            // scenery meshes give "Scenery", "Scenery 2" and "Scenery 3". An empty list still
            // returns an object without a renderer, so callers can hang colliders from it either
            // way.
            var holder = i == 0 ? o : new GameObject($"{name} {i + 1}", o.Transform);
            var r = holder.AddComponent<MeshRenderer>();
            r.Mesh = meshes[i];
            r.SharedMaterial = material;
            r.Static = true;
            r.CastShadows = castShadows;
            // Footprints pair with meshes by index, so a list that is passed needs an entry for
            // each mesh. Null means none were supplied, while an empty array says that this mesh
            // has none.
            r.ShadowFootprints = footprints?[i];
        }

        return o;
    }

    /// <summary>
    /// No soft shadow for each of <paramref name="meshes"/>: pillars stand under the bridge deck, in its
    /// shade, and a soft shadow the size of a whole row of them would darken the water beside them.
    /// </summary>
    static List<ShadowFootprint[]> NoSoftShadows(List<Mesh> meshes) => meshes.Select(_ => Array.Empty<ShadowFootprint>()).ToList();

    /// <summary>
    /// Adds collision only, with nothing drawn. The yaw turns the object rather than the collider,
    /// whose size runs along the object's own axes. The parents passed in are never moved off the
    /// root's origin, so a box centre can be given in level coordinates.
    /// </summary>
    static void AddBox(Transform parent, string name, SolidBox box, bool trigger = false, string? tag = null)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = box.Center;
        o.Transform.LocalRotation = EulerMath.FromEuler(0f, box.Yaw, 0f);
        if (tag != null)
        {
            o.Tag = tag;
        }

        var c = o.AddComponent<BoxCollider>();
        c.Size = box.Size;
        c.IsTrigger = trigger;
    }

    static void BuildGround(GameObject root, LevelData level, LevelGeometry geometry, LevelMaterials materials)
    {
        var ground = StaticMeshes(root.Transform, "Ground", geometry.Ground, materials.World);
        var g = level.Ground;
        // Exactly one box is treated as ground without relief: its collider sits on the drawn
        // ground object and the relief triangles are not read. The box's yaw is not carried over
        // here, so it has to be unrotated.
        if (geometry.GroundBoxes.Count == 1)
        {
            var collider = ground.AddComponent<BoxCollider>();
            collider.Center = geometry.GroundBoxes[0].Center;
            collider.Size = geometry.GroundBoxes[0].Size;
        }
        else
        {
            // Hills and hollows: their triangles, and boxes under the squares they leave flat.
            var flat = new GameObject("Flat Ground", ground.Transform);
            // With no flat squares at all this loop adds nothing, and the relief mesh alone
            // carries the vehicles.
            for (var i = 0; i < geometry.GroundBoxes.Count; i++)
            {
                AddBox(flat.Transform, $"Flat Ground {i + 1}", geometry.GroundBoxes[i]);
            }

            var shaped = new GameObject("Ground Relief", ground.Transform);
            shaped.AddComponent<MeshCollider>().SetMesh(geometry.ReliefVertices, geometry.ReliefIndices);
        }

        // Unseen walls round the edge keep a vehicle that leaves the road from driving off the world.
        var t = LevelGeometry.EdgeWallThickness;
        var h = LevelGeometry.EdgeWallHeight;
        var half = g.Size / 2f;
        var edges = new GameObject("Edge Walls", ground.Transform);
        // Each wall's centre lies half a thickness beyond the edge, so its inner face is flush
        // with the ground's border: with the ground centred on 0, a half depth of 100 and a
        // thickness of 2, the north wall is centred at Z = -101 and its inner face is at -100. The
        // height offset puts the foot 1 m below zero and the top at h - 1. North and south are
        // longer by two thicknesses, which closes the corners that west and east leave open. The
        // ground's 2D Y is world Z.
        AddBox(edges.Transform, "Edge North", new SolidBox(new Vector3(g.Center.X, h / 2f - 1f, g.Center.Y - half.Y - t / 2f), new Vector3(g.Size.X + 2f * t, h, t), 0f));
        AddBox(edges.Transform, "Edge South", new SolidBox(new Vector3(g.Center.X, h / 2f - 1f, g.Center.Y + half.Y + t / 2f), new Vector3(g.Size.X + 2f * t, h, t), 0f));
        AddBox(edges.Transform, "Edge West", new SolidBox(new Vector3(g.Center.X - half.X - t / 2f, h / 2f - 1f, g.Center.Y), new Vector3(t, h, g.Size.Y), 0f));
        AddBox(edges.Transform, "Edge East", new SolidBox(new Vector3(g.Center.X + half.X + t / 2f, h / 2f - 1f, g.Center.Y), new Vector3(t, h, g.Size.Y), 0f));

        if (geometry.Water.Count > 0)
        {
            // Water is drawn only; no collider is added for it here.
            StaticMeshes(root.Transform, "Water", geometry.Water, materials.World);
        }
    }

    static void BuildRoads(GameObject root, LevelGeometry geometry, LevelMaterials materials)
    {
        foreach (var road in geometry.Roads)
        {
            var o = StaticMeshes(root.Transform, $"Road {road.Name}", road.Meshes, materials.World);
            // A road may be drawn as several meshes but has one collider, built from its own
            // vertex and index lists rather than from the drawn meshes.
            o.AddComponent<MeshCollider>().SetMesh(road.ColliderVertices, road.ColliderIndices);
        }

        if (geometry.Pillars.Count > 0)
        {
            var pillars = StaticMeshes(root.Transform, "Bridge Pillars", geometry.Pillars, materials.World, castShadows: true, NoSoftShadows(geometry.Pillars));
            for (var i = 0; i < geometry.PillarBoxes.Count; i++)
            {
                // Boxes are counted separately from the meshes, since one mesh can hold many
                // pillars. They are added only when there is a pillar mesh to hang them from.
                AddBox(pillars.Transform, $"Pillar {i + 1}", geometry.PillarBoxes[i]);
            }
        }
    }

    static void BuildDepot(GameObject root, LevelData level, LevelGeometry geometry, LevelMaterials materials)
    {
        var depot = StaticMeshes(root.Transform, "Depot", geometry.Depot, materials.World, castShadows: true);
        if (geometry.DepotGlow.Count > 0)
        {
            // Kept apart from the depot's solid meshes because it needs the Glow material, the one
            // StreetLamps is given.
            StaticMeshes(depot.Transform, "Depot Lights", geometry.DepotGlow, materials.Glow);
        }

        for (var i = 0; i < geometry.DepotBoxes.Count; i++)
        {
            AddBox(depot.Transform, $"Depot Solid {i + 1}", geometry.DepotBoxes[i]);
        }

        // The goal: the bay's glowing frame, which vanishes when the rig arrives, and its trigger.
        var goal = new GameObject("Goal", root.Transform) { Tag = ContentTags.Goal };
        // Trigger and frame share this object, so one position and yaw place both, and the marker
        // mesh has to be modelled round the goal box's centre. Unlike StaticMeshes, this does not
        // mark the renderer static, so the frame is not merged into geometry that must stay when
        // it vanishes.
        goal.Transform.LocalPosition = level.Goal.Center;
        goal.Transform.LocalRotation = EulerMath.FromEuler(0f, level.Goal.Yaw, 0f);
        var trigger = goal.AddComponent<BoxCollider>();
        trigger.Size = level.Goal.Size;
        trigger.IsTrigger = true;
        var marker = goal.AddComponent<MeshRenderer>();
        marker.Mesh = geometry.GoalMarker;
        marker.SharedMaterial = materials.GoalMarker;
    }

    static void BuildFailureZones(GameObject root, LevelData level)
    {
        if (level.FailureZones.Count == 0)
        {
            return;
        }

        var zones = new GameObject("Failure Zones", root.Transform);
        for (var i = 0; i < level.FailureZones.Count; i++)
        {
            var z = level.FailureZones[i];
            // A trigger reports contact without blocking, so a vehicle passes into the zone; the
            // tag is what tells it apart from other triggers such as the goal and the coins.
            AddBox(zones.Transform, $"Failure Zone {i + 1}", new SolidBox(z.Center, z.Size, z.Yaw), trigger: true, tag: ContentTags.FailureZone);
        }
    }

    static void BuildCoins(GameObject root, LevelData level, LevelGeometry geometry, LevelMaterials materials, LevelBuildOptions options)
    {
        if (level.Coins.Count == 0)
        {
            return;
        }

        var coins = new GameObject("Coins", root.Transform);
        for (var i = 0; i < level.Coins.Count; i++)
        {
            var coin = new GameObject($"Coin {i + 1}", coins.Transform) { Tag = ContentTags.Coin };
            coin.Transform.LocalPosition = level.Coins[i].Position;
            coin.Transform.LocalRotation = EulerMath.FromEuler(0f, geometry.CoinHeadings[i], 0f);

            // The first child is the pickup effect, hidden until the coin is collected.
            var effect = new GameObject("Pickup Effect", coin.Transform);
            var sparkle = effect.AddComponent<ParticleSystem>();
            sparkle.Loop = false;
            sparkle.Duration = 0.5f;
            // No steady emission and no loop: the effect is a single burst of 18 particles. Those
            // living longest, 0.8 s, outlast the 0.5 s duration, so hiding the effect after 0.5 s
            // would cut them off.
            sparkle.EmissionRate = 0f;
            sparkle.BurstCount = 18;
            sparkle.Shape = ParticleShape.Sphere;
            sparkle.ShapeRadius = 0.3f;
            sparkle.StartSpeedMin = 1.5f;
            sparkle.StartSpeedMax = 3.5f;
            sparkle.StartLifetimeMin = 0.4f;
            sparkle.StartLifetimeMax = 0.8f;
            sparkle.StartSizeMin = 0.08f;
            sparkle.StartSizeMax = 0.16f;
            sparkle.EndSizeScale = 0.3f;
            sparkle.StartColor = WorldPalette.GoldLight;
            sparkle.EndColor = WorldPalette.Gold.WithAlpha(0f);
            sparkle.GravityModifier = 0.5f;
            sparkle.Additive = true;
            // Each coin gets a different seed, and the same one at every build, so bursts differ
            // between coins but repeat between runs.
            sparkle.Seed = i + 1;
            effect.SetActive(false);

            var collider = coin.AddComponent<BoxCollider>();
            collider.Size = new Vector3(1.2f, 1.2f, 1.2f);
            collider.IsTrigger = true;
            var renderer = coin.AddComponent<MeshRenderer>();
            renderer.Mesh = geometry.Coin;
            renderer.SharedMaterial = materials.Coin;
            renderer.CastShadows = true;
            // The hook runs once the coin has its place, effect child, collider and renderer, so
            // it can rely on them. A component it adds must leave the effect as the first child.
            options.DecorateCoin?.Invoke(coin);
        }
    }

    /// <summary>
    /// Returns one light per lamp position, in the same order. Whether they shine is not set here;
    /// Build passes them to StreetLamps together with the LampsOn option.
    /// </summary>
    static Light[] BuildScenery(GameObject root, LevelGeometry geometry, LevelMaterials materials)
    {
        var scenery = StaticMeshes(root.Transform, "Scenery", geometry.Scenery, materials.World, castShadows: true, geometry.SceneryShadows);
        if (geometry.SceneryGlow.Count > 0)
        {
            StaticMeshes(scenery.Transform, "Scenery Lights", geometry.SceneryGlow, materials.Glow);
        }

        var solids = new GameObject("Scenery Solids", scenery.Transform);
        for (var i = 0; i < geometry.SceneryBoxes.Count; i++)
        {
            AddBox(solids.Transform, $"Solid {i + 1}", geometry.SceneryBoxes[i]);
        }

        var lights = new Light[geometry.Lamps.Count];
        for (var i = 0; i < lights.Length; i++)
        {
            var lamp = new GameObject($"Lamp {i + 1}", scenery.Transform);
            lamp.Transform.LocalPosition = geometry.Lamps[i];
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = WorldPalette.LampLight;
            light.Intensity = 1.6f;
            light.Range = 20f;
            lights[i] = light;
        }

        return lights;
    }

    static void BuildProps(GameObject root, LevelData level, LevelMaterials materials, LevelBuildOptions options)
    {
        GameObject? props = null;
        PropAssets? assets = null;
        for (var i = 0; i < level.Props.Count; i++)
        {
            var prop = level.Props[i];
            // These kinds get no slot, so neither PropComponents nor DecorateProp sees them. The
            // index given to PropShapes still counts them: with a tree at 0 and a platform at 1,
            // the first slot is built with index 1.
            if (prop is TreeProp or BuildingProp or StreetLightProp)
            {
                continue;
            }

            // Created at the first prop that needs a slot, so a level with nothing but trees and
            // buildings has no empty "Props" object.
            props ??= new GameObject("Props", root.Transform);
            var slot = PropShapes.Build(props.Transform, prop, i, materials);
            if (options.PropBehaviour)
            {
                // The track props' behaviour: sliding, spinning, springing, scrolling, facing the player.
                assets ??= new PropAssets();
                // One PropAssets serves all the props of this build, and it is created only when
                // behaviour is on.
                PropComponents.Attach(slot.GameObject, prop, assets, slot.ScrollMaterial, slot.MovingPart);
            }

            // Called even when PropBehaviour is off; the slot then has its shape but no behaviour
            // from PropComponents.
            options.DecorateProp?.Invoke(slot);
        }
    }
}

/// <summary>The materials of one copy of a level (so lighting one level's lamps touches no other).</summary>
internal sealed class LevelMaterials
{
    public LevelMaterials(LevelData level)
    {
        // The base colour is white so that it leaves the meshes' vertex colours unchanged when
        // multiplied with them.
        World = new Material(Color.White, $"{level.Name} World");
        Glow = new Material(Color.White, $"{level.Name} Lamps");
        // The emission set here does not follow the street lamps, as StreetLamps is handed Glow
        // alone; coins, goal frame and arrow signs keep theirs by day and night.
        Coin = new Material(Color.White, "Coin") { EmissionColor = new Color(0.25f, 0.18f, 0.02f) };
        GoalMarker = new Material(WorldPalette.GoalGlow, "Goal Marker") { EmissionColor = new Color(0.2f, 0.7f, 0.3f) };
        Arrow = new Material(Color.White, "Arrow Sign")
        {
            MainTexture = ProceduralTextures.Arrows(128, 32, 3, WorldPalette.HazardYellow, WorldPalette.SignBoard, "Arrow Sign"),
            EmissionColor = new Color(0.15f, 0.15f, 0.15f),
        };
        Checker = new Material(Color.White, "Checkpoint")
        {
            MainTexture = ProceduralTextures.Checker(64, 8, WorldPalette.Marking, WorldPalette.HazardBlack, "Checkpoint"),
        };
    }

    /// <summary>Opaque geometry coloured per vertex: roads, ground, scenery, the depot, hazards.</summary>
    public Material World { get; }

    /// <summary>Lamp heads, windows and sign letters: they glow when the street lamps are on.</summary>
    public Material Glow { get; }

    /// <summary>
    /// Shared by the coins of this copy, so a change to it shows on all of them at once; to alter
    /// one coin, give its renderer another material.
    /// </summary>
    public Material Coin { get; }

    public Material GoalMarker { get; }

    /// <summary>The arrow signs' face; one material for every sign, so their arrows scroll together.</summary>
    public Material Arrow { get; }

    public Material Checker { get; }
}
