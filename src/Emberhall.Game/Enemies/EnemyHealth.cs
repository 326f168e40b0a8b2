using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;

namespace Emberhall.Game.Enemies;

/// <summary>
/// The health of every pooled creature: each accepted "Hit" rolls the hitbox's range, may stagger the AI, plays the
/// hurt sound and shows a number; at zero it logs "Enemy died", drops loot, releases the AI, re-arms the shield and
/// raises <see cref="OnEnemyDeath"/>, whose handler (the spawner that placed it) returns it to its pool.
/// </summary>
public sealed class EnemyHealth : HitReceiver, IValidatable
{
    public Animator? _anima;
    /// <summary>Raised once per death; the spawner sets (not adds) it each time it takes the enemy from a pool.</summary>
    public Action? OnEnemyDeath;
    public BossEnmeyAi? _enmeyai;
    public LootSpawner? _lootspawner;
    public IEnemyShield? _enemyShield;
    public BossEnmeyAi? _bossenemyAI;
    /// <summary>The creature's fall, when it has one: its pool then takes the body back once it is down.</summary>
    public EnemyDeathSequence? _deathSequence;

    WarnOnce noAi;
    bool resolved;

    protected override void Start()
    {
        Resolve();
        ClampHealth();
    }

    /// <summary>
    /// Finds the creature's parts. A creature can be hit on the frame it is placed, before its first frame starts it,
    /// so a hit or a death finds them too rather than take the creature for one without an AI.
    /// </summary>
    void Resolve()
    {
        if (resolved) return;
        resolved = true;
        _anima = GetComponent<Animator>();
        _enmeyai = GetComponent<BossEnmeyAi>();
        _bossenemyAI = _enmeyai;
        _enemyShield = GetComponent<IEnemyShield>();
        if (_deathSequence is null) _deathSequence = GetComponent<EnemyDeathSequence>();
        if (_enmeyai is null && noAi.First())
            Log.Error($"{Name} has an enemy health but no AI; it takes hits and dies without staggering.");
    }

    public override void TakeDamage(sword _sword)
    {
        Resolve();
        int damage = _sword.RollDamage();
        _CurrentHealth -= damage;
        RollStagger(_bossenemyAI, _anima);
        playaudio();
        ShowDamageNumber(damage);
        if (_CurrentHealth <= 0) Die();
    }

    public void Die()
    {
        Resolve();
        Log.Info("Enemy died");
        _lootspawner?.SpawnLoot(Transform);
        if (_enmeyai != null) _enmeyai.attackcomplete();
        else if (noAi.First()) Log.Error($"{Name} has an enemy health but no AI.");
        _enemyShield?.OnDeath();
        if (OnEnemyDeath is not { } handler) return;
        // The fall starts before the handler: the spawner counts the kill at once, and the pool it hands the body to
        // takes it back once it is down.
        if (_deathSequence != null && _deathSequence.IsActiveAndEnabled) _deathSequence.Play();
        handler();
    }

    protected override void FetchServices()
    {
        base.FetchServices();
        if (!_lootspawner.Exists()) _lootspawner = Registry.SceneServices.FindLootSpawner();
    }

    /// <summary>A health without its AI takes hits but never staggers, and its death releases no attack.</summary>
    public void Validate(ValidationReport report)
    {
        if (GetComponent<BossEnmeyAi>() is null) report.Add(this, "a health without its AI (BossEnmeyAi).");
    }
}
