using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// What every spawner does with one enemy: takes it from the scene's enemy pool at a spawn point and sets its single
/// death handler (replacing the one an earlier placement of the same pooled object left) to call the spawner back
/// with the area, the enemy ID and the enemy, once per placement. Each pooled object keeps the handler this spawner first
/// gave it; the handlers are made at load (<see cref="Reserve"/>) for every copy the pool holds of the spawner's enemies,
/// so placing enemies in play allocates nothing.
/// What an enemy that cannot be counted off means for its wave is the spawner's to say (<see cref="NotCounted"/>).
/// </summary>
public sealed class SpawnedEnemies
{
    /// <summary>Called by an enemy's death handler.</summary>
    public delegate void KilledHandler(string areaName, string enemyID, GameObject enemy);

    /// <summary>What became of one placement.</summary>
    public enum Placement
    {
        /// <summary>Placed, with a death handler that will call back.</summary>
        Counted,
        /// <summary>Placed, but without an <see cref="EnemyHealth"/>: it can never be counted off. Nothing is said.</summary>
        WithoutHealth,
        /// <summary>Nothing placed: no pool in the scene, or the pool does not know the ID (it has said so).</summary>
        NotPlaced,
    }

    sealed class Link
    {
        public KilledHandler Killed = null!;
        public GameObject Enemy = null!;
        public string AreaName = "";
        public string EnemyID = "";
        /// <summary>Placed and not yet reported dead: a second report of one death (two blows in one frame) is ignored,
        /// so the enemy is neither counted off nor returned to its pool twice.</summary>
        public bool InPlay;
        public readonly Action OnDeath;

        public Link() => OnDeath = Report;

        void Report()
        {
            if (!InPlay) return;
            InPlay = false;
            Killed(AreaName, EnemyID, Enemy);
        }
    }

    // PERF: one list reused for every placement's look-up of the creature's AIs.
    // Room for a creature's few AIs from the start: the first alert in play does not grow it.
    readonly List<IAlertable> ais = new(4);

    void Alert(GameObject enemy)
    {
        enemy.GetComponents(ais);
        for (int i = 0; i < ais.Count; i++) ais[i].AlertToPlayer();
        ais.Clear();
    }

    readonly KilledHandler killed;
    readonly Dictionary<GameObject, Link> links = new();
    // Handlers made at load and not yet given to a copy.
    readonly Stack<Link> spare = new();
    WarnOnce noPool;

    public SpawnedEnemies(KilledHandler killed) => this.killed = killed;

    /// <summary>The warning of a spawner that counts only the enemies it can count off, for one it cannot.</summary>
    public static string NotCounted(string enemyID) =>
        $"⚠️ '{enemyID}' has no enemy health: its death can never be counted, so it does not count toward the wave.";

    /// <summary>Makes, at load, a handler for every copy the scene's pool holds of the enemies <paramref name="spawner"/>
    /// places, and room for them all: the first placement of each copy in play then takes one made here.</summary>
    public void Reserve(IEnemyDemand spawner)
    {
        var pool = EnemyPool.Instance;
        if (!pool.Exists()) return;
        var peak = new Dictionary<string, int>(StringComparer.Ordinal);
        spawner.AddPeakDemand(peak);
        int copies = 0;
        foreach (var id in peak.Keys) copies += pool!.CopiesOf(id);
        copies -= spare.Count;
        for (int i = 0; i < copies; i++) spare.Push(new Link());
        links.EnsureCapacity(links.Count + spare.Count);
    }

    /// <summary>Takes an <paramref name="enemyID"/> from the pool at <paramref name="point"/> and links its death back.
    /// A creature called into a fight (<paramref name="alert"/>) is alerted to the player: it comes for him from
    /// wherever its spawn point is, or a wave it belongs to could wait for good on one that never saw him.</summary>
    public Placement Place(string areaName, string enemyID, Transform point, out GameObject? enemy, bool alert = true)
    {
        enemy = null;
        var pool = EnemyPool.Instance;
        if (!pool.Exists())
        {
            if (noPool.First()) Log.Error("There is no enemy pool in the scene; the wave's enemies cannot be placed.");
            return Placement.NotPlaced;
        }
        enemy = pool!.GetEnemy(enemyID, point.Position, point.Rotation);
        if (enemy is null) return Placement.NotPlaced;
        if (alert) Alert(enemy);
        var health = enemy.GetComponent<EnemyHealth>();
        if (health is null) return Placement.WithoutHealth;
        if (!links.TryGetValue(enemy, out var link))
        {
            link = spare.Count > 0 ? spare.Pop() : new Link();
            link.Killed = killed;
            link.Enemy = enemy;
            links.Add(enemy, link);
        }
        link.AreaName = areaName;
        link.EnemyID = enemyID;
        link.InPlay = true;
        health.OnEnemyDeath = link.OnDeath;
        return Placement.Counted;
    }
}
