using Haulway.Engine;

namespace Haulway.Desktop.Tests;

public sealed class AfterLoadCollectorTests
{
    [Fact]
    public void A_loaded_scene_is_collected_when_built_and_once_settled_and_not_in_steady_play()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.BuildList.Add("First", _ => new GameObject("A"));
        host.Runtime.Scenes.BuildList.Add("Second", _ => new GameObject("B"));
        using var collector = new AfterLoadCollector(host.Runtime.Scenes);

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.Step();
                collector.AfterFrame();
            }
        }

        // Nothing loaded: nothing collected.
        Frames(AfterLoadCollector.SettleFrames);
        Assert.Equal(0, collector.Collections);

        // A load collects at once, after its first frame and once the scene has settled, then not in steady play.
        host.LoadScene("First");
        Assert.Equal(1, collector.Collections);
        Frames(1);
        Assert.Equal(2, collector.Collections);
        Frames(AfterLoadCollector.SettleFrames - 2);
        Assert.Equal(2, collector.Collections);
        Frames(1);
        Assert.Equal(3, collector.Collections);
        Frames(10 * AfterLoadCollector.SettleFrames);
        Assert.Equal(3, collector.Collections);

        // A load while the last one settles starts the wait again.
        host.LoadScene("Second");
        Frames(AfterLoadCollector.SettleFrames / 2);
        Assert.Equal(5, collector.Collections);
        host.LoadScene("First");
        Assert.Equal(6, collector.Collections);
        Frames(AfterLoadCollector.SettleFrames - 1);
        Assert.Equal(7, collector.Collections);
        Frames(1);
        Assert.Equal(8, collector.Collections);
    }
}
