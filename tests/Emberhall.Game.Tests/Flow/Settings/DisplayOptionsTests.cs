/*
 * Checks which window mode, resolution and frame cap DisplayOptions applies at start, and how a
 * later window change is kept or rolled back. Each test builds a Fixture, which fills the store,
 * installs FakeScreen as the platform, wires the sliders and steps the world once. The test then
 * compares the calls FakeScreen recorded with the component's own state, the store and the log.
 * Time moves only when a test steps the world, so the ten-second countdown is driven frame by
 * frame.
 */
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;

namespace Emberhall.Game.Tests.Flow.Settings;

public class DisplayOptionsTests
{
    /// <summary>
    /// A step of 0.1 s makes the ten-second countdown 100 frames long.
    /// </summary>
    const float Dt = 0.1f;

    sealed class FakeScreen : PlatformServices
    {
        /// <summary>
        /// One line per platform call, in order. Tests compare the whole list, so an extra, missing
        /// or reordered call fails them.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Three sizes match the resolution slider's range of 0 to 2: slider value 2 picks 1920 ×
        /// 1080.
        /// </summary>
        public override IReadOnlyList<DisplayMode> DisplayModes => [new(1280, 720), new(1600, 900), new(1920, 1080)];
        public override void ApplyDisplay(WindowMode mode, DisplayMode size) => Calls.Add($"{mode} {size}");
        public override void ApplyFrameRate(bool vsync, int frameCap) => Calls.Add($"vsync {vsync} cap {frameCap}");
    }

    sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        public readonly FakeScreen Screen = new();
        public readonly DisplayOptions Display;

        public Fixture(Action<KeyValueStore>? stored = null, bool commandLine = false)
        {
            // The store and the platform are set before the component exists, and the sliders
            // before the step, because the startup calls are expected by the time this constructor
            // returns.
            stored?.Invoke(World.Store);
            Screen.DisplayChosenByCommandLine = commandLine;
            World.Platform = Screen;
            var canvas = UiFactory.Canvas("Graphics");
            Display = canvas.AddComponent<DisplayOptions>();
            Display.windowModeSlider = UiFactory.Slider(canvas, "Mode", 0, 2, 0);
            Display.resolutionSlider = UiFactory.Slider(canvas, "Size", 0, 2, 0);
            Display.frameCapSlider = UiFactory.Slider(canvas, "Cap", 0, 3, 0);
            Display.confirmPanel = UiFactory.Panel(canvas, "Confirm");
            Display.confirmText = UiFactory.Label(Display.confirmPanel, "Question", "", 30f);
            World.Step(Dt);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void First_run_opens_a_1280_window_at_60_with_vsync_and_stores_nothing()
    {
        using var f = new Fixture();
        Assert.Equal(["Windowed 1280 × 720", "vsync True cap 60"], f.Screen.Calls);
        Assert.False(f.World.Store.HasKey(DisplayOptions.ResolutionKey));
        Assert.False(f.World.Store.HasKey(DisplayOptions.WindowModeKey));
    }

    [Theory]
    [InlineData("Resolution", "800x600", "resolution \"800x600\"")] // the monitor lacks it
    [InlineData("Resolution", "wide", "resolution \"wide\"")]
    public void A_stored_resolution_the_monitor_lacks_takes_the_default_with_one_warning(string key, string value, string named)
    {
        // The first value is a well-formed size missing from DisplayModes, the second is no size
        // at all. Both must end at 1280 × 720, with a single warning that quotes the stored text.
        using var f = new Fixture(s => s.SetString(key, value));
        Assert.Equal(new DisplayMode(1280, 720), f.Display.Size);
        Assert.Single(f.World.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(named));
    }

    [Fact]
    public void Bad_mode_and_frame_cap_take_their_defaults_and_good_ones_apply_at_start()
    {
        // Mode 9 lies outside the slider's 0 to 2, and a cap of 75 falls back to 60. Each bad
        // value costs one warning, hence two.
        using (var f = new Fixture(s => { s.SetInt("WindowMode", 9); s.SetInt("FrameCap", 75); }))
        {
            Assert.Equal(WindowMode.Windowed, f.Display.Mode);
            Assert.Equal(60, f.Display.FrameCap);
            Assert.Equal(2, f.World.Memory.Entries.Count(e => e.Level == LogLevel.Warning));
        }
        // A stored cap of 0 is a valid choice and reaches the platform as 0; it must not be taken
        // for a missing value.
        using var good = new Fixture(s => { s.SetInt("WindowMode", 2); s.SetString("Resolution", "1920x1080"); s.SetInt("FrameCap", 0); });
        Assert.Equal(["Fullscreen 1920 × 1080", "vsync True cap 0"], good.Screen.Calls);
    }

    [Fact]
    public void The_command_line_window_is_not_overridden_at_start()
    {
        using var f = new Fixture(s => s.SetInt("WindowMode", 2), commandLine: true);
        Assert.Empty(f.Screen.Calls);
        // The stored mode is still read, only not applied, so the options hold Fullscreen while
        // the screen was left alone.
        Assert.Equal(WindowMode.Fullscreen, f.Display.Mode);
    }

    [Fact]
    public void A_window_change_not_kept_within_ten_seconds_goes_back_and_a_kept_one_is_stored()
    {
        using var f = new Fixture();
        // Drops the startup calls, so the next comparison sees only what the slider caused.
        f.Screen.Calls.Clear();
        f.Display.resolutionSlider!.Value = 2;
        Assert.Equal(["Windowed 1920 × 1080"], f.Screen.Calls);
        Assert.True(f.Display.IsConfirming);
        Assert.True(f.Display.confirmPanel!.ActiveSelf);
        Assert.Equal("Keep these display settings? They go back in 10 s.", f.Display.confirmText!.Value);
        f.World.Clock.TimeScale = 0f; // the pause menu stops the game's clock; the countdown runs on real time
        // 99 frames are 9.9 s, just short of the limit; two more make 10.1 s, so rounding in the
        // summed steps cannot decide the result.
        f.World.StepFrames(99, Dt);
        Assert.True(f.Display.IsConfirming);
        f.World.StepFrames(2, Dt);
        Assert.False(f.Display.IsConfirming);
        Assert.Equal("Windowed 1280 × 720", f.Screen.Calls[^1]);
        Assert.Equal(0f, f.Display.resolutionSlider.Value);
        Assert.False(f.World.Store.HasKey(DisplayOptions.ResolutionKey));

        f.Display.windowModeSlider!.Value = 1;
        // Keep stores both keys, including the size that did not change. The stored form uses a
        // plain x, unlike the × in the recorded calls.
        f.Display.Keep();
        Assert.False(f.Display.confirmPanel.ActiveSelf);
        Assert.Equal(1, f.World.Store.GetInt(DisplayOptions.WindowModeKey));
        Assert.Equal("1280x720", f.World.Store.GetString(DisplayOptions.ResolutionKey));
        // Twelve more seconds pass the old deadline, which shows that Keep ended the countdown and
        // no rollback follows.
        f.World.StepFrames(120, Dt);
        Assert.Equal(WindowMode.Borderless, f.Display.Mode);
    }
}
