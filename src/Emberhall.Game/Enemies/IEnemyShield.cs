namespace Emberhall.Game.Enemies;

/// <summary>
/// What a health component asks of the shield on its enemy: to be whole again for the enemy's next life.
/// The shield component implements it; an enemy without a shield has none.
/// </summary>
public interface IEnemyShield
{
    void OnDeath();
}
