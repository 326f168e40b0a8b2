using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;

namespace Emberhall.Content.Stages;

/// <summary>
/// The game scene's one enemy pool, with every kind of creature its stages field, and the holder each stage keeps its
/// creatures under while it is in play. (The pool is one per scene: a second one would put itself away.)
/// </summary>
public static class StageCreatures
{
    /// <summary>The kinds and how many of each are copied when the scene loads; the pool grows past that when asked.</summary>
    public static readonly IReadOnlyList<(CreatureDesign Design, int Copies)> Kinds =
    [
        (CreatureBuilder.Grunt, 4),
        (CreatureBuilder.Brute, 1),
        (HallCreatures.Sentry, 3),
        (HallCreatures.Hound, 2),
        (HallCreatures.Knight, 2),
        (HallCreatures.ShieldBearer, 2),
    ];

    public static EnemyPool CreatePool(Transform parent)
    {
        // The pool copies its creatures when made, so it is built before anything starts.
        var poolGo = new GameObject("EnemyPool");
        poolGo.Transform.SetParent(parent, false);
        poolGo.SetActive(false);
        var pool = poolGo.AddComponent<EnemyPool>();
        foreach (var (design, copies) in Kinds)
            pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = design.EnemyID, prefab = CreatureBuilder.Template(design), initialPoolSize = copies });
        poolGo.SetActive(true);
        return pool;
    }

    /// <summary>The object under a stage's root where the creatures it takes from the pool stand.</summary>
    public static Transform Holder(GameObject root, EnemyPool pool)
    {
        var holder = new GameObject("Creatures");
        holder.Transform.SetParent(root.Transform, false);
        var parent = root.AddComponent<StagePoolParent>();
        parent.Pool = pool;
        parent.Holder = holder.Transform;
        return holder.Transform;
    }
}
