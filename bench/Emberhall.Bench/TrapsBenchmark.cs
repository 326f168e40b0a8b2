/*
 * Loads one world with saws, see-through pillars, a circling camera and two spawners that ask for
 * the same pooled enemy, then times it step by step. Run builds everything first, in an order the
 * parts rely on: the pool is described before it is switched on, and one step passes before the
 * wave sequence is started. The frame loop then moves the camera, lets the local function Play
 * restart the simple spawner and kill enemies, and steps the world. The first 900 frames are
 * warm-up; the 3000 after them feed the printed figures.
 */
using System.Diagnostics;
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Content.Stages;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;

namespace Emberhall.Bench;

/// <summary>
/// The traps and the encounter machinery under load, headless: 40 saws on their slots (each blade spun by its own
/// spinner), a camera circling a colonnade of 48 see-through pillars (the pass swaps materials every few frames), a
/// simple spawner in repeat mode and a sequential spawner placing and losing enemies all run long. Prints
/// milliseconds and bytes allocated per frame for the whole step, kills included.
/// </summary>
public sealed class TrapsBenchmark : IBenchmark
{
    public string Name => "traps";
    public string Description => "40 saws, a see-through colonnade, simple and sequential spawners placing and losing enemies";

    const int Saws = 40, Pillars = 48, Warmup = 900, Frames = 3000;
    const float Dt = 1f / 60f;

    public int Run(string[] args)
    {
        bool profile = args.Contains("--alloc");
        using var world = new World(new WorldOptions { Seed = 1 });
        var m = new CastlePalette();
        var yard = new GameObject("Yard");
        for (int i = 0; i < Saws; i++)
        {
            float z = -20f + i;
            TrapKit.Saw(yard, m, "Saw" + i, 2f + i % 3, true, new Vector3(-8f, 0f, z), new Vector3(8f, 0f, z), new Vector3(8f, 0f, z + 0.5f));
        }
        for (int i = 0; i < Pillars; i++)
        {
            // Spreads the pillars evenly on a circle of radius 14, one every 360 / 48 = 7.5
            // degrees.
            float a = MathF.Tau * i / Pillars;
            TrapKit.SeeThrough(CastleKit.Block(yard, "Pillar", PrimitiveMeshes.Box(), m.DarkStone,
                new Vector3(MathF.Cos(a) * 14f, 2f, MathF.Sin(a) * 14f), new Vector3(1f, 4f, 1f)));
        }
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        TrapKit.AddSeeThroughPass(cameraGo, camera);

        // The scene's services, as every stage has them (a health looking for a missing one walks the scene each frame).
        AudioPoolTemplates.CreatePool();
        DamageNumberTemplates.CreatePool();
        LootTemplates.CreatePool(null, LootTemplates.Ring(LootTemplates.Energy, LootTemplates.EnergyOrb(), 4));
        LootTemplates.AddSpawner(new GameObject("Drops"), LootTemplates.Table());

        var poolGo = new GameObject("EnemyPool");
        // The object stays inactive while its component is added and its enemy type listed, so
        // that the pool comes to life with the list already filled. Keep SetActive(true) after the
        // last entry.
        poolGo.SetActive(false);
        var pool = poolGo.AddComponent<EnemyPool>();
        var creature = new ObjectTemplate("Grunt", root =>
        {
            root.AddComponent<BossEnmeyAi>().detectionRadius = 0f;
            root.AddComponent<EnemyHealth>();
        });
        pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Grunt", prefab = creature, initialPoolSize = 40 });
        poolGo.SetActive(true);

        // Both spawners get this same list, four points at x = 0, 2, 4 and 6, so their enemies
        // appear in the same places.
        var points = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var p = new GameObject("Point" + i);
            p.Transform.Position = new Vector3(i * 2f, 0f, 25f);
            points.Add(p.Transform);
        }
        var simple = new GameObject("Simple").AddComponent<SimpleEnemySpawner>();
        simple._canspawnagain = true;
        simple.roundSpawnDelay = 0.2f;
        var wave = new SimpleEnemySpawner.Wave();
        wave.enemyGroups.Add(new SimpleEnemySpawner.EnemyGroup { enemyID = "Grunt", count = 6 });
        simple.spawnAreas.Add(new SimpleEnemySpawner.SpawnArea { areaName = "Court", spawnPoints = points, waves = [wave] });

