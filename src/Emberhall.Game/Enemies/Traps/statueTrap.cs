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
    string? brokenLine, brokenName;

    // PERF: the line the statue's fall logs is made with it, so the blow that breaks it makes no string.
    protected override void Start()
    {
        UpdateBar(_Fill);
        BrokenLine();
    }

    string BrokenLine()
    {
        if (brokenLine is null || !ReferenceEquals(brokenName, Name))
        {
            brokenName = Name;
            brokenLine = "Statue broken: " + Name;
        }
        return brokenLine;
    }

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
        Log.Info(BrokenLine());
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
