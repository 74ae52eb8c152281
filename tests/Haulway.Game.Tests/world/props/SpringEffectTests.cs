/*
 * Checks a spring pad in two parts: a timed cycle that replays an animator state, and AddForce,
 * which launches the body held in rb. Pad builds the object and returns a list that grows as the
 * state is entered, so the timing tests step a HeadlessHost and then read that list. The launch
 * tests set rb by hand or let crates slide through a trigger, then look at the velocity, the log
 * or rb itself. Each test creates its host before it builds any object.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

public sealed class SpringEffectTests
{
    // A pad with an animator whose "L3_SP1" state does nothing but count its entries.
    static (SpringEffect Spring, List<double> Plays) Pad(float delay, float repeatTime)
    {
        var pad = new GameObject("Pad");
        var animator = pad.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Idle", new AnimationClip("Idle", 0f, false))
            .AddState(SpringEffect.StateName, new AnimationClip(SpringEffect.StateName, 0.5f, false));
        var plays = new List<double>();
        animator.StateEntered += s =>
        {
            // Entries to other states, such as Idle, must not be counted as plays.
            if (s == SpringEffect.StateName)
            {
                plays.Add(Time.TimeSinceStart);
            }
        };
        var spring = pad.AddComponent<SpringEffect>();
        // Both values are set before the host first steps, because the cycle starts in the first
        // frame.
        spring.delay = delay;
        spring.repeatTime = repeatTime;
        return (spring, plays);
    }

    /// <summary>
    /// In the first row the cycle starts at 0.05 s and plays at about 1.05, 4.05, 7.05 and 10.05;
    /// the run ends near 11.05, before a fifth play at 13.05.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 11f, new[] { 1.0, 4.0, 7.0, 10.0 })]
    [InlineData(0.5f, 1f, 3f, new[] { 0.5, 1.5, 2.5 })]
    [InlineData(2f, 0.25f, 2.9f, new[] { 2.0, 2.25, 2.5, 2.75 })]
    public void It_fires_first_after_the_delay_and_then_every_repeat_time(float delay, float repeatTime, float seconds, double[] expected)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var (_, plays) = Pad(delay, repeatTime);
        host.Step(); // the first frame, at 0.05 s, starts the cycle
        host.StepSeconds(seconds);

        // The count goes first: it catches extra plays and keeps the loop from indexing past the
        // end of the list.
        Assert.Equal(expected.Length, plays.Count);
        // The window is one frame wide for every play, so lateness that adds up from repeat to
        // repeat falls outside it. The 1e-6 absorbs rounding.
        for (var i = 0; i < expected.Length; i++)
        {
            // The cycle began in the first frame; each wait ends on the first frame at or past its time.
            Assert.InRange(plays[i], 0.05 + expected[i] - 1e-6, 0.05 + expected[i] + 0.05 + 1e-6);
        }
    }

    [Fact]
    public void A_repeat_time_of_zero_replays_the_animation_every_frame()
    {
        using var host = new HeadlessHost();
        var (_, plays) = Pad(0.5f, 0f);
        host.StepSeconds(0.5);
        var before = plays.Count;
        // The delay is used up by now, so a repeat that cost an extra frame would give fewer than
        // 30 new plays.
        host.Step(30);
        Assert.Equal(30, plays.Count - before);
    }

    [Fact]
    public void The_cycle_plays_nothing_before_the_delay_and_pauses_with_game_time()
    {
        using var host = new HeadlessHost();
        var (_, plays) = Pad(1f, 1f);
        host.Step();
        // At this scale 5 s of stepping adds only about 0.005 s of game time, far short of the 1 s
        // delay.
        Time.TimeScale = 0.001f;
        host.StepSeconds(5);
        Assert.Empty(plays);
        Time.TimeScale = 1f;
        // This passes the delay at 1 s but stays well short of the second play at 2 s, so exactly
        // one is expected.
        host.StepSeconds(1.05);
        Assert.Single(plays);
    }

    [Fact]
    public void AddForce_with_nothing_on_the_spring_does_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (spring, _) = Pad(1f, 1f);
        host.Step();
        spring.AddForce();
        // The launch line is logged when a body is launched, so its absence shows that AddForce
        // stopped early.
        Assert.Equal(0, log.Count(SpringEffect.LaunchLogLine));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1200f)]
    [InlineData(40000f)]
    public void AddForce_adds_exactly_ten_up_and_ten_along_z_whatever_the_mass(float mass)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Gravity would change the vertical speed during the step before the launch and spoil the
        // exact comparison.
        using var gravity = GravityScope.None();
        {
            var (spring, _) = Pad(100f, 100f);
            var box = new GameObject("Crate");
            box.Transform.Position = new Vector3(50, 5, 0);
            box.AddComponent<BoxCollider>();
            var body = box.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.Velocity = new Vector3(3, 0, -1);
            host.Step();

            spring.rb = body;
            spring.AddForce();

            // (3, 0, -1) plus (0, 10, 10) gives (3, 10, 9) for each mass; an impulse divided by
            // mass would differ between the rows.
            Assert.Equal(new Vector3(3, 10, 9), body.Velocity);
            Assert.Equal(1, log.Count(SpringEffect.LaunchLogLine));
        }
    }

    [Fact]
    public void A_destroyed_body_counts_as_none()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (spring, _) = Pad(100f, 100f);
        var box = new GameObject("Crate");
        box.AddComponent<BoxCollider>();
        spring.rb = box.AddComponent<Rigidbody>();
        host.Step();
        // The spring's rb is not reset here, so AddForce itself has to recognise that the body is
        // gone.
        EngineObject.Destroy(box);
        host.Step();
        spring.AddForce();
        Assert.Equal(0, log.Count(SpringEffect.LaunchLogLine));
    }

    // Two crates slide through the pad's trigger one after the other; a static block sits in it.
    [Fact]
    public void The_last_body_in_wins_and_the_first_out_clears_it()
    {
        // One frame per physics step turns step counts into distances: 40 steps of 0.02 s at speed
        // 5 move the first crate 4 units, from -6 to about -2.
        using var host = new HeadlessHost { FrameSeconds = Time.FixedDeltaTime };
        using var gravity = GravityScope.None();
        {
            var (spring, _) = Pad(100f, 100f);
            var trigger = spring.GameObject.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(10, 2, 10);
            trigger.IsTrigger = true;

            Rigidbody Crate(string name, float x)
            {
                var o = new GameObject(name);
                o.Transform.Position = new Vector3(x, 0, 0);
                o.AddComponent<BoxCollider>();
                return o.AddComponent<Rigidbody>();
            }

            var first = Crate("First", -6f);
            // Waits at rest far outside the trigger, which spans -5 to 5 along x, until the test
            // moves it.
            var second = Crate("Second", -20f);
            first.Velocity = new Vector3(5, 0, 0);
            host.Step(40); // first is inside
            Assert.Same(first, spring.rb);

            second.Transform.Position = new Vector3(-5.3f, 0, 0);
            second.Velocity = new Vector3(2, 0, 0);
            host.Step(5); // second enters while first is still inside
            Assert.Same(second, spring.rb);

            host.StepUntil(() => first.Transform.Position.X > 6f, 200, "the first crate leaving");
            host.Step(2);
            // Without this the null below could come from the second crate leaving, not from the
            // first one's exit clearing rb.
            Assert.True(second.Transform.Position.X < 4f, "the second crate is still inside");
            Assert.Null(spring.rb);
        }
    }
}
