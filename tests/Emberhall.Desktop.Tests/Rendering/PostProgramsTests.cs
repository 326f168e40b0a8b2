using System.Numerics;
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class PostProgramsTests
{
    [Theory]
    // The enum is internal, so the expected set is given as its number. Bloom drawn, intensity, saturation, tint, vignette → the program
    [InlineData(true, 0.6f, 1.15f, 1.04f, 0.35f, (int)(PostFeatures.Bloom | PostFeatures.Grade | PostFeatures.Vignette))]
    [InlineData(false, 0.6f, 1f, 1f, 0f, (int)PostFeatures.None)]
    [InlineData(true, 0f, 1f, 1f, 0.2f, (int)PostFeatures.Vignette)]
    [InlineData(true, 0.4f, 1f, 1f, 0f, (int)PostFeatures.Bloom)]
    [InlineData(false, 0.6f, 0.8f, 1f, 0f, (int)PostFeatures.Grade)]
    [InlineData(false, 0.6f, 1f, 0.9f, 0f, (int)PostFeatures.Grade)]
    public void A_volume_gets_the_program_of_the_terms_its_settings_leave_working(bool bloomDrawn, float intensity,
        float saturation, float tintRed, float vignette, int expected)
    {
        var volume = new PostProcessVolume
        {
            BloomIntensity = intensity, Saturation = saturation, Tint = new Color(tintRed, 1f, 1f), VignetteIntensity = vignette,
        };
        Assert.Equal((PostFeatures)expected, PostPrograms.For(volume, bloomDrawn));
    }

    public static TheoryData<float, float, float, float, float, float> Gradings => new()
    {
        // Exposure, contrast, saturation, tint (red, blue), bloom intensity
        { 0.8f, 1.12f, 1.15f, 1.04f, 0.94f, 0.6f },
        { 1f, 1f, 1f, 1f, 1f, 0f },
        { 1.6f, 0.7f, 0.3f, 0.8f, 1.2f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Gradings))]
    public void The_folded_grading_matches_the_chain_it_stands_for(float exposure, float contrast, float saturation,
        float tintRed, float tintBlue, float intensity)
    {
        var volume = new PostProcessVolume
        {
            Exposure = exposure, Contrast = contrast, Saturation = saturation, Tint = new Color(tintRed, 1f, tintBlue),
            BloomIntensity = intensity,
        };
        var grade = new PostGrade(volume);
        var scenes = new[] { Vector3.Zero, new Vector3(0.05f, 0.1f, 0.02f), new Vector3(0.3f, 0.2f, 0.45f), new Vector3(0.9f, 0.6f, 0.1f), Vector3.One };
        var bloom = new Vector3(0.2f, 0.1f, 0.05f);
        foreach (var scene in scenes)
        {
            var expected = Chain(scene, bloom, volume);
            var got = grade.Apply(scene, bloom);
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{scene}: chain {expected}, folded {got}");
        }
    }

    /// <summary>The grading as it reads: stored scene doubled, bloom added, exposure, filmic curve, contrast, saturation, tint.</summary>
    static Vector3 Chain(Vector3 scene, Vector3 bloom, PostProcessVolume v)
    {
        var c = (scene * 2f + bloom * v.BloomIntensity) * v.Exposure;
        c = Vector3.Clamp(c * (2.51f * c + new Vector3(0.03f)) / (c * (2.43f * c + new Vector3(0.59f)) + new Vector3(0.14f)), Vector3.Zero, Vector3.One);
        c = (c - new Vector3(0.5f)) * v.Contrast + new Vector3(0.5f);
        float luma = Vector3.Dot(c, new Vector3(0.2126f, 0.7152f, 0.0722f));
        return Vector3.Lerp(new Vector3(luma), c, v.Saturation) * v.Tint.Rgb;
    }
}
