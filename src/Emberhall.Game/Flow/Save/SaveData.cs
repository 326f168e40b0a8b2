namespace Emberhall.Game.Flow.Save;

/// <summary>
/// One save slot's record, the root object of the slot file. Members are written in this order, every one of them,
/// always: a text as "" when unset, a list as [] when empty. Texts start as "" and lists empty, so a record made in
/// code is already whole.
/// </summary>
public sealed class SaveData
{
    public string playerName = "";
    public int currentStageIndex;
    public string lastPlayedTime = "";
    public int health;
    public int strength;
    public int endurance;
    public int attack;
    public int currentLevel;
    public int energyNeedToLevelUp;
    public int currentEnergy;
    public List<WeaponSlotSaveData> weaponSlots = new();
    public List<UISlotData> savedWeaponSlots = new();
    public List<UISlotData> savedSkillSlots = new();
    public List<WeaponUpgradeSlotData> weaponUpgradeSlots = new();
}
