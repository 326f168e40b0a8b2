using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Enemies;
using Emberhall.Game.Enemies.Traps;

namespace Emberhall.Content.Validation;

/// <summary>
/// Checks designer data when it is built rather than finding it broken in play: every hitbox carries its damage
/// range and a trigger collider, every creature with a health carries its AI, every wave can clear: its area
/// exists and has spawn points and its enemies come from a pool whose creatures have a health to die by, every
/// trigger volume starts an area its spawner has, and every trap and world behaviour has the pieces it drives.
/// Runs over a built scene or a template copy and lists each problem with the object's path.
/// </summary>
public static class ContentValidator
{
    public static List<string> Validate(Scene scene)
    {
        var found = new Found();
        foreach (var root in scene.RootObjects) Visit(root.Transform, found);
        CheckWaves(found);
        return found.Problems;
    }

    public static List<string> Validate(GameObject root)
    {
        var found = new Found();
        Visit(root.Transform, found);
        CheckWaves(found);
        return found.Problems;
    }

    sealed class Found
    {
        public readonly List<string> Problems = new();
        public readonly List<EnemyPool> Pools = new();
        public readonly List<SpawnAreaManager> Managers = new();
        public readonly List<WaveAreaTrigger> Triggers = new();
        public readonly List<SimpleEnemySpawner> SimpleSpawners = new();
        public readonly List<WaveEnemySpawner> WaveSpawners = new();
        public readonly List<(Behaviour Volume, SimpleEnemySpawner? Spawner, string Area)> SimpleTriggers = new();
    }

    /// <summary>A wave that cannot place or count off its enemies never clears, and the area stops there for good.</summary>
    static void CheckWaves(Found f)
    {
        foreach (var manager in f.Managers)
            foreach (var area in manager.spawnAreas)
            {
                string at = $"{PathOf(manager.Transform)}: area '{area.areaName}'";
                if (area.spawnPoints.Count == 0) f.Problems.Add($"{at} has no spawn points.");
                foreach (var wave in area.waves)
                    foreach (var group in wave.enemyGroups)
                        CheckGroup(f, $"{at}, wave '{wave.waveName}'", group.enemyID, group.count);
            }
        foreach (var spawner in f.SimpleSpawners)
            foreach (var area in spawner.spawnAreas)
            {
                string at = $"{PathOf(spawner.Transform)}: area '{area.areaName}'";
                if (area.spawnPoints.Count == 0) f.Problems.Add($"{at} has no spawn points.");
                if (area.waves.Count == 0) f.Problems.Add($"{at} has no waves.");
                for (int w = 0; w < area.waves.Count; w++)
                    foreach (var group in area.waves[w].enemyGroups)
                        CheckGroup(f, $"{at}, wave {w + 1}", group.enemyID, group.count);
            }
        foreach (var spawner in f.WaveSpawners)
            foreach (var area in spawner.areasWithWaves)
            {
                string at = $"{PathOf(spawner.Transform)}: area '{area.areaName}'";
                // Its enemies appear at the spawn area manager's points of the same name.
                var points = FindManagerArea(f, area.areaName)?.spawnPoints;
                if (points is null) f.Problems.Add($"{at} is not an area of any spawn area manager, so its enemies have nowhere to appear.");
                else if (points.Count == 0) f.Problems.Add($"{at} has no spawn points in its spawn area manager.");
                foreach (var wave in area.waves)
                    foreach (var group in wave.enemyGroups)
                        CheckGroup(f, $"{at}, wave '{wave.waveName}'", group.enemyID, group.count);
            }
        foreach (var (volume, spawner, areaName) in f.SimpleTriggers)
        {
            if (!spawner.Exists()) f.Problems.Add($"{PathOf(volume.Transform)}: starts area '{areaName}' without a spawner.");
            else if (!spawner!.spawnAreas.Exists(a => a.areaName == areaName))
                f.Problems.Add($"{PathOf(volume.Transform)}: starts area '{areaName}', which its spawner {PathOf(spawner.Transform)} does not have.");
        }
        foreach (var trigger in f.Triggers)
        {
            bool known = false;
            foreach (var manager in f.Managers)
                foreach (var area in manager.spawnAreas)
                    known |= area.areaName == trigger._areaName;
            if (!known) f.Problems.Add($"{PathOf(trigger.Transform)}: starts area '{trigger._areaName}', which no spawn area manager has.");
        }
    }

