/*
 * Checks the GameSettings system against its key-value store: defaults, changes, bad stored values
 * and the effect of text size on the UI. Three tables pair a store key with small delegates that
 * read, change or spoil one setting, so one test body serves many settings. The worlds are
 * separate per case, and only the disk test opens two worlds on one folder, one after the other.
 * Values are put in the store before the system is fetched, so it meets them on its first read.
 */
using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;

namespace Emberhall.Game.Tests.Flow.Settings;

public class GameSettingsTests
{
    /// <summary>
    /// The readers return object so that float, bool and int settings share one table; each
    /// expected literal has to be of the property's own type.
    /// </summary>
    public static TheoryData<string, Func<GameSettings, object>, object> Defaults => new()
    {
        { "CameraLookSensitivity", s => s.MouseSensitivity, 1f },
        { "CameraStickSensitivity", s => s.StickSensitivity, 1f },
        { "CameraInvertX", s => s.InvertX, false },
        { "CameraInvertY", s => s.InvertY, false },
        { "CameraFieldOfView", s => s.FieldOfView, 60f },
        { "CameraShakeEnabled", s => s.CameraShake, true },
        { "ReduceFlashes", s => s.ReduceFlashes, false },
        { "TextSizePercent", s => s.TextSizePercent, 100 },
        { "SprintToggle", s => s.SprintToggle, false },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_setting_has_its_default_and_reading_writes_nothing(string key, Func<GameSettings, object> read, object expected)
    {
        using var world = new World();
        var settings = world.GetSystem<GameSettings>();
        Assert.Equal(expected, read(settings));
        // Reading a default must leave the key absent, and a missing key is no bad value, so no
        // warning is due either.
        Assert.False(world.Store.HasKey(key));
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The last column is what reads back, not what was set: 9 is cut to 5, a field of view of 30
    /// is raised to 60, and 130 percent moves to the step at 125.
    /// </summary>
    public static TheoryData<string, Action<GameSettings>, Func<GameSettings, object>, object> Changes => new()
    {
        { "CameraLookSensitivity", s => s.MouseSensitivity = 2.5f, s => s.MouseSensitivity, 2.5f },
        { "CameraStickSensitivity", s => s.StickSensitivity = 9f, s => s.StickSensitivity, 5f }, // clamped
        { "CameraInvertY", s => s.InvertY = true, s => s.InvertY, true },
        { "CameraFieldOfView", s => s.FieldOfView = 30f, s => s.FieldOfView, 60f },           // clamped
        { "CameraShakeEnabled", s => s.CameraShake = false, s => s.CameraShake, false },
        { "TextSizePercent", s => s.TextSizePercent = 130, s => s.TextSizePercent, 125 },      // snapped
        { "SprintToggle", s => s.SprintToggle = true, s => s.SprintToggle, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_stored_on_disk_at_once_and_announced(string key, Action<GameSettings> change, Func<GameSettings, object> read, object expected)
    {
        // A new GUID per case keeps cases that run side by side, or leftovers of an aborted run,
        // from sharing a store.
        var dir = Path.Combine(Path.GetTempPath(), "emberhall-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This world is disposed before the second one opens the same folder, so the value can
            // only come back through the disk.
            using (var world = new World(new WorldOptions { DataDir = dir }))
            {
                var settings = world.GetSystem<GameSettings>();
                string? announced = null;
                // Subscribed before the change, since the event passes the store key during the
                // setter call and the next line checks it without stepping the world.
                settings.Changed += k => announced = k;
                change(settings);
                Assert.Equal(key, announced);
                Assert.Equal(expected, read(settings));
            }
            // Flushed with the change: a new run reads it back.
            using var again = new World(new WorldOptions { DataDir = dir });
            Assert.Equal(expected, read(again.GetSystem<GameSettings>()));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A stored value out of range is replaced by the default, not moved to the nearest limit as a
    /// setter would do: a text size of 400 reads as 100, although 150 is accepted.
    /// </summary>
    public static TheoryData<string, Action<KeyValueStore>, Func<GameSettings, object>, object> BadValues => new()
    {
        { "CameraFieldOfView", s => s.SetFloat("CameraFieldOfView", 170f), s => s.FieldOfView, 60f },
        { "CameraLookSensitivity", s => s.SetFloat("CameraLookSensitivity", 0f), s => s.MouseSensitivity, 1f },
        { "CameraShakeEnabled", s => s.SetInt("CameraShakeEnabled", 7), s => s.CameraShake, true },
        { "TextSizePercent", s => s.SetInt("TextSizePercent", 400), s => s.TextSizePercent, 100 },
        // The wrong kind of value reads as the default too.
        { "ReduceFlashes", s => s.SetString("ReduceFlashes", "yes"), s => s.ReduceFlashes, false },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_takes_the_default_with_one_warning(string key, Action<KeyValueStore> store, Func<GameSettings, object> read, object expected)
    {
        using var world = new World();
        store(world.Store);
        var settings = world.GetSystem<GameSettings>();
        // Reads three times, because the warning must come once for the bad value and not once per
        // read.
        for (int i = 0; i < 3; i++) Assert.Equal(expected, read(settings));
        Assert.Single(world.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\""));
        Assert.True(world.Store.HasKey(key)); // left for the player to change, not silently rewritten
    }

    [Fact]
    public void The_text_size_scales_every_label_of_the_ui()
    {
        using var world = new World();
        // 150 percent has to arrive as a scale of 1.5 from the stored value alone, before any
        // setter runs.
        world.Store.SetInt("TextSizePercent", 150);
        var settings = world.GetSystem<GameSettings>();
        var ui = world.GetSystem<UiSystem>();
        Assert.Equal(1.5f, ui.TextScale);
        // The new scale is checked without a step in between, so the change must reach the UI
        // within the setter call.
        settings.TextSizePercent = 100;
        Assert.Equal(1f, ui.TextScale);
    }
}
