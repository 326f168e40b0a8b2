/*
 * Checks how RenderQuality holds the preset, the render scale and the frame statistics switch,
 * stores them, and falls back when a stored value is unusable. A new World stands for a new run of
 * the game: tests of stored values open one on a TempDir, write, dispose it, and open a second on
 * the same folder to see what is loaded. Preset and scale are tied together, since choosing a
 * preset also sets the scale, so the order in which a test sets them matters.
 */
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
        // Checked while the world is still open: reading the defaults must not by itself create
        // the file.
        Assert.False(File.Exists(dir.File(KeyValueStore.FileName)));
    }

    [Fact]
    public void Choices_are_written_at_once_and_hold_in_the_next_run()
    {
        using var dir = new TempDir();
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var quality = world.GetSystem<RenderQuality>();
            // The preset has to come before the scale. Set the other way round, the preset would
            // replace 0.8 with its own scale.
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
            // The settings in force are the preset's own with just the scale exchanged, so the
            // player's scale must leave the other values alone.
            Assert.Equal(QualitySettings.For(QualityPreset.Low) with { RenderScale = 0.8f }, quality.Settings);
        }
    }

    [Fact]
    public void Choosing_a_preset_takes_its_render_scale()
    {
        using var world = new World();
        var quality = world.GetSystem<RenderQuality>();
        // A scale that neither Medium (0.75) nor High (1) has, so the checks below can pass only
        // if the preset replaced it.
        quality.RenderScale = 0.6f;
        quality.Preset = QualityPreset.Medium;
        Assert.Equal(QualitySettings.For(QualityPreset.Medium).RenderScale, quality.RenderScale);
        quality.Preset = QualityPreset.High;
        Assert.Equal(1f, quality.RenderScale);
    }

    /// <summary>
    /// Finite values go to the nearest end of the range, 0.2 to 0.5 and 3 to 1. NaN and negative
    /// infinity give full scale instead; a plain clamp would turn negative infinity into 0.5.
    /// </summary>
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
            // The scale is out of range as well, so both values must fall back, each on its own:
            // High for the preset and High's scale of 1.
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

    /// <summary>
    /// The preset is an object because its type is part of the case: the number 0 names Low, while
    /// the text "1" names nothing. A null scale leaves that key unset and a null warnedKey means no
    /// warning. Traced for ("Medium", 0.2): Medium is kept, 0.2 lies below 0.5, so the scale
    /// becomes Medium's 0.75 with one warning naming the scale key. The RenderScale setter would
    /// have made 0.5 of the same 0.2.
    /// </summary>
    [Theory]
    // The preset is kept by its name; a number from the first builds still counts when it names one.
    [InlineData("Medium", null, QualityPreset.Medium, 0.75f, null)]
    [InlineData("low", null, QualityPreset.Low, 0.5f, null)]
    [InlineData(0, null, QualityPreset.Low, 0.5f, null)]
    [InlineData("Ultra", null, QualityPreset.High, 1f, RenderQuality.PresetKey)]
    [InlineData("1", null, QualityPreset.High, 1f, RenderQuality.PresetKey)]
    [InlineData(2.5f, null, QualityPreset.High, 1f, RenderQuality.PresetKey)]
    // A scale out of range is the preset's own, not the nearest end of the range.
    [InlineData("Medium", 0f, QualityPreset.Medium, 0.75f, RenderQuality.RenderScaleKey)]
    [InlineData("Medium", 0.2f, QualityPreset.Medium, 0.75f, RenderQuality.RenderScaleKey)]
    [InlineData("High", 1.5f, QualityPreset.High, 1f, RenderQuality.RenderScaleKey)]
    [InlineData("Low", -1f, QualityPreset.Low, 0.5f, RenderQuality.RenderScaleKey)]
    [InlineData("Low", 0.65f, QualityPreset.Low, 0.65f, null)]
    public void A_bad_stored_value_falls_back_to_its_default_with_one_warning_naming_it(object preset, float? scale, QualityPreset keptPreset, float keptScale, string? warnedKey)
    {
        using var dir = new TempDir();
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            // The runtime type picks the setter, so the file holds a string, an int or a float
            // entry just as the case asks.
            switch (preset)
            {
                case string name: Store.SetString(RenderQuality.PresetKey, name); break;
                case int number: Store.SetInt(RenderQuality.PresetKey, number); break;
                case float number: Store.SetFloat(RenderQuality.PresetKey, number); break;
            }
            if (scale is { } s) Store.SetFloat(RenderQuality.RenderScaleKey, s);
            Store.Flush();
        }
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var quality = world.GetSystem<RenderQuality>();
            Assert.Equal(keptPreset, quality.Preset);
            Assert.Equal(keptScale, quality.RenderScale);
            // Only warnings are gathered, so other log entries do not matter. Assert.Single below
            // also fails on a second warning, and the quotes around the key make sure that whole
            // key is named.
            var warnings = world.Memory.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
            if (warnedKey is null) Assert.Empty(warnings);
            else Assert.Contains($"\"{warnedKey}\"", Assert.Single(warnings).Message);
            // Nothing is lost: the stored value stays until the player picks another.
            Assert.True(world.Store.HasKey(warnedKey ?? RenderQuality.PresetKey));
        }
    }

    [Fact]
    public void A_chosen_preset_is_stored_by_its_name()
    {
        using var world = new World();
        world.GetSystem<RenderQuality>().Preset = QualityPreset.Medium;
        Assert.Equal("Medium", world.Store.GetString(RenderQuality.PresetKey));
    }

    /// <summary>
    /// The comparisons allow equal neighbours, so two presets may share a value; what fails is a
    /// lower preset asking for more than a higher one.
    /// </summary>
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
