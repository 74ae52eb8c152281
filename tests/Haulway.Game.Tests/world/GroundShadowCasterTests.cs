using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.Tests.World;

/// <summary>
/// What throws a shadow in a built level: everything standing on the ground (scenery, depot, bridge
/// pillars, props, the rig and its tanker), not the ground, roads and water it falls on; and the merged
/// scenery's soft shadows, one under each tree, building, lamp and post.
/// </summary>
public sealed class GroundShadowCasterTests
{
    static IEnumerable<MeshRenderer> Renderers(Transform t)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is { } own)
        {
            yield return own;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            foreach (var r in Renderers(t.GetChild(i)))
            {
                yield return r;
            }
        }
    }

    /// <summary>
    /// Solid surfaces: not see-through, not glowing, not lamp glass (windows, lamps and markers lie on a
    /// solid surface or float, and whatever carries them throws the shadow).
    /// </summary>
    static bool Solid(MeshRenderer r) => r.SharedMaterial is not { } m
        || (!m.IsTransparent && m.EmissionColor.R + m.EmissionColor.G + m.EmissionColor.B < 0.01f && !m.Name.EndsWith("Lamps", StringComparison.Ordinal));

    static Transform? Child(GameObject root, string name)
    {
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            if (root.Transform.GetChild(i).GameObject.Name == name)
            {
                return root.Transform.GetChild(i);
            }
        }

        return null;
    }

    [Theory]
    [MemberData(nameof(ShippedContent.LevelNumbers), MemberType = typeof(ShippedContent))]
    public void Everything_standing_in_a_level_casts_and_the_ground_it_falls_on_does_not(int number)
    {
        using var world = new WorldFixture();
        var level = ShippedContent.Levels[number - 1];
        var root = world.SpawnLevel(level);
        world.SpawnRig((number - 1) % ShippedContent.Vehicles.Count);

        var standing = new[] { "Scenery", "Depot", "Bridge Pillars", "Props" }.Select(n => Child(root, n)).Where(t => t != null).ToList();
        Assert.Contains(standing, t => t!.GameObject.Name == "Scenery");
        standing.Add(world.Vehicle!.Transform);
        standing.Add(world.Trailer!.Transform);
        foreach (var t in standing)
        {
            foreach (var r in Renderers(t!).Where(Solid))
            {
                Assert.True(r.CastShadows, $"{r.GameObject.Name} under {t!.GameObject.Name} throws no shadow");
            }
        }

        foreach (var name in new[] { "Ground", "Water" }.Concat(Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).GameObject.Name).Where(n => n.StartsWith("Road ", StringComparison.Ordinal))))
        {
            var t = Child(root, name);
            if (t != null)
            {
                Assert.All(Renderers(t), r => Assert.False(r.CastShadows, $"{name} would shade itself"));
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedContent.LevelNumbers), MemberType = typeof(ShippedContent))]
    public void Each_tree_building_lamp_and_post_has_one_soft_shadow_where_it_stands(int number)
    {
        using var world = new WorldFixture();
        var level = ShippedContent.Levels[number - 1];
        var root = world.SpawnLevel(level);

        var footprints = Renderers(Child(root, "Scenery")!).Where(r => r.CastShadows).SelectMany(r => r.ShadowFootprints ?? throw new InvalidOperationException($"{r.GameObject.Name} has no footprints: its soft shadow would cover its whole square")).ToList();
        var standing = level.Props.Where(p => p is TreeProp or BuildingProp or StreetLightProp or SpinnerProp).ToList();
        Assert.Equal(standing.Count, footprints.Count);
        foreach (var p in standing)
        {
            var at = new Vector2(p.Position.X, p.Position.Z);
            Assert.Contains(footprints, f => Vector2.Distance(new Vector2(f.Center.X, f.Center.Z), at) < 0.01f && f.HalfSize.X > 0.1f && f.HalfSize.Y > 0.1f);
        }
    }
}
