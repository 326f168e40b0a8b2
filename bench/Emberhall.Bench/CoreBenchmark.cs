/*
 * Times the engine's frame loop over a generated scene and prints the mean and 99th percentile per
 * frame, with the bytes allocated and the generation 0 collections. Run builds the objects,
 * components and timers, steps the world through an unmeasured warm-up, then takes a timestamp on
 * either side of each measured step. Mover supplies the per-frame update work; Waiter both hosts
 * the looping routines and receives the delayed calls.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Bench;

/// <summary>
/// The frame loop itself: 5,000 objects, a third of them updating, 500 routines waiting on seconds and frames,
/// 200 pending delayed calls. Prints milliseconds per frame and bytes allocated per frame in steady state.
/// </summary>
public sealed class CoreBenchmark : IBenchmark
{
    public string Name => "core";
    public string Description => "5,000 objects, updates, routines and delayed calls; ms and bytes per frame";

    const int Objects = 5000, Routines = 500, DelayedCalls = 200, Warmup = 300, Frames = 2000;
    const float Dt = 1f / 60f;

    /// <summary>
    /// Drifts along local Z and jumps back to the origin once past 10, so positions stay bounded
    /// however many frames run. At speed 1 a lap takes about 600 frames, at speed 7 about 86.
    /// </summary>
    sealed class Mover : Behaviour
    {
        public float Speed;
        protected internal override void Update()
        {
            var t = Transform;
            t.LocalPosition += new Vector3(0, 0, Speed * Clock.DeltaTime);
            if (t.LocalPosition.Z > 10f) t.LocalPosition = Vector3.Zero;
        }
    }

    sealed class Waiter : Behaviour
    {
        public int Beats;
        public IEnumerator Loop(float seconds)
        {
            // One wait object is made per routine and yielded again on each pass, so the loop does
            // not build a new one per beat.
            var wait = Wait.Seconds(seconds);
            while (true)
            {
                yield return wait;
                Beats++;
                yield return null;
            }
        }

        public void Tick() => Beats++;
    }

    public int Run(string[] args)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var parents = new List<Transform>();
        var waiters = new List<Waiter>();
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("obj" + i);
            // A shallow hierarchy, as in a real scene: groups of ten under a parent.
            if (i % 10 == 0) parents.Add(go.Transform);
            else go.Transform.SetParent(parents[^1], false);
            if (i % 3 == 0) go.AddComponent<Mover>().Speed = 1f + i % 7;
            if (i < Routines) waiters.Add(go.AddComponent<Waiter>());
        }
        // Waits run from 0.05 s (i = 0) to 1 s (i = 19) and then repeat, so 25 routines share each
        // length. The 300 warm-up frames last 5 s, enough for the longest wait to come round
        // several times.
        for (int i = 0; i < Routines; i++) waiters[i].StartRoutine(waiters[i].Loop(0.05f + i % 20 * 0.05f));
        // Delayed calls far in the future stay pending through the run.
        for (int i = 0; i < DelayedCalls; i++) waiters[i % waiters.Count].Invoke(nameof(Waiter.Tick), 3600f + i);

        for (int i = 0; i < Warmup; i++) world.Step(Dt);

        var samples = new Samples(Frames);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            samples.Add(Samples.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;

        Console.WriteLine($"core: {Objects} objects, {Objects / 3 + 1} updating, {Routines} routines, {DelayedCalls} delayed calls, {Frames} frames");
        Console.WriteLine($"  ms per frame: mean {samples.Mean:0.000}, p99 {samples.Percentile(99):0.000}");
        Console.WriteLine($"  bytes allocated per frame: {bytes / (double)Frames:0.0} (gen0 collections: {gcs})");
        Console.WriteLine($"  scheduled items: {world.Scheduler.Count}");
        return 0;
    }
}
