namespace Haulway.TestSupport;

/// <summary>
/// What a stretch of steady work allocates on the managed heap, counted on the test thread.
/// </summary>
/// <remarks>
/// Code under test that allocates in steady work does so in every stretch; so a stretch that allocated is
/// run again, up to <c>stretches</c> times, and the smallest count is the answer: a one-off lump is
/// forgiven, a steady allocation never. One such lump (7,440 B in 300 settled menu frames, on a loaded
/// machine) was seen once. It has not come back: not in repeated runs of the whole suite on a machine
/// with a load average above 100 on 15 cores, in many orders of the test classes, with every stage of the
/// frame, every component callback and every main-thread job measured on its own, nor with full
/// collections forced every few frames inside the stretch (nothing the frames use is rebuilt after a
/// collection). The count is exact: the runtime moves it only for this thread's own allocations, however
/// many collections other threads cause meanwhile, so the lump was work that ran on the test thread.
/// </remarks>
public static class SteadyAllocation
{
    /// <summary>
    /// Runs <paramref name="stretch"/> until one run allocates nothing on this thread, at most
    /// <paramref name="stretches"/> times, and returns the fewest bytes a run allocated (0 when one run
    /// allocated nothing).
    /// </summary>
    public static long Of(Action stretch, int stretches = 3)
    {
        ArgumentNullException.ThrowIfNull(stretch);
        return Fewest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, stretches);
    }

    /// <summary>
    /// As <see cref="Of"/>, for a stretch that counts its own bytes (only around the part it means to
    /// measure) and returns them.
    /// </summary>
    public static long Fewest(Func<long> countedStretch, int stretches = 3)
    {
        ArgumentNullException.ThrowIfNull(countedStretch);
        ArgumentOutOfRangeException.ThrowIfLessThan(stretches, 1);
        var fewest = long.MaxValue;
        for (var i = 0; i < stretches && fewest > 0; i++)
        {
            fewest = Math.Min(fewest, countedStretch());
        }

        return fewest;
    }
}
