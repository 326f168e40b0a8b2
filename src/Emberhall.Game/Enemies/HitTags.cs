namespace Emberhall.Game.Enemies;

/// <summary>The tags of the hit protocol and the objects it meets.</summary>
public static class HitTags
{
    /// <summary>A player hitbox, carrying a <see cref="sword"/> range.</summary>
    public const string Hit = "Hit";

    /// <summary>An enemy attack hitbox, carrying an <see cref="EnemyHit"/> range.</summary>
    public const string EnemyHit = "EnemyHit";

    public const string Player = "Player";
    public const string Ground = "Ground";

    /// <summary>The tag one logging trigger looks for.</summary>
    public const string Enemy = "enemy";
}
