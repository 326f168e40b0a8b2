using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// One cast of a volley spell: a fireball at once, then one after each <see cref="IFireballVolley.ThrowDelay"/>, up to
/// <see cref="IFireballVolley.Fireballs"/>; it stops early when a throw fails. What a throw is, the spell says.
/// </summary>
public sealed class VolleyCast<TSpell> : ReusableCast where TSpell : Behaviour, IFireballVolley
{
    readonly TSpell spell;
    int index;
    bool waiting;

    public VolleyCast(TSpell spell) : base(spell) => this.spell = spell;

    public void Begin()
    {
        index = 0;
        waiting = false;
        Run();
    }

    protected override bool Step()
    {
        if (waiting)
        {
            if (!WaitOver) return true;
            waiting = false;
            index++;
        }
        if (index >= spell.Fireballs || !spell.Throw()) return End();
        waiting = true;
        return WaitFor(spell.ThrowDelay);
    }
}
