namespace Emberhall.Engine;

/// <summary>Advances every enabled <see cref="Animator"/> once a frame, after timed routines and tweens.</summary>
public sealed class AnimationSystem : WorldSystem
{
    readonly WalkableList<Animator> animators = new(static a => a.SystemIndex, static (a, i) => a.SystemIndex = i);

    /// <summary>Animators that are advanced each frame.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < animators.Count; i++) if (animators[i] != null) n++;
            return n;
        }
    }

    internal void Register(Animator a) => animators.Add(a);

    // Animators that exist, playing or not: the list of playing ones makes room for each as it is added (a stage's
    // load, a pool's copies), so that a creature first woken in play grows no list.
    int animatorCount;

    internal void AnimatorAdded() => animators.Reserve(++animatorCount);

    internal void AnimatorRemoved() => animatorCount--;

    /// <summary>Animators the list of playing ones holds without growing.</summary>
    internal int AnimatorRoom => animators.Capacity;
    internal void Unregister(Animator a) => animators.Remove(a);

    protected internal override void Animate()
    {
        float dt = World.Clock.FrameDeltaTime;
        animators.BeginWalk();
        try
        {
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a is null) continue;
                try { a.Advance(dt); }
                catch (Exception ex) { World.Log.Error($"Animator on {a.GameObject.Name}: {ex}"); }
            }
        }
        finally
        {
            animators.EndWalk();
        }
    }
}
