/*
 * Stresses physics and navigation on generated stages, then compares two path search modes on the
 * same pairs of points. Run builds every stage, bakes one nav mesh over them all, and only then
 * populates them, because Spot looks for free ground on that mesh. The nested behaviours keep the
 * load going while the world steps: walkers, chasers, circling targets, resting orbs and trigger
 * counters. After a warm-up, each step is measured and the physics library's own timings are
 * subtracted to give the engine's share. Search runs last, once per mode, and its results are
 * matched index by index.
 */
using System.Diagnostics;
using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Bench;

/// <summary>
/// A 60 m × 60 m stage with walls and pillars: 60 nav agents chasing a moving target (each re-plans twice a
/// second), 60 character movers carrying a moving trigger each, 200 dynamic orbs (which sleep once still, as the
/// game's loot does) and 50 trigger volumes; <c>--scale K</c> lays K such stages side by side, so everything grows
/// K times over the same density.
/// Prints the cost of a fixed step with Jitter2's share and ours (trigger pass, movers, agents, sync), and its
/// allocations in steady state; then 1,000 path searches across the first stage, by jump point search and by a
/// textbook A* with a binary heap over the same grid and pairs, with their path lengths compared.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics and navigation stress stage: ms and bytes per fixed step, path search µs; [--scale K] [--steps N]";

    const float Dt = 0.02f;
    const float Half = 30f;
    /// <summary>Distance between the centres of stages laid side by side.</summary>
    const float Pitch = 2f * Half + 2f;

    /// <summary>Walks a character mover in straight legs that change direction every second or so.</summary>
    sealed class Wanderer : Behaviour
    {
        /// <summary>
        /// Populate hands every wanderer the same source that also places the scene, so adding or
        /// reordering draws anywhere changes all later positions and headings. It must be set
        /// before the first Update.
        /// </summary>
        public RandomSource Random = null!;
        CharacterController cc = null!;
        Vector3 heading;
        float legLeft;
        float vy = -2f;

        protected internal override void Start() => cc = GetComponent<CharacterController>()!;

        protected internal override void Update()
        {
            float dt = Clock.DeltaTime;
            // Starts at zero, so the first Update already picks a heading. At 4 m/s a leg of 0.5
            // to 1.5 s covers 2 to 6 m.
            legLeft -= dt;
            if (legLeft <= 0f)
            {
                var d = Random.InsideUnitCircle;
                // A point almost at the circle's centre has no usable direction, and normalising a
                // zero vector gives NaN, so such a draw walks along X instead.
                heading = d.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(d.X, 0f, d.Y)) : Vector3.UnitX;
                legLeft = Random.Range(0.5f, 1.5f);
            }
            // On the ground a constant -2 m/s keeps pressing the mover down, and fall speed does
            // not build up. In the air it gains 15 m/s each second: from -2 to -2.3 after one 0.02
            // s update.
            vy = cc.IsGrounded ? -2f : vy - 15f * dt;
            cc.Move(heading * (4f * dt) + new Vector3(0f, vy * dt, 0f));
        }
    }

    /// <summary>Re-plans to the target twice a second, staggered by a start offset.</summary>
    sealed class Chaser : Behaviour
    {
        public Transform Target = null!;
        public float Timer;
        NavAgent agent = null!;

        protected internal override void Start() => agent = GetComponent<NavAgent>()!;

        protected internal override void Update()
        {
            Timer -= Clock.DeltaTime;
            if (Timer > 0f) return;
            // Adding the period rather than resetting to it carries the overshoot forward, so the
            // rate holds at two plans a second: a timer of 0.01 less 0.02 becomes -0.01, then
            // 0.49.
            Timer += 0.5f;
            agent.SetDestination(Target.Position);
        }
    }

    /// <summary>Circles its stage.</summary>
    sealed class Circler : Behaviour
    {
        public Vector3 Center;

        protected internal override void Update()
        {
            // The position follows from the clock, not from the previous position, so no error
            // builds up. At 0.3 rad/s and a 20 m radius the target moves at 6 m/s and takes about
            // 21 s per lap.
            float t = Clock.Time * 0.3f;
            Transform.Position = Center + new Vector3(MathF.Cos(t) * 20f, 0f, MathF.Sin(t) * 20f);
        }
    }

    /// <summary>What a waiting loot orb does each frame: sleep once almost still, wake when something moves it.</summary>
    sealed class RestingOrb : Behaviour
    {
        Rigidbody body = null!;

        protected internal override void Start() => body = GetComponent<Rigidbody>()!;

        protected internal override void Update()
        {
            float speed = body.Velocity.Length();
            // Checking the current state first means Sleep and WakeUp are called only on a change,
            // not on every frame.
            if (speed < 0.1f && !body.IsSleeping) body.Sleep();
            else if (speed >= 0.1f && body.IsSleeping) body.WakeUp();
        }
    }

    /// <summary>
    /// Stay callbacks count as well as enter and exit, so the figure is the number of callbacks
    /// delivered, not of separate visits.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Events;
        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerStay(Collider other) => Events++;
        protected internal override void OnTriggerExit(Collider other) => Events++;
    }

    public int Run(string[] args)
    {
        if (!BenchOptions.Int(args, "physics", "--steps", 1500, out int steps) || !BenchOptions.Int(args, "physics", "--scale", 1, out int scale)) return 2;

        // Init
        using var world = new World(new WorldOptions { Seed = 7 });
        var random = new RandomSource(11);
        // Stages fill a near-square grid row by row. A scale of 5 gives 3 columns, and stage 4
        // lands in column 1, row 1, at (62, 0, 62).
        int columns = (int)Math.Ceiling(Math.Sqrt(scale));
        var offsets = new Vector3[scale];
        for (int i = 0; i < scale; i++) offsets[i] = new Vector3(i % columns * Pitch, 0f, i / columns * Pitch);
        foreach (var offset in offsets) BuildStage(random, offset);
        // The centre of the grid's far corner, even when the last row is not full: (124, 0, 62)
        // for a scale of 5. The bake area is sized from it: along X its centre is 62 and its half
        // size 92, which spans -30 to 154, the outer walls of the first and last columns.
        var far = new Vector3((columns - 1) * Pitch, 0f, ((scale - 1) / columns) * Pitch);
        var bakeWatch = Stopwatch.StartNew();
        var mesh = NavMesh.Bake(new NavMeshBuildSettings
        {
            Name = "Bench",
            Area = new Bounds(new Vector3(far.X * 0.5f, 2f, far.Z * 0.5f), new Vector3(Half + far.X * 0.5f, 3f, Half + far.Z * 0.5f)),
        });
        bakeWatch.Stop();
        var counters = new List<Counter>();
        foreach (var offset in offsets)
        {
            var target = new GameObject("Target");
            target.AddComponent<Circler>().Center = offset;
            Populate(world, random, target.Transform, counters, offset);
        }

        // Warm up until orbs have settled and every path is planned.
        world.StepFrames(1500, Dt);

        // Update
        var stepTimes = new Samples(steps);
        long allocated = 0;
        var gcBefore = GC.CollectionCount(0);
        var physicsSystem = world.GetSystem<PhysicsSystem>();
        long jitterBefore = physicsSystem.JitterAllocatedBytes;
        var jitterTimes = new double[(int)Jitter2.World.Timings.Last];
        for (int i = 0; i < steps; i++)
        {
            // Read before the first timestamp and again after the second, so the counter's own
            // cost stays out of the step time. Taking the difference per step also keeps the
            // bookkeeping below out of the byte total.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            stepTimes.Add(Samples.Ms(t1 - t0));
            var timings = physicsSystem.JitterWorld.DebugTimings;
            // Adds up each phase over all steps; the double bound guards against the two arrays
            // differing in length.
            for (int k = 0; k < jitterTimes.Length && k < timings.Length; k++) jitterTimes[k] += timings[k];
        }
        double jitterTotal = 0;
        foreach (double t in jitterTimes) jitterTotal += t;
        // Only the total becomes a per-step mean here. The entries of jitterTimes remain sums,
        // which is why the report divides them by steps.
        jitterTotal /= steps;
        int gcs = GC.CollectionCount(0) - gcBefore;
        long jitterBytes = physicsSystem.JitterAllocatedBytes - jitterBefore;

        var physics = world.GetSystem<PhysicsSystem>();
        var nav = world.GetSystem<NavigationSystem>();
        int sleeping = 0, orbs = 0;
        foreach (var c in physics.Colliders)
        {
            // Populate gives a Rigidbody to the orbs alone, so an attached body is what marks a
            // collider as an orb.
            if (c.AttachedRigidbody is not { } rb) continue;
            orbs++;
            if (rb.IsSleeping) sleeping++;
        }
        long events = 0;
        foreach (var c in counters) events += c.Events;

        // Path searches across the first stage: the same pairs by jump point search, then by plain A*.
        var pairs = new (Vector3 A, Vector3 B)[1000];
        // A separate seed keeps the pairs the same whatever the scale or step count, which drew on
        // the other source.
        var searchRandom = new RandomSource(3);
        for (int i = 0; i < pairs.Length; i++)
        {
            Vector3 a, b;
            do
            {
                a = new Vector3(searchRandom.Range(-Half + 1f, Half - 1f), 0f, searchRandom.Range(-Half + 1f, Half - 1f));
                b = new Vector3(searchRandom.Range(-Half + 1f, Half - 1f), 0f, searchRandom.Range(-Half + 1f, Half - 1f));
            } while (Vector3.Distance(a, b) < 40f);
            // Only distance is checked, so an endpoint may fall inside a wall or pillar; the count
            // of complete paths shows how many searches reached their goal.
            pairs[i] = (a, b);
        }
        var jps = Search(nav, pairs, jumpPoints: true);
        var astar = Search(nav, pairs, jumpPoints: false);
        // Compares grid costs, not smoothed lengths. The tolerance absorbs rounding from adding
        // the same float steps in a different order.
        int differing = 0;
        for (int i = 0; i < pairs.Length; i++)
            if (MathF.Abs(jps.GridLengths[i] - astar.GridLengths[i]) > 1e-3f) differing++;

        // Report
        int triggers = 0;
        foreach (var c in physics.Colliders) if (c.IsTrigger) triggers++;
        Console.WriteLine($"physics ×{scale}: {physics.Colliders.Count} colliders ({triggers} triggers), {orbs} orbs ({sleeping} asleep), " +
                          $"{nav.Agents.Count} agents, nav mesh {mesh.WalkableCellCount}/{mesh.CellCount} cells baked in {bakeWatch.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"fixed step ({steps} steps): mean {stepTimes.Mean:F3} ms, p99 {stepTimes.Percentile(99):F3} ms; " +
                          $"Jitter2's step {jitterTotal:F3} ms ({jitterTotal / stepTimes.Mean:P0}), ours (triggers, movers, agents, sync) {stepTimes.Mean - jitterTotal:F3} ms");
        Console.WriteLine($"  of which Jitter2's: narrow phase {jitterTimes[(int)Jitter2.World.Timings.NarrowPhase] / steps:F3} ms, " +
                          $"solver {jitterTimes[(int)Jitter2.World.Timings.Solve] / steps:F3} ms, " +
                          $"broad phase {jitterTimes[(int)Jitter2.World.Timings.BroadPhase] / steps:F3} ms");
        Console.WriteLine($"allocated: {(double)allocated / steps:F1} bytes per step, of which {(double)jitterBytes / steps:F1} inside " +
                          $"Jitter2's step ({gcs} gen-0 collections); trigger events {events}");
        Console.WriteLine($"path search, 1000 pairs of 40+ m straight-line distance on the first stage:");
        jps.Print("jump point search");
        astar.Print("A*, binary heap  ");
        Console.WriteLine($"  grid path lengths: {(differing == 0 ? "equal for every pair" : $"{differing} pairs differ")}");
        return 0;
    }

    /// <summary>
    /// GridLengths follows the order of the pairs, which lets two results be compared by index.
    /// Expanded and SmoothedLength are sums over all pairs, and Print divides them; the cells per
    /// search are rounded down.
    /// </summary>
    sealed record SearchResult(Samples Micros, float[] GridLengths, int Complete, long Expanded, float SmoothedLength)
    {
        public void Print(string name) =>
            Console.WriteLine($"  {name}: mean {Micros.Mean:F1} µs, p99 {Micros.Percentile(99):F1} µs, {Complete} complete, " +
                              $"{Expanded / GridLengths.Length} cells expanded on average, mean length {SmoothedLength / GridLengths.Length:F1} m");
    }

    /// <summary>
    /// Switches the mode on the navigation system's own pathfinder and puts the earlier setting
    /// back afterwards, so later searches run as before.
    /// </summary>
    static SearchResult Search(NavigationSystem nav, (Vector3 A, Vector3 B)[] pairs, bool jumpPoints)
    {
        var finder = nav.Pathfinder;
        bool was = finder.UseJumpPoints;
        finder.UseJumpPoints = jumpPoints;
        var times = new Samples(pairs.Length);
        var lengths = new float[pairs.Length];
        var path = new NavMeshPath();
        int complete = 0;
        long expanded = 0;
        float smoothed = 0f;
        for (int i = 0; i < pairs.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            nav.CalculatePath(pairs[i].A, pairs[i].B, path);
            long t1 = Stopwatch.GetTimestamp();
            times.Add(Samples.Ms(t1 - t0) * 1000.0);
            if (path.Status == PathStatus.Complete) complete++;
            // LastExpanded and LastCost describe the latest search, so they are read before the
            // next pair overwrites them.
            expanded += finder.LastExpanded;
            lengths[i] = finder.LastCost;
            smoothed += path.Length;
        }
        finder.UseJumpPoints = was;
        return new SearchResult(times, lengths, complete, expanded, smoothed);
    }

    /// <summary>
    /// Takes full sizes, not half sizes, and returns the collider so that a caller can add more
    /// components to its object.
    /// </summary>
    static BoxCollider Box(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    static void BuildStage(RandomSource random, Vector3 offset)
    {
        Box("Floor", offset + new Vector3(0f, -0.5f, 0f), new Vector3(2f * Half, 1f, 2f * Half));
        Box("Wall N", offset + new Vector3(0f, 1.5f, Half), new Vector3(2f * Half, 3f, 0.5f));
        Box("Wall S", offset + new Vector3(0f, 1.5f, -Half), new Vector3(2f * Half, 3f, 0.5f));
        Box("Wall E", offset + new Vector3(Half, 1.5f, 0f), new Vector3(0.5f, 3f, 2f * Half));
        Box("Wall W", offset + new Vector3(-Half, 1.5f, 0f), new Vector3(0.5f, 3f, 2f * Half));
        // Inner walls with gaps make the searches go round.
        for (int i = 0; i < 4; i++)
        {
            float z = -18f + i * 12f;
            // The sign alternates, so the wide opening changes sides from wall to wall. Wall 0 is
            // centred at x = -6.3 and spans -26.3 to 13.7, leaving about 16 m open on the right
            // and 3.5 m on the left; wall 1 mirrors it.
            float gap = i % 2 == 0 ? 18f : -18f;
            Box("Inner wall " + i, offset + new Vector3(-gap * 0.35f, 1.5f, z), new Vector3(40f, 3f, 0.5f));
        }
        for (int i = 0; i < 30; i++)
        {
            var p = new Vector3(random.Range(-26f, 26f), 1.5f, random.Range(-26f, 26f));
            Box("Pillar " + i, offset + p, new Vector3(1f, 3f, 1f));
        }
    }

    /// <summary>
    /// Draws points up to 27 m from the stage centre until one lies within 0.1 m of the baked mesh,
    /// and returns the point on the mesh. After 100 misses it falls back to the stage centre, so it
    /// always yields a position. The number of draws varies with the misses.
    /// </summary>
    static Vector3 Spot(RandomSource random, Vector3 offset)
    {
        for (int i = 0; i < 100; i++)
        {
            var p = offset + new Vector3(random.Range(-27f, 27f), 0f, random.Range(-27f, 27f));
            if (NavMesh.SamplePosition(p, out var hit, 0.1f)) return hit.Position;
        }
        return offset;
    }

    static void Populate(World world, RandomSource random, Transform target, List<Counter> counters, Vector3 offset)
    {
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("Agent " + i);
            go.Transform.Position = Spot(random, offset);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1f, 0f);
            go.AddComponent<NavAgent>();
            var chaser = go.AddComponent<Chaser>();
            chaser.Target = target;
            // Spreads the first plans evenly over the half-second period, so they do not all fall
            // in one step: agent 30 starts at 0.25 s.
            chaser.Timer = i * 0.5f / 60f;
        }
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("Mover " + i);
            go.Transform.Position = Spot(random, offset);
            go.AddComponent<CharacterController>();
            go.AddComponent<Wanderer>().Random = random;
            var hitbox = new GameObject("Hitbox " + i);
            hitbox.Transform.SetParent(go.Transform, false);
            // Held 0.8 m ahead at chest height, the trigger is carried along by its parent and
            // keeps crossing other colliders.
            hitbox.Transform.LocalPosition = new Vector3(0f, 1f, 0.8f);
            var sphere = hitbox.AddComponent<SphereCollider>();
            sphere.Radius = 0.4f;
            sphere.IsTrigger = true;
            counters.Add(hitbox.AddComponent<Counter>());
        }
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Orb " + i);
            var p = Spot(random, offset);
            // Orbs start 0.5 to 3 m above the ground and must fall and settle, which the warm-up
            // allows 30 s for.
            go.Transform.Position = p + new Vector3(0f, random.Range(0.5f, 3f), 0f);
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            go.AddComponent<Rigidbody>().Mass = 0.2f;
            go.AddComponent<RestingOrb>();
        }
        for (int i = 0; i < 50; i++)
        {
            // Raising the centre by half the 2 m height stands the zone on the ground.
            var zone = Box("Zone " + i, Spot(random, offset) + new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
            counters.Add(zone.GameObject.AddComponent<Counter>());
        }
    }
}
