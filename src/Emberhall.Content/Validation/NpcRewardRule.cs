using Emberhall.Engine;
using Emberhall.Game.Flow.Dialogue;
using Emberhall.Game.Player;

namespace Emberhall.Content.Validation;

/// <summary>
/// An NPC whose reward names no weapon of the scene hands the prince an empty slot at the end of its talk. A talking
/// NPC may give no item at all (its reward left empty); one that sends the prince on always gives its item.
/// </summary>
public sealed class NpcRewardRule : IValidationRule
{
    public void Check(IReadOnlyList<Component> components, ValidationReport report)
    {
        foreach (var c in components)
        {
            string? item = c switch
            {
                talkNpc t => t._itemName.Length > 0 ? t._itemName : null,
                NpcLoadNextscene n => n._itemName,
                _ => null,
            };
            if (item is null) continue;
            if (string.IsNullOrEmpty(item) || !AnyWeaponCalled(components, item))
                report.Add(c, $"rewards '{item}', which no weapon in the scene is called.");
        }
    }

    static bool AnyWeaponCalled(IReadOnlyList<Component> components, string name)
    {
        foreach (var c in components)
            if (c is Item weapon && weapon._itemName == name) return true;
        return false;
    }
}
