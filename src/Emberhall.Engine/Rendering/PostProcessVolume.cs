namespace Emberhall.Engine;

/// <summary>
/// Scene-wide post-processing: while an object with an enabled volume is active, the picture gets bloom from
/// emission, a vignette, colour grading and tone mapping. The settings menu switches the object on and off.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    public float BloomIntensity { get; set; } = 0.6f;
    /// <summary>Brightness above which a pixel blooms (1 is full white before tone mapping).</summary>
    public float BloomThreshold { get; set; } = 1.0f;
    public float VignetteIntensity { get; set; } = 0.35f;
    public float Exposure { get; set; } = 0.8f;
    public float Contrast { get; set; } = 1.12f;
    public float Saturation { get; set; } = 1.15f;
    /// <summary>Multiplies the graded picture (warm by default).</summary>
    public Color Tint { get; set; } = new(1.04f, 1.0f, 0.94f);

    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderSystem>().Remove(this);
}
