using System.Globalization;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>
/// The slot lists' buttons, rebuilt from the files each time a list opens, and what each says. Slots count from 1 on screen, from 0 in files and "CurrentSlot". The Continue list
/// writes a plain hyphen where the other two lists write an en dash. A damaged slot says so: it is not empty, and
/// its file is kept.
/// </summary>
public static class SlotList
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

    /// <summary>Removes the buttons of the last listing (at the end of the frame).</summary>
    public static void Clear(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) GameObject.Destroy(parent.GetChild(i).GameObject);
    }

    /// <summary>A copy of the button template under the list, its first text label set to the slot's label.</summary>
    public static Button? Add(ObjectTemplate template, Transform parent, SaveSlotInfo slot, string dash)
    {
        var copy = Templates.Instantiate(template, parent);
        var label = copy.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Value = For(slot, dash);
        return copy.GetComponent<Button>();
    }
}
