/*
 * Gives a test its own world and save folder, and builds the sample record that the save tests
 * share. Slot paths are asked of SaveSystem, which answers for the current world, so they point
 * into this folder only while its world is current.
 */
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Game.Tests.Flow.Save;

/// <summary>A world with its own data folder on disk, removed afterwards, and the slot files' paths.</summary>
sealed class SaveSlotFolder : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run side by side out of each other's files.
    /// </summary>
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "emberhall-slots-" + Guid.NewGuid().ToString("N"));
    public readonly World World;

    public SaveSlotFolder() => World = new World(new WorldOptions { DataDir = DataDir });

    public string Slot(int i) => SaveSystem.GetSlotPath(i);
    public string Backup(int i) => Slot(i) + ".bak";
    public string Corrupt(int i) => Slot(i) + ".corrupt";

    /// <summary>Every file beside the slot files, by name.</summary>
    public string[] Files() => Directory.Exists(SaveSystem.SaveFolder)
        ? Directory.GetFiles(SaveSystem.SaveFolder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray()
        : [];

    /// <summary>
    /// Both the level and a part of the message must match in the same entry.
    /// </summary>
    public bool Logged(string text, LogLevel level) => World.Memory.Entries.Any(e => e.Level == level && e.Message.Contains(text));

    public void Dispose()
    {
        // The world goes first, so that nothing it does while closing meets a folder already
        // deleted. The folder may be missing when nothing was ever saved.
        World.Dispose();
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true);
    }

    /// <summary>A record with something in every member, a name outside ASCII among them.</summary>
    public static SaveData Sample(int energy = 120, string name = "Łucja Żółw 勇者") => new()
    {
        playerName = name,
        currentStageIndex = 2,
        health = 130, strength = 16, endurance = 14, attack = 19,
        currentLevel = 4, energyNeedToLevelUp = 125, currentEnergy = energy,
        weaponSlots = [new WeaponSlotSaveData { name = "Sword", level = 3, hit1 = 12, hit2 = 18 }],
        savedWeaponSlots = [new UISlotData { name = "Sword", iconName = "Sword" }, new UISlotData()],
        savedSkillSlots = [new UISlotData { name = "InfinteSlash", iconName = "SpinSkill", skillCooldown = true }],
        weaponUpgradeSlots = [new WeaponUpgradeSlotData { name = "Sword", currentLevel = 3, maxLevel = 10, iconName = "Sword" }],
    };
}
