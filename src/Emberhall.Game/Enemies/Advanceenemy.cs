using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Enemies;

/// <summary>
/// A duellist: wakes when the player comes within <see cref="detectionRange"/>, closes in, circles sideways under
/// <see cref="strafeRange"/>, steps in to strike when the player comes close or when it has waited long enough
/// (<see cref="timeforattack"/> reaching 5), backs off after the blow and circles again. It turns toward the player
/// in every state and feeds "MoveX" (sideways) and "MoveY" (forward) to its animator.
/// Invariant: the agent is off only during a blow, and <see cref="isAttacking"/> holds exactly from a blow's start to
/// the end of its back-off; a new life (a pool handing it out again) starts idle, agent on, no blow pending.
/// </summary>
public sealed class Advanceenemy : Behaviour, IAlertable
{
    static readonly int MoveXId = Animator.StringToHash("MoveX");
    static readonly int MoveYId = Animator.StringToHash("MoveY");
    static readonly int DieId = Animator.StringToHash("Die");

    /// <summary>Attack pressure at which a strafing duellist steps in whatever the distance.</summary>
    public const float PressureLimit = 5f;
    /// <summary>The back-off ends this close to its point, or after <see cref="BackOffLimit"/> seconds.</summary>
    public const float BackOffReach = 0.2f, BackOffLimit = 1.5f;
    const float Damping = 0.2f;

    public EnemyState currentState = EnemyState.Idle;
    /// <summary>The player; when unset, found through the scene's registry, each frame until there is one.</summary>
    public Transform? player;
    public NavAgent? agent;
    public Animator? animator;
    public float detectionRange = 12f;
    public float attackRange = 2f;
    public float strafeRange = 4f;
    /// <summary>Kept for the designers; no step of the duel reads it (the back-off is its recovery).</summary>
    public float attackCooldown = 2f;
    public float strafeSpeed = 2f;
    public float rotationSpeed = 7f;
    public float backOffDistance = 2f;
    public float reactiveAgnt = 2f;
    public bool isAttacking;
    public Vector3 strafeDirection;
    public float timeforattack;

    // The blow's two waits are the engine's pooled delayed calls, with their delegates made once.
    Action? blowOver;
    Action? backOffStep;
    Vector3 backOffPoint;
    float backOffTimer;
    HitReceiver? health;
    bool alerted;

    /// <summary>Alerted, it wakes and closes in from any distance; attack pressure still builds only within
    /// <see cref="detectionRange"/>.</summary>
    public void AlertToPlayer() => alerted = true;

    public bool IsAlerted => alerted;

    protected override void Awake()
    {
        blowOver = BlowOver;
        backOffStep = BackOffStep;
        // The blow and its back-off keep one call pending at a time: room for it is made on waking, not at a copy's
        // first blow in play.
        ReserveScheduled(1);
    }

