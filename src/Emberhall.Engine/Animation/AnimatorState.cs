namespace Emberhall.Engine;

/// <summary>A state of a layer: plays a clip or a blend tree at a speed, and leads on by its transitions.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, BlendTree? tree)
    {
        Name = name;
        Clip = clip;
        BlendTree = tree;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public BlendTree? BlendTree { get; }
    public float Speed { get; set; } = 1f;

    /// <summary>Null: loop as the clip says.</summary>
    public bool? Loop { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal bool Loops => Loop ?? (Clip?.Loop ?? (BlendTree is { Clips.Count: > 0 } t && t.Clips[0].Loop));

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    // Filled when the controller is compiled: for each clip of the state, which bone each of its curves drives.
    internal int[][] CurveBones = [];
    internal AnimationClip[] Clips = [];

    public override string ToString() => Name;
}
