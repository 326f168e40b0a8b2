using Emberhall.Engine;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// Opens the way on when a stage's fight is won: enables <see cref="Component"/> (a portcullis, say) and wakes
/// <see cref="Shows"/> (someone who comes out once it is safe) once a spawn area has run all its waves, or, when
/// <see cref="Waves"/> is set, once that sequential spawner has run its whole course. A stage's way on stays shut
/// until then.
/// </summary>
public sealed class AreaClearedOpens : Behaviour
{
    public string AreaName = "";
    /// <summary>What the end of the fight enables.</summary>
    public Behaviour? Component;
    /// <summary>What the end of the fight wakes, asleep until then.</summary>
    public GameObject? Shows;
    /// <summary>When unset (and no <see cref="Waves"/>), the scene's manager.</summary>
    public SpawnAreaManager? SpawnAreaManager;
    /// <summary>A sequential spawner whose whole run is the fight, in place of an area of the manager.</summary>
    public WaveEnemySpawner? Waves;

    SpawnAreaManager? subscribed;
    WaveEnemySpawner? subscribedWaves;

    protected override void Start()
    {
        if (Waves.Exists())
        {
            subscribedWaves = Waves;
            subscribedWaves!.OnAllWavesCompleted += RunCompleted;
            return;
        }
        subscribed = SpawnAreaManager.Exists() ? SpawnAreaManager : SpawnAreaManager.Instance;
        if (subscribed.Exists()) subscribed!.OnAllWavesCompleted += Completed;
        else Log.Error($"{Name}: there is no spawn area manager in the scene; the end of '{AreaName}' opens nothing.");
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnAllWavesCompleted -= Completed;
        if (subscribedWaves != null) subscribedWaves.OnAllWavesCompleted -= RunCompleted;
        subscribed = null;
        subscribedWaves = null;
    }

    void Completed(string areaName)
    {
        if (areaName == AreaName) Open();
    }

    void RunCompleted() => Open();

    void Open()
    {
        if (!Component.Exists() && !Shows.Exists())
        {
            Log.Warning($"{Name}: the fight is won but there is nothing to open.");
            return;
        }
        if (Component.Exists()) Component!.Enabled = true;
        if (Shows.Exists()) Shows!.SetActive(true);
    }
}
