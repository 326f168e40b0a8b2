using System.Globalization;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>
/// What a slot button says. Slots count from 1 on screen, from 0 in files and "CurrentSlot". The Continue list
/// writes a plain hyphen where the other two lists write an en dash. A damaged slot says so: it is not empty, and
/// its file is kept.
/// </summary>
public static class SlotLabels
{
    public const string EnDash = "–", Hyphen = "-";

    public static string For(SaveSlotInfo slot, string dash)
    {
        int shown = slot.SlotIndex + 1;
        return slot.State switch
        {
            SaveSlotState.Filled when slot.Data is { } d => string.Format(CultureInfo.InvariantCulture,
                "Slot {0} {4} {1} (Stage {2})\n{3}", shown, d.playerName, d.currentStageIndex, d.lastPlayedTime, dash),
            SaveSlotState.Damaged => string.Format(CultureInfo.InvariantCulture, "Slot {0} {1} Damaged (the file is kept)", shown, dash),
            _ => string.Format(CultureInfo.InvariantCulture, "Slot {0} {1} Empty", shown, dash),
        };
    }

    /// <summary>Sets the first text label on the copy or beneath it.</summary>
    public static void Label(Engine.GameObject copy, string text)
    {
        var label = copy.GetComponentInChildren<Engine.Text>(includeInactive: true);
        if (label != null) label.Value = text;
    }
}
