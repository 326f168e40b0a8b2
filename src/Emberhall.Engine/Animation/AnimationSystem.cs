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
