using System.Diagnostics;

namespace Emberhall.Engine;

/// <summary>
/// Services of the device the game runs on: quitting, opening a web address, vibration, keeping the screen
/// awake. The desktop program replaces the parts it can do better (a gamepad rumble for vibration).
/// </summary>
public class PlatformServices
{
    /// <summary>Set when the game asked to quit; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool KeepScreenAwake { get; set; }

    public virtual void Quit() => QuitRequested = true;

    /// <summary>The sizes the window may take on the current monitor, smallest first (none without a window).</summary>
    public virtual IReadOnlyList<DisplayMode> DisplayModes => [];

    /// <summary>True when the command line chose the window (its size, its mode, a fixed frame time): the stored
    /// display settings are then not applied at start, so tests and recordings get the window they asked for.</summary>
    public bool DisplayChosenByCommandLine { get; set; }

    /// <summary>Puts the window in <paramref name="mode"/> at <paramref name="size"/>; nothing without a window.</summary>
    public virtual void ApplyDisplay(WindowMode mode, DisplayMode size) { }

    /// <summary>Vertical sync and the most frames per second (0: no cap); nothing without a window.</summary>
    public virtual void ApplyFrameRate(bool vsync, int frameCap) { }

    /// <summary>Short vibration; nothing on a device that has none.</summary>
    public virtual void Vibrate() { }

    /// <summary>
    /// Opens an http or https address in the user's browser. Anything else is refused: the address is handed to
    /// the system as one argument, never through a shell, so it cannot run a command.
    /// </summary>
    public bool OpenUrl(string url, Logger log)
    {
        if (!IsWebAddress(url))
        {
            log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            Launch(url);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open \"{url}\": {ex.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) &&
        !string.IsNullOrEmpty(uri.Host);

    /// <summary>Hands a checked address to the system's opener.</summary>
    protected virtual void Launch(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
        }
        using var _ = Process.Start(psi);
    }
}

/// <summary>The current world's device services.</summary>
public static class Application
{
    static World W => World.Current;

    public static void Quit() => W.Platform.Quit();
    public static bool OpenUrl(string url) => W.Platform.OpenUrl(url, W.Log);
    public static void Vibrate() => W.Platform.Vibrate();
    public static bool KeepScreenAwake { get => W.Platform.KeepScreenAwake; set => W.Platform.KeepScreenAwake = value; }
}
