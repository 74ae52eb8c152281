/*
 * Spawns levels built from the shipped content, with a new WorldFixture in each test, and compares
 * the resulting object tree with the level data it came from. Objects are found by tag through
 * Tagged or by component, and BoxHolds checks a point against a trigger box. Some tests spawn
 * through the fixture, while those that need several copies or special options create a template
 * and instantiate it themselves. LevelHandler.instance is static, so the tests that read it depend
 * on the order in which copies are spawned and destroyed.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

/// <summary>The level templates built from the shipped levels: what the tree holds, where it is solid, and how it draws.</summary>
public sealed class LevelTemplateTests
{
    /// <summary>
    /// Walks depth first from the root, which is itself tested, so a parent comes before its
    /// children and siblings keep their order. The walk does not look at whether an object is
    /// active. An empty list means that nothing carries the tag.
    /// </summary>
    static List<GameObject> Tagged(GameObject root, string tag)
    {
        var found = new List<GameObject>();
        void Walk(Transform t)
        {
            if (t.GameObject.CompareTag(tag))
            {
                found.Add(t.GameObject);
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        Walk(root.Transform);
        return found;
    }

    /// <summary>
    /// Compares in the object's own space, so a box that is turned in the world is still tested
    /// along its own sides. Each half size gets 0.01 added so that a point on a face is not lost to
    /// rounding: a box 4 wide accepts a local X up to 2.01. The object must have a BoxCollider.
    /// </summary>
    static bool BoxHolds(GameObject o, Vector3 worldPoint)
    {
        var box = o.GetComponent<BoxCollider>()!;
        var local = o.Transform.InverseTransformPoint(worldPoint) - box.Center;
        var half = box.Size / 2f + new Vector3(0.01f);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    [Theory]
    [MemberData(nameof(ShippedContent.LevelNumbers), MemberType = typeof(ShippedContent))]
    public void A_level_has_one_goal_at_the_route_end_and_its_start_and_trailer_points_on_the_road(int number)
    {
        using var world = new WorldFixture();
        // Level numbers count from one and the list from zero, so level 1 is Levels[0].
        var level = ShippedContent.Levels[number - 1];
        var root = world.SpawnLevel(level);

        var goals = Tagged(root, ContentTags.Goal);
        var goal = Assert.Single(goals);
        Assert.True(goal.GetComponent<BoxCollider>()!.IsTrigger);
        // The last route point has to lie inside the box itself; being near the goal is not enough
        // beyond the centimetre that BoxHolds allows.
        Assert.True(BoxHolds(goal, level.Route[^1]), "the goal trigger must hold the route's last point");
        Assert.NotNull(goal.GetComponent<MeshRenderer>());

        var handler = root.GetComponent<LevelHandler>()!;
        // This holds because the fixture has spawned only this one level; with an earlier live
        // copy, the registered handler would be that one's.
        Assert.Same(handler, LevelHandler.instance);
        foreach (var (name, point) in new[] { ("start", handler.startingPosition!), ("trailer", handler.trailerPosition!) })
        {
            var hit = level.NearestRoadPoint(point.Position);
            Assert.True(hit.IsOnSurface(point.Position.Y, 0.2f, 1f), $"the {name} point {point.Position} lies off the road");

            // The road's collider is really under the point: a ray from above lands on the surface.
            Assert.True(Physics.RaycastStatic(point.Position + Vector3.UnitY * 2f, -Vector3.UnitY, out var ray, 4f), $"nothing solid under the {name} point");
            // The ray starts 2 m above the point and reaches 4 m, so it finds a surface down to 2
            // m below. The collider it hits and the height computed from the level data must then
            // agree within 5 cm.
            Assert.Equal(hit.SurfaceHeight, ray.Point.Y, 0.05f);
        }

        var route = root.GetComponent<LevelRoute>()!;
        Assert.Equal(level.Route.Count, route.Count);
        Assert.Equal(level.RouteLength, route.Length, 0.01f);
    }

    [Theory]
    [MemberData(nameof(ShippedContent.LevelNumbers), MemberType = typeof(ShippedContent))]
    public void A_level_holds_the_failure_zones_coins_props_and_lamps_of_its_content(int number)
    {
        using var world = new WorldFixture();
        var level = ShippedContent.Levels[number - 1];
        var root = world.SpawnLevel(level);

        var zones = Tagged(root, ContentTags.FailureZone);
        Assert.Equal(level.FailureZones.Count, zones.Count);
        Assert.All(zones, z => Assert.True(z.GetComponent<BoxCollider>()!.IsTrigger));

        var coins = Tagged(root, ContentTags.Coin);
        Assert.Equal(level.Coins.Count, coins.Count);
        foreach (var coin in coins)
        {
            Assert.True(coin.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.True(coin.GetComponent<MeshRenderer>()!.IsActiveAndEnabled);
            // The effect is taken by position, so it has to remain the coin's first child; a child
            // inserted before it would be tested in its place.
            var effect = coin.Transform.GetChild(0).GameObject;
            Assert.False(effect.ActiveSelf);
            Assert.NotNull(effect.GetComponent<ParticleSystem>());
        }

        var slots = root.GetComponentsInChildren<PropSlot>();
        // Trees, buildings and street lights get no slot. The rest are compared as ordered lists,
        // so the slots must come out of the tree in the same order as the props in the content,
        // and a swapped pair fails just as a missing one does.
        var expected = level.Props.Where(p => p is not (TreeProp or BuildingProp or StreetLightProp)).ToList();
        Assert.Equal(expected, slots.Select(s => s.Prop!).ToList());
        foreach (var slot in slots)
        {
            Assert.Equal(slot.Prop!.Position, slot.Transform.Position);
            // A kind without a case here is checked for its position alone, so a new kind of prop
            // passes until its own components are listed.
            switch (slot.Kind)
            {
                case PropKind.MovingPlatform:
                    // A kinematic body is moved by its script and not pushed by forces, while the
                    // non-trigger box keeps it solid to whatever touches it.
                    Assert.True(slot.GetComponent<Rigidbody>()!.IsKinematic);
                    Assert.False(slot.GetComponent<BoxCollider>()!.IsTrigger);
                    Assert.NotNull(slot.GetComponent<ObjectMovement>());
                    break;
                case PropKind.Spinner:
                    Assert.True(slot.GetComponent<Rigidbody>()!.IsKinematic);
                    Assert.False(slot.GetComponent<BoxCollider>()!.IsTrigger);
                    Assert.NotNull(slot.GetComponent<Rotate>());
                    break;
                case PropKind.SpringPad:
                    Assert.True(slot.GetComponent<BoxCollider>()!.IsTrigger);
                    Assert.NotNull(slot.MovingPart);
                    Assert.NotNull(slot.GetComponent<SpringEffect>());
                    break;
                case PropKind.ArrowSign:
                    Assert.NotNull(slot.ScrollMaterial?.MainTexture);
                    // It must be the same material object, not an equal copy, or scrolling the one
                    // would leave the other unchanged.
                    Assert.Same(slot.ScrollMaterial, slot.GetComponent<ArrowMovement>()!.material);
                    break;
                case PropKind.Checkpoint:
                    Assert.NotNull(slot.GetComponent<CheckPointLookAt>());
                    break;
            }
        }

        // A lamp on every street light and one under the depot's canopy.
        Assert.Equal(level.Props.Count(p => p is StreetLightProp) + 1, root.GetComponentsInChildren<Light>(includeInactive: true).Count);
    }

    [Fact]
    public void A_level_draws_as_static_geometry_in_squares_the_renderer_can_skip_besides_its_pickups_and_props()
    {
        using var world = new WorldFixture();
        var level = ShippedContent.Levels[^1];
        var root = world.SpawnLevel(level);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // Collects the renderers on and below each slot, so that a prop made of several meshes is
        // left out of the fixed world as a whole.
        var inProps = root.GetComponentsInChildren<PropSlot>().SelectMany(s => s.GameObject.GetComponentsInChildren<MeshRenderer>()).ToHashSet();
        var fixedWorld = renderers.Where(r => !inProps.Contains(r)).ToList();

        // The roads, ground, water, pillars, depot and scenery are merged per square of the ground (and a glowing
        // part per square), so the renderer merges them into a few calls and skips the squares out of view.
        var staticOnes = fixedWorld.Where(r => r.Static && r.Mesh!.Name != "Ground Beyond").ToList();
        Assert.All(staticOnes, r =>
        {
            var size = r.Bounds.Size;
            Assert.True(size.X <= 100f && size.Z <= 100f, $"'{r.Mesh!.Name}' spans {size.X:0} x {size.Z:0} m");
            // The lower bound also rejects a merged mesh that ended up with no vertices.
            Assert.InRange(r.Mesh!.VertexCount, 1, 65_535);
        });
        // Squares are counted from the centres of the meshes, so empty ones add nothing to the
        // allowance. The limit is an average: 10 occupied squares allow 60 meshes, even if one
        // square holds more than six.
        var squares = staticOnes.Select(r => MeshChunks.CellOf(r.Bounds.Center)).Distinct().Count();
        Assert.True(staticOnes.Count <= 6 * squares, $"{staticOnes.Count} static meshes over {squares} squares");

        // What is left draws by itself: the goal marker and the coins, which vanish when reached or collected.
        Assert.Equal(1 + level.Coins.Count, fixedWorld.Count(r => !r.Static));
        // The difference is the number of renderers inside props, which may average three for each
        // prop that has a slot: 20 such props allow 60.
        Assert.True(renderers.Count - fixedWorld.Count <= 3 * level.Props.Count(p => p is not (TreeProp or BuildingProp or StreetLightProp)));
    }

    [Fact]
    public void The_fields_beyond_the_level_s_edge_are_meshes_of_their_own_lying_outside_the_ground()
    {
        // The renderer lights a mesh by the lights that reach its box: one mesh round the whole level
        // would have every street light of the level reaching it, over every pixel of the horizon.
        using var world = new WorldFixture();
        var level = ShippedContent.Levels[^1];
        var root = world.SpawnLevel(level);
        var beyond = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh?.Name == "Ground Beyond").ToList();
        // The ground's centre and size are flat vectors whose Y runs along the world's Z, which is
        // why min.Y and max.Y are compared with Z below.
        var min = level.Ground.Center - level.Ground.Size / 2f;
        var max = level.Ground.Center + level.Ground.Size / 2f;

        Assert.Equal(4, beyond.Count);
        Assert.All(beyond, r =>
        {
            var b = r.Bounds;
            // Lying past one of the four sides is enough. The centimetre of slack lets a field
            // share its border with the ground.
            var outside = b.Max.X <= min.X + 0.01f || b.Min.X >= max.X - 0.01f || b.Max.Z <= min.Y + 0.01f || b.Min.Z >= max.Y - 0.01f;
            Assert.True(outside, $"a field beyond the edge spans {b.Min} to {b.Max}, over the ground from {min} to {max}");
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_street_lamps_shine_only_when_the_level_is_built_lit(bool lit)
    {
        using var world = new WorldFixture();
        var root = world.SpawnLevel(ShippedContent.Levels[0], lit ? LevelBuildOptions.Night : LevelBuildOptions.Day);
        // Lamps that are off have to be in this list as well, since the same Light objects are
        // checked again after the switch.
        var lights = root.GetComponentsInChildren<Light>(includeInactive: true);
        // Assert.All passes on an empty list, so without this line a level with no lamps would
        // pass.
        Assert.NotEmpty(lights);
        Assert.All(lights, l => Assert.Equal(lit, l.IsActiveAndEnabled));
        var lamps = root.GetComponent<StreetLamps>()!;
        Assert.Equal(lit, lamps.GlowMaterial!.IsEmissive);

        // And they can be switched at any time.
        lamps.LampsOn = !lit;
        // No step runs between the switch and this check, so setting LampsOn has to act on the
        // lights and the glow at once.
        Assert.All(lights, l => Assert.Equal(!lit, l.IsActiveAndEnabled));
        Assert.Equal(!lit, lamps.GlowMaterial.IsEmissive);
    }

    [Fact]
    public void A_level_built_without_prop_behaviour_has_props_that_stand_still()
    {
        using var world = new WorldFixture();
        var root = EngineObject.Instantiate(LevelTemplates.Create(ShippedContent.Levels[10], new LevelBuildOptions { PropBehaviour = false }));
        var slots = root.GetComponentsInChildren<PropSlot>();
        Assert.NotEmpty(slots);
        // Looks at the components on the slot's own object, not at those on its children.
        Assert.All(slots, s => Assert.DoesNotContain(s.GameObject.Components, c => c is ObjectMovement or Rotate or SpringEffect or ArrowMovement or CheckPointLookAt));
    }

    [Fact]
    public void Every_copy_of_a_level_hands_its_prop_slots_and_coins_to_the_build_hooks()
    {
        using var world = new WorldFixture();
        var level = ShippedContent.Levels[6];
        var slots = new List<PropSlot>();
        var coins = new List<GameObject>();
        // The hooks are given once, to the template, and append to these lists as they are called.
        // The totals below therefore show how often they ran for the two copies.
        var template = LevelTemplates.Create(level, new LevelBuildOptions { DecorateProp = slots.Add, DecorateCoin = coins.Add });
        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);

        var firstSlots = first.GetComponentsInChildren<PropSlot>();
        var secondSlots = second.GetComponentsInChildren<PropSlot>();
        Assert.NotEmpty(firstSlots);
        // All slots of the first copy must come before those of the second, each in tree order.
        // The coin total is exact too: with 8 coins it must be 16, so an extra call for the
        // template itself would fail.
        Assert.Equal(firstSlots.Concat(secondSlots), slots);
        Assert.Equal(2 * level.Coins.Count, coins.Count);
        Assert.Contains(firstSlots, s => s.Kind == PropKind.MovingPlatform);
        Assert.Contains(firstSlots, s => s.Kind == PropKind.Spinner);
    }

    [Fact]
    public void The_level_handler_registered_is_the_first_live_one_and_a_destroyed_one_counts_as_none()
    {
        using var world = new WorldFixture();
        var template = LevelTemplates.Create(ShippedContent.Levels[0]);
        var first = EngineObject.Instantiate(template);
        var firstHandler = first.GetComponent<LevelHandler>();
        var second = EngineObject.Instantiate(template);
        // Spawning a second copy must not take the registration away from the first.
        Assert.Same(firstHandler, LevelHandler.instance);

        EngineObject.Destroy(first);
        EngineObject.Destroy(second);
        // Both copies are destroyed and a step has run before the third is spawned, so no live
        // handler is left to keep the registration. A reference still held to the first one would
        // fail the check below.
        world.Step();
        var third = EngineObject.Instantiate(template);
        Assert.Same(third.GetComponent<LevelHandler>(), LevelHandler.instance);
    }
}
