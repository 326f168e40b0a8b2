/*
 * Runs the slot screen in continue and new-game mode over three prepared slots: 0 empty, 1 filled,
 * 2 damaged. Each case builds the list, submits one button and checks the log, the written record,
 * the loaded scene and the stored slot.
 */
using Emberhall.Content;
using Emberhall.Engine;
using Emberhall.Game.Flow.Frontend;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Game.Tests.Frontend;

/// <summary>The self-contained slot screen, in its two modes, over an empty, a filled and a damaged slot.</summary>
public class SaveSlotScreenTests
{
    /// <summary>
    /// The least a slot button needs here: a Button, and a child with the Text that the screen
    /// fills and the test reads back.
    /// </summary>
    static readonly ObjectTemplate SlotButton = new("Slot", go =>
    {
        go.AddComponent<RectTransform>();
        go.AddComponent<Button>();
        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, false);
        label.AddComponent<Text>();
    });

    [Theory]
    // mode, slot pressed -> log line, slot written, scene loaded
    [InlineData(true, 0, "No save found in this slot.", false, false)]
    [InlineData(false, 0, null, true, true)]
    [InlineData(true, 1, null, false, true)]
    [InlineData(false, 2, null, false, false)] // damaged: it cannot be chosen, and its file is kept
    public void Each_slot_does_what_its_mode_says(bool continueMode, int pressed, string? line, bool written, bool loads)
    {
        using var world = new World();
        GameContent.Register(world);
        SaveSystem.SaveToSlot(1, new SaveData { playerName = "Aldric", currentStageIndex = 2 });
        Directory.CreateDirectory(SaveSystem.SaveFolder);
        File.WriteAllText(SaveSystem.GetSlotPath(2), "not a save");
        var list = new GameObject("Slots");
        var screen = new GameObject("Screen").AddComponent<SaveSlotUIManager>();
        (screen.slotButtonPrefab, screen.slotsContainer, screen.isContinueMode, screen.playerName) = (SlotButton, list.Transform, continueMode, "  Brand  ");
        // The screen's fields are set before these frames because the list is built from them
        // during the steps.
        world.StepFrames(2, 1f / 60f);

        var labels = Enumerable.Range(0, 3).Select(i => list.Transform.GetChild(i).GameObject.GetComponentInChildren<Text>()!.Value).ToList();
        Assert.Equal("Slot 1 – Empty", labels[0]);
        Assert.StartsWith("Slot 2 – Aldric (Stage 2)\n", labels[1]);
        Assert.Equal("Slot 3 – Damaged (the file is kept)", labels[2]);

        list.Transform.GetChild(pressed).GameObject.GetComponent<Button>()!.OnSubmit();
        world.StepFrames(2, 1f / 60f);
        if (line != null) Assert.True(world.Memory.Contains(line));
        // For the other slots the left side is false at once, so written must be false. For slot 0
        // the record must hold "Brand", trimmed from "  Brand  ", at stage 0; in continue mode
        // nothing is saved and the pattern does not match.
        Assert.Equal(written, pressed == 0 && SaveSystem.LoadFromSlot(0) is { playerName: "Brand", currentStageIndex: 0 });
        Assert.Equal(loads, world.Scenes.ActiveSceneName == "GameScene");
        if (loads) Assert.Equal(pressed, world.Store.GetInt(SaveSystem.CurrentSlotKey, -1));
        // Checked in all four cases, so no choice may touch the damaged file.
        Assert.Equal("not a save", File.ReadAllText(SaveSystem.GetSlotPath(2)));
    }
}
