using Emberhall.Engine;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>
/// A slot screen that starts the game scene by itself: in continue mode a filled slot is resumed; otherwise an
/// empty slot gets a starting record first. A damaged slot is neither: its file is kept and nothing is written.
/// </summary>
public sealed class SaveSlotUIManager : Behaviour
{
    public ObjectTemplate? slotButtonPrefab;
    public Transform? slotsContainer;
    public int maxSlots = 3;
    // Modes
    public bool isContinueMode;
    // New Game Only
    public string playerName = PlayerProfile.DefaultName;
    // Scene Settings
    public string gameSceneName = "GameScene";

    protected override void Start() => PopulateSlotButtons();

    public void PopulateSlotButtons()
    {
        if (slotsContainer == null || slotButtonPrefab == null) return;
        SlotList.Clear(slotsContainer);
        for (int i = 0; i < maxSlots; i++)
        {
            var slot = SaveSystem.ReadSlot(i);
            var button = SlotList.Add(slotButtonPrefab, slotsContainer, slot, SlotList.EnDash);
            if (button == null) continue;
            int index = i;
            if (slot.IsFilled) button.OnClick.AddListener(() => OnSlotSelected(index, slot.Data!));
            else if (slot.IsEmpty) button.OnClick.AddListener(() => OnEmptySlotSelected(index));
            else button.Interactable = false;
        }
    }

    void OnSlotSelected(int slotIndex, SaveData data)
    {
        Store.SetInt(SaveSystem.CurrentSlotKey, slotIndex);
        Store.Flush();
        Scenes.Load(gameSceneName);
    }

    void OnEmptySlotSelected(int slotIndex)
    {
        if (isContinueMode)
        {
            Log.Info("No save found in this slot.");
            return;
        }
        string name = SaveFileFormat.NormalizePlayerName(playerName);
        var record = new SaveData { playerName = name.Length > 0 ? name : PlayerProfile.DefaultName, currentStageIndex = 0 };
        if (!SaveSystem.TrySaveToSlot(slotIndex, record)) return;
        Store.SetInt(SaveSystem.CurrentSlotKey, slotIndex);
        Store.Flush();
        Scenes.Load(gameSceneName);
    }
}