    /// <summary>A group's enemies must come from a pool, and die by a health that reports the kill.</summary>
    static void CheckGroup(Found f, string at, string enemyID, int count)
    {
        if (count <= 0) return;
        if (!FindPooled(f.Pools, enemyID, out var copy))
            f.Problems.Add($"{at}: no enemy pool holds '{enemyID}'.");
        else if (copy != null && copy.GetComponent<EnemyHealth>() is null)
            f.Problems.Add($"{at}: '{enemyID}' has no enemy health, so its kills are never counted.");
    }

    static SpawnAreaManager.SpawnArea? FindManagerArea(Found f, string areaName)
    {
        foreach (var manager in f.Managers)
            foreach (var area in manager.spawnAreas)
                if (area.areaName == areaName) return area;
        return null;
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

    static void Visit(Transform t, Found found)
    {
        var problems = found.Problems;
        var go = t.GameObject;
        if (go.GetComponent<EnemyPool>() is { } pool) found.Pools.Add(pool);
        if (go.GetComponent<SpawnAreaManager>() is { } manager) found.Managers.Add(manager);
        if (go.GetComponent<WaveAreaTrigger>() is { } trigger) found.Triggers.Add(trigger);
        if (go.GetComponent<SimpleEnemySpawner>() is { } simple) found.SimpleSpawners.Add(simple);
        if (go.GetComponent<WaveEnemySpawner>() is { } sequence) found.WaveSpawners.Add(sequence);
        if (go.GetComponent<EnemyspaenNearPlayer>() is { } near) found.SimpleTriggers.Add((near, near._Area1spawnareamanager, near._AreaName));
        if (go.GetComponent<TraPTriggerEnemySpawner>() is { } trap) found.SimpleTriggers.Add((trap, trap._Enemyspawner, trap._Areaname));
        CheckWorldPieces(go, t, problems);
        if (go.CompareTag(HitTags.Hit))
        {
            if (go.GetComponent<sword>() is null) problems.Add($"{PathOf(t)}: tagged \"{HitTags.Hit}\" without a damage range (sword).");
            RequireTrigger(t, problems);
        }
        if (go.CompareTag(HitTags.EnemyHit))
        {
            if (go.GetComponent<EnemyHit>() is null) problems.Add($"{PathOf(t)}: tagged \"{HitTags.EnemyHit}\" without a damage range (EnemyHit).");
            RequireTrigger(t, problems);
        }
        if (go.GetComponent<sword>() is { } range && range.hit2 < range._hit1)
            problems.Add($"{PathOf(t)}: damage range {range._hit1}..{range.hit2} is upside down.");
        if (go.GetComponent<EnemyHit>() is { } enemyRange && enemyRange._Hit2 < enemyRange._Hit1)
            problems.Add($"{PathOf(t)}: damage range {enemyRange._Hit1}..{enemyRange._Hit2} is upside down.");
        if ((go.GetComponent<EnemyHealth>() != null || go.GetComponent<BossHealth>() != null) && go.GetComponent<BossEnmeyAi>() is null)
            problems.Add($"{PathOf(t)}: a health without its AI (BossEnmeyAi).");
        foreach (var child in t.Children) Visit(child, found);
    }

    /// <summary>Traps and world behaviours without the pieces they drive do nothing in play, silently.</summary>
    static void CheckWorldPieces(GameObject go, Transform t, List<string> problems)
    {
        if (go.GetComponent<Traps_saw>() is { } saw && (saw.waypoints.Length == 0 || Array.Exists(saw.waypoints, w => !w.Exists())))
            problems.Add($"{PathOf(t)}: a saw without its waypoints.");
        if (go.GetComponent<spikeTrap>() is { } spikes)
        {
            if (!spikes._spike.Exists()) problems.Add($"{PathOf(t)}: a spike trap without its spikes.");
            if (!HasTrigger(go)) problems.Add($"{PathOf(t)}: a spike trap without a trigger collider to step into.");
        }
        if (go.GetComponent<objectDisable>() is { } window && !window._objeccolider.Exists())
            problems.Add($"{PathOf(t)}: a collider window without its collider.");
        if (go.GetComponent<TransparencyController>() is { } seeThrough && seeThrough.transparentMaterial is null)
            problems.Add($"{PathOf(t)}: a see-through pass without its material.");
    }

    static bool HasTrigger(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Collider { IsTrigger: true }) return true;
        return false;
    }

    static void RequireTrigger(Transform t, List<string> problems)
    {
        if (!HasTrigger(t.GameObject)) problems.Add($"{PathOf(t)}: a hitbox without a trigger collider.");
    }

    static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
