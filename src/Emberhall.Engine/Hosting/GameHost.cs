namespace Emberhall.Engine;

/// <summary>How the frame loop runs.</summary>
public sealed record GameHostOptions
{
    /// <summary>Quit after this many frames (0: run until the window closes or the game quits).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Screenshots to take: after frame N, to a PNG path.</summary>
    public IReadOnlyList<(int Frame, string Path)> Screenshots { get; init; } = [];
}

/// <summary>
/// The frame loop over backends: read devices, step the world, render, move audio, present. Without a
/// window it runs headless at the frame timer's pace.
/// </summary>
public sealed class GameHost
{
    readonly World world;
    readonly IFrameTimer timer;
    volatile bool quitRequested;

    public GameHost(World world, IFrameTimer timer)
    {
        this.world = world;
        this.timer = timer;
    }

    public IWindowBackend? Window { get; init; }
    public IRendererBackend? Renderer { get; init; }
    public IInputBackend? Input { get; init; }
    public IAudioBackend? Audio { get; init; }
    public FrameScript Script { get; init; } = new();

    /// <summary>Called at the end of each frame, after rendering and audio (tools that measure frames watch here).</summary>
    public Action<World>? AfterFrame { get; init; }

    /// <summary>Real seconds to wait between headless frames (0: as fast as possible).</summary>
    public float HeadlessPacing { get; init; }

    public int FramesRun { get; private set; }

    /// <summary>Asks the loop to stop after the current frame (Ctrl+C); the game itself calls Application.Quit.</summary>
    public void RequestQuit() => quitRequested = true;

    public void Run(GameHostOptions options)
    {
        bool focused = true;
        try
        {
            while (!quitRequested && !world.Platform.QuitRequested)
            {
                if (options.MaxFrames > 0 && FramesRun >= options.MaxFrames) break;
                if (Window != null)
                {
                    Window.PollEvents();
                    if (Window.ShouldClose) break;
                    if (Window.IsFocused != focused)
                    {
                        focused = Window.IsFocused;
                        world.SendApplicationFocus(focused);
                    }
                }
                float dt = timer.NextDeltaTime();
                Input?.Sample(world);
                Script.RunDue(world, dt);
                world.Step(dt);
                FramesRun++;
                Renderer?.Render(world);
                Audio?.Update(world);
                foreach (var (frame, path) in options.Screenshots)
                    if (frame == FramesRun && Renderer != null) Renderer.SaveScreenshot(world, path);
                AfterFrame?.Invoke(world);
                if (Window == null && HeadlessPacing > 0) Thread.Sleep(TimeSpan.FromSeconds(HeadlessPacing));
            }
            world.SendApplicationQuit();
        }
        finally
        {
            world.Store.Flush();
        }
    }
}
