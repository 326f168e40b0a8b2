namespace Emberhall.Engine;

/// <summary>A list of listeners called in the order they were added (button clicks, value changes).</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    // PERF: the listeners as the last call saw them, copied again only after a change, into the same array when it
    // has room (an interaction button gains and loses its one listener at every offer); a call made from inside a
    // listener takes a fresh copy, so the outer call's list is never rewritten under it.
    Action[] snapshot = [];
    int snapshotCount;
    int depth;
    bool dirty;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) { listeners.Add(listener); dirty = true; }
    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        if (dirty) TakeSnapshot();
        var calling = snapshot;
        int count = snapshotCount;
        depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var l = calling[i];
                try { l(); }
                catch (Exception ex) { World.CurrentOrNull?.Log.Error($"UI listener failed: {ex.Message}"); }
            }
        }
        finally { depth--; }
    }

    void TakeSnapshot()
    {
        if (depth > 0 || snapshot.Length < listeners.Count) snapshot = new Action[listeners.Count];
        // Let go of listeners removed since the last copy.
        else if (snapshotCount > listeners.Count) Array.Clear(snapshot, listeners.Count, snapshotCount - listeners.Count);
        listeners.CopyTo(snapshot);
        snapshotCount = listeners.Count;
        dirty = false;
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    // PERF: the listeners as the last call saw them, copied again only after a change, into the same array when it
    // has room (an interaction button gains and loses its one listener at every offer); a call made from inside a
    // listener takes a fresh copy, so the outer call's list is never rewritten under it.
    Action<T>[] snapshot = [];
    int snapshotCount;
    int depth;
    bool dirty;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) { listeners.Add(listener); dirty = true; }
    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    public void Invoke(T value)
    {
        if (dirty) TakeSnapshot();
        var calling = snapshot;
        int count = snapshotCount;
        depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var l = calling[i];
                try { l(value); }
                catch (Exception ex) { World.CurrentOrNull?.Log.Error($"UI listener failed: {ex.Message}"); }
            }
        }
        finally { depth--; }
    }

    void TakeSnapshot()
    {
        if (depth > 0 || snapshot.Length < listeners.Count) snapshot = new Action<T>[listeners.Count];
        // Let go of listeners removed since the last copy.
        else if (snapshotCount > listeners.Count) Array.Clear(snapshot, listeners.Count, snapshotCount - listeners.Count);
        listeners.CopyTo(snapshot);
        snapshotCount = listeners.Count;
        dirty = false;
    }
}
