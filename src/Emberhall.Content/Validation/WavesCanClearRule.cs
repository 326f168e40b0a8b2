using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;

namespace Emberhall.Content.Validation;

/// <summary>
/// A wave that cannot place or count off its enemies never clears, and the area stops there for good: every area has
/// spawn points, and every enemy a wave asks for comes from a pool whose creatures have a health to die by.
/// </summary>
public sealed class WavesCanClearRule : IValidationRule
{
    public void Check(IReadOnlyList<Component> components, ValidationReport report)
    {
        // A list per pass: the rule object is shared by every pass, and tests run passes side by side.
        var pools = new List<EnemyPool>();
        foreach (var c in components)
            if (c is EnemyPool pool) pools.Add(pool);
        foreach (var c in components)
        {
            if (c is not SpawnAreaManager manager) continue;
            foreach (var area in manager.spawnAreas)
            {
                string at = $"area '{area.areaName}'";
                if (area.spawnPoints.Count == 0) report.Add(manager, $"{at} has no spawn points.");
                foreach (var wave in area.waves)
                    foreach (var group in wave.enemyGroups)
                    {
                        if (group.count <= 0) continue;
                        if (!FindPooled(pools, group.enemyID, out var copy))
                            report.Add(manager, $"{at}, wave '{wave.waveName}': no enemy pool holds '{group.enemyID}'.");
                        else if (copy != null && copy.GetComponent<EnemyHealth>() is null)
                            report.Add(manager, $"{at}, wave '{wave.waveName}': '{group.enemyID}' has no enemy health, so its kills are never counted.");
                    }
            }
        }
    }

    /// <summary>Whether a pool holds the enemy ID, with one of its copies when it has any.</summary>
    static bool FindPooled(List<EnemyPool> pools, string id, out GameObject? copy)
    {
        copy = null;
        foreach (var pool in pools)
            if (pool.pools.TryGetValue(id, out var queue))
            {
                foreach (var c in queue) { copy = c; break; }
                return true;
            }
        return false;
    }
}
