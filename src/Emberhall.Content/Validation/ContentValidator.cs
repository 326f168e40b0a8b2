using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Content.Validation;

/// <summary>
/// Checks designer data when it is built rather than finding it broken in play: every hitbox carries its damage
/// range and a trigger collider, every creature with a health carries its AI. Runs over a built scene or a
/// template copy and lists each problem with the object's path.
/// </summary>
public static class ContentValidator
{
    public static List<string> Validate(Scene scene)
    {
        var problems = new List<string>();
        foreach (var root in scene.RootObjects) Visit(root.Transform, problems);
        return problems;
    }

    public static List<string> Validate(GameObject root)
    {
        var problems = new List<string>();
        Visit(root.Transform, problems);
        return problems;
    }

    static void Visit(Transform t, List<string> problems)
    {
        var go = t.GameObject;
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
        foreach (var child in t.Children) Visit(child, problems);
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
