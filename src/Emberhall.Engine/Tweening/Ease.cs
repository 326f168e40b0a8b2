namespace Emberhall.Engine;

/// <summary>How a tween's progress (0 to 1 in time) maps to its value's progress.</summary>
public enum Ease
{
    Linear,
    /// <summary>Fast start, long slow end.</summary>
    OutExpo,
    InExpo,
    /// <summary>Overshoots the end slightly and settles back.</summary>
    OutBack,
    InQuad,
    OutQuad,
    InOutQuad,
}

public static class Easing
{
    const float BackOvershoot = 1.70158f;

    /// <summary>The eased progress at <paramref name="t"/> (clamped to 0–1). Every ease maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = MathX.Clamp01(t);
        switch (ease)
        {
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            default: return t;
        }
    }
}
