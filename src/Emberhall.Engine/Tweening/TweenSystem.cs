namespace Emberhall.Engine;

/// <summary>Advances the world's tweens each frame after timed routines and delayed calls.</summary>
public sealed class TweenSystem : WorldSystem
{
    readonly List<Tween> running = new();
    readonly List<Tween> added = new();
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

    // PERF: a tween is one small object per start (a damage number starts three per hit), not per frame.
    internal Tween Add(Tween t)
    {
        (stepping ? added : running).Add(t);
        return t;
    }

    internal int Kill(GameObject target)
    {
        int n = KillIn(running, target) + KillIn(added, target);
        return n;
    }

    static int KillIn(List<Tween> list, GameObject target)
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
