using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Enemies;

/// <summary>
/// A breakable shield with its own points. While it is up the body collider is off and the shield's collider on, and
/// the health on the same object ignores "Hit" contacts (its <c>_hasShield</c>); each blow on the shield clangs,
/// sparks where it lands and wears it down. At zero it breaks: the broken-shield effect shows, the colliders swap
/// back, the enemy flinches, and blows reach its health again. It is whole again at every enabling (a pool handing
/// the enemy out) and at the enemy's death; but while the enemy falls it stays down, its collider off with the body's,
/// so blows on the falling body meet nothing: it is raised when the body is back in play.
/// </summary>
public sealed class EnemyShield : Behaviour, IEnemyShield, IValidatable
{
    public int _ShieldHealth;
    public int _CurrentShieldHealth;
    public CapsuleCollider? Enemycolider;
    public BoxCollider? shieldcolider;
    public AudioClip? _ShieldHit;
    public GameObject? _DestroyShield;
    /// <summary>The enemy's health, when it is a creature's; taken when the shield is made.</summary>
    public EnemyHealth? _enemyhealth;
    /// <summary>Sparks moved to each blow the shield takes, hidden again shortly after.</summary>
    public GameObject? BlockSpark;
    /// <summary>Sound of the shield breaking, after the clang of the breaking blow.</summary>
    public AudioClip? BreakSound;

    /// <summary>Seconds a block spark stays shown.</summary>
    public const float SparkLife = 0.3f;

    // The health whose gate the shield holds: a creature's or a boss's (both honour the flag).
    HitReceiver? guarded;
    EnemyDeathSequence? fall;
    Animator? anim;
    AudioPool? audioPool;
    bool up;
    WarnOnce missingRange;
    Action? hideSpark;
    // The break's log line, made on waking for the name it was made with (a copy renamed later gets its own).
    string? brokenLine, brokenLineName;

    /// <summary>True while the shield is whole and takes the blows.</summary>
    public bool IsUp => up;

    // The references are taken when the shield is made, so a blow in the very first frame already meets a raised
    // shield, and the flag is raised at the first enabling rather than at the first Start.
    protected override void Awake()
    {
        // The spark's hiding, pending after each blow (two for blows inside one spark's life): room for them now, not
        // at the first blows in play.
        ReserveScheduled(2);
        hideSpark = HideSpark;
        BrokenLine();
        Bind();
    }

    string BrokenLine()
    {
        if (brokenLine is null || !ReferenceEquals(brokenLineName, Name))
        {
            brokenLineName = Name;
            brokenLine = "🛡️ Shield broken: " + Name;
        }
        return brokenLine;
    }

    /// <summary>Finds the health to guard and the animator, while missing (a health added after the shield is found
    /// at the first enabling).</summary>
    void Bind()
    {
        if (guarded != null) return;
        if (_enemyhealth is null) _enemyhealth = GetComponent<EnemyHealth>();
        guarded = _enemyhealth != null ? _enemyhealth : GetComponent<HitReceiver>();
        if (anim is null) anim = GetComponent<Animator>();
        if (fall is null) fall = GetComponent<EnemyDeathSequence>();
    }

    // Every enabling re-arms: the fall of a death switched the body collider back on, and a pooled enemy comes back whole.
    protected override void OnEnable() => OnDeath();

    // A pooled copy wakes under its template's name and is renamed, then put away, as the stage loads: its line is
    // made again here for the new name, rather than at its first break in play.
    protected override void OnDisable() => BrokenLine();

    protected override void Start()
    {
        if (guarded is null) Log.Warning($"{Name} has a shield but no health; the shield breaks but guards nothing.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Hit) || !up) return;
        var range = other.GetComponent<sword>();
        if (range is null)
        {
            if (missingRange.First()) Log.Error($"{other.Name} is tagged \"Hit\" but has no damage range; {Name}'s shield ignores it.");
            return;
        }
        if (BlockSpark != null)
        {
            BlockSpark.Transform.Position = other.ClosestPoint(shieldcolider != null ? shieldcolider.Transform.Position : Transform.Position);
            BlockSpark.SetActive(true);
            Invoke(hideSpark!, SparkLife);
        }
        TakeDamage(range._hit1, range.hit2);
    }

    /// <summary>One blow on the shield: the clang, then the roll (<paramref name="Hit1"/> included, <paramref name="Hit2"/>
    /// excluded) off its points; at zero or below it breaks. Nothing while it is down.</summary>
    public void TakeDamage(int Hit1, int Hit2)
    {
        if (!up) return;
        if (!audioPool.Exists()) audioPool = SceneServices.FindAudioPool();
        audioPool?.PlayHitSound(_ShieldHit, 1.0f, 0.05f, true);
        _CurrentShieldHealth -= Rng.Range(Hit1, Hit2);
        if (_CurrentShieldHealth <= 0) destroyShield();
    }

    public void destroyShield()
    {
        up = false;
        Log.Info(BrokenLine());
        _DestroyShield?.SetActive(true);
        if (!audioPool.Exists()) audioPool = SceneServices.FindAudioPool();
        audioPool?.PlayHitSound(BreakSound, 1.0f, 0.05f, false);
        if (Enemycolider != null) Enemycolider.Enabled = true;
        shieldcolider?.GameObject.SetActive(false);
        if (guarded != null)
        {
            guarded._hasShield = false;
            // The breaking blow is spent on the shield: the same swing meeting the body a step later does not wound.
            if (guarded.IsActiveAndEnabled) guarded.StartRoutine(guarded.AgainTakeDamage());
        }
        anim?.Play("Hit");
    }

    /// <summary>Re-arms the shield: whole, the broken-shield effect hidden, the body collider off, the shield's on.
    /// While the enemy is falling it is made whole but held down, both colliders off (the fall has the body's), and
    /// its health kept closed: the fall's end raises it.</summary>
    public void OnDeath()
    {
        Bind();
        _CurrentShieldHealth = _ShieldHealth;
        _DestroyShield?.SetActive(false);
        if (fall != null && fall.IsDying)
        {
            up = false;
            shieldcolider?.GameObject.SetActive(false);
            if (guarded != null) guarded._hasShield = true;
            return;
        }
        up = true;
        if (Enemycolider != null) Enemycolider.Enabled = false;
        shieldcolider?.GameObject.SetActive(true);
        if (guarded != null) guarded._hasShield = true;
    }

    void HideSpark() => BlockSpark?.SetActive(false);

    /// <summary>A shield needs both colliders to swap, the shield's on an object of its own (it is switched off with
    /// it), and a health to guard.</summary>
    public void Validate(ValidationReport report)
    {
        if (Enemycolider is null) report.Add(this, "a shield without the body collider it closes (Enemycolider).");
        if (shieldcolider is null) report.Add(this, "a shield without its collider (shieldcolider).");
        else if (shieldcolider.GameObject == GameObject) report.Add(this, "the shield's collider is on the enemy's own object, which it would switch off.");
        if (GetComponent<HitReceiver>() is null) report.Add(this, "a shield without a health to guard.");
    }
}
