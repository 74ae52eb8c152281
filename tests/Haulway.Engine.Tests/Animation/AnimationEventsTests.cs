/*
 * Checks that a call bound to a moment of an animator state runs as playback passes that moment.
 * The playback tests create a headless host first, put an animator and its event component on one
 * object, bind a delegate that counts or records, and step the host in fixed 0.02 s frames before
 * reading the result. The last theory needs no scene: it checks the arithmetic that counts how
 * often a moment falls within a span of clip time.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Animation;

public sealed class AnimationEventsTests
{
    // "Press" runs 1 s once; "Spin" loops every 0.5 s.
    static (Animator Animator, AnimationEvents Events) Build()
    {
        // The event component goes on the same object as the animator and is added after it; the
        // opposite order has its own test below. Every curve holds a single key at zero, so only
        // the clip lengths and the loop flag matter here.
        var root = new GameObject("pad");
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Idle", new AnimationClip("Idle", 0f, false, new PoseCurve("", PoseSample.At(0, Vector3.Zero))))
            .AddState("Press", new AnimationClip("Press", 1f, false, new PoseCurve("", PoseSample.At(0, Vector3.Zero))))
            .AddState("Spin", new AnimationClip("Spin", 0.5f, true, new PoseCurve("", PoseSample.At(0, Vector3.Zero))));
        return (animator, root.AddComponent<AnimationEvents>());
    }

    [Theory]
    [InlineData("Press", 0.4f, 2.0, 1)]   // once, a clip that does not loop holds its end
    [InlineData("Press", 0f, 2.0, 1)]     // time 0 runs in the frame the state is entered
    [InlineData("Press", 1f, 2.0, 1)]     // the clip's very end is reached
    [InlineData("Press", 1.5f, 3.0, 0)]   // past the end of a clip that does not loop: never
    [InlineData("Spin", 0.1f, 2.0, 4)]    // once per lap of a looping clip
    [InlineData("Spin", 0.1f, 0.05, 0)]   // not yet there
    public void A_bound_call_runs_each_time_the_state_passes_its_moment(string state, float at, double seconds, int expected)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        var (animator, events) = Build();
        var calls = 0;
        events.Bind(state, at, () => calls++);
        // One frame passes before Play, so the state under test is entered from a running Idle and
        // not on the very first frame.
        host.Step();
        animator.Play(state);
        // For "Spin" at 0.1 s, two seconds of 0.5 s laps pass the moment at 0.1, 0.6, 1.1 and 1.6
        // s, hence four calls.
        host.StepSeconds(seconds);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void A_state_restarted_before_its_moment_never_runs_the_call_and_each_full_run_runs_it_once()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        var (animator, events) = Build();
        var times = new List<double>();
        events.Bind("Press", 0.5f, () => times.Add(Time.TimeSinceStart));
        host.Step();
        // Ten runs of 0.3 s add up to 3 s in the state, yet none gets to 0.5 s. Time must
        // therefore count from the latest Play, even when the state played is the current one.
        for (var i = 0; i < 10; i++)
        {
            animator.Play("Press");
            host.StepSeconds(0.3);
        }

        Assert.Empty(times);
        animator.Play("Press");
        var entered = Time.TimeSinceStart;
        host.StepSeconds(2);
        animator.Play("Press");
        host.StepSeconds(2);
        Assert.Equal(2, times.Count);
        // The call runs in the first frame at or past its moment, so it can be up to one 0.02 s
        // frame late; the 1e-5 on both sides absorbs rounding.
        Assert.InRange(times[0] - entered, 0.5 - 1e-5, 0.52 + 1e-5);
    }

    [Fact]
    public void A_call_runs_only_for_its_own_state_and_not_while_the_animator_is_disabled()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        var (animator, events) = Build();
        var calls = 0;
        events.Bind("Press", 0.2f, () => calls++);
        host.Step();
        animator.Play("Spin");
        host.StepSeconds(1);
        Assert.Equal(0, calls);

        animator.Play("Press");
        // Disabled straight after Play, the animator spends a full second without reaching 0.2 s.
        // Once enabled it carries on with "Press", and the pending call then runs once.
        animator.Enabled = false;
        host.StepSeconds(1);
        Assert.Equal(0, calls);
        animator.Enabled = true;
        host.StepSeconds(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Events_added_before_the_animator_find_it_and_a_failing_call_is_logged_and_the_rest_run()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        // The console switch and the log event are static, so both are put back in the finally
        // block; otherwise a failed assertion would leak them into other tests.
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        var errors = 0;
        void Count(LogLevel level, string _)
        {
            if (level == LogLevel.Error)
            {
                errors++;
            }
        }

        Debug.LineLogged += Count;
        try
        {
            var root = new GameObject("late");
            var events = root.AddComponent<AnimationEvents>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = new AnimatorController("Idle", new AnimationClip("Idle", 0f, false))
                .AddState("Press", new AnimationClip("Press", 1f, false));
            var after = 0;
            // The throwing call is bound first, for the same moment as the counting one, so the
            // count of 1 shows that the exception did not cut the others off.
            events.Bind("Press", 0.1f, () => throw new InvalidOperationException("boom"));
            events.Bind("Press", 0.1f, () => after++);
            host.Step();
            animator.Play("Press");
            host.StepSeconds(0.5);
            Assert.Equal(1, after);
            // Exactly one error also shows that the failing call is not tried again in the frames
            // that follow.
            Assert.Equal(1, errors);
        }
        finally
        {
            Debug.LineLogged -= Count;
            Debug.WriteToConsole = quiet;
        }
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_moment_must_be_zero_or_more_seconds(float at)
    {
        using var host = new HeadlessHost();
        var (_, events) = Build();
        // The check happens in Bind itself, before a frame is stepped. NaN needs care there, since
        // a plain "less than zero" comparison is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => events.Bind("Press", at, () => { }));
    }

    /// <summary>
    /// The span excludes its start and includes its end: 0.3 counts in 0.2 to 0.3 but not in 0.3 to
    /// 0.9, so adjoining frames never count a moment twice. A start of -1 lets time 0 count,
    /// without adding laps before zero. With a 0.25 s loop, 0.1 falls at 0.1, 0.35, 0.6 and 0.85
    /// within one second, giving 4. A moment beyond the clip's length gives 0, looping or not.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f, 0.2f, 1f, false, 0)]
    [InlineData(0.3f, 0.2f, 0.3f, 1f, false, 1)]
    [InlineData(0.3f, 0.3f, 0.9f, 1f, false, 0)]
    [InlineData(1.2f, -1f, 5f, 1f, false, 0)]
    [InlineData(0.1f, -1f, 1.0f, 0.25f, true, 4)]
    [InlineData(0.1f, 0.1f, 0.35f, 0.25f, true, 1)]
    [InlineData(0f, -1f, 0f, 0.5f, true, 1)]
    [InlineData(0.6f, -1f, 5f, 0.5f, true, 0)]
    public void Crossings_count_the_moments_in_a_span(float at, float from, float to, float length, bool loop, int expected) =>
        Assert.Equal(expected, AnimationEvents.Crossings(at, from, to, length, loop));
}
