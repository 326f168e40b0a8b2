/*
 * Checks particle emission, lifetime, cap, looping, local space and allocation by stepping a World
 * and reading the system's counts and particles. Make applies a test's settings while the object
 * is inactive, so the system wakes with them in place. Expected counts follow from rate, elapsed
 * time and lifetime.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ParticleSystemTests
{
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Effect");
        // Must come before the component is added; otherwise the system could wake with its
        // defaults before setup has run.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emission_over_time_and_bursts_add_up_and_particles_die_at_their_lifetime()
    {
        using var world = new World();
        var ps = Make(p =>
        {
            p.EmissionRate = 20;
            p.StartLifetimeMin = p.StartLifetimeMax = 1f;
            p.Bursts.Add(new ParticleBurst(0.5f, 15));
        });
        world.StepSeconds(0.9f, 0.02f);
        // 20 a second for 0.9 s, give or take the last fraction, and the burst of 15.
        Assert.InRange(ps.ParticleCount, 31, 35);
        // Ends emission only; particles already alive live out their time, as the counts below
        // show.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        world.StepSeconds(0.65f, 0.02f);
        // Those made before 0.55 s (the burst too) have died and none were added: about 7 are left.
        Assert.InRange(ps.ParticleCount, 4, 9);
        world.StepSeconds(1f, 0.02f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(40f, 2f, 0, true)]   // a steady stream: 80 alive at once, past the first buffer
    [InlineData(0f, 1.5f, 120, true)] // bursts of a cycle outlived by their particles
    [InlineData(10f, 3f, 200, false)] // one shot: a rate and a big burst
    public void A_system_woken_with_its_settings_fills_its_whole_life_without_allocating(float rate, float life, int burst, bool loop)
    {
        using var world = new World();
        var ps = Make(p =>
        {
            // Keeps the system idle through the step before the measurement, so that the whole
            // playing life falls between the two readings.
            p.PlayOnAwake = false;
            p.EmissionRate = rate;
            p.StartLifetimeMin = p.StartLifetimeMax = life;
            p.Duration = 1f;
            p.Looping = loop;
            if (burst > 0) p.Bursts.Add(new ParticleBurst(0.1f, burst));
        });
        world.Step(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        int most = 0;
        // Covers 5 s, which is five cycles of the looping cases and longer than the longest
        // lifetime of 3 s.
        for (int i = 0; i < 250; i++)
        {
            world.Step(0.02f);
            most = System.Math.Max(most, ps.ParticleCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this a case could allocate nothing simply because it stayed small. The steady
        // stream peaks near 40 times 2, or 80.
        Assert.True(most > 64, $"only {most} particles at most: the case does not pass the first buffer");
        Assert.True(most <= ps.PeakParticles);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Particles_fall_with_gravity_shrink_over_life_and_never_pass_the_cap()
    {
        using var world = new World();
        var ps = Make(p =>
        {
            p.EmissionRate = 1000;
            p.MaxParticles = 50;
            p.StartSpeedMin = p.StartSpeedMax = 0f;
            p.GravityModifier = 1f;
            p.StartSizeMin = p.StartSizeMax = 1f;
            p.EndSizeFactor = 0f;
            p.StartLifetimeMin = p.StartLifetimeMax = 1f;
        });
        world.StepFrames(30, 1f / 60f);
        // At 1000 a second the 50 places fill in about 0.05 s, and a lifetime of 1 s frees none
        // within the 0.5 s run. So each particle has had time to fall and shrink.
        Assert.Equal(50, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Y < 0f);
            Assert.True(p.Size < 1f);
        }
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_after_its_duration()
    {
        using var world = new World();
        var ps = Make(p => { p.Looping = false; p.Duration = 0.5f; p.EmissionRate = 10; });
        world.StepSeconds(0.4f, 0.02f);
        Assert.True(ps.IsPlaying);
        world.StepSeconds(0.2f, 0.02f);
        Assert.False(ps.IsPlaying);
        // A finished system can be started again by hand.
        ps.Play();
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Local_space_particles_follow_their_object()
    {
        using var world = new World();
        // Zero speed and zero radius leave the particle at the local origin, so any offset in
        // world space comes from the object.
        var ps = Make(p => { p.SimulationSpace = ParticleSpace.Local; p.StartSpeedMin = p.StartSpeedMax = 0; p.ShapeRadius = 0; });
        ps.Emit(1);
        ps.Transform.Position = new Vector3(5, 0, 0);
        // The matrix is read after the move, and the world is never stepped, so the stored local
        // position alone cannot account for the 5.
        var world0 = Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld);
        Assert.Equal(5f, world0.X, 3);
    }
}
