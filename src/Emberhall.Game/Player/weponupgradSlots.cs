using System.Globalization;
using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>One row of the weapon-upgrade panel: the weapon, its upgrade level and the row's labels and button.</summary>
public sealed class weponupgradSlots : Behaviour
{
    public string? _Name = "";
    public int _CurrentLevel;
    public int _MaxLevel = 10;
    public Button? _UpgradButton;
    public Text? _LevelText;
    public Text? _EnergyneededText;
    public int _energyneed;
    public Text? _NameText;
    public Image? _Icon;

    public bool IsFree => string.IsNullOrEmpty(_Name);

    /// <summary>Redraws the row after a restore.</summary>
    public void UpdateSlotUI()
    {
        if (_LevelText != null) _LevelText.Value = NumberText.Of(_CurrentLevel);
        if (_EnergyneededText != null) _EnergyneededText.Value = NumberText.Of(_energyneed);
        if (_NameText != null) _NameText.Value = _Name ?? "";
        if (_Icon != null) _Icon.Enabled = _Icon.Sprite != null;
        if (_UpgradButton != null) _UpgradButton.Interactable = !string.IsNullOrEmpty(_Name);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[WeaponUpgradeUI] Updated: {0}, Lvl: {1}, Icon: {2}",
            _Name, _CurrentLevel, _Icon?.Sprite?.Name ?? ""));
    }
}
