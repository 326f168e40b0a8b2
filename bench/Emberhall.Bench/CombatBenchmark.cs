using System.Diagnostics;
using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Audio;
using Emberhall.Content.Builders;
using Emberhall.Content.Enemies;
using Emberhall.Content.Player;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;

namespace Emberhall.Bench;

/// <summary>
/// A crowded fight, headless, with the real content: 60 creatures (or <c>--creatures N</c>) with their rigs, animators,
/// nav agents and AI chasing and attacking the prince (a third of them duelling knights and shield bearers, the rest
/// grunts), 200 orbs on the ground and in flight, and damage numbers flying. Prints milliseconds per frame for the whole
/// game step (also per creature, to show how the cost grows) and bytes allocated per frame in steady state.
/// </summary>
public sealed class CombatBenchmark : IBenchmark
{
    public string Name => "combat";
    public string Description => "60 creatures (grunts, knights, shield bearers) fighting the prince, 200 orbs, damage numbers; [--creatures N] [--frames N] [--alloc]";

    const int DefaultCreatures = 60, Orbs = 200, DefaultFrames = 2000;
    // Steady state starts once every pooled orb has been thrown once (three every 30 frames): an orb's first throw
    // makes its physics body, as any pooled object's first use does.
    const int Warmup = 600 + (Orbs + 2) / 3 * 30;
    const float Dt = 1f / 60f;

    /// <summary>
    /// Options: <c>--creatures N</c> fights N creatures; <c>--frames N</c> measures N frames; <c>--alloc</c> also
    /// prints where the frames allocate.
    /// </summary>
    public int Run(string[] args)
    {
        if (!BenchOptions.Int(args, "combat", "--frames", DefaultFrames, out int frames) || !BenchOptions.Int(args, "combat", "--creatures", DefaultCreatures, out int creatures)) return 2;
        bool profile = args.Contains("--alloc");
        using var world = new World(new WorldOptions { Seed = 1 });
        GameSounds.Register(world);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        NavMesh.Bake(new NavMeshBuildSettings { Name = "Arena", Area = new Bounds(new Vector3(0, 1.5f, 0), new Vector3(30, 2.5f, 30)) });

        AudioPoolTemplates.CreatePool();
        var numbers = DamageNumberTemplates.CreatePool();
        LootTemplates.CreatePool(null, LootTemplates.Ring(LootTemplates.Energy, LootTemplates.CollectableEnergyOrb(), Orbs));

        var prince = PrinceBuilder.Build(Vector3.Zero);
        var health = prince.Root.AddComponent<playerHealth>();
        health._maxHealth = health._currentHealth = int.MaxValue / 2; // the fight goes on for the whole run
        new GameObject("Stats").AddComponent<PlayerStatsManager>();

        // The game's own creatures, as the enemy pool makes them: rig, clips with their swing events, claws, AI, fall;
        // one in six a duelling knight and one in six a shield bearer.
        ObjectTemplate Kind(CreatureDesign d) => CreatureBuilder.Template(d with { MaxHealth = 1_000_000, DetectionRadius = 40f });
        var grunt = Kind(CreatureBuilder.Grunt);
        var knight = Kind(HallCreatures.Knight);
        var bearer = Kind(HallCreatures.ShieldBearer);
        var healths = new List<EnemyHealth>();
        // A larger crowd starts on a wider ring, as tightly packed as the 60 on their 12 m ring.
        float ring = 12f * MathF.Sqrt(creatures / (float)DefaultCreatures);
        for (int i = 0; i < creatures; i++)
        {
            float a = MathF.Tau * i / creatures;
            var kind = (i % 6) switch { 1 => knight, 4 => bearer, _ => grunt };
            var creature = Templates.Instantiate(kind, null, new Vector3(MathF.Cos(a) * ring, 0, MathF.Sin(a) * ring), Quaternion.Identity);
            creature.Name = "Creature" + i;
            healths.Add(creature.GetComponent<EnemyHealth>()!);
        }
        var drop = LootTemplates.AddSpawner(new GameObject("Drops"), LootTemplates.Table(LootTemplates.Entry(LootTemplates.Energy, 3, 3)));

        // Each frame the prince swings at one creature: a number, a hurt sound; every few frames orbs are thrown.
        var range = prince.Weapons["Sword"].GetComponent<sword>()!;
        int frame = 0;
        void Fight()
        {
            var target = healths[frame % healths.Count];
            if (frame % 4 == 0) target.TakeDamage(range);
            if (frame % 30 == 0) drop.SpawnLoot(target.Transform);
            frame++;
        }

        using var allocations = profile ? new AllocationProfile(world) : null;
        var lines = new LineCounter();
        world.Log.AddSink(lines);
        for (int i = 0; i < Warmup; i++) { Fight(); world.Step(Dt); }
        long linesBefore = lines.Count;

        var samples = new Samples(frames);
        var physics = world.GetSystem<PhysicsSystem>();
        long jitterBefore = physics.JitterAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        allocations?.Start(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Fight();
            world.Step(Dt);
            samples.Add(Samples.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        allocations?.Stop();
        int attacking = healths.Count(h => h.GetComponent<Advanceenemy>() is { } duellist ? duellist.isAttacking : h.GetComponent<BossEnmeyAi>()!.IsAttacking);
        int orbsUp = LootPooling.Instance!.lootParent!.Children.Count(c => c.GameObject.ActiveSelf);
        Console.WriteLine($"combat: {creatures} creatures ({attacking} attacking at the end), {Orbs} orbs ({orbsUp} in play), {frames} frames headless");
        Console.WriteLine($"  ms per frame: mean {samples.Mean:0.000}, p99 {samples.Percentile(99):0.000} ({samples.Mean / creatures * 1000:0.0} µs per creature)");
        Console.WriteLine($"  bytes allocated per frame: {bytes / (double)frames:0.0}, of which {(physics.JitterAllocatedBytes - jitterBefore) / (double)frames:0.0} inside Jitter2's step (gen0 collections: {GC.CollectionCount(0) - gcBefore})");
        Console.WriteLine($"  numbers in use at the end: {numbers.pool.Count(n => n.ActiveSelf)}");
        // Every line also goes into the world's in-memory log, which grows until it holds its capacity of lines.
        Console.WriteLine($"  log lines per frame: {(lines.Count - linesBefore) / (double)frames:0.00} ({world.Memory.Entries.Count} of {world.Memory.Capacity} kept in memory)");
        // A fight that throws the prince out of the level is a fault to chase, not a figure: said when it happens.
        int falls = world.Memory.Entries.Count(e => e.Message.Contains("fell out of the level"));
        if (falls > 0) Console.WriteLine($"  the prince fell out of the level {falls} times");
        allocations?.Print(frames);
        return 0;
    }

    sealed class LineCounter : ILogSink
    {
        public long Count;
        public void Write(in LogEntry entry) => Count++;
    }
}
