using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;

namespace Emberhall.Content.Validation;

/// <summary>
/// A trigger volume that starts an area names one that its spawner has: some spawn area manager for a wave trigger,
/// the spawner it holds for the simple spawner's volumes. Otherwise stepping in does nothing. (A volume without its
/// spawner says so itself.)
/// </summary>
public sealed class WaveTriggerAreaRule : IValidationRule
{
    public void Check(IReadOnlyList<Component> components, ValidationReport report)
    {
        foreach (var c in components)
            switch (c)
            {
                case WaveAreaTrigger trigger when !AnyManagerHas(components, trigger.AreaName):
                    report.Add(trigger, $"starts area '{trigger.AreaName}', which no spawn area manager has.");
                    break;
                case EnemyspaenNearPlayer near:
                    CheckSpawnerHas(report, near, near._Area1spawnareamanager, near._AreaName);
                    break;
                case TraPTriggerEnemySpawner trap:
                    CheckSpawnerHas(report, trap, trap._Enemyspawner, trap._Areaname);
                    break;
            }
    }

    static void CheckSpawnerHas(ValidationReport report, Component volume, SimpleEnemySpawner? spawner, string areaName)
    {
        if (spawner.Exists() && !spawner!.HasArea(areaName))
            report.Add(volume, $"starts area '{areaName}', which its spawner {ValidationReport.PathOf(spawner.Transform)} does not have.");
    }

    static bool AnyManagerHas(IReadOnlyList<Component> components, string areaName)
    {
        foreach (var c in components)
            if (c is SpawnAreaManager manager)
                foreach (var area in manager.spawnAreas)
                    if (area.areaName == areaName) return true;
        return false;
    }
}
