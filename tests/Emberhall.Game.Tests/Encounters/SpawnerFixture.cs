using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;

namespace Emberhall.Game.Tests.Encounters;

/// <summary>
/// A headless yard with an enemy pool of "DefaultEnemy" (4), "Brute" (2), a "Scarecrow" without a health (1) and a
/// "Faller" whose body lies <see cref="FallSeconds"/> before the pool takes it back (1), an inventory whose item-gain
/// popup can be read, and helpers to list, watch and kill what the spawners placed.
/// </summary>
sealed class SpawnerFixture : IDisposable
{
    public const float Dt = 0.02f;
    public const float FallSeconds = 2.1f;

    public readonly World World = new(new WorldOptions { Seed = 3 });
    public readonly EnemyPool Pool;
    public readonly Inventory Inventory;
    public readonly Text Popup;

    static ObjectTemplate Creature(string name, bool health = true, float fallSeconds = 0f) => new(name, root =>
    {
        root.AddComponent<BossEnmeyAi>().detectionRadius = 0f;
        if (health) root.AddComponent<EnemyHealth>();
        if (fallSeconds > 0f) root.AddComponent<EnemyDeathSequence>().DeathSeconds = fallSeconds;
    });

    public SpawnerFixture()
    {
        var poolGo = new GameObject("EnemyPool");
        poolGo.SetActive(false);
        Pool = poolGo.AddComponent<EnemyPool>();
        Pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "DefaultEnemy", prefab = Creature("DefaultEnemy"), initialPoolSize = 4 });
        Pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Brute", prefab = Creature("Brute"), initialPoolSize = 2 });
        Pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Scarecrow", prefab = Creature("Scarecrow", health: false), initialPoolSize = 1 });
        Pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Faller", prefab = Creature("Faller", fallSeconds: FallSeconds), initialPoolSize = 1 });
        poolGo.SetActive(true);

        Inventory = new GameObject("Inventory").AddComponent<Inventory>();
        var gain = new GameObject("ItemGain");
        gain.SetActive(false);
        Inventory._itemgain = gain.AddComponent<ItemGain>();
        Popup = gain.AddComponent<Text>();
        Inventory._itemgain._ItemName = Popup;
    }

    public static Transform Point(string name, float x, float z)
    {
        var p = new GameObject(name);
        p.Transform.Position = new Vector3(x, 0f, z);
        return p.Transform;
    }

    public List<GameObject> Alive(string? id = null) =>
        Pool.enemyParent!.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf && (id is null || g.Name.StartsWith(id))).ToList();

    public static void Kill(GameObject enemy) => enemy.GetComponent<EnemyHealth>()!.Die();

    public void KillAll(string? id = null)
    {
        foreach (var e in Alive(id)) Kill(e);
    }

    /// <summary>Steps through the rest of a fall begun <paramref name="fallenFor"/> seconds ago and checks the body: still
    /// down until just before its end, then back in the pool.</summary>
    public void FallsAndGoesBack(GameObject body, float fallenFor = 0f)
    {
        Seconds(FallSeconds - fallenFor - 0.1f);
        Assert.True(body.ActiveSelf);
        Seconds(0.2f);
        Assert.False(body.ActiveSelf);
        Assert.Contains(body, Pool.pools["Faller"]);
    }

    public void Step() => World.Step(Dt);
    public void Seconds(float s) => World.StepSeconds(s, Dt);

    /// <summary>Steps for <paramref name="seconds"/>, noting the clock time of each newly active enemy.</summary>
    public List<(string Name, Vector3 At, float Time)> Watch(float seconds)
    {
        var seen = new HashSet<GameObject>(Alive());
        var placed = new List<(string, Vector3, float)>();
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
            foreach (var e in Alive())
                if (seen.Add(e)) placed.Add((e.Name, e.Transform.Position, World.Clock.Time));
        }
        return placed;
    }

    public bool Logged(string line) => World.Memory.Contains(line);
    public int Count(string line) => World.Memory.Entries.Count(e => e.Message == line);

    public void Dispose() => World.Dispose();
}
