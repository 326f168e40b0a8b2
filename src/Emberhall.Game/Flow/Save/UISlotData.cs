namespace Emberhall.Game.Flow.Save;

/// <summary>One inventory slot as the interface shows it: "" for an empty slot's name and for no picture.</summary>
public sealed class UISlotData
{
    public string name = "";
    public string iconName = "";
    public bool skillCooldown;
}
