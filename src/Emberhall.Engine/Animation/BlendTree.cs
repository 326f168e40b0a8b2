namespace Emberhall.Engine;

/// <summary>
/// Clips blended by float parameters. The clips share one normalised time, so a walk and a run (or a forward and
/// a sideways step) keep their feet in step.
/// </summary>
public abstract class BlendTree
{
    /// <summary>The clips, in the order their weights are written.</summary>
    public abstract IReadOnlyList<AnimationClip> Clips { get; }

    /// <summary>Names of the float parameters read.</summary>
    public abstract IReadOnlyList<string> Parameters { get; }

    /// <summary>Writes each clip's weight (summing to 1) for the parameter values into <paramref name="weights"/>.</summary>
    internal abstract void Weights(float[] floats, Span<float> weights);

    internal int[] ParameterIndices = [];

    internal float Read(float[] floats, int i) => ParameterIndices[i] >= 0 ? floats[ParameterIndices[i]] : 0f;
}
