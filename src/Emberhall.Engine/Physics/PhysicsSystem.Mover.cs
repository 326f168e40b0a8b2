using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberhall.Engine;

public sealed partial class PhysicsSystem
{
    enum SlideMode { Up, Side, Down }

    // The mover being moved, read by BlocksMover.
    CharacterController? mover;
    Component? moverOwner;
    int moverLayer;
    float moverRadius, moverHalf, perchLimit;
    // Box swept by the current sweep (or covered by the depenetration test), shrunk by a fraction of the gap.
    Vector3 sweepMin, sweepMax;

    void SetQueryBox(Vector3 from, Vector3 to, float grow)
    {
        var ext = new Vector3(moverRadius + grow, moverRadius + moverHalf + grow, moverRadius + grow);
        sweepMin = Vector3.Min(from, to) - ext;
        sweepMax = Vector3.Max(from, to) + ext;
    }

    /// <summary>Whether a proxy is something the mover collides with (and near the current query box).</summary>
    bool BlocksMover(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        // The tree's boxes are padded; the exact box rules out the floor under a sideways sweep, for one.
        var b = s.WorldBoundingBox;
        if (b.Max.X < sweepMin.X || b.Max.Y < sweepMin.Y || b.Max.Z < sweepMin.Z ||
            b.Min.X > sweepMax.X || b.Min.Y > sweepMax.Y || b.Min.Z > sweepMax.Z) return false;
        var c = s.Collider;
        if (c == mover || !c.Registered || c.IsTrigger) return false;
        if (!LayersCollide(moverLayer, c.GameObject.Layer)) return false;
        return moverOwner is null || OwnerOf(c) != moverOwner;
    }

    /// <summary>
    /// Collide and slide in three passes: up by the step offset (only while walking, not jumping), sideways
    /// along walls, then down by the step taken plus any downward motion, stopping on walkable ground.
    /// </summary>
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        SyncForQuery();
        var t = cc.Transform;
        var (r, half) = cc.WorldDimensions(t.LossyScale);
        mover = cc;
        moverOwner = OwnerOf(cc);
        moverLayer = cc.GameObject.Layer;
        moverRadius = r;
        moverHalf = half;
        float cosSlope = MathF.Cos(cc.SlopeLimit * MathX.Deg2Rad);

        var start = cc.WorldCenter;
        // Far enough for the whole slide, a step up and the snap down.
        GatherCandidates(start, motion.Length() + cc.StepOffset + 4f * ContactOffset);
        var pos = Depenetrate(start);
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        bool walking = horizontal.LengthSquared() > 1e-12f;

        bool wasGrounded = cc.IsGrounded;
        // A ledge counts as ground only up to the step offset above where the feet started.
        perchLimit = start.Y - half - r + cc.StepOffset + 2f * ContactOffset;
        if (vertical > 0f) pos = Slide(pos, new Vector3(0f, vertical, 0f), SlideMode.Up, cosSlope, ref flags);

        float stepUp = 0f;
        if (walking)
        {
            var before = pos;
            var sideFlags = CollisionFlags.None;
            pos = Slide(before, horizontal, SlideMode.Side, cosSlope, ref sideFlags);
            if ((sideFlags & CollisionFlags.Sides) != 0 && vertical <= 0f && cc.StepOffset > 0f)
            {
                // Blocked: try the same move with the feet lifted a contact gap above a ledge of the step offset,
                // and keep it if it gets farther.
                float lift = cc.StepOffset + 2f * ContactOffset;
                if (Sweep(before, Vector3.UnitY, lift + ContactOffset, out float d, out _))
                    lift = MathF.Max(0f, d - ContactOffset);
                var stepFlags = CollisionFlags.None;
                var raised = Slide(before + new Vector3(0f, lift, 0f), horizontal, SlideMode.Side, cosSlope, ref stepFlags);
                var ahead = Vector3.Normalize(horizontal);
                if (Vector3.Dot(raised - before, ahead) > Vector3.Dot(pos - before, ahead) + 1e-4f)
                {
                    pos = raised;
                    stepUp = lift;
                    sideFlags = stepFlags;
                }
            }
            flags |= sideFlags;
        }

