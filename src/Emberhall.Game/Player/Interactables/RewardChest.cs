using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player.Interactables;

/// <summary>A chest that opens with a sound and scatters loot from the scene's loot table at its feet.</summary>
public sealed class RewardChest : LidChest
{
    public AudioClip? _rewardsound;

    public override void Reward()
    {
        SceneServices.FindAudioPool()?.PlayHitSound(_rewardsound, 1.3f, 0.05f, true);
        SceneServices.FindLootSpawner()?.SpawnLoot(Transform);
        Log.Info($"🎁 {Name} opens and scatters its loot");
    }
}
