using System.Globalization;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player;

namespace Emberhall.Content.Scenes;

/// <summary>
/// Saves the prince at a checkpoint every frame through the game's own save path, into slot n % 3 for save n, with
/// values that tell the saves apart (energy n, and level, health, upgrade level and damage derived from n). After each
/// save it logs "Soak save {n} in slot {s} done.", so whoever kills the process knows which save completed last. It
/// carries on from the highest save it finds in the slots.
/// </summary>
public sealed class SaveSoak : Behaviour
{
    public const string DoneFormat = "Soak save {0} in slot {1} done.";

    public SaveLoadHandler? handler;
    public PlayerStatsManager? stats;
    public weponupgradSlots? row;
    public sword? blade;
    public Level checkpoint = new() { name = "Soak checkpoint", _stageIndex = 1, canSaveHere = true };

    int next;

    protected override void Start()
    {
        foreach (var slot in SaveSystem.ReadAllSlots(SaveSystem.SlotCount))
            if (slot.Data is { } data) next = Math.Max(next, data.currentEnergy + 1);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Soak starts at save {0}.", next));
    }

    protected override void Update()
    {
        if (handler is null || stats is null || row is null || blade is null) return;
        int n = next++;
        int slot = n % SaveSystem.SlotCount;
        Store.SetInt(SaveSystem.CurrentSlotKey, slot);
        stats._currentEnergyHeald = n;
        stats._currentLevel = 1 + n % 40;
        stats._Health = 100 + n % 1000;
        row._CurrentLevel = n % 10;
        blade._hit1 = n % 97;
        blade.hit2 = n % 97 + 6;
        checkpoint._stageIndex = 1 + n % 5;
        handler.SaveGame(checkpoint);
        Log.Info(string.Format(CultureInfo.InvariantCulture, DoneFormat, n, slot));
    }

    /// <summary>What save <paramref name="n"/> writes, for checking a slot against it.</summary>
    public static bool Matches(SaveData data, int n) =>
        data.currentEnergy == n && data.currentLevel == 1 + n % 40 && data.health == 100 + n % 1000 &&
        data.currentStageIndex == 1 + n % 5 &&
        data.weaponUpgradeSlots.Count > 0 && data.weaponUpgradeSlots[0].currentLevel == n % 10 &&
        data.weaponSlots.Count > 0 && data.weaponSlots[0].hit1 == n % 97 && data.weaponSlots[0].hit2 == n % 97 + 6;
}
