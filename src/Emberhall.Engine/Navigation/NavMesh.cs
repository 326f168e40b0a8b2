using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// The current world's navigation mesh (<see cref="NavigationSystem"/>). Content bakes one region per stage with
/// <see cref="Bake"/> once the stage's level colliders exist; see <see cref="NavMeshBuildSettings"/> for what
/// counts as floor and obstacle.
/// </summary>
public static class NavMesh
{
    static NavigationSystem S => World.Current.GetSystem<NavigationSystem>();

    /// <summary>Bakes (or re-bakes, by name) a region from the colliders inside its area.</summary>
    public static NavMeshData Bake(NavMeshBuildSettings settings) => S.Bake(settings);

    public static void Remove(NavMeshData data) => S.Remove(data);

    public static void Clear() => S.Clear();

    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance) =>
        S.SamplePosition(source, out hit, maxDistance);

    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => S.CalculatePath(from, to, path);
}
