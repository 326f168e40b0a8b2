/*
 * Checks enemy loot from the roll on a table to the pickup that lands in the world. A spawner
 * draws chance, count and throw from the world's random source, and the pool answers each piece
 * with the oldest pickup of that ID's ring. Most tests go through a fixture that builds pool,
 * enemy and spawner and steps once so the rings exist. Seeded worlds make the rolls repeatable,
 * and a second source with the same seed replays the draws where their order matters.
 */
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;

namespace Emberhall.Game.Tests.Encounters;

/// <summary>Stands in for a pickup's own behaviour: counts the enable steps that reset it and notes their order.</summary>
sealed class PickupProbe : Behaviour
{
    public List<string>? handedOut;
    public int enables;

    protected override void OnEnable()
    {
        // Switching on an object that is already active does not come here, so the count tells a
        // reset pickup from one taken while still in play.
        enables++;
        handedOut?.Add(Name);
    }
}

public class LootTests
{
    const float Dt = 0.02f;
    const string Energy = LootTemplates.Energy, Health = LootTemplates.Health;

    /// <summary>A pickup without a physics body.</summary>
    static ObjectTemplate Probe(string name, List<string>? handedOut = null) =>
        new(name, root => root.AddComponent<PickupProbe>().handedOut = handedOut);

    /// <summary>A real orb with its physics body, and a probe.</summary>
    static ObjectTemplate ProbedOrb(string name) =>
        LootTemplates.Orb(name, new Material(name), root => root.AddComponent<PickupProbe>());

    sealed class Fixture
    {
        public readonly LootPooling Pool;
        public readonly LootSpawner Spawner;
        public readonly Transform Point;

        /// <summary>
        /// The closing step gives the pool its start, where the rings are built; before it the
        /// dictionary has no rings to read.
        /// </summary>
        public Fixture(World world, EnemyLootTable? table, params LootPooling.LootPool[] rings)
        {
            Pool = LootTemplates.CreatePool(null, rings);
            var enemy = new GameObject("Enemy");
            enemy.Transform.Position = new Vector3(3f, 0.5f, -2f);
            Point = enemy.Transform;
            Spawner = LootTemplates.AddSpawner(enemy, table);
            world.Step(Dt);
        }

        /// <summary>
        /// A snapshot in hand-out order, oldest first. A pickup handed out goes to the back, so an
        /// array taken before a roll lists what will drop next, and one taken after it ends with
        /// the latest piece.
        /// </summary>
        public GameObject[] Ring(string id) => Pool.lootDictionary[id].ToArray();

        /// <summary>
        /// Stands for the prince picking up everything: an inactive pickup counts as collected, and
        /// its next use enables it again.
        /// </summary>
        public void CollectAll()
        {
            foreach (var ring in Pool.lootDictionary.Values)
                foreach (var go in ring) go.SetActive(false);
        }

