using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// Reads the picture the window last presented from its back buffer, so the frame can be drawn straight into the
/// window and a screenshot still gets exactly what was seen. Mesa's GL (the one we run and test on) presents by
/// copying and keeps the back buffer as it was; its front buffer reads back black under Xvfb. rlgl has no call to
/// choose the buffer read, so the loader's pointer that raylib exports is used; without it the renderer keeps a
/// window-sized target of its own.
/// </summary>
static unsafe class WindowReadback
{
    const int Back = 0x0405;

    static delegate* unmanaged<int, void> readBuffer;
    static bool looked;

    /// <summary>Whether the buffer read can be chosen (asked once a window exists).</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                if (NativeLibrary.TryLoad("raylib", typeof(RL.Raylib).Assembly, null, out var lib) &&
                    NativeLibrary.TryGetExport(lib, "glad_glReadBuffer", out var slot))
                    readBuffer = (delegate* unmanaged<int, void>)*(IntPtr*)slot;
            }
            return readBuffer != null;
        }
    }

    /// <summary>The last presented picture, top row first.</summary>
    public static RL.Image Shown()
    {
        readBuffer(Back);
        return RL.Raylib.LoadImageFromScreen();
    }
}
