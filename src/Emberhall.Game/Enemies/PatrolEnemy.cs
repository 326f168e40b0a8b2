using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Enemies;

/// <summary>
/// What the patrolling enemies share (<see cref="BasicEnemy"/>, <see cref="Dragonboss1"/>, <see cref="EnemyBoss1"/>):
/// each frame, by the distance to the player, attack inside <see cref="attackRange"/>, chase inside
/// <see cref="detectionRange"/>, else walk the loop of <see cref="patrolPoints"/>. One attack at a time: from its
/// start nothing but "Speed" changes until <see cref="ResetAttack"/>, <see cref="attackCooldown"/> seconds later.
/// The twins differ only in how they strike and when they feed "Speed".
/// </summary>
public abstract class PatrolEnemy : Behaviour, IAlertable
{
    static readonly int SpeedId = Animator.StringToHash("Speed");

    /// <summary>How near the agent must be to its patrol point before it heads for the next.</summary>
    public const float PatrolPointReach = 0.5f;

    public NavAgent? agent;
    /// <summary>The player; when unset, found through the scene's registry, each frame until there is one.</summary>
    public Transform? player;
    public Transform?[] patrolPoints = [];
    public float detectionRange = 10f;
    public float attackRange = 2f;
    public float attackCooldown = 1.5f;
    public int currentPatrolIndex;
    public bool isAttacking;
    public Animator? _animator;

    // The recovery wait is one of the engine's pooled delayed calls, with its delegate made once.
    Action? resetAttack;
    HitReceiver? health;
    bool alerted;

    /// <summary>Alerted, it leaves its rounds and chases the player from any distance.</summary>
    public void AlertToPlayer() => alerted = true;

    public bool IsAlerted => alerted;

    /// <summary>Whether "Speed" is fed after the decision step and only when not attacking (else every frame, first).</summary>
    protected virtual bool SpeedAfterDecision => false;

    /// <summary>The blow itself, between turning to the player and the recovery wait.</summary>
    protected abstract void Strike();

    protected override void Awake()
    {
        resetAttack = ResetAttack;
        // The recovery keeps one call pending: room for it is made on waking, not at a copy's first blow in play.
        ReserveScheduled(1);
    }

    protected override void Start()
    {
        if (agent is null) agent = GetComponent<NavAgent>();
        _animator = GetComponent<Animator>();
        health = GetComponent<HitReceiver>();
        GoToNextPatrolPoint();
    }

    // A pool return ends the pending recovery with the object's delayed calls: the next life starts ready to act.
    protected override void OnEnable()
    {
        alerted = false;
        if (isAttacking) ResetAttack();
    }

    protected override void Update()
    {
        if (!player.Exists()) player = SceneServices.FindPlayer();
        if (!SpeedAfterDecision) FeedSpeed();
        // Down at zero health: the fall plays, the body does not fight on.
        if (isAttacking || Down) return;

        if (!player.Exists()) Patrol();
        else
        {
            float d = Vector3.Distance(Transform.Position, player!.Position);
            if (d <= attackRange) AttackPlayer();
            else if (d <= detectionRange || alerted) ChasePlayer();
            else Patrol();
        }
        if (SpeedAfterDecision && !isAttacking) FeedSpeed();
    }

    bool Down => health != null && health._CurrentHealth <= 0;

    bool AgentOn => agent != null && agent.IsActiveAndEnabled;

    void FeedSpeed()
    {
        if (_animator != null) _animator.SetFloat(SpeedId, agent != null ? agent.Velocity.Length() : 0f);
    }

    public void ChasePlayer()
    {
        if (isAttacking || !player.Exists() || !AgentOn) return;
        agent!.IsStopped = false;
        agent.SetDestination(player!.Position);
    }

    public void AttackPlayer()
    {
        if (isAttacking) return;
        isAttacking = true;
        if (AgentOn) agent!.IsStopped = true;
        if (player.Exists())
        {
            // Turned on the spot: a creature tipped toward a player on a step would lean out of its own feet.
            var to = player!.Position - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(to);
        }
        Strike();
        Invoke(resetAttack!, attackCooldown);
    }

    public void ResetAttack()
    {
        isAttacking = false;
        if (AgentOn) agent!.IsStopped = false;
        if (_animator != null) _animator.ApplyRootMotion = false;
    }

    /// <summary>Walks on to the point it last headed for (or where it last saw the player), then to the next. A point
    /// counts as reached where the agent stops short of it, so an agent that stops a stride away still walks on.</summary>
    public void Patrol()
    {
        if (!AgentOn || agent!.PathPending) return;
        float reach = MathF.Max(PatrolPointReach, agent.StoppingDistance + 0.05f);
        if (agent.RemainingDistance >= reach) return;
        GoToNextPatrolPoint();
    }

    public void GoToNextPatrolPoint()
    {
        if (patrolPoints is null || patrolPoints.Length == 0) return;
        // An index set out of range (by hand, or a shorter loop) starts the loop again rather than failing.
        if ((uint)currentPatrolIndex >= (uint)patrolPoints.Length) currentPatrolIndex = 0;
        var point = patrolPoints[currentPatrolIndex];
        currentPatrolIndex = (currentPatrolIndex + 1) % patrolPoints.Length;
        if (!point.Exists() || !AgentOn) return;
        agent!.IsStopped = false;
        agent.SetDestination(point!.Position);
    }

    // The attack lines of the two lesser bosses, made once.
    const string Slash = "Enemy performs Attack 1: Slash!", Stomp = "Enemy performs Attack 2: Stomp!", Charge = "Enemy performs Attack 3: Charge!";

    /// <summary>The log line and the animation name of a boss attack 1 to 3; false for any other.</summary>
    protected static bool BossAttack(int attackType, out string line, out string name)
    {
        (line, name) = attackType switch
        {
            1 => (Slash, "Attack1"),
            2 => (Stomp, "Attack2"),
            3 => (Charge, "Attack3"),
            _ => ("", ""),
        };
        return name.Length > 0;
    }
}
