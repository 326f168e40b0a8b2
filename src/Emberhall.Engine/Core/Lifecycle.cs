namespace Emberhall.Engine;

/// <summary>
/// The rules of Awake, OnEnable, Start, OnDisable and OnDestroy, in one place. Every path that changes
/// whether a behaviour runs (adding it, activating or deactivating its object, enabling it, re-parenting,
/// destroying) comes through here.
/// </summary>
internal static class Lifecycle
{
    public static void ComponentAdded(Component c)
    {
        // Messages, delayed calls and animation events find their methods by name; the reflection is done now.
        if (c is Behaviour) MessageCache.Index(c.GetType());
        CastTable.Note(c.GetType());
        var go = c.GameObject;
        var world = go.World;
        // Its callbacks are looked up now, and the frame's lists make room for it, so that a behaviour first switched on
        // in play (a panel, the closing scene) grows no table and no list.
        if (c is Behaviour nb)
        {
            world.BehaviourAdded(nb.TypeInfo = BehaviourTypeInfo.For(c.GetType()));
            nb.ReserveOnAdd();
            nb.Added();
        }
        if (world.ActivationDeferred)
        {
            c.PendingActivation = true;
            world.DeferredComponents.Add(c);
            return;
        }
        if (c is Behaviour b && go.ActiveInHierarchy) Activate(b);
    }

    /// <summary>Awake (first time) and OnEnable (when enabled) for a behaviour on an object active in the hierarchy.</summary>
    static void Activate(Behaviour b)
    {
        if (b.IsDestroyed || b.PendingActivation) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnableCalled) Enable(b);
    }

    public static void Enable(Behaviour b)
    {
        if (b.EnableCalled) return;
        b.EnableCalled = true;
        var world = b.World;
        if (!b.Started) world.StartList.Add(b);
        else world.AddToUpdateLists(b);
        Call(b, static x => x.OnEnable(), "OnEnable");
    }

    public static void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        var world = b.World;
        world.StartList.Remove(b);
        world.RemoveFromUpdateLists(b);
        Call(b, static x => x.OnDisable(), "OnDisable");
        b.CancelScheduled();
    }

    public static void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.ActiveInHierarchy) return; // a callback deactivated it again
            if (comps[i] is Behaviour b) Activate(b);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            ActivateTree(children[i].GameObject);
    }

    public static void DeactivateTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.PendingActivation) Disable(b);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
    }

    public static void ParentChanged(Transform t) => t.GameObject.World.NotifyParentChanged(t);

    /// <summary>Runs Awake/OnEnable for everything built while activation was held (a scene or a template).</summary>
    public static void FlushDeferred(World world)
    {
        var list = world.DeferredComponents;
        // Take the whole batch first: callbacks may build more objects, which activate at once.
        var batch = list.ToArray();
        list.Clear();
        foreach (var c in batch) c.PendingActivation = false;
        foreach (var c in batch)
            if (c is Behaviour b && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Activate(b);
    }

    public static void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) DeactivateTree(go);
        DestroyTree(go);
        var t = go.Transform;
        if (t.Parent != null) t.Parent.ChildList.Remove(t);
        else go.Scene.RemoveRoot(go);
    }

    static void DestroyTree(GameObject go)
    {
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].GameObject);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            DestroyComponentCore(comps[i]);
        go.IsDestroyed = true;
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentCore(c);
        c.GameObject.RemoveComponent(c);
    }

    static void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Disable(b);
            b.CancelScheduled();
            if (b.Awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
            b.ReleaseReservedWaits();
            b.Removed();
            b.World.BehaviourRemoved(b.TypeInfo!);
        }
        if (c.PendingActivation) c.GameObject.World.DeferredComponents.Remove(c);
        c.IsDestroyed = true;
    }

    /// <summary>Calls a lifecycle callback; an exception is logged and the frame goes on.</summary>
    public static void Call(Behaviour b, Action<Behaviour> callback, string name)
    {
        try { callback(b); }
        catch (Exception ex) { b.World.Log.Error($"{b.GetType().Name}.{name}: {ex}"); }
    }
}
