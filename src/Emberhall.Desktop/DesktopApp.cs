using Emberhall.Content;
using Emberhall.Desktop.Cli;
using Emberhall.Engine;

namespace Emberhall.Desktop;

/// <summary>Starts a world with the game's content and runs the frame loop.</summary>
public static class DesktopApp
{
    public static int Run(LaunchOptions options)
    {
        string dataDir = AppPaths.ResolveDataDir(options.DataDir);
        using var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            DataDir = dataDir,
            LogToStderr = true,
            LogFile = options.LogFile,
        });
        GameContent.Register(world);

        string scene = options.Scene ?? GameContent.DefaultScene;
        if (!world.Scenes.Load(scene)) return CommandLine.UsageError;

        if (!options.Headless)
            world.Log.Warning("No window backend is built yet; running headless.");

        float? fixedDt = options.FixedDeltaTime;
        IFrameTimer timer = fixedDt is float dt ? new FixedFrameTimer(dt) : new FixedFrameTimer(1f / 60f);
        var host = new GameHost(world, timer)
        {
            // Headless runs that end by themselves go as fast as they can; an endless one keeps real time.
            HeadlessPacing = options.Frames > 0 ? 0f : ((FixedFrameTimer)timer).DeltaTime,
        };
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            host.RequestQuit();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            host.Run(new GameHostOptions { MaxFrames = options.Frames, Screenshots = options.Screenshots });
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        world.Log.Info($"Quit after {host.FramesRun} frames.");
        return 0;
    }
}
