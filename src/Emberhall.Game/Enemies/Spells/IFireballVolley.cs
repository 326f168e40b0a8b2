namespace Emberhall.Game.Enemies.Spells;

/// <summary>A spell that throws its fireballs one at a time, a pause between each: see <see cref="VolleyCast{TSpell}"/>.</summary>
public interface IFireballVolley
{
    /// <summary>How many a cast throws, read at each throw so that a change shows in a cast under way.</summary>
    int Fireballs { get; }

    /// <summary>The pause after each throw, in seconds.</summary>
    float ThrowDelay { get; }

    /// <summary>Throws one fireball; false when it cannot, and the cast stops.</summary>
    bool Throw();
}
