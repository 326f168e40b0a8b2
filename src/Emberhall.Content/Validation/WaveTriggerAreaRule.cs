using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;

namespace Emberhall.Content.Validation;

/// <summary>A trigger that starts an area names one that some spawn area manager has; otherwise stepping in does nothing.</summary>
public sealed class WaveTriggerAreaRule : IValidationRule
{
    public void Check(IReadOnlyList<Component> components, ValidationReport report)
    {
        foreach (var c in components)
        {
            if (c is not WaveAreaTrigger trigger) continue;
            if (!AnyManagerHas(components, trigger.AreaName))
                report.Add(trigger, $"starts area '{trigger.AreaName}', which no spawn area manager has.");
        }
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
