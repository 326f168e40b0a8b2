namespace Emberhall.Engine.Tests.Rendering;

public class RenderQualityTests
{
    [Fact]
    public void A_first_run_is_high_at_full_scale_without_the_overlay_and_writes_nothing()
    {
        using var dir = new TempDir();
        using var world = new World(new WorldOptions { DataDir = dir.Path });
        var quality = world.GetSystem<RenderQuality>();
        Assert.Equal(QualityPreset.High, quality.Preset);
        Assert.Equal(1f, quality.RenderScale);
        Assert.False(quality.ShowFrameStats);
        Assert.False(File.Exists(dir.File(KeyValueStore.FileName)));
    }

    [Fact]
    public void Choices_are_written_at_once_and_hold_in_the_next_run()
    {
        using var dir = new TempDir();
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var quality = world.GetSystem<RenderQuality>();
            quality.Preset = QualityPreset.Low;
            quality.RenderScale = 0.8f;
            quality.ShowFrameStats = true;
            // Written when changed, not only at the end of the run.
            Assert.Contains(RenderQuality.RenderScaleKey, File.ReadAllText(dir.File(KeyValueStore.FileName)));
        }
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var quality = world.GetSystem<RenderQuality>();
            Assert.Equal(QualityPreset.Low, quality.Preset);
            Assert.Equal(0.8f, quality.RenderScale);
            Assert.True(quality.ShowFrameStats);
            Assert.Equal(QualitySettings.For(QualityPreset.Low) with { RenderScale = 0.8f }, quality.Settings);
        }
    }

    [Fact]
    public void Choosing_a_preset_takes_its_render_scale()
    {
        using var world = new World();
        var quality = world.GetSystem<RenderQuality>();
        quality.RenderScale = 0.6f;
        quality.Preset = QualityPreset.Medium;
        Assert.Equal(QualitySettings.For(QualityPreset.Medium).RenderScale, quality.RenderScale);
        quality.Preset = QualityPreset.High;
        Assert.Equal(1f, quality.RenderScale);
    }

    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.NegativeInfinity, 1f)]
    public void The_render_scale_stays_between_half_and_full(float asked, float kept)
    {
        using var world = new World();
        var quality = world.GetSystem<RenderQuality>();
        quality.RenderScale = asked;
        Assert.Equal(kept, quality.RenderScale);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_preset_that_names_none_counts_as_high(int stored)
    {
        using var dir = new TempDir();
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            Store.SetInt(RenderQuality.PresetKey, stored);
            Store.SetFloat(RenderQuality.RenderScaleKey, 9f);
            Store.Flush();
        }
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var quality = world.GetSystem<RenderQuality>();
            Assert.Equal(QualityPreset.High, quality.Preset);
            Assert.Equal(1f, quality.RenderScale);
        }
    }

    [Fact]
    public void Each_preset_costs_no_more_than_the_one_above_it()
    {
        var low = QualitySettings.For(QualityPreset.Low);
        var medium = QualitySettings.For(QualityPreset.Medium);
        var high = QualitySettings.For(QualityPreset.High);
        Assert.True(low.LightsPerDraw <= medium.LightsPerDraw && medium.LightsPerDraw <= high.LightsPerDraw);
        Assert.True(low.ShadowMapSize <= medium.ShadowMapSize && medium.ShadowMapSize <= high.ShadowMapSize);
        Assert.True(low.RenderScale <= medium.RenderScale && medium.RenderScale <= high.RenderScale);
        Assert.Equal(1f, high.RenderScale);
    }
}
