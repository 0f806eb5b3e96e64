using System.Numerics;
using Zarvo.Platform.Randomness;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// A short-lived particle effect: a burst when played and optionally a steady rate for <see cref="Duration"/>.
/// Particles start at the object's position, fly out inside a cone around its up direction, fall with
/// gravity, change size and colour over their life and die when their lifetime is over. Simulated every
/// frame after Update, with or without a window; desktop hosts draw them as small camera-facing squares.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] m_particles = Array.Empty<Particle>();
    private GlobalRandom? m_random;
    private float m_elapsed;
    private float m_rateCarry;
    private bool m_prepared;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles per second while playing (0: bursts only).</summary>
    public float RatePerSecond { get; set; }

    /// <summary>Seconds of steady emission after <see cref="Play"/>.</summary>
    public float Duration { get; set; } = 0.5f;

    public bool Looping { get; set; }

    public bool PlayOnEnable { get; set; }

    public float MinLifetime { get; set; } = 0.5f;

    public float MaxLifetime { get; set; } = 1f;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 3f;

    /// <summary>Half-angle in degrees of the cone around the object's up direction; 180 sprays in all directions.</summary>
    public float SpreadAngle { get; set; } = 45f;

    /// <summary>Particles start anywhere on a disc of this radius across the object's up direction (dust round a rising stone).</summary>
    public float StartRadius { get; set; }

    public float StartSize { get; set; } = 0.15f;

    public float EndSize { get; set; } = 0.05f;

    /// <summary>0: every particle has the same size; 0.5: from half to one and a half times it.</summary>
    public float SizeVariation { get; set; } = 0.3f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Acceleration in units per second squared (down is negative Y).</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Velocity lost per second, as a fraction (air drag).</summary>
    public float Drag { get; set; }

    public int MaxParticles { get; set; } = 500;

    /// <summary>Seeds this emitter's own random numbers; by default each emitter gets a different one.</summary>
    public int? Seed { get; set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => IsEmitting || ParticleCount > 0;

    public int ParticleCount { get; private set; }

    public ReadOnlySpan<Particle> Particles => m_particles.AsSpan(0, ParticleCount);

    public static Color ColorAt(Color start, Color end, float normalizedAge) => Color.Lerp(start, end, normalizedAge);

    public Color ColorOf(in Particle p) => ColorAt(StartColor, EndColor, p.NormalizedAge);

    public float SizeOf(in Particle p) => (StartSize + ((EndSize - StartSize) * p.NormalizedAge)) * p.SizeFactor;

    /// <summary>Starts (or restarts) the effect: the burst now, then the steady rate.</summary>
    public void Play()
    {
        IsEmitting = true;
        m_elapsed = 0;
        m_rateCarry = 0;
        Emit(BurstCount);
    }

    /// <summary>
    /// Makes ahead what a play takes: this effect's random numbers, a particle buffer for its burst (kept in the engine's
    /// pool while the effect is off) and its room among the engine's playing effects, so a pooled effect's first play
    /// makes nothing.
    /// </summary>
    public void Prepare()
    {
        var world = Engine.Services.Get<RenderWorld>();
        m_random ??= new GlobalRandom(Seed ?? world.NextSeed());
        if (!m_prepared)
        {
            m_prepared = true;
            world.ParticlePool.Reserve(PlayLength);
            world.ReserveEmitter(1);
        }
    }

    // The particles a play has alive at once at most: its burst and what its rate adds over a lifetime.
    private int PlayLength => (int)Math.Min(MaxParticles, BurstCount + (long)MathF.Ceiling(Math.Max(0f, RatePerSecond) * MaxLifetime));

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => ParticleCount = 0;

    public void Emit(int count)
    {
        if (count <= 0 || SceneObjectOrNull == null)
        {
            return;
        }

        var random = m_random ??= new GlobalRandom(Seed ?? Engine.Services.Get<RenderWorld>().NextSeed());
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        var needed = (int)Math.Min(MaxParticles, (long)ParticleCount + count);
        if (needed > m_particles.Length)
        {
            Grow(needed);
        }

        for (var i = 0; i < count && ParticleCount < MaxParticles; i++)
        {
            // Uniform direction over the spherical cap around +Y, then into the object's frame.
            var y = 1f - (random.Value * (1f - cosSpread));
            var r = MathF.Sqrt(Math.Max(0f, 1f - (y * y)));
            var phi = random.Value * 2f * MathF.PI;
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi)), rotation);
            var offset = Vector3.Zero;
            if (StartRadius > 0)
            {
                var rr = StartRadius * MathF.Sqrt(random.Value);
                var aa = random.Value * 2f * MathF.PI;
                offset = Vector3.Transform(new Vector3(rr * MathF.Cos(aa), 0f, rr * MathF.Sin(aa)), rotation);
            }


            m_particles[ParticleCount++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * random.Range(MinSpeed, MaxSpeed),
                Lifetime = random.Range(MinLifetime, MaxLifetime),
                SizeFactor = 1f + (SizeVariation * random.Range(-1f, 1f)),
            };
        }
    }

    /// <summary>A buffer of at least the length (and twice the old one) from the engine's pool; the old one goes back to it.</summary>
    private void Grow(int length)
    {
        var pool = Engine.Services.Get<RenderWorld>().ParticlePool;
        var bigger = pool.Rent(Math.Max(length, m_particles.Length * 2));
        m_particles.AsSpan(0, ParticleCount).CopyTo(bigger);
        ReleaseBuffer();
        m_particles = bigger;
    }

    private void ReleaseBuffer()
    {
        if (m_particles.Length > 0)
        {
            Engine.Services.Get<RenderWorld>().ParticlePool.Return(m_particles);
            m_particles = Array.Empty<Particle>();
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds; dead ones go.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        var damping = Drag > 0 ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        var n = 0;
        for (var i = 0; i < ParticleCount; i++)
        {
            var p = m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity = (p.Velocity + (Gravity * dt)) * damping;
            p.Position += p.Velocity * dt;
            m_particles[n++] = p;
        }

        ParticleCount = n;
        if (!IsEmitting)
        {
            return;
        }

        m_elapsed += dt;
        if (RatePerSecond > 0)
        {
            m_rateCarry += RatePerSecond * dt;
            var whole = (int)m_rateCarry;
            m_rateCarry -= whole;
            Emit(whole);
        }

        if (m_elapsed >= Duration)
        {
            if (Looping)
            {
                m_elapsed = 0;
                Emit(BurstCount);
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    protected override void OnEnable()
    {
        Engine.Services.Get<RenderWorld>().Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Engine.Services.Get<RenderWorld>().Remove(this);
        Stop(clear: true);
        ReleaseBuffer();
    }

    internal override void ReleaseReserved()
    {
        if (m_prepared)
        {
            m_prepared = false;
            Engine.Services.Get<RenderWorld>().ReserveEmitter(-1);
        }
    }
}
