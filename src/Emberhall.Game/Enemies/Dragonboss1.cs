using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>A lesser boss on patrol: in reach it picks one of three attacks at random and sets its trigger.</summary>
public sealed class Dragonboss1 : PatrolEnemy
{
    protected override void Strike() => PerformAttack(Rng.Range(1, 4));

    public void PerformAttack(int attackType)
    {
        if (!BossAttack(attackType, out var line, out var trigger)) return;
        Log.Info(line);
        _animator?.SetTrigger(trigger);
    }
}
