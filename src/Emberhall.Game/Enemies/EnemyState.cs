namespace Emberhall.Game.Enemies;

/// <summary>The states of a duelling enemy (<see cref="Advanceenemy"/>).</summary>
public enum EnemyState
{
    Idle = 0,
    Chase = 1,
    Strafe = 2,
    AdvanceToAttack = 3,
    Attack = 4,
    Cooldown = 5,
    Dead = 6,
}
