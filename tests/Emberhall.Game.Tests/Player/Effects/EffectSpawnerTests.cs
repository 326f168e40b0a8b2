/*
 * Pins how a spawner picks from its set of effects: a hidden one is shown and moved to a spawn
 * point, and a set with none hidden logs a warning instead. Each test builds its own world and a
 * prince with three effects from EffectTemplates.AddImpactSet, then calls MoveRandomActiveEffect
 * or Attack2 directly. The world's seed makes the random choice repeatable, and stepping the world
 * lets shown effects run out and hide themselves.
 */
using System.Numerics;
using Emberhall.Content.Effects;
using Emberhall.Engine;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Game.Tests.Player.Effects;

public class EffectSpawnerTests
{
    const float Dt = 0.02f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_one_idle_effect_that_one_is_always_shown(int seed)
    {
        using var world = new World(new WorldOptions { Seed = seed });
        var prince = new GameObject("Prince");
        prince.Transform.Position = new Vector3(5, 0, 0);
        var spawner = EffectTemplates.AddImpactSet(prince, 3);
        // With 0 and 2 already showing, index 1 is the one candidate left, so the result must be
        // the same under each seed.
        spawner.effects[0]!.SetActive(true);
        spawner.effects[2]!.SetActive(true);
        var idle = spawner.effects[1]!;
        var turned = MathX.FromEuler(0, 30, 0);
        idle.Transform.Rotation = turned;

        spawner.Attack2();
        Assert.True(idle.ActiveSelf);
        Assert.Equal(spawner.spawnPoint2!.Position, idle.Transform.Position);
        Assert.True(MathX.Angle(turned, idle.Transform.Rotation) < 0.01f); // only moved
    }

    [Fact]
    public void The_choice_is_spread_over_the_idle_effects_and_a_busy_set_warns()
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        var spawner = EffectTemplates.AddImpactSet(new GameObject("Prince"), 3);
        var picked = new HashSet<string>();
        for (int round = 0; round < 30; round++)
        {
            spawner.MoveRandomActiveEffect();
            foreach (var e in spawner.effects)
                if (e!.ActiveSelf) { picked.Add(e.Name); e.SetActive(false); }
        }
        // Every effect is hidden again after each round, so all three are candidates at each draw.
        // The set keeps a name once, so 3 means that no effect was left out in 30 draws.
        Assert.Equal(3, picked.Count);

        spawner.MoveRandomActiveEffect();
        spawner.MoveRandomActiveEffect();
        spawner.MoveRandomActiveEffect();
        Assert.All(spawner.effects, e => Assert.True(e!.ActiveSelf));
        Assert.Equal(spawner.spawnPoint!.Position, spawner.effects[0]!.Transform.Position);
        Assert.False(world.Memory.Contains("No inactive effects available to activate."));
        spawner.MoveRandomActiveEffect();
        Assert.Equal(1, world.Memory.Count("No inactive effects available to activate."));

        // Each burst hides itself after its life and is free again.
        world.StepFrames(26, Dt);
        Assert.All(spawner.effects, e => Assert.False(e!.ActiveSelf));
    }

    [Fact]
    public void The_first_effects_shown_by_the_prince_s_blows_allocate_nothing()
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        var spawner = EffectTemplates.AddImpactSet(new GameObject("Prince"), 3);
        world.StepSeconds(0.5f, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        spawner.MoveRandomActiveEffect();
        spawner.Attack2();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The second call must skip the effect the first one showed. Two active effects prove that
        // the measured calls did their work.
        Assert.Equal(2, spawner.effects.Count(e => e!.ActiveSelf));
        Assert.Equal(0L, bytes);
    }
}
