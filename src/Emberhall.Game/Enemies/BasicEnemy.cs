namespace Emberhall.Game.Enemies;

/// <summary>A patrolling grunt: walks its loop, chases the player it sees and plays "Attack" in reach.</summary>
public sealed class BasicEnemy : PatrolEnemy
{
    protected override void Strike() => _animator?.Play("Attack");
}
