using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player.Interactables;

/// <summary>A chest that opens with a sound and scatters loot from the scene's loot table at its feet.</summary>
public sealed class RewardChest : Behaviour
{
    public GameObject? _ChestDoor;
    public System.Numerics.Vector3 _checkopendirection;
    public bool _isRewardable = true;
    public AudioClip? _rewardsound;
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

    public void Openchest()
    {
        if (_ChestDoor != null) _ChestDoor.Transform.LocalEulerAngles = _checkopendirection;
        _isOpen = true;
        RemoveListiners();
    }

    public void Reward()
    {
        SceneServices.FindAudioPool()?.PlayHitSound(_rewardsound, 1.3f, 0.05f, true);
        SceneServices.FindLootSpawner()?.SpawnLoot(Transform);
    }

    public void RemoveListiners() => InteractionPanel.Withdraw();
}
