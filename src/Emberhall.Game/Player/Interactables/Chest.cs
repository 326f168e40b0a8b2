using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player.Interactables;

/// <summary>A chest that gives the prince a weapon, a skill or a key item through the inventory's gain entry point.</summary>
public sealed class Chest : LidChest
{
    public Sprite? _rewardIcone;
    public string _rewardName = "";
    public bool _AddItem;
    public bool _AddSkill;
    public bool _AddPickItem;

    // The inventory's line for this reward is made with the scene, not at the opening.
    protected override void PrepareLines()
    {
        base.PrepareLines();
        SceneServices.FindInventory()?.PrepareGainLines(_rewardName, _AddItem, _AddSkill, _AddPickItem);
    }

    public override void Reward() =>
        SceneServices.FindInventory()?.ItemGainActive(_rewardName, _rewardIcone, _AddItem, _AddSkill, _AddPickItem);
}
