/*
 * Checks the physics world as a whole: repeatable results, one world per scene, bodies kept across
 * a scene load, ball joints, and stepping without allocation. Scenes are built through a
 * PhysicsFixture, whose host also loads named scenes from the build list. ActiveWorld changes with
 * each load, so a test that compares worlds has to take its reference before loading the next
 * scene.
 */
using System.Numerics;
using Haulway.TestSupport;

namespace Haulway.Engine.Tests.Physics;

public sealed class WorldTests
{
    /// <summary>
    /// Runs a fixed scene from a fresh fixture and returns 31 positions: 30 boxes in creation
    /// order, then the ball that strikes them. Nothing here may depend on chance or the clock,
    /// since the caller compares two runs without tolerance.
    /// </summary>
    static List<Vector3> RunPile()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 30; i++)
        {
            boxes.Add(f.Box(new Vector3((i % 5) * 0.4f, 1 + i * 1.05f, (i % 3) * 0.3f), 1 + i % 4));
        }

        var hit = f.Ball(new Vector3(-10, 1, 0), 0.5f, 20f);
        hit.Velocity = new Vector3(15, 2, 0.5f);
        f.Step(300);
        var poses = new List<Vector3>();
        foreach (var b in boxes)
        {
            poses.Add(b.Transform.Position);
        }

        poses.Add(hit.Transform.Position);
        return poses;
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_exactly_the_same_poses()
    {
        var first = RunPile();
        var second = RunPile();
        Assert.Equal(first, second);
    }

    [Fact]
    public void Each_scene_has_its_own_world_and_unloading_frees_it()
    {
        using var f = new PhysicsFixture();
        var list = f.Host.Runtime.Scenes.BuildList;
        list.Add("One", _ => f.Ground());
        list.Add("Two", _ => { });
        f.Host.LoadScene("One");
        var first = Engine.Physics.ActiveWorld;
        Assert.Equal(1, first.ColliderCount);

        f.Host.LoadScene("Two");

        Assert.NotSame(first, Engine.Physics.ActiveWorld);
        Assert.Equal(0, Engine.Physics.ActiveWorld.ColliderCount);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.False(first.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _), "an unloaded world answers nothing");
    }

    [Fact]
    public void A_body_kept_across_a_load_goes_on_falling_in_the_kept_world()
    {
        using var f = new PhysicsFixture();
        var list = f.Host.Runtime.Scenes.BuildList;
        list.Add("One", _ => { });
        list.Add("Two", _ => { });
        f.Host.LoadScene("One");
        var ball = f.Ball(new Vector3(0, 100, 0));
        EngineObject.DontDestroyOnLoad(ball.GameObject);
        f.Step(10);
        var y = ball.Transform.Position.Y;

        f.Host.LoadScene("Two");
        f.Step(10);

        // From rest, a second equal span of time covers about three times the fall of the first. A
        // ball that lost its speed at the load would only repeat the first ten steps.
        Assert.True(ball.Transform.Position.Y < y - 0.5f);
    }

    [Fact]
    public void A_ball_joint_holds_two_bodies_together_and_its_twist_limit_holds()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var a = f.Box(Vector3.Zero, 10f, new Vector3(1, 1, 2), "A");
        var b = f.Box(new Vector3(0, 0, 2.5f), 10f, new Vector3(1, 1, 2), "B");
        var joint = a.GameObject.AddComponent<BallJoint>();
        joint.ConnectedBody = b;
        // The boxes are 2 long and their centres 2.5 apart, which leaves a gap from z 1 to 1.5;
        // the anchor lies in its middle.
        joint.Anchor = new Vector3(0, 0, 1.25f);
        joint.TwistLimit = 30f;
        f.Step();
        Assert.True(joint.IsConnected);

        b.AngularVelocity = new Vector3(0, 6, 0);
        a.Velocity = new Vector3(3, 0, 0);
        f.Step(100);

        Assert.True(joint.AnchorError < 0.05f, $"the anchors drifted {joint.AnchorError} m apart");
        Assert.InRange(MathF.Abs(joint.TwistAngle), 0f, 33f);
    }

    [Fact]
    public void A_joint_lets_go_when_it_is_disabled()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var a = f.Box(Vector3.Zero, 1f, null, "A");
        var b = f.Box(new Vector3(0, 0, 1.5f), 1f, null, "B");
        var joint = a.GameObject.AddComponent<BallJoint>();
        joint.ConnectedBody = b;
        joint.Anchor = new Vector3(0, 0, 0.75f);
        f.Step();

        joint.Enabled = false;
        b.Velocity = new Vector3(0, 0, 5);
        f.Step(20);

        Assert.False(joint.IsConnected);
        // B flies off at speed 5. Were the joint still holding, it would drag A away from z 0.
        Assert.Equal(0f, a.Transform.Position.Z, 3);
    }

    [Fact]
    public void Stepping_a_settled_scene_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var trigger = f.TriggerBox(new Vector3(0, 1, 0), new Vector3(6, 2, 6));
        trigger.GameObject.AddComponent<TriggerRecorder>();
        for (var i = 0; i < 20; i++)
        {
            // Stacks five columns of four: i = 7 gives x = 2 * 1.5 = 3 and y = 0.5 + 1 * 1.1 =
            // 1.6. The division is on whole numbers and picks the row.
            var rb = f.Box(new Vector3(i % 5 * 1.5f, 0.5f + i / 5 * 1.1f, 0));
            rb.SleepThreshold = 0f;
        }

        // These steps and the single ray come before measuring, so first-use costs and the
        // trigger's first enter calls are not counted.
        f.Step(100);
        Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _);
        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                f.Step();
                Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _);
            }
        }));
    }
}
