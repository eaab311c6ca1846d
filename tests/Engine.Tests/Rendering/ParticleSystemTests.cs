/*
 * Checks when a ParticleSystem emits, how long particles live and when it counts as playing. Make
 * applies the settings before activation, and a HeadlessHost then advances in steps of 0.05 s, so
 * the expected counts follow from steps × 0.05 against rate, burst times, duration and lifetime.
 * Long lifetimes of 100 s keep deaths out of the tests that count emission. The size and colour
 * test runs no frames and asks for the values directly.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object is inactive while the settings go in, so playback that begins with activation
    /// already sees them. On an active object the effect could start with the defaults.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Rate_emits_per_second_of_play()
    {
        var host = new HeadlessHost(0.05f);
        var ps = Make(p => { p.rateOverTime = 10; p.startLifetime = 100; p.duration = 5; });
        // 20 × 0.05 is 1 s at ten a second; the next twenty steps add ten more.
        host.Step(20);
        Assert.Equal(10, ps.particleCount);
        host.Step(20);
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_stop_without_loop()
    {
        var host = new HeadlessHost(0.05f);
        var ps = Make(p =>
        {
            p.rateOverTime = 0; p.startLifetime = 100; p.duration = 1; p.loop = true;
            p.bursts = new[] { new ParticleBurst(0, 5), new ParticleBurst(0.5f, 3) };
        });
        host.Step(1);
        Assert.Equal(5, ps.particleCount);
        // Eleven steps reach 0.55 s, past the burst at 0.5 s: 5 + 3 = 8. Ten more reach 1.05 s,
        // where the burst at 0 fires again.
        host.Step(10);
        Assert.Equal(8, ps.particleCount);
        host.Step(10); // into the second cycle
        Assert.Equal(13, ps.particleCount);

        var once = Make(p => { p.rateOverTime = 0; p.startLifetime = 0.5f; p.duration = 1; p.loop = false; p.bursts = new[] { new ParticleBurst(0, 4) }; });
        host.Step(1);
        Assert.Equal(4, once.particleCount);
        Assert.True(once.isPlaying);
        // In all 41 steps, or 2.05 s: past the single cycle of 1 s and the 0.5 s lifetime, so
        // nothing is left to keep it playing.
        host.Step(40);
        Assert.Equal(0, once.particleCount);
        Assert.False(once.isPlaying);
    }

    // A pooled effect plays again and again: its array is made for the settings' peak at the first play.
    [Theory]
    [InlineData(50f, 2f, 1f, true, 0)]      // a stream, a hundred alive at once
    [InlineData(0f, 1.5f, 0.5f, true, 40)]  // a burst every half second, four cycles alive
    [InlineData(20f, 1f, 3f, false, 30)]    // a burst over a stream, once
    public void Playing_never_grows_the_particles_past_the_first_play(float rate, float life, float duration, bool loop, int burst)
    {
        var host = new HeadlessHost(0.05f);
        var ps = Make(p =>
        {
            p.rateOverTime = rate; p.startLifetime = life; p.duration = duration; p.loop = loop;
            p.bursts = burst > 0 ? new[] { new ParticleBurst(0, burst) } : Array.Empty<ParticleBurst>();
        });
        // The first frame stays outside the measurement, because making the array there is
        // allowed.
        host.Step(1);
        int most = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 80; i++)
        {
            host.Step(1);
            most = Math.Max(most, ps.particleCount);
        }
        // Any array grown on this thread during the 4 s after the first frame would show up in the
        // difference.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // With few particles alive, the zero above would prove little about growth.
        Assert.True(most > 16, $"at most {most} particles alive");
    }

    [Fact]
    public void Reactivating_restarts_the_effect()
    {
        var host = new HeadlessHost(0.05f);
        var ps = Make(p => { p.rateOverTime = 0; p.startLifetime = 100; p.duration = 1; p.loop = false; p.bursts = new[] { new ParticleBurst(0, 6) }; });
        // 1.5 s outlast the only cycle, while the particles live on. Deactivation then empties the
        // system, so the six after reactivation come from a new burst.
        host.Step(30);
        Assert.Equal(6, ps.particleCount);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.gameObject.SetActive(true);
        host.Step(1);
        Assert.Equal(6, ps.particleCount);

        // With this off, activation must start nothing, so five steps leave the system empty.
        ps.playOnAwake = false;
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        host.Step(5);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_die_after_lifetime_and_fall_with_gravity()
    {
        var host = new HeadlessHost(0.05f);
        var ps = Make(p =>
        {
            // No starting speed, so a fall can only come from gravity.
            p.rateOverTime = 0; p.startLifetime = 1f; p.startSpeed = 0; p.gravityModifier = 1; p.duration = 10;
            p.bursts = new[] { new ParticleBurst(0, 1) };
        });
        host.Step(10);
        Assert.Equal(1, ps.particleCount);
        Assert.True(ps.particles[0].position.Y < -0.5f);
        // 21 steps make 1.05 s, just past the lifetime of 1 s.
        host.Step(11);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Stop_Clear_and_simulation_speed()
    {
        var host = new HeadlessHost(0.05f);
        var ps = Make(p => { p.rateOverTime = 10; p.startLifetime = 100; p.duration = 100; p.simulationSpeed = 2f; });
        host.Step(10); // 0.5 s at double speed
        Assert.Equal(10, ps.particleCount);
        // Stop ends the emission only: living particles stay and isPlaying holds while there are
        // any. After Clear, the next step finds none and playing ends.
        ps.Stop();
        host.Step(10);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);
        ps.Clear();
        host.Step(1);
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Size_and_colour_run_over_life()
    {
        // Half of the life is gone, so size and colour lie midway: from 2 to 2 × 0 gives 1, and
        // red to clear blue gives (0.5, 0, 0.5, 0.5).
        var p = new ParticleSystem.Particle { age = 0.5f, lifetime = 1f };
        var go = new GameObject("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.startSize = 2; ps.endSizeMultiplier = 0;
        ps.startColor = new Color(1, 0, 0, 1); ps.endColor = new Color(0, 0, 1, 0);
        Assert.Equal(1f, ps.SizeOf(p), 4);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), ps.ColorOf(p));
    }
}
