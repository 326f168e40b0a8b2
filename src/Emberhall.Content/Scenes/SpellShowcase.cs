using Emberhall.Engine;
using Emberhall.Game.Enemies.Spells;

namespace Emberhall.Content.Scenes;

/// <summary>
/// Casts the boss's three spells in turn, over and over: fire out of the head, shot fireballs, then the fire rain.
/// One delayed call with a delegate made once steps through the turns; each turn is the event a boss's clip would send.
/// </summary>
public sealed class SpellShowcase : Behaviour
{
    public SpellCastEvents? spells;

    /// <summary>Seconds from each cast to the next turn.</summary>
    public float[] turnSeconds = [2.5f, 3.5f, 10f];

    Action? next;
    int turn;

    protected override void Awake() => next = Cast;

    protected override void OnEnable() => Invoke(next!, 0.5f);

    void Cast()
    {
        switch (turn)
        {
            case 0: spells?.CastAttackrain(); break;
            case 1: spells?.CastFireballs(); break;
            default: spells?.CastFireRain(); break;
        }
        float wait = turnSeconds.Length > turn ? turnSeconds[turn] : 3f;
        turn = (turn + 1) % 3;
        Invoke(next!, wait);
    }
}
