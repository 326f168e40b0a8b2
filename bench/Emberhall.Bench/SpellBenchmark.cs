using System.Diagnostics;
using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Bench;

/// <summary>
/// The boss's fire at its thickest: its three spells cast over and over, each again as soon as its cast ends, onto a
/// floor tagged "Ground", with every mark, fireball and impact from the effect pool. Prints milliseconds per frame
/// and bytes allocated per frame: over all frames, over the frames in which a cast starts or a fireball is thrown
/// up (each starts its routine), and over the frames in between, when the fire is only in flight.
/// </summary>
public sealed class SpellBenchmark : IBenchmark
{
    public string Name => "spells";
    public string Description => "fire rain, fire from the head and shot fireballs cast without a pause";

    const int Warmup = 600, Frames = 6000;
    const float Dt = 1f / 60f;

    public int Run(string[] args)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var floor = new GameObject("Floor") { Tag = HitTags.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 5f);
        var caster = new GameObject("Caster");
        var head = new GameObject("Head");
        head.Transform.SetParent(caster.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(caster.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.8f, 2f, 0.5f);
        var pooler = SpellTemplates.AddPooler(null);
        var spells = SpellTemplates.AddSpells(caster, target.Transform, head.Transform, [hand.Transform, head.Transform]);
        world.Step(Dt);

        // A cast lasts its fireballs times their spacing; the next one starts when it is over.
        float rainEvery = spells.FireRain.numberOfFireballs * (spells.FireRain.warningTime + spells.FireRain.spawnDelay);
        float headEvery = spells.Attackrain.numberOfFireballs * spells.Attackrain.spawnDelay;
        float shootEvery = spells.Shoot.numberOfFireballs * spells.Shoot.spawnDelay;
        float nextRain = 0f, nextHead = 0f, nextShoot = 0f;
        var all = new Samples(Frames);
        long bytesAll = 0, bytesStarts = 0, bytesFlight = 0;
        int startFrames = 0;
        int throwsBefore = ThrowCount(pooler);
        for (int f = 0; f < Warmup + Frames; f++)
        {
            bool measure = f >= Warmup;
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            bool starts = false;
            if (Clock.Time >= nextRain) { spells.FireRain.StartFireRain(); nextRain += rainEvery; starts = true; }
            if (Clock.Time >= nextHead) { spells.Attackrain.StartFireRain(); nextHead += headEvery; starts = true; }
            if (Clock.Time >= nextShoot) { spells.Shoot.StartFireRain(); nextShoot += shootEvery; starts = true; }
            world.Step(Dt);
            long t1 = Stopwatch.GetTimestamp(), b1 = GC.GetAllocatedBytesForCurrentThread();
            int throws = ThrowCount(pooler);
            starts |= throws != throwsBefore; // a fireball thrown up out of the head starts its flight
            throwsBefore = throws;
            if (!measure) continue;
            all.Add(Samples.Ms(t1 - t0));
            bytesAll += b1 - b0;
            if (starts) { bytesStarts += b1 - b0; startFrames++; }
            else bytesFlight += b1 - b0;
        }
        int impacts = CountShown(pooler);

        int flightFrames = Frames - startFrames;
        Console.WriteLine($"spells: three spells cast without a pause for {Frames} frames at 60 fps; {impacts} impacts shown at the end");
        Console.WriteLine($"  ms per frame: mean {all.Mean:0.0000}, p99 {all.Percentile(99):0.0000}");
        Console.WriteLine($"  bytes per frame: all {bytesAll / (double)Frames:0.0}; frames that start a cast or a flight ({startFrames}): {(startFrames > 0 ? bytesStarts / (double)startFrames : 0):0.0}; frames of flight only ({flightFrames}): {(flightFrames > 0 ? bytesFlight / (double)flightFrames : 0):0.0}");
        return 0;
    }

    static int ThrowCount(Game.Encounters.Pools.ObjectPooler pooler)
    {
        int n = 0;
        foreach (var ball in pooler.poolDictionary[SpellTemplates.FireballTag])
            n += Game.Enemies.Spells.PoolClaim.Of(ball);
        return n;
    }

    static int CountShown(Game.Encounters.Pools.ObjectPooler pooler)
    {
        int n = 0;
        foreach (var e in pooler.poolDictionary[SpellTemplates.FireEffectTag])
            if (e.ActiveSelf) n++;
        return n;
    }
}
