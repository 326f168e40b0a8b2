/*
 * Drives the settings panel through simulated devices and checks what the player would see, what
 * the game's systems take on and what the store keeps. `Fixture` builds a world with a menu button
 * and the panel, and its input helpers step the world so that each press is seen.
 * `GameSceneSettingsTests` loads the whole game scene instead, to show that stored values take
 * effect there. `SettledSoundTests` follows a volume slider frame by frame with the game's clock
 * stopped. Page order, focus order and binding strings are all relied on, so rearranging the panel
 * means changing these tests.
 */
using Emberhall.Content;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;

namespace Emberhall.Game.Tests.Content;

/// <summary>The settings panel as a menu opens it: over a stand-in menu button, driven by pad, keys and mouse.</summary>
public class SettingsPanelTests
{
    const float Dt = 1f / 60f;

    sealed class Fixture : IDisposable
    {
        public readonly World World = new(new WorldOptions { Seed = 3 });
        public readonly SettingsPanel Panel;
        public readonly Button MenuButton;
        public int ClosedCount;

        public Fixture()
        {
            GameContent.Register(World);
            var canvas = UiFactory.Canvas("Menu");
            MenuButton = UiFactory.Button(canvas, "SettingsButton", "Settings");
            UiFactory.At(MenuButton.GameObject, 80f, 150f, 400f, 84f);
            Panel = SettingsPanel.Build();
            // The button opens the panel through its own click handler, so tests that press it
            // take the player's route, while others call `Open` with a page to go straight there.
            MenuButton.OnClick.AddListener(() => Panel.Menu.Open());
            // Counted rather than flagged, so a close announced twice would show.
            Panel.Menu.Closed += () => ClosedCount++;
            World.Step(Dt);
            // A pad press acts on the selected control, so the menu button must hold the focus
            // before the first one.
            Ui.Select(MenuButton);
        }

        public InputSystem Input => World.GetSystem<InputSystem>();
        public UiSystem Ui => World.GetSystem<UiSystem>();
        public InputDevices Devices => Input.Devices;
        public BindingRowView Row(string action) => Panel.BindingRows.First(r => r.actionName == action);
        public string Message => Panel.Rebinder.message!.Value;

        /// <summary>
        /// The frame after the release matters: without it, a second press of the same key would
        /// look like one long hold.
        /// </summary>
        public void Press(Key key)
        {
            Devices.SetKey(key, true);
            World.Step(Dt);
            Devices.SetKey(key, false);
            World.Step(Dt);
        }

        public void Pad(GamepadButton button)
        {
            // Stays set after the first press, so the pad remains connected for the rest of the
            // test.
            Devices.GamepadConnected = true;
            Devices.SetGamepadButton(button, true);
            World.Step(Dt);
            Devices.SetGamepadButton(button, false);
            World.Step(Dt);
        }

