using Haulway.Engine;

namespace Haulway.Desktop.Tests;

public sealed class AfterLoadCollectorTests
{
    [Fact]
    public void A_loaded_scene_is_collected_when_the_old_one_goes_when_built_after_its_first_merge_and_once_settled_and_not_in_steady_play()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.BuildList.Add("First", _ => new GameObject("A"));
        host.Runtime.Scenes.BuildList.Add("Second", _ => new GameObject("B"));
        // What the release saw: the scene that went, and whether the next one was built yet.
        var released = new List<string>();
        AfterLoadCollector? collector = null;
        collector = new AfterLoadCollector(host.Runtime.Scenes, () =>
        {
            var old = host.Runtime.Scenes.Active;
            released.Add($"{old.Name}:{old.Roots.Count}:{collector!.Collections}");
        });
        using var _ = collector;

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

        // A load collects once the old scene is gone and again once the new one is built, after its
        // first frame and once the scene has settled, then not in steady play.
        host.LoadScene("First");
        Assert.Equal(2, collector.Collections);
        Frames(1);
        Assert.Equal(3, collector.Collections);
        Frames(AfterLoadCollector.SettleFrames - 2);
        Assert.Equal(3, collector.Collections);
        Frames(1);
        Assert.Equal(4, collector.Collections);
        Frames(10 * AfterLoadCollector.SettleFrames);
        Assert.Equal(4, collector.Collections);

        // A load while the last one settles starts the wait again.
        host.LoadScene("Second");
        Frames(AfterLoadCollector.SettleFrames / 2);
        Assert.Equal(7, collector.Collections);
        host.LoadScene("First");
        Assert.Equal(9, collector.Collections);
        Frames(AfterLoadCollector.SettleFrames - 1);
        Assert.Equal(10, collector.Collections);
        Frames(1);
        Assert.Equal(11, collector.Collections);

        // A merge of the static geometry collects in a scene's first frame only, not in steady play.
        collector.AfterStaticMerge();
        Assert.Equal(11, collector.Collections);
        host.LoadScene("Second");
        Assert.Equal(13, collector.Collections);
        collector.AfterStaticMerge();
        Assert.Equal(14, collector.Collections);
        Frames(1);
        collector.AfterStaticMerge();
        Assert.Equal(15, collector.Collections);

        // Each scene that went was released with its objects destroyed, before the collection that
        // follows it and before the next scene was built.
        Assert.Equal(new[] { "Untitled:0:0", "First:0:4", "Second:0:7", "First:0:11" }, released);
    }
}
