using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Stages;

namespace Emberhall.Game.Tests.Encounters;

/// <summary>
/// A stage's pool makes, while the stage wakes, the copies its spawners can have out at once beyond its own count, so
/// that the fight builds none; a dry queue takes them as it would have built them.
/// </summary>
public class EnemyPoolDemandTests
{
    static readonly ObjectTemplate Grunt = new("Grunt", root =>
    {
        root.AddComponent<BossEnmeyAi>().detectionRadius = 0f;
        root.AddComponent<EnemyHealth>();
    });

    static WaveEnemySpawner.Wave Wave(int grunts) =>
        new() { enemyGroups = [new WaveEnemySpawner.EnemyGroup { enemyID = "Grunt", count = grunts }] };

    static SimpleEnemySpawner.Wave SimpleWave(int grunts) =>
        new() { enemyGroups = { new SimpleEnemySpawner.EnemyGroup { enemyID = "Grunt", count = grunts } } };

    public static TheoryData<string, int> Cases => new()
    {
        // Waves in a row: the bodies of one may still lie while the next comes.
        { "waves 2, 3, 1", 5 },
        // A simple spawner's waves in a row too: a wave of 2 a pause after one of 1 needs a third copy.
        { "simple waves 1, 2", 3 },
        // Areas of a simple spawner may run together (the second's 1 and 3 in a row); one in repeat mode can have its
        // wave out twice.
        { "areas of 2 and 3", 6 },
        { "repeat area of 2", 4 },
        // Posts stand all at once, beside a wave.
        { "3 posts and a wave of 2", 5 },
        // No spawner asks for more than the pool has.
        { "a wave of 1", 2 },
    };

