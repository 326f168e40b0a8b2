using Emberhall.Engine;
using Emberhall.Game.Enemies.Spells;

namespace Emberhall.Content.Scenes;

/// <summary>
/// Casts the boss's three spells in turn, over and over: fire out of the head, shot fireballs, then the fire rain.
/// One delayed call with a delegate made once steps through the turns.
/// </summary>
public sealed class SpellShowcase : Behaviour
{
    public Attackrain? attackrain;
    public FireBallShoot? shoot;
    public FireRainAttack? fireRain;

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
            case 0: attackrain?.StartFireRain(); break;
            case 1: shoot?.StartFireRain(); break;
            default: fireRain?.StartFireRain(); break;
        }
        float wait = turnSeconds.Length > turn ? turnSeconds[turn] : 3f;
        turn = (turn + 1) % 3;
        Invoke(next!, wait);
    }
}
