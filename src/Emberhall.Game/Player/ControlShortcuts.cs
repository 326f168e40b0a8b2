using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player;

/// <summary>
/// Keys and pad buttons for the HUD's buttons, so the desktop game needs no pointer for them: Interact presses the
/// interaction button, Skill1–3 the skill slots, Heal the heal slot. Each press goes through the button itself, so a
/// slot that is cooling down (not interactable) or hidden ignores it, as it ignores a click. NextWeapon equips the
/// next filled weapon slot after the equipped one.
/// </summary>
public sealed class ControlShortcuts : Behaviour
{
    public Inventory? Inventory;
    public playerHealth? Health;

    public void OnInteract(InputValue value)
    {
        if (!value.IsPressed || !ScriptReference.instance.Exists()) return;
        var r = ScriptReference.instance!;
        if (r._InteractionPanel.Exists() && r._InteractionPanel!.ActiveInHierarchy) r._InteractionButton?.OnSubmit();
    }

    public void OnSkill1(InputValue value) => PressSkill(0, value);
    public void OnSkill2(InputValue value) => PressSkill(1, value);
    public void OnSkill3(InputValue value) => PressSkill(2, value);

    public void OnHeal(InputValue value)
    {
        if (value.IsPressed) Health?._Healthslot?._equipbutton?.OnSubmit();
    }

    public void OnNextWeapon(InputValue value)
    {
        var slots = Inventory?._slots;
        if (!value.IsPressed || slots is null || slots.Length == 0) return;
        int current = -1;
        var equipped = Inventory!._currentEquipped;
        if (equipped != null)
            for (int i = 0; i < slots.Length; i++)
                if (slots[i] is { } s && !s.IsFree && equipped.GetComponent<Item>()?._itemName == s._Name) { current = i; break; }
        for (int step = 1; step <= slots.Length; step++)
        {
            var next = slots[(current + step + slots.Length) % slots.Length];
            if (next is null || next.IsFree) continue;
            next._equipbutton?.OnSubmit();
            return;
        }
    }

    void PressSkill(int index, InputValue value)
    {
        var slots = Inventory?._skillslots;
        if (!value.IsPressed || slots is null || index >= slots.Length) return;
        slots[index]?._equipbutton?.OnSubmit();
    }
}
