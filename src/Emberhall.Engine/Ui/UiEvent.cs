namespace Emberhall.Engine;

/// <summary>A list of listeners called in the order they were added (button clicks, value changes).</summary>
public sealed class UiEvent
{
    readonly UiListeners<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    /// <summary>Makes room, at load, for <paramref name="count"/> listeners offered in play (a shared button's).</summary>
    public void Reserve(int count) => listeners.Reserve(count);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        var calling = listeners.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { calling[i](); }
                catch (Exception ex) { UiListeners<Action>.Report(ex); }
            }
        }
        finally { listeners.EndCall(); }
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public sealed class UiEvent<T>
{
    readonly UiListeners<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    /// <summary>Makes room, at load, for <paramref name="count"/> listeners offered in play.</summary>
    public void Reserve(int count) => listeners.Reserve(count);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var calling = listeners.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { calling[i](value); }
                catch (Exception ex) { UiListeners<Action<T>>.Report(ex); }
            }
        }
        finally { listeners.EndCall(); }
    }
}

/// <summary>
/// The listeners of a UI event and the copy a call walks. PERF: the copy is taken again only after a change, into the
/// same array when it has room (an interaction button gains and loses its one listener at every offer); a call made
/// from inside a listener takes a fresh copy, so the outer call's list is never rewritten under it. Room for the copy is
/// made as listeners are added (a panel is wired with its scene), so that a button's first press makes none.
/// </summary>
sealed class UiListeners<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> listeners = new();
    TDelegate[] snapshot = [];
    int snapshotCount;
    int depth;
    bool dirty;

    public int Count => listeners.Count;
    public void Add(TDelegate listener)
    {
        listeners.Add(listener);
        dirty = true;
        MakeCopyRoom(listeners.Count);
    }

    public void Reserve(int count)
    {
        listeners.EnsureCapacity(count);
        MakeCopyRoom(count);
    }

    void MakeCopyRoom(int count)
    {
        // A call under way keeps walking its own copy; the next one is taken into this room.
        if (depth > 0 || snapshot.Length >= count) return;
        snapshot = new TDelegate[count];
        snapshotCount = 0;
        dirty = true;
    }
    public void Remove(TDelegate listener) { if (listeners.Remove(listener)) dirty = true; }
    public void Clear() { listeners.Clear(); dirty = true; }

    /// <summary>The listeners to call, as they stand now; pair with <see cref="EndCall"/>.</summary>
    public TDelegate[] BeginCall(out int count)
    {
        if (dirty) TakeSnapshot();
        depth++;
        count = snapshotCount;
        return snapshot;
    }

    public void EndCall() => depth--;

    public static void Report(Exception ex) => World.CurrentOrNull?.Log.Error($"UI listener failed: {ex.Message}");

    void TakeSnapshot()
    {
        if (depth > 0 || snapshot.Length < listeners.Count) snapshot = new TDelegate[listeners.Count];
        // Let go of listeners removed since the last copy.
        else if (snapshotCount > listeners.Count) Array.Clear(snapshot, listeners.Count, snapshotCount - listeners.Count);
        listeners.CopyTo(snapshot);
        snapshotCount = listeners.Count;
        dirty = false;
    }
}
