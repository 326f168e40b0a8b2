using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;

namespace Emberhall.Game.Encounters.Loot;

/// <summary>
/// The scene's loot pickups: a fixed ring of copies per loot ID, made when the pool starts. Each hand-out takes
/// the copy handed out longest ago, whether it was collected meanwhile or still lies in the world.
/// </summary>
public sealed class LootPooling : Behaviour
{
    /// <summary>One ring of pickups, as the designer lists them.</summary>
    public sealed class LootPool
    {
        public string? lootID;
        public ObjectTemplate? prefab;
        public int size = 10;
    }

    // One loot pool per world; worlds on other threads keep their own.
    [ThreadStatic] static LootPooling? instance;

    /// <summary>The scene's live loot pool, or null.</summary>
    public static LootPooling? Instance
    {
        get => IsLive(instance) ? instance : null;
        private set => instance = value;
    }

    public List<LootPool> lootPools = new();

    // Empty until the pool starts, so a drop asked for before then reports its ID as unknown instead of failing.
    public Dictionary<string, Queue<GameObject>> lootDictionary = new();

    public Transform? lootParent;

    public const string ContainerName = "LootPool_Container";

    bool standsDown;

    static bool IsLive(LootPooling? pool) =>
        pool is not null && !pool.IsDestroyed && Emberhall.Engine.World.CurrentOrNull is { } w && pool.GameObject.World == w && pool.GameObject.Scene.IsLoaded;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            // The first pool stays in charge; this one builds nothing while its object waits for removal.
            standsDown = true;
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (standsDown) return;
        var container = new GameObject(GameObject.World, ContainerName);
        container.Transform.SetParent(Transform, worldPositionStays: false);
        lootParent = container.Transform;
        lootDictionary = new Dictionary<string, Queue<GameObject>>();
        var log = GameObject.World.Log;
        foreach (var record in lootPools)
        {
            if (record is null || string.IsNullOrEmpty(record.lootID) || record.prefab is null)
            {
                log.Warning($"{Name}: a loot ring without an ID or a template is left out.");
                continue;
            }
            if (lootDictionary.ContainsKey(record.lootID))
            {
                log.Warning($"Loot ID '{record.lootID}' is listed twice in the loot pool; the first ring is kept.");
                continue;
            }
            if (record.size <= 0) log.Warning($"Loot ID '{record.lootID}' has a ring of size {record.size}; none of it can drop.");
            lootDictionary.Add(record.lootID, PooledCopies.Make(record.prefab, lootParent, record.size));
        }
    }

    /// <summary>Hands out the next pickup of <paramref name="lootID"/>'s ring, placed and active; null when the ID
    /// has no ring (logged) or its ring is empty.</summary>
    public GameObject? SpawnLoot(string? lootID, Vector3 position, Quaternion rotation)
    {
        if (lootID is null || !lootDictionary.TryGetValue(lootID, out var ring))
        {
            GameObject.World.Log.Warning("Loot ID '" + lootID + "' not found in loot pool!");
            return null;
        }
        if (ring.Count == 0) return null;
        var pickup = ring.Dequeue();
        // An inactive pickup runs its enable step here, which resets it; one still in play keeps its state.
        pickup.SetActive(true);
        pickup.Transform.SetPositionAndRotation(position, rotation);
        pickup.Transform.SetParent(lootParent, worldPositionStays: true);
        ring.Enqueue(pickup);
        return pickup;
    }
}
