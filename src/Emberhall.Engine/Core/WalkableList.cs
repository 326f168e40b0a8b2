namespace Emberhall.Engine;

/// <summary>
/// An ordered list that is safe to change while it is being walked: a removal leaves a hole that is compacted
/// after the walk, and items added during a walk are reached by the next one. Each item knows its own index,
/// so removal costs nothing to find.
/// </summary>
internal sealed class WalkableList<T> where T : class
{
    readonly List<T?> items = new();
    readonly Func<T, int> getIndex;
    readonly Action<T, int> setIndex;
    int walking;
    bool hasHoles;

    public WalkableList(Func<T, int> getIndex, Action<T, int> setIndex)
    {
        this.getIndex = getIndex;
        this.setIndex = setIndex;
    }

    /// <summary>Slots in the list, holes included.</summary>
    public int Count => items.Count;

    /// <summary>Makes room for <paramref name="capacity"/> slots, so that adding up to as many does not grow the list.</summary>
    public void Reserve(int capacity) => items.EnsureCapacity(capacity);

    /// <summary>Slots the list holds without growing.</summary>
    public int Capacity => items.Capacity;

    public T? this[int i] => items[i];

    public bool Contains(T item) => getIndex(item) >= 0;

    public void Add(T item)
    {
        if (getIndex(item) >= 0) return;
        setIndex(item, items.Count);
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = getIndex(item);
        if (i < 0 || i >= items.Count || items[i] != item) return;
        items[i] = null;
        setIndex(item, -1);
        hasHoles = true;
        if (walking == 0) Compact();
    }

    public void BeginWalk() => walking++;

    public void EndWalk()
    {
        if (--walking == 0 && hasHoles) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var item = items[r];
            if (item is null) continue;
            items[w] = item;
            setIndex(item, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        hasHoles = false;
    }
}
