using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Content.Stages;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Content;

/// <summary>The guard yard behind the outer bailey's east wall, in the real game scene.</summary>
public class GuardYardTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void The_yard_sleeps_through_the_baileys_fight_wakes_with_it_won_keeps_its_guards_home_and_lets_the_prince_out_once_its_garrison_falls()
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        GameContent.Register(world);
        var built = new BuiltGameScene(world);
        Assert.True(world.Scenes.Load(GameScene.Name));
        var parts = GameStart.Settle(world, built, Dt);
        parts.Stages.LoadNextStage();
        GameStart.Settle(world, built, Dt);
        var bailey = parts.FightArea;
        var yard = bailey.GuardYard;
        parts.Health._maxHealth = parts.Health._currentHealth = 100_000; // the prince only watches
        var killing = new GameObject("Executioner").AddComponent<sword>();
        (killing._hit1, killing.hit2) = (1000, 1001);
        foreach (var at in BaileyGuardYard.SpawnPlaces) Assert.True(NavMesh.SamplePosition(at, out _, 0.3f), $"no nav-mesh at {at}");
        foreach (var (_, at, _) in BaileyGuardYard.PostPlan) Assert.True(NavMesh.SamplePosition(at, out _, 0.3f), $"no nav-mesh at {at}");

        void Place(Vector3 at) { parts.Prince.Root.Transform.Position = at; world.StepFrames(4, Dt); }
        List<EnemyHealth> Alive() => bailey.Pool.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf)
            .Select(g => g.GetComponent<EnemyHealth>()!).Where(h => h._CurrentHealth > 0).ToList();
        // Kills whatever has stood a moment, until the area's end is logged (each wave comes after the last kill of the
        // one before).
        void Win(string area, int waves)
        {
            string done = $"✅ Max allowed waves completed for area: {area} ({waves} total)";
            var seen = new HashSet<EnemyHealth>();
            for (int i = 0; i < 60 * 6 && !world.Memory.Contains(done); i++)
            {
                var alive = Alive();
                foreach (var h in alive) if (!seen.Add(h)) h.TakeDamage(killing);
                seen.IntersectWith(alive);
                world.StepFrames(10, Dt);
            }
            Assert.True(world.Memory.Contains(done), $"'{area}' was never won");
        }

        // The bailey's fight: the yard's gates stay shut, its saws still and its posts empty, however long it runs.
        var sawsAt = yard.Saws.Select(s => s.Transform.Position).ToList();
        Place(GatehouseFightArea.TriggerCenter with { Y = 0f });
        world.StepSeconds(6f, Dt);
        Assert.False(yard.EastGate.Enabled || yard.SallyGate.Enabled);
        Assert.Equal(sawsAt, yard.Saws.Select(s => s.Transform.Position));
        Assert.Equal(0, yard.Posts.Standing);
        Win(GatehouseFightArea.AreaName, GatehouseFightArea.WavePlan.Count);
        Assert.False(yard.SallyGate.Enabled);

        // Won: the east gate rises beside the north gate, the saws run and the guards stand at their posts.
        world.StepSeconds(2f, Dt);
        Assert.True(bailey.NorthGate.Enabled && yard.EastGate.Enabled);
        Assert.Equal(1f, yard.EastGate.Openness);
        Assert.All(yard.Saws, s => Assert.True(s.Enabled));
        Assert.NotEqual(sawsAt, yard.Saws.Select(s => s.Transform.Position));
        Assert.Equal(BaileyGuardYard.PostPlan.Count, yard.Posts.Standing);
        var guards = Alive();
        Assert.Equal(BaileyGuardYard.PostPlan.Count, guards.Count);

        // The prince in the bailey, even at the open east gate: the guards stay in their yard.
        foreach (var at in (ReadOnlySpan<Vector3>)[new(0f, 0f, 24f), new(10f, 0f, 24f), new(10f, 0f, BaileyGuardYard.EastGateZ)])
        {
            Place(at);
            world.StepSeconds(4f, Dt);
            Assert.All(guards, g => Assert.True(g.Transform.Position.X > BaileyGuardYard.West + 2f, $"a guard came out to {g.Transform.Position}"));
        }

        // In the yard, walking west past the guards' posts brings the garrison out in its waves; the last kill opens the
        // sally gate and announces the yard won. The guards' end is said once. The quartermaster waits in the barracks.
        foreach (var g in guards) g.TakeDamage(killing);
        world.StepFrames(2, Dt);
        Assert.Equal(1, world.Memory.Count("⚔️ GuardPost: every post has fallen."));
        Assert.False(yard.Quartermaster.ActiveSelf);
        Place(new Vector3(24f, 0f, 30f));
        Assert.Equal(-1, bailey.Waves.GetCurrentWaveIndex(BaileyGuardYard.AreaName));
        Place(BaileyGuardYard.TriggerCenter with { Y = 0f });
        Assert.Equal(0, bailey.Waves.GetCurrentWaveIndex(BaileyGuardYard.AreaName));
        Win(BaileyGuardYard.AreaName, BaileyGuardYard.WavePlan.Count);
        Assert.Equal(BaileyGuardYard.WavePlan.Count, world.Memory.Count($"🧹 Wave cleared in area '{BaileyGuardYard.AreaName}', starting next wave..."));
        var popup = parts.Prince.Inventory._itemgain!;
        Assert.True(popup.GameObject.ActiveSelf && popup._ItemName!.Value == BaileyGuardYard.ClearedMessage);
        world.StepSeconds(2f, Dt);
        Assert.Equal(1f, yard.SallyGate.Openness);

        // The quartermaster they held comes out once they are beaten; walking up to him starts his talk, which gives
        // nothing and fills no slot.
        Assert.True(yard.Quartermaster.ActiveSelf);
        var slots = parts.Prince.Inventory._slots.Select(x => x?._Name).ToList();
        Place(BaileyGuardYard.QuartermasterAt + new Vector3(1f, 0f, 0.3f));
        Assert.True(yard.QuartermasterTalk.dialogueStarted);
        world.StepSeconds(GatehouseStewardBuilder.LineSeconds * BaileyGuardYard.QuartermasterLines.Length + 0.5f, Dt);
        Assert.True(world.Memory.Contains("💬 Quartermaster: the talk is over."));
        Assert.Equal(slots, parts.Prince.Inventory._slots.Select(x => x?._Name));

        // On foot out through the sally gate into the bailey.
        Place(new Vector3(16f, 0f, BaileyGuardYard.SallyGateZ));
        parts.Prince.Inputs.move = new Vector2(-1f, 0f);
        for (int i = 0; i < 5 * 60 && parts.Prince.Root.Transform.Position.X > GatehouseFightArea.HalfWidth - 2f; i++) world.Step(Dt);
        parts.Prince.Inputs.move = Vector2.Zero;
        Assert.True(parts.Prince.Root.Transform.Position.X <= GatehouseFightArea.HalfWidth - 2f,
            $"the sally gate does not let him through; he stopped at {parts.Prince.Root.Transform.Position}");
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info);
    }
}
