/*
 * Drives WaveEnemySpawner through whole runs of areas and waves, and checks its order, timing,
 * enemy count, log lines and allocations. Build makes a spawn area manager and a spawner, and
 * collects the completion event in a list; a test then calls StartAllWaves, steps the fixture's
 * clock and kills what was placed. The waits follow the spawner's rhythm: a wave's first enemy
 * comes 2 s after its start, the others 0.5 s apart, the clear test runs every half second, and 2
 * s pass between areas.
 */
using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;
using static Emberhall.Game.Encounters.Spawners.WaveEnemySpawner;

namespace Emberhall.Game.Tests.Encounters;

public class WaveEnemySpawnerTests
{
    static Wave MakeWave(string name, params (string Id, int Count)[] groups) => new()
    {
        waveName = name,
        enemyGroups = groups.Select(g => new EnemyGroup { enemyID = g.Id, count = g.Count }).ToArray(),
    };

    static AreaWaves Area(string name, params Wave[] waves) => new() { areaName = name, waves = waves.ToList() };

    /// <summary>The spawner, and a spawn area manager holding "Gallery" and "Dais" with one point each.</summary>
    static (WaveEnemySpawner Spawner, List<string> Done) Build(SpawnerFixture f, params AreaWaves[] areas)
    {
        var manager = new GameObject("SpawnAreaManager").AddComponent<SpawnAreaManager>();
        // The two points differ in x, so a test can tell from an enemy's position which area
        // placed it. An area with any other name has no point here.
        foreach (var (name, x) in new[] { ("Gallery", 1f), ("Dais", 8f) })
            manager.spawnAreas.Add(new SpawnAreaManager.SpawnArea { areaName = name, spawnPoints = [SpawnerFixture.Point(name, x, 3f)] });
        var spawner = new GameObject("Great Hall waves").AddComponent<WaveEnemySpawner>();
        spawner.areasWithWaves.AddRange(areas);
        var done = new List<string>();
        spawner.OnAllWavesCompleted += () => done.Add("done");
        // One frame runs before the caller starts the waves, so manager and spawner have been
        // through a step with their areas already filled in.
        f.Step();
        return (spawner, done);
    }

