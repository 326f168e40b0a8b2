/*
 * Checks boss spells against the effect pools among the same components. Check picks the fireball
 * and indicator tags from each of the three spell types, and Require searches the poolers for each
 * tag, reporting the spell when none fits.
 */
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies.Spells;

namespace Emberhall.Content.Validation;

/// <summary>Every tag a boss spell takes from the effect pool is a ring of some effect pool; otherwise its casts stop at once.</summary>
public sealed class SpellPoolRule : IValidationRule
{
    public void Check(IReadOnlyList<Component> components, ValidationReport report)
    {
        foreach (var c in components)
        {
            (string? fireball, string? indicator) = c switch
            {
                FireRainAttack rain => (rain.fireballTag, rain.indicatorTag),
                Attackrain up => (up.fireballTag, up.indicatorTag),
                FireBallShoot shoot => (shoot.fireballTag, shoot.indicatorTag),
                _ => (null, null),
            };
            // Tests the type rather than the tags, so a spell whose tags are null is still checked
            // and not skipped like other components.
            if (c is not (FireRainAttack or Attackrain or FireBallShoot)) continue;
            Require(components, report, c, fireball, "fireballTag");
            Require(components, report, c, indicator, "indicatorTag");
        }
    }

    /// <summary>
    /// A ring counts only with a prefab and a size above zero, and tags match case-sensitively:
    /// "Fire" is reported if the pools have only "fire".
    /// </summary>
    static void Require(IReadOnlyList<Component> components, ValidationReport report, Component spell, string? tag, string field)
    {
        foreach (var c in components)
            if (c is ObjectPooler pooler)
                foreach (var pool in pooler.pools)
                    if (pool.tag == tag && pool.prefab != null && pool.size > 0) return;
        report.Add(spell, $"{field} \"{tag}\" is not a ring of any effect pool.");
    }
}
