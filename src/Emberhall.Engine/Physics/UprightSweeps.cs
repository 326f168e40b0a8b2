using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Exact sweeps and separations of the character mover's upright capsule (a vertical segment of half length
/// <c>half</c> around its centre, widened by <c>r</c>) against the shapes a stage is mostly made of: boxes that
/// stand upright (turned about the vertical only) and upright capsules (agents, other movers).
/// <para>Both reduce to a ray against the other shape grown by the capsule: an upright box grown by a vertical
/// segment is a taller box, and two vertical segments add up to one longer segment, so the swept volume is a
/// rounded box or a capsule. Each returns 1 for a hit, 0 for a miss, -1 when the capsule starts within reach
/// (touching or inside), where the general narrowphase must decide.</para>
/// </summary>
internal static class UprightSweeps
{
    /// <summary>The capsule at <paramref name="pos"/> moving along unit <paramref name="dir"/> against an upright
    /// box (centre, rotation about the vertical, half extents).</summary>
    public static int CapsuleVsBox(Vector3 pos, float r, float half, Vector3 dir, Vector3 boxCenter,
        Quaternion boxRotation, Vector3 boxHalf, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = default;
        point = default;
        var inverse = Quaternion.Conjugate(boxRotation);
        var o = Vector3.Transform(pos - boxCenter, inverse);
        var d = Vector3.Transform(dir, inverse);
        var core = new Vector3(boxHalf.X, boxHalf.Y + half, boxHalf.Z);
        if (Vector3.DistanceSquared(o, Vector3.Clamp(o, -core, core)) <= r * r) return -1;

        // The rounded box is the union of the core grown by r along each axis alone and the twelve edges
        // widened into capsules of radius r; the first entry into any part is the entry into the whole.
        float best = float.PositiveInfinity;
        best = MathF.Min(best, RayBox(o, d, core + new Vector3(r, 0f, 0f)));
        best = MathF.Min(best, RayBox(o, d, core + new Vector3(0f, r, 0f)));
        best = MathF.Min(best, RayBox(o, d, core + new Vector3(0f, 0f, r)));
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            best = MinHit(best, RayCapsule(o, d, new Vector3(sx * core.X, -core.Y, sy * core.Z), new Vector3(sx * core.X, core.Y, sy * core.Z), r));
            best = MinHit(best, RayCapsule(o, d, new Vector3(-core.X, sx * core.Y, sy * core.Z), new Vector3(core.X, sx * core.Y, sy * core.Z), r));
            best = MinHit(best, RayCapsule(o, d, new Vector3(sx * core.X, sy * core.Y, -core.Z), new Vector3(sx * core.X, sy * core.Y, core.Z), r));
        }
        if (float.IsPositiveInfinity(best)) return 0;

