namespace Emberhall.Game.Flow.Save;

/// <summary>A weapon's upgrade level and the damage range of its hitbox, as saved.</summary>
public sealed class WeaponSlotSaveData
{
    public string name = "";
    public int level;
    public int hit1;
    public int hit2;
    /// <summary>Written as 0 and never read; kept so that files stay member for member what older builds wrote.</summary>
    public int energyNeededForLevelUp;
}
