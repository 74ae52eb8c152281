/*
 * Builds props from their level data through PropComponents.Build and checks the behaviour they
 * show once frames run. The tests of a single prop use small invented data whose results can be
 * worked out by hand, while the arrow material test and the last one take props from the shipped
 * levels. Each test makes its host before any object and passes a PropAssets, which holds the
 * materials that props share. The spring pad tests read a release from the Animator's state and a
 * launch from the log line of SpringEffect, so a release that launches nothing can be told from
 * one that does.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

public sealed class PropFactoryTests
{
    static readonly LevelCatalog Levels = LevelCatalog.Load(ContentPaths.FindContentRoot());

    static GameObject Ground()
    {
        var ground = new GameObject("Ground");
        // The box is 1 m thick, so its top face lies at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return ground;
    }

    static Rigidbody Crate(Vector3 at, float mass)
    {
        var o = new GameObject("Crate");
        o.Transform.Position = at;
        // With sides of 1.2 m the underside is 0.6 m below the position passed in.
        o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    [Fact]
    public void A_spring_pad_squeezes_releases_and_launches_the_body_on_it_at_the_release()
    {
        // One frame lasts one physics step, which lets the launch time be checked to within a
        // single step.
        using var host = new HeadlessHost { FrameSeconds = Time.FixedDeltaTime };
        using var log = new LogCapture();
        Ground();
        // The pad is turned by 270 degrees, yet the crate must fly along the world's +z, as the
        // truck does from a pad with heading 0. The launch direction does not follow the pad's
        // heading.
        var pad = PropComponents.Build(new SpringPadProp(new Vector3(0, 0.15f, 0), 270f, new Vector3(2.4f, 0.3f, 2.4f), 1f, 3f), null, new PropAssets());
        // The crate's underside starts at 0.9 - 0.6 = 0.3, level with the top of the pad.
        var crate = Crate(new Vector3(0, 0.9f, 0), 800f);
        var plate = pad.Transform.Find(SpringPadRig.PlateName)!;
        var rest = SpringPadRig.PlateRestY(new Vector3(2.4f, 0.3f, 2.4f));
        var animator = pad.GetComponent<Animator>()!;
        var spring = pad.GetComponent<SpringEffect>()!;

        // This stays null until the launch line is logged, so a launch that never came is caught
        // by the null check and not mistaken for a speed of zero.
        Vector3? launchVelocity = null;
        double launchTime = 0;
        Debug.LineLogged += OnLine;
        // The event is static and outlives the test, so the handler must be removed even when an
        // assertion throws; otherwise it would go on reacting to lines logged by later tests.
        try
        {
            host.StepUntil(() => animator.CurrentState == SpringEffect.StateName, 200, "the first release");
            var started = Time.TimeSinceStart;
            Assert.InRange(started, 1.0, 1.1);
            Assert.Same(crate, spring.rb);
            // The body must be at rest when the clip starts, since the push belongs to the release
            // later in the clip.
            Assert.Equal(0f, crate.Velocity.Length(), 1);

            var lowest = float.MaxValue;
            var highest = float.MinValue;
            // The loop covers one whole clip, so it sees the squeeze, the rise and the return, and
            // the plate must be back at its rest height at the end.
            while (Time.TimeSinceStart < started + SpringPadRig.ClipLength)
            {
                host.Step();
                lowest = MathF.Min(lowest, plate.LocalPosition.Y);
                highest = MathF.Max(highest, plate.LocalPosition.Y);
            }

            Assert.True(lowest < rest - 0.05f, $"the plate went down to {lowest} from {rest}");
            Assert.True(highest > rest + 0.4f, $"the plate rose to {highest} from {rest}");
            Assert.Equal(rest, plate.LocalPosition.Y, 3);

            Assert.NotNull(launchVelocity);
            // The launch falls at ReleaseTime into the clip. It may come up to one physics step
            // late, but early only by a rounding error.
            Assert.InRange(launchTime - started, SpringPadRig.ReleaseTime - 1e-4, SpringPadRig.ReleaseTime + Time.FixedDeltaTime);
            // The vertical speed is compared as a whole number and the speed along z to one
            // decimal, because gravity acts on the first alone.
            Assert.Equal(10f, launchVelocity!.Value.Y, 0);
            Assert.Equal(10f, launchVelocity.Value.Z, 1);
            Assert.True(crate.Transform.Position.Z > 5f, "the crate flew off along +z");
            Assert.Equal(1, log.Count(SpringEffect.LaunchLogLine));
        }
        finally
        {
            Debug.LineLogged -= OnLine;
        }

        void OnLine(LogLevel level, string text)
        {
            if (text == SpringEffect.LaunchLogLine)
            {
                // The velocity is read inside the callback, at the moment of the launch, because
                // later steps change it.
                launchVelocity = crate.Velocity;
                launchTime = Time.TimeSinceStart;
            }
        }
    }

    // The truck's collider sits on a child of its body, as vehicles are built.
    [Fact]
    public void A_spring_pad_launches_a_truck_standing_on_it()
    {
        using var host = new HeadlessHost { FrameSeconds = Time.FixedDeltaTime };
        using var log = new LogCapture();
        Ground();
        // The first release comes after 2 s, which leaves the truck time to settle, and the repeat
        // of 30 s keeps a second launch out of the run.
        var pad = PropComponents.Build(new SpringPadProp(new Vector3(0, 0.15f, 0), 0f, new Vector3(2.4f, 0.3f, 2.4f), 2f, 30f), null, new PropAssets());
        var truck = Haulway.Packages.Vehicles.VehicleRigs.BuildVehicle(Haulway.Packages.Vehicles.VehicleRigs.Tractor, "Truck");
        truck.Transform.Position = new Vector3(0, 0.3f, 0);
        var body = truck.GetComponent<Rigidbody>()!;
        host.Step(90); // settled on its wheels, over the pad
        // The trigger touches a collider on a child, but the spring must hold the body that owns
        // it, or the push would not move the truck.
        Assert.Same(body, pad.GetComponent<SpringEffect>()!.rb);
        // Rise and throw are measured from the settled position, since the truck was spawned 0.3
        // above the ground and has sunk onto its wheels.
        var rest = truck.Transform.Position;

        host.StepUntil(() => log.Count(SpringEffect.LaunchLogLine) == 1, 200, "the launch");
        host.Step(25);
        Assert.True(truck.Transform.Position.Y > rest.Y + 2f, $"the truck rose to {truck.Transform.Position.Y} from {rest.Y}");
        Assert.True(truck.Transform.Position.Z > rest.Z + 3f, "the truck was thrown along +z");
    }

    [Fact]
    public void An_empty_spring_pad_releases_on_time_and_launches_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var pad = PropComponents.Build(new SpringPadProp(Vector3.Zero, 0f, new Vector3(2.4f, 0.3f, 2.4f), 0.5f, 1f), null, new PropAssets());
        var animator = pad.GetComponent<Animator>()!;
        var entries = 0;
        animator.StateEntered += s => entries += s == SpringEffect.StateName ? 1 : 0;
        // With a delay of 0.5 s and a repeat of 1 s the releases come at 0.5, 1.5 and 2.5 s. The
        // run stops just before the fourth at 3.5 s.
        host.StepSeconds(3.45);
        Assert.Equal(3, entries);
        Assert.Equal(0, log.Count(SpringEffect.LaunchLogLine));
    }

    [Fact]
    public void A_moving_platform_is_a_kinematic_striped_block_sliding_along_its_axis()
    {
        using var host = new HeadlessHost();
        var assets = new PropAssets();
        // The block is turned by 90 degrees, so its own z axis lies along the world's x. The
        // checks on X and Z below thus show that it slides along the world axis and not along its
        // own.
        var prop = new MovingPlatformProp(new Vector3(-70, 0.85f, -82), 90f, new Vector3(2, 1.6f, 2), MoveAxis.Z, 3.6f, 1.6f);
        var platform = PropComponents.Build(prop, null, assets);
        var mover = platform.GetComponent<ObjectMovement>()!;
        Assert.Equal(ObjectMovement.direction.z, mover.position);
        Assert.Equal(3.6f, mover.distance);
        Assert.Equal(1.6f, mover.speed);
        Assert.True(platform.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(prop.Size, platform.GetComponent<BoxCollider>()!.Size);
        Assert.Same(assets.Hazard, platform.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);

        var zs = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            zs.Add(platform.Transform.Position.Z);
            Assert.Equal(-70f, platform.Transform.Position.X, 4);
        }

        // The path runs from -82 to -82 + 3.6 = -78.4. The inner margin of 0.2 allows for frames
        // that miss a turning point, the outer one of 0.01 for rounding.
        Assert.InRange(zs.Min(), -82.01f, -81.8f);
        Assert.InRange(zs.Max(), -78.6f, -78.39f);
    }

    [Fact]
    public void A_spinner_turns_its_bar_on_a_post_that_stays()
    {
        using var host = new HeadlessHost();
        var spinner = PropComponents.Build(new SpinnerProp(new Vector3(5, 0.95f, 5), 90f, new Vector3(6, 0.5f, 0.5f), Vector3.UnitY, 1.5f), null, new PropAssets());
        // The turning part is a child of its own, so the root with the post can keep its heading.
        var rotor = spinner.Transform.Find("Rotor")!;
        var spin = rotor.GameObject.GetComponent<Rotate>()!;
        Assert.Equal(1.5f, spin.speed);
        Assert.True(rotor.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
        var before = rotor.Right;
        host.Step(20);
        Assert.Equal(-1f, spinner.Transform.Forward.X, 5); // the post keeps its heading of 90 degrees
        // The angle between the old and the new right side is the turn: 1.5 in each of 20 frames
        // makes 30 degrees. The clamp keeps Acos from returning NaN when rounding pushes the dot
        // product past 1.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, rotor.Right), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(30f, turned, 1);
    }

    [Theory]
    [InlineData(TurnDirection.Right, 180f)]
    [InlineData(TurnDirection.Left, 180f)]
    [InlineData(TurnDirection.Right, 135f)]
    [InlineData(TurnDirection.Left, 270f)]
    public void An_arrow_signs_chevrons_run_toward_the_turn_as_the_driver_sees_them(TurnDirection turn, float heading)
    {
        using var host = new HeadlessHost();
        var sign = PropComponents.Build(new ArrowSignProp(new Vector3(3, 0, -7), heading, turn), null, new PropAssets());
        var face = sign.Transform.Find("Face")!;
        var mesh = face.GameObject.GetComponent<MeshRenderer>()!.Mesh!;

        // Where the texture's +U runs across the face, in world axes.
        var uStart = Vector3.Zero;
        var uEnd = Vector3.Zero;
        // Corners with U = 0 are summed on one side and the others on the other. The difference of
        // the sums gives a clean direction only if both ends have the same number of vertices, as
        // the sign's own position then cancels out.
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var world = face.TransformPoint(mesh.Vertices[i]);
            if (mesh.Uv[i].X == 0f)
            {
                uStart += world;
            }
            else
            {
                uEnd += world;
            }
        }

        var along = Vector3.Normalize(uEnd - uStart);
        var driverLooks = -sign.Transform.Forward;       // the driver faces the sign's face
        // Looking along -z with y up, this cross product gives +x, which is the viewer's right
        // hand.
        var driverRight = Vector3.Cross(driverLooks, Vector3.UnitY);
        var normal = Vector3.Transform(mesh.Normals[0], face.Rotation);
        Assert.True(Vector3.Dot(normal, driverLooks) < -0.99f, "the face looks at the driver");
        // A right turn needs +U to point to the driver's right, a dot product of 1, and a left
        // turn the opposite, -1. The different headings make sure that this holds from the
        // driver's view and not just for one world direction.
        Assert.Equal(turn == TurnDirection.Right ? 1f : -1f, Vector3.Dot(along, driverRight), 3);
    }

    [Fact]
    public void Every_arrow_sign_of_a_level_scrolls_one_shared_material()
    {
        using var host = new HeadlessHost();
        var assets = new PropAssets();
        // The catalogue counts from zero, so index 8 is level 9.
        var level = Levels[8];
        var signs = new List<GameObject>();
        foreach (var prop in level.Props)
        {
            if (prop is ArrowSignProp)
            {
                signs.Add(PropComponents.Build(prop, null, assets));
            }
        }

        // A single sign could not show that the material is shared, so the chosen level must have
        // at least two.
        Assert.True(signs.Count >= 2);
        host.Step(30);
        foreach (var sign in signs)
        {
            Assert.Same(assets.ArrowMaterial, sign.GetComponent<ArrowMovement>()!.material);
            Assert.Same(assets.ArrowMaterial, sign.Transform.Find("Face")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        }

        // The offset equals that of one sign at 0.5 per second, so several signs on one material
        // do not add up their scrolling.
        Assert.Equal(-Time.Now * 0.5f, assets.ArrowMaterial.MainTextureOffset.X, 4);
    }

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        // The number of cases follows the loaded catalogue, so a level added to the content is
        // tested without a change here. Numbers start at 1 and the test subtracts one to index.
        for (var i = 1; i <= Levels.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_prop_of_every_level_gets_its_behaviour(int number)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var level = Levels[number - 1];
        var assets = new PropAssets();
        var root = new GameObject("Props");
        var built = new List<(LevelProp Prop, GameObject Object)>();
        foreach (var prop in level.Props)
        {
            var o = PropComponents.Build(prop, root.Transform, assets);
            Assert.Equal(prop.Position, o.Transform.Position);
            // The heading is checked as a difference of angles near zero, because one and the same
            // turn can be written as 270 or as -90 degrees.
            Assert.Equal(0f, PropMath.DeltaAngle(prop.Heading, o.Transform.EulerAngles.Y), 2);
            built.Add((prop, o));
        }

        // Some parts, such as the level of detail groups, are created while a frame runs, so
        // frames must pass before the components are inspected.
        host.Step(2);
        foreach (var (prop, o) in built)
        {
            // A kind of prop without a case here is checked for its position, its heading and the
            // log alone, so a new kind needs its own case to have its behaviour checked.
            switch (prop)
            {
                case TreeProp or BuildingProp or StreetLightProp:
                    // The component is searched for among the children too, because it sits on the
                    // object that has the renderer, which need not be the root.
                    var lod = o.GetComponentInChildren<Create_LOD_Group>()!;
                    Assert.NotNull(lod.group);
                    Assert.Equal(2, lod.group!.LodCount);
                    Assert.NotNull(o.GetComponent<Collider>());
                    break;
                case CheckpointProp:
                    Assert.NotNull(o.GetComponent<CheckPointLookAt>());
                    break;
                case ArrowSignProp:
                    Assert.Same(assets.ArrowMaterial, o.GetComponent<ArrowMovement>()!.material);
                    break;
                case MovingPlatformProp m:
                    Assert.Equal(PropComponents.AxisOf(m.Axis), o.GetComponent<ObjectMovement>()!.position);
                    break;
                case SpinnerProp s:
                    // The data and the component must agree on this flag, whichever value the
                    // level sets.
                    Assert.Equal(s.Direct, o.GetComponentInChildren<Rotate>()!.Direct);
                    break;
                case SpringPadProp p:
                    var spring = o.GetComponent<SpringEffect>()!;
                    Assert.Equal((p.Delay, p.RepeatTime), (spring.delay, spring.repeatTime));
                    Assert.True(o.GetComponent<Animator>()!.Controller!.HasState(SpringEffect.StateName));
                    Assert.Equal(1, o.GetComponent<AnimationEvents>()!.Count);
                    Assert.True(o.GetComponent<BoxCollider>()!.IsTrigger);
                    break;
            }
        }

        // Builders report data they cannot use, such as a missing renderer, as a warning, so a log
        // with nothing but Info lines shows that the level's props were accepted.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }
}
