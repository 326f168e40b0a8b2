using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class LitProgramsTests
{
    [Theory]
    // The enum is internal, so the expected set is given as its number. Unlit, roughness, shadows drawn and taken, soft → the program
    [InlineData(true, 0.2f, true, true, (int)LitFeatures.Unlit)]
    [InlineData(false, 1f, false, false, (int)LitFeatures.None)]
    [InlineData(false, 0.9f, false, true, (int)LitFeatures.Specular)]
    [InlineData(false, 1f, true, false, (int)LitFeatures.Shadows)]
    [InlineData(false, 0.3f, true, true, (int)(LitFeatures.Specular | LitFeatures.Shadows | LitFeatures.SoftShadows))]
    public void A_batch_gets_the_program_of_what_its_surface_shows(bool unlit, float roughness, bool shadows, bool soft, int expected)
    {
        var material = new Material { Unlit = unlit, Roughness = roughness };
        var features = LitPrograms.For(material, shadows, soft);
        Assert.Equal((LitFeatures)expected, features);
        // Every set a batch can be given is one of the programs compiled up front.
        Assert.Contains(features, LitPrograms.All);
    }
}
