/*
 * Checks ArrowMovement, which writes a texture offset derived from game time to its material, and
 * Create_LOD_Group, which builds a LodGroup around the renderer of its object. Each test makes a
 * HeadlessHost first, adds the component to a bare object and then steps frames, because both do
 * their work while frames run. OffsetProbe samples the offset during those frames for the test
 * that shares one material among several signs.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

public sealed class ArrowAndLodTests
{
    /// <summary>
    /// A speed of 0.5 over 3.5 s gives -1.75, which is past one whole texture, so the offset is not
    /// wrapped into 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.0, -1.0f)]
    [InlineData(0.5f, 3.5, -1.75f)]
    [InlineData(2f, 1.25, -2.5f)]
    public void The_arrow_offset_is_minus_game_time_times_the_scroll_speed(float speed, double seconds, float expected)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        // The material starts with an offset on both axes, so the result shows that the component
        // overwrites it and does not add to it.
        var material = new Material("Arrows") { MainTextureOffset = new Vector2(0.3f, 0.7f) };
        var sign = new GameObject("Sign");
        var arrow = sign.AddComponent<ArrowMovement>();
        arrow.material = material;
        arrow.scrollSpeed = speed;
        host.StepSeconds(seconds);

        var offset = material.GetTextureOffset(Material.MainTexName);
        Assert.Equal((float)(-Time.TimeSinceStart * speed), offset.X, 5);
        Assert.Equal(expected, offset.X, 3);
        Assert.Equal(0f, offset.Y);
    }

    [Fact]
    public void Signs_on_one_material_scroll_together_and_start_from_zero()
    {
        using var host = new HeadlessHost();
        var material = new Material("Arrows") { MainTextureOffset = new Vector2(5, 5) };
        // Three signs write the same material. Each derives the offset from the clock, so three
        // writers scroll no faster than one; if each added a step, the offset would come out three
        // times too large.
        for (var i = 0; i < 3; i++)
        {
            var sign = new GameObject("Sign " + i);
            sign.AddComponent<ArrowMovement>().material = material;
        }

        var seen = new List<Vector2>();
        var probe = new GameObject("Probe").AddComponent<OffsetProbe>();
        probe.Material = material;
        probe.Seen = seen;
        host.Step(10);
        Assert.All(seen, o => Assert.Equal(0f, o.Y));
        Assert.Equal((float)(-Time.TimeSinceStart * 0.5), material.MainTextureOffset.X, 5);
    }

    // Reads the offset late in every frame, after the signs wrote it.
    sealed class OffsetProbe : Component
    {
        /// <summary>
        /// Both fields must be set before the first step, as LateUpdate uses them without a null
        /// check.
        /// </summary>
        public Material? Material;
        public List<Vector2>? Seen;

        public override void LateUpdate() => Seen!.Add(Material!.MainTextureOffset);
    }

    [Fact]
    public void The_level_of_detail_group_has_two_levels_on_the_own_renderer_at_one_thirtieth_and_one_thirty_third()
    {
        using var host = new HeadlessHost();
        var tree = new GameObject("Tree");
        var renderer = tree.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Cube;
        // The uneven scale separates the object's units from the world's: the group's size must
        // come out as 1, not 8.
        tree.Transform.LocalScale = new Vector3(2, 8, 2);
        var lod = tree.AddComponent<Create_LOD_Group>();
        Assert.Null(tree.GetComponent<LodGroup>());
        host.Step();

        var group = tree.GetComponent<LodGroup>();
        Assert.NotNull(group);
        Assert.Same(group, lod.group);
        var levels = group!.GetLods();
        Assert.Equal(2, levels.Length);
        Assert.Equal(1f / 30f, levels[0].ScreenRelativeTransitionHeight, 6);
        Assert.Equal(1f / 33f, levels[1].ScreenRelativeTransitionHeight, 6);
        Assert.All(levels, l => Assert.Equal(new Renderer[] { renderer }, l.Renderers));
        Assert.Equal(LodFadeMode.None, group.FadeMode);
        Assert.Same(group, renderer.LodGroup);

        // Bounds were taken from the renderer: the unit cube's largest side in the object's units.
        Assert.Equal(1f, group.Size, 4);
    }

    /// <summary>
    /// The thresholds are about 0.0333 and 0.0303, and a height equal to one still belongs to its
    /// level. So 0.032 lies between them and gives level 1, while 0.03 is below both and gives -1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0)]
    [InlineData(1f / 30f, 0)]
    [InlineData(0.032f, 1)]
    [InlineData(1f / 33f, 1)]
    [InlineData(0.03f, -1)]
    public void Below_one_thirty_third_of_the_screen_the_object_is_not_drawn(float screenHeight, int level)
    {
        using var host = new HeadlessHost();
        var tree = new GameObject("Tree");
        tree.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Cube;
        tree.AddComponent<Create_LOD_Group>();
        host.Step();
        Assert.Equal(level, tree.GetComponent<LodGroup>()!.SelectLevel(screenHeight));
    }

    [Fact]
    public void An_object_without_a_renderer_gets_empty_levels_and_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = new Fixtures.LogCapture();
        var empty = new GameObject("Empty");
        empty.AddComponent<Create_LOD_Group>();
        host.Step();
        var levels = empty.GetComponent<LodGroup>()!.GetLods();
        Assert.Equal(2, levels.Length);
        Assert.All(levels, l => Assert.Empty(l.Renderers));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Empty'"));
    }
}
