/*
 * Turns one level's content into the meshes, collision triangles, solid boxes, lamp positions and
 * per-coin and per-route arrays that copies of the level share. Build is the way in: it fills a
 * fresh instance by running the road, ground, scenery and depot steps, then makes the coin and the
 * two arrays. The steps write through MeshChunks collectors, and a property receives its mesh list
 * only when its collector is finished. Drawn meshes and solid shapes are filled side by side, so a
 * change to a drawn shape usually needs the same change in its box or triangles.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.Scenes.World;

/// <summary>One road's drawn meshes and the triangles the wheels ride on and the barriers stop.</summary>
internal sealed record RoadPart(string Name, List<Mesh> Meshes, Vector3[] ColliderVertices, int[] ColliderIndices);

/// <summary>
/// Everything of a level that is worked out once from its content and shared by every copy of the
/// level: merged static meshes (few and large, so the level draws in few calls), the triangles and
/// boxes that make it solid, lamp positions and the road width along the route. Building it takes a
/// few milliseconds; the level template builds it on first use.
/// </summary>
internal sealed class LevelGeometry
{
    /// <summary>How far the walls round the ground stand, and their height.</summary>
    public const float EdgeWallThickness = 2f;

    public const float EdgeWallHeight = 8f;

    public List<RoadPart> Roads { get; } = new();

    public List<Mesh> Ground { get; private set; } = new();

    public List<Mesh> Water { get; private set; } = new();

    public List<Mesh> Pillars { get; private set; } = new();

    public List<SolidBox> PillarBoxes { get; } = new();

    public List<Mesh> Scenery { get; private set; } = new();

    public List<Mesh> SceneryGlow { get; private set; } = new();

    public List<SolidBox> SceneryBoxes { get; } = new();

    /// <summary>
    /// Street lamps come first, in prop order, and the depot's canopy lamp is last, because scenery
    /// is built before the depot.
    /// </summary>
    public List<Vector3> Lamps { get; } = new();

    public List<Mesh> Depot { get; private set; } = new();

    public List<Mesh> DepotGlow { get; private set; } = new();

    public List<SolidBox> DepotBoxes { get; private set; } = new();

    /// <summary>
    /// Null until BuildDepot has run; Build hands out the instance only after that.
    /// </summary>
    public Mesh GoalMarker { get; private set; } = null!;

    public Mesh Coin { get; private set; } = null!;

    /// <summary>The road's heading at each coin, so the coin faces the driver.</summary>
    public float[] CoinHeadings { get; private set; } = Array.Empty<float>();

    /// <summary>The road's width at each route point.</summary>
    public float[] RouteWidths { get; private set; } = Array.Empty<float>();

    public static LevelGeometry Build(LevelData level)
    {
        var g = new LevelGeometry();
        g.BuildRoads(level);
        g.BuildGround(level.Ground);
        g.BuildScenery(level);
        g.BuildDepot(level);
        g.Coin = CoinMesh();

        // Runs parallel to level.Coins: entry i belongs to coin i, and a level without coins gives
        // an empty array.
        g.CoinHeadings = new float[level.Coins.Count];
        for (var i = 0; i < level.Coins.Count; i++)
        {
            g.CoinHeadings[i] = level.NearestRoadPoint(level.Coins[i].Position).Heading;
        }

        g.RouteWidths = new float[level.Route.Count];
        for (var i = 0; i < level.Route.Count; i++)
        {
            g.RouteWidths[i] = level.NearestRoadPoint(level.Route[i]).Width;
        }

        return g;
    }

    /// <summary>
    /// Each road gets its own RoadPart, while the pillars of all roads go into one shared collector
    /// that is finished after the loop.
    /// </summary>
    void BuildRoads(LevelData level)
    {
        var pillars = new MeshChunks("Bridge Pillars");
        for (var r = 0; r < level.RoadPaths.Count; r++)
        {
            var path = level.RoadPaths[r];
            var mesh = RoadGeometry.BuildMesh(path);
            var chunks = new MeshChunks($"Road {path.Road.Name}");
            var surface = path.Road.Colour is { } c ? WorldPalette.Of(c) : WorldPalette.Asphalt;
            // The builder is read from chunks again for each part, because EndItem may have
            // flushed the full one and put a new one in its place.
            ContentMeshes.Add(chunks.Builder, mesh.Surface, surface);
            chunks.EndItem();
            ContentMeshes.Add(chunks.Builder, mesh.Walls, WorldPalette.Concrete);
            chunks.EndItem();
            // Markings are only drawn; they are left out of the collision arrays below.
            ContentMeshes.Add(chunks.Builder, mesh.Markings, WorldPalette.Marking);
            chunks.EndItem();

            // The wheels ride on the surface and the walls and barriers stop the rig: both are solid.
            var vertices = new Vector3[mesh.Surface.Positions.Length + mesh.Walls.Positions.Length];
            mesh.Surface.Positions.CopyTo(vertices, 0);
            mesh.Walls.Positions.CopyTo(vertices, mesh.Surface.Positions.Length);
            var indices = new int[mesh.Surface.Indices.Length + mesh.Walls.Indices.Length];
            mesh.Surface.Indices.CopyTo(indices, 0);
            // Wall indices count from the walls' own first vertex, so they are shifted past the
            // surface vertices copied in front of them. With 100 surface positions, wall index 3
            // becomes 103.
            var offset = mesh.Surface.Positions.Length;
            for (var i = 0; i < mesh.Walls.Indices.Length; i++)
            {
                indices[mesh.Surface.Indices.Length + i] = mesh.Walls.Indices[i] + offset;
            }

            Roads.Add(new RoadPart(path.Road.Name, chunks.Finish(), vertices, indices));

            foreach (var pillar in RoadGeometry.BridgePillars(path))
            {
                // The road is looked up one deck thickness above the pillar's top, and the width
                // found there sizes the crossbeam.
                var width = path.Nearest(pillar.Top + Vector3.UnitY * RoadGeometry.DeckThickness).Width;
                var b = pillars.Builder;
                b.At(pillar.Top, pillar.Heading);
                // The builder's origin is the pillar's top, so the column hangs below it: at
                // height 6 its centre is at -3 and it reaches down to -6.
                b.Box(WorldPalette.DarkConcrete, new Vector3(0f, -pillar.Height / 2f, 0f), new Vector3(1.1f, pillar.Height, 1.3f));
                // The crossbeam's top is flush with the column's, and it reaches 0.2 beyond the
                // road's width on either side.
                b.Box(WorldPalette.Concrete, new Vector3(0f, -0.25f, 0f), new Vector3(width + 0.4f, 0.5f, 1.5f));
                pillars.EndItem();
                // The solid box matches the column alone, in world coordinates; the crossbeam has
                // no box.
                PillarBoxes.Add(new SolidBox(pillar.Top - new Vector3(0f, pillar.Height / 2f, 0f), new Vector3(1.1f, pillar.Height, 1.3f), pillar.Heading));
            }
        }

        Pillars = pillars.Finish();
    }

    void BuildGround(GroundData ground)
    {
        var chunks = new MeshChunks("Ground");
        var b = chunks.Builder;
        var colour = WorldPalette.Of(ground.Colour);
        var min = ground.Center - ground.Size / 2f;

        // A patchwork of fields in slightly different shades.
        var cellsX = Math.Max(1, (int)MathF.Ceiling(ground.Size.X / 40f));
        // Cells are at most 40 long, and at least one is made, so the division below never has a
        // zero divisor. A side of 100 gives 3 cells of about 33.3.
        var cellsZ = Math.Max(1, (int)MathF.Ceiling(ground.Size.Y / 40f));
        var cell = new Vector2(ground.Size.X / cellsX, ground.Size.Y / cellsZ);
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var centre = min + cell * new Vector2(x + 0.5f, z + 0.5f);
                // The shade runs from 0.94 to just under 1.04 and depends only on the cell's
                // indices.
                b.Color = WorldPalette.Shade(colour, 0.94f + 0.1f * Jitter(x * 31 + z * 17));
                b.AddPlane(new Vector3(centre.X, 0f, centre.Y), cell.X, cell.Y);
            }
        }

        // Fields beyond the level's edge, darker, out to the fog.
        var far = 900f;
        var skirt = WorldPalette.Shade(colour, 0.8f);
        b.Color = skirt;
        var max = min + ground.Size;
        // The two Z strips are longer by 900 at both ends and so fill the corners; the two X
        // strips span only the ground's own depth and do not overlap them. Ground of 400 by 600
        // gets strips of 2200 by 900 and 900 by 600.
        b.AddPlane(new Vector3(ground.Center.X, 0f, min.Y - far / 2f), ground.Size.X + far * 2f, far);
        b.AddPlane(new Vector3(ground.Center.X, 0f, max.Y + far / 2f), ground.Size.X + far * 2f, far);
        b.AddPlane(new Vector3(min.X - far / 2f, 0f, ground.Center.Y), far, ground.Size.Y);
        b.AddPlane(new Vector3(max.X + far / 2f, 0f, ground.Center.Y), far, ground.Size.Y);
        Ground = chunks.Finish();

        var water = new MeshChunks("Water");
        foreach (var area in ground.Water)
        {
            var wb = water.Builder;
            wb.Transform = Matrix4x4.Identity;
            wb.Color = WorldPalette.Shore;
            // The shore shows as a rim 1.5 wide round the water. Ground, shore and water lie at
            // heights 0, 0.03 and 0.06, so they do not flicker through each other.
            wb.AddPlane(new Vector3(area.Center.X, 0.03f, area.Center.Y), area.Size.X + 3f, area.Size.Y + 3f);
            wb.Color = WorldPalette.Water;
            wb.AddPlane(new Vector3(area.Center.X, 0.06f, area.Center.Y), area.Size.X, area.Size.Y);
            water.EndItem();
        }

        Water = water.Finish();
    }

    void BuildScenery(LevelData level)
    {
        var solid = new MeshChunks("Scenery");
        var glow = new MeshChunks("Scenery Lights");
        for (var i = 0; i < level.Props.Count; i++)
        {
            switch (level.Props[i])
            {
                case TreeProp tree:
                    // The factor lies between 0.88 and 1.12 and comes from the prop's index, so
                    // inserting or reordering props changes the trees after them.
                    SceneryBoxes.Add(SceneryShapes.Tree(solid.Builder, tree, 0.88f + 0.24f * Jitter(i)));
                    break;
                case BuildingProp building:
                    SceneryBoxes.Add(SceneryShapes.Building(solid.Builder, glow.Builder, building));
                    break;
                case StreetLightProp light:
                    SceneryBoxes.Add(SceneryShapes.StreetLight(solid.Builder, glow.Builder, light, out var lamp));
                    Lamps.Add(lamp);
                    break;
                case SpinnerProp spinner:
                {
                    // The spinner turns on top of a post standing beside the road.
                    var ground = spinner.Position.Y - 0.9f;
                    // The post ends at the spinner's underside but is never shorter than 0.2: a
                    // spinner 0.6 high gets a post of 0.6, one 1.6 high would get 0.1 and is given
                    // 0.2.
                    var height = MathF.Max(spinner.Position.Y - ground - spinner.Size.Y / 2f, 0.2f);
                    var b = solid.Builder;
                    b.At(spinner.Position with { Y = ground }, spinner.Heading);
                    b.Cylinder(WorldPalette.HazardBlack, new Vector3(0f, height / 2f, 0f), 0.25f, 0.2f, height, 8);
                    // This box covers the post only, not the spinner on top.
                    SceneryBoxes.Add(new SolidBox(spinner.Position with { Y = ground + height / 2f }, new Vector3(0.45f, height, 0.45f), spinner.Heading));
                    break;
                }
            }

            solid.EndItem();
            glow.EndItem();
        }

        Scenery = solid.Finish();
        SceneryGlow = glow.Finish();
    }

    void BuildDepot(LevelData level)
    {
        var goal = level.Goal;
        var road = level.NearestRoadPoint(goal.Center);
        // The depot stands at the road's surface height, whatever height the goal's centre has.
        var origin = goal.Center with { Y = road.SurfaceHeight };
        var solid = new MeshChunks("Depot");
        var glow = new MeshChunks("Depot Lights");
        DepotBoxes = DepotShapes.Build(solid.Builder, glow.Builder, origin, goal.Yaw, new Vector2(goal.Size.X, goal.Size.Z));
        Lamps.Add(origin + new Vector3(0f, DepotShapes.CanopyHeight - 0.8f, 0f));
        Depot = solid.Finish();
        DepotGlow = glow.Finish();
        // The second argument is the road surface measured from the goal's centre: a centre at 2
        // over a road at 0.5 gives -1.5.
        GoalMarker = DepotShapes.GoalMarker(goal.Size, road.SurfaceHeight - goal.Center.Y);
    }

    /// <summary>A gold coin standing on its edge, its faces along ±Z, 0.9 m across.</summary>
    static Mesh CoinMesh()
    {
        var b = new MeshBuilder();
        // The quarter turn about X lays the cylinder's upright axis along Z.
        var toZ = EulerMath.FromEuler(90f, 0f, 0f);
        b.Place(Vector3.Zero, toZ, Vector3.One);
        b.Color = WorldPalette.Gold;
        b.AddCylinder(Vector3.Zero, 0.45f, 0.45f, 0.1f, 16);
        b.Color = WorldPalette.GoldLight;
        // The inner disc is narrower but 0.04 thicker than the gold one, so it stands 0.02 proud
        // on both faces and is not hidden inside it.
        b.AddCylinder(Vector3.Zero, 0.3f, 0.3f, 0.14f, 12);
        return b.ToMesh("Coin");
    }

    /// <summary>A fixed pseudo-random value in [0, 1) for <paramref name="i"/>, so every build looks the same.</summary>
    static float Jitter(int i)
    {
        // The multiplications are meant to wrap round in 32 bits. The low 16 bits are then divided
        // by 65536, so the result stays below 1; index 0 always gives exactly 0, which makes a
        // tree at prop 0 use 0.88.
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xffff) / 65536f;
    }
}
