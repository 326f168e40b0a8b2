using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// The damage range of an enemy attack hitbox (tag "EnemyHit"): the player's health rolls a whole number from
/// <see cref="_Hit1"/> (included) to <see cref="_Hit2"/> (excluded).
/// </summary>
public sealed class EnemyHit : Behaviour, IValidatable
{
    public int _Hit1;
    public int _Hit2;

    public int RollDamage() => Rng.Range(_Hit1, _Hit2);

    public void Validate(ValidationReport report)
    {
        if (_Hit2 < _Hit1) report.Add(this, $"damage range {_Hit1}..{_Hit2} is upside down.");
    }
}