    static void Add(GameObject stage, string spawners)
    {
        var go = new GameObject("Spawners");
        go.Transform.SetParent(stage.Transform, false);
        switch (spawners)
        {
            case "waves 2, 3, 1":
                go.AddComponent<WaveEnemySpawner>().areasWithWaves.Add(new WaveEnemySpawner.AreaWaves { areaName = "Yard", waves = { Wave(2), Wave(3), Wave(1) } });
                break;
            case "simple waves 1, 2":
                go.AddComponent<SimpleEnemySpawner>().spawnAreas.Add(new SimpleEnemySpawner.SpawnArea { areaName = "A", waves = { SimpleWave(1), SimpleWave(2) } });
                break;
            case "areas of 2 and 3":
            case "repeat area of 2":
                var simple = go.AddComponent<SimpleEnemySpawner>();
                simple.spawnAreas.Add(new SimpleEnemySpawner.SpawnArea { areaName = "A", waves = { SimpleWave(2) } });
                if (spawners == "areas of 2 and 3") simple.spawnAreas.Add(new SimpleEnemySpawner.SpawnArea { areaName = "B", waves = { SimpleWave(1), SimpleWave(3) } });
                else simple._canspawnagain = true;
                break;
            case "3 posts and a wave of 2":
                var posts = go.AddComponent<EnemyPosts>();
                for (int i = 0; i < 3; i++) posts.Posts.Add(new EnemyPosts.Post { EnemyID = "Grunt" });
                go.AddComponent<WaveEnemySpawner>().areasWithWaves.Add(new WaveEnemySpawner.AreaWaves { areaName = "Yard", waves = { Wave(2) } });
                break;
            case "a wave of 1":
                go.AddComponent<WaveEnemySpawner>().areasWithWaves.Add(new WaveEnemySpawner.AreaWaves { areaName = "Yard", waves = { Wave(1) } });
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pool_makes_what_the_stage_s_spawners_can_have_out_at_once_and_the_fight_builds_none(string spawners, int copies)
    {
        using var world = new World();
        var stage = new GameObject("Stage");
        stage.SetActive(false);
        var poolGo = new GameObject("EnemyPool");
        poolGo.Transform.SetParent(stage.Transform, false);
        var pool = poolGo.AddComponent<EnemyPool>();
        pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Grunt", prefab = Grunt, initialPoolSize = 2 });
        Add(stage, spawners);
        // A spawner of another stage asks nothing of this pool.
        var elsewhere = new GameObject("OtherStage").AddComponent<WaveEnemySpawner>();
        elsewhere.areasWithWaves.Add(new WaveEnemySpawner.AreaWaves { areaName = "Far", waves = { Wave(9) } });

        stage.SetActive(true);
        var parent = pool.enemyParent!;
        Assert.Equal(copies, parent.ChildCount);

        // The pool's own copies come first, as before; then those made for the spawners, named as the template names
        // a copy built in the fight. None is built.
        var out_ = new List<GameObject>();
        for (int i = 0; i < copies; i++) out_.Add(pool.GetEnemy("Grunt", default, System.Numerics.Quaternion.Identity)!);
        Assert.Equal(copies, parent.ChildCount);
        Assert.Equal(copies, out_.Distinct().Count());
        Assert.All(out_.Take(2), e => Assert.Equal("Grunt_Pooled", e.Name));
        Assert.All(out_.Skip(2), e => Assert.Equal("Grunt", e.Name));
        Assert.All(out_, e => Assert.True(e.ActiveSelf));

        // Past them, a dry pool still builds one.
        pool.GetEnemy("Grunt", default, System.Numerics.Quaternion.Identity);
        Assert.Equal(copies + 1, parent.ChildCount);
    }
    /// <summary>A sleeping stage holding a pool of two grunts, with a part under it for each name given.</summary>
    static (GameObject Stage, EnemyPool Pool, GameObject[] Parts) SleepingStage(params string[] parts)
    {
        var stage = new GameObject("Stage");
        stage.SetActive(false);
        GameObject Under(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(stage.Transform, false);
            return go;
        }
        var pool = Under("EnemyPool").AddComponent<EnemyPool>();
        pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Grunt", prefab = Grunt, initialPoolSize = 2 });
        return (stage, pool, parts.Select(Under).ToArray());
    }

    [Fact]
    public void A_repeat_area_s_two_runs_place_the_copies_made_for_them_and_give_them_back_without_allocating()
    {
        using var world = new World();
        var (stage, pool, parts) = SleepingStage("Spawner");
        var spawner = parts[0].AddComponent<SimpleEnemySpawner>();
        spawner._canspawnagain = true;
        spawner.spawnAreas.Add(new SimpleEnemySpawner.SpawnArea { areaName = "Ossuary", waves = { SimpleWave(2) } });
        stage.SetActive(true);
        world.Step(SpawnerFixture.Dt);
        // The spawner's placements, made as its own are: their handlers are made for every copy the pool holds.
        var placed = new SpawnedEnemies((_, _, _) => { });
        placed.Reserve(spawner);
        var point = SpawnerFixture.Point("Left", -3f, 5f);
        var out_ = new GameObject?[4];

        // Both runs out at once (the pool's own two copies, then the two made for the repeat), then back.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) placed.Place("Ossuary", "Grunt", point, out out_[i]);
        for (int i = 0; i < 4; i++) pool.ReturnEnemy("Grunt", out_[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(4, out_.Distinct().Count());
        Assert.Equal(4, pool.enemyParent!.ChildCount);
        Assert.DoesNotContain(pool.enemyParent.Children, c => c.GameObject.ActiveSelf);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Posts_that_wake_in_play_stand_and_fall_without_allocating_once_their_stage_has_prepared_them()
    {
        using var world = new World();
        // The prince and the services a creature looks up each frame until it finds them: a fight's scene has them.
        new GameObject("Prince") { Tag = HitTags.Player }.Transform.Position = new System.Numerics.Vector3(50, 0, 0);
        DamageNumberTemplates.CreatePool();
        AudioPoolTemplates.CreatePool();
        LootTemplates.CreatePool(null, LootTemplates.Ring("Energy", LootTemplates.EnergyOrb(), 10));
        LootTemplates.AddSpawner(new GameObject("Loot"), LootTemplates.Table(LootTemplates.Entry("Energy", 2, 2)));
        var (stage, pool, parts) = SleepingStage("Posts");
        var postsGo = parts[0];
        postsGo.SetActive(false);
        var posts = postsGo.AddComponent<EnemyPosts>();
        for (int i = 0; i < 2; i++) posts.Posts.Add(new EnemyPosts.Post { EnemyID = "Grunt", Point = SpawnerFixture.Point($"Post {i}", 4f * i, 5f) });
        stage.SetActive(true);
        // As the stage's loading does for every part of it, asleep or not.
        ((IPreparedWithStage)posts).PrepareWithStage();
        // The grunts' first frames in the world, placed by another and back: what the posts then do is their own.
        var warm = new SpawnedEnemies((_, _, _) => { });
        warm.Reserve(posts);
        var grunts = new GameObject?[2];
        for (int i = 0; i < 2; i++) warm.Place("Warm-up", "Grunt", posts.Posts[i].Point!, out grunts[i], alert: false);
        world.Step(SpawnerFixture.Dt);
        foreach (var grunt in grunts) pool.ReturnEnemy("Grunt", grunt);
        world.Step(SpawnerFixture.Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        postsGo.SetActive(true);
        world.Step(SpawnerFixture.Dt);
        int standing = posts.Standing;
        foreach (var grunt in grunts) grunt!.GetComponent<EnemyHealth>()!.Die();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, standing);
        Assert.Equal(0, posts.Standing);
        Assert.Equal(1, world.Memory.Count("⚔️ Posts: every post has fallen."));
        Assert.Equal(0, allocated);
    }
}
