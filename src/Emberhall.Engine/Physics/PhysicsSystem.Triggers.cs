using Jitter2.Collision;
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

    TriggerPair[] currentPairs = new TriggerPair[64];
    TriggerPair[] previousPairs = new TriggerPair[64];
    int currentCount, previousCount;
    Dictionary<ulong, long> currentKeys = new();
    Dictionary<ulong, long> previousKeys = new();
    readonly List<Behaviour> triggerTargets = new();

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

    static bool Overlaps(Collider a, Collider b)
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
        var comps = go.Components;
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

    static JBoundingBox BoxAround(System.Numerics.Vector3 center, float radius) =>
        new((center - new System.Numerics.Vector3(radius)).ToJ(), (center + new System.Numerics.Vector3(radius)).ToJ());
}
