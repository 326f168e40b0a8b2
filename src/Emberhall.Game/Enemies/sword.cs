using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// The damage range of a player hitbox (tag "Hit"): the receiver rolls a whole number from <see cref="_hit1"/>
/// (included) to <see cref="hit2"/> (excluded). Weapon upgrades raise both bounds.
/// </summary>
public sealed class sword : Behaviour, IValidatable
{
    public int _hit1;
    public int hit2;

    /// <summary>One roll of the range; equal bounds give that value.</summary>
    public int RollDamage() => Rng.Range(_hit1, hit2);

    public void Validate(ValidationReport report)
    {
        if (hit2 < _hit1) report.Add(this, $"damage range {_hit1}..{hit2} is upside down.");
    }
}
