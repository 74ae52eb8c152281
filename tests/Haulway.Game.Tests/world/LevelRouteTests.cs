using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

/// <summary>Lookups along a level's route, and the points it refuses.</summary>
public sealed class LevelRouteTests
{
    /// <summary>A hairpin: 40 m north, 8 m east, 40 m back south (two legs 8 m apart).</summary>
    static LevelRoute Hairpin()
    {
        var route = new GameObject("Route").AddComponent<LevelRoute>();
        route.SetPoints(
            [new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -40f), new Vector3(8f, 0f, -40f), new Vector3(8f, 0f, 0f)],
            [6f, 6f, 8f, 8f]);
        return route;
    }

    [Fact]
    public void A_follower_keeps_to_its_own_leg_of_a_route_that_folds_back()
    {
        using var game = new GameHost();
        var route = Hairpin();
        Assert.Equal(88f, route.Length, 0.001f);

        // Nearer the second leg in a straight line, but the follower is 10 m along the first.
        var point = new Vector3(5f, 0f, -10f);
        var anywhere = route.Nearest(point);
        Assert.Equal(2, anywhere.Segment);
        var own = route.NearestAround(point, 10f, 15f, 30f);
        Assert.Equal(0, own.Segment);
        Assert.Equal(10f, own.Distance, 0.001f);
        Assert.Equal(5f, own.Lateral, 0.001f);
        Assert.Equal(new Vector3(0f, 0f, -10f), own.Point);
    }

    [Theory]
    // Beside its own leg, though nearer the other: it stays on its own.
    [InlineData(10f, 5f, -10f, 0, 10f)]
    [InlineData(80f, 0f, -5f, 2, 83f)]
    // More than 10 m from its own stretch (a reset, a fall) and clearly nearer elsewhere: found there.
    [InlineData(80f, -5f, -5f, 0, 5f)]
    public void A_follower_is_found_on_its_own_stretch_unless_it_was_moved_far_off(float last, float x, float z, int segment, float distance)
    {
        using var game = new GameHost();
        var hit = Hairpin().Follow(new Vector3(x, 0f, z), last);
        Assert.Equal(segment, hit.Segment);
        Assert.Equal(distance, hit.Distance, 0.001f);
    }

    [Theory]
    [InlineData(20f, 0f, 0f, -20f, 6f)]
    [InlineData(44f, 4f, 0f, -40f, 7f)]
    [InlineData(-5f, 0f, 0f, 5f, 6f)]
    [InlineData(90f, 8f, 0f, 2f, 8f)]
    public void Points_widths_and_directions_along_the_route_run_on_past_its_ends(float distance, float x, float y, float z, float width)
    {
        using var game = new GameHost();
        var route = Hairpin();
        var p = route.PointAt(distance);
        Assert.Equal(x, p.X, 0.001f);
        Assert.Equal(y, p.Y, 0.001f);
        Assert.Equal(z, p.Z, 0.001f);
        Assert.Equal(width, route.WidthAt(distance), 0.001f);
        Assert.Equal(1f, route.DirectionAt(distance).Length(), 0.001f);
    }

    public static TheoryData<Vector3[], float[]?, string> BadRoutes() => new()
    {
        { [Vector3.Zero], null, "at least 2 points" },
        { [Vector3.Zero, new Vector3(float.NaN, 0f, 1f)], null, "point 1 is not a finite position" },
        { [Vector3.Zero, Vector3.UnitZ], [5f], "1 widths for 2 route points" },
    };

    [Theory]
    [MemberData(nameof(BadRoutes))]
    public void A_route_refuses_bad_points_and_names_the_fault(Vector3[] points, float[]? widths, string message)
    {
        using var game = new GameHost();
        var route = new GameObject("Route").AddComponent<LevelRoute>();
        var e = Assert.Throws<ArgumentException>(() => route.SetPoints(points, widths));
        Assert.Contains(message, e.Message);
        Assert.Equal(0, route.Count);
    }
}
