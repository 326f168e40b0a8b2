namespace Emberhall.Game.Flow.Save;

/// <summary>One row of the weapon-upgrade panel, as saved.</summary>
public sealed class WeaponUpgradeSlotData
{
    public string name = "";
    public int currentLevel;
    public int maxLevel;
    public string iconName = "";
}
