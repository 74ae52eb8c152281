namespace Haulway.Desktop.Tests;

public sealed class NativeHeapTests
{
    [Fact]
    public void Glibc_takes_every_setting_and_a_trim_is_safe_at_any_time()
    {
        if (!NativeHeap.IsGlibc)
        {
            Assert.False(NativeHeap.Configure());
            Assert.False(NativeHeap.Trim());
            return;
        }

        // mallopt refuses a parameter it does not know or a value out of its range.
        Assert.True(NativeHeap.Configure());
        NativeHeap.Trim();
        NativeHeap.Trim();
    }
}
