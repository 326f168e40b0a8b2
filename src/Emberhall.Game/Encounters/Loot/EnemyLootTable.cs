namespace Emberhall.Game.Encounters.Loot;

/// <summary>What a defeated enemy or an opened reward chest may drop (designer data, shared read-only). The
/// entries are rolled one after another, each on its own.</summary>
public sealed class EnemyLootTable
{
    public LootItemData[] possibleLoot = [];
}
