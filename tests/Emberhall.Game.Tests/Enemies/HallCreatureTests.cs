/*
 * Runs the game's own creature designs from a pool against a player and checks that they fight
 * fairly, die, return and find their way to him. Arena builds the mesh, the sound and loot pools,
 * the prince and one pooled copy per design, and the theories then take a creature by its ID. One
 * test watches swings and wounds frame by frame, one sends a creature through death and a second
 * life, and the last compares a creature called by a wave with one standing at a post.
 */
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Content.Enemies;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;
using Emberhall.Game.Tests.Player;

namespace Emberhall.Game.Tests.Enemies;

/// <summary>The creatures of the courtyard, the hall and the crypt as the game builds them, pooled, facing the prince.</summary>
public class HallCreatureTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Taken from the design list itself, so a design added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Kinds => new(HallCreatures.All.Select(d => d.EnemyID));

    sealed class Arena : IDisposable
    {
        public readonly PlayerFixture F = new();
        public readonly EnemyPool Pool;
        public readonly playerHealth Health;

        public Arena()
        {
            // The mesh must stretch to both z = -12 and z = 12, since the far-point test has a
            // creature walk between them.
            NavMesh.Bake(new NavMeshBuildSettings { Name = "Arena", Area = new Bounds(new Vector3(0, 1.5f, 0), new Vector3(15, 2.5f, 15)), AgentRadius = 0.4f });
            AudioPoolTemplates.CreatePool();
            LootTemplates.CreatePool(null, LootTemplates.Ring(LootTemplates.Energy, LootTemplates.CollectableEnergyOrb(), 10),
                LootTemplates.Ring(LootTemplates.Health, LootTemplates.CollectableHealthOrb(), 10));
            Health = F.Prince.Root.AddComponent<playerHealth>();
            // Enough health for the prince to outlive ten seconds of blows; his death would cut
            // the count of hits short.
            Health._maxHealth = Health._currentHealth = 10_000;
            var go = new GameObject("EnemyPool");
            // Inactive until the types are listed, so the pool wakes with its list complete.
            go.SetActive(false);
            Pool = go.AddComponent<EnemyPool>();
            foreach (var design in HallCreatures.All)
                Pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = design.EnemyID, prefab = CreatureBuilder.Template(design), initialPoolSize = 1 });
            go.SetActive(true);
            F.Frames(2);
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_passes_the_content_check_and_fights_the_prince_only_with_its_swing_under_its_warning_glow(string id)
    {
        using var a = new Arena();
        // Placed 1.6 away and turned by 180 degrees to face the prince at close range.
        var creature = a.Pool.GetEnemy(id, new Vector3(0, 0, 1.6f), MathX.FromEuler(0, 180, 0))!;
        Assert.Empty(ContentValidator.Validate(creature));
        var hitboxes = creature.GetComponent<EnemyHitboxSwitch>()!;
        // The hunters' own AI shows their warning; the others carry a telegraph that follows their attack states.
        var glow = creature.GetComponent<AttackTelegraph>()?.Effect ?? creature.GetComponent<BossEnmeyAi>()!._telegraphiceffect!;

        int hits = 0, swings = 0;
        bool wasLive = false;
        // 500 frames of 0.02 s are ten seconds of fighting.
        for (int frame = 0; frame < 10 * 50; frame++)
        {
            int before = a.Health._currentHealth;
            // Read before the step, because a hitbox may wound and be switched off within the same
            // step; read afterwards, a fair hit could look like one from a dead hitbox.
            bool liveBefore = hitboxes.IsLive;
            a.F.Step(Dt);
            if (a.Health._currentHealth < before)
            {
                hits++;
                Assert.True(liveBefore, $"hurt at frame {frame} with the claws off");
            }
            // Counts the change from off to on, so a swing that stays live for several frames is
            // one swing.
            if (hitboxes.IsLive && !wasLive)
            {
                swings++;
                Assert.True(glow.ActiveSelf, "the warning glow shows while it swings");
            }
            wasLive = hitboxes.IsLive;
        }
        // A duellist backs off after its blow and circles; the others strike again at each cooldown.
        Assert.InRange(swings, id == HallCreatures.KnightID ? 1 : 2, 10);
        // At least one swing must land, and no swing may wound twice.
        Assert.InRange(hits, 1, swings);
        Assert.DoesNotContain(a.F.World.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_killed_goes_back_to_its_pool_after_its_fall_and_comes_back_fighting(string id)
    {
        using var a = new Arena();
        var creature = a.Pool.GetEnemy(id, new Vector3(0, 0, 6f), MathX.FromEuler(0, 180, 0))!;
        var health = creature.GetComponent<EnemyHealth>()!;
        int returns = 0;
        health.OnEnemyDeath = () => { returns++; a.Pool.ReturnEnemy(id, creature); };
        a.F.Step(Dt);
        // Clears the flag by hand for kinds that carry it, since a shielded health ignores blows;
        // the shield itself, where there is one, is broken on the next line.
        health._hasShield = false; // the shield has its own tests; here the blow goes to the body
        creature.GetComponent<EnemyShield>()?.destroyShield();
        var blade = new GameObject("Blade").AddComponent<sword>();
        (blade._hit1, blade.hit2) = (5000, 5001);
        // Handed straight to the health, with the sword serving only as the damage range, so no
        // contact or position matters.
        health.TakeDamage(blade);
        a.F.Seconds(CreatureBuilder.DeathSeconds + 0.3f);
        Assert.Equal(1, returns);
        Assert.False(creature.ActiveSelf);

        // One copy per kind is pooled, so the same object must come back, and whatever death
        // switched off has to be on again.
        Assert.Same(creature, a.Pool.GetEnemy(id, new Vector3(0, 0, 5f), MathX.FromEuler(0, 180, 0)));
        // On its way it walks or runs, not slides: its movement reaches the locomotion blend.
        var animator = creature.GetComponent<Animator>()!;
        float blend = 0f;
        for (int frame = 0; frame < 75; frame++)
        {
            a.F.Step(Dt);
            // Keeps the peak over 75 frames, 1.5 s, as the creature may start or end at rest.
            // Sideways and backward movement is negative, hence the absolute values.
            blend = MathF.Max(blend, animator.GetFloat("Speed") + MathF.Abs(animator.GetFloat("MoveX")) + MathF.Abs(animator.GetFloat("MoveY")));
        }
        Assert.True(blend > 0.5f, $"its locomotion blend stayed at {blend}");
        Assert.True(creature.GetComponent<NavAgent>()!.Enabled);
        // It came out at z = 5, so less than 4.5 means that it has closed in.
        Assert.True(Vector3.Distance(creature.Transform.Position, a.F.Position) < 4.5f, "it comes for the prince again");
        // Applies to kinds with this AI: its state must have left Dead, or it would stand idle in
        // its new life.
        if (creature.GetComponent<Advanceenemy>() is { } knight) Assert.NotEqual(EnemyState.Dead, knight.currentState);
    }

    /// <summary>The kinds that fight in waves or at posts, each called in by a wave or standing at a post.</summary>
    public static TheoryData<string, bool> CalledInOrPosted
    {
        get
        {
            var data = new TheoryData<string, bool>();
            // Four kinds, each with true for a wave and false for a post, give eight cases.
            foreach (var id in new[] { HallCreatures.SentryID, HallCreatures.HoundID, HallCreatures.KnightID, HallCreatures.ShieldBearerID })
            {
                data.Add(id, true);
                data.Add(id, false);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(CalledInOrPosted))]
    public void A_creature_a_wave_calls_in_beyond_its_detection_comes_for_the_prince_and_one_at_a_post_keeps_to_its_senses(string id, bool byWave)
    {
        using var a = new Arena();
        a.F.Prince.Root.Transform.Position = new Vector3(0f, 0f, -12f);
        // 24 m off: beyond every kind's detection radius.
        var point = new GameObject("Far point");
        point.Transform.Position = new Vector3(0f, 0f, 12f);
        point.Transform.Rotation = MathX.FromEuler(0f, 180f, 0f);
        var go = new GameObject("Encounter");
        if (byWave)
        {
            var areas = go.AddComponent<SpawnAreaManager>();
            // The area name ties the spawn points to the waves below, so both must read the same.
            areas.spawnAreas.Add(new SpawnAreaManager.SpawnArea { areaName = "Aisle", spawnPoints = [point.Transform] });
            var waves = go.AddComponent<WaveEnemySpawner>();
            var wave = new WaveEnemySpawner.Wave { waveName = "Far", delayBeforeWave = 0f, enemyGroups = [new WaveEnemySpawner.EnemyGroup { enemyID = id, count = 1 }] };
            waves.areasWithWaves.Add(new WaveEnemySpawner.AreaWaves { areaName = "Aisle", waves = [wave] });
            // Gives the spawner a step to start before its waves are called.
            a.F.Step();
            waves.StartAllWaves();
        }
        else go.AddComponent<EnemyPosts>().Posts.Add(new EnemyPosts.Post { EnemyID = id, Point = point.Transform });
        a.F.Frames(2);
        // The pool keeps its idle copies as inactive children, so exactly one active child means
        // that this creature alone was placed.
        var creature = Assert.Single(a.Pool.Transform.Children, c => c.GameObject.ActiveInHierarchy);
        // The wave alerts its creature as it calls it in; one at a post has to notice the prince
        // by itself.
        Assert.Equal(byWave, creature.GameObject.GetComponents<IAlertable>().Any(ai => ai.IsAlerted));

        a.F.Seconds(14f);
        // From 24 m, coming under 6 m in 14 s takes 18 m of walking, while a creature at its post
        // may shift by less than 4 m.
        float d = Vector3.Distance(creature.Position, a.F.Position);
        // Within a duellist's circling distance, or closer.
        if (byWave) Assert.True(d < 6f, $"the wave's {id} never came for the prince: {d:F1} m off");
        else Assert.True(d > 20f, $"the {id} at its post left it for a prince it cannot have seen: {d:F1} m off");
    }
}
