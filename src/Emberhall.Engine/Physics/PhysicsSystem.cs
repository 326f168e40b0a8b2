using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Emberhall.Engine;

/// <summary>
/// The world's physics on Jitter2. Each fixed step: colliders and bodies moved by their transforms are pushed to
/// Jitter2, the simulation steps (two substeps of 0.01 s), dynamic bodies write their transforms back, and the
/// trigger pass delivers OnTriggerEnter/Stay/Exit. Everything runs on the main thread in registration order.
/// <para>Solid colliders without a <see cref="Rigidbody"/> are static; one whose object moves becomes a
/// kinematic body from then on, since Jitter2 must not see a static body move while it touches others.</para>
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    /// <summary>Gap kept between a character mover and what it touches.</summary>
    internal const float ContactOffset = 0.01f;

    readonly JWorld jworld = new();
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> rigidbodies = new();
    readonly List<Collider> scratchColliders = new();
    readonly uint[] layerCollisions = new uint[32];
    int nextColliderId;
    int nextBodyId;
    int ownerVersion;
    long syncedChanges = -1;
    bool disposed;

    public PhysicsSystem()
    {
        for (int i = 0; i < 32; i++) layerCollisions[i] = uint.MaxValue;
        // Jitter2 is tuned for steps of at most 1/60 s; our fixed step is 0.02 s.
        jworld.SubstepCount = 2;
        jworld.SolveMode = SolveMode.Deterministic;
        jworld.Gravity = new JVector(0f, -9.81f, 0f);
        jworld.BroadPhaseFilter = new SolidPairFilter(this);
        tree = jworld.DynamicTree;
    }

    /// <summary>Runs after navigation (which moves agents) so the trigger pass sees this step's positions.</summary>
    public override int Order => 0;

    internal JWorld JitterWorld => jworld;

    /// <summary>Bytes Jitter2's own step has allocated so far (the benchmark reports it apart from ours).</summary>
    internal long JitterAllocatedBytes;

    /// <summary>Colliders taking part, in registration order.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public Vector3 Gravity
    {
        get => jworld.Gravity.ToV();
        set
        {
            if (!MathX.IsFinite(value)) { World.Log.Warning("Ignored a non-finite gravity."); return; }
            jworld.Gravity = value.ToJ();
        }
    }

    #region Layer collision matrix

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other
    /// (no contacts, no trigger events, no character mover blocking).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!LayerMask.IsValidLayer(a) || !LayerMask.IsValidLayer(b))
        {
            World.Log.Warning($"IgnoreLayerCollision: layers are 0 to 31, not {a} and {b}.");
            return;
        }
        if (ignore)
        {
            layerCollisions[a] &= ~(1u << b);
            layerCollisions[b] &= ~(1u << a);
        }
        else
        {
            layerCollisions[a] |= 1u << b;
            layerCollisions[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        LayerMask.IsValidLayer(a) && LayerMask.IsValidLayer(b) && (layerCollisions[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (layerCollisions[a] & (1u << b)) != 0;

    /// <summary>Jitter2 tests a pair for contact only when both are solid, enabled, on colliding layers, at least
    /// one is a dynamic body and they are not parts of the same moving thing; pairs with a sphere get their
    /// contact from the exact test instead.</summary>
    sealed class SolidPairFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb) return true;
            var a = sa.Collider;
            var b = sb.Collider;
            if (a.IsTrigger || b.IsTrigger || !a.Registered || !b.Registered) return false;
            // Contacts only matter when something is simulated: movers and walls never push each other.
            if (sa.RigidBody?.MotionType != MotionType.Dynamic && sb.RigidBody?.MotionType != MotionType.Dynamic) return false;
            if (!system.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
            var oa = system.OwnerOf(a);
            if (oa is not null && oa == system.OwnerOf(b)) return false;
            // A pair with an exact contact test is done here; Jitter2 tests the rest.
            return !system.TryExactContact(sa, sb);
        }
    }

    #endregion

    #region Owners

    /// <summary>
    /// The component that makes a collider move: the nearest Rigidbody, CharacterController or NavAgent on its
    /// object or an ancestor. Null for static colliders. Trigger events also go to the owner's object.
    /// </summary>
    internal Component? OwnerOf(Collider c)
    {
        if (c.OwnerVersion == ownerVersion) return c.OwnerCache;
        Component? owner = null;
        for (var t = c.Transform; t != null && owner is null; t = t.Parent)
        {
            var go = t.GameObject;
            owner = (Component?)go.GetComponent<Rigidbody>() ?? (Component?)go.GetComponent<CharacterController>()
                ?? go.GetComponent<NavAgent>();
        }
        c.OwnerCache = owner;
        c.OwnerVersion = ownerVersion;
        return owner;
    }

    /// <summary>A Rigidbody, CharacterController or NavAgent appeared or went: owners are looked up again.</summary>
    internal void OwnersChanged() => ownerVersion++;

    protected internal override void ParentChanged(Transform transform) => ownerVersion++;

    #endregion

    #region Colliders

    internal void Register(Collider c)
    {
        if (c.Registered || disposed) return;
        if (c.Id == 0) c.Id = ++nextColliderId;
        c.Epoch++;
        c.Registered = true;
        c.System = this;
        InsertById(colliders, c, static x => x.Id);
        try
        {
            Attach(c);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Jitter2 refuses shapes it cannot handle (a box too large for its tree, for one).
            World.Log.Error($"{c.Name}: collider not added to physics: {ex.Message}");
            Unregister(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (!disposed) Detach(c);
        int i = IndexById(colliders, c.Id, static x => x.Id);
        if (i >= 0) colliders.RemoveAt(i);
    }

    /// <summary>Gives the collider its shape: on the body of a rigidbody on its object, or on a body of its own.</summary>
    // PERF: a collider makes its shape and its own body once and keeps them while disabled (the shape off every
    // body, the body shapeless and static), so pooled objects switched on and off allocate nothing in Jitter2.
    // The cost is an idle static body per disabled collider, which Jitter2 never steps; destruction frees it.
    void Attach(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var axes = JitterMath.ToJMatrix(c.AxisRotation);
        ColliderShape shape;
        if (c.Shape is { } kept)
        {
            shape = kept;
            c.ResizeInnerShape(shape.OriginalShape, scale);
            shape.Transformation = axes;
        }
        else
        {
            shape = new ColliderShape(c.CreateInnerShape(scale), c, JVector.Zero, axes);
            c.Shape = shape;
            shaped++;
            MakeRoom();
        }
        var host = c.GameObject.GetComponent<Rigidbody>();
        if (host is { Registered: true, Body: not null })
        {
            shape.Translation = (c.Center * scale).ToJ();
            c.Host = host;
            host.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            host.ApplyMass();
        }
        else
        {
            shape.Translation = JVector.Zero;
            c.Host = null;
            var body = c.IdleBody ?? CreateBody(c);
            c.IdleBody = null;
            c.OwnBody = body;
            // As a new body would be: static until its object moves, kinematic for the character mover.
            body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            body.Position = c.WorldCenter.ToJ();
            body.Orientation = c.BodyRotation.ToJ();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.SyncedMatrix = t.LocalToWorldMatrix;
        c.SyncedScale = scale;
    }

    JBody CreateBody(object owner)
    {
        var body = jworld.CreateRigidBody();
        body.Tag = owner;
        return body;
    }

    // Parts given their shapes and idle bodies before they first woke: one that never wakes has no OnDestroy to give
    // its body back, so its scene's unloading does.
    readonly List<Behaviour> prepared = new();

    /// <summary>
    /// Makes a collider's shape, and its own idle body when no rigidbody on its object carries it, before its object
    /// first wakes: its first enable in play then takes them up as a later one would.
    /// </summary>
    internal void Prepare(Collider c)
    {
        if (disposed || c.Registered || c.Shape != null) return;
        c.System = this;
        c.Shape = new ColliderShape(c.CreateInnerShape(c.Transform.LossyScale), c, JVector.Zero, JitterMath.ToJMatrix(c.AxisRotation));
        shaped++;
        if (c.IdleBody is null && c.GameObject.GetComponent<Rigidbody>() is null)
        {
            var body = CreateBody(c);
            Idle(body);
            c.IdleBody = body;
        }
        prepared.Add(c);
        MakeRoom();
    }

    /// <summary>Makes a rigidbody's idle body before its object first wakes.</summary>
    internal void Prepare(Rigidbody rb)
    {
        if (disposed || rb.Registered || rb.IdleBody != null) return;
        var body = CreateBody(rb);
        Idle(body);
        rb.IdleBody = body;
        prepared.Add(rb);
        bodied++;
        MakeRoom();
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        for (int i = prepared.Count - 1; i >= 0; i--)
        {
            var part = prepared[i];
            if (!part.IsDestroyed && part.GameObject.Scene != scene) continue;
            prepared.RemoveAt(i);
            // One that woke gives its body back on its own destruction.
            if (part.Awoken) continue;
            if (part is Collider c) Release(c);
            else if (part is Rigidbody rb) Release(rb);
        }
    }

    /// <summary>Takes the collider's shape off the body carrying it; its own body is kept idle for the next enable.</summary>
    void Detach(Collider c)
    {
        var shape = c.Shape;
        if (c.Host is { Body: not null } host)
        {
            if (shape != null && shape.RigidBody == host.Body) host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            host.ApplyMass();
        }
        else if (c.OwnBody is { } body)
        {
            if (body.IsValid)
            {
                if (shape != null && shape.RigidBody == body) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                Idle(body);
                c.IdleBody = body;
            }
        }
        c.OwnBody = null;
        c.Host = null;
    }

    /// <summary>A shapeless body waiting for its owner to be enabled again: static (which also clears its
    /// velocities), so Jitter2 neither steps nor wakes it.</summary>
    static void Idle(JBody body) => body.MotionType = MotionType.Static;

    /// <summary>A destroyed collider gives its own body back to Jitter2 and drops its shape.</summary>
    internal void Release(Collider c)
    {
        if (c.Registered) Unregister(c);
        if (!disposed && c.IdleBody is { IsValid: true } body) jworld.Remove(body);
        c.IdleBody = null;
        if (c.Shape != null) shaped--;
        c.Shape = null;
    }

    internal void ShapeChanged(Collider c)
    {
        if (c.Shape is null) return;
        var scale = c.Transform.LossyScale;
        c.ResizeInnerShape(c.Shape.OriginalShape, scale);
        c.SyncedScale = scale;
        c.Shape.Transformation = JitterMath.ToJMatrix(c.AxisRotation);
        if (c.Host != null)
        {
            c.Shape.Translation = (c.Center * scale).ToJ();
            c.Host.ApplyMass();
        }
        else if (c.OwnBody is { } body)
        {
            body.Position = c.WorldCenter.ToJ();
        }
        tree.Update(c.Shape);
    }

    internal void TriggerSwitched(Collider c)
    {
        if (c.Body is not { } body) return;
        // What rests on it must notice at once: a body asleep on a floor that turns trigger falls through it.
        foreach (var contact in body.Contacts)
        {
            WakeDynamic(contact.Body1);
            WakeDynamic(contact.Body2);
        }
        // Contacts made while solid must not linger once the collider passes through things.
        body.ClearContactCache();
    }

    static void WakeDynamic(JBody body)
    {
        if (body.MotionType == MotionType.Dynamic) body.SetActivationState(true);
    }

    #endregion

    #region Rigidbodies

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered || disposed) return;
        if (rb.Id == 0) rb.Id = ++nextBodyId;
        // PERF: the body of a disabled rigidbody is kept idle and taken up again, as pooled loot is enabled often.
        if (rb.IdleBody is null)
        {
            bodied++;
            MakeRoom();
        }
        var body = rb.IdleBody ?? CreateBody(rb);
        rb.IdleBody = null;
        // Back to the state of a new body: dynamic and at rest, then the rigidbody's own settings.
        body.MotionType = MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.Body = body;
        rb.Registered = true;
        InsertById(rigidbodies, rb, static x => x.Id);
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SyncedMatrix = t.LocalToWorldMatrix;
        rb.ApplySettings();
        // Colliders already on the object move onto the new body.
        rb.GameObject.GetComponents(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (!c.Registered) continue;
            Detach(c);
            Attach(c);
        }
        rb.ApplyMass();
        OwnersChanged();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        if (disposed)
        {
            rb.Registered = false;
            rb.Body = null;
            return;
        }
        var body = rb.Body!;
        rb.GameObject.GetComponents(scratchColliders);
        rb.Registered = false;
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (!c.Registered || c.Host != rb) continue;
            Detach(c);
            // Its object being switched off (the rigidbody goes first), the collider's own switch-off follows in the
            // same pass: a body of its own for that moment would only be made in play to be idled at once.
            if (c.GameObject.ActiveInHierarchy) Attach(c);
        }
        if (body.IsValid)
        {
            Idle(body);
            rb.IdleBody = body;
        }
        rb.Body = null;
        int at = IndexById(rigidbodies, rb.Id, static x => x.Id);
        if (at >= 0) rigidbodies.RemoveAt(at);
        OwnersChanged();
    }

    /// <summary>A destroyed rigidbody gives its body back to Jitter2.</summary>
    internal void Release(Rigidbody rb)
    {
        if (rb.Registered) Unregister(rb);
        if (rb.IdleBody != null) bodied--;
        if (!disposed && rb.IdleBody is { IsValid: true } body) jworld.Remove(body);
        rb.IdleBody = null;
    }

    #endregion

    #region Stepping

    protected internal override void FixedStep()
    {
        if (disposed) return;
        SyncTransforms();
        float dt = World.Clock.FixedDeltaTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            jworld.Step(dt, multiThread: false);
        }
        catch (Exception ex)
        {
            World.Log.Error($"Physics step failed: {ex.Message}");
        }
        JitterAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        WriteBackBodies();
        RunTriggerPass();
    }

    /// <summary>
    /// Pushes every collider and body whose transform changed since the last sync to Jitter2. Runs at the start of
    /// each fixed step, and before a query when any transform changed, so queries see objects moved in Update.
    /// </summary>
    public void SyncTransforms()
    {
        syncedChanges = World.TransformChanges;
        World.ForgetMoved();
        for (int i = 0; i < rigidbodies.Count; i++) SyncBody(rigidbodies[i]);
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
    }

    readonly List<Collider> subtreeColliders = new();

    // Colliders holding their shape and rigidbodies holding their body, switched on or idle: the most that can be
    // registered at once without making a new one.
    int shaped, bodied;

    /// <summary>
    /// Room in the lists of registered parts, and in the lists a query's sync fills with a moved subtree's parts, for
    /// every part that has its shape or body, idle or not: made when a part first gets them (a stage's load, its pools,
    /// the parts it prepares asleep), so that a part first switched on in play (a skill's blade) grows no list.
    /// </summary>
    void MakeRoom()
    {
        colliders.EnsureCapacity(shaped);
        subtreeColliders.EnsureCapacity(shaped);
        rigidbodies.EnsureCapacity(bodied);
        subtreeBodies.EnsureCapacity(bodied);
    }

    readonly List<Rigidbody> subtreeBodies = new();

    /// <summary>Syncs the colliders and bodies under <paramref name="root"/> after the engine itself moved it; the
    /// rest of the world stays synced if it was.</summary>
    internal void SyncSubtree(Transform root, bool wasSynced)
    {
        root.GameObject.GetComponentsInChildren(false, subtreeBodies);
        for (int i = 0; i < subtreeBodies.Count; i++)
            if (subtreeBodies[i].Registered) SyncBody(subtreeBodies[i]);
        root.GameObject.GetComponentsInChildren(false, subtreeColliders);
        for (int i = 0; i < subtreeColliders.Count; i++)
            if (subtreeColliders[i].Registered) SyncCollider(subtreeColliders[i]);
        subtreeBodies.Clear();
        subtreeColliders.Clear();
        if (wasSynced) syncedChanges = World.TransformChanges;
    }

    void SyncBody(Rigidbody rb)
    {
        var m = rb.Transform.LocalToWorldMatrix;
        if (m == rb.SyncedMatrix) return;
        rb.SyncedMatrix = m;
        var body = rb.Body!;
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
    }

    void SyncCollider(Collider c)
    {
        var t = c.Transform;
        var m = t.LocalToWorldMatrix;
        if (m == c.SyncedMatrix) return;
        c.SyncedMatrix = m;
        var scale = t.LossyScale;
        if (scale != c.SyncedScale)
        {
            ShapeChanged(c);
            return;
        }
        if (c.OwnBody is { } body)
        {
            if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
            // Each setter refreshes the bounds and drops contacts: set only what changed.
            var p = c.WorldCenter.ToJ();
            if (body.Position != p) body.Position = p;
            var q = c.BodyRotation.ToJ();
            if (body.Orientation != q) body.Orientation = q;
        }
    }

    /// <summary>Queries call this: transforms changed since the last sync are pushed first.</summary>
    internal void SyncForQuery()
    {
        if (syncedChanges == World.TransformChanges) return;
        var moved = World.MovedTransforms;
        // PERF: a full pass for each query after a move costs every collider per mover, which grows with the
        // square of the crowd; syncing only the subtrees of what moved costs a walk per moved transform instead,
        // so past a quarter of the world's colliders the full pass is the cheaper one.
        if (World.MovedOverflow || moved.Count * 4 > colliders.Count + rigidbodies.Count)
        {
            SyncTransforms();
            return;
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var go = moved[i].GameObject;
            if (go.IsDestroyed) continue;
            go.GetComponentsInChildren(false, subtreeBodies);
            for (int k = 0; k < subtreeBodies.Count; k++)
                if (subtreeBodies[k].Registered) SyncBody(subtreeBodies[k]);
            go.GetComponentsInChildren(false, subtreeColliders);
            for (int k = 0; k < subtreeColliders.Count; k++)
                if (subtreeColliders[k].Registered) SyncCollider(subtreeColliders[k]);
        }
        subtreeBodies.Clear();
        subtreeColliders.Clear();
        syncedChanges = World.TransformChanges;
        World.ForgetMoved();
    }

    void WriteBackBodies()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            rb.StepDone();
            var body = rb.Body!;
            if (rb.IsKinematic || !body.IsActive) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(body.Position.ToV(), Quaternion.Normalize(body.Orientation.ToQ()));
            var m = t.LocalToWorldMatrix;
            rb.SyncedMatrix = m;
            // Colliders carried by the body are where the body put them.
            rb.GameObject.GetComponents(scratchColliders);
            for (int k = 0; k < scratchColliders.Count; k++)
                if (scratchColliders[k].Host == rb) scratchColliders[k].SyncedMatrix = m;
        }
    }

    protected internal override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        jworld.Dispose();
    }

    #endregion

    #region Helpers

    static void InsertById<T>(List<T> list, T item, Func<T, int> id)
    {
        int key = id(item);
        int at = list.Count;
        while (at > 0 && id(list[at - 1]) > key) at--;
        list.Insert(at, item);
    }

    static int IndexById<T>(List<T> list, int key, Func<T, int> id)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int v = id(list[mid]);
            if (v == key) return mid;
            if (v < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    #endregion
}
