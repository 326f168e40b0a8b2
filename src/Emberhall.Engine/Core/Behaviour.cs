using System.Collections;

namespace Emberhall.Engine;

/// <summary>
/// A component with an <see cref="Enabled"/> flag and lifecycle callbacks. The whole lifecycle is told here:
/// <list type="number">
/// <item><see cref="Awake"/> once, when created on an active object or at the object's first activation.</item>
/// <item><see cref="OnEnable"/> at each enabling or activation, right after Awake the first time.</item>
/// <item><see cref="Start"/> once, before the first Update, in the first frame in which the behaviour is active
/// and enabled; a behaviour created during a frame's update pass starts in the next frame.</item>
/// <item><see cref="FixedUpdate"/> each fixed step, <see cref="Update"/> and <see cref="LateUpdate"/> each frame.</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, which also ends its timed routines and delayed calls;
/// re-enabling calls OnEnable again, never Awake or Start.</item>
/// <item><see cref="OnDestroy"/> when destroyed, if it was ever awake.</item>
/// </list>
/// Only behaviours that override Update, FixedUpdate or LateUpdate are put on the world's update lists,
/// so an idle behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    #region State

    internal bool Awoken;
    internal bool Started;
    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool EnableCalled;
    internal int StartIndex = -1;
    internal int UpdateIndex = -1;
    internal int FixedUpdateIndex = -1;
    internal int LateUpdateIndex = -1;
    internal List<ScheduledItem>? Scheduled;
    // Pending waits this behaviour reserved room for in the world's scheduler, given back when it is destroyed.
    internal int ReservedWaits;
    internal BehaviourTypeInfo? TypeInfo;

    #endregion

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || PendingActivation || !Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnableCalled && !IsDestroyed;

    internal World World => GameObject.World;

    #region Lifecycle callbacks

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>The engine's own parts that a system keeps a list of make room in it here, when they are added (a
    /// stage's load, a pool's copies made asleep), so that one first switched on in play grows no list.</summary>
    internal virtual void Added() { }

    /// <summary>Gives back what <see cref="Added"/> took: the behaviour is being destroyed.</summary>
    internal virtual void Removed() { }

    #endregion

    #region Timed routines

    /// <summary>
    /// Starts a timed routine. Its first step runs at once, up to its first <c>yield</c>. Yield <c>null</c>
    /// (next frame), <see cref="Wait.Seconds"/>, <see cref="Wait.Until"/>, <see cref="Wait.While"/>, a
    /// <see cref="Routine"/> or another iterator (waits until it ends).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"Routine not started: {this} is inactive or disabled.");
            r.MarkDone();
            return r;
        }
        World.Scheduler.Add(r);
        r.Advance();
        return r;
    }

    /// <summary>
    /// Starts the kept routine of <paramref name="steps"/> from its first step, which runs at once, as an iterator's
    /// does; one still running is stopped first and begins again. The steps are made once (a behaviour's own), so
    /// starting them again allocates nothing; the handle returned is the same at every start.
    /// </summary>
    public Routine StartRoutine(RoutineSteps steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = steps.Routine ??= new Routine(this, steps);
        if (!r.IsDone) r.Cancel();
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"Routine not started: {this} is inactive or disabled.");
            return r;
        }
        r.Restart(this);
        World.Scheduler.Add(r);
        r.Advance();
        return r;
    }

    /// <summary>Makes, at load, the handle the first <see cref="StartRoutine(RoutineSteps)"/> of <paramref name="steps"/>
    /// would make, and room for it among this behaviour's waits, so that first start in play allocates nothing.</summary>
    public void PrepareRoutine(RoutineSteps steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (steps.Routine != null) return;
        steps.Routine = Routine.Ended(this, steps);
        // One more wait kept pending at once, on top of what the behaviour has made room for.
        if (Scheduled is null) Scheduled = new List<ScheduledItem>(1);
        else Scheduled.Capacity = Math.Max(Scheduled.Capacity, Scheduled.Count) + 1;
        World.Scheduler.Reserve(1);
        ReservedWaits++;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Cancel();
    }

    public void StopAllRoutines()
    {
        if (Scheduled is null) return;
        for (int i = Scheduled.Count - 1; i >= 0; i--)
            if (i < Scheduled.Count && Scheduled[i] is Routine r) r.Cancel();
    }

    #endregion

    #region Delayed calls

    /// <summary>Calls the method of this behaviour named <paramref name="methodName"/> after <paramref name="seconds"/>.</summary>
    public void Invoke(string methodName, float seconds) => InvokeRepeating(methodName, seconds, 0f);

    public void Invoke(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        Schedule(DelayedCall.Rent(this, action, null, null, seconds, 0f));
    }

    /// <summary>Calls a method by name after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        var target = MessageCache.Find(GetType(), methodName);
        if (target is null || target.ParameterCount != 0)
        {
            World.Log.Error($"Invoke: {GetType().Name} has no method \"{methodName}\" without parameters.");
            return;
        }
        Schedule(DelayedCall.Rent(this, null, methodName, target, seconds, repeatRate));
    }

    void Schedule(DelayedCall call)
    {
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            World.Log.Warning($"Delayed call not scheduled: {this} is inactive.");
            call.MarkDone();
            return;
        }
        World.Scheduler.Add(call);
    }

    /// <summary>
    /// Waits a behaviour of this type keeps pending at once whatever its settings (a one-shot effect's hiding): room for
    /// them is made when it is added, so that one on an object first shown in play grows nothing when it wakes there.
    /// </summary>
    protected internal virtual int ScheduledOnAdd => 0;

    internal void ReserveOnAdd()
    {
        int n = ScheduledOnAdd;
        if (n > 0) ReserveScheduled(n);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> routines and delayed calls pending at once. A behaviour that keeps many
    /// waits going (one started every frame for a while), or that waits on every hit, reserves it when it wakes, so that
    /// neither its list, nor the world's, nor the pool the calls come from grows in play.
    /// </summary>
    protected void ReserveScheduled(int count)
    {
        if (count <= 0) return;
        if (Scheduled is null) Scheduled = new List<ScheduledItem>(count);
        else if (Scheduled.Capacity < count) Scheduled.Capacity = count;
        World.Scheduler.Reserve(count);
        ReservedWaits += count;
    }

    /// <summary>Gives the world's scheduler back the room this behaviour reserved (it is being destroyed).</summary>
    internal void ReleaseReservedWaits()
    {
        if (ReservedWaits == 0) return;
        World.Scheduler.Release(ReservedWaits);
        ReservedWaits = 0;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once a frame, from the next frame on, until <see cref="CancelInvoke(Action)"/>
    /// (or the behaviour is switched off): the steps of a routine that yields null each frame, resumed at the same place
    /// in the frame and among the other waits, without an iterator or a handle made at each start.
    /// </summary>
    public void InvokeEveryFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Schedule(DelayedCall.RentEveryFrame(this, action));
    }

    /// <summary>Cancels the pending calls of <paramref name="action"/> (a delay's or an every-frame one).</summary>
    public void CancelInvoke(Action action)
    {
        if (Scheduled is null) return;
        for (int i = Scheduled.Count - 1; i >= 0; i--)
            if (i < Scheduled.Count && Scheduled[i] is DelayedCall c && c.Action == action) c.Cancel();
    }

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke()
    {
        if (Scheduled is null) return;
        for (int i = Scheduled.Count - 1; i >= 0; i--)
            if (i < Scheduled.Count && Scheduled[i] is DelayedCall c) c.Cancel();
    }

    public void CancelInvoke(string methodName)
    {
        if (Scheduled is null) return;
        for (int i = Scheduled.Count - 1; i >= 0; i--)
            if (i < Scheduled.Count && Scheduled[i] is DelayedCall c && c.MethodName == methodName) c.Cancel();
    }

    public bool IsInvoking()
    {
        if (Scheduled is null) return false;
        foreach (var s in Scheduled)
            if (s is DelayedCall) return true;
        return false;
    }

    public bool IsInvoking(string methodName)
    {
        if (Scheduled is null) return false;
        foreach (var s in Scheduled)
            if (s is DelayedCall c && c.MethodName == methodName) return true;
        return false;
    }

    /// <summary>Ends every timed routine and delayed call (deactivation, disabling, destruction).</summary>
    internal void CancelScheduled()
    {
        if (Scheduled is null) return;
        for (int i = Scheduled.Count - 1; i >= 0; i--)
            if (i < Scheduled.Count) Scheduled[i].Cancel();
    }

    #endregion

    /// <summary>Calls the method named <paramref name="methodName"/> on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? argument = null) => GameObject.SendMessage(methodName, argument);
}
