/*
 * Checks that the clock's time scale, the prince's input and the UI focus change together as the
 * pause menu opens, gives way to the settings and closes. Start loads the game scene, lets it
 * settle and hands back the world, the scene's parts and the BuiltGameScene, whose Parts change
 * when the scene is loaded again. Input mostly goes through PlayerHands. Under the open menu game
 * time stands still, so waiting there is counted in frames.
 */
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Engine;
using Emberhall.Game.Tests.Content;

namespace Emberhall.Game.Tests.Frontend;

/// <summary>The pause menu in the game scene: the clock stops under it, and every way out starts it again.</summary>
public class PauseMenuTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The caller owns the returned world and must dispose it, which each test does through its
    /// using line. BuiltGameScene is created after the content is registered and before the load,
    /// so that it is in place when the scene is built.
    /// </summary>
    static (World World, GameSceneParts Parts, BuiltGameScene Built) Start()
    {
        var world = new World(new WorldOptions { Seed = 4 });
        GameContent.Register(world);
        var built = new BuiltGameScene(world);
        Assert.True(world.Scenes.Load(GameScene.Name));
        return (world, GameStart.Settle(world, built, Dt), built);
    }

    static void Press(World world, Key key) => new PlayerHands(world, Dt).Press(key);

    [Fact]
    public void Esc_stops_the_clock_and_the_princes_input_and_esc_again_resumes()
    {
        var (world, parts, built) = Start();
        using var _ = world;
        Press(world, Key.Escape);
        Assert.True(parts.Pause.IsOpen);
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.False(parts.Prince.PlayerInput.Enabled);
        Assert.Same(parts.PausePanel.Resume, world.GetSystem<UiSystem>().Selected);
        // Sixty frames of 1/60 s would be one second of play, so an unchanged Time shows that the
        // clock really stands and does not merely run slowly.
        float before = world.Clock.Time;
        world.StepFrames(60, Dt); // game time would never pass: frames do
        Assert.Equal(before, world.Clock.Time);
        Press(world, Key.C); // no stats panel over the pause menu
        Assert.False(parts.Menus.Panel.Root.ActiveSelf);

        Press(world, Key.Escape);
        Assert.False(parts.Pause.IsOpen);
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.True(parts.Prince.PlayerInput.Enabled);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("menu")]
    public void Leaving_from_the_pause_menu_starts_the_clock_and_goes_where_it_says(string choice)
    {
        var (world, parts, built) = Start();
        using var _ = world;
        Press(world, Key.Escape);
        (choice == "restart" ? parts.PausePanel.RestartStage : parts.PausePanel.MainMenu).OnSubmit();
        // The wait is the scene's own change delay plus 0.2 s of margin, so the checks below meet
        // the scene that follows.
        world.StepSeconds(GameScene.StageChangeWait + 0.2f, Dt);
        Assert.Equal(1f, world.Clock.TimeScale);
        if (choice == "restart")
        {
            // A restart loads the same scene again, so its name would prove nothing; the log line
            // and a new parts object do.
            Assert.True(world.Memory.Contains("Restoring stage after reload: 0"));
            Assert.NotSame(parts, built.Parts);
        }
        else Assert.Equal(MenuScene.Name, world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Over_the_death_panel_esc_opens_no_pause_menu()
    {
        var (world, parts, built) = Start();
        using var _ = world;
        // Hit values of 500 and 501 make a single blow enough to bring up the death panel.
        var claw = new GameObject("Claw").AddComponent<Game.Enemies.EnemyHit>();
        (claw._Hit1, claw._Hit2) = (500, 501);
        parts.Health.TakeDamage(claw);
        world.Step(Dt);
        Press(world, Key.Escape);
        Assert.False(parts.Pause.IsOpen);
        // The clock keeps running under the death panel, so a scale of 0 here would mean that Esc
        // had paused the game after all.
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    static void Pad(World world, GamepadButton button) => new PlayerHands(world, Dt).Pad(button);

    [Theory]
    [InlineData("pad")]
    [InlineData("keys")]
    public void Settings_open_over_the_pause_menu_own_its_back_press_and_give_the_focus_back(string device)
    {
        var (world, parts, built) = Start();
        using var _ = world;
        var ui = world.GetSystem<UiSystem>();
        // Kept so that the pad case can show that Start really fired Pause while the settings were
        // open; otherwise an ignored button would pass the same checks.
        var pauseAction = world.GetSystem<InputSystem>().GetAction(Game.Player.PlayerActions.Pause)!;
        bool pad = device == "pad";
        void Back() { if (pad) Pad(world, GamepadButton.East); else Press(world, Key.Escape); }
        if (pad) Pad(world, GamepadButton.Start); else Press(world, Key.Escape);
        Assert.True(parts.Pause.IsOpen);
        // The focus begins on Resume, and three steps down reach Settings.
        for (int i = 0; i < 3; i++) { if (pad) Pad(world, GamepadButton.DpadDown); else Press(world, Key.Down); }
        Assert.Same(parts.PausePanel.Settings, ui.Selected);
        if (pad) Pad(world, GamepadButton.South); else Press(world, Key.Enter);
        Assert.True(parts.Settings.Menu.IsOpen);
        Assert.Same(parts.Settings.MasterVolume, ui.Selected);

        // Only the pad has a separate Pause button to try here: on the keyboard Esc is both Pause
        // and Back, and the Back below covers it.
        if (pad)
        {
            // Start over the settings still fires Pause, but neither closes the pause menu nor leaves the panel.
            var d = world.GetSystem<InputSystem>().Devices;
            // The button is set on the device directly because WasPressedThisFrame holds only for
            // the frame of the press, so it must be read between the press and the release.
            d.SetGamepadButton(GamepadButton.Start, true);
            world.Step(Dt);
            Assert.True(pauseAction.WasPressedThisFrame);
            d.SetGamepadButton(GamepadButton.Start, false);
            world.Step(Dt);
            Assert.True(parts.Pause.IsOpen);
            Assert.True(parts.Settings.Menu.IsOpen);
        }
        Assert.Equal(0f, world.Clock.TimeScale);

        // Back (Esc or East, which the pause menu also answers) closes the settings only, and the focus is on the pause menu's Settings again.
        Back();
        Assert.False(parts.Settings.Menu.IsOpen);
        Assert.True(parts.Pause.IsOpen);
        Assert.Same(parts.PausePanel.Settings, ui.Selected);
        Assert.Equal(0f, world.Clock.TimeScale);

        // A second Back resumes.
        Back();
        Assert.False(parts.Pause.IsOpen);
        Assert.Equal(1f, world.Clock.TimeScale);
    }
}
