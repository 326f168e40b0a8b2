namespace Emberhall.Engine;

/// <summary>
/// Clips placed along one float parameter (idle at 0, walk at 2, run at 6 on "Speed"): the two clips around the
/// parameter's value are blended by distance; beyond the ends the end clip plays alone.
/// </summary>
public sealed class BlendTree1D : BlendTree
{
    readonly List<(float Threshold, AnimationClip Clip)> children = new();
    readonly List<AnimationClip> clips = new();

    public BlendTree1D(string parameter) => Parameter = parameter;

    public string Parameter { get; }

    /// <summary>Children in threshold order.</summary>
    public IReadOnlyList<(float Threshold, AnimationClip Clip)> Children => children;

    public override IReadOnlyList<AnimationClip> Clips => clips;
    public override IReadOnlyList<string> Parameters => [Parameter];

    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int i = children.Count;
        while (i > 0 && children[i - 1].Threshold > threshold) i--;
        children.Insert(i, (threshold, clip));
        clips.Insert(i, clip);
        return this;
    }

    /// <summary>Writes each child's weight for <paramref name="value"/> into <paramref name="weights"/>.</summary>
    public void Weights(float value, Span<float> weights)
    {
        weights.Clear();
        int n = children.Count;
        if (n == 0) return;
        if (value <= children[0].Threshold) { weights[0] = 1f; return; }
        if (value >= children[n - 1].Threshold) { weights[n - 1] = 1f; return; }
        for (int i = 1; i < n; i++)
        {
            if (value > children[i].Threshold) continue;
            float a = children[i - 1].Threshold, b = children[i].Threshold;
            float t = b > a ? (value - a) / (b - a) : 1f;
            weights[i - 1] = 1f - t;
            weights[i] = t;
            return;
        }
    }

    internal override void Weights(float[] floats, Span<float> weights) => Weights(Read(floats, 0), weights);
}
