/*
 * Steps a DuelArena frame by frame with one enemy component on its enemy object, then checks the
 * agent's destination and path, the attacking flag and the lines kept in the world's memory log.
 * Tests that cover several patrolling kinds build them through Add, so one body serves them; the
 * patrol-round and last-seen tests use BasicEnemy alone. Components and their fields are put in
 * place before the first step. Start times are read from Clock.Time and compared with a frame's
 * tolerance, because things happen on whole frames.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Enemies;

/// <summary>The patrolling twins (<see cref="BasicEnemy"/>, <see cref="Dragonboss1"/>, <see cref="EnemyBoss1"/>) and the hound's <see cref="EnemyAi"/>.</summary>
public class PatrolEnemyTests
{
    /// <summary>
    /// Read both as member data and by a plain loop in the bounds test. A kind added here needs its
    /// own arm in Add, whose default builds an EnemyBoss1.
    /// </summary>
    public static TheoryData<string> Kinds => new(nameof(BasicEnemy), nameof(Dragonboss1), nameof(EnemyBoss1));

    /// <summary>The twin named <paramref name="kind"/> on the arena's enemy, driving its agent.</summary>
    static PatrolEnemy Add(DuelArena a, string kind)
    {
        PatrolEnemy ai = kind switch
        {
            nameof(BasicEnemy) => a.Enemy.AddComponent<BasicEnemy>(),
            nameof(Dragonboss1) => a.Enemy.AddComponent<Dragonboss1>(),
            _ => a.Enemy.AddComponent<EnemyBoss1>(),
        };
        ai.agent = a.Agent;
        return ai;
    }

    /// <summary>
    /// Entry n-1 is the line of attack n, and a.Lines counts how often it was logged. A BasicEnemy
    /// is expected to log none of them.
    /// </summary>
    static readonly string[] BossLines = ["Enemy performs Attack 1: Slash!", "Enemy performs Attack 2: Stomp!", "Enemy performs Attack 3: Charge!"];

    // A creature's agent stops three quarters of its reach short of where it heads (1.35 m for a grunt): that far
    // from a patrol point still counts as there, or the rounds end at the first far point.
    [Theory]
    [InlineData(0f)]
    [InlineData(1.35f)]
    public void It_walks_its_patrol_points_in_order_and_wraps_round(float stoppingDistance)
    {
        using var a = new DuelArena();
        var ai = a.Enemy.AddComponent<BasicEnemy>();
        ai.agent = a.Agent;
        a.Agent.StoppingDistance = stoppingDistance;
        var points = new[] { new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) };
        ai.patrolPoints = points.Select(p => new GameObject("Point") { Transform = { Position = p } }.Transform).ToArray();

        var visited = new List<int>();
        // NaN makes the distance NaN, and NaN < 1e-4 is false, so the first destination is taken
        // as new wherever it lies.
        Vector3 last = new(float.NaN);
        for (int frame = 0; frame < 20 * 50 && visited.Count < 5; frame++)
        {
            a.Step();
            var goal = a.Agent.Destination;
            if (Vector3.DistanceSquared(goal, last) < 1e-4f) continue;
            // The goal's own height is put into each point, so only x and z count. The bound is
            // squared: 0.05 allows about 0.22 m.
            int index = Array.FindIndex(points, p => Vector3.DistanceSquared(new Vector3(p.X, goal.Y, p.Z), goal) < 0.05f);
            Assert.True(index >= 0, $"headed for {goal}, which is no patrol point");
            visited.Add(index);
            last = goal;
        }
        Assert.Equal([0, 1, 2, 0, 1], visited);
    }

    [Fact]
    public void Without_patrol_points_or_player_it_stands_still_and_finds_a_player_who_turns_up_later()
    {
        using var a = new DuelArena(playerDistance: 5f, player: false);
        var ai = a.Enemy.AddComponent<BasicEnemy>();
        a.Seconds(1f);
        Assert.Null(ai.player);
        Assert.Equal(Vector3.Zero, a.Enemy.Transform.Position);
        Assert.DoesNotContain(a.World.Memory.Entries, e => e.Level != LogLevel.Info);

        a.Player.GameObject.SetActive(true);
        a.Seconds(1f);
        Assert.Same(a.Player, ai.player);
        Assert.True(a.Enemy.Transform.Position.Z > 1f, "it chases the player it has found");
    }

    [Theory]
    [InlineData(2.0f, "attack")]
    [InlineData(2.01f, "chase")]
    [InlineData(10.0f, "chase")]
    [InlineData(10.01f, "patrol")]
    public void Ranges_hold_at_their_bounds_attack_before_chase(float distance, string expected)
    {
        foreach (var kind in Kinds)
        {
            using var a = new DuelArena();
            var ai = Add(a, kind);
            a.Step();
            a.PlayerAt(distance);
            a.Step();
            Assert.Equal(expected == "attack", ai.isAttacking);
            // A path asked for in this frame may still be pending, so either flag counts as
            // chasing. At 10.01 m both are false, as no patrol points are set.
            bool chasing = a.Agent.PathPending || a.Agent.HasPath;
            Assert.Equal(expected == "chase", chasing);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void One_attack_at_a_time_then_the_recovery_then_the_next(string kind)
    {
        using var a = new DuelArena(playerDistance: 1.5f);
        var ai = Add(a, kind);
        var starts = new List<float>();
        bool was = false;
        for (int frame = 0; frame < 5 * 50; frame++)
        {
            a.Step();
            // Only the change from not attacking to attacking counts as a start, so the flag must
            // drop for at least one frame between two attacks.
            if (ai.isAttacking && !was) starts.Add(Clock.Time);
            if (ai.isAttacking) Assert.True(a.Agent.IsStopped, "the agent stands while it attacks");
            was = ai.isAttacking;
        }
        // The first at once, each next one at the first frame after the 1.5 s recovery.
        Assert.Equal(4, starts.Count);
        // The recovery may end between two frames, hence one Dt more at the top; the 1e-3 takes up
        // float rounding.
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 1.5f - 1e-3f, 1.5f + DuelArena.Dt + 1e-3f);
        int lines = BossLines.Sum(a.Lines);
        Assert.Equal(kind == nameof(BasicEnemy) ? 0 : starts.Count, lines);
    }

    [Theory]
    [InlineData(nameof(Dragonboss1))]
    [InlineData(nameof(EnemyBoss1))]
    public void The_lesser_bosses_choose_each_attack_with_equal_chance_and_play_it(string kind)
    {
        using var a = new DuelArena();
        var boss = Add(a, kind);
        a.Step();
        const int attacks = 600;
        for (int i = 0; i < attacks; i++)
        {
            // No step runs between these calls, so no game time passes and ResetAttack takes the
            // place of waiting out the 1.5 s recovery.
            boss.AttackPlayer();
            boss.ResetAttack();
        }
        // 200 of each are expected. The standard deviation is about 11.5, so the margin of 60 is
        // over five of them and an even choice hardly ever fails.
        foreach (var line in BossLines) Assert.InRange(a.Lines(line), attacks / 3 - 60, attacks / 3 + 60);
        Assert.Equal(attacks, BossLines.Sum(a.Lines));

        void Perform(int type)
        {
            if (boss is Dragonboss1 drake) drake.PerformAttack(type);
            else ((EnemyBoss1)boss).PerformAttack(type);
        }
        // Six hundred triggers in one frame were never taken up; the animation is checked one attack at a time.
        foreach (var name in (string[])["Attack1", "Attack2", "Attack3"]) a.Animator.ResetTrigger(name);
        a.Seconds(2f);
        // Type 4 is outside the three attacks: the animator must be in Locomotion and no line is
        // logged, which is why the total below grows by 3 and not 4.
        for (int type = 1; type <= 4; type++)
        {
            Perform(type);
            a.Seconds(0.2f);
            Assert.Equal(type <= 3 ? $"Attack{type}" : "Locomotion", a.Animator.GetCurrentState(0).Name);
            a.Seconds(2f);
        }
        Assert.Equal(attacks + 3, BossLines.Sum(a.Lines));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pool_return_during_the_recovery_does_not_leave_it_attacking(string kind)
    {
        using var a = new DuelArena(playerDistance: 1.5f);
        var ai = Add(a, kind);
        a.Step();
        Assert.True(ai.isAttacking);
        a.Enemy.SetActive(false);
        a.Seconds(3f);
        // Six metres is past the 2 m attack reach and within the 10 m chase range, so an attacking
        // flag seen afterwards could only be left over.
        a.Player.Position = new Vector3(0, 0, 6f);
        a.Enemy.SetActive(true);
        a.Step();
        Assert.False(ai.isAttacking);
        Assert.False(a.Agent.IsStopped);
        a.Seconds(0.5f);
        Assert.True(a.Enemy.Transform.Position.Z > 0.5f, "it chases again");
    }

    [Fact]
    public void A_chase_ends_where_the_player_was_last_seen_before_the_patrol_goes_on()
    {
        using var a = new DuelArena(playerDistance: 6f);
        var ai = a.Enemy.AddComponent<BasicEnemy>();
        ai.agent = a.Agent;
        ai.patrolPoints = [new GameObject("Point") { Transform = { Position = new Vector3(-6, 0, 0) } }.Transform];
        a.Seconds(0.3f);
        // 25 m is far outside the chase range, so the enemy loses the player in the next frame
        // while its destination must stay at the old spot.
        a.Player.Position = new Vector3(0, 0, 25f);
        var lastSeen = new Vector3(0, 0, 6f);
        a.Step();
        Assert.True(Vector3.Distance(a.Agent.Destination, lastSeen) < 0.3f);
        while (Vector3.Distance(a.Enemy.Transform.Position, lastSeen) > 0.6f && Clock.Time < 10f) a.Step();
        // The loop above gives up at 10 s too, so this tells arrival from running out of time.
        Assert.True(Clock.Time < 10f, "it walks on to where it saw the player");
        a.Seconds(0.5f);
        Assert.True(Vector3.Distance(a.Agent.Destination, new Vector3(-6, 0, 0)) < 0.3f, "then back to its patrol");
    }

    [Fact]
    public void The_hound_bites_at_its_cooldown_from_the_start_of_play()
    {
        using var a = new DuelArena(playerDistance: 1.5f);
        var hound = a.Enemy.AddComponent<EnemyAi>();
        hound._anim = a.Animator;
        var bites = new List<float>();
        for (int frame = 0; frame < 7 * 50; frame++)
        {
            int before = a.Lines("Enemy attacks the player!");
            a.Step();
            if (a.Lines("Enemy attacks the player!") > before) bites.Add(Clock.Time);
        }
        Assert.Equal(3, bites.Count);
        // The player is in reach from the first frame, yet the first bite waits a full 2 s
        // cooldown; bites near 2, 4 and 6 s make three in seven seconds.
        Assert.InRange(bites[0], 2f - 1e-3f, 2f + DuelArena.Dt);
        for (int i = 1; i < bites.Count; i++) Assert.InRange(bites[i] - bites[i - 1], 2f - 1e-3f, 2f + DuelArena.Dt + 1e-3f);
        Assert.True(a.Agent.IsStopped);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_hound_says_player_not_found_only_when_there_is_none(bool player, int errors)
    {
        using var a = new DuelArena(player: player);
        a.Enemy.AddComponent<EnemyAi>();
        a.Seconds(0.5f);
        // Half a second is many frames, so a count of 1 also shows that the error isn't repeated
        // each frame.
        Assert.Equal(errors, a.Lines(EnemyAi.PlayerNotFound));
        Assert.Equal(errors, a.World.Memory.Entries.Count(e => e.Level != LogLevel.Info));
    }

    [Fact]
    public void Beyond_its_radius_the_hound_leaves_the_agent_alone()
    {
        using var a = new DuelArena(playerDistance: 10.01f);
        a.Enemy.AddComponent<EnemyAi>();
        a.Seconds(1f);
        Assert.False(a.Agent.HasPath || a.Agent.PathPending);
        a.PlayerAt(10f);
        // The radius includes its bound: 10.01 m leaves the agent without a path, 10 m sets it
        // going in one frame.
        a.Step();
        Assert.True(a.Agent.HasPath || a.Agent.PathPending);
    }
}
