using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// A trigger volume at the way into a spawn area: the first time the player walks in, the area's waves start on the
/// <see cref="SpawnAreaManager"/>. Later entries do nothing (starting again would run the next wave at once).
/// </summary>
public sealed class WaveAreaTrigger : Behaviour
{
    public string AreaName = "";
    /// <summary>When unset, the scene's manager.</summary>
    public SpawnAreaManager? SpawnAreaManager;
    public bool Started;

    WarnOnce noManager;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Started || !other.CompareTag(HitTags.Player)) return;
        var manager = SpawnAreaManager.Exists() ? SpawnAreaManager : SpawnAreaManager.Instance;
        if (!manager.Exists())
        {
            if (noManager.First()) Log.Error($"{Name}: there is no spawn area manager in the scene; area '{AreaName}' cannot start.");
            return;
        }
        Started = true;
        manager!.StartSpawningWaves(AreaName);
    }
}
