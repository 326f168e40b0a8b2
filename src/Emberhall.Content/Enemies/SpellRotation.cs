using Emberhall.Engine;
using Emberhall.Game.Enemies.Spells;

namespace Emberhall.Content.Enemies;

/// <summary>
/// Casts a boss's three spells in turn, over and over: fire out of the head, shot fireballs, then the fire rain.
/// One delayed call with a delegate made once steps through the turns; each turn is the event a boss's clip would
/// send. Given a <see cref="target"/> and a <see cref="reach"/>, a turn comes only while the target is that near the
/// caster: the fire starts when the fight does, and waits while the prince is away.
/// </summary>
public sealed class SpellRotation : Behaviour
{
    public SpellCastEvents? spells;

    /// <summary>Seconds from each cast to the next turn.</summary>
    public float[] turnSeconds = [2.5f, 3.5f, 10f];
    public Transform? target;
    /// <summary>How near the target must be for a turn to cast; 0 casts whatever the distance.</summary>
    public float reach;
    /// <summary>Seconds from waking (or the target coming near) to the first cast.</summary>
    public float firstDelay = 0.5f;

    const float LookAgainSeconds = 0.5f;

    Action? next;
    int turn;

    protected override void Awake() => next = Cast;

    protected override void OnEnable() => Invoke(next!, firstDelay);

    bool InReach => reach <= 0f || target.Exists() && System.Numerics.Vector3.Distance(target!.Position, Transform.Position) <= reach;

    void Cast()
    {
        if (!InReach)
        {
            Invoke(next!, LookAgainSeconds);
            return;
        }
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
