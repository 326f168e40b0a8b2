/*
 * Runs pooled creatures through whole fights and checks the outcome frame by frame. Arena bakes a
 * floor, builds the audio and loot pools, gives the prince health and the camera a shake, then
 * fills an enemy pool with one grunt and one brute. Place takes a creature out of that pool and
 * wires its death back to it. One test lets the creature attack for eight seconds and counts
 * swings against hits; the other kills it with a blade, follows it back to the pool and takes it
 * out again.
 */
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;
using Emberhall.Game.Player.Cameras;
using Emberhall.Game.Tests.Player;

namespace Emberhall.Game.Tests.Enemies;

/// <summary>The creatures as the game builds them, pooled, facing the prince on a baked floor.</summary>
public class CreatureTests
{
    const float Dt = 0.02f;

    sealed class Arena : IDisposable
    {
        public readonly PlayerFixture F = new();
        public readonly EnemyPool Pool;
        public readonly playerHealth Health;
        public readonly CameraShake Shake;
        /// <summary>
        /// Counts calls of the death handler, so a death reported twice shows up as 2.
        /// </summary>
        public int Returns;

        public Arena()
        {
            NavMesh.Bake(new NavMeshBuildSettings { Name = "Arena", Area = new Bounds(new Vector3(0, 1.5f, 0), new Vector3(15, 2.5f, 15)), AgentRadius = 0.4f });
            AudioPoolTemplates.CreatePool();
            LootTemplates.CreatePool(null,
                LootTemplates.Ring(LootTemplates.Energy, LootTemplates.CollectableEnergyOrb(), 10),
                LootTemplates.Ring(LootTemplates.Health, LootTemplates.CollectableHealthOrb(), 10));
            Health = F.Prince.Root.AddComponent<playerHealth>();
            // Far more than the fight can take: at most 4 swings of at most 20 is 80, so the
            // prince outlives the test and each hit shows as a drop in health.
            Health._maxHealth = Health._currentHealth = 10_000;
            Shake = F.Camera.AddComponent<CameraShake>();

            var go = new GameObject("EnemyPool");
            // The pool object stays inactive while its enemy types are added, so the component
            // first wakes with the list complete. Activated earlier, it could start with no types
            // to build from.
            go.SetActive(false);
            Pool = go.AddComponent<EnemyPool>();
            foreach (var design in new[] { CreatureBuilder.Grunt, CreatureBuilder.Brute })
                Pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = design.EnemyID, prefab = CreatureBuilder.Template(design), initialPoolSize = 1 });
            go.SetActive(true);
            // Lets the new components start before a test asks for a creature.
            F.Frames(2);
        }

        /// <summary>A creature placed as a spawner places it, with a handler that returns it to the pool.</summary>
        public GameObject Place(string id, Vector3 at)
        {
            // The half turn about Y points the creature down -Z, toward the prince from the
            // positive Z spots used here.
            var creature = Pool.GetEnemy(id, at, MathX.FromEuler(0, 180, 0))!;
            // Assigned, not added with +=, so placing a reused creature replaces its old handler
            // and one death still raises Returns by one.
            creature.GetComponent<EnemyHealth>()!.OnEnemyDeath = () => { Returns++; Pool.ReturnEnemy(id, creature); };
            return creature;
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(CreatureBuilder.GruntID, false)]
    [InlineData(CreatureBuilder.BruteID, true)]
    public void A_creature_hurts_the_prince_only_during_its_swing_and_a_heavy_one_shakes_the_camera(string id, bool heavy)
    {
        using var a = new Arena();
        // Close enough that the prince stands in the claws' reach the whole time: only the swing may hurt.
        var creature = a.Place(id, new Vector3(0, 0, 1.4f));
        var hitboxes = creature.GetComponent<EnemyHitboxSwitch>()!;
        var ai = creature.GetComponent<BossEnmeyAi>()!;
        var claws = hitboxes.Hitboxes[0]!;
        Assert.False(claws.ActiveSelf);

        int hits = 0, swings = 0, telegraphedFrames = 0;
        bool wasLive = false, shook = false;
        var rest = a.Shake.Transform.LocalPosition;
        // 8 * 50 frames of 0.02 s make eight seconds, long enough for several cooldowns.
        for (int frame = 0; frame < 8 * 50; frame++)
        {
            // Health and claw state are read before the step because the damage lands inside it; a
            // hit is then judged by whether the claws were already live when the step began.
            int before = a.Health._currentHealth;
            bool liveBefore = hitboxes.IsLive;
            // Only frames before the first hit count, so the glow of later swings can't make up
            // for a missing first warning.
            if (ai._telegraphiceffect!.ActiveSelf && hits == 0) telegraphedFrames++;
            a.F.Step(Dt);
            if (a.Health._currentHealth < before)
            {
                hits++;
                Assert.True(liveBefore, $"hurt at frame {frame} with the claws off");
                Assert.InRange(before - a.Health._currentHealth, heavy ? 14 : 6, heavy ? 20 : 10);
            }
            // Counts the change from off to on, so a swing that stays live for many frames is one
            // swing.
            if (hitboxes.IsLive && !wasLive) swings++;
            wasLive = hitboxes.IsLive;
            Assert.Equal(hitboxes.IsLive, claws.ActiveSelf);
            if (hitboxes.IsLive) Assert.StartsWith("Attack", creature.GetComponent<Animator>()!.GetCurrentState(0).Name);
            // Sticky: one displaced frame is enough, even though the camera may be back at rest
            // when the loop ends.
            shook |= a.Shake.Transform.LocalPosition != rest;
        }
        Assert.InRange(swings, 2, 4); // one per cooldown over eight seconds
        Assert.Equal(swings, hits);    // each swing lands once, and nothing else ever hurts
        // 0.5 / 0.02 is 25 frames of glow at least.
        Assert.True(telegraphedFrames >= 0.5f / Dt, "the warning glow shows before the first blow");
        Assert.Equal(heavy, shook);
    }

    [Theory]
    [InlineData(CreatureBuilder.GruntID)]
    [InlineData(CreatureBuilder.BruteID)]
    public void A_creature_killed_by_hits_falls_then_goes_back_to_the_pool_drops_orbs_and_comes_back_whole(string id)
    {
        using var a = new Arena();
        var creature = a.Place(id, new Vector3(0, 0, 6f));
        var health = creature.GetComponent<EnemyHealth>()!;
        var body = creature.GetComponent<CapsuleCollider>()!;
        var animator = creature.GetComponent<Animator>()!;
        var blade = new GameObject("Blade") { Tag = HitTags.Hit };
        blade.AddComponent<BoxCollider>().IsTrigger = true;
        var range = blade.AddComponent<sword>();
        (range._hit1, range.hit2) = (1000, 1001);
        // Spends one step with the blade far away and one inside the body. The trigger needs a
        // fresh overlap to report an entry, so without the first step a second strike from the
        // same place might not register.
        void Strike()
        {
            blade.Transform.Position = new Vector3(20, 0, 20);
            a.F.Step(Dt);
            blade.Transform.Position = creature.Transform.Position + new Vector3(0, 1f, -0.3f);
            a.F.Step(Dt);
        }

        Strike();
        Assert.Equal(1, a.F.World.Memory.Count("Enemy died"));
        Assert.True(health.Hiteffect!.ActiveSelf, "the blow sparks where it lands");
        Assert.True(Vector3.Distance(health.Hiteffect.Transform.Position, blade.Transform.Position) < 1f);
        var orbs = LootPooling.Instance!.lootParent!.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Contains(orbs, o => o.GameObject.GetComponent<lootItem>()!.lootID == LootTemplates.Energy);

        // Counted off at the kill; falling: still there, no longer fighting or taking blows, the death playing.
        Assert.Equal(1, a.Returns);
        a.F.Seconds(0.6f);
        // A second strike at the falling body: the disabled collider must keep it from adding
        // another death, which the unchanged counts below confirm.
        Strike();
        Assert.True(creature.ActiveSelf);
        Assert.Equal("Death", animator.GetCurrentState(0).Name);
        Assert.False(creature.GetComponent<BossEnmeyAi>()!.Enabled);
        Assert.False(body.Enabled);
        // Returns is already 1, yet the creature isn't in the free list: the handler ran at the
        // kill, but the pool takes the body back only after the fall.
        Assert.DoesNotContain(creature, a.Pool.pools[id]);
        Assert.Equal(1, a.Returns);
        Assert.Equal(1, a.F.World.Memory.Count("Enemy died"));

        a.F.Until(CreatureBuilder.DeathSeconds + 0.5f);
        Assert.Equal(1, a.Returns);
        Assert.False(creature.ActiveSelf);
        Assert.Contains(creature, a.Pool.pools[id]);

        // Taken out again: standing, whole, fighting, and the first blow counts at once.
        Assert.Same(creature, a.Place(id, new Vector3(3, 0, 6f)));
        a.F.Step(Dt);
        Assert.Equal("Locomotion", animator.GetCurrentState(0).Name);
        Assert.True(creature.GetComponent<BossEnmeyAi>()!.Enabled && creature.GetComponent<NavAgent>()!.Enabled && body.Enabled);
        Assert.Equal(health._MaxHealth, health._CurrentHealth);
        // Equal bounds leave 5 as the only possible damage, so the health check after the strike
        // can be exact.
        range._hit1 = range.hit2 = 5;
        Strike();
        Assert.Equal(health._MaxHealth - 5, health._CurrentHealth);
    }
}