        var at = o + d * best;
        var onCore = Vector3.Clamp(at, -core, core);
        var away = at - onCore;
        float len = away.Length();
        var localNormal = len > 1e-6f ? away / len : -d;
        // The touched point lies on the real box, below or beside the part of the segment that reached it.
        var touched = new Vector3(onCore.X, MathX.Clamp(onCore.Y, -boxHalf.Y, boxHalf.Y), onCore.Z);
        distance = best;
        normal = Vector3.Transform(localNormal, boxRotation);
        point = boxCenter + Vector3.Transform(touched, boxRotation);
        return 1;
    }

    /// <summary>The capsule at <paramref name="pos"/> moving along unit <paramref name="dir"/> against another
    /// upright capsule.</summary>
    public static int CapsuleVsCapsule(Vector3 pos, float r, float half, Vector3 dir, Vector3 otherCenter,
        float otherRadius, float otherHalf, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = default;
        point = default;
        float reach = r + otherRadius;
        var up = new Vector3(0f, half + otherHalf, 0f);
        var a = otherCenter - up;
        var b = otherCenter + up;
        if (Vector3.DistanceSquared(pos, CapsuleCollider.ClosestOnSegment(a, b, pos)) <= reach * reach) return -1;
        float t = RayCapsule(pos, dir, a, b, reach);
        if (t < 0f) return 0;
        var at = pos + dir * t;
        var q = CapsuleCollider.ClosestOnSegment(a, b, at);
        var away = at - q;
        float len = away.Length();
        normal = len > 1e-6f ? away / len : -dir;
        float along = MathX.Clamp(q.Y - otherCenter.Y, -otherHalf, otherHalf);
        point = new Vector3(otherCenter.X, otherCenter.Y + along, otherCenter.Z) + normal * otherRadius;
        distance = t;
        return 1;
    }

    /// <summary>Shortest gap from the capsule's segment to an upright box, with the unit direction from the box
    /// to the segment. False when the segment reaches into the box, where only the general test knows the way out.</summary>
    public static bool SeparationFromBox(Vector3 pos, float half, Vector3 boxCenter, Quaternion boxRotation,
        Vector3 boxHalf, out Vector3 away, out float gap)
    {
        var o = Vector3.Transform(pos - boxCenter, Quaternion.Conjugate(boxRotation));
        var core = new Vector3(boxHalf.X, boxHalf.Y + half, boxHalf.Z);
        var local = o - Vector3.Clamp(o, -core, core);
        return Separated(local, boxRotation, out away, out gap);
    }

    /// <summary>Shortest gap between the capsule's segment and an upright capsule's segment.</summary>
    public static bool SeparationFromCapsule(Vector3 pos, float half, Vector3 otherCenter, float otherHalf,
        out Vector3 away, out float gap)
    {
        var up = new Vector3(0f, half + otherHalf, 0f);
        var local = pos - CapsuleCollider.ClosestOnSegment(otherCenter - up, otherCenter + up, pos);
        return Separated(local, Quaternion.Identity, out away, out gap);
    }

    static bool Separated(Vector3 local, Quaternion rotation, out Vector3 away, out float gap)
    {
        gap = local.Length();
        if (gap < 1e-5f)
        {
            away = default;
            return false;
        }
        away = Vector3.Transform(local / gap, rotation);
        return true;
    }

    static float MinHit(float best, float t) => t >= 0f && t < best ? t : best;

    /// <summary>Entry distance of a ray starting outside an axis-aligned box around the origin, or infinity.</summary>
    static float RayBox(Vector3 o, Vector3 d, Vector3 h)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float hk = k == 0 ? h.X : k == 1 ? h.Y : h.Z;
            if (MathF.Abs(dk) < 1e-12f)
            {
                if (ok < -hk || ok > hk) return float.PositiveInfinity;
                continue;
            }
            float t1 = (-hk - ok) / dk, t2 = (hk - ok) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return float.PositiveInfinity;
        }
        return near;
    }

    /// <summary>Distance along a unit ray to a capsule (segment a–b, radius r), or -1 when it misses or starts inside.</summary>
    internal static float RayCapsule(Vector3 ro, Vector3 rd, Vector3 pa, Vector3 pb, float r)
    {
        var ba = pb - pa;
        var oa = ro - pa;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, rd), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(rd, oa), oaoa = Vector3.Dot(oa, oa);
        if (Vector3.DistanceSquared(ro, CapsuleCollider.ClosestOnSegment(pa, pb, ro)) < r * r) return -1f;
        float a = baba - bard * bard;
        if (a > 1e-8f)
        {
            float b = baba * rdoa - baoa * bard;
            float c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (h < 0f) return -1f;
            float t = (-b - MathF.Sqrt(h)) / a;
            float y = baoa + t * bard;
            if (y > 0f && y < baba) return t >= 0f ? t : -1f;
        }
        // The end caps (and a ray along the axis, which only meets them).
        float best = -1f;
        for (int end = 0; end < 2; end++)
        {
            var oc = end == 0 ? oa : ro - pb;
            float b2 = Vector3.Dot(rd, oc);
            float c2 = Vector3.Dot(oc, oc) - r * r;
            float h2 = b2 * b2 - c2;
            if (h2 < 0f) continue;
            float t2 = -b2 - MathF.Sqrt(h2);
            if (t2 >= 0f && (best < 0f || t2 < best)) best = t2;
        }
        return best;
    }
}
