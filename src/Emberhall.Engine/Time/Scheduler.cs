using System.Collections;

namespace Emberhall.Engine;

/// <summary>A timed routine or a delayed call owned by a behaviour.</summary>
public abstract class ScheduledItem
{
    internal int ListIndex = -1;
    int ownerIndex = -1;

    protected ScheduledItem(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; private set; }

    /// <summary>Makes a finished item ready for another use (delayed calls are reused; nothing outside holds them).</summary>
    private protected void Reuse(Behaviour owner)
    {
        Owner = owner;
        IsCancelled = false;
        IsDone = false;
        ListIndex = -1;
        ownerIndex = -1;
        Scheduler = null;
    }
    public bool IsCancelled { get; private set; }

    /// <summary>Ended: finished, cancelled or stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Register(Scheduler scheduler)
    {
        Scheduler = scheduler;
        var list = Owner.Scheduled ??= new List<ScheduledItem>(2);
        ownerIndex = list.Count;
        list.Add(this);
    }

    internal Scheduler? Scheduler { get; private set; }

    /// <summary>Resumes or fires if due. Called once per frame in start order.</summary>
    internal abstract void Tick(int frame, GameClock clock);

    internal void Cancel()
    {
        if (IsDone) return;
        IsCancelled = true;
        MarkDone();
    }

    internal virtual void MarkDone()
    {
        if (IsDone) return;
        IsDone = true;
        Scheduler?.Remove(this);
        var list = Owner.Scheduled;
        if (list != null && ownerIndex >= 0 && ownerIndex < list.Count && list[ownerIndex] == this)
        {
            // Swap-remove keeps the owner's list short and allocation-free.
            int last = list.Count - 1;
            var moved = list[last];
            list[ownerIndex] = moved;
            moved.ownerIndex = ownerIndex;
            list.RemoveAt(last);
        }
        ownerIndex = -1;
    }
}

/// <summary>
/// All routines and delayed calls of a world, in start order. Each frame, after Update, every due item is
/// resumed or fired; items added during the walk wait for the next frame.
/// </summary>
public sealed class Scheduler
{
    readonly WalkableList<ScheduledItem> items = new(static i => i.ListIndex, static (i, v) => i.ListIndex = v);
    readonly World world;

    internal Scheduler(World world) => this.world = world;

    /// <summary>Routines and delayed calls still pending.</summary>
    public int Count { get; private set; }

    // The waits the live behaviours said they keep pending at once: a destroyed behaviour gives its share back, so
    // that a long session's stage loads do not add up room for waits that can no longer happen.
    int reserved;

    /// <summary>Room the live behaviours reserved, in pending waits.</summary>
    internal int Reserved => reserved;

    /// <summary>Slots the world's list of waits holds without growing.</summary>
    internal int Room => items.Capacity;

    /// <summary>Makes room, in the world's list and in the pool of calls, for <paramref name="count"/> more pending
    /// waits: a behaviour that keeps many reserves them when it wakes (as its stage loads), not at its first fight.</summary>
    internal void Reserve(int count)
    {
        reserved += count;
        items.Reserve(reserved);
        DelayedCall.Warm(reserved);
    }

    /// <summary>Gives back the room a destroyed behaviour had reserved; the list keeps its slots for the next owner.</summary>
    internal void Release(int count) => reserved = Math.Max(0, reserved - count);

    internal void Add(ScheduledItem item)
    {
        item.Register(this);
        items.Add(item);
        Count++;
    }

    internal void Remove(ScheduledItem item)
    {
        if (!items.Contains(item)) return;
        items.Remove(item);
        Count--;
    }

    internal void Run()
    {
        var clock = world.Clock;
        int frame = clock.FrameCount;
        int n = items.Count;
        items.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var item = items[i];
                if (item is null || item.IsDone) continue;
                item.Tick(frame, clock);
            }
        }
        finally
        {
            items.EndWalk();
        }
    }
}

/// <summary>
/// A running timed routine. Yield it from another routine to wait until it ends. One made from an iterator runs once;
/// one made for <see cref="RoutineSteps"/> is kept by them and starts again at each <see cref="Behaviour.StartRoutine(RoutineSteps)"/>.
/// </summary>
public sealed class Routine : ScheduledItem
{
    enum WaitKind { None, NextFrame, Seconds, Realtime, Until, While, Routine }

