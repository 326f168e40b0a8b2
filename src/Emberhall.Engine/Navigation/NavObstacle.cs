using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// A box that carves the navigation mesh while it is present and active: a closed door blocks the way, an opened
/// (deactivated) or moved one frees it. Cells are carved grown by each region's agent radius. Agents whose path
/// crosses a change, or whose path was only partial, plan again.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    Vector3 center;
    Vector3 size = Vector3.One;
    bool carve = true;
    bool dirty = true;
    Matrix4x4 carvedMatrix;
    readonly List<(NavMeshData Region, List<int> Cells)> carved = new();

    public Vector3 Center
    {
        get => center;
        set
        {
            if (!MathX.IsFinite(value)) { World.Log.Warning($"Ignored a non-finite Center for {Name}."); return; }
            center = value;
            dirty = true;
        }
    }

    /// <summary>Full edge lengths in local units; zero or negative edges are clamped to 0.001.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!MathX.IsFinite(value)) { World.Log.Warning($"Ignored a non-finite Size for {Name}."); return; }
            var clamped = Vector3.Max(value, new Vector3(Collider.MinimumSize));
            if (clamped != value) World.Log.Warning($"Size {value} for {Name} is too small; clamped to {clamped}.");
            size = clamped;
            dirty = true;
        }
    }

    /// <summary>Whether the obstacle cuts its box out of the mesh.</summary>
    public bool Carve
    {
        get => carve;
        set
        {
            if (carve == value) return;
            carve = value;
            dirty = true;
        }
    }

    protected internal override void OnEnable()
    {
        var nav = World.GetSystem<NavigationSystem>();
        nav.Register(this);
        Recarve(nav);
    }

    protected internal override void OnDisable()
    {
        if (!World.TryGetSystem<NavigationSystem>(out var nav)) return;
        if (UncarveAll()) nav.CarvingChanged();
        nav.Unregister(this);
        dirty = true;
    }

    internal void Refresh(NavigationSystem nav)
    {
        if (!dirty && Transform.LocalToWorldMatrix == carvedMatrix) return;
        Recarve(nav);
    }

    internal void Recarve(NavigationSystem nav)
    {
        bool changed = UncarveAll();
        carvedMatrix = Transform.LocalToWorldMatrix;
        dirty = false;
        if (carve)
        {
            var t = Transform;
            var s = t.LossyScale;
            var half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
            var worldCenter = t.TransformPoint(center);
            var regions = nav.Regions;
            for (int i = 0; i < regions.Count; i++)
            {
                var cells = new List<int>();
                regions[i].Carve(worldCenter, half, t.Rotation, cells);
                if (cells.Count == 0) continue;
                carved.Add((regions[i], cells));
                changed = true;
            }
        }
        if (changed) nav.CarvingChanged();
    }

    /// <summary>A region was removed: its cells are gone with it.</summary>
    internal void Forget(NavMeshData region)
    {
        for (int i = carved.Count - 1; i >= 0; i--)
            if (carved[i].Region == region) carved.RemoveAt(i);
    }

    bool UncarveAll()
    {
        bool any = carved.Count > 0;
        for (int i = 0; i < carved.Count; i++) carved[i].Region.Uncarve(carved[i].Cells);
        carved.Clear();
        return any;
    }
}
