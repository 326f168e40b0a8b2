/*
 * Keeps an object's place in the hierarchy and turns its local position, rotation and scale into
 * world values. The local values are the stored ones: world setters and SetParent convert into
 * them through the parent, then call MarkDirty. World getters call Clean, which first cleans dirty
 * ancestors and then combines the local values with the parent's cached results. Both halves rely
 * on one rule: everything below a dirty transform is dirty, and everything above a clean one is
 * clean. SetParent also keeps parent links, root lists, scenes and activation in step.
 */
using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached and
/// recomputed lazily: a change marks the subtree dirty, reading a world value cleans the path to it.
/// </summary>
public sealed class Transform : Component
{
    Transform? parent;
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    bool dirty = true;
    /// <summary>Which of the world's moved lists holds this transform.</summary>
    internal long MovedEpoch;
    /// <summary>
    /// Separate from dirty because the inverse is computed only when asked for: the world matrix
    /// can be current while its inverse is still stale.
    /// </summary>
    bool inverseDirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Matrix4x4 worldToLocal = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;

    #region Hierarchy

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// A live view, not a copy: reparenting a child during a foreach over it makes the enumerator
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    internal List<Transform> ChildList => children;
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    /// <summary>Sets the parent. With <paramref name="worldPositionStays"/> the object keeps its world placement.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so a transform cannot become its own parent
        // either. Both checks run before any change, so a throw leaves the hierarchy as it was.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");
        if (newParent != null && newParent.GameObject.World != GameObject.World)
            throw new InvalidOperationException("Cannot parent across worlds.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read while the old parent is still linked, since these values are computed through it.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        bool wasActive = GameObject.ActiveInHierarchy;
        var go = GameObject;
        // The root is removed from the scene it is leaving, so this must run before MoveToScene
        // changes go.Scene.
        if (parent != null) parent.children.Remove(this);
        else go.Scene.RemoveRoot(go);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.GameObject.Scene != go.Scene) MoveToScene(this, newParent.GameObject.Scene);
        }
        else go.Scene.AddRoot(go);

        if (worldPositionStays)
        {
            var p = parent;
            if (p is null) { localPosition = pos; localRotation = rot; localScale = scale; }
            else
            {
                localPosition = p.InverseTransformPoint(pos);
                // World rotation is parent * local, so local is inverse(parent) * world: a world
                // yaw of 120 degrees under a parent yawed 90 gives a local yaw of 30.
                localRotation = Quaternion.Normalize(Quaternion.Inverse(p.Rotation) * rot);
                var ps = p.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        // Needed even when the local values did not change, because the same local values mean
        // another world placement under a new parent. It comes before the lifecycle calls so that
        // code they run reads the new placement.
        MarkDirty();

        bool nowActive = go.ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive) Lifecycle.ActivateTree(go);
            else Lifecycle.DeactivateTree(go);
        }
        Lifecycle.ParentChanged(this);
    }

    /// <summary>
    /// Undoes the parent's scale on one axis: 6 under a parent of 2 gives 3. A parent scale of
    /// nearly zero cannot be divided out, so the value is kept as it is.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    static void MoveToScene(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        foreach (var c in t.children) MoveToScene(c, scene);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list is null) return;
        // Removing first makes the index the final position: in A, B, C, moving A to 1 gives B, A,
        // C. The clamp uses the shortened list, so 5 becomes 2, the end.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The direct or indirect child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string nameOrPath)
    {
        // Each part is matched only against direct children of the transform reached so far, and
        // the first match is taken without backtracking. With two children named Arm, "Arm/Hand"
        // returns null if only the second has a Hand.
        var t = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    #endregion

    #region Local placement

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // A NaN or infinity would spread through the matrices to every descendant, so the old
            // value stays.
            if (!MathX.IsFinite(value)) { Reject(nameof(LocalPosition)); return; }
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!MathX.IsFinite(value)) { Reject(nameof(LocalRotation)); return; }
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!MathX.IsFinite(value)) { Reject(nameof(LocalScale)); return; }
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    void Reject(string what) => GameObject.World.Log.Warning($"Ignored a non-finite {what} for {Name}.");

    #endregion

    #region World placement

    public Vector3 Position
    {
        get
        {
            Clean();
            return localToWorld.Translation;
        }
        set
        {
            if (!MathX.IsFinite(value)) { Reject(nameof(Position)); return; }
            // With an unrotated parent at x = 10 and scale 2, a world x of 14 is stored as local
            // 2.
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Clean();
            return worldRotation;
        }
        set
        {
            if (!MathX.IsFinite(value)) { Reject(nameof(Rotation)); return; }
            value = Quaternion.Normalize(value);
            localRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Clean();
            return lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Clean();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Clean();
            if (inverseDirty)
            {
                // A scale of zero on an axis leaves no inverse; identity then returns points
                // unchanged.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The order does not matter, as neither setter reads the other's value. Each checks its
        // own input, so one can be rejected while the other applies.
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathX.Up);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Within about a millionth of a unit there is no usable direction, so the rotation stays.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves by <paramref name="delta"/> in world space, or in local axes with <paramref name="local"/>.</summary>
    public void Translate(Vector3 delta, bool local = false) =>
        Position += local ? Vector3.Transform(delta, Rotation) : delta;

    /// <summary>Rotates by Euler angles in degrees about the local axes, or the world axes with <paramref name="world"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = MathX.FromEuler(eulerDegrees);
        // The right-hand quaternion acts first: q on the left turns the finished rotation about
        // world axes, q on the right turns about the object's own.
        if (world) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>
    /// For an unrotated object at x = 10 with scale 2, (1, 0, 0) becomes 12 in x as a point, 1 as a
    /// direction and 2 as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    #endregion

    #region Caching

    void MarkDirty()
    {
        var world = GameObject.World;
        // Done before the early return, so a change is counted and noted even if no one has read
        // the placement since the last one.
        world.TransformChanges++;
        world.NoteMoved(this);
        if (dirty) return; // a dirty transform's whole subtree is dirty already
        dirty = true;
        inverseDirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.dirty) continue; // its subtree is dirty already
            c.dirty = true;
            c.inverseDirty = true;
            c.MarkChildrenDirty();
        }
    }

    void Clean()
    {
        if (!dirty) return;
        // Vectors are rows here, so the left factor applies first: scale, then rotation, then
        // translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.Clean();
            localToWorld = local * parent.localToWorld;
            // Quaternions multiply the other way round from these matrices, so the parent goes on
            // the left.
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = localScale * parent.lossyScale;
        }
        dirty = false;
        inverseDirty = true;
    }

    #endregion
}
