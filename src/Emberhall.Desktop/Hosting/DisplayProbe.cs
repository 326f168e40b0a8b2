using System.Runtime.InteropServices;

namespace Emberhall.Desktop.Hosting;

/// <summary>
/// Asks, before the window library tries, whether there is a display to open a window on. On Linux the window
/// library ends the process when the X server cannot be reached, so the game checks first and explains instead.
/// Elsewhere (and where the X library itself is missing) there is nothing to ask and the answer is yes.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not, in words for the player.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "There is no display to open the window on (DISPLAY is not set). Run with --headless to play without one."
                : null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            IntPtr connection = Open(open, display);
            if (connection == IntPtr.Zero)
                return $"The display {display} cannot be reached. Check DISPLAY, or run with --headless to play without one.";
            Close(close, connection);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }

    static unsafe IntPtr Open(IntPtr fn, string name)
    {
        IntPtr text = Marshal.StringToCoTaskMemUTF8(name);
        try { return ((delegate* unmanaged<IntPtr, IntPtr>)fn)(text); }
        finally { Marshal.FreeCoTaskMem(text); }
    }

    static unsafe void Close(IntPtr fn, IntPtr connection) => ((delegate* unmanaged<IntPtr, int>)fn)(connection);
}
