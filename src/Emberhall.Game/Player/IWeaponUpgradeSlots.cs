using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>
/// The weapon-upgrade panel as the inventory sees it: gaining a weapon opens an upgrade slot for it. The upgrade
/// manager implements this, so the inventory needs nothing else of it.
/// </summary>
public interface IWeaponUpgradeSlots
{
    void addItem(string _itemname, Sprite? _itemicon);
}
