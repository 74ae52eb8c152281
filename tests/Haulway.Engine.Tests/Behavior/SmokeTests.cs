/*
 * Checks the basic frame loop: a component added to a new object gets Update once per frame, so
 * three steps must count three.
 */
using Haulway.Engine;

namespace Haulway.Engine.Tests.Behavior;

public sealed class SmokeTests
{
    sealed class Counter : Component
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    [Fact]
    public void A_component_on_a_new_object_updates_every_frame()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("a").AddComponent<Counter>();
        host.Step(3);
        Assert.Equal(3, c.Updates);
    }
}
