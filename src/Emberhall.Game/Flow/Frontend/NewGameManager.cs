using System.Globalization;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>
/// New Game: the player types a name, confirms it, and picks one of the slots; a slot that holds a game (or a
/// damaged file) asks before it is overwritten. The chosen slot gets a starting record and becomes "CurrentSlot",
/// and the game scene, loaded in the background since the menu opened, takes over.
/// The name is trimmed once and cut to the save format's length, and that one form is checked, saved and shown.
/// The old slot is never deleted first: the new record replaces it in one step, so a failed write loses nothing.
/// </summary>
public sealed class NewGameManager : Behaviour
{
    // UI References
    public InputField? nameInputField;
    public GameObject? slotSelectionPanel;
    public string gameSceneName = "GameScene";
    // Slot System
    public ObjectTemplate? slotButtonPrefab;
    public Transform? slotContainer;
    public int maxSlots = 3;
    public string? playerName;
    public SceneLoadOperation? preloadOperation;
    // Overwrite confirmation
    public GameObject? overwritePanel;
    public Text? overwriteText;
    public Button? overwriteConfirmButton;
    /// <summary>Shown once a slot is chosen, while the game scene finishes loading.</summary>
    public GameObject? loadingPanel;

    int pendingOverwrite = -1;

    /// <summary>The slot buttons of the last listing, in slot order.</summary>
    public List<Button> SlotButtons { get; } = new();

    protected override void Start()
    {
        preloadOperation = Scenes.LoadAsync(gameSceneName);
        if (preloadOperation != null) preloadOperation.AllowSceneActivation = false;
        overwriteConfirmButton?.OnClick.AddListener(ConfirmOverwrite);
    }

    public void OnNameConfirmed()
    {
        playerName = SaveFileFormat.NormalizePlayerName(nameInputField?.Text);
        if (playerName.Length == 0)
        {
            Log.Warning("Player name is empty.");
            return;
        }
        slotSelectionPanel?.SetActive(true);
        PopulateSlotButtons();
    }

    void PopulateSlotButtons()
    {
        SlotButtons.Clear();
        if (slotContainer == null || slotButtonPrefab == null) return;
        SlotList.Clear(slotContainer);
        for (int i = 0; i < maxSlots; i++)
        {
            var slot = SaveSystem.ReadSlot(i);
            var button = SlotList.Add(slotButtonPrefab, slotContainer, slot, SlotList.EnDash);
            if (button == null) continue;
            int index = i;
            bool occupied = !slot.IsEmpty;
            button.OnClick.AddListener(() => ChooseSlot(index, occupied));
            SlotButtons.Add(button);
        }
        if (SlotButtons.Count > 0) World.Current.GetSystem<UiSystem>().Select(SlotButtons[0]);
    }

    /// <summary>An empty slot starts at once; an occupied one asks first.</summary>
    void ChooseSlot(int slotIndex, bool occupied)
    {
        if (!occupied || overwritePanel == null)
        {
            StartNewGame(slotIndex);
            return;
        }
        pendingOverwrite = slotIndex;
        if (overwriteText != null)
            overwriteText.Value = string.Format(CultureInfo.InvariantCulture, "Slot {0} holds a game. Overwrite it?", slotIndex + 1);
        overwritePanel.SetActive(true);
        if (overwriteConfirmButton.Exists()) World.Current.GetSystem<UiSystem>().Select(overwriteConfirmButton);
    }

    void ConfirmOverwrite()
    {
        int slot = pendingOverwrite;
        CancelOverwrite();
        if (slot >= 0) StartNewGame(slot);
    }

    /// <summary>Closes the question; the slot is left as it was.</summary>
    public void CancelOverwrite()
    {
        pendingOverwrite = -1;
        overwritePanel?.SetActive(false);
        if (SlotButtons.Count > 0 && SlotButtons[0].Exists()) World.Current.GetSystem<UiSystem>().Select(SlotButtons[0]);
    }

    public void StartNewGame(int slotIndex)
    {
        string name = SaveFileFormat.NormalizePlayerName(nameInputField?.Text);
        if (name.Length == 0)
        {
            Log.Error("❌ Player name is empty!");
            return;
        }
        playerName = name;
        var record = new SaveData { playerName = name, currentStageIndex = 0 };
        if (!SaveSystem.TrySaveToSlot(slotIndex, record))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "❌ Slot {0} could not be written; the game does not start.", slotIndex + 1));
            return;
        }
        Store.SetInt(SaveSystem.CurrentSlotKey, slotIndex);
        Store.Flush();
        OnPlayButton();
    }

    /// <summary>Lets the preloaded game scene take over (or loads it, if the preload never began).</summary>
    public void OnPlayButton()
    {
        Application.Vibrate();
        loadingPanel?.SetActive(true);
        if (preloadOperation != null) preloadOperation.AllowSceneActivation = true;
        else Scenes.Load(gameSceneName);
    }
}
