namespace Emberhall.Engine;

/// <summary>Objects and components waiting to be destroyed at the end of the frame or after a delay.</summary>
internal sealed class DestructionQueue
{
    readonly World world;
    readonly List<object> endOfFrame = new();
    readonly List<(object Target, double At)> delayed = new();
    readonly List<object> batch = new();

    public DestructionQueue(World world) => this.world = world;

    public int PendingCount => endOfFrame.Count + delayed.Count;

    public void Queue(object target, float delay)
    {
        if (delay > 0f && float.IsFinite(delay)) delayed.Add((target, world.Clock.time + delay));
        else if (target is GameObject go)
        {
            if (go.DestroyQueued) return;
            go.DestroyQueued = true;
            endOfFrame.Add(go);
        }
        else endOfFrame.Add(target);
    }

    /// <summary>Destroys what is due. Called at the end of each frame.</summary>
    public void Process()
    {
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            if (!world.Clock.HasReached(delayed[i].At)) continue;
            endOfFrame.Add(delayed[i].Target);
            delayed.RemoveAt(i);
        }
        // OnDestroy handlers may destroy more; those go in the next batch of the same frame.
        while (endOfFrame.Count > 0)
        {
            batch.Clear();
            batch.AddRange(endOfFrame);
            endOfFrame.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject go) Lifecycle.DestroyObject(go);
                else if (t is Component c) Lifecycle.DestroyComponent(c);
            }
        }
        batch.Clear();
    }

    public void Clear()
    {
        endOfFrame.Clear();
        delayed.Clear();
    }
}
