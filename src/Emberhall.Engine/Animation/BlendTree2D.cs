using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Clips placed on a plane of two float parameters ("MoveX" sideways, "MoveY" forward: idle at the centre, a
/// forward walk at (0, 1), a side step at (1, 0), ...). Each clip counts by how close the point is to it, by
/// inverse squared distance; on a clip's own position it plays alone.
/// </summary>
public sealed class BlendTree2D : BlendTree
{
    readonly List<(Vector2 Position, AnimationClip Clip)> children = new();
    readonly List<AnimationClip> clips = new();
    readonly string[] parameters;

    public BlendTree2D(string parameterX, string parameterY)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
        parameters = [parameterX, parameterY];
    }

    public string ParameterX { get; }
    public string ParameterY { get; }
    public IReadOnlyList<(Vector2 Position, AnimationClip Clip)> Children => children;
    public override IReadOnlyList<AnimationClip> Clips => clips;
    public override IReadOnlyList<string> Parameters => parameters;

    public BlendTree2D Add(float x, float y, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        children.Add((new Vector2(x, y), clip));
        clips.Add(clip);
        return this;
    }

    /// <summary>Writes each child's weight for the point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Weights(float x, float y, Span<float> weights)
    {
        weights.Clear();
        int n = children.Count;
        if (n == 0) return;
        var p = new Vector2(x, y);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float d2 = Vector2.DistanceSquared(p, children[i].Position);
            if (d2 < 1e-8f)
            {
                weights.Clear();
                weights[i] = 1f;
                return;
            }
            float w = 1f / d2;
            weights[i] = w;
            sum += w;
        }
        for (int i = 0; i < n; i++) weights[i] /= sum;
    }

    internal override void Weights(float[] floats, Span<float> weights) => Weights(Read(floats, 0), Read(floats, 1), weights);
}
