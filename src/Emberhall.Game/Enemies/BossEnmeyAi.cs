using System.Collections.Concurrent;
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Enemies;

/// <summary>
/// The AI of every creature and boss with a health component: chases the player inside its detection radius and,
/// in attack range, shows its telegraph, waits half a second and plays one of its attack states, at most once per
/// cooldown. It owns the stagger chance the health components roll on every hit.
/// </summary>
public sealed class BossEnmeyAi : Behaviour, IAlertable
{
    static readonly int SpeedId = Animator.StringToHash("Speed");

    public float detectionRadius = 10f;
    public float attackRange = 2f;
    public float attackCooldown = 2f;
    public float rotationspeed = 5f;
    public Transform? player;
    public NavAgent? agent;
    public float lastAttackTime;
    public Animator? _anim;
    public GameObject? _telegraphiceffect;
    public int probability = 30;
    internal bool _isAttack;
    bool alerted;
    public string[] attackAnimations = ["Attack1", "Attack2"];

    /// <summary>True while an attack attempt is under way (read by tests and the editor view).</summary>
    public bool IsAttacking => _isAttack;

    /// <summary>Seconds between an attempt's start (telegraph shown) and its cooldown test.</summary>
    public const float TelegraphSeconds = 0.5f;

    // The AI's waits are the engine's pooled delayed calls, with their delegates made once in Awake: a wait then
    // allocates nothing, however many creatures attempt on every frame in range.
    Action? attemptOver;    // an attempt's half second is over: attack if the cooldown allows
    Action? lookAtAttack;   // once a frame while the attack's state plays

    // The attack being watched: its state, whether that state has become current, and whether a look is due.
    string watchedAttack = "";
    bool watchedBegun;
    bool watching;
    bool lookDue;

