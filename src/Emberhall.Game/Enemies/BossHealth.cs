using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// A boss's health: the creature's hit rules with a health bar, and at zero the exit portal opens and the boss leaves
/// play (no loot, no death callback).
/// </summary>
public sealed class BossHealth : HitReceiver, IValidatable
{
    public GameObject? _lastportal;
    public BossEnmeyAi? _bossAi;
    public Image? _Fill;
    public Animator? _anima;
    public IEnemyShield? _enemyShield;

    protected override void Start()
    {
        _anima = GetComponent<Animator>();
        _bossAi = GetComponent<BossEnmeyAi>();
        _enemyShield = GetComponent<IEnemyShield>();
        if (_bossAi is null) Log.Error($"{Name} has a boss health but no AI; it takes hits and dies without staggering.");
        ClampHealth();
        _enemyShield?.OnDeath();
        UpdateBar(_Fill);
        FallenLine();
    }

    // The line of its fall, made with the boss (again if it is renamed), not at the killing blow.
    string fallenLine = "";
    string? fallenFor;

    string FallenLine()
    {
        var name = Name;
        if (!ReferenceEquals(fallenFor, name)) (fallenFor, fallenLine) = (name, "🏁 The boss has fallen: " + name);
        return fallenLine;
    }

    public override void TakeDamage(sword _sword)
    {
        int damage = _sword.RollDamage();
        _CurrentHealth -= damage;
        RollStagger(_bossAi, _anima);
        playaudio();
        ShowDamageNumber(damage);
        UpdateBar(_Fill);
        if (_CurrentHealth <= 0) Die();
    }

    public void Die()
    {
        Log.Info("Enemy died");
        Log.Info(FallenLine());
        _lastportal?.SetActive(true);
        GameObject.SetActive(false);
    }

    /// <summary>A boss without its AI takes hits but never attacks or staggers.</summary>
    public void Validate(ValidationReport report)
    {
        if (GetComponent<BossEnmeyAi>() is null) report.Add(this, "a health without its AI (BossEnmeyAi).");
    }
}
