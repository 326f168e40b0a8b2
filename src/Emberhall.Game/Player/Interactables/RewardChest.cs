using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player.Interactables;

/// <summary>A chest that opens with a sound and scatters loot from the scene's loot table at its feet.</summary>
public sealed class RewardChest : LidChest
{
    public AudioClip? _rewardsound;

    // Made with the chest, so the opening makes no string.
    string scatterLine = "";
    string? scatterFor;

    protected override void PrepareLines()
    {
        base.PrepareLines();
        ScatterLine();
    }

    string ScatterLine()
    {
        if (!ReferenceEquals(scatterFor, Name)) (scatterFor, scatterLine) = (Name, $"🎁 {Name} opens and scatters its loot");
        return scatterLine;
    }

    public override void Reward()
    {
        SceneServices.FindAudioPool()?.PlayHitSound(_rewardsound, 1.3f, 0.05f, true);
        SceneServices.FindLootSpawner()?.SpawnLoot(Transform);
        Log.Info(ScatterLine());
    }
}
