/*
 * Checks the queue that carries work from other threads to the thread running the frames. The
 * first class uses real threads and the default queue to test order, failures, nesting and the ban
 * on touching game state elsewhere. The second passes the host a queue whose clock advances only
 * when a job adds its cost, so the split of jobs over frames is exact and does not depend on
 * machine speed. In both, producers only enqueue, and jobs run while the test steps the host.
 */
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
        // A plain list without a lock is enough only as long as jobs run on one thread, which the
        // recorded thread ids check afterwards.
        var seen = new List<(int Thread, int Index, int RanOn)>();
        using var go = new Barrier(threads);

        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Holds each producer until all sixteen are ready, so that they compete for the queue
            // from the first job on.
            go.SignalAndWait();
            for (var i = 0; i < jobsPerThread; i++)
            {
                // A for loop has one variable for all its passes, so without this copy a job that
                // runs later would record a newer index.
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
            // GroupBy keeps the order of arrival within a group, so this compares each thread's
            // jobs with 0 to 1,999 in sequence. Order between threads is left open.
            Assert.Equal(Enumerable.Range(0, jobsPerThread), perThread.Select(s => s.Index));
        }
    }

    [Fact]
    public void A_failing_job_is_logged_and_the_rest_still_run()
    {
        using var host = new HeadlessHost();
        // The console switch is static and outlives the host, so the old value is put back in the
        // finally block even when the step throws.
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
            // Queued while frame 1 is running its jobs, so it must wait for frame 2. A queue that
            // drained until empty would record frame 1 twice.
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
        // The exception is caught on the worker itself, since one that escapes a thread would end
        // the test process. Join then guarantees that the result is written before it is read.
        var t = new Thread(() => caught = Record.Exception(() => new GameObject("from a worker")));
        t.Start();
        t.Join();
        var e = Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("main thread", e.Message);
    }
}

/// <summary>The per-frame time budget of the job queue, on a clock the test moves: each job "costs" what the test says.</summary>
public sealed class MainThreadQueueBudgetTests
{
    // A clock of microsecond ticks that only the jobs move.
    long now;

    /// <summary>
    /// The second argument makes the clock count a million ticks per second, one per microsecond. A
    /// TimeSpan tick is 100 ns, hence the factor 10: 4000 µs becomes 40,000 ticks, or 4 ms.
    /// </summary>
    MainThreadQueue Queue(int budgetMicroseconds) => new(() => Volatile.Read(ref now), 1_000_000)
    {
        FrameBudget = TimeSpan.FromTicks(budgetMicroseconds * 10L),
    };

    /// <summary>
    /// The budget is compared before a job starts, not after it ends. With 4000 µs and jobs of
    /// 3000, the second starts at 3000 and ends at 6000, so two run per frame. With jobs of 10, 400
    /// fill the budget, and 1,000 jobs split into 400, 400 and 200.
    /// </summary>
    public static TheoryData<int, int, int, int[]> Budgets => new()
    {
        // budget (µs) | cost of each job (µs) | jobs | jobs run in each frame until the queue is empty
        { 4000, 10, 1000, [400, 400, 200] },
        { 4000, 3000, 5, [2, 2, 1] },
        { 4000, 5000, 3, [1, 1, 1] }, // a job longer than the budget still runs, one a frame
        { 4000, 0, 10_000, [10_000] }, // free jobs all run in one frame
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Each_frame_runs_jobs_in_order_until_its_budget_is_spent_and_carries_the_rest(int budget, int cost, int jobs, int[] perFrame)
    {
        var queue = Queue(budget);
        using var host = new HeadlessHost(jobs: queue);
        var order = new List<int>();
        for (var i = 0; i < jobs; i++)
        {
            var index = i;
            queue.Enqueue(() =>
            {
                order.Add(index);
                now += cost;
            });
        }

        var counts = new List<int>();
        // The cap of 100 frames turns a queue that never empties into a failed comparison instead
        // of a hung test.
        while (queue.Count > 0 && counts.Count < 100)
        {
            var before = order.Count;
            host.Step();
            counts.Add(order.Count - before);
        }

        Assert.Equal(perFrame, counts);
        Assert.Equal(Enumerable.Range(0, jobs), order);
    }

    [Fact]
    public void A_storm_of_ten_thousand_events_from_each_of_sixteen_threads_never_spends_more_than_the_budget_and_one_job_in_a_frame()
    {
        const int threads = 16;
        const int eventsPerThread = 10_000;
        const long cost = 20; // µs a job takes: 160,000 jobs would be a 3.2 s frame run at once
        var queue = Queue(4000);
        using var host = new HeadlessHost(jobs: queue);
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new int[threads];
        var outOfOrder = 0;
        var offMain = 0;
        using var go = new Barrier(threads);
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (var i = 0; i < eventsPerThread; i++)
            {
                var index = i;
                queue.Enqueue(() =>
                {
                    // The count of jobs already run for a thread is also the index its next job
                    // must have, so any gap, repeat or swap is counted here.
                    outOfOrder += ran[t] == index ? 0 : 1;
                    offMain += Environment.CurrentManagedThreadId == mainThread ? 0 : 1;
                    ran[t]++;
                    now += cost;
                });
            }
        })).ToList();
        producers.ForEach(p => p.Start());

        // The clock moves only by the jobs, so what it advanced in a frame is what that frame's jobs took.
        long longestFrame = 0;
        // The threads are checked before the count: once all producers have ended nothing can be
        // added, so an empty queue is then final. In the other order a late job could slip in
        // between the two checks.
        for (var frames = 0; !(producers.All(p => !p.IsAlive) && queue.Count == 0); frames++)
        {
            Assert.True(frames < 1_000_000, "the events' jobs did not all run");
            var start = Volatile.Read(ref now);
            host.Step();
            longestFrame = Math.Max(longestFrame, Volatile.Read(ref now) - start);
        }

        Assert.All(ran, n => Assert.Equal(eventsPerThread, n));
        Assert.Equal(0, outOfOrder);
        Assert.Equal(0, offMain);
        // A job may start just inside the budget and overrun it by its own cost, so the ceiling is
        // 4,020 µs. The lower bound of 1 proves that the clock moved at all.
        Assert.InRange(longestFrame, 1, 4000 + cost);
    }
}
