using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// The warning mark a fireball holds and the landing it makes on the ground, shared by <see cref="Fireball"/> and
/// <see cref="BlueFireball"/>. The mark is removed only while it is still the one the fireball was given: the ring
/// may have handed it to another spell meanwhile, whose mark it now is.
/// </summary>
public struct FireballLanding
{
    GameObject? heldMark;
    int heldClaim;
    WarnOnce noEffect;

    /// <summary>Sets <paramref name="indicator"/> to <paramref name="mark"/>, taken at <paramref name="claim"/>. A mark
    /// still held from an interrupted flight (the fireball was handed out again mid-air) goes: nothing lands on it.</summary>
    public void Hold(ref GameObject? indicator, GameObject? mark, int claim)
    {
        if (indicator != mark) FireballImpact.RemoveMark(indicator, ClaimOf(indicator));
        indicator = mark;
        heldMark = mark;
        heldClaim = claim;
    }

    /// <summary>Leaves the impact effect where the flight along <paramref name="heading"/> meets
    /// <paramref name="ground"/> and removes the mark; the fireball hides itself after.</summary>
    public void Land(Behaviour fireball, ref GameObject? indicator, string? effectTag, Collider ground, Vector3 heading)
    {
        var at = FireballImpact.PointOn(ground, fireball.Transform.Position, heading);
        if (!FireballImpact.PlaceEffect(effectTag, at) && noEffect.First())
            Log.Warning($"{fireball.Name}: the effect pool has no \"{effectTag}\" impact effects; fireballs land without one.");
        FireballImpact.RemoveMark(indicator, ClaimOf(indicator));
        indicator = null;
        heldMark = null;
    }

    // A mark set straight into the field, not through Hold, has no claim to check.
    readonly int ClaimOf(GameObject? mark) => mark is not null && ReferenceEquals(mark, heldMark) ? heldClaim : 0;
}
