using System.Diagnostics;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Engine;

namespace Emberhall.Bench;

/// <summary>
/// Any registered scene, headless: ms per frame and bytes allocated per frame in steady state.
/// `-- scene NAME [frames]`. First, for the game's flow: the time from a new world to an interactive main menu
/// (the sounds made, the menu built, New Game focused), and each stage change of the game scene (the work, and the
/// time the player waits behind the loading panel).
/// </summary>
public sealed class SceneBenchmark : IBenchmark
{
    public string Name => "scene";
    public string Description => "a scene headless: ms and bytes per frame (scene NAME [frames])";

    public int Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : GameContent.DefaultScene;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 2000;
        MenuStartup();
        StageChanges();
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

    /// <summary>A new world to the first frame in which the menu answers a key: New Game has the focus.</summary>
    static void MenuStartup()
    {
        long t0 = Stopwatch.GetTimestamp();
        using var world = new World(new WorldOptions { Seed = 1 });
        GameContent.Register(world);
        MenuSceneParts? menu = null;
        world.Scenes.Register(MenuScene.Name, _ => menu = MenuScene.Create());
        world.Scenes.Load(MenuScene.Name);
        var ui = world.GetSystem<UiSystem>();
        int steps = 0;
        while (steps < 600 && (menu is null || ui.Selected != menu.NewGameButton))
        {
            world.Step(1f / 60f);
            steps++;
        }
        double ms = Samples.Ms(Stopwatch.GetTimestamp() - t0);
        Console.WriteLine($"startup to an interactive menu: {ms:0} ms ({steps} frames; target 1500 ms)");
    }

    /// <summary>Each stage change from the first: the work it costs, and how long the loading panel stays up.</summary>
    static void StageChanges()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        GameContent.Register(world);
        GameSceneParts? built = null;
        world.Scenes.Register(GameScene.Name, _ => built = GameScene.Create());
        world.Scenes.Load(GameScene.Name);
        const float dt = 1f / 60f;
        var parts = built!;
        for (int change = 0; change < parts.Stages._levels.Length; change++)
        {
            if (change > 0) parts.Stages.LoadNextStage();
            double work = 0;
            int steps = 0;
            do
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(dt);
                work += Samples.Ms(Stopwatch.GetTimestamp() - t0);
                steps++;
            }
            while (parts.Stages.IsChanging && steps < 6000);
            Console.WriteLine($"stage change to stage {parts.Stages.levelIndex}: {work:0} ms of work, the panel up {steps * dt * 1000f:0} ms of game time (target 1000 ms)");
        }
    }
}
