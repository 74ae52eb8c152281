using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

/// <summary>The level's edge: where a line leaves the ground, the fence along the edge and the road drawn on behind the start.</summary>
public sealed class BoundaryShapesTests
{
    static readonly GroundData Ground = new(Vector2.Zero, new Vector2(100f, 200f), new Rgb(0x6f, 0xa8, 0x4a), []);

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 100f)]
    [InlineData(0f, 0f, -1f, 0f, 50f)]
    [InlineData(10f, 90f, 0f, -1f, 190f)]
    [InlineData(0f, 0f, 0.70710677f, 0.70710677f, 70.71f)]
    [InlineData(0f, 150f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void A_line_leaves_the_ground_at_the_nearest_edge_it_crosses(float x, float z, float dx, float dz, float expected)
    {
        Assert.Equal(expected, BoundaryShapes.EdgeDistance(Ground, new Vector3(x, 0f, z), new Vector3(dx, 0f, dz)), 0.01f);
    }

    [Theory]
    [MemberData(nameof(ShippedContent.LevelNumbers), MemberType = typeof(ShippedContent))]
    public void The_fence_follows_the_ground_s_edge_and_the_road_is_drawn_on_past_the_far_clip_plane(int number)
    {
        var level = ShippedContent.Levels[number - 1];
        var scenery = LevelGeometry.Build(level).Scenery;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var mesh in scenery)
        {
            min = Vector2.Min(min, new Vector2(mesh.Bounds.Min.X, mesh.Bounds.Min.Z));
            max = Vector2.Max(max, new Vector2(mesh.Bounds.Max.X, mesh.Bounds.Max.Z));
        }

        // The fence stands just inside every edge, so the scenery reaches each edge but the far one the road leaves by.
        var edgeMin = level.Ground.Center - (level.Ground.Size / 2f);
        var edgeMax = level.Ground.Center + (level.Ground.Size / 2f);
        Assert.Equal(edgeMin.X, min.X, 1f);
        Assert.Equal(edgeMax.X, max.X, 1f);
        Assert.Equal(edgeMin.Y, min.Y, 1f);

        // Behind the road's start (along +Z in every shipped level), the drawn road reaches past the day's far clip plane.
        var first = level.RoadPaths[0].Samples[0];
        var far = first.Position - (first.Forward * 600f);
        Assert.True(max.Y >= far.Z, $"level {number}: the road behind the start is drawn only to z {max.Y:0}, not {far.Z:0}");
    }
}
