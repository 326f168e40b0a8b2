/*
 * Loads the sound pool, the damage number pool and the loot spawner with a fixed pattern of
 * requests, and times each kind apart. Every pass of the loop in Run issues the sounds, then the
 * numbers, then perhaps a loot drop, and finally steps the world; byte counts and timestamps read
 * between these stages are subtracted pairwise. Warm-up passes do the same work but skip the
 * recording. The pools must exist before the loop, since each request draws on them.
 */
using System.Diagnostics;
using System.Numerics;
using Emberhall.Content.Audio;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Bench;

/// <summary>
/// The feedback of a crowded fight: 8 hits a frame, each playing a hurt sound through the shared sound pool and
/// raising a floating damage number, and a creature dying every 10 frames with its loot rolled and thrown from the
/// loot pool. Prints milliseconds per frame and bytes allocated per frame, as a whole and per kind of feedback.
/// </summary>
public sealed class HitFeedbackBenchmark : IBenchmark
{
    public string Name => "hit-feedback";
    public string Description => "sound pool, damage numbers and loot drops under 8 hits a frame";

    const int HitsPerFrame = 8, DeathEvery = 10, Warmup = 300, Frames = 3000;
    const float Dt = 1f / 60f;

    public int Run(string[] args)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        GameSounds.Register(world);
        var sounds = GameSounds.All.Values.ToArray();
        var audio = AudioPoolTemplates.CreatePool();
        var numbers = DamageNumberTemplates.CreatePool();
        LootTemplates.CreatePool(null,
            LootTemplates.Ring(LootTemplates.Energy, LootTemplates.EnergyOrb(), 30),
            LootTemplates.Ring(LootTemplates.Health, LootTemplates.HealthOrb(), 10));
        var creature = new GameObject("Creature");
        var spawner = LootTemplates.AddSpawner(creature, LootTemplates.CreatureDrops());
        new GameObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        world.Step(Dt);

        var soundSamples = new Samples(Frames);
        var numberSamples = new Samples(Frames);
        var lootSamples = new Samples(Frames);
        var frameSamples = new Samples(Frames);
        long soundBytes = 0, numberBytes = 0, lootBytes = 0;
        for (int f = 0; f < Warmup + Frames; f++)
        {
            bool measure = f >= Warmup;
            // Each b/t pair closes one stage and opens the next, so work added to the loop is
            // charged to whichever stage it sits in. No byte count is read after the step: the
            // byte totals cover the requests alone, while the whole-frame time includes the step.
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            // Adding f shifts the starting sound by one each frame, so hits go through the whole
            // set instead of repeating its first eight.
            for (int h = 0; h < HitsPerFrame; h++)
                audio.PlayHitSound(sounds[(f + h) % sounds.Length], 1f, 0.05f, true);
            long b1 = GC.GetAllocatedBytesForCurrentThread(), t1 = Stopwatch.GetTimestamp();
            for (int h = 0; h < HitsPerFrame; h++)
            {
                var go = numbers.GetDamageNumber()!;
                go.Transform.Position = new Vector3(h, 2f, 0f);
                go.SetActive(true);
                // Values stay within 10 to 99, always two digits: f = 13, h = 5 gives 10 + 96 % 90
                // = 16.
                go.GetComponent<DamageNumberFloat>()!.Show(10 + (f * 7 + h) % 90);
            }
            long b2 = GC.GetAllocatedBytesForCurrentThread(), t2 = Stopwatch.GetTimestamp();
            if (f % DeathEvery == 0)
            {
                // Deaths wander over X from -6 to 6 and Z from -3 to 3, well within the 40 m
                // floor.
                creature.Transform.Position = new Vector3(f % 13 - 6f, 1f, f % 7 - 3f);
                spawner.SpawnLoot(creature.Transform);
            }
            long b3 = GC.GetAllocatedBytesForCurrentThread(), t3 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            long t4 = Stopwatch.GetTimestamp();
            if (!measure) continue;
            soundSamples.Add(Samples.Ms(t1 - t0));
            numberSamples.Add(Samples.Ms(t2 - t1));
            // Recorded on frames without a death too, so the mean is spread over all frames. One
            // frame in ten has a drop, which places the 99th percentile among the drop frames.
            lootSamples.Add(Samples.Ms(t3 - t2));
            frameSamples.Add(Samples.Ms(t4 - t0));
            soundBytes += b1 - b0;
            numberBytes += b2 - b1;
            lootBytes += b3 - b2;
        }

        Console.WriteLine($"hit-feedback: {HitsPerFrame} hits a frame, a death every {DeathEvery} frames, {Frames} frames; {numbers.pool.Count} damage numbers made, {world.GetSystem<AudioSystem>().Output.VoiceCount} voices at the end");
        Console.WriteLine($"  sound requests ms per frame: mean {soundSamples.Mean:0.0000}, p99 {soundSamples.Percentile(99):0.0000}; bytes per frame {soundBytes / (double)Frames:0.0}");
        Console.WriteLine($"  damage numbers ms per frame: mean {numberSamples.Mean:0.0000}, p99 {numberSamples.Percentile(99):0.0000}; bytes per frame {numberBytes / (double)Frames:0.0}");
        Console.WriteLine($"  loot rolls ms per frame: mean {lootSamples.Mean:0.0000}, p99 {lootSamples.Percentile(99):0.0000}; bytes per frame {lootBytes / (double)Frames:0.0}");
        Console.WriteLine($"  whole frame ms: mean {frameSamples.Mean:0.000}, p99 {frameSamples.Percentile(99):0.000}");
        return 0;
    }
}
