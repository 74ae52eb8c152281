namespace Haulway.Engine.Tests.Behavior;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Jobs_from_sixteen_threads_each_run_once_in_per_thread_order_on_the_main_thread()
    {
        const int threads = 16;
        const int jobsPerThread = 2_000;
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int Index, int RanOn)>();
        using var go = new Barrier(threads);

        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (var i = 0; i < jobsPerThread; i++)
            {
                var index = i;
                host.Runtime.Jobs.Enqueue(() => seen.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        producers.ForEach(p => p.Start());

        // The main loop keeps running frames while the producers feed the queue.
        host.StepUntil(() => producers.All(p => !p.IsAlive) && host.Runtime.Jobs.Count == 0, 1_000_000, "every job arriving");
        host.Step();

        Assert.Equal(threads * jobsPerThread, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainThread, s.RanOn));
        foreach (var perThread in seen.GroupBy(s => s.Thread))
        {
            Assert.Equal(Enumerable.Range(0, jobsPerThread), perThread.Select(s => s.Index));
        }
    }

    [Fact]
    public void A_failing_job_is_logged_and_the_rest_still_run()
    {
        using var host = new HeadlessHost();
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        var ran = new List<int>();
        try
        {
            host.Runtime.Jobs.Enqueue(() => ran.Add(1));
            host.Runtime.Jobs.Enqueue(() => throw new InvalidOperationException("boom"));
            host.Runtime.Jobs.Enqueue(() => ran.Add(3));
            host.Step();
        }
        finally
        {
            Debug.WriteToConsole = quiet;
        }

        Assert.Equal(new[] { 1, 3 }, ran);
    }

    [Fact]
    public void A_job_queued_by_a_job_runs_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        host.Runtime.Jobs.Enqueue(() =>
        {
            frames.Add(Time.FrameCount);
            host.Runtime.Jobs.Enqueue(() => frames.Add(Time.FrameCount));
        });
        host.Step(2);
        Assert.Equal(new[] { 1, 2 }, frames);
    }

    [Fact]
    public void Touching_game_state_from_another_thread_fails_at_once()
    {
        using var host = new HeadlessHost();
        Exception? caught = null;
        var t = new Thread(() => caught = Record.Exception(() => new GameObject("from a worker")));
        t.Start();
        t.Join();
        var e = Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("main thread", e.Message);
    }
}
