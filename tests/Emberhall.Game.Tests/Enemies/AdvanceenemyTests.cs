/*
 * Tests the duellist by setting its state and the player's position by hand, stepping a DuelArena
 * and reading what the knight has become. A test gets its arena and knight from Build, or sets
 * them up itself, with one frame already run; it then writes currentState, moves the player and
 * steps again. Distance to the player picks the next state, while a blow runs on the clock: agent
 * off, back-off, then strafing. Clock.Time advances with the arena's steps, so durations are
 * differences from a noted time. The test that receives an arena owns it and disposes it through
 * its using line.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Enemies;

/// <summary>The duellist's states and their transitions, its blow and back-off, and its lives from a pool.</summary>
public class AdvanceenemyTests
{
    /// <summary>
    /// The default distance of 30 is well beyond the 12 at which an idle knight wakes, so it is
    /// handed back still Idle. Health, when asked for, is added before the first frame so that both
    /// components go through it together.
    /// </summary>
    static (DuelArena Arena, Advanceenemy Knight) Build(float playerDistance = 30f, bool health = false)
    {
        var a = new DuelArena(playerDistance, duellist: true);
        var knight = a.Enemy.AddComponent<Advanceenemy>();
        if (health) a.Enemy.AddComponent<EnemyHealth>();
        a.Step();
        return (a, knight);
    }

    /// <summary>
    /// The bounds are strict: 12 stays Idle and 11.9 chases, 3.0 keeps strafing and 2.9 advances.
    /// At 4.5 both Chase and Strafe hold, so the result there depends on the state the knight came
    /// from, which keeps it from flickering between the two.
    /// </summary>
    [Theory]
    [InlineData(EnemyState.Idle, 12f, EnemyState.Idle)]
    [InlineData(EnemyState.Idle, 11.9f, EnemyState.Chase)]
    [InlineData(EnemyState.Chase, 4.5f, EnemyState.Chase)]
    [InlineData(EnemyState.Chase, 3.5f, EnemyState.Strafe)]
    [InlineData(EnemyState.Strafe, 4.5f, EnemyState.Strafe)]   // strafing holds until beyond the strafe range + 1
    [InlineData(EnemyState.Strafe, 5.1f, EnemyState.Chase)]
    [InlineData(EnemyState.Strafe, 2.9f, EnemyState.AdvanceToAttack)]
    [InlineData(EnemyState.Strafe, 3.0f, EnemyState.Strafe)]
    [InlineData(EnemyState.AdvanceToAttack, 2.5f, EnemyState.AdvanceToAttack)]
    [InlineData(EnemyState.AdvanceToAttack, 2.0f, EnemyState.Attack)]
    [InlineData(EnemyState.AdvanceToAttack, 5.1f, EnemyState.Chase)]
    public void Each_state_moves_on_by_the_distance_measured_at_the_top_of_the_frame(EnemyState from, float distance, EnemyState to)
    {
        var (a, knight) = Build();
        using var _ = a;
        knight.currentState = from;
        a.PlayerAt(distance);
        a.Step();
        Assert.Equal(to, knight.currentState);
        Assert.Equal(to == EnemyState.Attack, knight.isAttacking);
        // Either side will do: a sideways unit vector has a dot product near 1 or -1 with Right,
        // and Abs accepts both.
        if (to == EnemyState.Strafe && from == EnemyState.Chase)
            Assert.True(MathF.Abs(Vector3.Dot(knight.strafeDirection, a.Enemy.Transform.Right)) > 0.99f, "a side is picked");
    }

    /// <summary>
    /// 3.5 lies between the 3 that starts an advance and the 5 that resumes the chase, so distance
    /// alone would leave the knight strafing; only elapsed time can end it.
    /// </summary>
    [Fact]
    public void Held_just_outside_reach_it_steps_in_after_25_seconds_of_pressure()
    {
        var (a, knight) = Build(playerDistance: 3.5f);
        using var _ = a;
        // -1 means "not yet". If 30 seconds pass without an advance it stays -1 and fails the
        // range check.
        float advancedAt = -1f;
        while (Clock.Time < 30f && advancedAt < 0f)
        {
            // The player keeps 3.5 units away however the knight circles.
            var from = a.Enemy.Transform.Position;
            var dir = Vector3.Normalize(a.Player.Position - from);
            a.Player.Position = from + dir * 3.5f;
            a.Step();
            if (knight.currentState == EnemyState.AdvanceToAttack) advancedAt = Clock.Time;
        }
        Assert.InRange(advancedAt, 25f, 25.1f);
    }

    [Fact]
    public void A_blow_holds_the_agent_off_then_backs_off_and_circles_again()
    {
        var (a, knight) = Build();
        using var _ = a;
        knight.currentState = EnemyState.AdvanceToAttack;
        a.PlayerAt(1.8f);
        a.Step();
        float struck = Clock.Time;
        Assert.Equal(EnemyState.Attack, knight.currentState);
        Assert.False(a.Agent.Enabled);
        Assert.Equal(0f, knight.timeforattack);
        a.Step();
        Assert.Equal("Attack", a.Animator.GetCurrentState(0).Name);

        // Stops just short of reactiveAgnt, the time after the blow at which the agent comes back
        // on.
        a.Seconds(knight.reactiveAgnt - 0.05f);
        Assert.False(a.Agent.Enabled);
        // Taken while the agent is still off, so the distance compared below holds only the
        // back-off.
        var before = a.Enemy.Transform.Position;
        while (knight.isAttacking && Clock.Time < struck + 5f) a.Step();
        Assert.Equal(EnemyState.Strafe, knight.currentState);
        Assert.True(a.Agent.Enabled && a.Agent.IsStopped);
        // Distance gained from the player, not path length: circling round him would add nothing.
        float backed = Vector3.Distance(a.Enemy.Transform.Position, a.Player.Position) - Vector3.Distance(before, a.Player.Position);
        Assert.InRange(backed, 1.5f, 2.3f);
        Assert.InRange(Clock.Time - struck, knight.reactiveAgnt, knight.reactiveAgnt + 1.5f);
    }

    /// <summary>Which side of the knight the pillar stands, and the frame time (a scripted run's 30 frames a second too).</summary>
    public static TheoryData<float, float> PillarSides => new()
    {
        { -1f, DuelArena.Dt }, { 1f, DuelArena.Dt }, { -1f, 1f / 30f }, { 1f, 1f / 30f },
    };

    [Theory]
    [MemberData(nameof(PillarSides))]
    public void A_knight_strafing_into_a_pillar_slides_along_it_and_still_reaches_the_prince_when_he_walks_off(float side, float dt)
    {
        // The pillar stands 1.2 to one side, exactly along the strafe direction forced below.
        var pillarAt = new Vector3(side * 1.2f, 0f, 0f);
        var a = new DuelArena(playerDistance: 3.5f, duellist: true, pillar: pillarAt);
        using var _ = a;
        var knight = a.Enemy.AddComponent<Advanceenemy>();
        a.World.Step(dt);
        knight.currentState = EnemyState.Strafe;

        // Two seconds of strafing straight at the pillar, the prince held in front of the knight.
        for (float t = 0f; t < 2f; t += dt)
        {
            // Written again before each frame, so a change of side by the knight cannot carry it
            // away from the pillar.
            knight.strafeDirection = new Vector3(side, 0f, 0f);
            a.Player.Position = a.Enemy.Transform.Position + new Vector3(0f, 0f, 3.5f);
            a.World.Step(dt);
            var flat = a.Enemy.Transform.Position - pillarAt;
            Assert.True(new Vector2(flat.X, flat.Z).Length() >= 0.55f, $"the knight stands in the pillar at {a.Enemy.Transform.Position}");
        }
        Assert.Equal(EnemyState.Strafe, knight.currentState);

        // The prince walks off round the far side of the pillar: the knight chases him there.
        a.Player.Position = pillarAt + new Vector3(side * 5f, 0f, -2f);
        // As long as it is -1 the knight has not come within strafeRange; six seconds without that
        // fails with the agent's wanted and actual speeds, which tell a held agent from an idle
        // one.
        float closedAt = -1f;
        for (float t = 0f; t < 6f && closedAt < 0f; t += dt)
        {
            a.World.Step(dt);
            if (Vector3.Distance(a.Enemy.Transform.Position, a.Player.Position) < knight.strafeRange) closedAt = t;
        }
        Assert.True(closedAt >= 0f, $"the knight never came for the prince: {knight.currentState} at {a.Enemy.Transform.Position}, " +
            $"wanting {a.Agent.DesiredVelocity.Length():F2} m/s, moving {a.Agent.Velocity.Length():F2} m/s");
    }

    [Fact]
    public void A_blocked_back_off_gives_up_after_a_second_and_a_half()
    {
        var (a, knight) = Build();
        using var _ = a;
        a.Agent.Speed = 0f; // as good as a wall behind it
        knight.currentState = EnemyState.AdvanceToAttack;
        a.PlayerAt(1.8f);
        a.Step();
        float struck = Clock.Time;
        while (knight.isAttacking && Clock.Time < struck + 10f) a.Step();
        Assert.Equal(EnemyState.Strafe, knight.currentState);
        // The back-off starts at reactiveAgnt and times out 1.5 seconds later. The bounds allow a
        // rounding error below and three frames above.
        Assert.InRange(Clock.Time - struck, knight.reactiveAgnt + 1.5f - 0.001f, knight.reactiveAgnt + 1.5f + 3 * DuelArena.Dt);
    }

    [Theory]
    [InlineData(0f, 3f, true)]    // the player straight ahead but beside: it turns
    [InlineData(0.05f, 3f, false)] // nearly straight above: it holds its heading
    public void It_turns_toward_the_player_except_when_the_player_is_above_it(float sideways, float up, bool turns)
    {
        var (a, knight) = Build();
        using var _ = a;
        var heading = a.Enemy.Transform.Rotation;
        // In the turning case the value of up is used as a sideways distance, giving (3, 0, 0). In
        // the other the offset is (0.05, 3, 0), almost nothing on the ground plane to turn toward.
        a.Player.Position = a.Enemy.Transform.Position + (turns ? new Vector3(up, 0f, 0f) : new Vector3(sideways, up, 0f));
        a.Step();
        Assert.Equal(turns, MathX.Angle(heading, a.Enemy.Transform.Rotation) > 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_life_from_the_pool_starts_idle_with_its_agent_on_whether_it_left_mid_blow_or_dead(bool dead)
    {
        var (a, knight) = Build();
        using var _ = a;
        knight.currentState = EnemyState.AdvanceToAttack;
        a.PlayerAt(1.8f);
        a.Step();
        if (dead)
        {
            // Killed mid-blow: the blow is called off rather than backing off and strafing again.
            knight.TakeDamage(10f);
            a.Seconds(5f);
            Assert.False(knight.isAttacking);
        }
        Assert.Equal(dead ? EnemyState.Dead : EnemyState.Attack, knight.currentState);
        // Switching the object off and on again is how a life in the pool ends and the next
        // begins.
        a.Enemy.SetActive(false);
        a.Seconds(4f);
        // Moved out to 30 before the knight returns; within 12 it would chase at once and Idle
        // could not be observed.
        a.Player.Position = new Vector3(0, 0, 30f);
        a.Enemy.SetActive(true);
        a.Step();
        Assert.Equal(EnemyState.Idle, knight.currentState);
        Assert.False(knight.isAttacking);
        Assert.True(a.Agent.Enabled && !a.Agent.IsStopped);
        a.PlayerAt(8f);
        a.Seconds(0.5f);
        Assert.Equal(EnemyState.Chase, knight.currentState);
        Assert.NotEqual("Death", a.Animator.GetCurrentState(0).Name);
    }

    [Fact]
    public void Its_health_at_zero_kills_it_and_a_blow_in_progress_does_not_bring_it_back()
    {
        var (a, knight) = Build(health: true);
        using var _ = a;
        var health = a.Enemy.GetComponent<EnemyHealth>()!;
        knight.currentState = EnemyState.AdvanceToAttack;
        a.PlayerAt(1.8f);
        a.Step();
        Assert.Equal(EnemyState.Attack, knight.currentState);
        // Written straight into the health component, without a TakeDamage call on the knight, so
        // the knight has to notice the zero during its own frame.
        health._CurrentHealth = 0;
        a.Step();
        Assert.Equal(EnemyState.Dead, knight.currentState);
        a.Seconds(0.5f);
        Assert.Equal("Death", a.Animator.GetCurrentState(0).Name);
        // Long enough for the interrupted blow to have reached its back-off, which would have put
        // the knight back into Strafe.
        a.Seconds(5f);
        Assert.Equal(EnemyState.Dead, knight.currentState);
        Assert.False(knight.isAttacking);
    }
}
