/*
 * Advances a world by one frame, and sends focus and quit messages to its behaviours. Step moves
 * the clock first, so later phases read the new time, then calls the systems and walks the
 * behaviour lists in turn. RunStarts fills the lists that the later walks read, so a behaviour
 * started in a frame can get its first updates in that same frame. Game time not yet spent on
 * fixed steps carries over to the next frame in fixedAccumulator.
 */
namespace Emberhall.Engine;

public sealed partial class World
{
    bool warnedBadDelta;
    double fixedAccumulator;

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds:
    /// 1. input and UI pointer events; 2. Start of behaviours not yet started; 3. fixed steps
    /// (FixedUpdate, physics, triggers); 4. Update; 5. timed routines and delayed calls, then tweens;
    /// 6. animators; 7. LateUpdate, end-of-frame destruction and scene loads.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (disposed) throw new ObjectDisposedException(nameof(World));
        if (InStep) throw new InvalidOperationException("World.Step is not re-entrant.");
        // NaN passes a plain "less than zero" test, and once added to the clock it would stay in
        // every later sum.
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            if (!warnedBadDelta) Log.Warning($"Ignored a frame time of {deltaTime}; the frame runs with 0 s.");
            warnedBadDelta = true;
            deltaTime = 0f;
        }
        MakeCurrent();
        InStep = true;
        try
        {
            AdvanceClock(deltaTime);
            // Indexed rather than foreach, because a callback may add a system through GetSystem
            // and a changed list makes foreach throw.
            for (int i = 0; i < systems.Count; i++) systems[i].FrameStart();
            RunStarts();
            RunFixedSteps();
            Walk(UpdateList, static b => b.Update(), "Update");
            Scheduler.Run();
            for (int i = 0; i < systems.Count; i++) systems[i].AfterRoutines();
            for (int i = 0; i < systems.Count; i++) systems[i].Animate();
            Walk(LateUpdateList, static b => b.LateUpdate(), "LateUpdate");
            Destruction.Process();
            Scenes.EndOfFrame();
            for (int i = 0; i < systems.Count; i++) systems[i].FrameEnd();
        }
        finally
        {
            InStep = false;
        }
    }

    void AdvanceClock(float dt)
    {
        var c = Clock;
        // The cap and TimeScale touch game time only: with a maximum of 0.1 and a scale of 0.5, a
        // frame of 0.4 s adds 0.05 to time but 0.4 to unscaledTime.
        float scaled = MathF.Min(dt, c.MaximumDeltaTime) * c.TimeScale;
        c.FrameCount++;
        c.UnscaledDeltaTime = dt;
        c.unscaledTime += dt;
        c.FrameDeltaTime = scaled;
        c.time += scaled;
        fixedAccumulator += scaled;
    }

    void RunStarts()
    {
        var list = StartList;
        // Behaviours enabled by a Start in this pass also start in this frame.
        while (list.Count > 0)
        {
            list.BeginWalk();
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null) continue;
                list.Remove(b);
                if (!b.IsActiveAndEnabled || b.Started) continue;
                // Marked and listed before Start runs, so if Start leads to its removal from the
                // update lists, that removal lasts.
                b.Started = true;
                AddToUpdateLists(b);
                Lifecycle.Call(b, static x => x.Start(), "Start");
            }
            // Compacts the holes left by Remove, so Count drops to the items added during the
            // pass; with holes left in, the outer loop would not end.
            list.EndWalk();
        }
    }

    void RunFixedSteps()
    {
        var c = Clock;
        double step = c.FixedDeltaTime;
        if (step <= 0) return;
        int steps = 0;
        // With a step of 0.02, a frame of 0.05 runs two steps and leaves 0.01 for the next. The
        // epsilon lets a sum that rounding left just short still count as a full step.
        while (fixedAccumulator + GameClock.ReachEpsilon >= step)
        {
            if (steps == c.MaxFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spend ever longer frames catching up.
                fixedAccumulator = 0;
                break;
            }
            fixedAccumulator -= step;
            c.fixedTime += step;
            c.InFixedStep = true;
            try
            {
                Walk(FixedUpdateList, static b => b.FixedUpdate(), "FixedUpdate");
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep();
            }
            finally
            {
                c.InFixedStep = false;
            }
            steps++;
        }
        // A step taken within the epsilon can leave a tiny negative remainder.
        if (fixedAccumulator < 0) fixedAccumulator = 0;
    }

    /// <summary>
    /// Items added during the walk lie past n and wait for the next walk, and removed ones read as
    /// null. An exception is logged per behaviour, so the rest still run.
    /// </summary>
    void Walk(WalkableList<Behaviour> list, Action<Behaviour> callback, string name)
    {
        list.BeginWalk();
        try
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null) continue;
                try { callback(b); }
                catch (Exception ex) { Log.Error($"{b.GetType().Name}.{name}: {ex}"); }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaTime"/> each.</summary>
    public void StepFrames(int frames, float deltaTime)
    {
        for (int i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Steps frames of <paramref name="deltaTime"/> until at least <paramref name="seconds"/> of game time passed.</summary>
    public void StepSeconds(float seconds, float deltaTime)
    {
        // Measured in scaled game time: 1 s in frames of 0.25 takes four frames, or eight at a
        // TimeScale of 0.5. Both the frame time and the scale must be above zero for the end to be
        // reached.
        double end = Clock.time + seconds - GameClock.ReachEpsilon;
        while (Clock.time < end) Step(deltaTime);
    }

    /// <summary>Tells every active behaviour that the window gained or lost focus.</summary>
    public void SendApplicationFocus(bool focused) =>
        BroadcastToBehaviours(b => b.OnApplicationFocus(focused), "OnApplicationFocus");

    public void SendApplicationQuit() => BroadcastToBehaviours(static b => b.OnApplicationQuit(), "OnApplicationQuit");

    void BroadcastToBehaviours(Action<Behaviour> call, string name)
    {
        // Collected before any call, so callbacks can change objects and components without
        // disturbing the search.
        var targets = new List<Behaviour>();
        Scenes.ActiveScene.Find(go =>
        {
            if (go.ActiveInHierarchy)
                foreach (var c in go.Components)
                    if (c is Behaviour b && b.IsActiveAndEnabled) targets.Add(b);
            return false;
        });
        foreach (var b in targets) Lifecycle.Call(b, call, name);
    }
}
