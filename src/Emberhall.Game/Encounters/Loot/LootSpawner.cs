using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Encounters.Loot;

/// <summary>
/// Rolls a loot table at a place and throws the dropped pickups, taken from the scene's <see cref="LootPooling"/>,
/// upward in random directions.
/// </summary>
public sealed class LootSpawner : Behaviour
{
    // Loot Settings
    public EnemyLootTable? lootTable;

    const float MinThrowSpeed = 2f, MaxThrowSpeed = 4f;

    /// <summary>Rolls every entry of the table on its own and drops what comes up at <paramref name="spawnPoint"/>'s
    /// position at the moment of the call.</summary>
    public void SpawnLoot(Transform spawnPoint)
    {
        if (lootTable is null) return;
        var world = GameObject.World;
        var entries = lootTable.possibleLoot;
        if (entries is null) return;
        var pool = LootPooling.Instance;
        if (pool is null)
        {
            world.Log.Warning($"{Name}: there is no loot pool in the scene; nothing drops.");
            return;
        }
        var rng = world.Random;
        foreach (var entry in entries)
        {
            if (entry is null) continue;
            // A chance equal to the draw drops: a chance of 1 always drops.
            if (rng.Value > entry.dropChance) continue;
            // Both ends included. A minimum above the maximum drops the minimum.
            int count = rng.Range(entry.minAmount, (int)Math.Min((long)entry.maxAmount + 1, int.MaxValue));
            for (int i = 0; i < count; i++)
            {
                var pickup = pool.SpawnLoot(entry.lootID, spawnPoint.Position, Quaternion.Identity);
                if (pickup is null) continue;
                var body = pickup.GetComponent<Rigidbody>();
                if (body is null) continue;
                float x = rng.Range(-1f, 1f);
                float z = rng.Range(-1f, 1f);
                var direction = Vector3.Normalize(new Vector3(x, 1f, z));
                body.Velocity = direction * rng.Range(MinThrowSpeed, MaxThrowSpeed);
            }
        }
    }
}
