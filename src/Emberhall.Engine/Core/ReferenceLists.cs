namespace Emberhall.Engine;

/// <summary>
/// Finding and removing an object in a list by identity, which is what the systems' lists of their parts mean.
/// </summary>
// PERF: List<T>.Contains, IndexOf and Remove make EqualityComparer<T>.Default at their first use for each element
// type (88 B); a control, a receiver or a light first switched on or off in play would make it there.
internal static class ReferenceLists
{
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool ContainsReference<T>(this List<T> list, T item) where T : class => list.IndexOfReference(item) >= 0;

    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfReference(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
