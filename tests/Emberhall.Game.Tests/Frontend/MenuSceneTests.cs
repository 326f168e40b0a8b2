/*
 * Plays the main menu through simulated input and checks what reaches the save slots, the store's
 * current slot and the active scene. The nested Menu owns a World, loads the menu scene in it and
 * keeps the parts that the scene's factory returns, so tests can reach panels and buttons
 * directly. Saves that a test needs beforehand are written by its callback, which runs before the
 * scene loads. Slots count from 0 in SaveSystem and from 1 in the labels, so LoadFromSlot(1) reads
 * what the player sees as Slot 2.
 */
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Tests.Content;

namespace Emberhall.Game.Tests.Frontend;

/// <summary>The menu scene driven as a player drives it: keys, a pad, the mouse.</summary>
public class MenuSceneTests
{
    const float Dt = 1f / 60f;

    sealed class Menu : IDisposable
    {
        public readonly World World = new(new WorldOptions { Seed = 3 });
        /// <summary>
        /// Null until the scene's factory runs inside Load; reading Parts earlier throws.
        /// </summary>
        MenuSceneParts? parts;
        public MenuSceneParts Parts => parts ?? throw new InvalidOperationException("The menu is not built.");
        public UiSystem Ui => World.GetSystem<UiSystem>();

        /// <summary>
        /// The order matters: GameContent.Register comes first, so the factory registered after it
        /// under the menu's name is the one that loads and fills parts. The callback then prepares
        /// the world, and three frames let the loaded menu settle before the first input.
        /// </summary>
        public Menu(Action<World>? before = null)
        {
            GameContent.Register(World);
            World.Scenes.Register(MenuScene.Name, _ => parts = MenuScene.Create());
            before?.Invoke(World);
            Assert.True(World.Scenes.Load(MenuScene.Name));
            World.StepFrames(3, Dt);
        }

        public void Press(Key key) => Hands.Press(key);
        public void Pad(GamepadButton button) => Hands.Pad(button);
        public void Type(string text) => Hands.Type(text);
        public void Click(Component control) => Hands.Click(control);
        PlayerHands Hands => new(World, Dt);

