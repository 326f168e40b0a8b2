/*
 * Checks which feature set PostPrograms.For returns for a volume's settings; the comparison is
 * exact, so an extra flag fails as surely as a missing one.
 */
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class PostProgramsTests
{
    /// <summary>
    /// A term at its neutral value drops out: saturation 1 with tint 1 gives no Grade, vignette 0
    /// no Vignette. Bloom needs both the drawn flag and a non-zero intensity.
    /// </summary>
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
}
