using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player.Interactables;

/// <summary>A chest the prince opens through the interaction button: the lid swings open and he gains its reward.</summary>
public sealed class Chest : Behaviour
{
    public GameObject? _ChestDoor;
    public System.Numerics.Vector3 _checkopendirection;
    public bool _isRewardable = true;
    public Sprite? _rewardIcone;
    public string _rewardName = "";
    public bool _AddItem;
    public bool _AddSkill;
    public bool _AddPickItem;
    public bool _isOpen;

    Action? use;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isOpen || !other.CompareTag("Player")) return;
        InteractionPanel.Offer(use ??= OpenTheChest);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_isOpen || !other.CompareTag("Player")) return;
        RemoveListiners();
    }

    public void OpenTheChest()
    {
        Openchest();
        if (_isRewardable) Reward();
    }

    /// <summary>Swings the lid open for good (also the spike trap's way to open it without a reward).</summary>
    public void Openchest()
    {
        if (_ChestDoor != null) _ChestDoor.Transform.LocalEulerAngles = _checkopendirection;
        _isOpen = true;
        RemoveListiners();
    }

    public void Reward() => SceneServices.FindInventory()?.ItemGainActive(_rewardName, _rewardIcone, _AddItem, _AddSkill, _AddPickItem);

    public void RemoveListiners() => InteractionPanel.Withdraw();
}
