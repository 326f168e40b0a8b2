using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Encounters.Pools;

/// <summary>
/// The scene's pool of enemies, keyed by enemy ID. Copies are made when the pool is created, so they exist before
/// anything else starts; a dry pool makes one more copy instead of failing, so it grows to the largest number of
/// enemies of an ID alive at once.
/// </summary>
public sealed class EnemyPool : Behaviour
{
    /// <summary>One kind of enemy to pool.</summary>
    public sealed class EnemyType
    {
        public string? enemyID;
        public ObjectTemplate? prefab;
        public int initialPoolSize = 10;
    }

    // One world runs per thread, so the scene's pool is per thread too (tests run worlds side by side).
    [ThreadStatic] static EnemyPool? instance;
    /// <summary>The pools awake in the world's scene, the latest woken last; it lives and ends with its world.</summary>
    sealed class AwakePools : WorldSystem
    {
        public readonly List<EnemyPool> List = new();
    }

    /// <summary>The scene's live enemy pool.</summary>
    public static EnemyPool? Instance { get => instance; set => instance = value; }

    public List<EnemyType> enemyTypes = new();
    public Transform? enemyParent;
    public Dictionary<string, Queue<GameObject>> pools = new();
    public Dictionary<string, ObjectTemplate> prefabLookup = new();

    protected override void Awake()
    {
        // A stray second pool at the top of the scene removes itself; a stage's own pool, under its stage, does not.
        if (IsLive(Instance) && Instance != this && Transform.Parent is null)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        if (!enemyParent.Exists()) enemyParent = Transform;
        InitializePools();
    }

    // A stage's pool sleeps with its stage, and its copies with it. The pool of the stage woken last takes over, even
    // while the stage it leaves has not yet gone to sleep behind the loading panel; when it sleeps, the pool woken
    // before it that is still awake takes over again.
    protected override void OnEnable()
    {
        if (GameObject.IsDestroyed) return;
        var awake = GameObject.World.GetSystem<AwakePools>().List;
        awake.Remove(this);
        awake.Add(this);
        Instance = this;
    }

    protected override void OnDisable() => Leave();

    /// <summary>A pool in play: present, and awake in the scene (not asleep with its stage).</summary>
    static bool IsLive(EnemyPool? pool) => pool.Exists() && pool!.IsActiveAndEnabled;

    protected override void OnDestroy() => Leave();

    void Leave()
    {
        var awake = GameObject.World.GetSystem<AwakePools>().List;
        awake.Remove(this);
        if (Instance != this) return;
        Instance = null;
        for (int i = awake.Count - 1; i >= 0 && Instance is null; i--)
            if (IsLive(awake[i])) Instance = awake[i];
    }

    public void InitializePools()
    {
        foreach (var type in enemyTypes)
        {
            if (type.prefab is null || string.IsNullOrEmpty(type.enemyID))
            {
                Log.Warning("Missing prefab or ID for enemy type.");
                continue;
            }
            prefabLookup[type.enemyID] = type.prefab;
            // A later record with the same ID replaces the queue; the earlier copies stay, inactive and unused.
            pools[type.enemyID] = PooledCopies.Make(type.prefab, enemyParent, type.initialPoolSize, type.enemyID + "_Pooled");
        }
        MakeWhatSpawnersNeed();
    }

    // Copies made while the stage loads for a dry queue to take, in place of one built in the fight.
    readonly Dictionary<string, Queue<GameObject>> reserve = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes, beside every queue, the copies that the spawners of the pool's stage (the scene's, for a pool at the top)
    /// can have out at once beyond it, from their designer data: they are built while the stage loads, not in the
    /// fight. A dry queue takes one as it would have built one (named as the template names it), so which copy comes
    /// when is as without them; past them it still builds (an ambush the prince keeps standing in calls more than any
    /// count foresees).
    /// </summary>
    void MakeWhatSpawnersNeed()
    {
        var peak = new Dictionary<string, int>(StringComparer.Ordinal);
        var spawners = new List<IEnemyDemand>();
        if (Transform.Parent is { } stage) stage.GameObject.GetComponentsInChildren(true, spawners);
        else
            foreach (var root in GameObject.Scene.RootObjects) root.GetComponentsInChildren(true, spawners);
        foreach (var spawner in spawners) spawner.AddPeakDemand(peak);
        foreach (var (id, need) in peak)
        {
            if (!pools.TryGetValue(id, out var queue) || !prefabLookup.TryGetValue(id, out var prefab)) continue;
            int missing = need - queue.Count;
            if (missing <= 0) continue;
            reserve[id] = PooledCopies.Make(prefab, enemyParent, missing);
            // Every copy comes back to the queue: room for them all, so the returns of a fight grow nothing.
            queue.EnsureCapacity(queue.Count + missing);
        }
    }

    /// <summary>Copies of <paramref name="enemyID"/> the pool holds ready: in its queue, and made at load for a dry one.</summary>
    public int CopiesOf(string enemyID) =>
        (pools.TryGetValue(enemyID, out var queue) ? queue.Count : 0)
        + (reserve.TryGetValue(enemyID, out var spare) ? spare.Count : 0);

    /// <summary>A copy for a dry queue: one made at load while they last, else a new one.</summary>
    GameObject MakeCopy(string enemyID)
    {
        if (reserve.TryGetValue(enemyID, out var spare))
        {
            while (spare.Count > 0)
            {
                var copy = spare.Dequeue();
                if (copy.Exists()) return copy;
            }
        }
        return Templates.Instantiate(prefabLookup[enemyID], enemyParent);
    }

    /// <summary>An enemy placed at <paramref name="position"/> and activated, or null when the ID is not pooled.</summary>
    public GameObject? GetEnemy(string? enemyID, Vector3 position, Quaternion rotation)
    {
        if (enemyID is null || !pools.TryGetValue(enemyID, out var queue))
        {
            Log.Warning("Enemy ID '" + enemyID + "' not found in pool.");
            return null;
        }
        // A copy destroyed by something else is dropped rather than handed out.
        while (queue.Count > 0 && !queue.Peek().Exists()) queue.Dequeue();
        var enemy = queue.Count == 0 ? MakeCopy(enemyID) : queue.Dequeue();
        enemy.Transform.SetParent(enemyParent, worldPositionStays: true);
        enemy.Transform.Position = position;
        enemy.Transform.Rotation = rotation;
        // Placed before activation, so the enemy's components reset at the spawn point.
        enemy.SetActive(true);
        return enemy;
    }

    /// <summary>Takes an enemy back; one whose ID has no pool is destroyed. A body still falling is taken back once
    /// it is down, so its spawner can count the kill at once.</summary>
    public void ReturnEnemy(string? enemyID, GameObject? enemy)
    {
        if (enemy is null) return;
        if (enemy.GetComponent<EnemyDeathSequence>() is { IsDying: true } fall)
        {
            fall.ReturnWhenDown(this, enemyID);
            return;
        }
        enemy.SetActive(false);
        enemy.Transform.SetParent(enemyParent, worldPositionStays: true);
        if (enemyID != null && pools.TryGetValue(enemyID, out var queue))
        {
            queue.Enqueue(enemy);
            return;
        }
        Log.Warning("No pool exists for enemy ID '" + enemyID + "'. Destroying object.");
        Destroy(enemy);
    }
}
