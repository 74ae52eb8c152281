using Haulway.TestSupport;

namespace Haulway.Engine.Tests.Fixtures;

/// <summary>The allocation count every steady-work test relies on: a one-off lump is forgiven, a steady allocation never.</summary>
public sealed class SteadyAllocationTests
{
    [Theory]
    [InlineData(new[] { false, false, false }, false, 1)] // nothing allocated: one run is enough
    [InlineData(new[] { true, false, false }, false, 2)] // a lump in the first run only
    [InlineData(new[] { true, true, false }, false, 3)]
    [InlineData(new[] { true, true, true }, true, 3)] // allocates every run: reported
    public void A_stretch_is_run_again_only_while_it_allocates_and_a_steady_allocation_is_reported(bool[] allocates, bool reported, int runs)
    {
        var run = 0;
        object? kept = null;
        var bytes = SteadyAllocation.Of(() =>
        {
            if (allocates[run++])
            {
                kept = new byte[1000];
            }
        });

        GC.KeepAlive(kept);
        Assert.Equal(runs, run);
        if (reported)
        {
            Assert.InRange(bytes, 1000, 2000);
        }
        else
        {
            Assert.Equal(0, bytes);
        }
    }
}
