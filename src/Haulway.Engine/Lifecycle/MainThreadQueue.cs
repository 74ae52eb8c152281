using System.Collections.Concurrent;
using System.Diagnostics;

namespace Haulway.Engine;

/// <summary>
/// Jobs handed in from any thread and run by the frame loop on the main thread, in the order they
/// arrived. A job that throws is logged and does not stop the others. Each frame runs jobs for at most
/// <see cref="FrameBudget"/>; what is left waits, in order, for the next frame, so a flood of jobs from
/// other threads spreads over frames instead of stalling one.
/// </summary>
public sealed class MainThreadQueue
{
    /// <summary>The default time the jobs may take per frame: 4 ms, a quarter of a 60 fps frame.</summary>
    public static readonly TimeSpan DefaultFrameBudget = TimeSpan.FromMilliseconds(4);

    readonly ConcurrentQueue<Action> jobs = new();
    readonly Func<long> timestamp;
    readonly long ticksPerSecond;

    /// <summary>A queue timed by the system's monotonic clock.</summary>
    public MainThreadQueue()
        : this(Stopwatch.GetTimestamp, Stopwatch.Frequency)
    {
    }

    /// <summary>A queue timed by <paramref name="timestamp"/>, a monotonic count of <paramref name="ticksPerSecond"/> ticks a second (tests pass their own).</summary>
    public MainThreadQueue(Func<long> timestamp, long ticksPerSecond)
    {
        ArgumentNullException.ThrowIfNull(timestamp);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ticksPerSecond);
        this.timestamp = timestamp;
        this.ticksPerSecond = ticksPerSecond;
    }

    /// <summary>Number of jobs waiting.</summary>
    public int Count => jobs.Count;

    /// <summary>Jobs run so far, in all (read on the main thread). A frame in which it moved did work that came from another thread.</summary>
    public long RunCount { get; private set; }

    /// <summary>
    /// How long the jobs of one frame may run (main thread). Once it is spent no further job starts this
    /// frame; the job running then finishes. At least one job runs every frame, so the queue always moves.
    /// <see cref="Timeout.InfiniteTimeSpan"/> (or any negative span) runs every waiting job each frame.
    /// </summary>
    public TimeSpan FrameBudget { get; set; } = DefaultFrameBudget;

    /// <summary>Queues a job; callable from any thread.</summary>
    public void Enqueue(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        jobs.Enqueue(job);
    }

    /// <summary>
    /// Runs waiting jobs in order until the frame's budget is spent (main thread only). Only jobs that were
    /// waiting when the call began run: jobs queued by a job run in a later frame, so a job that re-queues
    /// itself cannot stall the frame. Returns how many ran.
    /// </summary>
    internal int RunPending()
    {
        var count = jobs.Count;
        if (count == 0)
        {
            return 0;
        }

        var budgetTicks = FrameBudget.TotalSeconds * ticksPerSecond;
        var budget = FrameBudget < TimeSpan.Zero || budgetTicks >= long.MaxValue ? long.MaxValue : (long)budgetTicks;
        var start = timestamp();
        var ran = 0;
        while (ran < count && jobs.TryDequeue(out var job))
        {
            ran++;
            RunCount++;
            try
            {
                job();
            }
            catch (Exception e)
            {
                Debug.LogError($"main-thread job failed: {e}");
            }

            if (budget != long.MaxValue && timestamp() - start >= budget)
            {
                break;
            }
        }

        return ran;
    }
}
