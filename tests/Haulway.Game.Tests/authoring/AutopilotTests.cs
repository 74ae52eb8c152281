/*
 * Drives rigs on shipped levels in a simulated world and checks the autopilot: reaching the goal,
 * backing off from an obstacle, taking and returning the vehicle's input, and reading its controls
 * without allocating. The driving tests spawn the level, then the rig, and engage the pilot either
 * by calling Engage with the level's route or through the static EnabledForRun. GoalWatch sits on
 * the vehicle and keeps the frame and coupling state of the first goal entry, which the drive test
 * reads once stepping stops.
 */
using System.Numerics;
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.World;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;
using Haulway.TestSupport;
using Xunit.Abstractions;

namespace Haulway.Game.Tests.Authoring;

/// <summary>The autopilot driving the shipped levels with the tanker in tow, getting itself unstuck, and handing the wheel back.</summary>
public sealed class AutopilotTests(ITestOutputHelper output)
{
    public const int FrameLimit = 20_000;

    /// <summary>Records when its vehicle first enters the goal's trigger and whether the trailer was coupled then.</summary>
    sealed class GoalWatch : Component
    {
        public int ReachedAtFrame { get; private set; } = -1;

        public bool CoupledAtGoal { get; private set; }

        public override void OnTriggerEnter(Collider other)
        {
            // The test for a negative frame keeps the first entry only; a later contact with the
            // goal can't overwrite the frame or the coupling.
            if (ReachedAtFrame < 0 && other.GameObject.CompareTag(ContentTags.Goal))
            {
                ReachedAtFrame = Time.FrameCount;
                CoupledAtGoal = GetComponent<TrailerHitch>()!.IsCoupled;
            }
        }
    }

