using Emberhall.Engine;

namespace Emberhall.Game.Encounters.World;

/// <summary>
/// Bakes a stage's nav-mesh once the stage is awake: the bake reads the level's colliders, which only stand in the
/// physics world after the whole stage has been built and woken, so it waits for its first Start. The region goes
/// with the stage.
/// </summary>
public sealed class StageNavMesh : Behaviour
{
    public NavMeshBuildSettings? Settings;
    public NavMeshData? Baked;

    protected override void Start()
    {
        if (Settings is null)
        {
            Log.Error($"{Name}: no nav-mesh settings; the stage has no nav-mesh.");
            return;
        }
        Baked = NavMesh.Bake(Settings);
    }

    protected override void OnDestroy()
    {
        if (Baked != null) NavMesh.Remove(Baked);
        Baked = null;
    }
}
