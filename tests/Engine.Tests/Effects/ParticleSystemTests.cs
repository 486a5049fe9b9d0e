/*
 * Runs particle systems on simulated time and checks how many particles are alive as they are
 * emitted, age and expire. Each system is configured inside the load callback, then RunSeconds
 * moves the clock. One test follows a single burst until its object is gone, the other a
 * continuous stream through its cap and its stop.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Effects;

public sealed class ParticleSystemTests
{
    [Fact]
    public void Particles_fade_expire_and_the_system_removes_its_object_when_done()
    {
        using var host = new HeadlessHost();
        ParticleSystem ps = null!;
        host.LoadScene("P", _ =>
        {
            ps = new GameObject("Burst").AddComponent<ParticleSystem>();
            ps.burst = 50;
            ps.emissionRate = 0f;
            // Shorter than the 1 s particle life, so the system has to outlive its own duration
            // until the last particle expires.
            ps.duration = 0.1f;
            ps.startLifetime = 1f;
            ps.lifetimeSpread = 0f;
            ps.startColor = new Color(1, 1, 1, 1);
            ps.endColor = new Color(1, 1, 1, 0);
            ps.seed = 7;
        });
        Assert.Equal(50, ps.particleCount);
        host.RunSeconds(0.5f);
        Assert.Equal(50, ParticleSystem.totalParticles);
        // Half of the 1 s life has passed, so alpha is halfway from 1 to 0. With no lifetime
        // spread, any particle would do.
        Assert.Equal(0.5f, ps.ColorAt(ps.particles[0]).a, 1);
        host.RunSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        host.Step();
        Assert.False(ps.gameObject.IsAlive);
        Assert.Empty(ParticleSystem.live);
    }

    [Fact]
    public void A_looping_system_holds_rate_times_lifetime_and_its_pool_caps_it()
    {
        using var host = new HeadlessHost();
        ParticleSystem ps = null!;
        host.LoadScene("P", _ =>
        {
            ps = new GameObject("Fountain").AddComponent<ParticleSystem>();
            ps.looping = true;
            ps.emissionRate = 1000f;
            ps.startLifetime = 2f;
            ps.lifetimeSpread = 0f;
            ps.maxParticles = 2100;
            ps.gravity = new Vector3(0, -9.81f, 0);
        });
        host.RunSeconds(3f);
        // 1000 a second times 2 s of life settles near 2000, below the cap of 2100.
        Assert.InRange(ps.particleCount, 1980, 2010);
        ps.emissionRate = 5000f;
        host.RunSeconds(1f);
        // The pool is full after each emission; the frame's expired ones leave a little room.
        Assert.InRange(ps.particleCount, 2050, 2100);
        ps.Stop();
        // Even a particle emitted just before Stop is past its 2 s life by now.
        host.RunSeconds(2.1f);
        Assert.Equal(0, ps.particleCount);
    }
}
