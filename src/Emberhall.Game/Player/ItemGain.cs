using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>The item-gain popup: the gained name or message and its icon. Its object starts hidden.</summary>
public sealed class ItemGain : Behaviour
{
    public Text? _ItemName;
    public Image? _itemIcone;
}
