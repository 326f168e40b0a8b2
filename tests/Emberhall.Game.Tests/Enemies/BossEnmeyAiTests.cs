using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Enemies;

public class BossEnmeyAiTests
{
    const float Dt = 0.02f;

    sealed class Arena
    {
        public required World World;
        public required BossEnmeyAi Ai;
        public required Transform Player;
        public required GameObject Telegraph;

        public void Step(float seconds) => World.StepSeconds(seconds, Dt);
        public int AttackLines => World.Memory.Entries.Count(e => e.Message.StartsWith("Boss attacks with: "));
    }

    /// <summary>A floor with a baked nav mesh, a creature with its rig and AI at the origin, the player far away.</summary>
    static Arena Build(World world, float playerDistance = 30f, string[]? attacks = null)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        NavMesh.Bake(new NavMeshBuildSettings { Name = "Arena", Area = new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40, 2.5f, 40)) });

        var player = new GameObject("Prince") { Tag = "Player" };
        player.Transform.Position = new Vector3(0, 0, playerDistance);

        var enemy = new GameObject("Grunt");
        var animator = CreatureAnimations.Build(enemy);
        enemy.AddComponent<NavAgent>().Speed = 3.5f;
        var telegraph = new GameObject("Telegraph");
        telegraph.Transform.SetParent(enemy.Transform, false);
        telegraph.SetActive(false);
        var ai = enemy.AddComponent<BossEnmeyAi>();
        ai._anim = animator;
        ai._telegraphiceffect = telegraph;
        if (attacks != null) ai.attackAnimations = attacks;
        return new Arena { World = world, Ai = ai, Player = player.Transform, Telegraph = telegraph };
    }

    [Fact]
    public void Beyond_the_detection_radius_it_neither_steers_nor_attacks()
    {
        using var world = new World();
        var a = Build(world);
        a.Step(3f);
        Assert.Same(a.Player, a.Ai.player); // found through the scene's player
        Assert.Equal(Vector3.Zero, a.Ai.agent!.Velocity);
        Assert.False(a.Ai.IsAttacking);
        Assert.Equal(0, a.AttackLines);
    }

    [Fact]
    public void In_range_it_telegraphs_then_attacks_half_a_second_later_once_per_cooldown()
    {
        using var world = new World();
        var a = Build(world);
        a.Step(3f);
        a.Player.Position = new Vector3(0, 0, 1.5f);
        world.Step(Dt);
        Assert.True(a.Telegraph.ActiveSelf);
        Assert.True(a.Ai.IsAttacking);
        Assert.True(a.Ai.agent!.IsStopped);

        a.Step(0.48f);
        Assert.Equal(0, a.AttackLines);
        a.Step(0.04f);
        Assert.Equal(1, a.AttackLines);
        float first = a.Ai.lastAttackTime;
        Assert.InRange(first, 3.5f, 3.56f);
        Assert.False(a.Ai.agent.Enabled); // still while the attack plays

        // Staying in range: the next attack comes when the cooldown allows, 2 s after the first began.
        a.Step(1.95f);
        Assert.Equal(1, a.AttackLines);
        a.Step(0.1f);
        Assert.Equal(2, a.AttackLines);
        Assert.InRange(a.Ai.lastAttackTime - first, 2f, 2.05f);
        Assert.Contains(world.Memory.Entries, e => e.Message is "Boss attacks with: Attack1" or "Boss attacks with: Attack2");
    }

    [Fact]
    public void An_attack_ends_when_its_state_has_played_whether_the_ai_or_a_routine_of_its_own_runs_it()
    {
        // Frames from the attack's line to the agent moving again, and whether the attack state had played by then.
        static (int Frames, bool Played) Measure(bool fromAttempt)
        {
            using var world = new World();
            var a = Build(world, attacks: ["Attack1"]);
            a.Step(3f);
            if (fromAttempt) a.Player.Position = new Vector3(0, 0, 1.5f);
            // Started in the frame's routine phase, where the AI's own attempts start their attacks.
            else a.Ai.Invoke(() => a.Ai.StartRoutine(a.Ai.AttackPlayer()), 0f);
            for (int i = 0; i < 100 && a.AttackLines == 0; i++) world.Step(Dt);
            Assert.Equal(1, a.AttackLines);
            Assert.False(a.Ai.agent!.Enabled);
            int frames = 0;
            while (!a.Ai.agent.Enabled && frames < 500)
            {
                world.Step(Dt);
                frames++;
            }
            Assert.Equal(1, a.AttackLines);
            var state = a.Ai._anim!.GetCurrentState(0);
            return (frames, state.Name != "Attack1" || state.NormalizedTime >= 1f);
        }

        var routine = Measure(fromAttempt: false);
        Assert.InRange(routine.Frames, 10, 200); // the attack clip's length, not at once nor never
        Assert.True(routine.Played);
        Assert.Equal(routine, Measure(fromAttempt: true));
    }

    [Fact]
    public void Attacks_run_as_routines_of_their_own_once_warm_start_without_allocating()
    {
        using var world = new World();
        var a = Build(world, attacks: ["Attack1"]);
        a.Step(3f);
        long bytes = 0;
        // An attack as its own routine, with a second start during it that the cooldown refuses; then the attack's end.
        void Attack()
        {
            int lines = a.AttackLines;
            long before = GC.GetAllocatedBytesForCurrentThread();
            a.Ai.StartRoutine(a.Ai.AttackPlayer());
            a.Ai.StartRoutine(a.Ai.AttackPlayer());
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(lines + 1, a.AttackLines);
            Assert.False(a.Ai.agent!.Enabled);
            for (int i = 0; i < 500 && !a.Ai.agent.Enabled; i++) world.Step(Dt);
            Assert.True(a.Ai.agent.Enabled);
            a.Step(a.Ai.attackCooldown);
        }
        Attack();
        bytes = 0;
        Attack();
        Attack();
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void It_chases_a_player_inside_the_detection_radius()
    {
        using var world = new World();
        var a = Build(world, playerDistance: 8f);
        a.Step(1f);
        Assert.True(a.Ai.agent!.Velocity.Length() > 1f);
        Assert.True(a.Ai.Transform.Position.Z > 1.5f);
        Assert.True(a.Ai._anim!.GetFloat("Speed") > 1f); // the blend follows the agent's speed
    }

    [Fact]
    public void A_stagger_releases_the_attack_at_once_and_the_cooldown_still_holds()
    {
        using var world = new World();
        var a = Build(world);
        a.Step(3f);
        a.Player.Position = new Vector3(0, 0, 1.5f);
        a.Step(0.6f);
        Assert.Equal(1, a.AttackLines);

        a.Ai.attackcomplete();
        a.Ai.attackcomplete(); // twice is harmless
        Assert.True(a.Ai.agent!.Enabled);
        Assert.False(a.Ai.agent.IsStopped);
        Assert.False(a.Telegraph.ActiveSelf);
        Assert.False(a.Ai.IsAttacking);

        a.Step(1f);
        Assert.Equal(1, a.AttackLines);
    }

    [Theory]
    [InlineData(1.7f)] // an attack has played and completed: the attempts since are refused by the cooldown
    [InlineData(0.2f)] // a stagger released the first attack: the attempts after it are refused as well
    public void Attempts_refused_while_the_player_leaves_the_reach_let_the_creature_chase_him_again(float inRange)
    {
        using var world = new World();
        var a = Build(world);
        a.Step(3f);
        a.Player.Position = new Vector3(0, 0, 1.5f);
        a.Step(0.6f);
        Assert.Equal(1, a.AttackLines);
        if (inRange < 1f)
        {
            // A stagger, as the health gives it: the hurt state replaces the attack and the AI is released.
            a.Ai._anim!.Play("Hit");
            a.Ai.attackcomplete();
        }
        a.Step(inRange);
        Assert.True(a.Ai.IsAttacking); // attempting, within the cooldown

        // Carried out of reach (a lunge past the creature, to a wall), but well inside the detection radius.
        a.Player.Position = new Vector3(0, 0, 8f);
        a.Step(0.55f); // every pending attempt has ended by now, all refused
        Assert.False(a.Ai.IsAttacking);
        Assert.False(a.Telegraph.ActiveSelf);
        Assert.True(a.Ai.agent!.Enabled);
        Assert.False(a.Ai.agent.IsStopped);
        Assert.Equal(1, a.AttackLines); // no blow thrown after him

        a.Step(0.3f);
        Assert.True(a.Ai.agent.Velocity.Length() > 1f, "it should chase the player again");
        a.Step(2.5f);
        Assert.True(Vector3.Distance(a.Ai.Transform.Position, a.Player.Position) <= a.Ai.attackRange);
        Assert.Equal(2, a.AttackLines); // caught up with him, it strikes again
    }

    [Fact]
    public void Empty_attack_list_restarts_the_cooldown_and_releases_the_agent()
    {
        using var world = new World();
        var a = Build(world, attacks: []);
        a.Step(3f);
        a.Player.Position = new Vector3(0, 0, 1.5f);
        a.Step(0.55f);
        Assert.InRange(a.Ai.lastAttackTime, 3.5f, 3.56f);
        Assert.Equal(0, a.AttackLines);
        Assert.True(a.Ai.agent!.Enabled);
    }

    [Theory]
    [InlineData(0.02f, 5f)]
    [InlineData(0.3f, 5f)] // a long frame: 1.5 of the turn, which must stop at the player
    [InlineData(0.1f, 12f)] // a quick turner on an ordinary long frame
    public void Turning_toward_the_player_never_passes_him(float frame, float rotationspeed)
    {
        using var world = new World();
        var ai = new GameObject("Boss").AddComponent<BossEnmeyAi>();
        ai.rotationspeed = rotationspeed;
        var player = new GameObject("Prince") { Tag = "Player" };
        player.Transform.Position = new Vector3(1.5f, 0, 0); // in range, a quarter turn to the right
        world.Step(frame);

        float yaw = MathX.ToEuler(ai.Transform.Rotation).Y;
        float expected = MathF.Min(1f, frame * rotationspeed) * 90f;
        Assert.InRange(yaw, expected - 0.5f, expected + 0.5f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 1000)]
    public void The_stagger_chance_is_a_percentage(int probability, int expected)
    {
        using var world = new World();
        var ai = new GameObject("e").AddComponent<BossEnmeyAi>();
        ai.probability = probability;
        Assert.Equal(expected, Enumerable.Range(0, 1000).Count(_ => ai.Probability()));
    }
}
