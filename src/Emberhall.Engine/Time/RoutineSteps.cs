namespace Emberhall.Engine;

/// <summary>
/// A timed routine written as a small state machine, for what a behaviour starts again and again (a wave, a lock
/// after a hit, a popup's timer): made once, started with <see cref="Behaviour.StartRoutine(RoutineSteps)"/>, and run
/// like an iterator, without an iterator and a handle made at each start. <see cref="Step"/> runs from the start, or
/// from the last wait, up to the next one, moving <see cref="At"/> on; the waits are an iterator's yields (null for the
/// next frame, <see cref="Wait.Seconds"/>, a <see cref="WaitUntil"/> or <see cref="WaitWhile"/> made once, a
/// <see cref="Engine.Routine"/>, or other steps, which are started and waited on). A run's arguments are fields the
/// behaviour sets before each start.
/// </summary>
public abstract class RoutineSteps
{
    /// <summary>Where the run stands: 0 at each start.</summary>
    protected int At { get; set; }

    /// <summary>The handle of the run, made at the first start and the same at every start after it.</summary>
    public Routine? Routine { get; internal set; }

    /// <summary>Started and not yet ended (finished, stopped, or ended with its owner).</summary>
    public bool IsRunning => Routine is { IsDone: false };

    internal void Begin()
    {
        At = 0;
        OnStart();
    }

    /// <summary>Called at each start, before the first step: clears what a run left behind.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs up to the next wait, given in <paramref name="wait"/>; false once the routine has ended.</summary>
    protected internal abstract bool Step(out object? wait);
}

/// <summary>
/// Steps of one kind that may run side by side (a popup shown again before the first one's timer is up): each start
/// takes steps that are not running, and more are made only while all are. A behaviour that reserves as many as it
/// ever runs at once makes none in play.
/// </summary>
public sealed class RoutineStepsPool<T> where T : RoutineSteps
{
    readonly List<T> all;
    readonly Func<T> make;

    public RoutineStepsPool(Func<T> make, int reserve = 1)
    {
        this.make = make;
        all = new List<T>(Math.Max(1, reserve));
        for (int i = 0; i < reserve; i++) all.Add(make());
    }

    /// <summary>Steps made so far, running or not.</summary>
    public int Count => all.Count;

    /// <summary>Makes steps up to <paramref name="count"/> and the handle of every one for <paramref name="owner"/>, at
    /// load: starts in play, up to that many at once, then make neither steps nor handles.</summary>
    public void Prepare(Behaviour owner, int count = 1)
    {
        while (all.Count < count) all.Add(make());
        foreach (var steps in all) owner.PrepareRoutine(steps);
    }

    /// <summary>Steps that are not running, to set up and start.</summary>
    public T Take()
    {
        foreach (var steps in all)
            if (!steps.IsRunning) return steps;
        var more = make();
        all.Add(more);
        return more;
    }
}
