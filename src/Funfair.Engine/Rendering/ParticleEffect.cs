using System.Numerics;

namespace Funfair.Engine;

/// <summary>One live particle of a <see cref="ParticleEffect"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Current size (world units) and colour, updated by the simulation.</summary>
    public float Size;
    public Color Color;
    public float Seed;
}

/// <summary>
/// An emitter of small camera-facing quads, simulated on the CPU by frame time (so it freezes while the game is
/// paused); the host only draws <see cref="Particles"/>. Emits from the object's position in a cone around its
/// up axis.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    internal int worldSlot = -1;
    Particle[] particles = new Particle[64];
    int count;
    float emitDebt, elapsed;
    bool playing;
    static int seeds;
    uint rng = NewSeed();

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 20f;
    /// <summary>Particles released at once each time the effect starts playing.</summary>
    public int Burst { get; set; }
    public float Lifetime { get; set; } = 1.5f;
    /// <summary>Random spread of the lifetime, 0..1 of <see cref="Lifetime"/>.</summary>
    public float LifetimeJitter { get; set; } = 0.2f;
    public float StartSpeed { get; set; } = 2f;
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis (180: every direction).</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Radius of the sphere particles start in.</summary>
    public float StartRadius { get; set; }
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Acceleration in world units per second², e.g. (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of velocity kept per second (1: no drag).</summary>
    public float Damping { get; set; } = 1f;
    public int MaxParticles { get; set; } = 256;
    /// <summary>Seconds the emission lasts; with <see cref="Loop"/> it starts over, else it stops emitting.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Optional texture of each particle; none draws soft round dots.</summary>
    public Texture? Texture { get; set; }
    /// <summary>Blend by adding light (sparks, fireworks) rather than by alpha.</summary>
    public bool Additive { get; set; }

    public bool IsPlaying => playing;
    public int ParticleCount => count;
    /// <summary>The live particles, valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    public void Play()
    {
        playing = true;
        elapsed = 0f;
        emitDebt = 0f;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Releases <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        if (IsDestroyed) return;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        int max = Math.Max(0, MaxParticles);
        if (particles.Length < max) Array.Resize(ref particles, Math.Min(max, Math.Max(particles.Length * 2, 16)));
        for (int k = 0; k < n && count < max; k++)
        {
            if (count == particles.Length) Array.Resize(ref particles, Math.Min(max, particles.Length * 2));
            var dir = Vector3.Transform(RandomInCone(SpreadAngle * Maths.Deg2Rad), rot);
            ref var p = ref particles[count++];
            p.Position = origin + (StartRadius > 0f ? RandomInSphere() * StartRadius : Vector3.Zero);
            p.Velocity = dir * StartSpeed * (0.8f + 0.4f * Next());
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, Lifetime * (1f + LifetimeJitter * (Next() * 2f - 1f)));
            p.Size = StartSize;
            p.Color = StartColor;
            p.Seed = Next();
        }
    }

    protected override void OnEnable()
    {
        RenderWorld.Particles.Add(this, ref worldSlot);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        RenderWorld.Particles.Remove(ref worldSlot, static (e, s) => e.worldSlot = s);
        playing = false;
        count = 0;
    }

    protected override void OnUpdate() => Simulate(GameTime.FrameTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: ages, moves and emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float keep = Damping >= 1f ? 1f : MathF.Pow(Math.Clamp(Damping, 0f, 1f), dt);
        var g = Gravity * dt;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
        if (!playing) return;
        elapsed += dt;
        if (elapsed > Duration)
        {
            if (Loop) elapsed -= Duration;
            else { playing = false; return; }
        }
        emitDebt += Rate * dt;
        int n = (int)emitDebt;
        if (n > 0)
        {
            emitDebt -= n;
            Emit(n);
        }
    }

    /// <summary>Effects made after a reset draw the same streams as in the last runtime.</summary>
    internal static void ResetSeeds() => seeds = 0;

    static uint NewSeed() => ((uint)Interlocked.Increment(ref seeds) * 0x9E3779B1u) | 1u;

    float Next()
    {
        // xorshift32: the effect's own stream, so effects never disturb the game's random numbers.
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    Vector3 RandomInCone(float halfAngle)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, MathF.PI));
        float c = 1f - Next() * (1f - cosMax);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - c * c));
        float phi = Next() * 2f * MathF.PI;
        return new Vector3(s * MathF.Cos(phi), c, s * MathF.Sin(phi));
    }

    Vector3 RandomInSphere()
    {
        var v = RandomInCone(MathF.PI);
        return v * MathF.Cbrt(Next());
    }

    internal override void AfterClone()
    {
        worldSlot = -1;
        particles = new Particle[Math.Max(16, Math.Min(64, MaxParticles))];
        count = 0;
        playing = false;
        rng = NewSeed();
    }
}