        // Down: the fall of this move, the step just taken, and (while walking on the ground) a snap of up to the
        // step offset so that slopes and steps going down keep the mover grounded.
        float fall = MathF.Max(0f, -vertical);
        float snap = wasGrounded && vertical <= 0f ? cc.StepOffset : 0f;
        if (stepUp + fall + snap > 0f)
        {
            var beforeDown = pos;
            var downFlags = CollisionFlags.None;
            pos = Slide(beforeDown, new Vector3(0f, -(stepUp + fall + snap), 0f), SlideMode.Down, cosSlope, ref downFlags);
            if (snap > 0f && (downFlags & CollisionFlags.Below) == 0)
            {
                // No ground within the snap: this is a fall, by the move's own amount only.
                downFlags = CollisionFlags.None;
                pos = stepUp + fall > 0f
                    ? Slide(beforeDown, new Vector3(0f, -(stepUp + fall), 0f), SlideMode.Down, cosSlope, ref downFlags)
                    : beforeDown;
            }
            flags |= downFlags;
        }

        mover = null;
        moverOwner = null;
        moveCandidates.Clear();

        var delta = pos - start;
        bool synced = syncedChanges == World.TransformChanges;
        t.Position += delta;
        // Only this mover's own tree moved: sync it alone instead of marking the whole world for a resync.
        SyncSubtree(t, synced);
        float dt = World.Clock.DeltaTime;
        cc.Velocity = dt > 0f ? delta / dt : Vector3.Zero;
        cc.IsGrounded = (flags & CollisionFlags.Below) != 0;
        cc.CollisionFlags = flags;
        return flags;
    }

    Vector3 Slide(Vector3 pos, Vector3 move, SlideMode mode, float cosSlope, ref CollisionFlags flags)
    {
        var original = move;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            float len = move.Length();
            if (len < 1e-6f) break;
            var dir = move / len;
            if (!Sweep(pos, dir, len + ContactOffset, out float hit, out var n, out var shape, out var point))
            {
                pos += move;
                break;
            }
            float travel = MathF.Max(0f, hit - ContactOffset);
            pos += dir * travel;
            var remaining = dir * (len - travel);
            bool walkable = n.Y >= cosSlope - 1e-4f;
            switch (mode)
            {
                case SlideMode.Down:
                    // Resting on the edge of a ledge touches it at a slant; what counts is the ground under it.
                    if (walkable || (n.Y > 0.05f && shape != null && point.Y <= perchLimit && GroundUnder(shape, point, pos, cosSlope)))
                    {
                        flags |= CollisionFlags.Below;
                        return pos;
                    }
                    if (n.Y < -0.05f) flags |= CollisionFlags.Above;
                    else flags |= CollisionFlags.Sides;
                    break;
                case SlideMode.Up:
                    if (n.Y < -0.05f) flags |= CollisionFlags.Above;
                    else flags |= CollisionFlags.Sides;
                    break;
                default:
                    if (!walkable)
                    {
                        flags |= n.Y < -0.05f ? CollisionFlags.Above : CollisionFlags.Sides;
                        // A wall blocks sideways only: flatten its normal so the slide never climbs it.
                        n = new Vector3(n.X, 0f, n.Z);
                        float nl = n.Length();
                        if (nl < 1e-4f) return pos;
                        n /= nl;
                    }
                    break;
            }
            remaining -= n * Vector3.Dot(remaining, n);
            if (Vector3.Dot(remaining, original) <= 1e-7f) break;
            move = remaining;
        }
        return pos;
    }

    /// <summary>Whether the surface at a contact point, looked at from just above and beyond it, is walkable.</summary>
    static bool GroundUnder(ColliderShape shape, Vector3 point, Vector3 capsuleCenter, float cosSlope)
    {
        var away = new Vector3(point.X - capsuleCenter.X, 0f, point.Z - capsuleCenter.Z);
        float len = away.Length();
        away = len > 1e-5f ? away / len : Vector3.Zero;
        var origin = (point + away * 0.02f + new Vector3(0f, 0.05f, 0f)).ToJ();
        var down = new JVector(0f, -1f, 0f);
        if (!shape.RayCast(in origin, in down, out var n, out float lambda) || lambda > 0.1f) return false;
        return n.Y >= cosSlope - 1e-4f;
    }

    // PERF: one broadphase query per move gathers what the mover could touch; every sweep and the push-out test
    // then look only at that short list instead of walking the tree again.
    readonly List<ColliderShape> moveCandidates = new(64);
    Vector3 gatheredCenter;
    float gatheredReach;

    /// <summary>Collects the solid shapes within <paramref name="reach"/> of the capsule at <paramref name="center"/>.</summary>
    void GatherCandidates(Vector3 center, float reach)
    {
        gatheredCenter = center;
        gatheredReach = reach;
        var ext = new Vector3(moverRadius + reach, moverRadius + moverHalf + reach, moverRadius + reach);
        var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
        sweepMin = center - ext;
        sweepMax = center + ext;
        moveCandidates.Clear();
        queryCandidates.Clear();
        var sink = new ProxySink(queryCandidates);
        tree.Query(ref sink, in box);
        for (int i = 0; i < queryCandidates.Count; i++)
            if (BlocksMover(queryCandidates[i])) moveCandidates.Add((ColliderShape)queryCandidates[i]);
        queryCandidates.Clear();
        // The tree gives its proxies in the order of its own shape, which its rebalancing changes from run to run;
        // push-outs add up over this list, so a fixed order keeps a replay exact to the last bit.
        moveCandidates.Sort(ById);
    }

    static readonly Comparison<ColliderShape> ById = static (x, y) => x.Collider.Id.CompareTo(y.Collider.Id);

    bool BoxTouchesQuery(ColliderShape s)
    {
        var b = s.WorldBoundingBox;
        return !(b.Max.X < sweepMin.X || b.Max.Y < sweepMin.Y || b.Max.Z < sweepMin.Z ||
                 b.Min.X > sweepMax.X || b.Min.Y > sweepMax.Y || b.Min.Z > sweepMax.Z);
    }

    /// <summary>First solid hit of the mover's capsule from <paramref name="pos"/> along a unit direction.</summary>
    bool Sweep(Vector3 pos, Vector3 dir, float distance, out float hitDistance, out Vector3 normal) =>
        Sweep(pos, dir, distance, out hitDistance, out normal, out _, out _);

    bool Sweep(Vector3 pos, Vector3 dir, float distance, out float hitDistance, out Vector3 normal,
        out ColliderShape? shape, out Vector3 point)
    {
        // The gathered list covers this sweep unless a push-out carried the mover out of its reach.
        if (Vector3.Distance(pos, gatheredCenter) + distance > gatheredReach)
            GatherCandidates(pos, distance + ContactOffset * 2f);
        var capsule = SupportPrimitives.CreateCapsule(moverRadius, moverHalf);
        var oriA = JQuaternion.Identity;
        var posA = pos.ToJ();
        var sweepA = dir.ToJ();
        var still = JVector.Zero;
        SetQueryBox(pos, pos + dir * distance, -ContactOffset * 0.25f);
        float best = distance;
        shape = null;
        point = default;
        var bestNormal = JVector.Zero;
        for (int i = 0; i < moveCandidates.Count; i++)
        {
            var s = moveCandidates[i];
            if (!BoxTouchesQuery(s)) continue;
            var body = s.Collider.Body;
            if (body is null) continue;
            var oriB = body.Orientation;
            var posB = body.Position;
            float lambda;
            JVector n, pointB;
            int analytic = AnalyticSweep(s, oriB, posB, pos, dir, out lambda, out var an, out var ap);
            if (analytic == 0) continue;
            if (analytic > 0)
            {
                n = an.ToJ();
                pointB = ap.ToJ();
            }
            else if (!NarrowPhase.Sweep(in capsule, in s, in oriA, in oriB, in posA, in posB, in sweepA, in still,
                         out _, out pointB, out n, out lambda)) continue;
            if (lambda < 0f || lambda > best) continue;
            best = lambda;
            shape = s;
            point = pointB.ToV();
            bestNormal = n;
        }
        if (shape is null)
        {
            hitDistance = 0f;
            normal = default;
            return false;
        }
        hitDistance = best;
        normal = bestNormal.ToV();
        // Face the normal back towards the mover; a start in contact gives none, so block straight on.
        if (normal.LengthSquared() < 1e-10f) normal = -dir;
        else
        {
            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        }
        return true;
    }

    static Vector3 SphereCenter(ColliderShape s, JQuaternion ori, JVector at)
    {
        var t = s.Translation;
        return (at + JVector.Transform(t, ori)).ToV();
    }

    /// <summary>A box that stands upright in the world (turned about the vertical only): its centre, turn and half size.</summary>
    static bool UprightBox(ColliderShape s, BoxShape box, JQuaternion ori, JVector at, out Vector3 center, out Quaternion rotation,
        out Vector3 half)
    {
        rotation = ori.ToQ();
        center = (at + JVector.Transform(s.Translation, ori)).ToV();
        half = box.Size.ToV() * 0.5f;
        var axes = s.Transformation;
        bool plainAxes = MathF.Abs(axes.M11 - 1f) < 1e-5f && MathF.Abs(axes.M22 - 1f) < 1e-5f && MathF.Abs(axes.M33 - 1f) < 1e-5f;
        return plainAxes && Vector3.Transform(Vector3.UnitY, rotation).Y >= 0.99999f;
    }

    /// <summary>A capsule whose axis is vertical in the world, and its centre.</summary>
    static bool UprightCapsule(ColliderShape s, CapsuleShape capsule, JQuaternion ori, JVector at, out Vector3 center)
    {
        center = (at + JVector.Transform(s.Translation, ori)).ToV();
        var axis = JVector.Transform(JVector.Transform(JVector.UnitY, s.Transformation), ori);
        return MathF.Abs(axis.Y) >= 0.99999f;
    }

    /// <summary>
    /// Exact sweeps for the common simple cases, which skip the general narrowphase: the capsule against a
    /// sphere, an upright box (walls, pillars, floors) and an upright capsule (agents, other movers). Returns 1 for a hit
    /// (with distance, normal and point), 0 for a miss, -1 when the general test must decide.
    /// </summary>
    int AnalyticSweep(ColliderShape s, JQuaternion ori, JVector at, Vector3 pos, Vector3 dir,
        out float lambda, out Vector3 normal, out Vector3 point)
    {
        lambda = 0f;
        normal = default;
        point = default;
        var inner = s.OriginalShape;
        if (inner is SphereShape ball)
        {
            // The sphere's centre moving against the capsule widened by its radius.
            var c = SphereCenter(s, ori, at);
            var a = pos - new Vector3(0f, moverHalf, 0f);
            var b = pos + new Vector3(0f, moverHalf, 0f);
            float t = UprightSweeps.RayCapsule(c, -dir, a, b, moverRadius + ball.Radius);
            if (t < 0f) return 0;
            lambda = t;
            var hitCenter = c - dir * t;
            var q = CapsuleCollider.ClosestOnSegment(a, b, hitCenter);
            var toMover = q - hitCenter;
            float len = toMover.Length();
            normal = len > 1e-6f ? toMover / len : -dir;
            point = hitCenter + normal * ball.Radius;
            return 1;
        }
        if (inner is BoxShape box)
        {
            if (!UprightBox(s, box, ori, at, out var center, out var rot, out var half)) return -1;
            if (dir.Y < -0.9999f)
            {
                // Straight down with the feet over the top: the top face, without the rounded box.
                var feet = pos - new Vector3(0f, moverHalf, 0f);
                var local = Vector3.Transform(feet - center, Quaternion.Conjugate(rot));
                if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z)
                {
                    float top = center.Y + half.Y;
                    float gap = feet.Y - moverRadius - top;
                    if (gap < 0f) return -1;
                    lambda = gap;
                    normal = Vector3.UnitY;
                    point = new Vector3(feet.X, top, feet.Z);
                    return 1;
                }
            }
            return UprightSweeps.CapsuleVsBox(pos, moverRadius, moverHalf, dir, center, rot, half, out lambda, out normal, out point);
        }
        if (inner is CapsuleShape capsule)
        {
            if (!UprightCapsule(s, capsule, ori, at, out var center)) return -1;
            return UprightSweeps.CapsuleVsCapsule(pos, moverRadius, moverHalf, dir, center, capsule.Radius, capsule.Length * 0.5f,
                out lambda, out normal, out point);
        }
        return -1;
    }

    /// <summary>
    /// Pushes the capsule out of solid shapes it overlaps or touches, to <see cref="ContactOffset"/> away: a sweep
    /// that starts in contact reports a hit at once, whichever way it goes.
    /// </summary>
    Vector3 Depenetrate(Vector3 pos)
    {
        var capsule = SupportPrimitives.CreateCapsule(moverRadius, moverHalf);
        var inflated = SupportPrimitives.CreateCapsule(moverRadius + ContactOffset * 0.5f, moverHalf);
        var capsuleOri = JQuaternion.Identity;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            SetQueryBox(pos, pos, ContactOffset * 0.5f);
            bool moved = false;
            for (int i = 0; i < moveCandidates.Count; i++)
            {
                var shape = moveCandidates[i];
                if (!BoxTouchesQuery(shape)) continue;
                var body = shape.Collider.Body;
                if (body is null) continue;
                var ori = body.Orientation;
                var at = body.Position;
                if (shape.OriginalShape is SphereShape ball)
                {
                    // A sphere (a loot orb) against the capsule has an exact answer: distance to the segment.
                    var c = SphereCenter(shape, ori, at);
                    var q = CapsuleCollider.ClosestOnSegment(pos - new Vector3(0f, moverHalf, 0f), pos + new Vector3(0f, moverHalf, 0f), c);
                    var off = c - q;
                    float reach = moverRadius + ball.Radius;
                    float d = off.Length();
                    if (d >= reach + ContactOffset * 0.5f || d < 1e-6f) continue;
                    pos -= off / d * (reach - d + ContactOffset);
                    moved = true;
                    continue;
                }
                // Upright boxes and capsules have an exact gap to the capsule's segment as well.
                bool exact = false;
                Vector3 away = default;
                float gap = 0f;
                if (shape.OriginalShape is BoxShape box && UprightBox(shape, box, ori, at, out var boxCenter, out var boxRot, out var boxHalf))
                {
                    exact = UprightSweeps.SeparationFromBox(pos, moverHalf, boxCenter, boxRot, boxHalf, out away, out gap);
                }
                else if (shape.OriginalShape is CapsuleShape other && UprightCapsule(shape, other, ori, at, out var otherCenter))
                {
                    exact = UprightSweeps.SeparationFromCapsule(pos, moverHalf, otherCenter, other.Length * 0.5f, out away, out gap);
                    gap -= other.Radius;
                }
                if (exact)
                {
                    if (gap >= moverRadius + ContactOffset * 0.5f) continue;
                    pos += away * (moverRadius - gap + ContactOffset);
                    moved = true;
                    continue;
                }
                var p = pos.ToJ();
                // PERF: the boolean overlap is far cheaper than contact generation and almost always false.
                if (!NarrowPhase.Overlap(in inflated, in shape, in capsuleOri, in ori, in p, in at)) continue;
                if (!NarrowPhase.Collision(in capsule, in shape, in capsuleOri, in ori, in p, in at,
                        out _, out _, out var n, out float penetration)) continue;
                if (penetration <= -ContactOffset * 0.5f) continue;
                // The normal points from the capsule into the other shape: back out against it.
                var push = -Vector3.Normalize(n.ToV()) * (penetration + ContactOffset);
                if (!MathX.IsFinite(push)) continue;
                pos += push;
                moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }
}
