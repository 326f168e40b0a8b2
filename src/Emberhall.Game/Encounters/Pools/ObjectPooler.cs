using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Encounters.Pools;

/// <summary>
/// Rings of short-lived effect objects keyed by tag (fireballs, ground indicators, fire). It never takes anything
/// back: the next object of a tag is always the one handed out longest ago, and its user deactivates it when done.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    /// <summary>One ring: its tag, template and size.</summary>
    public sealed class Pool
    {
        public string? tag;
        public ObjectTemplate? prefab;
        public int size;
    }

    [ThreadStatic] static ObjectPooler? instance;

    /// <summary>The pooler most recently created.</summary>
    public static ObjectPooler? Instance { get => instance; set => instance = value; }

    public List<Pool> pools = new();
    public Dictionary<string, Queue<GameObject>> poolDictionary = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        poolDictionary = new Dictionary<string, Queue<GameObject>>();
        foreach (var pool in pools)
        {
            // A tag is taken once; a record without a tag or template has nothing to build.
            if (string.IsNullOrEmpty(pool.tag) || pool.prefab is null || poolDictionary.ContainsKey(pool.tag)) continue;
            poolDictionary.Add(pool.tag, PooledCopies.Make(pool.prefab, Transform, pool.size));
        }
    }

    /// <summary>The oldest object of the ring, activated and placed; null when the tag has no ring or an empty one.</summary>
    public GameObject? SpawnFromPool(string? tag, Vector3 position, Quaternion rotation)
    {
        if (tag is null)
        {
            Log.Warning("An effect was asked of the object pooler without a tag; nothing is spawned.");
            return null;
        }
        if (!poolDictionary.TryGetValue(tag, out var ring) || ring.Count == 0) return null;
        var obj = ring.Dequeue();
        obj.SetActive(true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        ring.Enqueue(obj);
        return obj;
    }
}
