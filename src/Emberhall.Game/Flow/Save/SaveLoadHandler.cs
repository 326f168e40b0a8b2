using System.Collections;
using System.Globalization;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Save;

/// <summary>
/// The one component that knows which parts of the prince make up his saved progress: the stats, the weapon-upgrade
/// rows, the weapons' damage ranges and the weapon and skill slots. <see cref="SaveGame"/> gathers them into a record
/// and writes the active slot; <see cref="LoadProgress"/> puts a record back. Everything is reached through the
/// registry; nothing is kept here between calls.
/// </summary>
public sealed class SaveLoadHandler : Behaviour
{
    /// <summary>The name a checkpoint save writes when the slot has none and no profile name is stored.</summary>
    public const string DefaultPlayerName = "Player";
    public const string PlayerNameKey = "PlayerName";
    public const float LoadDelaySeconds = 0.1f;

    /// <summary>Saves the prince's progress into the active slot, when <paramref name="level"/> is a checkpoint.</summary>
    public void SaveGame(Level level)
    {
        if (level is null || !level.canSaveHere) return;
        var registry = ScriptReference.instance;
        var stats = registry?._playerstatsmanager;
        var inventory = registry?._inventory;
        var upgrades = registry?._WeaopnUpgradeManger;
        if (stats is null || inventory is null || upgrades is null)
        {
            Log.Warning("⚠️ Missing components during save.");
            return;
        }
        // With no slot chosen there is nothing to save into; writing slot 0 would overwrite someone's game.
        if (!SaveSystem.TryGetCurrentSlot(out int slotIndex))
        {
            Log.Info("🟡 Skipping save — no save slot is active.");
            return;
        }

        var data = new SaveData
        {
            playerName = PlayerNameFor(slotIndex),
            currentStageIndex = level._stageIndex,
            lastPlayedTime = SaveFileFormat.FormatTime(DateTime.Now),
            health = stats._Health,
            strength = stats._Strength,
            endurance = stats._Endurance,
            attack = stats._Attack,
            currentLevel = stats._currentLevel,
            energyNeedToLevelUp = stats._EnergyNeedeForlevelUp,
            currentEnergy = stats._currentEnergyHeald,
        };
        foreach (var row in upgrades._weponupgradSlots)
        {
            if (row is null || string.IsNullOrEmpty(row._Name)) continue;
            data.weaponUpgradeSlots.Add(new WeaponUpgradeSlotData
            {
                name = row._Name, currentLevel = row._CurrentLevel, maxLevel = row._MaxLevel, iconName = IconNames.Of(row._Icon?.Sprite),
            });
            if (GetSwordByName(row._Name) is { } hitbox)
                data.weaponSlots.Add(new WeaponSlotSaveData { name = row._Name, level = row._CurrentLevel, hit1 = hitbox._hit1, hit2 = hitbox.hit2 });
        }
        CaptureSlots(inventory._slots, data.savedWeaponSlots);
        CaptureSlots(inventory._skillslots, data.savedSkillSlots);

        if (!SaveSystem.TrySaveToSlot(slotIndex, data)) return;
        Log.Info("✅ Game saved: " + SaveFileFormat.ToText(data));
    }

