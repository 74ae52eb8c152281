/*
 * Fills a host with 1,000 objects that update in each phase, a tenth of which also loop a
 * half-second routine, runs 120 frames so that one-time costs are paid, and then requires 600
 * further frames to allocate exactly zero.
 */
using System.Collections;
using Haulway.TestSupport;

namespace Haulway.Engine.Tests.Behavior;

/// <summary>Steady play allocates nothing on the managed heap per frame.</summary>
public sealed class AllocationTests
{
    sealed class Busy : Component
    {
        public float Sum;
        public override void Update() => Sum += Time.DeltaTime;
        public override void LateUpdate() => Sum -= Time.DeltaTime * 0.5f;
        public override void FixedUpdate() => Sum += 1f;
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// One shared wait serves all loops, because a new one per pass would itself allocate
        /// during the measured frames.
        /// </summary>
        static readonly WaitForSeconds Pause = new(0.5f);

        public int Loops;

        public override void Start() => StartCoroutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                Loops++;
                yield return Pause;
            }
        }
    }

    [Fact]
    public void A_frame_of_updating_components_and_waiting_routines_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 1_000; i++)
        {
            var o = new GameObject("o");
            o.AddComponent<Busy>();
            // Every tenth index gets a routine, which makes 100 waiters.
            if (i % 10 == 0)
            {
                o.AddComponent<Waiter>();
            }
        }

        host.Step(120); // warm up: starts, list flushes, first routine steps, JIT
        Assert.Equal(0, SteadyAllocation.Of(() => host.Step(600)));
    }
}
