using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Enemies;
using Emberhall.Content.Scenes;
using Emberhall.Content.Stages;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Content;

/// <summary>The outer bailey past the gate, in the real game scene.</summary>
public class FightAreaTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void Walking_in_starts_the_waves_each_after_the_last_kill_of_the_one_before_the_end_is_announced_and_the_north_gate_leads_on()
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        GameContent.Register(world);
        var built = new BuiltGameScene(world);
        Assert.True(world.Scenes.Load(GameScene.Name));
        var parts = GameStart.Settle(world, built, Dt);
        var area = parts.FightArea;
        // Through the gate: the bailey is the next stage.
        parts.Stages.LoadNextStage();
        GameStart.Settle(world, built, Dt);
        Assert.True(area.Root.ActiveSelf && !parts.Stage.Root.ActiveSelf, "the bailey is not the stage in play");
        parts.Health._maxHealth = parts.Health._currentHealth = 100_000; // the prince only watches
        var killing = new GameObject("Executioner").AddComponent<sword>();
        (killing._hit1, killing.hit2) = (1000, 1001);
        foreach (var at in GatehouseFightArea.SpawnPlaces) Assert.True(NavMesh.SamplePosition(at, out _, 0.3f), $"no nav-mesh at {at}");

        // Past the gate, on the road: nothing yet.
        void Place(Vector3 at) { parts.Prince.Root.Transform.Position = at; world.StepFrames(4, Dt); }
        Place(new Vector3(0f, 0f, GatehouseStage.GateZ + 2f));
        Assert.Equal(-1, area.Waves.GetCurrentWaveIndex(GatehouseFightArea.AreaName));
        Assert.False(area.NorthGate.Enabled);

        Place(GatehouseFightArea.TriggerCenter with { Y = 0f });
        Assert.True(world.Memory.Contains($"▶️ Starting wave 'Vanguard' in area '{GatehouseFightArea.AreaName}' (Wave 1/3)"));
        double waveStart = world.Clock.TimeAsDouble;
        Place(new Vector3(0f, 0f, GatehouseFightArea.South - 2f));
        Place(GatehouseFightArea.TriggerCenter with { Y = 0f }); // in again: no second start
        Assert.Equal(0, area.Waves.GetCurrentWaveIndex(GatehouseFightArea.AreaName));

        var enemies = area.Pool.Transform;
        List<EnemyHealth> Alive() => enemies.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf)
            .Select(g => g.GetComponent<EnemyHealth>()!).Where(h => h._CurrentHealth > 0).ToList();

        bool announced = false;
        foreach (var (name, grunts, brutes) in GatehouseFightArea.WavePlan)
        {
            int index = area.Waves.GetCurrentWaveIndex(GatehouseFightArea.AreaName);
            world.StepSeconds((float)(waveStart + 1.5f + 0.6f * (grunts + brutes) + 0.2f - world.Clock.TimeAsDouble), Dt);
            var wave = Alive();
            Assert.Equal(grunts + brutes, wave.Count);
            Assert.Equal(brutes, wave.Count(h => h.Transform.LocalScale.X > 1.2f));

            // They come at the prince.
            float far = wave.Max(h => Vector3.Distance(h.Transform.Position, parts.Prince.Root.Transform.Position));
            world.StepSeconds(1f, Dt);
            Assert.True(wave.Max(h => Vector3.Distance(h.Transform.Position, parts.Prince.Root.Transform.Position)) < far - 1f, "the creatures stand still");

            // Every kill but the last leaves the wave running, however long one waits.
            foreach (var h in wave.Skip(1)) h.TakeDamage(killing);
            world.StepSeconds(4f, Dt);
            Assert.Equal(index, area.Waves.GetCurrentWaveIndex(GatehouseFightArea.AreaName));

            // The last kill begins the next wave at once; the creature falls, and the pool takes it back when down.
            wave[0].TakeDamage(killing);
            Assert.Equal(index + 1, area.Waves.GetCurrentWaveIndex(GatehouseFightArea.AreaName));
            var popup = parts.Prince.Inventory._itemgain!;
            announced = popup.GameObject.ActiveSelf && popup._ItemName!.Value == GatehouseFightArea.ClearedMessage;
            waveStart = world.Clock.TimeAsDouble;
            world.StepSeconds(CreatureBuilder.DeathSeconds - 0.3f, Dt);
            Assert.True(wave[0].GameObject.ActiveSelf);
            world.StepSeconds(0.5f, Dt);
            Assert.False(wave[0].GameObject.ActiveSelf);
        }

        Assert.Equal(3, world.Memory.Count($"🧹 Wave cleared in area '{GatehouseFightArea.AreaName}', starting next wave..."));
        Assert.True(world.Memory.Contains($"✅ Max allowed waves completed for area: {GatehouseFightArea.AreaName} (3 total)"));
        Assert.True(announced, "the last kill announces the bailey cleared");
        Assert.Equal(10, world.Memory.Count("Enemy died"));

        // Every orb of the fight reaches the prince: the bailey pays for his first level.
        world.StepSeconds(3f, Dt);
        var stats = parts.Registry._playerstatsmanager!;
        Assert.True(stats._currentEnergyHeald >= stats._EnergyNeedeForlevelUp, $"only {stats._currentEnergyHeald} energy of {stats._EnergyNeedeForlevelUp}");

        // The fight won, the north gate has risen: on foot through it and down the passage to the courtyard.
        Assert.True(area.NorthGate.Enabled);
        Assert.Equal(1f, area.NorthGate.Openness);
        Place(new Vector3(0f, 0f, GatehouseFightArea.North - 2f));
        parts.Prince.Inputs.move = new Vector2(0f, 1f);
        for (int i = 0; i < 5 * 60 && !parts.Stages.IsChanging; i++) world.Step(Dt);
        parts.Prince.Inputs.move = Vector2.Zero;
        Assert.True(parts.Stages.IsChanging, $"no way on; the prince stopped at {parts.Prince.Root.Transform.Position}");
        GameStart.Settle(world, built, Dt);
        Assert.True(parts.Courtyard.Root.ActiveSelf && !area.Root.ActiveSelf, "the courtyard is not the stage in play");
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info);
    }
}
