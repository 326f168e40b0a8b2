using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// The scorch a fireball leaves: at each showing its own material starts at <see cref="startAlpha"/>, holds for
/// <see cref="holdTime"/> and fades out over <see cref="fadeTime"/>. The renderer's material must be this copy's
/// own (the template makes one per copy), or every scorch would fade together.
/// </summary>
public sealed class ScorchFade : Behaviour
{
    public MeshRenderer? scorch;
    public float startAlpha = 0.85f;
    public float holdTime = 1f;
    public float fadeTime = 2f;

    float shownAt;

    protected override void OnEnable()
    {
        shownAt = Clock.Time;
        SetAlpha(startAlpha);
    }

    protected override void Update()
    {
        float since = Clock.Time - shownAt - holdTime;
        if (since <= 0f) return;
        SetAlpha(fadeTime > 0f ? startAlpha * (1f - MathX.Clamp01(since / fadeTime)) : 0f);
    }

    void SetAlpha(float alpha)
    {
        var material = scorch?.Material;
        if (material is null) return;
        var c = material.Albedo;
        material.Albedo = new Color(c.R, c.G, c.B, alpha);
    }
}
