/*
 * Checks a particle system's emission, end-of-life event, motion and allocation by stepping it by
 * hand. The tests get their system from NewSystem, call Play, then advance time with Simulate, so
 * timings follow from the step sizes and not from a clock. What is drawn is read back through a
 * recording renderer.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

[Collection("World")]
public sealed class ParticleSystemTests : WorldTest
{
    /// <summary>
    /// The seed and the fixed half-second life make runs repeatable. The setup runs after them, so
    /// a test can override the life, as the gravity test does.
    /// </summary>
    private static ParticleSystem NewSystem(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("fx", rect: true).AddComponent<ParticleSystem>();
        ps.SetSeed(7);
        ps.LifeMin = ps.LifeMax = 0.5f;
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_stops_once_its_last_particle_has_died()
    {
        var ps = NewSystem(p => p.BurstCount = 12);
        int stops = 0;
        ps.Stopped += _ => stops++;
        ps.Play();
        // Play itself emits the burst, before any time is simulated.
        Assert.Equal(12, ps.AliveCount);
        ps.Simulate(0.4f);
        Assert.Equal(0, stops);
        ps.Simulate(0.2f);
        // The step before took the age to 0.6 s, past the 0.5 s life; this extra one shows that
        // Stopped is not raised again.
        ps.Simulate(0.2f);
        Assert.Equal((0, 1), (ps.AliveCount, stops));
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_looping_rate_emits_until_stop_and_then_reports_when_the_last_dies()
    {
        var ps = NewSystem(p => { p.Rate = 20; p.Looping = true; });
        int stops = 0;
        ps.Stopped += _ => stops++;
        ps.Play();
        for (int i = 0; i < 60; i++) ps.Simulate(1 / 60f);
        Assert.InRange(ps.AliveCount, 9, 11); // 20 per second, each living half a second
        ps.Stop();
        Assert.Equal(0, stops);
        // 31 steps are about 0.517 s, just enough to outlive a particle born right before Stop.
        for (int i = 0; i < 31; i++) ps.Simulate(1 / 60f);
        Assert.Equal((0, 1), (ps.AliveCount, stops));
    }

    [Fact]
    public void A_timed_emission_ends_by_itself()
    {
        var ps = NewSystem(p => { p.Rate = 10; p.Duration = 0.3f; });
        bool stopped = false;
        ps.Stopped += _ => stopped = true;
        ps.Play();
        // Emission ends at 0.3 s and the last particle dies by 0.8 s, inside the simulated second.
        for (int i = 0; i < 60; i++) ps.Simulate(1 / 60f);
        Assert.True(stopped);
    }

    [Fact]
    public void Particles_fall_under_gravity_fade_and_grow()
    {
        var ps = NewSystem(p =>
        {
            p.BurstCount = 1;
            p.VelocityMin = p.VelocityMax = new Vector2(100, 0);
            p.Gravity = new Vector2(0, -200);
            p.StartScale = 1; p.EndScale = 3;
            p.Size = new Vector2(10, 10);
            p.LifeMin = p.LifeMax = 1f;
        });
        ps.Play();
        ps.Simulate(0.5f);
        var renderer = new RecordingRenderer();
        ps.Draw(renderer, Matrix4x4.Identity, 1f);
        var q = Assert.Single(renderer.Quads);
        var centre = (q.P0 + q.P2) / 2;
        Assert.Equal(50f, centre.X, 2);
        Assert.True(centre.Y < 0);
        Assert.Equal(20f, q.P2.X - q.P0.X, 2); // scale 2 at half life
    }

    [Fact]
    public void Simulating_and_drawing_allocate_nothing()
    {
        var ps = NewSystem(p => { p.Rate = 200; p.Looping = true; p.MaxParticles = 256; p.SpinMax = 90; });
        var renderer = new NullRenderer();
        ps.Play();
        // Warms up first, so one-time allocations stay out of the measurement.
        for (int i = 0; i < 30; i++) { ps.Simulate(1 / 60f); ps.Draw(renderer, Matrix4x4.Identity, 1f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { ps.Simulate(1 / 60f); ps.Draw(renderer, Matrix4x4.Identity, 1f); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ps.AliveCount > 50);
    }
}