    // PERF: the attack's log text is made once per state name for every creature and world, not on every attack.
    static readonly ConcurrentDictionary<string, string> AttackLines = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        attemptOver = AttemptOver;
        lookAtAttack = LookAtAttack;
        // PERF: an attempt is pending for every frame of the telegraph's half second (31 at 60 frames a second, 61 at
        // 120), plus the look at a running attack; room for them is made once, not grown when a crowd reaches the prince.
        ReserveScheduled(64);
        // Each of its attacks' log lines is made with the creature, not at its first swing in play.
        foreach (var attack in attackAnimations ?? []) AttackLine(attack);
    }

    protected override void Start() => agent = GetComponent<NavAgent>();

    // Deactivation ended the pending calls; the watch went with them.
    protected override void OnEnable() => watching = lookDue = alerted = false;

    /// <summary>Alerted, it chases from any distance. An AI that never detects (a radius below zero: the stagger
    /// holder beside another AI) has no sense to widen and stays out of the chase.</summary>
    public void AlertToPlayer() => alerted = detectionRadius >= 0f;

    public bool IsAlerted => alerted;

    protected override void Update()
    {
        if (!player.Exists()) player = SceneServices.FindPlayer();
        if (_anim != null) _anim.SetFloat(SpeedId, agent != null ? agent.Velocity.Length() : 0f);
        if (!player.Exists()) return;

        float d = Vector3.Distance(Transform.Position, player!.Position);
        if (d > detectionRadius && !alerted) return;
        if (AgentOn && !_isAttack) agent!.SetDestination(player.Position);
        if (d > attackRange) return;

        // A new attempt every frame in range; the cooldown lets one through per attackCooldown.
        _isAttack = true;
        _telegraphiceffect?.SetActive(true);
        Invoke(attemptOver!, TelegraphSeconds);
        RotateTowardsPlayer();
        if (AgentOn) agent!.IsStopped = true;
    }

    bool AgentOn => agent != null && agent.Enabled;

    bool CooldownOver => Clock.Time - lastAttackTime >= attackCooldown;

    bool PlayerInReach => player.Exists() && Vector3.Distance(Transform.Position, player!.Position) <= attackRange;

    /// <summary>
    /// The player left the reach while the cooldown held every attempt back (a lunge carried him past, say): were the
    /// attempt kept, the creature would stand stopped with its telegraph up for as long as he stays out of reach. It
    /// lets go instead, and the attempts still pending go with it, so no blow is thrown at a player already gone.
    /// </summary>
    void GiveUpAttempts()
    {
        // Only attempts are pending here: a watch's look is due only while an attack plays.
        CancelInvoke();
        attackcomplete();
    }

    /// <summary>The end of an attempt's telegraph: one let through plays its attack and watches it to its end. A refused
    /// attempt ends without effect while the player is still in reach (the next frame's attempt holds the creature);
    /// with the player gone out of reach and no attack playing it releases the creature, which chases again.</summary>
    void AttemptOver()
    {
        if (!CooldownOver)
        {
            if (!watching && !PlayerInReach) GiveUpAttempts();
            return;
        }
        if (!BeginAttack(out var name)) return;
        watchedAttack = name;
        watchedBegun = false;
        watching = true;
        // The first look is taken at once, as a routine's first step runs at once.
        Look();
    }

    void LookAtAttack()
    {
        lookDue = false;
        if (watching) Look();
    }

    /// <summary>One look at the watched attack: complete once its state has played, else look again next frame.
    /// A stagger's attackcomplete does not end the watch: the next look sees the state replaced and completes again,
    /// as the attack's own routine would. An attack lasts less than the cooldown, so one watch at a time is enough.</summary>
    void Look()
    {
        if (AnimationEnded(watchedAttack, ref watchedBegun))
        {
            watching = false;
            attackcomplete();
            return;
        }
        if (lookDue) return;
        lookDue = true;
        Invoke(lookAtAttack!, 0f);
    }

    /// <summary>One attack as a routine of its own, to start: it plays if the cooldown allows and ends with the attack's
    /// state (the AI's attempts run the same steps through delayed calls).</summary>
    public RoutineSteps AttackPlayer() => attacks.Take();

    // PERF: the routines of an attack and of its wait are kept steps, one for each running at once, so neither
    // makes an iterator.
    readonly RoutineStepsPool<Attack> attacks;
    readonly RoutineStepsPool<AnimationEnd> animationEnds;

    public BossEnmeyAi()
    {
        attacks = new RoutineStepsPool<Attack>(() => new Attack(this));
        animationEnds = new RoutineStepsPool<AnimationEnd>(() => new AnimationEnd(this));
    }

    sealed class Attack(BossEnmeyAi ai) : RoutineSteps
    {
        protected override bool Step(out object? wait)
        {
            wait = null;
            if (At++ == 0)
            {
                if (!ai.CooldownOver || !ai.BeginAttack(out var name)) return false;
                wait = ai.StartRoutine(ai.WaitForAnimationEnd(name));
                return true;
            }
            ai.attackcomplete();
            return false;
        }
    }

    /// <summary>The start of an attack: the agent stops, the cooldown restarts and a random attack state plays.
    /// False when there is no attack state, in which case the attack is complete already.</summary>
    bool BeginAttack(out string name)
    {
        if (agent != null) agent.Enabled = false;
        lastAttackTime = Clock.Time;
        if (attackAnimations is null || attackAnimations.Length == 0)
        {
            attackcomplete();
            name = "";
            return false;
        }
        name = attackAnimations[Rng.Range(0, attackAnimations.Length)];
        _anim?.Play(name);
        Log.Info(AttackLine(name));
        return true;
    }

    static string AttackLine(string? name) =>
        name is null ? "Boss attacks with: " : AttackLines.GetOrAdd(name, static n => "Boss attacks with: " + n);

    /// <summary>One look at an attack's state: true once it has begun and then played to its end or given way to
    /// another (at once without an animator). A state replaced before it began (a stagger) is waited for until it
    /// next plays; the stagger has released the AI already.</summary>
    bool AnimationEnded(string name, ref bool begun)
    {
        if (_anim is null) return true;
        var state = _anim.GetCurrentState(0);
        if (!begun)
        {
            if (state.Name != name) return false;
            begun = true;
        }
        return state.Name != name || state.NormalizedTime >= 1f;
    }

    /// <summary>The wait for an attack's state to play through, to start: it ends when the named state has played.</summary>
    public RoutineSteps WaitForAnimationEnd(string animationName)
    {
        var wait = animationEnds.Take();
        wait.animationName = animationName;
        return wait;
    }

    sealed class AnimationEnd(BossEnmeyAi ai) : RoutineSteps
    {
        public string animationName = "";
        bool begun;

        protected override void OnStart() => begun = false;

        protected override bool Step(out object? wait)
        {
            wait = null;
            return !ai.AnimationEnded(animationName, ref begun);
        }
    }

    /// <summary>Ends the attack state: the agent moves again, the telegraph hides. Safe at any time, also twice.</summary>
    public void attackcomplete()
    {
        if (agent != null)
        {
            agent.Enabled = true;
            agent.IsStopped = false;
        }
        _telegraphiceffect?.SetActive(false);
        _isAttack = false;
    }

    public void RotateTowardsPlayer()
    {
        if (!player.Exists()) return;
        Vector3 dir = MathX.NormalizedOrZero(player!.Position - Transform.Position);
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat == Vector3.Zero) return;
        // Clamped: a long frame turns the whole way, never past the player.
        Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.LookRotation(flat), Clock.DeltaTime * rotationspeed);
    }

    /// <summary>The stagger roll: true with <see cref="probability"/> percent chance.</summary>
    public bool Probability() => Rng.Range(0, 100) < probability;
}
