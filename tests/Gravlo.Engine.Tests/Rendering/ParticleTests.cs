/*
 * Runs the particle emitter in a headless host, covering both the one-shot bursts made by Spawn
 * and emitters added by hand to a new object. Each test opens its host first, then steps simulated
 * frames and reads the live particles or their count. A burst counts as finished when its object
 * goes inactive, and the next Spawn is expected to hand back that same emitter, so the reuse tests
 * must run the first burst to its end before they ask for another.
 */
using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.Tests.Rendering;

public class ParticleTests
{
    [Theory]
    [InlineData(ParticlePreset.Confetti)]
    [InlineData(ParticlePreset.Stars)]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Sparks)]
    public void A_one_shot_burst_flies_out_dies_and_puts_its_object_away(ParticlePreset preset)
    {
        // The fixed seed makes the random spread repeat from run to run, and the fresh folder name
        // keeps hosts from sharing stored data.
        using var host = new HeadlessHost(new EngineOptions { Seed = 7, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-test-" + Guid.NewGuid().ToString("N")) });
        var origin = new Vector3(1, 2, 3);
        var e = ParticleEmitter.Spawn(preset, origin, 20);
        Assert.Equal(20, e.ParticleCount);

        host.Step();
        Assert.Equal(20, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, origin) > 1e-4f || p.Velocity == Vector3.Zero));

        // RunUntil returns false if the condition has not come true within its limit, here 240, so
        // a burst that never ends fails the test instead of hanging it.
        Assert.True(host.RunUntil(() => !e.GameObject.ActiveSelf, 60 * 4), "the burst never finished");
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(0, RenderWorld.Current.EmitterCount);
    }

    [Fact]
    public void A_burst_after_a_finished_one_reuses_its_object_and_allocates_nothing()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 7, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-test-" + Guid.NewGuid().ToString("N")) });
        var first = ParticleEmitter.Spawn(ParticlePreset.Sparks, Vector3.Zero, 30);
        Assert.True(host.RunUntil(() => !first.GameObject.ActiveSelf, 60 * 4));

        // The counter covers only the current thread. Spawn is the one call between the two
        // readings, so whatever it allocates there shows up in the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = ParticleEmitter.Spawn(ParticlePreset.Sparks, Vector3.Zero, 30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, second);
        Assert.Equal(30, second.ParticleCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_reused_burst_takes_the_new_presets_look_and_nothing_of_the_last_one()
    {
        using var host = new HeadlessHost();
        // Stars spin and the caller turned this one sideways and capped it; sparks do not spin and throw upward.
        var stars = ParticleEmitter.Spawn(ParticlePreset.Stars, new Vector3(5, 0, 0), 10);
        stars.Direction = Vector3.UnitX;
        stars.MaxParticles = 12;
        stars.Transform.LocalScale = new Vector3(3f);
        Assert.True(host.RunUntil(() => !stars.GameObject.ActiveSelf, 60 * 4));

        var sparks = ParticleEmitter.Spawn(ParticlePreset.Sparks, new Vector3(0, 1, 0), 40);

        Assert.Same(stars, sparks);
        Assert.Equal(ParticleShape.Spark, sparks.Shape);
        Assert.Equal(0f, sparks.MaxSpin);
        Assert.Equal(Vector3.UnitY, sparks.Direction);
        Assert.Equal(40, sparks.ParticleCount);
        Assert.Equal(new Vector3(0, 1, 0), sparks.Transform.Position);
        Assert.Equal(Vector3.One, sparks.Transform.LocalScale);
        Assert.All(sparks.Particles.ToArray(), p => Assert.Equal(0f, p.Spin));
        Assert.Equal("Sparks burst", sparks.GameObject.Name);
    }

    [Fact]
    public void A_stream_keeps_a_steady_crowd_and_stops_on_request()
    {
        using var host = new HeadlessHost();
        var e = new GameObject("Fountain").AddComponent<ParticleEmitter>();
        e.RateOverTime = 100f;
        e.MinLifetime = e.MaxLifetime = 1f;
        // Two seconds is twice the lifetime, so births and deaths have balanced by the time the
        // particles are counted.
        host.RunSeconds(2f);
        // A hundred a second living one second each.
        Assert.InRange(e.ParticleCount, 90, 110);
        e.Stop();
        // Slightly longer than the one-second lifetime, so even a particle born just before Stop
        // has died.
        host.RunSeconds(1.1f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsDestroyed);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_fade_out()
    {
        using var host = new HeadlessHost();
        var e = new GameObject("Puff").AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        // With no starting speed, any drop comes from gravity. The fixed one-second lifetime puts
        // the later check at nine tenths of the particle's life.
        e.MinSpeed = e.MaxSpeed = 0f;
        e.MinLifetime = e.MaxLifetime = 1f;
        e.Colors = [Color.Red];
        e.Emit(1);
        var young = e.ColorOf(e.Particles[0]).A;
        host.RunSeconds(0.9f);
        var p = e.Particles[0];
        Assert.True(p.Position.Y < -2f, $"fell only to {p.Position.Y}");
        Assert.True(e.ColorOf(p).A < young * 0.5f);
    }

    [Fact]
    public void No_more_than_the_cap_are_alive()
    {
        using var host = new HeadlessHost();
        var e = new GameObject("Cannon").AddComponent<ParticleEmitter>();
        e.MaxParticles = 32;
        // Asks for 100 with room for 32. The surplus 68 are dropped without an exception.
        e.Emit(100);
        Assert.Equal(32, e.ParticleCount);
    }
}
