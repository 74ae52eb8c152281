namespace Haulway.Engine.Tests.Behavior;

public sealed class TimeTests
{
    sealed class StepCounter : Component
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    public static TheoryData<float, float, int, int> Frames => new()
    {
        // real frame, time scale, frames, expected physics steps
        { 1f / 60f, 1f, 60, 50 },
        { 0.02f, 1f, 10, 10 },
        { 0.1f, 1f, 10, 50 },
        { 1f / 60f, 0.001f, 1200, 1 },
        // A 2-second stall counts as the cap (1/3 s), so it catches up at most 16 steps, not 100.
        { 2f, 1f, 1, 16 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Physics_steps_follow_scaled_time_at_a_fixed_step_with_a_catch_up_cap(float frameSeconds, float scale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost { FrameSeconds = frameSeconds };
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Step(); // starts the component
        var before = counter.Steps;
        Time.TimeScale = scale;
        host.Step(frames);
        Assert.InRange(counter.Steps - before, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void The_clock_reports_scaled_and_real_time_separately()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        Time.TimeScale = 0.5f;
        host.Step(10);
        Assert.Equal(10, Time.FrameCount);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.5, Time.TimeSinceStart, 4);
        Assert.Equal(1.0, Time.UnscaledTimeSinceStart, 4);
        Assert.Equal(0.05f, Time.SmoothDeltaTime, 3);
    }

    public static TheoryData<float, int, int, int> Queued => new()
    {
        // time scale, steps queued, frames, expected physics steps
        // Stopped time runs exactly the queued steps, and nothing after them.
        { 0f, 30, 5, 30 },
        // A frame runs at most 250 of them; the rest follow in the next frames.
        { 0f, 600, 1, 250 },
        { 0f, 600, 3, 600 },
        // At normal speed they come on top of the ones game time makes due (50 in 60 frames).
        { 1f, 30, 60, 80 },
    };

    [Theory]
    [MemberData(nameof(Queued))]
    public void Queued_physics_steps_run_on_top_of_due_ones_a_bounded_number_a_frame(float scale, int queued, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost { FrameSeconds = 1f / 60f };
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Step();
        Time.TimeScale = scale;
        host.Step();
        var before = counter.Steps;
        var seconds = Time.TimeSinceStart;
        host.Runtime.QueuePhysicsSteps(queued);
        host.Step(frames);

        Assert.InRange(counter.Steps - before, expectedSteps - (scale > 0f ? 1 : 0), expectedSteps + (scale > 0f ? 1 : 0));
        Assert.Equal(Math.Max(0, queued - frames * Runtime.MaxQueuedPhysicsStepsPerFrame), host.Runtime.QueuedPhysicsSteps);
        if (scale == 0f)
        {
            // Game time stands still for them.
            Assert.Equal(seconds, Time.TimeSinceStart);
        }
    }
}
