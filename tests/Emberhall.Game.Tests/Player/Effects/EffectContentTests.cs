using Emberhall.Content.Effects;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Game.Tests.Player.Effects;

/// <summary>The effect and camera objects as the content builds them: hidden until used, every hitbox with its range.</summary>
public class EffectContentTests
{
    [Fact]
    public void Every_hit_trigger_the_effects_bring_carries_a_damage_range_and_starts_hidden()
    {
        using var world = new World();
        var prince = new GameObject("Prince");
        var cutters = EffectTemplates.CreateCutters(prince.Transform, null, null, minDamage: 5, maxDamageExclusive: 9);
        var slash = EffectTemplates.AddSwordSlash(prince, 10, 15);
        world.Step(0.02f);

        Assert.False(cutters.GameObject.ActiveSelf);
        Assert.False(slash.trigger!.ActiveSelf);
        Assert.False(slash.Vfx!.ActiveSelf);
        var hits = new List<GameObject> { slash.trigger };
        foreach (var child in cutters.Transform.Children) hits.Add(child.GameObject);
        Assert.Equal(5, hits.Count);
        Assert.All(hits, h =>
        {
            Assert.Equal(HitTags.Hit, h.Tag);
            Assert.True(h.GetComponent<Collider>()!.IsTrigger);
            Assert.NotNull(h.GetComponent<sword>());
        });
        Assert.Equal((5, 9), (cutters.GetComponentInChildren<sword>(true)!._hit1, cutters.GetComponentInChildren<sword>(true)!.hit2));
        Assert.Equal(MathX.Up, cutters.rotationAxis);
        Assert.Empty(ContentValidator.Validate(prince));
    }

    [Fact]
    public void The_slam_waits_for_its_spawner_to_play_it_and_the_bursts_hide_themselves()
    {
        using var world = new World();
        var slam = Templates.Instantiate(EffectTemplates.GroundSlam);
        Assert.False(slam.GetComponent<ParticleSystem>()!.IsPlaying);
        var burst = Templates.Instantiate(EffectTemplates.ImpactBurst);
        Assert.True(burst.GetComponent<ParticleSystem>()!.IsPlaying);
        world.StepFrames(24, 0.02f);
        Assert.True(burst.ActiveSelf);
        world.StepFrames(2, 0.02f);
        Assert.False(burst.ActiveSelf);
        // Shown again, it plays and hides again.
        burst.SetActive(true);
        Assert.True(burst.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(burst.GetComponent<HideAfterLifetime>()!.IsInvoking(nameof(HideAfterLifetime.Hide)));
    }

    [Fact]
    public void An_effect_first_shown_in_play_allocates_nothing_as_it_wakes_and_hides_itself()
    {
        using var world = new World();
        GameObject Hidden(string name)
        {
            // Made hidden, as the content makes them: it wakes at its first showing.
            var go = new GameObject(name);
            go.SetActive(false);
            go.AddComponent<HideAfterLifetime>().Lifetime = 0.1f;
            return go;
        }
        // One shown and hidden already (the type's first use spent); the other never shown, as a stage's effects are.
        var warm = Hidden("Warm");
        var fresh = Hidden("Fresh");
        warm.SetActive(true);
        world.StepFrames(10, 0.02f);
        Assert.False(warm.ActiveSelf);

        long before = GC.GetAllocatedBytesForCurrentThread();
        fresh.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(fresh.GetComponent<HideAfterLifetime>()!.IsInvoking(nameof(HideAfterLifetime.Hide)));
        Assert.Equal(0, allocated);
        world.StepFrames(10, 0.02f);
        Assert.False(fresh.ActiveSelf);
    }

    [Fact]
    public void The_slam_wave_spreads_and_fades_at_each_showing_and_two_copies_fade_apart()
    {
        using var world = new World();
        var first = Templates.Instantiate(EffectTemplates.GroundSlam);
        var second = Templates.Instantiate(EffectTemplates.GroundSlam);
        var wave = first.GetComponent<SpreadingWave>()!;
        var shape = wave.wave!;
        float fullWidth = 3.5f, fullAlpha = 0.5f;
        (float Width, float Alpha) Look(MeshRenderer r) => (r.Transform.LocalScale.X, r.Material!.Albedo.A);

        Assert.Equal((fullWidth * wave.startScale, fullAlpha), Look(shape));
        world.StepSeconds(wave.growTime + 0.02f, 0.02f);
        var grown = Look(shape);
        Assert.Equal(fullWidth, grown.Width, 3);
        Assert.InRange(grown.Alpha, 0.01f, fullAlpha * 0.9f);
        world.StepSeconds(wave.fadeTime, 0.02f);
        Assert.Equal(0f, Look(shape).Alpha);
        Assert.Equal(0.02f, shape.Transform.LocalScale.Y); // it spreads over the ground, never up

        // Each copy has its own material: the second, shown now, starts whole while the first is spent.
        second.SetActive(false);
        second.SetActive(true);
        Assert.Equal(fullAlpha, Look(second.GetComponent<SpreadingWave>()!.wave!).Alpha);
        Assert.Equal(0f, Look(shape).Alpha);
        // Shown again, it starts small and whole again.
        first.SetActive(false);
        first.SetActive(true);
        Assert.Equal((fullWidth * wave.startScale, fullAlpha), Look(shape));

        // The heavy slash's wave does the same over its own 0.6 s.
        var slash = Templates.Instantiate(EffectTemplates.Slash).GetComponent<SpreadingWave>()!;
        Assert.Equal(2.2f * slash.startScale, slash.wave!.Transform.LocalScale.X, 3);
        world.StepSeconds(0.58f, 0.02f);
        Assert.Equal(2.2f, slash.wave.Transform.LocalScale.X, 3);
        Assert.InRange(slash.wave.Material!.Albedo.A, 0f, 0.05f);
    }
}
