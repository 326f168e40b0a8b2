/*
 * Covers the flash shown when the player is hit: its fade, its sound and the softer vignette used
 * when flashes are reduced. Each test wires a ScreenHitEffect to bare images, steps once so that
 * it starts, then calls TriggerHit and reads the alpha values as frames pass.
 */
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Game.Tests.Player;

public class ScreenHitEffectTests
{
    [Fact]
    public void Each_hit_restarts_the_flash_at_full_strength_and_it_fades_to_rest()
    {
        using var world = new World();
        var sounds = AudioPoolTemplates.CreatePool();
        var image = new GameObject("Flash").AddComponent<Image>();
        var flash = image.GameObject.AddComponent<ScreenHitEffect>();
        flash.hitImage = image;
        flash._hitsound = new AudioClip("hit", new float[4800]);
        world.Step(0.02f);
        Assert.Equal(new Color(1, 0, 0, 0), image.Color);

        // The flash starts at full strength and its first step already counts the last frame's time.
        float firstStep = 0.5f * (1f - 0.02f / 0.3f);
        // The expected value is 0.5 × (1 - 0.02 / 0.3), about 0.467. It is read before another
        // world step, so TriggerHit must apply the first fade step itself.
        flash.TriggerHit();
        Assert.Equal(firstStep, image.Color.A, 4);
        Assert.Equal(1, sounds.audioSources.Count(s => s.IsPlaying));
        world.StepFrames(5, 0.02f);
        Assert.InRange(image.Color.A, 0.1f, 0.3f);
        flash.TriggerHit(); // a second hit: back to full strength
        Assert.Equal(firstStep, image.Color.A, 4);
        // Twenty frames are 0.4 s, longer than the 0.3 s fade, so the image must be fully clear
        // again.
        world.StepFrames(20, 0.02f);
        Assert.Equal(new Color(1, 0, 0, 0), image.Color);
    }

    [Fact]
    public void With_fewer_flashes_the_edge_vignette_fades_in_place_of_the_full_screen_flash()
    {
        using var world = new World();
        world.Store.SetInt("ReduceFlashes", 1);
        var image = new GameObject("Flash").AddComponent<Image>();
        var soft = new GameObject("Vignette").AddComponent<Image>();
        var flash = image.GameObject.AddComponent<ScreenHitEffect>();
        flash.hitImage = image;
        flash.softImage = soft;
        world.Step(0.02f);

        flash.TriggerHit();
        Assert.Equal(0f, image.Color.A);
        Assert.True(soft.Color.A > 0.4f);
        world.StepFrames(20, 0.02f);
        Assert.Equal(0f, soft.Color.A);

        // Turned back off between two hits: the next hit flashes the whole screen again.
        world.Store.SetInt("ReduceFlashes", 0);
        // The setting changed while the component was running, so it has to be read again for each
        // hit and not just at the start.
        flash.TriggerHit();
        Assert.True(image.Color.A > 0.4f);
        Assert.Equal(0f, soft.Color.A);
    }
}
