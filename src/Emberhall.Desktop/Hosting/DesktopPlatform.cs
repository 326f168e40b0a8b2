using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Hosting;

/// <summary>
/// The desktop's device services: vibration is a short rumble of the first gamepad, when one is plugged in; the
/// window's mode, size, vsync and frame cap. raylib tells only the monitor's own size, so the sizes offered are
/// the common ones that fit on it, and the monitor's own.
/// </summary>
public sealed class DesktopPlatform : PlatformServices
{
    static readonly DisplayMode[] CommonSizes =
        [new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160)];

    public override void Vibrate()
    {
        if (IsGamepadAvailable(0)) SetGamepadVibration(0, 0.6f, 0.6f, 0.15f);
    }

    public override IReadOnlyList<DisplayMode> DisplayModes
    {
        get
        {
            int monitor = GetCurrentMonitor();
            var own = new DisplayMode(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            var modes = new List<DisplayMode>();
            foreach (var m in CommonSizes)
                if (m.Width <= own.Width && m.Height <= own.Height && m != own) modes.Add(m);
            if (own.Width > 0 && own.Height > 0) modes.Add(own);
            return modes;
        }
    }

    public override void ApplyDisplay(WindowMode mode, DisplayMode size)
    {
        // Back to a plain window first: raylib's toggles only flip from the state they find.
        if (IsWindowFullscreen()) ToggleFullscreen();
        if (IsWindowState(RL.ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        switch (mode)
        {
            case WindowMode.Borderless:
                ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                SetWindowSize(size.Width, size.Height);
                ToggleFullscreen();
                break;
            default:
                SetWindowSize(size.Width, size.Height);
                break;
        }
    }

    public override void ApplyFrameRate(bool vsync, int frameCap)
    {
        if (vsync) SetWindowState(RL.ConfigFlags.VSyncHint);
        else ClearWindowState(RL.ConfigFlags.VSyncHint);
        SetTargetFPS(frameCap);
    }
}
