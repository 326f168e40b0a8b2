using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// A trigger volume that starts a <see cref="SimpleEnemySpawner"/> area the first time the player walks in; it stays
/// spent for the rest of the scene (leaving, coming back or a switch off and on starts nothing).
/// </summary>
public sealed class EnemyspaenNearPlayer : Behaviour, IValidatable
{
    public string _AreaName = "";
    public SimpleEnemySpawner? _Area1spawnareamanager;
    public bool _isenemyspawn;

    WarnOnce noSpawner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isenemyspawn || !other.CompareTag(HitTags.Player)) return;
        if (!_Area1spawnareamanager.Exists())
        {
            // Stays armed: a volume without its spawner is a designer slip, said once.
            if (noSpawner.First()) Log.Error($"{Name}: no spawner is set to start area '{_AreaName}'.");
            return;
        }
        _Area1spawnareamanager!.StartSpawningInArea(_AreaName);
        _isenemyspawn = true;
    }

    /// <summary>A volume without its spawner starts nothing when the prince walks in.</summary>
    public void Validate(ValidationReport report)
    {
        if (!_Area1spawnareamanager.Exists()) report.Add(this, $"starts area '{_AreaName}' without a spawner.");
    }
}
