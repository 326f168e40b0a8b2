using System.Collections;
using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Enemies;

/// <summary>
/// A death that reads as one. When the creature's <see cref="EnemyHealth"/> dies with a death handler set (the
/// spawner that takes it back), the creature stops fighting (AI, agent, body and attack hitboxes off), plays its
/// death state and sound, lies still a moment, and only then is the handler run, which returns it to its pool and
/// counts the kill. The handler runs once per death, however many blows land on the falling body.
/// </summary>
public sealed class EnemyDeathSequence : Behaviour
{
    public Animator? Anim;
    public string DeathState = "Death";
    public float FadeSeconds = 0.1f;
    /// <summary>Seconds from the killing blow to the handler: the death clip and a moment lying still.</summary>
    public float DeathSeconds = 2f;
    public AudioClip? DeathClip;
    /// <summary>The body collider that takes the hits; off while the creature falls.</summary>
    public Collider? Body;
    public EnemyHitboxSwitch? Hitboxes;
    public AudioPool? AudioPool;

    BossEnmeyAi? ai;
    NavAgent? agent;
    Action? pending;
    double endsAt;

    /// <summary>True from the killing blow until the handler has run.</summary>
    public bool IsDying => pending != null;

    protected override void Awake()
    {
        if (Anim is null) Anim = GetComponent<Animator>();
        if (Hitboxes is null) Hitboxes = GetComponent<EnemyHitboxSwitch>();
        ai = GetComponent<BossEnmeyAi>();
        agent = GetComponent<NavAgent>();
    }

    /// <summary>Plays the death and runs <paramref name="onDone"/> when it is over. A second call while falling is ignored.</summary>
    public void Play(Action onDone)
    {
        if (pending != null) return;
        pending = onDone;
        endsAt = Clock.TimeAsDouble + DeathSeconds;
        SetFighting(false);
        Anim?.CrossFade(DeathState, FadeSeconds);
        if (!AudioPool.Exists()) AudioPool = SceneServices.FindAudioPool();
        AudioPool?.PlayHitSound(DeathClip, 1f, 0.05f, true);
        StartRoutine(FinishWhenDown());
    }

    IEnumerator FinishWhenDown()
    {
        double left = endsAt - Clock.TimeAsDouble;
        if (left > 0) yield return Wait.Seconds((float)left);
        else yield return null;
        var done = pending;
        pending = null;
        // Whole again before the handler: the pool takes back a creature ready for its next placement, and one
        // that no spawner takes back fights on, as a health without a handler does.
        SetFighting(true);
        done?.Invoke();
    }

    // Deactivated while falling (its stage switched off): the fall ends when it is back.
    protected override void OnEnable()
    {
        if (pending != null) StartRoutine(FinishWhenDown());
    }

    void SetFighting(bool on)
    {
        if (!on) Hitboxes?.SwingEnd();
        if (ai != null) ai.Enabled = on;
        if (agent != null) agent.Enabled = on;
        if (Body != null) Body.Enabled = on;
    }
}
