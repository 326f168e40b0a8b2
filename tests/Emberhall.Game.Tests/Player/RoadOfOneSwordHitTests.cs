using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;

namespace Emberhall.Game.Tests.Player;

/// <summary>The whole way of one blow: swing, contact, damage, number, death, loot, orb, energy, level-up.</summary>
public class RoadOfOneSwordHitTests
{
    [Fact]
    public void One_swing_kills_a_creature_whose_energy_flies_to_the_prince_and_buys_a_level()
    {
        using var f = new PlayerFixture();
        var numbers = DamageNumberTemplates.CreatePool();
        AudioPoolTemplates.CreatePool();
        LootTemplates.CreatePool(null, LootTemplates.Ring(LootTemplates.Energy, LootTemplates.CollectableEnergyOrb(), 10));
        var spawner = LootTemplates.AddSpawner(new GameObject("Loot"), LootTemplates.Table(LootTemplates.Entry(LootTemplates.Energy, 3, 3)));

        var health = f.Prince.Root.AddComponent<playerHealth>();
        health._maxHealth = health._currentHealth = 100;
        var stats = new GameObject("Stats").AddComponent<PlayerStatsManager>();
        (stats._currentLevel, stats._EnergyNeedeForlevelUp, stats._Health, stats._playerHealth) = (1, 3 * LootTemplates.EnergyPerOrb, 100, health);

        // A creature just out of reach: the lunge of the first combo step carries the blade into it.
        var creature = new GameObject("Grunt");
        creature.Transform.Position = new Vector3(0, 0, 2.1f);
        creature.Transform.Rotation = MathX.FromEuler(0, 180, 0);
        CreatureAnimations.Build(creature);
        var body = creature.AddComponent<CapsuleCollider>();
        (body.Radius, body.Height, body.Center, body.IsTrigger) = (0.45f, 1.8f, new Vector3(0, 0.9f, 0), true);
        creature.AddComponent<BossEnmeyAi>().probability = 0;
        var enemy = creature.AddComponent<EnemyHealth>();
        enemy._MaxHealth = 5;
        int deaths = 0;
        enemy.OnEnemyDeath = () => { deaths++; creature.SetActive(false); };

        f.Frames(2);
        f.Equip("Sword");
        f.Seconds(0.6f); // the first attack waits for the cooldown since the prince was made
        Assert.Equal(0, deaths); // standing armed, the blade does not reach
        f.Prince.Inputs.attack = true;
        int frames = 0;
        for (; frames < 50 && deaths == 0; frames++) f.Step();
        Assert.True(frames > 2, $"died after {frames} frames");

        Assert.Equal(1, deaths);
        Assert.Equal("Sword1", f.Prince.Animator.GetCurrentState(1).Name); // the first step of the combo landed it
        Assert.True(f.World.Memory.Contains("Enemy died"));
        var shown = numbers.pool.Where(n => n.ActiveSelf).Select(n => n.GetComponent<TextMesh>()!.Text).ToList();
        Assert.Single(shown);
        Assert.InRange(int.Parse(shown[0]), 8, 13); // the sword's range, 8 to 14 excluded

        // The three orbs wait a second, fly to the prince and are collected.
        f.Seconds(3f);
        Assert.Equal(3 * LootTemplates.EnergyPerOrb, stats._currentEnergyHeald);
        Assert.All(LootPooling.Instance!.lootParent!.Children, c => Assert.False(c.GameObject.ActiveSelf));

        stats.TryLevelUp();
        Assert.Equal(2, stats._currentLevel);
        Assert.Equal(110, health._maxHealth);
        Assert.Same(spawner, enemy._lootspawner);
    }
}
