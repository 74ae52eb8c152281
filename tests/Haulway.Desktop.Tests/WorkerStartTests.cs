namespace Haulway.Desktop.Tests;

public sealed class WorkerStartTests
{
    [Fact]
    public void A_value_made_on_a_worker_is_made_once_and_its_failure_is_thrown_where_it_is_taken()
    {
        // The worker and the taker both ask for it; the value (a sound device, say) is made once all the same.
        var opened = 0;
        var device = WorkerStart.Of(() => Interlocked.Increment(ref opened));
        Assert.Equal(1, device.Value);
        Assert.Equal(1, device.Value);

        // A failure is thrown to whoever takes the value, each time, and not made again; on the worker it
        // is kept (thrown there, it would end the test run).
        var tries = 0;
        var fonts = WorkerStart.Of<int>(() =>
        {
            Interlocked.Increment(ref tries);
            throw new InvalidDataException("not a font");
        });
        Assert.Equal("not a font", Assert.Throws<InvalidDataException>(() => fonts.Value).Message);
        Assert.Throws<InvalidDataException>(() => fonts.Value);
        Assert.Equal(1, tries);
    }
}
