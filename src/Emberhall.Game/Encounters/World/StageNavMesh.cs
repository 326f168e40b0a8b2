using Emberhall.Engine;

namespace Emberhall.Game.Encounters.World;

/// <summary>
/// Bakes a stage's nav-mesh once the stage is awake: the bake reads the level's colliders, which only stand in the
/// physics world after the whole stage has been built and woken, so it waits for its first Start. The region goes
/// with the stage.
/// </summary>
public sealed class StageNavMesh : Behaviour
{
    public NavMeshBuildSettings? _settings;
    public NavMeshData? _baked;

    protected override void Start()
    {
        if (_settings is null)
        {
            Log.Error($"{Name}: no nav-mesh settings; the stage has no nav-mesh.");
            return;
        }
        _baked = NavMesh.Bake(_settings);
    }

    protected override void OnDestroy()
    {
        if (_baked != null) NavMesh.Remove(_baked);
        _baked = null;
    }
}
