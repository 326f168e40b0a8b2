using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Hosting;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Most frames per second (0: no cap).</summary>
    public int FrameCap { get; init; } = 240;
    public string Title { get; init; } = "Emberhall";
    /// <summary>Extra gamepad mappings (SDL's gamecontrollerdb format) for pads GLFW does not know; optional.</summary>
    public string? GamepadMappingsFile { get; init; }
}

/// <summary>
/// The raylib window: resizable, high-DPI aware, vsync'd with a frame cap. Escape belongs to the game (pause),
/// so raylib's exit key is off; the close button ends the loop. Events are polled when a frame is presented.
/// </summary>
public sealed class RaylibWindow : IWindowBackend
{
    RaylibWindow() { }

    /// <summary>Opens the window, or returns null (with a logged error) when there is no display or no OpenGL 3.3.</summary>
    public static RaylibWindow? Open(WindowSettings settings, Logger log)
    {
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            log.Error(problem);
            return null;
        }
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.HighDpiWindow;
        if (settings.VSync) flags |= RL.ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(settings.Width, settings.Height, settings.Title);
        if (!IsWindowReady())
        {
            log.Error("The window could not be opened (no display, or no OpenGL 3.3). Run with --headless to play without one.");
            return null;
        }
        SetExitKey(RL.KeyboardKey.Null);
        SetWindowMinSize(1, 1);
        if (settings.Fullscreen && !IsWindowFullscreen()) ToggleFullscreen();
        SetTargetFPS(settings.FrameCap);
        LoadGamepadMappings(settings.GamepadMappingsFile, log);
        log.Info($"Window opened: {GetScreenWidth()}×{GetScreenHeight()}{(settings.Fullscreen ? ", full screen" : "")}.");
        return new RaylibWindow();
    }

    static void LoadGamepadMappings(string? path, Logger log)
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            string text = File.ReadAllText(path);
            int added = SetGamepadMappings(text);
            log.Info($"Gamepad mappings read from {path} ({added} accepted).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Gamepad mappings in {path} could not be read: {ex.Message}");
        }
    }

    public bool ShouldClose => WindowShouldClose();
    public bool IsFocused => IsWindowFocused();
    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();

    /// <summary>raylib reads events when a frame is presented (EndDrawing); reading them twice would lose the mouse's movement.</summary>
    public void PollEvents() { }

    public void Dispose()
    {
        if (IsWindowReady()) CloseWindow();
    }
}
