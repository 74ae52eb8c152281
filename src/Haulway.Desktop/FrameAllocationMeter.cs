using System.Globalization;
using Haulway.Engine;

namespace Haulway.Desktop;

/// <summary>
/// Counts the managed bytes the main thread allocates in each frame of the second half of a run of a
/// known length, once the scene has settled, and says so in the log when the run ends: the figure that
/// shows whether steady play allocates (it must not). Frames in which main-thread jobs ran are left
/// out: those jobs carry work timed by other threads' clocks (the ad network answers on its own thread
/// after real-time delays), so on a busy machine they land in different frames from run to run, and
/// the logging and ad views they build belong to that event, not to the frame.
/// </summary>
internal sealed class FrameAllocationMeter
{
    readonly int from;
    readonly MainThreadQueue jobs;
    long bytesAtStart;
    long jobsAtStart;
    long total;
    long largest;
    int measured;
    int skipped;

    /// <param name="frames">The run's length in frames; the second half is measured.</param>
    /// <param name="jobs">The runtime's main-thread queue.</param>
    public FrameAllocationMeter(int frames, MainThreadQueue jobs)
    {
        from = frames / 2;
        this.jobs = jobs;
    }

    /// <summary>Call before frame <paramref name="index"/> (from 0) starts.</summary>
    public void BeforeFrame(int index)
    {
        if (index < from)
        {
            return;
        }

        jobsAtStart = jobs.RunCount;
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Call when frame <paramref name="index"/> has run.</summary>
    public void AfterFrame(int index)
    {
        if (index < from)
        {
            return;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        if (jobs.RunCount != jobsAtStart)
        {
            skipped++;
            return;
        }

        measured++;
        total += bytes;
        largest = Math.Max(largest, bytes);
    }

    /// <summary>The log line: mean and largest bytes per measured frame, and how many frames were left out.</summary>
    public string Report() => string.Create(
        CultureInfo.InvariantCulture,
        $"window: steady frames allocated {(measured == 0 ? 0 : (double)total / measured):0.#} managed bytes each on average over {measured} frames (largest {largest} B; {skipped} frames with main-thread jobs left out)");
}
