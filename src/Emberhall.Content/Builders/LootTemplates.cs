using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;

namespace Emberhall.Content.Builders;

/// <summary>The loot orbs, the scene's loot pool and the loot tables.</summary>
public static class LootTemplates
{
    public const string Energy = "Energy";
    public const string Health = "Health";

    const float OrbRadius = 0.18f;

    // Told apart by shape as well as by hue: energy is a cut crystal, health a cross, readable in greys and by
    // players who do not see cyan from green.
    static readonly Mesh EnergyMesh = new MeshBuilder()
        .AddCylinder(new Vector3(0, -0.25f, 0), 0f, 0.25f, 4, topRadius: OrbRadius, caps: false)
        .AddCylinder(Vector3.Zero, OrbRadius, 0.25f, 4, topRadius: 0f, caps: false).ToMesh("EnergyCrystal");
    static readonly Mesh HealthMesh = new MeshBuilder()
        .AddBox(Vector3.Zero, new Vector3(0.4f, 0.13f, 0.13f))
        .AddBox(Vector3.Zero, new Vector3(0.13f, 0.4f, 0.13f))
        .AddBox(Vector3.Zero, new Vector3(0.13f, 0.13f, 0.4f)).ToMesh("HealthCross");
    static readonly Material EnergyGlow = Material.Glowing("EnergyOrb", new Color(0.3f, 0.95f, 1f), new Color(0.2f, 0.8f, 1f));
    static readonly Material HealthGlow = Material.Glowing("HealthOrb", new Color(0.35f, 1f, 0.4f), new Color(0.2f, 0.9f, 0.3f));

    /// <summary>A glowing orb that is thrown and falls under gravity. <paramref name="pickup"/> adds what collects it.</summary>
    static readonly Mesh OrbMesh = PrimitiveMeshes.Sphere(OrbRadius, 8, 12);

    public static ObjectTemplate Orb(string name, Material look, Action<GameObject>? pickup = null, Mesh? shape = null) => new(name, root =>
    {
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = shape ?? OrbMesh;
        renderer.Material = look;
        renderer.CastShadows = false;
        root.AddComponent<SphereCollider>().Radius = OrbRadius;
        root.AddComponent<Rigidbody>().Mass = 0.2f;
        pickup?.Invoke(root);
    });

    public static ObjectTemplate EnergyOrb(Action<GameObject>? pickup = null) => Orb("EnergyOrb", EnergyGlow, pickup, EnergyMesh);
    public static ObjectTemplate HealthOrb(Action<GameObject>? pickup = null) => Orb("HealthOrb", HealthGlow, pickup, HealthMesh);

    /// <summary>
    /// Energy per orb. Three a piece: the outer bailey's grunts alone buy the first level and the first sword
    /// upgrade, so the first stage already shows both.
    /// </summary>
    public const int EnergyPerOrb = 3;

    /// <summary>Health given back by a health orb.</summary>
    public const int HealthPerOrb = 10;

    /// <summary>The pickup that makes an orb fly to the prince and count as <paramref name="lootID"/>.</summary>
    public static Action<GameObject> Pickup(string lootID, int amount, AudioClip? sound = null) => root =>
    {
        var item = root.AddComponent<lootItem>();
        item.lootID = lootID;
        item._EnergyAmount = amount;
        item._picksound = sound;
    };

    /// <summary>The game's two orbs, each collected as its own kind.</summary>
    public static ObjectTemplate CollectableEnergyOrb(AudioClip? sound = null) => EnergyOrb(Pickup(Energy, EnergyPerOrb, sound));
    public static ObjectTemplate CollectableHealthOrb(AudioClip? sound = null) => HealthOrb(Pickup(Health, HealthPerOrb, sound));

    /// <summary>Builds the object "LootPool" under <paramref name="parent"/> with one ring per record, made when it
    /// starts; by default ten energy and ten health orbs.</summary>
    public static LootPooling CreatePool(Transform? parent = null, params LootPooling.LootPool[] rings)
    {
        if (rings.Length == 0) rings = [Ring(Energy, EnergyOrb()), Ring(Health, HealthOrb())];
        var go = Templates.Instantiate(new ObjectTemplate("LootPool", root =>
        {
            root.AddComponent<LootPooling>().lootPools.AddRange(rings);
        }), parent);
        return go.GetComponent<LootPooling>()!;
    }

    public static LootPooling.LootPool Ring(string lootID, ObjectTemplate prefab, int size = 10) =>
        new() { lootID = lootID, prefab = prefab, size = size };

    public static LootItemData Entry(string lootID, int minAmount = 1, int maxAmount = 3, float dropChance = 1f,
        LootItemData.RarityType rarity = LootItemData.RarityType.Common) =>
        new() { lootID = lootID, minAmount = minAmount, maxAmount = maxAmount, dropChance = dropChance, rarity = rarity };

    public static EnemyLootTable Table(params LootItemData[] entries) => new() { possibleLoot = entries };

    /// <summary>A common creature: always some energy (the first fight pays for the first level), now and then a health orb.</summary>
    public static EnemyLootTable CreatureDrops() => Table(Entry(Energy, 5, 7), Entry(Health, 1, 1, 0.3f));

    /// <summary>A brute: a heap of energy and always some health.</summary>
    public static EnemyLootTable BruteDrops() => Table(Entry(Energy, 12, 16, rarity: LootItemData.RarityType.Rare), Entry(Health, 1, 2));

    /// <summary>Energy orbs in the game's ring: enough for a wave's kills in quick succession without taking back
    /// orbs still on their way to the prince.</summary>
    public const int EnergyRingSize = 36;

    /// <summary>A reward chest: a handful of energy and a little health, always.</summary>
    public static EnemyLootTable RewardChestDrops() =>
        Table(Entry(Energy, 4, 6, rarity: LootItemData.RarityType.Rare), Entry(Health, 1, 2));

    /// <summary>Adds a <see cref="LootSpawner"/> rolling <paramref name="table"/> to <paramref name="owner"/>.</summary>
    public static LootSpawner AddSpawner(GameObject owner, EnemyLootTable? table)
    {
        var spawner = owner.AddComponent<LootSpawner>();
        spawner.lootTable = table;
        return spawner;
    }
}
