/*
 * Checks when trigger volumes report colliders entering and leaving, which objects are told, and
 * what a handler may do during the report. The usual test builds a scene through its own
 * PhysicsFixture, puts a TriggerRecorder on the objects of interest, steps the world and compares
 * the recorded calls with an exact list, so a missing, repeated or misordered call fails.
 * Recorders must be in place before the step in which contact happens. Pickup, Spawner and
 * Throwing are handlers that hide their own object, create a body or throw in the middle of a
 * report.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_falling_body_passes_through_a_trigger_and_enters_and_leaves_once_each()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var trigger = f.TriggerBox(new Vector3(0, 5, 0), new Vector3(4, 1, 4));
        var onTrigger = trigger.GameObject.AddComponent<TriggerRecorder>();
        var ball = f.Ball(new Vector3(0, 10, 0));
        var onBall = ball.GameObject.AddComponent<TriggerRecorder>();

        f.Step(150);

        Assert.Equal(new[] { "enter Ball", "exit Ball" }, onTrigger.Calls);
        Assert.Equal(new[] { "enter Trigger", "exit Trigger" }, onBall.Calls);
        // The trigger spans y 4.5 to 5.5, so the ball crosses it on the way down; resting near 0.5
        // shows that it was not held up.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Enter_and_leave_reach_the_other_colliders_object_and_its_rigid_body_root()
    {
        using var f = new PhysicsFixture();
        // The Engine prefix is needed: inside this namespace plain Physics would name the test
        // namespace, not the class. Without gravity the bodies keep to a straight line.
        Engine.Physics.Gravity = Vector3.Zero;
        var trigger = f.TriggerBox(new Vector3(0, 0, 10), new Vector3(4, 4, 1), "Goal");
        var onTrigger = trigger.GameObject.AddComponent<TriggerRecorder>();
        var truck = new GameObject("Truck");
        var onRoot = truck.AddComponent<TriggerRecorder>();
        var cab = new GameObject("Cab", truck.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 0, 1);
        cab.AddComponent<BoxCollider>();
        var onCab = cab.AddComponent<TriggerRecorder>();
        // The truck has no collider of its own; the cab's box is the shape of this body. The
        // trigger therefore hears the name Cab, while on the body's side both the cab and the root
        // holding the Rigidbody are told.
        var rb = truck.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(0, 0, 10);

        f.Step(100);

        Assert.Equal(new[] { "enter Cab", "exit Cab" }, onTrigger.Calls);
        Assert.Equal(new[] { "enter Goal", "exit Goal" }, onCab.Calls);
        Assert.Equal(new[] { "enter Goal", "exit Goal" }, onRoot.Calls);
    }

    /// <summary>
    /// Cab sits at z -1 and Box at z 1, so a rig moving along plus z leads with Box. The recorder
    /// is on the root, which has no collider, so what it records was passed up from the parts.
    /// </summary>
    static (Rigidbody Body, TriggerRecorder Root) TwoPartBody(Vector3 at)
    {
        var root = new GameObject("Rig");
        root.Transform.Position = at;
        var onRoot = root.AddComponent<TriggerRecorder>();
        foreach (var z in new[] { -1f, 1f })
        {
            var part = new GameObject(z < 0 ? "Cab" : "Box", root.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, z);
            part.AddComponent<BoxCollider>();
        }

        return (root.AddComponent<Rigidbody>(), onRoot);
    }

    [Fact]
    public void A_body_of_several_colliders_reaches_its_root_once_in_and_once_out()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        // Thicker than the gap between the two parts: the rig is inside from its first part in to its last part out.
        var trigger = f.TriggerBox(new Vector3(0, 0, 10), new Vector3(6, 6, 3), "Gate");
        var onGate = trigger.GameObject.AddComponent<TriggerRecorder>();
        var (rig, onRoot) = TwoPartBody(Vector3.Zero);
        rig.Velocity = new Vector3(0, 0, 8);

        f.Step(100);

        Assert.Equal(new[] { "enter Gate", "exit Gate" }, onRoot.Calls);
        // The gate hears each collider by itself, Box first since it leads, while the root gets a
        // single pair for the whole rig.
        Assert.Equal(new[] { "enter Box", "enter Cab", "exit Box", "exit Cab" }, onGate.Calls);
    }

    /// <summary>
    /// Deactivates its own object inside the enter call, so the trigger is gone while the same step
    /// may still have other overlaps to report.
    /// </summary>
    sealed class Pickup : Component
    {
        public override void OnTriggerEnter(Collider other) => GameObject.SetActive(false);
    }

    [Fact]
    public void A_pickup_that_hides_itself_on_the_first_enter_is_entered_once()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var coin = f.TriggerBox(new Vector3(0, 0, 5), new Vector3(2, 2, 4), "Coin");
        coin.GameObject.AddComponent<Pickup>();
        var (rig, onRoot) = TwoPartBody(Vector3.Zero);
        // Fast enough that both parts are inside the coin at the same step.
        rig.Velocity = new Vector3(0, 0, 150);

        f.Step(10);

        Assert.False(coin.GameObject.ActiveSelf);
        // The second part's overlap must bring no second enter, and hiding the coin still owes the
        // root an exit to match the first.
        Assert.Equal(new[] { "enter Coin", "exit Coin" }, onRoot.Calls);
    }

    [Fact]
    public void Two_bodies_reaching_a_pickup_in_the_same_step_only_the_first_gets_it()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var coin = f.TriggerBox(new Vector3(0, 0, 5), new Vector3(4, 2, 2), "Coin");
        coin.GameObject.AddComponent<Pickup>();
        var left = f.Ball(new Vector3(-1, 0, 0), 0.4f, 1f, "Left");
        var right = f.Ball(new Vector3(1, 0, 0), 0.4f, 1f, "Right");
        var onLeft = left.GameObject.AddComponent<TriggerRecorder>();
        var onRight = right.GameObject.AddComponent<TriggerRecorder>();
        left.Velocity = right.Velocity = new Vector3(0, 0, 10);

        f.Step(60);

        // Joining the lists accepts either ball as the winner, but only one: the other's list has
        // to be empty, because the coin was already hidden when its turn came.
        Assert.Equal(new[] { "enter Coin", "exit Coin" }, onLeft.Calls.Concat(onRight.Calls));
    }

    [Fact]
    public void A_sleeping_body_is_seen_when_a_trigger_moves_over_it_and_away()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box(new Vector3(0, 0.5f, 0));
        f.StepUntil(() => box.IsSleeping, 400, "the box falling asleep");
        var trigger = f.TriggerBox(new Vector3(10, 0.5f, 0), new Vector3(2, 2, 2));
        var onTrigger = trigger.GameObject.AddComponent<TriggerRecorder>();
        f.Step(5);
        Assert.Empty(onTrigger.Calls);

        // The trigger moves by its transform alone and the box is asleep, so this overlap has to
        // be found without any awake body taking part.
        trigger.Transform.Position = new Vector3(0, 0.5f, 0);
        f.Step(5);
        Assert.True(box.IsSleeping, "a trigger must not wake what it finds");
        trigger.Transform.Position = new Vector3(-10, 0.5f, 0);
        f.Step(5);

        Assert.Equal(new[] { "enter Box", "exit Box" }, onTrigger.Calls);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside_until_it_leaves()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var trigger = f.TriggerBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var onTrigger = trigger.GameObject.AddComponent<TriggerRecorder>();
        var box = f.Box(new Vector3(0, 3, 0));
        f.StepUntil(() => box.IsSleeping, 400, "the box falling asleep");
        // If overlaps of sleeping bodies were dropped, these steps would bring a false exit or a
        // repeated enter.
        f.Step(100);
        Assert.Equal(new[] { "enter Box" }, onTrigger.Calls);

        box.Transform.Position = new Vector3(20, 0.5f, 0);
        f.Step(2);

        Assert.Equal(new[] { "enter Box", "exit Box" }, onTrigger.Calls);
    }

    /// <summary>
    /// Each string picks a case of the switch below. The last one is handled by the default branch,
    /// so a new entry needs a case of its own.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable collider", "deactivate body", "destroy body", "destroy trigger" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_either_side_while_inside_reports_one_leave_to_the_side_still_there(string removal)
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var trigger = f.TriggerBox(Vector3.Zero, new Vector3(4, 4, 4));
        var onTrigger = trigger.GameObject.AddComponent<TriggerRecorder>();
        var box = f.Box(Vector3.Zero);
        var onBox = box.GameObject.AddComponent<TriggerRecorder>();
        f.Step(2);

        switch (removal)
        {
            case "disable collider":
                box.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "deactivate body":
                box.GameObject.SetActive(false);
                break;
            case "destroy body":
                EngineObject.Destroy(box.GameObject);
                break;
            default:
                EngineObject.Destroy(trigger.GameObject);
                break;
        }

        f.Step(5);

        // The removed side is not asked. For "destroy trigger" the box's recorder must hold "enter
        // Trigger", "exit Trigger"; for the other three the trigger's must hold "enter Box", "exit
        // Box".
        var survivor = removal == "destroy trigger" ? onBox : onTrigger;
        var other = removal == "destroy trigger" ? "Trigger" : "Box";
        Assert.Equal(new[] { "enter " + other, "exit " + other }, survivor.Calls);
    }

    [Fact]
    public void Static_geometry_inside_a_fixed_trigger_reports_nothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var trigger = f.TriggerBox(new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var onTrigger = trigger.GameObject.AddComponent<TriggerRecorder>();

        f.Step(10);

        Assert.Empty(onTrigger.Calls);
    }

    [Fact]
    public void A_trigger_blocks_neither_bodies_nor_rays()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.TriggerBox(new Vector3(0, 2, 0), new Vector3(10, 1, 10));
        var box = f.Box(new Vector3(0, 5, 0));
        f.Step(150);

        // The ray starts above the trigger and within its 10 by 10 area, but clear of the box at x
        // 0, so Ground as the hit means the trigger was passed over.
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_failing_trigger_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var f = new PhysicsFixture();
        Engine.Physics.Gravity = Vector3.Zero;
        var trigger = f.TriggerBox(Vector3.Zero, new Vector3(4, 4, 4));
        trigger.GameObject.AddComponent<Throwing>();
        var after = trigger.GameObject.AddComponent<TriggerRecorder>();
        var errors = new List<string>();
        void Log(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }

        // LineLogged belongs to Debug, not to the fixture, so the handler is taken off in the
        // finally block; otherwise it would go on collecting lines after this test.
        Debug.LineLogged += Log;
        try
        {
            f.Box(Vector3.Zero);
            f.Step(2);
        }
        finally
        {
            Debug.LineLogged -= Log;
        }

        Assert.Equal(new[] { "enter Box" }, after.Calls);
        Assert.Contains(errors, e => e.Contains("Throwing.OnTriggerEnter"));
    }

    sealed class Spawner : Component
    {
        public Rigidbody? Spawned;

        public override void OnTriggerEnter(Collider other)
        {
            // Holds spawning to one body however many enters arrive. At x 50 that body is clear of
            // the trigger and cannot set off another.
            if (Spawned == null)
            {
                // A body made inside the trigger pass joins the world and falls from the next step.
                var o = new GameObject("Spawned");
                o.Transform.Position = new Vector3(50, 10, 0);
                o.AddComponent<SphereCollider>();
                Spawned = o.AddComponent<Rigidbody>();
            }
        }
    }

    [Fact]
    public void A_body_made_in_a_trigger_handler_joins_the_world()
    {
        using var f = new PhysicsFixture();
        var trigger = f.TriggerBox(new Vector3(0, 5, 0), new Vector3(4, 1, 4));
        var spawner = trigger.GameObject.AddComponent<Spawner>();
        f.Ball(new Vector3(0, 8, 0));

        f.Step(60);

        Assert.NotNull(spawner.Spawned);
        Assert.True(spawner.Spawned!.Transform.Position.Y < 9f, "the spawned body falls");
    }

    sealed class Throwing : Component
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
