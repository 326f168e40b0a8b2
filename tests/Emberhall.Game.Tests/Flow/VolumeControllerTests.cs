/*
 * Follows a master volume in decibels between the world's store, the mixer's MasterVolume
 * parameter, the controller's currentVolume and an optional slider. Each test creates the
 * controller through AudioPoolTemplates and steps the world once so that its start logic runs.
 * Whatever a test puts in the store or the mixer before that step is what the start meets; later
 * calls are checked with no further step, so they must act at once. The expectations hold the
 * volume to the range from -80 to 0.
 */
using Emberhall.Content.Builders;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;

namespace Emberhall.Game.Tests.Flow;

public class VolumeControllerTests : IDisposable
{
    const float Dt = 0.02f;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder.
    /// Only the restart test writes there, which is why Dispose first checks that the folder
    /// exists.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "emberhall-volume-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    /// <summary>
    /// An unknown mixer parameter gives NaN, which equals no expected volume, so the assertion
    /// fails instead of passing on a default 0.
    /// </summary>
    static float Master(World world) =>
        world.GetSystem<AudioSystem>().Mixer.GetFloat("MasterVolume", out float db) ? db : float.NaN;

    static VolumeController Started(World world)
    {
        var volume = AudioPoolTemplates.CreateMasterVolume();
        world.Step(Dt);
        return volume;
    }

    [Fact]
    public void Nothing_stored_starts_at_the_maximum_and_stores_it()
    {
        using var world = new World();
        // The mixer begins away from 0, so the 0 read below can only come from the controller's
        // start.
        world.GetSystem<AudioSystem>().Mixer.SetFloat("MasterVolume", -30f);
        Started(world);
        Assert.Equal(0f, Master(world));
        Assert.True(world.Store.HasKey("MasterVolume"));
        Assert.Equal(0f, world.Store.GetFloat("MasterVolume", 99f));
    }

    [Theory]
    [InlineData(-20f, -20f)]
    [InlineData(-100f, -80f)] // out of range: clamped at start and stored back clamped
    [InlineData(12f, 0f)]
    public void The_stored_volume_is_applied_at_start(float stored, float applied)
    {
        using var world = new World();
        world.Store.SetFloat("MasterVolume", stored);
        var volume = Started(world);
        Assert.Equal(applied, volume.currentVolume);
        Assert.Equal(applied, Master(world));
        Assert.Equal(applied, world.Store.GetFloat("MasterVolume"));
    }

    [Theory]
    [InlineData(-5f, 10f, 0f)]
    [InlineData(-5f, -100f, -80f)]
    [InlineData(-20f, 5f, -15f)]
    [InlineData(-20f, -7.5f, -27.5f)]
    public void Steps_up_and_down_stay_within_the_range(float start, float step, float expected)
    {
        using var world = new World();
        var volume = Started(world);
        volume.SetVolume(start);
        // The sign of the step picks the method, and DecreaseVolume takes a positive amount: -20
        // with a step of -7.5 calls DecreaseVolume(7.5) and ends at -27.5, while -5 plus 10 would
        // be 5 and is held at 0.
        if (step >= 0) volume.IncreaseVolume(step);
        else volume.DecreaseVolume(-step);
        Assert.Equal(expected, volume.currentVolume);
        Assert.Equal(expected, Master(world));
        Assert.Equal(expected, world.Store.GetFloat("MasterVolume"));
    }

    [Fact]
    public void A_change_is_on_disk_at_once_and_heard_after_a_restart()
    {
        using (var world = new World(new WorldOptions { DataDir = dataDir }))
        {
            Started(world).SetVolume(-12.5f);
            Assert.Contains("MasterVolume", File.ReadAllText(Path.Combine(dataDir, KeyValueStore.FileName)));
            // A second store reads the folder while the first world is still alive, so the value
            // was written by SetVolume and not by the world's disposal.
            var reader = new KeyValueStore(dataDir, null);
            Assert.Equal(-12.5f, reader.GetFloat("MasterVolume"));
        }
        using var next = new World(new WorldOptions { DataDir = dataDir });
        Started(next);
        Assert.Equal(-12.5f, Master(next));
    }

    [Fact]
    public void The_slider_shows_the_range_and_the_volume_and_edits_it()
    {
        using var world = new World();
        world.Store.SetFloat("MasterVolume", -30f);
        // The slider is made with a range of 0 to 1, so the -80, 0 and -30 expected after the step
        // must have been set by the controller.
        var slider = UiFactory.Slider(UiFactory.Canvas("Settings"), "Volume", 0f, 1f, 0.5f);
        var volume = AudioPoolTemplates.CreateMasterVolume(slider: slider);
        world.Step(Dt);
        Assert.Equal((-80f, 0f, -30f), (slider.MinValue, slider.MaxValue, slider.Value));
        Assert.Equal(1, slider.OnValueChanged.ListenerCount);

        slider.Value = -50f; // dragged
        Assert.Equal(-50f, volume.currentVolume);
        Assert.Equal(-50f, Master(world));
        Assert.Equal(-50f, world.Store.GetFloat("MasterVolume"));

        volume.IncreaseVolume(15f); // a button beside it
        Assert.Equal(-35f, slider.Value);
        Assert.Equal(-35f, world.Store.GetFloat("MasterVolume"));
    }

    [Fact]
    public void Without_a_mixer_the_volume_is_kept_and_a_warning_logged_once()
    {
        using var world = new World();
        var volume = AudioPoolTemplates.CreateMasterVolume();
        // Cleared before the first step, so both the start and the later SetVolume run without a
        // mixer; a count of 1 shows that the second does not warn again.
        volume.audioMixer = null;
        world.Step(Dt);
        volume.SetVolume(-10f);
        Assert.Equal(-10f, world.Store.GetFloat("MasterVolume"));
        Assert.Equal(1, world.Memory.Count("MasterVolume: no audio mixer is set; the volume is stored but not heard."));
    }

    [Theory]
    [InlineData(-100f, true)]
    [InlineData(-20f, false)]
    public void A_stored_volume_out_of_range_is_reported_once_by_its_key(float stored, bool warned)
    {
        using var world = new World();
        world.Store.SetFloat("MasterVolume", stored);
        Started(world);
        world.StepFrames(3, Dt);
        Assert.Equal(warned ? 1 : 0, world.Memory.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("\"MasterVolume\"")));
    }
}
