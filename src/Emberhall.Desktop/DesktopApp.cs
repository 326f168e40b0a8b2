using Emberhall.Content;
using Emberhall.Desktop.Cli;
using Emberhall.Desktop.Hosting;
using Emberhall.Desktop.Input;
using Emberhall.Desktop.Rendering;
using Emberhall.Desktop.Scripting;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Flow.Stages;

namespace Emberhall.Desktop;

/// <summary>Starts a world with the game's content and runs the frame loop, in a window or headless.</summary>
public static class DesktopApp
{
    /// <summary>
    /// Runs the game. <paramref name="audioBackendFactory"/> makes the sound device's backend once the window is open
    /// (null, or a factory that returns null: silent); the caller supplies it, so the window host does not depend on
    /// the audio code, and a factory that throws leaves the game silent, not stopped. <paramref name="observer"/>, when
    /// given, watches the run (a benchmark measuring the same frames a player's run steps).
    /// </summary>
    public static int Run(LaunchOptions options, Func<World, IAudioBackend?>? audioBackendFactory = null, IRunObserver? observer = null)
    {
        List<ScriptEvent>? scriptEvents = null;
        if (options.ScriptFile != null)
        {
            try { scriptEvents = InputScript.Load(options.ScriptFile); }
            catch (ScriptFormatException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return CommandLine.UsageError;
            }
        }

        string dataDir = AppPaths.ResolveDataDir(options.DataDir);
        using var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            DataDir = dataDir,
            LogToStderr = true,
            LogFile = options.LogFile,
        });
        GameContent.Register(world);

        var script = new FrameScript();
        var scripted = scriptEvents != null ? new ScriptedInput(scriptEvents, script) : null;
        if (scripted != null) world.Log.Info($"Playing {scriptEvents!.Count} scripted input events from {options.ScriptFile}.");
        observer?.WorldReady(world);
        if (scripted != null) observer?.ScriptReady(scripted);
        Action<World>? afterFrame = observer is null ? null : observer.FrameDone;

        return options.Headless
            ? RunHeadless(world, options, script, scripted, afterFrame)
            : RunWindowed(world, options, script, scripted, audioBackendFactory, afterFrame);
    }

    static bool LoadScene(World world, LaunchOptions options)
    {
        if (options.Stage is int stage)
        {
            // As a restart of that stage: the stage manager finds it waiting when the scene starts.
            var restore = world.GetSystem<StageRestore>();
            (restore.StageIndex, restore.Pending) = (stage, true);
        }
        if (!world.Scenes.Load(options.Scene ?? GameContent.DefaultScene)) return false;
        // Once a run, after the first scene: where the slots live, for players and bug reports.
        SaveSystem.LogSaveFolder();
        return true;
    }

    static int RunHeadless(World world, LaunchOptions options, FrameScript script, ScriptedInput? scripted, Action<World>? afterFrame)
    {
        if (!LoadScene(world, options)) return CommandLine.UsageError;
        if (options.Screenshots.Count > 0) world.Log.Warning("Screenshots need a window; --headless takes none.");
        // No one hears a headless run: the voices advance (IsPlaying stays honest) without being mixed.
        world.GetSystem<AudioSystem>().MixWhenClockDriven = false;
        float dt = options.FixedDeltaTime ?? 1f / 60f;
        var host = new GameHost(world, new FixedFrameTimer(dt))
        {
            Input = scripted,
            Script = script,
            // Headless runs that end by themselves go as fast as they can; an endless one keeps real time.
            HeadlessPacing = options.Frames > 0 ? 0f : dt,
            AfterFrame = afterFrame,
        };
        return RunHost(world, host, options, []);
    }

    static int RunWindowed(World world, LaunchOptions options, FrameScript script, ScriptedInput? scripted, Func<World, IAudioBackend?>? audioBackendFactory, Action<World>? afterFrame)
    {
        var settings = new WindowSettings
        {
            Width = options.Width ?? 1280,
            Height = options.Height ?? 720,
            Fullscreen = options.Fullscreen == true,
            // Scripted and fixed-step runs are tests and recordings: as fast as the machine draws.
            VSync = options.FixedDeltaTime == null,
            FrameCap = options.FixedDeltaTime == null ? 240 : 0,
            GamepadMappingsFile = world.DataDir != null ? Path.Combine(world.DataDir, "gamecontrollerdb.txt") : null,
        };
        using var window = RaylibWindow.Open(settings, world.Log);
        if (window == null) return 1;
        world.Platform = new DesktopPlatform
        {
            DisplayChosenByCommandLine = options.Width != null || options.Height != null || options.Fullscreen != null || options.FixedDeltaTime != null,
        };
        using var renderer = new RaylibRenderer(world);
        var (w, h) = RaylibRenderer.ScreenSize();
        world.GetSystem<UiSystem>().SetScreenSize(w, h);
        if (!LoadScene(world, options)) return CommandLine.UsageError;

        IAudioBackend? audio = null;
        try { audio = audioBackendFactory?.Invoke(world); }
        catch (Exception ex) { world.Log.Warning($"No sound: the audio device could not be started ({ex.Message})."); }

        IFrameTimer timer = options.FixedDeltaTime is float dt ? new FixedFrameTimer(dt) : new StopwatchFrameTimer();
        // A script's screenshot lines: each picture is of the frame its line comes before, saved once it is drawn.
        var shotsDue = new List<string>();
        if (scripted != null && options.ShotsDir != null)
        {
            scripted.ShotsDir = options.ShotsDir;
            scripted.TakeScreenshot = shotsDue.Add;
        }
        var host = new GameHost(world, timer)
        {
            Window = window,
            Renderer = renderer,
            Input = new RaylibInputBackend(scripted),
            Audio = audio,
            Script = script,
            AfterFrame = w =>
            {
                foreach (var path in shotsDue) renderer.SaveScreenshot(w, path);
                shotsDue.Clear();
                afterFrame?.Invoke(w);
            },
        };
        try { return RunHost(world, host, options, options.Screenshots); }
        finally { audio?.Dispose(); }
    }

    static int RunHost(World world, GameHost host, LaunchOptions options, IReadOnlyList<(int Frame, string Path)> screenshots)
    {
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            host.RequestQuit();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            host.Run(new GameHostOptions { MaxFrames = options.Frames, Screenshots = screenshots });
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        world.Log.Info($"Quit after {host.FramesRun} frames.");
        return 0;
    }
}
