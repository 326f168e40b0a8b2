using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;

namespace Emberhall.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>An overlapping pair, lower collider id first, with the registrations it was seen under.</summary>
    struct TriggerPair
    {
        public ulong Key;
        public long Epochs;
        public Collider A, B;
    }

    // PERF: sized for a busy stage (hundreds of overlapping pairs) from the start, so that a new peak of pairs in
    // play does not grow them; more still fit, by growing.
    TriggerPair[] currentPairs = new TriggerPair[512];
    TriggerPair[] previousPairs = new TriggerPair[512];
    int currentCount, previousCount;
    // PERF: naming the key comparer makes the runtime build it here, while the stage loads; left to itself it is
    // made by the first pair ever looked up, in play (88 B, once a process).
    Dictionary<ulong, long> currentKeys = new(512, EqualityComparer<ulong>.Default);
    Dictionary<ulong, long> previousKeys = new(512, EqualityComparer<ulong>.Default);
    // PERF: room for the behaviours of the busiest object and its owner from the start, so that the first trigger
    // met by a boss does not grow it mid-fight.
    readonly List<Behaviour> triggerTargets = new(64);

    enum TriggerEvent { Enter, Stay, Exit }

    /// <summary>
    /// Our own trigger detection (Jitter2 has no trigger flag): every trigger asks the broadphase for candidates;
    /// pairs in which at least one side moves (has an owner) are tested exactly with the narrowphase and diffed
    /// against the previous step into Enter, Stay (each step, the first one included) and Exit.
    /// A pair whose collider was disabled, deactivated or destroyed since is dropped without Exit.
    /// </summary>
    void RunTriggerPass()
    {
        currentCount = 0;
        currentKeys.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            // Every pair has a trigger on one side: looking from the triggers finds them all.
            var a = colliders[i];
            if (!a.IsTrigger || a.Shape is null) continue;
            var ownerA = OwnerOf(a);
            var box = a.Shape.WorldBoundingBox;
            candidates.Clear();
            var sink = new ProxySink(candidates);
            tree.Query(ref sink, in box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape sb) continue;
                var b = sb.Collider;
                if (b == a || !b.Registered) continue;
                var ownerB = OwnerOf(b);
                // Two static colliders never meet; parts of one moving thing do not trigger each other.
                if (ownerA == ownerB) continue;
                if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
                var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
                ulong key = ((ulong)(uint)lo.Id << 32) | (uint)hi.Id;
                if (currentKeys.ContainsKey(key)) continue;
                if (!Overlaps(a, b)) continue;
                long epochs = ((long)lo.Epoch << 32) | (uint)hi.Epoch;
                currentKeys.Add(key, epochs);
                if (currentCount == currentPairs.Length) Array.Resize(ref currentPairs, currentCount * 2);
                currentPairs[currentCount++] = new TriggerPair { Key = key, Epochs = epochs, A = lo, B = hi };
            }
        }
        candidates.Clear();
        currentPairs.AsSpan(0, currentCount).Sort(static (x, y) => x.Key.CompareTo(y.Key));

        for (int i = 0; i < previousCount; i++)
        {
            ref var p = ref previousPairs[i];
            if (currentKeys.TryGetValue(p.Key, out long e) && e == p.Epochs) continue;
            if (IsLive(p)) Dispatch(p, TriggerEvent.Exit);
        }
        for (int i = 0; i < currentCount; i++)
        {
            var p = currentPairs[i];
            bool isNew = !previousKeys.TryGetValue(p.Key, out long e) || e != p.Epochs;
            if (isNew && IsLive(p)) Dispatch(p, TriggerEvent.Enter);
            if (IsLive(p)) Dispatch(p, TriggerEvent.Stay);
        }

        Array.Clear(previousPairs, 0, previousCount);
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        previousCount = currentCount;
        currentCount = 0;
    }

    static bool IsLive(in TriggerPair p) =>
        p.A.Registered && p.B.Registered && (((long)p.A.Epoch << 32) | (uint)p.B.Epoch) == p.Epochs;

    internal static bool Overlaps(Collider a, Collider b)
    {
        var sa = a.Shape!;
        var sb = b.Shape!;
        var ba = a.Body!;
        var bb = b.Body!;
        // PERF: a sphere (hitboxes, orbs) against a sphere, capsule or box has an exact answer that is much
        // cheaper than the general test.
        if (sa.OriginalShape is SphereShape)
        {
            int exact = SphereOverlaps(sa, ba, sb, bb);
            if (exact >= 0) return exact == 1;
        }
        else if (sb.OriginalShape is SphereShape)
        {
            int exact = SphereOverlaps(sb, bb, sa, ba);
            if (exact >= 0) return exact == 1;
        }
        return GeneralOverlap(a, b);
    }

    /// <summary>The narrowphase's own overlap test, for any pair of convex shapes.</summary>
    internal static bool GeneralOverlap(Collider a, Collider b)
    {
        var sa = a.Shape!;
        var sb = b.Shape!;
        var ba = a.Body!;
        var bb = b.Body!;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    /// <summary>1 or 0 for a sphere against a sphere, capsule or box; -1 for any other shape.</summary>
    static int SphereOverlaps(ColliderShape sphere, JBody sphereBody, ColliderShape other, JBody otherBody)
    {
        var ori = sphereBody.Orientation;
        var at = sphereBody.Position;
        var c = (at + JVector.Transform(sphere.Translation, ori)).ToV();
        float r = ((SphereShape)sphere.OriginalShape).Radius;
        var oOri = otherBody.Orientation;
        var oAt = otherBody.Position;
        var center = (oAt + JVector.Transform(other.Translation, oOri)).ToV();
        switch (other.OriginalShape)
        {
            case SphereShape ball:
            {
                float reach = r + ball.Radius;
                return Vector3.DistanceSquared(c, center) <= reach * reach ? 1 : 0;
            }
            case CapsuleShape capsule:
            {
                var axis = JVector.Transform(JVector.Transform(new JVector(0f, capsule.Length * 0.5f, 0f), other.Transformation), oOri).ToV();
                var q = CapsuleCollider.ClosestOnSegment(center - axis, center + axis, c);
                float reach = r + capsule.Radius;
                return Vector3.DistanceSquared(c, q) <= reach * reach ? 1 : 0;
            }
            case BoxShape box:
            {
                var rot = oOri.ToQ();
                var half = box.Size.ToV() * 0.5f;
                var local = Vector3.Transform(c - center, Quaternion.Inverse(rot));
                var nearest = Vector3.Clamp(local, -half, half);
                return Vector3.DistanceSquared(local, nearest) <= r * r ? 1 : 0;
            }
            default:
                return -1;
        }
    }

    void Dispatch(in TriggerPair p, TriggerEvent kind)
    {
        Deliver(p.A, p.B, kind);
        if (p.A.Registered && p.B.Registered) Deliver(p.B, p.A, kind);
    }

    /// <summary>Calls the event on the behaviours of <paramref name="self"/>'s object and of its owner's object.</summary>
    void Deliver(Collider self, Collider other, TriggerEvent kind)
    {
        triggerTargets.Clear();
        var go = self.GameObject;
        CollectBehaviours(go);
        var owner = OwnerOf(self);
        if (owner != null && owner.GameObject != go) CollectBehaviours(owner.GameObject);
        for (int i = 0; i < triggerTargets.Count; i++)
        {
            var b = triggerTargets[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: b.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                World.Log.Error($"{b.GetType().Name}.OnTrigger{kind}: {ex}");
            }
        }
        triggerTargets.Clear();
    }

    void CollectBehaviours(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b is not Collider && !b.IsDestroyed) triggerTargets.Add(b);
    }

    /// <summary>Pairs currently overlapping (for tests and tools).</summary>
    internal int TriggerPairCount => previousCount;

    /// <summary>Collects broadphase proxies into a reused list without allocating.</summary>
    struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    static JBoundingBox BoxAround(Vector3 center, float radius) =>
        new((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
}