    /// <summary>Every level with the first vehicle of the garage, the hairpin levels again with the longest tractor, and the twin hairpins with every other vehicle.</summary>
    public static TheoryData<int, int> Drives()
    {
        // Gives 12 + 5 + 8 = 25 drives. Level numbers count from 1 here, and the test subtracts 1
        // to index ShippedContent.Levels.
        var data = new TheoryData<int, int>();
        for (var level = 1; level <= 12; level++)
        {
            data.Add(level, 0);
        }

        foreach (var level in new[] { 6, 8, 10, 11, 12 })
        {
            data.Add(level, 9);
        }

        // Every other vehicle of the garage on the twin hairpins, from the light pickups to the tractors.
        for (var vehicle = 1; vehicle <= 8; vehicle++)
        {
            // Vehicles 0 and 9 already drive level 8 in the rows above, so 1 to 8 complete the set
            // without a duplicate row.
            data.Add(8, vehicle);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Drives))]
    public void The_autopilot_drives_a_level_to_its_goal_with_the_trailer_coupled(int number, int vehicle)
    {
        using var world = new WorldFixture();
        var level = ShippedContent.Levels[number - 1];
        world.SpawnLevel(level);
        world.SpawnRig(vehicle);
        var watch = world.Vehicle!.AddComponent<GoalWatch>();
        var pilot = world.Vehicle.GetComponent<Autopilot>()!;
        pilot.Engage(world.Level!.GetComponent<LevelRoute>()!);
        var start = Time.FrameCount;

        // A fall below -5 m also ends the wait, so a rig that leaves the road fails at the next
        // assertion instead of using up the frame limit.
        world.Host.StepUntil(() => watch.ReachedAtFrame >= 0 || world.Vehicle.Transform.Position.Y < -5f, FrameLimit, $"level {number}: {pilot.Describe()}");

        Assert.True(watch.ReachedAtFrame >= 0, $"level {number} fell off: {pilot.Describe()}");
        Assert.True(watch.CoupledAtGoal, $"level {number}: the trailer was not coupled at the goal");
        // The coupling flag covers one moment; the recovery count covers the whole drive.
        Assert.Equal(0, world.Hitch.Recoveries);
        Assert.InRange(watch.ReachedAtFrame - start, 1, FrameLimit);
        output.WriteLine($"level {number}, vehicle {vehicle}: the goal after {watch.ReachedAtFrame - start} frames");
    }

    [Fact]
    public void A_vehicle_stopped_by_a_block_backs_off_and_drives_on_once_it_is_gone()
    {
        using var world = new WorldFixture();
        var level = ShippedContent.Levels[0];
        world.SpawnLevel(level);
        world.SpawnRig(0);
        var block = new GameObject("Block");
        // The block's centre is 14 m ahead of the start and 1.5 m up, so with a height of 3 m its
        // base is level with the start point. It isn't rotated, so its 12 m width lies along the
        // world's X axis.
        block.Transform.Position = level.Start.Position + level.Start.Forward * 14f + new Vector3(0f, 1.5f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(12f, 3f, 1f);
        var pilot = world.Vehicle!.GetComponent<Autopilot>()!;
        pilot.Engage(world.Level!.GetComponent<LevelRoute>()!);

        var reversed = false;
        world.Host.StepUntil(() =>
        {
            // Latched, because reversing and the recovery count need not show on the same frame.
            // The bound of -0.3 asks for real backward motion, not just the reverse state.
            reversed |= world.Controller.IsReversing && world.Controller.ForwardSpeed < -0.3f;
            return pilot.Recoveries >= 1 && reversed;
        }, 1500, "backing off from the block");

        EngineObject.Destroy(block);
        // Taken after backing off, so the 40 m to gain in 600 frames start from wherever the
        // reversing left the vehicle.
        var before = pilot.Progress;
        world.Step(600);
        Assert.True(pilot.Progress > before + 40f, $"it did not drive on: {pilot.Describe()}");
        Assert.False(world.Controller.IsReversing);
        Assert.True(world.Hitch.IsCoupled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spawned_vehicle_drives_itself_only_when_the_run_enables_the_autopilot(bool enabled)
    {
        using var world = new WorldFixture();
        // Set before the rig is spawned, and Engage isn't called here, so this flag alone decides
        // who drives.
        Autopilot.EnabledForRun = enabled;
        world.SpawnLevel(ShippedContent.Levels[0]);
        world.SpawnRig(0);
        world.Step(120);

        var pilot = world.Vehicle!.GetComponent<Autopilot>()!;
        Assert.Equal(enabled, pilot.Engaged);
        Assert.Equal(enabled, ReferenceEquals(world.Controller.Input, pilot));
        Assert.Equal(enabled, world.Controller.SpeedKmh > 5f);
        Assert.Equal(enabled ? pilot : null, Autopilot.Current);
    }

    [Theory]
    [InlineData("the autopilot is switched off")]
    [InlineData("the level is removed")]
    public void The_player_gets_the_wheel_back_when(string what)
    {
        using var world = new WorldFixture();
        world.SpawnLevel(ShippedContent.Levels[0]);
        world.SpawnRig(0);
        var pilot = world.Vehicle!.GetComponent<Autopilot>()!;
        pilot.Engage(world.Level!.GetComponent<LevelRoute>()!);
        world.Step(60);
        Assert.True(pilot.Engaged);

        // The case text doubles as the selector: a string that doesn't match exactly takes the
        // level-removal branch.
        if (what == "the autopilot is switched off")
        {
            pilot.Enabled = false;
        }
        else
        {
            EngineObject.Destroy(world.Level);
        }

        world.Step(5);
        Assert.False(pilot.Engaged);
        // A null Input means the pilot no longer feeds the controller, and the zero throttle shows
        // that its last command isn't left applied.
        Assert.Null(world.Controller.Input);
        Assert.Equal(0f, world.Controller.LastInput.Throttle);
    }

    [Fact]
    public void A_scene_builder_may_engage_the_autopilot_before_the_vehicle_is_created()
    {
        using var world = new WorldFixture();
        Autopilot pilot;
        using (Runtime.Current!.BeginConstruction())
        {
            world.SpawnLevel(ShippedContent.Levels[0]);
            world.SpawnRig(0);
            pilot = world.Vehicle!.GetComponent<Autopilot>()!;
            pilot.Engage(world.Level!.GetComponent<LevelRoute>()!);
        }

        world.Step(120);
        Assert.True(pilot.Engaged);
        Assert.True(world.Controller.SpeedKmh > 5f, pilot.Describe());
    }

    [Fact]
    public void Driving_allocates_nothing()
    {
        using var world = new WorldFixture();
        world.SpawnLevel(ShippedContent.Levels[11]);
        world.SpawnRig(0);
        var pilot = world.Vehicle!.GetComponent<Autopilot>()!;
        pilot.Engage(world.Level!.GetComponent<LevelRoute>()!);
        // These frames get the rig moving and let first-use allocations happen before measuring.
        // The measured loop then calls Read directly without stepping the world, so allocations
        // elsewhere in a frame don't count.
        world.Step(200);

        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                pilot.Read();
            }
        }));
    }

    [Fact]
    public void Engaging_needs_a_vehicle_controller()
    {
        using var world = new WorldFixture();
        var level = world.SpawnLevel(ShippedContent.Levels[0]);
        var bare = new GameObject("Not a vehicle").AddComponent<Autopilot>();
        var e = Assert.Throws<InvalidOperationException>(() => bare.Engage(level.GetComponent<LevelRoute>()!));
        Assert.Contains("vehicle controller", e.Message);
    }
}
