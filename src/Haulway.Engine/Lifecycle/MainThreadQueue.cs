using System.Collections.Concurrent;

namespace Haulway.Engine;

/// <summary>
/// Jobs handed in from any thread and run by the frame loop on the main thread, in the order they
/// arrived. A job that throws is logged and does not stop the others.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> jobs = new();

    /// <summary>Number of jobs waiting.</summary>
    public int Count => jobs.Count;

    /// <summary>Queues a job; callable from any thread.</summary>
    public void Enqueue(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        jobs.Enqueue(job);
    }

    /// <summary>
    /// Runs the jobs that were waiting when the call began (main thread only). Jobs queued by a job run
    /// in the next frame, so a job that re-queues itself cannot stall the frame.
    /// </summary>
    internal void RunPending()
    {
        var count = jobs.Count;
        for (var i = 0; i < count && jobs.TryDequeue(out var job); i++)
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                Debug.LogError($"main-thread job failed: {e}");
            }
        }
    }
}
