namespace Emberhall.Engine;

/// <summary>
/// Actions to run at chosen frames or game times: scripted input for tests and play-throughs, screenshots.
/// An event fires just before the first frame whose number (or game time) reaches its mark.
/// </summary>
public sealed class FrameScript
{
    readonly List<Event> events = new();
    int next;
    bool sorted = true;

    readonly record struct Event(int Frame, double Time, int Order, Action<World> Action);

    public int Count => events.Count;
    public bool Finished => next >= events.Count;

    /// <summary>Makes room for <paramref name="count"/> more events, so that events added in play do not grow the list.</summary>
    public void Reserve(int count) => events.EnsureCapacity(events.Count + Math.Max(0, count));

    /// <summary>Runs <paramref name="action"/> before frame <paramref name="frame"/> (frames count from 1).</summary>
    public FrameScript AtFrame(int frame, Action<World> action)
    {
        events.Add(new Event(frame, double.NaN, events.Count, action));
        sorted = false;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> before the first frame whose game time reaches <paramref name="seconds"/>.</summary>
    public FrameScript AtTime(double seconds, Action<World> action)
    {
        events.Add(new Event(-1, seconds, events.Count, action));
        sorted = false;
        return this;
    }

    /// <summary>Runs the events due before the next frame of <paramref name="world"/>, which lasts <paramref name="deltaTime"/>.</summary>
    public void RunDue(World world, float deltaTime)
    {
        if (!sorted)
        {
            // Frame events and time events are kept in the order given; each kind fires when reached.
            events.Sort((a, b) => a.Order.CompareTo(b.Order));
            sorted = true;
        }
        int frame = world.Clock.FrameCount + 1;
        double time = world.Clock.time + deltaTime * world.Clock.TimeScale;
        for (int i = next; i < events.Count; i++)
        {
            var e = events[i];
            bool due = e.Frame >= 0 ? e.Frame <= frame : e.Time <= time + GameClock.ReachEpsilon;
            if (!due) continue;
            try { e.Action(world); }
            catch (Exception ex) { world.Log.Error($"Script event failed: {ex.Message}"); }
            events[i] = e with { Action = static _ => { }, Frame = int.MinValue, Time = double.NegativeInfinity };
        }
        while (next < events.Count && (events[next].Frame == int.MinValue)) next++;
    }
}
