using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// Where a fireball lands and what it leaves there. Contacts are found a fixed step late and a fast fireball is by
/// then inside the ground, so the impact is put where its line of flight meets the ground's surface: the point its
/// mark was placed at.
/// </summary>
public static class FireballImpact
{
    // Far enough back along the flight to start outside the ground: more than a frame of the fastest fireball.
    const float BackUp = 3f;

    // PERF: one buffer per thread (each test world runs on its own), so that an impact allocates nothing.
    [ThreadStatic] static RaycastHit[]? hits;

    /// <summary>Makes this thread's buffer for landings, as a fireball wakes with its stage: the first impact of a
    /// fight then allocates nothing.</summary>
    public static void Prepare() => hits ??= new RaycastHit[8];

    /// <summary>The point where the flight along <paramref name="heading"/> through <paramref name="centre"/> enters
    /// <paramref name="ground"/>; the ground's nearest point to the centre when the line misses it.</summary>
    public static Vector3 PointOn(Collider ground, Vector3 centre, Vector3 heading)
    {
        if (heading.LengthSquared() > 1e-8f)
        {
            var dir = Vector3.Normalize(heading);
            Prepare();
            var buffer = hits!;
            int n = Physics.RaycastNonAlloc(new Ray(centre - dir * BackUp, dir), buffer, BackUp * 2f, 1 << ground.GameObject.Layer);
            for (int i = 0; i < n; i++)
            {
                var hit = buffer[i];
                buffer[i] = default;
                if (hit.Collider != ground || hit.Distance <= 0f) continue;
                for (int k = i + 1; k < n; k++) buffer[k] = default;
                return hit.Point;
            }
        }
        return ground.ClosestPoint(centre);
    }

    /// <summary>Places the impact effect of the ring <paramref name="effectTag"/> at <paramref name="at"/>; false when
    /// the pool cannot give one (the fireball still lands).</summary>
    public static bool PlaceEffect(string? effectTag, Vector3 at)
    {
        var pooler = ObjectPooler.Instance;
        if (!pooler.Exists() || string.IsNullOrEmpty(effectTag)) return false;
        return pooler!.SpawnFromPool(effectTag, at, Quaternion.Identity) is not null;
    }

    /// <summary>
    /// Removes a fireball's warning mark, unless it is gone or the ring has handed it to another spell since it was
    /// taken (<paramref name="claim"/>; 0 for a mark set by hand, removed whenever it exists).
    /// </summary>
    public static void RemoveMark(GameObject? mark, int claim)
    {
        if (!mark.Exists()) return;
        if (claim != 0 && PoolClaim.Of(mark) != claim) return;
        mark!.SetActive(false);
    }
}
