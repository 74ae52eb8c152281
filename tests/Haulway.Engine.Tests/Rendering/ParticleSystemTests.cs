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
        host.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        o.SetActive(false);
        o.SetActive(true);
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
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
        host.Step(10);
        Assert.True(ps.Particles[0].Position.Y > y - 0.01f);
    }
}