        public void Click(Component control)
        {
            // Steps once before reading the control's rectangle, so that layout has run and the
            // click lands on its current place.
            World.Step(Dt);
            Devices.MousePosition = control.GetComponent<RectTransform>()!.ScreenRect.Center;
            Devices.SetMouseButton(MouseButton.Left, true);
            World.Step(Dt);
            Devices.SetMouseButton(MouseButton.Left, false);
            World.Step(Dt);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_gamepad_alone_opens_the_panel_turns_its_pages_and_closes_it_back_to_the_menu()
    {
        using var f = new Fixture();
        f.Pad(GamepadButton.South);
        Assert.True(f.Panel.Menu.IsOpen);
        Assert.Same(f.Panel.MasterVolume, f.Ui.Selected);
        Assert.False(f.Input.CursorLockRequested); // the cursor is free over the panel

        // The focus stays inside the panel: up from the first row reaches a tab, never the menu below.
        for (int i = 0; i < 4; i++) f.Pad(GamepadButton.DpadUp);
        Assert.True(f.Ui.Selected!.Transform.IsChildOf(f.Panel.Menu.panel!.Transform));

        // From the opening page, three presses pass Graphics and Camera and stop at Controls.
        f.Pad(GamepadButton.RightShoulder);
        f.Pad(GamepadButton.RightShoulder);
        f.Pad(GamepadButton.RightShoulder);
        Assert.Equal(SettingsPanel.ControlsPage, f.Panel.Menu.page);
        // Turning a page moves the focus to its first row, so the pad is never left on a hidden
        // control.
        Assert.Same(f.Row("Jump").keyButton, f.Ui.Selected);
        f.Pad(GamepadButton.DpadDown);
        f.Pad(GamepadButton.DpadDown);
        Assert.Same(f.Row("Attack").keyButton, f.Ui.Selected);
        f.Pad(GamepadButton.LeftShoulder);
        Assert.Equal(SettingsPanel.CameraPage, f.Panel.Menu.page);

        f.Pad(GamepadButton.East);
        Assert.False(f.Panel.Menu.IsOpen);
        Assert.Equal(1, f.ClosedCount);
        // Closing hands the focus back to the control that had it before, without which a pad
        // player would have nothing selected.
        Assert.Same(f.MenuButton, f.Ui.Selected);

        // Opened from play, the cursor is free over the panel and locked again after it.
        f.Input.CursorLockRequested = true;
        f.Panel.Menu.Open();
        Assert.False(f.Input.CursorLockRequested);
        f.Panel.Menu.Close();
        Assert.True(f.Input.CursorLockRequested);
    }

    [Fact]
    public void A_control_bound_elsewhere_is_swapped_only_after_the_message_and_a_second_press()
    {
        using var f = new Fixture();
        f.Panel.Menu.Open(SettingsPanel.ControlsPage);
        f.World.Step(Dt);
        f.Click(f.Row("Attack").keyButton!);
        Assert.Equal("Attack", f.Panel.Rebinder.CapturingAction);

        // E belongs to Interact, so the first press only asks.
        f.Press(Key.E);
        Assert.Equal("E is already bound to Interact. Press it again to swap them, or Esc to cancel.", f.Message);
        Assert.Equal("Mouse/Left", f.Input["Attack"].Bindings[0].ToString()); // nothing changed yet

        f.Press(Key.E);
        Assert.Equal("Attack is now on E; Interact moved to Left mouse.", f.Message);
        // A binding is stored as its slots in order, joined by semicolons. The swap touches only
        // the first slot of each action, and the pad bindings behind it stay.
        Assert.Equal("Key/E;Pad/West;Pad/RightTrigger", f.World.Store.GetString("Input.Binding.Attack"));
        Assert.Equal("Mouse/Left;Pad/North", f.World.Store.GetString("Input.Binding.Interact"));
        Assert.Equal("E", f.Row("Attack").keyText!.Value);
        Assert.Equal("Left mouse", f.Row("Interact").keyText!.Value);
        Assert.True(f.Panel.Menu.IsOpen);

        f.Click(f.Panel.ResetControls);
        Assert.Equal("Every control is back on its default.", f.Message);
        Assert.Equal("Key/E", f.Input["Interact"].Bindings[0].ToString());
        // Reset removes the stored keys instead of writing the defaults into them.
        Assert.False(f.World.Store.HasKey("Input.Binding.Attack"));
        Assert.False(f.World.Store.HasKey("Input.Binding.Interact"));
    }

    [Fact]
    public void Esc_cancels_a_capture_without_closing_and_the_bound_press_does_not_also_click()
    {
        using var f = new Fixture();
        f.Panel.Menu.Open(SettingsPanel.ControlsPage);
        f.World.Step(Dt);
        f.Click(f.Row("Jump").keyButton!);
        // While a capture waits, Escape belongs to it and does not reach the panel's own Back.
        f.Press(Key.Escape);
        Assert.Equal("Jump keeps its controls.", f.Message);
        Assert.True(f.Panel.Menu.IsOpen);
        Assert.Equal("Key/Space", f.Input["Jump"].Bindings[0].ToString());

        // A left click over the reset button while Roll waits: the click is the new control, not a press of Reset.
        f.Click(f.Row("Roll").keyButton!);
        f.Click(f.Panel.ResetControls);
        Assert.StartsWith("Left mouse is already bound to Attack.", f.Message);
        // The first Escape ends the capture that is still waiting for an answer about Attack. Only
        // the next one can close the panel.
        f.Press(Key.Escape);
        f.Press(Key.Escape); // now Back
        Assert.False(f.Panel.Menu.IsOpen);
    }

    [Fact]
    public void A_gamepad_button_is_bound_from_the_pad_column()
    {
        using var f = new Fixture();
        f.Panel.Menu.Open(SettingsPanel.ControlsPage);
        f.World.Step(Dt);
        f.Ui.Select(f.Row("Attack").padButton);
        // South presses the selected pad button and starts the capture. That same press must not
        // be taken as the new binding.
        f.Pad(GamepadButton.South);
        Assert.Equal("Attack", f.Panel.Rebinder.CapturingAction);
        f.Pad(GamepadButton.LeftStick); // a control no other action uses: bound at once
        Assert.Equal("Attack is now on Left stick press.", f.Message);
        // Only the first pad slot is replaced; the mouse button before it and the trigger after it
        // keep their places.
        Assert.Equal("Mouse/Left;Pad/LeftStickPress;Pad/RightTrigger", f.World.Store.GetString("Input.Binding.Attack"));
        Assert.Same(PadGlyphs.Of(GamepadButton.LeftStick), f.Row("Attack").padGlyph!.Sprite);
    }

    [Fact]
    public void An_unconfirmed_window_change_goes_back_when_the_player_turns_the_page_or_presses_back()
    {
        using var f = new Fixture();
        f.Panel.Menu.Open(SettingsPanel.GraphicsPage);
        f.World.Step(Dt);
        // Moving the slider applies the mode on trial and raises the question whether to keep it.
        f.Panel.Display.windowModeSlider!.Value = 1;
        Assert.True(f.Panel.Display.IsConfirming);
        // Leaving the page counts as a refusal, so the mode returns to windowed.
        f.Pad(GamepadButton.RightShoulder);
        Assert.False(f.Panel.Display.IsConfirming);
        Assert.Equal(WindowMode.Windowed, f.Panel.Display.Mode);

        f.Pad(GamepadButton.LeftShoulder);
        f.Panel.Display.windowModeSlider.Value = 2;
        f.Pad(GamepadButton.East); // Back answers the question first: the panel stays
        Assert.Equal(WindowMode.Windowed, f.Panel.Display.Mode);
        Assert.True(f.Panel.Menu.IsOpen);
        // Neither trial was confirmed, so nothing may have been stored.
        Assert.False(f.World.Store.HasKey(DisplayOptions.WindowModeKey));
    }

    [Fact]
    public void The_quality_rows_follow_the_pad_apply_at_once_and_store()
    {
        using var f = new Fixture();
        var quality = f.World.GetSystem<RenderQuality>();
        f.Pad(GamepadButton.South);
        f.Pad(GamepadButton.RightShoulder);
        Assert.Equal(SettingsPanel.GraphicsPage, f.Panel.Menu.page);
        Assert.Same(f.Panel.Quality.presetSlider, f.Ui.Selected);
        Assert.Equal("High", f.Panel.Quality.presetText!.Value);
        Assert.Equal("100 %", f.Panel.Quality.scaleText!.Value);
        // Filling the rows with current values must not pass for a change by the player, which
        // would store a preset nobody chose.
        Assert.False(f.World.Store.HasKey(RenderQuality.PresetKey)); // looking writes nothing

        f.Pad(GamepadButton.DpadLeft);
        Assert.Equal(QualityPreset.Medium, quality.Preset);
        Assert.Equal("Medium", f.World.Store.GetString(RenderQuality.PresetKey));
        Assert.Equal("Medium", f.Panel.Quality.presetText.Value);
        // The preset brings its own scale, and the scale row shows it.
        Assert.Equal(0.75f, quality.RenderScale);
        Assert.Equal("75 %", f.Panel.Quality.scaleText.Value);

        f.Pad(GamepadButton.DpadDown);
        Assert.Same(f.Panel.Quality.scaleSlider, f.Ui.Selected);
        // Each press takes 0.05 off the scale: 0.75, 0.70, 0.65. The comparisons allow for float
        // rounding by checking four decimals.
        f.Pad(GamepadButton.DpadLeft);
        f.Pad(GamepadButton.DpadLeft);
        Assert.Equal(0.65f, quality.RenderScale, 4);
        Assert.Equal(0.65f, f.World.Store.GetFloat(RenderQuality.RenderScaleKey), 4);
        Assert.Equal("65 %", f.Panel.Quality.scaleText.Value);
        // Six more steps would lead to 0.35, but the scale reaches its floor of 0.5 after three
        // and holds there.
        for (int i = 0; i < 6; i++) f.Pad(GamepadButton.DpadLeft);
        Assert.Equal(0.5f, quality.RenderScale, 4); // no lower than half
        Assert.Equal("50 %", f.Panel.Quality.scaleText.Value);

        // F3 pressed in play shows on the page; the page's switch turns it back off.
        var overlay = f.Panel.Quality.frameStatsToggle!;
        Assert.False(overlay.IsOn);
        // The value is changed behind the page's back, so the toggle has to pick it up on the next
        // step.
        quality.ShowFrameStats = true;
        f.World.Step(Dt);
        Assert.True(overlay.IsOn);
        f.Click(overlay);
        Assert.False(quality.ShowFrameStats);
        // The fallback of 1 would come back if the key were missing, so reading 0 proves that the
        // switch was stored.
        Assert.Equal(0, f.World.Store.GetInt(RenderQuality.FrameStatsKey, 1));
    }

    [Fact]
    public void Comfort_controls_apply_and_store_at_once()
    {
        using var f = new Fixture();
        f.Panel.Menu.Open(SettingsPanel.AccessibilityPage);
        f.World.Step(Dt);
        // The slider holds a step, not a scale: step 1 stands for 1.25, stored as the whole
        // percentage 125.
        f.Panel.TextSize.Value = 1;
        Assert.Equal(1.25f, f.Ui.TextScale);
        Assert.Equal(125, f.World.Store.GetInt("TextSizePercent"));
        f.Panel.ReduceFlashes.IsOn = true;
        Assert.Equal(1, f.World.Store.GetInt("ReduceFlashes"));
        f.Panel.FieldOfView.Value = 90;
        Assert.Equal(90f, f.World.Store.GetFloat("CameraFieldOfView"));
        f.Panel.MusicVolume.Value = -20;
        // Reads the level from the mixer as well as from the store, since either could be right
        // without the other.
        Assert.True(f.World.GetSystem<AudioSystem>().Mixer.GetFloat("MusicVolume", out float db));
        Assert.Equal(-20f, db);
        Assert.Equal(-20f, f.World.Store.GetFloat("MusicVolume"));
        Assert.Equal(0f, f.World.Store.GetFloat("MasterVolume")); // each level under its own key
    }
}

/// <summary>The game scene carries the settings panel, hidden, and holds the player's stored settings from its start.</summary>
public class GameSceneSettingsTests
{
    [Fact]
    public void Stored_settings_hold_in_the_game_from_the_first_frame_and_first_run_writes_no_graphics_keys()
    {
        // The block disposes this world before the second one is built, so two game scenes are
        // never alive together.
        using (var first = new World())
        {
            GameContent.Register(first);
            var built = new BuiltGameScene(first);
            Assert.True(first.Scenes.Load(Emberhall.Content.Scenes.GameScene.Name));
            first.StepFrames(3, 1f / 60f);
            Assert.False(built.Parts.Settings.Menu.IsOpen);
            // Missing keys, rather than keys holding defaults, show that loading the scene wrote
            // nothing.
            Assert.False(first.Store.HasKey("ShadowsEnabled"));
            Assert.False(first.Store.HasKey("PostFXEnabled"));
            Assert.False(first.Store.HasKey(RenderQuality.PresetKey));
            Assert.False(first.Store.HasKey(RenderQuality.RenderScaleKey));
        }
        using var world = new World();
        // Values go into the store before content is registered and the scene loads, so they are
        // there when the settings are first read.
        world.Store.SetInt("ShadowsEnabled", 0);
        world.Store.SetInt("PostFXEnabled", 0);
        world.Store.SetFloat("CameraFieldOfView", 85f);
        world.Store.SetFloat("MusicVolume", -30f);
        GameContent.Register(world);
        var game = new BuiltGameScene(world);
        Assert.True(world.Scenes.Load(Emberhall.Content.Scenes.GameScene.Name));
        world.StepFrames(3, 1f / 60f);
        Assert.Equal(LightShadows.None, game.Parts.Settings.Graphics.directionalLight!.Shadows);
        Assert.False(game.Parts.Settings.Graphics.globalVolumeObj!.ActiveSelf);
        Assert.Equal(85f, Camera.Main!.FieldOfView);
        Assert.True(world.GetSystem<AudioSystem>().Mixer.GetFloat("MusicVolume", out float db));
        Assert.Equal(-30f, db);
    }
}

/// <summary>A volume slider is heard once it comes to rest, through its own mixer group, in real time.</summary>
public class SettledSoundTests
{
    [Fact]
    public void A_level_sounds_once_when_the_slider_settles_even_with_the_game_paused()
    {
        using var world = new World();
        GameContent.Register(world);
        var panel = SettingsPanel.Build();
        panel.Menu.Open(SettingsPanel.AudioPage);
        world.Step(1f / 60f);
        // Stopped before the slider moves, so both the wait for it to settle and the sound must
        // run without game time.
        world.Clock.TimeScale = 0f;
        var source = panel.EffectsVolume.GetComponent<AudioSource>()!;
        Assert.Same(world.GetSystem<AudioSystem>().Mixer.FindGroup("Effects"), source.OutputGroup);
        panel.EffectsVolume.Value = -10f;
        // Five frames, about 0.08 s, are too short for the slider to count as settled, and the
        // next change starts the wait again.
        world.StepFrames(5, 1f / 60f);
        panel.EffectsVolume.Value = -12f; // still moving: no sound yet
        world.StepFrames(5, 1f / 60f);
        Assert.False(source.IsPlaying);
        // The click is short: watch each frame for it.
        bool heard = false;
        for (int i = 0; i < 12; i++)
        {
            world.Step(1f / 60f);
            // Collects over all frames, because the click may already be over by the last one. It
            // has to start within 17 frames, about 0.28 s, of the last change.
            heard |= source.IsPlaying;
        }
        Assert.True(heard, "the settled level was never heard");
    }
}
