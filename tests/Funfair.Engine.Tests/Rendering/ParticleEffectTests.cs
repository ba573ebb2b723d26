/*
 * Runs particle effects in a headless runtime and checks how many particles are alive as game time
 * advances. Each test sets up one effect, moves time on with Run, then reads ParticleCount and
 * Particles.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    [Fact]
    public void Emits_at_its_rate_moves_particles_and_retires_them_after_their_lifetime()
    {
        using var rt = HeadlessRuntime.Start();
        var o = new SceneObject("fx");
        o.Transform.Position = new Vector3(0, 1, 0);
        var fx = o.AddComponent<ParticleEffect>();
        // Zero jitter and zero spread make the counts and the straight upward path predictable.
        fx.Rate = 10; fx.Lifetime = 1; fx.LifetimeJitter = 0; fx.StartSpeed = 1; fx.SpreadAngle = 0;
        rt.Run(0.5f, 0.05f);
        // Half a second at 10 per second gives about 5; the range allows one either way for
        // stepping.
        Assert.InRange(fx.ParticleCount, 4, 6);
        foreach (var p in fx.Particles) Assert.True(p.Position.Y >= 1f && MathF.Abs(p.Position.X) < 1e-4f, p.Position.ToString());
        rt.Run(3f, 0.05f);
        Assert.InRange(fx.ParticleCount, 9, 11); // steady: rate × lifetime
        fx.Stop();
        // Slightly longer than the 1 s lifetime, so even a particle emitted just before Stop has
        // expired.
        rt.Run(1.1f, 0.05f);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void A_paused_game_freezes_particles_and_a_burst_respects_the_cap()
    {
        using var rt = HeadlessRuntime.Start();
        var o = new SceneObject("fx");
        var fx = o.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Rate = 0; fx.Burst = 500; fx.MaxParticles = 100; fx.Lifetime = 1; fx.LifetimeJitter = 0;
        fx.Play();
        // The burst of 500 is already cut to 100 when Play returns, before any frame runs.
        Assert.Equal(100, fx.ParticleCount);
        var before = fx.Particles[0].Position;
        GameTime.TimeScale = 0f;
        rt.Run(2f);
        Assert.Equal(100, fx.ParticleCount);
        Assert.Equal(before, fx.Particles[0].Position);
        GameTime.TimeScale = 1f;
        rt.Run(1.1f);
        Assert.Equal(0, fx.ParticleCount);
    }
}
