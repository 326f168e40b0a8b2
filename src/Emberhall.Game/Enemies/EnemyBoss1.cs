using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// A lesser boss on patrol: in reach it picks one of three attacks at random and plays its state at once. It feeds
/// "Speed" only while not attacking, so the attack's pose is not blended toward a walk.
/// </summary>
public sealed class EnemyBoss1 : PatrolEnemy
{
    protected override bool SpeedAfterDecision => true;

    protected override void Strike() => PerformAttack(Rng.Range(1, 4));

    public void PerformAttack(int attackType)
    {
        if (!BossAttack(attackType, out var line, out var state)) return;
        Log.Info(line);
        _animator?.Play(state);
    }
}