    [Fact]
    public void An_area_s_end_and_the_next_area_s_first_wave_log_lines_made_at_load_and_allocate_nothing()
    {
        using var f = new SpawnerFixture();
        var (spawner, _) = Build(f, Area("Gallery", MakeWave("Knights", ("DefaultEnemy", 1))), Area("Dais", MakeWave("Guard", ("Brute", 1))));
        spawner.StartAllWaves();
        // The knight is due at 2 s, so 2.1 s is just enough to have it standing. The kill comes
        // before the first reading, which keeps its cost out of the measurement.
        f.Seconds(2.1f);
        f.KillAll();
        int lines = f.World.Memory.Entries.Count;

        // The clear test, the pause between areas and the next wave's start, up to just before its first enemy.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 2.1 to 4.7 s: the clear is seen at about 2.5 s and the next area starts 2 s
        // later, at about 4.5 s. Its brute is not due until about 6.5 s, so no placing is
        // measured.
        f.Seconds(2.6f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(["✅ Completed all waves in area: Gallery", "📍 Starting Waves in Area: Dais", "🔁 Starting Wave: Guard in Area: Dais"],
            f.World.Memory.Entries.Skip(lines).Select(e => e.Message));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Two_areas_run_in_order_each_wave_after_the_clear_and_the_run_ends_with_the_event()
    {
        using var f = new SpawnerFixture();
        var (spawner, done) = Build(f, Area("Gallery", MakeWave("Knights", ("DefaultEnemy", 2))), Area("Dais", MakeWave("Guard", ("Brute", 1))));
        // The fixture's clock has already moved in Build, so placing times are taken relative to
        // this moment.
        float t0 = f.World.Clock.Time;
        spawner.StartAllWaves();
        Assert.True(f.Logged("📍 Starting Waves in Area: Gallery"));
        Assert.True(f.Logged("🔁 Starting Wave: Knights in Area: Gallery"));

        var placed = f.Watch(3f);
        // Times are rounded to hundredths because the clock adds up float steps of 0.02 s.
        Assert.Equal([2f, 2.5f], placed.Select(p => MathF.Round(p.Time - t0, 2)));
        Assert.Equal(2, spawner.activeEnemies);
        f.KillAll();
        Assert.Equal(0, spawner.activeEnemies);
        Assert.False(f.Logged("✅ Completed all waves in area: Gallery")); // seen at the next half-second test
        f.Seconds(0.5f);
        Assert.True(f.Logged("✅ Completed all waves in area: Gallery"));
        // The clear was seen at about 3.5 s, so the next area is due at about 5.5 s; the checks at
        // 5.4 and 5.6 s enclose that moment.
        f.Seconds(1.9f);
        Assert.False(f.Logged("📍 Starting Waves in Area: Dais"));
        f.Seconds(0.2f);
        Assert.True(f.Logged("📍 Starting Waves in Area: Dais"));
        f.Seconds(2.1f);
        var brute = Assert.Single(f.Alive("Brute"));
        // 8 is the x of the point in "Dais", so the brute came from the second area's point and
        // not from "Gallery" at x 1.
        Assert.Equal(8f, brute.Transform.Position.X);
        SpawnerFixture.Kill(brute);
        f.Seconds(3f);
        Assert.True(f.Logged("✅ All areas and waves completed!"));
        Assert.Equal(["done"], done);
        Assert.False(spawner.IsRunning);
    }

    [Fact]
    public void Kills_before_the_last_enemy_is_placed_do_not_end_the_wave_early_and_extra_reports_stay_at_zero()
    {
        using var f = new SpawnerFixture();
        var (spawner, _) = Build(f, Area("Gallery", MakeWave("Three", ("DefaultEnemy", 3)), MakeWave("Next", ("Brute", 1))));
        spawner.StartAllWaves();
        f.Seconds(2.05f);
        var first = Assert.Single(f.Alive());
        SpawnerFixture.Kill(first);
        // The same enemy dies twice on purpose. If the count fell to -1, the second enemy would
        // bring it to 0 while still standing, and the wave could pass as cleared.
        SpawnerFixture.Kill(first);
        Assert.Equal(0, spawner.activeEnemies);
        // The second enemy arrives at 2.5 s. The count was 0 before that with two enemies still to
        // come, so a zero count alone must not end the wave.
        f.Seconds(0.6f);
        Assert.False(f.Logged("🔁 Starting Wave: Next in Area: Gallery"));
        Assert.Single(f.Alive());
        f.KillAll();
        f.Seconds(0.5f);
        // The third enemy came at 3 s. Once it is dead nothing is left to place, and the next
        // half-second test may move on.
        f.KillAll();
        f.Seconds(1f);
        Assert.True(f.Logged("🔁 Starting Wave: Next in Area: Gallery"));
    }

    [Fact]
    public void A_falling_enemy_is_counted_off_at_the_kill_and_the_next_wave_does_not_wait_for_its_body()
    {
        using var f = new SpawnerFixture();
        var (spawner, _) = Build(f, Area("Gallery", MakeWave("Fall", ("Faller", 1)), MakeWave("Next", ("Brute", 1))));
        spawner.StartAllWaves();
        f.Seconds(2.1f);
        var body = f.Alive("Faller").Single();

        SpawnerFixture.Kill(body);
        Assert.Equal(0, spawner.activeEnemies);
        f.Seconds(0.5f); // the clear test
        Assert.True(f.Logged("🔁 Starting Wave: Next in Area: Gallery"));
        Assert.True(body.ActiveSelf && body.GetComponent<EnemyDeathSequence>()!.IsDying);
        // The 0.5 s already stepped comes off the fall: 2.1 - 0.5 - 0.1 leaves 1.5 s to step, so
        // the body is checked at 2.0 s into its fall and again at 2.2 s.
        f.FallsAndGoesBack(body, fallenFor: 0.5f);
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The rows fail at different points: an area the manager has no point for, an ID the pool does
    /// not hold, and a creature that is in the pool but has no health to report its death.
    /// </summary>
    public static TheoryData<string, string, string> Unplaced => new()
    {
        // area, enemy ID, the warning
        { "Cellar", "DefaultEnemy", "No valid spawn point found for area: Cellar" },
        { "Gallery", "Ghost", "Enemy ID 'Ghost' not found in pool." },
        { "Gallery", "Scarecrow", "⚠️ 'Scarecrow' has no enemy health: its death can never be counted, so it does not count toward the wave." },
    };

    [Theory]
    [MemberData(nameof(Unplaced))]
    public void An_enemy_that_cannot_be_counted_off_is_not_counted_and_the_run_goes_on(string area, string id, string warning)
    {
        using var f = new SpawnerFixture();
        var (spawner, done) = Build(f, Area(area, MakeWave("Lost", (id, 2))));
        spawner.StartAllWaves();
        // Two tries at 2 and 2.5 s and a clear test by 3 s fit in here. Counting an enemy that can
        // never be counted off would hold the wave open for good.
        f.Seconds(3.5f);
        Assert.True(f.Logged(warning));
        Assert.Equal(0, spawner.activeEnemies);
        Assert.True(f.Logged("✅ Completed all waves in area: " + area));
        f.Seconds(2.1f);
        Assert.Equal(["done"], done);
    }

    [Fact]
    public void No_areas_finish_at_once_and_an_area_without_waves_moves_on_after_two_seconds()
    {
        using var f = new SpawnerFixture();
        var (empty, emptyDone) = Build(f);
        empty.StartAllWaves();
        Assert.True(f.Logged("✅ All areas and waves completed!"));
        Assert.Equal(["done"], emptyDone);

        // A second spawner and manager join the same world. The first area has no waves, so its
        // completion line is expected within the call, before any frame, and the usual pause
        // follows.
        var (spawner, _) = Build(f, Area("Gallery"), Area("Dais"));
        spawner.StartAllWaves();
        Assert.True(f.Logged("✅ Completed all waves in area: Gallery"));
        f.Seconds(1.9f);
        Assert.False(f.Logged("📍 Starting Waves in Area: Dais"));
        f.Seconds(0.2f);
        Assert.True(f.Logged("📍 Starting Waves in Area: Dais"));
    }

    [Fact]
    public void A_run_started_again_after_the_last_one_allocates_nothing_to_start()
    {
        using var f = new SpawnerFixture();
        var (spawner, done) = Build(f, Area("Gallery", MakeWave("One", ("Brute", 1))));
        done.Capacity = 4; // the test's own list must not grow while it measures
        long bytes = 0;
        void Run()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            spawner.StartAllWaves();
            // Adds up the cost of the start calls alone; the frames, the kill and the event come
            // after the second reading.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            f.Seconds(2.1f);
            f.KillAll();
            f.Seconds(3f);
            Assert.False(spawner.IsRunning);
        }
        Run();
        // The first run is a warm-up: its bytes are thrown away, and the two later runs must add
        // nothing.
        bytes = 0;
        Run();
        Run();
        Assert.Equal(["done", "done", "done"], done);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_second_start_during_a_run_is_refused_and_after_the_run_it_starts_again()
    {
        using var f = new SpawnerFixture();
        var (spawner, done) = Build(f, Area("Gallery", MakeWave("One", ("Brute", 1))));
        spawner.StartAllWaves();
        f.Seconds(1f);
        spawner.StartAllWaves();
        // The area line is logged within StartAllWaves, so a count still at 1 right after the
        // second call means the call was refused.
        Assert.Equal(1, f.Count("📍 Starting Waves in Area: Gallery"));
        f.Seconds(1.5f);
        Assert.Single(f.Alive("Brute")); // one chain, one brute
        f.KillAll();
        f.Seconds(3f);
        Assert.Equal(["done"], done);

        spawner.StartAllWaves();
        Assert.Equal(2, f.Count("📍 Starting Waves in Area: Gallery"));
        f.Seconds(2.1f);
        Assert.Single(f.Alive("Brute"));
    }

    [Fact]
    public void Switched_off_mid_run_the_chain_stops_its_enemies_still_count_off_and_a_new_start_runs()
    {
        using var f = new SpawnerFixture();
        var (spawner, _) = Build(f, Area("Gallery", MakeWave("One", ("DefaultEnemy", 2)), MakeWave("Two", ("Brute", 1))));
        spawner.StartAllWaves();
        f.Seconds(2.1f);
        // One of two enemies stands at 2.1 s. The second was due at 2.5 s, so finding a single one
        // 2 s later shows that the chain stopped.
        spawner.GameObject.SetActive(false);
        f.Seconds(2f);
        var alive = Assert.Single(f.Alive());
        // The spawner is inactive now, yet the death must still reach its count, or a later run
        // would begin with an enemy that no longer exists.
        SpawnerFixture.Kill(alive);
        Assert.Equal(0, spawner.activeEnemies);
        Assert.Empty(f.Alive());
        f.Seconds(2f);
        Assert.False(f.Logged("🔁 Starting Wave: Two in Area: Gallery"));

        spawner.GameObject.SetActive(true);
        // The cut-off run never reached its end, but it must not block this start as a run in
        // progress would. The new run begins again at wave "One", not where the old one stopped.
        spawner.StartAllWaves();
        Assert.Equal(2, f.Count("🔁 Starting Wave: One in Area: Gallery"));
    }
}
