using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Builders;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;
using Emberhall.Game.Player.Cameras;
using Emberhall.Game.Enemies.Spells;

namespace Emberhall.Game.Tests.Performance;

/// <summary>
/// A fight in its steady state allocates nothing: after a warm-up (pools grown, first uses made), a run of blows on a
/// creature (hit effect, cooldown, hurt sound, floating number) and on the prince (the screen's flash and its fade)
/// leaves the thread's allocation counter where it was; so do the camera's shake and casts of the boss's three fire spells.
/// A per-hit routine, a label made per number or a closure per call shows up here as bytes.
/// </summary>
[Collection(AllocationCollection.Name)]
public class FightAllocationTests
{
    const float Dt = 1f / 30f;

    sealed class Fight
    {
        public required World World;
        public required EnemyHealth Creature;
        public required GameObject Blade;
        public required ScreenHitEffect Flash;
        public required CameraShakeTrigger Shake;

        /// <summary>One blow on the creature: the blade leaves its reach and comes back (a fresh contact), and the prince
        /// is hit too; then the frames of the creature's cooldown and the flash's fade.</summary>
        public void Exchange()
        {
            Blade.Transform.Position = new Vector3(-10, 0, 0);
            World.Step(Dt);
            Blade.Transform.Position = Creature.Transform.Position + new Vector3(-0.6f, 0, 0);
            World.Step(Dt);
            Flash.TriggerHit();
            Shake.ShakeCamera();
            for (int i = 0; i < 20; i++) World.Step(Dt);
        }
    }

    static Fight Build(World world)
    {
        DamageNumberTemplates.CreatePool();
        AudioPoolTemplates.CreatePool();
        // The services a creature looks up until it finds them: the scene of a fight has them all.
        LootTemplates.CreatePool(null, LootTemplates.Ring("Energy", LootTemplates.EnergyOrb(), 10));
        LootTemplates.AddSpawner(new GameObject("Loot"), LootTemplates.Table(LootTemplates.Entry("Energy", 2, 2)));
        new GameObject("Prince") { Tag = HitTags.Player }.Transform.Position = new Vector3(50, 0, 0);

        var enemy = new GameObject("Grunt");
        enemy.AddComponent<BoxCollider>().Size = Vector3.One;
        var effect = new GameObject("HitEffect");
        effect.SetActive(false);
        var ai = enemy.AddComponent<BossEnmeyAi>();
        ai.probability = 0;
        ai.detectionRadius = 0f;
        var health = enemy.AddComponent<EnemyHealth>();
        // Enough health for every blow of the test: the fight goes on, nobody dies.
        health._MaxHealth = health._CurrentHealth = 1_000_000;
        health.Hiteffect = effect;
        health._damageclip = new AudioClip("hurt", new float[4800]);

        var blade = new GameObject("Blade") { Tag = HitTags.Hit };
        blade.Transform.Position = new Vector3(-10, 0, 0);
        blade.AddComponent<Rigidbody>().IsKinematic = true;
        var c = blade.AddComponent<SphereCollider>();
        c.Radius = 0.3f;
        c.IsTrigger = true;
        var range = blade.AddComponent<sword>();
        range._hit1 = 5;
        range.hit2 = 15;

        var image = new GameObject("Flash").AddComponent<Image>();
        var flash = image.GameObject.AddComponent<ScreenHitEffect>();
        flash.hitImage = image;
        flash._hitsound = new AudioClip("hit", new float[4800]);

        new GameObject("Camera").AddComponent<CameraShake>();
        var shake = new GameObject("Slam").AddComponent<CameraShakeTrigger>();

        world.StepFrames(2, Dt);
        return new Fight { World = world, Creature = health, Blade = blade, Flash = flash, Shake = shake };
    }

