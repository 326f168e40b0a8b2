using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Dialogue;
using Emberhall.Game.Player;

namespace Emberhall.Content.Validation;

/// <summary>
/// Checks designer data when it is built rather than finding it broken in play: every hitbox carries its damage
/// range and a trigger collider, every creature with a health carries its AI, and every wave can clear: its area
/// has spawn points and its enemies come from a pool whose creatures have a health to die by; and every NPC
/// has its panel and label and rewards the prince with a weapon the scene holds and a skill the inventory knows. Runs over a built
/// scene or a template copy and lists each problem with the object's path.
/// </summary>
public static class ContentValidator
{
    public static List<string> Validate(Scene scene)
    {
        var found = new Found();
        foreach (var root in scene.RootObjects) Visit(root.Transform, found);
        CheckWaves(found);
        CheckNpcs(found);
        return found.Problems;
    }

    public static List<string> Validate(GameObject root)
    {
        var found = new Found();
        Visit(root.Transform, found);
        CheckWaves(found);
        CheckNpcs(found);
        return found.Problems;
    }

    sealed class Found
    {
        public readonly List<string> Problems = new();
        public readonly List<EnemyPool> Pools = new();
        public readonly List<SpawnAreaManager> Managers = new();
        public readonly List<WaveAreaTrigger> Triggers = new();
        public readonly List<Behaviour> Npcs = new();
        public readonly HashSet<string> Weapons = new(StringComparer.Ordinal);
    }

    /// <summary>The skills the inventory can fire; a skill by any other name fills a slot that does nothing.</summary>
    static readonly string[] KnownSkills = [Inventory.InfinteSlash, Inventory.Cutters, Inventory.Stump];

    /// <summary>An NPC whose reward names nothing hands the prince an empty slot at the end of its talk.</summary>
    static void CheckNpcs(Found f)
    {
        foreach (var npc in f.Npcs)
        {
            string at = PathOf(npc.Transform);
            var (panel, label, item, icon) = npc switch
            {
                talkNpc t => (t.DiaglogPanel, t.dialogueText, t._itemName, t._ItemIcon),
                NpcLoadNextscene n => (n.DiaglogPanel, n.dialogueText, n._itemName, n._ItemIcon),
                _ => default((GameObject?, Text?, string, Sprite?)),
            };
            if (panel is null) f.Problems.Add($"{at}: an NPC without its dialogue panel.");
            if (label is null) f.Problems.Add($"{at}: an NPC without the label its lines go to.");
            if (string.IsNullOrEmpty(item) || !f.Weapons.Contains(item)) f.Problems.Add($"{at}: rewards '{item}', which no weapon in the scene is called.");
            if (icon is null) f.Problems.Add($"{at}: the reward '{item}' has no icon.");
            if (npc is talkNpc talk)
            {
                if (Array.IndexOf(KnownSkills, talk._skillName) < 0) f.Problems.Add($"{at}: teaches '{talk._skillName}', which is no skill of the inventory.");
                if (talk._skillicon is null) f.Problems.Add($"{at}: the skill '{talk._skillName}' has no icon.");
            }
        }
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
                    {
                        if (group.count <= 0) continue;
                        if (!FindPooled(f.Pools, group.enemyID, out var copy))
                            f.Problems.Add($"{at}, wave '{wave.waveName}': no enemy pool holds '{group.enemyID}'.");
                        else if (copy != null && copy.GetComponent<EnemyHealth>() is null)
                            f.Problems.Add($"{at}, wave '{wave.waveName}': '{group.enemyID}' has no enemy health, so its kills are never counted.");
                    }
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

    static void Visit(Transform t, Found found)
    {
        var problems = found.Problems;
        var go = t.GameObject;
        if (go.GetComponent<EnemyPool>() is { } pool) found.Pools.Add(pool);
        if (go.GetComponent<SpawnAreaManager>() is { } manager) found.Managers.Add(manager);
        if (go.GetComponent<WaveAreaTrigger>() is { } trigger) found.Triggers.Add(trigger);
        if (go.GetComponent<talkNpc>() is { } talk) found.Npcs.Add(talk);
        if (go.GetComponent<NpcLoadNextscene>() is { } herald) found.Npcs.Add(herald);
        if (go.GetComponent<Item>() is { } weapon && !string.IsNullOrEmpty(weapon._itemName)) found.Weapons.Add(weapon._itemName);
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

    static void RequireTrigger(Transform t, List<string> problems)
    {
        bool trigger = false;
        foreach (var c in t.GameObject.Components)
            if (c is Collider { IsTrigger: true }) trigger = true;
        if (!trigger) problems.Add($"{PathOf(t)}: a hitbox without a trigger collider.");
    }

    static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
