using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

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

    /// <summary>The boxes under the flat ground (their tops at y = 0): the whole ground, or the squares the relief leaves flat.</summary>
    public List<SolidBox> GroundBoxes { get; } = new();

    /// <summary>The triangles of the ground's hills and hollows, solid like the road; empty on flat ground.</summary>
    public Vector3[] ReliefVertices { get; private set; } = Array.Empty<Vector3>();

    public int[] ReliefIndices { get; private set; } = Array.Empty<int>();

    public List<Mesh> Water { get; private set; } = new();

    public List<Mesh> Pillars { get; private set; } = new();

    public List<SolidBox> PillarBoxes { get; } = new();

    public List<Mesh> Scenery { get; private set; } = new();

    /// <summary>The soft ground shadows of the trees, buildings, lamps and posts in each <see cref="Scenery"/> mesh.</summary>
    public List<ShadowFootprint[]> SceneryShadows { get; private set; } = new();

    public List<Mesh> SceneryGlow { get; private set; } = new();

    public List<SolidBox> SceneryBoxes { get; } = new();

    public List<Vector3> Lamps { get; } = new();

    public List<Mesh> Depot { get; private set; } = new();

    public List<Mesh> DepotGlow { get; private set; } = new();

    public List<SolidBox> DepotBoxes { get; private set; } = new();

    public Mesh GoalMarker { get; private set; } = null!;

    public Mesh Coin { get; private set; } = null!;

    /// <summary>The road's heading at each coin, so the coin faces the driver.</summary>
    public float[] CoinHeadings { get; private set; } = Array.Empty<float>();

    /// <summary>The road's width at each route point.</summary>
    public float[] RouteWidths { get; private set; } = Array.Empty<float>();

    public static LevelGeometry Build(LevelData level)
    {
        var g = new LevelGeometry();
        var surface = level.GroundSurface;
        g.BuildRoads(level, surface);
        g.BuildGround(level.Ground, surface);
        g.BuildScenery(level);
        g.BuildDepot(level);
        g.Coin = CoinMesh();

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

    void BuildRoads(LevelData level, GroundSurface ground)
    {
        var pillars = new MeshChunks("Bridge Pillars");
        for (var r = 0; r < level.RoadPaths.Count; r++)
        {
            var path = level.RoadPaths[r];
            var mesh = RoadGeometry.BuildMesh(path, ground);
            var chunks = new MeshChunks($"Road {path.Road.Name}");
            var surface = path.Road.Colour is { } c ? WorldPalette.Of(c) : WorldPalette.Asphalt;
            chunks.AddQuads(mesh.Surface, surface);
            // Retaining walls and deck edges in stone, barrier tops in light concrete, undersides in shade.
            chunks.AddQuads(mesh.Walls, n => n.Y > 0.5f ? WorldPalette.Concrete : n.Y < -0.5f ? WorldPalette.DarkConcrete : WorldPalette.Stone);
            chunks.AddQuads(mesh.Markings, WorldPalette.Marking);

            // The wheels ride on the surface and the walls and barriers stop the rig: both are solid.
            var vertices = new Vector3[mesh.Surface.Positions.Length + mesh.Walls.Positions.Length];
            mesh.Surface.Positions.CopyTo(vertices, 0);
            mesh.Walls.Positions.CopyTo(vertices, mesh.Surface.Positions.Length);
            var indices = new int[mesh.Surface.Indices.Length + mesh.Walls.Indices.Length];
            mesh.Surface.Indices.CopyTo(indices, 0);
            var offset = mesh.Surface.Positions.Length;
            for (var i = 0; i < mesh.Walls.Indices.Length; i++)
            {
                indices[mesh.Surface.Indices.Length + i] = mesh.Walls.Indices[i] + offset;
            }

            Roads.Add(new RoadPart(path.Road.Name, chunks.Finish(), vertices, indices));

            foreach (var pillar in RoadGeometry.BridgePillars(path, ground))
            {
                var width = path.Nearest(pillar.Top + Vector3.UnitY * RoadGeometry.DeckThickness).Width;
                var b = pillars.At(pillar.Top);
                b.At(pillar.Top, pillar.Heading);
                b.Box(WorldPalette.DarkConcrete, new Vector3(0f, -pillar.Height / 2f, 0f), new Vector3(1.1f, pillar.Height, 1.3f));
                b.Box(WorldPalette.Concrete, new Vector3(0f, -0.25f, 0f), new Vector3(width + 0.4f, 0.5f, 1.5f));
                pillars.EndItem();
                PillarBoxes.Add(new SolidBox(pillar.Top - new Vector3(0f, pillar.Height / 2f, 0f), new Vector3(1.1f, pillar.Height, 1.3f), pillar.Heading));
            }
        }

        Pillars = pillars.Finish();
    }

    void BuildGround(GroundData ground, GroundSurface surface)
    {
        var chunks = new MeshChunks("Ground");
        var colour = WorldPalette.Of(ground.Colour);
        var min = ground.Center - ground.Size / 2f;
        var max = min + ground.Size;
        var relief = ground.Relief;
        var shapedLo = new Vector2(float.MaxValue);
        var shapedHi = new Vector2(float.MinValue);

        // One colour throughout, in squares of the renderer's grid: neighbouring squares meet without a seam.
        // A square the relief reaches is a grid of heights; the others are flat and stand on boxes, merged
        // along each row.
        var size = MeshChunks.CellSize;
        for (var cz = (int)MathF.Floor(min.Y / size); cz * size < max.Y; cz++)
        {
            var flatFrom = float.NaN;
            var flatTo = 0f;
            var rowLo = 0f;
            var rowHi = 0f;
            for (var cx = (int)MathF.Floor(min.X / size); cx * size < max.X; cx++)
            {
                var lo = Vector2.Max(min, new Vector2(cx, cz) * size);
                var hi = Vector2.Min(max, new Vector2(cx + 1, cz + 1) * size);
                if (hi.X - lo.X < 0.01f || hi.Y - lo.Y < 0.01f)
                {
                    continue;
                }

                rowLo = lo.Y;
                rowHi = hi.Y;
                var centre = (lo + hi) / 2f;
                if (relief != null && lo.X <= relief.End.X && hi.X >= relief.Origin.X && lo.Y <= relief.End.Y && hi.Y >= relief.Origin.Y)
                {
                    shapedLo = Vector2.Min(shapedLo, lo);
                    shapedHi = Vector2.Max(shapedHi, hi);
                    if (!float.IsNaN(flatFrom))
                    {
                        GroundBoxes.Add(FlatBox(flatFrom, flatTo, rowLo, rowHi));
                        flatFrom = float.NaN;
                    }

                    continue;
                }

                if (float.IsNaN(flatFrom))
                {
                    flatFrom = lo.X;
                }

                flatTo = hi.X;
                var b = chunks.At(new Vector3(centre.X, 0f, centre.Y));
                b.Transform = Matrix4x4.Identity;
                b.Color = colour;
                b.AddPlane(new Vector3(centre.X, 0f, centre.Y), hi.X - lo.X, hi.Y - lo.Y);
                chunks.EndItem();
            }

            if (!float.IsNaN(flatFrom))
            {
                GroundBoxes.Add(FlatBox(flatFrom, flatTo, rowLo, rowHi));
            }
        }

        if (relief == null)
        {
            // Flat ground stands on one box.
            GroundBoxes.Clear();
            GroundBoxes.Add(new SolidBox(new Vector3(ground.Center.X, -0.5f, ground.Center.Y), new Vector3(ground.Size.X, 1f, ground.Size.Y), 0f));
        }

        Ground = chunks.Finish();
        if (relief != null)
        {
            Ground.AddRange(ShapedGround(surface, shapedLo, shapedHi, colour));
        }

        // The same fields beyond the level's edge, past every far clip plane: a few large planes of no
        // detail, one mesh each, so each has a box of its own outside the level (a ring in one mesh
        // would have the whole level in its box, and every light in the level would seem to reach it).
        var far = 900f;
        Beyond(new Vector3(ground.Center.X, 0f, min.Y - far / 2f), ground.Size.X + far * 2f, far);
        Beyond(new Vector3(ground.Center.X, 0f, max.Y + far / 2f), ground.Size.X + far * 2f, far);
        Beyond(new Vector3(min.X - far / 2f, 0f, ground.Center.Y), far, ground.Size.Y);
        Beyond(new Vector3(max.X + far / 2f, 0f, ground.Center.Y), far, ground.Size.Y);

        void Beyond(Vector3 centre, float width, float depth)
        {
            var plane = new MeshBuilder { Color = colour };
            plane.AddPlane(centre, width, depth);
            Ground.Add(plane.ToMesh("Ground Beyond"));
        }

        var water = new MeshChunks("Water");
        foreach (var area in ground.Water)
        {
            var wb = water.At(new Vector3(area.Center.X, 0f, area.Center.Y));
            wb.Transform = Matrix4x4.Identity;
            wb.Color = WorldPalette.Shore;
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
        BuildBoundary(level, solid);
        for (var i = 0; i < level.Props.Count; i++)
        {
            switch (level.Props[i])
            {
                case TreeProp tree:
                    SceneryBoxes.Add(SceneryShapes.Tree(solid.At(tree.Position), tree, 0.88f + 0.24f * Jitter(i)));
                    solid.Footprint(SceneryShapes.TreeShadow(tree));
                    break;
                case BuildingProp building:
                    SceneryBoxes.Add(SceneryShapes.Building(solid.At(building.Position), glow.At(building.Position), building));
                    solid.Footprint(new ShadowFootprint(building.Position, new Vector2(building.Size.X, building.Size.Z) / 2f, building.Heading));
                    break;
                case StreetLightProp light:
                    SceneryBoxes.Add(SceneryShapes.StreetLight(solid.At(light.Position), glow.At(light.Position), light, out var lamp));
                    solid.Footprint(new ShadowFootprint(light.Position, new Vector2(0.35f, 0.35f), light.Heading));
                    Lamps.Add(lamp);
                    break;
                case SpinnerProp spinner:
                    {
                        // The spinner turns on top of a post standing beside the road.
                        var ground = spinner.Position.Y - 0.9f;
                        var height = MathF.Max(spinner.Position.Y - ground - spinner.Size.Y / 2f, 0.2f);
                        var b = solid.At(spinner.Position);
                        b.At(spinner.Position with { Y = ground }, spinner.Heading);
                        b.Cylinder(WorldPalette.HazardBlack, new Vector3(0f, height / 2f, 0f), 0.25f, 0.2f, height, 8);
                        SceneryBoxes.Add(new SolidBox(spinner.Position with { Y = ground + height / 2f }, new Vector3(0.45f, height, 0.45f), spinner.Heading));
                        solid.Footprint(new ShadowFootprint(spinner.Position with { Y = ground }, new Vector2(0.35f, 0.35f), spinner.Heading));
                        break;
                    }
            }

            solid.EndItem();
            glow.EndItem();
        }

        Scenery = solid.Finish();
        SceneryShadows = new List<ShadowFootprint[]>(solid.FinishedFootprints);
        SceneryGlow = glow.Finish();
    }

    /// <summary>The fence along the ground's edge, the gate where the first road's line behind its start meets it, and that road drawn on to the horizon.</summary>
    static void BuildBoundary(LevelData level, MeshChunks chunks)
    {
        var gapWidth = 0f;
        var gapAt = Vector3.Zero;
        if (level.RoadPaths.Count > 0)
        {
            var first = level.RoadPaths[0].Samples[0];
            var back = -first.Forward;
            var edge = BoundaryShapes.EdgeDistance(level.Ground, first.Position, back) - BoundaryShapes.FenceInset;
            if (edge > 0f)
            {
                gapAt = first.Position + (back * edge);
                gapWidth = first.Width + 4f;
                BoundaryShapes.Gate(chunks, gapAt with { Y = 0f }, first.Heading, first.Width);
            }

            BoundaryShapes.Approach(chunks, first, first.Width);
        }

        BoundaryShapes.Fence(chunks, level.Ground, gapAt, gapWidth);
    }

    void BuildDepot(LevelData level)
    {
        var goal = level.Goal;
        var road = level.NearestRoadPoint(goal.Center);
        var origin = goal.Center with { Y = road.SurfaceHeight };
        var solid = new MeshChunks("Depot");
        var glow = new MeshChunks("Depot Lights");
        DepotBoxes = DepotShapes.Build(solid.At(origin), glow.At(origin), origin, goal.Yaw, new Vector2(goal.Size.X, goal.Size.Z));
        Lamps.Add(origin + new Vector3(0f, DepotShapes.CanopyHeight - 0.8f, 0f));
        Depot = solid.Finish();
        DepotGlow = glow.Finish();
        GoalMarker = DepotShapes.GoalMarker(goal.Size, road.SurfaceHeight - goal.Center.Y);
    }

    /// <summary>The side of the triangles the shaped ground is made of, in metres.</summary>
    public const float ReliefStep = 2f;

    /// <summary>
    /// Where the shaped ground's grid lines start past the squares' edge: off the whole metre, so that a
    /// ray cast straight down at a round position (a start point, a road's centre line) never runs
    /// exactly along an edge between two triangles, where the ray test can miss both.
    /// </summary>
    const float ReliefLineOffset = 0.37f;

    static SolidBox FlatBox(float x0, float x1, float z0, float z1) =>
        new(new Vector3((x0 + x1) / 2f, -0.5f, (z0 + z1) / 2f), new Vector3(x1 - x0, 1f, z1 - z0), 0f);

    /// <summary>The grid lines from <paramref name="from"/> to <paramref name="to"/>: both ends, and every <see cref="ReliefStep"/> between, off the whole metre.</summary>
    static List<float> ReliefLines(float from, float to)
    {
        var lines = new List<float> { from };
        for (var x = from + ReliefLineOffset; x < to - 0.3f; x += ReliefStep)
        {
            if (x > from + 0.3f)
            {
                lines.Add(x);
            }
        }

        lines.Add(to);
        return lines;
    }

    /// <summary>
    /// The squares of the ground the relief reaches, from <paramref name="lo"/> to <paramref name="hi"/>,
    /// as one grid of heights from the ground's surface, smoothly shaded: its triangles drawn in a mesh
    /// per square (each going to the square of its middle) and, the same triangles, the solid relief.
    /// </summary>
    List<Mesh> ShapedGround(GroundSurface surface, Vector2 lo, Vector2 hi, Color colour)
    {
        var xs = ReliefLines(lo.X, hi.X);
        var zs = ReliefLines(lo.Y, hi.Y);
        var columns = xs.Count;
        var positions = new Vector3[columns * zs.Count];
        var normals = new Vector3[positions.Length];
        var e = ReliefStep / 2f;
        for (var j = 0; j < zs.Count; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                var (x, z) = (xs[i], zs[j]);
                positions[(j * columns) + i] = new Vector3(x, surface.HeightAt(x, z), z);
                var dx = surface.HeightAt(x + e, z) - surface.HeightAt(x - e, z);
                var dz = surface.HeightAt(x, z + e) - surface.HeightAt(x, z - e);
                normals[(j * columns) + i] = Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
            }
        }

        // Two triangles per cell, counter-clockwise seen from above.
        var indices = new int[(columns - 1) * (zs.Count - 1) * 6];
        var squares = new Dictionary<(int X, int Z), List<int>>();
        var t = 0;
        for (var j = 0; j + 1 < zs.Count; j++)
        {
            for (var i = 0; i + 1 < columns; i++)
            {
                var d = (j * columns) + i;
                var c = d + 1;
                var a = d + columns;
                var b = a + 1;
                var square = MeshChunks.CellOf(new Vector3((xs[i] + xs[i + 1]) / 2f, 0f, (zs[j] + zs[j + 1]) / 2f));
                if (!squares.TryGetValue(square, out var list))
                {
                    list = new List<int>();
                    squares[square] = list;
                }

                foreach (var v in new[] { a, b, c, a, c, d })
                {
                    indices[t++] = v;
                    list.Add(v);
                }
            }
        }

        ReliefVertices = positions;
        ReliefIndices = indices;

        var meshes = new List<Mesh>();
        foreach (var ((sx, sz), list) in squares.OrderBy(p => p.Key.X).ThenBy(p => p.Key.Z))
        {
            // Each square's mesh holds the grid points its triangles use, renumbered.
            var local = new Dictionary<int, int>();
            var meshIndices = new int[list.Count];
            for (var k = 0; k < list.Count; k++)
            {
                if (!local.TryGetValue(list[k], out var n))
                {
                    n = local.Count;
                    local[list[k]] = n;
                }

                meshIndices[k] = n;
            }

            var meshPositions = new Vector3[local.Count];
            var meshNormals = new Vector3[local.Count];
            var uv = new Vector2[local.Count];
            var colours = new Color32[local.Count];
            foreach (var (grid, n) in local)
            {
                meshPositions[n] = positions[grid];
                meshNormals[n] = normals[grid];
                uv[n] = new Vector2(positions[grid].X / MeshChunks.CellSize, positions[grid].Z / MeshChunks.CellSize);
                colours[n] = colour;
            }

            var mesh = new Mesh($"Ground {sx},{sz}");
            mesh.SetData(meshPositions, meshNormals, uv, meshIndices, colours);
            meshes.Add(mesh);
        }

        return meshes;
    }

    /// <summary>A gold coin standing on its edge, its faces along ±Z, 0.9 m across.</summary>
    static Mesh CoinMesh()
    {
        var b = new MeshBuilder();
        var toZ = EulerMath.FromEuler(90f, 0f, 0f);
        b.Place(Vector3.Zero, toZ, Vector3.One);
        b.Color = WorldPalette.Gold;
        b.AddCylinder(Vector3.Zero, 0.45f, 0.45f, 0.1f, 12);
        b.Color = WorldPalette.GoldLight;
        b.AddCylinder(Vector3.Zero, 0.3f, 0.3f, 0.14f, 8);
        return b.ToMesh("Coin");
    }

    /// <summary>A fixed pseudo-random value in [0, 1) for <paramref name="i"/>, so every build looks the same.</summary>
    static float Jitter(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xffff) / 65536f;
    }
}
