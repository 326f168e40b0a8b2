using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Rendering;

/// <summary>What the post pass has to do for a volume beyond the tone curve; each set is a program of its own.</summary>
[Flags]
enum PostFeatures
{
    None = 0,
    /// <summary>The bloom is drawn this frame and added before the tone curve.</summary>
    Bloom = 1,
    /// <summary>Saturation or tint other than 1: the mix towards luma and the tint.</summary>
    Grade = 2,
    /// <summary>The corners darkened.</summary>
    Vignette = 4,
}

/// <summary>
/// The post pass's program for every set of <see cref="PostFeatures"/>, so a volume whose settings leave a term
/// doing nothing pays nothing for it (see <see cref="Shaders.PostFragment"/>). All are compiled up front.
/// </summary>
sealed class PostPrograms : IDisposable
{
    const int Slots = 8;
    readonly RL.Shader[] shaders = new RL.Shader[Slots];

    public bool Ok { get; }

    public PostPrograms()
    {
        Ok = true;
        for (int i = 0; i < Slots; i++)
        {
            shaders[i] = LoadShaderFromMemory(Shaders.ScreenVertex, "#version 330\n" + Defines((PostFeatures)i) + Shaders.PostFragment);
            Ok &= IsShaderValid(shaders[i]);
        }
    }

    /// <summary>The features the volume's settings call for; <paramref name="bloom"/> when the bloom is drawn this frame.</summary>
    public static PostFeatures For(PostProcessVolume volume, bool bloom)
    {
        var f = PostFeatures.None;
        if (bloom && volume.BloomIntensity > 0f) f |= PostFeatures.Bloom;
        var t = volume.Tint.Rgb;
        if (volume.Saturation != 1f || t != Vector3.One) f |= PostFeatures.Grade;
        if (volume.VignetteIntensity != 0f) f |= PostFeatures.Vignette;
        return f;
    }

    public RL.Shader Shader(PostFeatures f) => shaders[(int)f];

    static string Defines(PostFeatures f)
    {
        string d = "";
        if (f.HasFlag(PostFeatures.Bloom)) d += "#define POST_BLOOM\n";
        if (f.HasFlag(PostFeatures.Grade)) d += "#define POST_GRADE\n";
        if (f.HasFlag(PostFeatures.Vignette)) d += "#define POST_VIGNETTE\n";
        return d;
    }

    public void Dispose()
    {
        foreach (var s in shaders) UnloadShader(s);
    }
}
