/*
 * Drives SimpleEnemySpawner through whole fights: an area is started by name, its groups are
 * placed in rounds a second apart, and kills count down aliveEnemiesCount until the next wave, the
 * reward or the repeat line follows. SpawnerFixture supplies the world, the clock, the log, the
 * popup and the list of living enemies, and Spawner must add the areas before its frame is
 * stepped, because counts and wave runs are made at load. Later tests cover the repeat mode,
 * starts that have nothing to run, and enemies that cannot be placed or counted. Three tests also
 * measure allocated bytes around a start or a kill, so what those paths need has to exist
 * beforehand.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;
using static Emberhall.Game.Encounters.Spawners.SimpleEnemySpawner;

namespace Emberhall.Game.Tests.Encounters;

public class SimpleEnemySpawnerTests
{
    /// <summary>
    /// Turns pairs of ID and count into groups in the order given, which is also the order in which
    /// they are placed.
    /// </summary>
    static Wave MakeWave(params (string Id, int Count)[] groups) =>
        new() { enemyGroups = groups.Select(g => new EnemyGroup { enemyID = g.Id, count = g.Count }).ToList() };

    /// <summary>
    /// Points stand at x = 0, 2, 4 and so on with z = 5, so the x of a placed enemy tells which
    /// point it used.
    /// </summary>
    static SpawnArea Area(string name, int points, params Wave[] waves) => new()
    {
        areaName = name,
        spawnPoints = Enumerable.Range(0, points).Select(i => SpawnerFixture.Point($"{name} {i}", i * 2f, 5f)).ToList(),
        waves = waves.ToList(),
    };

    /// <summary>
    /// The NPC starts inactive, so finding it active later proves that the reward ran. The closing
    /// step lets the spawner load with its areas already in the list.
    /// </summary>
    static SimpleEnemySpawner Spawner(SpawnerFixture f, params SpawnArea[] areas)
    {
        var spawner = new GameObject("Spawner").AddComponent<SimpleEnemySpawner>();
        spawner.spawnAreas.AddRange(areas);
        var npc = new GameObject("Herald");
        npc.SetActive(false);
        spawner.Npc = npc;
        f.Step();
        return spawner;
    }

    [Fact]
    public void A_group_of_five_on_two_points_comes_in_rounds_of_two_two_and_one_a_second_apart()
    {
        using var f = new SpawnerFixture();
        // An untouched EnemyGroup stands for five of DefaultEnemy, as the logged total and the
        // placed names below confirm.
        var spawner = Spawner(f, Area("Court", 2, new Wave { enemyGroups = [new EnemyGroup()] }));
        float start = f.World.Clock.Time;
        spawner.StartSpawningInArea("Court");
        Assert.True(f.Logged("▶️ Starting Wave 1 in 'Court' with 5 total enemies."));
        // The whole wave is counted at the start, before anything is placed, so an early kill
        // cannot bring the count to zero while enemies are still due.
        Assert.Equal(5, spawner.aliveEnemiesCount["Court"]);

        var placed = f.Watch(4f);
        // Five enemies on two points need three rounds, 2 + 2 + 1, and the first round comes a
        // full second after the start.
        Assert.Equal([1f, 1f, 2f, 2f, 3f], placed.Select(p => MathF.Round(p.Time - start, 1)));
        Assert.Equal([0f, 2f, 0f, 2f, 0f], placed.Select(p => p.At.X)); // each round from point 0 again
        Assert.All(placed, p => Assert.StartsWith("DefaultEnemy", p.Name));
    }

    [Fact]
    public void The_kill_that_clears_a_wave_starts_the_next_and_the_last_wave_rewards_once()
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f, Area("Court", 3, MakeWave(("DefaultEnemy", 2)), MakeWave(("Brute", 1), ("DefaultEnemy", 1))));
        spawner.StartSpawningInArea("Court");
        // Just over the one-second wait, so the first round is out and a second one is not yet
        // due.
        f.Seconds(1.1f);
        var first = f.Alive();
        SpawnerFixture.Kill(first[0]);
        // One of two is still alive, so the count stands at 1 and the wave is not over.
        Assert.False(f.Logged("▶️ Starting Wave 2 in 'Court' with 2 total enemies."));
        SpawnerFixture.Kill(first[1]);
        Assert.True(f.Logged("▶️ Starting Wave 2 in 'Court' with 2 total enemies."));
        Assert.Empty(f.Alive()); // returned to the pool at once; wave 2 waits its second
        f.Seconds(1.1f);
        Assert.Single(f.Alive("Brute"));
        Assert.Empty(f.Alive("DefaultEnemy")); // the next group waits for the brute's round to pass
        f.Seconds(1f);
        Assert.Single(f.Alive("DefaultEnemy"));

        f.KillAll();
        Assert.True(f.Logged("🎉 Finished all waves in 'Court'. Area is now clear."));
        Assert.True(spawner.Npc!.ActiveSelf);
        Assert.Equal("Area Cleared", f.Popup.Value);
        Assert.True(f.Popup.GameObject.ActiveSelf);

        // A finished area stays marked as started, so outside repeat mode a second call is refused
        // and the reward cannot be earned twice.
        spawner.StartSpawningInArea("Court");
        Assert.True(f.Logged("⚠️ Spawning already started in 'Court'"));
        // Longer than the wait before a first round, so a run started by mistake would have placed
        // something by now.
        f.Seconds(1.5f);
        Assert.Empty(f.Alive());
        Assert.Equal(1, f.Count("🎉 Finished all waves in 'Court'. Area is now clear."));
    }

    [Fact]
    public void A_falling_enemy_is_counted_off_at_the_kill_and_its_body_goes_back_to_the_pool_once_down()
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f, Area("Court", 1, MakeWave(("Faller", 1)), MakeWave(("Brute", 1))));
        spawner.StartSpawningInArea("Court");
        f.Seconds(1.1f);
        var body = f.Alive("Faller").Single();

        // The kill clears the wave and starts the next at once, while the body still falls where it died.
        SpawnerFixture.Kill(body);
        Assert.True(f.Logged("▶️ Starting Wave 2 in 'Court' with 1 total enemies."));
        // The body stays active while it falls, so the count must follow the death report and not
        // the object being switched off.
        Assert.True(body.ActiveSelf && body.GetComponent<EnemyDeathSequence>()!.IsDying);
        f.FallsAndGoesBack(body);
        // Wave 2's brute has been placed by the time the body is back in the pool; the two do not
        // wait for each other.
        Assert.Single(f.Alive("Brute"));
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Without_the_reward_switch_the_end_of_the_last_wave_is_silent()
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f, Area("Court", 1, MakeWave(("Brute", 1))));
        // Turning this off drops the closing line, the NPC and the popup together, while the kill
        // itself still counts.
        spawner._Runlastwavefunction = false;
        spawner.StartSpawningInArea("Court");
        f.Seconds(1.1f);
        f.KillAll();
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Message.StartsWith("🎉"));
        Assert.False(spawner.Npc!.ActiveSelf);
        Assert.False(f.Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Repeat_mode_reruns_the_first_wave_and_counts_every_run_down_to_zero_not_below()
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f, Area("Crypt", 2, MakeWave(("DefaultEnemy", 2)), MakeWave(("Brute", 2))));
        spawner._canspawnagain = true;
        spawner.StartSpawningInArea("Crypt");
        f.Seconds(1.1f);
        // Repeat mode accepts a start while a run is still alive, and the new total is added to
        // the count: 2 + 2 = 4.
        spawner.StartSpawningInArea("Crypt"); // while the first run's two live
        Assert.Equal(2, f.Count("▶️ Starting Wave 1 in 'Crypt' with 2 total enemies."));
        Assert.Equal(4, spawner.aliveEnemiesCount["Crypt"]);
        f.Seconds(1.1f);

        var alive = f.Alive("DefaultEnemy");
        Assert.Equal(4, alive.Count);
        // Three of the four die, which leaves the count at 1, so the completion line must not
        // appear yet.
        for (int i = 0; i < 3; i++) SpawnerFixture.Kill(alive[i]);
        Assert.False(f.Logged("🔁 Repeat mode: wave completed in 'Crypt'. Awaiting external trigger."));
        SpawnerFixture.Kill(alive[3]);
        SpawnerFixture.Kill(alive[3]); // a stray second report
        Assert.Equal(1, f.Count("🔁 Repeat mode: wave completed in 'Crypt'. Awaiting external trigger."));
        // The stray report changes nothing: the count stays at 0 and does not go to -1, and the
        // completion line is not logged again.
        Assert.Equal(0, spawner.aliveEnemiesCount["Crypt"]);
        Assert.Equal(0, spawner.currentWaveIndex["Crypt"]); // the second wave never runs
        Assert.Empty(f.Alive("Brute"));
        Assert.False(spawner.Npc!.ActiveSelf);
    }

    [Fact]
    public void In_repeat_mode_the_kill_that_clears_a_run_logs_a_line_made_at_load_and_allocates_nothing()
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f, Area("Crypt", 1, MakeWave(("DefaultEnemy", 1))));
        spawner._canspawnagain = true;
        // A first run out and cleared: every copy and its death handler have been out once.
        spawner.StartSpawningInArea("Crypt");
        f.Seconds(1.1f);
        // This first clear is the warm-up; only the second clear of the same area is measured.
        SpawnerFixture.Kill(f.Alive("DefaultEnemy").Single());
        spawner.StartSpawningInArea("Crypt");
        f.Seconds(1.1f);
        var last = f.Alive("DefaultEnemy").Single();

        // The window holds nothing but the kill, so bytes spent on the death report, the count,
        // the log line or the return to the pool would all show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SpawnerFixture.Kill(last);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One line from the warm-up and one from the measured kill, which proves that the measured
        // kill did clear a run.
        Assert.Equal(2, f.Count("🔁 Repeat mode: wave completed in 'Crypt'. Awaiting external trigger."));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_start_of_each_area_in_play_allocates_nothing()
    {
        using var f = new SpawnerFixture();
        // The areas' counts, their wave runs with their handles and the waits are made as the spawner loads.
        var spawner = Spawner(f, Area("Nave", 1, MakeWave(("DefaultEnemy", 1))), Area("Apse", 1, MakeWave(("Brute", 1))));

        // Both starts are in the window, so the second area must be as ready as the first; there
        // is no warm-up run here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        spawner.StartSpawningInArea("Nave");
        spawner.StartSpawningInArea("Apse");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        f.Seconds(1.1f);
        // Both started and ran side by side: the measure is of two real starts.
        Assert.Single(f.Alive("DefaultEnemy"));
        Assert.Single(f.Alive("Brute"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Waves_started_side_by_side_once_warm_start_without_allocating()
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f, Area("Crypt", 1, MakeWave(("DefaultEnemy", 2))));
        spawner._canspawnagain = true;
        // Adds up the bytes of the starts alone; the frames and kills between them are left out.
        long bytes = 0;
        // Two runs of the wave, the second started while the first is still placing its enemies; all killed.
        void TwoRuns()
        {
            for (int i = 0; i < 2; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                spawner.StartSpawningInArea("Crypt");
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                // On one point a run places at 1 s and 2 s. The second start at 1.5 s therefore
                // falls between them, and its own enemies come at 2.5 s and 3.5 s.
                f.Seconds(1.5f);
            }
            // Brings the clock to 4.5 s, past the last placement at 3.5 s, so all four enemies are
            // out before the kill.
            f.Seconds(1.5f);
            Assert.Equal(4, f.Alive("DefaultEnemy").Count);
            f.KillAll();
        }
        TwoRuns();
        // The first pair of runs may allocate what the later ones reuse, so its bytes are thrown
        // away.
        bytes = 0;
        TwoRuns();
        TwoRuns();
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// "Bare" exists but has no waves: repeat mode warns that there is nothing to repeat, while
    /// normal mode treats the area as completed. "Nowhere" is not among the areas at all.
    /// </summary>
    public static TheoryData<string, bool, string> BrokenStarts => new()
    {
        // area started, repeat mode, the line said
        { "Nowhere", false, "❌ Area 'Nowhere' not found." },
        { "Bare", true, "⚠️ Area 'Bare' has no wave to repeat." },
        { "Bare", false, "🏁 All waves completed in area: 'Bare'!" },
    };

    [Theory]
    [MemberData(nameof(BrokenStarts))]
    public void A_start_that_has_nothing_to_run_says_why_and_places_nothing(string area, bool repeat, string line)
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f, Area("Bare", 2));
        spawner._canspawnagain = repeat;
        spawner.StartSpawningInArea(area);
        Assert.True(f.Logged(line));
        f.Seconds(1.5f);
        Assert.Empty(f.Alive());
        Assert.False(spawner.Npc!.ActiveSelf);
    }

    [Fact]
    public void An_unknown_area_is_not_remembered_so_it_can_start_once_it_exists()
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f);
        spawner.StartSpawningInArea("Gallery");
        // Had the failed start marked the name as active, the later start would be refused as
        // already started.
        Assert.DoesNotContain("Gallery", spawner.activeAreas);
        spawner.spawnAreas.Add(Area("Gallery", 1, MakeWave(("Brute", 1))));
        spawner.StartSpawningInArea("Gallery");
        Assert.False(f.Logged("⚠️ Spawning already started in 'Gallery'"));
        f.Seconds(1.1f);
        Assert.Single(f.Alive("Brute"));
    }

    /// <summary>
    /// Three ways for a wave of three to come to nothing: no point to stand on, an ID the pool does
    /// not know, and an enemy without health to report its death.
    /// </summary>
    public static TheoryData<int, string, string> Unplaceable => new()
    {
        // spawn points, enemy ID, the warning
        { 0, "DefaultEnemy", "⚠️ Area 'Hall' has no spawn points: 3 'DefaultEnemy' cannot be placed." },
        { 2, "Ghost", "Enemy ID 'Ghost' not found in pool." },
        { 2, "Scarecrow", "⚠️ 'Scarecrow' has no enemy health: its death can never be counted, so it does not count toward the wave." },
    };

    [Theory]
    [MemberData(nameof(Unplaceable))]
    public void Enemies_that_cannot_be_placed_or_counted_off_do_not_hold_the_area_for_good(int points, string id, string warning)
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f, Area("Hall", points, MakeWave((id, 3)), MakeWave(("Brute", 1))));
        spawner.StartSpawningInArea("Hall");
        // Time enough for the first wave to be given up and for the second to start and pass its
        // own one-second wait.
        f.Seconds(3.5f);
        Assert.True(f.Logged(warning));
        Assert.True(f.Logged("▶️ Starting Wave 2 in 'Hall' with 1 total enemies."));
        // Without spawn points the second wave cannot place its brute either, so none is expected
        // there.
        Assert.Equal(points == 0 ? 0 : 1, f.Alive("Brute").Count);
    }

    [Fact]
    public void Spawn_points_added_at_run_time_are_used_once_each()
    {
        using var f = new SpawnerFixture();
        var spawner = Spawner(f, Area("Court", 1, MakeWave(("DefaultEnemy", 2))));
        var extra = SpawnerFixture.Point("Extra", 9f, 9f);
        spawner.AddSpawnPoint("Court", extra);
        spawner.AddSpawnPoint("Court", extra);
        spawner.AddSpawnPoint("Nowhere", extra);
        // One point to begin with plus one extra: the repeated add is ignored, and the unknown
        // area leaves this list as it was.
        Assert.Equal(2, spawner.spawnAreas[0].spawnPoints.Count);
        spawner.StartSpawningInArea("Court");
        f.Seconds(1.1f);
        // Two enemies on two points take one each, so one of them must stand on the added point.
        Assert.Contains(f.Alive(), e => e.Transform.Position == new Vector3(9f, 0f, 9f));
    }
}
