using System.Numerics;

namespace Haulway.Engine;

/// <summary>Where emitted particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> along the object's up (+Y), spreading by <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone,

    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards in every direction.</summary>
    Sphere,
}

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A simple particle effect: particles emitted at a rate and in bursts from a shape, flying with a
/// start speed under gravity, growing or shrinking and fading from <see cref="StartColor"/> to
/// <see cref="EndColor"/> over their life. Simulated in scaled game time in the frame update (so the
/// game's pause slows it), in world space. The number alive is capped by <see cref="MaxParticles"/>
/// times the quality level's <see cref="QualityLevel.ParticleBudget"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    const float Gravity = 9.81f;

    /// <summary>Most buffers kept for effects to come.</summary>
    const int MaxSpareBuffers = 8;

    // Buffers of effects that went off, for the next effects that come on: effects that come and go in
    // play (a pickup's sparkle) take one of these instead of allocating their own. Per thread, as each
    // runtime runs on its own main thread.
    [ThreadStatic]
    static List<Particle[]>? spareBuffers;

    Particle[] particles = Array.Empty<Particle>();
    // The effect's own random numbers (xorshift): a value, so a copied effect gets a sequence of its own
    // and coming on for the first time allocates nothing.
    uint randomState = SeedState(1);
    float emitCarry;
    bool burstDone;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>When true the emission cycle repeats; otherwise it stops after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>When true the effect starts each time its object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetimeMin { get; set; } = 1.5f;
    public float StartLifetimeMax { get; set; } = 2.5f;
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 4f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.4f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Multiple of the world's gravity (9.81 units per second squared, downward) acting on particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRate { get; set; } = 20f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get; set; }

    /// <summary>Most particles alive at once before the quality level's budget.</summary>
    public int MaxParticles { get; set; } = 300;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Spread of a cone, in degrees from its axis.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 0.3f;

    /// <summary>When true particles add their light to what is behind them (sparks, fire) instead of covering it (smoke).</summary>
    public bool Additive { get; set; }

    /// <summary>Seeds the random numbers of the effect (the same seed gives the same particles).</summary>
    public int Seed { get; set; } = 1;

    public bool IsPlaying { get; private set; }

    /// <summary>True while playing and still inside the emission cycle.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Seconds since the effect started playing.</summary>
    public float Time { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, ParticleCount);

    /// <summary>The particle limit after the quality level's budget (at least 1).</summary>
    public int EffectiveMaxParticles => Math.Max(1, (int)MathF.Round(MaxParticles * QualitySettings.Current.ParticleBudget));

    /// <summary>Starts (or restarts) the emission cycle.</summary>
    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        Time = 0f;
        emitCarry = 0f;
        burstDone = false;
    }

    /// <summary>Stops emitting; live particles finish their life unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }

        if (ParticleCount == 0)
        {
            IsPlaying = false;
        }
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now, within the particle limit.</summary>
    public void Emit(int count)
    {
        var max = ReserveParticles();

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count && ParticleCount < max; i++)
        {
            ref var p = ref particles[ParticleCount++];
            Vector3 offset;
            Vector3 direction;
            if (Shape == ParticleShape.Sphere)
            {
                direction = RandomUnit();
                offset = direction * ShapeRadius * Next();
            }
            else
            {
                var angle = Next() * MathF.Tau;
                var r = MathF.Sqrt(Next()) * ShapeRadius;
                offset = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
                var spread = ShapeAngle * MathF.PI / 180f * MathF.Sqrt(Next());
                direction = new Vector3(MathF.Cos(angle) * MathF.Sin(spread), MathF.Cos(spread), MathF.Sin(angle) * MathF.Sin(spread));
            }

            p.Position = origin + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(direction, rotation) * Range(StartSpeedMin, StartSpeedMax);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, Range(StartLifetimeMin, StartLifetimeMax));
            p.Size = Range(StartSizeMin, StartSizeMax);
        }

        if (ParticleCount > 0)
        {
            IsPlaying = true;
        }
    }

    /// <summary>The colour of a particle at <paramref name="lifeFraction"/> (0 at birth, 1 at death).</summary>
    public Color ColorAt(float lifeFraction) => Color.Lerp(StartColor, EndColor, lifeFraction);

    /// <summary>The size factor of a particle at <paramref name="lifeFraction"/>.</summary>
    public float SizeAt(float lifeFraction) => 1f + (EndSizeScale - 1f) * Math.Clamp(lifeFraction, 0f, 1f);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame update does this with the scaled frame time).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        var n = ParticleCount;
        for (var i = 0; i < n;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--n];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        ParticleCount = n;
        if (ParticleCount > EffectiveMaxParticles)
        {
            ParticleCount = EffectiveMaxParticles;
        }

        if (IsEmitting)
        {
            if (!burstDone)
            {
                burstDone = true;
                if (BurstCount > 0)
                {
                    Emit(BurstCount);
                }
            }

            Time += dt;
            emitCarry += EmissionRate * dt;
            var whole = (int)emitCarry;
            if (whole > 0)
            {
                emitCarry -= whole;
                Emit(whole);
            }

            if (Time >= Duration)
            {
                if (Loop)
                {
                    Time -= Duration;
                    burstDone = false;
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }

        if (!IsEmitting && ParticleCount == 0)
        {
            IsPlaying = false;
        }
    }

    public override void Awake()
    {
        // A copied effect must not share its particle buffer or random numbers with the original.
        particles = Array.Empty<Particle>();
        ParticleCount = 0;
        randomState = SeedState(Seed);
    }

    public override void OnEnable()
    {
        // The buffer is sized when the effect comes on, not at its first particle in the middle of play.
        ReserveParticles();
        RenderWorld.ParticleSystems.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public override void Update() => Simulate(global::Haulway.Engine.Time.DeltaTime);

    public override void OnDisable()
    {
        RenderWorld.ParticleSystems.Remove(this);
        IsPlaying = false;
        IsEmitting = false;
        ParticleCount = 0;
        GiveBackBuffer();
    }

    /// <summary>Grows the particle buffer to the current limit (from the spare buffers when one is large enough); returns the limit.</summary>
    int ReserveParticles()
    {
        var max = EffectiveMaxParticles;
        if (particles.Length >= max)
        {
            return max;
        }

        var larger = TakeSpareBuffer(max) ?? new Particle[max];
        particles.AsSpan(0, ParticleCount).CopyTo(larger);
        GiveBackBuffer();
        particles = larger;
        return max;
    }

    static Particle[]? TakeSpareBuffer(int length)
    {
        var spares = spareBuffers;
        if (spares == null)
        {
            return null;
        }

        for (var i = 0; i < spares.Count; i++)
        {
            var buffer = spares[i];
            if (buffer.Length >= length)
            {
                spares[i] = spares[^1];
                spares.RemoveAt(spares.Count - 1);
                return buffer;
            }
        }

        return null;
    }

    void GiveBackBuffer()
    {
        if (particles.Length > 0)
        {
            var spares = spareBuffers ??= new List<Particle[]>(MaxSpareBuffers);
            if (spares.Count < MaxSpareBuffers)
            {
                spares.Add(particles);
            }
        }

        particles = Array.Empty<Particle>();
    }

    static uint SeedState(int seed)
    {
        var state = ((uint)seed * 0x9E3779B9u) ^ 0x85EBCA6Bu;
        return state == 0 ? 1u : state;
    }

    /// <summary>The next random number, from 0 up to but not including 1.</summary>
    float Next()
    {
        var x = randomState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        randomState = x;
        return (x >> 8) * (1f / 16777216f);
    }

    float Range(float a, float b) => a + (b - a) * Next();

    Vector3 RandomUnit()
    {
        var z = Next() * 2f - 1f;
        var a = Next() * MathF.Tau;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