    readonly IEnumerator? iterator;
    readonly RoutineSteps? steps;
    WaitKind wait;
    int yieldFrame;
    double resumeAt;
    Func<bool>? condition;
    // The routine this one waits on (a kept routine may be waited on again by a later run of its waiter).
    Routine? waitingOn;
    List<Routine>? waiters;
    // A kept routine's list of waiters, empty, for its next run.
    List<Routine>? spareWaiters;
    // Counts the starts of a kept routine: a step that starts its own routine again has begun a new run.
    int run;

    internal Routine(Behaviour owner, IEnumerator iterator) : base(owner) => this.iterator = iterator;

    internal Routine(Behaviour owner, RoutineSteps steps) : base(owner) => this.steps = steps;

    /// <summary>A handle for <paramref name="steps"/> made ahead of their first start: ended until then, so the steps
    /// do not read as running.</summary>
    internal static Routine Ended(Behaviour owner, RoutineSteps steps)
    {
        var r = new Routine(owner, steps);
        r.MarkDone();
        return r;
    }

    /// <summary>Makes a kept routine that has ended ready to run again for <paramref name="owner"/>.</summary>
    internal void Restart(Behaviour owner)
    {
        Reuse(owner);
        wait = WaitKind.None;
        condition = null;
        StopWaiting();
        run++;
        steps!.Begin();
    }

    internal override void Tick(int frame, GameClock clock)
    {
        if (frame <= yieldFrame) return;
        switch (wait)
        {
            case WaitKind.NextFrame:
                break;
            case WaitKind.Seconds:
                if (!clock.HasReached(resumeAt)) return;
                break;
            case WaitKind.Realtime:
                if (clock.unscaledTime + GameClock.ReachEpsilon < resumeAt) return;
                break;
            case WaitKind.Until:
            case WaitKind.While:
                bool value;
                try { value = condition!(); }
                catch (Exception ex)
                {
                    Owner.World.Log.Error($"{Owner.GetType().Name} routine condition: {ex}");
                    MarkDone();
                    return;
                }
                if (value != (wait == WaitKind.Until)) return;
                break;
            case WaitKind.Routine:
            case WaitKind.None:
                return; // resumed by the routine it waits on
        }
        Advance();
    }

    /// <summary>Runs the iterator, or the steps, up to the next wait.</summary>
    internal void Advance()
    {
        var world = Owner.World;
        wait = WaitKind.None;
        condition = null;
        StopWaiting();
        int started = run;
        bool more;
        object? current;
        try
        {
            if (steps != null) more = steps.Step(out current);
            else
            {
                more = iterator!.MoveNext();
                current = more ? iterator.Current : null;
            }
        }
        catch (Exception ex)
        {
            world.Log.Error($"{Owner.GetType().Name} routine: {ex}");
            if (run == started) MarkDone();
            return;
        }
        if (IsDone || run != started) return; // stopped, or started again, from inside its own step
        if (!more) { MarkDone(); return; }

        var clock = world.Clock;
        yieldFrame = clock.FrameCount;
        switch (current)
        {
            case null:
                wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds s:
                wait = WaitKind.Seconds;
                resumeAt = clock.time + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                wait = WaitKind.Realtime;
                resumeAt = clock.unscaledTime + s.Seconds;
                break;
            case WaitUntil u:
                wait = WaitKind.Until;
                condition = u.Condition;
                break;
            case WaitWhile w:
                wait = WaitKind.While;
                condition = w.Condition;
                break;
            case Routine other:
                WaitOn(other);
                break;
            case IEnumerator nested:
                var inner = Owner.StartRoutine(nested);
                if (run == started && !IsDone) WaitOn(inner);
                break;
            case RoutineSteps nested:
                // Started (or, if running, started again); its first step may have stopped or restarted this one.
                var kept = Owner.StartRoutine(nested);
                if (run == started && !IsDone) WaitOn(kept);
                break;
            default:
                wait = WaitKind.NextFrame;
                break;
        }
    }

    void WaitOn(Routine other)
    {
        if (other.IsDone || other == this) { wait = WaitKind.NextFrame; return; }
        wait = WaitKind.Routine;
        waitingOn = other;
        if (other.waiters is null)
        {
            other.waiters = other.spareWaiters ?? new List<Routine>(1);
            other.spareWaiters = null;
        }
        other.waiters.Add(this);
    }

