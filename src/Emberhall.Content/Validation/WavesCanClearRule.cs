using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;

namespace Emberhall.Content.Validation;

/// <summary>
/// A wave that cannot place or count off its enemies never clears, and the area stops there for good: every area has
/// spawn points, and every enemy a wave asks for comes from a pool whose creatures have a health to die by. This holds
/// for each spawner's waves; the sequential spawner's areas are the spawn area manager's, so they must be known there.
/// (The simple spawner's own areas check their points themselves.) Spawn points may lie beyond a creature's detection
/// radius, because a spawner alerts what it calls in: so every pooled creature a wave asks for has an AI that can be alerted.
/// </summary>
public sealed class WavesCanClearRule : IValidationRule
{
    public void Check(IReadOnlyList<Component> components, ValidationReport report)
    {
        // A list per pass: the rule object is shared by every pass, and tests run passes side by side.
        var pools = new List<EnemyPool>();
        var managers = new List<SpawnAreaManager>();
        foreach (var c in components)
        {
            if (c is EnemyPool pool) pools.Add(pool);
            else if (c is SpawnAreaManager manager) managers.Add(manager);
        }
        foreach (var c in components)
            switch (c)
            {
                case SpawnAreaManager manager:
                    foreach (var area in manager.spawnAreas)
                    {
                        string at = $"area '{area.areaName}'";
                        if (area.spawnPoints.Count == 0) report.Add(manager, $"{at} has no spawn points.");
                        foreach (var wave in area.waves)
                            foreach (var group in wave.enemyGroups)
                                CheckGroup(pools, report, manager, $"{at}, wave '{wave.waveName}'", group.enemyID, group.count);
                    }
                    break;
                case SimpleEnemySpawner simple:
                    foreach (var area in simple.spawnAreas)
                        for (int w = 0; w < area.waves.Count; w++)
                            foreach (var group in area.waves[w].enemyGroups)
                                CheckGroup(pools, report, simple, $"area '{area.areaName}', wave {w + 1}", group.enemyID, group.count);
                    break;
                case WaveEnemySpawner sequence:
                    foreach (var area in sequence.areasWithWaves)
                    {
                        string at = $"area '{area.areaName}'";
                        // Its enemies appear at the spawn area manager's points of the same name.
                        var points = ManagerPoints(managers, area.areaName);
                        if (points is null) report.Add(sequence, $"{at} is not an area of any spawn area manager, so its enemies have nowhere to appear.");
                        else if (points.Count == 0) report.Add(sequence, $"{at} has no spawn points in its spawn area manager.");
                        foreach (var wave in area.waves)
                            foreach (var group in wave.enemyGroups)
                                CheckGroup(pools, report, sequence, $"{at}, wave '{wave.waveName}'", group.enemyID, group.count);
                    }
                    break;
            }
    }

    /// <summary>A group's enemies must come from a pool, and die by a health that reports the kill.</summary>
    static void CheckGroup(List<EnemyPool> pools, ValidationReport report, Component spawner, string at, string enemyID, int count)
    {
        if (count <= 0) return;
        if (!FindPooled(pools, enemyID, out var copy))
            report.Add(spawner, $"{at}: no enemy pool holds '{enemyID}'.");
        else if (copy != null && copy.GetComponent<EnemyHealth>() is null)
            report.Add(spawner, $"{at}: '{enemyID}' has no enemy health, so its kills are never counted.");
        else if (copy != null && copy.GetComponent<IAlertable>() is null)
            report.Add(spawner, $"{at}: '{enemyID}' has no AI a spawner can alert, so from a spawn point out of its sight it may never come for the prince.");
    }

    /// <summary>The spawn points of the first manager's area of that name, or null when no manager has one.</summary>
    static List<Transform>? ManagerPoints(List<SpawnAreaManager> managers, string areaName)
    {
        foreach (var manager in managers)
            if (manager.GetSpawnPoints(areaName) is { } points) return points;
        return null;
    }

    /// <summary>
    /// Whether a pool holds the enemy ID, with one of its copies when it has any. A pool in a stage that has not woken
    /// yet has made no copies: its designer list of enemy types answers for it.
    /// </summary>
    static bool FindPooled(List<EnemyPool> pools, string id, out GameObject? copy)
    {
        copy = null;
        foreach (var pool in pools)
        {
            if (pool.pools.TryGetValue(id, out var queue))
            {
                foreach (var c in queue) { copy = c; break; }
                return true;
            }
            foreach (var type in pool.enemyTypes)
                if (type.enemyID == id && type.prefab != null) return true;
        }
        return false;
    }
}
