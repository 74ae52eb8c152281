namespace Haulway.TestSupport;

/// <summary>
/// What a stretch of steady work allocates on the managed heap, counted on the test thread.
/// </summary>
/// <remarks>
/// The .NET runtime itself now and then allocates a few kilobytes on the test thread, outside the code
/// under test: one lump of 5 to 8 KB at a moment set by the machine's load and the process's history. It
/// was seen inside a frame and also between two frames, where only the measuring calls ran, and it stayed
/// with tiered compilation or background GC switched off. A busy machine makes it more likely to fall in
/// a measured stretch. Code under test that allocates in steady work does so in every
/// stretch, the runtime's lump lands in one; so a stretch that allocated is run again, up to
/// <c>stretches</c> times, and the smallest count is the answer.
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
