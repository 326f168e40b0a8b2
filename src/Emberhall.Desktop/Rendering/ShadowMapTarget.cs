using System.Runtime.InteropServices;
using Emberhall.Engine;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// The sun's depth target. Where the GL entry point can be reached, its depth texture compares in the sampler
/// with linear filtering, so one shadow tap weighs four texels; rlgl has no call for that, so the loader's
/// pointer that raylib exports is used. Without it the shader compares tap by tap.
/// </summary>
sealed unsafe class ShadowMapTarget : IDisposable
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessEqual = 0x0203,
        MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

    const int DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShort = 0x1403;

    static delegate* unmanaged<int, int, int, void> texParameteri;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    static bool looked;

    public RL.RenderTexture2D Target;
    public int Size { get; private set; }
    public bool Ok { get; private set; }

    /// <summary>Whether depth textures can compare in the sampler here (asked before the lit shader is compiled).</summary>
    public static bool HardwareCompare
    {
        get
        {
            if (!looked)
            {
                looked = true;
                if (NativeLibrary.TryLoad("raylib", typeof(RL.Raylib).Assembly, null, out var lib) &&
                    NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var slot))
                {
                    texParameteri = (delegate* unmanaged<int, int, int, void>)*(IntPtr*)slot;
                    if (NativeLibrary.TryGetExport(lib, "glad_glTexImage2D", out var image))
                        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(IntPtr*)image;
                }
            }
            return texParameteri != null;
        }
    }

    /// <summary>Makes the target <paramref name="size"/> texels square, or keeps it when it already is.</summary>
    public void Ensure(int size, Logger log)
    {
        if (size == Size && Target.Id != 0) return;
        Dispose();
        Size = size;
        var t = new RL.RenderTexture2D { Id = RL.Rlgl.LoadFramebuffer() };
        t.Texture.Width = t.Texture.Height = size;
        t.Depth.Id = RL.Rlgl.LoadTextureDepth(size, size, false);
        t.Depth.Width = t.Depth.Height = size;
        t.Depth.Format = (RL.PixelFormat)19;
        t.Depth.Mipmaps = 1;
        if (HardwareCompare && texImage2D != null)
        {
            // PERF: 16 bits of depth, half the bytes to write, copy and sample of the format rlgl leaves to the driver
            // (24 or 32 bits). Over the sun's depth range a step is a fiftieth of the lit shader's bias: no acne.
            RL.Rlgl.EnableTexture(t.Depth.Id);
            texImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
            RL.Rlgl.DisableTexture();
        }
        RL.Rlgl.EnableFramebuffer(t.Id);
        RL.Rlgl.FramebufferAttach(t.Id, t.Depth.Id, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        Ok = RL.Rlgl.FramebufferComplete(t.Id);
        if (!Ok) log.Warning("The shadow map could not be made; shadows are off.");
        RL.Rlgl.DisableFramebuffer();
        if (HardwareCompare)
        {
            RL.Rlgl.EnableTexture(t.Depth.Id);
            texParameteri(Texture2D, CompareMode, CompareRefToTexture);
            texParameteri(Texture2D, CompareFunc, LessEqual);
            texParameteri(Texture2D, MinFilter, Linear);
            texParameteri(Texture2D, MagFilter, Linear);
            texParameteri(Texture2D, WrapS, ClampToEdge);
            texParameteri(Texture2D, WrapT, ClampToEdge);
            RL.Rlgl.DisableTexture();
        }
        Target = t;
    }

    /// <summary>Copies this map's depth into <paramref name="other"/>, of the same size (when <see cref="FramebufferCopy.Available"/>).</summary>
    public void CopyDepthTo(ShadowMapTarget other) => FramebufferCopy.Copy(Target.Id, other.Target.Id, Size, Size, FramebufferCopy.DepthBit);

    public void Dispose()
    {
        if (Target.Id == 0) return;
        // Deletes the attached depth texture too.
        RL.Rlgl.UnloadFramebuffer(Target.Id);
        Target = default;
        Size = 0;
    }
}
