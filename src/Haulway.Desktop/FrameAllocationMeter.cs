using System.Globalization;
using Haulway.Engine;

namespace Haulway.Desktop;

/// <summary>
/// Counts the managed bytes the main thread allocates in each frame of the second half of a run of a
/// known length, once the scene has settled, and says so in the log when the run ends: the figure that
/// shows whether steady play allocates (it must not). Frames in which main-thread jobs ran are left
/// out: those jobs carry work timed by other threads' clocks (the ad network answers on its own thread
/// after real-time delays), so on a busy machine they land in different frames from run to run, and
/// the logging and ad views they build belong to that event, not to the frame. Frames that wrote to the
/// settings file (a pickup's coins saved at once) are left out too, and counted: the database driver
/// allocates for each statement it runs, a cost of the save, not of drawing or simulating the frame.
/// </summary>
internal sealed class FrameAllocationMeter
{
    readonly int from;
    readonly MainThreadQueue jobs;
    readonly SettingsStore settings;
    long bytesAtStart;
    long jobsAtStart;
    long writesAtStart;
    int saving;
    long total;
    long largest;
    int measured;
    int skipped;

    /// <param name="frames">The run's length in frames; the second half is measured.</param>
    /// <param name="jobs">The runtime's main-thread queue.</param>
    /// <param name="settings">The runtime's settings store.</param>
    public FrameAllocationMeter(int frames, MainThreadQueue jobs, SettingsStore settings)
    {
        from = frames / 2;
        this.jobs = jobs;
        this.settings = settings;
    }

    /// <summary>Call before frame <paramref name="index"/> (from 0) starts.</summary>
    public void BeforeFrame(int index)
    {
        if (index < from)
        {
            return;
        }

        jobsAtStart = jobs.RunCount;
        writesAtStart = settings.FileWrites;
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

        if (settings.FileWrites != writesAtStart)
        {
            saving++;
            return;
        }

        measured++;
        total += bytes;
        largest = Math.Max(largest, bytes);
    }

    /// <summary>The log line: mean and largest bytes per measured frame, and how many frames were left out and why.</summary>
    public string Report() => string.Create(
        CultureInfo.InvariantCulture,
        $"window: steady frames allocated {(measured == 0 ? 0 : (double)total / measured):0.#} managed bytes each on average over {measured} frames (largest {largest} B; {skipped} frames with main-thread jobs and {saving} with settings saved left out)");
}
