namespace Emberhall.Content.Enemies;

/// <summary>How a kind of creature fights: the AI its template carries.</summary>
public enum CreatureAi
{
    /// <summary>Chases inside its radius and strikes after a telegraph (<c>BossEnmeyAi</c>).</summary>
    Hunter,
    /// <summary>Walks a loop of points, chases and strikes one blow at a time (<c>BasicEnemy</c>).</summary>
    Patrol,
    /// <summary>Only chases, and bites on a timed cooldown (<c>EnemyAi</c>).</summary>
    Hound,
    /// <summary>Closes in, circles, steps in to strike and backs off (<c>Advanceenemy</c>).</summary>
    Duellist,
    /// <summary>A lesser boss on patrol with three attacks set by trigger (<c>Dragonboss1</c>).</summary>
    Drake,
    /// <summary>A lesser boss on patrol with three attacks played at once (<c>EnemyBoss1</c>).</summary>
    Warlord,
}
