/*
 * Drives routines and calls made by name through a headless host and checks the frame or time at
 * which each resumes, stops or is refused. Most tests put a small component on an object, start a
 * local iterator or a delayed call on it, step the host and read a counter or log. Scaled waits
 * are measured against unscaled time, so a slowed clock shows up as a longer real wait. Two rules
 * shape the expected counts: a routine runs up to its first yield inside StartCoroutine, and
 * destruction waits for the end of the frame.
 */
using System.Collections;

namespace Haulway.Engine.Tests.Behavior;

/// <summary>Timed routines and delayed calls: when each kind of wait ends, under normal time and under the 0.001 pause.</summary>
public sealed class RoutineTests
{
    sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public int Ticks;

        /// <summary>
        /// Reached by name through Invoke and InvokeRepeating; the tests pass it with nameof, so a
        /// rename carries over.
        /// </summary>
        public void Tick() => Ticks++;

        public void Mark() => Log.Add($"mark@{Time.FrameCount}");
    }

    static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    /// <summary>Real seconds until a routine yielding <paramref name="wait"/> resumes, stepping 1/60 s frames.</summary>
    static double SecondsUntilResumed(HeadlessHost host, Func<object> wait, float timeScale)
    {
        var runner = NewRunner();
        var resumed = false;
        IEnumerator Body()
        {
            yield return wait();
            resumed = true;
        }

        // Set before the routine starts, so the whole wait passes under the requested scale.
        Time.TimeScale = timeScale;
        var startReal = Time.UnscaledTimeSinceStart;
        runner.StartCoroutine(Body());
        // The longest case, 1 s at scale 0.001, needs 1000 real seconds or about 60,000 frames,
        // which fits under the limit of 100,000.
        host.StepUntil(() => resumed, 100_000, "the routine resuming");
        return Time.UnscaledTimeSinceStart - startReal;
    }

    /// <summary>
    /// The expected real time of a scaled wait is its length divided by the scale: 1 / 0.5 = 2 s
    /// and 1 / 0.001 = 1000 s. A real wait ignores the scale and stays at 1 s.
    /// </summary>
    public static TheoryData<string, float, double> Waits => new()
    {
        { "scaled 1 s", 1f, 1.0 },
        { "scaled 1 s", 0.001f, 1000.0 },
        { "scaled 1 s", 0.5f, 2.0 },
        { "real 1 s", 1f, 1.0 },
        { "real 1 s", 0.001f, 1.0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_lasts_its_time_in_the_clock_it_names(string wait, float timeScale, double expectedRealSeconds)
    {
        using var host = new HeadlessHost();
        // Only the prefix of the case name picks the kind of wait, so a new row that does not
        // start with "real" is treated as scaled.
        Func<object> make = wait.StartsWith("real", StringComparison.Ordinal) ? () => new WaitForSecondsRealtime(1f) : () => new WaitForSeconds(1f);
        var seconds = SecondsUntilResumed(host, make, timeScale);
        // Resumes in the first frame at or past the due time.
        Assert.InRange(seconds, expectedRealSeconds - 1e-6, expectedRealSeconds + host.FrameSeconds + 1e-6);
    }

    [Fact]
    public void Null_resumes_next_frame_and_end_of_frame_the_same_frame_after_late_update()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add($"start@{Time.FrameCount}");
            yield return null;
            log.Add($"next@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end@{Time.FrameCount}");
        }

        host.Step();
        // Runs the body to its first yield at once, still in frame 1. The null wait ends in frame
        // 2, and the first end-of-frame wait ends in that same frame. The second is requested when
        // the end of frame 2 is already being handled, so it lasts until the end of frame 3.
        runner.StartCoroutine(Body());
        host.Step(3);
        Assert.Equal(new[] { "start@1", "next@2", "end@2", "end@3" }, log);
    }

    [Fact]
    public void Nested_routines_and_conditions_resume_in_order()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        var log = new List<string>();
        var gate = false;
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitForSeconds(0.5f);
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            // An iterator yielded directly is run to its end before the outer one goes on, just
            // like the routine started explicitly further down.
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => gate);
            log.Add("after gate");
            yield return runner.StartCoroutine(Inner());
            log.Add("after started inner");
        }

        var routine = runner.StartCoroutine(Outer());
        // 0.6 s covers the inner wait of 0.5 s with some frames to spare, and then the outer
        // routine is held by the gate.
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "inner start", "inner end", "after inner" }, log);
        host.Step(5);
        // Five more frames with the gate closed must add nothing to the three entries.
        Assert.Equal(3, log.Count);
        gate = true;
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "inner start", "inner end", "after inner", "after gate", "inner start", "inner end", "after started inner" }, log);
        Assert.True(routine.IsDone);
    }

    public static TheoryData<string> Stoppers => new() { "deactivate object", "deactivate parent", "destroy object", "stop all", "stop one" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_when_its_object_goes_or_it_is_stopped(string how)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var runner = new GameObject("runner", parent.Transform).AddComponent<Runner>();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var routine = runner.StartCoroutine(Forever());
        host.Step(2);
        switch (how)
        {
            case "deactivate object": runner.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(runner.GameObject); break;
            case "stop all": runner.StopAllCoroutines(); break;
            case "stop one": runner.StopCoroutine(routine); break;
        }

        // This frame lets a pending destruction take effect, as Destroy acts only at the end of a
        // frame. The counter is therefore read after it, and the next five frames must leave it
        // unchanged.
        host.Step();
        var stoppedAt = steps;
        host.Step(5);
        Assert.Equal(stoppedAt, steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_keeps_running_while_only_its_component_is_disabled()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        runner.StartCoroutine(Forever());
        runner.Enabled = false;
        host.Step(3);
        // One pass runs inside StartCoroutine and one in each of three frames. Disabling the
        // component does not stop the routine, unlike deactivating its object.
        Assert.Equal(4, steps);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_fails_at_once()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        runner.GameObject.SetActive(false);
        var e = Assert.Throws<InvalidOperationException>(() => runner.StartCoroutine(Empty()));
        // The message must name the object, so that the failing call can be traced to it.
        Assert.Contains("runner", e.Message);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(0.001f, 1000.0)]
    public void A_delayed_call_runs_once_after_its_delay_in_scaled_time(float timeScale, double expectedRealSeconds)
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        // The scale applies to the delay as well: at 0.001 a delay of 1 s takes 1000 real seconds,
        // about 60,000 frames.
        Time.TimeScale = timeScale;
        runner.Invoke(nameof(Runner.Tick), 1f);
        Assert.True(runner.IsInvoking(nameof(Runner.Tick)));
        var frames = host.StepUntil(() => runner.Ticks == 1, 100_000, "the delayed call");
        Assert.InRange(frames * host.FrameSeconds, expectedRealSeconds - 1e-3, expectedRealSeconds + host.FrameSeconds + 1e-3);
        // Waiting twice the delay again would expose a call that repeats, and afterwards nothing
        // may be left pending.
        host.StepSeconds(2 * expectedRealSeconds);
        Assert.Equal(1, runner.Ticks);
        Assert.False(runner.IsInvoking());
    }

    [Fact]
    public void A_repeating_call_runs_on_its_interval_until_cancelled()
    {
        // Frames of 0.1 s keep the run short and the due times well apart. The next call would be
        // due at 3.5 s, after the 3.05 s stepped here, so the count of three does not hang on
        // rounding.
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var runner = NewRunner();
        runner.InvokeRepeating(nameof(Runner.Tick), 0.5f, 1f);
        host.StepSeconds(3.05);
        Assert.Equal(3, runner.Ticks); // at 0.5, 1.5 and 2.5 s
        runner.CancelInvoke(nameof(Runner.Tick));
        host.StepSeconds(3);
        Assert.Equal(3, runner.Ticks);
    }

    [Fact]
    public void Delayed_calls_keep_running_on_an_inactive_object_and_end_with_it()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        runner.InvokeRepeating(nameof(Runner.Tick), 0.1f, 0.1f);
        // Deactivation ends routines but not delayed calls. In 0.55 s the calls due at 0.1, 0.2,
        // 0.3, 0.4 and 0.5 s still run, which gives five; only destroying the object ends them.
        runner.GameObject.SetActive(false);
        host.StepSeconds(0.55);
        Assert.Equal(5, runner.Ticks);
        EngineObject.Destroy(runner.GameObject);
        host.StepSeconds(1);
        Assert.Equal(5, runner.Ticks);
    }

    [Fact]
    public void A_delayed_call_of_an_unknown_operation_is_logged_and_ignored()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void Capture(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }

        // The event and the console switch are static, so both are restored in the finally block;
        // otherwise this handler would go on collecting lines from later tests.
        Debug.LineLogged += Capture;
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            var runner = NewRunner();
            runner.Invoke("NoSuchOperation", 0.1f);
            // Twenty frames are about 0.33 s, well past the delay of 0.1 s, so the call has come
            // due and must no longer count as pending.
            host.Step(20);
            Assert.False(runner.IsInvoking());
        }
        finally
        {
            Debug.LineLogged -= Capture;
            Debug.WriteToConsole = quiet;
        }

        Assert.Single(errors);
        Assert.Contains("NoSuchOperation", errors[0]);
    }

    /// <summary>
    /// NaN needs a case of its own because every ordered comparison with it is false, so a test for
    /// "less than zero" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_invalid_time_scale_is_refused(float scale)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = scale);
        // A refused value must leave the earlier scale in force, here the default of 1.
        Assert.Equal(1f, Time.TimeScale);
    }
}
