namespace Emberhall.Engine;

public enum AnimatorLayerBlending
{
    /// <summary>The layer's pose replaces the layers below it, by its weight.</summary>
    Override,
    /// <summary>The layer's difference from the rest pose is added on top, by its weight.</summary>
    Additive,
}

/// <summary>A state machine of a controller whose pose is blended over the layers below it.</summary>
public sealed class AnimatorLayer
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();

    internal AnimatorLayer(string name) => Name = name;

    public string Name { get; }

    /// <summary>Weight when an animator starts (the first layer always counts fully).</summary>
    public float DefaultWeight { get; set; } = 1f;

    public AnimatorLayerBlending Blending { get; set; } = AnimatorLayerBlending.Override;

    /// <summary>Null: every bone.</summary>
    public BoneMask? Mask { get; set; }

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state the layer starts in; the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip clip) => Add(new AnimatorState(name, clip ?? throw new ArgumentNullException(nameof(clip)), null));

    public AnimatorState AddState(string name, BlendTree tree) => Add(new AnimatorState(name, null, tree ?? throw new ArgumentNullException(nameof(tree))));

    AnimatorState Add(AnimatorState s)
    {
        if (FindState(s.Name) != null) throw new InvalidOperationException($"Layer \"{Name}\" already has a state \"{s.Name}\".");
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    internal int IndexOf(AnimatorState s) => states.IndexOf(s);

    // Filled when the controller is compiled: whether each bone of the controller is inside the mask.
    internal bool[] BoneInMask = [];
}
