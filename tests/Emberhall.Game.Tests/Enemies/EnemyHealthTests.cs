/*
 * Strikes enemies with a moving trigger blade and checks what a hit does to health, cooldown, hit
 * effect, damage numbers, loot and the log. Build makes a grunt together with the scene services
 * its health looks up, and Fixture.Strike drives the contacts; the boss and training dummy tests
 * make their own target and use the static Blade and Strike instead. A test creates its World
 * before any GameObject, because that world is what steps them. Results are read from component
 * fields and from the lines kept in World.Memory.
 */
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Audio;

namespace Emberhall.Game.Tests.Enemies;

public class EnemyHealthTests
{
    /// <summary>
    /// Fifty steps make a second, so the 0.5 s hit cooldown spans 25 steps.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// Counts the OnDeath calls, so a test can tell that an enemy's death reached the shield
    /// component beside its health.
    /// </summary>
    sealed class Shield : Behaviour, IEnemyShield
    {
        public int Rearmed;
        public void OnDeath() => Rearmed++;
    }

    sealed class Fixture
    {
        public required World World;
        public required EnemyHealth Health;
        public required BossEnmeyAi Ai;
        public required GameObject Blade;
        public required GameObject Effect;
        public required DamageNumberPool Numbers;
        public required AudioPool Sounds;
        public required Shield Shield;
        public int Deaths;

        /// <summary>Takes the blade out of reach and brings it back: one fresh contact.</summary>
        public void Strike()
        {
            // The step with the blade away ends the previous contact; without it a second Strike
            // would find the blade still touching and bring no new contact.
            Blade.Transform.Position = new Vector3(-10, 0, 0);
            World.Step(Dt);
            // The box reaches 0.5 from its centre and the blade's sphere has radius 0.3, so at 0.6
            // they overlap by 0.2. The contact lands on the second step, 0.04 s after Strike was
            // called.
            Blade.Transform.Position = Health.Transform.Position + new Vector3(-0.6f, 0, 0);
            World.Step(Dt);
        }

        public int NumbersShown => Numbers.pool.Count(n => n.ActiveSelf);
        public int DiedLines => World.Memory.Count("Enemy died");
    }

    /// <summary>
    /// Equal bounds give exactly that damage, so the default hit takes 10. A probability of 0 rules
    /// out a stagger unless a test asks for one.
    /// </summary>
    static Fixture Build(World world, int low = 10, int high = 10, int probability = 0)
    {
        // The pools and the loot spawner exist before the enemy's first frame, because its health
        // is given none of them and has to find them in the scene.
        var numbers = DamageNumberTemplates.CreatePool();
        var sounds = AudioPoolTemplates.CreatePool();
        var pickups = LootTemplates.CreatePool(null, LootTemplates.Ring("Energy", LootTemplates.EnergyOrb(), 10));
        // Minimum and maximum are both 2, so a death drops exactly two orbs and the loot test can
        // count them.
        var loot = LootTemplates.AddSpawner(new GameObject("Loot"), LootTemplates.Table(LootTemplates.Entry("Energy", 2, 2)));

        var enemy = new GameObject("Grunt");
        enemy.AddComponent<BoxCollider>().Size = Vector3.One;
        var effect = new GameObject("HitEffect");
        effect.SetActive(false);
        var ai = enemy.AddComponent<BossEnmeyAi>();
        ai.probability = probability;
        ai.detectionRadius = 0f;
        var shield = enemy.AddComponent<Shield>();
        var health = enemy.AddComponent<EnemyHealth>();
        health.Hiteffect = effect;
        health._damageclip = new AudioClip("hurt", new float[4800]);

        var blade = Blade(low, high);
        // Lets the components start and find their services while the blade is still parked ten
        // units away.
        world.StepFrames(2, Dt);
        var f = new Fixture { World = world, Health = health, Ai = ai, Blade = blade, Effect = effect, Numbers = numbers, Sounds = sounds, Shield = shield };
        // Set after the fixture exists, since the handler counts deaths in the fixture itself.
        health.OnEnemyDeath = () => f.Deaths++;
        Assert.Same(loot, health._lootspawner); // unset services come from the scene
        Assert.Same(numbers, health.damageNumberPool);
        return f;
    }

    [Fact]
    public void Two_contacts_within_the_cooldown_count_once_and_the_effect_hides_first()
    {
        using var world = new World();
        var f = Build(world, 5, 15);
        f.Strike();
        int afterFirst = f.Health._CurrentHealth;
        // The range 5 to 15 excludes its upper end, so the loss is 5 to 14.
        Assert.InRange(100 - afterFirst, 5, 14);
        Assert.True(f.Effect.ActiveSelf);
        Assert.Equal(1, f.NumbersShown);
        Assert.Equal(1, f.Sounds.audioSources.Count(p => p.IsPlaying));

        // Strike takes two steps before it touches, so 0.26 s of waiting plus 0.04 s puts the
        // second contact exactly 0.3 s after the first.
        world.StepSeconds(0.3f - 2 * Dt, Dt);
        f.Strike(); // 0.3 s after the first: ignored
        Assert.Equal(afterFirst, f.Health._CurrentHealth);
        Assert.False(f.Effect.ActiveSelf); // hidden 0.3 s after the hit, before the 0.5 s cooldown ends
        Assert.False(f.Health.isTakeDamage);

        // Now 0.6 s after the first hit. The gate being open shows that the ignored contact did
        // not restart the cooldown, which would then have run to 0.8 s.
        world.StepSeconds(0.3f, Dt);
        Assert.True(f.Health.isTakeDamage);
        f.Strike();
        Assert.True(f.Health._CurrentHealth < afterFirst);
    }

