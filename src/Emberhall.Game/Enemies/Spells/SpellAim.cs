using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>What the boss spells share: where a mark falls, and taking a claimed object from the effect pool.</summary>
public static class SpellAim
{
    /// <summary>A uniform point of the flat disc of <paramref name="radius"/> around <paramref name="centre"/>, at its height.</summary>
    public static Vector3 PointInDisc(Vector3 centre, float radius)
    {
        var uv = Rng.InsideUnitCircle;
        return centre + new Vector3(uv.X * radius, 0f, uv.Y * radius);
    }

    /// <summary>
    /// An object of the ring <paramref name="tag"/>, placed at <paramref name="at"/> and claimed for this use; null,
    /// with a warning that names the caster, when the scene has no effect pool or the pool has no such ring. A cast
    /// stops there: the designer data is wrong, and going on would only repeat the warning.
    /// </summary>
    public static GameObject? Take(Behaviour caster, string? tag, Vector3 at, out int claim)
    {
        claim = 0;
        var pooler = ObjectPooler.Instance;
        if (!pooler.Exists())
        {
            Log.Warning($"{caster.GetType().Name} on {caster.Name}: the scene has no effect pool; the cast stops.");
            return null;
        }
        var obj = string.IsNullOrEmpty(tag) ? null : pooler!.SpawnFromPool(tag, at, Quaternion.Identity);
        if (obj is null)
        {
            Log.Warning($"{caster.GetType().Name} on {caster.Name}: the effect pool has no \"{tag}\" objects; the cast stops.");
            return null;
        }
        claim = PoolClaim.Take(obj);
        return obj;
    }

    /// <summary>True when <paramref name="target"/> is set; otherwise warns that the caster has nothing to aim at.</summary>
    public static bool HasTarget(Behaviour caster, Transform? target, string field)
    {
        if (target.Exists()) return true;
        Log.Warning($"{caster.GetType().Name} on {caster.Name}: {field} is not set; the cast stops.");
        return false;
    }

    /// <summary>Reports <paramref name="field"/> of <paramref name="spell"/> when it is not set.</summary>
    public static void RequireSet(ValidationReport report, Behaviour spell, Transform? target, string field)
    {
        if (!target.Exists()) report.Add(spell, $"{field} is not set: the spell has nothing to aim at.");
    }

    /// <summary>Reports a fireball that cannot meet the ground: it needs a trigger collider and a kinematic body of
    /// its own (the trigger pass pairs only colliders of which one moves).</summary>
    public static void RequireMovingTrigger(ValidationReport report, Behaviour fireball)
    {
        if (fireball.GetComponent<Rigidbody>() is not { IsKinematic: true })
            report.Add(fireball, "a moving trigger without a kinematic body of its own: the ground never notices it.");
        bool trigger = false;
        foreach (var c in fireball.GameObject.Components)
            if (c is Collider { IsTrigger: true }) trigger = true;
        if (!trigger) report.Add(fireball, "a fireball without a trigger collider: it never lands.");
    }
}