        /// <summary>
        /// Counts active pickups, which equals the pieces of the last roll only if the ring was
        /// cleared before it and is at least as large as the drop, since a reused pickup counts
        /// once.
        /// </summary>
        public int Dropped(string id)
        {
            int n = 0;
            foreach (var go in Pool.lootDictionary[id]) if (go.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>
    /// Each row holds minimum, maximum, chance, the counts that may appear in ascending order, and
    /// their shares. With 2 to 4 at a chance of 0.5, half the rolls give 0 and the rest split three
    /// ways, 1/6 each.
    /// </summary>
    public static TheoryData<int, int, float, int[], double[]> Rolls => new()
    {
        // The default entry: 1, 2 or 3 pieces, about equally often.
        { 1, 3, 1f, [1, 2, 3], [1 / 3.0, 1 / 3.0, 1 / 3.0] },
        { 2, 2, 1f, [2], [1] },
        // Drops, but spawns nothing.
        { 0, 0, 1f, [0], [1] },
        { 1, 1, 0f, [0], [1] },
        { 1, 1, 0.25f, [0, 1], [0.75, 0.25] },
        { 2, 4, 0.5f, [0, 2, 3, 4], [0.5, 1 / 6.0, 1 / 6.0, 1 / 6.0] },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void A_roll_drops_a_count_from_its_range_as_often_as_its_chance(int min, int max, float chance, int[] counts, double[] shares)
    {
        using var world = new World(new WorldOptions { Seed = 11 });
        var f = new Fixture(world, LootTemplates.Table(LootTemplates.Entry(Energy, min, max, chance)),
            LootTemplates.Ring(Energy, Probe(Energy), 10));
        const int rolls = 1200;
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < rolls; i++)
        {
            f.CollectAll();
            f.Spawner.SpawnLoot(f.Point);
            int n = f.Dropped(Energy);
            seen[n] = seen.GetValueOrDefault(n) + 1;
        }
        // The sorted keys must match exactly, so a count outside the range fails, and so does an
        // expected one that never came up.
        Assert.Equal(counts, seen.Keys.Order());
        for (int i = 0; i < counts.Length; i++)
            Assert.InRange(seen[counts[i]] / (double)rolls, shares[i] - 0.05, shares[i] + 0.05);
    }

    [Fact]
    public void Both_entries_roll_every_time_each_on_its_own_energy_first()
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        var order = new List<string>();
        var f = new Fixture(world,
            LootTemplates.Table(LootTemplates.Entry(Energy, 1, 1, 0.5f), LootTemplates.Entry(Health, 1, 1, 0.5f)),
            LootTemplates.Ring(Energy, Probe(Energy, order), 2), LootTemplates.Ring(Health, Probe(Health, order), 2));
        var both = new int[4];
        for (int i = 0; i < 800; i++)
        {
            f.CollectAll();
            order.Clear();
            f.Spawner.SpawnLoot(f.Point);
            // Index 0 is neither, 1 health only, 2 energy only and 3 both. Independent halves give
            // each about 200 of 800; if one success barred the other entry, index 3 would stay
            // empty.
            both[f.Dropped(Energy) * 2 + f.Dropped(Health)]++;
            if (order.Count == 2) Assert.Equal([Energy, Health], order);
        }
        foreach (int n in both) Assert.InRange(n / 800.0, 0.2, 0.3);
    }

    [Fact]
    public void Draws_come_in_order_and_throw_each_orb_upward_at_two_to_four()
    {
        using var world = new World();
        var f = new Fixture(world,
            LootTemplates.Table(LootTemplates.Entry(Energy, 1, 3), LootTemplates.Entry(Health, 0, 0), LootTemplates.Entry(Energy, 2, 2, 0.5f)),
            LootTemplates.Ring(Energy, ProbedOrb(Energy)), LootTemplates.Ring(Health, ProbedOrb(Health)));
        var energy = f.Ring(Energy);
        // Reseeded after the fixture is built, so draws made while building cannot shift the
        // sequence.
        world.Random.Reseed(42);
        f.Spawner.SpawnLoot(f.Point);

        // The same draws by hand: per entry the chance, then the count, then per piece x, z and speed.
        var replay = new RandomSource(42);
        var expected = new List<Vector3>();
        foreach (var (min, max, chance) in new[] { (1, 3, 1f), (0, 0, 1f), (2, 2, 0.5f) })
        {
            // A failed chance uses up one draw and no more. The 0 to 0 entry passes and still
            // draws its count, so leaving it out would shift the entry after it.
            if (replay.Value > chance) continue;
            // The upper end of the whole-number range is exclusive, hence the 1 added to the
            // maximum.
            int count = replay.Range(min, max + 1);
            for (int i = 0; i < count; i++)
            {
                float x = replay.Range(-1f, 1f), z = replay.Range(-1f, 1f);
                expected.Add(Vector3.Normalize(new Vector3(x, 1f, z)) * replay.Range(2f, 4f));
            }
        }
        // Equal next values show that both sources have made the same number of draws.
        Assert.Equal(replay.Value, world.Random.Value);
        Assert.Equal(0, f.Dropped(Health));
        Assert.Equal(expected.Count, f.Dropped(Energy));
        for (int i = 0; i < expected.Count; i++)
        {
            // Read before any further step, so gravity has not yet changed the throw. At most 3 +
            // 2 pieces drop, fewer than the ring's 10, so none is reused and index i is the i-th
            // piece.
            var v = energy[i].GetComponent<Rigidbody>()!.Velocity;
            Assert.True(Vector3.Distance(expected[i], v) < 1e-4f, $"piece {i}: {v} instead of {expected[i]}");
            Assert.InRange(v.Length(), 2f - 1e-4f, 4f + 1e-4f);
            // The flattest throw has x and z both at 1 or -1, which rises at atan(1/√2), about
            // 35.3 degrees, so 35 is just below the lowest possible angle.
            Assert.True(v.Y / v.Length() > MathF.Sin(35f * MathF.PI / 180f) - 1e-3f, "leaves upward");
            Assert.Equal(f.Point.Position, energy[i].Transform.Position);
            Assert.Same(f.Pool.lootParent, energy[i].Transform.Parent);
        }
    }

    [Fact]
    public void A_pickup_without_a_body_is_placed_and_draws_nothing_for_a_throw()
    {
        using var world = new World();
        var f = new Fixture(world, LootTemplates.Table(LootTemplates.Entry(Energy, 2, 2)),
            LootTemplates.Ring(Energy, Probe(Energy)));
        world.Random.Reseed(9);
        f.Spawner.SpawnLoot(f.Point);
        var replay = new RandomSource(9);
        // Only the chance and the count are replayed. The count is drawn even though 2 to 2 leaves
        // one result, and any draw for a throw would make the next values differ.
        _ = replay.Value;
        _ = replay.Range(2, 3);
        Assert.Equal(replay.Value, world.Random.Value);
        Assert.Equal(f.Point.Position, f.Ring(Energy)[^1].Transform.Position);
    }

    [Fact]
    public void The_ring_hands_out_the_oldest_pickup_wherever_it_is_and_resets_only_collected_ones()
    {
        using var world = new World();
        // Ten pieces empty a ring of ten, so the next roll has to take pickups that are still in
        // play.
        var f = new Fixture(world, LootTemplates.Table(LootTemplates.Entry(Energy, 10, 10)),
            LootTemplates.Ring(Energy, ProbedOrb(Energy)), LootTemplates.Ring(Health, ProbedOrb(Health)));
        var ring = f.Ring(Energy);
        f.Spawner.SpawnLoot(f.Point);
        world.StepSeconds(0.2f, Dt); // still in the air

        int enables = ring[0].GetComponent<PickupProbe>()!.enables;
        f.Spawner.lootTable = LootTemplates.Table(LootTemplates.Entry(Energy, 2, 2));
        f.Point.Position = new Vector3(-4f, 1f, 6f);
        f.Spawner.SpawnLoot(f.Point);
        foreach (var taken in ring[..2])
        {
            Assert.Equal(f.Point.Position, taken.Transform.Position);
            // The slowest throw, 2, times the smallest upward share, about 0.577, gives 1.15; a
            // pickup merely moved while falling would not reach it.
            Assert.True(taken.GetComponent<Rigidbody>()!.Velocity.Y >= 2f * 0.57f, "thrown again");
            Assert.Equal(enables, taken.GetComponent<PickupProbe>()!.enables); // still in play: not reset
        }

        // The last roll used the first two, so this one is now the oldest and comes next.
        ring[2].SetActive(false); // collected
        f.Spawner.lootTable = LootTemplates.Table(LootTemplates.Entry(Energy, 1, 1));
        f.Spawner.SpawnLoot(f.Point);
        Assert.True(ring[2].ActiveSelf);
        Assert.Equal(enables + 1, ring[2].GetComponent<PickupProbe>()!.enables);
        Assert.Equal(10, f.Pool.lootDictionary[Energy].Count);
    }

    [Fact]
    public void An_unknown_loot_id_is_reported_per_piece_and_the_roll_goes_on()
    {
        using var world = new World();
        var f = new Fixture(world, LootTemplates.Table(LootTemplates.Entry("Gold", 2, 2), LootTemplates.Entry(Energy, 1, 1)),
            LootTemplates.Ring(Energy, Probe(Energy)));
        f.Spawner.SpawnLoot(f.Point);
        Assert.Equal(2, world.Memory.Count("Loot ID 'Gold' not found in loot pool!"));
        Assert.True(world.Memory.Contains("Loot ID 'Gold' not found in loot pool!", LogLevel.Warning));
        Assert.Equal(1, f.Dropped(Energy));
        // Asked of the pool directly, a null ID is reported as an empty name and yields no pickup.
        Assert.Null(f.Pool.SpawnLoot(null, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(1, world.Memory.Count("Loot ID '' not found in loot pool!"));
    }

    [Fact]
    public void No_table_drops_nothing_and_says_nothing()
    {
        using var world = new World();
        var f = new Fixture(world, null, LootTemplates.Ring(Energy, Probe(Energy)));
        // Counted after the fixture is built, so only messages from the roll itself can change the
        // number.
        int logged = world.Memory.Entries.Count;
        f.Spawner.SpawnLoot(f.Point);
        Assert.Equal(0, f.Dropped(Energy));
        Assert.Equal(logged, world.Memory.Entries.Count);
    }

    [Fact]
    public void The_pool_builds_its_rings_at_start_in_its_container()
    {
        using var world = new World();
        var f = new Fixture(world, null,
            LootTemplates.Ring(Energy, Probe(Energy), 3), LootTemplates.Ring(Energy, Probe("Other"), 5),
            LootTemplates.Ring(Health, Probe(Health), 0));
        Assert.Equal(LootPooling.ContainerName, f.Pool.lootParent!.Name);
        Assert.Same(f.Pool.Transform, f.Pool.lootParent.Parent);
        // Three children, not eight: the second Energy ring is dropped whole and the Health ring
        // adds none.
        Assert.Equal(3, f.Pool.lootParent.ChildCount);
        Assert.All(f.Ring(Energy), go => Assert.False(go.ActiveSelf));
        Assert.All(f.Ring(Energy), go => Assert.Equal(Energy, go.Name));
        Assert.True(world.Memory.Contains("Loot ID 'Energy' is listed twice in the loot pool; the first ring is kept.", LogLevel.Warning));
        Assert.True(world.Memory.Contains("Loot ID 'Health' has a ring of size 0; none of it can drop.", LogLevel.Warning));
        // An ID with an empty ring is still known, so it gives null without the message for
        // unknown IDs.
        Assert.Null(f.Pool.SpawnLoot(Health, Vector3.Zero, Quaternion.Identity));
        Assert.False(world.Memory.Contains("Loot ID 'Health' not found in loot pool!"));
    }

    [Fact]
    public void A_second_loot_pool_removes_itself_and_the_first_stays_in_charge()
    {
        using var world = new World();
        var first = LootTemplates.CreatePool();
        var second = LootTemplates.CreatePool();
        Assert.Same(first, LootPooling.Instance);
        // The second pool is gone only after a step, and it has built no container by then.
        world.Step(Dt);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, LootPooling.Instance);
        Assert.Null(second.lootParent);

        GameObject.DestroyImmediate(first.GameObject);
        Assert.Null(LootPooling.Instance);
    }

    [Fact]
    public void A_pool_of_a_finished_world_is_not_the_next_worlds()
    {
        LootPooling old;
        using (var world = new World())
        {
            old = LootTemplates.CreatePool();
            // The world ends here with its pool still in charge; disposing it must clear the
            // shared instance, or the next world's pool would count as a second one and remove
            // itself.
            Assert.Same(old, LootPooling.Instance);
        }
        using var next = new World();
        Assert.Null(LootPooling.Instance);
        var fresh = LootTemplates.CreatePool();
        Assert.Same(fresh, LootPooling.Instance);
        Assert.False(fresh.GameObject.IsDestroyed);
    }
}
