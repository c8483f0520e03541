/*
 * Checks the particle emitter's timing, limits, randomness and motion. Emitter builds a quiet,
 * seeded instance, and each test then sets the properties it needs and starts it with Play or
 * Emit. Time moves either through the engine host's frames or by calling Simulate on the emitter
 * directly, so the particle counts can be worked out by hand. The host is created for each test
 * and disposed after it.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is inactive while the component is set up, so the seed and playOnAwake are in
    /// place before activation. With the rate at zero, particles come only from bursts and Emit
    /// until a test sets a rate.
    /// </summary>
    private static ParticleEmitter Emitter(int seed = 42, bool playOnAwake = false)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.seed = seed;
        e.playOnAwake = playOnAwake;
        e.rateOverTime = 0f;
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void A_burst_lives_for_its_lifetime_then_is_gone()
    {
        var e = Emitter();
        e.loop = false;
        e.startLifetime = 1f;
        e.bursts = new[] { new ParticleBurst(0f, 12) };
        e.Play();
        // A burst at time 0 fires within Play itself, before any time has passed.
        Assert.Equal(12, e.particleCount);
        _host.AdvanceBy(0.9f, 0.05f);
        Assert.Equal(12, e.particleCount);
        _host.AdvanceBy(0.2f, 0.05f);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isAlive);
    }

    [Fact]
    public void Steady_rate_emits_per_second_and_later_bursts_fire_in_each_cycle()
    {
        var e = Emitter();
        e.rateOverTime = 4f;
        e.duration = 1f;
        e.startLifetime = 10f;
        e.bursts = new[] { new ParticleBurst(0.5f, 3) };
        e.Play();
        for (var i = 0; i < 8; i++) e.Simulate(0.25f); // two cycles
        // Two seconds at 4 per second give 8, and the burst at 0.5 fires again at 1.5. The
        // lifetime of 10 keeps particles from expiring during the count.
        Assert.Equal(8 + 2 * 3, e.particleCount);
    }

    [Fact]
    public void Pool_caps_the_live_particles()
    {
        var e = Emitter();
        e.maxParticles = 5;
        e.startLifetime = 10f;
        e.Emit(20);
        Assert.Equal(5, e.particleCount);
        Assert.Equal(5, e.particles.Length);
    }

    [Fact]
    public void Random_lifetimes_end_each_particle_at_its_own_time()
    {
        var e = Emitter();
        e.startLifetime = new FloatRange(0.5f, 1.5f);
        e.Emit(50);
        // Copied before time moves, because particles that expire drop out of the live list.
        var lifetimes = e.particles.ToArray().Select(p => p.lifetime).ToArray();
        Assert.All(lifetimes, l => Assert.InRange(l, 0.5f, 1.5f));
        Assert.True(lifetimes.Max() - lifetimes.Min() > 0.5f, "lifetimes should spread over the range");
        for (var step = 1; step <= 16; step++)
        {
            e.Simulate(0.1f);
            var t = step * 0.1f;
            // The small margin covers rounding in the summed steps. The last step reaches 1.6
            // seconds, beyond the longest lifetime of 1.5, so the count must end at zero.
            Assert.Equal(lifetimes.Count(l => l > t + 1e-4f), e.particleCount);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        Particle[] Run(int seed)
        {
            var e = Emitter(seed);
            e.startSpeed = new FloatRange(1f, 3f);
            e.startSize = new FloatRange(0.1f, 0.4f);
            e.startColor = new ColorRange(Color.red, Color.yellow);
            e.coneAngle = 40f;
            e.Emit(10);
            e.Simulate(0.1f);
            return e.particles.ToArray();
        }
        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        Assert.Equal(a.Select(p => p.position), b.Select(p => p.position));
        Assert.NotEqual(a.Select(p => p.position), c.Select(p => p.position));
        foreach (var p in a)
        {
            Assert.InRange(p.startSize, 0.1f, 0.4f);
            Assert.InRange(p.startColor.g, 0f, 0.92f);
            var dir = Vector3.Normalize(p.velocity);
            // For a unit vector, y is the cosine of its angle from straight up, so coneAngle
            // limits the tilt from the axis and is not the full opening.
            Assert.True(dir.Y >= MathF.Cos(40f * Mathf.Deg2Rad) - 1e-3f, "inside the cone around up");
        }
    }

    [Fact]
    public void Gravity_pulls_and_colour_fades_over_life()
    {
        var e = Emitter();
        e.startSpeed = 0f;
        e.gravity = new Vector3(0, -10, 0);
        e.startLifetime = 1f;
        e.endColor = new Color(1, 1, 1, 0);
        e.Emit(1);
        e.Simulate(0.5f);
        var p = e.particles[0];
        // The half second is taken as one step that updates velocity first: −10 × 0.5 = −5, then
        // −5 × 0.5 = −2.5. Smaller inner steps would come closer to the exact −1.25 and miss this
        // limit.
        Assert.True(p.position.Y < -2f);
        Assert.Equal(0.5f, p.color.a, 3);
        e.Simulate(0.4f);
        Assert.True(e.particles[0].color.a < 0.15f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void An_unseen_host_keeps_the_effect_cycle_with_no_particles(bool unseen, bool loop)
    {
        // Set before the emitter exists, so the effect runs unseen from its first frame.
        _host.Unseen = unseen;
        var e = Emitter();
        e.loop = loop;
        e.duration = 1f;
        e.startLifetime = 0.5f;
        e.rateOverTime = 20f;
        e.Play();
        _host.AdvanceBy(0.6f, 0.05f);
        Assert.True(e.isPlaying);
        Assert.Equal(!unseen, e.particleCount > 0);
        // Now at 1.6 seconds, just past the one-shot's end: a cycle of 1 plus 0.5 for the last
        // particles.
        _host.AdvanceBy(1f, 0.05f);
        // A looping effect plays on; a one-shot is over once its cycle and its particles are.
        Assert.Equal(loop, e.isPlaying);
    }

    [Fact]
    public void Particles_start_at_the_object_and_stop_clears_when_asked()
    {
        var e = Emitter();
        e.transform.position = new Vector3(3, 4, 5);
        e.startLifetime = 5f;
        e.rateOverTime = 10f;
        e.Play();
        e.Emit(1);
        // Particle positions are in world space, and with no time passed the particle is still at
        // the emitter.
        Assert.Equal(new Vector3(3, 4, 5), e.particles[0].position);
        e.Simulate(0.5f);
        e.Stop();
        Assert.False(e.isPlaying);
        var n = e.particleCount;
        Assert.Equal(6, n); // the extra one and five from half a second at 10 per second
        e.Simulate(0.5f);
        Assert.Equal(n, e.particleCount); // no new ones, the old ones live on
        Assert.True(e.isAlive);
        e.Stop(clear: true);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void Steady_emission_allocates_nothing_per_frame()
    {
        var e = Emitter(playOnAwake: true);
        e.rateOverTime = 200f;
        e.maxParticles = 300;
        e.startLifetime = new FloatRange(0.5f, 1f);
        e.gravity = new Vector3(0, -3, 0);
        e.bursts = new[] { new ParticleBurst(0.2f, 20) };
        e.Play();
        // Two seconds exceed the longest lifetime, so births and deaths balance and first-use
        // allocations are over before measuring starts.
        _host.AdvanceBy(2f, 1f / 60f); // fill the pool to its steady state
        // Counts this thread alone, so tests running in parallel don't disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) _host.Advance(1f / 60f);
        var after = GC.GetAllocatedBytesForCurrentThread();
        // An emitter that had stopped would also allocate nothing, so this proves it was busy.
        Assert.True(e.particleCount > 50);
        Assert.Equal(0, after - before);
    }
}
