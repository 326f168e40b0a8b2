namespace Emberhall.Engine;

/// <summary>The graphics presets a player chooses from; higher costs more per pixel.</summary>
public enum QualityPreset { Low, Medium, High }

/// <summary>
/// What one preset asks of the renderer. The sun's shadow switch and the post-processing volume still decide
/// whether there are shadows and effects at all; a preset only says how well they are drawn.
/// </summary>
public readonly record struct QualitySettings
{
    /// <summary>Side of the sun's shadow map in texels; 0 turns shadows off whatever the sun says.</summary>
    public int ShadowMapSize { get; init; }

    /// <summary>Soft shadows filter their edges (when the sun asks for soft shadows); otherwise one filtered tap.</summary>
    public bool SoftShadows { get; init; }

    /// <summary>Point lights that may light one drawn object, the strongest first.</summary>
    public int LightsPerDraw { get; init; }

    /// <summary>Glow around bright surfaces while post-processing is on.</summary>
    public bool Bloom { get; init; }

    /// <summary>Bloom is worked out at the 3D view's size divided by this.</summary>
    public int BloomDivisor { get; init; }

    /// <summary>Share of the window's size the 3D view is drawn at before it is scaled up, 0.5 to 1.</summary>
    public float RenderScale { get; init; }

    public static QualitySettings For(QualityPreset preset) => preset switch
    {
        QualityPreset.Low => new() { ShadowMapSize = 0, SoftShadows = false, LightsPerDraw = 2, Bloom = false, BloomDivisor = 4, RenderScale = 0.5f },
        QualityPreset.Medium => new() { ShadowMapSize = 1024, SoftShadows = true, LightsPerDraw = 4, Bloom = true, BloomDivisor = 4, RenderScale = 0.75f },
        _ => new() { ShadowMapSize = 2048, SoftShadows = true, LightsPerDraw = 8, Bloom = true, BloomDivisor = 4, RenderScale = 1f },
    };
}
