using System.Collections;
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

    protected override void Start() => agent = GetComponent<NavAgent>();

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
        StartRoutine(Doattack());
        RotateTowardsPlayer();
        if (AgentOn) agent!.IsStopped = true;
    }

    bool AgentOn => agent != null && agent.Enabled;

    public IEnumerator Doattack()
    {
        _telegraphiceffect?.SetActive(true);
        yield return Wait.Seconds(0.5f);
        yield return StartRoutine(AttackPlayer());
    }

    public IEnumerator AttackPlayer()
    {
        if (Clock.Time - lastAttackTime < attackCooldown) yield break;
        if (agent != null) agent.Enabled = false;
        lastAttackTime = Clock.Time;
        if (attackAnimations is null || attackAnimations.Length == 0)
        {
            attackcomplete();
            yield break;
        }
        string name = attackAnimations[Rng.Range(0, attackAnimations.Length)];
        _anim?.Play(name);
        Log.Info("Boss attacks with: " + name);
        yield return StartRoutine(WaitForAnimationEnd(name));
        attackcomplete();
    }

    public IEnumerator WaitForAnimationEnd(string animationName)
    {
        if (_anim is null) yield break;
        while (_anim.GetCurrentState(0).Name != animationName) yield return null;
        while (_anim.GetCurrentState(0).Name == animationName && _anim.GetCurrentState(0).NormalizedTime < 1f) yield return null;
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
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(flat), Clock.DeltaTime * rotationspeed);
    }

    /// <summary>The stagger roll: true with <see cref="probability"/> percent chance.</summary>
    public bool Probability() => Rng.Range(0, 100) < probability;
}
