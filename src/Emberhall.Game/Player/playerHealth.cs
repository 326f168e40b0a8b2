using System.Collections;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player;

/// <summary>
/// The prince's hit points. Enemy hitboxes ("EnemyHit") hurt through trigger contact, with a 0.2 s lock so one
/// contact cannot hurt several times; each hit sparks, flashes the screen and redraws the bar; at zero the death
/// panel opens, the music stops and the prince is deactivated. Also the heal slot: a full heal, then 30 s of
/// cooldown. The bar's width follows the health stat at each level-up.
/// </summary>
public sealed class playerHealth : Behaviour
{
    /// <summary>Seconds after a hit during which further contacts are ignored.</summary>
    public const float HitLock = 0.2f;

    /// <summary>Cooldown of the heal slot, in seconds.</summary>
    public const float HealCooldown = 30f;

    public int _maxHealth;
    public int _currentHealth;
    public slot? _Healthslot;
    public GameObject? _hitEffect;
    public Image? fill;
    public RectTransform? healthBarRect;
    public RectTransform? bg;
    public float baseHealth = 100f;
    public float baseWidth = 200f;
    public GameObject? _DeathPanel;
    public AudioClip? _deathsound;
    public AudioSource? _bgloop;
    public ScreenHitEffect? _ScreenHiteffect;
    public bool _takeDamage;

    AudioPool? audioPool;
    Action? onHealClick;
    WarnOnce missingRange;

    protected override void Start()
    {
        var button = _Healthslot?._equipbutton;
        if (button != null) button.OnClick.AddListener(onHealClick ??= Onclick);
        healCooldown ??= new SlotCooldown(this);
        // The hit lock and the heal's countdown.
        ReserveScheduled(2);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.EnemyHit) || _takeDamage) return;
        var hit = other.GetComponent<EnemyHit>();
        if (hit is null)
        {
            // A designer slip: nothing to roll. Said once; the contact cannot hurt.
            if (missingRange.First()) Log.Error($"{other.Name} is tagged \"EnemyHit\" but has no damage range; it cannot hurt the player.");
            return;
        }
        _takeDamage = true;
        PlaceHitEffect(other);
        TakeDamage(hit);
        // The killing blow has already put the prince out of play; he comes back unlocked (OnEnable).
        if (IsActiveAndEnabled) Invoke(nameof(takedamageagain), HitLock);
    }

    /// <summary>Brought back into play, the prince can be hurt again at once.</summary>
    protected override void OnEnable() => _takeDamage = false;

    void PlaceHitEffect(Collider other)
    {
        if (_hitEffect == null) return;
        var here = Transform.Position;
        _hitEffect.Transform.Position = other.ClosestPoint(here);
        _hitEffect.Transform.Rotation = MathX.LookRotation(other.Transform.Position - here, MathX.Up);
        _hitEffect.SetActive(true);
    }

    public void TakeDamage(EnemyHit Hit)
    {
        int damage = Hit.RollDamage();
        _currentHealth -= damage;
        _ScreenHiteffect?.TriggerHit();
        UpdateUi();
        if (_currentHealth > 0) return;
        Log.Info("The prince has fallen.");
        _DeathPanel?.SetActive(true);
        _bgloop?.Stop();
        AudioPoolOrNull()?.PlayHitSound(_deathsound, 1f, 0.05f, true);
        GameObject.SetActive(false);
    }

    public void takedamageagain() => _takeDamage = false;

    /// <summary>A level-up: maximum and current health become the stat, and the bar widens with it.</summary>
    public void RefreshHealthFromStats(int _Health)
    {
        _maxHealth = _currentHealth = _Health;
        float width = baseHealth != 0f ? baseWidth * (_Health / baseHealth) : baseWidth;
        healthBarRect?.SetWidth(width);
        if (fill != null) fill.FillAmount = _maxHealth != 0 ? _currentHealth / (float)_maxHealth : 0f;
        float height = healthBarRect?.Size.Y ?? 0f;
        Resize(bg, width, height);
        Resize(fill?.GameObject.GetComponent<RectTransform>(), width, height);
    }

    static void Resize(RectTransform? rect, float width, float height)
    {
        if (rect is null) return;
        rect.SetWidth(width);
        rect.SetHeight(height);
    }

    public void AddHealth(int Health)
    {
        _currentHealth += Health;
        UpdateUi();
    }

    /// <summary>Redraws the bar; a negative ratio shows as an empty bar.</summary>
    public void UpdateUi()
    {
        if (fill != null) fill.FillAmount = _maxHealth != 0 ? _currentHealth / (float)_maxHealth : 0f;
    }

    /// <summary>The heal slot's button: a full heal, then the slot cools down.</summary>
    public void Onclick()
    {
        if (_Healthslot != null && _Healthslot._skillcolldown) return;
        _currentHealth = _maxHealth;
        UpdateUi();
        Log.Info("Heal");
        SkillTimer(HealCooldown);
    }

    // The heal slot's countdown, made once.
    SlotCooldown? healCooldown;

    public void SkillTimer(float cooldown)
    {
        if (_Healthslot == null) return;
        (healCooldown ??= new SlotCooldown(this)).Start(_Healthslot, cooldown);
    }

    public void SetTransparency(float alpha) => SlotCooldown.SetImageAlpha(_Healthslot, alpha);

    AudioPool? AudioPoolOrNull()
    {
        if (!audioPool.Exists()) audioPool = SceneServices.FindAudioPool();
        return audioPool;
    }
}