    /// <summary>Puts a saved record back into the stats, the upgrade rows, the weapons and the slots.</summary>
    public void LoadProgress(SaveData? data)
    {
        var registry = ScriptReference.instance;
        var upgrades = registry?._WeaopnUpgradeManger;
        var stats = registry?._playerstatsmanager;
        var inventory = registry?._inventory;
        if (data is null || upgrades is null || stats is null || inventory is null)
        {
            Log.Warning("❌ Cannot load: SaveData or required components are missing.");
            return;
        }
        // A record made in code may still have holes; one read from a file is already whole.
        SaveFileFormat.Repair(data);

        stats._Health = data.health;
        stats._Strength = data.strength;
        stats._Endurance = data.endurance;
        stats._Attack = data.attack;
        stats._currentLevel = data.currentLevel;
        stats._EnergyNeedeForlevelUp = data.energyNeedToLevelUp;
        stats._currentEnergyHeald = data.currentEnergy;
        // A restored prince comes back whole, with the health pool his levels bought: the stat alone left a
        // level-3 prince at the first level's 100 with a panel saying 120.
        if (data.health > 0) stats._playerHealth?.RefreshHealthFromStats(data.health);
        stats.UpdateUI();

        var rows = upgrades._weponupgradSlots;
        int rowCount = Math.Min(data.weaponUpgradeSlots.Count, rows.Length);
        for (int i = 0; i < rowCount; i++)
        {
            var saved = data.weaponUpgradeSlots[i];
            if (rows[i] is not { } row) continue;
            row._Name = saved.name;
            row._CurrentLevel = saved.currentLevel;
            row._MaxLevel = saved.maxLevel;
            RestoreIcon(row._Icon, saved.iconName, emptyPicture: null);
            if (row._LevelText != null) row._LevelText.Value = NumberText.Of(saved.currentLevel);
            if (row._NameText != null) row._NameText.Value = saved.name;
            row.UpdateSlotUI();
        }

        foreach (var weapon in data.weaponSlots)
        {
            foreach (var row in rows)
            {
                if (row is null || row._Name != weapon.name) continue;
                row._CurrentLevel = weapon.level;
                if (row._LevelText != null) row._LevelText.Value = NumberText.Of(weapon.level);
            }
            if (GetSwordByName(weapon.name) is { } hitbox)
            {
                hitbox._hit1 = weapon.hit1;
                hitbox.hit2 = weapon.hit2;
            }
        }

        int weaponCount = Math.Min(data.savedWeaponSlots.Count, inventory._slots.Length);
        for (int i = 0; i < weaponCount; i++) RestoreSlot(inventory._slots[i], data.savedWeaponSlots[i], inventory._Defaulticon);

        var skillSlots = inventory._skillslots;
        if (skillSlots is null || skillSlots.Length == 0)
        {
            Log.Warning("⚠️ Skill slots are not initialized yet.");
            return;
        }
        int skillCount = Math.Min(data.savedSkillSlots.Count, skillSlots.Length);
        for (int i = 0; i < skillCount; i++)
        {
            var saved = data.savedSkillSlots[i];
            RestoreSlot(skillSlots[i], saved, inventory._Defaulticon);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Skill Loaded] Slot {0} — name: {1}, icon: {2}", i, saved.name, saved.iconName));
        }
        Log.Info("✅ Save data loaded successfully.");
    }

    /// <summary>Loads <paramref name="data"/> a tenth of a second from now.</summary>
    public void LoadWithDelay(SaveData? data) => StartRoutine(LoadAfterDelay(data));

    IEnumerator LoadAfterDelay(SaveData? data)
    {
        yield return Wait.Seconds(LoadDelaySeconds);
        LoadProgress(data);
    }

    /// <summary>The damage range of the inventory's weapon named <paramref name="weaponName"/> (exact match), or null.</summary>
    sword? GetSwordByName(string weaponName)
    {
        var inventory = ScriptReference.instance?._inventory;
        if (inventory is null) return null;
        foreach (var item in inventory._Items)
            if (item.Exists() && item!._itemName == weaponName) return item.GameObject.GetComponent<sword>();
        return null;
    }

    /// <summary>The slot's own name when it has one (the name typed at New Game), else the profile's, else "Player".</summary>
    static string PlayerNameFor(int slotIndex)
    {
        string name = SaveSystem.ReadSlot(slotIndex).Data?.playerName ?? "";
        if (name.Length == 0) name = SaveFileFormat.NormalizePlayerName(Store.GetString(PlayerNameKey, ""));
        return name.Length > 0 ? name : DefaultPlayerName;
    }

    static void CaptureSlots(slot?[] slots, List<UISlotData> into)
    {
        foreach (var s in slots)
            into.Add(s is null
                ? new UISlotData()
                : new UISlotData { name = s._Name ?? "", iconName = IconNames.Of(s._ItemImage?.Sprite), skillCooldown = s._skillcolldown });
    }

    static void RestoreSlot(slot? target, UISlotData saved, Sprite? emptyPicture)
    {
        if (target is null) return;
        target._Name = saved.name;
        target._skillcolldown = saved.skillCooldown;
        RestoreIcon(target._ItemImage, saved.iconName, emptyPicture);
        target.UpdateSlotUI();
    }

    /// <summary>
    /// Shows the saved icon when it exists; a missing one keeps the current picture. A name that is not a plain icon
    /// name (it came from a file) is refused with a warning and the empty picture is shown.
    /// </summary>
    static void RestoreIcon(Image? image, string iconName, Sprite? emptyPicture)
    {
        if (iconName.Length == 0) return;
        if (!IconNames.IsPlainName(iconName))
        {
            Log.Warning($"⚠️ Refused the icon name \"{iconName}\" from the save file; the slot shows no icon.");
            if (image != null) image.Sprite = emptyPicture;
            return;
        }
        if (IconNames.Find(iconName) is { } sprite && image != null) image.Sprite = sprite;
    }
}
