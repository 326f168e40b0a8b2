using System.Numerics;

namespace Emberhall.Engine;

/// <summary>Advances the world's tweens each frame after timed routines and delayed calls.</summary>
public sealed class TweenSystem : WorldSystem
{
    readonly List<TweenState> running = new();
    readonly List<TweenState> added = new();
    // PERF: finished states are reused, so a damage number's three tweens per hit allocate nothing once warm.
    readonly Stack<TweenState> free = new();
    bool stepping;

    /// <summary>Tweens that have neither completed nor been killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.IsActive) n++;
            foreach (var t in added) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>
    /// Makes room, at load, for <paramref name="count"/> more tweens in flight at once: their states in the pool and
    /// their places in the lists, so starting them in play allocates nothing even when more run together than before.
    /// </summary>
    public void Reserve(int count)
    {
        if (count <= 0) return;
        for (int i = 0; i < count; i++) free.Push(new TweenState());
        int all = running.Count + added.Count + free.Count;
        running.EnsureCapacity(all);
        added.EnsureCapacity(all);
    }

    internal Tween Start(TweenState.Kind kind, GameObject? target, Transform? transform, float from, float to, Vector3 toVector,
        float duration, Action<float>? onUpdate)
    {
        var state = free.Count > 0 ? free.Pop() : new TweenState();
        state.Reset(kind, target, transform, from, to, toVector, duration, onUpdate);
        (stepping ? added : running).Add(state);
        return new Tween(state);
    }

    internal int Kill(GameObject target) => KillIn(running, target) + KillIn(added, target);

    static int KillIn(List<TweenState> list, GameObject target)
    {
        int n = 0;
        foreach (var t in list)
            if (t.IsActive && t.Target == target) { t.Kill(); n++; }
        return n;
    }

    protected internal override void AfterRoutines()
    {
        var clock = World.Clock;
        stepping = true;
        try
        {
            int w = 0;
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                if (t.Step(t.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.FrameDeltaTime, World.Log)) running[w++] = t;
                else
                {
                    t.Release();
                    free.Push(t);
                }
            }
            running.RemoveRange(w, running.Count - w);
        }
        finally
        {
            stepping = false;
        }
        // Tweens started by callbacks during the pass begin with the next frame.
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        foreach (var t in running)
            if (t.Target != null && t.Target.Scene == scene) t.Kill();
    }
}
