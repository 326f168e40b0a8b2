/*
 * Checks the two trigger volumes that ask a SimpleEnemySpawner to start an area: one that fires on
 * the first entry, and a trap that fires again at a check time. Build lays out a spawner, a volume
 * and a walker; the tests then add the trigger under test, move the walker in and out and step the
 * clock. Results are read from the spawner's log lines and from the brutes left standing. The last
 * test calls the trap directly, to measure what a start allocates.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;
using static Emberhall.Game.Encounters.Spawners.SimpleEnemySpawner;

namespace Emberhall.Game.Tests.Encounters;

public class TriggerSpawnerTests
{
    const string StartLine = "▶️ Starting Wave 1 in 'Ambush' with 1 total enemies.";
    const string RefusedLine = "⚠️ Spawning already started in 'Ambush'";

    sealed class Yard(SpawnerFixture f, SimpleEnemySpawner spawner, GameObject volume, GameObject walker)
    {
        public SpawnerFixture F => f;
        public SimpleEnemySpawner Spawner => spawner;
        public GameObject Volume => volume;

        public void WalkIn() => walker.Transform.Position = volume.Transform.Position;
        /// <summary>
        /// This is 30 m from the volume's centre at z 10, well beyond its 2 m half depth.
        /// </summary>
        public void WalkOut() => walker.Transform.Position = new Vector3(0f, 0f, -20f);
        /// <summary>
        /// Adds accepted and refused starts, so it counts what the volumes asked for whether or not
        /// the spawner agreed. Outside repeat mode a second request would place no brute and would
        /// go unseen if the start line alone were counted.
        /// </summary>
        public int Starts => f.Count(StartLine) + f.Count(RefusedLine);
    }

    /// <summary>A spawner with one "Ambush" area of one brute, a 4 m trigger volume and a walker (the prince or not).</summary>
    static Yard Build(SpawnerFixture f, bool repeat, bool player = true)
    {
        var spawner = new GameObject("Spawner").AddComponent<SimpleEnemySpawner>();
        spawner._canspawnagain = repeat;
        spawner.spawnAreas.Add(new SpawnArea
        {
            areaName = "Ambush",
            spawnPoints = [SpawnerFixture.Point("Ambush point", 20f, 20f)],
            waves = [new Wave { enemyGroups = [new EnemyGroup { enemyID = "Brute", count = 1 }] }],
        });
        var volume = new GameObject("Volume");
        volume.Transform.Position = new Vector3(0f, 1f, 10f);
        var box = volume.AddComponent<BoxCollider>();
        (box.Size, box.IsTrigger) = (new Vector3(4f, 2f, 4f), true);
        // The tag is the one thing that differs between the prince and the others; both get the
        // same character controller, so a volume that starts nothing has turned the walker down by
        // its tag.
        var walker = new GameObject("Walker") { Tag = player ? "Player" : "enemy" };
        walker.Transform.Position = new Vector3(0f, 0f, -20f);
        walker.AddComponent<CharacterController>();
        f.Step();
        return new Yard(f, spawner, volume, walker);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_near_player_volume_starts_its_area_on_the_first_entry_only(bool repeat)
    {
        using var f = new SpawnerFixture();
        var yard = Build(f, repeat);
        var near = yard.Volume.AddComponent<EnemyspaenNearPlayer>();
        (near._AreaName, near._Area1spawnareamanager) = ("Ambush", yard.Spawner);
        for (int i = 0; i < 2; i++)
        {
            yard.WalkIn();
            f.Seconds(0.5f);
            yard.WalkOut();
            f.Seconds(0.5f);
        }
        // Switching the volume off and on must not clear its memory of the first entry: the third
        // walk in still leaves the count at 1.
        near.GameObject.SetActive(false);
        near.GameObject.SetActive(true);
        yard.WalkIn();
        f.Seconds(0.5f);
        Assert.True(near._isenemyspawn);
        Assert.Equal(1, yard.Starts);
    }

    [Fact]
    public void Others_walking_into_either_volume_start_nothing()
    {
        using var f = new SpawnerFixture();
        var yard = Build(f, repeat: true, player: false);
        var near = yard.Volume.AddComponent<EnemyspaenNearPlayer>();
        (near._AreaName, near._Area1spawnareamanager) = ("Ambush", yard.Spawner);
        // Both triggers share one volume, so a single walk in tests the two of them, and Starts
        // would show a request from either.
        var trap = yard.Volume.AddComponent<TraPTriggerEnemySpawner>();
        (trap._Areaname, trap._Enemyspawner, trap._CheckTime) = ("Ambush", yard.Spawner, 0.5f);
        yard.WalkIn();
        f.Seconds(1f);
        Assert.Equal(0, yard.Starts);
        Assert.False(near._isenemyspawn);
    }

    /// <summary>
    /// With a check time of 0.5 s the starts fall at 0 and 0.5 s, and the next at 1 s is past the
    /// 0.9 s stay; with 0.25 s they fall at 0, 0.25, 0.5 and 0.75 s. Outside repeat mode the second
    /// start is refused, hence one brute. The last row needs four brutes from a pool that begins
    /// with two, so the pool has to grow.
    /// </summary>
    public static TheoryData<float, bool, int, int> TrapStarts => new()
    {
        // check time, repeat mode, starts issued in 0.9 s inside (0, C, 2C, …), brutes placed in the end
        { 0.5f, false, 2, 1 },
        { 0.5f, true, 2, 2 },
        { 0.25f, true, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(TrapStarts))]
    public void The_trap_volume_issues_a_start_at_once_and_one_a_check_time_later_at_most_one_per_check_time(
        float checkTime, bool repeat, int starts, int brutes)
    {
        using var f = new SpawnerFixture();
        var yard = Build(f, repeat);
        var trap = yard.Volume.AddComponent<TraPTriggerEnemySpawner>();
        (trap._Areaname, trap._Enemyspawner, trap._CheckTime) = ("Ambush", yard.Spawner, checkTime);
        yard.WalkIn();
        f.Seconds(0.9f);
        Assert.Equal(starts, yard.Starts);
        Assert.Equal(repeat ? starts : 1, f.Count(StartLine)); // outside repeat mode only the first start runs
        yard.WalkOut();
        // Long enough for a pending start to fire and for the last accepted wave to place its
        // brute; the unchanged count shows that none was pending at 0.9 s.
        f.Seconds(1.5f);
        Assert.Equal(starts, yard.Starts);
        Assert.Equal(brutes, f.Alive("Brute").Count);
    }

    [Fact]
    public void Leaving_the_trap_volume_leaves_one_delayed_start_and_switching_it_off_cancels_that()
    {
        using var f = new SpawnerFixture();
        var yard = Build(f, repeat: true);
        var trap = yard.Volume.AddComponent<TraPTriggerEnemySpawner>();
        (trap._Areaname, trap._Enemyspawner, trap._CheckTime) = ("Ambush", yard.Spawner, 0.4f);
        yard.WalkIn();
        // Two frames are 0.04 s, a tenth of the check time: the first start is out and the delayed
        // one still waits when the walker leaves. It fires at 0.4 s all the same, which makes 2.
        f.Step();
        f.Step();
        yard.WalkOut();
        f.Seconds(1f);
        Assert.Equal(2, yard.Starts);

        yard.WalkIn();
        f.Step();
        f.Step();
        // The third start came on entry. Its delayed partner is dropped here, and the walker
        // leaves before the volume wakes so that waking cannot count as a new entry; the total
        // stays at 3 instead of reaching 4.
        trap.GameObject.SetActive(false);
        yard.WalkOut();
        trap.GameObject.SetActive(true);
        f.Seconds(1f);
        Assert.Equal(3, yard.Starts);
    }
    [Fact]
    public void A_trap_volume_s_first_start_in_play_allocates_nothing()
    {
        using var f = new SpawnerFixture();
        var spawner = new GameObject("Spawner").AddComponent<SimpleEnemySpawner>();
        TraPTriggerEnemySpawner Trap(string area)
        {
            spawner.spawnAreas.Add(new SpawnArea
            {
                areaName = area,
                spawnPoints = [SpawnerFixture.Point(area + " point", 20f, 20f)],
                waves = [new Wave { enemyGroups = [new EnemyGroup { enemyID = "Brute", count = 1 }] }],
            });
            var trap = new GameObject(area).AddComponent<TraPTriggerEnemySpawner>();
            (trap._Areaname, trap._Enemyspawner, trap._CheckTime) = (area, spawner, 0.4f);
            return trap;
        }
        // Two volumes, each on its own area: the first's start makes the world's first uses.
        var first = Trap("Gallery");
        var second = Trap("Stair");
        f.Step();
        first.RepeatFunction();
        f.Seconds(1f);

        // The counter covers this thread alone, and the two readings enclose just the one call, so
        // neither the frames stepped later nor the log search adds to the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.RepeatFunction();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        f.Seconds(1f);
        // Shows that the measured call did real work: a start that was refused or lost would also
        // allocate little and prove nothing.
        Assert.Equal(1, f.Count("▶️ Starting Wave 1 in 'Stair' with 1 total enemies."));
        Assert.Equal(0, allocated);
    }
}
