using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Traps;

/// <summary>
/// A destructible statue of a trap puzzle: the creature's hit rules with a health bar, no stagger, no loot. When it
/// falls it tells its puzzle and leaves play; brought back, it has full health but stays on the puzzle's count.
/// </summary>
public sealed class statueTrap : HitReceiver
{
    public Image? _Fill;
    public statutetrapmanager? _trap;

    WarnOnce noPuzzle;

    protected override void Start() => UpdateBar(_Fill);

    public override void TakeDamage(sword _sword)
    {
        int damage = _sword.RollDamage();
        _CurrentHealth -= damage;
        playaudio();
        ShowDamageNumber(damage);
        UpdateBar(_Fill);
        if (_CurrentHealth <= 0) Die();
    }

    public void Die()
    {
        Log.Info("Statue broken: " + Name);
        if (_trap != null)
        {
            _trap._currentstatueDestroy += 1;
            _trap.ALLDestroy();
        }
        // A statue placed without its puzzle still breaks; there is just nothing to count it.
        else if (noPuzzle.First()) Log.Error($"{Name} is a trap statue without a puzzle; its fall opens nothing.");
        GameObject.SetActive(false);
    }
}
