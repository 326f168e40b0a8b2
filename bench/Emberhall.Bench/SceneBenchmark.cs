using System.Diagnostics;
using Emberhall.Content;
using Emberhall.Engine;

namespace Emberhall.Bench;

/// <summary>
/// Any registered scene, headless: ms per frame and bytes allocated per frame in steady state.
/// `-- scene NAME [frames]`.
/// </summary>
public sealed class SceneBenchmark : IBenchmark
{
    public string Name => "scene";
    public string Description => "a scene headless: ms and bytes per frame (scene NAME [frames])";

    public int Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : GameContent.DefaultScene;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 2000;
        using var world = new World(new WorldOptions { Seed = 1 });
        GameContent.Register(world);
        if (!world.Scenes.Load(scene)) return 2;
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++) world.Step(dt);

        var samples = new Samples(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            samples.Add(Samples.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"scene {scene}: {frames} frames headless");
        Console.WriteLine($"  ms per frame: mean {samples.Mean:0.000}, p99 {samples.Percentile(99):0.000}");
        Console.WriteLine($"  bytes allocated per frame: {bytes / (double)frames:0.0}");
        return 0;
    }
}
