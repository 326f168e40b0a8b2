using Emberhall.Engine;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// Opens the way on when a spawn area has run all its waves: enables <see cref="Component"/> (a portcullis, say),
/// once. A stage's way on stays shut until its fight is won.
/// </summary>
public sealed class AreaClearedOpens : Behaviour
{
    public string AreaName = "";
    /// <summary>What the end of the fight enables.</summary>
    public Behaviour? Component;
    /// <summary>When unset, the scene's manager.</summary>
    public SpawnAreaManager? SpawnAreaManager;

    SpawnAreaManager? subscribed;

    protected override void Start()
    {
        subscribed = SpawnAreaManager.Exists() ? SpawnAreaManager : SpawnAreaManager.Instance;
        if (subscribed.Exists()) subscribed!.OnAllWavesCompleted += Completed;
        else Log.Error($"{Name}: there is no spawn area manager in the scene; the end of '{AreaName}' opens nothing.");
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnAllWavesCompleted -= Completed;
        subscribed = null;
    }

    void Completed(string areaName)
    {
        if (areaName != AreaName) return;
        if (!Component.Exists())
        {
            Log.Warning($"{Name}: '{AreaName}' is cleared but there is nothing to open.");
            return;
        }
        Component!.Enabled = true;
    }
}
