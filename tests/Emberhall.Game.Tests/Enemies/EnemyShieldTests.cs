/*
 * Checks how a shield and the health behind it share blows, on a bearer taken from a real
 * EnemyPool and on small enemies made by hand. While the shield is up the body collider is off and
 * the health is flagged as shielded; the breaking blow swaps the colliders, clears the flag and
 * starts the health's cooldown. Range sets up the world, pool, bearer and blade, and its Strike
 * brings one blow from the front or from behind. Death runs through a fall, after which the
 * handler set by Place returns the bearer, and a second Place starts its next life on the same
 * object.
 */
using System.Numerics;
using Emberhall.Content.Audio;
using Emberhall.Content.Builders;
using Emberhall.Content.Enemies;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Enemies;

/// <summary>The shield bearer as the game builds it, pooled, struck by a blade from the front or from behind.</summary>
public class EnemyShieldTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Owns the world and disposes it. The Shield and Health references stay good across lives,
    /// because the pool holds one bearer and hands the same object out again.
    /// </summary>
    sealed class Range : IDisposable
    {
        /// <summary>
        /// The fixed seed makes random rolls repeat from run to run.
        /// </summary>
        public readonly World World = new(new WorldOptions { Seed = 5 });
        public readonly EnemyPool Pool;
        public readonly GameObject Bearer;
        public readonly EnemyShield Shield;
        public readonly EnemyHealth Health;
        public readonly GameObject Blade;
        public readonly sword Edge;
        /// <summary>
        /// Raised by the death handler, so it tells how often the bearer went back to the pool.
        /// </summary>
        public int Returns;

        public Range(int shieldHealth = 40)
        {
            GameSounds.Register(World);
            var floor = new GameObject("Floor");
            // The box is 1 thick and centred at -0.5, which puts its top at y = 0, where the
            // bearer stands. It has to exist before the bake, which builds the mesh from what is
            // in the world.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            NavMesh.Bake(new NavMeshBuildSettings { Name = "Range", Area = new Bounds(new Vector3(0, 1.5f, 0), new Vector3(30, 2.5f, 30)) });
            AudioPoolTemplates.CreatePool();
            LootTemplates.CreatePool(null, LootTemplates.Ring(LootTemplates.Energy, LootTemplates.CollectableEnergyOrb(), 4));
            var poolGo = new GameObject("EnemyPool");
            // The pool stays inactive until its list is filled, so that it wakes with the bearer's
            // entry already there; woken earlier it would find no types to prepare.
            poolGo.SetActive(false);
            Pool = poolGo.AddComponent<EnemyPool>();
            // A changed copy, so the shared ShieldBearer design keeps its own values for other
            // tests.
            var design = HallCreatures.ShieldBearer with { ShieldHealth = shieldHealth, Stagger = 0 };
            Pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = design.EnemyID, prefab = CreatureBuilder.Template(design), initialPoolSize = 1 });
            poolGo.SetActive(true);

            Bearer = Place();
            Shield = Bearer.GetComponent<EnemyShield>()!;
            Health = Bearer.GetComponent<EnemyHealth>()!;
            Blade = new GameObject("Blade") { Tag = HitTags.Hit };
            Blade.AddComponent<BoxCollider>().IsTrigger = true;
            Edge = Blade.AddComponent<sword>();
            Blade.Transform.Position = new Vector3(20, 0, 20);
            // Lets the bearer and the blade start while the blade is parked well out of reach.
            World.StepFrames(2, Dt);
        }

        /// <summary>The bearer at the origin facing +Z, with a death handler that returns it to the pool.</summary>
        public GameObject Place()
        {
            var bearer = Pool.GetEnemy(HallCreatures.ShieldBearerID, Vector3.Zero, Quaternion.Identity)!;
            // The handler captures this bearer and is set again at each Place, so a second life
            // also ends in the pool and in the count.
            bearer.GetComponent<EnemyHealth>()!.OnEnemyDeath = () => { Returns++; Pool.ReturnEnemy(HallCreatures.ShieldBearerID, bearer); };
            return bearer;
        }

        /// <summary>One blow for <paramref name="damage"/>, the blade coming in at chest height from the front or from behind.</summary>
        public void Strike(int damage, bool fromFront = true)
        {
            (Edge._hit1, Edge.hit2) = (damage, damage + 1);
            // Away for three frames: the audio pool plays one clip at most once per 0.05 s.
            Blade.Transform.Position = new Vector3(20, 0, 20);
            // Three frames are 0.06 s, so with the contact frame successive blows land 0.08 s
            // apart. The range's upper end is exclusive, which makes damage to damage + 1 exactly
            // the damage asked for.
            World.StepFrames(3, Dt);
            // Front and back are taken along world Z, which is right only as long as the bearer
            // keeps the +Z facing that Place gave it.
            Blade.Transform.Position = Bearer.Transform.Position + new Vector3(0, 1.2f, fromFront ? 0.9f : -0.75f);
            World.Step(Dt);
        }

        /// <summary>
        /// Null until the first block is heard, which lets a test tell a blow that missed the
        /// shield from one that met it.
        /// </summary>
        public double? ClangAt => Played(GameSounds.ShieldBlock);
        /// <summary>
        /// The name must be a key of GameSounds.All, or the lookup throws; a known sound that has
        /// not been played gives null.
        /// </summary>
        public double? Played(string sound) =>
            AudioPoolFor().lastPlayedTime.TryGetValue(GameSounds.All[sound], out var t) ? t : null;
        static Game.Flow.Audio.AudioPool AudioPoolFor() => GameObject.FindObjectOfType<Game.Flow.Audio.AudioPool>()!;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The shield breaks at or below zero: 30 goes to 15 and 0, or to 20, 10 and 0; 40 hit for 39
    /// goes to 1 and then -38; a single blow of 5 takes 1 to -4.
    /// </summary>
    [Theory]
    [InlineData(30, 15, 2)]
    [InlineData(30, 10, 3)]
    [InlineData(40, 39, 2)]
    [InlineData(1, 5, 1)]
    public void Blows_from_the_front_wear_the_shield_down_one_by_one_and_never_the_health(int points, int damage, int blowsToBreak)
    {
        using var r = new Range(points);
        Assert.True(r.Shield.IsUp && r.Health._hasShield);
        // With the body collider off, the blade can touch nothing but the shield.
        Assert.False(r.Shield.Enemycolider!.Enabled);
        for (int blow = 1; blow <= blowsToBreak; blow++)
        {
            double? clangBefore = r.ClangAt;
            // Blows 0.08 s apart all count, so the shield has no cooldown of its own, unlike the
            // health.
            r.Strike(damage);
            Assert.NotEqual(clangBefore, r.ClangAt); // every blow clangs, however quick the next
            // The points are not clamped and the surplus is not passed on: at -38 the health is
            // still full.
            Assert.Equal(points - blow * damage, r.Shield._CurrentShieldHealth);
            Assert.Equal(blow == blowsToBreak, !r.Shield.IsUp);
            Assert.Equal(r.Health._MaxHealth, r.Health._CurrentHealth);
            Assert.True(r.Shield.BlockSpark!.ActiveSelf, "a spark where the blade met the shield");
        }
        // Broken: splinters and the break, the body open again, the flinch.
        Assert.True(r.Shield._DestroyShield!.ActiveSelf);
        Assert.NotNull(r.Played(GameSounds.ShieldBreak));
        Assert.True(r.Shield.Enemycolider.Enabled);
        Assert.False(r.Shield.shieldcolider!.GameObject.ActiveSelf);
        Assert.False(r.Health._hasShield);
        // The animator changes state as the world steps, so the flinch can be read only one step
        // after the break.
        r.World.Step(Dt);
        Assert.Equal("Hit", r.Bearer.GetComponent<Animator>()!.GetCurrentState(0).Name);

        // The breaking blow was spent on the shield; the next one, after the health's cooldown, wounds.
        r.World.StepSeconds(0.6f, Dt);
        // The break shuts the health's gate for 0.5 s. Without the 0.6 s wait this blow would be
        // ignored.
        r.Strike(7);
        Assert.Equal(r.Health._MaxHealth - 7, r.Health._CurrentHealth);
    }

    [Fact]
    public void The_cooldown_of_a_blow_spent_on_the_shield_runs_again_and_side_by_side_without_allocating_once_warm()
    {
        using var r = new Range();
        var health = r.Health;
        long bytes = 0;
        // The cooldown the shield's break starts on its bearer: the gate shut at once, open again 0.5 s later; a
        // second one started 0.3 s into the first keeps it shut until its own end.
        void Spent()
        {
            for (int i = 0; i < 2; i++)
            {
                // Both making the routine and starting it are measured; the stepping that follows
                // is not.
                long before = GC.GetAllocatedBytesForCurrentThread();
                health.StartRoutine(health.AgainTakeDamage());
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.False(health.isTakeDamage);
                r.World.StepSeconds(0.3f, Dt);
            }
            Assert.True(health.isTakeDamage); // the first one's end, at 0.5 s
            // At 0.6 s the first cooldown has opened the gate although the second, started at 0.3
            // s, still runs. Shutting it by hand makes the second one's end visible: still shut at
            // 0.76 s, open at 0.82 s.
            health.isTakeDamage = false;
            r.World.StepSeconds(0.16f, Dt);
            Assert.False(health.isTakeDamage);
            r.World.StepSeconds(0.06f, Dt);
            Assert.True(health.isTakeDamage);
        }
        Spent();
        // The first pass may allocate as it warms up; the count starts afresh for the two that
        // follow.
        bytes = 0;
        Spent();
        Spent();
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_copy_s_first_blow_spent_on_its_shield_starts_the_cooldown_without_allocating()
    {
        using var r = new Range();
        // The cooldown's handle, its room among the bearer's waits and its wait were made as the bearer woke: the
        // first break of each pooled copy in play grows nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // No warm-up here, on purpose: this is the first cooldown the copy runs after waking, and
        // it must cost nothing already.
        r.Health.StartRoutine(r.Health.AgainTakeDamage());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(r.Health.isTakeDamage);
        // One step past the 0.5 s cooldown.
        r.World.StepSeconds(0.52f, Dt);
        Assert.True(r.Health.isTakeDamage);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_shield_broken_raised_and_broken_again_allocates_nothing_once_warm()
    {
        using var r = new Range();
        // Built ahead of the measuring, so the test's own string is not counted.
        string line = "🛡️ Shield broken: " + r.Bearer.Name;
        long bytes = 0;
        // Each round: the shield raised as a new life raises it, broken, and the cooldown it starts run out.
        void Round()
        {
            // Raises the shield again. Without it the later rounds would find the shield already
            // down and measure a break that does not happen.
            r.Shield.OnDeath();
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.Shield.destroyShield();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(r.Shield.IsUp);
            // Outlasts the 0.5 s cooldown, so the routine of one round has ended before the next
            // one starts.
            r.World.StepSeconds(0.6f, Dt);
        }
        Round();
        bytes = 0;
        for (int i = 0; i < 3; i++) Round();
        // The warming round and the three measured ones each logged a break.
        Assert.Equal(4, r.World.Memory.Count(line));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_blow_from_behind_meets_neither_the_shield_nor_the_closed_body()
    {
        using var r = new Range();
        r.Strike(15, fromFront: false);
        // The wait rules out a cooldown as the reason for the second blow's failure.
        r.World.StepSeconds(0.6f, Dt);
        r.Strike(15, fromFront: false);
        Assert.Equal(40, r.Shield._CurrentShieldHealth);
        Assert.Null(r.ClangAt);
        Assert.Equal(r.Health._MaxHealth, r.Health._CurrentHealth);

        // Once the shield is broken from the front, a blow from behind wounds.
        r.Strike(40);
        // The blow of 40 used up exactly the shield's 40 points; the wait lets the cooldown begun
        // by the break run out.
        r.World.StepSeconds(0.6f, Dt);
        r.Strike(9, fromFront: false);
        Assert.Equal(r.Health._MaxHealth - 9, r.Health._CurrentHealth);
    }

    [Fact]
    public void A_bearer_that_died_with_its_shield_broken_comes_back_from_the_pool_shielded_and_whole()
    {
        using var r = new Range();
        r.Strike(40);
        r.World.StepSeconds(0.6f, Dt);
        r.Strike(1000);
        Assert.Equal(1, r.World.Memory.Count("Enemy died"));
        // Takes the blade off the body, so that it does not touch the bearer as it falls or when
        // it is placed again.
        r.Blade.Transform.Position = new Vector3(20, 0, 20);
        r.World.StepSeconds(CreatureBuilder.DeathSeconds + 0.3f, Dt);
        Assert.Equal(1, r.Returns);
        Assert.False(r.Bearer.ActiveSelf);

        // The pool holds one copy, so the second life comes on the same object and must have
        // everything from the first one reset.
        Assert.Same(r.Bearer, r.Place());
        Assert.True(r.Shield.IsUp && r.Health._hasShield);
        Assert.Equal(40, r.Shield._CurrentShieldHealth);
        Assert.False(r.Shield.Enemycolider!.Enabled, "the fall switched the body on; the new life closes it again");
        Assert.True(r.Shield.shieldcolider!.GameObject.ActiveSelf);
        Assert.False(r.Shield._DestroyShield!.ActiveSelf);
        r.World.Step(Dt);
        r.Strike(15);
        Assert.Equal(25, r.Shield._CurrentShieldHealth);
        Assert.Equal(r.Health._MaxHealth, r.Health._CurrentHealth);
    }

    [Fact]
    public void A_dying_bearers_shield_stays_down_so_blows_on_the_falling_body_neither_break_it_again_nor_kill_it_twice()
    {
        using var r = new Range();
        r.Strike(40);
        Assert.Equal(1, r.World.Memory.Count("🛡️ Shield broken: " + r.Bearer.Name));
        r.World.StepSeconds(0.6f, Dt);
        r.Strike(1000);
        Assert.Equal(1, r.World.Memory.Count("Enemy died"));

        // The prince keeps hacking at it, front and back, as it falls.
        double? clangAtDeath = r.ClangAt;
        // Blows 0 and 2 come from the front, blow 1 from behind. Each round takes 0.3 + 0.08 s,
        // about 1.14 s in all, which has to stay shorter than the fall for the bearer to be still
        // in play.
        for (int blow = 0; blow < 3; blow++)
        {
            r.World.StepSeconds(0.3f, Dt);
            r.Strike(1000, fromFront: blow % 2 == 0);
            Assert.True(r.Bearer.ActiveSelf, "still falling");
            Assert.False(r.Shield.IsUp, "a dying bearer raises no shield");
            Assert.False(r.Shield.shieldcolider!.GameObject.ActiveSelf);
            // Body and shield are both closed during the fall, so the blade meets nothing: no
            // second break, no second death, no clang.
            Assert.False(r.Shield.Enemycolider!.Enabled);
        }
        Assert.Equal(1, r.World.Memory.Count("🛡️ Shield broken: " + r.Bearer.Name));
        Assert.Equal(1, r.World.Memory.Count("Enemy died"));
        Assert.Equal(clangAtDeath, r.ClangAt);

        // Down and taken back, it comes out again whole behind a raised shield.
        r.Blade.Transform.Position = new Vector3(20, 0, 20);
        // More than a second of the fall has already passed, so a full DeathSeconds is sure to
        // reach its end.
        r.World.StepSeconds(CreatureBuilder.DeathSeconds, Dt);
        Assert.Equal(1, r.Returns);
        Assert.Same(r.Bearer, r.Place());
        Assert.True(r.Shield.IsUp && r.Health._hasShield);
        Assert.Equal(40, r.Shield._CurrentShieldHealth);
        Assert.True(r.Shield.shieldcolider!.GameObject.ActiveSelf);
        Assert.False(r.Shield.Enemycolider!.Enabled);
    }

    /// <summary>A shield on a hand-made enemy: beside a creature's health, a boss's, or none.</summary>
    static (GameObject Enemy, EnemyShield Shield, HitReceiver? Health) HandMade(World world, string health)
    {
        var enemy = new GameObject("Enemy");
        // Kept inactive while it is put together, so that the shield wakes with its points and
        // both colliders already set.
        enemy.SetActive(false);
        enemy.AddComponent<NavAgent>();
        var body = enemy.AddComponent<CapsuleCollider>();
        (body.IsTrigger, body.Center) = (true, new Vector3(0, 0.9f, 0));
        HitReceiver? receiver = health switch
        {
            "creature" => enemy.AddComponent<EnemyHealth>(),
            "boss" => enemy.AddComponent<BossHealth>(),
            _ => null,
        };
        // The plate has an object of its own because a break switches off the shield collider's
        // whole object, and the enemy has to stay.
        var plate = new GameObject("Shield");
        plate.Transform.SetParent(enemy.Transform, false);
        plate.Transform.LocalPosition = new Vector3(0, 1f, 0.6f);
        var box = plate.AddComponent<BoxCollider>();
        (box.IsTrigger, box.Size) = (true, new Vector3(1f, 1.4f, 0.3f));
        var shield = enemy.AddComponent<EnemyShield>();
        (shield._ShieldHealth, shield.Enemycolider, shield.shieldcolider) = (20, body, box);
        enemy.SetActive(true);
        return (enemy, shield, receiver);
    }

    [Fact]
    public void The_shield_is_raised_from_the_moment_it_is_made_not_from_its_first_start()
    {
        using var world = new World();
        var (_, shield, health) = HandMade(world, "creature");
        // Not a frame stepped: nothing has started yet.
        Assert.True(health!._hasShield);
        Assert.True(shield.IsUp);
        Assert.False(shield.Enemycolider!.Enabled);
    }

    [Theory]
    [InlineData("boss")]
    [InlineData("none")]
    public void Beside_a_boss_health_or_none_the_shield_takes_blows_without_failing(string health)
    {
        using var world = new World();
        var (enemy, shield, receiver) = HandMade(world, health);
        var blade = new GameObject("Blade") { Tag = HitTags.Hit };
        blade.AddComponent<BoxCollider>().IsTrigger = true;
        var edge = blade.AddComponent<sword>();
        (edge._hit1, edge.hit2) = (12, 13);
        world.Step(Dt);
        // Two blows of 12 take the 20 points to 8 and then to -4, so the second one breaks the
        // shield.
        for (int blow = 0; blow < 2; blow++)
        {
            blade.Transform.Position = new Vector3(20, 0, 20);
            world.Step(Dt);
            blade.Transform.Position = new Vector3(0, 1f, 0.9f);
            world.Step(Dt);
        }
        Assert.False(shield.IsUp);
        Assert.True(shield.Enemycolider!.Enabled);
        if (receiver != null) Assert.Equal(receiver._MaxHealth, receiver._CurrentHealth); // the boss ignored blows on its shield
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception"));
        // An enemy without any health reports it once; a boss's health counts as health and brings
        // no such line.
        Assert.Equal(health == "none" ? 1 : 0, world.Memory.Entries.Count(e => e.Message.Contains("has a shield but no health")));
    }

    [Fact]
    public void The_content_check_names_a_shield_that_could_not_swap_its_colliders()
    {
        using var world = new World();
        var enemy = new GameObject("Bearer");
        enemy.AddComponent<BossEnmeyAi>();
        enemy.AddComponent<EnemyHealth>();
        var shield = enemy.AddComponent<EnemyShield>();
        // Both faults are set up here: Enemycolider is left unset, and the shield's collider sits
        // on the enemy itself, where a break would switch off the whole enemy.
        shield.shieldcolider = enemy.AddComponent<BoxCollider>();
        // The whole list is compared, so a further finding, another wording or another order would
        // fail as well.
        Assert.Equal(
        [
            "Bearer: a shield without the body collider it closes (Enemycolider).",
            "Bearer: the shield's collider is on the enemy's own object, which it would switch off.",
        ], ContentValidator.Validate(enemy));
    }
}
