namespace Emberhall.Engine;

/// <summary>
/// An engine service that takes part in the frame: physics, navigation, input, UI, audio, animation, tweens.
/// Systems are created on first use by <see cref="World.GetSystem{T}"/>, or added ready-made, and are called
/// in <see cref="Order"/> within each phase of <see cref="World.Step"/>.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when added to the world.</summary>
    protected internal virtual void OnAttach() { }

    /// <summary>Phase 1: input sampled, UI pointer events dispatched.</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>Phase 3, after each fixed step's FixedUpdate callbacks: the physics step and trigger callbacks.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>Phase 5, after timed routines and delayed calls: tweens.</summary>
    protected internal virtual void AfterRoutines() { }

    /// <summary>Phase 6: animators.</summary>
    protected internal virtual void Animate() { }

    /// <summary>Phase 7, after LateUpdate and end-of-frame destruction.</summary>
    protected internal virtual void FrameEnd() { }

    /// <summary>Before the objects of <paramref name="scene"/> are destroyed by a scene load.</summary>
    protected internal virtual void SceneUnloading(Scene scene) { }

    /// <summary>A transform changed parent (systems that cache owner bodies refresh them).</summary>
    protected internal virtual void ParentChanged(Transform transform) { }

    /// <summary>The world is being disposed.</summary>
    protected internal virtual void Shutdown() { }
}
