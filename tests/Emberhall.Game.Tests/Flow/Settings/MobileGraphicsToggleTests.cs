/*
 * Checks how MobileGraphicsToggle applies the shadow and post-processing choices to a directional
 * light and a volume object, and how it stores them. Each test builds a Fixture that fills the
 * store, sets up the scene and steps once, which starts the component. Tests then flip the toggles
 * as a player would and look at the light, the volume, the store and the log. Only 1 counts as on
 * in the store, and a missing key counts as on too.
 */
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;

namespace Emberhall.Game.Tests.Flow.Settings;

public class MobileGraphicsToggleTests
{
    const float Dt = 0.02f;

    /// <summary>A sun, a post-processing volume and the component with both toggles, started.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        public readonly Light Sun;
        public readonly GameObject Volume;
        public readonly Toggle Shadows, Post;
        public readonly MobileGraphicsToggle Graphics;

        public Fixture(Action<KeyValueStore>? stored = null, bool withVolume = true, bool assignLight = false)
        {
            stored?.Invoke(World.Store);
            // The point light is created before the sun, so a search that took the first light it
            // met would pick the wrong one.
            var point = new GameObject("Torch").AddComponent<Light>();
            point.Type = LightType.Point;
            Sun = new GameObject("Sun").AddComponent<Light>();
            Sun.Type = LightType.Directional;
            // Hard is neither of the results the tests expect (Soft for on, None for off), so a
            // light the component never touched fails them.
            Sun.Shadows = LightShadows.Hard;
            Volume = new GameObject("Global Volume");
            Volume.AddComponent<PostProcessVolume>();
            var canvas = UiFactory.Canvas("Settings");
            // Both toggles begin off; when a test finds them on, the component must have set them.
            Shadows = UiFactory.Toggle(canvas, "Shadows", "Shadows", false);
            Post = UiFactory.Toggle(canvas, "Post", "Post-processing", false);
            Graphics = new GameObject("Graphics").AddComponent<MobileGraphicsToggle>();
            Graphics.shadowToggle = Shadows;
            Graphics.volumeToggle = Post;
            // Without this the volume object still exists in the scene, but the component holds no
            // reference to it.
            if (withVolume) Graphics.globalVolumeObj = Volume;
            // Left unassigned, the light has to be found by the component itself.
            if (assignLight) Graphics.directionalLight = Sun;
            World.Step(Dt);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void First_run_turns_both_on_shows_them_and_writes_nothing()
    {
        using var f = new Fixture();
        Assert.Same(f.Sun, f.Graphics.directionalLight); // found: the directional one, not the torch
        Assert.Equal(LightShadows.Soft, f.Sun.Shadows);
        Assert.True(f.Volume.ActiveSelf);
        Assert.True(f.Shadows.IsOn);
        Assert.True(f.Post.IsOn);
        Assert.False(f.World.Store.HasKey("ShadowsEnabled"));
        Assert.False(f.World.Store.HasKey("PostFXEnabled"));
        Assert.Contains(f.World.Memory.Entries, e => e.Message == "Post-processing Volume enabled");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, false)] // anything but 1 is off
    public void The_stored_choice_is_applied_at_start(int stored, bool on)
    {
        // Both keys get the same number, so one case covers both choices: 5 gives no shadows, an
        // inactive volume and two toggles that show off.
        using var f = new Fixture(s => { s.SetInt("ShadowsEnabled", stored); s.SetInt("PostFXEnabled", stored); });
        Assert.Equal(on ? LightShadows.Soft : LightShadows.None, f.Sun.Shadows);
        Assert.Equal(on, f.Volume.ActiveSelf);
        Assert.Equal(on, f.Shadows.IsOn);
        Assert.Equal(on, f.Post.IsOn);
    }

    [Fact]
    public void Toggling_applies_and_stores_at_once()
    {
        using var f = new Fixture(assignLight: true);
        f.Post.IsOn = false;
        Assert.False(f.Volume.ActiveSelf);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, f.World.Store.GetInt("PostFXEnabled", -1));
        Assert.Contains(f.World.Memory.Entries, e => e.Level == LogLevel.Info && e.Message == "Post-processing Volume disabled");

        f.Shadows.IsOn = false;
        Assert.Equal(LightShadows.None, f.Sun.Shadows);
        Assert.Equal(0, f.World.Store.GetInt("ShadowsEnabled", -1));
        // Switching back on gives Soft, not the Hard the light had before the component started.
        f.Shadows.IsOn = true;
        Assert.Equal(LightShadows.Soft, f.Sun.Shadows);
        Assert.Equal(1, f.World.Store.GetInt("ShadowsEnabled", -1));
    }

    [Fact]
    public void Without_a_volume_object_it_warns_and_post_changes_are_only_stored()
    {
        using var f = new Fixture(withVolume: false);
        Assert.Contains(f.World.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message == "Global Volume GameObject not assigned!");
        // The choice must still be stored without a volume, so that it is there for a later start.
        f.Post.IsOn = false;
        Assert.Equal(0, f.World.Store.GetInt("PostFXEnabled", -1));
        // The scene's volume stays active because the component may not go looking for it, as it
        // does for the light.
        Assert.True(f.Volume.ActiveSelf);
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Message.StartsWith("Post-processing Volume", StringComparison.Ordinal));
    }
}