        var manager = new GameObject("Areas").AddComponent<SpawnAreaManager>();
        manager.spawnAreas.Add(new SpawnAreaManager.SpawnArea { areaName = "Gallery", spawnPoints = points });
        var sequence = new GameObject("Sequence").AddComponent<WaveEnemySpawner>();
        var areaWaves = new WaveEnemySpawner.AreaWaves { areaName = "Gallery" };
        // The loop below plays (900 + 3000) / 60 = 65 s. Even if a wave took no longer than its
        // 0.3 s delay, about 217 would fit, so 1000 waves keep the sequence busy to the end.
        for (int i = 0; i < 1000; i++)
            areaWaves.waves.Add(new WaveEnemySpawner.Wave
            {
                waveName = "W", delayBeforeWave = 0.3f, timeBetweenSpawns = 0.1f,
                enemyGroups = [new WaveEnemySpawner.EnemyGroup { enemyID = "Grunt", count = 4 }],
            });
        sequence.areasWithWaves.Add(areaWaves);
        // Gives the new components a first step before the sequence is told to begin.
        world.Step(Dt);
        sequence.StartAllWaves();

        // Read only once the pool is switched on; Play looks for living enemies among this
        // object's children.
        var active = pool.enemyParent!;
        var killList = new List<EnemyHealth>(64);
        // The enemies placed die a second or so later, a few a frame; the simple area is started again every 2 s.
        void Play(int frame)
        {
            if (frame % 120 == 0) simple.StartSpawningInArea("Court");
            // Kills come on every sixth frame, at most three at a time, so no more than 30 a
            // second.
            if (frame % 6 != 0) return;
            // The list is reused from call to call, and the victims are gathered before the first
            // one dies, so Die cannot change the children while they are being walked.
            killList.Clear();
            foreach (var child in active.Children)
                if (child.GameObject.ActiveSelf && child.GetComponent<EnemyHealth>() is { } h) killList.Add(h);
            for (int i = 0; i < killList.Count && i < 3; i++) killList[i].Die();
        }

        var frameSamples = new Samples(Frames);
        long bytes = 0;
        AllocationProfile? alloc = profile ? new AllocationProfile(world) : null;
        for (int f = 0; f < Warmup + Frames; f++)
        {
            bool measure = f >= Warmup;
            // Starts with the first measured frame, so the profile covers the same frames as the
            // byte count.
            if (f == Warmup) alloc?.Start(Frames);
            float t = f * Dt;
            // Circles at radius 20, outside the pillars, at half a radian a second. A lap takes
            // about 12.6 s or 754 frames, so the warm-up already covers a full one.
            cameraGo.Transform.Position = new Vector3(MathF.Cos(t * 0.5f) * 20f, 1.8f, MathF.Sin(t * 0.5f) * 20f);
            // Aims at a point near the middle of the ring, so that pillars on the near side keep
            // passing through the line of sight.
            cameraGo.Transform.LookAt(new Vector3(MathF.Cos(t * 0.5f + 0.4f) * 2f, 1.8f, 0f));
            // The camera has moved before these readings and is left out of the figures; Play is
            // inside them, so restarts and kills count. The clock is read last here and first
            // after the step, which keeps the byte counter's own cost out of the time.
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            Play(f);
            world.Step(Dt);
            long t1 = Stopwatch.GetTimestamp(), b1 = GC.GetAllocatedBytesForCurrentThread();
            if (!measure) continue;
            frameSamples.Add(Samples.Ms(t1 - t0));
            bytes += b1 - b0;
        }
        alloc?.Stop();
        var pass = cameraGo.GetComponent<Game.Encounters.World.TransparencyController>()!;
        Console.WriteLine($"traps: {Frames} frames, {Saws} saws, {Pillars} pillars ({pass.originalMaterials.Count} see-through at the end), " +
            $"sequence at wave {sequence.currentWaveIndex + 1}, {sequence.activeEnemies} of its enemies alive");
        Console.WriteLine($"  whole frame ms (kills included): mean {frameSamples.Mean:0.0000}, p99 {frameSamples.Percentile(99):0.0000}; bytes per frame {bytes / (double)Frames:0.0}");
        alloc?.Print(Frames);
        alloc?.Dispose();
        return 0;
    }
}
