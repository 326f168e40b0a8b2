using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Rendering;

/// <summary>What a lit batch's surface needs of the lit shader; each set is a program of its own.</summary>
[Flags]
enum LitFeatures
{
    None = 0,
    /// <summary>Highlights (a surface that is not fully rough).</summary>
    Specular = 1,
    /// <summary>The sun's shadow (shadows drawn this frame, and the batch takes them).</summary>
    Shadows = 2,
    /// <summary>Four filtered shadow taps in place of one.</summary>
    SoftShadows = 4,
    /// <summary>Colour and emission only; nothing else applies.</summary>
    Unlit = 8,
}

/// <summary>Where a lit program's uniforms are.</summary>
struct LitLocations
{
    public int Albedo, Emission, DoubleSided, Roughness, SunDir, SunColor, ShadowMap, ShadowTexel, AmbientSky,
        AmbientGround, PointPos, PointColor, PointInverseRange, ViewPos, FogColor, FogDensity, OutputScale, LightVP;
}

/// <summary>
/// The lit shader compiled for every set of <see cref="LitFeatures"/> a batch can ask for, so a surface pays only
/// for what it shows (see <see cref="Shaders.LitFragment"/>). All are compiled up front: a first use in play would
/// stall the frame it happens in.
/// </summary>
sealed unsafe class LitPrograms : IDisposable
{
    public const int Slots = 16;
    readonly RL.Shader[] shaders = new RL.Shader[Slots];
    readonly LitLocations[] locations = new LitLocations[Slots];
    readonly bool[] loaded = new bool[Slots];

    /// <summary>Every set a batch can need: unlit alone, or highlights or not with no, hard or soft shadows.</summary>
    public static readonly LitFeatures[] All = Sets();

    /// <summary>Whether every program compiled.</summary>
    public bool Ok { get; }

    public LitPrograms(bool hardwareCompare, int shadowSlot)
    {
        Ok = true;
        foreach (var f in All)
        {
            string defines = "#version 330\n" + Defines(f, hardwareCompare);
            var s = LoadShaderFromMemory(defines + Shaders.LitVertex, defines + Shaders.LitFragment);
            Ok &= IsShaderValid(s);
            s.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(s, "instanceTransform");
            s.Locs[(int)RL.ShaderLocationIndex.MatrixMvp] = GetShaderLocation(s, "mvp");
            int i = (int)f;
            shaders[i] = s;
            loaded[i] = true;
            int L(string name) => GetShaderLocation(s, name);
            locations[i] = new LitLocations
            {
                Albedo = L("albedo"), Emission = L("emission"), DoubleSided = L("doubleSided"), Roughness = L("roughness"),
                SunDir = L("sunDir"), SunColor = L("sunColor"), ShadowMap = L("shadowMap"), ShadowTexel = L("shadowTexel"),
                AmbientSky = L("ambientSky"), AmbientGround = L("ambientGround"), PointPos = L("pointPos"),
                PointColor = L("pointColor"), PointInverseRange = L("pointInverseRange"), ViewPos = L("viewPos"), FogColor = L("fogColor"),
                FogDensity = L("fogDensity"), OutputScale = L("outputScale"), LightVP = L("lightVP"),
            };
            // The shadow map stays on its own texture unit, which mesh drawing leaves alone.
            if (locations[i].ShadowMap >= 0) SetShaderValue(s, locations[i].ShadowMap, shadowSlot, RL.ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// The features of a batch of material <paramref name="material"/>: <paramref name="shadows"/> when the sun's
    /// shadow is drawn this frame and the batch takes it, <paramref name="soft"/> when it is filtered.
    /// </summary>
    public static LitFeatures For(Material material, bool shadows, bool soft)
    {
        if (material.Unlit) return LitFeatures.Unlit;
        var f = LitFeatures.None;
        // The highlight's strength is (1 − roughness)·0.6: nothing at all from a fully rough surface.
        if (material.Roughness < 1f) f |= LitFeatures.Specular;
        if (shadows) f |= soft ? LitFeatures.Shadows | LitFeatures.SoftShadows : LitFeatures.Shadows;
        return f;
    }

    public RL.Shader Shader(LitFeatures f) => shaders[(int)f];

    public ref readonly LitLocations Locations(LitFeatures f) => ref locations[(int)f];

    static string Defines(LitFeatures f, bool hardwareCompare)
    {
        string d = hardwareCompare ? "#define HW_SHADOW_COMPARE\n" : "";
        if (f.HasFlag(LitFeatures.Unlit)) d += "#define LIT_UNLIT\n";
        if (f.HasFlag(LitFeatures.Specular)) d += "#define LIT_SPECULAR\n";
        if (f.HasFlag(LitFeatures.Shadows)) d += "#define LIT_SHADOWS\n";
        if (f.HasFlag(LitFeatures.SoftShadows)) d += "#define LIT_SOFT_SHADOWS\n";
        return d;
    }

    static LitFeatures[] Sets()
    {
        var sets = new List<LitFeatures> { LitFeatures.Unlit };
        foreach (var spec in new[] { LitFeatures.None, LitFeatures.Specular })
            foreach (var shadow in new[] { LitFeatures.None, LitFeatures.Shadows, LitFeatures.Shadows | LitFeatures.SoftShadows })
                sets.Add(spec | shadow);
        return sets.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < Slots; i++)
            if (loaded[i]) UnloadShader(shaders[i]);
    }
}
