using Emberhall.Engine;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>
/// Continue: the slots with their names, stages and times, rebuilt from the files each time the panel opens. A
/// filled slot becomes "CurrentSlot" and lets the preloaded game scene in; an empty or damaged slot says so and
/// cannot be chosen.
/// </summary>
public sealed class ContinueMenuManager : Behaviour
{
    public ObjectTemplate? slotButtonPrefab;
    public Transform? slotsParent;
    public int maxSlots = 3;
    public GameObject? panel;
    public NewGameManager? newGameManager;

    /// <summary>The slot buttons of the last listing, in slot order.</summary>
    public List<Button> SlotButtons { get; } = new();

    public void OpenContinueMenu()
    {
        panel?.SetActive(true);
        PopulateSlots();
    }

    void PopulateSlots()
    {
        SlotButtons.Clear();
        if (slotsParent == null || slotButtonPrefab == null) return;
        SlotList.Clear(slotsParent);
        var saves = SaveSystem.ReadAllSlots(maxSlots);
        Button? first = null;
        for (int i = 0; i < saves.Count; i++)
        {
            var slot = saves[i];
            var button = SlotList.Add(slotButtonPrefab, slotsParent, slot, SlotList.Hyphen);
            if (button == null) continue;
            SlotButtons.Add(button);
            if (!slot.IsFilled)
            {
                button.Interactable = false;
                continue;
            }
            int index = i;
            button.OnClick.AddListener(() =>
            {
                Store.SetInt(SaveSystem.CurrentSlotKey, index);
                Store.Flush();
                newGameManager?.OnPlayButton();
            });
            first ??= button;
        }
        World.Current.GetSystem<UiSystem>().Select(first);
    }
}