    [Fact]
    public void Health_3_hit_for_10_shows_10_goes_to_minus_7_and_dies_once()
    {
        using var world = new World();
        var f = Build(world);
        // Health is not clamped: 3 - 10 leaves -7, and the number on screen shows the full 10, not
        // the 3 points that were left.
        f.Health._CurrentHealth = 3;
        f.Strike();
        Assert.Equal(-7, f.Health._CurrentHealth);
        Assert.Equal("10", f.Numbers.pool.Single(n => n.ActiveSelf).GetComponent<TextMesh>()!.Text);
        Assert.Equal(1, f.DiedLines);
        Assert.Equal(1, f.Deaths);
        Assert.Equal(1, f.Shield.Rearmed);
        Assert.Equal(2, LootPooling.Instance!.lootParent!.Children.Count(c => c.GameObject.ActiveSelf)); // loot dropped
    }

    /// <summary>
    /// 0 and 100 are the ends of the roll, so the outcome is certain in both cases and needs no
    /// fixed seed.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void The_stagger_roll_follows_the_AI_probability(int probability, bool staggers)
    {
        using var world = new World();
        var f = Build(world, probability: probability);
        // The attack is switched on by hand, so the test does not depend on the AI deciding to
        // start one.
        f.Ai._isAttack = true;
        f.Strike();
        Assert.Equal(!staggers, f.Ai.IsAttacking); // a stagger calls the attack off
    }

    [Fact]
    public void Without_a_death_handler_it_stays_in_play_and_dies_again_on_a_later_hit()
    {
        using var world = new World();
        var f = Build(world);
        // With no handler nothing takes the enemy out of play. Health goes from 5 to -5 and then
        // to -15, and each hit that leaves it at or below zero logs a death.
        f.Health.OnEnemyDeath = null;
        f.Health._CurrentHealth = 5;
        f.Strike();
        Assert.Equal(1, f.DiedLines);
        Assert.True(f.Health.GameObject.ActiveSelf);
        world.StepSeconds(0.6f, Dt);
        f.Strike();
        Assert.Equal(2, f.DiedLines);
    }

    [Fact]
    public void A_pooled_enemy_that_died_during_its_cooldown_comes_back_whole_and_open()
    {
        using var world = new World();
        var f = Build(world);
        f.Health._CurrentHealth = 5;
        f.Health.OnEnemyDeath = () => f.Health.GameObject.SetActive(false); // what a spawner's handler does
        f.Strike();
        Assert.False(f.Health.GameObject.ActiveSelf);

        // The blade leaves before the enemy returns, so the contact further down is a fresh one
        // and not a leftover of the killing blow.
        f.Blade.Transform.Position = new Vector3(-10, 0, 0);
        world.Step(Dt);
        f.Health.GameObject.SetActive(true);
        // Checked before any step: reactivation alone restores the health and opens the gate,
        // though far less than the 0.5 s cooldown has passed. The next blow therefore counts, 100
        // - 10 = 90.
        Assert.Equal(100, f.Health._CurrentHealth);
        Assert.True(f.Health.isTakeDamage);
        f.Blade.Transform.Position = f.Health.Transform.Position + new Vector3(-0.6f, 0, 0);
        world.Step(Dt);
        Assert.Equal(90, f.Health._CurrentHealth);
    }

