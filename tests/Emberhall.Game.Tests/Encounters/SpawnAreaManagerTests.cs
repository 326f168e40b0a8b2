/*
 * Tests SpawnAreaManager against a real EnemyPool: StartSpawningWaves waits two seconds, places a
 * wave's enemies half a second apart, and the kill that brings an area's count to zero starts the
 * next wave or raises OnAllWavesCompleted. Build loads both objects in one scene, fills the areas
 * before the first frame and returns a Fixture through which tests find, kill and log-check
 * enemies. Time moves only when a test steps the world, so waits such as 2.1 s are chosen to fall
 * between known placements. Some tests measure allocated bytes around a start, a placement or a
 * kill. Others fix the corner cases: overlapping waves, double death reports, slow falls and
 * repeated names.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;
using static Emberhall.Game.Encounters.Spawners.SpawnAreaManager;

namespace Emberhall.Game.Tests.Encounters;

[Collection(Performance.AllocationCollection.Name)] // its first start's window spans two seconds of a fight's frames
public class SpawnAreaManagerTests
{
    /// <summary>
    /// Fifty frames make a second, so a wait can end up to about one frame late; the time ranges
    /// below leave room for that.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// The death sequence is added only for a positive fall time. Without it a killed enemy goes
    /// back to the pool at once; with it the body stays active until it is down.
    /// </summary>
    static ObjectTemplate Creature(string name, float fallSeconds = 0f) => new(name, root =>
    {
        root.AddComponent<BossEnmeyAi>().detectionRadius = 0f;
        root.AddComponent<EnemyHealth>();
        if (fallSeconds > 0f) root.AddComponent<EnemyDeathSequence>().DeathSeconds = fallSeconds;
    });

    /// <summary>
    /// A little longer than the two-second delay before a wave places, so a falling body is still
    /// out when the next wave is due.
    /// </summary>
    const float FallSeconds = 2.1f;

    sealed class Fixture
    {
        public required World World;
        public required SpawnAreaManager Manager;
        public required EnemyPool Pool;
        /// <summary>
        /// Filled by the OnAllWavesCompleted subscription in Build, in the order in which the areas
        /// finish.
        /// </summary>
        public readonly List<string> Completed = new();

        /// <summary>
        /// Matches by prefix because pooled copies carry a suffix, as in "Brute_Pooled". It goes by
        /// ActiveSelf, so a body that is still falling is listed too.
        /// </summary>
        public List<GameObject> Alive(string id) =>
            Pool.enemyParent!.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf && g.Name.StartsWith(id)).ToList();

        /// <summary>
        /// Goes through Die, so the death reaches the manager through the enemy's own OnEnemyDeath
        /// handler.
        /// </summary>
        public void Kill(GameObject enemy) => enemy.GetComponent<EnemyHealth>()!.Die();

        public bool Logged(string line) => World.Memory.Contains(line);
    }

    static Wave MakeWave(string name, params (string Id, int Count)[] groups) => new()
    {
        waveName = name,
        enemyGroups = groups.Select(g => new EnemyGroup { enemyID = g.Id, count = g.Count }).ToList(),
    };

    /// <summary>
    /// Areas go in during the scene load, because the manager prepares its counts, runs and log
    /// lines as it loads. One frame is stepped before returning, so tests begin at 0.02 s.
    /// </summary>
    static Fixture Build(World world, params SpawnArea[] areas)
    {
        EnemyPool? pool = null;
        SpawnAreaManager? manager = null;
        world.Scenes.Register("Yard", _ =>
        {
            pool = new GameObject("EnemyPool").AddComponent<EnemyPool>();
            // A test that wants more than four of these at once would make the pool grow.
            pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "DefaultEnemy", prefab = Creature("DefaultEnemy"), initialPoolSize = 4 });
            pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Brute", prefab = Creature("Brute"), initialPoolSize = 2 });
            pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Faller", prefab = Creature("Faller", FallSeconds), initialPoolSize = 1 });
            manager = new GameObject("Waves").AddComponent<SpawnAreaManager>();
            manager.spawnAreas.AddRange(areas);
        });
        world.Scenes.Load("Yard");
        var f = new Fixture { World = world, Manager = manager!, Pool = pool! };
        manager!.OnAllWavesCompleted += f.Completed.Add;
        world.Step(Dt);
        return f;
    }

    /// <summary>
    /// The single point at (3, 0, 4) makes the expected position of a placed enemy known in
    /// advance.
    /// </summary>
    static SpawnArea Area(string name, params Wave[] waves)
    {
        var point = new GameObject(name + " point");
        point.Transform.Position = new Vector3(3, 0, 4);
        return new SpawnArea { areaName = name, spawnPoints = [point.Transform], waves = waves.ToList() };
    }

    [Fact]
    public void The_wave_cap_ends_the_area_after_two_of_five_waves()
    {
        using var world = new World();
        var area = Area("Courtyard", Enumerable.Range(1, 5).Select(i => MakeWave("W" + i, ("DefaultEnemy", 1))).ToArray());
        // The cap is below the five waves, and the logged "1/2" shows that the total follows the
        // cap and not the list.
        area.maxWavesToRun = 2;
        var f = Build(world, area);
        f.Manager.StartSpawningWaves("Courtyard");
        Assert.True(f.Logged("▶️ Starting wave 'W1' in area 'Courtyard' (Wave 1/2)"));
        // The first enemy appears after two seconds, so 2.1 s finds exactly one in place.
        world.StepSeconds(2.1f, Dt);
        f.Kill(f.Alive("DefaultEnemy").Single());
        Assert.True(f.Logged("🧹 Wave cleared in area 'Courtyard', starting next wave..."));
        Assert.True(f.Logged("▶️ Starting wave 'W2' in area 'Courtyard' (Wave 2/2)"));
        Assert.Empty(f.Alive("DefaultEnemy")); // returned to the pool at once
        world.StepSeconds(2.1f, Dt);
        f.Kill(f.Alive("DefaultEnemy").Single());
        Assert.True(f.Logged("✅ Max allowed waves completed for area: Courtyard (2 total)"));
        Assert.Equal(["Courtyard"], f.Completed);
        // After the second clear the current number has moved past the cap, so a finished area
        // reads 3 of 2.
        Assert.Equal((3, 2), f.Manager.GetWaveProgress("Courtyard"));
    }

    [Fact]
    public void The_kill_that_clears_an_area_s_last_wave_logs_lines_made_at_load_and_allocates_nothing()
    {
        using var world = new World();
        var f = Build(world, Area("Keep", MakeWave("W1", ("DefaultEnemy", 1)), MakeWave("W2", ("DefaultEnemy", 1))));
        f.Completed.Capacity = 4; // the test's own list must not grow while it measures
        f.Manager.StartSpawningWaves("Keep");
        world.StepSeconds(2.1f, Dt);
        f.Kill(f.Alive("DefaultEnemy").Single());
        world.StepSeconds(2.1f, Dt);
        var last = f.Alive("DefaultEnemy").Single();
        // Remembers where the log stands, so that only the lines written by the measured kill are
        // compared.
        int lines = world.Memory.Entries.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Kill(last);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The "starting next wave" line is logged for the last wave as well; the cap is checked
        // after it, and the completion line follows.
        Assert.Equal(["Enemy died", "🧹 Wave cleared in area 'Keep', starting next wave...", "✅ Max allowed waves completed for area: Keep (2 total)"],
            world.Memory.Entries.Skip(lines).Select(e => e.Message));
        Assert.Equal(["Keep"], f.Completed);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_kill_that_clears_a_wave_starts_the_next_without_allocating()
    {
        using var world = new World();
        var f = Build(world, Area("Keep", MakeWave("W1", ("DefaultEnemy", 1)), MakeWave("W2", ("DefaultEnemy", 1)), MakeWave("W3", ("DefaultEnemy", 1))));
        f.Manager.StartSpawningWaves("Keep");
        // W1's enemy killed during W1's last pause: W2 begins beside it.
        world.StepSeconds(2.1f, Dt);
        // This kill comes before the half-second pause after W1's only placement has ended, so two
        // wave runs overlap for a moment.
        f.Kill(f.Alive("DefaultEnemy").Single());
        world.StepSeconds(2.1f, Dt);
        var second = f.Alive("DefaultEnemy").Single();
        int lines = world.Memory.Entries.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The window covers both the clear of W2 and the start of W3, log lines included.
        f.Kill(second);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(["Enemy died", "🧹 Wave cleared in area 'Keep', starting next wave...", "▶️ Starting wave 'W3' in area 'Keep' (Wave 3/3)"],
            world.Memory.Entries.Skip(lines).Select(e => e.Message));
        world.StepSeconds(2.1f, Dt);
        // Shows that the W3 started inside the window was a working run that went on to place its
        // enemy.
        Assert.Single(f.Alive("DefaultEnemy"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_start_of_each_area_in_play_and_its_first_placement_allocate_nothing()
    {
        using var world = new World();
        // The areas' counts, their wave runs with their handles and the waits are made as the manager loads.
        var f = Build(world, Area("Gate", MakeWave("Vanguard", ("DefaultEnemy", 1))), Area("Yard", MakeWave("Guard", ("Brute", 1))));

        // The window takes in both starts, the two-second delay frame by frame, and both
        // placements.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Manager.StartSpawningWaves("Gate");
        f.Manager.StartSpawningWaves("Yard");
        // Up to the frame of the placements (the creatures' own first frames come after).
        while (!f.Manager.activeEnemiesCount.ContainsKey("Yard")) world.Step(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Both started and placed their enemy side by side: the measure is of two real starts.
        Assert.Single(f.Alive("DefaultEnemy"));
        Assert.Single(f.Alive("Brute"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_placement_of_each_pooled_copy_allocates_nothing_once_handlers_are_reserved()
    {
        using var world = new World();
        var f = Build(world, Area("Keep", MakeWave("W1", ("Brute", 1))));
        // Both copies out of the pool and back once (their own first activation), in the pool's order.
        var copies = new[] { f.Pool.GetEnemy("Brute", Vector3.Zero, Quaternion.Identity)!, f.Pool.GetEnemy("Brute", Vector3.Zero, Quaternion.Identity)! };
        world.Step(Dt);
        // Returned in the order they were taken, so the pool hands them out in that same order
        // again.
        foreach (var copy in copies) f.Pool.ReturnEnemy("Brute", copy);
        world.Step(Dt);
        var killed = new List<GameObject>(4);
        // Used here without a running wave: the callback only notes which enemy died, so the order
        // of the reports can be compared.
        var spawned = new SpawnedEnemies((_, _, enemy) => killed.Add(enemy));
        // Makes the death handlers ahead of time, so the measured placements have only to attach
        // them.
        spawned.Reserve(f.Manager);
        var point = f.Manager.GetSpawnPoints("Keep")![0];

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The enemy comes back through the out parameter, while the return value says whether its
        // death will be counted.
        var first = spawned.Place("Keep", "Brute", point, out var a, alert: false);
        var second = spawned.Place("Keep", "Brute", point, out var b, alert: false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((SpawnedEnemies.Placement.Counted, SpawnedEnemies.Placement.Counted), (first, second));
        Assert.NotSame(a, b);
        Assert.Equal(0, allocated);
        // Each reserved handler reports its own copy.
        f.Kill(b!);
        f.Kill(a!);
        // Killed in reverse order of placement, so handlers tied to the wrong copy would show up
        // as a swapped list.
        Assert.Equal([b!, a!], killed);
    }

    [Fact]
    public void A_wave_renamed_after_load_logs_its_new_name()
    {
        using var world = new World();
        var area = Area("Keep", MakeWave("W1", ("DefaultEnemy", 1)));
        var f = Build(world, area);
        // Start lines are prepared at load, so a changed name has to be noticed at the start
        // instead of logging the old line.
        area.waves[0].waveName = "Last stand";
        f.Manager.StartSpawningWaves("Keep");
        Assert.True(f.Logged("▶️ Starting wave 'Last stand' in area 'Keep' (Wave 1/1)"));
    }

    [Fact]
    public void A_falling_enemy_is_counted_off_at_the_kill_and_its_body_goes_back_to_the_pool_once_down()
    {
        using var world = new World();
        var f = Build(world, Area("Bailey", MakeWave("W1", ("Faller", 1)), MakeWave("W2", ("Faller", 1))));
        f.Manager.StartSpawningWaves("Bailey");
        world.StepSeconds(2.1f, Dt);
        var body = f.Alive("Faller").Single();
        var fall = body.GetComponent<EnemyDeathSequence>()!;

        // The last kill clears the wave and starts the next one at once, while the body falls where it died.
        f.Kill(body);
        Assert.True(f.Logged("▶️ Starting wave 'W2' in area 'Bailey' (Wave 2/2)"));
        // The index counts from zero, so 1 is the second wave that the log calls 2/2.
        Assert.Equal(1, f.Manager.GetCurrentWaveIndex("Bailey"));
        Assert.True(body.ActiveSelf && fall.IsDying);
        // While it falls the body must stay out of the queue, or the next wave could be handed an
        // enemy that is still dying.
        Assert.DoesNotContain(body, f.Pool.pools["Faller"]);

        // Steps to 2.0 s of the 2.1 s fall, where the body must still be active; the next 0.2 s
        // takes it to 2.2 s, past the end.
        world.StepSeconds(FallSeconds - 0.1f, Dt);
        Assert.True(body.ActiveSelf);
        world.StepSeconds(0.2f, Dt);
        Assert.False(body.ActiveSelf);
        Assert.False(fall.IsDying);
        Assert.Contains(body, f.Pool.pools["Faller"]);
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_death_reported_twice_is_counted_off_and_returned_to_the_pool_once()
    {
        using var world = new World();
        var f = Build(world, Area("Hall", MakeWave("Two", ("DefaultEnemy", 2)), MakeWave("Next", ("Brute", 1))));
        f.Manager.StartSpawningWaves("Hall");
        // Placements come at 2.0 s and 2.5 s, so both enemies are out at 2.6 s.
        world.StepSeconds(2.6f, Dt);
        var first = f.Alive("DefaultEnemy")[0];
        f.Kill(first);
        f.Kill(first); // two blows in one frame
        // Two enemies less one death leaves 1. Counting the second report too would give 0 and
        // start the next wave with an enemy still alive.
        Assert.Equal(1, f.Manager.activeEnemiesCount["Hall"]);
        Assert.Equal(0, f.Manager.GetCurrentWaveIndex("Hall"));
        // An enemy queued twice could be handed out to two places at once.
        Assert.Single(f.Pool.pools["DefaultEnemy"], e => e == first);
    }

    [Fact]
    public void A_pooled_enemy_placed_again_keeps_the_death_handler_it_was_given_first()
    {
        using var world = new World();
        var f = Build(world, Area("Hall", MakeWave("One", ("Brute", 2)), MakeWave("Two", ("Brute", 2))));
        f.Manager.StartSpawningWaves("Hall");
        world.StepSeconds(2.6f, Dt);
        // Keeps the handler of each copy from its first placement, to compare by reference after
        // the second.
        var handlers = f.Alive("Brute").ToDictionary(e => e, e => e.GetComponent<EnemyHealth>()!.OnEnemyDeath);
        Assert.Equal(2, handlers.Count);
        foreach (var e in handlers.Keys) f.Kill(e);
        Assert.True(f.Logged("▶️ Starting wave 'Two' in area 'Hall' (Wave 2/2)"));
        world.StepSeconds(2.6f, Dt);
        var again = f.Alive("Brute");
        Assert.Equal(handlers.Keys.ToHashSet(), again.ToHashSet()); // the pool's two copies, out again
        // The same delegate means that nothing was added on reuse; a second handler would have
        // produced a new combined delegate and counted one death twice.
        Assert.All(again, e => Assert.Same(handlers[e], e.GetComponent<EnemyHealth>()!.OnEnemyDeath));
    }

    [Fact]
    public void An_area_without_waves_completes_at_once()
    {
        using var world = new World();
        var f = Build(world, Area("Empty"));
        f.Manager.StartSpawningWaves("Empty");
        // With no waves the cap is 0, so the area is complete on the first check, without any
        // delay or kill.
        Assert.True(f.Logged("✅ Max allowed waves completed for area: Empty (0 total)"));
        Assert.Equal(["Empty"], f.Completed);
    }

    [Fact]
    public void Groups_are_placed_in_order_after_the_delay_and_half_a_second_apart()
    {
        using var world = new World();
        // The group of zero sits between two real ones, so a pause spent on it would push the
        // brute to a full second after the last enemy.
        var f = Build(world, Area("Hall", MakeWave("Mixed", ("DefaultEnemy", 2), ("Brute", 0), ("Brute", 1))));
        f.Manager.StartSpawningWaves("Hall");
        var placed = new List<(string Name, float Time)>();
        var seen = new HashSet<GameObject>();
        // 200 frames of 0.02 s are 4 s, past the last placement at about 3 s.
        for (int i = 0; i < 200; i++)
        {
            world.Step(Dt);
            // The set lets a copy be noted only in the first frame it is seen active, which gives
            // its placement time to within one frame.
            foreach (var c in f.Pool.enemyParent!.Children)
                if (c.GameObject.ActiveSelf && seen.Add(c.GameObject)) placed.Add((c.GameObject.Name, world.Clock.Time));
        }
        Assert.Equal(["DefaultEnemy_Pooled", "DefaultEnemy_Pooled", "Brute_Pooled"], placed.Select(p => p.Name));
        float start = 0.02f; // the wave started before the first measured frame
        Assert.InRange(placed[0].Time - start, 2f, 2.03f);
        Assert.InRange(placed[1].Time - placed[0].Time, 0.49f, 0.53f);
        Assert.InRange(placed[2].Time - placed[1].Time, 0.49f, 0.53f); // the empty group costs no pause
        // The count is the sum over the groups, 2 + 0 + 1.
        Assert.Equal(3, f.Manager.activeEnemiesCount["Hall"]);
        Assert.Equal(new Vector3(3, 0, 4), f.Alive("Brute").Single().Transform.Position);
    }

    [Fact]
    public void A_kill_during_spawning_counts_off_but_cannot_clear_the_wave()
    {
        using var world = new World();
        var f = Build(world, Area("Hall", MakeWave("Three", ("DefaultEnemy", 3)), MakeWave("Next", ("Brute", 1))));
        f.Manager.StartSpawningWaves("Hall");
        // Only the first of three is out at this moment; the next is due at about 2.5 s.
        world.StepSeconds(2.05f, Dt);
        f.Kill(f.Alive("DefaultEnemy").Single());
        // The count was set to the wave's total of 3, not to the number placed so far, so this
        // kill leaves 2 although nobody is alive.
        Assert.Equal(2, f.Manager.activeEnemiesCount["Hall"]);
        Assert.Equal(0, f.Manager.GetCurrentWaveIndex("Hall"));
    }

    [Fact]
    public void Starting_again_runs_the_next_wave_alongside_and_its_total_replaces_the_count()
    {
        using var world = new World();
        var f = Build(world, Area("Hall", MakeWave("One", ("DefaultEnemy", 3)), MakeWave("Two", ("Brute", 1))));
        f.Manager.StartSpawningWaves("Hall");
        world.StepSeconds(1f, Dt);
        // The first wave is still in its two-second delay. The second call does not stop it but
        // moves the area on to wave 'Two'.
        f.Manager.StartSpawningWaves("Hall");
        Assert.True(f.Logged("▶️ Starting wave 'Two' in area 'Hall' (Wave 2/2)"));
        world.StepSeconds(2.1f, Dt);
        // At about 3.1 s the later wave has written its own total of 1 over the first wave's 3;
        // the two are not added to make 4.
        Assert.Equal(1, f.Manager.activeEnemiesCount["Hall"]);
        Assert.Single(f.Alive("Brute"));
    }

    [Fact]
    public void Lookups_take_the_first_area_of_a_name_and_unknown_names_are_warned()
    {
        using var world = new World();
        var first = Area("Twin", MakeWave("A", ("DefaultEnemy", 1)));
        var second = Area("Twin", MakeWave("B", ("DefaultEnemy", 1)), MakeWave("C", ("DefaultEnemy", 1)));
        var f = Build(world, first, second);
        // The first twin has one wave and the second has two, so a total of 1 tells which was
        // found. The current number is 0 before any start.
        Assert.Equal((0, 1), f.Manager.GetWaveProgress("Twin"));
        Assert.Equal((0, 0), f.Manager.GetWaveProgress("Nowhere"));
        Assert.Same(first.spawnPoints, f.Manager.GetSpawnPoints("Twin"));
        Assert.Null(f.Manager.GetSpawnPoints("Nowhere"));

        // The point is already in the list, so adding it again must leave a single entry.
        f.Manager.AddSpawnPointToArea("Twin", first.spawnPoints[0]);
        Assert.Single(first.spawnPoints);
        f.Manager.StartSpawningWaves("Nowhere");
        Assert.True(f.Logged("Spawn area not found: Nowhere"));
        Assert.Null(f.Manager.GetRandomSpawnPoint("Nowhere"));
        Assert.True(f.Logged("No spawn points found for area: Nowhere"));
        Assert.Same(f.Manager, SpawnAreaManager.Instance);
    }
}
