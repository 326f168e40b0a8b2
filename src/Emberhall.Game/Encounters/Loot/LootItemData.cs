using Emberhall.Engine;

namespace Emberhall.Game.Encounters.Loot;

/// <summary>
/// One entry of a loot table (designer data, shared read-only): which pickups may drop, how many, and how likely.
/// </summary>
public sealed class LootItemData
{
    public enum RarityType { Common = 0, Rare = 1, Epic = 2 }

    /// <summary>Names the ring of the loot pool that supplies the pickups ("Energy", "Health").</summary>
    public string? lootID;

    /// <summary>For the designer's reference; drops always come from the loot pool's own template.</summary>
    public ObjectTemplate? lootPrefab;

    public int minAmount = 1;

    /// <summary>Most pieces dropped, included.</summary>
    public int maxAmount = 3;

    /// <summary>0 to 1.</summary>
    public float dropChance = 1f;

    /// <summary>For the designer; no rule reads it.</summary>
    public RarityType rarity = RarityType.Common;
}