        /// <summary>
        /// Gives the text found under the selected control, or the control's own name when it has
        /// no text, and null when nothing is selected.
        /// </summary>
        public string? Focused => Ui.Selected?.GameObject.GetComponentInChildren<Text>()?.Value ?? Ui.Selected?.Name;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void New_game_by_keyboard_trims_the_name_writes_the_chosen_slot_and_lets_the_game_in()
    {
        using var m = new Menu();
        Assert.Equal("New Game", m.Focused);
        m.Press(Key.Enter);
        Assert.True(m.Parts.NamePanel.ActiveSelf);
        m.Type("  Ser Aldric  ");
        m.Press(Key.Enter); // ends the typing and confirms
        Assert.True(m.Parts.SlotPanel.ActiveSelf);
        Assert.False(m.Parts.NamePanel.ActiveSelf);
        var labels = m.Parts.NewGame.SlotButtons.Select(b => b.GetComponentInChildren<Text>()!.Value).ToList();
        Assert.Equal(["Slot 1 – Empty", "Slot 2 – Empty", "Slot 3 – Empty"], labels);
        Assert.Equal("Slot 1 – Empty", m.Focused);
        m.Press(Key.Down);
        m.Press(Key.Enter);
        // Fifteen frames at 1/60 s give the change to the game scene a quarter of a second to
        // finish.
        m.World.StepFrames(15, Dt);

        var record = SaveSystem.LoadFromSlot(1)!;
        Assert.Equal(("Ser Aldric", 0), (record.playerName, record.currentStageIndex));
        // The fallback of -1 is no slot's index, so a missing key cannot pass for a stored slot.
        Assert.Equal(1, m.World.Store.GetInt(SaveSystem.CurrentSlotKey, -1));
        Assert.False(SaveSystem.SaveExists(0));
        Assert.Equal(GameScene.Name, m.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// An empty kept value marks the refused case. The long name has 36 characters and keeps its
    /// first 24, ending just before the space in front of "of", with its accented letters
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("   ", "")]
    [InlineData("Éowyn Ælfgifu Þórsdóttir of the Mark", "Éowyn Ælfgifu Þórsdóttir")]
    public void A_blank_name_is_refused_and_a_long_one_is_cut_keeping_its_letters(string typed, string kept)
    {
        using var m = new Menu();
        m.Click(m.Parts.NewGameButton);
        m.Type(typed);
        m.Click(m.Parts.NameConfirm);
        if (kept.Length == 0)
        {
            Assert.True(m.World.Memory.Contains("Player name is empty.", LogLevel.Warning));
            Assert.False(m.Parts.SlotPanel.ActiveSelf);
            return;
        }
        Assert.True(m.Parts.SlotPanel.ActiveSelf, "no slot list");
        m.Click(m.Parts.NewGame.SlotButtons[2]);
        Assert.Equal(kept, SaveSystem.LoadFromSlot(2)!.playerName);
    }

    [Fact]
    public void An_occupied_slot_asks_first_back_keeps_it_and_overwrite_replaces_it()
    {
        using var m = new Menu(w => SaveSystem.SaveToSlot(0, new SaveData { playerName = "Old", currentStageIndex = 3 }));
        m.Press(Key.Enter);
        m.Type("Brand");
        m.Press(Key.Enter);
        // The label goes on after the line break, so only its first line is compared.
        Assert.StartsWith("Slot 1 – Old (Stage 3)\n", m.Focused);
        m.Press(Key.Enter);
        Assert.True(m.Parts.OverwritePanel.ActiveSelf);
        Assert.Equal("Overwrite", m.Focused);
        m.Press(Key.Escape); // the question answers first: no
        Assert.False(m.Parts.OverwritePanel.ActiveSelf);
        Assert.True(m.Parts.SlotPanel.ActiveSelf);
        Assert.Equal("Old", SaveSystem.LoadFromSlot(0)!.playerName);

        // Escape left the slot list open with the focus on the same slot, so this Enter asks the
        // question again and the next one answers it.
        m.Press(Key.Enter);
        m.Press(Key.Enter); // Overwrite
        var record = SaveSystem.LoadFromSlot(0)!;
        Assert.Equal(("Brand", 0), (record.playerName, record.currentStageIndex));
    }

    [Fact]
    public void A_new_game_whose_slot_cannot_be_written_keeps_the_old_game_and_stays_in_the_menu()
    {
        using var m = new Menu(w =>
        {
            SaveSystem.SaveToSlot(0, new SaveData { playerName = "Old", currentStageIndex = 3 });
            // A folder stands at the path of the temporary file, so that file cannot be opened for
            // writing and the save fails before the old slot file is replaced.
            Directory.CreateDirectory(SaveSystem.GetSlotPath(0) + SaveSystem.TempSuffix); // the write cannot go through
        });
        m.Press(Key.Enter);
        m.Type("Brand");
        m.Press(Key.Enter);
        // Chooses the occupied Slot 1, which brings up the overwrite question that the next Enter
        // confirms.
        m.Press(Key.Enter);
        m.Press(Key.Enter); // Overwrite
        m.World.StepFrames(15, Dt);
        Assert.True(m.World.Memory.Contains("❌ Slot 1 could not be written; the game does not start.", LogLevel.Error));
        Assert.Equal(("Old", 3), (SaveSystem.LoadFromSlot(0)!.playerName, SaveSystem.LoadFromSlot(0)!.currentStageIndex));
        // The current slot must stay unset after a failed write, or the store would point at a
        // game that was never started.
        Assert.False(m.World.Store.HasKey(SaveSystem.CurrentSlotKey));
        Assert.Equal(MenuScene.Name, m.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Continue_by_pad_lists_filled_damaged_and_empty_slots_and_starts_the_filled_one()
    {
        using var m = new Menu(w =>
        {
            SaveSystem.SaveToSlot(0, new SaveData { playerName = "Aldric", currentStageIndex = 1 });
            Directory.CreateDirectory(SaveSystem.SaveFolder);
            // The JSON stops inside a string, so it cannot be parsed: the slot has a file but no
            // readable record, which must show as damaged and not as empty.
            File.WriteAllText(SaveSystem.GetSlotPath(1), "{ \"playerName\": \"cut sh");
        });
        m.Pad(GamepadButton.DpadDown);
        Assert.Equal("Continue", m.Focused);
        m.Pad(GamepadButton.South);
        m.Pad(GamepadButton.East);
        Assert.False(m.Parts.ContinuePanel.ActiveSelf);
        Assert.Equal("Continue", m.Focused);
        m.Pad(GamepadButton.South);
        m.World.Step(Dt);

        var buttons = m.Parts.Continue.SlotButtons;
        // The list has been opened twice by now, so three children also show that the second
        // opening did not add its buttons to those of the first.
        Assert.Equal(3, m.Parts.Continue.slotsParent!.ChildCount);
        var labels = buttons.Select(b => b.GetComponentInChildren<Text>()!.Value).ToList();
        Assert.StartsWith("Slot 1 - Aldric (Stage 1)\n", labels[0]);
        Assert.Equal(["Slot 2 - Damaged (the file is kept)", "Slot 3 - Empty"], labels.Skip(1));
        // Only the filled slot can be pressed; the damaged and the empty one are listed but
        // disabled.
        Assert.Equal([true, false, false], buttons.Select(b => b.Interactable));
        Assert.StartsWith("Slot 1 - Aldric", m.Focused);
        m.Pad(GamepadButton.South);
        m.World.StepFrames(15, Dt);
        Assert.Equal(0, m.World.Store.GetInt(SaveSystem.CurrentSlotKey, -1));
        Assert.Equal(GameScene.Name, m.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Settings_opens_the_settings_panel_that_goes_back_to_its_button_and_quit_ends_the_game()
    {
        using var m = new Menu();
        m.Click(m.Parts.SettingsButton);
        Assert.True(m.Parts.Settings.Menu.IsOpen);
        Assert.Same(m.Parts.Settings.MasterVolume, m.World.GetSystem<UiSystem>().Selected);
        m.Press(Key.Down); // the focus keeps to the panel's own controls
        Assert.Same(m.Parts.Settings.MusicVolume, m.World.GetSystem<UiSystem>().Selected);
        m.Press(Key.Escape);
        Assert.False(m.Parts.Settings.Menu.IsOpen);
        Assert.Equal("Settings", m.Focused);
        Assert.Equal(0, m.Parts.Navigator.Depth); // Esc closed the settings only
        // With the focus back on Settings, one step down reaches the quit button. Quitting is seen
        // as a flag on the world's platform, so the test process itself goes on.
        m.Press(Key.Down);
        m.Press(Key.Enter);
        Assert.True(m.World.Platform.QuitRequested);
    }
}
