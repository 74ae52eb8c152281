/*
 * Checks how a ParticleSystem emits, ages, replays, shares buffers and obeys quality and time
 * scale. Each test runs a HeadlessHost with frames of 0.1 s, so host.Step(10) stands for one
 * second and particle counts can be worked out by hand. Settings are made right after AddComponent
 * and before the first step, which is when they start to show.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    [Fact]
    public void An_effect_emits_at_its_rate_and_particles_die_at_their_lifetime()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 10f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 1f;
        host.Step(5);
        // Ten a second at 0.1 s a frame is one particle per frame, so five frames give five.
        // Later, with a lifetime of 1 s, births and deaths balance near ten; the range allows for
        // rounding at the edges.
        Assert.Equal(5, ps.ParticleCount);
        host.Step(20);
        Assert.InRange(ps.ParticleCount, 9, 11);
        ps.Stop();
        host.Step(11);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_burst_that_does_not_loop_plays_once_and_again_each_time_it_is_shown()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var o = new GameObject("burst");
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 0f;
        ps.BurstCount = 30;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 2f;
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        // Three seconds outlast both the 2 s lifetime and several durations of 0.5 s, so a count
        // of zero also shows that no second burst came.
        host.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        o.SetActive(false);
        o.SetActive(true);
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
    }

    /// <summary>Pickups in play each show a short effect: once one has come and gone, the next comes on without allocating.</summary>
    [Fact]
    public void An_effect_that_comes_on_after_another_went_off_takes_its_buffer_and_allocates_nothing()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var effects = new GameObject[3];
        for (var i = 0; i < effects.Length; i++)
        {
            effects[i] = new GameObject("sparkle" + i);
            var ps = effects[i].AddComponent<ParticleSystem>();
            ps.BurstCount = 20;
            ps.EmissionRate = 0f;
            effects[i].SetActive(false);
        }

        effects[0].SetActive(true);
        host.Step(3);
        EngineObject.Destroy(effects[0]);
        // Gives the engine a frame to finish the destruction, so that the first effect's buffer is
        // free before measuring starts.
        host.Step();

        // Only SetActive lies between the two readings, and the counter covers this thread alone,
        // so work on other threads does not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        effects[1].SetActive(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(3);

        Assert.Equal(0, allocated);
        Assert.Equal(20, effects[1].GetComponent<ParticleSystem>()!.ParticleCount);
    }

    /// <summary>A copy of a playing effect draws its own particles; a budget raised in play keeps the live ones.</summary>
    [Fact]
    public void A_copied_effect_has_particles_of_its_own_and_a_larger_budget_keeps_the_live_ones()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        QualitySettings.SetQualityLevel(0);
        var o = new GameObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 100f;
        ps.Emit(3);
        var copy = EngineObject.Instantiate(o).GetComponent<ParticleSystem>()!;
        host.Step();
        copy.Emit(5);
        Assert.Equal(3, ps.ParticleCount);
        // Five rather than eight: the copy did not take over the three particles alive when it was
        // made.
        Assert.Equal(5, copy.ParticleCount);

        var first = ps.Particles[0].Position;
        QualitySettings.SetQualityLevel(QualitySettings.Names.Count - 1);
        // Asks for three more than fit, as three are still alive. The count must stop at the
        // budget, and the first particle must keep its place and position.
        ps.Emit(ps.EffectiveMaxParticles);
        Assert.Equal(ps.EffectiveMaxParticles, ps.ParticleCount);
        Assert.Equal(first, ps.Particles[0].Position);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_the_game_pause_slows_them()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        ps.GravityModifier = 1f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 100f;
        ps.Emit(1);
        host.Step(10);
        Assert.True(ps.Particles[0].Position.Y < -4f);
        var y = ps.Particles[0].Position.Y;
        Time.TimeScale = 0.001f;
        // One second of frames is now 0.001 s of game time. At the roughly 9.8 m/s gained so far
        // that is a fall of just under 0.01.
        host.Step(10);
        Assert.True(ps.Particles[0].Position.Y > y - 0.01f);
    }
}
