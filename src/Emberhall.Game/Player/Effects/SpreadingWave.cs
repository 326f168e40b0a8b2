using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player.Effects;

/// <summary>
/// A glowing wave over the floor (a ground slam's, a heavy slash's): at each showing its <see cref="wave"/> grows across the ground from
/// <see cref="startScale"/> of its full width over <see cref="growTime"/>, fast first, while its own material fades
/// from the alpha it was made with to nothing over <see cref="fadeTime"/>. The renderer's material must be this
/// copy's own (the template makes one per copy), or every wave would fade together.
/// </summary>
public sealed class SpreadingWave : Behaviour
{
    public MeshRenderer? wave;
    public float startScale = 0.3f;
    public float growTime = 0.35f;
    public float fadeTime = 0.9f;

    Vector3 fullScale;
    float fullAlpha;
    float shownAt;
    bool measured;

    protected override void OnEnable()
    {
        // The full size and alpha are the shape's as it was made, taken at the first showing (the shape may be set
        // after this component is added).
        if (!measured && wave is not null)
        {
            fullScale = wave.Transform.LocalScale;
            fullAlpha = wave.Material?.Albedo.A ?? 1f;
            measured = true;
        }
        shownAt = Clock.Time;
        Apply(0f);
    }

    protected override void Update() => Apply(Clock.Time - shownAt);

    void Apply(float since)
    {
        if (wave is null) return;
        float grown = growTime > 0f ? MathX.Clamp01(since / growTime) : 1f;
        float width = startScale + (1f - startScale) * (1f - (1f - grown) * (1f - grown));
        wave.Transform.LocalScale = new Vector3(fullScale.X * width, fullScale.Y, fullScale.Z * width);
        var material = wave.Material;
        if (material is null) return;
        float alpha = fadeTime > 0f ? fullAlpha * (1f - MathX.Clamp01(since / fadeTime)) : 0f;
        material.Albedo = material.Albedo.WithAlpha(alpha);
    }
}
