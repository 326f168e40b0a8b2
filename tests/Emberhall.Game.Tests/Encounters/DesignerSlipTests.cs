/*
 * Runs one mistaken use of the pools or health components per theory row, picked by the row's
 * text, in a fresh world. Each row must leave its warning in the world's log and no error, and a
 * call that throws fails the test by itself. The two health rows share a local helper that builds
 * the creature.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Encounters;

/// <summary>Slips in the designer's data reached from the frame loop: each is said as a warning and play goes on.</summary>
public class DesignerSlipTests
{
    [Theory]
    [InlineData("an enemy taken under no ID", "Enemy ID '' not found in pool.")]
    [InlineData("an enemy returned under no ID", "No pool exists for enemy ID ''. Destroying object.")]
    [InlineData("an effect asked for under no tag", "An effect was asked of the object pooler without a tag; nothing is spawned.")]
    [InlineData("a creature with a negative maximum health", "Grunt has a maximum health of -5; its health is held at 0.")]
    [InlineData("a boss with a negative maximum health", "Warden has a maximum health of -5; its health is held at 0.")]
    public void A_slip_is_a_warning_not_an_exception(string slip, string warning)
    {
        using var world = new World();
        var pool = new GameObject("EnemyPool").AddComponent<EnemyPool>();
        var pooler = new GameObject("Pooler").AddComponent<ObjectPooler>();
        world.Step(0.02f);

        switch (slip)
        {
            case "an enemy taken under no ID":
                Assert.Null(pool.GetEnemy(null, Vector3.Zero, Quaternion.Identity));
                break;
            case "an enemy returned under no ID":
                var stray = new GameObject("Stray");
                pool.ReturnEnemy(null, stray);
                // Destruction is looked for only after another frame, since it need not take
                // effect within the call.
                world.Step(0.02f);
                Assert.True(stray.IsDestroyed);
                break;
            case "an effect asked for under no tag":
                Assert.Null(pooler.SpawnFromPool(null, Vector3.Zero, Quaternion.Identity));
                break;
            case "a creature with a negative maximum health":
                Assert.Equal(0, WithNegativeMaximum<EnemyHealth>("Grunt")._CurrentHealth);
                break;
            case "a boss with a negative maximum health":
                Assert.Equal(0, WithNegativeMaximum<BossHealth>("Warden")._CurrentHealth);
                break;
        }

        // On failure the whole log is printed, so a reworded warning can be read from the test
        // output.
        Assert.True(world.Memory.Contains(warning, LogLevel.Warning), string.Join("\n", world.Memory.Entries));
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level == LogLevel.Error);

        // The object's name opens the expected warning, so it must match the theory row. The
        // maximum is set before the step, so the component's first frame already sees -5.
        T WithNegativeMaximum<T>(string name) where T : HitReceiver, new()
        {
            var go = new GameObject(name);
            go.AddComponent<BossEnmeyAi>();
            var health = go.AddComponent<T>();
            health._MaxHealth = -5;
            world.Step(0.02f);
            return health;
        }
    }
}
