using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// The current world's physics (<see cref="PhysicsSystem"/>): queries, gravity and the layer collision matrix.
/// Queries skip trigger colliders unless asked, ignore colliders a ray starts inside, and see every object
/// where its transform is now.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;

    static PhysicsSystem S => World.Current.GetSystem<PhysicsSystem>();

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        S.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => S.GetIgnoreLayerCollision(layerA, layerB);

    public static void SyncTransforms() => S.SyncTransforms();

    #region Rays

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        S.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        S.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        S.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, includeTriggers);

    /// <summary>Every hit along the ray within <paramref name="maxDistance"/>, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        S.RaycastAll(ray, maxDistance, layerMask, includeTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        S.RaycastAll(new Ray(origin, direction), maxDistance, layerMask, includeTriggers);

    /// <summary>The non-allocating <see cref="RaycastAll(Ray, float, int, bool)"/>: fills the caller's buffer, nearest
    /// first, and returns the number of hits stored.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        S.RaycastNonAlloc(ray, results, maxDistance, layerMask, includeTriggers);

    #endregion

    #region Spheres

    /// <summary>Whether any collider on <paramref name="layerMask"/> overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        S.CheckSphere(center, radius, layerMask, includeTriggers);

    /// <summary>The colliders overlapping the sphere, in registration order (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        S.OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>The non-allocating <see cref="OverlapSphere(Vector3, float, int, bool)"/>: fills the caller's buffer and
    /// returns the number stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        bool includeTriggers = false) =>
        S.OverlapSphereNonAlloc(center, radius, results, layerMask, includeTriggers);

    /// <summary>Fills a caller's list (cleared first) with the overlapping colliders; returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = false) =>
        S.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    #endregion

    #region Boxes

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation = default,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        S.CheckBox(center, halfExtents, rotation, layerMask, includeTriggers);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion rotation = default,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        S.OverlapBoxNonAlloc(center, halfExtents, rotation, results, layerMask, includeTriggers);

    #endregion
}
