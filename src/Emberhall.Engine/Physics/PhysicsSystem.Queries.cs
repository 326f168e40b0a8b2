using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Emberhall.Engine;

public sealed partial class PhysicsSystem
{
    readonly DynamicTree tree;
    // PERF: broadphase results of one query; sized up front so that a crowded spot does not grow them in play.
    readonly List<IDynamicTreeProxy> candidates = new(256);
    readonly List<IDynamicTreeProxy> queryCandidates = new(256);
    RaycastHit[] hitBuffer = new RaycastHit[32];

    static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.Registered && (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.GameObject.Layer)) != 0;

    #region Rays

    /// <summary>
    /// Fills <paramref name="results"/> with the hits along the ray within <paramref name="maxDistance"/>, nearest
    /// first, and returns how many. Colliders the ray starts inside are not hit.
    /// </summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = CollectRayHits(ray, maxDistance, layerMask, includeTriggers);
        int count = Math.Min(n, results.Length);
        Array.Copy(hitBuffer, results, count);
        Array.Clear(hitBuffer, 0, n);
        return count;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, bool includeTriggers)
    {
        int n = CollectRayHits(ray, maxDistance, layerMask, includeTriggers);
        var result = hitBuffer.AsSpan(0, n).ToArray();
        Array.Clear(hitBuffer, 0, n);
        return result;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        int n = CollectRayHits(ray, maxDistance, layerMask, includeTriggers);
        hit = n > 0 ? hitBuffer[0] : default;
        Array.Clear(hitBuffer, 0, n);
        return n > 0;
    }

    int CollectRayHits(Ray ray, float maxDistance, int layerMask, bool includeTriggers)
    {
        var rayDir = MathX.NormalizedOrZero(ray.Direction);
        if (!MathX.IsFinite(ray.Origin) || !MathX.IsFinite(rayDir) || rayDir == Vector3.Zero || float.IsNaN(maxDistance) || maxDistance < 0f)
            return 0;
        SyncForQuery();
        var origin = ray.Origin.ToJ();
        var dir = rayDir.ToJ();
        queryCandidates.Clear();
        var sink = new ProxySink(queryCandidates);
        tree.Query(ref sink, in origin, in dir);
        int n = 0;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            if (queryCandidates[i] is not ColliderShape shape) continue;
            var c = shape.Collider;
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            // PERF: the tree's ray query has no length, so a short ray (the camera's probes) gets every box along
            // the whole line; a shape whose box the ray enters only past its end cannot be hit within it, and the
            // box test is far cheaper than the shape's own cast.
            if (EntersPast(shape.WorldBoundingBox, ray.Origin, rayDir, maxDistance)) continue;
            if (!shape.RayCast(in origin, in dir, out var normal, out float lambda)) continue;
            // A ray that starts inside a shape reports distance 0 and no normal: it does not hit that shape.
            if (lambda <= 0f && normal.LengthSquared() < 1e-12f) continue;
            if (lambda > maxDistance) continue;
            if (n == hitBuffer.Length) Array.Resize(ref hitBuffer, n * 2);
            // Insertion keeps the buffer ordered by distance, then by collider id for equal distances.
            int at = n;
            while (at > 0 && (hitBuffer[at - 1].Distance > lambda ||
                              (hitBuffer[at - 1].Distance == lambda && hitBuffer[at - 1].Collider.Id > c.Id)))
            {
                hitBuffer[at] = hitBuffer[at - 1];
                at--;
            }
            hitBuffer[at] = new RaycastHit
            {
                Point = ray.Origin + rayDir * lambda,
                Normal = normal.ToV(),
                Distance = lambda,
                Collider = c,
            };
            n++;
        }
        queryCandidates.Clear();
        return n;
    }

    // The box test's slack: boxes are widened and the ray lengthened by it, so rounding can only keep a shape for
    // the exact cast, never drop one that the cast would hit.
    const float BoxSlack = 0.01f;

    /// <summary>Whether the ray (unit <paramref name="dir"/>) misses the box, or enters it only beyond
    /// <paramref name="maxDistance"/>.</summary>
    internal static bool EntersPast(in JBoundingBox box, Vector3 origin, Vector3 dir, float maxDistance)
    {
        float near = 0f, far = maxDistance + BoxSlack;
        return !Slab(origin.X, dir.X, box.Min.X - BoxSlack, box.Max.X + BoxSlack, ref near, ref far)
            || !Slab(origin.Y, dir.Y, box.Min.Y - BoxSlack, box.Max.Y + BoxSlack, ref near, ref far)
            || !Slab(origin.Z, dir.Z, box.Min.Z - BoxSlack, box.Max.Z + BoxSlack, ref near, ref far);
    }

    static bool Slab(float o, float d, float min, float max, ref float near, ref float far)
    {
        if (d == 0f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) near = t1;
        if (t2 < far) far = t2;
        return near <= far;
    }

    #endregion

    #region Spheres

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the sphere, in registration order.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return OverlapSphereCore(center, radius, results, null, layerMask, includeTriggers, stopAtFirst: false);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the overlapping colliders.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        return OverlapSphereCore(center, radius, null, results, layerMask, includeTriggers, stopAtFirst: false);
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, bool includeTriggers) =>
        OverlapSphereCore(center, radius, null, null, layerMask, includeTriggers, stopAtFirst: true) > 0;

    int OverlapSphereCore(Vector3 center, float radius, Collider[]? array, List<Collider>? list, int layerMask,
        bool includeTriggers, bool stopAtFirst)
    {
        if (!MathX.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        radius = MathF.Max(radius, 1e-4f);
        var sphere = SupportPrimitives.CreateSphere(radius);
        return OverlapCore(ref sphere, Quaternion.Identity, center, BoxAround(center, radius), array, list, layerMask,
            includeTriggers, stopAtFirst, staticOnly: false);
    }

    /// <summary>The overlap test of every shape query: broadphase candidates in registration order, then the
    /// exact narrowphase test against the query shape.</summary>
    int OverlapCore<TSupport>(ref TSupport support, Quaternion rotation, Vector3 center, JBoundingBox box,
        Collider[]? array, List<Collider>? list, int layerMask, bool includeTriggers, bool stopAtFirst, bool staticOnly)
        where TSupport : struct, ISupportMappable
    {
        SyncForQuery();
        queryCandidates.Clear();
        var sink = new ProxySink(queryCandidates);
        tree.Query(ref sink, in box);
        // Registration order keeps the result independent of the tree's layout.
        queryCandidates.Sort(static (x, y) => ((ColliderShape)x).Collider.Id.CompareTo(((ColliderShape)y).Collider.Id));
        var queryOri = rotation.ToJ();
        var queryAt = center.ToJ();
        int n = 0;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var shape = (ColliderShape)queryCandidates[i];
            var c = shape.Collider;
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            if (staticOnly && !IsLevelGeometry(c)) continue;
            var body = c.Body!;
            var ori = body.Orientation;
            var pos = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in queryOri, in ori, in queryAt, in pos)) continue;
            if (array != null)
            {
                if (n >= array.Length) break;
                array[n] = c;
            }
            list?.Add(c);
            n++;
            if (stopAtFirst) break;
        }
        queryCandidates.Clear();
        return n;
    }

    #endregion

    #region Boxes

    /// <summary>Whether any collider on <paramref name="layerMask"/> overlaps the box (half extents, world rotation).</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, bool includeTriggers) =>
        BoxCore(center, halfExtents, rotation, null, null, layerMask, includeTriggers, true, false) > 0;

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask,
        bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return BoxCore(center, halfExtents, rotation, results, null, layerMask, includeTriggers, false, false);
    }

    /// <summary>
    /// Whether a collider is fixed level geometry for the nav mesh bake: nothing that moves (no owner), and
    /// nothing under a <see cref="NavObstacle"/>, whose carving stands for it (a door that opens later).
    /// </summary>
    internal bool IsLevelGeometry(Collider c)
    {
        if (OwnerOf(c) != null) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<NavObstacle>() != null) return false;
        return true;
    }

    /// <summary>For the nav mesh bake: level geometry only, nothing that moves.</summary>
    internal bool CheckStaticBox(Vector3 center, Vector3 halfExtents, int layerMask) =>
        BoxCore(center, halfExtents, Quaternion.Identity, null, null, layerMask, false, true, true) > 0;

    int BoxCore(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[]? array, List<Collider>? list,
        int layerMask, bool includeTriggers, bool stopAtFirst, bool staticOnly)
    {
        if (!MathX.IsFinite(center) || !MathX.IsFinite(halfExtents) || !MathX.IsFinite(rotation)) return 0;
        var e = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        rotation = rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
        var support = SupportPrimitives.CreateBox(e.ToJ());
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var world = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        var box = new JBoundingBox((center - world).ToJ(), (center + world).ToJ());
        return OverlapCore(ref support, rotation, center, box, array, list, layerMask, includeTriggers, stopAtFirst, staticOnly);
    }

    #endregion
}
