/*
 * Checks how two object pools hand out and take back game objects: EnemyPool, which keeps a queue
 * per enemy ID, and ObjectPooler, which cycles a fixed ring per tag. Each test makes its own
 * World, builds the pool inside it, and steps a frame where the outcome depends on Start or on a
 * destruction. BuildPool loads a scene around one pool, while Stage makes a sleeping root whose
 * pool wakes with it. Copies come from the shared Grunt template, whose ResetCounter records
 * activations, so a test can tell a placement that woke the object from one that only moved it.
 * EnemyPool.Instance is static, and several tests follow which pool holds it.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;

namespace Emberhall.Game.Tests.Encounters;

public class PoolTests
{
    /// <summary>Counts its activations, as an enemy's health resets itself on each.</summary>
    sealed class ResetCounter : Behaviour
    {
        /// <summary>
        /// Goes up on every activation, so a copy that is moved while still active leaves it
        /// unchanged.
        /// </summary>
        public int Enables;
        /// <summary>
        /// Taken inside OnEnable, so it shows whether the position was set before the activation or
        /// only after it.
        /// </summary>
        public Vector3 PositionAtEnable;
        protected override void OnEnable()
        {
            Enables++;
            PositionAtEnable = Transform.Position;
        }
    }

    sealed class StartProbe : Behaviour
    {
        /// <summary>
        /// Starts at -1 so that a Start that never ran cannot be mistaken for a pool that held zero
        /// copies.
        /// </summary>
        public int PooledAtStart = -1;
        protected override void Start() =>
            PooledAtStart = EnemyPool.Instance!.enemyParent!.Children.Count(c => c.GameObject.Name == "DefaultEnemy_Pooled");
    }

    /// <summary>
    /// Shared by the tests as a template; the counters live on the copies made from it, so no count
    /// carries over from one test to the next.
    /// </summary>
    static readonly ObjectTemplate Grunt = new("Grunt", root => root.AddComponent<ResetCounter>());

    /// <summary>
    /// Registers and loads a one-scene world, so the types are in the list before the pool builds
    /// its copies. The copies exist when this returns: callers take enemies without stepping a
    /// frame first.
    /// </summary>
    static EnemyPool BuildPool(World world, params EnemyPool.EnemyType[] types)
    {
        EnemyPool? pool = null;
        world.Scenes.Register("Arena", _ =>
        {
            // Created ahead of the pool, so the count it takes in Start cannot depend on the
            // pool's object having come first.
            new GameObject("probe").AddComponent<StartProbe>();
            var holder = new GameObject("EnemyPool");
            pool = holder.AddComponent<EnemyPool>();
            pool.enemyTypes.AddRange(types);
        });
        world.Scenes.Load("Arena");
        return pool!;
    }

    [Fact]
    public void Copies_exist_inactive_and_named_before_anything_starts()
    {
        using var world = new World();
        var pool = BuildPool(world, new EnemyPool.EnemyType { enemyID = "DefaultEnemy", prefab = Grunt });
        world.Step(0.02f);
        // The record sets no initialPoolSize, so the ten copies come from its default.
        Assert.Equal(10, GameObject.Find("probe")!.GetComponent<StartProbe>()!.PooledAtStart);
        Assert.Same(pool.Transform, pool.enemyParent); // no parent given: the pool's own object
        Assert.All(pool.enemyParent!.Children, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_dry_pool_grows_and_keeps_every_returned_enemy()
    {
        using var world = new World();
        var pool = BuildPool(world, new EnemyPool.EnemyType { enemyID = "DefaultEnemy", prefab = Grunt });
        var taken = new List<GameObject>();
        // Two more than the default ten, so the last two calls meet an empty queue and have to
        // make new copies.
        for (int i = 0; i < 12; i++)
            taken.Add(pool.GetEnemy("DefaultEnemy", new Vector3(i, 0, 0), Quaternion.Identity)!);

        Assert.Equal(12, taken.Distinct().Count());
        Assert.Equal(["Grunt", "Grunt"], taken.Skip(10).Select(e => e.Name)); // new copies are not renamed
        var first = taken[3].GetComponent<ResetCounter>()!;
        Assert.Equal(new Vector3(3, 0, 0), first.PositionAtEnable); // placed before it woke
        Assert.All(taken, e => Assert.True(e.ActiveSelf));

        foreach (var e in taken) pool.ReturnEnemy("DefaultEnemy", e);
        // All twelve stay in the queue: the two grown copies are kept, not destroyed to get back
        // to ten.
        Assert.Equal(12, pool.pools["DefaultEnemy"].Count);
        Assert.All(taken, e => Assert.False(e.ActiveSelf));
    }

    [Theory]
    [InlineData("get unknown", "Enemy ID 'Brute' not found in pool.")]
    [InlineData("return unknown", "No pool exists for enemy ID 'Brute'. Destroying object.")]
    [InlineData("missing prefab", "Missing prefab or ID for enemy type.")]
    [InlineData("missing id", "Missing prefab or ID for enemy type.")]
    public void Bad_keys_and_records_are_warned_about(string @case, string warning)
    {
        using var world = new World();
        var types = new List<EnemyPool.EnemyType> { new() { enemyID = "DefaultEnemy", prefab = Grunt, initialPoolSize = 2 } };
        // The bad record goes in front of the good one, so the test also shows that skipping it
        // does not stop the loop over the types.
        if (@case == "missing prefab") types.Insert(0, new() { enemyID = "Brute" });
        if (@case == "missing id") types.Insert(0, new() { prefab = Grunt });
        var pool = BuildPool(world, types.ToArray());
        if (@case == "get unknown") Assert.Null(pool.GetEnemy("Brute", Vector3.Zero, Quaternion.Identity));
        if (@case == "return unknown")
        {
            var stray = pool.GetEnemy("DefaultEnemy", Vector3.Zero, Quaternion.Identity)!;
            pool.ReturnEnemy("Brute", stray);
            // The destruction is looked for only after a frame has run.
            world.Step(0.02f);
            Assert.True(stray.IsDestroyed);
        }
        pool.ReturnEnemy("DefaultEnemy", null); // nothing happens
        Assert.True(world.Memory.Contains(warning, LogLevel.Warning));
        // The good record was still built; only a destroyed stray is gone.
        int expectedPooled = @case == "return unknown" ? 1 : 2;
        // Two copies are built in every case. Only "return unknown" takes one out and has it
        // destroyed, which leaves 2 - 1 = 1 under the parent.
        Assert.Equal(expectedPooled, pool.enemyParent!.Children.Count(c => c.GameObject.Name == "DefaultEnemy_Pooled"));
    }

    [Fact]
    public void A_second_enemy_pool_removes_itself()
    {
        using var world = new World();
        var first = BuildPool(world, new EnemyPool.EnemyType { enemyID = "DefaultEnemy", prefab = Grunt, initialPoolSize = 1 });
        var second = new GameObject("Second").AddComponent<EnemyPool>();
        // The newcomer is gone after one frame, and the pool that was awake first keeps the static
        // instance.
        world.Step(0.02f);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, EnemyPool.Instance);
    }

    /// <summary>A stage root, asleep, holding an enemy pool of one grunt.</summary>
    static EnemyPool Stage(string name)
    {
        var root = new GameObject(name);
        // Asleep before the pool is added beneath it, so the pool neither builds nor claims the
        // instance until a test wakes the root.
        root.SetActive(false);
        var holder = new GameObject("EnemyPool");
        holder.Transform.SetParent(root.Transform, false);
        var pool = holder.AddComponent<EnemyPool>();
        pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "DefaultEnemy", prefab = Grunt, initialPoolSize = 1 });
        return pool;
    }

    [Fact]
    public void The_pool_of_the_stage_in_play_places_the_enemies_and_a_sleeping_stage_keeps_its_own()
    {
        using var world = new World();
        var bailey = Stage("Bailey");
        var crypt = Stage("Crypt");

        bailey.Transform.Parent!.GameObject.SetActive(true);
        // The instance changes hands during SetActive itself; no frame is stepped in between.
        Assert.Same(bailey, EnemyPool.Instance);
        // The bailey sleeps, the crypt wakes: its pool takes over, and what it places is awake in the crypt.
        bailey.Transform.Parent.GameObject.SetActive(false);
        crypt.Transform.Parent!.GameObject.SetActive(true);
        world.Step(0.02f);
        Assert.False(crypt.GameObject.IsDestroyed);
        Assert.Same(crypt, EnemyPool.Instance);
        // ActiveInHierarchy also needs the parents awake, so an enemy placed under the sleeping
        // bailey would fail here even with its own switch on.
        Assert.True(EnemyPool.Instance!.GetEnemy("DefaultEnemy", Vector3.Zero, Quaternion.Identity)!.ActiveInHierarchy);

        // Back to the bailey: its own pool again.
        crypt.Transform.Parent.GameObject.SetActive(false);
        bailey.Transform.Parent.GameObject.SetActive(true);
        Assert.Same(bailey, EnemyPool.Instance);
    }

    [Fact]
    public void A_stage_woken_before_the_last_one_sleeps_takes_over_and_gives_back_when_it_sleeps()
    {
        using var world = new World();
        var bailey = Stage("Bailey");
        var courtyard = Stage("Courtyard");

        bailey.Transform.Parent!.GameObject.SetActive(true);
        // The courtyard wakes while the bailey is still awake behind the loading panel: its own pool places at once.
        courtyard.Transform.Parent!.GameObject.SetActive(true);
        world.Step(0.02f);
        Assert.False(courtyard.GameObject.IsDestroyed);
        Assert.Same(courtyard, EnemyPool.Instance);
        Assert.True(EnemyPool.Instance!.GetEnemy("DefaultEnemy", Vector3.Zero, Quaternion.Identity)!.ActiveInHierarchy);
        // The bailey no longer holds the instance, so its going to sleep must not clear or move
        // it.
        bailey.Transform.Parent.GameObject.SetActive(false);
        Assert.Same(courtyard, EnemyPool.Instance);

        // Back to the bailey while the courtyard is awake; once the courtyard sleeps, the bailey's pool is still the one.
        bailey.Transform.Parent.GameObject.SetActive(true);
        // Waking again counts as the latest wake, so the bailey takes over although the courtyard
        // never slept.
        Assert.Same(bailey, EnemyPool.Instance);
        courtyard.Transform.Parent.GameObject.SetActive(false);
        Assert.Same(bailey, EnemyPool.Instance);
        // And a stage that sleeps while another woken before it is awake hands the pool back to that one.
        courtyard.Transform.Parent.GameObject.SetActive(true);
        courtyard.Transform.Parent.GameObject.SetActive(false);
        Assert.Same(bailey, EnemyPool.Instance);
    }

    [Fact]
    public void The_pooler_ring_hands_out_the_oldest_object_again()
    {
        using var world = new World();
        var pooler = new GameObject("Pooler").AddComponent<ObjectPooler>();
        // Five objects and six requests: the sixth comes round to the object handed out first.
        pooler.pools.Add(new ObjectPooler.Pool { tag = "Fireball", prefab = Grunt, size = 5 });
        pooler.pools.Add(new ObjectPooler.Pool { tag = "Empty", prefab = Grunt, size = 0 });
        world.Step(0.02f);

        var handed = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            handed.Add(pooler.SpawnFromPool("Fireball", new Vector3(0, i, 0), Quaternion.Identity)!);
            // After the fifth request the first object is still out, so the next one takes an
            // object in use.
            if (i == 4) Assert.True(handed[0].ActiveSelf);
        }
        Assert.Same(handed[0], handed[5]);
        Assert.Equal(5, handed.Distinct().Count());
        // Built active, put away, handed out: two activations; taken again while still active, it is not reset.
        Assert.Equal(2, handed[0].GetComponent<ResetCounter>()!.Enables);
        // The reused object is moved to the sixth request's position, y = 5, even though its
        // OnEnable did not run again.
        Assert.Equal(new Vector3(0, 5, 0), handed[0].Transform.Position);
        Assert.Null(pooler.SpawnFromPool("Indicator", Vector3.Zero, Quaternion.Identity));
        Assert.Null(pooler.SpawnFromPool("Empty", Vector3.Zero, Quaternion.Identity));
        // An unknown tag and an empty ring both give null without a warning or an error.
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info);
    }
}
