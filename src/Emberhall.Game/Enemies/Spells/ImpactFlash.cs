using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// The flash of light where a fireball lands: at each showing <see cref="flash"/> starts at
/// <see cref="peakIntensity"/> and dies away over <see cref="fadeTime"/>, fast at first.
/// </summary>
public sealed class ImpactFlash : Behaviour
{
    public Light? flash;
    public float peakIntensity = 6f;
    public float fadeTime = 0.6f;

    float shownAt;

    protected override void OnEnable()
    {
        shownAt = Clock.Time;
        if (flash != null) flash.Intensity = peakIntensity;
    }

    protected override void Update()
    {
        if (flash is null) return;
        float left = fadeTime > 0f ? 1f - MathX.Clamp01((Clock.Time - shownAt) / fadeTime) : 0f;
        flash.Intensity = peakIntensity * left * left;
    }
}
