using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// Copies between framebuffers with rlgl's blit, reached through raylib's export (Raylib-cs binds it without its
/// arguments). The copy is done by the GL itself, with no shader and no blending.
/// </summary>
static unsafe class FramebufferCopy
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int ColorBit = 0x4000, DepthBit = 0x100;

    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, void> blit;
    static bool looked;

    /// <summary>Whether the blit can be reached here.</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                if (NativeLibrary.TryLoad("raylib", typeof(RL.Raylib).Assembly, null, out var lib) &&
                    NativeLibrary.TryGetExport(lib, "rlBlitFramebuffer", out var fn))
                    blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, void>)fn;
            }
            return blit != null;
        }
    }

    /// <summary>Copies the <paramref name="mask"/> buffers of framebuffer <paramref name="from"/> into <paramref name="to"/>
    /// (0 is the window), the same size and way up.</summary>
    public static void Copy(uint from, uint to, int width, int height, int mask) =>
        Copy(from, to, new TexelRect(0, 0, width, height), new TexelRect(0, 0, width, height), mask);

    /// <summary>Copies a rectangle of <paramref name="from"/> into one of the same size in <paramref name="to"/>.</summary>
    public static void Copy(uint from, uint to, TexelRect source, TexelRect destination, int mask)
    {
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, from);
        RL.Rlgl.BindFramebuffer(DrawFramebuffer, to);
        // rlgl hands its arguments to glBlitFramebuffer as they are: corners, not sizes.
        blit(source.X, source.Y, source.X + source.Width, source.Y + source.Height,
            destination.X, destination.Y, destination.X + destination.Width, destination.Y + destination.Height, mask);
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        RL.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }
}