    /// <summary>
    /// Leaves the list of the routine this one waits on: a run stopped or started again while waiting must not stay
    /// there, or the other's end would resume it twice and its list would grow with every restart.
    /// </summary>
    void StopWaiting()
    {
        waitingOn?.waiters?.Remove(this);
        waitingOn = null;
    }

    internal override void MarkDone()
    {
        if (IsDone) return;
        StopWaiting();
        base.MarkDone();
        if (waiters is null) return;
        var list = waiters;
        waiters = null;
        // The routines waiting on this one resume at once, as if the wait had returned; not those whose owner is
        // being switched off (its routines are ended one by one, and a waiter must not run a step in between).
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.IsDone && w.wait == WaitKind.Routine && w.waitingOn == this && w.Owner.IsActiveAndEnabled) w.Advance();
        }
        if (steps is null) return;
        list.Clear();
        spareWaiters ??= list;
    }
}

/// <summary>
/// A method of a behaviour called after a delay, by name or as a delegate. Finished calls go back to a pool and are
/// reused, so Invoke allocates nothing once warm; nothing outside the engine holds one.
/// </summary>
internal sealed class DelayedCall : ScheduledItem
{
    [ThreadStatic] static Stack<DelayedCall>? free;
    // Calls made on this thread so far, in the pool or out of it.
    [ThreadStatic] static int made;
    // A world reserving past this keeps the rest to be made as they are first needed.
    const int MaxWarm = 8192;

    Action? action;
    MessageTarget? target;
    float repeatRate;
    bool everyFrame;
    int startFrame;
    double fireAt;

    DelayedCall(Behaviour owner) : base(owner) { }

    public string? MethodName { get; private set; }

    /// <summary>Makes calls until this thread has made <paramref name="count"/> (at most <see cref="MaxWarm"/>).</summary>
    internal static void Warm(int count)
    {
        count = Math.Min(count, MaxWarm);
        if (made >= count) return;
        var pool = free ??= new Stack<DelayedCall>();
        pool.EnsureCapacity(pool.Count + count - made);
        while (made < count)
        {
            pool.Push(new DelayedCall(null!));
            made++;
        }
    }

    public static DelayedCall Rent(Behaviour owner, Action? action, string? methodName, MessageTarget? target, float delay, float repeatRate)
    {
        var pool = free ??= new Stack<DelayedCall>();
        DelayedCall call;
        if (pool.Count > 0) call = pool.Pop();
        else
        {
            call = new DelayedCall(owner);
            made++;
        }
        call.Reuse(owner);
        call.action = action;
        call.target = target;
        call.MethodName = methodName;
        call.repeatRate = repeatRate;
        call.everyFrame = false;
        var clock = owner.World.Clock;
        call.startFrame = clock.FrameCount;
        call.fireAt = clock.time + (float.IsFinite(delay) ? Math.Max(0f, delay) : 0f);
        return call;
    }

    /// <summary>A call made once a frame from the next frame on, in its place among the waits (as a routine that yields
    /// null each frame would be resumed), until cancelled.</summary>
    public static DelayedCall RentEveryFrame(Behaviour owner, Action action)
    {
        var call = Rent(owner, action, null, null, 0f, 0f);
        call.everyFrame = true;
        return call;
    }

    public Action? Action => action;

    internal override void MarkDone()
    {
        if (IsDone) return;
        base.MarkDone();
        action = null;
        target = null;
        (free ??= new Stack<DelayedCall>()).Push(this);
    }

    internal override void Tick(int frame, GameClock clock)
    {
        if (frame <= startFrame) return;
        if (everyFrame)
        {
            // Read first: the callback may cancel the call, which sends it back to the pool.
            var step = action!;
            var by = Owner;
            try { step(); }
            catch (Exception ex) { by.World.Log.Error($"{by.GetType().Name}.{step.Method.Name}: {ex}"); }
            return;
        }
        if (!clock.HasReached(fireAt)) return;
        // Read everything first: a one-off call is back in the pool (and may be reused by the callback) once done.
        var owner = Owner;
        var a = action;
        var t = target;
        string? name = MethodName;
        if (repeatRate > 0f) fireAt += repeatRate;
        else MarkDone();
        try
        {
            if (a != null) a();
            else t!.Call(owner, null);
        }
        catch (Exception ex)
        {
            owner.World.Log.Error($"{owner.GetType().Name}.{name ?? "delayed call"}: {ex}");
        }
    }
}
