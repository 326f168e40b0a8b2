using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Content.Validation;

/// <summary>An object tagged as a hitbox ("Hit", "EnemyHit") carries its damage range and a trigger collider to touch with.</summary>
public sealed class HitboxTagRule : IValidationRule
{
    public void Check(IReadOnlyList<Component> components, ValidationReport report)
    {
        foreach (var c in components)
        {
            // Each object once: at its transform, which every object has and lists first.
            if (c is not Transform t) continue;
            var go = t.GameObject;
            if (go.CompareTag(HitTags.Hit))
            {
                if (go.GetComponent<sword>() is null) report.Add(t, $"tagged \"{HitTags.Hit}\" without a damage range (sword).");
                RequireTrigger(t, report);
            }
            else if (go.CompareTag(HitTags.EnemyHit))
            {
                if (go.GetComponent<EnemyHit>() is null) report.Add(t, $"tagged \"{HitTags.EnemyHit}\" without a damage range (EnemyHit).");
                RequireTrigger(t, report);
            }
        }
    }

    static void RequireTrigger(Transform t, ValidationReport report)
    {
        foreach (var c in t.GameObject.Components)
            if (c is Collider { IsTrigger: true }) return;
        report.Add(t, "a hitbox without a trigger collider.");
    }
}
