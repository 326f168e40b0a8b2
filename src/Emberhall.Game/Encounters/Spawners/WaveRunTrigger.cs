using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// A trigger volume that starts a <see cref="WaveEnemySpawner"/>'s whole run the first time the player walks in; it
/// stays spent for the rest of the scene.
/// </summary>
public sealed class WaveRunTrigger : Behaviour, IValidatable
{
    public WaveEnemySpawner? Waves;
    public bool Started;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Started || !other.CompareTag(HitTags.Player)) return;
        if (!Waves.Exists())
        {
            Log.Error($"{Name}: no wave spawner is set to start.");
            Started = true;
            return;
        }
        Started = true;
        Waves!.StartAllWaves();
    }

    /// <summary>A volume without its spawner starts nothing when the prince walks in.</summary>
    public void Validate(ValidationReport report)
    {
        if (!Waves.Exists()) report.Add(this, "starts no wave spawner.");
    }
}
