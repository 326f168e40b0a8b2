using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>
/// A weapon the prince can hold: a hidden object under the player until equipped. Its name is matched against
/// the weapon slots and prefixes its attack states ("Sword1" to "Sword3"); its timings go to the combat on equip.
/// </summary>
public sealed class Item : Behaviour
{
    public string _itemName = "";
    public int _animationLayerIndex;
    public float _attakcooldown;
    public float _canmoveagain;
    public float _attackReset;
}
