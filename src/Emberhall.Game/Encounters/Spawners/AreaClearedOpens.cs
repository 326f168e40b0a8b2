using Emberhall.Engine;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// Opens the way on when a spawn area has run all its waves: enables <see cref="_component"/> (a portcullis, say),
/// once. A stage's way on stays shut until its fight is won.
/// </summary>
public sealed class AreaClearedOpens : Behaviour
{
    public string _areaName = "";
    /// <summary>What the end of the fight enables.</summary>
    public Behaviour? _component;
    /// <summary>When unset, the scene's manager.</summary>
    public SpawnAreaManager? _spawnAreaManager;

    SpawnAreaManager? subscribed;

    protected override void Start()
    {
        subscribed = _spawnAreaManager.Exists() ? _spawnAreaManager : SpawnAreaManager.Instance;
        if (subscribed.Exists()) subscribed!.OnAllWavesCompleted += Completed;
        else Log.Error($"{Name}: there is no spawn area manager in the scene; the end of '{_areaName}' opens nothing.");
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnAllWavesCompleted -= Completed;
        subscribed = null;
    }

    void Completed(string areaName)
    {
        if (areaName != _areaName) return;
        if (!_component.Exists())
        {
            Log.Warning($"{Name}: '{_areaName}' is cleared but there is nothing to open.");
            return;
        }
        _component!.Enabled = true;
    }
}
