using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// A piece of a spell's work (a cast, a fireball's flight) made once and used again: begun, then stepped once a frame
/// on an every-frame call of its spell until it ends, when it is free for the next. Its waits are timed as a routine's.
/// </summary>
public abstract class ReusableCast
{
    readonly Behaviour spell;
    // PERF: made once with the cast, so beginning one allocates nothing.
    readonly Action step;
    double resumeAt;

    protected ReusableCast(Behaviour spell)
    {
        this.spell = spell;
        step = () => Step();
    }

    public bool Busy { get; private set; }

    /// <summary>Takes the first frame at once and, if it goes on, the rest on the spell's every-frame call.</summary>
    protected void Run()
    {
        Busy = true;
        if (Step()) spell.InvokeEveryFrame(step);
    }

    /// <summary>Free for the next; a cast switched off with its spell ends where it is (its call ends with the spell).</summary>
    public void Free()
    {
        Busy = false;
        OnFree();
    }

    /// <summary>Lets go of what the cast held.</summary>
    protected virtual void OnFree() { }

    /// <summary>One frame; true while it goes on.</summary>
    protected abstract bool Step();

    /// <summary>Stops the frames and frees the cast; false, for <see cref="Step"/> to return.</summary>
    protected bool End()
    {
        spell.CancelInvoke(step);
        Free();
        return false;
    }

    /// <summary>Sets the wait's end <paramref name="seconds"/> from now; true, for <see cref="Step"/> to return.</summary>
    protected bool WaitFor(float seconds)
    {
        resumeAt = Clock.TimeAsDouble + seconds;
        return true;
    }

    /// <summary>Whether the wait set by <see cref="WaitFor(float)"/> is over.</summary>
    protected bool WaitOver => Clock.HasReached(resumeAt);
}
