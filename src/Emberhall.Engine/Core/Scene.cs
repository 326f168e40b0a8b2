namespace Emberhall.Engine;

/// <summary>A loaded scene: its name and its root objects, in creation order.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>Visits every object of the scene, depth first, until <paramref name="visit"/> returns true.</summary>
    public GameObject? Find(Func<GameObject, bool> visit)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Find(roots[i].Transform, visit);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? Find(Transform t, Func<GameObject, bool> visit)
    {
        if (!t.GameObject.IsDestroyed && visit(t.GameObject)) return t.GameObject;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Find(children[i], visit);
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
