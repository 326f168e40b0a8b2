using System.Collections;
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
public sealed class BossEnmeyAi : Behaviour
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
    public string[] attackAnimations = ["Attack1", "Attack2"];

    /// <summary>True while an attack attempt is under way (read by tests and the editor view).</summary>
    public bool IsAttacking => _isAttack;

    /// <summary>Seconds between an attempt's start (telegraph shown) and its cooldown test.</summary>
    public const float TelegraphSeconds = 0.5f;

    // PERF: an attempt starts on every frame in range, so a crowd would make two routines per creature per frame.
    // Pending attempts are kept as their start instead and resumed by one routine per creature, exactly when the
    // routine of each would have resumed (the first later frame whose clock reaches start + 0.5 s), in start order.
    readonly Queue<(int Frame, double Time)> pendingAttempts = new(64);

    // PERF: an attack let through by that routine is run there as well, instead of as AttackPlayer and its
    // WaitForAnimationEnd (two iterators, two routine objects and a waiter list per attack): each running attack is
    // its state name, checked in the same turn and by the same rules as WaitForAnimationEnd, and completed as
    // AttackPlayer completes it. An attack whose state a stagger replaced before it began waits, as its routine would,
    // until that state next plays; room for a few such keeps the list from growing in a long fight.
    readonly List<RunningAttack> runningAttacks = new(8);

    /// <summary>An attack waiting for its state to begin (<see cref="Begun"/>) and then to play to its end.</summary>
    struct RunningAttack
    {
        public string Name;
        public bool Begun;
        public bool Ended;
    }

    // PERF: the attack's log text is made once per state name for every creature and world, not on every attack.
    static readonly ConcurrentDictionary<string, string> AttackLines = new(StringComparer.Ordinal);

    protected override void Start() => agent = GetComponent<NavAgent>();

    protected override void OnEnable()
    {
        // Deactivation ended the attempts with the routines that ran them.
        pendingAttempts.Clear();
        runningAttacks.Clear();
        StartRoutine(ResumeAttempts());
    }

    protected override void Update()
    {
        if (!player.Exists()) player = SceneServices.FindPlayer();
        if (_anim != null) _anim.SetFloat(SpeedId, agent != null ? agent.Velocity.Length() : 0f);
        if (!player.Exists()) return;

        float d = Vector3.Distance(Transform.Position, player!.Position);
        if (d > detectionRadius) return;
        if (AgentOn && !_isAttack) agent!.SetDestination(player.Position);
        if (d > attackRange) return;

        // A new attempt every frame in range; the cooldown in AttackPlayer lets one through per attackCooldown.
        _isAttack = true;
        BeginAttempt();
        RotateTowardsPlayer();
        if (AgentOn) agent!.IsStopped = true;
    }

    bool AgentOn => agent != null && agent.Enabled;

    /// <summary>One attack attempt as a routine of its own: the telegraph, half a second, then the attack if the
    /// cooldown allows. The frame step runs the same attempt through <see cref="BeginAttempt"/>.</summary>
    public IEnumerator Doattack()
    {
        _telegraphiceffect?.SetActive(true);
        yield return Wait.Seconds(TelegraphSeconds);
        if (CooldownOver) yield return StartRoutine(AttackPlayer());
    }

    void BeginAttempt()
    {
        _telegraphiceffect?.SetActive(true);
        pendingAttempts.Enqueue((Clock.FrameCount, Clock.TimeAsDouble));
    }

    IEnumerator ResumeAttempts()
    {
        while (true)
        {
            int frame = Clock.FrameCount;
            double now = Clock.TimeAsDouble;
            // Attacks begun on earlier frames resume after this frame's attempts, as their routines came later.
            int earlier = runningAttacks.Count;
            while (pendingAttempts.Count > 0)
            {
                var (startFrame, startTime) = pendingAttempts.Peek();
                if (startFrame >= frame || now + 1e-5 < startTime + TelegraphSeconds) break;
                pendingAttempts.Dequeue();
                // A refused attempt ends at once, as AttackPlayer's first test would end it.
                if (CooldownOver && BeginAttack(out var name))
                {
                    var attack = new RunningAttack { Name = name };
                    // WaitForAnimationEnd's first look is taken at once; an attack over already completes next frame.
                    attack.Ended = AnimationEnded(ref attack);
                    runningAttacks.Add(attack);
                }
            }
            ResumeAttacks(earlier);
            yield return null;
        }
    }

    bool CooldownOver => Clock.Time - lastAttackTime >= attackCooldown;

    public IEnumerator AttackPlayer()
    {
        if (!CooldownOver) yield break;
        if (!BeginAttack(out var name)) yield break;
        yield return StartRoutine(WaitForAnimationEnd(name));
        attackcomplete();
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
    /// another (at once without an animator).</summary>
    bool AnimationEnded(ref RunningAttack attack)
    {
        if (_anim is null) return true;
        var state = _anim.GetCurrentState(0);
        if (!attack.Begun)
        {
            if (state.Name != attack.Name) return false;
            attack.Begun = true;
        }
        return state.Name != attack.Name || state.NormalizedTime >= 1f;
    }

    /// <summary>Resumes the first <paramref name="count"/> running attacks in start order; those that ended complete.</summary>
    void ResumeAttacks(int count)
    {
        int kept = 0;
        for (int i = 0; i < runningAttacks.Count; i++)
        {
            var attack = runningAttacks[i];
            if (i < count && IsActiveAndEnabled && (attack.Ended || AnimationEnded(ref attack)))
            {
                attackcomplete();
                continue;
            }
            runningAttacks[kept++] = attack;
        }
        runningAttacks.RemoveRange(kept, runningAttacks.Count - kept);
    }

    public IEnumerator WaitForAnimationEnd(string animationName)
    {
        var attack = new RunningAttack { Name = animationName };
        while (!AnimationEnded(ref attack)) yield return null;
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