    [Fact]
    public void Blows_on_a_creature_and_on_the_prince_allocate_nothing_once_warm()
    {
        using var world = new World();
        var fight = Build(world);
        for (int i = 0; i < 10; i++) fight.Exchange();
        int healthBefore = fight.Creature._CurrentHealth;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) fight.Exchange();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The blows landed: the measure is of a fight, not of frames where nothing happened.
        Assert.InRange(healthBefore - fight.Creature._CurrentHealth, 30 * 5, 30 * 14);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Casts_of_the_boss_s_fire_spells_allocate_nothing_once_warm()
    {
        using var world = new World();
        var floor = new GameObject("Floor") { Tag = HitTags.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 6f);
        var caster = new GameObject("Caster");
        var head = new GameObject("Head");
        head.Transform.SetParent(caster.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var pooler = SpellTemplates.AddPooler(null);
        var spells = SpellTemplates.AddSpells(caster, target.Transform, head.Transform, [head.Transform]);
        world.Step(Dt);

        // The three spells in turn, each cast overlapping the next: fire dropped on marks, fireballs out of the head
        // onto theirs, shots from the hand; every one bursts where it lands.
        void Casts(int n)
        {
            for (int i = 0; i < n; i++)
            {
                spells.FireRain.StartFireRain();
                world.StepSeconds(1.5f, Dt);
                spells.Attackrain.StartFireRain();
                world.StepSeconds(1.5f, Dt);
                spells.Shoot.StartFireRain();
                world.StepSeconds(1.5f, Dt);
            }
            world.StepSeconds(14f, Dt);
        }
        Casts(3);
        int taken = PoolClaim.Of(pooler.poolDictionary[SpellTemplates.FireballTag].First());

        long before = GC.GetAllocatedBytesForCurrentThread();
        Casts(4);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(PoolClaim.Of(pooler.poolDictionary[SpellTemplates.FireballTag].First()) > taken); // the rain fell again
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_main_menu_under_a_moving_pointer_and_the_arrow_keys_allocates_nothing_once_warm()
    {
        using var world = new World();
        Emberhall.Content.GameContent.Register(world);
        world.Scenes.Load(Emberhall.Content.Scenes.MenuScene.Name);
        var d = world.GetSystem<InputSystem>().Devices;
        var ui = world.GetSystem<UiSystem>();

        // The pointer sweeps the screen (over every button, their hover on and off) and the arrows walk the buttons.
        var selected = new HashSet<Selectable>();
        void Sweep()
        {
            for (int i = 0; i < 60; i++)
            {
                d.MousePosition = new Vector2(ui.ScreenWidth * (i % 20) / 20f, ui.ScreenHeight * (i / 20 + 1) / 4f);
                d.SetKey(i % 10 < 5 ? Key.Down : Key.Up, i % 2 == 0);
                world.Step(Dt);
                if (ui.Selected != null) selected.Add(ui.Selected);
            }
            d.SetKey(Key.Down, false);
            d.SetKey(Key.Up, false);
            world.Step(Dt);
        }
        world.StepFrames(5, Dt);
        Sweep();
        int seen = selected.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        Sweep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The arrows did walk the menu: more than one button was selected in turn.
        Assert.True(seen > 1, $"{seen} button selected: the arrows moved nothing");
        Assert.Equal(0, allocated);
    }

    sealed class SkillOwner : Behaviour;

    [Fact]
    public void A_skill_slot_s_countdown_use_after_use_allocates_nothing_once_warm()
    {
        using var world = new World();
        var s = new GameObject("SkillSlot").AddComponent<slot>();
        s._ItemImage = s.GameObject.AddComponent<Image>();
        s._equipbutton = s.GameObject.AddComponent<Button>();
        s._coolDowntime = new GameObject("Seconds").AddComponent<Text>();
        s._coolDownObject = new GameObject("Overlay");
        var cooldown = new SlotCooldown(new GameObject("Prince").AddComponent<SkillOwner>());
        world.Step(Dt);

        // A use, its three seconds counted down on the label, the slot free again.
        var labels = new List<string>(64); // room for every use: the test's own list must not grow while it measures
        void Use()
        {
            cooldown.Start(s, 3f);
            while (s._skillcolldown)
            {
                world.Step(Dt);
                if (labels.Count == 0 || !ReferenceEquals(labels[^1], s._coolDowntime.Value)) labels.Add(s._coolDowntime.Value);
            }
        }
        Use();
        Assert.Equal(["3", "2", "1", ""], labels);
        Assert.True(s._equipbutton.Interactable);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) Use();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    /// <summary>A creature copy of <paramref name="kind"/> on the arena's floor, standing at <paramref name="x"/>.</summary>
    static Behaviour Creature(string kind, float x)
    {
        var go = new GameObject(kind);
        go.Transform.Position = new Vector3(x, 0, 0);
        CreatureAnimations.Build(go, CreatureBuilder.CreateController(duellist: kind == nameof(Advanceenemy)));
        var agent = go.AddComponent<NavAgent>();
        Behaviour ai = kind switch
        {
            nameof(Advanceenemy) => go.AddComponent<Advanceenemy>(),
            nameof(Dragonboss1) => go.AddComponent<Dragonboss1>(),
            nameof(EnemyBoss1) => go.AddComponent<EnemyBoss1>(),
            _ => go.AddComponent<BasicEnemy>(),
        };
        if (ai is PatrolEnemy patrol) patrol.agent = agent;
        return ai;
    }

    static void Blow(Behaviour ai)
    {
        if (ai is Advanceenemy duellist) duellist.Attack();
        else ((PatrolEnemy)ai).AttackPlayer();
    }

    [Theory]
    [InlineData(nameof(BasicEnemy))]
    [InlineData(nameof(Dragonboss1))]
    [InlineData(nameof(EnemyBoss1))]
    [InlineData(nameof(Advanceenemy))]
    public void A_copy_s_first_blow_in_play_allocates_nothing(string kind)
    {
        using var arena = new Emberhall.Game.Tests.Enemies.DuelArena(playerDistance: 30f, duellist: kind == nameof(Advanceenemy));
        // Two copies, as a pool holds them, both beyond their sight of the prince: the first one's blow and recovery
        // make the world's first uses, the second's first blow is the one a fresh copy strikes in play.
        var first = Creature(kind, -15f);
        var second = Creature(kind, 15f);
        arena.Step();
        Blow(first);
        arena.Seconds(3f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Blow(second);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(second is Advanceenemy d ? d.isAttacking : ((PatrolEnemy)second).isAttacking, "the blow was struck");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_lunge_into_a_crowd_of_colliders_allocates_nothing()
    {
        using var f = new Emberhall.Game.Tests.Player.PlayerFixture();
        f.Equip("Sword");
        f.Seconds(0.6f);
        f.Prince.Inputs.attack = true;
        f.Seconds(1.5f); // the first attack of all warms up, in the open

        // Forty triggers around him (a yard of creatures' hitboxes and zones), none in his way.
        for (int i = 0; i < 40; i++)
        {
            var zone = new GameObject("Zone" + i);
            float a = i * MathF.Tau / 40f;
            zone.Transform.Position = f.Position + new Vector3(1.5f * MathF.Cos(a), 1f, 1.5f * MathF.Sin(a));
            var c = zone.AddComponent<SphereCollider>();
            (c.Radius, c.IsTrigger) = (0.2f, true);
        }
        f.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Prince.Inputs.attack = true;
        f.Seconds(0.4f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(f.Prince.Combat.attackStartTime > 2f, "the second attack was struck");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_attack_with_each_weapon_and_after_each_change_allocates_nothing()
    {
        using var f = new Emberhall.Game.Tests.Player.PlayerFixture();
        var played = new List<string>();
        long Attack()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Prince.Inputs.attack = true;
            while (f.Prince.Inputs.attack) f.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            played.Add(f.Prince.Combat.attackName + f.Prince.Combat.currentAttack);
            f.Seconds(1.5f); // past the cooldown and the combo's window
            return bytes;
        }
        f.Equip("Spear");
        f.Seconds(0.6f);
        Attack(); // the first attack of all warms up

        f.Equip("Sword");
        long bytes = Attack();
        f.Equip("Spear");
        bytes += Attack();
        Assert.Equal(["Spear1", "Sword1", "Spear1"], played);
        Assert.Equal(0, bytes);
    }
}
