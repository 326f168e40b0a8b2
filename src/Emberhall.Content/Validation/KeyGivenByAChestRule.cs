using Emberhall.Engine;
using Emberhall.Game.Player.Interactables;

namespace Emberhall.Content.Validation;

/// <summary>A lock wants a key item that some chest of the same scene puts on the collection bar; otherwise it never opens.</summary>
public sealed class KeyGivenByAChestRule : IValidationRule
{
    public void Check(IReadOnlyList<Component> components, ValidationReport report)
    {
        foreach (var c in components)
        {
            if (c is not KeyChecker keyLock || keyLock._isopen) continue;
            if (!AnyChestGives(components, keyLock._ItemCheckName))
                report.Add(keyLock, $"wants '{keyLock._ItemCheckName}', which no chest gives.");
        }
    }

    static bool AnyChestGives(IReadOnlyList<Component> components, string item)
    {
        foreach (var c in components)
            if (c is Chest { _AddPickItem: true } chest && chest._rewardName == item) return true;
        return false;
    }
}
