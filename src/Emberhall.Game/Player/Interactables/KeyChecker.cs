using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player.Interactables;

/// <summary>
/// A lock that wants a key item from the collection bar: with it, the key is used up and something unlocks (a
/// component enabled, an object shown); without it, the no-item indicator says what is missing.
/// </summary>
public sealed class KeyChecker : Behaviour
{
    public Behaviour? _component;
    public GameObject? _Object;
    public string _ItemCheckName = "";
    public string _ItemRequired = "";
    public bool _isopen;

    // Made with the lock, not when the prince first steps up to it.
    readonly Action use;

    public KeyChecker() => use = ONClick;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isopen || !other.CompareTag("Player")) return;
        InteractionPanel.Offer(use);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_isopen || !other.CompareTag("Player")) return;
        closepanel();
    }

    public void ONClick()
    {
        IsItemInSlots(_ItemCheckName);
        closepanel();
    }

    public bool IsItemInSlots(string itemName)
    {
        var inventory = SceneServices.FindInventory();
        var bar = inventory?._CollectionItemBar ?? [];
        for (int i = 0; i < bar.Length; i++)
        {
            if (bar[i] is null || bar[i]!._Name != itemName) continue;
            if (_component != null) _component.Enabled = true;
            _Object?.SetActive(true);
            _isopen = true;
            inventory!.removePickItem(i);
            return true;
        }
        if (ScriptReference.instance.Exists()) ScriptReference.instance!.ItemIndigater(_ItemRequired);
        return false;
    }

    public void closepanel() => InteractionPanel.Withdraw();
}
