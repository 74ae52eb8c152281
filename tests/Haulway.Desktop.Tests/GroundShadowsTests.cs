using System.Numerics;
using Haulway.Desktop;
using Haulway.Engine;

namespace Haulway.Desktop.Tests;

/// <summary>Which views get the sun's shadow map, and where the soft shadows of merged scenery lie.</summary>
public sealed class GroundShadowsTests
{
    static readonly Vector3 DaySun = new Vector3(1f, 0.96f, 0.88f) * 1.15f;
    static readonly Vector3 NightMoon = new Vector3(0.55f, 0.65f, 0.95f) * 0.35f;

    [Fact]
    public void The_lowest_levels_nights_and_flat_views_have_soft_shadows_and_the_rest_the_sun_map()
    {
        var cases = new (int Level, Vector3 Sun, bool Orthographic, bool Map)[]
        {
            (0, DaySun, false, false),
            (1, DaySun, false, false),
            (2, DaySun, false, true),
            (QualitySettings.DefaultLevel, DaySun, false, true),
            (QualitySettings.DefaultLevel, NightMoon, false, false),
            (QualitySettings.DefaultLevel, Vector3.Zero, false, false),
            (QualitySettings.DefaultLevel, DaySun, true, false),
        };
        foreach (var c in cases)
        {
            Assert.True(GroundShadows.WantsMap(QualitySettings.Levels[c.Level], c.Sun, c.Orthographic) == c.Map, $"level {c.Level}, sun {c.Sun}, orthographic {c.Orthographic}");
        }

        // Higher levels never draw a coarser map than lower ones.
        for (var i = 1; i < QualitySettings.LevelCount; i++)
        {
            Assert.True(QualitySettings.Levels[i].ShadowMapSize >= QualitySettings.Levels[i - 1].ShadowMapSize);
        }
    }

    /// <summary>
    /// A view where nothing moves keeps no held map (its memory is only taken once a caster moves), a
    /// new box is never skipped, and once a held map is kept a move copies back only what changed.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, ShadowMapWork.None)]
    [InlineData(false, true, false, ShadowMapWork.None)]
    [InlineData(true, false, false, ShadowMapWork.Whole)]
    [InlineData(true, false, true, ShadowMapWork.Whole)]
    [InlineData(false, false, true, ShadowMapWork.Held)]
    [InlineData(true, true, false, ShadowMapWork.Held)]
    [InlineData(true, true, true, ShadowMapWork.Held)]
    [InlineData(false, true, true, ShadowMapWork.Dirty)]
    internal void The_held_map_is_kept_only_once_a_caster_moves(bool newBox, bool heldKept, bool moversMoved, ShadowMapWork work)
    {
        Assert.Equal(work, GroundShadows.WorkFor(newBox, heldKept, moversMoved));
    }

    [Fact]
    public void A_footprint_follows_its_renderer_when_the_level_is_moved_and_turned()
    {
        var local = new ShadowFootprint(new Vector3(4f, 0f, -2f), new Vector2(3f, 1f), 10f);
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)) * Matrix4x4.CreateTranslation(100f, 0.5f, -50f);

        var placed = GroundShadows.ToWorld(local, world);
        Span<Vector3> expected = stackalloc Vector3[4];
        Span<Vector3> actual = stackalloc Vector3[4];
        GroundShadows.BlobCorners(local, expected);
        GroundShadows.BlobCorners(placed, actual);
        for (var i = 0; i < 4; i++)
        {
            var e = Vector3.Transform(expected[i], world);
            Assert.True(Vector3.Distance(e, actual[i]) < 1e-3f, $"corner {i}: {actual[i]}, expected {e}");
        }

        // Corners run anticlockwise seen from above, so the soft shadow faces up and is not culled.
        var normal = Vector3.Cross(actual[1] - actual[0], actual[2] - actual[0]);
        Assert.True(normal.Y > 0f);
    }
}