    protected override void Start()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        health = GetComponent<HitReceiver>();
        if (!player.Exists()) player = SceneServices.FindPlayer();
    }

    // Deactivation (the pool taking it back) ended the blow's delayed calls: whatever state it was left in, the next
    // life starts idle, with its agent on and moving.
    protected override void OnEnable()
    {
        currentState = EnemyState.Idle;
        isAttacking = false;
        timeforattack = 0f;
        strafeDirection = Vector3.Zero;
        alerted = false;
        if (agent != null)
        {
            agent.Enabled = true;
            agent.IsStopped = false;
        }
        animator?.ResetTrigger(DieId);
    }

    protected override void Update()
    {
        if (currentState == EnemyState.Dead) return;
        // Its health at zero is the killing blow.
        if (health != null && health._CurrentHealth <= 0)
        {
            TakeDamage(0f);
            return;
        }
        if (!player.Exists()) player = SceneServices.FindPlayer();
        if (!player.Exists()) return;

        Vector3 target = player!.Position;
        FacePlayer();
        Vector3 moveInput = Vector3.Zero;
        float d = Vector3.Distance(Transform.Position, target);
        float dt = Clock.DeltaTime;
        if (d < detectionRange) timeforattack += dt / 5f;

        switch (currentState)
        {
            case EnemyState.Idle:
                if (d < detectionRange || alerted) currentState = EnemyState.Chase;
                break;
            case EnemyState.Chase:
                moveInput = Follow(target);
                if (d < strafeRange)
                {
                    PickStrafeDirection();
                    currentState = EnemyState.Strafe;
                }
                break;
            case EnemyState.Strafe:
                if (AgentOn) agent!.IsStopped = true;
                moveInput = strafeDirection * strafeSpeed;
                // The sidestep goes over the nav-mesh, sliding along pillars and walls instead of into them, so the
                // agent is still on walkable ground with a way to the player when the chase resumes.
                if (AgentOn) agent!.Move(moveInput * dt);
                else Transform.Position += moveInput * dt;
                if ((d < attackRange + 1f && !isAttacking) || timeforattack >= PressureLimit) currentState = EnemyState.AdvanceToAttack;
                else if (d > strafeRange + 1f) currentState = EnemyState.Chase;
                break;
            case EnemyState.AdvanceToAttack:
                moveInput = Follow(target);
                if (d <= attackRange && !isAttacking) Attack();
                else if (d > strafeRange + 1f) currentState = EnemyState.Chase;
                break;
        }
        UpdateAnimator(moveInput);
    }

    bool AgentOn => agent != null && agent.IsActiveAndEnabled;

    /// <summary>Lets the agent move toward <paramref name="target"/>; its velocity is the movement fed to the blend.</summary>
    Vector3 Follow(Vector3 target)
    {
        if (!AgentOn) return Vector3.Zero;
        agent!.IsStopped = false;
        agent.SetDestination(target);
        return agent.Velocity;
    }

    public void FacePlayer()
    {
        if (!player.Exists()) return;
        Vector3 dir = MathX.NormalizedOrZero(player!.Position - Transform.Position);
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.Length() <= 0.1f) return;
        Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.LookRotation(flat), Clock.DeltaTime * rotationSpeed);
    }

    public void PickStrafeDirection()
    {
        var right = Transform.Right;
        strafeDirection = Rng.Value > 0.5f ? right : -right;
    }

    public void UpdateAnimator(Vector3 moveInput)
    {
        if (animator is null) return;
        var local = Transform.InverseTransformDirection(moveInput);
        animator.SetFloat(MoveXId, local.X, Damping, Clock.DeltaTime);
        animator.SetFloat(MoveYId, local.Z, Damping, Clock.DeltaTime);
    }

    /// <summary>The blow: the agent off and "Attack" played for <see cref="reactiveAgnt"/> seconds, then a back-off of
    /// <see cref="backOffDistance"/> away from the player, then strafing again.</summary>
    public void Attack()
    {
        isAttacking = true;
        currentState = EnemyState.Attack;
        if (agent != null) agent.Enabled = false;
        animator?.Play("Attack");
        timeforattack = 0f;
        Invoke(blowOver!, reactiveAgnt);
    }

    void BlowOver()
    {
        if (agent != null) agent.Enabled = true;
        // Straight back from the player; with the player gone (or on the same spot), back along its own facing.
        Vector3 away = player.Exists() ? MathX.NormalizedOrZero(Transform.Position - player!.Position) : Vector3.Zero;
        if (away == Vector3.Zero) away = -Transform.Forward;
        backOffPoint = Transform.Position + away * backOffDistance;
        if (AgentOn)
        {
            agent!.IsStopped = false;
            agent.SetDestination(backOffPoint);
        }
        backOffTimer = 0f;
        BackOffStep();
    }

    /// <summary>One frame of the back-off, after the state step: the blend follows the agent until it is there or
    /// has tried for <see cref="BackOffLimit"/> seconds (a wall behind it).</summary>
    void BackOffStep()
    {
        if (Vector3.Distance(Transform.Position, backOffPoint) > BackOffReach && backOffTimer < BackOffLimit)
        {
            if (agent != null) UpdateAnimator(agent.Velocity);
            backOffTimer += Clock.DeltaTime;
            Invoke(backOffStep!, 0f);
            return;
        }
        if (AgentOn) agent!.IsStopped = true;
        if (animator != null)
        {
            animator.SetFloat(MoveXId, 0f);
            animator.SetFloat(MoveYId, 0f);
        }
        PickStrafeDirection();
        isAttacking = false;
        currentState = EnemyState.Strafe;
    }

    /// <summary>Puts the duellist out of action. Called when its health reaches zero; the amount is not used.
    /// A blow in progress is called off, so the dead do not back off and strafe again.</summary>
    public void TakeDamage(float amount)
    {
        if (currentState == EnemyState.Dead) return;
        CancelInvoke();
        isAttacking = false;
        currentState = EnemyState.Dead;
        if (AgentOn) agent!.IsStopped = true;
        animator?.SetTrigger(DieId);
    }
}
