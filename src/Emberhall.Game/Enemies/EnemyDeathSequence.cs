using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Enemies;

/// <summary>
/// A death that reads as one. When the creature's <see cref="EnemyHealth"/> dies with a death handler set (the
/// spawner that placed it), the creature stops fighting (AI, agent, body and attack hitboxes off), plays its death
/// state and sound and lies still a moment. The spawner counts the kill at once; only the pool's taking back of the
/// body waits until it is down (<see cref="ReturnWhenDown"/>). One fall per death, however many blows land on it:
/// a shield stays down while it falls and is raised again with the body.
/// </summary>
public sealed class EnemyDeathSequence : Behaviour
{
    public Animator? Anim;
    public string DeathState = "Death";
    public float FadeSeconds = 0.1f;
    /// <summary>Seconds from the killing blow until the body is down: the death clip and a moment lying still.</summary>
    public float DeathSeconds = 2f;
    public AudioClip? DeathClip;
    /// <summary>The body collider that takes the hits; off while the creature falls.</summary>
    public Collider? Body;
    public EnemyHitboxSwitch? Hitboxes;
    public AudioPool? AudioPool;

    BossEnmeyAi? ai;
    NavAgent? agent;
    IEnemyShield? shield;
    Action? down;
    bool dying;
    double endsAt;
    EnemyPool? returnPool;
    string? returnID;

    /// <summary>True from the killing blow until the body is down.</summary>
    public bool IsDying => dying;

    protected override void Awake()
    {
        // The fall keeps one call pending (the body down).
        ReserveScheduled(1);
        if (Anim is null) Anim = GetComponent<Animator>();
        if (Hitboxes is null) Hitboxes = GetComponent<EnemyHitboxSwitch>();
        ai = GetComponent<BossEnmeyAi>();
        agent = GetComponent<NavAgent>();
        shield = GetComponent<IEnemyShield>();
        down = Down;
    }

    /// <summary>Plays the death. A second call while falling is ignored.</summary>
    public void Play()
    {
        if (dying) return;
        dying = true;
        endsAt = Clock.TimeAsDouble + DeathSeconds;
        SetFighting(false);
        Anim?.CrossFade(DeathState, FadeSeconds);
        if (!AudioPool.Exists()) AudioPool = SceneServices.FindAudioPool();
        AudioPool?.PlayHitSound(DeathClip, 1f, 0.05f, true);
        Invoke(down!, DeathSeconds);
    }

    /// <summary>Called by the pool asked to take back a falling body: it does so once the body is down.</summary>
    public void ReturnWhenDown(EnemyPool pool, string? enemyID)
    {
        returnPool = pool;
        returnID = enemyID;
    }

    void Down()
    {
        dying = false;
        // Whole again before the pool takes it: it is ready for its next placement, and one that nothing takes back
        // fights on, as a health without a handler does.
        SetFighting(true);
        var pool = returnPool;
        string? id = returnID;
        returnPool = null;
        returnID = null;
        if (pool.Exists()) pool!.ReturnEnemy(id, GameObject);
    }

    // Deactivated while falling (its stage switched off): the fall ends when it is back.
    protected override void OnEnable()
    {
        if (dying) Invoke(down!, (float)Math.Max(0, endsAt - Clock.TimeAsDouble));
    }
    void SetFighting(bool on)
    {
        if (!on) Hitboxes?.SwingEnd();
        if (ai != null) ai.Enabled = on;
        if (agent != null) agent.Enabled = on;
        if (Body != null) Body.Enabled = on;
        // The shield follows the fall (held down while dying, raised with the body, which it closes again).
        shield?.OnDeath();
    }
}
