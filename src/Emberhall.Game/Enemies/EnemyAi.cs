using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Enemies;

/// <summary>
/// A hound's AI: no patrol and no attack lock. Inside <see cref="detectionRadius"/> it runs at the player, and in
/// reach it stops and plays "Attack" at most once per <see cref="attackCooldown"/>; beyond, it goes on with whatever
/// it was doing.
/// </summary>
public sealed class EnemyAi : Behaviour, IAlertable
{
    public const string PlayerNotFound = "Player not found. Make sure the player has the 'Player' tag.";

    public float detectionRadius = 10f;
    public float attackRange = 2f;
    public float attackCooldown = 2f;
    /// <summary>The player; when unset, found through the scene's registry, each frame until there is one.</summary>
    public Transform? player;
    public NavAgent? agent;
    public float lastAttackTime;
    public Animator? _anim;

    HitReceiver? health;
    bool alerted;

    protected override void OnEnable() => alerted = false;

    /// <summary>Alerted, it runs at the player from any distance.</summary>
    public void AlertToPlayer() => alerted = true;

    public bool IsAlerted => alerted;

    protected override void Start()
    {
        if (!player.Exists()) player = SceneServices.FindPlayer();
        // Said only when there is truly none; one that turns up later is still found.
        if (!player.Exists()) Log.Error(PlayerNotFound);
        agent = GetComponent<NavAgent>();
        health = GetComponent<HitReceiver>();
    }

    protected override void Update()
    {
        if (!player.Exists()) player = SceneServices.FindPlayer();
        if (!player.Exists() || (health != null && health._CurrentHealth <= 0)) return;
        float d = Vector3.Distance(Transform.Position, player!.Position);
        if (d > detectionRadius && !alerted) return;
        bool moving = agent != null && agent.IsActiveAndEnabled;
        if (moving) agent!.SetDestination(player.Position);
        if (d <= attackRange)
        {
            AttackPlayer();
            if (moving) agent!.IsStopped = true;
        }
        else if (moving) agent!.IsStopped = false;
    }

    public void AttackPlayer()
    {
        if (Clock.Time - lastAttackTime < attackCooldown) return;
        lastAttackTime = Clock.Time;
        Log.Info("Enemy attacks the player!");
        _anim?.Play("Attack");
    }
}
