/*
 * Checks PropComponents.Attach and SpringPadRig.AttachTo, which add behaviour to an object that
 * already exists. Each test makes such an object, attaches a prop's data to it, and steps the host
 * until the effect shows in positions, components, log lines or material offsets. TemplatePad
 * supplies the spring pads, and LogCapture lets the pad tests count launches and look for
 * warnings.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

/// <summary>Behaviour added to props whose look and colliders a level template built on its own.</summary>
public sealed class PropAttachTests
{
    // A pad as a level template might build it: a trigger as tall as the pad and a plate on its base.
    static (GameObject Pad, Transform Plate) TemplatePad(Vector3 at, Vector3 size)
    {
        var pad = new GameObject("Spring Pad");
        pad.Transform.Position = at;
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        // The plate sits two levels below the pad and has an offset and a scale of its own, and
        // the animation has to leave both as they were once it ends.
        var visuals = new GameObject("Visuals", pad.Transform);
        var plate = new GameObject("Plate", visuals.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, -0.03f, 0f);
        plate.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        return (pad, plate.Transform);
    }

    [Fact]
    public void A_template_spring_pad_gets_a_trigger_tall_enough_animates_its_plate_and_launches()
    {
        // One frame lasts one physics step, so the plate and the crate are sampled at the same
        // pace.
        using var host = new HeadlessHost { FrameSeconds = Time.FixedDeltaTime };
        using var log = new LogCapture();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var size = new Vector3(2.4f, 0.3f, 2.4f);
        var (pad, plate) = TemplatePad(new Vector3(0, 0.15f, 0), size);
        var prop = new SpringPadProp(pad.Transform.Position, 0f, size, 1f, 3f);
        PropComponents.Attach(pad, prop, new PropAssets(), movingPart: plate);

        var trigger = pad.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2.4f, SpringPadRig.TriggerHeight, 2.4f), trigger.Size);
        // The pad's base lies 0.15 below its centre, half of its height of 0.3. The trigger keeps
        // that base and grows upward, so its centre sits half the trigger height above it.
        Assert.Equal(-0.15f + (SpringPadRig.TriggerHeight / 2f), trigger.Center.Y, 5);
        // Attach must resize the trigger that is there; a second one would be a second source of
        // contacts for the same pad.
        Assert.Single(pad.Components.OfType<BoxCollider>());

        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0, 1.2f, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        // With a delay of 1 s and a repeat of 3 s the next release would come at 4 s, so the run
        // is expected to hold a single launch.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, plate.LocalPosition.Y);
            highest = MathF.Max(highest, plate.LocalPosition.Y);
            Assert.Equal(new Vector3(2f, 1f, 2f), plate.LocalScale);
        }

        Assert.True(lowest < -0.08f && highest > 0.4f, $"the plate moved between {lowest} and {highest}");
        // The plate returns to the rest height it had before Attach, not to zero.
        Assert.Equal(-0.03f, plate.LocalPosition.Y, 4);
        Assert.Equal(1, log.Count(SpringEffect.LaunchLogLine));
        Assert.True(crate.Transform.Position.Z > 3f, $"the crate flew off along +z, to {crate.Transform.Position}");
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_plate_that_is_not_below_the_pad_is_reported_and_the_pad_still_springs()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (pad, _) = TemplatePad(Vector3.Zero, new Vector3(2, 0.3f, 2));
        // This object has no parent, so it cannot be a part of the pad.
        var stray = new GameObject("Stray").Transform;
        var spring = SpringPadRig.AttachTo(pad, new Vector3(2, 0.3f, 2), 0.2f, 1f, stray, new PropAssets());
        var entries = 0;
        // Other states may be entered too, so only entries into the spring's own state are
        // counted. With a delay of 0.2 s and a repeat of 1 s they come at 0.2 and 1.2 within the
        // 1.5 s run, and the third would come at 2.2.
        pad.GetComponent<Animator>()!.StateEntered += s => entries += s == SpringEffect.StateName ? 1 : 0;
        host.StepSeconds(1.5);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Stray'"));
        Assert.Equal(2, entries);
        Assert.NotNull(spring);
    }

    [Fact]
    public void Template_props_get_their_movers_spinners_markers_and_the_arrow_material_they_carry()
    {
        using var host = new HeadlessHost();
        var assets = new PropAssets();

        var block = new GameObject("Block");
        block.Transform.Position = new Vector3(5, 0.8f, 0);
        PropComponents.Attach(block, new MovingPlatformProp(block.Transform.Position, 0f, Vector3.One, MoveAxis.X, 2f, 1f), assets);

        var bar = new GameObject("Bar");
        PropComponents.Attach(bar, new SpinnerProp(Vector3.Zero, 0f, new Vector3(6, 0.5f, 0.5f), new Vector3(0, 1, 0), 3f), assets);

        var marker = new GameObject("Marker");
        PropComponents.Attach(marker, new CheckpointProp(Vector3.Zero, 0f), assets);
        var truck = new GameObject("Truck") { Tag = "Player" };
        truck.Transform.Position = new Vector3(-10, 0, 0);

        var levelArrows = new Material("Level Arrows");
        var sign = new GameObject("Sign");
        // The sign's own material is handed over, so this one must scroll while the ArrowMaterial
        // in the assets keeps its zero offset.
        PropComponents.Attach(sign, new ArrowSignProp(Vector3.Zero, 0f, TurnDirection.Left), assets, scrollMaterial: levelArrows);

        host.Step(30);
        // The block slides between x = 5 and x = 7; the lower bound of 5.1 demands that it has
        // left its start.
        Assert.InRange(block.Transform.Position.X, 5.1f, 7f);
        // A speed of 3 over 30 frames makes 90 degrees, read back as the angle between the bar's
        // right side and the world's x axis.
        Assert.Equal(90f, MathF.Acos(Math.Clamp(Vector3.Dot(bar.Transform.Right, Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI, 1);
        Assert.Equal(-1f, marker.Transform.Forward.X, 4);
        Assert.Equal(-Time.Now * 0.5f, levelArrows.MainTextureOffset.X, 4);
        Assert.Equal(Vector2.Zero, assets.ArrowMaterial.MainTextureOffset);
    }

    [Fact]
    public void Scenery_gets_level_of_detail_groups_on_its_own_renderers_but_not_on_merged_static_ones()
    {
        using var host = new HeadlessHost();
        var tree = new GameObject("Tree");
        var crown = new GameObject("Crown", tree.Transform);
        crown.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Sphere;
        var trunk = new GameObject("Trunk", tree.Transform);
        var merged = trunk.AddComponent<MeshRenderer>();
        merged.Mesh = PrimitiveMeshes.Cylinder;
        // Attach is called on the parent of both renderers, and the static flag alone decides that
        // the trunk gets no group while the crown does.
        merged.Static = true;
        PropComponents.Attach(tree, new TreeProp(Vector3.Zero, 0f, 6f, TreeStyle.Round), new PropAssets());
        host.Step();
        Assert.NotNull(crown.GetComponent<LodGroup>());
        Assert.Null(trunk.GetComponent<LodGroup>());
        Assert.Null(merged.LodGroup);
    }
}
