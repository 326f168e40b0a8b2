using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// The parts of the hit protocol that every health with a hit cooldown, a hit effect, a hurt sound and floating
/// numbers shares (creatures, bosses, statues): the contact rule, the hit cooldown, the effect's 0.3 s life,
/// the sound, the number above the head, the lazy service lookups and the reset on enabling.
/// </summary>
public abstract class HitReceiver : Behaviour
{
    /// <summary>Seconds the hit effect stays visible after an accepted hit.</summary>
    public const float HitEffectLife = 0.3f;

    /// <summary>Height of a floating number above the receiver's origin.</summary>
    public const float NumberHeight = 2f;

    public int _MaxHealth = 100;
    public int _CurrentHealth = 100;
    public float _CanTakeDamageAgain = 0.5f;
    public bool _hasShield;
    public GameObject? Hiteffect;
    public bool isTakeDamage = true;
    public DamageNumberPool? damageNumberPool;
    public AudioClip? _damageclip;
    public Flow.Audio.AudioPool? _audiopool;

    WarnOnce missingRange;
    // Made with the receiver (a pooled copy is made at load), not at its first hit in a fight.
    readonly Action takeDamageAgain;

    protected HitReceiver()
    {
        takeDamageAgain = TakeDamageAgain;
        cooldowns = new RoutineStepsPool<Cooldown>(() => new Cooldown(this));
    }

    /// <summary>Contact: a "Hit" hitbox that meets the open gate and no shield places the effect and applies the hit.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Hit) || !isTakeDamage || _hasShield) return;
        var range = other.GetComponent<sword>();
        if (range is null)
        {
            // A designer slip: the hitbox has no range. Said once, and the contact is ignored rather than guessed.
            if (missingRange.First()) Log.Error($"{other.Name} is tagged \"Hit\" but has no damage range; {Name} ignores it.");
            return;
        }
        Vector3 origin = Transform.Position;
        Vector3 hitPoint = other.ClosestPoint(origin);
        if (Hiteffect != null)
        {
            Hiteffect.Transform.Position = hitPoint;
            Hiteffect.Transform.Rotation = MathX.LookRotation(other.Transform.Position - origin, MathX.Up);
            Hiteffect.SetActive(true);
        }
        // PERF: the cooldown of every accepted hit, as AgainTakeDamage runs it, on a pooled delayed call whose
        // delegate is made once: a routine would cost each hit its iterator and its handle.
        isTakeDamage = false;
        Invoke(takeDamageAgain, _CanTakeDamageAgain);
        TakeDamage(range);
        // A killing blow that took this receiver out of play (a boss, a statue) cannot put the hiding off: it is done now.
        if (IsActiveAndEnabled) Invoke(nameof(DeactivateHitEffect), HitEffectLife);
        else DeactivateHitEffect();
    }

    /// <summary>Applies one hit whose range comes from <paramref name="_sword"/>.</summary>
    public abstract void TakeDamage(sword _sword);

    /// <summary>The hit cooldown as a timed routine, for a blow spent elsewhere (on a shield): steps to start, the
    /// gate closed at the start and opened <see cref="_CanTakeDamageAgain"/> seconds later.</summary>
    public RoutineSteps AgainTakeDamage() => cooldowns.Take();

    // PERF: kept steps, one for each cooldown running at once, so a blow spent on a shield makes no iterator.
    readonly RoutineStepsPool<Cooldown> cooldowns;

    sealed class Cooldown(HitReceiver receiver) : RoutineSteps
    {
        protected override bool Step(out object? wait)
        {
            if (At++ == 0)
            {
                receiver.isTakeDamage = false;
                wait = Wait.Seconds(receiver._CanTakeDamageAgain);
                return true;
            }
            receiver.isTakeDamage = true;
            wait = null;
            return false;
        }
    }

    void TakeDamageAgain() => isTakeDamage = true;

    public void DeactivateHitEffect() => Hiteffect?.SetActive(false);

    public void playaudio() => _audiopool?.PlayHitSound(_damageclip, 1.0f, 0.05f, true);

    public void ShowDamageNumber(int damage)
    {
        if (damageNumberPool is null) return;
        var number = damageNumberPool.GetDamageNumber();
        if (number is null) return;
        number.Transform.Position = Transform.Position + MathX.Up * NumberHeight;
        number.SetActive(true);
        number.GetComponent<DamageNumberFloat>()?.Show(damage);
    }

    // Every accepted hit keeps two calls pending (the cooldown and the effect's hiding): room for them is made on waking,
    // with the handle of the cooldown a blow spent on a shield starts, so a copy's first broken shield in play
    // allocates nothing.
    protected override void Awake()
    {
        ReserveScheduled(2);
        cooldowns.Prepare(this);
    }

    protected override void OnEnable()
    {
        // That cooldown's wait, for the cooldown the content set (known by now, not yet at waking).
        Wait.Seconds(_CanTakeDamageAgain);
        isTakeDamage = true;
        _CurrentHealth = _MaxHealth;
    }

    protected override void Update() => FetchServices();

    /// <summary>Keeps the current health within 0 and the maximum. A maximum below 0 is a designer slip: said, and
    /// the health held at 0, rather than an exception in the frame loop.</summary>
    protected void ClampHealth()
    {
        if (_MaxHealth < 0) Log.Warning($"{Name} has a maximum health of {_MaxHealth}; its health is held at 0.");
        _CurrentHealth = Math.Clamp(_CurrentHealth, 0, Math.Max(0, _MaxHealth));
    }

    /// <summary>Shows the share of health left on a bar's fill; an empty bar when there is no maximum.</summary>
    protected void UpdateBar(Image? fill)
    {
        if (fill != null) fill.FillAmount = _MaxHealth > 0 ? MathX.Clamp01(_CurrentHealth / (float)_MaxHealth) : 0f;
    }

    /// <summary>Unset services are taken from the scene's registry, each frame until found.</summary>
    protected virtual void FetchServices()
    {
        if (!damageNumberPool.Exists()) damageNumberPool = Registry.SceneServices.FindDamageNumberPool();
        if (!_audiopool.Exists()) _audiopool = Registry.SceneServices.FindAudioPool();
    }

    /// <summary>The stagger roll shared by creatures and bosses: "Hit" at once and the attack called off.</summary>
    protected static void RollStagger(BossEnmeyAi? ai, Animator? anim)
    {
        if (ai is null) return;
        if (Rng.Range(0, 100) >= ai.probability) return;
        anim?.Play("Hit");
        ai.attackcomplete();
    }
}
