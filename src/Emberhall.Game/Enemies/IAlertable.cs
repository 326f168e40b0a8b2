namespace Emberhall.Game.Enemies;

/// <summary>
/// An AI that can be told where the player is. A creature a spawner calls into a fight is alerted: it comes for the
/// player from wherever it appears, beyond its detection radius, for the rest of that life (its next placement starts
/// unaware again). Creatures that stand or walk their rounds are never alerted and keep to their own senses.
/// </summary>
public interface IAlertable
{
    /// <summary>From now until the creature leaves play, it knows where the player is.</summary>
    void AlertToPlayer();

    /// <summary>True once alerted, until the creature's next life.</summary>
    bool IsAlerted { get; }
}