    [Fact]
    public void A_shielded_enemy_and_a_hitbox_without_a_range_change_nothing()
    {
        using var world = new World();
        var f = Build(world);
        f.Health._hasShield = true;
        f.Strike();
        Assert.Equal(100, f.Health._CurrentHealth);
        Assert.False(f.Effect.ActiveSelf);
        // A blow stopped by the shield starts no cooldown either, so the gate stays open.
        Assert.True(f.Health.isTakeDamage);

        f.Health._hasShield = false;
        // Without its sword component the blade still carries the hit tag but has no damage to
        // read. The step lets the removal take effect before the next contact.
        Component.Destroy(f.Blade.GetComponent<sword>());
        world.Step(Dt);
        f.Strike();
        f.Strike();
        Assert.Equal(100, f.Health._CurrentHealth);
        // Two contacts leave a single error line, so a badly set up hitbox does not flood the log.
        Assert.Equal(1, world.Memory.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("has no damage range")));
    }

    /// <summary>
    /// A hitbox is recognised by its tag and gets its damage from the sword component beside the
    /// collider. It starts at x = -10, out of reach of targets at the origin.
    /// </summary>
    static GameObject Blade(int low, int high)
    {
        var blade = new GameObject("Blade") { Tag = HitTags.Hit };
        blade.Transform.Position = new Vector3(-10, 0, 0);
        blade.AddComponent<Rigidbody>().IsKinematic = true;
        var c = blade.AddComponent<SphereCollider>();
        c.Radius = 0.3f;
        c.IsTrigger = true;
        var range = blade.AddComponent<sword>();
        range._hit1 = low;
        range.hit2 = high;
        return blade;
    }

    /// <summary>
    /// The same two-step contact as Fixture.Strike, for targets that have no Fixture.
    /// </summary>
    static void Strike(World world, GameObject blade, Transform target)
    {
        blade.Transform.Position = new Vector3(-10, 0, 0);
        world.Step(Dt);
        blade.Transform.Position = target.Position + new Vector3(-0.6f, 0, 0);
        world.Step(Dt);
    }

    [Fact]
    public void A_boss_fills_its_bar_and_at_zero_opens_the_portal_and_leaves()
    {
        using var world = new World();
        var boss = new GameObject("Boss");
        boss.AddComponent<BoxCollider>().Size = Vector3.One;
        boss.AddComponent<BossEnmeyAi>().probability = 0;
        var portal = new GameObject("Portal");
        portal.SetActive(false);
        var bar = new GameObject("Bar").AddComponent<Image>();
        var health = boss.AddComponent<BossHealth>();
        health._lastportal = portal;
        health._Fill = bar;
        // The spark is a child of the boss, so it leaves play together with it on the killing
        // blow.
        health.Hiteffect = new GameObject("Spark");
        health.Hiteffect.Transform.SetParent(boss.Transform, false);
        health.Hiteffect.SetActive(false);
        var blade = Blade(30, 30);
        world.Step(Dt);
        Assert.Equal(1f, bar.FillAmount);

        Strike(world, blade, boss.Transform);
        Assert.Equal(0.7f, bar.FillAmount, 3);
        // Blows of 30 take the boss from 100 to 70, 40, 10 and -20, so the fourth one kills. The
        // 0.6 s wait outlasts the cooldown; without it the blows after the first would be ignored.
        for (int i = 0; i < 3; i++)
        {
            world.StepSeconds(0.6f, Dt);
            Strike(world, blade, boss.Transform);
        }
        Assert.True(portal.ActiveSelf);
        Assert.False(boss.ActiveSelf);
        // Health ends at -20, yet the bar stops at 0.
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(1, world.Memory.Count("Enemy died"));
        // The killing blow took the boss out of play before its spark's hiding could be put off: it goes at once.
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level == LogLevel.Warning);

        boss.SetActive(true); // reactivated: whole again, and no spark left from the last blow
        Assert.Equal(100, health._CurrentHealth);
        Assert.False(health.Hiteffect.ActiveSelf);
    }

    [Fact]
    public void A_boss_s_fall_logs_a_line_made_with_it_and_allocates_nothing()
    {
        using var world = new World();
        var boss = new GameObject("EmberTyrant");
        boss.AddComponent<BossEnmeyAi>().probability = 0;
        var health = boss.AddComponent<BossHealth>();
        health._lastportal = new GameObject("Portal");
        health._lastportal.SetActive(false);
        world.Step(Dt);
        // Out of play and back once: its leaving play is warm.
        boss.SetActive(false);
        boss.SetActive(true);
        world.Step(Dt);

        // The counter covers this thread alone, so tests running on others do not disturb it. It
        // is read again right after Die, before the asserts, whose own allocations would spoil the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        health.Die();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, world.Memory.Count("🏁 The boss has fallen: EmberTyrant"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_creature_killed_on_the_frame_it_is_placed_finds_its_ai()
    {
        using var world = new World();
        var enemy = new GameObject("Grunt");
        var ai = enemy.AddComponent<BossEnmeyAi>();
        var shield = enemy.AddComponent<Shield>();
        var health = enemy.AddComponent<EnemyHealth>();
        ai._isAttack = true;
        // No step has run, so the AI and the shield must be found without relying on a first
        // frame. The attack called off and the count of 1 show that both were reached.
        health.Die(); // before its first frame has started it
        Assert.False(ai._isAttack);
        Assert.Equal(1, shield.Rearmed);
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_training_dummy_logs_every_contact_and_never_dies()
    {
        using var world = new World();
        var numbers = DamageNumberTemplates.CreatePool();
        var dummy = new GameObject("Dummy");
        dummy.AddComponent<BoxCollider>().Size = Vector3.One;
        var h = dummy.AddComponent<health>();
        h.maxhealth = 10f;
        h.damageNumberPool = numbers;
        var blade = Blade(7, 7);
        world.Step(Dt);
        // The contacts come 0.04 s apart with no wait between them, and each one counts: the dummy
        // has no cooldown. 10 - 3 * 7 = -11, and it stays in play below zero.
        for (int i = 0; i < 3; i++) Strike(world, blade, dummy.Transform);
        Assert.Equal(-11f, h.currentHealth);
        Assert.Equal(3, world.Memory.Count("7"));
        Assert.Equal(3, numbers.pool.Count(n => n.ActiveSelf));
        Assert.True(dummy.ActiveSelf);
    }
}
